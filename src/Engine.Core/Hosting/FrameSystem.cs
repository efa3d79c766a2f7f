using Engine.Rendering;

namespace Engine;

/// <summary>
/// The stages of a frame where plug-in systems run, in frame order. Each stage runs after the engine's own work of
/// the same name: <see cref="Input"/> after polling the backend, <see cref="Update"/> after component updates and
/// invokes, <see cref="LateUpdate"/> after late updates, <see cref="Animation"/> after routines (tweens),
/// <see cref="Layout"/> after deferred destroys, <see cref="Draw"/> between the renderer's BeginFrame and EndFrame,
/// <see cref="EndOfFrame"/> after end-of-frame routines and before present.
/// </summary>
public enum FrameStage
{
    Input,
    Update,
    LateUpdate,
    Animation,
    Layout,
    Draw,
    EndOfFrame,
}

/// <summary>
/// A piece of per-frame work plugged into the frame loop. In a stage the engine's own systems run first (in the
/// order of <see cref="EngineSystem"/>), then plug-in systems in registration order.
/// </summary>
public interface IFrameSystem
{
    FrameStage Stage { get; }

    void Run(FrameContext frame);
}

/// <summary>What a frame system gets when it runs.</summary>
public readonly struct FrameContext
{
    private readonly IRenderer? _renderer;

    internal FrameContext(GameHost host, FrameStage stage, IRenderer? renderer)
    {
        Host = host;
        Stage = stage;
        _renderer = renderer;
    }

    public GameHost Host { get; }

    public FrameStage Stage { get; }

    public FrameTime Time => Host.Time;

    /// <summary>The backend's renderer, open for drawing; only in the <see cref="FrameStage.Draw"/> stage.</summary>
    public IRenderer Renderer =>
        _renderer ?? throw new InvalidOperationException($"The renderer is only available in the Draw stage, not in {Stage}.");
}

/// <summary>A frame system made of a delegate.</summary>
public sealed class DelegateFrameSystem(FrameStage stage, Action<FrameContext> run) : IFrameSystem
{
    private readonly Action<FrameContext> _run = run ?? throw new ArgumentNullException(nameof(run));

    public FrameStage Stage { get; } = stage;

    public void Run(FrameContext frame) => _run(frame);
}
