using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.UI;

namespace Game.Desktop.Autoplay;

/// <summary>
/// The scripted player of <c>--autoplay</c>: at the end of each frame it checks its route's step. Once the step's
/// window is on top and the stack has rested for <see cref="RestFrames"/> frames and <see cref="RestTime"/> with the
/// step's button taking taps, it saves the frame to the shots folder (named by the step), writes the step's line and
/// taps the button: the mouse's states at the coming polls of the window (moved there, pressed, released) go through
/// the backend's pointer tracking as the mouse's do. A step not reached within its time-out
/// (<see cref="DefaultStepTimeout"/> unless given) ends the run with <see cref="Program.ExitFailure"/> and a message
/// naming the step, what it waited for and what holds it.
/// </summary>
public sealed class AutoplayPlayer
{
    /// <summary>How long a step may wait for its window and button, in real time, unless the run says otherwise.</summary>
    public static readonly TimeSpan DefaultStepTimeout = TimeSpan.FromSeconds(30);

    /// <summary>How many frames in a row a step's window must be idle, with its button reachable, before the tap.</summary>
    public const int RestFrames = 12;

    /// <summary>How long, at least, those frames last: the window's own entrance (a mark that pops in) is in the shot.</summary>
    public static readonly TimeSpan RestTime = TimeSpan.FromSeconds(0.6);

    private readonly GameHost _host;
    private readonly RaylibBackend _backend;
    private readonly IReadOnlyList<AutoplayStep> _steps;
    private readonly string? _shots;
    private readonly TextWriter _out;
    private readonly TextWriter _error;
    private readonly TimeSpan _stepTimeout;
    private readonly AutoplayWorld _world;
    private readonly Stopwatch _sinceStep = Stopwatch.StartNew();
    private readonly Stopwatch _resting = new();
    private readonly List<Engine.UI.RaycastResult> _hits = [];
    private int _index;
    private int _rested;

    private AutoplayPlayer(
        GameHost host, RaylibBackend backend, IReadOnlyList<AutoplayStep> steps, string? shots, TextWriter output, TextWriter error, TimeSpan stepTimeout)
    {
        _stepTimeout = stepTimeout;
        _host = host;
        _backend = backend;
        _steps = steps;
        _shots = shots;
        _out = output;
        _error = error;
        _world = new AutoplayWorld(host);
    }

    /// <summary>The exit code of the run: <see cref="Program.ExitOk"/> unless a step failed.</summary>
    public int ExitCode { get; private set; } = Program.ExitOk;

    /// <summary>The steps reached so far.</summary>
    public int StepsReached => _index;

    /// <summary>Adds the player of <paramref name="steps"/> to the host's end of frame, after what is drawn.</summary>
    public static AutoplayPlayer Install(
        GameHost host, RaylibBackend backend, IReadOnlyList<AutoplayStep> steps, string? shots, TextWriter output, TextWriter error,
        TimeSpan? stepTimeout = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var player = new AutoplayPlayer(host, backend, steps, shots, output, error, stepTimeout ?? DefaultStepTimeout);
        host.AddSystem(FrameStage.EndOfFrame, _ => player.OnEndOfFrame());
        return player;
    }

    private void OnEndOfFrame()
    {
        // The last tap's states are still going in, or the run is over.
        if (_index >= _steps.Count || _backend.QueuedPointerCount > 0)
        {
            return;
        }

        var step = _steps[_index];
        var point = Vector2.Zero;
        var ready = step.IsReached(_world) && _world.IsIdle && (step.Target is null || Unreachable(step.Target(_world), out point) is null);
        _rested = ready ? _rested + 1 : 0;
        if (_rested == 1)
        {
            _resting.Restart();
        }

        if (_rested < RestFrames || _resting.Elapsed < RestTime)
        {
            if (_sinceStep.Elapsed > _stepTimeout)
            {
                Fail(step);
            }

            return;
        }

        var name = $"{_index + 1:00}-{step.Name}";
        if (_shots is not null && !_backend.SaveScreenshot(Path.Combine(_shots, name + ".png")))
        {
            _error.WriteLine($"Game.Desktop: autoplay: the screenshot of step {name} could not be saved to \"{_shots}\"");
            ExitCode = Program.ExitFailure;
        }

        _out.WriteLine($"autoplay: step {name}");
        step.Report?.Invoke(_world, _out);
        _out.Flush();
        _index++;
        _rested = 0;
        _sinceStep.Restart();
        if (step.Target is not null)
        {
            Tap(point);
        }

        if (_index >= _steps.Count)
        {
            _out.WriteLine($"autoplay: done, {_index} steps");
            _out.Flush();
            _host.Quit();
        }
    }

    /// <summary>A move onto the point, a press and a release, at three polls, in window units.</summary>
    private void Tap(Vector2 canvasPoint)
    {
        var at = _backend.Viewport.CanvasToWindow(canvasPoint);
        _backend.QueuePointer(at, down: false);
        _backend.QueuePointer(at, down: true);
        _backend.QueuePointer(at, down: false);
    }

    /// <summary>
    /// Null when the centre of the target's rect takes a touch for the target and the target (when a control) takes
    /// input; else why not.
    /// </summary>
    private string? Unreachable(GameObject? target, out Vector2 point)
    {
        point = Vector2.Zero;
        if (target is null || !target.ActiveInHierarchy || target.Transform is not RectTransform rect)
        {
            return "its button is not there";
        }

        if (target.GetComponent<Selectable>() is { } control && !control.IsInteractable())
        {
            return $"its button {target.Name} does not take input";
        }

        var ui = UiSystem.For(_host);
        ui.UpdateLayout();
        point = CanvasPoint.CanvasRect(rect).Center;
        _hits.Clear();
        ui.RaycastAll(point, _hits);
        if (_hits.Count == 0)
        {
            return $"nothing takes a touch on its button {target.Name}";
        }

        var front = _hits[0].GameObject;
        return ReferenceEquals(front, target) || front.Transform.IsChildOf(target.Transform) ? null : $"{front.Name} covers its button {target.Name}";
    }

    private void Fail(AutoplayStep step)
    {
        var top = _world.Top?.GetType().Name ?? "none";
        var state = _world.Windows is null ? "the game scope is not built yet"
            : _world.Windows.IsAnimating ? "a show or hide is running"
            : _world.IsFadeShown ? "the full-screen fade is on"
            : !_world.IsIdle ? "the top window does not take taps"
            : !step.IsReached(_world) ? "the stack is idle"
            : step.Target is null ? "the step is reached"
            : Unreachable(step.Target(_world), out _) ?? "the step is reached";
        if (_shots is not null)
        {
            _backend.SaveScreenshot(Path.Combine(_shots, $"{_index + 1:00}-{step.Name}-timeout.png"));
        }

        _error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Game.Desktop: autoplay step {_index + 1:00}-{step.Name} was not reached within {_stepTimeout.TotalSeconds:0} s: it waits for {step.Expected}; the top window is {top} ({state})"));
        ExitCode = Program.ExitFailure;
        _index = _steps.Count;
        _host.Quit();
    }
}
