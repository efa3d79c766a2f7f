using System.Globalization;
using Client.Core;
using Client.Gameplay;
using Client.Shop;
using Client.Streak;
using Dravolt;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.Crashlytics;
using Dravolt.Leaderboard;
using Dravolt.Localizations;
using Dravolt.Store;
using Dravolt.Windows;
using DravoltLifeOpsModule;
using Engine;
using Engine.DI;
using UI;

namespace Client.Managers;

/// <summary>
/// The hub of play, on its own persistent object "GameManager": it holds at most one gameplay at a time, the classic
/// and the event level in progress and the points and rewards of the level that ended last. It scores every answer,
/// spends a life on a wrong one, saves the level in progress or finishes the level, and opens the end-of-question
/// window; the screens call it to prepare, start, pause and quit a level.
/// </summary>
public partial class GameManager : Component, IGameplayPause, CategoriesManager.IChangeLanguageListener
{
    public const string ObjectName = "GameManager";

    private WindowsManager? _windowsManager;
    private LeaderboardManager? _leaderboardManager;
    private AppData? _appData;
    private LivesController? _livesController;
    private ShopContainer? _shopContainer;
    private DayStreakManager? _dayStreakManager;
    private CategoriesManager? _categoriesManager;
    private IGameLevelStore? _levelStore;

    private AGameplay? _gameplay;
    private string? _lastFact;
    private bool _lastFastAnswer;
    private bool _lastCompleted;

    /// <summary>Raised first for every answered question, with whether it was right.</summary>
    public event Action<bool>? OnEndStep;

    /// <summary>The classic level in progress, or none.</summary>
    public CurrentLevelProgress? LevelProgress { get; private set; }

    /// <summary>The live-operations event level in progress, or none.</summary>
    public CurrentLevelProgress? LevelProgressEvent { get; private set; }

    /// <summary>The points of the level that ended last.</summary>
    public int LastLevelPoint { get; private set; }

    /// <summary>The rewards of the level that ended last (none for a level without one).</summary>
    public Reward[]? LastLevelRewards { get; private set; }

    public LivesController? LivesController => _livesController;

    /// <summary>The current gameplay, or none.</summary>
    public AGameplay? Gameplay => _gameplay;

    /// <summary>Takes the services of the scope that has them; a test scope may hold only some.</summary>
    [Inject]
    public void Construct(Scope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        _windowsManager = Optional<WindowsManager>(scope);
        _leaderboardManager = Optional<LeaderboardManager>(scope);
        _appData = Optional<AppData>(scope);
        _livesController = Optional<LivesController>(scope);
        _shopContainer = Optional<ShopContainer>(scope);
        _dayStreakManager = Optional<DayStreakManager>(scope);
        _categoriesManager = Optional<CategoriesManager>(scope);
        _levelStore = Optional<IGameLevelStore>(scope)
            ?? (_appData is not null ? new AppDataLevelStore(_appData, _categoriesManager) : null);
    }

    /// <summary>Makes <paramref name="levelProgress"/> the classic level and creates its gameplay on the game window's field.</summary>
    public void PrepareGame(CurrentLevelProgress levelProgress) => Prepare(levelProgress, isEvent: false);

    /// <summary>Makes <paramref name="levelProgress"/> the event level and creates its gameplay.</summary>
    public void PrepareGameEvent(CurrentLevelProgress levelProgress) => Prepare(levelProgress, isEvent: true);

    /// <summary>Starts the current gameplay: its countdown and fast-answer window run from now.</summary>
    public void StartGame()
    {
        _gameplay?.Start();
        AppData.IsDevStartAvailable = false;
    }

    /// <summary>Lays out the next question of the current gameplay.</summary>
    public void PrepareGameplay() => _gameplay?.Prepare();

    /// <summary>Disposes the current gameplay, if any, and forgets it.</summary>
    public void DisposeGameplay()
    {
        var gameplay = _gameplay;
        _gameplay = null;
        if (gameplay is null)
        {
            return;
        }

        Unsubscribe(gameplay);
        gameplay.Dispose();
    }

    /// <summary>Ends the current gameplay as quit; the level in progress stays.</summary>
    public void OnClickBackToMenu() => _gameplay?.End(AGameplay.EndVariant.Quit);

    /// <summary>Pauses (true) or resumes (false) the current gameplay when it can be paused; otherwise nothing.</summary>
    public void SetPauseGameplay(bool active)
    {
        if (_gameplay is IPausebleGameplay pausable)
        {
            pausable.SetPause(active);
        }
    }

