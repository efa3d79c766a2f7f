using Dravolt.Ads;
using Dravolt.Shell;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine;
using Engine.Assets;
using Engine.DI;
using Engine.Testing;
using Engine.UI;

namespace Game.Tests.Shell.Windows;

/// <summary>
/// A headless host with a root scope that holds the instantiation helper, the ad side's banner rule and the window
/// manager built from the shell's template, and the test windows registered as "Windows/{class}".
/// </summary>
internal sealed class WindowsHost : IDisposable
{
    /// <param name="services">More services of the root scope, in place of the ad side's banner rule.</param>
    public WindowsHost(WindowsConfig? windowsConfig = null, float shadowAlphaValue = 1f, Action<ScopeBuilder>? services = null)
    {
        Host = new HeadlessHost();
        TestWindows.Register(Host.Host.Assets);
        services ??= b => b.RegisterSingleton<IWindowBannerRule, AdsWindowBannerRule>();
        Scope = Scope.CreateRoot(b =>
        {
            b.RegisterSingleton<InstantiateManager>().RegisterInstance(Greeting);
            services(b);
            b.RegisterComponentInNewTemplate<WindowsManager>(
                ShellTemplates.WindowsManager(windowsConfig, shadowAlphaValue), dontDestroyOnLoad: true);
        });
        Manager = Scope.Resolve<WindowsManager>();
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public Scope Scope { get; }

    public WindowsManager Manager { get; }

    /// <summary>A service of the root scope that windows ask for.</summary>
    public Greeting Greeting { get; } = new();

    public float ShadowAlpha => Manager._shadow!.Color.A;

    public int ShadowOrder => Manager.ShadowCanvas!.SortingOrder;

    /// <summary>Whether the main canvas, the shadow canvas and both raycasters are on (they switch together).</summary>
    public bool LayerOn
    {
        get
        {
            var states = new[]
            {
                Manager._mainCanvas!.Enabled, Manager.ShadowCanvas!.Enabled, Manager._mainRaycaster!.Enabled,
                Manager._shadowRaycaster!.Enabled,
            };
            Assert.True(states.All(s => s == states[0]), $"the manager's canvases and raycasters differ: {string.Join(", ", states)}");
            return states[0];
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds and returns how many seconds of frames that took.</summary>
    public double SecondsUntil(Func<bool> condition, int maxFrames = 300)
    {
        var frames = 0;
        while (!condition())
        {
            Assert.True(frames < maxFrames, $"the condition did not hold within {maxFrames} frames");
            Host.RunFrame();
            frames++;
        }

        return frames * Host.FixedStep;
    }

    /// <summary>Runs frames for <paramref name="seconds"/>.</summary>
    public void Run(double seconds) => Host.Advance(seconds);

    public void Dispose()
    {
        try
        {
            Scope.Dispose();
        }
        finally
        {
            Host.Dispose();
        }
    }
}

/// <summary>A service windows get by injection.</summary>
public sealed class Greeting
{
    public string Text => "hello";
}

/// <summary>A kept window without animation, with a close button and a content group.</summary>
public sealed class PlainWindow : BaseWindow
{
    [Engine.DI.Inject]
    public Greeting? Greeting;
}

/// <summary>A window destroyed after it closes.</summary>
public sealed class PopupWindow : BaseWindow;

/// <summary>A kept window that records the hooks the manager calls, in order.</summary>
public sealed class RecordingWindow : BaseWindow
{
    public List<string> Calls { get; } = [];

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        OnShowedCallback += () => Calls.Add("OnShowedCallback");
        OnHidedCallback += () => Calls.Add("OnHidedCallback");
    }

    public override void OnStartShow() => Record(nameof(OnStartShow), base.OnStartShow);

    public override void OnShowed() => Record(nameof(OnShowed), base.OnShowed);

    public override void OnStartHide() => Record(nameof(OnStartHide), base.OnStartHide);

    public override void OnHided() => Record(nameof(OnHided), base.OnHided);

    public override void ShowFast() => Record(nameof(ShowFast), base.ShowFast);

    public override void HideFast() => Record(nameof(HideFast), base.HideFast);

    public override Engine.Tweens.Sequence Show()
    {
        Calls.Add(nameof(Show));
        return base.Show();
    }

    public override Engine.Tweens.Sequence Hide()
    {
        Calls.Add(nameof(Hide));
        return base.Hide();
    }

    private void Record(string name, Action call)
    {
        Calls.Add(name);
        call();
    }
}

public sealed class FadeWindow : BaseWindowAnimatedAlpha;

public sealed class SlideWindow : BaseWindowAnimatedPos;

public sealed class SlideFadeWindow : BaseWindowAnimatedPosAlpha;

public sealed class DragWindow : BaseWindowAnimatedPosWithDrag;

/// <summary>A window class that has no template anywhere.</summary>
public sealed class MissingWindow : BaseWindow;

/// <summary>The templates of the test windows: a full-screen root with the window, a content panel in a group and a close button.</summary>
internal static class TestWindows
{
    public static void Register(AssetRegistry registry)
    {
        registry.Register(WindowsManager.ResourcesFolder + nameof(PlainWindow), Build<PlainWindow>(w => w.IsDestroyAfterClose = false));
        registry.Register(WindowsManager.ResourcesFolder + nameof(PopupWindow), Build<PopupWindow>());
        registry.Register(WindowsManager.ResourcesFolder + nameof(RecordingWindow), Build<RecordingWindow>(w => w.IsDestroyAfterClose = false));
        registry.Register(WindowsManager.ResourcesFolder + nameof(FadeWindow), Build<FadeWindow>(Kept));
        registry.Register(WindowsManager.ResourcesFolder + nameof(SlideWindow), Build<SlideWindow>(Kept));
        registry.Register(WindowsManager.ResourcesFolder + nameof(SlideFadeWindow), Build<SlideFadeWindow>(Kept));
        registry.Register(WindowsManager.ResourcesFolder + nameof(DragWindow), Build<DragWindow>(Kept));
    }

    /// <summary>A template of a <typeparamref name="T"/>; fade windows fade their root, slide windows move it.</summary>
    public static Template Build<T>(Action<T>? configure = null)
        where T : BaseWindow =>
        Ui.Template(typeof(T).Name, root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<T>();
            CanvasGroup group = null!;
            Button close = null!;
            root.Children(c => c.Node("Content", content => content
                .Size(600, 400).Fill(Color.White).CanvasGroup().Ref(out group)
                .Children(parts => parts.Node("Close").Anchor(Anchors.TopRight).Size(80).Fill(Color.Black).Add<Button>().Ref(out close))));
            window._contentCanvasGroup = group;
            window._closeButton = close;
            switch (window)
            {
                case BaseWindowAnimatedAlpha fade:
                    fade._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
                    break;
                case BaseWindowAnimatedPosAlpha slideFade:
                    slideFade._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
                    slideFade._windowTransform = root.Rect;
                    break;
            }

            configure?.Invoke(window);
        });

    private static void Kept(BaseWindow window) => window.IsDestroyAfterClose = false;
}
