using Dravolt.Analytics;
using Dravolt.Legal;
using Dravolt.RemoteConfig;
using Dravolt.Store;
using Dravolt.Tools;
using Engine;

namespace Dravolt.Ads;

/// <summary>
/// The standard ad controller: it starts the platform once consent allows it, applies the ads switch from the
/// store's no-ads and subscription state, relays the platform's events, and holds the state of the interstitial
/// frequency rules, the rewarded flow and the banner. Every flag and time lives for one process only.
/// </summary>
public partial class AdsDefaultController : IAdsController
{
    private const int DefaultExpireTime = 3600;
    private const int DefaultInterstitialInterval = 30;

#pragma warning disable SA1401, IDE1006 // the controller's state as the game's own controller knows it
    protected readonly IAdsPlatform _platform;
    protected bool _isBannerEnabled = true;
    protected bool _isInterEnabled = true;
    protected bool _isBannerVisible;
    protected int _afterRewardInterDelay;
    protected DateTime _requestAdsTime;
#pragma warning restore SA1401, IDE1006

    private bool _isRewardEnabled = true;
    private bool _isBannerActive;
    private bool _isWindowsHidden = true;
    private bool _isBannerHiddenCauseFullScreenAds;
    private volatile bool _isRewardPlaying;
    private volatile bool _isInterPlaying;
    private bool _isInterPlayRequested;
    private bool _isInterLoadAlways;
    private bool _isAdsInitStarted;
    private bool _isAdsStarted;
    private volatile bool _isInited;
    private Func<bool>? _customInterCacheCondition;
    private Func<IAdsInterstitialPopup>? _beforeInterPopupShower;
    private int _defaultInterstitialInterval = DefaultInterstitialInterval;
    private bool _isRewardResetInterDelay;
    private int? _interstitialDelayOnStart;
    private Func<bool>? _customInterStartCheckGetter;
    private Func<Action<bool>?, bool>? _checkCanShowGoogleConsent;
    private readonly Dictionary<string, string> _customTimersPlacements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _customInterstitialDelays = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _customInterstitialPlacementActive = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTime> _lastInterstitialTime = new(StringComparer.Ordinal);
    private Func<IReadOnlyDictionary<AdType, bool>>? _customRewardOrInterCondition;
    private int _interstitialExpireTime = DefaultExpireTime;
    private int _rewardExpireTime = DefaultExpireTime;
    private bool _isLastWatchReward;

    public AdsDefaultController(IAdsPlatform platform)
    {
        _platform = platform ?? throw new ArgumentNullException(nameof(platform));
        _requestAdsTime = Now;
        _platform.SetController(this);
        _platform.OnInited += PlatformOnInited;
        _platform.OnBannerImpressionTracked += PlatformOnBannerImpressionTracked;
        _platform.OnInterstitialImpressionTracked += PlatformOnInterstitialImpressionTracked;
        _platform.OnRewardedImpressionTracked += PlatformOnRewardedImpressionTracked;
        _platform.OnBannerLoaded += info => _onBannerLoaded?.Invoke(info);
        _platform.OnInterstitialLoaded += info => _onInterstitialLoaded?.Invoke(info);
        _platform.OnRewardedLoaded += info => _onRewardedLoaded?.Invoke(info);
        _platform.OnBannerShown += info => _onBannerShown?.Invoke(info);
        _platform.OnInterstitialShown += PlatformOnInterstitialShown;
        _platform.OnRewardedShown += PlatformOnRewardedShown;
        _platform.OnInterstitialClosed += PlatformOnInterstitialClosed;
        _platform.OnRewardedClosed += PlatformOnRewardedClosed;
        _platform.OnInterstitialExpired += info => _onInterstitialExpired?.Invoke(info);
        _platform.OnRewardedExpired += info => _onRewardedExpired?.Invoke(info);
        _platform.SetInterstitialExpirationTime(DefaultExpireTime);
        _platform.SetRewardedVideoExpirationTime(DefaultExpireTime);
    }

    /// <summary>The platform reported it is initialised; set on the thread it reports from.</summary>
    public bool IsInited
    {
        get => _isInited;
        protected set => _isInited = value;
    }

    public bool IsAdsRequested { get; protected set; }

    public bool IsHideApplicationByAds { get; set; }

