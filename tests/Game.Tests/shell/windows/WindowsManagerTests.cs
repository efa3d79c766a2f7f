/*
 * Runs the window manager in a test host and checks what a player would notice: which window is on
 * top, how dark the shared shadow is and where it sits, what receives taps, and whether the ad
 * banner may show. Tests that need a manager build their own WindowsHost, act through its Manager,
 * advance time with Run, RunFrame or SecondsUntil, and then read the state back. The stack and the
 * sorting orders change as soon as a call returns, while layer, fades and hooks of the animated
 * calls follow over later frames, so when a value is read matters as much as what it is. The fast
 * calls do their work before they return. Expected times come from two parts played one after the
 * other: 0.2 s for a shadow fade and 0.3 s for a FadeWindow's own show or hide.
 */
using System.Globalization;
using System.Numerics;
using Dravolt.Ads;
using Dravolt.Legal;
using Dravolt.Windows;
using Engine;
using Engine.Testing;
using Engine.UI;
using Game.Tests.Ads;

namespace Game.Tests.Shell.Windows;

/// <summary>The window stack: sorting orders, the shared shadow, the cache, the sequences' steps and the banner flag.</summary>
public sealed class WindowsManagerTests
{
    /// <summary>
    /// A constant because InlineData accepts only constants; the first test checks that it still
    /// equals the manager's SHADOW_ALPHA, so change both together.
    /// </summary>
    private const float Dim = 0.7f;

    /// <summary>
    /// Follows one shadow through a two-window stack. It sits one order below the top window, so it
    /// goes 11, 13, back to 11, and to 9 once the stack is empty.
    /// </summary>
    [Fact]
    public void Two_windows_opened_and_closed_move_the_shadow_between_them_with_its_fades()
    {
        using var w = new WindowsHost();
        Assert.False(w.LayerOn);
        Assert.Equal(0f, w.ShadowAlpha);
        Assert.Equal(Dim, w.Manager.SHADOW_ALPHA);

        var first = w.Manager.OpenWindow<PlainWindow>();
        Assert.Equal((11, 12), (w.ShadowOrder, first.SortingOrder));
        Assert.False(w.LayerOn); // the sequence switches the layer on as it starts, on the next frame
        w.Run(0.1);
        Assert.True(w.LayerOn);
        // OutQuad at half its time gives 1 - (1 - 0.5)² = 0.75, so the alpha is 0.7 * 0.75 =
        // 0.525; a linear fade would give 0.35.
        Assert.Equal(Dim * 0.75f, w.ShadowAlpha, 4); // half-way through an OutQuad fade
        Assert.Equal(0.1, w.SecondsUntil(() => w.ShadowAlpha == Dim), 6);
        Assert.True(first.IsShowing);

        var second = w.Manager.OpenWindow<FadeWindow>();
        Assert.Equal((13, 14), (w.ShadowOrder, second.SortingOrder));
        // The shadow's 0.2 s step still takes its time although the alpha is already at its
        // target, so the window's fade does not start earlier for a second window.
        Assert.Equal(0.5, w.SecondsUntil(() => second._canvasGroup!.Alpha == 1f), 6); // shadow 0.2 s, then the window 0.3 s
        Assert.Equal(Dim, w.ShadowAlpha);

        w.Manager.Close(second);
        // Only the window's own 0.3 s hide passes here: the shadow changes place without a fade
        // because the window below uses it too.
        Assert.Equal(0.3, w.SecondsUntil(() => w.ShadowOrder == 11), 6); // moved below the first window after the hide
        Assert.Equal(Dim, w.ShadowAlpha);
        Assert.False(second.IsShowing);

        w.Manager.Close(first);
        // A PlainWindow adds no time of its own to the hide, so the 0.2 s is the shadow's fade
        // alone; the order drops to 9 only when that fade is over.
        Assert.Equal(0.2, w.SecondsUntil(() => w.ShadowOrder == 9), 6); // the shadow fades out after the hide
        Assert.Equal(0f, w.ShadowAlpha);
        Assert.False(w.LayerOn);
        Assert.False(w.Manager.IsOpenedAny());
    }

