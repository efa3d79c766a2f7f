using System.Numerics;
using Engine;

namespace Platform.Device;

/// <summary>The display as the operating system reports it: resolution, safe area, density and the device's kind.</summary>
public interface IScreenMetrics
{
    /// <summary>Raised when the resolution, the safe area or the density changed.</summary>
    event Action? Changed;

    /// <summary>The display's current resolution in pixels.</summary>
    Vector2 Resolution { get; }

    /// <summary>The part of the display the user interface may use unobstructed, in pixels, origin at the bottom left.</summary>
    Rect SafeArea { get; }

    /// <summary>Whether the device counts as a tablet; asked anew on every read.</summary>
    bool IsTablet { get; }

    /// <summary>Pixels per density-independent pixel.</summary>
    /// <exception cref="InvalidOperationException">The display cannot tell.</exception>
    float GetDensity();
}
