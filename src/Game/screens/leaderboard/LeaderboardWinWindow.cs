using Client.Core;
using Dravolt;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.Leaderboard;
using Dravolt.Tabs;
using Dravolt.Windows;
using DravoltLifeOpsModule;
using Engine;
using Engine.DI;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The weekly board after a completed classic level: Home goes back to the main menu (through the fade and a "main"
/// interstitial unless the player has no lives and such interstitials are off), Next opens the category choice over
/// the board, the info button swaps to the league map and back.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class LeaderboardWinWindow : BaseWindowAnimatedMultiple
{
    public const string Placement = "game_screen";
    public const string HomeAction = "main_screen";
    public const string NextAction = "next_level";

    /// <summary>The names of the template's buttons.</summary>
    public const string HomeButtonName = "Home", SettingsButtonName = "Settings", NextButtonName = "Next";

    private LeaderboardManager? _leaderboardManager;
    private LivesController? _livesController;

    public Button? _homeButton;
    public Button? _settingsButton;
    public LeaderboardView? _leaderboardView;
    public Button? _nextGameButton;

    private Sequence? _scroll;

    [Inject]
    public void Construct(Scope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        _leaderboardManager = scope.TryResolve<LeaderboardManager>(out var manager) ? manager : LeaderboardManager.Instance;
        _livesController = scope.TryResolve<LivesController>(out var lives) ? lives : LivesController.Instance;
    }

    /// <summary>Draws the current board, adds the three listeners and reports the show.</summary>
    public void Initialize()
    {
        var info = (_leaderboardManager ?? LeaderboardManager.Instance)?.LeaderboardInfo;
        if (info is not null)
        {
            _leaderboardView?.Initialize(info, OpenLeaderboardMapWindow);
        }

        RemoveListeners();
        _homeButton?.OnClick.AddListener(OnClickHomeButton);
        _settingsButton?.OnClick.AddListener(OnClickSettingsButton);
        _nextGameButton?.OnClick.AddListener(OnClickNextGameButton);
        AnalyticsManager.LeaderboardShow(Placement);
    }

    /// <summary>Scrolls to the player's row first; the window takes input once the scroll has ended.</summary>
    public override void OnShowed()
    {
        _scroll?.Kill();
        var scroll = _leaderboardView?.GetAutoScrollAnimation() ?? Tween.Sequence();
        _scroll = scroll.OnComplete(() =>
        {
            _scroll = null;
            base.OnShowed();
        });
        if (!scroll.IsActive)
        {
            _scroll = null;
            base.OnShowed();
        }
    }

    public override void OnStartHide()
    {
        base.OnStartHide();
        RemoveListeners();
    }

    public override void OnHided()
    {
        _scroll?.Kill();
        _scroll = null;
        base.OnHided();
        _leaderboardView?.Dispose();
    }

    /// <summary>Back to the main menu's Home tab.</summary>
    public void OnClickHomeButton()
    {
        if (_contentCanvasGroup is not null)
        {
            _contentCanvasGroup.BlocksRaycasts = false;
        }

        AnalyticsManager.LeaderboardAction(HomeAction);
        AnalyticsManager.GameMode = GameMode.None;
        var windows = WindowsManager;
        if (windows is null)
        {
            return;
        }

        if (RemoteInfo.GetInt(RemoteKey.no_lives_inter) > 0 || _livesController?.Count != 0)
        {
            WhiteScreen.Instance.Show(() =>
            {
                SwapToMenuAtOnce(windows);
                AdsManager.ShowInterstitial(GameConstants.AdsPlacement.BackToMain, _ =>
                    WhiteScreen.Instance.Hide(() => LifeOpsManager.ShowActiveEvent()));
            });
            return;
        }

        if (LifeOpsManager.IsNeedShowStartPopup)
        {
            SwapToMenuAtOnce(windows);
            LifeOpsManager.ShowActiveEvent();
            return;
        }

        var menu = windows.GetWindow<MainMenuWindow>();
        menu.PreInitializeAnimation(AnimationWindowType.alpha, Side.Left, Side.Right);
        menu.SilentChangeTab(Tabs.Home, needIgnoreEvent: false, force: true);
        windows.OpenWindow<MainMenuWindow>();
        windows.Close(this);
    }

    /// <summary>The next level: the category choice over the board, or the home tab when an event start popup is due.</summary>
    public void OnClickNextGameButton()
    {
        AnalyticsManager.LeaderboardAction(NextAction);
        var windows = WindowsManager;
        if (windows is null)
        {
            return;
        }

        if (LifeOpsManager.IsNeedShowStartPopup)
        {
            var menu = windows.GetWindow<MainMenuWindow>();
            menu.SilentChangeTab(Tabs.Home, needIgnoreEvent: false, force: true);
            windows.ShowFastWindow(menu);
            windows.CloseFast(this);
            LifeOpsManager.ShowActiveEvent();
            return;
        }

        windows.OpenWindow<ChooseCategoryWindow>().Initialize(() => windows.Close(this), onStartHideNeedOnlyIfStartGame: true);
    }

    public void OnClickSettingsButton() => WindowsManager?.OpenWindow<SettingsWindow>().Initialize(null, true);

    /// <summary>Slides this board out to the left and the league map in from the right; the map's back returns here.</summary>
    public void OpenLeaderboardMapWindow()
    {
        var windows = WindowsManager;
        if (windows is null)
        {
            return;
        }

        PreInitializeAnimation(AnimationWindowType.pos, Side.Right, Side.Left);
        // The map goes on the stack before this board leaves it, so the window layer stays on.
        windows.OpenWindow<LeaderboardMapWindow>(map =>
        {
            map.PreInitializeAnimation(AnimationWindowType.pos, Side.Right, Side.Left);
            map.Initialize(() =>
            {
                map.PreInitializeAnimation(AnimationWindowType.pos, Side.Right, Side.Right);
                PreInitializeAnimation(AnimationWindowType.pos, Side.Left, Side.Left);
                Initialize();
                windows.ShowWindow(this);
                windows.Close(map);
            });
        });
        windows.Close(this);
    }

    private void SwapToMenuAtOnce(WindowsManager windows)
    {
        var menu = windows.GetWindow<MainMenuWindow>();
        menu.PreInitializeAnimation(AnimationWindowType.alpha, Side.Left, Side.Right);
        menu.SilentChangeTab(Tabs.Home, needIgnoreEvent: false, force: true);
        windows.ShowFastWindow(menu);
        windows.CloseFast(this);
    }

    private void RemoveListeners()
    {
        _homeButton?.OnClick.RemoveListener(OnClickHomeButton);
        _settingsButton?.OnClick.RemoveListener(OnClickSettingsButton);
        _nextGameButton?.OnClick.RemoveListener(OnClickNextGameButton);
    }

    /// <summary>The board on the game's backdrop with Settings at the top and Home and Next under it; the manager keeps the one instance.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<LeaderboardWinWindow>(root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<LeaderboardWinWindow>();
            window.IsDestroyAfterClose = false;
            window.IsNeedShadow = false;
            window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            window._windowTransform = root.Rect;
            window.PreInitializeAnimation(AnimationWindowType.alpha, Side.Right, Side.Right);
            CanvasGroup content = null!;
            root.Children(c =>
            {
                c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom);
                c.Node("Content", n => n.Anchor(Anchors.Stretch).CanvasGroup().Ref(out content).Children(parts =>
                {
                    FieldArt.EnsureRegistered(UiSystem.Current.VectorSprites);
                    parts.Node("TopBar", bar => bar.Anchor(Anchors.StretchTop).Height(290).Children(top =>
                        window._settingsButton = GameWindow.RoundButton(top, SettingsButtonName, FieldArt.Settings, Anchors.Right, -GameWindow.RoundButtonInset)));
                    SettingsLook.Localized(parts.Label("Title", "Leaderboard", Theme.Text.Title).Anchor(Anchors.TopLeft).Size(560, 110).Position(60, -100)
                        .Align(TextAlignment.Left).Wrap(false).AutoSize(40, 64), LockitKey.leaderboard_title);
                    parts.Node("Board", b => b.Anchor(Anchors.Stretch).Margin(40, 240, 40, 310).Children(inner =>
                        window._leaderboardView = inner.Template(LeaderboardTemplates.CreateViewTemplate()).Get<LeaderboardView>()));
                    window._homeButton = parts.Button(HomeButtonName, "Home", ButtonStyle.Secondary)
                        .Anchor(Anchors.Bottom).Size(420, 150).Position(-240, 130).Get<Button>();
                    window._nextGameButton = parts.Button(NextButtonName, "Next", ButtonStyle.Primary)
                        .Anchor(Anchors.Bottom).Size(420, 150).Position(240, 130).Get<Button>();
                }));
            });
            window._contentCanvasGroup = content;
        }).Template;
}
