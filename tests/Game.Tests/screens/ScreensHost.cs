using Client.Views;
using Dravolt.Windows;
using Engine;
using Engine.UI;
using Game.Tests.Shell.Windows;

namespace Game.Tests.Screens;

/// <summary>The root scope's window manager with the screens' templates and a test window of the transition base.</summary>
internal sealed class ScreensHost : IDisposable
{
    /// <param name="services">More services of the root scope, beside the ad side's banner rule.</param>
    public ScreensHost(Action<Engine.DI.ScopeBuilder>? services = null)
    {
        Windows = services is null ? new WindowsHost() : new WindowsHost(services: b =>
        {
            b.RegisterSingleton<Dravolt.Windows.IWindowBannerRule, Dravolt.Ads.AdsWindowBannerRule>();
            services(b);
        });
        ScreensTemplates.Register(Windows.Host.Host.Assets);
        Windows.Host.Host.Assets.Register(WindowsManager.ResourcesFolder + nameof(MultipleWindow), MultipleWindow.Template());
    }

    public WindowsHost Windows { get; }

    public WindowsManager Manager => Windows.Manager;

    public Engine.Testing.HeadlessHost Host => Windows.Host;

    /// <inheritdoc cref="WindowsHost.SecondsUntil"/>
    public double SecondsUntil(Func<bool> condition) => Windows.SecondsUntil(condition);

    public void Run(double seconds) => Windows.Run(seconds);

    public void Dispose() => Windows.Dispose();
}

/// <summary>A kept window of the transition base: its root fades, a full-screen body inside it slides.</summary>
public sealed class MultipleWindow : BaseWindowAnimatedMultiple
{
    public static Template Template() =>
        Ui.Template(nameof(MultipleWindow), root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<MultipleWindow>();
            window.IsDestroyAfterClose = false;
            window.IsNeedShadow = false; // no shadow fade before the window's own show
            window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            CanvasGroup content = null!;
            root.Children(c => c.Node("Body", body => body.Anchor(Anchors.Stretch).Fill(Color.White).CanvasGroup().Ref(out content)));
            window._contentCanvasGroup = content;
            window._windowTransform = content.GameObject.GetComponent<RectTransform>();
        });
}
