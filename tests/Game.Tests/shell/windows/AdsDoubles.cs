using Dravolt.Ads;

namespace Game.Tests.Shell.Windows;

/// <summary>An ad platform that is ready at once and records the banner's shows and hides.</summary>
internal sealed class ScriptedAdsPlatform : IAdsPlatform
{
    public event Action? OnInited;

    public bool Inited { get; private set; }

    public string Name => "Scripted";

    public bool BannerShown { get; private set; }

    /// <summary>Shows and hides so far.</summary>
    public int BannerCalls { get; private set; }

    public void Initialize()
    {
        Inited = true;
        OnInited?.Invoke();
    }

    public void ShowBanner()
    {
        BannerShown = true;
        BannerCalls++;
    }

    public void HideBanner()
    {
        BannerShown = false;
        BannerCalls++;
    }

    public float GetBannerHeight() => BannerShown ? 150f : 0f;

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

    public void SetBannerBackground(float r, float g, float b, float a)
    {
    }

    public void SetController(IAdsController adsController)
    {
    }
}

/// <summary>A controller of another kind than the default one; it counts the banner flags it is given.</summary>
internal sealed class RecordingAdsController : IAdsController
{
    public event Action<bool> OnBannerEnableChange
    {
        add { }
        remove { }
    }

    public event Action OnInited
    {
        add { }
        remove { }
    }

    public int WindowsHiddenCalls { get; private set; }

    public bool IsInited => true;

    public bool IsAdsRequested => true;

    public bool IsBannerEnabled => true;

    public bool IsHideApplicationByAds => false;

    public void SetWindowsHidden(bool hidden) => WindowsHiddenCalls++;

    public void Initialize()
    {
    }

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

    public void SetBannerBackground(float r, float g, float b, float a)
    {
    }

    public float GetBannerHeight(float canvasHeight) => 0f;

    public void UpdateBanner()
    {
    }

    public void SetBannerHiddenCauseFullScreenAds(bool value)
    {
    }
}
