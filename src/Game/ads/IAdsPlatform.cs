namespace Dravolt.Ads;

/// <summary>
/// The ad platform contract: between the controller and the mediator, and between the mediator and its networks.
/// Loaded, shown, closed and load-failed events and the show callbacks arrive on the main thread; the impression
/// events on the thread the network reports from; <see cref="OnInited"/> where the network reports ready.
/// </summary>
public interface IAdsPlatform
{
    event Action OnInited;

    event Action<AdInfo?> OnBannerImpressionTracked;

    event Action<AdInfo?> OnInterstitialImpressionTracked;

    event Action<AdInfo?> OnRewardedImpressionTracked;

    event Action<AdInfo?> OnBannerLoaded;

    event Action<AdInfo?> OnInterstitialLoaded;

    event Action<AdInfo?> OnRewardedLoaded;

    event Action<AdInfo?> OnBannerShown;

    event Action<AdInfo?> OnInterstitialShown;

    event Action<AdInfo?> OnRewardedShown;

    /// <summary>A loaded interstitial was dropped by expiry; the record is null.</summary>
    event Action<AdInfo?> OnInterstitialExpired;

    event Action<AdInfo?> OnRewardedExpired;

    /// <summary>The interstitial closed, or its show failed (then with no record).</summary>
    event Action<AdInfo?> OnInterstitialClosed;

    event Action<AdInfo?> OnRewardedClosed;

    event Action OnInterstitialLoadFailed;

    event Action OnRewardedLoadFailed;

    /// <summary>True once the platform can load ads.</summary>
    bool Inited { get; }

    /// <summary>The fixed platform name; the suffix of its timer keys.</summary>
    string Name { get; }

    /// <summary>The first call prepares the platform; later calls do nothing.</summary>
    void Initialize();

    /// <summary>Starts loading what the controller wants cached and is neither loaded nor in flight.</summary>
    void RecacheAds();

    /// <summary>Records the advertising consent and re-caches.</summary>
    void SetConsentState(bool isGranted);

    /// <summary>A rewarded ad is loaded and may be shown now.</summary>
    bool IsRewardedReady();

    /// <summary>
    /// True when a show started: <paramref name="rewardCallback"/> then runs at most once when the reward is earned
    /// and <paramref name="closeCallback"/> at most once when the ad closes or fails. False when nothing was shown;
    /// <paramref name="closeCallback"/> has then already run.
    /// </summary>
    bool ShowRewardedVideo(string placement, Action? closeCallback, Action? rewardCallback);

    /// <summary>Starts loading a rewarded ad unless one is loaded or a load is in flight.</summary>
    void RequestRewardedVideo();

    /// <summary>Seconds a loaded rewarded ad stays valid; 0 or less: never expires.</summary>
    void SetRewardedVideoExpirationTime(int time);

    /// <summary>Drops the loaded rewarded ad now and raises <see cref="OnRewardedExpired"/> with no record.</summary>
    void SetRewardedVideoExpired();

    /// <summary>An interstitial is loaded and may be shown now.</summary>
    bool IsInterstitialReady();

    /// <summary>As <see cref="ShowRewardedVideo"/> without a reward.</summary>
    bool ShowInterstitial(string placement, Action? closeCallback);

    void RequestInterstitial();

    /// <summary>Seconds a loaded interstitial stays valid; 0 or less: never expires.</summary>
    void SetInterstitialExpirationTime(int time);

    void SetInterstitialExpired();

    void ShowBanner();

    void HideBanner();

    void SetBannerBackground(float r, float g, float b, float a);

    /// <summary>The banner's height in screen pixels; 0 without a banner.</summary>
    float GetBannerHeight();

    /// <summary>The controller whose switches the platform reads.</summary>
    void SetController(IAdsController adsController);

    /// <summary>Switches self-driven loading on (<see cref="AdPlatformDependencyState.Independent"/>) or off.</summary>
    void SetDependencyState(AdPlatformDependencyState state);

    /// <summary>The loaded interstitial's revenue for one impression, in currency units; 0 when none or unknown.</summary>
    double GetCurrentInterstitialRevenue();

    double GetCurrentRewardedAdRevenue();

    /// <summary>The loaded interstitial's record where the platform keeps one.</summary>
    AdInfo? GetInterAdInfo();

    AdInfo? GetRewardedAdInfo();
}

/// <summary>A network the mediator can load from one waterfall entry.</summary>
public interface IDravoltMediatorAdPlatform : IAdsPlatform
{
    /// <summary>Loads the entry's ad unit; completes when the attempt ended (loaded, failed or timed out).</summary>
    Task RequestRewardedVideoByAdConfig(AdConfig adConfig);

    Task RequestInterstitialByAdConfig(AdConfig adConfig);
}

/// <summary>A platform that creates and starts the platforms it drives.</summary>
public interface IMediatorPlatform
{
    void InitializePlatforms(IReadOnlyList<MediatorTypes> types, string uid);
}

/// <summary>A pop-up the game may show before an interstitial; the interstitial follows its close.</summary>
public interface IAdsInterstitialPopup
{
    event Action OnClosed;
}

/// <summary>Whether a platform loads by itself or only when another platform calls it.</summary>
public enum AdPlatformDependencyState
{
    Independent = 0,
    Dependent = 1,
}

/// <summary>The mediation services the composite platform can start.</summary>
public enum MediatorTypes
{
    max = 0,
    ironsource = 1,
}

/// <summary>The callbacks of the show in progress for one ad type.</summary>
public sealed class CallbacksData
{
    public Action? RewardedCallback { get; set; }

    public Action? CloseCallback { get; set; }
}
