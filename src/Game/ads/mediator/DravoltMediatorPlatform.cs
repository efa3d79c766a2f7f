using Engine;

namespace Dravolt.Ads;

/// <summary>The in-house mediator: the one platform the controller sees. Without networks it loads nothing.</summary>
public sealed class DravoltMediatorPlatform : IAdsPlatform, IMediatorPlatform
{
    public const string PlatformName = "ZMP";

    private static DravoltMediatorPlatform? _instance;

    static DravoltMediatorPlatform() => HostState.Register(typeof(DravoltMediatorPlatform), () => _instance = null);

    public event Action OnInited { add { } remove { } }

    public event Action<AdInfo?> OnBannerImpressionTracked { add { } remove { } }

    public event Action<AdInfo?> OnInterstitialImpressionTracked { add { } remove { } }

    public event Action<AdInfo?> OnRewardedImpressionTracked { add { } remove { } }

    public event Action<AdInfo?> OnBannerLoaded { add { } remove { } }

    public event Action<AdInfo?> OnInterstitialLoaded { add { } remove { } }

    public event Action<AdInfo?> OnRewardedLoaded { add { } remove { } }

    public event Action<AdInfo?> OnBannerShown { add { } remove { } }

    public event Action<AdInfo?> OnInterstitialShown { add { } remove { } }

    public event Action<AdInfo?> OnRewardedShown { add { } remove { } }

    public event Action<AdInfo?> OnInterstitialExpired { add { } remove { } }

    public event Action<AdInfo?> OnRewardedExpired { add { } remove { } }

    public event Action<AdInfo?> OnInterstitialClosed { add { } remove { } }

    public event Action<AdInfo?> OnRewardedClosed { add { } remove { } }

    public event Action OnInterstitialLoadFailed { add { } remove { } }

    public event Action OnRewardedLoadFailed { add { } remove { } }

    public static DravoltMediatorPlatform? Instance => _instance;

    public bool Inited => false;

    public string Name => PlatformName;

    /// <summary>The install attribution network sent with every bidding request.</summary>
    public string? Source { get; private set; }

    public static DravoltMediatorPlatform CreatePlatform() => _instance ??= new DravoltMediatorPlatform();

    public void InitializePlatforms(IReadOnlyList<MediatorTypes> types, string uid)
    {
    }

    public void SetUserSource(string? source) => Source = source;

    /// <summary>Hands the remote show multipliers to the static interstitial network; nothing without one.</summary>
    public void SetAdmobMultiplierConfig(AdmobMultiplierConfig? config)
    {
    }

    public void Initialize()
    {
    }

    public void RecacheAds()
    {
    }

    public void SetConsentState(bool isGranted)
    {
    }

    public bool IsRewardedReady() => false;

    public bool ShowRewardedVideo(string placement, Action? closeCallback, Action? rewardCallback)
    {
        closeCallback?.Invoke();
        return false;
    }

    public void RequestRewardedVideo()
    {
    }

    public void SetRewardedVideoExpirationTime(int time)
    {
    }

    public void SetRewardedVideoExpired()
    {
    }

    public bool IsInterstitialReady() => false;

    public bool ShowInterstitial(string placement, Action? closeCallback)
    {
        closeCallback?.Invoke();
        return false;
    }

    public void RequestInterstitial()
    {
    }

    public void SetInterstitialExpirationTime(int time)
    {
    }

    public void SetInterstitialExpired()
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

    public float GetBannerHeight() => 0f;

    public void SetController(IAdsController adsController)
    {
    }

    public void SetDependencyState(AdPlatformDependencyState state)
    {
    }

    public double GetCurrentInterstitialRevenue() => 0;

    public double GetCurrentRewardedAdRevenue() => 0;

    public AdInfo? GetInterAdInfo() => null;

    public AdInfo? GetRewardedAdInfo() => null;
}
