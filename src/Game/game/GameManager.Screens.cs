using Client.Core;
using Client.Gameplay;
using Client.Views;
using Dravolt.Ads;
using Dravolt.Tabs;
using Dravolt.Windows;
using DravoltLifeOpsModule;

namespace Client.Managers;

/// <summary>The windows of a level: the field's window, the time-over popup, the end-of-question windows and the way back.</summary>
public partial class GameManager
{
    private GameWindow? _hookedGameWindow;

    private WindowsManager Windows => _windowsManager
        ?? throw new InvalidOperationException("[GameManager] no window manager: make the game manager through the game's scope");

    /// <summary>The game window, made from its template on first use; none without a window manager.</summary>
    private GameWindow? GameWindow => _windowsManager?.GetWindow<GameWindow>();

    private Field GameField() => Windows.GetWindow<GameWindow>().Field;

    /// <summary>Readies the game window for the prepared level; its show starts the game only when the caller starts it.</summary>
    private void InitializeGameWindow()
    {
        if (GameWindow is not { } window)
        {
            return;
        }

        if (!ReferenceEquals(_hookedGameWindow, window))
        {
            if (_hookedGameWindow is { } old)
            {
                Unhook(old);
            }

            _hookedGameWindow = window;
            window.OnStartGameOnShowed += StartGame;
            window.OnBackClicked += OnClickBackToMenu;
            OnEndStep += window.OnStepEnd;
        }

        window.Initialize(needGameStartAfterShow: false);
    }

    private void Unhook(GameWindow window)
    {
        window.OnStartGameOnShowed -= StartGame;
        window.OnBackClicked -= OnClickBackToMenu;
        OnEndStep -= window.OnStepEnd;
    }

    private static void PlayEndOfQuestion(TriviaGameplay trivia, bool withBanner, Action then) => trivia.EndGameWithAnimation(then, withBanner);

    /// <summary>The lives panel holds the life about to be spent until the broken-heart banner shows it.</summary>
    private static void HoldLivesPanel(TriviaGameplay trivia) => trivia.UpdateLivesPanelState(false);

    private static void ShowLivesPanel(TriviaGameplay trivia) => trivia.UpdateLivesPanelView();

    /// <summary>The countdown ran out: the time-over popup first, then the end-of-question animation without a second banner.</summary>
    private void OpenTimeOver(TriviaGameplay trivia, CurrentLevelProgress progress)
    {
        var isEvent = trivia.IsLifeOpsEvent;
        var popup = Windows.OpenWindow<TimeOverWindow>();
        popup.Initialize(() => PlayEndOfQuestion(trivia, withBanner: false, () => PresentEndOfQuestion(progress, isEvent)), true,
            LockitKey.time_over_title, LockitKey.time_over_description, LockitKey.time_over_btn, null);
    }

    /// <summary>
    /// Opens the end-of-question window: with its own slide when no interstitial is to be tried, otherwise swapped in
    /// at once behind the full-screen fade while the "end_question" interstitial is asked for.
    /// </summary>
    private void PresentEndOfQuestion(CurrentLevelProgress progress, bool isEvent)
    {
        var windows = Windows;
        AEndQuestionWindow window = _levelStore?.IsSpecialEndQuestionWindow(_lastFact) == true
            ? windows.GetWindow<EndQuestionWithoutFactWindow>()
            : windows.GetWindow<EndQuestionWindow>();
        var completed = _lastCompleted;
        var fast = _lastFastAnswer;
        var finished = _gameplay;
        void OnShowed()
        {
            if (completed && finished is not null && ReferenceEquals(_gameplay, finished))
            {
                DisposeGameplay();
            }
        }

        var gameWindow = GameWindow;
        gameWindow?.PreInitializeAnimation(AnimationWindowType.pos, Side.Right, Side.Left);
        window.PreInitializeAnimation(AnimationWindowType.pos, Side.Right, Side.Left);
        var noAd = (completed && RemoteInfo.GetInt(RemoteKey.last_fact_screen_inter) <= 0)
            || (RemoteInfo.GetInt(RemoteKey.no_lives_inter) <= 0 && _livesController?.Count == 0);
        if (noAd)
        {
            window.Initialize(progress, fast, OnShowed, true, isEvent);
            if (gameWindow is not null)
            {
                windows.Close(gameWindow);
            }

            windows.ShowWindow(window);
            return;
        }

        FadeIn(() =>
        {
            window.Initialize(progress, fast, OnShowed, false, isEvent);
            if (gameWindow is not null)
            {
                windows.CloseFast(gameWindow);
            }

            windows.ShowFastWindow(window);
            AdsManager.ShowInterstitial(GameConstants.AdsPlacement.QuestionEnd, _ => FadeOut(window.AnimateAfterShowedWindow));
        });
    }

    /// <summary>Leaves the quit level for the event's home window or the main menu's home tab, at once (the fade covers it).</summary>
    private void ReturnFromLevel(bool isEvent)
    {
        var windows = Windows;
        var gameWindow = GameWindow;
        gameWindow?.PreInitializeAnimation(AnimationWindowType.alpha, Side.Right, Side.Left);
        if (isEvent)
        {
            var home = LifeOpsManager.ReturnForWindowEvent;
            home?.PreInitializeAnimation(AnimationWindowType.none, Side.Left, Side.Right);
            home?.Initialize();
            if (gameWindow is not null)
            {
                windows.CloseFast(gameWindow);
            }

            windows.ShowFastWindow(home);
            return;
        }

        var menu = windows.GetWindow<MainMenuWindow>();
        menu.PreInitializeAnimation(AnimationWindowType.alpha, Side.Left, Side.Right);
        menu.SilentChangeTab(Tabs.Home, needIgnoreEvent: false, force: true);
        if (gameWindow is not null)
        {
            windows.CloseFast(gameWindow);
        }

        windows.ShowFastWindow(menu);
    }

    private static void FadeIn(Action onCovered) => WhiteScreen.Instance.Show(onCovered);

    private static void FadeOut(Action? onUncovered) => WhiteScreen.Instance.Hide(onUncovered);
}
