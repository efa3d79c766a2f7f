/*
 * Runs the menu's Home page: it fills the page from the saved level, the player's level, remote
 * settings and store state, and sends the button clicks to other windows or into a level.
 * Construct takes the services first, then Start adds the listeners and picks the phone or tablet
 * panels, and OnDestroy takes the event subscriptions back. UpdateView is the shared refresh, run
 * when the tab becomes active, the store or categories report a change, or the shop closes.
 * Services and template fields may be null, and the steps that need a missing one are skipped.
 */
using System.Globalization;
using Client.Core;
using Client.Managers;
using Client.Popups;
using Client.Scripts.UI;
using Client.Shop;
using Client.UI;
using Dravolt;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.Localizations;
using Dravolt.Store;
using Dravolt.Tabs;
using Dravolt.Tools;
using Dravolt.Windows;
using DravoltLifeOpsModule.UI;
using Engine;
using Engine.DI;
using Engine.Tweens;
using Engine.UI;
using UI;

namespace Client.Views;

/// <summary>
/// The Home tab and its page: the play button (a new level through the category choice, or the saved one continued
/// behind the fade), the currency panels, the settings, leaderboard, shop, remove-ads and gift buttons, the brain's
/// speech bubble and the event badges.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class MenuTab : AClickableTab<Tabs>, IAutoInjectable
{
    public const string ShopPlacement = "present";
    public const string NoLivesPlacement = "menu_screen_no_lives";
    public const string RemoveAdsProduct = "remove_ads";
    public const string RemoveAdsPlacement = "main_menu";
    public const string MoreGamesPlacement = "main_screen";
    public const string LevelStartPlacement = "level_start";

    /// <summary>How far the page rises while the category choice is over it, and how fast.</summary>
    public const float StartNewGameRise = 650f;
    /// <summary>
    /// Used both for the rise and for the way back down.
    /// </summary>
    public const float StartNewGameMoveTime = 0.3f;

    /// <summary>The question count of a new level.</summary>
    public const int NewLevelQuestions = 5;

    /// <summary>
    /// These services stay null when the scope does not have them, so each use checks first.
    /// </summary>
    private GameManager? _gameManager;
    private CategoriesManager? _categoriesManager;
    private ShopContainer? _shopContainer;
    private AppData? _appData;
    private WindowsManager? _windowsManager;
    /// <summary>
    /// Set once Start has subscribed, so that OnDestroy has nothing to undo on a page that never
    /// started.
    /// </summary>
    private bool _isSubscribed;

    public AMonoPageAnimator? _pageAnimator;

    public TabButton? _tabButton;

    /// <summary>
    /// Phone and tablet have their own set of three panels. Construct wires both sets, while Start
    /// activates the one that fits the screen.
    /// </summary>
    public LivesPanel? _livesPanel;
    public StarsPanel? _starsPanel;
    public CrystalPanel? _crystalPanel;
    public LivesPanel? _livesPanelTablet;
    public StarsPanel? _starsPanelTablet;
    public CrystalPanel? _crystalPanelTalet;

    public GameObject? _topPanelPhone;
    public GameObject? _topPanelTablet;

    public Button? _settingsButton;
    public Button? _leaderboardButton;
    public Button? _playButton;
    public Button? _shopButton;
    public Button? _noAdsButton;

    /// <summary>Opens the more-games page; the page's template binds it to <see cref="OpenMoreGamesWebView"/>.</summary>
    public Button? _moreGamesButton;

    public Label? _playButtonTitle;
    public Label? _playButtonSubTitle;

    public GiftProgressView? _giftProgress;

    public GiftMenuButton? _giftButton;

    public RectTransform? _messageRectTransform;
    public Graphic? _messageIcon;
    public Graphic? _messageTailIcon;
    /// <summary>
    /// UpdateView puts this colour on the bubble and its tail at each refresh, overwriting a colour
    /// set elsewhere.
    /// </summary>
    public Color _messageDefaultColor = Color.White;
    public RectTransform? _messageDailyRectTransform;
    public Label? _messageDailyCounter;
    /// <summary>
    /// Two resting places for the speech bubble; UpdateView uses their X and leaves the bubble's Y
    /// alone.
    /// </summary>
    public System.Numerics.Vector2 _middleCoordinate;
    public System.Numerics.Vector2 _leftCoordinate;

    public GameObject? _defaultIcon;
    public GameObject? _christmasIcon;
    public ChristmasLightsAnimation? _christmasLightsAnimation;

    public CustomLifeOpsContainer? _badgeEvent;

    /// <summary>The brain beside the play button, looping its scene while the page lives.</summary>
    public ABrainAnimation? _brainAnimation;

    public override IPageAnimator? PageAnimator => _pageAnimator;

    /// <summary>Takes the game's services and hands the counters what they count.</summary>
    [Inject]
    public void Construct(Scope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        // Each service is optional: a failed lookup stores null instead of throwing. This has to
        // run before Start, which subscribes to the categories' updates only if the manager is
        // already here.
        _gameManager = scope.TryResolve<GameManager>(out var game) ? game : null;
        _categoriesManager = scope.TryResolve<CategoriesManager>(out var categories) ? categories : null;
        _shopContainer = scope.TryResolve<ShopContainer>(out var shop) ? shop : null;
        _appData = scope.TryResolve<AppData>(out var appData) ? appData : null;
        _windowsManager = scope.TryResolve<WindowsManager>(out var windows) ? windows : null;
        // The page animator comes from the template, not from the scope, so the player data is
        // handed to it here.
        if (_pageAnimator is HomePageAnimator home)
        {
            home._appData = _appData;
        }

        var lives = scope.TryResolve<LivesController>(out var controller) ? controller : null;
        var pause = scope.TryResolve<IGameplayPause>(out var gameplayPause) ? gameplayPause : null;
        foreach (var panel in new CurrencyItemPanel?[] { _livesPanel, _livesPanelTablet, _starsPanel, _starsPanelTablet, _crystalPanel, _crystalPanelTalet })
        {
            if (panel is null)
            {
                continue;
            }

            // The shared part of the wiring needs both services; with one missing, the panel goes
            // without it but can still get its own source below.
            if (_windowsManager is not null && pause is not null)
            {
                panel.Construct(_windowsManager, pause);
            }

            // Each kind of panel takes its own source: lives from the lives controller, crystals
            // and stars from the shop container.
            switch (panel)
            {
                case LivesPanel livesPanel when lives is not null:
                    livesPanel.Construct(lives);
                    break;
                case CrystalPanel crystals when _shopContainer is not null:
                    crystals.Construct(_shopContainer);
                    break;
                case StarsPanel stars when _shopContainer is not null:
                    stars.Construct(_shopContainer);
                    break;
            }
        }
    }

    /// <summary>The category choice over the page, which rises out of its way until the choice starts to hide.</summary>
    public void StartNewGame()
    {
        // Checked before anything moves: without a window manager no choice would open, and so
        // nothing would bring the page back down.
        var windows = Windows;
        if (windows is null)
        {
            return;
        }

        // Stops a rise or return still running, so that two tweens do not pull at the same Y.
        Transform.KillTweens();
        // The rise is counted from where the page is now, so from Y 0 it goes to 650. The return
        // in the callback below goes to a fixed 0.
        Transform.TweenLocalPositionY(Transform.LocalPosition.Y + StartNewGameRise, StartNewGameMoveTime);
        windows.OpenWindow<ChooseCategoryWindow>(choice => choice.Initialize(
            () => Transform.TweenLocalPositionY(0f, StartNewGameMoveTime),
            onStartHideNeedOnlyIfStartGame: false));
    }

    /// <summary>The saved classic level: behind the fade the game window comes up, a "level_start" interstitial is asked for, then the level goes on.</summary>
    public void ContinueGame()
    {
        var progress = _gameManager?.LevelProgress;
        if (progress is null || _gameManager is null)
        {
            return;
        }

        // SetActiveTab puts the mode back to None when the Home tab becomes active again.
        AnalyticsManager.GameMode = GameMode.Classic;
        // The level is prepared before the fade starts; StartGame follows at the very end, once
        // the fade is told to hide.
        _gameManager.PrepareGame(progress);
        // A question index outside the array, or an empty slot in it, gives null, which is
        // reported as an empty text below.
        var question = progress.QuestionId >= 0 && progress.QuestionId < progress.Questions.Length ? progress.Questions[progress.QuestionId]?.Key : null;
        // Analytics gets the question's number counted from 1, so index 2 is reported as 3.
        AnalyticsManager.ContinueGame(progress.Category, progress.IsPremium ? 1 : 0, question ?? "", progress.QuestionId + 1, progress.Timer);
        var windows = Windows;
        // The callbacks below run later, so they hold the managers found at the click rather than
        // reading the fields again.
        var gameManager = _gameManager;
        // The steps are chained through callbacks: the fade covers the menu, the game window is
        // shown beneath it, the interstitial is requested, and its callback hides the fade and
        // passes StartGame along.
        WhiteScreen.Instance.Show(() =>
        {
            if (windows is not null)
            {
                var game = windows.GetWindow<GameWindow>();
                game.PreInitializeAnimation(AnimationWindowType.alpha, Side.Left, Side.Right);
                windows.ShowFastWindow(game);
            }

            // The callback drops its argument, so the level goes on whatever the interstitial
            // reports.
            AdsManager.ShowInterstitial(LevelStartPlacement, _ => WhiteScreen.Instance.Hide(gameManager.StartGame));
        });
    }

    /// <summary>Refreshes everything the page shows from the current state.</summary>
    public void UpdateView()
    {
        _noAdsButton?.GameObject.SetActive(!StoreManager.IsNoAds);
        UpdateGiftProgress();
        UpdatePlayButtonTitles();
        _giftButton?.UpdateView();

        // The daily streak counter and the ordinary bubble exclude each other: setting 1 shows the
        // counter, and any other value shows the bubble.
        var streak = RemoteInfo.GetInt(RemoteKey.strike_on) == 1;
        _messageRectTransform?.GameObject.SetActive(!streak);
        _messageDailyRectTransform?.GameObject.SetActive(streak);
        if (_messageDailyCounter is not null)
        {
            _messageDailyCounter.Text = (_appData?.DayStreakCounter ?? 0).ToString(CultureInfo.InvariantCulture);
        }

        if (_messageRectTransform is { } message)
        {
            // With the bonus gift enabled the bubble takes the left place, otherwise the middle
            // one.
            var x = RemoteInfo.GetInt(RemoteKey.bonus_gift_enabled) == 1 ? _leftCoordinate.X : _middleCoordinate.X;
            // The position is a struct behind a property, so a changed copy is assigned back; Y is
            // kept.
            message.AnchoredPosition = message.AnchoredPosition with { X = x };
        }

        foreach (var icon in new[] { _messageIcon, _messageTailIcon })
        {
            if (icon is not null)
            {
                icon.Color = _messageDefaultColor;
            }
        }

        // One flag drives all three objects, so the default icon and the Christmas one are never
        // switched on together here.
        var christmas = ChristmasLightsAnimation.IsEnabled;
        _christmasIcon?.SetActive(christmas);
        _christmasLightsAnimation?.GameObject.SetActive(christmas);
        _defaultIcon?.SetActive(!christmas);
        _badgeEvent?.UpdatedView();
    }

    /// <summary>The play button's title and subtitle: continue with the saved level's place in it, or a new level of five.</summary>
    public void UpdatePlayButtonTitles()
    {
        var progress = _gameManager?.LevelProgress;
        string title;
        int current;
        int total;
        if (progress is not null)
        {
            title = LockitKey.main_menu_continue_game_btn.Translate();
            // The range check comes first, so an index outside the array counts as not started
            // instead of throwing.
            var started = progress.QuestionId >= 0 && progress.QuestionId < progress.IsStarted.Length && progress.IsStarted[progress.QuestionId];
            // Counts the question under way as played once it has started. At index 2 of 5 the
            // subtitle gets 3 of 5 if that question is started, and 2 of 5 if not.
            current = progress.QuestionId + (started ? 1 : 0);
            total = progress.Questions.Length;
        }
        else
        {
            title = LockitKey.main_menu_new_game_btn.Translate();
            current = 0;
            total = NewLevelQuestions;
        }

        if (_playButtonTitle is not null)
        {
            _playButtonTitle.Text = title;
        }

        if (_playButtonSubTitle is not null)
        {
            // The stored level counts from 0, so a player at level 0 sees 1.
            _playButtonSubTitle.Text = FormatSubTitle(LockitKey.main_menu_player_level_2.Translate(), AppData.PlayerLevel + 1, current, total);
        }
    }

    /// <summary>
    /// The subtitle: the translation with its places "{0}" (the level), "{1}" and "{2}" (questions played of the
    /// level's) filled; a translation without any place gets the level and the count after it.
    /// </summary>
    public static string FormatSubTitle(string format, int level, int current, int total)
    {
        string[] values =
        [
            level.ToString(CultureInfo.InvariantCulture),
            current.ToString(CultureInfo.InvariantCulture),
            total.ToString(CultureInfo.InvariantCulture),
        ];
        var text = TextPlaceholders.Fill(format, values, out var filled, out _);
        // One filled place is enough to keep the translation as it is, so "Level {0}" shows no
        // count. A bare "Level" with level 3, current 2 and total 5 becomes "Level 3 · 2/5".
        return filled > 0 ? text : $"{format} {values[0]} · {values[1]}/{values[2]}";
    }

    /// <summary>No level in progress: a new one. A level in progress and a life: it goes on. Else the out-of-lives popup.</summary>
    public void OnClickPlayButton()
    {
        // Comes before the check for a life, so a new level goes on to the category choice even
        // with no lives left.
        if (_gameManager?.LevelProgress is null)
        {
            StartNewGame();
            return;
        }

        // Without a shop container the answer is false, which leads to the out-of-lives popup just
        // as having no life does.
        if (_shopContainer?.CanUseCurrencyCount(CurrencyType.Life, 1) ?? false)
        {
            ContinueGame();
            return;
        }

        Windows?.OpenWindow<NotEnoughLivesWindow>(w => w.Initialize(NoLivesPlacement, null, null, false));
    }

    public void OnClickSettings() => Windows?.OpenWindow<SettingsWindow>(w => w.Initialize(null, true));

    /// <summary>The menu slides out to the left while the weekly board slides in from the right.</summary>
    public void OnClickLeaderboard()
    {
        var windows = Windows;
        if (windows is null)
        {
            return;
        }

        var menu = windows.GetWindow<MainMenuWindow>();
        // Both slides are set, and the board is initialized, before either window is closed or
        // shown below.
        menu.PreInitializeAnimation(AnimationWindowType.pos, Side.Left, Side.Left);
        var board = windows.GetWindow<LeaderboardMainWindow>();
        board.PreInitializeAnimation(AnimationWindowType.pos, Side.Right, Side.Right);
        board.Initialize();
        windows.Close(menu);
        windows.ShowWindow(board);
    }

    /// <summary>Buys the remove-ads product when online and the store is ready; otherwise the connection popup, whose retry comes back here.</summary>
    public void OnClickRemoveAds()
    {
        if (NetworkConnectionChecker.IsConnected && StoreManager.IsInitialized)
        {
            // Stays up while the purchase runs; OnBoughtRemoveAds closes it.
            Windows?.OpenWindow<LoadingWindow>();
            StoreManager.BuyProduct(RemoveAdsProduct, RemoveAdsPlacement, new BuyProductSink("no_ads", RemoveAdsProduct),
                [new BuyProductSource("no_ads", RemoveAdsProduct, "unit", 1)], OnBoughtRemoveAds);
            return;
        }

        // The retry is this same method, so the connection and the store are checked again each
        // time.
        OpenOops(OnClickRemoveAds);
    }

    /// <summary>
    /// The purchase's callback: the loading window goes on success and on failure alike, while the
    /// page is refreshed only on success.
    /// </summary>
    public void OnBoughtRemoveAds(bool success)
    {
        // The window is closed only if it is still open, as something else may have closed it
        // before the store answered.
        if (Windows is { } windows && windows.IsOpened<LoadingWindow>())
        {
            windows.Close(windows.GetWindow<LoadingWindow>());
        }

        if (success)
        {
            UpdateView();
        }
    }

    /// <summary>
    /// Exists to match the event's signature. The argument is not used, since UpdateView reads the
    /// state from StoreManager itself.
    /// </summary>
    public void OnNoAdsChanged(bool isNoAds) => UpdateView();

    /// <summary>The more-games page when online; otherwise the connection popup, whose retry comes back here.</summary>
    public void OpenMoreGamesWebView()
    {
        if (NetworkConnectionChecker.IsConnected)
        {
            // Reported after the connection check, so an offline click is not counted until a
            // retry gets through.
            AnalyticsManager.MoreAppsAction(MoreGamesPlacement);
            Windows?.OpenWindow<MoreGamesWebViewWindow>(w => w.Initialize(null));
            return;
        }

        OpenOops(OpenMoreGamesWebView);
    }

    /// <summary>
    /// Deliberately empty: a badge request changes nothing on this tab.
    /// </summary>
    public override void SetActiveBadge(bool active)
    {
    }

    /// <summary>
    /// Empty as well; this tab changes its button and contents in SetActiveTab.
    /// </summary>
    protected override void SetActiveView(bool active)
    {
    }

    /// <summary>
    /// The button follows both directions, but the mode reset and the refresh happen only on
    /// activation, so a page being left is not redrawn.
    /// </summary>
    protected override void SetActiveTab(bool active)
    {
        if (_tabButton is not null)
        {
            _tabButton.ActiveTab = active;
        }

        if (active)
        {
            AnalyticsManager.GameMode = GameMode.None;
            UpdateView();
        }
    }

    protected override void Start()
    {
        _settingsButton?.OnClick.AddListener(OnClickSettings);
        _leaderboardButton?.OnClick.AddListener(OnClickLeaderboard);
        _noAdsButton?.OnClick.AddListener(OnClickRemoveAds);
        _playButton?.OnClick.AddListener(OnClickPlayButton);
        _shopButton?.OnClick.AddListener(() => Windows?.OpenWindow<ShopWindow>(w => w.Initialize(ShopPlacement, null)));
        _moreGamesButton?.OnClick.AddListener(OpenMoreGamesWebView);

        // This event and ShopWindow's below are static and outlive the page. Each subscription
        // here needs its counterpart in OnDestroy, or a destroyed page would be kept in memory and
        // still be called.
        StoreManager.OnNoAdsChanged += OnNoAdsChanged;
        if (_categoriesManager is not null)
        {
            _categoriesManager.OnUpdated += UpdateView;
        }

        ShopWindow.OnClosedWindow += UpdateView;
        _isSubscribed = true;

        // The device kind is read once here, so the choice of panels holds for the page's
        // lifetime.
        var tablet = Dravolt.Screen.Screen.IsTablet();
        foreach (var panel in tablet
            ? new CurrencyItemPanel?[] { _livesPanelTablet, _starsPanelTablet, _crystalPanelTalet }
            : [_livesPanel, _starsPanel, _crystalPanel])
        {
            // Only the set that will be visible is activated; the other stays wired but idle.
            panel?.OnActivate();
        }

        _topPanelTablet?.SetActive(tablet);
        _topPanelPhone?.SetActive(!tablet);
        _christmasLightsAnimation?.StartAnimation();
        _brainAnimation?.StartAnimation();
    }

    protected override void OnDestroy()
    {
        if (!_isSubscribed)
        {
            return;
        }

        // Mirrors Start, including the null check on the categories manager. The flag is cleared
        // last, so a second call does nothing.
        StoreManager.OnNoAdsChanged -= OnNoAdsChanged;
        if (_categoriesManager is not null)
        {
            _categoriesManager.OnUpdated -= UpdateView;
        }

        ShopWindow.OnClosedWindow -= UpdateView;
        _isSubscribed = false;
    }

    /// <summary>
    /// The injected manager wins; without it, the one held by the tab bar is used. It is null when
    /// neither has one, so callers check or use a null-conditional call.
    /// </summary>
    private WindowsManager? Windows => _windowsManager ?? (TabSystem as TabSystem)?._windowsManager;

    /// <summary>
    /// Shared by the actions that need a connection; each passes itself as the retry.
    /// </summary>
    private void OpenOops(Action retry) =>
        Windows?.OpenWindow<OopsWindow>(w => w.Initialize(retry, null, "no_internet", LockitKey.oops_title, LockitKey.oops_description, LockitKey.oops_btn));

    private void UpdateGiftProgress()
    {
        if (_giftProgress is null)
        {
            return;
        }

        var level = AppData.PlayerLevel;
        // Without a categories manager the list is empty, so there is no next category either.
        var all = _categoriesManager?.AllCategories.Values.ToList() ?? [];
        // Takes the first match in the collection's own order, without sorting. At level 4, with
        // thresholds 0, 3, 6 and 10 in that order, it is the one at 6. A threshold equal to the
        // level does not count as ahead, and when none is ahead the result is null.
        var next = all.FirstOrDefault(c => c.OpenedFrom > level);
        _giftProgress.Initialize(level, next, all, isEvent: false);
    }
}
