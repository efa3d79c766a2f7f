using System.Collections;
using System.Globalization;
using Client.Core;
using Client.Popups;
using Client.Streak;
using Client.Views;
using Dravolt.Analytics;
using Dravolt.Crashlytics;
using Dravolt.Leaderboard;
using Dravolt.Localizations;
using Dravolt.Tabs;
using Dravolt.Tools;
using Dravolt.Windows;
using DravoltLifeOpsModule;
using DravoltLifeOpsModule.Windows;
using Engine;
using Engine.Logging;
using Engine.Storage;
using Engine.Tweens;
using Platform;
using Platform.Store;

namespace Client.Managers;

/// <summary>
/// The game manager's part of the start, run once the splash has hidden: the first-run tutorial or the main menu
/// with the start pop-up chain (day streak, unlimited-lives day, league result, gift pop-up), the hooks into the
/// live-operations windows, the default name that follows the language, and the store's review prompt after a level.
/// </summary>
public partial class GameManager
{
    /// <summary>Where the tutorial is opened from at the first start.</summary>
    public const string TutorialPlacement = "main";

    /// <summary>The placement the special offer is reported under after the first-run tutorial.</summary>
    public const string TutorialCompletedOfferPlacement = "tutor_completed";

    /// <summary>How long the review prompt's request and its launch may each take before the player goes on without it.</summary>
    public const float RateUsStepTimeoutSeconds = 15f;

    /// <summary>
    /// From the next frame on, builds, hidden and one a frame, the windows that <see cref="InitializeRoutine"/> opens
    /// first (the tutorial and the menu behind it at the first start, else the menu), so that building them falls in
    /// the splash's hide rather than after it.
    /// </summary>
    public IEnumerator PrepareStartWindows()
    {
        yield return null;
        if (!AppData.TutorialCompleted)
        {
            Windows.PrepareWindow<TutorialWindow>();
            yield return null;
        }

        Windows.PrepareWindow<MainMenuWindow>();
    }

    /// <summary>
    /// The game manager's start: the default player name follows the language from now on, then the body of the
    /// start runs to its end.
    /// </summary>
    public IEnumerator StartInitializeRoutine()
    {
        LocalizationManager.OnPreChangeLanguageEvent -= OnPreChangeLanguage;
        LocalizationManager.OnPreChangeLanguageEvent += OnPreChangeLanguage;
        yield return InitializeRoutine();
    }

    /// <summary>
    /// After one frame: links the manager into the categories and the lives (initialised), then either opens the
    /// main menu on its home tab with the saved levels in progress and starts the start pop-up chain, or, at the
    /// first start, opens the tutorial and marks it completed at once; then asks for the question counts and hooks
    /// the live-operations home window's play and close.
    /// </summary>
    public IEnumerator InitializeRoutine()
    {
        yield return null;
        _categoriesManager?.SetGameManager(this);
        if (_livesController is { } lives)
        {
            lives.SetGameManager(this);
            lives.Initialize(true);
        }

        if (AppData.TutorialCompleted)
        {
            LoadProgress(() =>
            {
                var menu = Windows.GetWindow<MainMenuWindow>();
                menu.SilentChangeTab(Tabs.Home, needIgnoreEvent: false, force: true);
                Windows.ShowFastWindow(menu);
                RoutineHost.StartRoutineStatic(ShowGiftPopUps());
            });
            LoadProgressEvent(null);
        }
        else
        {
            var tutorial = Windows.GetWindow<TutorialWindow>();
            tutorial.Initialize(TutorialPlacement, OnCompleteTutorial, OnCompleteTutorial);
            tutorial.PreInitializeAnimation(AnimationWindowType.pos, Side.Right, Side.Left);
            Windows.ShowFastWindow(tutorial);

            // Written as the tutorial opens: a player who leaves now starts on the menu next time.
            AppData.TutorialCompleted = true;
            Windows.GetWindow<MainMenuWindow>();
        }

        _appData?.LoadQuestionsCountForCategories();
        LifeOpsManager.OnClickPlayGameFromPfh -= OnClickEventBtn;
        LifeOpsManager.OnClickPlayGameFromPfh += OnClickEventBtn;
        LifeOpsManager.OnClickCloseWindowFromPfh -= OnCloseEventHome;
        LifeOpsManager.OnClickCloseWindowFromPfh += OnCloseEventHome;
    }

