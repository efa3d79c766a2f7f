/*
 * Tints a list of graphics from one shared flag, converting the chosen colour once per switch and
 * assigning it to each live entry.
 */
using Dravolt.Tools.Extensions;
using Engine;
using Engine.UI;

namespace Client.UI;

/// <summary>Gives every graphic, in order, the colour of the current state.</summary>
public class ColorSwitcherMulti : ASwitcher
{
    public Graphic?[] _graphics = [];

    public Color32 _activatedState = SwitcherColors.White;

    public Color32 _deactivatedState = SwitcherColors.White;

    public override void OnSwitched()
    {
        var color = SwitcherColors.Of(_isActive ? _activatedState : _deactivatedState);
        foreach (var graphic in _graphics)
        {
            // Empty slots and destroyed graphics are skipped, so the rest still change.
            if (graphic.IsAlive())
            {
                graphic.Color = color;
            }
        }
    }
}
