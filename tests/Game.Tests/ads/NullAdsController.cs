/*
 * Implements IAdsController with overridable members and fixed answers, so a double overrides just
 * the parts it plays. State lives only in the settable properties, which no method here changes:
 * ActivateAds, for one, leaves IsAdsRequested as it was. Show requests are not silent: they refuse
 * at once through their callback, so a waiting caller still gets its answer.
 */
using Dravolt.Ads;

namespace Game.Tests.Ads;

/// <summary>
/// A controller that does nothing and answers false, 0 or null: the base of the doubles that only play a few parts
/// (banner height, start state, window calls). Only the banner switch and start events are ever raised.
/// </summary>
internal abstract class NullAdsController : IAdsController
{
    /// <summary>
    /// Reaches its handlers only through RaiseBannerEnableChange; OnAdsChanged does not raise it.
    /// </summary>
    public event Action<bool>? OnBannerEnableChange;

    public event Action? OnInited;

#pragma warning disable CS0067
    public event Action<AdInfo?>? OnBannerImpressionTracked;

    public event Action<AdInfo?, string?>? OnInterstitialImpressionTracked;

    public event Action<AdInfo?, string?>? OnRewardedImpressionTracked;

    public event Action<AdInfo?>? OnBannerLoaded;

    public event Action<AdInfo?>? OnInterstitialLoaded;

    public event Action<AdInfo?>? OnRewardedLoaded;

    public event Action? OnBeforeInterstitialShow;

    public event Action? OnBeforeRewardShow;

    public event Action? OnRewardedReward;

    public event Action? OnAfterInterstitialShow;

    public event Action? OnAfterRewardShow;

    public event Action<AdInfo?>? OnBannerShown;

    public event Action<AdInfo?>? OnInterstitialShown;

    public event Action<AdInfo?>? OnRewardedShown;

    public event Action<AdInfo?>? OnInterstitialExpired;

    public event Action<AdInfo?>? OnRewardedExpired;

    public event Action<AdInfo?>? OnInterstitialClosed;

    public event Action<AdInfo?>? OnRewardedClosed;
#pragma warning restore CS0067

    /// <summary>
    /// Set by the double or its test. Initialize raises OnInited without touching it, so a handler
    /// reading it sees false unless it was set beforehand.
    /// </summary>
    public virtual bool IsInited { get; set; }

    public virtual bool IsAdsRequested { get; set; }

    public virtual bool IsBannerEnabled { get; set; }

    public virtual bool IsInterEnabled => false;

    /// <summary>
    /// Has no setter, so a double must override it to switch videos on, as SwitchedAdsController
    /// does.
    /// </summary>
    public virtual bool IsRewardEnabled => false;

    public virtual bool IsInterLoadAlways => false;

    public virtual bool IsInterPlaying => false;

    public virtual bool IsRewardPlaying => false;

    public virtual bool IsHideApplicationByAds { get; set; }

    public virtual string? CurrentInterstitialPlacement => null;

    public virtual string? CurrentRewardedPlacement => null;

    /// <summary>Handlers now on the banner switch.</summary>
    public int BannerEnableHandlerCount => OnBannerEnableChange?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Passes the value to the handlers without storing it; set IsBannerEnabled as well when the
    /// code under test reads the property.
    /// </summary>
    public void RaiseBannerEnableChange(bool enabled) => OnBannerEnableChange?.Invoke(enabled);

    /// <summary>
    /// Raises the event on each call, with no guard against a second start.
    /// </summary>
    public virtual void Initialize() => OnInited?.Invoke();

    public virtual void ActivateAds()
    {
    }

    public virtual void OnAdsChanged(bool enabled)
    {
    }

    public virtual void RecacheAds()
    {
    }

    public virtual void SetCheckGoogleConsent(Func<Action<bool>?, bool>? checkCanShowWithGoogleConsent)
    {
    }

    public virtual void SetConsentState(bool isGranted)
    {
    }

    public virtual bool IsRewardedReady() => false;

    /// <summary>
    /// The callback runs before the method returns, and a null callback is skipped.
    /// </summary>
    public virtual void ShowRewarded(string placement, Action<RewardResult>? closeCallback) =>
        closeCallback?.Invoke(RewardResult.DisabledVideo);

    /// <summary>
    /// Refuses in the same way, without trying an interstitial.
    /// </summary>
    public virtual void ShowRewardedOrInter(string placement, Action<RewardResult>? closeRewardCallback) =>
        closeRewardCallback?.Invoke(RewardResult.DisabledVideo);

    public virtual void SetInterCustomCacheCondition(Func<bool>? interCacheCondition)
    {
    }

    public virtual void SetRewardResetInterDelay(bool isReset)
    {
    }

    public virtual void SetDefaultInterstitialDelay(int delay)
    {
    }

    public virtual void SetExpireInterstitialTime(int time)
    {
    }

    public virtual void SetExpireRewardTime(int time)
    {
    }

    public virtual void SetCustomStartInterCheckGetter(Func<bool>? startInterGetter)
    {
    }

    public virtual void SetCustomInterDelayOnStart(int interDelayOnStart)
    {
    }

    public virtual void SetCustomInterstitialDelays(string placement, int delay)
    {
    }

    public virtual void SetCustomInterstitialPlaceActive(string placement, bool isActive)
    {
    }

    public virtual void SetCustomRewardOrInterCondition(Func<IReadOnlyDictionary<AdType, bool>>? customRewardCondition)
    {
    }

    public virtual void SetBeforeInterPopupShower(Func<IAdsInterstitialPopup>? interPopupShower)
    {
    }

    public virtual bool IsInterstitialReady(string placement) => false;

    public virtual bool IsInterReadyByConditions(string placement) => false;

    public virtual bool IsInterReadyByPlatform(string placement) => false;

    /// <summary>
    /// True although the readiness checks above answer false: the placement is not switched off,
    /// there is just no ad for it.
    /// </summary>
    public virtual bool IsPlacementInterstitialActive(string placement) => true;

    public virtual int GetPlacementDelay(string placement) => 0;

    /// <summary>
    /// The refusal arrives twice, first as false through the callback and then as the return value.
    /// </summary>
    public virtual bool ShowInterstitial(string placement, Action<bool>? closeCallback, bool withPopup)
    {
        closeCallback?.Invoke(false);
        return false;
    }

    public virtual bool IsReadyToCacheInterstitial() => true;

    /// <summary>
    /// Ignores the value, so IsInterLoadAlways stays false afterwards.
    /// </summary>
    public virtual void SetInterLoadAlways(bool isEnabled)
    {
    }

    public virtual void SetBannerActive(bool active)
    {
    }

    public virtual void SetWindowsHidden(bool hidden)
    {
    }

    public virtual void SetBannerBackground(float r, float g, float b, float a)
    {
    }

    /// <summary>
    /// The answer is 0 for any canvas height; a double that plays the banner's height overrides it.
    /// </summary>
    public virtual float GetBannerHeight(float canvasHeight) => 0f;

    public virtual void UpdateBanner()
    {
    }

    public virtual void SetBannerHiddenCauseFullScreenAds(bool value)
    {
    }

    public virtual void SetAfterRewardInterDelay(int delay)
    {
    }
}
