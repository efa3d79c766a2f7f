using Client.Core;
using Client.Managers;
using Client.Shop;
using Dravolt.Analytics;
using Dravolt.RemoteConfig;
using Dravolt.Store;
using Dravolt.Tools;
using Engine;
using Engine.Storage;
using UI;

namespace Dravolt;

/// <summary>
/// Lives: one comes back per restore period up to the cap, purchases and rewards may push them above it, and an
/// unlimited period makes spending free. The count lives in the currency facade; the timing state in the settings
/// store, so regeneration goes on across restarts.
/// </summary>
public class LivesController : ACurrencyController, ILivesCounter
{
    /// <summary>The cap while no remote value is in force.</summary>
    public const int DefaultLivesCount = 5;

    /// <summary>Seconds per life while no remote value is in force.</summary>
    public const int DefaultRestoreTime = 120;

    /// <summary>The main timer's key of the end of a restore cycle.</summary>
    public const string LifeRestoreKey = nameof(MainTimerKeys.LifeRestore);

    /// <summary>The main timer's key of the end of the unlimited period.</summary>
    public const string LifeUnlimitedFinishedKey = nameof(MainTimerKeys.LifeUnlimitedFinished);

    private const string LastRestoreTimeKey = GameConstants.Lives.LastRestoreTimePrefsKey;
    private const string UnlimitedEndTimeKey = GameConstants.Lives.EndUnlimitedTimePrefsKey;
    private const string AllRestoreTimeKey = GameConstants.Lives.AllLivesRestoreTimeKey;
    private const string StartRestoreTimeKey = GameConstants.Lives.StartRestoreTimerKey;
    private const string RestoreTimeSpentKey = GameConstants.Lives.LifeRestoreTimeSaveKey;
    private const string SkipInterstitialKey = GameConstants.Lives.SkipInterstitialPrefsKey;

    private readonly AppData _appData;
    private GameManager? _gameManager;

    static LivesController() => HostState.Register(typeof(LivesController), ResetForTests);

    public LivesController(ShopContainer shopContainer, AppData appData)
        : base(shopContainer)
    {
        ArgumentNullException.ThrowIfNull(appData);
        _appData = appData;
    }

    /// <summary>The game's lives, once initialised.</summary>
    public static LivesController? Instance { get; private set; }

    public override CurrencyType CurrencyType => CurrencyType.Life;

    /// <summary>The shown lives count of the currency facade.</summary>
    public override int Count => _shopContainer.GetCurrencyCount(CurrencyType.Life, isVisible: true);

    public override int LevelPrice => 1;

    protected override DateTime _lastRestoreTime
    {
        get => PrefsExtensions.GetDate(LastRestoreTimeKey, DateTime.MinValue);
        set => PrefsExtensions.SetDate(LastRestoreTimeKey, value);
    }

    protected override DateTime _unlimitedEndTime
    {
        get => PrefsExtensions.GetDate(UnlimitedEndTimeKey, DateTime.MinValue);
        set => PrefsExtensions.SetDate(UnlimitedEndTimeKey, value);
    }

    protected override bool _isSkipInterstitial
    {
        get => PrefsExtensions.GetBool(SkipInterstitialKey);
        set => PrefsExtensions.SetBool(SkipInterstitialKey, value);
    }

    /// <summary>The descriptor of a side of a report that has nothing on it.</summary>
    private static BuyProductSink EmptySink => new("", "") { Currency = "" };

    private static BuyProductSource EmptySource => new("", "", "", 0);

    /// <summary>When every life will be back; the earliest date when full.</summary>
    private static DateTime AllRestoreTime
    {
        set => PrefsExtensions.SetDate(AllRestoreTimeKey, value);
    }

    /// <summary>The start of the current restore cycle.</summary>
    private static DateTime StartRestoreTime
    {
        get => PrefsExtensions.GetDate(StartRestoreTimeKey, DateTime.MinValue);
        set => PrefsExtensions.SetDate(StartRestoreTimeKey, value);
    }

    /// <summary>Seconds of an unfinished cycle carried into the next start.</summary>
    private static int RestoreTimeSpent
    {
        get => Prefs.GetInt(RestoreTimeSpentKey);
        set => Prefs.SetInt(RestoreTimeSpentKey, value);
    }

    /// <summary>The game manager whose level a spent life is reported with.</summary>
    public void SetGameManager(GameManager gameManager) => _gameManager = gameManager;

