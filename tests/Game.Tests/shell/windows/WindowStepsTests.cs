/*
 * Compares the animated and the immediate way of showing and hiding a window, and tests how the
 * manager treats its layer and its scope's services. Run does the main work: it plays one show and
 * hide in a host of its own, logs events and banner calls in one list, and returns that list with
 * snapshots of the window and the shared shadow layer. The main test calls it twice per case and
 * expects different steps but equal states. The remaining tests cover overlapping windows,
 * services taken from the scope, and a scope without a banner rule.
 */
using System.Globalization;
using Dravolt.Ads;
using Dravolt.Legal;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine.Assets;
using Engine.UI;
using Game.Tests.Ads;

namespace Game.Tests.Shell.Windows;

/// <summary>
/// Each window kind shown and hidden animated and at once: the steps the manager takes in each way, and the one
/// state both ways end in; and the services the manager takes from its scope.
/// </summary>
public sealed class WindowStepsTests
{
    private static readonly string[] Kinds = ["plain", "popup", "fade", "slide", "slide fade", "drag"];

    /// <summary>Alone or over a window shown at once (which uses the shadow); with or without a shadow of its own.</summary>
    private static readonly Scenario[] Scenarios =
    [
        new(Over: false, NeedShadow: true, new(0.7f, 11, true), ShadowAtHidden: 0.7f, new(0f, 9, false)),
        new(Over: false, NeedShadow: false, new(0f, 11, true), ShadowAtHidden: 0f, new(0f, 9, false)),
        new(Over: true, NeedShadow: true, new(0.7f, 13, true), ShadowAtHidden: 0.7f, new(0.7f, 11, true)),
        new(Over: true, NeedShadow: false, new(0.7f, 13, true), ShadowAtHidden: 0.7f, new(0.7f, 11, true)),
    ];

    /// <summary>
    /// Six kinds times four scenarios give 24 cases. The index is passed because Scenario is
    /// private and cannot appear in the signature of a public test.
    /// </summary>
    public static TheoryData<string, int> KindsInScenarios
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (var kind in Kinds)
            {
                for (var scenario = 0; scenario < Scenarios.Length; scenario++)
                {
                    data.Add(kind, scenario);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(KindsInScenarios))]
    public void Each_kind_takes_the_same_steps_animated_and_at_once_and_ends_in_the_same_state(string kind, int scenarioIndex)
    {
        var scenario = Scenarios[scenarioIndex];
        var animated = Run(kind, scenario, animated: true);
        var atOnce = Run(kind, scenario, animated: false);

        // These texts must match what Describe builds, word for word, as the steps are compared as
        // strings.
        var showed = $"showed: showing, takes taps, shadow {Format(scenario.Shown.Shadow)}, layer on";
        var hidden = $"hidden: not showing, takes no taps, shadow {Format(scenario.ShadowAtHidden)}, layer on";
        // The two ways differ in more than timing: the animated one raises the manager's three
        // events and allows the banner before the hidden callback, while the immediate one raises
        // none of them and allows the banner after it.
        Assert.Equal(["banner False", "OnOpenWindow", showed, "OnCloseWindow", "banner True", hidden, "OnHidedWindow"], animated.Steps);
        Assert.Equal(["banner False", showed, hidden, "banner True"], atOnce.Steps);

        // A window sits one above the shadow: 12 over 11 when alone, 14 over 13 when another
        // window is beneath.
        var order = scenario.Over ? 14 : 12;
        Assert.Equal(new WindowState(true, true, true, 1f, order), animated.ShownWindow);
        Assert.Equal(scenario.Shown, animated.ShownStack);
        // The fading kinds keep the zero alpha their hide ended on; the others have no root group
        // and read as 1.
        var hiddenAlpha = kind is "fade" or "slide fade" ? 0f : 1f;
        Assert.Equal(new WindowState(false, false, false, hiddenAlpha, order), animated.HiddenWindow);
        Assert.Equal(scenario.Hidden, animated.HiddenStack);
        Assert.Equal(kind == "popup", animated.DestroyedLater);
        // Both sides now hold the same list object, so the record comparison comes down to the
        // four states and the destroyed flag.
        Assert.Equal(animated with { Steps = atOnce.Steps }, atOnce);
    }

    [Fact]
    public void A_close_at_once_reads_the_stack_after_the_hidden_hooks_so_a_window_they_open_keeps_the_layer()
    {
        using var w = new WindowsHost();
        var closing = w.Manager.GetWindow<PlainWindow>();
        w.Manager.ShowFastWindow(closing);
        // The handlers run in the order they were added: the first creates the next window, the
        // second shows it. The variable is read when the handler runs, so it is no longer null by
        // then.
        FadeWindow? next = null;
        closing.OnHidedCallback += () => next = w.Manager.GetWindow<FadeWindow>();
        closing.OnHidedCallback += () => w.Manager.ShowFastWindow(next);

        w.Manager.CloseFast(closing);

        Assert.Equal([next!], w.Manager.Windows);
        Assert.True(next!.IsShowing);
        // These are the values of a single window with a shadow, so the close has not switched off
        // what the new window uses.
        Assert.Equal((0.7f, 11, true), (w.ShadowAlpha, w.ShadowOrder, w.LayerOn));
    }