    /// <summary>
    /// The shadow belongs to whichever window is on top after the close. With a lower window that
    /// does not use it, the alpha falls to 0, yet the shadow still moves to order 11 and the layer
    /// stays on, because a window is still open.
    /// </summary>
    [Theory]
    [InlineData(true, Dim)]
    [InlineData(false, 0f)]
    public void Closing_the_top_window_keeps_the_shadow_only_for_a_window_below_that_uses_it(bool lowerNeedsShadow, float alphaAfter)
    {
        using var w = new WindowsHost();
        var lower = w.Manager.GetWindow<PlainWindow>();
        // Set before ShowWindow, so the lower window is already without a shadow when the second
        // one opens over it and brings the alpha to 0.7.
        lower.IsNeedShadow = lowerNeedsShadow;
        w.Manager.ShowWindow(lower);
        var top = w.Manager.OpenWindow<FadeWindow>();
        w.Run(1);
        Assert.Equal(Dim, w.ShadowAlpha);

        w.Manager.Close(top);
        w.Run(1);

        Assert.Equal(alphaAfter, w.ShadowAlpha);
        Assert.Equal(11, w.ShadowOrder);
        Assert.True(w.LayerOn);
    }

    /// <summary>
    /// With IsShadowWaitNewWindow set, closing the last window leaves the shadow dark, at order 11
    /// and with its layer on, although the stack is empty. The next window takes over orders 11 and
    /// 12, and closing that one clears everything as usual.
    /// </summary>
    [Fact]
    public void A_window_that_waits_for_the_next_leaves_the_shadow_to_it()
    {
        using var w = new WindowsHost();
        var first = w.Manager.OpenWindow<PlainWindow>();
        w.Run(0.5);

        first.IsShadowWaitNewWindow = true;
        first.Close();
        w.Run(1);
        Assert.False(w.Manager.IsOpenedAny());
        Assert.False(first.IsShowing);
        Assert.Equal(Dim, w.ShadowAlpha);
        Assert.True(w.LayerOn);
        Assert.Equal(11, w.ShadowOrder);

        var next = w.Manager.OpenWindow<FadeWindow>();
        Assert.Equal((11, 12), (w.ShadowOrder, next.SortingOrder));
        // Checked frame by frame, since a shadow that dipped or a layer that switched off for a
        // single frame would be missed by looking only at the end.
        for (var frame = 0; frame < 40; frame++)
        {
            w.Host.RunFrame();
            Assert.Equal(Dim, w.ShadowAlpha, 5);
            Assert.True(w.LayerOn);
        }

        w.Manager.Close(next);
        w.Run(1);
        Assert.Equal(0f, w.ShadowAlpha);
        Assert.False(w.LayerOn);
        Assert.Same(first, w.Manager.GetWindow<PlainWindow>());
        // The flag holds for one close only: the kept window comes back with it cleared, so a
        // later close fades the shadow normally.
        Assert.False(first.IsShadowWaitNewWindow);
    }

    /// <summary>
    /// PopupWindow stands for the windows destroyed after closing and PlainWindow for the kept
    /// ones. Both are still alive 0.45 s after the hide; at 0.55 s the popup is gone and the next
    /// get builds another, while the plain window is handed out again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kept_windows_come_back_and_the_others_end_half_a_second_after_their_hide(bool destroyAfterClose)
    {
        using var w = new WindowsHost();
        BaseWindow Get() => destroyAfterClose ? w.Manager.GetWindow<PopupWindow>() : w.Manager.GetWindow<PlainWindow>();
        var window = Get();
        Assert.Same(w.Manager._mainCanvas!.Transform, window.Transform.Parent);
        Assert.False(window.IsShowing);
        w.Manager.ShowWindow(window);
        w.Run(0.5);
        var hidden = false;
        window.OnHidedCallback += () => hidden = true;

        w.Manager.Close(window);
        // Called for its waiting alone: it moves time to the moment of the hide, from which the
        // half second is counted.
        w.SecondsUntil(() => hidden);
        w.Run(0.45);
        Assert.True(window.IsAlive());
        w.Run(0.1);

        Assert.Equal(destroyAfterClose, window.IsDestroyed);
        var again = Get();
        Assert.Equal(!destroyAfterClose, ReferenceEquals(window, again));
    }

