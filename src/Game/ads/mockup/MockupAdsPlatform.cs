#if DEVELOPMENT_BUILD
using Engine;
using Engine.Assets;

namespace Dravolt.Ads;

/// <summary>
/// An ad platform for development builds, without any network: every ad is ready as soon as the controller allows
/// it, nothing loads or expires, and shows open simple views made from the "MockupAds/" templates in the game's
/// window, kept across scene loads. Every event carries a fresh test record.
/// </summary>
[DevelopmentOnly]
public sealed class MockupAdsPlatform : IAdsPlatform
{
    public const string PlatformName = "Mockup";
    public const string TestValue = "test";
    public const float BannerHeightPixels = 168f;

    private IAdsController? _adsController;
    private Template? _bannerTemplate;
    private Template? _interstitialTemplate;
    private Template? _rewardedTemplate;
    private MockupAdsBanner? _banner;
    private MockupAdsInterstitial? _interstitial;
    private MockupAdsReward? _rewarded;

    public event Action? OnInited;

    public event Action<AdInfo?>? OnBannerImpressionTracked;

    public event Action<AdInfo?>? OnInterstitialImpressionTracked;

    public event Action<AdInfo?>? OnRewardedImpressionTracked;

    public event Action<AdInfo?>? OnBannerLoaded;

    public event Action<AdInfo?>? OnInterstitialLoaded;

    public event Action<AdInfo?>? OnRewardedLoaded;

    public event Action<AdInfo?>? OnBannerShown;

    public event Action<AdInfo?>? OnInterstitialShown;

    public event Action<AdInfo?>? OnRewardedShown;

    // Nothing expires and no load fails here.
    public event Action<AdInfo?> OnInterstitialExpired { add { } remove { } }

    public event Action<AdInfo?> OnRewardedExpired { add { } remove { } }

    public event Action<AdInfo?>? OnInterstitialClosed;

    public event Action<AdInfo?>? OnRewardedClosed;

    public event Action OnInterstitialLoadFailed { add { } remove { } }

    public event Action OnRewardedLoadFailed { add { } remove { } }

    public bool Inited { get; private set; }

    public string Name => PlatformName;

    /// <summary>The newest banner view, while it lives.</summary>
    public MockupAdsBanner? Banner => Alive(_banner);

    /// <summary>The newest interstitial view, while it lives.</summary>
    public MockupAdsInterstitial? Interstitial => Alive(_interstitial);

    /// <summary>The newest rewarded view, while it lives.</summary>
    public MockupAdsReward? Rewarded => Alive(_rewarded);

    /// <summary>
    /// Loads the three templates from the asset registry and reports the platform ready at once; later calls do
    /// nothing.
    /// </summary>
    /// <exception cref="InvalidOperationException">A template is not registered (register <c>AdsTemplates</c>).</exception>
    public void Initialize()
    {
        if (Inited)
        {
            return;
        }

        _bannerTemplate = LoadTemplate(MockupAdsViews.BannerPath);
        _interstitialTemplate = LoadTemplate(MockupAdsViews.InterstitialPath);
        _rewardedTemplate = LoadTemplate(MockupAdsViews.RewardPath);
        Inited = true;
        OnInited?.Invoke();
    }

    public void RecacheAds()
    {
    }

    public void SetConsentState(bool isGranted)
    {
    }

    /// <summary>Rewarded videos are ready whenever the controller enables them.</summary>
    public bool IsRewardedReady() => _adsController?.IsRewardEnabled ?? false;

