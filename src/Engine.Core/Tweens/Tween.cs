using System.Numerics;
using Engine.Logging;

namespace Engine.Tweens;

/// <summary>
/// A timed change: a <see cref="Tweener{T}"/> moves one value through a getter and a setter, a
/// <see cref="Sequence"/> lays tweens, pauses and callbacks out on a timeline. Both are created through the static
/// methods here, belong to <see cref="TweenManager.Default"/>, and start by themselves on its next update (unless
/// put inside a sequence, which then drives them). Start values are read when a tween starts, after its delay.
/// A tween targeted at a scene object or component dies with it (see <see cref="TweenSettings.SetTarget"/>).
/// </summary>
/// <example>
/// <code>
/// // Fade a panel in; settings chain and keep the tween's type.
/// Tween.To(() => panel.Alpha, a => panel.Alpha = a, 1f, 0.25f).SetEase(Ease.OutCubic).SetTarget(panel);
///
/// // Pop a button, play a sound, then wait for it all.
/// var pop = Tween.Sequence()
///     .Append(Tween.To(() => t.LocalScale, s => t.LocalScale = s, new Vector3(1.2f), 0.12f))
///     .Append(Tween.To(() => t.LocalScale, s => t.LocalScale = s, Vector3.One, 0.08f).SetEase(Ease.InQuad))
///     .Join(Tween.Rotate(() => t.LocalEuler, e => t.LocalEuler = e, new Vector3(0, 0, 10), 0.08f))
///     .AppendCallback(() => sounds.Play("pop"))
///     .SetTarget(t);
/// await pop.AsTask();                    // cancelled if something kills it first
///
/// Tween.To(() => coins, c => coins = c, coins + 50, 1f).SetDelay(0.3f);
/// TweenManager.Default.Kill(t);          // stops everything that animates t, nested tweens included
/// </code>
/// </example>
public abstract class Tween
{
    private const double Snap = 1e-6;

    private Ease _ease;
    private float _overshoot = float.NaN;
    private float _period;
    private Func<float, float>? _easeFunction;
    private EaseCurve? _easeCurve;

    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onComplete;
    private Action? _onKill;
    private TaskCompletionSource? _completion;
    private TaskCompletionSource<bool>? _outcome;

    private bool _active = true;
    private bool _paused;
    private bool _started;
    private bool _startFired;
    private bool _complete;
    private int _loop;
    private double _position;        // time played after the delay, loops included
    private double _lastTotal = -1;  // last position reached, delay included; -1 before the start
    private int _parentIncrement;
    private double _time;            // a root's clock, delay included
    private bool _busy;
    private Deferred _deferred;
    private double _deferredTime;
    private bool _deferredFlag;

    private protected Tween(TweenManager manager, Ease ease)
    {
        Manager = manager;
        _ease = ease;
        manager.Register(this);
    }

    private enum Deferred
    {
        None,
        Complete,
        KillCompleted,
        Restart,
        Goto,
    }

    public object? Id { get; private set; }

    public object? Target { get; private set; }

    /// <summary>Seconds waited before the first loop (inside a sequence: before its slot begins).</summary>
    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease => _ease;

    /// <summary>True when it runs on unscaled time (set with <c>SetUpdate</c>; ignored inside a sequence).</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>When true (the default) a tween is killed as soon as it completes.</summary>
    public bool AutoKill { get; private set; } = true;

    /// <summary>False once killed (a completed tween with <see cref="AutoKill"/> is killed right away).</summary>
    public bool IsActive => _active;

    public bool IsNested => Parent is not null;

    /// <summary>True once it has started: its delay is over and its start values were read.</summary>
    public bool HasStarted => _started;

    /// <summary>True when it has reached its end. A routine can wait on this (or on <see cref="IsActive"/> for kills).</summary>
    public bool IsComplete => _complete;

    /// <summary>Alive, not paused and not complete; for a nested tween this is its outermost sequence's state.</summary>
    public bool IsPlaying
    {
        get
        {
            var root = Root;
            return root._active && !root._paused && !root._complete;
        }
    }

