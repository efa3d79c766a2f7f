using System.Numerics;
using Dravolt.Screen;
using Dravolt.Wrappers.StatusBar;
using Engine;
using Engine.UI;
using Game.Tests.Foundation.StatusBars;
using Platform;
using Platform.Device;

namespace Game.Tests.Foundation.ScreenMetrics;

/// <summary>
/// A foundation host whose screen and status bar are scripted (unless the test asks for the desktop's screen, made
/// at its first read over the headless display), with a root canvas of the reference size carrying a
/// <see cref="CanvasListener"/>, and no ad controller.
/// </summary>
internal sealed class ScreenHost : IDisposable
{
    public ScreenHost(bool desktopScreen = false, Action<GameHostOptions>? configure = null)
    {
        Foundation = new FoundationHost(configure);
        StatusBarWrapper.BridgeFactory = () => StatusBar;
        if (!desktopScreen)
        {
            Dravolt.Screen.Screen.Metrics = Metrics;
        }
        else
        {
            PlatformServices.Install<IScreenMetrics>(Host.Host, DesktopScreenMetrics.ForCurrentHost);
        }
    }

    public FoundationHost Foundation { get; }

    public Engine.Testing.HeadlessHost Host => Foundation.Host;

    public ScriptedScreenMetrics Metrics { get; } = new();

    public ScriptedStatusBar StatusBar { get; } = new();

    public GameObject? Root { get; private set; }

    public CanvasListener? Listener { get; private set; }

    /// <summary>The root canvas (1920 units high) with its scaler and listener; made once.</summary>
    public GameObject MakeRoot()
    {
        if (Root is not null)
        {
            return Root;
        }

        Root = new GameObject("Root");
        Root.AddComponent<Canvas>();
        Root.AddComponent<CanvasScaler>();
        Listener = Root.AddComponent<CanvasListener>();
        return Root;
    }

    /// <summary>
    /// An adapter on a new child of <paramref name="parent"/> (the root by default) whose rect starts centred with
    /// size delta (300, 200) at (10, 20), so the origin values are those; it starts at the next frame.
    /// </summary>
    public T Add<T>(string name, GameObject? parent = null, Action<T>? configure = null)
        where T : Component
    {
        var go = new GameObject(name, (parent ?? MakeRoot()).Transform);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(300, 200);
        rect.AnchoredPosition = new Vector2(10, 20);
        var adapter = go.AddComponent<T>();
        configure?.Invoke(adapter);
        return adapter;
    }

    public void Dispose() => Foundation.Dispose();
}
