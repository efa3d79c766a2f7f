using System.Text.Json;
using Engine.Serialization;
using Platform.Attribution;

namespace Dravolt.Analytics;

/// <summary>The install attribution of this device, stored as JSON under "dv.an.at".</summary>
public sealed class AttributionData
{
    public AttributionData()
    {
    }

    /// <summary>The record the attribution service reported.</summary>
    public AttributionData(AttributionRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Network = record.Network;
        Campaign = record.Campaign;
        CreativeId = record.Creative;
        AdGroup = record.AdGroup;
        ClickLabel = record.ClickLabel;
    }

    public string? Network { get; set; }

    public string? Campaign { get; set; }

    public string? CreativeId { get; set; }

    public string? AdGroup { get; set; }

    public string? ClickLabel { get; set; }

    /// <summary>The record read back from <see cref="ToString"/>'s text; null for any text that is not one.</summary>
    public static AttributionData? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }

        try
        {
            return JsonDefaults.Deserialize<AttributionData>(json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public override string ToString() => JsonDefaults.Serialize(this);
}
