using Dravolt.DataManager.Provider;
using Engine.Logging;
using Google.Protobuf;

namespace Dravolt.DataManager.Order;

/// <summary>
/// The scheduler of data orders. Each provider runs a limited number of orders at a time (two for local
/// providers, three for server providers), the waiting order of highest priority first, and never two orders of
/// one path at once. An order equal to one already waiting or running is folded into it, so that one provider call
/// serves several callers. Main thread only.
/// </summary>
/// <remarks>
/// <para>Orders of equal priority start in the order they arrived, and orders of one path always start in the order
/// they arrived, whatever their priorities: a load ordered after a save of the same file reads what that save
/// wrote.</para>
/// <para>A save ordered while an equal save waits replaces that save's data, and both callbacks get the result of
/// the one write; a save ordered while an equal save runs waits behind it and writes its own data. A load meeting a
/// save of the same path, or the reverse, waits behind it.</para>
/// <para>A cancelled running order frees its slot at once, but the next order of its path starts only once the
/// cancelled provider call has answered, so two writes of one file never overlap.</para>
/// </remarks>
public class OrderTask
{
    public const int MAX_TASK_COUNT_FILES = 2;
    public const int MAX_TASK_COUNT_SERVER = 3;

    private readonly ServerProvider _serverProvider;
    private readonly FileProvider _fileProvider;
    private readonly ResourcesProvider _resourcesProvider;
    private readonly StreamingAssetsProvider _streamingAssetsProvider;

    private readonly Dictionary<OrderTaskProvider, List<IOrderTaskInfo>> _orderTasks = [];
    private readonly Dictionary<OrderTaskProvider, List<IOrderTaskInfo>> _activeTasks = [];
    private readonly Dictionary<OrderTaskProvider, List<IOrderTaskInfo>> _cancelledTasks = [];
    private readonly Dictionary<OrderTaskProvider, byte> _tasksLeft = [];

    public OrderTask(
        ServerProvider serverProvider,
        FileProvider fileProvider,
        ResourcesProvider resourcesProvider,
        StreamingAssetsProvider streamingAssetsProvider)
    {
        ArgumentNullException.ThrowIfNull(serverProvider);
        ArgumentNullException.ThrowIfNull(fileProvider);
        ArgumentNullException.ThrowIfNull(resourcesProvider);
        ArgumentNullException.ThrowIfNull(streamingAssetsProvider);
        _serverProvider = serverProvider;
        _fileProvider = fileProvider;
        _resourcesProvider = resourcesProvider;
        _streamingAssetsProvider = streamingAssetsProvider;
        foreach (var provider in Enum.GetValues<OrderTaskProvider>())
        {
            _orderTasks[provider] = [];
            _activeTasks[provider] = [];
            _cancelledTasks[provider] = [];
            _tasksLeft[provider] = (byte)SlotCount(provider);
        }
    }

    /// <summary>How many orders of the provider may run at once.</summary>
    public static int SlotCount(OrderTaskProvider provider) =>
        provider is OrderTaskProvider.Server or OrderTaskProvider.ServersAll ? MAX_TASK_COUNT_SERVER : MAX_TASK_COUNT_FILES;

    /// <summary>A builder of one order whose result type is <typeparamref name="T"/>.</summary>
    public OrderTaskBuilder<T> GetOrderTaskBuilder<T>(OrderTaskProvider provider, OrderTaskResultDataType dataType, string path, int priority) =>
        new(OrderTaskInfo, Providers, provider, dataType, path, priority);

    /// <summary>A builder of one order of a protocol-buffer message.</summary>
    public OrderTaskBuilderProtobuf<T> GetOrderTaskBuilderProtobuf<T>(OrderTaskProvider provider, MessageParser<T> parser, string path, int priority)
        where T : IMessage<T> =>
        new(OrderTaskInfo, Providers, parser, provider, path, priority);