    public string? CurrentInterstitialPlacement { get; protected set; }

    public string? CurrentRewardedPlacement { get; protected set; }

    public bool IsBannerEnabled => _isBannerEnabled;

    /// <summary>Interstitials are allowed: the platform is ready and the ads switch is on.</summary>
    public bool IsInterEnabled => IsInited && _isInterEnabled;

    /// <summary>Rewarded videos are allowed: the platform is ready; the ads switch leaves them on.</summary>
    public bool IsRewardEnabled => IsInited && _isRewardEnabled;

    public bool IsInterLoadAlways => _isInterLoadAlways;

    public bool IsInterPlaying => _isInterPlaying;

    public bool IsRewardPlaying => _isRewardPlaying;

    /// <summary>The banner is currently shown by this controller.</summary>
    public bool IsBannerVisible => _isBannerVisible;

    /// <summary>When the ads switch was last applied.</summary>
    public DateTime RequestAdsTime => _requestAdsTime;

    protected IAdsPlatform Platform => _platform;

    /// <summary>Local wall-clock time of the current host.</summary>
    protected static DateTime Now => GameHost.Current is null ? DateTime.Now : Time.Now;

    /// <summary>Starts the platform once, unless consent is still needed in a consent region.</summary>
    public virtual void Initialize()
    {
        if (_isAdsInitStarted || (DravoltLegal.IsConsentRegion && DravoltLegal.IsConsentNeed))
        {
            return;
        }

        _isAdsInitStarted = true;
        _platform.Initialize();
        InitializePlatforms();
    }

    /// <summary>Starts the platform's networks with the analytics user id, the remote multipliers and the attribution source.</summary>
    public virtual void InitializePlatforms()
    {
        var uid = AnalyticsManager.GetUserId();
        InitializePlatforms(AdsManagerHelper.GetMediatorsListByCurrentAttributionNetwork(null, string.Empty), uid);
        if (_platform is DravoltMediatorPlatform mediator && RemoteConfigManager<AdsRemoteKey>.HasTable)
        {
            mediator.SetAdmobMultiplierConfig(
                RemoteConfigManager<AdsRemoteKey>.GetClass<AdmobMultiplierConfig>(AdsRemoteKey.admob_multiplier_config));
        }

        SetConsentState(true);
        AnalyticsManager.GetAttributionData(data =>
        {
            if (_platform is DravoltMediatorPlatform source)
            {
                source.SetUserSource(data?.Network ?? string.Empty);
            }
        });
    }

    public void InitializePlatforms(IReadOnlyList<MediatorTypes> types, string uid)
    {
        if (_platform is IMediatorPlatform mediator)
        {
            mediator.InitializePlatforms(types, uid);
        }
    }

    /// <summary>Turns ads on for the first time, once the platform is ready, and follows the store from then on.</summary>
    public virtual void ActivateAds()
    {
        if (!IsInited || _isAdsStarted)
        {
            return;
        }

        _isAdsStarted = true;

        AdSettings.SetAdvertiserTrackingEnabled(DravoltLegal.IdfaHelper.ATTSuccess);
        AdSettings.SetDataProcessingOptions([]);
        StoreManager.OnNoAdsChanged += OnNoAdsChanged;
        StoreManager.OnSubscriptionChanged += OnNoAdsChanged;
        OnAdsChanged(StoreAllowsAds());
    }

    /// <summary>The store's no-ads or subscription state changed: the switch follows the store's current state.</summary>
    public virtual void OnNoAdsChanged(bool isNoAds) => OnAdsChanged(StoreAllowsAds());

    /// <summary>Applies the ads switch: interstitials and the banner follow it; rewarded videos stay on.</summary>
    public virtual void OnAdsChanged(bool enabled)
    {
        _requestAdsTime = Now;
        IsAdsRequested = true;
        var oldBanner = _isBannerEnabled;
        _isInterEnabled = enabled;
        _isBannerEnabled = enabled;
        RecacheAds();
        if (enabled == oldBanner && enabled == _isBannerVisible)
        {
            return;
        }

        RaiseBannerEnableChange(enabled);
        UpdateBanner();
    }

    public virtual void RecacheAds() => _platform.RecacheAds();

    public void SetCheckGoogleConsent(Func<Action<bool>?, bool>? checkCanShowWithGoogleConsent) =>
        _checkCanShowGoogleConsent = checkCanShowWithGoogleConsent;

