using Engine;
using Engine.UI;

namespace Client.UI;

/// <summary>
/// One question of a level's progress row: the toggle is on once the question is done, and the switcher shows
/// whether it was answered right.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class ProgressToggle : Component
{
    public Toggle? _toggle;

    public ASwitcher? _switcher;

    /// <summary>The toggle's image, for screens that recolour it.</summary>
    public Image? Icon;

    /// <summary>Whether the question is done.</summary>
    public bool IsOn => _toggle is { IsOn: true };

    /// <summary>Whether the question shows as answered right.</summary>
    public bool State => _switcher is { IsActive: true };

    /// <summary>Turns the toggle on or off and shows <paramref name="state"/> on the switcher.</summary>
    public void SetActive(bool active, bool state)
    {
        if (_toggle.IsAlive())
        {
            _toggle.IsOn = active;
        }

        if (_switcher.IsAlive())
        {
            _switcher.SetState(state);
        }
    }

    /// <summary>Back to the look of a question not yet played.</summary>
    public void Dispose() => SetActive(false, true);
}
