using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Testing;

/// <summary>
/// A platform backend without a window: focus, minimise, quit and the display's sizes are set by the test and seen
/// by the host at the next frame's poll; the renderer records draw calls. Its frames wait for nothing, so it only
/// keeps whether the game asked for them unpaced.
/// </summary>
public sealed partial class HeadlessBackend : IPlatformBackend, IFramePacing
{
    public HeadlessBackend(Vector2? canvasSize = null)
    {
        Renderer = new RecordingRenderer(canvasSize);
        InitDisplay();
    }

    /// <summary>Raised inside each poll, before the host reads the state (simulated input goes here).</summary>
    public event Action? Polling;

    public RecordingRenderer Renderer { get; }

    IRenderer IPlatformBackend.Renderer => Renderer;

    /// <summary>The input of the coming frame; tests add events to it before running the frame.</summary>
    public InputFrame Input { get; } = new();

    public bool QuitRequested { get; set; }

    public bool IsFocused { get; set; } = true;

    public bool IsMinimized { get; set; }

    public bool FramesUnpaced { get; set; }

    public int PollCount { get; private set; }

    public int PresentCount { get; private set; }

    public bool IsDisposed { get; private set; }

    public void PollEvents()
    {
        PollCount++;
        Polling?.Invoke();
        CheckDisplay();
    }

    /// <summary>Ends the frame: the input events it consumed are forgotten.</summary>
    public void Present()
    {
        PresentCount++;
        Input.BeginFrame();
    }

    public void Dispose() => IsDisposed = true;
}
