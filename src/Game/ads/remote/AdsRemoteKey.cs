using System.Text.Json.Serialization;
using Dravolt.RemoteConfig;

namespace Dravolt.Ads;

/// <summary>The ad layer's remote keys; each member's name is its key text.</summary>
public enum AdsRemoteKey
{
    ad_mediators_rules = 0,
    admob_multiplier_config = 1,
    crosspromo_close_timeout = 2,
}

/// <summary>The ad layer's key table, registered by <see cref="AdsManager.Initialize"/>.</summary>
public static class AdsRemoteInfo
{
    public const string DefaultMediatorsRules = "{ \"ironSource\": \"ironsource\", \"Applovin\": \"max\", \"default\": \"max\" }";

    public const string DefaultMultiplierConfig = "{\"high\":0,\"mid\":0,\"low\":0}";

    /// <summary>
    /// One value per key, made afresh for each registration (the remote facade binds the values to its platform);
    /// an empty remote text is not valid, so it falls back to the default.
    /// </summary>
    public static Dictionary<AdsRemoteKey, RemoteConfigValue> Defaults => new()
    {
        [AdsRemoteKey.ad_mediators_rules] = new(
            DefaultMediatorsRules,
            nameof(AdsRemoteKey.ad_mediators_rules),
            RemoteValueValidators.IsValidJson<Dictionary<string, string>>),
        [AdsRemoteKey.admob_multiplier_config] = new(DefaultMultiplierConfig, nameof(AdsRemoteKey.admob_multiplier_config)),
        [AdsRemoteKey.crosspromo_close_timeout] = new(3, nameof(AdsRemoteKey.crosspromo_close_timeout)),
    };
}

/// <summary>The show probabilities of the three static interstitial tiers.</summary>
public sealed class AdmobMultiplierConfig
{
    [JsonPropertyName("high")]
    public float High { get; set; }

    [JsonPropertyName("mid")]
    public float Mid { get; set; }

    [JsonPropertyName("low")]
    public float Low { get; set; }

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{{High:{0} Mid:{1} Low:{2}}}", High, Mid, Low);
}

/// <summary>Which mediation services to start for an install's attribution network.</summary>
public static class AdsManagerHelper
{
    private const string All = "all";

    /// <summary>
    /// The network's rule, else the "default" rule: "all" gives both services, a member name that one; otherwise
    /// <see cref="MediatorTypes.max"/>. Keys and values match exactly, letter case included.
    /// </summary>
    public static List<MediatorTypes> GetMediatorsListByCurrentAttributionNetwork(
        IReadOnlyDictionary<string, string>? rules,
        string? attNetwork)
    {
        if (rules is null)
        {
            return [MediatorTypes.max];
        }

        if (attNetwork is not null && TryGetExact(rules, attNetwork, out var value) && TryRule(value, out var forNetwork))
        {
            return forNetwork;
        }

        return TryGetExact(rules, "default", out var fallback) && TryRule(fallback, out var byDefault)
            ? byDefault
            : [MediatorTypes.max];
    }

    // Ordinal whatever comparer the map was made with.
    private static bool TryGetExact(IReadOnlyDictionary<string, string> rules, string key, out string value)
    {
        value = string.Empty;
        if (!rules.ContainsKey(key))
        {
            return false;
        }

        foreach (var (candidate, rule) in rules)
        {
            if (string.Equals(candidate, key, StringComparison.Ordinal))
            {
                value = rule;
                return true;
            }
        }

        return false;
    }

    private static bool TryRule(string value, out List<MediatorTypes> types)
    {
        if (value == All)
        {
            types = [MediatorTypes.max, MediatorTypes.ironsource];
            return true;
        }

        if (Enum.GetNames<MediatorTypes>().Contains(value, StringComparer.Ordinal))
        {
            types = [Enum.Parse<MediatorTypes>(value)];
            return true;
        }

        types = [];
        return false;
    }
}
