using Dravolt.RemoteConfig;
using Dravolt.Tools;
using Engine;

namespace Dravolt.Ads;

/// <summary>
/// The static entry point of advertising: the one platform of the process, the one installed controller, and the
/// controller's events re-raised as static events. Calls that are safe before a controller is installed answer
/// false, 0 or nothing.
/// </summary>
public static partial class AdsManager
{
    private static IAdsPlatform _platform = CreatePlatform();
    private static IAdsController? _controller;
    private static Func<Action<bool>?, bool>? _pendingConsentGate;

    static AdsManager() => HostState.Register(typeof(AdsManager), () => ResetForTests());

    // Field-like events: adding and removing swap the handler list atomically, so any thread may subscribe.
    public static event Action<bool>? OnBannerEnableChange;

    public static event Action? OnInited;

    public static event Action<AdInfo?>? OnBannerImpressionTracked;

    public static event Action<AdInfo?, string?>? OnInterstitialImpressionTracked;

    public static event Action<AdInfo?, string?>? OnRewardedImpressionTracked;

    public static event Action<AdInfo?>? OnBannerLoaded;

    public static event Action<AdInfo?>? OnInterstitialLoaded;

    public static event Action<AdInfo?>? OnRewardedLoaded;

    public static event Action? OnBeforeInterstitialShow;

    public static event Action? OnBeforeRewardShow;

    public static event Action? OnRewardedReward;

    public static event Action? OnAfterInterstitialShow;

    public static event Action? OnAfterRewardShow;

    public static event Action<AdInfo?>? OnBannerShown;

    public static event Action<AdInfo?>? OnInterstitialShown;

    public static event Action<AdInfo?>? OnRewardedShown;

    public static event Action<AdInfo?>? OnInterstitialExpired;

    public static event Action<AdInfo?>? OnRewardedExpired;

    public static event Action<AdInfo?>? OnInterstitialClosed;

    public static event Action<AdInfo?>? OnRewardedClosed;

    /// <summary>The platform of the process.</summary>
    public static IAdsPlatform Platform => _platform;

    /// <summary>False while no controller is installed; otherwise the controller's own state.</summary>
    public static bool IsInited => _controller?.IsInited ?? false;

    /// <summary>A full-screen ad covers the game; needs an installed controller.</summary>
    public static bool IsHideApplicationByAds => Controller.IsHideApplicationByAds;

    public static bool IsAdsRequested => Controller.IsAdsRequested;

    /// <summary>True when a controller is installed, initialised and has its banner enabled.</summary>
    public static bool IsBannerEnabled => _controller is { IsInited: true, IsBannerEnabled: true };

    /// <summary>
    /// Installs the controller (a default one on <see cref="Platform"/> when none is given) and relays its events,
    /// the banner's switch to the framework's <see cref="AdsHook"/> too, where the facade installs itself. Called once
    /// at start-up, before any other call.
    /// </summary>
    public static void SetController(IAdsController? customController)
    {
        var controller = customController ?? new AdsDefaultController(_platform);
        _controller = controller;
        if (_pendingConsentGate is not null)
        {
            controller.SetCheckGoogleConsent(_pendingConsentGate);
        }

        controller.OnInited += () => OnInited?.Invoke();
        controller.OnBannerEnableChange += enabled =>
        {
            OnBannerEnableChange?.Invoke(enabled);
            AdsHook.RaiseBannerEnableChange(enabled);
        };
        controller.OnBannerImpressionTracked += info => OnBannerImpressionTracked?.Invoke(info);
        controller.OnInterstitialImpressionTracked += (info, placement) => OnInterstitialImpressionTracked?.Invoke(info, placement);
        controller.OnRewardedImpressionTracked += (info, placement) => OnRewardedImpressionTracked?.Invoke(info, placement);
        controller.OnBannerLoaded += info => OnBannerLoaded?.Invoke(info);
        controller.OnInterstitialLoaded += info => OnInterstitialLoaded?.Invoke(info);
        controller.OnRewardedLoaded += info => OnRewardedLoaded?.Invoke(info);
        controller.OnBeforeInterstitialShow += () => OnBeforeInterstitialShow?.Invoke();
        controller.OnBeforeRewardShow += () => OnBeforeRewardShow?.Invoke();
        controller.OnRewardedReward += () => OnRewardedReward?.Invoke();
        controller.OnAfterInterstitialShow += () => OnAfterInterstitialShow?.Invoke();
        controller.OnAfterRewardShow += () => OnAfterRewardShow?.Invoke();
        controller.OnBannerShown += info => OnBannerShown?.Invoke(info);
        controller.OnInterstitialShown += info => OnInterstitialShown?.Invoke(info);
        controller.OnRewardedShown += info => OnRewardedShown?.Invoke(info);
        controller.OnInterstitialExpired += info => OnInterstitialExpired?.Invoke(info);
        controller.OnRewardedExpired += info => OnRewardedExpired?.Invoke(info);
        controller.OnInterstitialClosed += info => OnInterstitialClosed?.Invoke(info);
        controller.OnRewardedClosed += info => OnRewardedClosed?.Invoke(info);
        AdsHook.Install(AdsManagerState.Shared);
    }

