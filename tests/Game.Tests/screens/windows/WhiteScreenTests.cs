/*
 * Drives the white overlay through its public calls and checks fade state, callbacks, tap blocking
 * and tap reports at chosen moments. Each test opens a fresh ScreensHost, takes
 * WhiteScreen.Instance, calls Show or Hide, and then moves the manual clock with Run, so nothing
 * fades until the test lets time pass. The fades last 0.3 s, and the run lengths are picked to
 * land inside a fade or past its end. Several tests log callbacks into a list, because the order
 * of the steps matters as much as the end state.
 */
using System.Numerics;
using Dravolt.Ads;
using Dravolt.Tabs;
using Dravolt.Windows;
using Engine;
using Engine.UI;
using Game.Tests.Ads;

namespace Game.Tests.Screens.Windows;

/// <summary>The full-screen fade over the root scope's windows, on the manual clock.</summary>
public sealed class WhiteScreenTests
{
    /// <summary>
    /// Simulated taps all use this one point, so the window's button and the overlay compete for
    /// the same tap.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void A_show_without_callback_fades_in_and_stays_and_a_hide_without_callback_still_switches_it_off()
    {
        using var s = new ScreensHost();
        var overlay = WhiteScreen.Instance;
        var group = overlay._canvasGroup!;
        Assert.False(overlay.IsShown);
        Assert.False(group.BlocksRaycasts);

        overlay.Show();
        Assert.True(overlay.IsShown);
        // Checked before any time runs: the overlay already blocks raycasts while its alpha is
        // still 0.
        Assert.Equal((0f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        // Half of the 0.3 s fade, so alpha must lie strictly between its two ends.
        s.Run(0.15);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        s.Run(1);
        Assert.Equal(1f, group.Alpha);
        Assert.True(overlay.IsShown);

        overlay.Hide();
        // Halfway through the fade out the overlay still counts as shown. The further 0.2 s brings
        // the total to 0.35 s, past the end, and only then are the flags cleared.
        s.Run(0.15);
        Assert.True(overlay.IsShown, "still fading out");
        Assert.True(group.BlocksRaycasts);
        s.Run(0.2);
        Assert.False(overlay.IsShown);
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));
    }

    [Fact]
    public void Each_fade_takes_0_3_s_before_its_callback()
    {
        using var s = new ScreensHost();
        var overlay = WhiteScreen.Instance;
        var events = new List<string>();

        overlay.Show(() => events.Add("covered"));
        Assert.Equal(0.3, s.SecondsUntil(() => events.Count == 1), 6);
        // IsShown is read inside the callback, which proves the overlay is switched off before the
        // callback runs, not after it.
        overlay.Hide(() => events.Add("uncovered " + overlay.IsShown));
        Assert.Equal(0.3, s.SecondsUntil(() => events.Count == 2), 6);

        Assert.Equal(["covered", "uncovered False"], events);
    }

    [Fact]
    public void Behind_the_fade_windows_swap_at_once_and_the_interstitial_plays_before_it_lifts()
    {
        using var s = new ScreensHost();
        using var ads = AdsInterstitialTests.Started();
        AdsInterstitialTests.Loaded(ads);
        var overlay = WhiteScreen.Instance;
        var window = s.Manager.GetWindow<MultipleWindow>();
        var steps = new List<string>();

        // The chain is nested on purpose: the window swap and the ad request start only once the
        // screen is covered, and the hide starts only from the ad's own callback.
        overlay.Show(() =>
        {
            window.PreInitializeAnimation(AnimationWindowType.alpha, Side.Top, Side.Bottom);
            s.Manager.ShowFastWindow(window);
            steps.Add("swapped " + window.IsShowing);
            AdsManager.ShowInterstitial("main", shown =>
            {
                steps.Add("ad " + shown);
                overlay.Hide(() => steps.Add("go on"));
            });
        });
        // Long enough for the 0.3 s fade in. The ad has been requested but not closed, so only the
        // swap is logged so far.
        s.Run(0.5);
        Assert.Equal(["swapped True"], steps);
        Assert.Equal(["main"], ads.Platform.InterstitialShows);
        Assert.Equal(1f, window._canvasGroup!.Alpha);

        // The overlay waits on the ad as long as it plays.
        ads.Platform.RaiseInterstitialShown();
        s.Run(5);
        Assert.True(overlay.IsShown);
        ads.Platform.CloseInterstitial();
        // The ad callback has run by now and started the hide, but 0.1 s is too short for the fade
        // to end. The next 0.3 s makes 0.4 s in total, so "go on" appears.
        s.Run(0.1);
        Assert.Equal(["swapped True", "ad True"], steps);
        s.Run(0.3);
        Assert.Equal(["swapped True", "ad True", "go on"], steps);
        Assert.False(overlay.IsShown);
    }

