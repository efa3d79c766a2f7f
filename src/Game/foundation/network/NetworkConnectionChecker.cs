using System.Collections;
using Engine;
using Engine.Routines;
using Platform;
using Platform.Device;

namespace Dravolt.Tools;

/// <summary>
/// One process-wide answer to whether there is an internet connection, polled once a second of real time on the
/// persistent object "NetworkConnectionChecker", with events when it changes. The answer starts false.
/// </summary>
public sealed class NetworkConnectionChecker : Component
{
    private const string ObjectName = "NetworkConnectionChecker";
    private const int PingAttempts = 10;
    private const double PingTimeoutSeconds = 2.0;

    private static NetworkConnectionChecker? _instance;
    private static bool _isConnected;
    private static bool _isCheckByPing;
    private static bool _isWorking;
    private static bool _isPingCheckRunning;

    private readonly WaitForSecondsRealtime _normalWait = new(1.0);
    private readonly WaitForSecondsRealtime _pingWait = new(3.0);

    static NetworkConnectionChecker() => HostState.Register(typeof(NetworkConnectionChecker), ResetForTests);

    /// <summary>On a change from no connection to a connection, before <see cref="OnInternetChanged"/>.</summary>
    public static event Action? OnInternetConnected;

    /// <summary>On a change from a connection to none, before <see cref="OnInternetChanged"/>.</summary>
    public static event Action? OnInternetDisconnected;

    public static event Action? OnInternetChanged;

    /// <summary>The address the ping mode asks.</summary>
    public static string PingAddress { get; set; } = "8.8.8.8";

    /// <summary>The platform's reachability and ping: the one installed on the current host, unless replaced.</summary>
    /// <exception cref="InvalidOperationException">None is installed on the current host.</exception>
    public static INetworkReachability Reachability
    {
        get => PlatformServices.Get<INetworkReachability>();
        internal set => PlatformServices.Set(value);
    }

    /// <summary>
    /// Whether there is a connection. Makes the checker exist; outside ping mode it asks the platform at once, so
    /// the change events can be raised inside this read.
    /// </summary>
    public static bool IsConnected
    {
        get
        {
            CheckInstance();
            return _isCheckByPing ? _isConnected : IsConnectionReachable();
        }
    }

    /// <summary>Asks the platform's reachability now, stores the answer (raising the events on a change) and returns it.</summary>
    public static bool IsConnectionReachable()
    {
        SetConnectionResult(Reachability.IsReachable);
        return _isConnected;
    }

    public static void CheckInstance()
    {
        if (!_instance.IsAlive())
        {
            Initialize(_isCheckByPing);
        }
    }

    /// <summary>Starts the checker in the given mode; an existing checker keeps its mode.</summary>
    public static void Initialize(bool isCheckByPing)
    {
        _isWorking = true;
        if (_instance.IsAlive())
        {
            return;
        }

        var host = new GameObject(ObjectName);
        DontDestroyOnLoad(host);
        _isCheckByPing = isCheckByPing;
        var checker = host.AddComponent<NetworkConnectionChecker>();
        _instance = checker;
        checker.StartRoutine(checker.Poll());
    }

    public static void SetInterCheckByPing(bool isCheckByPing)
    {
        _isCheckByPing = isCheckByPing;
        CheckInstance();
    }

    internal static void ResetForTests()
    {
        _instance = null;
        _isConnected = false;
        _isCheckByPing = false;
        _isWorking = false;
        _isPingCheckRunning = false;
        OnInternetConnected = null;
        OnInternetDisconnected = null;
        OnInternetChanged = null;
        PingAddress = "8.8.8.8";
    }

    protected override void OnDestroy()
    {
        _isWorking = false;
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private static void SetConnectionResult(bool isConnected)
    {
        if (isConnected == _isConnected)
        {
            return;
        }

        _isConnected = isConnected;
        if (isConnected)
        {
            OnInternetConnected?.Invoke();
        }
        else
        {
            OnInternetDisconnected?.Invoke();
        }

        OnInternetChanged?.Invoke();
    }

    private IEnumerator Poll()
    {
        while (_isWorking)
        {
            if (_isCheckByPing)
            {
                StartRoutine(PingCheck());
            }
            else
            {
                IsConnectionReachable();
            }

            yield return _isCheckByPing ? _pingWait : _normalWait;
        }
    }

    private IEnumerator PingCheck()
    {
        if (_isPingCheckRunning)
        {
            yield break;
        }

        _isPingCheckRunning = true;
        var result = false;
        try
        {
            if (!Reachability.IsReachable)
            {
                _isPingCheckRunning = false;
                SetConnectionResult(false);
                yield break;
            }

            for (var attempt = 0; attempt < PingAttempts; attempt++)
            {
                if (!Reachability.IsReachable)
                {
                    result = false;
                    break;
                }

                using var cancel = new CancellationTokenSource();
                var ping = SendPing(cancel.Token);
                var deadline = Time.RealtimeSinceStartup + PingTimeoutSeconds;
                yield return new WaitUntil(() => ping.IsCompleted || Time.RealtimeSinceStartup >= deadline - 1e-6);
                if (!ping.IsCompleted)
                {
                    cancel.Cancel();
                }

                if (ping.IsCompletedSuccessfully && ping.Result)
                {
                    result = true;
                    break;
                }
            }
        }
        finally
        {
            _isPingCheckRunning = false;
        }

        SetConnectionResult(result);
    }

    private static Task<bool> SendPing(CancellationToken cancellation)
    {
        try
        {
            return Reachability.PingAsync(PingAddress, TimeSpan.FromSeconds(PingTimeoutSeconds), cancellation);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An error while sending counts as no reply.
            return Task.FromResult(false);
        }
    }
}