    /// <summary>The installed controller when it is a <typeparamref name="T"/>; otherwise null.</summary>
    public static T? GetController<T>()
        where T : class, IAdsController => _controller as T;

    /// <summary>Registers the ad layer's remote defaults (once per run), then starts the controller, which waits for consent.</summary>
    public static void Initialize()
    {
        var controller = Controller;
        if (!RemoteConfigManager<AdsRemoteKey>.HasTable)
        {
            RemoteConfigManager<AdsRemoteKey>.Initialize(AdsRemoteInfo.Defaults);
        }

        controller.Initialize();
    }

    public static void ActivateAds() => _controller?.ActivateAds();

    /// <summary>
    /// Installs the consent gate that every show asks first; one given before a controller is installed is handed
    /// to the controller when it is.
    /// </summary>
    public static void SetCheckGoogleConsent(Func<Action<bool>?, bool>? checkGoogleConsent)
    {
        _pendingConsentGate = checkGoogleConsent;
        _controller?.SetCheckGoogleConsent(checkGoogleConsent);
    }

    public static void SetConsentState(bool isGranted) => _controller?.SetConsentState(isGranted);

    /// <summary>The game's banner switch; needs an installed controller.</summary>
    public static void SetBannerActive(bool active) => Controller.SetBannerActive(active);

    /// <summary>True when the windows allow the banner; nothing without a controller.</summary>
    public static void SetWindowsHidden(bool hidden) => _controller?.SetWindowsHidden(hidden);

    public static void SetBannerBackground(float r, float g, float b, float a) => Controller.SetBannerBackground(r, g, b, a);

    /// <summary>The banner's height in units of a canvas <paramref name="canvasHeight"/> high; 0 without a controller.</summary>
    public static float GetBannerHeight(float canvasHeight) => _controller?.GetBannerHeight(canvasHeight) ?? 0f;

    public static bool IsInterEnabled => Controller.IsInterEnabled;

    public static bool IsRewardEnabled => Controller.IsRewardEnabled;

    public static bool IsInterPlaying => Controller.IsInterPlaying;

    public static bool IsRewardPlaying => Controller.IsRewardPlaying;

    public static string? CurrentInterstitialPlacement => Controller.CurrentInterstitialPlacement;

    public static string? CurrentRewardedPlacement => Controller.CurrentRewardedPlacement;

    /// <summary>True when a show started; <paramref name="closeCallback"/> is answered exactly once.</summary>
    public static bool ShowInterstitial(string placement, Action<bool>? closeCallback = null, bool withPopup = false) =>
        Controller.ShowInterstitial(placement, closeCallback, withPopup);

