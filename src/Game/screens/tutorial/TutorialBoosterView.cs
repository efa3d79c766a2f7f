using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>The tutorial's copy of a booster button: its icon and title take the active or the inactive colour.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class TutorialBoosterView : Component
{
    public Button? _button;
    public Graphic? _icon;
    public Label? _title;
    public Color _activeColor = Color.White;
    public Color _inactiveColor = Color.White;

    private BoosterState _state;

    public enum BoosterState
    {
        Active = 0,
        Inactive = 1,
    }

    public Button? Button => _button;

    public BoosterState State => _state;

    /// <summary>Paints icon and title in the colour of <paramref name="state"/>; a value outside the two changes nothing.</summary>
    public void SetState(BoosterState state)
    {
        var color = state switch
        {
            BoosterState.Active => _activeColor,
            BoosterState.Inactive => _inactiveColor,
            _ => (Color?)null,
        };
        if (color is not { } paint)
        {
            return;
        }

        _state = state;
        if (_icon is not null)
        {
            _icon.Color = paint;
        }

        if (_title is not null)
        {
            _title.Color = paint;
        }
    }
}
