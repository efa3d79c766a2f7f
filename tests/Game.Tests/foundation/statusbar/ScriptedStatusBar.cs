using Dravolt.Wrappers.StatusBar;

namespace Game.Tests.Foundation.StatusBars;

/// <summary>A status bar bridge that records what reaches it and reports a height the test sets.</summary>
internal sealed class ScriptedStatusBar : IStatusBar
{
    public List<string> Calls { get; } = [];

    public int Height { get; set; }

    public void SetActive(bool active, StatusBarTheme theme) => Calls.Add($"active {active} {theme}");

    public void SetTheme(StatusBarTheme theme) => Calls.Add($"theme {theme}");

    public int BarHeight() => Height;
}
