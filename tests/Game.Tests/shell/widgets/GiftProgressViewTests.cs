/*
 * Checks how GiftProgressView turns a player level into a bar range, a fill opacity and a title,
 * and how PlayFillAnimation moves them. View builds the title and slider and binds them to the
 * view; Categories parses compact strings into category lists. A test registers the title
 * translation, calls Initialize, and then reads the slider, the fill group and the visible texts.
 * Initialize works in two modes, events with groups of five levels and progress towards a next
 * category, and the tables cover both.
 */
using Client.Core;
using Client.Scripts.UI;
using Engine.Testing;
using Engine.UI;

namespace Game.Tests.Shell.Widgets;

/// <summary>The gift progress bar: its range on events and towards the next category, its text, and its fill animation.</summary>
public sealed class GiftProgressViewTests
{
    private const string Format = "Gift progress {0}/{1}";

    /// <summary>
    /// The shown value is the remainder of the level divided by five: 13 gives 3 of 5, and 10 gives
    /// 0 of 5 with the fill hidden. Levels below five, such as 4, count from zero.
    /// </summary>
    public static TheoryData<int, int, int, bool> EventViews => new()
    {
        // player level, shown current, shown max, fill visible
        { 10, 0, 5, false },
        { 13, 3, 5, true },
        { 1, 1, 5, true },
        { 4, 4, 5, true },
    };

    [Theory]
    [MemberData(nameof(EventViews))]
    public void An_event_view_counts_the_levels_of_the_current_group_of_five(int playerLevel, int current, int max, bool fill)
    {
        using var w = new WidgetsHost();
        w.Texts((GiftProgressView.TitleKey, Format));
        var view = View(w, out var slider, out var fillGroup);

        view.Initialize(playerLevel, null, [], isEvent: true);
        w.Host.RunFrame();

        Assert.Contains($"Gift progress {current}/{max}", w.Host.VisibleTexts());
        Assert.Equal((current, 0f, (float)max), ((int)slider.Value, slider.MinValue, slider.MaxValue));
        Assert.Equal(fill ? 1f : 0f, fillGroup.Alpha);
    }

    /// <summary>
    /// The previous level is the larger of the opening level before the next category and the next
    /// one's own minimum. With B:12 and C:20:14 it is 14, so level 15 shows 15 - 14 = 1 of 20 - 14
    /// = 6; with C:20:10 it stays 12, giving 3 of 8. It is 0 when neither exists, and also when the
    /// next category is not in the list.
    /// </summary>
    public static TheoryData<string, int, string, int, int, int> CategoryViews => new()
    {
        // the categories (key:opened[:min level]), the next one, player level; shown current and max, previous level
        { "A:0 B:12 C:20 D:30", 15, "C", 3, 8, 12 },
        { "A:0 B:12 C:20:14 D:30", 15, "C", 1, 6, 14 },
        { "A:0 B:12 C:20:10 D:30", 15, "C", 3, 8, 12 },
        { "A:0 B:12 C:20", 15, "C", 3, 8, 12 },
        { "C:20 D:30", 15, "C", 15, 20, 0 },
        { "C:20:7", 15, "C", 8, 13, 7 },
        { "A:0 B:12", 15, "C:20", 15, 20, 0 },
        { "A:0 B:12 C:20 D:30", 12, "C", 0, 8, 12 },
    };

