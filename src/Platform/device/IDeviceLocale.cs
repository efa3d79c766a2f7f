namespace Platform.Device;

/// <summary>The device's locale as the operating system reports it.</summary>
public interface IDeviceLocale
{
    /// <summary>The locale text: the two-letter language, an underscore and the region ("fr_CA"); the language
    /// alone when the system names no region, null when it names no language.</summary>
    string? GetLocale();
}
