using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Platform.Device;

/// <summary>
/// Network reachability on the desktop. The operating system is asked on a worker thread; <see cref="IsReachable"/>
/// returns the last answer at once and starts a new question when that answer is older than the refresh interval.
/// Before the first answer the network counts as not reachable. The ping is a TCP connect to the host on
/// <see cref="PingPort"/> (an ICMP echo needs privileges). <see cref="Forced"/> overrides both for tests. A read that
/// starts a question allocates nothing: the reachability itself is the queued work item.
/// </summary>
public sealed class DesktopNetworkReachability : INetworkReachability, IThreadPoolWorkItem, IDisposable
{
    private readonly Func<bool> _probe;
    private readonly TimeSpan _refreshInterval;
    private readonly bool _watchesSystem;
    private readonly Lock _gate = new();
    private TaskCompletionSource? _waiter;
    private bool _asking;
    private long _answeredAt;
    private volatile bool _reachable;
    private bool _disposed;

    /// <param name="probe">Asks the system whether a network is up; by default any interface that is up and not a loopback.</param>
    /// <param name="refreshInterval">How old a cached answer may be before a read asks again; 1 second by default.</param>
    public DesktopNetworkReachability(Func<bool>? probe = null, TimeSpan? refreshInterval = null)
    {
        _probe = probe ?? NetworkInterface.GetIsNetworkAvailable;
        _refreshInterval = refreshInterval ?? TimeSpan.FromSeconds(1);
        if (probe is null)
        {
            NetworkChange.NetworkAvailabilityChanged += OnAvailabilityChanged;
            _watchesSystem = true;
        }

        Refresh();
    }

    /// <summary>True or false makes every read and ping give that answer; null asks the system.</summary>
    public bool? Forced { get; set; }

    /// <summary>The TCP port the ping connects to.</summary>
    public int PingPort { get; set; } = 53;

    public bool IsReachable
    {
        get
        {
            if (Forced is { } forced)
            {
                return forced;
            }

            if (Environment.TickCount64 - Interlocked.Read(ref _answeredAt) >= (long)_refreshInterval.TotalMilliseconds)
            {
                lock (_gate)
                {
                    StartAsking();
                }
            }

            return _reachable;
        }
    }

    /// <summary>Asks the system again on a worker thread (joining a question already running); the task ends with the answer stored.</summary>
    public Task Refresh()
    {
        lock (_gate)
        {
            StartAsking();
            if (!_asking)
            {
                return Task.CompletedTask;
            }

            _waiter ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return _waiter.Task;
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        Exception? fault = null;
        try
        {
            Probe();
        }
        catch (Exception e)
        {
            // An unexpected failure keeps the last answer and ends the waiting refresh with it, as a worker task would.
            fault = e;
        }

        TaskCompletionSource? waiter;
        lock (_gate)
        {
            _asking = false;
            waiter = _waiter;
            _waiter = null;
        }

        if (fault is null)
        {
            waiter?.SetResult();
        }
        else
        {
            waiter?.SetException(fault);
        }
    }

    public async Task<bool> PingAsync(string host, TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(host);
        if (Forced is { } forced)
        {
            return forced;
        }

        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(timeout);
        try
        {
            using var client = new TcpClient();
            await client.ConnectAsync(host, PingPort, limit.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or IOException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
        }

        if (_watchesSystem)
        {
            NetworkChange.NetworkAvailabilityChanged -= OnAvailabilityChanged;
        }
    }

    /// <summary>Queues a question unless one runs or the reachability is disposed; under the gate.</summary>
    private void StartAsking()
    {
        if (_disposed || _asking)
        {
            return;
        }

        _asking = true;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    private void Probe()
    {
        bool answer;
        try
        {
            answer = _probe();
        }
        catch (Exception e) when (e is NetworkInformationException or IOException or UnauthorizedAccessException)
        {
            answer = false;
        }

        _reachable = answer;
        Interlocked.Exchange(ref _answeredAt, Environment.TickCount64);
    }

    private void OnAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e)
    {
        _reachable = e.IsAvailable;
        Interlocked.Exchange(ref _answeredAt, Environment.TickCount64);
    }
}