    /// <summary>
    /// Preparing twice must not build twice, and the built window must stay hidden until it is
    /// shown. The first get uses up a prepared popup, so the second get returns a different object;
    /// a kept window is the same object both times.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_prepared_window_is_built_once_hidden_and_is_the_one_the_next_get_hands_out(bool destroyAfterClose)
    {
        using var w = new WindowsHost();
        void Prepare()
        {
            if (destroyAfterClose)
            {
                w.Manager.PrepareWindow<PopupWindow>();
            }
            else
            {
                w.Manager.PrepareWindow<PlainWindow>();
            }
        }

        BaseWindow Get() => destroyAfterClose ? w.Manager.GetWindow<PopupWindow>() : w.Manager.GetWindow<PlainWindow>();
        Prepare();
        Prepare();
        var built = Assert.Single(w.Host.FindComponents<BaseWindow>());
        Assert.False(built.IsShowing);

        Assert.Same(built, Get());
        // Once handed out, a window destroyed after closing is built anew by the next get, as without preparing.
        Assert.Equal(!destroyAfterClose, ReferenceEquals(built, Get()));
    }

    [Fact]
    public void Windows_destroyed_after_close_open_side_by_side_and_the_lowest_closes_first()
    {
        using var w = new WindowsHost();
        var first = w.Manager.OpenWindow<PopupWindow>();
        var second = w.Manager.OpenWindow<PopupWindow>();
        Assert.NotSame(first, second);
        // Windows lists the stack from bottom to top, so the last entry is the top window.
        Assert.Equal([first, second], w.Manager.Windows);
        Assert.True(w.Manager.IsOpened<PopupWindow>());
        Assert.False(w.Manager.IsOpened<PlainWindow>());

        // Closing by type picks the lowest open window of that type, here the first popup, and
        // takes it off the stack at once.
        w.Manager.Close<PopupWindow>();
        Assert.Equal([second], w.Manager.Windows);
        // Closing a type that is not open is allowed: it returns an animation of zero length and
        // leaves the stack alone.
        Assert.Equal(0f, w.Manager.Close<PlainWindow>().Duration());
        // Long enough for the hide and the half-second wait before the popup is destroyed.
        w.Run(1);
        Assert.True(first.IsDestroyed);
        Assert.Same(second, w.Manager.TopWindow);
    }

    /// <summary>
    /// Showing the window that is already on top, normally or fast, must neither raise OnOpenWindow
    /// nor use up sorting orders. Showing a lower one moves it to the end of the list.
    /// </summary>
    [Fact]
    public void Showing_the_top_window_again_changes_nothing_and_a_lower_one_moves_to_the_top()
    {
        using var w = new WindowsHost();
        var lower = w.Manager.OpenWindow<PlainWindow>();
        var top = w.Manager.OpenWindow<FadeWindow>();
        w.Run(1);
        var events = 0;
        w.Manager.OnOpenWindow += _ => events++;

        var again = w.Manager.ShowWindow(top);
        w.Manager.ShowFastWindow(top);
        w.Run(1);
        Assert.Equal(0f, again.Duration());
        Assert.Equal([lower, top], w.Manager.Windows);
        Assert.Equal((13, 12, 14), (w.ShadowOrder, lower.SortingOrder, top.SortingOrder));
        Assert.Equal(0, events);

        w.Manager.ShowWindow(lower);
        Assert.Equal([top, lower], w.Manager.Windows);
        // The new orders continue from the highest in use: the other window keeps 14, so the
        // shadow gets 15 and the raised window 16; its old 12 is not reused.
        Assert.Equal((15, 16), (w.ShadowOrder, lower.SortingOrder));
    }

    /// <summary>
    /// The flag decides what happens to a show that is still playing. With true it is finished
    /// first, so OnOpenWindow fires inside the call and the alpha jumps to 1; with false neither
    /// has happened when CloseAll returns.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Close_all_closes_top_first_and_may_complete_the_last_show_at_once(bool complete, int opensAtOnce)
    {
        using var w = new WindowsHost();
        // Closing an empty stack is allowed and gives an animation of zero length.
        Assert.Equal(0f, w.Manager.CloseAll(complete).Duration());
        var lower = w.Manager.OpenWindow<FadeWindow>();
        w.Run(1);
        var top = w.Manager.OpenWindow<SlideFadeWindow>();
        // One frame starts the top window's show but leaves it inside the 0.2 s shadow step, so
        // OnOpenWindow is still to come when the test subscribes.
        w.Host.RunFrame();
        var opens = 0;
        var hidden = new List<BaseWindow>();
        w.Manager.OnOpenWindow += _ => opens++;
        lower.OnHidedCallback += () => hidden.Add(lower);
        top.OnHidedCallback += () => hidden.Add(top);

        w.Manager.CloseAll(complete);

        Assert.Equal(opensAtOnce, opens);
        Assert.Equal(complete, top._canvasGroup!.Alpha == 1f);
        // The stack is empty at once, although the hides play one after another: 0.3 s for the
        // top, 0.3 s for the lower and 0.2 s for the shadow, 0.8 s in all.
        Assert.False(w.Manager.IsOpenedAny());
        Assert.Equal(0.3, w.SecondsUntil(() => hidden.Count == 1), 6);
        Assert.Equal(0.3, w.SecondsUntil(() => hidden.Count == 2), 6);
        Assert.Equal([top, lower], hidden);
        Assert.Equal(0.2, w.SecondsUntil(() => !w.LayerOn), 6);
        Assert.Equal(0f, w.ShadowAlpha);
    }

