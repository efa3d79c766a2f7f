using Client.Core;
using Client.Gameplay;
using Client.Managers;
using Client.Views;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.DataManager;
using Dravolt.Tools.Extensions;
using Game.Tests.Ads;
using Game.Tests.Economy.Popups;
using Game.Tests.Marketing.Analytics;
using Game.Tests.Shell.Currency;

namespace Game.Tests.GameCore;

/// <summary>
/// The game manager in a scope with the currencies, lives and windows (the screens' templates registered), a
/// recording level store, an ad controller that records its interstitials, a recording analytics sink and a seeded
/// generator. Levels are played on recording fields.
/// </summary>
internal sealed class GameManagerHost : IDisposable
{
    public GameManagerHost(params (RemoteKey Key, object Value)[] remote)
        : this(null, remote)
    {
    }

    /// <param name="services">More services of the game's scope.</param>
    /// <param name="remote">The remote values in force.</param>
    public GameManagerHost(Action<Engine.DI.ScopeBuilder>? services, params (RemoteKey Key, object Value)[] remote)
    {
        Currency = new CurrencyHost(step: 0.05, services: services);
        ScreensTemplates.Register(Currency.Host.Host.Assets);
        PopupsHost.Remote(remote);

        // The gameplay keeps its level in progress in the saves folder of the host's data folder.
        DM.Initialize();
        Currency.AppData.Initialize();
        IEnumerableExtensions.SetGeneratorForTests(new Random(11));
        AdsManager.SetController(Ads);
        Sink = AnalyticsHost.RecordingHub(AnalyticPlatforms.Firebase)[0];
        AnalyticsManager.Initialize();
        Manager.SetGameplayForTests(null);
        Manager.SetLevelStoreForTests(Store);
        Store.Journal = Journal;
        Currency.Shop.OnCurrencyAdded += (type, _) => Journal.Add($"add {type}");
        Currency.Shop.OnCurrencyUsed += (type, _) => Journal.Add($"use {type}");
        Currency.Host.RunFrame();
    }

    public CurrencyHost Currency { get; }

    public GameManager Manager => Currency.GameManager;

    public RecordingLevelStore Store { get; } = new();

    public RecordingInterstitials Ads { get; } = new();

    public RecordingSink Sink { get; }

    /// <summary>The store's calls and the currencies added, in order.</summary>
    public List<string> Journal { get; } = [];

    public GameWindow GameWindow => Currency.Windows.GetWindow<GameWindow>();

    public Field Field => GameWindow.Field;

    public Dravolt.Windows.BaseWindow? Top => Currency.Windows.TopWindow;

    public TriviaGameplay Gameplay => Assert.IsType<TriviaGameplay>(Manager.Gameplay);

    public int Lives => Currency.Shop.GetCurrencyCount(CurrencyType.Life);

    /// <summary>A classic level of <paramref name="count"/> questions in <paramref name="category"/>, prepared and started.</summary>
    public CurrentLevelProgress Play(int count = 3, string category = "cat", Reward[]? reward = null)
    {
        var progress = Level(count, category, reward);
        Start(progress, isEvent: false);
        return progress;
    }

    /// <summary>Prepares the level, shows the game window at once and starts the game, as the category choice does.</summary>
    public void Start(CurrentLevelProgress progress, bool isEvent)
    {
        if (isEvent)
        {
            Manager.PrepareGameEvent(progress);
        }
        else
        {
            Manager.PrepareGame(progress);
        }

        Currency.Windows.ShowFastWindow(GameWindow);
        Manager.StartGame();
    }

    public static CurrentLevelProgress Level(int count, string category = "cat", Reward[]? reward = null)
    {
        var questions = Enumerable.Range(0, count).Select(q => new QuestionInfo
        {
            Key = $"q{q}",
            Question = $"question {q}",
            Fact = $"A fact long enough to be shown about question {q}.",
            Right = "right",
            Wrong = ["wrong 0", "wrong 1", "wrong 2"],
        }).ToArray();
        return new CurrentLevelProgress(questions, category, false, reward);
    }

    /// <summary>Taps the right answer or a wrong one of the current question on the field.</summary>
    public void Answer(bool right)
    {
        var rightId = Gameplay.RightAnswerId;
        Click(Field._answerButtons[right ? rightId : (rightId + 1) % Gameplay.Answers.Count]._button);
    }

    /// <summary>Runs the end of the question on the field until the end-of-question window has shown.</summary>
    public AEndQuestionWindow ToEndOfQuestion()
    {
        Currency.Host.RunUntil(() => Top is AEndQuestionWindow, 2000, "the end-of-question window");
        Run(1);
        return Assert.IsAssignableFrom<AEndQuestionWindow>(Top);
    }

    /// <summary>Answers, lets the end-of-question window show and taps its continue: the next question runs.</summary>
    public void AnswerAndContinue(bool right)
    {
        Answer(right);
        Click(ToEndOfQuestion()._continueButton);
        Run(1);
    }

    public void Click(Engine.UI.Button? button)
    {
        Assert.NotNull(button);
        Currency.Host.Click(button);
    }