    public int CompletedLoops => _complete ? (Loops < 0 || LoopLength <= 0 ? _loop + 1 : Loops) : _loop;

    internal TweenManager Manager { get; }

    internal Sequence? Parent { get; set; }

    internal Tween Root
    {
        get
        {
            var tween = this;
            while (tween.Parent is not null)
            {
                tween = tween.Parent;
            }

            return tween;
        }
    }

    /// <summary>What it takes inside a sequence: delay plus every loop.</summary>
    internal double Span => Delay + FullLength;

    internal double LastTotal => _lastTotal;

    private protected abstract double LoopLength { get; }

    /// <summary>True when every loop must be played through (a sequence's callbacks); a tweener just jumps.</summary>
    private protected abstract bool PlaysEveryLoop { get; }

    private double FullLength => LoopLength <= 0 ? 0 : Loops < 0 ? double.PositiveInfinity : LoopLength * Loops;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(TweenManager.Default, getter, setter, endValue, duration, TweenMaths.Float);

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        new(TweenManager.Default, getter, setter, endValue, duration, TweenMaths.Int);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(TweenManager.Default, getter, setter, endValue, duration, TweenMaths.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(TweenManager.Default, getter, setter, endValue, duration, TweenMaths.Vector3);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new(TweenManager.Default, getter, setter, endValue, duration, TweenMaths.Color);

    /// <summary>From <paramref name="fromValue"/> to the value the getter gives when the tween starts.</summary>
    public static Tweener<float> From(Func<float> getter, Action<float> setter, float fromValue, float duration) =>
        To(getter, setter, fromValue, duration).From();

    public static Tweener<int> From(Func<int> getter, Action<int> setter, int fromValue, float duration) =>
        To(getter, setter, fromValue, duration).From();

    public static Tweener<Vector2> From(Func<Vector2> getter, Action<Vector2> setter, Vector2 fromValue, float duration) =>
        To(getter, setter, fromValue, duration).From();

    public static Tweener<Vector3> From(Func<Vector3> getter, Action<Vector3> setter, Vector3 fromValue, float duration) =>
        To(getter, setter, fromValue, duration).From();

    public static Tweener<Color> From(Func<Color> getter, Action<Color> setter, Color fromValue, float duration) =>
        To(getter, setter, fromValue, duration).From();

    /// <summary>
    /// Turns Euler angles in degrees. <see cref="RotateMode.Fast"/> takes each axis the short way to an absolute
    /// end (relative turns go the full given amount); <see cref="RotateMode.LocalAxisAdd"/> is always relative and
    /// adds its change step by step to whatever the angles are.
    /// </summary>
    public static Tweener<Vector3> Rotate(
        Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        mode switch
        {
            RotateMode.Fast => new(TweenManager.Default, getter, setter, endValue, duration, TweenMaths.ShortestEuler),
            RotateMode.FastBeyond360 => new(TweenManager.Default, getter, setter, endValue, duration, TweenMaths.Vector3),
            RotateMode.LocalAxisAdd =>
                new(TweenManager.Default, getter, setter, endValue, duration, TweenMaths.Vector3, additive: true),
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, null),
        };

    /// <summary>An empty sequence; fill it before the next update.</summary>
    public static Sequence Sequence() => new(TweenManager.Default);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds.</summary>
    public static Sequence DelayedCall(float delay, Action callback) =>
        Sequence().AppendInterval(delay).AppendCallback(callback);

    /// <summary>Length of one loop, or of all loops (infinite for endless loops; loops of nothing stay 0).</summary>
    public float Duration(bool includeLoops = true) => (float)(includeLoops ? FullLength : LoopLength);

    /// <summary>Time played since the start, after the delay: in all loops, or in the current loop.</summary>
    public float Elapsed(bool includeLoops = true) =>
        (float)(includeLoops || LoopLength <= 0 ? _position : _position - (_loop * LoopLength));

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        ThrowIfNested();
        _paused = false;
    }

