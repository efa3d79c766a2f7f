namespace Platform.Device;

/// <summary>The country the device's telephony reports (the SIM's or the network's).</summary>
public interface IGeolocationService
{
    /// <summary>The two-letter country code, empty when the device reports none, null when it cannot be asked.</summary>
    string? GetCountryCode();
}