    [Fact]
    public void A_window_shown_while_the_last_one_hides_animated_keeps_the_layer_on()
    {
        using var w = new WindowsHost();
        var closing = w.Manager.GetWindow<FadeWindow>();
        w.Manager.ShowFastWindow(closing);

        // The last window leaves, and the next comes before its hide has ended (a tutorial left for the menu).
        w.Manager.Close(closing);
        var next = w.Manager.GetWindow<PlainWindow>();
        w.Manager.ShowWindow(next);
        // Two seconds outlast the 0.3 s hide of the first window, so whatever its end does to the
        // layer has happened before the checks.
        w.Run(2);

        Assert.Equal([next], w.Manager.Windows);
        Assert.True(next.IsShowing);
        Assert.Equal((0.7f, true), (w.ShadowAlpha, w.LayerOn));
    }

    [Fact]
    public void The_manager_takes_the_instantiation_helper_the_asset_registry_and_the_banner_rule_from_its_scope()
    {
        var rule = new RecordingBannerRule();
        using var w = new WindowsHost(services: b =>
        {
            // A current host exists here because WindowsHost creates it before it runs this
            // callback.
            var assets = new AssetRegistry(Engine.GameHost.RequireCurrent().MainThreadQueue);
            assets.Register(WindowsManager.ResourcesFolder + nameof(MissingWindow), TestWindows.Build<MissingWindow>(x => x.IsShowBanner = false));
            b.RegisterInstance<IWindowBannerRule>(rule).RegisterInstance(assets);
        });
        InstantiateManager.ResetForTests(); // the static helper is gone: the manager still has the scope's

        var window = w.Manager.GetWindow<MissingWindow>(); // registered only in the scope's registry
        w.Manager.ShowFastWindow(window);
        w.Manager.CloseFast(window);
        // The log is expected in advance, since the lookup on the next line fails.
        w.Host.ExpectLog("[WindowsManager]");
        Assert.Throws<InvalidOperationException>(() => w.Manager.GetWindow<PlainWindow>()); // only in the host's registry

        Assert.Same(w.Manager._mainCanvas!.Transform, window.Transform.Parent);
        // The window has IsShowBanner off, so the show forbids the banner and the close allows it
        // again.
        Assert.Equal([false, true], rule.Flags);
    }

    [Fact]
    public void Without_a_banner_rule_in_its_scope_the_manager_leaves_the_ad_layer_alone()
    {
        // The empty callback matters: passing null would make WindowsHost register the ad side's
        // banner rule.
        using var w = new WindowsHost(services: _ => { });
        // The setup brings the ad layer up with a visible banner, so that any later change by the
        // manager would show.
        var platform = new ScriptedAdsPlatform { ReadyOnInitialize = true };
        DravoltLegal.SetConsentAnswers(false, false);
        AdsManager.SetController(new AdsDefaultController(platform));
        AdsManager.Initialize();
        AdsManager.ActivateAds();
        AdsManager.SetBannerActive(true);
        var window = w.Manager.GetWindow<PlainWindow>();
        // With a rule in the scope, this window would have the banner hidden; it makes the test
        // sensitive to a stray call.
        window.IsShowBanner = false;

        w.Manager.ShowWindow(window);
        w.Run(1);
        w.Manager.ShowFastWindow(w.Manager.GetWindow<FadeWindow>());
        w.Manager.CloseAll();
        w.Run(1);

        Assert.False(w.Manager.IsOpenedAny());
        Assert.True(platform.BannerShown);
        // The single call belongs to the setup, so an animated show, an immediate show and
        // CloseAll have added none.
        Assert.Equal(1, platform.BannerCalls);
    }

