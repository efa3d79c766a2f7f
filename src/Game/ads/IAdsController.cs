namespace Dravolt.Ads;

/// <summary>The object <see cref="AdsManager"/> forwards to: start, the ads switch and the banner.</summary>
public interface IAdsController
{
    event Action<bool> OnBannerEnableChange;

    event Action OnInited;

    bool IsInited { get; }

    /// <summary>The ads switch has been applied at least once.</summary>
    bool IsAdsRequested { get; }

    bool IsBannerEnabled { get; }

    /// <summary>A full-screen ad started by this controller covers the game.</summary>
    bool IsHideApplicationByAds { get; }

    void Initialize();

    void ActivateAds();

    void OnAdsChanged(bool enabled);

    void RecacheAds();

    void SetConsentState(bool isGranted);

    /// <summary>The game's own banner switch.</summary>
    void SetBannerActive(bool active);

    /// <summary>True when no window is open or the top window allows the banner.</summary>
    void SetWindowsHidden(bool hidden);

    void SetBannerBackground(float r, float g, float b, float a);

    /// <summary>The banner's height in units of a canvas <paramref name="canvasHeight"/> high.</summary>
    float GetBannerHeight(float canvasHeight);

    void UpdateBanner();

    void SetBannerHiddenCauseFullScreenAds(bool value);
}
