using System.Diagnostics;
using System.Numerics;
using Engine.Logging;
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// A raylib window as the platform backend. Raylib keeps one window per process, so only one backend can be
/// open at a time. Escape does not close the window: it is the game's back action.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend, IDisplayMetrics, IFramePacing
{
    private static int _openCount;

    private readonly RaylibRenderer _renderer;
    private readonly RaylibInput _input = new();
    private readonly Queue<(Vector2 Window, bool Down)> _scriptedPointer = new();
    private readonly Stopwatch _sincePresent = Stopwatch.StartNew();
    private readonly Stopwatch _sinceFrame = Stopwatch.StartNew();
    private bool _quitRequested;
    private bool _polledByPresent;
    private bool _disposed;
    private int _targetFps;
    private int _pacedFps;
    private bool _pacedVsync;
    private bool _framesUnpaced;
    private bool _frameUnchanged;
    private bool _windowChangedSincePresent;
    private bool _vsync;
    private (Vector2 Window, Vector2 Canvas, float Density) _display;

    /// <summary>Opens the window. Check <see cref="DisplayCheck.HasDisplay()"/> first: without one this throws.</summary>
    public RaylibBackend(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!DisplayCheck.HasDisplay())
        {
            throw new InvalidOperationException(DisplayCheck.NoDisplayMessage);
        }

        if (Interlocked.Exchange(ref _openCount, 1) != 0)
        {
            throw new InvalidOperationException("A raylib window is already open in this process.");
        }

        RaylibLog.Install();
        Rl.SetConfigFlags(ToFlags(options));
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady())
        {
            Interlocked.Exchange(ref _openCount, 0);
            throw new InvalidOperationException("The window could not be opened (see the [Raylib] log lines).");
        }

        Rl.SetExitKey(KeyboardKey.Null);

        // The game reads the pointer's own events, not raylib's gestures.
        Rl.SetGesturesEnabled(Gesture.None);
        if (options.Resizable)
        {
            Rl.SetWindowMinSize(options.MinWidth, options.MinHeight);
        }

        SetFramePacing(options.VSync, options.TargetFps);
        _renderer = new RaylibRenderer(options.CanvasSize, options.LetterboxColor);
        _renderer.UpdateViewport();
        Options = options;
        RefreshWindowState();
        _display = ReadDisplay();

        var v = Viewport;
        Log.Debug($"[RaylibBackend] Window {v.WindowSize.X}x{v.WindowSize.Y}, framebuffer " +
            $"{v.FramebufferSize.X}x{v.FramebufferSize.Y}, canvas {v.CanvasSize.X}x{v.CanvasSize.Y}");
    }

    public WindowOptions Options { get; }

    /// <inheritdoc/>
    public event Action? DisplayChanged;

    public bool QuitRequested => _quitRequested;

    public bool IsFocused { get; private set; }

    public bool IsMinimized { get; private set; }

    public IRenderer Renderer => _renderer;

    /// <summary>The input of the coming frame, filled by <see cref="PollEvents"/>: pointer in canvas units, keys and text.</summary>
    public Engine.Input.InputFrame Input { get; } = new();

    /// <summary>The same renderer as <see cref="Renderer"/>, with raylib's extras (text measuring).</summary>
    public RaylibRenderer RaylibRenderer => _renderer;

    /// <summary>The mapping between window and canvas that drawing, clipping and input share.</summary>
    public CanvasViewport Viewport => _renderer.Viewport;

    /// <summary>The window's framebuffer size in pixels.</summary>
    public Vector2 WindowPixelSize => Viewport.FramebufferSize;

    /// <summary>The canvas inside the letterbox bars, in framebuffer pixels.</summary>
    public Vector2 CanvasPixelSize => new(Viewport.PixelRect.Width, Viewport.PixelRect.Height);

    /// <summary>The monitor's content scale (1 at the desktop's standard density); 0 when the system gives none.</summary>
    public float Density
    {
        get
        {
            var scale = Rl.GetWindowScaleDPI().Y;
            return float.IsFinite(scale) && scale > 0f ? scale : 0f;
        }
    }

    /// <summary>The mouse in canvas units (outside the canvas when it is over a bar).</summary>
    public Vector2 PointerPosition => Viewport.WindowToCanvas(Rl.GetMousePosition());

    public void PollEvents()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);

        // Presenting a frame already read the events; poll only when no frame was presented since.
        if (!_polledByPresent)
        {
            Rl.PollInputEvents();
        }

        _polledByPresent = false;
        RefreshWindowState();
        _renderer.UpdateViewport();
        CheckDisplay();
        _input.Read(Input, Viewport, _scriptedPointer.TryDequeue(out var scripted) ? scripted : null);
    }

    /// <summary>
    /// Puts a mouse state in place of the mouse's at the next poll that has none queued before it: a position in
    /// window units and whether the primary button is down. It goes through the same tracking as the mouse, so a
    /// state with the button down and then one with it up, at two polls, is a click.
    /// </summary>
    public void QueuePointer(Vector2 windowPosition, bool down) => _scriptedPointer.Enqueue((windowPosition, down));

    /// <summary>How many queued mouse states the coming polls still take.</summary>
    public int QueuedPointerCount => _scriptedPointer.Count;

    public void Present()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_renderer.InFrame)
        {
            _renderer.EndFrame();
        }

        if (_renderer.FrameFinished && SkipsUnchangedFrames
            && !PresentPacing.MustPresent(_frameUnchanged, _windowChangedSincePresent, _sincePresent.Elapsed.TotalSeconds))
        {
            // The screen shows this frame already: keep the frame's time and read the input without swapping.
            WaitForFrame();
            Rl.PollInputEvents();
            _renderer.MarkPresented();
            _polledByPresent = true;
            SkippedPresents++;
        }
        else if (_renderer.FrameFinished)
        {
            // Swaps, waits for the frame's time and polls the events of the coming frame.
            Rl.EndDrawing();
            _renderer.MarkPresented();
            _polledByPresent = true;
            _sincePresent.Restart();
            _windowChangedSincePresent = false;
        }
        else
        {
            // Nothing was drawn (a minimised window): keep the frame rate without spinning.
            Rl.WaitTime(1.0 / Math.Max(1, _pacedFps));
        }

        _frameUnchanged = false;
        _sinceFrame.Restart();
    }

    /// <summary>
    /// Says that the frame being drawn equals the one last presented (the same draw list), so that
    /// <see cref="Present"/> may leave the screen as it is instead of swapping, while still keeping the frame cap and
    /// reading input. It holds for the current frame only. Unless <see cref="PresentDue"/> was true when the frame
    /// began, a renderer that marks the frame need not draw it at all.
    /// </summary>
    public void MarkFrameUnchanged() => _frameUnchanged = true;

    /// <summary>
    /// True when the coming frame is presented even if it is marked unchanged: skipping is off, the window changed
    /// since the last present, or that present is <see cref="PresentPacing.MaxSkipSeconds"/> old. A frame that will be
    /// presented must be drawn whole.
    /// </summary>
    public bool PresentDue => !SkipsUnchangedFrames
        || PresentPacing.MustPresent(unchanged: true, _windowChangedSincePresent, _sincePresent.Elapsed.TotalSeconds);

    /// <summary>Whether frames marked unchanged may go unpresented (on by default; benchmarks present every frame).</summary>
    public bool SkipsUnchangedFrames { get; set; } = true;

    /// <summary>How many frames marked unchanged were not presented.</summary>
    public long SkippedPresents { get; private set; }

    /// <summary>
    /// Sets how frames are paced from now on: waiting for the display's refresh on present, and the frame cap
    /// (frames per second; 0 for none). The window opens with those of its <see cref="WindowOptions"/>.
    /// </summary>
    public void SetFramePacing(bool vsync, int targetFps)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegative(targetFps);
        _pacedVsync = vsync;
        _pacedFps = targetFps;
        if (!_framesUnpaced)
        {
            ApplyPacing(vsync, targetFps);
        }
    }

    /// <summary>While true, frames neither wait for vsync nor keep the frame cap; <see cref="SetFramePacing"/> sets the
    /// pacing that returns after.</summary>
    public bool FramesUnpaced
    {
        get => _framesUnpaced;
        set
        {
            // A closed window paces nothing (a component may end its unpaced frames as the host shuts down).
            if (_disposed || _framesUnpaced == value)
            {
                return;
            }

            _framesUnpaced = value;
            if (value)
            {
                ApplyPacing(false, 0);
            }
            else
            {
                ApplyPacing(_pacedVsync, _pacedFps);
            }
        }
    }

    private void ApplyPacing(bool vsync, int targetFps)
    {
        if (vsync != Rl.IsWindowState(ConfigFlags.VSyncHint))
        {
            if (vsync)
            {
                Rl.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Rl.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        Rl.SetTargetFPS(targetFps);
        _targetFps = targetFps;
        _vsync = vsync;
    }

    /// <summary>Waits out the rest of the frame's time, as presenting would: the frame cap, else the refresh rate under vsync.</summary>
    private void WaitForFrame()
    {
        var fps = _targetFps > 0 ? _targetFps : _vsync ? Math.Max(1, Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor())) : 0;
        if (fps > 0)
        {
            var rest = (1.0 / fps) - _sinceFrame.Elapsed.TotalSeconds;
            if (rest > 0)
            {
                Rl.WaitTime(rest);
            }
        }
    }

    /// <summary>Asks the loop to end as if the player had closed the window.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>
    /// Writes the finished frame to a PNG (or another format raylib knows by the extension), creating the folder.
    /// Call it between <see cref="IRenderer.EndFrame"/> and <see cref="Present"/>, while the back buffer holds the
    /// frame. Returns false (and logs why) when there is no such frame or the file could not be written.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!_renderer.FrameFinished)
        {
            Log.Warning("[RaylibBackend] No finished frame to take a screenshot of: call it after EndFrame, before Present.");
            return false;
        }

        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Exception(e, $"[RaylibBackend] Screenshot folder for \"{path}\" could not be made");
            return false;
        }

        var image = Rl.LoadImageFromScreen();
        try
        {
            if (!Rl.ExportImage(image, fullPath))
            {
                Log.Error($"[RaylibBackend] Screenshot could not be written to \"{fullPath}\"");
                return false;
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }

        Log.Debug($"[RaylibBackend] Screenshot {image.Width}x{image.Height} written to \"{fullPath}\"");
        return true;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_renderer.InFrame)
        {
            _renderer.EndFrame();
        }

        _renderer.ReleaseGpuResources();
        Rl.CloseWindow();
        Interlocked.Exchange(ref _openCount, 0);
    }

    private (Vector2 Window, Vector2 Canvas, float Density) ReadDisplay() => (WindowPixelSize, CanvasPixelSize, Density);

    private void CheckDisplay()
    {
        var display = ReadDisplay();
        if (display == _display || display.Canvas.X <= 0f || display.Canvas.Y <= 0f)
        {
            return;
        }

        _display = display;
        _windowChangedSincePresent = true;
        try
        {
            DisplayChanged?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[RaylibBackend] A display change handler failed: {e.Message}");
        }
    }

    private void RefreshWindowState()
    {
        _quitRequested |= Rl.WindowShouldClose();
        var focused = Rl.IsWindowFocused();
        var minimized = Rl.IsWindowMinimized();

        // Regaining focus or being restored may uncover the window: the next frame is presented.
        _windowChangedSincePresent |= (focused && !IsFocused) || (!minimized && IsMinimized) || Rl.IsWindowResized();
        IsFocused = focused;
        IsMinimized = minimized;
    }

    private static ConfigFlags ToFlags(WindowOptions options)
    {
        ConfigFlags flags = 0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.Msaa4x)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (options.HighDpi)
        {
            flags |= ConfigFlags.HighDpiWindow;
        }

        return flags;
    }
}
