using Engine.Assets;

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
