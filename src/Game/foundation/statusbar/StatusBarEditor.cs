namespace Dravolt.Wrappers.StatusBar;

/// <summary>A bridge that changes nothing; the height is the gap between the safe area's top and the screen's top.</summary>
public sealed class StatusBarEditor : IStatusBar
{
    public void SetActive(bool active, StatusBarTheme theme)
    {
    }

    public void SetTheme(StatusBarTheme theme)
    {
    }

    public int BarHeight() => SafeAreaGap.Top();
}
