using Engine;
using Engine.UI;

namespace DravoltLifeOpsModule.UI;

/// <summary>
/// The base of a live-operations event's badge on the main menu: its button, icon, state-coloured background and
/// lock text. It refreshes each time it becomes active and stops each time it becomes inactive.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public abstract class ABadgeWithoutTimer : Component
{
    /// <summary>The badge's button.</summary>
    public Button? _buttonBadge;

    /// <summary>The event's icon.</summary>
    public Image? _iconBadge;

    /// <summary>The background, coloured by the event's state.</summary>
    public Image? _container;

    /// <summary>The lock text.</summary>
    public Label? _textDeactive;

    /// <summary>The background of a completed event.</summary>
    public Color _activeEvent = Color.FromBytes(39, 201, 75);

    /// <summary>The background of a running event.</summary>
    public Color _completedEvent = Color.FromBytes(45, 51, 105);

    /// <summary>The background of an event that has not begun or is locked.</summary>
    public Color _deactive = Color.FromBytes(162, 162, 208);

    /// <summary>Brings the badge up to its event's state.</summary>
    public abstract void RefreshBadge();

    /// <summary>Stops the badge's countdown and hides it.</summary>
    public abstract void StopBadge();

    /// <summary>The look of an event that starts within the week.</summary>
    public abstract void DisableEvent();

    /// <summary>The look of a running event.</summary>
    public abstract void EnableEvent();

    protected override void OnEnable() => RefreshBadge();

    protected override void OnDisable() => StopBadge();
}