    public virtual void SetConsentState(bool isGranted) => _platform.SetConsentState(isGranted);

    public virtual void SetInterLoadAlways(bool isEnabled) => _isInterLoadAlways = isEnabled;

    public void SetInterCustomCacheCondition(Func<bool>? interCacheCondition) => _customInterCacheCondition = interCacheCondition;

    /// <summary>The custom cache condition's answer; true without one.</summary>
    public bool IsReadyToCacheInterstitial() => _customInterCacheCondition?.Invoke() ?? true;

    /// <summary>Seconds a loaded interstitial stays valid; a negative time keeps the platform's own.</summary>
    public virtual void SetExpireInterstitialTime(int time)
    {
        _interstitialExpireTime = time < 0 ? -1 : time;
        ActivateAdsExpireLogic();
    }

    /// <summary>Seconds a loaded rewarded video stays valid; a negative time keeps the platform's own.</summary>
    public virtual void SetExpireRewardTime(int time)
    {
        _rewardExpireTime = time < 0 ? -1 : time;
        ActivateAdsExpireLogic();
    }

    public virtual void ActivateAdsExpireLogic()
    {
        if (_interstitialExpireTime != -1)
        {
            _platform.SetInterstitialExpirationTime(_interstitialExpireTime);
        }

        if (_rewardExpireTime != -1)
        {
            _platform.SetRewardedVideoExpirationTime(_rewardExpireTime);
        }
    }

    public virtual void SetExpirePlatformInterstitial()
    {
    }

    public virtual void SetExpirePlatformReward()
    {
    }

    private static bool StoreAllowsAds() => !StoreManager.IsNoAds && !StoreManager.IsSubscribed;

    private static bool IsOnline => NetworkConnectionChecker.IsConnectionReachable();

    private static AdState OfflineOr(AdState online) => IsOnline ? online : AdState.no_internet;

    /// <summary>Asks the consent gate; true without one.</summary>
    private bool ConsentAllows(Action<bool>? callback) => _checkCanShowGoogleConsent?.Invoke(callback) ?? true;

    private void PlatformOnInited()
    {
        IsInited = true;
        if (IsAdsRequested)
        {
            OnAdsChanged(StoreAllowsAds());
        }

        _onInited?.Invoke();
    }

    // Impressions arrive on the reporting thread: the report is made there, the event on the main thread.
    private void PlatformOnBannerImpressionTracked(AdInfo? info)
    {
        if (info is not null)
        {
            AnalyticsManager.SendBannerImpressionTracked(info);
        }

        OnMainThread(() => _onBannerImpressionTracked?.Invoke(info));
    }

    private void PlatformOnInterstitialImpressionTracked(AdInfo? info)
    {
        MarkInterstitialStarted();
        if (info is not null)
        {
            AnalyticsManager.SendInterstitialImpressionTracked(info, CurrentInterstitialPlacement);
        }

        OnMainThread(() => _onInterstitialImpressionTracked?.Invoke(info, CurrentInterstitialPlacement));
    }

    private void PlatformOnRewardedImpressionTracked(AdInfo? info)
    {
        if (info is not null)
        {
            AnalyticsManager.SendRewardedImpressionTracked(info, CurrentRewardedPlacement);
        }

        OnMainThread(() => _onRewardedImpressionTracked?.Invoke(info, CurrentRewardedPlacement));
    }

    private void PlatformOnInterstitialShown(AdInfo? info)
    {
        MarkInterstitialStarted();
        OnMainThread(() => _onInterstitialShown?.Invoke(info));
    }

    private void PlatformOnRewardedShown(AdInfo? info)
    {
        _isRewardPlaying = true;
        OnMainThread(() => _onRewardedShown?.Invoke(info));
    }

    private void PlatformOnInterstitialClosed(AdInfo? info)
    {
        _isInterPlaying = false;
        OnMainThread(() => _onInterstitialClosed?.Invoke(info));
    }

    private void PlatformOnRewardedClosed(AdInfo? info)
    {
        _isRewardPlaying = false;
        OnMainThread(() => _onRewardedClosed?.Invoke(info));
    }

    private static void OnMainThread(Action raise) => MainThreadDispatcher.Enqueue(raise);
}