    /// <summary>Gives the player the default name of the new language, on the leaderboard too, for this one change.</summary>
    public void TranslateNickName()
    {
        LocalizationManager.OnChangeLanguageEvent -= TranslateNickName;
        var name = LocalizationManager.TranslateKey(LeaderboardManager.DefaultPlayerNameKey);
        AppData.PlayerName = name;
        (_leaderboardManager ?? LeaderboardManager.Instance)?.RenamePlayer(name);
    }

    /// <summary>Takes the stored classic level in progress when it has a question left; then <paramref name="onComplete"/>.</summary>
    public void LoadProgress(Action? onComplete) => LoadStoredProgress(isEvent: false, onComplete);

    /// <summary>Takes the stored event level in progress when it has a question left; then <paramref name="onComplete"/>.</summary>
    public void LoadProgressEvent(Action? onComplete) => LoadStoredProgress(isEvent: true, onComplete);

    /// <summary>
    /// The tutorial's skip and continue: with the special offer due for "end_tutor", the menu slides in and the offer
    /// opens before the category choice; otherwise as <see cref="OnSkipTutorial"/>.
    /// </summary>
    public void OnCompleteTutorial()
    {
        if (!SpecialOfferWindow.IsTimeToShow(GameConstants.SpecialOfferPlacement.TutorialEnd))
        {
            OnSkipTutorial();
            return;
        }

        LoadProgress(() => ShowMenuAfterTutorial().AppendCallback(() =>
            Windows.OpenWindow<SpecialOfferWindow>(offer => offer.Initialize(TutorialCompletedOfferPlacement, OpenCategoryChoice))));
    }

    /// <summary>The end of the tutorial without the special offer: the menu slides in, then the category choice opens.</summary>
    public void OnSkipTutorial() => LoadProgress(() => ShowMenuAfterTutorial().AppendCallback(OpenCategoryChoice));

    /// <summary>
    /// The start pop-up chain: once the splash has hidden and the leaderboard is ready, the day streak, the
    /// unlimited-lives day, the league result and the gift pop-up, each link passing on when it has nothing to show
    /// or when its window closes.
    /// </summary>
    public IEnumerator ShowGiftPopUps()
    {
        while (!AppData.IsHidedSplashScreen || !LeaderboardManager.IsReady)
        {
            yield return null;
        }

        OpenStreakWindow(() => TryShowUnlimLivesWindow(() => TryShowLeaderboardResultWindow(TryShowGiftPopUp)));
    }

    /// <summary>
    /// The day-streak link: with remote "strike_on", on a new streak session (or on a later session while the
    /// window has never shown) the lost-streak window for a single missed day, else the increased-streak window.
    /// </summary>
    public void OpenStreakWindow(Action endCallback)
    {
        var end = Once(endCallback);
        if (RemoteInfo.GetInt(RemoteKey.strike_on) <= 0 || _dayStreakManager is not { } streak)
        {
            end();
            return;
        }

        if (!streak.IsNewStreakSession && (SessionManager.SessionNumber == 1 || AppData.FirstShowDayStreak))
        {
            end();
            return;
        }

        if (streak.CurrentDayStreakState == DayStreakState.lose_one_streak)
        {
            Windows.OpenWindow<LoseDayStreakWindow>(lose => lose.Initialize(() => OpenIncreaseStreak(end), end));
            return;
        }

        OpenIncreaseStreak(end);
        AppData.FirstShowDayStreak = true;
    }

    /// <summary>
    /// The unlimited-lives-day link: the window opens on the date of remote "date_unlim_started", once per date
    /// text (the text itself is the settings key that remembers it).
    /// </summary>
    public void TryShowUnlimLivesWindow(Action endCallback)
    {
        var end = Once(endCallback);
        var text = RemoteInfo.GetString(RemoteKey.date_unlim_started);
        if (string.IsNullOrWhiteSpace(text)
            || !DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var date)
            || date.Date != Time.Now.Date
            || Prefs.HasKey(text))
        {
            end();
            return;
        }

