using Platform.Device;

namespace Dravolt.Wrappers.StatusBar;

/// <summary>The bridge to the desktop's status bar service (which has no bar: it does nothing and reports 0).</summary>
public sealed class StatusBarDesktop : IStatusBar
{
    private readonly IDeviceStatusBar _device;

    public StatusBarDesktop(IDeviceStatusBar? device = null)
    {
        _device = device ?? new DesktopStatusBar();
    }

    public void SetActive(bool active, StatusBarTheme theme) => _device.SetActive(active, (int)theme);

    public void SetTheme(StatusBarTheme theme) => _device.SetTheme((int)theme);

    public int BarHeight() => _device.GetHeight();
}