    /// <summary>Stops it where it is until <see cref="Play"/>; a tween paused before its first update does not start.</summary>
    public void Pause()
    {
        ThrowIfNested();
        _paused = true;
    }

    /// <summary>
    /// Back to the start values (kept from the first start) and playing again from the start, delay included
    /// unless told otherwise. Works on a completed tween only while it is alive (<c>SetAutoKill(false)</c>).
    /// </summary>
    public void Restart(bool includeDelay = true)
    {
        ThrowIfNested();
        if (!_active)
        {
            return;
        }

        if (_busy)
        {
            Defer(Deferred.Restart, 0, includeDelay);
            return;
        }

        _busy = true;
        try
        {
            if (_started)
            {
                SetTotalPosition(-1, silent: true, 0);
            }

            _loop = 0;
            _position = 0;
            _complete = false;
            _lastTotal = -1;
            _time = includeDelay ? 0 : Delay;
            _paused = false;
        }
        catch (Exception e)
        {
            Fail(e);
        }
        finally
        {
            _busy = false;
        }

        Settle();
    }

    /// <summary>
    /// Jumps to the end now: the end values are applied and every callback not yet run in the current loop runs
    /// once, in time order, nested ones included (remaining loops are skipped; endless loops end with the current
    /// one). Then OnComplete runs once. A tween not yet started starts first, reading its start values.
    /// </summary>
    public void Complete()
    {
        ThrowIfNested();
        if (!_active || _complete)
        {
            return;
        }

        if (_busy)
        {
            Defer(Deferred.Complete, 0, false);
            return;
        }

        _busy = true;
        try
        {
            CompleteCore();
        }
        catch (Exception e)
        {
            Fail(e);
        }
        finally
        {
            _busy = false;
        }

        Settle();
    }

    /// <summary>
    /// Moves to <paramref name="time"/> (after the delay, loops included) without running the callbacks in between
    /// (only OnStart, for tweens it starts); callbacks at or before it count as passed. Reaching the end completes
    /// it. It stays paused unless <paramref name="andPlay"/>.
    /// </summary>
    public void Goto(float time, bool andPlay = false)
    {
        ThrowIfNested();
        if (!_active)
        {
            return;
        }

        if (_busy)
        {
            Defer(Deferred.Goto, time, andPlay);
            return;
        }

        _busy = true;
        try
        {
            if (!_started)
            {
                Startup();
            }

            if (_active)
            {
                var wasComplete = _complete;
                var position = Math.Clamp(double.IsNaN(time) ? 0 : time, 0, FullLength);
                _time = Delay + position;
                SetTotalPosition(_time, silent: true, 0);
                _paused = !andPlay;
                if (_active && _complete && !wasComplete)
                {
                    SafeInvoke(_onComplete, "OnComplete");
                }
            }
        }
        catch (Exception e)
        {
            Fail(e);
        }
        finally
        {
            _busy = false;
        }

        Settle();
    }

    /// <summary>
    /// Stops it for good. With <paramref name="complete"/> it first completes (see <see cref="Complete"/>);
    /// otherwise values stay where they are and no callback runs but OnKill (nested ones' first, then its own).
    /// </summary>
    public void Kill(bool complete = false)
    {
        ThrowIfNested();
        if (!_active)
        {
            return;
        }

        if (complete && !_complete)
        {
            if (_busy)
            {
                Defer(Deferred.KillCompleted, 0, false);
                return;
            }

            Complete();
        }

        KillInternal();
    }

    /// <summary>
    /// A task that completes when the tween completes and is cancelled when it is killed first (use
    /// <see cref="WaitForCompletion"/> for a task that never throws). Awaiting code that captured a synchronisation
    /// context resumes through it; with none, it resumes inline in the update that completes the tween.
    /// </summary>
    public Task AsTask()
    {
        if (_complete)
        {
            return Task.CompletedTask;
        }

        if (!_active)
        {
            return Task.FromCanceled(new CancellationToken(canceled: true));
        }

        return (_completion ??= new TaskCompletionSource()).Task;
    }

