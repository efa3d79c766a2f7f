using Engine;
using Engine.UI;

namespace UI;

/// <summary>
/// A tab of the menu bar. Its look follows two flags: a locked tab is disabled and casts no shadow; an open tab is
/// highlighted, casts its shadow and switches its badge off; any other tab is normal. Hover and selection never
/// change that look; only pressed and disabled show through.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class TabButton : Button
{
    public Label? _buttonTitle;

    /// <summary>Optional: the background that takes the state's colour.</summary>
    public Graphic? _bg;

    public GameObject? _shadow;

    /// <summary>Optional.</summary>
    public AButtonBadge? _badge;

    public Color _normalTextColor = Color.White;

    public Color _highlightedTextColor = Color.White;

    public Color _disabledTextColor = Color.White;

    public Color _normalBgColor = Color.White;

    public Color _highlightedBgColor = Color.White;

    public Color _disabledBgColor = Color.White;

    public bool _activeTab;

    public bool _lockTab;

    /// <summary>Whether this is the open tab; setting it shows the new look at once.</summary>
    public bool ActiveTab
    {
        get => _activeTab;
        set
        {
            _activeTab = value;
            UpdateState();
        }
    }

    /// <summary>Whether the tab is locked; setting it shows the new look at once.</summary>
    public bool LockTab
    {
        get => _lockTab;
        set
        {
            _lockTab = value;
            UpdateState();
        }
    }

    /// <summary>Shows the look of the two flags at once.</summary>
    public void UpdateState()
    {
        if (_lockTab)
        {
            Interactable = false;
            DoStateTransition(SelectionState.Disabled, instant: true);
            SetShadow(false);
            return;
        }

        Interactable = true;
        if (_activeTab)
        {
            DoStateTransition(SelectionState.Highlighted, instant: true);
            SetShadow(true);
            if (_badge.IsAlive())
            {
                _badge.DisableBadge();
            }
        }
        else
        {
            DoStateTransition(SelectionState.Normal, instant: true);
            SetShadow(false);
        }
    }

    /// <summary>Colours the title and the background for <paramref name="state"/>; pressed and selected keep the current colours.</summary>
    public void UpdateColors(SelectionState state)
    {
        var (text, bg) = state switch
        {
            SelectionState.Normal => (_normalTextColor, _normalBgColor),
            SelectionState.Highlighted => (_highlightedTextColor, _highlightedBgColor),
            SelectionState.Disabled => (_disabledTextColor, _disabledBgColor),
            _ => ((Color?)null, (Color?)null),
        };
        if (text is not { } textColor || bg is not { } bgColor)
        {
            return;
        }

        if (_buttonTitle.IsAlive())
        {
            _buttonTitle.Color = textColor;
        }

        if (_bg.IsAlive())
        {
            _bg.Color = bgColor;
        }
    }

    /// <summary>The colours of the open (highlighted) or closed (normal) look.</summary>
    public void UpdateColors() => UpdateColors(_activeTab ? SelectionState.Highlighted : SelectionState.Normal);

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateState();
    }

    /// <summary>Anything but pressed and disabled shows as the open or closed look, then the colours follow.</summary>
    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        if (state is not (SelectionState.Pressed or SelectionState.Disabled))
        {
            state = _activeTab ? SelectionState.Highlighted : SelectionState.Normal;
        }

        base.DoStateTransition(state, instant);
        UpdateColors(state);
    }

    private void SetShadow(bool visible)
    {
        if (_shadow.IsAlive())
        {
            _shadow.SetActive(visible);
        }
    }
}
