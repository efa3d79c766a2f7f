using Client.Shop;
using Dravolt.Tabs;
using Dravolt.Windows;

namespace Client.Views;

/// <summary>
/// The main menu's tab bar. It starts on Home; leaving the Shop tab (or tapping it again) first runs the
/// leaving-the-shop decision, which may show the bonus-gift or no-rewards-today popup, and changes the tab once that
/// popup has closed.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class TabSystem : TabSystem<Tabs>
{
    public WindowsManager? _windowsManager;

    private bool _isStarted;
    private (Tabs Tab, bool Force)? _pendingSilentTab;

    public override Tabs FirstTab => Tabs.Home;

    /// <summary>Keeps the window manager that the bar's popups open in.</summary>
    public void Initialize(WindowsManager windowsManager) => _windowsManager = windowsManager;

    /// <summary>
    /// The silent change of <see cref="TabSystem{T}.SilentChangeTab"/>; asked before the bar has started, it is made
    /// right after the start, so the bar's first tab does not undo it.
    /// </summary>
    public void SilentChangeTabWhenStarted(Tabs tab, bool force)
    {
        if (_isStarted)
        {
            SilentChangeTab(tab, force);
        }
        else
        {
            _pendingSilentTab = (tab, force);
        }
    }

    /// <summary>Unlocks every tab, then locks those that say they are not active.</summary>
    public override void InitializeTabs()
    {
        base.InitializeTabs();
        UpdateLockTabs();
    }

    /// <summary>Activates the current tab again.</summary>
    public void UpdateCurrentTab() => NowTab?.Activate();

    /// <summary>Locks every lockable tab that is not active and unlocks the others.</summary>
    public void UpdateLockTabs()
    {
        foreach (var tab in _tabs)
        {
            if (tab is IDissabledTab lockable)
            {
                lockable.SetLockTabButton(!lockable.IsActive);
            }
        }
    }

    public override void OnClickTab(ATab<Tabs>? tab, bool withRepeat = true)
    {
        if (_animationActive || tab is null)
        {
            return;
        }

        if (tab is IDissabledTab { IsActive: false } locked)
        {
            locked.OnDisabledClicked();
            return;
        }

        if (NowTab is { Tab: Tabs.Shop })
        {
            ShopLeaving.Leave(_windowsManager, () => Continue(tab, withRepeat));
            return;
        }

        Continue(tab, withRepeat);
    }

    protected override void Start()
    {
        base.Start();
        _isStarted = true;
        if (_pendingSilentTab is { } pending)
        {
            _pendingSilentTab = null;
            SilentChangeTab(pending.Tab, pending.Force);
        }
    }

    private void Continue(ATab<Tabs> tab, bool withRepeat)
    {
        if (!IsDestroyed && _tabs.Contains(tab))
        {
            ChangeTab(tab, withRepeat);
        }
    }
}