    [Theory]
    [MemberData(nameof(CategoryViews))]
    public void A_category_view_counts_from_the_previous_opening_level_or_the_minimum_level_to_the_next_one(
        string list, int playerLevel, string next, int current, int max, int previous)
    {
        using var w = new WidgetsHost();
        w.Texts((GiftProgressView.TitleKey, Format));
        var view = View(w, out var slider, out var fillGroup);
        var all = Categories(list);
        // A next category missing from the list is parsed from the same string, so such a row must
        // write it with its level, as in "C:20"; a bare "C" would fail in Categories.
        var nextCategory = all.FirstOrDefault(c => c.Key == next) ?? Categories(next)[0];

        view.Initialize(playerLevel, nextCategory, all, isEvent: false);
        w.Host.RunFrame();

        Assert.True(view.GameObject.ActiveSelf);
        Assert.Contains($"Gift progress {current}/{max}", w.Host.VisibleTexts());
        Assert.Equal((current, 0f, (float)max), ((int)slider.Value, slider.MinValue, slider.MaxValue));
        // The fill is hidden at exactly zero progress, as in the row where level 12 equals the
        // previous opening level.
        Assert.Equal(current > 0 ? 1f : 0f, fillGroup.Alpha);
        Assert.Equal(previous, view.PreviousCategoryLevel);
    }

    [Fact]
    public void Without_a_next_category_the_view_hides_and_its_fill_animation_is_empty()
    {
        using var w = new WidgetsHost();
        w.Texts((GiftProgressView.TitleKey, Format));
        var view = View(w, out var slider, out _);
        // Leaves the bar at 5 of 10, a value that can be recognised after the view hides. The
        // later check for 5 shows that neither hiding nor the empty animation touched the slider.
        view.Initialize(5, Categories("A:10")[0], Categories("A:10"), isEvent: false);

        view.Initialize(40, null, Categories("A:0 B:12"), isEvent: false);
        var fill = view.PlayFillAnimation(41);
        w.Run(0.5);

        Assert.False(view.GameObject.ActiveSelf);
        Assert.Equal(0f, fill.Duration());
        Assert.Equal(5f, slider.Value);
        Assert.DoesNotContain(w.Host.VisibleTexts(), t => t.StartsWith("Gift progress", StringComparison.Ordinal));
    }

    [Fact]
    public void An_event_view_shows_again_after_a_category_view_hid_it()
    {
        using var w = new WidgetsHost();
        w.Texts((GiftProgressView.TitleKey, Format));
        var view = View(w, out _, out _);
        // No next category outside an event hides the view, so the second Initialize has to
        // activate it again itself.
        view.Initialize(40, null, [], isEvent: false);

        view.Initialize(7, null, [], isEvent: true);
        w.Host.RunFrame();

        Assert.True(view.GameObject.ActiveSelf);
        Assert.Contains("Gift progress 2/5", w.Host.VisibleTexts());
    }

