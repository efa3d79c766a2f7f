/*
 * Tints one graphic from the on/off flag: the base class sets the flag, then OnSwitched converts
 * the matching byte colour and assigns it.
 */
using Dravolt.Tools.Extensions;
using Engine;
using Engine.UI;

namespace Client.UI;

/// <summary>Gives one graphic the colour of the current state.</summary>
public class ColorSwitcher : ASwitcher
{
    public Graphic? _graphic;

    public Color32 _activatedState = SwitcherColors.White;

    public Color32 _deactivatedState = SwitcherColors.White;

    public override void OnSwitched()
    {
        // Without a live graphic nothing is painted, though the flag has already changed.
        if (_graphic.IsAlive())
        {
            _graphic.Color = SwitcherColors.Of(_isActive ? _activatedState : _deactivatedState);
        }
    }
}

internal static class SwitcherColors
{
    public static readonly Color32 White = new(255, 255, 255, 255);

    public static Color Of(Color32 c) => Color.FromBytes(c.R, c.G, c.B, c.A);
}
