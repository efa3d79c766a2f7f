/*
 * Checks three small button widgets: the category button base, the settings row with its
 * place-dependent background, and the language entry with its mark. Two helpers at the end build
 * the nodes and fill the widgets' fields by hand, so they must run before any widget call. Tests
 * then click through the host or call the widget, and read back listeners, sprites and label
 * texts. Dispose is checked as the step that returns a widget to an empty state.
 */
using Client.Core;
using Client.UI;
using Client.Views;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;

namespace Game.Tests.Shell.Widgets;

/// <summary>The category button base, the settings row button and the language entry.</summary>
public sealed class ButtonWidgetTests
{
    [Fact]
    public void A_category_button_hands_its_category_to_the_callback_until_disposed()
    {
        using var w = new WidgetsHost();
        var button = CategoryButton(w, "History");
        var category = new CategoryInfo { Key = "history", OpenedFrom = 3 };
        var clicked = new List<CategoryInfo>();

        button.Initialize(category, clicked.Add);
        w.Host.Click(button._button!);
        Assert.Equal([category], clicked);
        // The title comes from the helper, and Initialize leaves it alone; the category's key is
        // "history" in lower case.
        Assert.Contains("History", w.Host.VisibleTexts());

        button.Dispose();
        // The button itself still exists and can be clicked after Dispose; only its listeners are
        // gone, so the list stays at one entry.
        w.Host.Click(button._button!);

        Assert.Single(clicked);
        Assert.Equal(0, button._button!.OnClick.ListenerCount);
        Assert.Equal("", button._title!.Text);
    }

    [Fact]
    public void A_category_button_without_a_callback_adds_no_action_and_dispose_removes_others_too()
    {
        using var w = new WidgetsHost();
        var button = CategoryButton(w, "Art");
        var other = 0;
        button._button!.OnClick.AddListener(() => other++);

        button.Initialize(new CategoryInfo { Key = "art" }, null);
        // The one listener is the test's own, so a null callback registers nothing, not even an
        // empty action.
        Assert.Equal(1, button._button.OnClick.ListenerCount);
        button.Dispose();
        w.Host.Click(button._button);

        // Dispose clears the button's whole listener list, including actions the widget did not
        // add.
        Assert.Equal(0, other);
    }

    /// <summary>
    /// Pairs a state with the name of the sprite expected after it. The last two values, 0 and 4,
    /// stand for no place, so the row keeps the middle background it had before.
    /// </summary>
    public static TheoryData<SettingsButtonState, string> Places => new()
    {
        { SettingsButtonState.top, "top" },
        { SettingsButtonState.middle, "middle" },
        { SettingsButtonState.bottom, "bottom" },
        { 0, "middle" },
        { (SettingsButtonState)4, "middle" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_settings_row_shows_the_background_of_its_place_and_keeps_it_for_any_other_value(SettingsButtonState state, string shown)
    {
        using var w = new WidgetsHost();
        var row = LanguageButton(w, withSelector: true);
        row.SetState(SettingsButtonState.middle);

        // Goes through every place and ends on middle, so each background is swapped out at least
        // once and the starting point for the tested state is known.
        row.SetState(SettingsButtonState.top);
        row.SetState(SettingsButtonState.bottom);
        row.SetState(SettingsButtonState.middle);
        row.SetState(state);

        Assert.Equal(shown, row._bg!.Sprite!.Name);
        // Swapping backgrounds must leave the sprites' textures alive, since the row may need any
        // of them again.
        Assert.All([row._topSprite, row._middleSprite, row._bottomSprite], s => Assert.False(s!.Texture.IsDestroyed));
    }

    [Fact]
    public void A_settings_row_calls_every_added_action_on_a_tap()
    {
        using var w = new WidgetsHost();
        var row = LanguageButton(w, withSelector: false);
        var calls = new List<string>();

        // Listeners add up and run in the order they were added; the second does not replace the
        // first.
        row.AddListener(() => calls.Add("first"));
        row.AddListener(() => calls.Add("second"));
        w.Host.Click(row.Button!);

        Assert.Equal(["first", "second"], calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_language_entry_shows_its_name_and_mark_until_disposed(bool withSelector)
    {
        using var w = new WidgetsHost();
        var entry = LanguageButton(w, withSelector);

        entry.Initialize("Deutsch");
        entry.Select(true);
        w.Host.RunFrame();
        Assert.Contains("Deutsch", w.Host.VisibleTexts());
        // The pattern is false for a null selector as well as an inactive one, so an entry without
        // a mark expects false and Select must cope with its absence.
        Assert.Equal(withSelector, entry._selector is { ActiveSelf: true });

        entry.Dispose();
        w.Host.RunFrame();

        // Checked on the label itself, since an empty text could not be looked for among the
        // visible ones.
        Assert.Equal("", entry._title!.Text);
        Assert.False(entry._selector is { ActiveSelf: true });
    }

    private static DemoCategoryButton CategoryButton(WidgetsHost w, string title)
    {
        // The button and its title are separate nodes, as the widget reaches them only through the
        // two fields set below.
        var node = w.Node("Category", n => n.Size(400, 160).Fill(Color.White).Add<Button>()
            .Children(c => c.Label("Title", title)));
        var button = node.GameObject.AddComponent<DemoCategoryButton>();
        (button._button, button._title) = (node.Get<Button>(), node.Rect.Find("Title")!.GameObject.GetComponent<Label>());
        return button;
    }

    private static SettingsLanguageButton LanguageButton(WidgetsHost w, bool withSelector)
    {
        // The image starts without a sprite, so any background seen later was put there by
        // SetState.
        var node = w.Node("Language", n => n.Size(900, 120).Image(null).Add<Button>().Children(c =>
        {
            c.Label("Title", "");
            if (withSelector)
            {
                // Starts inactive, so a visible mark can only come from Select.
                c.Node("Selector").Size(40).Fill(Color.Black).Active(false);
            }
        }));
        var entry = node.GameObject.AddComponent<SettingsLanguageButton>();
        (entry._btn, entry._bg) = (node.Get<Button>(), node.Get<Image>());
        (entry._topSprite, entry._middleSprite, entry._bottomSprite) = (Sprite("top"), Sprite("middle"), Sprite("bottom"));
        entry._title = node.Rect.Find("Title")!.GameObject.GetComponent<Label>();
        // Find gives null when the mark was not built, and the field then stays null; the title is
        // always built, hence no such check above.
        entry._selector = node.Rect.Find("Selector")?.GameObject;
        return entry;
    }

    /// <summary>
    /// Names both the texture and the sprite, which lets a test tell the backgrounds apart by name
    /// alone.
    /// </summary>
    private static Sprite Sprite(string name) => SpriteFactory.FromTexture(new Texture2D(8, 8, name), name: name);

    /// <summary>
    /// Adds nothing of its own, so what the tests see is the behaviour of the base class.
    /// </summary>
    private sealed class DemoCategoryButton : ACategoryButton;
}
