/*
 * Plays the show and hide animations of the window variants and checks their end points,
 * durations, easing and resting state. Each test takes a window by its kind name through Get,
 * adjusts its fields before showing it, and then alternates manager calls with simulated frames.
 * Time comes from the host's frames, not the clock, so positions and durations can be compared
 * closely. Fields must be set before ShowWindow, which places the window at once.
 */
using System.Numerics;
using Dravolt.Tabs;
using Dravolt.Windows;
using Engine.UI;

namespace Game.Tests.Shell.Windows;

/// <summary>The window variants' own animations, run through the manager on the 1080×1920 reference canvas.</summary>
public sealed class WindowAnimationTests
{
    /// <summary>
    /// Top and right are positive, and the offset is the canvas size on that axis times the
    /// multiplier: 1920 × 1.5 = 2880 vertically, 1080 × 1.5 = 1620 horizontally. The last row
    /// passes a side that is none of the four used here and expects the show to start at rest.
    /// </summary>
    public static TheoryData<string, Side, Side, float, Vector2, Vector2> Slides => new()
    {
        { "slide", Side.Top, Side.Bottom, 1f, new(0, 1920), new(0, -1920) },
        { "slide", Side.Top, Side.Bottom, 1.5f, new(0, 2880), new(0, -2880) },
        { "slide", Side.Right, Side.Left, 1.5f, new(1620, 0), new(-1620, 0) },
        { "slide fade", Side.Top, Side.Bottom, 1f, new(0, 1920), new(0, -1920) },
        { "slide fade", Side.Left, Side.Right, 1.5f, new(-1620, 0), new(1620, 0) },
        { "drag", Side.Bottom, Side.Top, 1.5f, new(0, -2880), new(0, 2880) },
        { "drag", (Side)7, Side.Right, 1f, Vector2.Zero, new(1080, 0) },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void Slides_start_and_end_a_parent_size_times_the_multiplier_off_their_sides(
        string kind, Side show, Side hide, float multiplier, Vector2 start, Vector2 end)
    {
        using var w = new WindowsHost();
        var window = Get(w, kind);
        // The variants are configured through their own types, so each needs its own case. A kind
        // without a case would run with its initial values and no warning.
        switch (window)
        {
            case SlideWindow slide:
                (slide._multiplierPos, slide._showSide, slide._hideSide) = (multiplier, show, hide);
                break;
            case SlideFadeWindow slideFade:
                (slideFade._multiplierPos, slideFade._showSide, slideFade._hideSide) = (multiplier, show, hide);
                break;
            case DragWindow drag:
                (drag._multiplierPos, drag._showSide, drag._hideSide) = (multiplier, show, hide);
                break;
        }

        var rect = (RectTransform)window.Transform;
        w.Manager.ShowWindow(window);
        Assert.Equal(start, rect.AnchoredPosition); // placed at once, before anything animates
        w.Run(1);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);

        w.Manager.Close(window);
        w.Run(1);
        Assert.Equal(end, rect.AnchoredPosition);
        Assert.False(window.IsShowing);
    }

