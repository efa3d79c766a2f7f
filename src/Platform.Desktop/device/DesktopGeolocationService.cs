namespace Platform.Device;

/// <summary>A desktop has no telephony to ask: the answer is always null, so the country comes from elsewhere.</summary>
public sealed class DesktopGeolocationService : IGeolocationService
{
    public string? GetCountryCode() => null;
}
