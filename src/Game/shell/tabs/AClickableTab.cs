using Engine.UI;

namespace Dravolt.Tabs;

/// <summary>
/// A tab driven by the pointer events of its area. A press shows the pressed look; a release (or the end of a drag)
/// while the pointer is still over the tab taps it, once per press. Moving off the tab during the press drops the
/// pressed look, and releasing there does nothing. While locked, the trigger is silent and <see cref="_offButton"/>
/// reports taps to the bar's <see cref="TabSystem{T}.OnClickTabDisabled"/>.
/// </summary>
public abstract class AClickableTab<T> : ATab<T>
    where T : struct, Enum
{
    /// <summary>Delivers the pointer events of the tab's area.</summary>
    public EventTrigger? _eventTrigger;

    /// <summary>The tab's button while it is locked.</summary>
    public Button? _offButton;

    protected TabSystem<T>? _tabSystem;

    /// <summary>A press began on the tab and has not ended.</summary>
    protected bool _clicked;

    /// <summary>The pointer is over the tab during that press.</summary>
    protected bool _enter;

    /// <summary>The tab is the bar's current tab.</summary>
    protected bool _active;

    public TabSystem<T>? TabSystem => _tabSystem;

    public override void Activate()
    {
        _active = true;
        SetActiveTab(true);
    }

    public override void Deactivate()
    {
        _active = false;
        SetActiveTab(false);
    }

    public override void Initialize(TabSystem<T> tabSystem) => _tabSystem = tabSystem;

    /// <summary>Installs the handlers afresh: the pointer handlers when unlocked, the locked button's tap when locked.</summary>
    public override void SetLocked(bool locked)
    {
        _eventTrigger?.Clear();
        _offButton?.OnClick.RemoveAllListeners();
        CancelPress();
        if (!locked)
        {
            if (_eventTrigger is { } trigger)
            {
                trigger.Add(EventTriggerType.PointerDown, HandlePointerDown);
                trigger.Add(EventTriggerType.EndDrag, HandlePointerUp);
                trigger.Add(EventTriggerType.PointerUp, HandlePointerUp);
                trigger.Add(EventTriggerType.PointerEnter, HandlePointerEnter);
                trigger.Add(EventTriggerType.PointerExit, HandlePointerExit);
            }
        }
        else
        {
            _offButton?.OnClick.AddListener(() => _tabSystem?.OnClickTabDisabled(this));
        }
    }

    public override void Dispose()
    {
    }

    /// <summary>The pressed (or highlighted) look.</summary>
    protected abstract void SetActiveView(bool active);

    /// <summary>The selected look.</summary>
    protected abstract void SetActiveTab(bool active);

    private void HandlePointerDown(PointerEventData eventData)
    {
        _clicked = true;
        _enter = true;
        if (!_active)
        {
            SetActiveView(true);
        }
    }

    // The end of a press: a release, or the end of a drag that began on the tab. When both arrive for one press,
    // the first one ends it and the second finds no press.
    private void HandlePointerUp(PointerEventData eventData)
    {
        if (!_clicked)
        {
            return;
        }

        _clicked = false;
        if (!_active)
        {
            SetActiveView(false);
        }

        if (_enter && _tabSystem is not null)
        {
            _tabSystem.OnClickTab(this, true);
        }
    }

    private void HandlePointerEnter(PointerEventData eventData)
    {
        if (!_clicked)
        {
            return;
        }

        _enter = true;
        if (!_active)
        {
            SetActiveView(true);
        }
    }

    private void HandlePointerExit(PointerEventData eventData)
    {
        if (!_clicked)
        {
            return;
        }

        _enter = false;
        if (!_active)
        {
            SetActiveView(false);
        }
    }

    // A press cut off by new handlers ends without a tap and without its pressed look.
    private void CancelPress()
    {
        if (!_clicked)
        {
            return;
        }

        _clicked = false;
        _enter = false;
        if (!_active)
        {
            SetActiveView(false);
        }
    }
}
