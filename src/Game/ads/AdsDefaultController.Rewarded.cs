/*
 * Runs rewarded requests from the consent gate to a single RewardResult for the caller. A refused
 * request is answered at once; an accepted one becomes a RewardedRequest held in _openRewarded,
 * which blocks further requests until the platform reports the close. The reward callback only
 * marks the request, and the close callback turns that mark into Finished or Canceled.
 * ShowRewardedOrInter hands over to ShowRewarded when a video is ready, and otherwise to
 * ShowInterstitialBase, translating its yes or no into a RewardResult.
 */
using Dravolt.Analytics;

namespace Dravolt.Ads;

// The rewarded flow: readiness, the show with its reward and close callbacks, one result per request, and the
// rewarded-or-interstitial variant that falls back on an interstitial when the condition allows it.
public partial class AdsDefaultController
{
    /// <summary>
    /// When on, closing a rewarded video also restarts the shared interstitial timer, so placements
    /// that measure from it wait their full interval again.
    /// </summary>
    public void SetRewardResetInterDelay(bool isReset) => _isRewardResetInterDelay = isReset;

    /// <summary>
    /// Without a condition, or with a type missing from its dictionary, that type is refused; with
    /// both refused, ShowRewardedOrInter shows nothing.
    /// </summary>
    public virtual void SetCustomRewardOrInterCondition(Func<IReadOnlyDictionary<AdType, bool>>? customRewardCondition) =>
        _customRewardOrInterCondition = customRewardCondition;

    /// <summary>Initialised, rewarded ads on, online, and the platform has a video.</summary>
    public virtual bool IsRewardedReady() => IsInited && _isRewardEnabled && IsOnline && _platform.IsRewardedReady();

    private RewardedRequest? _openRewarded;

    public virtual void ShowRewarded(string placement, Action<RewardResult>? closeCallback)
    {
        // The gate gets no callback, so its later verdict does not reach this caller, who is
        // answered right away.
        if (!ConsentAllows(null))
        {
            AnalyticsManager.SendRewardedPotential(placement, OfflineOr(AdState.need_cmp));
            closeCallback?.Invoke(RewardResult.DisabledVideo);
            return;
        }

        // The platform holds the callbacks of one show per type: a second request would take the open one's.
        if (!IsInited || _openRewarded is not null)
        {
            closeCallback?.Invoke(RewardResult.DisabledVideo);
            return;
        }

        // Set before the remaining checks, because the impression reports read the placement from
        // here.
        CurrentRewardedPlacement = placement;
        if (!_isRewardEnabled)
        {
            closeCallback?.Invoke(RewardResult.DisabledVideo);
            return;
        }

        var ready = IsRewardedReady();
        var online = IsOnline;
        // Readiness already includes being online, so the second test only picks the reason:
        // online without a video gives not_loaded and NotReady, offline gives no_internet and
        // NoInternet.
        AnalyticsManager.SendRewardedPotential(placement, ready ? AdState.success : online ? AdState.not_loaded : AdState.no_internet);
        if (!ready)
        {
            closeCallback?.Invoke(online ? RewardResult.NotReady : RewardResult.NoInternet);
            return;
        }

        IsHideApplicationByAds = true;
        _onBeforeRewardShow?.Invoke();
        var request = new RewardedRequest(closeCallback);
        // Must be set before the platform call: a close reported from inside that call would
        // otherwise clear nothing, and the later assignment would block further requests.
        _openRewarded = request;
        _platform.ShowRewardedVideo(placement, () => OnRewardedShowClosed(request), () => OnRewardedShowRewarded(request));
    }

    public virtual void ShowRewardedOrInter(string placement, Action<RewardResult>? closeRewardCallback)
    {
        if (!ConsentAllows(null))
        {
            var state = OfflineOr(AdState.need_cmp);
            AnalyticsManager.SendRewardedPotential(placement, state);
            AnalyticsManager.SendInterstitialPotential(placement, state);
            closeRewardCallback?.Invoke(RewardResult.DisabledVideo);
            return;
        }

        if (!IsInited || _openRewarded is not null)
        {
            closeRewardCallback?.Invoke(RewardResult.DisabledVideo);
            return;
        }

        if (ConditionAllows(AdType.Rewarded))
        {
            if (IsRewardedReady())
            {
                // ShowRewarded passes the gate again and sends the rewarded potential itself, so
                // none is sent on this branch.
                ShowRewarded(placement, closeRewardCallback);
                return;
            }

            AnalyticsManager.SendRewardedPotential(placement, OfflineOr(AdState.not_loaded));
        }

        if (ConditionAllows(AdType.Interstitial))
        {
            if (IsOnline)
            {
                CurrentInterstitialPlacement = placement;
                // Skips the ads switch and the frequency rule. The last argument marks the show as
                // standing in for a reward, so after its close the after-reward interval applies
                // if it is at least 1. A show that never starts answers false after two seconds,
                // which becomes NotReady when online.
                ShowInterstitialBase(
                    placement,
                    shown => closeRewardCallback?.Invoke(shown ? RewardResult.Finished : IsOnline ? RewardResult.NotReady : RewardResult.NoInternet),
                    false,
                    true);
                return;
            }

            AnalyticsManager.SendInterstitialPotential(placement, AdState.no_internet);
        }

        // Reached when no interstitial was tried: online it means the condition refused it, for
        // example because no condition is set.
        closeRewardCallback?.Invoke(IsOnline ? RewardResult.NoRewardNoInter : RewardResult.NoInternet);
    }

    // The condition is asked afresh for the lookup and for the value.
    private bool ConditionAllows(AdType type) =>
        _customRewardOrInterCondition is { } condition && condition().ContainsKey(type) && condition()[type];

    private void OnRewardedShowRewarded(RewardedRequest request)
    {
        // Only recorded here; the caller learns of it at the close, so a reward reported after the
        // close does not change the result.
        request.IsRewardFinished = true;
        _onRewardedReward?.Invoke();
    }

    private void OnRewardedShowClosed(RewardedRequest request)
    {
        // A late close of an earlier request must not release the slot of a newer one.
        if (ReferenceEquals(_openRewarded, request))
        {
            _openRewarded = null;
        }

        _isRewardPlaying = false;
        // Set for a canceled video too, so the after-reward interval does not depend on the
        // reward.
        _isLastWatchReward = true;
        if (_isRewardResetInterDelay)
        {
            ChangeLastInterstitialTime(SharedTimerKey);
        }

        _onAfterRewardShow?.Invoke();
        IsHideApplicationByAds = false;
        request.Answer(request.IsRewardFinished ? RewardResult.Finished : RewardResult.Canceled);
    }

    /// <summary>One rewarded request from the show to its close; answers once.</summary>
    private sealed class RewardedRequest(Action<RewardResult>? callback)
    {
        private Action<RewardResult>? _callback = callback;

        public bool IsRewardFinished { get; set; }

        public void Answer(RewardResult result)
        {
            var callback = _callback;
            // Cleared before the call, so a second close, even one raised from inside the
            // callback, finds nothing to invoke.
            _callback = null;
            callback?.Invoke(result);
        }
    }
}
