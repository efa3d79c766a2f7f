namespace Dravolt.Wrappers.StatusBar;

internal static class SafeAreaGap
{
    /// <summary>Screen height − safe-area height − safe-area y of the platform's screen, truncated to whole pixels.</summary>
    public static int Top()
    {
        var metrics = Screen.Screen.Metrics;
        var safeArea = metrics.SafeArea;
        return (int)(metrics.Resolution.Y - safeArea.Height - safeArea.Y);
    }
}