    /// <summary>
    /// The columns are kind, drag flag, show time and hide time. With the flag on, a drag window
    /// takes 0.5 s to reach its overshoot and 0.1 s to return, hence 0.6.
    /// </summary>
    public static TheoryData<string, bool, double, double> Durations => new()
    {
        { "plain", false, 0, 0 },
        { "fade", false, 0.3, 0.3 },
        { "slide", false, 0.3, 0.3 },
        { "slide fade", false, 0.3, 0.3 },
        { "drag", false, 0.5, 0.3 },
        { "drag", true, 0.6, 0.3 },
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void Each_variant_shows_and_hides_in_its_own_time(string kind, bool drag, double showSeconds, double hideSeconds)
    {
        using var w = new WindowsHost();
        var window = Get(w, kind);
        window.IsNeedShadow = false; // no shadow fade before the window's own show
        if (window is DragWindow dragWindow)
        {
            dragWindow._drag = drag;
            // The position is also set when the flag is off, where the show must still take 0.5 s
            // and end at zero.
            dragWindow._dragPos = new Vector2(0, 40);
        }

        var shown = false;
        var hidden = false;
        window.OnShowedCallback += () => shown = true;
        window.OnHidedCallback += () => hidden = true;
        var rect = (RectTransform)window.Transform;

        w.Manager.ShowWindow(window);
        if (drag)
        {
            w.Run(0.5);
            Assert.Equal(40f, rect.AnchoredPosition.Y, 3); // at the overshoot, then back to rest
            Assert.False(shown);
            // The half second already run is taken off, leaving 0.1 s for the return.
            showSeconds -= 0.5;
        }

        // One frame starts the sequence; its steps take the rest.
        Assert.Equal(Math.Max(showSeconds, 1 / 60.0), w.SecondsUntil(() => shown), 6);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        w.Manager.Close(window);
        // A plain window has a duration of 0, so the expected time is one frame, 1/60 s; a 0.3 s
        // hide takes 18 such frames.
        Assert.Equal(Math.Max(hideSeconds, 1 / 60.0), w.SecondsUntil(() => hidden), 6);
    }

    /// <summary>
    /// The 0.15 s is half of a 0.3 s animation. A slide shown with 3/4 of its way done has 1920 ×
    /// 0.25 = 480 left, and a "slide fade" hide that has faded by 1/16 stands at 0.9375. The drag
    /// show has no row, as it lasts 0.5 s.
    /// </summary>
    public static TheoryData<string, bool, float, float> HalfWay => new()
    {
        // Values 0.15 s into the show or the hide: OutQuad and InQuad reach 3/4 and 1/4, OutQuart and InQuart 15/16 and 1/16.
        { "fade", true, 0f, 0.75f },
        { "fade", false, 0f, 0.75f },
        { "slide", true, 1920 * 0.25f, 1f },
        { "slide", false, -1920 * 0.75f, 1f },
        { "slide fade", true, 1920 * 0.25f, 0.9375f },
        { "slide fade", false, -1920 * 0.25f, 0.9375f },
        { "drag", false, -1920 * 0.25f, 1f },
    };

    [Theory]
    [MemberData(nameof(HalfWay))]
    public void The_variants_ease_their_moves_and_fades(string kind, bool showing, float y, float alpha)
    {
        using var w = new WindowsHost();
        var window = Get(w, kind);
        window.IsNeedShadow = false;
        w.Manager.ShowWindow(window);
        if (!showing)
        {
            // A hide is measured from rest, so the show gets a full second to finish first.
            w.Run(1);
            w.Manager.Close(window);
        }

        w.Run(0.15);

        Assert.Equal(y, ((RectTransform)window.Transform).AnchoredPosition.Y, 2);
        // This is the group on the window's root, not the one on its content panel; a variant
        // without one counts as fully opaque.
        var group = window.GetComponent<CanvasGroup>();
        Assert.Equal(alpha, group?.Alpha ?? 1f, 4);
    }

    /// <summary>
    /// The values are those before any show: fading kinds start transparent, and a drag window is
    /// already parked one canvas height up.
    /// </summary>
    [Theory]
    [InlineData("fade", 0f, 0f)]
    [InlineData("slide fade", 0f, 0f)]
    [InlineData("slide", 1f, 0f)]
    [InlineData("drag", 1f, 1920f)]
    public void New_windows_are_made_hidden_and_a_fast_show_puts_them_at_rest(string kind, float alpha, float y)
    {
        using var w = new WindowsHost();
        var window = Get(w, kind);
        var rect = (RectTransform)window.Transform;
        Assert.False(window.IsShowing);
        Assert.False(window._canvasRaycaster!.Enabled);
        Assert.False(window._contentCanvasGroup!.BlocksRaycasts);
        Assert.Equal(alpha, window.GetComponent<CanvasGroup>()?.Alpha ?? 1f);
        Assert.Equal(y, rect.AnchoredPosition.Y);

        // No frame runs before the checks below, so the call itself must put everything in place.
        w.Manager.ShowFastWindow(window);

        Assert.True(window.IsShowing);
        Assert.True(window._contentCanvasGroup.BlocksRaycasts);
        Assert.Equal(1f, window.GetComponent<CanvasGroup>()?.Alpha ?? 1f);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    /// <summary>
    /// Windows come from the manager, so they are built from the registered templates; an unknown
    /// kind throws and fails the test.
    /// </summary>
    private static BaseWindow Get(WindowsHost w, string kind) => kind switch
    {
        "plain" => w.Manager.GetWindow<PlainWindow>(),
        "fade" => w.Manager.GetWindow<FadeWindow>(),
        "slide" => w.Manager.GetWindow<SlideWindow>(),
        "slide fade" => w.Manager.GetWindow<SlideFadeWindow>(),
        "drag" => w.Manager.GetWindow<DragWindow>(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };
}
