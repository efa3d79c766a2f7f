using System.Numerics;
using Engine.Logging;
using Engine.Platform;

namespace Engine.Testing;

/// <summary>The display of the headless backend: sizes and density set by the test, seen at the next poll.</summary>
public sealed partial class HeadlessBackend : IDisplayMetrics
{
    private (Vector2 Window, Vector2 Canvas, float Density) _display;

    /// <inheritdoc/>
    public event Action? DisplayChanged;

    /// <summary>The window's pixels; the renderer's canvas size until a test sets it.</summary>
    public Vector2 WindowPixelSize { get; set; }

    /// <summary>The canvas's pixels inside the window; the renderer's canvas size until a test sets it.</summary>
    public Vector2 CanvasPixelSize { get; set; }

    /// <summary>1 until a test sets it; 0 plays a display that cannot tell.</summary>
    public float Density { get; set; } = 1f;

    /// <summary>Sets the window and the canvas area together, as a resize of a window that fits the canvas exactly.</summary>
    public void SetDisplaySize(Vector2 pixels)
    {
        WindowPixelSize = pixels;
        CanvasPixelSize = pixels;
    }

    private void InitDisplay()
    {
        WindowPixelSize = Renderer.CanvasSize;
        CanvasPixelSize = Renderer.CanvasSize;
        _display = (WindowPixelSize, CanvasPixelSize, Density);
    }

    private void CheckDisplay()
    {
        var display = (WindowPixelSize, CanvasPixelSize, Density);
        if (display == _display || display.CanvasPixelSize.X <= 0f || display.CanvasPixelSize.Y <= 0f)
        {
            return;
        }

        _display = display;
        try
        {
            DisplayChanged?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[HeadlessBackend] A display change handler failed: {e.Message}");
        }
    }
}
