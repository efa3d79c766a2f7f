using Client.Core;
using Client.Popups;
using Client.Views;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.DataManager.Provider;
using Dravolt.Tabs;
using Dravolt.Windows;
using DravoltLifeOpsModule.Windows;
using Engine;
using Engine.DI;

namespace Client.Managers;

/// <summary>
/// The start of a live-operations event level from the event's home window: a life is checked, the level's stored
/// questions are played while the server's versions match them (else the level comes fresh from the servers), and
/// the game window opens behind the full-screen fade after a "level_start" interstitial.
/// </summary>
public partial class GameManager
{
    /// <summary>The out-of-lives popup's placement when Play is tapped in an event without a life.</summary>
    public const string EventNoLivesPlacement = "get_lives";

    /// <summary>The category of every event level.</summary>
    public const string EventCategory = "event";

    private IEventLevelSource? _eventLevels;
    private LevelLoaderWindow? _eventLoader;

    /// <summary>Where event levels are found: the scope's source, else the application data's.</summary>
    private IEventLevelSource? EventLevels => _eventLevels ??= _appData is { } appData ? new AppDataEventLevelSource(appData) : null;

    /// <summary>Takes the scope's event level source when it has one.</summary>
    [Inject]
    public void ConstructEventLevels(Scope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        if (scope.TryResolve<IEventLevelSource>(out var source))
        {
            _eventLevels = source;
        }
    }

    /// <summary>Play in the event's home window: the event's current level with a life (or unlimited lives), else the out-of-lives popup.</summary>
    public void OnClickEventBtn(EventPfhHomeWindow window)
    {
        var hasLife = _shopContainer?.CanUseCurrencyCount(CurrencyType.Life, 1) == true || _livesController?.IsUnlimited == true;
        if (hasLife)
        {
            AnalyticsManager.GameMode = GameMode.Event;
            StartLevelEvent(EventLevels?.CurrentLevel ?? -1, window);
            return;
        }

        void GiveInputBack() => window?.ActiveInput(true);
        Windows.OpenWindow<NotEnoughLivesWindow>(popup => popup.Initialize(EventNoLivesPlacement, GiveInputBack, GiveInputBack, false));
    }

    /// <summary>Loads event level <paramref name="levelIndex"/> (stored while current, else from the servers) and starts it.</summary>
    public void StartLevelEvent(int levelIndex, EventPfhHomeWindow window)
    {
        _eventLoader = Windows.GetWindow<LevelLoaderWindow>();
        Windows.ShowWindow(_eventLoader);
        if (EventLevels is not { } source || !source.IsExistLevelEvent(levelIndex))
        {
            LoadEventLevelFromServers(levelIndex, window);
            return;
        }

        source.LoadMetaInfoLevelEvent(levelIndex, meta =>
        {
            if (meta is null or { Count: 0 })
            {
                LoadEventLevelFromServers(levelIndex, window);
                return;
            }

            source.LoadLocalQuestionsEvent(levelIndex, stored =>
            {
                if (stored is null or { Length: 0 })
                {
                    LoadEventLevelFromServers(levelIndex, window);
                    return;
                }

                if (IsStale(stored, meta))
                {
                    _levelStore?.RemoveCurrentProgressEvent();
                    _levelStore?.RemoveLevelEvent(levelIndex, stored);
                    LevelProgressEvent = null;
                    LoadEventLevelFromServers(levelIndex, window);
                    return;
                }

                StartEventQuestions(levelIndex, stored, window);
            });
        });
    }

    /// <summary>
    /// Stored questions are stale when two share a key, or a question the server lists is missing or has another
    /// version; stored questions the server does not list do not count.
    /// </summary>
    internal static bool IsStale(QuestionInfo[] stored, List<QuestionMetaInfo> meta)
    {
        var byKey = new Dictionary<string, QuestionInfo>(StringComparer.Ordinal);
        foreach (var question in stored)
        {
            if (question is null || !byKey.TryAdd(question.Key, question))
            {
                return true;
            }
        }

        return meta.Any(m => m is null || !byKey.TryGetValue(m.Key, out var question) || question.LastUpdate != m.LastUpdate);
    }

    /// <summary>The event level from the servers; without an answer the connection popup retries as often as tapped.</summary>
    private void LoadEventLevelFromServers(int levelIndex, EventPfhHomeWindow window)
    {
        if (EventLevels is not { } source)
        {
            OpenEventLevelOops(levelIndex, window);
            return;
        }

        source.LoadQuestionsEvent(levelIndex, new ServerRequestControl(), questions =>
        {
            if (questions is { Length: > 0 })
            {
                StartEventQuestions(levelIndex, questions, window);
            }
            else
            {
                OpenEventLevelOops(levelIndex, window);
            }
        });
    }

    private void OpenEventLevelOops(int levelIndex, EventPfhHomeWindow window) =>
        Windows.OpenWindow<OopsWindow>(oops => oops.Initialize(
            () => LoadEventLevelFromServers(levelIndex, window),
            () =>
            {
                CloseEventLoader();
                window?.ActiveInput(true);
            },
            "no_levels", LockitKey.oops_title, LockitKey.oops_description, LockitKey.oops_btn));

    /// <summary>Plays the event level in progress (its own questions) or a new one of <paramref name="questions"/>, behind the fade.</summary>
    private void StartEventQuestions(int levelIndex, QuestionInfo[] questions, EventPfhHomeWindow window)
    {
        if (LevelProgressEvent is { } current)
        {
            var index = current.QuestionId;
            var key = index >= 0 && index < current.Questions.Length ? current.Questions[index].Key : "";
            AnalyticsManager.ContinueGameEvent(key, index + 1, current.Timer);
        }
        else
        {
            AnalyticsManager.StartGameEvent(AnalyticsManager.GetQuestionsKeys(questions));
        }

        var progress = LevelProgressEvent ?? NewEventLevel(levelIndex, questions);
        PrepareGameEvent(progress);
        _levelStore?.SaveCurrentProgressEvent(progress);
        CloseEventLoader();
        var windows = Windows;
        FadeIn(() =>
        {
            windows.CloseFast(window);
            var game = windows.GetWindow<GameWindow>();
            game.PreInitializeAnimation(AnimationWindowType.alpha, Side.Left, Side.Right);
            windows.ShowFastWindow(game);
            AdsManager.ShowInterstitial(GameConstants.AdsPlacement.LevelStart, _ => FadeOut(StartGame));
        });
    }

    /// <summary>A new event level: every fifth carries random rewards.</summary>
    private static CurrentLevelProgress NewEventLevel(int levelIndex, QuestionInfo[] questions) =>
        new(questions, EventCategory, false, (levelIndex + 1) % 5 == 0 ? Reward.GetRandomRewards(0) : null);

    private void CloseEventLoader()
    {
        // Also while its show still runs: a stored level is ready within the show.
        if (_eventLoader.IsAlive() && Windows.Windows.Contains(_eventLoader))
        {
            Windows.Close(_eventLoader);
        }

        _eventLoader = null;
    }
}
