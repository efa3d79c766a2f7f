using Dravolt.Tools;
using Engine;

namespace Dravolt.Ads;

/// <summary>
/// The static entry point of advertising: the one platform of the process, the one installed controller, and the
/// controller's events re-raised as static events. Calls that are safe before a controller is installed answer
/// false, 0 or nothing.
/// </summary>
public static class AdsManager
{
    private static IAdsPlatform _platform = CreatePlatform();
    private static IAdsController? _controller;

    static AdsManager() => HostState.Register(typeof(AdsManager), () => ResetForTests());

    // Field-like events: adding and removing swap the handler list atomically, so any thread may subscribe.
    public static event Action<bool>? OnBannerEnableChange;

    public static event Action? OnInited;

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
        controller.OnInited += () => OnInited?.Invoke();
        controller.OnBannerEnableChange += enabled =>
        {
            OnBannerEnableChange?.Invoke(enabled);
            AdsHook.RaiseBannerEnableChange(enabled);
        };
        AdsHook.Install(AdsManagerState.Shared);
    }

    /// <summary>The installed controller when it is a <typeparamref name="T"/>; otherwise null.</summary>
    public static T? GetController<T>()
        where T : class, IAdsController => _controller as T;

    public static void Initialize() => Controller.Initialize();

    public static void ActivateAds() => _controller?.ActivateAds();

    /// <summary>Installs the consent gate that every show asks first.</summary>
    public static void SetCheckGoogleConsent(Func<Action<bool>?, bool>? checkGoogleConsent) =>
        Controller.SetCheckGoogleConsent(checkGoogleConsent);

    public static void SetConsentState(bool isGranted) => _controller?.SetConsentState(isGranted);

    /// <summary>The game's banner switch; needs an installed controller.</summary>
    public static void SetBannerActive(bool active) => Controller.SetBannerActive(active);

    /// <summary>True when the windows allow the banner; nothing without a controller.</summary>
    public static void SetWindowsHidden(bool hidden) => _controller?.SetWindowsHidden(hidden);

    public static void SetBannerBackground(float r, float g, float b, float a) => Controller.SetBannerBackground(r, g, b, a);

    /// <summary>The banner's height in units of a canvas <paramref name="canvasHeight"/> high; 0 without a controller.</summary>
    public static float GetBannerHeight(float canvasHeight) => _controller?.GetBannerHeight(canvasHeight) ?? 0f;

    private static IAdsController Controller =>
        _controller ?? throw new InvalidOperationException("[AdsManager] no ad controller is installed");

    private static IAdsPlatform CreatePlatform() => DravoltMediatorPlatform.CreatePlatform();

    /// <summary>Forgets the controller and the static handlers; a test may give its own platform.</summary>
    internal static void ResetForTests(IAdsPlatform? platform = null)
    {
        _controller = null;
        OnBannerEnableChange = null;
        OnInited = null;
        _platform = platform ?? CreatePlatform();
    }
}