    /// <summary>
    /// Opens a rewarded view; its reward step raises <see cref="OnRewardedClosed"/> and then calls
    /// <paramref name="rewardCallback"/>, its close step calls <paramref name="closeCallback"/>. Always true.
    /// </summary>
    public bool ShowRewardedVideo(string placement, Action? closeCallback, Action? rewardCallback)
    {
        var view = Create<MockupAdsReward>(_rewardedTemplate, MockupAdsViews.RewardPath);
        view.Setup(placement, closeCallback, () =>
        {
            OnRewardedClosed?.Invoke(TestRecord(placement));
            rewardCallback?.Invoke();
        });
        _rewarded = view;
        OnRewardedShown?.Invoke(TestRecord(placement));
        OnRewardedImpressionTracked?.Invoke(TestRecord(placement));
        OnRewardedLoaded?.Invoke(TestRecord(placement));
        return true;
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

    /// <summary>Interstitials are ready once the controller is initialised.</summary>
    public bool IsInterstitialReady() => _adsController?.IsInited ?? false;

    /// <summary>
    /// Opens an interstitial view whose close step raises <see cref="OnInterstitialClosed"/> and then calls
    /// <paramref name="closeCallback"/>; shown, impression and loaded are raised before it is seen. Always true.
    /// </summary>
    public bool ShowInterstitial(string placement, Action? closeCallback)
    {
        var view = Create<MockupAdsInterstitial>(_interstitialTemplate, MockupAdsViews.InterstitialPath);
        view.Setup(placement, () =>
        {
            OnInterstitialClosed?.Invoke(TestRecord(placement));
            closeCallback?.Invoke();
        });
        _interstitial = view;
        OnInterstitialShown?.Invoke(TestRecord(placement));
        OnInterstitialImpressionTracked?.Invoke(TestRecord(placement));
        OnInterstitialLoaded?.Invoke(TestRecord(placement));
        return true;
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

    /// <summary>
    /// With banners switched off in the controller, hides the banner; otherwise shows a new one in place of the last,
    /// kept across scene loads.
    /// </summary>
    public void ShowBanner()
    {
        HideBanner();
        if (_adsController is not { IsBannerEnabled: true })
        {
            return;
        }

        _banner = Create<MockupAdsBanner>(_bannerTemplate, MockupAdsViews.BannerPath);
        OnBannerImpressionTracked?.Invoke(TestRecord(""));
        OnBannerLoaded?.Invoke(TestRecord(""));
        OnBannerShown?.Invoke(TestRecord(""));
    }

    /// <summary>Destroys the newest banner view, when there is one.</summary>
    public void HideBanner()
    {
        if (_banner is not null)
        {
            EngineObject.Destroy(_banner.GameObject);
            _banner = null;
        }
    }

    public void SetBannerBackground(float r, float g, float b, float a)
    {
    }

    public float GetBannerHeight() => BannerHeightPixels;

    public void SetController(IAdsController adsController) => _adsController = adsController;

    public void SetDependencyState(AdPlatformDependencyState state)
    {
    }

    public double GetCurrentInterstitialRevenue() => 0;

    public double GetCurrentRewardedAdRevenue() => 0;

    public AdInfo? GetInterAdInfo() => null;

    public AdInfo? GetRewardedAdInfo() => null;

    public void ActivateAds()
    {
    }

    public void ChangeAdsPermissions(bool banners, bool interstitials, bool rewards)
    {
    }

    public void ResetInterstitial()
    {
    }

    public void ResetRewardedVideo()
    {
    }

    /// <summary>The fixed record of every event: "test" unit, creative, network and network placement, no revenue.</summary>
    private static AdInfo TestRecord(string? placement) => new()
    {
        ADUnitIdentifier = TestValue,
        CreativeIdentifier = TestValue,
        NetworkName = TestValue,
        NetworkPlacement = TestValue,
        Placement = placement ?? "",
        Revenue = 0,
    };

    private static Template LoadTemplate(string path) =>
        Resources.Load<Template>(path)
        ?? throw new InvalidOperationException($"[{nameof(MockupAdsPlatform)}] no template at \"{path}\": register {nameof(AdsTemplates)} first");

    private static T Create<T>(Template? template, string path)
        where T : Component
    {
        if (template is null)
        {
            throw new InvalidOperationException($"[{nameof(MockupAdsPlatform)}] \"{path}\" is not loaded: call {nameof(Initialize)} first");
        }

        // Like a network's ad, a view lives outside the scenes until it closes.
        var root = EngineObject.Instantiate(template);
        EngineObject.DontDestroyOnLoad(root);
        return root.GetComponent<T>()
            ?? throw new InvalidOperationException($"[{nameof(MockupAdsPlatform)}] \"{path}\" has no {typeof(T).Name}");
    }

    private static T? Alive<T>(T? view)
        where T : Component => view is { IsDestroyed: false } ? view : null;
}
#endif
