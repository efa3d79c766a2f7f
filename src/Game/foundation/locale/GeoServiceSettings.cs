using Engine.Assets;

namespace Dravolt.Tools;

/// <summary>
/// The IP-geolocation service the country lookup may ask: its address (the service's root path, https) and API
/// key. Read from the configuration asset "GeoServiceSettings" when it is shipped; both are empty by default,
/// which switches the service off.
/// </summary>
public sealed class GeoServiceSettings
{
    public const string ResourcePath = "GeoServiceSettings";

    public string ServiceUrl { get; set; } = "";

    /// <summary>Sent in the request's query; never logged.</summary>
    public string ApiKey { get; set; } = "";

    public bool IsEnabled => ServiceUrl.Length > 0 && ApiKey.Length > 0;

    /// <summary>The shipped asset, or the defaults when there is none (or no asset registry yet).</summary>
    public static GeoServiceSettings LoadOrDefault() =>
        Resources.Current?.Load<GeoServiceSettings>(ResourcePath) ?? new GeoServiceSettings();

    /// <summary>The service's address with its two parameters: the key, then "pretty" set to true.</summary>
    public string RequestUrl() =>
        ServiceUrl + (ServiceUrl.Contains('?', StringComparison.Ordinal) ? "&" : "?") + "key=" + Uri.EscapeDataString(ApiKey) + "&pretty=true";
}
