/*
 * Checks two components placed on a scroll list. ScrollViewExtension turns scrolling on for tall
 * content and shows the scrollbar while the list is touched; ScrollViewSeparators shows or hides a
 * line as the scroll position changes. List and Ready build the first setup and Separated the
 * second. The extension is driven by real presses and releases through the host, and its
 * Initialize takes effect only after frames have run. The separators are driven by raising the
 * scroll view's change event directly.
 */
using System.Numerics;
using Client.Scripts.UI;
using Client.UI;
using Engine;
using Engine.UI;

namespace Game.Tests.Shell.Widgets;

/// <summary>The scroll-view add-ons: scrolling only for tall content, the scrollbar while touched, and the top separator.</summary>
public sealed class ScrollViewAddOnTests
{
    private const float ViewHeight = 600;

    /// <summary>
    /// Rows are 100 high, so five rows make 500: too little for a view of 600, but more than the
    /// 450 left by an offset of 150. Four rows make 400 and fit even then.
    /// </summary>
    [Theory]
    [InlineData(5, 0f, false)]     // 500 of 600
    [InlineData(7, 0f, true)]      // 700 of 600
    [InlineData(5, 150f, true)]    // 500 of 600 - 150
    [InlineData(4, 150f, false)]   // 400 of 600 - 150
    public void Scrolling_is_on_exactly_when_the_content_is_taller_than_the_view_minus_the_bottom_offset(int rows, float bottomOffset, bool scrolls)
    {
        using var w = new WidgetsHost();
        var extension = List(w, rows, out var group);
        // Set before Initialize, whose preparation compares the content with the reduced height.
        extension._bottomOffset = bottomOffset;

        extension.Initialize();
        // Initialize finishes its work in later frames, so pressing straight away would meet a
        // list that is not prepared.
        w.Host.RunFrames(2);
        Press(w, extension);

        Assert.Equal(scrolls, extension.IsScrollEnabled);
        Assert.Equal(scrolls, extension.ShowedScrollbar);
        // A press on a list that does not scroll must leave the scrollbar at the zero alpha that
        // List gave it.
        Assert.Equal(scrolls ? 1f : 0f, group.Alpha);
    }

    [Fact]
    public void The_scrollbar_hides_one_second_after_release_and_counts_as_hidden_a_frame_later()
    {
        using var w = new WidgetsHost();
        w.Host.FixedStep = 0.05;
        var extension = Ready(w, out var group);

        Press(w, extension);
        Release(w, extension);
        w.Run(0.9);
        Assert.Equal(1f, group.Alpha);
        w.Run(0.1);
        Assert.Equal(0f, group.Alpha);
        // Alpha and flag change in different frames: the bar is already transparent here, while
        // ShowedScrollbar turns false one frame later. Code that reads the flag has to allow for
        // that.
        Assert.True(extension.ShowedScrollbar);
        w.Host.RunFrame();
        Assert.False(extension.ShowedScrollbar);
    }

