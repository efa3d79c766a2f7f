namespace Dravolt.Wrappers.StatusBar;

/// <summary>A platform's status bar bridge.</summary>
public interface IStatusBar
{
    void SetActive(bool active, StatusBarTheme theme);

    void SetTheme(StatusBarTheme theme);

    /// <summary>The bar's height in pixels.</summary>
    int BarHeight();
}
