namespace Dravolt.Ads;

/// <summary>
/// The one ad platform the controller talks to: start, consent, caching, expiry times and the banner. Platforms
/// report readiness through <see cref="OnInited"/>, possibly from another thread.
/// </summary>
public interface IAdsPlatform
{
    event Action OnInited;

    /// <summary>True once the platform can load ads.</summary>
    bool Inited { get; }

    /// <summary>The fixed platform name; the suffix of its timer keys.</summary>
    string Name { get; }

    /// <summary>The first call prepares the platform; later calls do nothing.</summary>
    void Initialize();

    /// <summary>Starts loading what the controller wants cached and is neither loaded nor in flight.</summary>
    void RecacheAds();

    void SetConsentState(bool isGranted);

    /// <summary>Seconds a loaded rewarded ad stays valid; 0 or less: never expires.</summary>
    void SetRewardedVideoExpirationTime(int time);

    /// <summary>Seconds a loaded interstitial stays valid; 0 or less: never expires.</summary>
    void SetInterstitialExpirationTime(int time);

    void ShowBanner();

    void HideBanner();

    void SetBannerBackground(float r, float g, float b, float a);

    /// <summary>The banner's height in screen pixels; 0 without a banner.</summary>
    float GetBannerHeight();

    /// <summary>The controller whose switches the platform reads.</summary>
    void SetController(IAdsController adsController);
}
