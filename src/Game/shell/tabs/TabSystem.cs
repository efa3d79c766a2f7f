using System.Collections;
using Dravolt.Tools;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.Logging;
using Engine.Tweens;
using Engine.UI;

namespace Dravolt.Tabs;

/// <summary>
/// A tab bar over the values of <typeparamref name="T"/>. At start it selects <see cref="FirstTab"/> without
/// animation. A tap on another tab deactivates the old tab, activates the new one, hides the old page and then shows
/// the new one, each page moving towards or away from the side its tab lies on; taps meanwhile are ignored and
/// <see cref="OnChangeTab"/> is raised at the end. A tap on the current tab runs its page's repeat action.
/// </summary>
/// <remarks>Public fields are scene settings. Main thread only.</remarks>
public class TabSystem<T> : Component
    where T : struct, Enum
{
    /// <summary>How long the panel takes to slide out or back.</summary>
    public const float PanelMoveTime = 0.2f;

    /// <summary>How far below its own height the hidden panel rests.</summary>
    public const float PanelHideGap = 33f;

    /// <summary>The panel that carries the tab buttons.</summary>
    public RectTransform? _tabsPanel;

    /// <summary>The tabs in their order on the bar; the order decides the slide directions.</summary>
    public List<ATab<T>> _tabs = [];

    protected ATab<T>? _nowTab;

    /// <summary>An animated tab change is running; taps are ignored meanwhile.</summary>
    protected bool _animationActive;

    /// <summary>The panel's anchored y while shown, remembered when it hides.</summary>
    protected float _defaultHeightOfBottomPanel;

    private Sequence? _changeSequence;
    private Sequence? _panelSequence;
    private bool _panelHidden;

    /// <summary>Raised when an animated tab change has finished.</summary>
    public event Action OnChangeTab = () => { };

    /// <summary>The tab selected at start.</summary>
    public virtual T FirstTab => default;

    /// <summary>The current tab; none before start.</summary>
    public ATab<T>? NowTab => _nowTab;

    public bool IsAnimationActive => _animationActive;

    /// <summary>Re-installs every tab's handlers, unlocked, in list order.</summary>
    public virtual void InitializeTabs()
    {
        foreach (var tab in _tabs)
        {
            tab.SetLocked(false);
        }
    }

    /// <summary>A tap on <paramref name="tab"/>: ignored during a change and for tabs that are not on this bar.</summary>
    /// <param name="withRepeat">Whether a tap on the current tab runs its page's repeat action.</param>
    public virtual void OnClickTab(ATab<T>? tab, bool withRepeat = true)
    {
        if (_animationActive || tab is null || !_tabs.Contains(tab))
        {
            return;
        }

        ChangeTab(tab, withRepeat);
    }

    /// <summary>A tap on a locked tab; nothing here.</summary>
    public virtual void OnClickTabDisabled(ATab<T> tab)
    {
    }

    /// <summary>
    /// Switches to the tab of <paramref name="tabType"/> at once, raising nothing; to the current tab only with
    /// <paramref name="force"/>, which re-runs its fast hide and show. A change still running completes first.
    /// </summary>
    public void SilentChangeTab(T tabType, bool force = false)
    {
        var target = FindTab(tabType);
        if (target is null)
        {
            Log.Error($"[TabSystem] there is no tab {tabType} on the bar");
            return;
        }

        if (ReferenceEquals(target, _nowTab) && !force)
        {
            return;
        }

        // Left running, the change would go on moving pages the silent change has just placed.
        if (_changeSequence is { IsActive: true, IsNested: false } running)
        {
            running.Complete();
        }

        var oldTab = _nowTab;
        _nowTab = target;
        oldTab?.Deactivate();
        target.Activate();
        oldTab?.PageAnimator?.HideFast();
        target.PageAnimator?.ShowFast();
    }

    /// <summary>The current page's hide, or an empty sequence without one.</summary>
    public Tween HideNow() => _nowTab?.PageAnimator?.Hide() ?? Tween.Sequence();

    /// <summary>Re-installs the tabs' handlers, then the current page's show; empty without a current tab.</summary>
    public Sequence ShowNow()
    {
        var sequence = Tween.Sequence();
        if (_nowTab is null)
        {
            return sequence;
        }

        sequence.AppendCallback(InitializeTabs);
        if (_nowTab.PageAnimator is { } page)
        {
            sequence.Append(page.Show());
        }

        return sequence;
    }

    public void HideNowFast() => _nowTab?.PageAnimator?.HideFast();

    public void ShowNowFast()
    {
        if (_nowTab is null)
        {
            return;
        }

        InitializeTabs();
        _nowTab.PageAnimator?.ShowFast();
    }

    /// <summary>Slides the tab panel down out of sight (its height and <see cref="PanelHideGap"/> below 0).</summary>
    public Sequence HidePanel()
    {
        var sequence = Tween.Sequence();
        if (_tabsPanel is not { } panel)
        {
            return sequence;
        }

        RememberShownPanel(panel);
        sequence.Append(panel.TweenAnchoredPositionY(HiddenPanelY(panel), PanelMoveTime).SetEase(Ease.InCubic));
        return TrackPanel(sequence);
    }

    /// <summary>Slides the tab panel back to where it was before it hid.</summary>
    public Sequence ShowPanel()
    {
        var sequence = Tween.Sequence();
        if (_tabsPanel is not { } panel || !TakeHiddenPanel())
        {
            return sequence;
        }

        sequence.Append(panel.TweenAnchoredPositionY(_defaultHeightOfBottomPanel, PanelMoveTime));
        return TrackPanel(sequence);
    }

    public void HidePanelFast()
    {
        if (_tabsPanel is not { } panel)
        {
            return;
        }

        RememberShownPanel(panel);
        StopPanel();
        panel.SetAnchorPositionY(HiddenPanelY(panel));
    }

    public void ShowPanelFast()
    {
        if (_tabsPanel is not { } panel || !TakeHiddenPanel())
        {
            return;
        }

        StopPanel();
        panel.SetAnchorPositionY(_defaultHeightOfBottomPanel);
    }

    /// <summary>Prepares every page, one a frame in list order; the first on the second frame after the call.</summary>
    public void PrepareTabs() => RoutineHost.StartRoutineStatic(PrepareRoutine());

    /// <summary>Selects <see cref="FirstTab"/> without animation and unlocks every tab.</summary>
    protected override void Start()
    {
        if (_tabs is not { Count: > 0 })
        {
            return;
        }

        _nowTab = FindTab(FirstTab);
        if (_nowTab is null)
        {
            Log.Error($"[TabSystem] there is no tab {FirstTab} on the bar to start with");
        }

        foreach (var tab in _tabs)
        {
            if (ReferenceEquals(tab, _nowTab))
            {
                tab.Activate();
                tab.PageAnimator?.ShowFast();
            }
            else
            {
                tab.Deactivate();
                tab.PageAnimator?.HideFast();
            }

            tab.Initialize(this);
        }

        _animationActive = false;
        InitializeTabs();
    }

    /// <summary>
    /// Changes to <paramref name="tab"/>: the old page hides, then the new one shows. On the current tab with
    /// <paramref name="withRepeat"/> only the page's repeat action runs and nothing is returned.
    /// </summary>
    /// <returns>The change's sequence, which starts by itself on the next frame.</returns>
    protected virtual Sequence? ChangeTab(ATab<T> tab, bool withRepeat)
    {
        if (ReferenceEquals(tab, _nowTab) && withRepeat)
        {
            tab.PageAnimator?.OnClickRepeat?.Invoke();
            return null;
        }

        var oldTab = _nowTab;
        _nowTab = tab;
        tab.Activate();
        if (oldTab is not null && !ReferenceEquals(oldTab, tab))
        {
            oldTab.Deactivate();
        }

        _animationActive = true;

        // The new page comes from the side its tab lies on, seen from the old tab; the old page leaves the other way.
        var showSide = Side.Left;
        var hideSide = Side.Right;
        if (oldTab is not null && _tabs.IndexOf(tab) > _tabs.IndexOf(oldTab))
        {
            showSide = Side.Right;
            hideSide = Side.Left;
        }

        var sequence = Tween.Sequence();
        if (oldTab?.PageAnimator is { } oldPage)
        {
            sequence.Append(oldPage.Hide(hideSide));
        }

        if (tab.PageAnimator is { } newPage)
        {
            sequence.Append(newPage.Show(showSide));
        }

        sequence.AppendCallback(() =>
        {
            _changeSequence = null;
            _animationActive = false;
            OnChangeTab();
        });

        // Killed before its end (its pages destroyed, say), the change must not leave the bar deaf to taps.
        sequence.OnKill(() =>
        {
            if (ReferenceEquals(_changeSequence, sequence))
            {
                _changeSequence = null;
                _animationActive = false;
            }
        });
        _changeSequence = sequence.SetTarget(this);
        return sequence;
    }

    protected override void OnDestroy()
    {
        KillOwn(_changeSequence);
        StopPanel();
    }

    // A sequence the caller nested in one of its own is the caller's to stop.
    private static void KillOwn(Tween? tween)
    {
        if (tween is { IsActive: true, IsNested: false })
        {
            tween.Kill();
        }
    }

    private static float HiddenPanelY(RectTransform panel) => -(panel.Rect.Height + PanelHideGap);

    private ATab<T>? FindTab(T tabType)
    {
        foreach (var tab in _tabs)
        {
            if (EqualityComparer<T>.Default.Equals(tab.Tab, tabType))
            {
                return tab;
            }
        }

        return null;
    }

    // Only a panel at rest where it shows gives its place: a second hide, or a hide during a show, keeps the one known.
    private void RememberShownPanel(RectTransform panel)
    {
        if (!_panelHidden && _panelSequence is not { IsActive: true })
        {
            _defaultHeightOfBottomPanel = panel.AnchoredPosition.Y;
        }

        _panelHidden = true;
    }

    private void StopPanel() => KillOwn(_panelSequence);

    private bool TakeHiddenPanel()
    {
        if (!_panelHidden)
        {
            return false;
        }

        _panelHidden = false;
        return true;
    }

    // One panel move at a time: a new one takes over from where the running one has got to.
    private Sequence TrackPanel(Sequence sequence)
    {
        StopPanel();
        _panelSequence = sequence.SetTarget(this);
        return sequence;
    }

    private IEnumerator PrepareRoutine()
    {
        yield return null;
        foreach (var tab in _tabs.ToArray())
        {
            yield return null;
            if (IsDestroyed)
            {
                yield break;
            }

            tab.PageAnimator?.Prepare();
        }
    }
}
