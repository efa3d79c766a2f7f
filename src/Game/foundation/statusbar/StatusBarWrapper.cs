using Engine;
using Platform;

namespace Dravolt.Wrappers.StatusBar;

/// <summary>
/// Keeps the status bar shown or hidden with an icon theme, applies that choice again whenever the application
/// regains focus (and hides the bar while it has none), and reports the bar's height. Every member is static; the
/// component lives on its own persistent object "StatusBarWrapper" to hear focus changes. Main thread only.
/// </summary>
public sealed class StatusBarWrapper : Component
{
    private const string ObjectName = "StatusBarWrapper";

    private static StatusBarWrapper? _instance;
    private static IStatusBar? _statusBar;
    private static bool _isInitialized;
    private static bool _isActive = true;
    private static StatusBarTheme _theme = StatusBarTheme.Light;

    static StatusBarWrapper() => HostState.Register(typeof(StatusBarWrapper), ResetForTests);

    /// <summary>Makes the bridge <see cref="Initialize"/> installs: the one installed on the current host, unless a
    /// test gives the host a factory of its own.</summary>
    internal static Func<IStatusBar> BridgeFactory
    {
        get => GameHost.Current is { } host && host.Services.TryGet<Func<IStatusBar>>(out var factory) ? factory : CreateBridge;
        set => GameHost.RequireCurrent().Services.Set(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Creates the bridge once.</summary>
    public static void Initialize()
    {
        CheckInstance();
        if (_isInitialized)
        {
            return;
        }

        _statusBar = BridgeFactory();
        _isInitialized = true;
    }

    /// <summary>Remembers the visibility and the theme, and applies them when there is a bridge.</summary>
    public static void SetActive(bool active, StatusBarTheme theme)
    {
        CheckInstance();
        _isActive = active;
        _theme = theme;
        _statusBar?.SetActive(active, theme);
    }

    /// <summary>Changes the theme now; the remembered theme stays the one last given to <see cref="SetActive"/>.</summary>
    public static void SetTheme(StatusBarTheme theme)
    {
        CheckInstance();
        _statusBar?.SetTheme(theme);
    }

    /// <summary>The bar's height in pixels; 0 before <see cref="Initialize"/>.</summary>
    public static int BarHeight()
    {
        CheckInstance();
        return _statusBar?.BarHeight() ?? 0;
    }

    internal static void ResetForTests()
    {
        _instance = null;
        _statusBar = null;
        _isInitialized = false;
        _isActive = true;
        _theme = StatusBarTheme.Light;
        GameHost.Current?.Services.Remove<Func<IStatusBar>>();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!ReferenceEquals(_instance, this) || _statusBar is null)
        {
            return;
        }

        _statusBar.SetActive(focused && _isActive, _theme);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>Makes the wrapper's object exist while a host runs.</summary>
    private static void CheckInstance()
    {
        if (_instance.IsAlive() || GameHost.Current is null)
        {
            return;
        }

        var host = new GameObject(ObjectName);
        DontDestroyOnLoad(host);
        _instance = host.AddComponent<StatusBarWrapper>();
    }

    private static IStatusBar CreateBridge() => PlatformServices.Get<IStatusBar>();
}
