using Engine;

namespace Dravolt.Tools;

/// <summary>A wall-clock call: runs once the local time has passed <see cref="CallTime"/>.</summary>
public readonly record struct TimeCall(Action? Call, DateTime CallTime, string Id);

/// <summary>A countdown call: runs once <see cref="WaitLeft"/> seconds have gone by.</summary>
public sealed class WaitCall(string subject, float waitLeft, Action? call)
{
    public Action? Call { get; } = call;

    public float WaitLeft { get; set; } = waitLeft;

    public string Subject { get; } = subject;
}

/// <summary>
/// The game's one per-frame ticker, on its own persistent object "MainTimer": events every second and every
/// quarter second (scaled and real time) and every frame, keyed calls at a local wall-clock time, and keyed
/// countdowns in scaled or real time. Main thread only.
/// </summary>
public sealed class MainTimer : Component
{
    public const string WAITER_START_INTER = "inter_start";
    public const string WAITER_INTERNET_CHECKER = "internet_checker";
    public const string WAITER_PURCHASE = "purchase_waiter";

    private const string ObjectName = "MainTimer";
    private const float OneSecond = 1f;
    private const float QuarterSecond = 0.25f;

    private static readonly Dictionary<string, WaitCall> _waitCalls = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, WaitCall> _waitRealtimeCalls = new(StringComparer.Ordinal);
    private static MainTimer? _instance;
    private static List<TimeCall>? _subscribes;
    private static Action? _everySecondTime;
    private static Action? _everyRealtimeSecondTime;
    private static Action? _everyQuoterSecondTime;
    private static Action? _everyRealtimeQuoterSecondTime;
    private static Action? _onTick;

    private float _timerOneSecond = OneSecond;
    private float _timerRealOneSecond;
    private float _timerQuoterSecond;
    private float _timerRealQuoterSecond;

    // The keys of a countdown walk, reused so that a frame with countdowns running allocates nothing.
    private readonly List<string> _waiterKeys = [];

    static MainTimer() => HostState.Register(typeof(MainTimer), ResetForTests);

    /// <summary>Every second of scaled time.</summary>
    /// <remarks>
    /// Add and remove handlers on the main thread only: adding first makes the timer exist, and the handler list takes
    /// no lock.
    /// </remarks>
    public static event Action EverySecondTime
    {
        add => Add(ref _everySecondTime, value);
        remove => _everySecondTime -= value;
    }

    /// <summary>Every second of real time.</summary>
    /// <remarks>
    /// Add and remove handlers on the main thread only: adding first makes the timer exist, and the handler list takes
    /// no lock.
    /// </remarks>
    public static event Action EveryRealtimeSecondTime
    {
        add => Add(ref _everyRealtimeSecondTime, value);
        remove => _everyRealtimeSecondTime -= value;
    }

    /// <summary>Every quarter second of scaled time.</summary>
    /// <remarks>
    /// Add and remove handlers on the main thread only: adding first makes the timer exist, and the handler list takes
    /// no lock.
    /// </remarks>
    public static event Action EveryQuoterSecondTime
    {
        add => Add(ref _everyQuoterSecondTime, value);
        remove => _everyQuoterSecondTime -= value;
    }

    /// <summary>Every quarter second of real time.</summary>
    /// <remarks>
    /// Add and remove handlers on the main thread only: adding first makes the timer exist, and the handler list takes
    /// no lock.
    /// </remarks>
    public static event Action EveryRealtimeQuoterSecondTime
    {
        add => Add(ref _everyRealtimeQuoterSecondTime, value);
        remove => _everyRealtimeQuoterSecondTime -= value;
    }

    /// <summary>Once per frame.</summary>
    /// <remarks>
    /// Add and remove handlers on the main thread only: adding first makes the timer exist, and the handler list takes
    /// no lock.
    /// </remarks>
    public static event Action OnTick
    {
        add => Add(ref _onTick, value);
        remove => _onTick -= value;
    }

    /// <summary>Seconds of scaled time left until the next <see cref="EverySecondTime"/>.</summary>
    internal static float SecondAccumulator => _instance?._timerOneSecond ?? OneSecond;

    /// <summary>Makes the timer exist (its object, a fresh wall-clock list); always true.</summary>
    public static bool Exists()
    {
        if (_instance.IsAlive())
        {
            return true;
        }

        var host = new GameObject(ObjectName);
        DontDestroyOnLoad(host);
        _subscribes = [];
        _instance = host.AddComponent<MainTimer>();
        return true;
    }

    /// <summary>Calls <paramref name="call"/> once the local time has passed <paramref name="time"/>; replaces a call under the same key and moves it last.</summary>
    public static void Subscribe(string key, Action? call, DateTime time)
    {
        ArgumentNullException.ThrowIfNull(key);
        Exists();
        var list = _subscribes!;
        list.RemoveAll(c => string.Equals(c.Id, key, StringComparison.Ordinal));
        list.Add(new TimeCall(call, time, key));
    }

