using System.Globalization;

namespace Dravolt.Ads;

/// <summary>The kinds of ad; a member's name is the format text of the records the networks build.</summary>
public enum AdType
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
}

/// <summary>One ad as the analytics sinks read it.</summary>
public interface IAdInfo
{
    string? Platform { get; set; }

    string? ADUnitIdentifier { get; set; }

    string? NetworkName { get; set; }

    string? NetworkPlacement { get; set; }

    string? AdFormat { get; set; }

    string? Placement { get; set; }

    string? CreativeIdentifier { get; set; }

    double Revenue { get; set; }

    string? Currency { get; set; }

    string? AbTestName { get; set; }

    string? ApplovinRevenuePrecision { get; set; }

    Dictionary<string, object>? CustomAnalyticsParameters { get; }

    void AddCustomAnalyticsParameters(Dictionary<string, object>? pars);
}

/// <summary>
/// The description of one ad, made by the network that loaded or showed it and carried by the ad events. Revenue
/// is in currency units for this one impression.
/// </summary>
public class AdInfo : IAdInfo
{
    /// <summary>The platform that made the record ("Admob", "AppLovin", "Crosspromo").</summary>
    public string? Platform { get; set; }

    /// <summary>The ad unit the ad was loaded from; empty for cross-promotion.</summary>
    public string? ADUnitIdentifier { get; set; }

    /// <summary>The ad source that filled the ad, as the network reports it.</summary>
    public string? NetworkName { get; set; }

    public string? NetworkPlacement { get; set; }

    /// <summary>The <see cref="AdType"/> name, or the mediation service's own format text.</summary>
    public string? AdFormat { get; set; }

    public string? Placement { get; set; }

    public string? CreativeIdentifier { get; set; }

    /// <summary>This impression's revenue in units of <see cref="Currency"/>; 0 when unknown.</summary>
    public double Revenue { get; set; }

    /// <summary>The ISO code of <see cref="Revenue"/>'s currency.</summary>
    public string? Currency { get; set; }

    public string? AbTestName { get; set; }

    public string? ApplovinRevenuePrecision { get; set; }

    /// <summary>Extra parameters of the impression event; null until the first <see cref="AddCustomAnalyticsParameters"/>.</summary>
    public Dictionary<string, object>? CustomAnalyticsParameters { get; private set; }

    /// <summary>Copies every entry into the record's parameters, replacing a value under the same key; null does nothing.</summary>
    public void AddCustomAnalyticsParameters(Dictionary<string, object>? pars)
    {
        if (pars is null)
        {
            return;
        }

        CustomAnalyticsParameters ??= new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in pars)
        {
            CustomAnalyticsParameters[key] = value;
        }
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "AdInfo Platform: {0}; NetworkName: {1}; Revenue: {2}; Currency: {3};",
        Platform ?? "",
        NetworkName ?? "",
        Revenue,
        Currency ?? "");
}
