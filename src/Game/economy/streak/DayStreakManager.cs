using Client.Core;
using Client.Shop;
using Dravolt.Analytics;
using Dravolt.RemoteConfig;
using Dravolt.Store;
using Engine;
using Engine.DI;

namespace Client.Streak;

/// <summary>
/// The daily streak: consecutive calendar days on which the game was opened, in weeks of seven. Today's step runs
/// once per start of the game, as the scope is built; every seventh day grants the week reward in crystals. A single
/// missed day waits for the lose window, which repairs it after a rewarded ad or restarts the streak. The stored
/// values live in <see cref="AppData"/>. Main thread only.
/// </summary>
public class DayStreakManager : IInitializable
{
    public const int WeekLength = 7;

    private readonly AppData _appData;
    private readonly ShopContainer _shopContainer;
    private bool _isNewStreakSession;
    private DayStreakState _currentDayStreakState;
    private int _streakWeekReward;

    public DayStreakManager(AppData appData, ShopContainer shopContainer)
    {
        ArgumentNullException.ThrowIfNull(appData);
        ArgumentNullException.ThrowIfNull(shopContainer);
        _appData = appData;
        _shopContainer = shopContainer;
    }

    /// <summary>This start is the first of its calendar day.</summary>
    public bool IsNewStreakSession => _isNewStreakSession;

    public DayStreakState CurrentDayStreakState => _currentDayStreakState;

    /// <summary>The crystals a completed week grants.</summary>
    public int StreakWeekReward => _streakWeekReward;

    /// <summary>Reads the week reward, follows remote fetches and takes today's step.</summary>
    public void Initialize()
    {
        _streakWeekReward = RemoteInfo.GetInt(RemoteKey.day_week_streak_reward);
        RemoteConfigManager<RemoteKey>.OnFetchComplete -= OnUpdateValues;
        RemoteConfigManager<RemoteKey>.OnFetchComplete += OnUpdateValues;
        UpdateDayStreak(false);
    }

    /// <summary>Re-reads the week reward after a fetch.</summary>
    public void OnUpdateValues(bool isFetched) => _streakWeekReward = RemoteInfo.GetInt(RemoteKey.day_week_streak_reward);

    /// <summary>Today's step; with <paramref name="resetOnOneDayMiss"/> a single missed day restarts the streak at once.</summary>
    public void UpdateDayStreak(bool resetOnOneDayMiss)
    {
        var today = Today;
        _isNewStreakSession = _appData.LastDateUpdateStreak.Date != today;
        _appData.LastDateUpdateStreak = today;
        if (_appData.StartDayStreakDate == DateTime.MinValue)
        {
            Reset(today);
            _currentDayStreakState = DayStreakState.first_open;
            return;
        }

        var counter = _appData.DayStreakCounter;
        var missed = DaysSinceStart(today) - counter;
        if (!_isNewStreakSession)
        {
            // A lose window left open last time: the missed day was never repaired.
            if (missed == 1)
            {
                Reset(today);
                _currentDayStreakState = DayStreakState.lose_one_streak;
            }
            else
            {
                _currentDayStreakState = DayStreakState.not_first_session;
            }

            return;
        }

        switch (missed)
        {
            case 1:
                _currentDayStreakState = DayStreakState.lose_one_streak;
                if (resetOnOneDayMiss)
                {
                    Reset(today);
                }

                break;
            case 0:
                _appData.DayStreakCounter = counter + 1;
                if ((counter + 1) % WeekLength == 0)
                {
                    _currentDayStreakState = DayStreakState.finish_streak;
                    AddReward();
                }
                else
                {
                    _currentDayStreakState = DayStreakState.increase_day;
                }

                break;
            case >= 2:
                Reset(today);
                _currentDayStreakState = DayStreakState.lose_more_streak;
                break;
            default:
                // The device date went back: the streak stays as it is.
                break;
        }
    }

    /// <summary>The lose window's decision: <paramref name="isRepaired"/> keeps the streak over the missed day, else it restarts.</summary>
    public void UpdateStreakCounterTo(bool isRepaired)
    {
        if (_currentDayStreakState != DayStreakState.lose_one_streak)
        {
            return;
        }

        var today = Today;
        var counter = _appData.DayStreakCounter;
        if (!isRepaired || DaysSinceStart(today) - counter != 1)
        {
            // Not repaired, or the miss was already settled by a restart: day 1 is today.
            Reset(today);
            return;
        }

        _appData.DayStreakCounter = counter + 2;
        if ((counter + 1) % WeekLength == 0)
        {
            _currentDayStreakState = DayStreakState.finish_streak_one;
            AddReward();
        }
        else if ((counter + 2) % WeekLength == 0)
        {
            _currentDayStreakState = DayStreakState.finish_streak_more;
            AddReward();
        }
        else
        {
            _currentDayStreakState = DayStreakState.increase_day;
        }
    }

    /// <summary>The day of the current week, 0 to 7.</summary>
    public int GetStreakNumber()
    {
        var counter = _appData.DayStreakCounter;
        if (counter % WeekLength == 0)
        {
            return _currentDayStreakState == DayStreakState.lose_one_streak ? 0 : WeekLength;
        }

        return _currentDayStreakState == DayStreakState.finish_streak_one ? WeekLength : counter % WeekLength;
    }

    /// <summary>Grants the week reward to the stored crystals; the shown count follows when the reward has flown.</summary>
    public void AddReward()
    {
        _shopContainer.AddCurrencyCount(CurrencyType.Crystals, _streakWeekReward, false);
        AnalyticsManager.HintGet(
            new BuyProductSink("", ""),
            new BuyProductSource(GameConstants.Analytics.Params.GemsKey, GameConstants.Analytics.Params.StreakPlacementKey,
                GameConstants.Analytics.Params.UnitKey, _streakWeekReward));
    }

    private static DateTime Today => Time.Now.Date;

    private int DaysSinceStart(DateTime today) => (int)(today - _appData.StartDayStreakDate.Date).TotalDays;

    private void Reset(DateTime today)
    {
        _appData.DayStreakCounter = 1;
        _appData.StartDayStreakDate = today;
    }
}
