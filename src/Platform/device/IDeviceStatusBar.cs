namespace Platform.Device;

/// <summary>The system's status bar: shown or hidden with an icon theme (0 light, 1 black), and its height.</summary>
public interface IDeviceStatusBar
{
    void SetActive(bool active, int theme);

    void SetTheme(int theme);

    /// <summary>The bar's height in pixels; 0 without a bar.</summary>
    int GetHeight();
}
