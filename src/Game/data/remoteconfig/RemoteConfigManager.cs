using Engine;

namespace Dravolt.RemoteConfig;

/// <summary>
/// The entry for every remote value of one key enumeration: reads go to this enumeration's platform, and three of
/// the shared events are relayed to this manager's subscribers. The state flags are shared by all managers.
/// Main thread only.
/// </summary>
public static class RemoteConfigManager<TKey>
    where TKey : struct, Enum
{
    private static ARemoteConfigPlatform<TKey>? _platform;

    static RemoteConfigManager() => HostState.Register(typeof(RemoteConfigManager<TKey>), ResetForTests);

    public static event Action<bool>? OnInitializeComplete;

    public static event Action<bool>? OnSetDefaultValues;

    /// <summary>At most once a run: whether the fetched values were activated.</summary>
    public static event Action<bool>? OnFetchComplete;

    public static bool IsInitialized => ARemoteConfigPlatform.IsInitialized;

    /// <summary>Whether this enumeration's table was handed to <see cref="Initialize(Dictionary{TKey, RemoteConfigValue})"/>.</summary>
    public static bool HasTable => _platform is not null;

    public static bool FetchedAndActivated => ARemoteConfigPlatform.FetchedAndActivated;

    public static bool SettedCacheValues => ARemoteConfigPlatform.SettedCacheValues;

    public static bool SettedDefaultValues => ARemoteConfigPlatform.SettedDefaultValues;

    private static ARemoteConfigPlatform<TKey> Platform =>
        _platform ?? throw new InvalidOperationException($"RemoteConfigManager<{typeof(TKey).Name}> is not initialised");

    public static void Initialize(IRemoteDefaultValues<TKey> defaultClass)
    {
        ArgumentNullException.ThrowIfNull(defaultClass);
        Initialize(defaultClass.Defaults);
    }

    public static void Initialize(Dictionary<TKey, RemoteConfigValue> defaults)
    {
        var platform = new FirebaseRemoteConfigPlatform<TKey>();
        _platform = platform;
        platform.Initialize(defaults);
        ARemoteConfigPlatform.OnInitializeComplete += RelayInitializeComplete;
        ARemoteConfigPlatform.OnFetchComplete += RelayFetchComplete;
        ARemoteConfigPlatform.OnSetDefaultValues += RelaySetDefaultValues;
    }

    public static int GetInt(TKey key, bool isDefault = false) => Platform.GetInt(key, isDefault);

    public static float GetFloat(TKey key, bool isDefault = false) => Platform.GetFloat(key, isDefault);

    public static string GetString(TKey key, bool isDefault = false) => Platform.GetString(key, isDefault);

    public static bool GetBool(TKey key, bool isDefault = false) => Platform.GetBool(key, isDefault);

    public static T? GetClass<T>(TKey key, bool isDefault = false)
        where T : class => Platform.GetClass<T>(key, isDefault);

    public static int GetLocalInt(TKey key) => Platform.GetLocalInt(key);

    public static void SetLocalInt(TKey key, int value) => Platform.SetLocalInt(key, value);

    public static bool GetLocalBool(TKey key) => Platform.GetLocalBool(key);

    public static void SetLocalBool(TKey key, bool value) => Platform.SetLocalBool(key, value);

    public static string GetLocalString(TKey key) => Platform.GetLocalString(key);

    public static void SetLocalString(TKey key, string value) => Platform.SetLocalString(key, value);

    public static bool HasLocalKey(TKey key) => Platform.HasLocalKey(key);

    public static void SaveIfNotSavedInt(TKey key) => Platform.SaveIfNotSavedInt(key);

    public static void SaveIfNotSavedString(TKey key) => Platform.SaveIfNotSavedString(key);

    /// <summary>Forgets this enumeration's platform and subscribers; see <see cref="RemoteConfigTestReset"/>.</summary>
    internal static void ResetForTests()
    {
        ARemoteConfigPlatform.OnInitializeComplete -= RelayInitializeComplete;
        ARemoteConfigPlatform.OnFetchComplete -= RelayFetchComplete;
        ARemoteConfigPlatform.OnSetDefaultValues -= RelaySetDefaultValues;
        _platform = null;
        OnInitializeComplete = null;
        OnSetDefaultValues = null;
        OnFetchComplete = null;
    }

    private static void RelayInitializeComplete(bool success) => OnInitializeComplete?.Invoke(success);

    private static void RelayFetchComplete(bool success) => OnFetchComplete?.Invoke(success);

    private static void RelaySetDefaultValues(bool success) => OnSetDefaultValues?.Invoke(success);
}

/// <summary>Clears the shared state for tests; managers reset themselves per enumeration.</summary>
internal static class RemoteConfigTestReset
{
    public static void SharedState() => ARemoteConfigPlatform.ResetSharedStateForTests();
}
