using Dravolt.Wrappers.StatusBar;
using Engine;
using Engine.Logging;
using Platform;
using Platform.Device;

namespace Dravolt.Screen;

/// <summary>
/// Display metrics: the size in pixels, the top and bottom insets the user interface keeps clear, the density and
/// whether the device is a tablet. The values are captured the first time any member is used; on the desktop the
/// window can be resized, so they are captured again when the platform's screen changes, and
/// <see cref="OnMetricsChanged"/> then tells the canvas listeners to lay their adapters out again. The instance that
/// the root scope registers carries no state: every member is static. Main thread only.
/// </summary>
public sealed class Screen
{
    private static bool _isCaptured;
    private static IScreenMetrics? _subscribed;
    private static float _screenWidth;
    private static float _screenHeight;
    private static float _topOffset;
    private static float _bottomOffset;
    private static float? _density;
    private static Action? _onMetricsChanged;

    static Screen() => HostState.Register(typeof(Screen), ResetForTests);

    /// <summary>After the values were captured again because the platform's screen changed.</summary>
    /// <remarks>
    /// Add and remove handlers on the main thread only: adding first captures the values, and the handler list takes no
    /// lock.
    /// </remarks>
    public static event Action OnMetricsChanged
    {
        add
        {
            EnsureCaptured();
            _onMetricsChanged += value;
        }

        remove => _onMetricsChanged -= value;
    }

    /// <summary>The platform's screen the values come from: the one installed on the current host unless replaced.</summary>
    /// <remarks>A replacement is captured at the next use.</remarks>
    /// <exception cref="InvalidOperationException">None is installed on the current host.</exception>
    public static IScreenMetrics Metrics
    {
        get => PlatformServices.Get<IScreenMetrics>();
        internal set
        {
            Unsubscribe();
            PlatformServices.Set(value);
            _isCaptured = false;
            _density = null;
        }
    }

    /// <summary>Width in pixels of the display's current resolution.</summary>
    public static float ScreenWidth
    {
        get
        {
            EnsureCaptured();
            return _screenWidth;
        }

        set
        {
            EnsureCaptured();
            _screenWidth = value;
        }
    }

    /// <summary>Height in pixels of the display's current resolution.</summary>
    public static float ScreenHeight
    {
        get
        {
            EnsureCaptured();
            return _screenHeight;
        }

        set
        {
            EnsureCaptured();
            _screenHeight = value;
        }
    }

    /// <summary>Top inset in pixels: the status bar's height, or else the gap above the safe area.</summary>
    public static float TopOffset
    {
        get
        {
            EnsureCaptured();
            return _topOffset;
        }

        set
        {
            EnsureCaptured();
            _topOffset = value;
        }
    }

    /// <summary>Bottom inset in pixels: the bottom edge of the safe area.</summary>
    public static float BottomOffset
    {
        get
        {
            EnsureCaptured();
            return _bottomOffset;
        }

        set
        {
            EnsureCaptured();
            _bottomOffset = value;
        }
    }

    /// <summary>Pixels per density-independent pixel, kept after the first answer.</summary>
    /// <exception cref="InvalidOperationException">The platform cannot tell; the next read asks again.</exception>
    public static float Density
    {
        get
        {
            EnsureCaptured();
            return _density ??= Metrics.GetDensity();
        }
    }

    public static bool IsIphoneX
    {
        get
        {
            EnsureCaptured();
            return false;
        }
    }

    /// <summary>The gap above the safe area in density-independent pixels.</summary>
    public static float ExtraTopPixels
    {
        get
        {
            EnsureCaptured();
            var metrics = Metrics;
            var safeArea = metrics.SafeArea;
            return (int)(metrics.Resolution.Y - safeArea.YMax) / Density;
        }
    }

    /// <summary>Whether the device is a tablet; asked anew on every call.</summary>
    public static bool IsTablet()
    {
        EnsureCaptured();
        return Metrics.IsTablet;
    }

    /// <summary>The platform's density, asked without the cache.</summary>
    public static float GetDensity2()
    {
        EnsureCaptured();
        return Metrics.GetDensity();
    }

    /// <summary>The height of a system bar above the window; a desktop window has none.</summary>
    public static float GetHeightBackForSattusBarAndroid()
    {
        EnsureCaptured();
        return 0f;
    }

    internal static void ResetForTests()
    {
        Unsubscribe();
        _isCaptured = false;
        _screenWidth = 0f;
        _screenHeight = 0f;
        _topOffset = 0f;
        _bottomOffset = 0f;
        _density = null;
        _onMetricsChanged = null;
    }

    private static void EnsureCaptured()
    {
        if (_isCaptured)
        {
            return;
        }

        _isCaptured = true;
        Capture();
        if (_subscribed is null)
        {
            _subscribed = Metrics;
            _subscribed.Changed += OnPlatformChanged;
        }
    }

    private static void Unsubscribe()
    {
        if (_subscribed is not null)
        {
            _subscribed.Changed -= OnPlatformChanged;
        }

        _subscribed = null;
    }

    private static void Capture()
    {
        StatusBarWrapper.Initialize();
        var metrics = Metrics;
        var safeArea = metrics.SafeArea;
        var resolution = metrics.Resolution;
        _screenHeight = resolution.Y;
        _screenWidth = resolution.X;
        _bottomOffset = safeArea.Y;
        _topOffset = StatusBarWrapper.BarHeight();
        if (_topOffset == 0f)
        {
            _topOffset = _screenHeight - (safeArea.Y + safeArea.Height);
        }
    }

    private static void OnPlatformChanged()
    {
        Capture();
        _density = null;
        if (_onMetricsChanged is null)
        {
            return;
        }

        foreach (var handler in _onMetricsChanged.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[Screen] A screen change handler failed: {e.Message}");
            }
        }
    }
}