    /// <summary>The title line of the question card; empty without a trivia gameplay.</summary>
    public string GetLevelTitle()
    {
        if (_gameplay is not TriviaGameplay trivia || ProgressOf(trivia) is not { } progress)
        {
            return "";
        }

        var count = progress.Questions.Length;
        return trivia.IsLifeOpsEvent
            ? string.Format(CultureInfo.InvariantCulture, "{0} ({1}/{2})",
                LifeOpsManager.DecorationLevel.ToUpper(CultureInfo.InvariantCulture), progress.QuestionId + 1, count)
            : string.Format(CultureInfo.InvariantCulture, LockitKey.game_wnd_level_title.Translate(),
                AppData.PlayerLevel + 1, progress.QuestionId + 1, count);
    }

    /// <summary>Answers the current question for the player: right when true, a random wrong answer when false.</summary>
    public void CompleteQuestion(bool success) => (_gameplay as TriviaGameplay)?.CompleteQuestion(success);

    /// <summary>Replaces the classic level in progress.</summary>
    public void UpdateProgress(CurrentLevelProgress? progress) => LevelProgress = progress;

    /// <summary>Reads the classic level in progress again in the new language; the event level in progress is dropped.</summary>
    public void OnChangeLanguage()
    {
        if (LevelProgress is not null && _levelStore is { } store)
        {
            store.UpdateCurrentProgress(progress => LevelProgress = progress);
        }

        LevelProgressEvent = null;
    }

    /// <summary>True while an event level is in progress.</summary>
    public bool HasProgressInfoEvent() => LevelProgressEvent is not null;

    /// <summary>Empty; the start runs from the start-up sequence.</summary>
    public void Initialize()
    {
    }

    /// <summary>The gameplay goes with the manager: its countdown stops and its listeners are dropped.</summary>
    protected override void OnDestroy() => DisposeGameplay();

    /// <summary>Makes <paramref name="gameplay"/> the current one (none: no gameplay).</summary>
    internal void SetGameplayForTests(AGameplay? gameplay) => _gameplay = gameplay;

    /// <summary>Makes <paramref name="progress"/> the classic level in progress (none: no level).</summary>
    internal void SetLevelProgressForTests(CurrentLevelProgress? progress) => LevelProgress = progress;

    /// <summary>Makes <paramref name="progress"/> the event level in progress (none: no level).</summary>
    internal void SetLevelProgressEventForTests(CurrentLevelProgress? progress) => LevelProgressEvent = progress;

    /// <summary>Keeps levels in <paramref name="store"/>.</summary>
    internal void SetLevelStoreForTests(IGameLevelStore? store) => _levelStore = store;

    private static T? Optional<T>(Scope scope)
        where T : class => scope.TryResolve<T>(out var value) ? value : null;

    private CurrentLevelProgress? ProgressOf(TriviaGameplay gameplay) => gameplay.IsLifeOpsEvent ? LevelProgressEvent : LevelProgress;

    private void Prepare(CurrentLevelProgress levelProgress, bool isEvent)
    {
        ArgumentNullException.ThrowIfNull(levelProgress);
        if (_gameplay is { } existing)
        {
            CrashlyticsManager.LogException(new InvalidOperationException(
                string.Format(CultureInfo.InvariantCulture, "Again double gameplay... is - {0}", existing)));
            DisposeGameplay();
        }

        if (isEvent)
        {
            LevelProgressEvent = levelProgress;
        }
        else
        {
            LevelProgress = levelProgress;
        }

        var field = GameField();
        var gameplay = new TriviaGameplay(this, field, BoostersManager.Instance, _appData) { IsLifeOpsEvent = isEvent };
        _gameplay = gameplay;
        gameplay.OnStart += OnGameStart;
        gameplay.OnEnd += OnGameEnd;
        gameplay.OnEndStep += OnEndStepHandle;
        gameplay.OnBoosterStartUsed += OnBoosterUsed;
        gameplay.Prepare();
        InitializeGameWindow();
    }

    private void Unsubscribe(AGameplay gameplay)
    {
        gameplay.OnStart -= OnGameStart;
        gameplay.OnEnd -= OnGameEnd;
        gameplay.OnEndStep -= OnEndStepHandle;
        if (gameplay is IBoosterGameplay boosters)
        {
            boosters.OnBoosterStartUsed -= OnBoosterUsed;
        }
    }

    /// <summary>A classic question started: the category's next level is fetched ahead.</summary>
    private void OnGameStart()
    {
        if (_gameplay is TriviaGameplay { IsLifeOpsEvent: false })
        {
            PreloadLevels();
        }
    }

