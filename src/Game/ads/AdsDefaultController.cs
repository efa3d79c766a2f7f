namespace Dravolt.Ads;

/// <summary>
/// The standard ad controller: it starts the platform once, applies the ads switch and decides the banner's
/// visibility from the game's switch, the window stack, the ads switch and full-screen ads. Every flag lives for one
/// process only.
/// </summary>
public class AdsDefaultController : IAdsController
{
    private readonly IAdsPlatform _platform;
    private Action<bool>? _onBannerEnableChange;
    private Action? _onInited;

    private bool _isBannerEnabled = true;
    private bool _isInterEnabled = true;
    private bool _isBannerActive;
    private bool _isBannerVisible;
    private bool _isWindowsHidden = true;
    private bool _isBannerHiddenCauseFullScreenAds;
    private bool _isAdsInitStarted;
    private bool _isAdsStarted;
    private int _interstitialExpireTime = DefaultExpireTime;
    private int _rewardExpireTime = DefaultExpireTime;
    private DateTime _requestAdsTime = DateTime.Now;
    private Func<Action<bool>?, bool>? _checkCanShowGoogleConsent;

    private const int DefaultExpireTime = 3600;

    public AdsDefaultController(IAdsPlatform platform)
    {
        _platform = platform ?? throw new ArgumentNullException(nameof(platform));
        _platform.SetController(this);
        _platform.OnInited += PlatformOnInited;
        _platform.SetInterstitialExpirationTime(DefaultExpireTime);
        _platform.SetRewardedVideoExpirationTime(DefaultExpireTime);
    }

    public virtual event Action<bool> OnBannerEnableChange
    {
        add => _onBannerEnableChange += value;
        remove => _onBannerEnableChange -= value;
    }

    public event Action OnInited
    {
        add => _onInited += value;
        remove => _onInited -= value;
    }

    // Members below are placeholders until the frequency rules and the rewarded flow land.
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

    public bool IsRewardEnabled => IsInited;

    public bool IsInterLoadAlways => false;

    public bool IsInterPlaying => false;

    public bool IsRewardPlaying => false;

    public string? CurrentInterstitialPlacement => null;

    public string? CurrentRewardedPlacement => null;

    public void SetCheckGoogleConsent(Func<Action<bool>?, bool>? checkCanShowWithGoogleConsent) =>
        _checkCanShowGoogleConsent = checkCanShowWithGoogleConsent;

    public bool IsRewardedReady() => throw Pending();

    public void ShowRewarded(string placement, Action<RewardResult>? closeCallback) => throw Pending();

    public void ShowRewardedOrInter(string placement, Action<RewardResult>? closeRewardCallback) => throw Pending();

    public void SetInterCustomCacheCondition(Func<bool>? interCacheCondition) => throw Pending();

    public void SetRewardResetInterDelay(bool isReset) => throw Pending();

    public void SetDefaultInterstitialDelay(int delay) => throw Pending();

    public void SetCustomStartInterCheckGetter(Func<bool>? startInterGetter) => throw Pending();

    public void SetCustomInterDelayOnStart(int interDelayOnStart) => throw Pending();

    public void SetCustomInterstitialDelays(string placement, int delay) => throw Pending();

    public void SetCustomInterstitialPlaceActive(string placement, bool isActive) => throw Pending();

    public void SetCustomRewardOrInterCondition(Func<IReadOnlyDictionary<AdType, bool>>? customRewardCondition) => throw Pending();

    public void SetBeforeInterPopupShower(Func<IAdsInterstitialPopup>? interPopupShower) => throw Pending();

    public bool IsInterstitialReady(string placement) => throw Pending();

    public bool IsInterReadyByConditions(string placement) => throw Pending();

    public bool IsInterReadyByPlatform(string placement) => throw Pending();

    public bool IsPlacementInterstitialActive(string placement) => throw Pending();

    public int GetPlacementDelay(string placement) => throw Pending();

    public bool ShowInterstitial(string placement, Action<bool>? closeCallback, bool withPopup) => throw Pending();

    public bool IsReadyToCacheInterstitial() => true;

    public void SetInterLoadAlways(bool isEnabled) => throw Pending();

    public void SetAfterRewardInterDelay(int delay) => throw Pending();

    private static NotImplementedException Pending() => new("not built yet");

    public bool IsInited { get; protected set; }

    public bool IsAdsRequested { get; protected set; }

    public bool IsHideApplicationByAds { get; set; }

    public bool IsBannerEnabled => _isBannerEnabled;

    /// <summary>Interstitials are allowed: the platform is ready and the ads switch is on.</summary>
    public bool IsInterEnabled => IsInited && _isInterEnabled;

    /// <summary>The banner is currently shown by this controller.</summary>
    public bool IsBannerVisible => _isBannerVisible;

    /// <summary>When the ads switch was last applied.</summary>
    public DateTime RequestAdsTime => _requestAdsTime;

    protected IAdsPlatform Platform => _platform;

    /// <summary>Starts the platform once.</summary>
    public virtual void Initialize()
    {
        if (_isAdsInitStarted)
        {
            return;
        }

        _isAdsInitStarted = true;
        _platform.Initialize();
    }

    /// <summary>Turns ads on for the first time, once the platform is ready.</summary>
    public virtual void ActivateAds()
    {
        if (!IsInited || _isAdsStarted)
        {
            return;
        }

        _isAdsStarted = true;
        OnAdsChanged(true);
    }

    /// <summary>Applies the ads switch: interstitials and the banner follow it; rewarded videos stay on.</summary>
    public virtual void OnAdsChanged(bool enabled)
    {
        _requestAdsTime = DateTime.Now;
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

    public virtual void SetConsentState(bool isGranted) => _platform.SetConsentState(isGranted);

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

    public virtual void SetBannerActive(bool active)
    {
        _isBannerActive = active;
        UpdateBanner();
    }

    public virtual void SetWindowsHidden(bool hidden)
    {
        if (hidden == _isWindowsHidden)
        {
            return;
        }

        _isWindowsHidden = hidden;
        UpdateBanner();
    }

    public void SetBannerHiddenCauseFullScreenAds(bool value)
    {
        _isBannerHiddenCauseFullScreenAds = value;
        UpdateBanner();
    }

    public void SetBannerBackground(float r, float g, float b, float a) => _platform.SetBannerBackground(r, g, b, a);

    /// <summary>Shows or hides the banner on the platform when its wanted visibility changed.</summary>
    public virtual void UpdateBanner()
    {
        if (!IsInited || !IsAdsRequested)
        {
            return;
        }

        var visible = _isBannerActive && _isWindowsHidden && _isBannerEnabled && !_isBannerHiddenCauseFullScreenAds;
        if (visible == _isBannerVisible)
        {
            return;
        }

        _isBannerVisible = visible;
        if (visible)
        {
            _platform.ShowBanner();
        }
        else
        {
            _platform.HideBanner();
        }
    }

    /// <summary>The platform's banner pixels scaled to the canvas: pixels × canvas height ÷ screen height.</summary>
    public virtual float GetBannerHeight(float canvasHeight)
    {
        if (!_isBannerEnabled)
        {
            return 0f;
        }

        var screenHeight = Screen.Screen.ScreenHeight;
        return screenHeight <= 0f ? 0f : _platform.GetBannerHeight() * canvasHeight / screenHeight;
    }

    protected void RaiseBannerEnableChange(bool enabled) => _onBannerEnableChange?.Invoke(enabled);

    private void PlatformOnInited()
    {
        IsInited = true;
        if (IsAdsRequested)
        {
            OnAdsChanged(true);
        }

        _onInited?.Invoke();
    }
}
