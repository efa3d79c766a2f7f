namespace Platform.Attribution;

/// <summary>How the attribution service is started.</summary>
public sealed record AttributionConfig
{
    /// <summary>The service's application token.</summary>
    public required string AppToken { get; init; }

    public bool IsProduction { get; init; } = true;

    /// <summary>Whether the service keeps its own log quiet.</summary>
    public bool SuppressLog { get; init; } = true;

    public bool SendInBackground { get; init; } = true;

    /// <summary>The social network's application id the service links installs to; empty for none.</summary>
    public string SocialAppId { get; init; } = "";

    /// <summary>The service's domains in the order they are tried.</summary>
    public IReadOnlyList<string> Domains { get; init; } = [];

    public bool UseSubdomains { get; init; } = true;

    public bool IsDataResidency { get; init; }
}

/// <summary>One event for the attribution service: its token, callback and partner parameters, and a revenue.</summary>
public sealed record AttributionEvent(string Token)
{
    public List<KeyValuePair<string, string>> CallbackParameters { get; } = [];

    public List<KeyValuePair<string, string>> PartnerParameters { get; } = [];

    public double? Revenue { get; set; }

    public string? Currency { get; set; }
}

/// <summary>The revenue of one ad impression, for the attribution service.</summary>
public sealed record AttributionAdRevenue(
    string Source,
    double Revenue,
    string? Currency,
    string? Network,
    string? AdUnit,
    string? Placement);

/// <summary>The install attribution the service keeps for this device.</summary>
public sealed record AttributionRecord(string? Network, string? Campaign, string? Creative, string? AdGroup, string? ClickLabel);

/// <summary>
/// The attribution service: started once, then told events, ad revenue and the push token; asked for its device id
/// and the install attribution, which it answers on any thread.
/// </summary>
public interface IAttributionService
{
    void Start(AttributionConfig config);

    void TrackEvent(AttributionEvent attributionEvent);

    void TrackAdRevenue(AttributionAdRevenue revenue);

    /// <summary>Asks for the service's device id; the answer (null or empty while it has none) comes on any thread.</summary>
    void RequestDeviceId(Action<string?> answer);

    /// <summary>Asks for the install attribution; the answer (null when there is none) comes on any thread.</summary>
    void RequestAttribution(Action<AttributionRecord?> answer);

    void SetPushToken(string token);

    /// <summary>Asks the service to forget this device.</summary>
    void ForgetDevice();
}