    /// <summary>Starts, or starts again with fresh values: catches up on what the time away has earned and runs the cycles.</summary>
    public void Initialize(bool success = true)
    {
        if (!_isInitialized)
        {
            Instance = this;
            _isInitialized = true;
        }

        UpdateRemoteValues();
        if (!IsEnabled)
        {
            return;
        }

        TryRestore();
        StartRestoreTimer();
        ApplicationPauseExecute.OnApplicationFocusEvent -= OnAppFocus;
        ApplicationPauseExecute.OnApplicationFocusEvent += OnAppFocus;
        if (IsUnlimited && !MainTimer.ExistSubscription(LifeUnlimitedFinishedKey))
        {
            MainTimer.Subscribe(LifeUnlimitedFinishedKey, OnFinishedUnlimited, _unlimitedEndTime);
            UpdateObservers(CurrencyType.Life);
            MainTimer.EveryRealtimeSecondTime += UpdateUnlimitedTimer;
        }
        else
        {
            _isSkipInterstitial = false;
        }

        _appData.Lives.OnVisibleChanged -= OnVisibleChanged;
        _appData.Lives.OnVisibleChanged += OnVisibleChanged;

        // Until fetched values are in force, every time the remote defaults or a fetch are set this runs again
        // with the fresh cap and period.
        RemoteConfigManager<RemoteKey>.OnSetDefaultValues -= Initialize;
        if (!RemoteConfigManager<RemoteKey>.FetchedAndActivated)
        {
            RemoteConfigManager<RemoteKey>.OnSetDefaultValues += Initialize;
        }
    }

    public override void UpdateRemoteValues()
    {
        IsEnabled = true;
        _defaultCount = RemoteInfo.GetInt(RemoteKey.lifes_count);
        _restoreTime = RemoteInfo.GetInt(RemoteKey.lifes_restore_time);
    }

    /// <summary>Spends one life for a wrong answer (nothing during an unlimited period); false when none is left.</summary>
    public override bool TryUse(int count = 1)
    {
        if (IsUnlimited)
        {
            return true;
        }

        if (!_shopContainer.UseCurrencyCount(CurrencyType.Life, 1))
        {
            return false;
        }

        UpdateObservers(CurrencyType.Life);
        StartRestoreTimer();
        ReportSpend();
        return true;
    }

    /// <summary>Grants lives; reaching the cap stops the cycle.</summary>
    public override void Add(int count, bool updateVisible = true)
    {
        _shopContainer.AddCurrencyCount(CurrencyType.Life, count, updateVisible);
        UpdateObservers(CurrencyType.Life);
        if (Count >= _defaultCount)
        {
            StopRestoreTimer();
        }
    }

    public override void FastRestoreAllCurrency()
    {
        var count = Count;
        if (count < _defaultCount)
        {
            _shopContainer.AddCurrencyCount(CurrencyType.Life, _defaultCount - count, updateVisible: true);
        }

        StopRestoreTimer();
    }

    public override void ActivateUnlimited(int minutes, bool disableInterstitial)
    {
        if (!IsEnabled)
        {
            return;
        }

        FastRestoreAllCurrency();
        MainTimer.EveryRealtimeSecondTime -= UpdateUnlimitedTimer;
        var now = Now;
        var stored = _unlimitedEndTime;
        var end = (stored < now ? now : stored).AddMinutes(minutes);
        _unlimitedEndTime = end;
        _isSkipInterstitial = disableInterstitial;
        MainTimer.Subscribe(LifeUnlimitedFinishedKey, OnFinishedUnlimited, end);
        UpdateObservers(CurrencyType.Life);
        MainTimer.EveryRealtimeSecondTime += UpdateUnlimitedTimer;
    }

    public override bool IsTimeToShowNotEnough() => IsEnabled && !IsUnlimited && Count <= 0;

    public override void TryRestore()
    {
        if (Count >= _defaultCount)
        {
            return;
        }

        var now = Now;
        if (_lastRestoreTime == DateTime.MinValue)
        {
            // The very first start: a fresh store has no lives, so this fills them.
            Add(_defaultCount);
            _lastRestoreTime = now;
            return;
        }

        var elapsed = (now - StartRestoreTime).TotalSeconds;
        var noCycleYet = _nextRestoreTime == DateTime.MaxValue;
        if (elapsed < _restoreTime && noCycleYet)
        {
            RestoreTimeSpent = RoundSeconds(elapsed);
            return;
        }

        var restored = (int)(elapsed / _restoreTime);
        if (restored < 1)
        {
            return;
        }

        var missing = _defaultCount - Count;
        if (missing < 1)
        {
            return;
        }

        restored = Math.Min(restored, missing);
        Add(restored);

        // The periods just paid out are served: the cycle goes on from the end of the last of them, so that a
        // later measure from "srt" does not pay them again.
        StartRestoreTime = StartRestoreTime.AddSeconds((double)restored * _restoreTime);
        RestoreTimeSpent = 0;
        if (Count < _defaultCount && noCycleYet)
        {
            RestoreTimeSpent = RoundSeconds(elapsed - ((double)restored * _restoreTime));
        }

        AnalyticsManager.RestoreLife(EmptySink, new BuyProductSource("lives", "", "unit", restored));
        OnRestoreHandle();
        _lastRestoreTime = now;
    }