    /// <summary>Like <see cref="Subscribe"/>, but keeps an existing call under the key and returns false then.</summary>
    public static bool SubscribeNew(string key, Action? call, DateTime time)
    {
        ArgumentNullException.ThrowIfNull(key);
        Exists();
        if (ExistSubscription(key))
        {
            return false;
        }

        Subscribe(key, call, time);
        return true;
    }

    /// <summary>Removes the wall-clock calls under the key; false when there were none or the timer never existed.</summary>
    public static bool Unsubscribe(string key) =>
        _subscribes is not null && _subscribes.RemoveAll(c => string.Equals(c.Id, key, StringComparison.Ordinal)) > 0;

    public static bool ExistSubscription(string key) =>
        _subscribes is not null && _subscribes.Exists(c => string.Equals(c.Id, key, StringComparison.Ordinal));

    /// <summary>Calls <paramref name="call"/> after <paramref name="wait"/> seconds of scaled time, replacing a countdown under the key.</summary>
    public static void WaitAndCall(string key, float wait, Action? call)
    {
        ArgumentNullException.ThrowIfNull(key);
        Exists();
        _waitCalls[key] = new WaitCall(key, wait, call);
    }

    public static void RemoveWaiter(string key) => _waitCalls.Remove(key);

    /// <summary>Calls <paramref name="call"/> after <paramref name="wait"/> seconds of real time, replacing a countdown under the key.</summary>
    public static void WaitRealtimeAndCall(string key, float wait, Action? call)
    {
        ArgumentNullException.ThrowIfNull(key);
        Exists();
        _waitRealtimeCalls[key] = new WaitCall(key, wait, call);
    }

    public static void RemoveRealtimeWaiter(string key) => _waitRealtimeCalls.Remove(key);

    /// <summary>Forgets the timer, its calls, countdowns and event handlers, as at process start.</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        _subscribes = null;
        _waitCalls.Clear();
        _waitRealtimeCalls.Clear();
        _everySecondTime = null;
        _everyRealtimeSecondTime = null;
        _everyQuoterSecondTime = null;
        _everyRealtimeQuoterSecondTime = null;
        _onTick = null;
    }

    protected override void Update()
    {
        var delta = Time.DeltaTime;
        var realDelta = Time.UnscaledDeltaTime;
        var now = Time.Now;

        Tick(ref _timerOneSecond, delta, OneSecond, ref _everySecondTime);
        Tick(ref _timerRealOneSecond, realDelta, OneSecond, ref _everyRealtimeSecondTime);
        Tick(ref _timerQuoterSecond, delta, QuarterSecond, ref _everyQuoterSecondTime);
        Tick(ref _timerRealQuoterSecond, realDelta, QuarterSecond, ref _everyRealtimeQuoterSecondTime);

        _onTick?.Invoke();

        RunDueCalls(now);
        RunWaiters(_waitCalls, delta);
        RunWaiters(_waitRealtimeCalls, realDelta);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private static void Add(ref Action? handlers, Action value)
    {
        Exists();
        handlers += value;
    }

    private static void Tick(ref float accumulator, float delta, float period, ref Action? handlers)
    {
        accumulator -= delta;
        while (accumulator < 0f)
        {
            accumulator += period;
            handlers?.Invoke();
        }
    }

    // Due calls run in list order; a call appended by a callback is looked at in the same walk.
    private static void RunDueCalls(DateTime now)
    {
        var list = _subscribes;
        if (list is null)
        {
            return;
        }

        var i = 0;
        while (i < list.Count)
        {
            var entry = list[i];
            if (entry.CallTime < now)
            {
                RemoveCalls(list, entry.Id);
                entry.Call?.Invoke();
            }
            else
            {
                i++;
            }
        }
    }

    // Apart from the walk above, so that its lambda's closure is made only when a call is due, not for every
    // entry looked at.
    private static void RemoveCalls(List<TimeCall> list, string id) =>
        list.RemoveAll(c => string.Equals(c.Id, id, StringComparison.Ordinal));

    private void RunWaiters(Dictionary<string, WaitCall> waiters, float delta)
    {
        if (waiters.Count == 0)
        {
            return;
        }

        // A call may add or remove countdowns: walk a copy of the keys.
        var keys = _waiterKeys;
        keys.Clear();
        keys.AddRange(waiters.Keys);
        foreach (var key in keys)
        {
            if (!waiters.TryGetValue(key, out var waiter))
            {
                continue;
            }

            waiter.WaitLeft -= delta;
            if (waiter.WaitLeft <= 0f)
            {
                waiters.Remove(key);
                waiter.Call?.Invoke();
            }
        }

        keys.Clear();
    }
}
