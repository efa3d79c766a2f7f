using Client.Core;
using Client.Shop;
using Dravolt.Tools;
using Engine;

namespace Dravolt;

/// <summary>
/// The base of a currency that comes back by itself: a cap, a restore period with its cycle and deadline, an
/// unlimited period during which spending is free, and their events. The count itself lives in the currency
/// facade; observers hear the currency's type whenever something they show changed. Main thread only.
/// </summary>
public abstract class ACurrencyController : AObservable<CurrencyType>, IDisposable
{
    protected readonly ShopContainer _shopContainer;

    /// <summary>The cap that regeneration fills up to.</summary>
    protected int _defaultCount;

    /// <summary>Seconds per restored unit.</summary>
    protected int _restoreTime;

    /// <summary>A restore cycle is running.</summary>
    protected bool _isActiveTimer;

    /// <summary>The first initialisation has run.</summary>
    protected bool _isInitialized;

    /// <summary>When the running cycle ends; the latest date until the first cycle starts, never reset after.</summary>
    protected DateTime _nextRestoreTime = DateTime.MaxValue;

    protected ACurrencyController(ShopContainer shopContainer)
    {
        ArgumentNullException.ThrowIfNull(shopContainer);
        _shopContainer = shopContainer;
    }

    /// <summary>Every real second during an unlimited period, with the time left of it.</summary>
    public event Action<TimeSpan>? OnUpdateUnlimitedTimer;

    /// <summary>Every real second while the restore cycle runs, with the time left until the next restore.</summary>
    public event Action<TimeSpan>? OnUpdateRestoreTimer;

    /// <summary>A restore cycle has started, with the time left until its restore.</summary>
    public event Action<TimeSpan>? OnStartRestoreTimer;

    /// <summary>The restore cycle has stopped, with the time that was left.</summary>
    public event Action<TimeSpan>? OnStopRestoreTimer;

    /// <summary>Units have come back by time.</summary>
    public event Action? OnRestore;

    /// <summary>The currency is in use.</summary>
    public bool IsEnabled { get; protected set; }

    /// <summary>The cap.</summary>
    public int DefaultCount => _defaultCount;

    public abstract CurrencyType CurrencyType { get; }

    /// <summary>The shown count.</summary>
    public abstract int Count { get; }

    /// <summary>What one level costs.</summary>
    public abstract int LevelPrice { get; }

    /// <summary>An unlimited period runs: it ends later than now.</summary>
    public bool IsUnlimited => _unlimitedEndTime > Now;

    /// <summary>Interstitials are skipped: an enabled currency's unlimited period that asked for it runs.</summary>
    public bool IsSkipInterstitial => IsEnabled && IsUnlimited && _isSkipInterstitial;

    /// <summary>The end of the unlimited period minus now (negative once it is over).</summary>
    public TimeSpan UnlimitedTimer => _unlimitedEndTime - Now;

    /// <summary>The end of the restore cycle minus now.</summary>
    public TimeSpan RestoreTimer => _nextRestoreTime - Now;

    /// <summary>The wall-clock time all rules compare with.</summary>
    protected static DateTime Now => Time.Now;

    /// <summary>When units were last restored by time, or first filled.</summary>
    protected abstract DateTime _lastRestoreTime { get; set; }

    /// <summary>The end of the unlimited period.</summary>
    protected abstract DateTime _unlimitedEndTime { get; set; }

    /// <summary>The unlimited period asked to skip interstitials.</summary>
    protected abstract bool _isSkipInterstitial { get; set; }

    /// <summary>Spends for a wrong answer; answers whether the play may go on.</summary>
    public abstract bool TryUse(int count = 1);

    public abstract void Add(int count, bool updateVisible = true);

    /// <summary>Starts or extends an unlimited period by <paramref name="minutes"/>.</summary>
    public abstract void ActivateUnlimited(int minutes, bool disableInterstitial);

    /// <summary>Whether the out-of-currency popup is due.</summary>
    public abstract bool IsTimeToShowNotEnough();

    /// <summary>Adds what the time since the cycle started has earned.</summary>
    public abstract void TryRestore();

    public abstract void UpdateRemoteValues();

    public abstract void StartRestoreTimer();

    public abstract void StopRestoreTimer();

    /// <summary>Fills up to the cap at once.</summary>
    public abstract void FastRestoreAllCurrency();

    /// <summary>The unlimited period is over: the per-second updates stop and a restore cycle may start.</summary>
    public virtual void OnFinishedUnlimited()
    {
        MainTimer.EveryRealtimeSecondTime -= UpdateUnlimitedTimer;
        UpdateObservers(CurrencyType);
        _isSkipInterstitial = false;
        StartRestoreTimer();
    }

    /// <summary>The restore cycle has ended.</summary>
    public virtual void OnRestoreTimerCompleted() => RestartRestoreTimer();

    public virtual void RestartRestoreTimer()
    {
        StopRestoreTimer();
        TryRestore();
        StartRestoreTimer();
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);

    protected void OnUpdateUnlimitedTimerHandle(TimeSpan value) => OnUpdateUnlimitedTimer?.Invoke(value);

    protected void OnUpdateRestoreTimerHandle(TimeSpan value) => OnUpdateRestoreTimer?.Invoke(value);

    protected void StartRestoreTimerHandle(TimeSpan value) => OnStartRestoreTimer?.Invoke(value);

    protected void StopRestoreTimerHandle(TimeSpan value) => OnStopRestoreTimer?.Invoke(value);

    protected void OnRestoreHandle() => OnRestore?.Invoke();

    /// <summary>The every-second handler of an unlimited period.</summary>
    protected void UpdateUnlimitedTimer()
    {
        if (OnUpdateUnlimitedTimer is not null)
        {
            OnUpdateUnlimitedTimerHandle(UnlimitedTimer);
        }
    }

    /// <summary>The every-second handler of a restore cycle.</summary>
    protected void UpdateRestoreTimer()
    {
        if (OnUpdateRestoreTimer is not null)
        {
            OnUpdateRestoreTimerHandle(RestoreTimer);
        }
    }
}
