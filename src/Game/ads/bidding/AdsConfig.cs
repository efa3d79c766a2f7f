using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Serialization;

namespace Dravolt.Ads;

/// <summary>A bidding reply: the waterfall entries and the named parameters, both empty when absent.</summary>
public sealed class AdsConfig
{
    private List<AdConfig> _placements = [];
    private List<AdsParamConfig> _params = [];

    /// <summary>The waterfall; a null list reads as empty and null entries are dropped.</summary>
    [JsonPropertyName("placements")]
    public List<AdConfig> Placements
    {
        get => _placements;
        set => _placements = WithoutNulls(value);
    }

    /// <summary>The named parameters; a null list reads as empty and null entries are dropped.</summary>
    [JsonPropertyName("params")]
    public List<AdsParamConfig> Params
    {
        get => _params;
        set => _params = WithoutNulls(value);
    }

    /// <summary>Reads a reply; one that is empty, not JSON or no object gives an empty config.</summary>
    public static AdsConfig FromJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return new AdsConfig();
        }

        try
        {
            return JsonDefaults.Deserialize<AdsConfig>(text) ?? new AdsConfig();
        }
        catch (JsonException)
        {
            return new AdsConfig();
        }
    }

    private static List<T> WithoutNulls<T>(List<T>? list)
        where T : class
    {
        if (list is null)
        {
            return [];
        }

        list.RemoveAll(static item => item is null);
        return list;
    }
}

/// <summary>One waterfall entry; <see cref="Revenue"/> is in millionths of a currency unit.</summary>
public sealed class AdConfig
{
    /// <summary>Names of the platforms that serve the entries' networks.</summary>
    public const string AdmobPlatformName = "Admob";

    public const string AdmobStaticPlatformName = "AdmobStaticPlatform";

    [JsonPropertyName("id")]
    public int Id { get; set; }

    [JsonPropertyName("net")]
    public string? Network { get; set; }

    [JsonPropertyName("placement_id")]
    public string? PlacementId { get; set; }

    [JsonPropertyName("rev")]
    public double Revenue { get; set; }

    [JsonPropertyName("Name")]
    public string? Name { get; set; }

    /// <summary>The name of the platform that serves this entry; empty for an unknown network.</summary>
    [JsonIgnore]
    public string AdPlatformName => Network switch
    {
        "admob" => AdmobPlatformName,
        "admob_static" => AdmobStaticPlatformName,
        _ => string.Empty,
    };
}

/// <summary>A named parameter of a bidding reply.</summary>
public sealed class AdsParamConfig
{
    [JsonPropertyName("name")]
    public string? Name { get; set; }

    [JsonPropertyName("value")]
    public string? Value { get; set; }

    /// <summary>Copied into the analytics parameters of the next ad of this type that is shown.</summary>
    [JsonPropertyName("a")]
    public bool A { get; set; }

    /// <summary>Sent back with the next bidding request of this type.</summary>
    [JsonPropertyName("sb")]
    public bool Sb { get; set; }
}