    /// <summary>A task that never throws: true when the tween completes, false when it is killed first.</summary>
    public Task<bool> WaitForCompletion()
    {
        if (_complete)
        {
            return Task.FromResult(true);
        }

        if (!_active)
        {
            return Task.FromResult(false);
        }

        return (_outcome ??= new TaskCompletionSource<bool>()).Task;
    }

    internal void SetIdCore(object? id) => Id = id;

    internal void SetTargetCore(object? target)
    {
        Target = target;
        if (target is EngineObject obj)
        {
            // The scene kills it when the object is destroyed.
            obj.TrackTweens(Manager);
        }
    }

    internal void SetDelayCore(float delay)
    {
        EnsureTimingEditable();
        if (!float.IsFinite(delay) || delay < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "A delay is a finite number of seconds, 0 or more.");
        }

        Delay = delay;
    }

    internal void SetLoopsCore(int loops, LoopType loopType)
    {
        EnsureTimingEditable();
        if (loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are -1 (endless) or a count.");
        }

        Loops = loops == 0 ? 1 : loops;
        LoopType = loopType;
    }

    internal void SetEaseCore(Ease ease, float overshoot, float period)
    {
        _ease = ease;
        _overshoot = overshoot;
        _period = period;
        _easeFunction = null;
        _easeCurve = null;
    }

    internal void SetEaseCore(Func<float, float> ease)
    {
        ArgumentNullException.ThrowIfNull(ease);
        _easeFunction = ease;
        _easeCurve = null;
    }

    internal void SetEaseCore(EaseCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _easeCurve = curve;
        _easeFunction = null;
    }

    internal void SetUpdateCore(bool unscaled) => IsUnscaled = unscaled;

    internal void SetAutoKillCore(bool autoKill) => AutoKill = autoKill;

    internal void OnStartCore(Action? action) => _onStart = action;

    internal void OnUpdateCore(Action? action) => _onUpdate = action;

    internal void OnStepCompleteCore(Action? action) => _onStepComplete = action;

    internal void OnCompleteCore(Action? action) => _onComplete = action;

    internal void OnKillCore(Action? action) => _onKill = action;

    /// <summary>Advances a root tween by one frame.</summary>
    internal void Tick(float deltaTime)
    {
        if (!_active || _paused || _complete || Parent is not null)
        {
            return;
        }

        _time += deltaTime;
        _busy = true;
        try
        {
            SetTotalPosition(_time, silent: false, 0);
        }
        catch (Exception e)
        {
            Fail(e);
        }
        finally
        {
            _busy = false;
        }

        Settle();
    }

    /// <summary>
    /// Moves to <paramref name="total"/> seconds since its slot began (delay included), applying values and, unless
    /// <paramref name="silent"/>, running callbacks. <paramref name="parentIncrement"/> counts how many times the
    /// change is added on top because enclosing sequences loop incrementally.
    /// </summary>
    internal void SetTotalPosition(double total, bool silent, int parentIncrement)
    {
        var end = Delay + FullLength;
        var clamped = total >= end - Snap ? end : total < Delay - Snap ? -1 : Math.Max(total, Delay);
        if (clamped == _lastTotal && parentIncrement == _parentIncrement)
        {
            return;
        }

        _lastTotal = clamped;
        _parentIncrement = parentIncrement;
        if (clamped < 0)
        {
            if (_started)
            {
                ApplyRewound(parentIncrement);
                _loop = 0;
                _position = 0;
                _complete = false;
                if (!silent && _active)
                {
                    SafeInvoke(_onUpdate, "OnUpdate");
                }
            }

            return;
        }

        if (!_started)
        {
            Startup();
            if (!_active)
            {
                return;
            }
        }

        var wasComplete = _complete;
        int steps;
        if (LoopLength <= 0)
        {
            ApplyInstant(silent, parentIncrement);
            _position = 0;
            _complete = true;
            steps = 0;
        }
        else
        {
            steps = MoveTo(clamped - Delay, silent, parentIncrement);
            _complete = Loops >= 0 && clamped >= end;
        }

        if (!_active)
        {
            return;
        }

        var completedNow = _complete && !wasComplete;
        if (completedNow)
        {
            steps++;
        }

        if (!silent)
        {
            Notify(steps, completedNow);
        }

        if (completedNow && _active)
        {
            ResolveCompletion();
        }
    }

    internal void KillInternal()
    {
        if (!_active)
        {
            return;
        }

        _active = false;
        KillChildren();
        SafeInvoke(_onKill, "OnKill");
        if (_complete)
        {
            ResolveCompletion();
        }
        else
        {
            var completion = _completion;
            var outcome = _outcome;
            _completion = null;
            _outcome = null;
            completion?.TrySetCanceled();
            outcome?.TrySetResult(false);
        }
    }

    internal bool Matches(object targetOrId) =>
        Equals(Target, targetOrId) || Equals(Id, targetOrId) || MatchesChildren(targetOrId);

    /// <summary>Resets callback bookkeeping so a new forward pass runs callbacks at the very start again.</summary>
    internal virtual void ResetCallbackHead()
    {
    }

    private protected static void SafeInvoke(Action? action, string what)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Tween] " + what + " callback failed: " + e.Message);
        }
    }

    /// <summary>The eased progress at time fraction <paramref name="t"/>.</summary>
    private protected float EaseAt(float t) =>
        _easeFunction is not null ? _easeFunction(t)
        : _easeCurve is not null ? _easeCurve.Evaluate(t)
        : Easing.Evaluate(_ease, t, _overshoot, _period);

    /// <summary>True when no custom curve is set and the ease is linear, so time can be used as is.</summary>
    private protected bool IsLinear => _easeFunction is null && _easeCurve is null && _ease == Ease.Linear;

    private protected void EnsureNotStarted()
    {
        if (_started)
        {
            throw new InvalidOperationException("This setting must be made before the tween starts.");
        }
    }

    /// <summary>Reads start values (once, at the first start).</summary>
    private protected abstract void OnStartup();

    /// <summary>Shows the state at <paramref name="local"/> seconds into loop <paramref name="loop"/>.</summary>
    private protected abstract void ApplyPass(int loop, double local, bool silent, int increment);

    /// <summary>A tween of no length has been reached: show its end.</summary>
    private protected abstract void ApplyInstant(bool silent, int increment);

    /// <summary>Back before the start: show the start state, with no callbacks.</summary>
    private protected abstract void ApplyRewound(int increment);

    /// <summary>Loop <paramref name="loop"/> is entered from the one before it, or from the one after it.</summary>
    private protected virtual void EnterPass(int loop, bool fromBelow, int increment)
    {
    }

    private protected virtual void KillChildren()
    {
    }

    private protected virtual bool MatchesChildren(object targetOrId) => false;

    private int MoveTo(double position, bool silent, int parentIncrement)
    {
        var length = LoopLength;
        var (loop, local) = Split(position, length);
        var steps = 0;
        if (loop > _loop)
        {
            if (!PlaysEveryLoop)
            {
                steps = loop - _loop;
                _loop = loop;
            }

            while (_loop < loop)
            {
                ApplyPass(_loop, length, silent, Increment(_loop, parentIncrement));
                if (!_active)
                {
                    return steps;
                }

                steps++;
                _loop++;
                EnterPass(_loop, fromBelow: true, Increment(_loop, parentIncrement));
            }
        }
        else if (loop < _loop)
        {
            if (!PlaysEveryLoop)
            {
                _loop = loop;
            }

            while (_loop > loop)
            {
                ApplyPass(_loop, 0, silent, Increment(_loop, parentIncrement));
                _loop--;
                EnterPass(_loop, fromBelow: false, Increment(_loop, parentIncrement));
            }
        }

        if (!_active)
        {
            return steps;
        }

        ApplyPass(loop, local, silent, Increment(loop, parentIncrement));
        _position = position;
        return steps;
    }

    private (int Loop, double Local) Split(double position, double length)
    {
        if (Loops >= 0 && position >= length * Loops)
        {
            return (Loops - 1, length);
        }

        var loop = (int)Math.Min(Math.Floor(position / length), int.MaxValue - 1);
        if (Loops >= 0)
        {
            loop = Math.Min(loop, Loops - 1);
        }

        var local = Math.Clamp(position - (loop * length), 0, length);
        return (loop, local);
    }

    private int Increment(int loop, int parentIncrement) =>
        LoopType == LoopType.Incremental ? parentIncrement + loop : parentIncrement;

    private void Startup()
    {
        _started = true;
        _loop = 0;
        _position = 0;
        _complete = false;
        OnStartup();
        if (!_startFired)
        {
            _startFired = true;
            SafeInvoke(_onStart, "OnStart");
        }
    }

    private void CompleteCore()
    {
        if (!_started)
        {
            Startup();
            if (!_active)
            {
                return;
            }
        }

        var length = LoopLength;
        if (length <= 0)
        {
            _time = Delay;
            SetTotalPosition(_time, silent: false, 0);
            return;
        }

        // Finish the current loop with its callbacks, then jump silently to the end of the last loop.
        ApplyPass(_loop, length, silent: false, Increment(_loop, 0));
        if (!_active)
        {
            return;
        }

        if (Loops >= 0 && _loop < Loops - 1)
        {
            _loop = Loops - 1;
            EnterPass(_loop, fromBelow: true, Increment(_loop, 0));
            ApplyPass(_loop, length, silent: true, Increment(_loop, 0));
            if (!_active)
            {
                return;
            }
        }

        _position = (_loop + 1) * length;
        _time = Delay + _position;
        _lastTotal = _time;
        _parentIncrement = 0;
        _complete = true;
        Notify(1, completed: true);
        if (_active)
        {
            ResolveCompletion();
        }
    }

    private void Notify(int steps, bool completed)
    {
        for (var i = 0; i < steps && _active && _onStepComplete is not null; i++)
        {
            SafeInvoke(_onStepComplete, "OnStepComplete");
        }

        if (_active)
        {
            SafeInvoke(_onUpdate, "OnUpdate");
        }

        if (completed && _active)
        {
            SafeInvoke(_onComplete, "OnComplete");
        }
    }

    private void ResolveCompletion()
    {
        var completion = _completion;
        var outcome = _outcome;
        _completion = null;
        _outcome = null;
        completion?.TrySetResult();
        outcome?.TrySetResult(true);
    }

    private void Fail(Exception e)
    {
        Log.Exception(e, "[Tween] A tween failed and was killed: " + e.Message);
        KillInternal();
    }

    private void Defer(Deferred what, double time, bool flag)
    {
        _deferred = what;
        _deferredTime = time;
        _deferredFlag = flag;
    }

    // Runs what callbacks asked for while the tween was busy, then kills it if it completed and auto-kills.
    private void Settle()
    {
        for (var guard = 0; guard < 8 && _deferred != Deferred.None && _active; guard++)
        {
            var what = _deferred;
            _deferred = Deferred.None;
            switch (what)
            {
                case Deferred.Complete:
                    Complete();
                    break;
                case Deferred.KillCompleted:
                    Kill(complete: true);
                    break;
                case Deferred.Restart:
                    Restart(_deferredFlag);
                    break;
                case Deferred.Goto:
                    Goto((float)_deferredTime, _deferredFlag);
                    break;
            }
        }

        _deferred = Deferred.None;
        if (_active && _complete && AutoKill && Parent is null)
        {
            KillInternal();
        }
    }

    private void EnsureTimingEditable()
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("Set a tween's delay and loops before adding it to a sequence.");
        }

        if (_started)
        {
            throw new InvalidOperationException("Set a tween's delay and loops before it starts.");
        }
    }

    private void ThrowIfNested()
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException(
                "A tween inside a sequence is driven by the sequence; control the sequence instead.");
        }
    }
}
