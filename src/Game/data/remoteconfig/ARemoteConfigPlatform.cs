using Engine;
using Engine.Logging;

namespace Dravolt.RemoteConfig;

/// <summary>
/// The one process-wide state of remote configuration, shared by every key enumeration: four flags and their
/// events. The events raise each subscriber on its own, so one that fails does not keep the others from hearing.
/// </summary>
public abstract class ARemoteConfigPlatform
{
    private static bool _isInitialized;
    private static bool? _fetchedAndActivated;
    private static bool _settedDefaultValues;
    private static bool _settedCacheValues;

    static ARemoteConfigPlatform() => HostState.Register(typeof(ARemoteConfigPlatform), ResetSharedStateForTests);

    /// <summary>Bumped by the test reset, so that a completion of an earlier run is dropped.</summary>
    private protected static int Generation { get; private set; }

    public static event Action<bool>? OnInitializeComplete;

    public static event Action<bool>? OnSetDefaultValues;

    public static event Action<bool>? OnFetchComplete;

    public static event Action<bool>? OnCacheActivate;

    public static bool IsInitialized
    {
        get => _isInitialized;
        protected set
        {
            if (_isInitialized != value)
            {
                _isInitialized = value;
                CallInitializeCompleted(value);
            }
        }
    }

    /// <summary>This run's fetch was activated; false while none has ended and after a failed one.</summary>
    public static bool FetchedAndActivated
    {
        get => _fetchedAndActivated ?? false;
        protected set
        {
            var old = _fetchedAndActivated;
            _fetchedAndActivated = value;
            if (old != value)
            {
                CallFetchCompleted(value);
            }
        }
    }

    public static bool SettedDefaultValues
    {
        get => _settedDefaultValues;
        protected set
        {
            if (_settedDefaultValues != value)
            {
                _settedDefaultValues = value;
                CallSetDefaultsCompleted(value);
            }
        }
    }

    public static bool SettedCacheValues
    {
        get => _settedCacheValues;
        protected set
        {
            if (_settedCacheValues != value)
            {
                _settedCacheValues = value;
                CallCacheActivate(value);
            }
        }
    }

    internal static void ResetSharedStateForTests()
    {
        Generation++;
        _isInitialized = false;
        _fetchedAndActivated = null;
        _settedDefaultValues = false;
        _settedCacheValues = false;
        OnInitializeComplete = null;
        OnSetDefaultValues = null;
        OnFetchComplete = null;
        OnCacheActivate = null;
    }

    protected static void CallInitializeCompleted(bool success) => Raise(OnInitializeComplete, success, nameof(OnInitializeComplete));

    protected static void CallSetDefaultsCompleted(bool success) => Raise(OnSetDefaultValues, success, nameof(OnSetDefaultValues));

    protected static void CallFetchCompleted(bool success) => Raise(OnFetchComplete, success, nameof(OnFetchComplete));

    protected static void CallCacheActivate(bool success) => Raise(OnCacheActivate, success, nameof(OnCacheActivate));

    private static void Raise(Action<bool>? handlers, bool success, string name)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)handler)(success);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[RemoteConfig] {name} handler failed: {e.Message}");
            }
        }
    }
}