    /// <summary>
    /// Three ways to empty the stack while a hide is still playing, each followed by a normal and
    /// by a fast open. The strings are matched by the switch in the test, where the third falls to
    /// the default branch.
    /// </summary>
    public static TheoryData<string, bool> OpenWhileTheLastHides => new()
    {
        { "close", false },
        { "close", true },
        { "close all", false },
        { "close all", true },
        { "close, open another, close it fast", false },
        { "close, open another, close it fast", true },
    };

    /// <summary>The stack is empty while the hide of its last window still plays, and a window is opened then.</summary>
    [Theory]
    [MemberData(nameof(OpenWhileTheLastHides))]
    public void A_window_opened_while_the_last_one_hides_keeps_the_layer_and_the_shadow(string close, bool openFast)
    {
        using var w = new WindowsHost();
        var last = w.Manager.OpenWindow<FadeWindow>();
        // Only "close all" needs a second window; its hide plays first, so the last window's hide
        // is still waiting when the next window opens.
        var above = close == "close all" ? w.Manager.OpenWindow<SlideWindow>() : null;
        w.Run(1);
        switch (close)
        {
            case "close":
                w.Manager.Close(last);
                break;
            case "close all":
                w.Manager.CloseAll();
                break;
            default:
                w.Manager.Close(last);
                // A fast close finishes at once and empties the stack a second time while the
                // earlier animated hide is still running.
                w.Manager.CloseFast(w.Manager.OpenWindow<PlainWindow>());
                break;
        }

        Assert.False(w.Manager.IsOpenedAny());
        var next = w.Manager.GetWindow<SlideFadeWindow>();
        if (openFast)
        {
            w.Manager.ShowFastWindow(next);
        }
        else
        {
            w.Manager.ShowWindow(next);
        }

        // Long enough for the old hide to reach its end, where it would switch the layer off and
        // fade the shadow if it did not take the newly opened window into account.
        w.Run(2);
        Assert.False(last.IsShowing);
        Assert.False(above?.IsShowing ?? false);
        Assert.True(next.IsShowing);
        Assert.True(w.LayerOn);
        // The order is compared with the window's own, as its number depends on how the stack was
        // emptied; the shadow must sit directly below it.
        Assert.Equal((Dim, next.SortingOrder - 1), (w.ShadowAlpha, w.ShadowOrder));
        // A real click shows that the window also takes input, not just that it is visible; its
        // close button then empties the stack.
        w.Host.ClickAt(UiQuery.CanvasRect(next._closeButton!.GameObject).Center);
        Assert.False(w.Manager.IsOpenedAny());
        w.Run(1);
        Assert.False(w.LayerOn);
    }

    /// <summary>
    /// The window's object disappears 0.1 s into a 0.3 s hide. The rest of the sequence must still
    /// run: the lower window hides when all are closed, and the layer goes off, or it would go on
    /// catching taps.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_destroyed_while_it_hides_still_switches_the_layer_off_and_hides_the_windows_after_it(bool closeAll)
    {
        using var w = new WindowsHost();
        var scene = Ui.CreateCanvas("Scene");
        var backdrop = Ui.Create<Image>("Backdrop", scene.Transform);
        // Fills the scene canvas so that the tap at (100, 100) lands on it once nothing lies
        // above.
        backdrop.RectTransform.Stretch();
        var taps = 0;
        backdrop.GameObject.AddComponent<Button>().OnClick.AddListener(() => taps++);
        var lower = closeAll ? w.Manager.OpenWindow<SlideFadeWindow>() : null;
        var top = w.Manager.OpenWindow<FadeWindow>();
        w.Run(1);
        if (closeAll)
        {
            w.Manager.CloseAll();
        }
        else
        {
            w.Manager.Close(top);
        }

        w.Run(0.1);
        EngineObject.Destroy(top.GameObject);
        w.Run(2);

        Assert.False(lower?.IsShowing ?? false);
        Assert.False(w.LayerOn);
        Assert.Equal((0f, 9), (w.ShadowAlpha, w.ShadowOrder));
        // The tap reaches the scene's button only if no shadow is left in the way, which the alpha
        // alone would not prove.
        w.Host.ClickAt(new Vector2(100, 100));
        Assert.Equal(1, taps);
    }

