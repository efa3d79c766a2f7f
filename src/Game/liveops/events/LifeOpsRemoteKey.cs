using Dravolt.RemoteConfig;
using Engine;

namespace DravoltLifeOpsModule;

/// <summary>The live-operations module's remote-configuration keys; a member's name is its key in the backend.</summary>
#pragma warning disable CA1707 // The names are the backend's key texts.
public enum LifeOpsRemoteKey
{
    event_enable = 0,
    event_level_need = 1,
    event_supported_languages = 2,
    event_supported_type = 3,
    event_pfh_gift = 4,
    liveops_prefix = 5,
}
#pragma warning restore CA1707

/// <summary>
/// The built-in defaults of the module's remote keys. <see cref="LifeOpsRemoteKey.event_level_need"/> and
/// <see cref="LifeOpsRemoteKey.event_supported_languages"/> have none: the game's hooks read its own keys of those names.
/// </summary>
public static class LifeOpsRemoteValuesConfig
{
    private static Dictionary<LifeOpsRemoteKey, RemoteConfigValue>? _defaults;

    static LifeOpsRemoteValuesConfig() => HostState.Register(typeof(LifeOpsRemoteValuesConfig), ResetForTests);

    /// <summary>The table handed to <see cref="RemoteConfigManager{TKey}"/>, built once per host.</summary>
    public static Dictionary<LifeOpsRemoteKey, RemoteConfigValue> GetDefaults() => _defaults ??= new()
    {
        [LifeOpsRemoteKey.event_enable] = new(1, "event_enable"),
        [LifeOpsRemoteKey.event_supported_type] = new("PFH", "event_supported_type"),
        [LifeOpsRemoteKey.event_pfh_gift] = new("", "event_pfh_gift"),
        [LifeOpsRemoteKey.liveops_prefix] = new("", "liveops_prefix"),
    };

    internal static void ResetForTests() => _defaults = null;
}
