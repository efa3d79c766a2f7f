using Engine;

namespace Client.MiniGames;

/// <summary>The looks of the wheel's sectors.</summary>
public enum SectorColorType
{
    Light = 0,
    Dark = 1,
    Rainbow = 2,
}

/// <summary>How a sector is coloured: its gradient, its text colour, or a custom background in place of the gradient.</summary>
public sealed class SectorColorScheme
{
    public SectorColorType Type;

    public Color InnerColor = Color.White;

    public Color OuterColor = Color.White;

    public Color FontColor = Color.Black;

    /// <summary>Which custom background replaces the gradient; -1 for none.</summary>
    public int CustomColorGOIndex = -1;
}