    /// <summary>
    /// No frame runs between open and close, so the show has not begun. It must not play
    /// afterwards, or the window and shadow would appear with an empty stack.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_closed_before_its_show_plays_stays_hidden(bool fast)
    {
        using var w = new WindowsHost();
        var window = w.Manager.OpenWindow<FadeWindow>();
        if (fast)
        {
            w.Manager.CloseFast(window);
        }
        else
        {
            w.Manager.Close(window);
        }

        w.Run(2);
        Assert.False(window.IsShowing);
        Assert.False(w.LayerOn);
        Assert.Equal(0f, w.ShadowAlpha);
    }

    /// <summary>
    /// No frame is run in this test: the fast calls must have set orders, alpha, layer and
    /// callbacks by the time they return. Three windows take 12, 14 and 16, as each uses two
    /// orders.
    /// </summary>
    [Fact]
    public void Close_all_fast_hides_every_window_at_once_top_first()
    {
        using var w = new WindowsHost();
        var windows = new BaseWindow[] { w.Manager.GetWindow<PlainWindow>(), w.Manager.GetWindow<FadeWindow>(), w.Manager.GetWindow<SlideWindow>() };
        var hidden = new List<BaseWindow>();
        foreach (var window in windows)
        {
            w.Manager.ShowFastWindow(window);
            window.OnHidedCallback += () => hidden.Add(window);
        }

        Assert.Equal([12, 14, 16], windows.Select(x => x.SortingOrder));
        Assert.Equal(Dim, w.ShadowAlpha);
        Assert.True(w.LayerOn);

        w.Manager.CloseAllFast();

        Assert.Equal(Enumerable.Reverse(windows), hidden);
        Assert.All(windows, x => Assert.False(x.IsShowing));
        Assert.Equal((0f, 9, false), (w.ShadowAlpha, w.ShadowOrder, w.LayerOn));
    }

