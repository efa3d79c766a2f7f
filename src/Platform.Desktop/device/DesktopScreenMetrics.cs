using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.UI;

namespace Platform.Device;

/// <summary>
/// The desktop's screen: the resolution is the pixel size of the canvas's area inside the letterboxed window (not
/// the window's size), the safe area is that area less the insets of <see cref="DesktopScreenSettings"/>, the
/// density is the monitor's, and a tablet is what the settings say or else a window of a squarish shape. A resize
/// of the window is raised as <see cref="Changed"/>.
/// </summary>
public sealed class DesktopScreenMetrics : IScreenMetrics, IDisposable
{
    private const float MaxInset = 0.5f;

    private readonly IDisplayMetrics? _display;
    private readonly DesktopScreenSettings _settings;
    private Vector2 _lastArea = UiSystem.ReferenceSize;
    private bool _disposed;

    /// <param name="display">The backend's display; without one the reference canvas size stands for the screen.</param>
    /// <param name="settings">The insets and the tablet test; the defaults when null.</param>
    public DesktopScreenMetrics(IDisplayMetrics? display, DesktopScreenSettings? settings = null)
    {
        _display = display;
        _settings = settings ?? new DesktopScreenSettings();
        if (display is not null)
        {
            display.DisplayChanged += OnDisplayChanged;
        }
    }

    public event Action? Changed;

    /// <summary>The canvas area in pixels; the last area it had while the window has none (minimised).</summary>
    public Vector2 Resolution
    {
        get
        {
            var area = _display?.CanvasPixelSize ?? Vector2.Zero;
            if (area.X > 0f && area.Y > 0f)
            {
                _lastArea = area;
            }

            return _lastArea;
        }
    }

    /// <summary>The whole width; the height less the top and bottom insets, each rounded to whole pixels.</summary>
    public Rect SafeArea
    {
        get
        {
            var size = Resolution;
            var bottom = MathF.Round(size.Y * ClampInset(_settings.SafeAreaBottom));
            var top = MathF.Round(size.Y * ClampInset(_settings.SafeAreaTop));
            return new Rect(0f, bottom, size.X, MathF.Max(0f, size.Y - bottom - top));
        }
    }

    public bool IsTablet => _settings.Tablet ?? IsTabletShape(WindowSize, _settings.TabletAspectLimit);

    private Vector2 WindowSize
    {
        get
        {
            var window = _display?.WindowPixelSize ?? Vector2.Zero;
            return window.X > 0f && window.Y > 0f ? window : Resolution;
        }
    }

    /// <summary>The desktop for the current host's backend, with the shipped settings.</summary>
    public static DesktopScreenMetrics ForCurrentHost() =>
        new(GameHost.Current?.Backend as IDisplayMetrics, DesktopScreenSettings.LoadOrDefault());

    /// <summary>True when the longer side over the shorter one is below <paramref name="aspectLimit"/>.</summary>
    public static bool IsTabletShape(Vector2 size, float aspectLimit)
    {
        var longer = MathF.Max(size.X, size.Y);
        var shorter = MathF.Min(size.X, size.Y);
        return shorter > 0f && longer / shorter < aspectLimit;
    }

    public float GetDensity()
    {
        var density = _display?.Density ?? 0f;
        return float.IsFinite(density) && density > 0f
            ? density
            : throw new InvalidOperationException("[DesktopScreenMetrics] The display does not tell its density.");
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_display is not null)
        {
            _display.DisplayChanged -= OnDisplayChanged;
        }
    }

    private static float ClampInset(float share) => float.IsFinite(share) ? Math.Clamp(share, 0f, MaxInset) : 0f;

    private void OnDisplayChanged() => Changed?.Invoke();
}
