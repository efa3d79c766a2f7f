using System.Globalization;

namespace Platform.Device;

/// <summary>
/// The locale on the desktop: the language of the operating system's culture and its region. By default the
/// current culture and region of the process; tests pass their own.
/// </summary>
public sealed class DesktopDeviceLocale : IDeviceLocale
{
    private readonly Func<CultureInfo> _culture;
    private readonly Func<RegionInfo?> _region;

    /// <param name="culture">The culture whose language counts; the current culture by default.</param>
    /// <param name="region">The region; by default the current region when the culture is the current one, else
    /// the culture's own region (none for a neutral culture).</param>
    public DesktopDeviceLocale(Func<CultureInfo>? culture = null, Func<RegionInfo?>? region = null)
    {
        _culture = culture ?? (() => CultureInfo.CurrentCulture);
        _region = region ?? (culture is null ? () => RegionInfo.CurrentRegion : () => RegionOf(_culture()));
    }

    public string? GetLocale()
    {
        var culture = _culture();
        if (culture.Equals(CultureInfo.InvariantCulture) || culture.TwoLetterISOLanguageName.Length != 2)
        {
            return null;
        }

        var language = culture.TwoLetterISOLanguageName;
        var region = _region()?.TwoLetterISORegionName;
        // The invariant region ("IV") and numeric regions ("419") name no country.
        return region is { Length: 2 } && region != "IV" && region.All(char.IsAsciiLetter) ? language + "_" + region : language;
    }

    private static RegionInfo? RegionOf(CultureInfo culture)
    {
        if (culture.IsNeutralCulture || culture.Equals(CultureInfo.InvariantCulture))
        {
            return null;
        }

        try
        {
            return new RegionInfo(culture.Name);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
