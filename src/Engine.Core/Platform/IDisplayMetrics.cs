using System.Numerics;

namespace Engine.Platform;

/// <summary>
/// What a backend knows about the display it draws on: the window's drawable size, the part of it the canvas covers
/// and the density of the monitor. A backend that has a display implements it beside <see cref="IPlatformBackend"/>.
/// </summary>
public interface IDisplayMetrics
{
    /// <summary>The window's drawable area in pixels; zero while it has none (minimised).</summary>
    Vector2 WindowPixelSize { get; }

    /// <summary>The canvas's area inside the window in pixels, without the letterbox bars; zero while it has none.</summary>
    Vector2 CanvasPixelSize { get; }

    /// <summary>Pixels per density-independent pixel (one at 160 pixels per inch on a phone, one on a plain desktop monitor); 0 when unknown.</summary>
    float Density { get; }

    /// <summary>
    /// Raised inside <see cref="IPlatformBackend.PollEvents"/> when the window size, the canvas area or the density
    /// changed since the last poll, once the canvas has an area again (not while the window is minimised).
    /// </summary>
    event Action? DisplayChanged;
}