    /// <summary>
    /// Fast calls run the window's own hooks but raise none of the manager's OnOpenWindow,
    /// OnCloseWindow and OnHidedWindow, so code listening to the manager does not hear of them.
    /// Note also that OnStartShow and OnStartHide come after Show and Hide but before ShowFast and
    /// HideFast.
    /// </summary>
    public static TheoryData<string, string[]> Steps => new()
    {
        { "show", ["Show", "OnStartShow", "OnOpenWindow", "OnShowed", "OnShowedCallback"] },
        { "hide", ["OnCloseWindow", "Hide", "OnStartHide", "OnHided", "OnHidedCallback", "OnHidedWindow"] },
        { "fast show", ["OnStartShow", "ShowFast", "OnShowed", "OnShowedCallback"] },
        { "fast hide", ["OnStartHide", "HideFast", "OnHided", "OnHidedCallback"] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_manager_calls_the_window_hooks_in_order(string operation, string[] expected)
    {
        using var w = new WindowsHost();
        var window = w.Manager.GetWindow<RecordingWindow>();
        w.Manager.OnOpenWindow += _ => window.Calls.Add("OnOpenWindow");
        w.Manager.OnCloseWindow += _ => window.Calls.Add("OnCloseWindow");
        w.Manager.OnHidedWindow += () => window.Calls.Add("OnHidedWindow");
        // Both "hide" and "fast hide" need an open window first; the calls made by opening it are
        // cleared before the operation under test.
        if (operation.EndsWith("hide", StringComparison.Ordinal))
        {
            w.Manager.ShowFastWindow(window);
        }

        window.Calls.Clear();
        switch (operation)
        {
            case "show":
                w.Manager.ShowWindow(window);
                break;
            case "hide":
                w.Manager.Close(window);
                break;
            case "fast show":
                w.Manager.ShowFastWindow(window);
                break;
            default:
                w.Manager.CloseFast(window);
                break;
        }

        w.Run(1);
        Assert.Equal(expected, window.Calls);
    }

    /// <summary>
    /// The callback passed to Close belongs to the whole sequence, not to the window:
    /// OnHidedCallback comes at 0.3 s, the callback at 0.5 s, after the shadow has faded.
    /// </summary>
    [Fact]
    public void Close_with_a_callback_calls_it_once_the_whole_hide_has_completed()
    {
        using var w = new WindowsHost();
        var window = w.Manager.OpenWindow<FadeWindow>();
        w.Run(1);
        var calls = 0;
        var windowHidden = false;
        var managerDone = false;
        window.OnHidedCallback += () => windowHidden = true;
        w.Manager.OnHidedWindow += () => managerDone = true;

        window.Close(() => calls++);

        Assert.Equal(0.3, w.SecondsUntil(() => windowHidden), 6);
        Assert.Equal(0, calls);
        Assert.Equal(0.2, w.SecondsUntil(() => calls == 1), 6); // after the shadow's fade-out
        Assert.True(managerDone);
        Assert.Equal(0f, w.ShadowAlpha);
        // Extra time in which a second call would show up.
        w.Run(1);
        Assert.Equal(1, calls);

        var again = w.Manager.OpenWindow<FadeWindow>();
        w.Run(1);
        // A null callback is accepted, and the returned animation still runs to its end and hides
        // the window.
        var empty = again.Close(null);
        w.Run(1);
        Assert.True(empty.IsComplete);
        Assert.False(again.IsShowing);
    }

    /// <summary>
    /// A toggle passes null and flips the current state. OnChangeShadowFade is raised for each
    /// call, even when nothing changes, as in "off,off". For a window without a shadow the first
    /// toggle reports True, but the alpha stays 0.
    /// </summary>
    [Theory]
    [InlineData(true, "toggle,toggle", "0,0.7", "False,True")]
    [InlineData(true, "off,off", "0,0", "False,False")]
    [InlineData(true, "off,toggle,on", "0,0.7,0.7", "False,True,True")]
    [InlineData(false, "toggle,toggle", "0,0", "True,False")]
    public void Show_or_hide_shadow_switches_the_shadow_under_an_open_window(bool needShadow, string calls, string alphas, string events)
    {
        using var w = new WindowsHost();
        w.Manager.GetWindow<PlainWindow>().IsNeedShadow = needShadow;
        var window = w.Manager.GetWindow<PlainWindow>(); // handed out again: its shadow record follows the flag
        w.Manager.ShowWindow(window);
        w.Run(1);
        var raised = new List<bool>();
        w.Manager.OnChangeShadowFade += raised.Add;

        var seen = new List<float>();
        foreach (var call in calls.Split(','))
        {
            window.ShowOrHideShadow(call switch { "on" => true, "off" => false, _ => null });
            // Read with no frame in between: the window's call changes the alpha at once, unlike
            // the manager's method of the same name, which takes 0.2 s.
            seen.Add(w.ShadowAlpha);
        }

        // The invariant culture keeps "0.7" readable as a number on machines whose decimal
        // separator is a comma.
        Assert.Equal(alphas.Split(',').Select(a => float.Parse(a, CultureInfo.InvariantCulture)), seen);
        Assert.Equal(events.Split(',').Select(bool.Parse), raised);
    }

    [Fact]
    public void Show_or_hide_shadow_fades_the_shadow_in_the_shadow_time()
    {
        using var w = new WindowsHost();
        w.Manager.ShowOrHideShadow(0.4f);
        Assert.Equal(0.2, w.SecondsUntil(() => w.ShadowAlpha == 0.4f), 6);
    }

    /// <summary>
    /// A setting of 1 means "use the default", with a small tolerance: 1.0005 is 0.0005 away and
    /// still gives 0.7, while 0.9985 is 0.0015 away and is used as it stands.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.7f)]
    [InlineData(1.0005f, 0.7f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9985f, 0.9985f)]
    public void The_templates_shadow_alpha_replaces_the_default_when_it_is_not_1(float setting, float dims)
    {
        using var w = new WindowsHost(shadowAlphaValue: setting);
        w.Manager.OpenWindow<PlainWindow>();
        w.Run(1);
        Assert.Equal(dims, w.ShadowAlpha);
    }

    /// <summary>
    /// The shadow blocks the scene from the first frame of the show, but the window's buttons work
    /// only once it is fully shown. After the hide, the same tap reaches the scene again.
    /// </summary>
    [Fact]
    public void The_shadow_takes_taps_meant_for_the_scene_and_the_content_takes_them_only_while_shown()
    {
        using var w = new WindowsHost();
        var scene = Ui.CreateCanvas("Scene");
        var backdrop = Ui.Create<Image>("Backdrop", scene.Transform);
        backdrop.RectTransform.Stretch();
        var taps = 0;
        backdrop.GameObject.AddComponent<Button>().OnClick.AddListener(() => taps++);
        var corner = new Vector2(100, 100);

        var window = w.Manager.OpenWindow<FadeWindow>();
        // The layer is switched on by the sequence's first frame; before it the tap would reach
        // the scene.
        w.Host.RunFrame();
        w.Host.ClickAt(corner);
        Assert.Equal(0, taps);
        Assert.Same(w.Manager._shadow!.GameObject, w.Host.TopRaycastTarget(corner));
        var close = window._closeButton!;
        w.Host.ClickAt(UiQuery.CanvasRect(close.GameObject).Center); // still fading in: the content takes no taps
        Assert.Same(window, w.Manager.TopWindow);

        w.Run(1);
        w.Host.Click(close);
        Assert.False(w.Manager.IsOpenedAny());
        w.Run(1);
        w.Host.ClickAt(corner);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void New_windows_get_their_dependencies_from_the_scope()
    {
        using var w = new WindowsHost();
        var window = w.Manager.GetWindow<PlainWindow>();
        Assert.Same(w.Greeting, window.Greeting);
    }

    [Fact]
    public void A_window_without_a_template_is_an_error_that_names_it()
    {
        using var w = new WindowsHost();
        w.Host.ExpectLog("[WindowsManager]");
        // The message must hold both the type's name and the path searched, so that a missing
        // template can be found from the error alone.
        var error = Assert.Throws<InvalidOperationException>(() => w.Manager.GetWindow<MissingWindow>());
        Assert.Contains(nameof(MissingWindow), error.Message, StringComparison.Ordinal);
        Assert.Contains("Windows/MissingWindow", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// While a configuration is set, only its templates count, together with those added for
    /// events; a registered type it lacks fails. Setting it to null brings the registered templates
    /// back, so FadeWindow, refused earlier, can then be built.
    /// </summary>
    [Fact]
    public void A_windows_configuration_gives_the_templates_and_takes_the_events_templates()
    {
        var fromConfig = WindowTemplate.Of<PlainWindow>(TestWindows.Build<PlainWindow>(x => x.IsDestroyAfterClose = false));
        var fromEvent = WindowTemplate.Of<SlideWindow>(TestWindows.Build<SlideWindow>(x =>
        {
            x.UseActivity = true;
            x.IsDestroyAfterClose = false;
        }));
        using var w = new WindowsHost(new WindowsConfig(fromConfig));

        var plain = w.Manager.GetWindow<PlainWindow>();
        Assert.Same(plain, w.Manager.GetWindow<PlainWindow>());
        w.Host.ExpectLog("[WindowsManager]");
        Assert.Throws<InvalidOperationException>(() => w.Manager.GetWindow<FadeWindow>()); // registered, but not in the configuration

        w.Manager.SetWindowsFromEvent([fromEvent]);
        // UseActivity was set only on the event's template, so it shows which template the window
        // was built from.
        Assert.True(w.Manager.GetWindow<SlideWindow>().UseActivity);

        w.Manager.SetWindowsConfig(null);
        Assert.True(w.Manager.GetWindow<SlideWindow>().UseActivity); // kept windows outlive the configuration
        Assert.IsType<FadeWindow>(w.Manager.GetWindow<FadeWindow>());
    }

    /// <summary>
    /// The first successful lookup ties a name to a template, and later additions do not change it.
    /// A lookup that finds nothing ties nothing, so SlideWindow gives null at first and the event's
    /// template once that is added.
    /// </summary>
    [Fact]
    public void The_configuration_binds_a_name_to_the_first_template_of_its_type_for_good()
    {
        static WindowTemplate Make<T>(string name)
            where T : BaseWindow => WindowTemplate.Of<T>(new Template(name, () => new GameObject(name)));
        var fade = Make<FadeWindow>("fade");
        var plainA = Make<PlainWindow>("plain a");
        var plainB = Make<PlainWindow>("plain b");
        var config = new WindowsConfig(fade, plainA, plainB);

        Assert.Same(plainA, config.GetWindow<PlainWindow>(nameof(PlainWindow)));
        Assert.Null(config.GetWindow<SlideWindow>(nameof(SlideWindow)));
        Assert.Null(config.GetWindow<FadeWindow>(nameof(PlainWindow))); // the name is bound to a plain window
        // A base type matches too: the fade template is found through its parent class, and the
        // name need not resemble the type.
        Assert.Same(fade, config.GetWindow<BaseWindowAnimatedAlpha>("AnyAlphaWindow"));

        var eventPlain = Make<PlainWindow>("event plain");
        var eventSlide = Make<SlideWindow>("event slide");
        config.AddWindowsFromLifeOpsModule([eventPlain, eventSlide]);
        Assert.Same(plainA, config.GetWindow<PlainWindow>(nameof(PlainWindow)));
        Assert.Same(eventSlide, config.GetWindow<SlideWindow>(nameof(SlideWindow)));
        config.AddWindowsFromLifeOpsModule([Make<SlideWindow>("later slide")]);
        Assert.Same(eventSlide, config.GetWindow<SlideWindow>(nameof(SlideWindow)));
    }

    public static TheoryData<string, bool[]> BannerSteps => new()
    {
        // Each step's banner flag as the top window allows it; the ad controller shows the banner while it is true.
        { "open no-banner, open banner, close top, close last", [false, true, false, true] },
        { "fast open no-banner, fast close", [false, true] },
    };

    /// <summary>
    /// The flag of the top window decides, and an empty stack allows the banner. In the first case
    /// the banner goes off, on under the second window, off when the first is on top again, and on
    /// after the last close.
    /// </summary>
    [Theory]
    [MemberData(nameof(BannerSteps))]
    public void The_top_windows_banner_flag_reaches_the_default_ad_controller(string steps, bool[] bannerAfterEach)
    {
        using var w = new WindowsHost();
        var platform = new ScriptedAdsPlatform { ReadyOnInitialize = true };
        DravoltLegal.SetConsentAnswers(false, false);
        AdsManager.SetController(new AdsDefaultController(platform));
        AdsManager.Initialize();
        AdsManager.ActivateAds();
        // The banner must already be on, or a window allowing it would make no visible difference.
        AdsManager.SetBannerActive(true);
        Assert.True(platform.BannerShown);

        var noBanner = w.Manager.GetWindow<PlainWindow>();
        noBanner.IsShowBanner = false;
        var seen = new List<bool>();
        foreach (var step in steps.Split(", "))
        {
            switch (step)
            {
                case "open no-banner":
                    w.Manager.ShowWindow(noBanner);
                    break;
                case "open banner":
                    w.Manager.OpenWindow<FadeWindow>();
                    break;
                case "close top":
                    w.Manager.Close(w.Manager.TopWindow);
                    break;
                case "close last":
                    w.Manager.CloseAll();
                    break;
                case "fast open no-banner":
                    w.Manager.ShowFastWindow(noBanner);
                    break;
                case "fast close":
                    w.Manager.CloseAllFast();
                    break;
            }

            // Read before time runs: the flag has to reach the controller when the call is made,
            // not when the animation ends.
            seen.Add(platform.BannerShown);
            w.Run(1);
        }

        Assert.Equal(bannerAfterEach, seen);
        // One platform call per step plus the one from SetBannerActive above: four steps give 5,
        // two give 3. A higher count would mean the flag is sent more than once per step.
        Assert.Equal(bannerAfterEach.Length + 1, platform.BannerCalls);
    }

    /// <summary>
    /// Only the default controller is told about the flag. The window forbids the banner and goes
    /// through normal and fast open and close, so a call from any of the four paths would be
    /// counted.
    /// </summary>
    [Fact]
    public void Another_ad_controller_gets_no_banner_flag()
    {
        using var w = new WindowsHost();
        var controller = new RecordingAdsController();
        AdsManager.SetController(controller);
        var window = w.Manager.GetWindow<PlainWindow>();
        window.IsShowBanner = false;

        w.Manager.ShowWindow(window);
        w.Manager.Close(window);
        w.Manager.ShowFastWindow(window);
        w.Manager.CloseFast(window);
        w.Run(1);

        Assert.Equal(0, controller.WindowsHiddenCalls);
    }
}