    /// <summary>The frequency rules pass and the platform has an interstitial.</summary>
    public static bool IsInterstitialReady(string placement) => Controller.IsInterstitialReady(placement);

    public static bool IsPlacementInterstitialActive(string placement) => Controller.IsPlacementInterstitialActive(placement);

    /// <summary>Seconds between interstitials at the placement.</summary>
    public static int GetPlacementDelay(string placement) => Controller.GetPlacementDelay(placement);

    public static bool IsRewardedReady() => Controller.IsRewardedReady();

    /// <summary>Shows a rewarded video; <paramref name="closeCallback"/> gets exactly one result.</summary>
    public static void ShowRewarded(string placement, Action<RewardResult>? closeCallback) =>
        Controller.ShowRewarded(placement, closeCallback);

    /// <summary>A rewarded video, else an interstitial as the condition allows; exactly one result.</summary>
    public static void ShowRewardedOrInter(string placement, Action<RewardResult>? closeRewardCallback) =>
        Controller.ShowRewardedOrInter(placement, closeRewardCallback);

    public static void SetDefaultInterstitialDelay(int delay) => Controller.SetDefaultInterstitialDelay(delay);

    public static void SetAfterRewardInterDelay(int delay) => Controller.SetAfterRewardInterDelay(delay);

    public static void SetRewardResetInterDelay(bool isReset) => Controller.SetRewardResetInterDelay(isReset);

    public static void SetCustomInterstitialDelays(string placement, int delay) =>
        Controller.SetCustomInterstitialDelays(placement, delay);

    public static void SetCustomInterstitialPlaceActive(string placement, bool isActive) =>
        Controller.SetCustomInterstitialPlaceActive(placement, isActive);

    public static void SetCustomStartInterCheckGetter(Func<bool>? startInterGetter) =>
        Controller.SetCustomStartInterCheckGetter(startInterGetter);

    public static void SetCustomInterDelayOnStart(int interDelayOnStart) =>
        Controller.SetCustomInterDelayOnStart(interDelayOnStart);

    public static void SetBeforeInterPopupShower(Func<IAdsInterstitialPopup>? interPopupShower) =>
        Controller.SetBeforeInterPopupShower(interPopupShower);

    public static void SetExpireInterstitialTime(int time) => Controller.SetExpireInterstitialTime(time);

    public static void SetExpireRewardTime(int time) => Controller.SetExpireRewardTime(time);

    public static void SetInterAlwaysLoad(bool isEnabled) => Controller.SetInterLoadAlways(isEnabled);

    public static void SetCustomRewardOrInterCondition(Func<IReadOnlyDictionary<AdType, bool>>? condition) =>
        Controller.SetCustomRewardOrInterCondition(condition);

    private static IAdsController Controller =>
        _controller ?? throw new InvalidOperationException("[AdsManager] no ad controller is installed: call AdsManager.SetController first");

    private static IAdsPlatform CreatePlatform() => DravoltMediatorPlatform.CreatePlatform();

    /// <summary>Forgets the controller and the static handlers; a test may give its own platform.</summary>
    internal static void ResetForTests(IAdsPlatform? platform = null)
    {
        _controller = null;
        _pendingConsentGate = null;
        OnBannerEnableChange = null;
        OnInited = null;
        OnBannerImpressionTracked = null;
        OnInterstitialImpressionTracked = null;
        OnRewardedImpressionTracked = null;
        OnBannerLoaded = null;
        OnInterstitialLoaded = null;
        OnRewardedLoaded = null;
        OnBeforeInterstitialShow = null;
        OnBeforeRewardShow = null;
        OnRewardedReward = null;
        OnAfterInterstitialShow = null;
        OnAfterRewardShow = null;
        OnBannerShown = null;
        OnInterstitialShown = null;
        OnRewardedShown = null;
        OnInterstitialExpired = null;
        OnRewardedExpired = null;
        OnInterstitialClosed = null;
        OnRewardedClosed = null;
        _platform = platform ?? CreatePlatform();
    }
}
