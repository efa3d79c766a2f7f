namespace Dravolt.Tools;

/// <summary>The sources a developer's country lookup may ask (<see cref="GeoTool.RequestCountryCodeDev"/>).</summary>
[Flags]
public enum CountryCodeFrom
{
    sim = 1,
    service = 2,
    local = 4,
}
