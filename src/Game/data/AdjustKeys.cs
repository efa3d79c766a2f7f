namespace Dravolt.Analytics;

/// <summary>The attribution service's settings, the configuration asset "AdjustKeys": the service's application
/// identifier for each store, authored with the asset.</summary>
public sealed class AdjustKeys
{
    public const string ResourcePath = "AdjustKeys";

    public string GooglePlayKey { get; set; } = "";

    public string IosKey { get; set; } = "";

    public string HuaweiKey { get; set; } = "";

    /// <summary>The service's domains in the order they are tried: a regional one, then the global one.</summary>
    public List<string> Domains { get; set; } = [];
}
