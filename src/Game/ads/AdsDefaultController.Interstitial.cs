using Dravolt.Analytics;
using Dravolt.Tools;

namespace Dravolt.Ads;

// Interstitial frequency rules and the show: switches and minimum intervals per placement or shared by all of
// them, a start check two seconds after the show, and one answer per request.
public partial class AdsDefaultController
{
    /// <summary>The timer key of every placement without a custom interval.</summary>
    private const string SharedTimerKey = "";

    private const float StartCheckSeconds = 2f;

    private InterstitialShow? _currentInterShow;

    /// <summary>The default interval in seconds; a negative value is 0.</summary>
    public virtual void SetDefaultInterstitialDelay(int delay) => _defaultInterstitialInterval = Math.Max(0, delay);

    /// <summary>The interval after a rewarded show; values below 1 leave it unused.</summary>
    public virtual void SetAfterRewardInterDelay(int delay) => _afterRewardInterDelay = delay;

    public void SetCustomStartInterCheckGetter(Func<bool>? startInterGetter) => _customInterStartCheckGetter = startInterGetter;

    /// <summary>Seconds after the ads switch before the first interstitial; a negative value is 0.</summary>
    public void SetCustomInterDelayOnStart(int interDelayOnStart) => _interstitialDelayOnStart = Math.Max(0, interDelayOnStart);

    public virtual void SetCustomInterstitialDelays(string placement, int delay) => _customInterstitialDelays[placement] = delay;

    /// <summary><paramref name="interPlacement"/> uses the timer of <paramref name="timerPlacement"/>.</summary>
    public virtual void SetTimerPlacementNameForCustomPlacement(string interPlacement, string timerPlacement) =>
        _customTimersPlacements[interPlacement] = timerPlacement;

    public virtual void SetCustomInterstitialPlaceActive(string placement, bool isActive) =>
        _customInterstitialPlacementActive[placement] = isActive;

    public void SetBeforeInterPopupShower(Func<IAdsInterstitialPopup>? interPopupShower) => _beforeInterPopupShower = interPopupShower;

    /// <summary>The placement's switch; on when it has none.</summary>
    public virtual bool IsPlacementInterstitialActive(string placement) =>
        !_customInterstitialPlacementActive.TryGetValue(placement, out var active) || active;

    /// <summary>The placement's custom interval, else the default one.</summary>
    public virtual int GetPlacementDelay(string placement) =>
        _customInterstitialDelays.TryGetValue(placement, out var delay) ? delay : _defaultInterstitialInterval;

    /// <summary>The placement whose timer <paramref name="interPlacement"/> uses.</summary>
    public string GetTimerPlacement(string interPlacement) =>
        _customTimersPlacements.TryGetValue(interPlacement, out var timer) ? timer : interPlacement;

    /// <summary>The frequency rule: switches, the start condition and delay, then the interval since the last close.</summary>
    public virtual bool IsInterReadyByConditions(string placement)
    {
        if (!IsInited || !_isInterEnabled)
        {
            return false;
        }

        if (_customInterStartCheckGetter is { } startCheck && !startCheck())
        {
            return false;
        }

        if (!IsPlacementInterstitialActive(placement))
        {
            return false;
        }

        var now = Now;
        if (_interstitialDelayOnStart is { } onStart && (now - _requestAdsTime).TotalSeconds < onStart)
        {
            return false;
        }

        var hasCustom = _customInterstitialDelays.TryGetValue(placement, out var custom);
        var interval = hasCustom
            ? custom
            : _afterRewardInterDelay >= 1 && _isLastWatchReward ? _afterRewardInterDelay : _defaultInterstitialInterval;
        var reference = _lastInterstitialTime.TryGetValue(GetTimerPlacement(placement), out var last) ? last
            : _lastInterstitialTime.TryGetValue(SharedTimerKey, out var shared) ? shared
            : hasCustom ? SessionManager.ThisSessionStartTime.Value
            : DateTime.MinValue;
        return (now - reference).TotalSeconds >= interval;
    }

    /// <summary>The platform has an interstitial; the placement is not passed on.</summary>
    public virtual bool IsInterReadyByPlatform(string placement) => _platform.IsInterstitialReady();

    public virtual bool IsInterstitialReady(string placement) =>
        IsInterReadyByConditions(placement) && IsInterReadyByPlatform(placement);

    /// <summary>Records that an interstitial closed now, under the placement's timer key.</summary>
    public virtual void ChangeLastInterstitialTime(string placement)
    {
        var key = _customInterstitialDelays.ContainsKey(placement) ? placement : SharedTimerKey;
        if (_customTimersPlacements.TryGetValue(key, out var alias))
        {
            key = alias;
        }

        _lastInterstitialTime[key] = Now;
    }