    /// <summary>
    /// Orders a removal on the local files: <paramref name="remove"/> runs once every order of
    /// <paramref name="path"/> placed before it has ended, and before any placed after it starts, so a save ordered
    /// earlier cannot bring back what it removes. <paramref name="onEnded"/> gets true when it ran without an
    /// exception, false when it failed or was cancelled.
    /// </summary>
    public void OrderRemove(string path, Action remove, Action<bool>? onEnded, int priority)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(remove);
        OrderTaskInfo(OrderTaskProvider.Files, new RemoveTaskInfo(path, remove, onEnded, priority));
    }

    /// <summary>Cancels every waiting and running order of the provider and path, whatever its result type:
    /// loads get nothing, saves false. A waiting order never starts; a running one frees its slot at once and its
    /// late answer reaches no one; an all-hosts request stops at its next poll.</summary>
    public void CancelTask(OrderTaskProvider provider, string path)
    {
        var queued = _orderTasks[provider];
        var active = _activeTasks[provider];
        var waiting = queued.FindAll(o => SamePath(o, path));
        var running = active.FindAll(o => SamePath(o, path));
        if (waiting.Count == 0 && running.Count == 0)
        {
            return;
        }

        // Detach everything first: a callback may place new orders of this path.
        foreach (var order in waiting)
        {
            queued.Remove(order);
        }

        foreach (var order in running)
        {
            active.Remove(order);
            _tasksLeft[provider]++;
            _cancelledTasks[provider].Add(order);
        }

        foreach (var order in waiting.Concat(running))
        {
            order.CallCancel();
        }

        if (running.Count > 0)
        {
            ProcessTask(provider);
        }
    }

    /// <summary>Free slots of the provider.</summary>
    internal int FreeSlots(OrderTaskProvider provider) => _tasksLeft[provider];

    /// <summary>Orders of the provider waiting to start.</summary>
    internal int QueuedCount(OrderTaskProvider provider) => _orderTasks[provider].Count;

    /// <summary>Takes an order: folds it into an equal order that can serve it, or queues it.</summary>
    internal void OrderTaskInfo(OrderTaskProvider provider, IOrderTaskInfo order)
    {
        ArgumentNullException.ThrowIfNull(order);
        if (order.Provider != provider)
        {
            throw new ArgumentException($"The order is for {order.Provider}, not {provider}", nameof(order));
        }

        var queued = _orderTasks[provider];
        var lastOfPath = queued.FindLastIndex(o => SamePath(o, order.Path));
        if (lastOfPath >= 0)
        {
            if (TryMergeIntoQueued(queued, lastOfPath, order))
            {
                return;
            }
        }
        else
        {
            var running = _activeTasks[provider].Find(o => o.Equals(order));
            if (running is not null && running.IsSave == order.IsSave && running.Merge(order))
            {
                return;
            }
        }

        queued.Add(order);
        ProcessTask(provider);
    }

    private static bool SamePath(IOrderTaskInfo order, string path) => string.Equals(order.Path, path, StringComparison.Ordinal);

    /// <summary>Merges into the latest waiting equal order of the same kind, unless an order of its path that
    /// arrived after it would then be overtaken: a save behind it for a load, anything behind it for a save.</summary>
    private static bool TryMergeIntoQueued(List<IOrderTaskInfo> queued, int lastOfPath, IOrderTaskInfo order)
    {
        var target = queued.FindLastIndex(lastOfPath, o => o.Equals(order) && o.IsSave == order.IsSave);
        if (target < 0)
        {
            return false;
        }

        for (var i = target + 1; i <= lastOfPath; i++)
        {
            var later = queued[i];
            if (SamePath(later, order.Path) && (order.IsSave || later.IsSave))
            {
                return false;
            }
        }

        return queued[target].Merge(order);
    }

    /// <summary>Starts at most one waiting order of the provider.</summary>
    private void ProcessTask(OrderTaskProvider provider)
    {
        var queued = _orderTasks[provider];
        if (_tasksLeft[provider] == 0 || queued.Count == 0)
        {
            return;
        }

        var next = queued[0];
        foreach (var order in queued)
        {
            if (order.Priority > next.Priority)
            {
                next = order;
            }
        }

        // An earlier order of the same path goes first.
        var path = next.Path;
        next = queued.Find(o => SamePath(o, path))!;

        // Nothing of this provider starts while an order of that path runs.
        if (_activeTasks[provider].Exists(o => SamePath(o, path)) || _cancelledTasks[provider].Exists(o => SamePath(o, path)))
        {
            return;
        }

        queued.Remove(next);
        _activeTasks[provider].Add(next);
        _tasksLeft[provider]--;
        next.OnEnded += OnTaskEnded;
        try
        {
            next.Start();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[OrderTask] the order of \"{path}\" failed to start: {e.Message}");
            if (_activeTasks[provider].Contains(next))
            {
                next.CallCancel();
                OnTaskEnded(next);
            }
        }
    }

    private void OnTaskEnded(IOrderTaskInfo order)
    {
        order.OnEnded -= OnTaskEnded;
        var provider = order.Provider;
        if (_activeTasks[provider].Remove(order))
        {
            _tasksLeft[provider]++;
        }
        else
        {
            _cancelledTasks[provider].Remove(order);
        }

        ProcessTask(provider);
    }

    private OrderTaskProviders Providers => new(_serverProvider, _fileProvider, _resourcesProvider, _streamingAssetsProvider);
}

/// <summary>The provider objects an order builder builds on.</summary>
public sealed record OrderTaskProviders(
    ServerProvider Server,
    FileProvider Files,
    ResourcesProvider Resources,
    StreamingAssetsProvider Streaming);
