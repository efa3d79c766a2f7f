namespace Dravolt.Analytics;

/// <summary>A configuration asset with one key; nothing loads it.</summary>
public sealed class QonversionKeys
{
    public string Key { get; set; } = "";
}