    /// <summary>
    /// Fetches the next level of the category in progress: at once when its expected index was fetched before,
    /// otherwise after asking the server for the category's last question index and marking the stored levels that
    /// reach past it as repeats.
    /// </summary>
    private void PreloadLevels()
    {
        if (LevelProgress is not { } progress || _levelStore is not { } store)
        {
            return;
        }

        var category = progress.Category;
        if (store.GetCategoryExpectedUpdated(category))
        {
            Preload(store, progress);
            return;
        }

        store.LoadLastCategoryIndex(category, text =>
        {
            if (string.IsNullOrEmpty(text) || LevelProgress is not { } current
                || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var last))
            {
                return;
            }

            var completed = store.GetCategoryState(category);
            var expected = Math.Min(last + 1, 5 * completed);
            store.SetCategoryExpectedState(category, expected);
            store.SetCategoryExpectedUpdated(category);

            // The repeat marks compare a level's questions with the expected index just stored.
            store.UpdateClassicLevelsAfterDownloadExpectedIndex(category, completed, expected, UpdateProgress, () => Preload(store, current));
        });
    }

    private static void Preload(IGameLevelStore store, CurrentLevelProgress progress)
    {
        var category = progress.Category;
        var expected = store.GetCategoryExpectedState(category) + progress.Questions.Count(q => !q.IsLooped);
        store.PreloadLevel(category, store.GetCategoryState(category) + 1, expected, null);
    }

    /// <summary>
    /// The gameplay has applied the booster and already taken its price (it charges before it raises the event),
    /// so only the spend is reported here.
    /// </summary>
    private void OnBoosterUsed(CurrencyType type)
    {
        if (_gameplay is not TriviaGameplay trivia || ProgressOf(trivia) is not { } progress)
        {
            return;
        }

        var price = AppData.GetBoosterCost(type);
        var hint = type switch
        {
            CurrencyType.HalfAnswers => "half",
            CurrencyType.PeopleVoice => "vote",
            _ => "null",
        };
        var premium = progress.IsPremium ? 1 : 0;
        var key = QuestionKey(progress, progress.QuestionId);
        AnalyticsManager.GameHintSpend(progress.Category, premium, key, progress.QuestionId + 1, progress.Timer, hint);
        AnalyticsManager.HintSpend(progress.Category, premium, key, progress.QuestionId + 1, progress.Timer,
            new BuyProductSink("gems", hint) { Currency = "unit", Amount = price }, new BuyProductSource("", "", "", 0));
    }

    private void OnEndStepHandle(bool success)
    {
        OnEndStep?.Invoke(success);
        if (_gameplay is not TriviaGameplay trivia || ProgressOf(trivia) is not { } progress)
        {
            return;
        }

        var answered = progress.QuestionId - 1;
        _lastFact = answered >= 0 && answered < progress.Questions.Length ? progress.Questions[answered].Fact : null;

        progress.Points += Points(success, trivia.IsFastAnswer, progress.Category);
        if (answered >= 0 && answered < progress.Answers.Length)
        {
            progress.Answers[answered] = success;
        }

        var completed = progress.QuestionId >= progress.Questions.Length;
        var secondsLeft = progress.Timer;
        progress.Timer = trivia.QuestionTime;

        var livesEnabled = _livesController?.IsEnabled == true;
        if (!success && livesEnabled)
        {
            HoldLivesPanel(trivia);
            _livesController!.TryUse(1);
        }

        if (completed)
        {
            FinishLevel(trivia, progress, success);
        }
        else
        {
            SaveProgressCopy(progress, trivia.IsLifeOpsEvent);
        }

        _lastFastAnswer = trivia.IsFastAnswer;
        _lastCompleted = completed;
        if (!success && secondsLeft <= 0 && livesEnabled)
        {
            ShowLivesPanel(trivia);
            OpenTimeOver(trivia, progress);
        }
        else
        {
            PlayEndOfQuestion(trivia, withBanner: true, () => PresentEndOfQuestion(progress, trivia.IsLifeOpsEvent));
        }
    }

    /// <summary>The points of one answer from the remote values: right, fast and new-category bonuses, or wrong.</summary>
    private int Points(bool success, bool fast, string category)
    {
        if (!success)
        {
            return RemoteInfo.GetInt(RemoteKey.stars_for_incorrect_answer);
        }

        var points = RemoteInfo.GetInt(RemoteKey.stars_for_correct_answer);
        if (fast)
        {
            points += RemoteInfo.GetInt(RemoteKey.fast_aswer_bonus);
        }

        if (_levelStore?.IsPlayedCategory(category) != true)
        {
            points += RemoteInfo.GetInt(RemoteKey.new_category_bonus);
        }

        return points;
    }

    /// <summary>The last answer of the level: its questions, stars, leaderboard points, rewards, stored progress, then its end.</summary>
    private void FinishLevel(TriviaGameplay trivia, CurrentLevelProgress progress, bool success)
    {
        if (trivia.IsLifeOpsEvent)
        {
            _levelStore?.RemoveLevelEvent(LifeOpsManager.CurrentLevel, progress.Questions);
        }
        else if (_levelStore is { } store)
        {
            store.RemoveLevel(progress.Category, store.GetCategoryState(progress.Category), progress.Questions);
            store.IncreaseCategoryState(progress.Category);
        }

        _shopContainer?.AddCurrencyCount(CurrencyType.Star, progress.Points, false);
        _leaderboardManager?.AddPlayerPoints(progress.Points);
        foreach (var reward in progress.Reward ?? [])
        {
            _shopContainer?.AddCurrencyCount(reward.CurrencyType, reward.Count, false);
            var resource = reward.CurrencyType switch
            {
                CurrencyType.Life => "lives",
                CurrencyType.Crystals => "gems",
                _ => "null",
            };
            AnalyticsManager.HintGet(new BuyProductSink("", "") { Currency = "" },
                new BuyProductSource(resource, "level_completed", "unit", reward.Count));
        }

        if (trivia.IsLifeOpsEvent)
        {
            _levelStore?.RemoveCurrentProgressEvent();
        }
        else
        {
            _levelStore?.RemoveCurrentProgress();
        }

        trivia.End(success ? AGameplay.EndVariant.Successful : AGameplay.EndVariant.Failed);
    }

    private void SaveProgressCopy(CurrentLevelProgress progress, bool isEvent)
    {
        var copy = new CurrentLevelProgress
        {
            Questions = progress.Questions,
            Answers = progress.Answers,
            QuestionId = progress.QuestionId,
            Points = progress.Points,
            Category = progress.Category,
            IsPremium = progress.IsPremium,
            Timer = progress.Timer,
            Reward = progress.Reward,
            IsStarted = progress.IsStarted,
            HideWords = progress.HideWords,
            RightAnswerChance = progress.RightAnswerChance,
        };
        if (isEvent)
        {
            _levelStore?.SaveCurrentProgressEvent(copy);
        }
        else
        {
            _levelStore?.SaveCurrentProgress(copy, null);
        }
    }

    private void OnGameEnd(AGameplay.EndVariant endVariant)
    {
        if (_gameplay is not TriviaGameplay trivia || ProgressOf(trivia) is not { } progress)
        {
            return;
        }

        LastLevelRewards = progress.Reward;
        LastLevelPoint = progress.Points;
        switch (endVariant)
        {
            case AGameplay.EndVariant.Successful or AGameplay.EndVariant.Failed when trivia.IsLifeOpsEvent:
                LifeOpsManager.CompletedLevelPfh();
                AnalyticsManager.EndGameEvent(QuestionList(progress), progress.Answers.Count(a => a), progress.Reward is { Length: > 0 },
                    progress.Points);
                LevelProgressEvent = null;
                break;
            case AGameplay.EndVariant.Successful or AGameplay.EndVariant.Failed:
                EndTriviaLevel(progress);
                break;
            case AGameplay.EndVariant.Quit:
                QuitLevel(trivia, progress);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(endVariant), endVariant, "A trivia level ends successful, failed or quit.");
        }
    }

    /// <summary>A classic level completed: the player level rises, the category expects the next questions, analytics hears of it.</summary>
    private void EndTriviaLevel(CurrentLevelProgress progress)
    {
        AppData.PlayerLevel++;
        _levelStore?.IncreaseCategoryExpectedState(progress.Category, progress.Questions.Count(q => !q.IsLooped));
        var level = AppData.PlayerLevel;
        var opened = _levelStore?.AllCategories.FirstOrDefault(c => c.OpenedFrom == level)?.Key;
        LevelProgress = null;
        AnalyticsManager.EndGame(progress.Category, progress.IsPremium ? 1 : 0, QuestionList(progress), progress.Answers.Count(a => a),
            progress.Reward is { Length: > 0 }, opened ?? "", progress.Points);
    }

    /// <summary>Quit: behind the fade the level is left for the menu (or the event's home); the level in progress stays.</summary>
    private void QuitLevel(TriviaGameplay trivia, CurrentLevelProgress progress)
    {
        var isEvent = trivia.IsLifeOpsEvent;
        FadeIn(() =>
        {
            AnalyticsManager.GameMode = isEvent ? GameMode.Event : GameMode.None;
            AnalyticsManager.MainScreenShow(progress.Category, progress.IsPremium ? 1 : 0, QuestionKey(progress, progress.QuestionId),
                progress.QuestionId + 1, progress.Timer);
            DisposeGameplay();
            ReturnFromLevel(isEvent);
            AdsManager.ShowInterstitial(GameConstants.AdsPlacement.BackToMain, _ => FadeOut(null));
        });
    }

    private static string QuestionKey(CurrentLevelProgress progress, int index) =>
        index >= 0 && index < progress.Questions.Length ? progress.Questions[index].Key : "";

    private static string QuestionList(CurrentLevelProgress progress) => AnalyticsManager.GetQuestionsKeys(progress.Questions);
}
