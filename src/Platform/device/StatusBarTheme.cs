namespace Dravolt.Wrappers.StatusBar;

/// <summary>The status bar's icon theme, passed to the bridge as an int.</summary>
public enum StatusBarTheme
{
    Light = 0,
    Black = 1,
}