    public void Run(double seconds) => Currency.Run(seconds);

    /// <summary>Runs frames until <paramref name="condition"/> holds, letting file work on other threads land.</summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 10, $"Timed out waiting for {what}");
            Currency.Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    public bool IsOpen<T>()
        where T : Dravolt.Windows.BaseWindow => Currency.Windows.IsOpened<T>();

    /// <summary>The events named <paramref name="name"/>, each as its parameters.</summary>
    public List<Dictionary<string, object?>> Events(string name) =>
        [.. Sink.Events.Where(e => e.Name == name).Select(e => e.Parameters.ToDictionary(p => p.Key, p => p.Value))];

    public void Dispose()
    {
        Manager.DisposeGameplay();
        Currency.Dispose();
    }
}

/// <summary>A level store that keeps its counters in memory and writes every call to a journal.</summary>
internal sealed class RecordingLevelStore : IGameLevelStore
{
    public Dictionary<string, int> States { get; } = [];

    public Dictionary<string, int> Expected { get; } = [];

    public List<CurrentLevelProgress> Saved { get; } = [];

    public List<CategoryInfo> Categories { get; } = [];

    public List<string> Journal { get; set; } = [];

    public IEnumerable<CategoryInfo> AllCategories => Categories;

    public int GetCategoryState(string category) => States.GetValueOrDefault(category);

    public bool IsPlayedCategory(string category) => GetCategoryState(category) > 0;

    public void IncreaseCategoryState(string category)
    {
        States[category] = GetCategoryState(category) + 1;
        Journal.Add($"category {category} {States[category]}");
    }

    public Dictionary<string, bool> ExpectedUpdated { get; } = [];

    /// <summary>The server's answer to the last-index request; none: the request waits.</summary>
    public string? LastIndex { get; set; }

    public Action<string>? PendingLastIndex { get; private set; }

    public CurrentLevelProgress? LanguageProgress { get; set; }

    public int GetCategoryExpectedState(string category) => Expected.GetValueOrDefault(category);

    public void SetCategoryExpectedState(string category, int count)
    {
        Expected[category] = count;
        Journal.Add($"expected {category} = {count}");
    }

    public bool GetCategoryExpectedUpdated(string category) => ExpectedUpdated.GetValueOrDefault(category);

    public void SetCategoryExpectedUpdated(string category) => ExpectedUpdated[category] = true;

    public void PreloadLevel(string category, int level, int expected, Action<bool>? onLoaded)
    {
        Journal.Add($"preload {category} {level} {expected}");
        onLoaded?.Invoke(true);
    }

    public void LoadLastCategoryIndex(string category, Action<string> onLoaded)
    {
        Journal.Add($"last index {category}");
        if (LastIndex is { } text)
        {
            onLoaded(text);
        }
        else
        {
            PendingLastIndex = onLoaded;
        }
    }

    public void UpdateClassicLevelsAfterDownloadExpectedIndex(string category, int level, int lastIndex,
        Action<CurrentLevelProgress>? updateProgressAction, Action? onEnded)
    {
        Journal.Add($"repeats {category} {level} {lastIndex}");
        onEnded?.Invoke();
    }

    public void UpdateCurrentProgress(Action<CurrentLevelProgress> onCompleted)
    {
        if (LanguageProgress is { } progress)
        {
            onCompleted(progress);
        }
    }

    public void IncreaseCategoryExpectedState(string category, int count)
    {
        Expected[category] = Expected.GetValueOrDefault(category) + count;
        Journal.Add($"expected {category} +{count} at level {AppData.PlayerLevel}");
    }

    public void RemoveLevel(string category, int level, QuestionInfo[] questions) => Journal.Add($"remove level {category} {level}");

    public void RemoveLevelEvent(int level, QuestionInfo[] questions) => Journal.Add($"remove event level {level}");

    public void SaveCurrentProgress(CurrentLevelProgress progress, Action<bool>? onEnded)
    {
        Saved.Add(progress);
        Journal.Add($"save {progress.QuestionId}");
        onEnded?.Invoke(true);
    }

    public void SaveCurrentProgressEvent(CurrentLevelProgress progress)
    {
        Saved.Add(progress);
        Journal.Add($"save event {progress.QuestionId}");
    }

    public void RemoveCurrentProgress() => Journal.Add($"remove progress at level {AppData.PlayerLevel}");

    public void RemoveCurrentProgressEvent() => Journal.Add("remove event progress");

    public bool IsSpecialEndQuestionWindow(string? fact) => string.IsNullOrEmpty(fact) || fact.Length < 11;
}

/// <summary>An ad controller whose interstitials are never shown: each show is recorded and answered at once.</summary>
internal sealed class RecordingInterstitials : NullAdsController
{
    public List<string> Placements { get; } = [];

    public override bool ShowInterstitial(string placement, Action<bool>? closeCallback, bool withPopup)
    {
        Placements.Add(placement);
        closeCallback?.Invoke(false);
        return false;
    }
}