    [Fact]
    public void A_second_release_within_the_second_starts_the_wait_again()
    {
        using var w = new WidgetsHost();
        w.Host.FixedStep = 0.05;
        var extension = Ready(w, out var group);
        Press(w, extension);
        Release(w, extension);
        w.Run(0.6);

        // Called directly because the host would need another press first, and that would cancel
        // the wait. The null argument also means the handler must work without event data.
        extension.OnPointerUp(null!); // a second release reaches the handler while the first wait runs
        w.Run(0.9);
        Assert.Equal(1f, group.Alpha); // 1.5 s after the first release
        // The second release came at 0.6 s, so the bar goes at 1.6 s; a wait that had not been
        // restarted would have hidden it at 1.0 s.
        w.Run(0.1);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Pressing_again_within_the_second_keeps_the_scrollbar()
    {
        using var w = new WidgetsHost();
        w.Host.FixedStep = 0.05;
        var extension = Ready(w, out var group);
        Press(w, extension);
        Release(w, extension);
        w.Run(0.6);

        Press(w, extension);
        // Far longer than the rest of the first wait, so a hide that the new press failed to
        // cancel would show up.
        w.Run(3);

        Assert.Equal(1f, group.Alpha);
        Assert.True(extension.ShowedScrollbar);
    }

    [Fact]
    public void Dispose_stops_scrolling_and_both_routines_and_puts_the_content_back_at_the_top()
    {
        using var w = new WidgetsHost();
        var extension = Ready(w, out var group);
        var content = extension.ScrollView!.Content!;
        // The x of 12 tells a reset of the vertical position, which is expected, from one that
        // clears the whole position.
        content.AnchoredPosition = new Vector2(12, 300);
        Press(w, extension);
        Release(w, extension);
        // Leaves two things pending at once, the wait to hide the scrollbar from the release and a
        // new preparation, so that Dispose has both to stop.
        extension.Initialize();

        extension.Dispose();
        w.Run(2);

        Assert.False(extension.IsScrollEnabled); // the pending preparation did not switch it back on
        Assert.Equal(new Vector2(12, 0), content.AnchoredPosition);
        Assert.Equal(0f, group.Alpha);
        Assert.False(extension.ShowedScrollbar);
    }

    /// <summary>
    /// A position of 1 is the top of the list and 0 the bottom. Values above 1, from pulling past
    /// the top, count as the top, and 0.001 still counts as moved down.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.2f, false)]
    [InlineData(0.5f, true)]
    [InlineData(0.001f, true)]
    public void The_top_separator_hides_at_the_top_and_shows_once_the_list_moves_down(float position, bool shown)
    {
        using var w = new WidgetsHost();
        var (scroll, separator) = Separated(w);

        // Hides the separator first, so a line that is visible afterwards was shown by the second
        // event.
        scroll.OnValueChanged.Invoke(new Vector2(0, 1));
        scroll.OnValueChanged.Invoke(new Vector2(0, position));

        Assert.Equal(shown, separator.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Zero and anything below it change nothing, so the line keeps what the last position above
    /// the bottom decided; both starting states are needed to prove that.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_bottom_the_separator_keeps_its_state(bool shownBefore)
    {
        using var w = new WidgetsHost();
        var (scroll, separator) = Separated(w);
        scroll.OnValueChanged.Invoke(new Vector2(0, shownBefore ? 0.5f : 1f));

        scroll.OnValueChanged.Invoke(new Vector2(0, 0));
        scroll.OnValueChanged.Invoke(new Vector2(0, -0.1f));

        Assert.Equal(shownBefore, separator.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_separators_take_the_scroll_view_of_their_object_and_leave_other_listeners_when_destroyed()
    {
        using var w = new WidgetsHost();
        var (scroll, separator) = Separated(w);
        var separators = scroll.GetComponent<ScrollViewSeparators>()!;
        var heard = 0;
        scroll.OnValueChanged.AddListener(_ => heard++);

        // Separated never sets this field, so the component has to find the scroll view on its own
        // object.
        Assert.Same(scroll, separators._scrollView);
        EngineObject.Destroy(separators);
        w.Host.RunFrame();
        scroll.OnValueChanged.Invoke(new Vector2(0, 1));

        Assert.True(heard > 0);
        // A position of 1 would hide the line if the destroyed component were still listening,
        // while the test's own listener must still be called.
        Assert.True(separator.GameObject.ActiveSelf);
    }

    private static void Press(WidgetsHost w, ScrollViewExtension extension) => w.Host.PressAt(WidgetsHost.CentreOf(extension.GameObject));

    private static void Release(WidgetsHost w, ScrollViewExtension extension) => w.Host.ReleaseAt(WidgetsHost.CentreOf(extension.GameObject));

    /// <summary>A list of 10 rows, prepared and scrolling, its scrollbar hidden.</summary>
    private static ScrollViewExtension Ready(WidgetsHost w, out CanvasGroup group)
    {
        var extension = List(w, 10, out group);
        extension.Initialize();
        w.Host.RunFrames(2);
        // Fails here, in the setup, if the list is not ready, and not later in a check on the
        // scrollbar.
        Assert.True(extension.IsScrollEnabled);
        return extension;
    }

    /// <summary>A 600-high scroll list of <paramref name="rows"/> rows of 100 with the extension on it; the scrollbar starts transparent.</summary>
    private static ScrollViewExtension List(WidgetsHost w, int rows, out CanvasGroup group)
    {
        var list = Ui.Build(w.Canvas).ScrollList("List", content => content.Children(c =>
        {
            for (var i = 0; i < rows; i++)
            {
                c.Node($"Row {i}").Height(100).Fill(Color.White);
            }
        })).Size(800, ViewHeight);
        var scroll = list.Get<ScrollRect>();
        // Keeps the scroll view from hiding the bar by itself when the content is short, so the
        // group's alpha is what tells whether it is shown.
        scroll.ScrollbarVisibility = ScrollbarVisibility.Permanent;
        group = scroll.VerticalScrollbar!.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var extension = list.GameObject.AddComponent<ScrollViewExtension>();
        (extension._scrollView, extension._scrollBarGroup) = (scroll, group);
        return extension;
    }

    private static (ScrollRect Scroll, Graphic Separator) Separated(WidgetsHost w)
    {
        var list = Ui.Build(w.Canvas).ScrollList("List").Size(800, ViewHeight);
        var separator = w.Node("Separator").Size(800, 4).Fill(Color.Black).Graphic!;
        var separators = list.GameObject.AddComponent<ScrollViewSeparators>();
        separators._topSeparator = separator;
        // The frame lets the component start and subscribe before a test raises the change event.
        w.Host.RunFrame();
        return (list.Get<ScrollRect>(), separator);
    }
}
