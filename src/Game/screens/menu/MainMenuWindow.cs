using Client.Core;
using Dravolt.Analytics;
using Dravolt.Localizations;
using Dravolt.RemoteConfig;
using Dravolt.Tabs;
using Dravolt.Windows;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The main menu: the window that holds the game's tab bar over the Shop, Home and Challenge pages. A level's end and
/// its quit come back here on the Home tab, switched to silently before the menu shows.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public partial class MainMenuWindow : BaseWindowAnimatedMultiple
{
    /// <summary>The tab bar; a menu without one only remembers the tab.</summary>
    public TabSystem<Tabs>? _tabSystem;

    public Label? _title;

    private Tabs _requestedTab = Tabs.Home;
    private bool _isSubscribed;

    /// <summary>The tab shown, or the one the last silent change asked for.</summary>
    public Tabs CurrentTab => _tabSystem?.NowTab is { } now ? now.Tab : _requestedTab;

    /// <summary>The name of the Home page's play button.</summary>
    public const string PlayButtonName = "Play";

    public Label? _levelLabel;

    /// <summary>The game's bar, when the template gave one.</summary>
    public TabSystem? GameTabSystem => _tabSystem as TabSystem;

    /// <summary>Shows the current tab again and leaves the analytics game mode.</summary>
    public void Initialize()
    {
        if (GameTabSystem is { } bar)
        {
            bar.UpdateCurrentTab();
        }
        else
        {
            _tabSystem?.NowTab?.Activate();
        }

        AnalyticsManager.GameMode = GameMode.None;
        RefreshLevel();
    }

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        GameTabSystem?.Initialize(manager);
        foreach (var tab in _tabSystem?._tabs ?? [])
        {
            if (tab is ShopTab { _shopWindow: { } shop })
            {
                shop.InitializeWindow(manager);
            }
        }
    }

    public override void OnShowed()
    {
        base.OnShowed();
        RefreshLevel();
    }

    /// <summary>The Home page's play: the category choice for the next classic level.</summary>
    public void OnClickPlay() =>
        WindowsManager?.OpenWindow<ChooseCategoryWindow>(choice => choice.Initialize(null, onStartHideNeedOnlyIfStartGame: false));

    /// <summary>Locks the tabs that are not active.</summary>
    public void UpdateView() => GameTabSystem?.UpdateLockTabs();

    private void RefreshLevel()
    {
        if (_levelLabel is not null)
        {
            _levelLabel.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelFormat, AppData.PlayerLevel + 1);
        }
    }

    private static string LevelFormat => LockitKey.main_menu_player_level.Translate(emptyIfNotFound: true) is { Length: > 0 } text && text.Contains("{0}", StringComparison.Ordinal)
        ? text
        : "Level {0}";

    /// <summary>
    /// Switches to <paramref name="tab"/> without a transition or a tab event (to the current tab again only with
    /// <paramref name="force"/>); the Home tab with <paramref name="needIgnoreEvent"/> reports the ignored first show.
    /// </summary>
    public void SilentChangeTab(Tabs tab, bool needIgnoreEvent, bool force)
    {
        GameTabSystem?.UpdateLockTabs();
        AnalyticsManager.GameMode = GameMode.None;
        if (tab != CurrentTab || force)
        {
            _requestedTab = tab;
            if (GameTabSystem is { } bar)
            {
                bar.SilentChangeTabWhenStarted(tab, force);
            }
            else
            {
                _tabSystem?.SilentChangeTab(tab, force);
            }
        }

        if (tab == Tabs.Home && needIgnoreEvent)
        {
            AnalyticsManager.ABTestIgnor("menu_first_show");
        }
    }

    protected override void Start()
    {
        GameTabSystem?.UpdateLockTabs();
        RemoteConfigManager<RemoteKey>.OnFetchComplete += OnFetchComplete;
        LocalizationManager.OnChangeLanguageEvent += UpdateView;
        _isSubscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_isSubscribed)
        {
            RemoteConfigManager<RemoteKey>.OnFetchComplete -= OnFetchComplete;
            LocalizationManager.OnChangeLanguageEvent -= UpdateView;
            _isSubscribed = false;
        }
    }

    private void OnFetchComplete(bool success)
    {
        if (success)
        {
            UpdateView();
        }
    }
}
