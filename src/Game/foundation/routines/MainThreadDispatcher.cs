using System.Collections;
using Engine;
using Engine.Logging;

namespace Dravolt.Tools;

/// <summary>
/// A queue of actions that any thread may fill and the main thread drains every frame on the persistent object
/// "MainThreadDispatcher". Each action runs as the first step of a routine on <see cref="RoutineHost"/>, so one that
/// throws ends only itself. The drain holds the queue's lock: an action that enqueues from the main thread adds to
/// this drain, while another thread's enqueue waits for the lock and runs in the next one.
/// </summary>
public sealed class MainThreadDispatcher : Component
{
    private const string ObjectName = "MainThreadDispatcher";

    // The queue outlives the dispatcher objects of one host (it is emptied with every host) and is also the lock that
    // guards it.
    private static readonly Queue<Action> _executionQueue = new();
    private static volatile MainThreadDispatcher? _instance;

    static MainThreadDispatcher() => HostState.Register(typeof(MainThreadDispatcher), ResetForTests);

    /// <summary>Whether the dispatcher's object exists.</summary>
    public static bool Exists() => _instance.IsAlive();

    /// <summary>The dispatcher; the first call (on the main thread) makes its object and keeps it across scene loads.</summary>
    public static MainThreadDispatcher Instance
    {
        get
        {
            var instance = _instance;
            if (instance.IsAlive())
            {
                return instance;
            }

            var host = new GameObject(ObjectName);
            DontDestroyOnLoad(host);
            instance = host.AddComponent<MainThreadDispatcher>();
            _instance = instance;
            return instance;
        }
    }

    /// <summary>Actions waiting for the next drain.</summary>
    internal static int PendingCount
    {
        get
        {
            lock (_executionQueue)
            {
                return _executionQueue.Count;
            }
        }
    }

    /// <summary>Queues a routine to be started on <see cref="RoutineHost"/>; any thread.</summary>
    public static void Enqueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        lock (_executionQueue)
        {
            _executionQueue.Enqueue(() => RoutineHost.StartRoutineStatic(routine));
        }
    }

    /// <summary>Queues an action for the main thread; any thread.</summary>
    public static void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(ActionWrapper(action));
    }

    /// <summary>Queues an action; the task completes with true after it ran, or with its exception.</summary>
    public static Task<bool> EnqueueAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var completion = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(() =>
        {
            try
            {
                action();
                completion.TrySetResult(true);
            }
            catch (Exception e)
            {
                completion.TrySetException(e);
            }
        });
        return completion.Task;
    }

    /// <summary>A routine that runs the action, then waits one frame and ends.</summary>
    public static IEnumerator ActionWrapper(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Run();

        IEnumerator Run()
        {
            action();
            yield return null;
        }
    }

    /// <summary>Drains the queue now, as the frame update does.</summary>
    public static void Tick()
    {
        lock (_executionQueue)
        {
            while (_executionQueue.Count > 0)
            {
                var next = _executionQueue.Dequeue();
                try
                {
                    next();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"[{ObjectName}] queued work failed: {e.Message}");
                }
            }
        }
    }

    /// <summary>Forgets the dispatcher object; the next <see cref="Instance"/> makes a new one.</summary>
    public static void Dispose() => _instance = null;

    /// <summary>Forgets the dispatcher object and drops every queued action: nothing queued under one host runs under the next.</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        lock (_executionQueue)
        {
            _executionQueue.Clear();
        }
    }

    protected override void Update() => Tick();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
