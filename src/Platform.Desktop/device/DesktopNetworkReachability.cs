using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Platform.Device;

/// <summary>
/// Network reachability on the desktop. The operating system is asked on a worker thread; <see cref="IsReachable"/>
/// returns the last answer at once and starts a new question when that answer is older than the refresh interval.
/// Before the first answer the network counts as not reachable. The ping is a TCP connect to the host on
/// <see cref="PingPort"/> (an ICMP echo needs privileges). <see cref="Forced"/> overrides both for tests.
/// </summary>
public sealed class DesktopNetworkReachability : INetworkReachability, IDisposable
{
    private readonly Func<bool> _probe;
    private readonly TimeSpan _refreshInterval;
    private readonly bool _watchesSystem;
    private readonly Lock _gate = new();
    private Task _refresh = Task.CompletedTask;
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
                Refresh();
            }

            return _reachable;
        }
    }

    /// <summary>Asks the system again on a worker thread (joining a question already running); the task ends with the answer stored.</summary>
    public Task Refresh()
    {
        lock (_gate)
        {
            if (_disposed || !_refresh.IsCompleted)
            {
                return _refresh;
            }

            _refresh = Task.Run(Probe);
            return _refresh;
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
