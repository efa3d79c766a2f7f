namespace Dravolt.Screen;

/// <summary>Display metrics in pixels.</summary>
public sealed class Screen
{
    /// <summary>Height in pixels of the display's current resolution.</summary>
    public static float ScreenHeight { get; set; }

    /// <summary>Width in pixels of the display's current resolution.</summary>
    public static float ScreenWidth { get; set; }
}