    public override void StartRestoreTimer()
    {
        if (_isActiveTimer)
        {
            AllRestoreTime = StartRestoreTime.AddSeconds((double)_restoreTime * (_defaultCount - Count));
            return;
        }

        if (Count >= _defaultCount)
        {
            AllRestoreTime = DateTime.MinValue;
            return;
        }

        MainTimer.EveryRealtimeSecondTime -= UpdateRestoreTimer;
        var now = Now;
        StartRestoreTime = now;
        _isActiveTimer = true;
        _nextRestoreTime = _lastRestoreTime.AddSeconds(_restoreTime);
        AllRestoreTime = now.AddSeconds((double)_restoreTime * (_defaultCount - Count));

        // Unless the last restore lies in the future (a clock set back), the cycle starts now, less what an
        // unfinished earlier cycle had already served.
        if (_nextRestoreTime <= now.AddSeconds(_restoreTime))
        {
            var spent = RestoreTimeSpent;
            var left = spent != 0 ? _restoreTime - spent : _restoreTime;
            var start = now.AddSeconds(-spent);
            StartRestoreTime = start;
            _nextRestoreTime = now.AddSeconds(left);
            AllRestoreTime = start.AddSeconds((double)_restoreTime * (_defaultCount - Count));
        }

        MainTimer.Subscribe(LifeRestoreKey, OnRestoreTimerCompleted, _nextRestoreTime);
        MainTimer.EveryRealtimeSecondTime += UpdateRestoreTimer;
        UpdateObservers(CurrencyType.Life);
        StartRestoreTimerHandle(RestoreTimer);
    }

    public override void StopRestoreTimer()
    {
        MainTimer.EveryRealtimeSecondTime -= UpdateRestoreTimer;
        RestoreTimeSpent = 0;
        MainTimer.Unsubscribe(LifeRestoreKey);
        _isActiveTimer = false;
        StopRestoreTimerHandle(RestoreTimer);
    }

    /// <summary>The cycle's deadline has passed: what it earned is added and the next cycle starts.</summary>
    public override void OnRestoreTimerCompleted()
    {
        AllRestoreTime = DateTime.MinValue;
        RestoreTimeSpent = 0;
        StopRestoreTimer();
        TryRestore();
        StartRestoreTimer();
    }

    public override void OnFinishedUnlimited() => base.OnFinishedUnlimited();

    public override void Dispose()
    {
        if (IsEnabled)
        {
            ApplicationPauseExecute.OnApplicationFocusEvent -= OnAppFocus;
            StopRestoreTimer();
            MainTimer.EveryRealtimeSecondTime -= UpdateUnlimitedTimer;
            MainTimer.EveryRealtimeSecondTime -= UpdateRestoreTimer;
        }

        _appData.Lives.OnVisibleChanged -= OnVisibleChanged;
        RemoteConfigManager<RemoteKey>.OnSetDefaultValues -= Initialize;
        base.Dispose();
    }

    internal static void ResetForTests() => Instance = null;

    private static int RoundSeconds(double seconds) => (int)Math.Round(seconds, MidpointRounding.ToEven);

    private void OnAppFocus(bool focused)
    {
        if (focused && IsEnabled)
        {
            TryRestore();
            FollowServedPeriods();
        }
    }

    // After a restore outside the end of a cycle, the running cycle's deadline moves to one period after the
    // served ones, so the deadline that passed during the pause pays nothing twice.
    private void FollowServedPeriods()
    {
        if (!_isActiveTimer || Count >= _defaultCount)
        {
            return;
        }

        var start = StartRestoreTime;
        var next = start.AddSeconds(_restoreTime);
        if (next == _nextRestoreTime)
        {
            return;
        }

        _nextRestoreTime = next;
        AllRestoreTime = start.AddSeconds((double)_restoreTime * (_defaultCount - Count));
        MainTimer.Subscribe(LifeRestoreKey, OnRestoreTimerCompleted, _nextRestoreTime);
        UpdateObservers(CurrencyType.Life);
    }

    // A life spent for a wrong answer, with the classic level it was spent in.
    private void ReportSpend()
    {
        var sink = new BuyProductSink("lives", "mistake") { Currency = "unit", Amount = 1 };
        if (_gameManager is { LevelProgress: { } level } && AnalyticsManager.GameMode == GameMode.Classic)
        {
            var index = level.QuestionId - 1;
            if (index < 0)
            {
                return;
            }

            var key = index < level.Questions.Length ? level.Questions[index].Key : "";
            AnalyticsManager.HintSpend(level.Category, level.IsPremium ? 1 : 0, key, index, level.Timer, sink, EmptySource);
            return;
        }

        AnalyticsManager.HintSpend("", 1, "", -1, -1, sink, EmptySource);
    }

    private void OnVisibleChanged(int value) => UpdateObservers(CurrencyType.Life);
}
