namespace Dravolt.Ads;

/// <summary>
/// The object <see cref="AdsManager"/> forwards to: start, consent, the ads switch, the interstitial frequency
/// rules, the rewarded flow and the banner.
/// </summary>
public interface IAdsController
{
    event Action<bool> OnBannerEnableChange;

    event Action OnInited;

    event Action<AdInfo?> OnBannerImpressionTracked;

    /// <summary>An interstitial impression with the current interstitial placement.</summary>
    event Action<AdInfo?, string?> OnInterstitialImpressionTracked;

    event Action<AdInfo?, string?> OnRewardedImpressionTracked;

    event Action<AdInfo?> OnBannerLoaded;

    event Action<AdInfo?> OnInterstitialLoaded;

    event Action<AdInfo?> OnRewardedLoaded;

    event Action OnBeforeInterstitialShow;

    event Action OnBeforeRewardShow;

    event Action OnRewardedReward;

    event Action OnAfterInterstitialShow;

    event Action OnAfterRewardShow;

    event Action<AdInfo?> OnBannerShown;

    event Action<AdInfo?> OnInterstitialShown;

    event Action<AdInfo?> OnRewardedShown;

    event Action<AdInfo?> OnInterstitialExpired;

    event Action<AdInfo?> OnRewardedExpired;

    event Action<AdInfo?> OnInterstitialClosed;

    event Action<AdInfo?> OnRewardedClosed;

    bool IsInited { get; }

    /// <summary>The ads switch has been applied at least once.</summary>
    bool IsAdsRequested { get; }

    bool IsBannerEnabled { get; }

    bool IsInterEnabled { get; }

    bool IsRewardEnabled { get; }

    /// <summary>Interstitials keep loading while they are switched off.</summary>
    bool IsInterLoadAlways { get; }

    bool IsInterPlaying { get; }

    bool IsRewardPlaying { get; }

    /// <summary>A full-screen ad started by this controller covers the game.</summary>
    bool IsHideApplicationByAds { get; }

    string? CurrentInterstitialPlacement { get; }

    string? CurrentRewardedPlacement { get; }

    void Initialize();

    void ActivateAds();

    void OnAdsChanged(bool enabled);

    void RecacheAds();

    /// <summary>
    /// The consent gate: given an optional one-shot callback, it answers at once whether an ad may be shown now;
    /// after a false it may answer the callback later with the verdict of a consent form.
    /// </summary>
    void SetCheckGoogleConsent(Func<Action<bool>?, bool>? checkCanShowWithGoogleConsent);

    void SetConsentState(bool isGranted);

    bool IsRewardedReady();

    /// <summary>Shows a rewarded video; <paramref name="closeCallback"/> gets exactly one result.</summary>
    void ShowRewarded(string placement, Action<RewardResult>? closeCallback);

    /// <summary>A rewarded video, else an interstitial, as the condition allows; one result.</summary>
    void ShowRewardedOrInter(string placement, Action<RewardResult>? closeRewardCallback);

    void SetInterCustomCacheCondition(Func<bool>? interCacheCondition);

    void SetRewardResetInterDelay(bool isReset);

    void SetDefaultInterstitialDelay(int delay);

    void SetExpireInterstitialTime(int time);

    void SetExpireRewardTime(int time);

    void SetCustomStartInterCheckGetter(Func<bool>? startInterGetter);

    void SetCustomInterDelayOnStart(int interDelayOnStart);

    void SetCustomInterstitialDelays(string placement, int delay);

    void SetCustomInterstitialPlaceActive(string placement, bool isActive);

    /// <summary>Which ad types the rewarded-or-interstitial fallback may use; asked afresh at every test.</summary>
    void SetCustomRewardOrInterCondition(Func<IReadOnlyDictionary<AdType, bool>>? customRewardCondition);

    void SetBeforeInterPopupShower(Func<IAdsInterstitialPopup>? interPopupShower);

    /// <summary>The frequency rule passes and the platform has an interstitial.</summary>
    bool IsInterstitialReady(string placement);

    bool IsInterReadyByConditions(string placement);

    bool IsInterReadyByPlatform(string placement);

    bool IsPlacementInterstitialActive(string placement);

    /// <summary>Seconds between interstitials at the placement.</summary>
    int GetPlacementDelay(string placement);

    /// <summary>True when a show started; <paramref name="closeCallback"/> is answered once.</summary>
    bool ShowInterstitial(string placement, Action<bool>? closeCallback, bool withPopup);

    bool IsReadyToCacheInterstitial();

    void SetInterLoadAlways(bool isEnabled);

    /// <summary>The game's own banner switch.</summary>
    void SetBannerActive(bool active);

    /// <summary>True when no window is open or the top window allows the banner.</summary>
    void SetWindowsHidden(bool hidden);

    void SetBannerBackground(float r, float g, float b, float a);

    /// <summary>The banner's height in units of a canvas <paramref name="canvasHeight"/> high.</summary>
    float GetBannerHeight(float canvasHeight);

    void UpdateBanner();

    /// <summary>Set by the mediator while an interstitial or a rewarded video is on screen.</summary>
    void SetBannerHiddenCauseFullScreenAds(bool value);

    void SetAfterRewardInterDelay(int delay);
}
