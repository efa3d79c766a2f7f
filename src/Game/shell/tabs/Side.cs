namespace Dravolt.Tabs;

/// <summary>An edge of the parent that a window or a page slides in from or out to.</summary>
public enum Side
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}
