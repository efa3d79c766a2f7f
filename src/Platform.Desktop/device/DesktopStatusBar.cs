namespace Platform.Device;

/// <summary>A desktop window has no status bar: showing, hiding and themes change nothing, and the height is 0.</summary>
public sealed class DesktopStatusBar : IDeviceStatusBar
{
    public void SetActive(bool active, int theme)
    {
    }

    public void SetTheme(int theme)
    {
    }

    public int GetHeight() => 0;
}
