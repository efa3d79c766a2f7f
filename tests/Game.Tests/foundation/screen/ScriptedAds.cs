using Dravolt.Ads;

namespace Game.Tests.Foundation.ScreenMetrics;

/// <summary>An ad controller that reports a banner height the test sets and raises the banner switch on demand.</summary>
internal sealed class ScriptedAdsController : IAdsController
{
    public event Action<bool>? OnBannerEnableChange;

    public event Action? OnInited;

    /// <summary>The height answered for any canvas.</summary>
    public float BannerHeight { get; set; }

    /// <summary>The canvas heights asked about.</summary>
    public List<float> Asked { get; } = [];

    public bool IsInited { get; set; } = true;

    public bool IsAdsRequested => true;

    public bool IsBannerEnabled { get; set; } = true;

    public bool IsHideApplicationByAds => false;

    public int HandlerCount => OnBannerEnableChange?.GetInvocationList().Length ?? 0;

    public void RaiseBannerEnableChange(bool enabled) => OnBannerEnableChange?.Invoke(enabled);

    public float GetBannerHeight(float canvasHeight)
    {
        Asked.Add(canvasHeight);
        return BannerHeight;
    }

    public void Initialize() => OnInited?.Invoke();

    public void ActivateAds()
    {
    }

    public void OnAdsChanged(bool enabled)
    {
    }

    public void RecacheAds()
    {
    }

    public void SetConsentState(bool isGranted)
    {
    }

    public void SetBannerActive(bool active)
    {
    }

    public void SetWindowsHidden(bool hidden)
    {
    }

    public void SetBannerBackground(float r, float g, float b, float a)
    {
    }

    public void UpdateBanner()
    {
    }

    public void SetBannerHiddenCauseFullScreenAds(bool value)
    {
    }
}

/// <summary>An ad platform whose banner is a fixed number of screen pixels high.</summary>
internal sealed class FixedBannerPlatform(float bannerPixels) : IAdsPlatform
{
    public event Action OnInited
    {
        add { }
        remove { }
    }

    public bool Inited => false;

    public string Name => "Fixed";

    public void Initialize()
    {
    }

    public void RecacheAds()
    {
    }

    public void SetConsentState(bool isGranted)
    {
    }

    public void SetRewardedVideoExpirationTime(int time)
    {
    }

    public void SetInterstitialExpirationTime(int time)
    {
    }

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    public void SetBannerBackground(float r, float g, float b, float a)
    {
    }

    public float GetBannerHeight() => bannerPixels;

    public void SetController(IAdsController adsController)
    {
    }
}