    [Fact]
    public void While_on_or_fading_the_overlay_stops_taps_from_reaching_the_windows()
    {
        using var s = new ScreensHost();
        var window = s.Manager.GetWindow<MultipleWindow>();
        var button = window._contentCanvasGroup!.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        s.Manager.ShowFastWindow(window);
        // A control tap: it shows the button is reachable at this point, without which the
        // unchanged count below would prove nothing.
        s.Host.ClickAt(Centre);
        Assert.Equal(1, clicks);

        var overlay = WhiteScreen.Instance;
        overlay.Show();
        // Three taps follow, at the very start of the fade in, under full cover and at the very
        // start of the fade out. None may reach the button, so the count stays at 1.
        s.Host.ClickAt(Centre);
        s.Run(0.5);
        s.Host.ClickAt(Centre);
        overlay.Hide();
        s.Host.ClickAt(Centre);
        Assert.Equal(1, clicks);

        s.Run(0.5);
        s.Host.ClickAt(Centre);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Taps_are_reported_only_while_detection_is_on_whether_the_overlay_is_shown_or_not()
    {
        using var s = new ScreensHost();
        var overlay = WhiteScreen.Instance;
        var taps = 0;
        WhiteScreen.OnScreenClick += () => taps++;

        // Detection starts off, so this tap must go unreported.
        s.Host.ClickAt(Centre);
        Assert.Equal(0, taps);

        overlay.SetStateClickDetected(true);
        // The overlay has not been shown yet, so reporting depends on the detection switch and not
        // on visibility.
        s.Host.ClickAt(Centre);
        Assert.Equal(1, taps);
        s.Host.RunFrames(3); // no new press, no report
        overlay.Show();
        s.Run(0.5);
        s.Host.ClickAt(Centre);
        Assert.Equal(2, taps);

        overlay.SetStateClickDetected(false);
        s.Host.ClickAt(Centre);
        Assert.Equal(2, taps);
    }

    [Fact]
    public void The_first_overlay_stays_the_instance_across_copies_and_scene_loads()
    {
        using var s = new ScreensHost();
        var first = WhiteScreen.Instance;
        Assert.Same(first, WhiteScreen.Instance);
        Assert.Equal(WhiteScreen.SortingOrder, first._canvas!.SortingOrder);

        // Creating a second overlay gives a separate object but must not replace the instance
        // already held.
        var copy = WhiteScreen.Create();
        Assert.NotSame(first, copy);
        Assert.Same(first, WhiteScreen.Instance);

        s.Host.Scenes.Register("empty", _ => { });
        s.Host.Scenes.LoadScene("empty");
        s.Host.RunFrames(2);
        // The reference alone would survive a scene change even if the engine object were
        // destroyed, so liveness is checked separately.
        Assert.True(first.IsAlive());
        Assert.Same(first, WhiteScreen.Instance);
    }

    [Fact]
    public void A_fade_asked_for_while_another_runs_completes_that_one_first_so_no_callback_is_lost()
    {
        using var s = new ScreensHost();
        var overlay = WhiteScreen.Instance;
        var events = new List<string>();
        overlay.Show(() => events.Add("covered"));
        s.Run(0.5);

        overlay.Hide(() => events.Add("uncovered"));
        s.Run(0.1);
        // Called 0.1 s into the 0.3 s hide. No time runs before the next assertion, so the hide's
        // callback must fire inside this Show call, and the overlay must end up on again although
        // the completed hide switches it off.
        overlay.Show(() => events.Add("covered again"));
        Assert.Equal(["covered", "uncovered"], events);
        Assert.True(overlay.IsShown);
        Assert.True(overlay._canvasGroup!.BlocksRaycasts);

        s.Run(0.5);
        Assert.Equal(["covered", "uncovered", "covered again"], events);
        Assert.True(overlay.IsShown);
    }

    [Fact]
    public void Closing_every_window_from_inside_the_fade_leaves_the_fade_to_finish()
    {
        using var s = new ScreensHost();
        var window = s.Manager.GetWindow<MultipleWindow>();
        s.Manager.ShowWindow(window);
        var overlay = WhiteScreen.Instance;
        var events = new List<string>();

        overlay.Show(() =>
        {
            // Closing the windows happens in the middle of the overlay's own callback, so it must
            // not cancel the overlay's fades. The 1 s run below covers both fades, 0.6 s together.
            s.Manager.CloseAll(true);
            overlay.Hide(() => events.Add("uncovered"));
        });
        s.Run(1);

        Assert.Equal(["uncovered"], events);
        Assert.False(window.IsShowing);
        Assert.False(overlay.IsShown);
    }
}
