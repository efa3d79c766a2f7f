using Engine;
using Engine.Assets;
using Platform.RemoteConfig;

namespace Dravolt.RemoteConfig;

/// <summary>
/// Where the desktop remote configuration takes its values: the configuration asset "RemoteConfigSettings" when
/// it is shipped, else none (every fetch fails and the defaults stay in force).
/// </summary>
public sealed class RemoteConfigSettings
{
    public const string ResourcePath = "RemoteConfigSettings";

    /// <summary>An http(s) URL answering a JSON object of key to value; empty for none.</summary>
    public string Url { get; set; } = "";

    /// <summary>A local JSON file of key to value, used when no URL is set; empty for none.</summary>
    public string FilePath { get; set; } = "";

    public int TimeoutSeconds { get; set; } = 10;

    public static RemoteConfigSettings LoadOrDefault() =>
        Resources.Current?.Load<RemoteConfigSettings>(ResourcePath) ?? new RemoteConfigSettings();
}

/// <summary>
/// The remote-configuration service of the process: the one given to <see cref="Use"/>, or on first use the
/// desktop service over <see cref="RemoteConfigSettings"/> caching into the host's persistent data folder.
/// </summary>
public static class RemoteConfigService
{
    private static IRemoteConfigService? _current;

    static RemoteConfigService() => HostState.Register(typeof(RemoteConfigService), ResetForTests);

    public static IRemoteConfigService Current => _current ??= CreateDefault();

    /// <summary>Chooses the service; call it before the first use.</summary>
    public static void Use(IRemoteConfigService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        _current = service;
    }

    internal static void ResetForTests() => _current = null;

    private static DesktopRemoteConfigService CreateDefault()
    {
        var host = GameHost.RequireCurrent();
        var settings = RemoteConfigSettings.LoadOrDefault();
        return new DesktopRemoteConfigService(
            host.MainThreadQueue,
            new DesktopRemoteConfigOptions
            {
                Url = settings.Url,
                FilePath = settings.FilePath,
                TimeoutSeconds = settings.TimeoutSeconds,
                CacheFolder = host.Options.PersistentDataPath,
            });
    }
}