    /// <summary>
    /// In an event a multiple of five ends as a full bar here, not as an empty one: value 15 ends
    /// at 5, while Initialize at level 10 shows 0. In the category rows the range runs from 12 to
    /// 20, so value 13 ends at 1 and 16 at 4. The last column only switches the opacity check on;
    /// false claims nothing about the fill.
    /// </summary>
    public static TheoryData<bool, int, int, int, bool> Fills => new()
    {
        // event, player level at Initialize, value, bar's end value, fill fades in
        { true, 14, 15, 5, false },
        { true, 10, 10, 5, false },
        { true, 10, 11, 1, true },
        { true, 11, 12, 2, false },
        { false, 12, 13, 1, true },
        { false, 15, 16, 4, false },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void The_fill_animation_moves_the_bar_in_three_tenths_of_a_second_then_updates_the_text(
        bool isEvent, int playerLevel, int value, int end, bool fadesIn)
    {
        using var w = new WidgetsHost();
        w.Host.FixedStep = 0.05;
        w.Texts((GiftProgressView.TitleKey, Format));
        var view = View(w, out var slider, out var fillGroup);
        var all = Categories("A:0 B:12 C:20 D:30");
        view.Initialize(playerLevel, all[2], all, isEvent);
        // Single also demands that exactly one title is visible. The text is kept to prove later
        // that it is still the old one at 0.25 s.
        var before = w.Host.VisibleTexts().Single(t => t.StartsWith("Gift progress", StringComparison.Ordinal));
        // Read before the animation starts, so the final text is held to the range that Initialize
        // set.
        var max = (int)slider.MaxValue;

        var fill = view.PlayFillAnimation(value);
        Assert.Equal(0.3f, fill.Duration(), 5);
        w.Run(0.1);
        if (fadesIn)
        {
            // The fade is shorter than the move: the fill is opaque after 0.1 s while the bar
            // needs 0.3 s.
            Assert.Equal(1f, fillGroup.Alpha, 3);
        }

        w.Run(0.15);
        Assert.Contains(before, w.Host.VisibleTexts()); // the text changes only when the bar arrives
        w.Run(0.05);
        w.Host.RunFrame();

        Assert.Equal(end, slider.Value, 3);
        Assert.Contains($"Gift progress {end}/{max}", w.Host.VisibleTexts());
    }

    /// <summary>
    /// Placeholders are replaced as plain text, not by the rules of string.Format: doubled braces
    /// stay, so "{{0}}/{1}" becomes "{3}/8", and unknown or broken ones are left as written. When a
    /// translation has neither {0} nor {1}, " 3/8" is appended, so a faulty translation neither
    /// throws nor loses the numbers.
    /// </summary>
    public static TheoryData<string, string> Titles => new()
    {
        { "Gift progress {0}/{1}", "Gift progress 3/8" },
        { "{0} of {1} levels", "3 of 8 levels" },
        { "Gift progress", "Gift progress 3/8" },
        { "Broken {2}", "Broken {2} 3/8" },
        { "Level {0", "Level {0 3/8" },
        { "Gift {0}/{1} {", "Gift 3/8 {" },
        { "} {1} of {0} {", "} 8 of 3 {" },
        { "{{0}}/{1}", "{3}/8" },
        { "Gift {0}/{1} {9}", "Gift 3/8 {9}" },
        { "Gift {{", "Gift {{ 3/8" },
    };

    [Theory]
    [MemberData(nameof(Titles))]
    public void The_title_always_reads_its_numbers(string translation, string shown)
    {
        using var w = new WidgetsHost();
        w.Texts((GiftProgressView.TitleKey, translation));
        var view = View(w, out _, out _);
        var all = Categories("A:0 B:12 C:20");

        // Level 15 between B:12 and C:20 gives the 3 and 8 that the table expects.
        view.Initialize(15, all[2], all, isEvent: false);
        w.Host.RunFrame();

        Assert.Contains(shown, w.Host.VisibleTexts());
    }

    /// <summary>"A:0 B:12 C:20:14": categories by key, opening level and an optional minimum level.</summary>
    private static List<CategoryInfo> Categories(string list) =>
        [.. list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(entry =>
        {
            // "C:20:14" gives key C, opening level 20 and minimum 14. Without a third part the
            // minimum is null, which means no minimum. The second part is required, since it is
            // read without a length check.
            var parts = entry.Split(':');
            return new CategoryInfo
            {
                Key = parts[0],
                OpenedFrom = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
                MinLevel = parts.Length > 2 ? int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture) : null,
            };
        })];

    /// <summary>A title over a slider whose fill area has the opacity group.</summary>
    internal static GiftProgressView View(WidgetsHost w, out Slider slider, out CanvasGroup fillGroup)
    {
        var view = w.Add<GiftProgressView>("GiftProgress");
        view.GetComponent<RectTransform>()!.SizeDelta = new System.Numerics.Vector2(800, 200);
        Label title = null!;
        Slider bar = null!;
        Ui.Build(view).Node("Column", c => c.Anchor(Anchors.Stretch).VerticalLayout(16).Children(parts =>
        {
            parts.Label("Title", "").Ref(out title);
            parts.Slider("Bar", 0).Ref(out bar);
        }));
        // The group sits on the slider's fill area, found by its name, so its alpha affects the
        // fill and not the title or the rest of the bar.
        fillGroup = bar.Transform.Find("Fill Area")!.GameObject.AddComponent<CanvasGroup>();
        (view._title, view._slider, view._fillPartGroup) = (title, bar, fillGroup);
        slider = bar;
        return view;
    }
}