    public virtual void ChangeLastInterstitialTimeAllPlacements()
    {
        foreach (var placement in _customInterstitialDelays.Keys.ToList())
        {
            ChangeLastInterstitialTime(placement);
        }

        ChangeLastInterstitialTime(SharedTimerKey);
    }

    /// <summary>True when a show started; <paramref name="closeCallback"/> is answered exactly once.</summary>
    public virtual bool ShowInterstitial(string placement, Action<bool>? closeCallback, bool withPopup)
    {
        var answer = OneShot(closeCallback);
        if (!ConsentAllows(answer))
        {
            // The gate's form goes on by itself; the caller hears no now, and the wrapper drops its later verdict.
            AnalyticsManager.SendInterstitialPotential(placement, OfflineOr(AdState.need_cmp));
            answer(false);
            return false;
        }

        if (IsInited)
        {
            CurrentInterstitialPlacement = placement;
            if (IsInterReadyByConditions(placement))
            {
                return ShowInterstitialBase(placement, answer, withPopup, false);
            }
        }

        answer(false);
        return false;
    }

    /// <summary>The show without the consent gate and the frequency rule; the rewarded fallback uses it too.</summary>
    public bool ShowInterstitialBase(string placement, Action<bool>? closeCallback, bool withPopup, bool isRewardedInter)
    {
        var answer = OneShot(closeCallback);
        if (_isInterPlayRequested)
        {
            answer(false);
            return false;
        }

        if (!IsInterReadyByPlatform(placement))
        {
            AnalyticsManager.SendInterstitialPotential(placement, OfflineOr(AdState.not_loaded));
            answer(false);
            return false;
        }

        AnalyticsManager.SendInterstitialPotential(placement, AdState.success);
        _isInterPlayRequested = true;
        var show = new InterstitialShow(placement, answer, isRewardedInter);
        _currentInterShow = show;
        if (withPopup && _beforeInterPopupShower?.Invoke() is { } popup)
        {
            void AfterPopup()
            {
                popup.OnClosed -= AfterPopup;
                RunInterstitial(show);
            }

            popup.OnClosed += AfterPopup;
            return true;
        }

        RunInterstitial(show);
        return true;
    }

    private static Action<bool> OneShot(Action<bool>? callback)
    {
        var answered = 0;
        return value =>
        {
            if (Interlocked.Exchange(ref answered, 1) == 0)
            {
                callback?.Invoke(value);
            }
        };
    }

    private void RunInterstitial(InterstitialShow show)
    {
        _onBeforeInterstitialShow?.Invoke();
        IsHideApplicationByAds = true;
        _platform.ShowInterstitial(show.Placement, () => OnInterstitialShowClosed(show));
        if (!show.Closed)
        {
            MainTimer.WaitAndCall(MainTimer.WAITER_START_INTER, StartCheckSeconds, () => CheckInterstitialStarted(show));
        }
    }

    // Two seconds after the show: a platform that never reported it on screen gets the request back to idle.
    private void CheckInterstitialStarted(InterstitialShow show)
    {
        if (show.Closed || _isInterPlaying)
        {
            return;
        }

        if (ReferenceEquals(_currentInterShow, show))
        {
            _isInterPlayRequested = false;
        }

        show.Expired = true;
        IsHideApplicationByAds = false;
        show.Answer(false);
    }

    private void OnInterstitialShowClosed(InterstitialShow show)
    {
        show.Closed = true;
        _isInterPlaying = false;
        _isLastWatchReward = show.IsRewardedInter;
        if (ReferenceEquals(_currentInterShow, show))
        {
            _isInterPlayRequested = false;
            _currentInterShow = null;
            MainTimer.RemoveWaiter(MainTimer.WAITER_START_INTER);
        }

        _onAfterInterstitialShow?.Invoke();
        IsHideApplicationByAds = false;
        ChangeLastInterstitialTime(show.Placement);
        if (!show.Expired)
        {
            show.Answer(true);
        }
    }

    /// <summary>One interstitial request from the show to its close.</summary>
    private sealed class InterstitialShow(string placement, Action<bool> answer, bool isRewardedInter)
    {
        public string Placement { get; } = placement;

        public Action<bool> Answer { get; } = answer;

        public bool IsRewardedInter { get; } = isRewardedInter;

        public bool Expired { get; set; }

        public bool Closed { get; set; }
    }
}
