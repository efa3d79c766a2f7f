using Engine;

namespace Client.UI;

/// <summary>An on/off look: the flag and how a subclass shows it.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public abstract class ASwitcher : Component
{
    /// <summary>The state shown, on or off.</summary>
    public bool _isActive;

    public bool IsActive => _isActive;

    /// <summary>Sets the flag and shows it.</summary>
    public void SetState(bool active)
    {
        _isActive = active;
        OnSwitched();
    }

    /// <summary>Flips the flag and shows it.</summary>
    public void Switch()
    {
        _isActive = !_isActive;
        OnSwitched();
    }

    /// <summary>Shows the current flag.</summary>
    public abstract void OnSwitched();
}