        Windows.OpenWindow<UnlimittedLivesWindow>(window => window.Initialize(end));
        Prefs.SetInt(text, 1);
    }

    /// <summary>
    /// The league-result link: after a new week began, the result window for a player who was below the top
    /// league; missing boards or thresholds are reported and the chain goes on.
    /// </summary>
    public void TryShowLeaderboardResultWindow(Action endCallback)
    {
        var end = Once(endCallback);
        var board = _leaderboardManager ?? LeaderboardManager.Instance;
        if (board is not { IsNeedShowLeaderboardResultWindow: true })
        {
            end();
            return;
        }

        board.IsNeedShowLeaderboardResultWindow = false;
        var leagues = LeagueThresholds(RemoteInfo.GetString(RemoteKey.leaderboard_leagues_points_new));
        var previous = board.PreviousInfo;
        var now = board.LeaderboardInfo;
        if (previous is null || now is null || leagues.Count == 0)
        {
            CrashlyticsManager.LogException(new InvalidOperationException(string.Concat(
                string.Format(CultureInfo.InvariantCulture, "Previous Info is null ? - {0},", previous is null),
                string.Format(CultureInfo.InvariantCulture, "Now Info is null ? - {0},", now is null),
                string.Format(CultureInfo.InvariantCulture, "leagues is null ? - {0},", false),
                string.Format(CultureInfo.InvariantCulture, "leagues count ? - {0},", leagues.Count))));
            end();
            return;
        }

        var previousLeague = previous.LeagueId;
        if (previousLeague < 0 || previousLeague >= leagues.Count - 1)
        {
            end();
            return;
        }

        // The player's row is always the first of a stored board.
        var score = previous.UserInfos.Count > 0 ? previous.UserInfos[0]?.Score ?? 0 : 0;
        Windows.OpenWindow<LeaderboardResultWindow>(window => window.Initialize(previousLeague < now.LeagueId, score,
            leagues[previousLeague], previousLeague, now.LeagueId, end));
    }

    /// <summary>
    /// The last link: on the first session of a day that is not the very first session, the special gift or the
    /// free crystals pop-up, alternating day by day (the special gift first) when both are switched on.
    /// </summary>
    public void TryShowGiftPopUp()
    {
        if (SessionManager.IsThisFirstSession || !SessionManager.IsThisFirstSessionToday)
        {
            return;
        }

        var special = RemoteInfo.GetInt(RemoteKey.special_gift_enable) > 0;
        var free = RemoteInfo.GetInt(RemoteKey.free_gems_enable) > 0;
        var last = AppData.LastGiftPopUp;
        if ((special && !free) || (special && free && last != GiftPopUpType.SpecialGift))
        {
            Windows.OpenWindow<SpecialGiftWindow>(window => window.Initialize());
        }
        else if ((free && !special) || (special && free && last != GiftPopUpType.FreeGems))
        {
            Windows.OpenWindow<FreeGemsWindow>(window => window.Initialize(null));
        }
    }

    /// <summary>The rate-us flow after a level's last question; it goes on through <paramref name="onComplete"/>.</summary>
    public void ShowRateUsAfterEndLevel(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        StartRoutine(ShowRateUs(onComplete));
    }

    /// <summary>
    /// The store's review prompt: a review flow is requested and then launched with what the request returned.
    /// The player goes on once in every case: after the launch, when either step reports an error, when a step
    /// does not answer within <see cref="RateUsStepTimeoutSeconds"/> (a later answer is ignored), or when no
    /// review prompt is installed.
    /// </summary>
    public IEnumerator ShowRateUs(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (GameHost.Current is not { } host || !PlatformServices.TryGet<IStoreReview>(host, out var review))
        {
            Log.Warning("[GameManager] no review prompt installed: the rate-us flow goes on without it");
            onComplete();
            yield break;
        }

        var request = new ReviewStep<(StoreReviewError Error, StoreReviewInfo? Info)>();
        review.RequestReviewFlow((error, info) => request.Answer((error, info)));
        yield return request.Wait();
        if (request.Result is not { Error: StoreReviewError.None, Info: { } returned })
        {
            LogRateUsStop("request", request);
            onComplete();
            yield break;
        }

        var launch = new ReviewStep<StoreReviewError>();
        review.LaunchReviewFlow(returned, launch.Answer);
        yield return launch.Wait();
        if (launch.Result is not StoreReviewError.None)
        {
            LogRateUsStop("launch", launch);
        }

        onComplete();
    }

    private static void LogRateUsStop<T>(string step, ReviewStep<T> answer)
        where T : struct =>
        Log.Warning(answer.Result is { } result
            ? $"[GameManager] the review {step} reported {result}: the rate-us flow goes on"
            : $"[GameManager] the review {step} did not answer within {RateUsStepTimeoutSeconds} s: the rate-us flow goes on");

    /// <summary>One step of the review prompt: its answer, or none while it has not come (or came too late).</summary>
    private sealed class ReviewStep<T>
        where T : struct
    {
        private bool _timedOut;

        public T? Result { get; private set; }

        public void Answer(T result)
        {
            if (!_timedOut && Result is null)
            {
                Result = result;
            }
        }

        /// <summary>Waits frame by frame until the answer comes or the time-out passes.</summary>
        public IEnumerator Wait()
        {
            var waited = 0.0;
            while (Result is null && waited < RateUsStepTimeoutSeconds)
            {
                yield return null;
                waited += Time.UnscaledDeltaTime;
            }

            _timedOut = Result is null;
        }
    }

    /// <summary>The thresholds of the leagues: the whole numbers of a comma-separated list, others skipped.</summary>
    internal static List<int> LeagueThresholds(string? text)
    {
        var leagues = new List<int>();
        foreach (var part in (text ?? "").Split(','))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                leagues.Add(value);
            }
        }

        return leagues;
    }

    private static Action Once(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var done = false;
        return () =>
        {
            if (!done)
            {
                done = true;
                action();
            }
        };
    }

    /// <summary>A player still called by the default name of the language being left gets the new one's.</summary>
    private void OnPreChangeLanguage()
    {
        LocalizationManager.TryGetTranslateFromDict(LocalizationManager.Lockit, LocalizationManager.CurrentLanguage,
            LeaderboardManager.DefaultPlayerNameKey, out var leaving);
        leaving ??= LocalizationManager.TranslateKey(LeaderboardManager.DefaultPlayerNameKey);
        if (string.Equals(AppData.PlayerName, leaving, StringComparison.Ordinal))
        {
            LocalizationManager.OnChangeLanguageEvent -= TranslateNickName;
            LocalizationManager.OnChangeLanguageEvent += TranslateNickName;
        }
    }

    private void LoadStoredProgress(bool isEvent, Action? onComplete)
    {
        if (_appData is not { } appData)
        {
            onComplete?.Invoke();
            return;
        }

        void OnLoaded(CurrentLevelProgress? progress)
        {
            if (progress is { Questions: { } questions } && progress.QuestionId < questions.Length)
            {
                if (isEvent)
                {
                    LevelProgressEvent = progress;
                }
                else
                {
                    LevelProgress = progress;
                }
            }

            onComplete?.Invoke();
        }

        if (isEvent)
        {
            appData.LoadCurrentProgressEvent(OnLoaded);
        }
        else
        {
            appData.LoadCurrentProgress(OnLoaded);
        }
    }

    private void OpenIncreaseStreak(Action end) => Windows.OpenWindow<IncreaseDayStreakWindow>(window => window.Initialize(end));

    /// <summary>The menu's home tab slides in; the returned sequence runs on after its show.</summary>
    private Sequence ShowMenuAfterTutorial()
    {
        var menu = Windows.GetWindow<MainMenuWindow>();
        menu.SilentChangeTab(Tabs.Home, needIgnoreEvent: false, force: true);
        menu.PreInitializeAnimation(AnimationWindowType.pos, Side.Right, Side.Left);
        return Tween.Sequence().Append(Windows.ShowWindow(menu));
    }

    private void OpenCategoryChoice() =>
        Windows.OpenWindow<ChooseCategoryWindow>(choice => choice.Initialize(null, onStartHideNeedOnlyIfStartGame: false));

    /// <summary>The event home window closed: the menu fades back in and the analytics game mode is left.</summary>
    private void OnCloseEventHome(EventPfhHomeWindow window)
    {
        var menu = Windows.GetWindow<MainMenuWindow>();
        menu.PreInitializeAnimation(AnimationWindowType.alpha, Side.Right, Side.Right);
        menu.Initialize();
        Windows.ShowWindow(menu);
        Windows.Close(window);
        AnalyticsManager.GameMode = GameMode.None;
    }
}