    /// <summary>
    /// Plays one show and hide in a fresh host and returns what was seen. Nothing carries over
    /// between runs, which is what lets their outcomes be compared.
    /// </summary>
    private static Outcome Run(string kind, Scenario scenario, bool animated)
    {
        var rule = new RecordingBannerRule();
        using var w = new WindowsHost(services: b => b.RegisterInstance<IWindowBannerRule>(rule));
        if (scenario.Over)
        {
            w.Manager.ShowFastWindow(w.Manager.GetWindow<RecordingWindow>());
        }

        var window = Get(w, kind);
        window.IsNeedShadow = scenario.NeedShadow;
        window.IsShowBanner = false;
        var steps = rule.Steps;
        // The window beneath has been shown by now and may have called the banner rule; clearing
        // the list keeps that out. The rule writes to this same list, so banner calls and events
        // keep their true order.
        steps.Clear();
        w.Manager.OnOpenWindow += _ => steps.Add("OnOpenWindow");
        w.Manager.OnCloseWindow += _ => steps.Add("OnCloseWindow");
        w.Manager.OnHidedWindow += () => steps.Add("OnHidedWindow");
        // Describe runs inside the callback, so the step holds the state at that moment and not
        // the final one. The shadow, for example, can still be at 0.7 when hidden is raised and at
        // 0 afterwards.
        window.OnShowedCallback += () => steps.Add("showed: " + Describe(w, window));
        window.OnHidedCallback += () => steps.Add("hidden: " + Describe(w, window));

        if (animated)
        {
            var shown = w.Manager.ShowWindow(window);
            // The returned animation is awaited frame by frame; the immediate branch runs no
            // frames, so its state must be final on return.
            w.SecondsUntil(() => shown.IsComplete);
        }
        else
        {
            w.Manager.ShowFastWindow(window);
        }

        var rect = (RectTransform)window.Transform;
        Assert.Equal(System.Numerics.Vector2.Zero, rect.AnchoredPosition);
        var shownWindow = StateOf(window);
        var shownStack = StateOf(w);

        if (animated)
        {
            var hide = w.Manager.Close(window);
            w.SecondsUntil(() => hide.IsComplete);
        }
        else
        {
            w.Manager.CloseFast(window);
        }

        // The state is read before the extra second runs, while a popup's components can still be
        // read. That second then gives the manager time to destroy the popup, and steps that come
        // late still land in the list.
        var hiddenWindow = StateOf(window);
        var hiddenStack = StateOf(w);
        w.Run(1);
        return new Outcome([.. steps], shownWindow, shownStack, hiddenWindow, hiddenStack, window.IsDestroyed);
    }

    private static string Describe(WindowsHost w, BaseWindow window) =>
        $"{(window.IsShowing ? "showing" : "not showing")}, {(window._contentCanvasGroup!.BlocksRaycasts ? "takes taps" : "takes no taps")}, " +
        $"shadow {Format(w.ShadowAlpha)}, layer {(w.LayerOn ? "on" : "off")}";

    /// <summary>
    /// Drops trailing zeros and fixes the decimal point, so 0.7 prints as "0.7" and 0 as "0"
    /// whatever the machine's culture.
    /// </summary>
    private static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Alpha is taken from the root's group, with 1 for kinds that have none, so all kinds fit one
    /// record.
    /// </summary>
    private static WindowState StateOf(BaseWindow window) => new(
        window.IsShowing,
        window._canvasRaycaster!.Enabled,
        window._contentCanvasGroup!.BlocksRaycasts,
        window.GetComponent<CanvasGroup>()?.Alpha ?? 1f,
        window.SortingOrder);

    private static StackState StateOf(WindowsHost w) => new(w.ShadowAlpha, w.ShadowOrder, w.LayerOn);

    private static BaseWindow Get(WindowsHost w, string kind) => kind switch
    {
        "plain" => w.Manager.GetWindow<PlainWindow>(),
        "popup" => w.Manager.GetWindow<PopupWindow>(),
        "fade" => w.Manager.GetWindow<FadeWindow>(),
        "slide" => w.Manager.GetWindow<SlideWindow>(),
        "slide fade" => w.Manager.GetWindow<SlideFadeWindow>(),
        "drag" => w.Manager.GetWindow<DragWindow>(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    private sealed record WindowState(bool Showing, bool Raycasts, bool ContentTakesTaps, float Alpha, int Order);

    private sealed record StackState(float Shadow, int ShadowOrder, bool LayerOn);

    /// <summary>
    /// ShadowAtHidden is the alpha while the hidden callback runs, and Hidden the layer once the
    /// close is done. Alone with a shadow, these are 0.7 and then 0, with the order dropping from
    /// 11 to 9; over another window the shadow stays at 0.7 and goes back from 13 to 11.
    /// </summary>
    private sealed record Scenario(bool Over, bool NeedShadow, StackState Shown, float ShadowAtHidden, StackState Hidden);

    /// <summary>The steps and the states of one show and hide; records compare their steps by reference, so tests compare those apart.</summary>
    private sealed record Outcome(
        List<string> Steps, WindowState ShownWindow, StackState ShownStack, WindowState HiddenWindow, StackState HiddenStack, bool DestroyedLater);

    /// <summary>Records the banner flags it is given, in the shared list of steps.</summary>
    private sealed class RecordingBannerRule : IWindowBannerRule
    {
        public List<string> Steps { get; } = [];

        public List<bool> Flags { get; } = [];

        /// <summary>
        /// A bool prints as "True" or "False", which is why the expected steps read "banner False"
        /// with a capital.
        /// </summary>
        public void SetBannerAllowed(bool allowed)
        {
            Flags.Add(allowed);
            Steps.Add($"banner {allowed}");
        }
    }
}
