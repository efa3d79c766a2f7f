using Dravolt.Ads;
using Engine;

namespace Dravolt.Legal;

/// <summary>
/// The consent facade: the privacy gate first, then the advertising-consent platform, which alone decides when
/// advertising may start. Until the platform has answers of its own, the player counts as in a consent region whose
/// consent is still needed, so nothing that waits for consent goes ahead. Main thread; reset with the host.
/// </summary>
public static partial class DravoltLegal
{
    private static AConsentPlatform? _consentPlatform;
    private static IErrorView? _errorWindow;
    private static bool _isConsentBlockFlow;
    private static Func<int>? _cmpDays;
    private static Action<bool>? _gdprSuccessAccepted;
    private static Action? _gdprShouldShow;
    private static IGdprPlatformView? _gdprWindow;
    private static string? _overrideGdprKey;
    private static AGdprPlatform? _gdprPlatform;
    private static IdfaHelper? _idfaHelper;

    static DravoltLegal() => HostState.Register(typeof(DravoltLegal), ResetConsentAnswers);

    /// <summary>Raised after the consent platform's answers may have changed.</summary>
    public static event Action? OnConsentAnswersChanged;

    // Copied onto the consent platform each time consent is prepared.
    public static event Action<bool>? OnConsentRegionChanged;

    public static event Action? OnConsentFormLoaded;

    public static event Action? OnConsentFormShown;

    public static event Action? OnConsentFormClosed;

    /// <summary>Raised after a tracking-permission prompt; never on this platform. Makes the helper first.</summary>
    public static event Action? OnIdfaRequested
    {
        add
        {
            _ = IdfaHelper;
            Legal.IdfaHelper.OnIdfaRequested += value;
        }

        remove
        {
            _ = IdfaHelper;
            Legal.IdfaHelper.OnIdfaRequested -= value;
        }
    }

    /// <summary>The consent platform, made on first use with the error view, block flag and days getter given so far.</summary>
    public static AConsentPlatform ConsentPlatform => _consentPlatform ??= CreateConsentPlatform();

    /// <summary>The privacy platform, made on first use (no privacy window) with the key given so far.</summary>
    public static AGdprPlatform GdprPlatform => _gdprPlatform ??= new NoGdprPlatform(_overrideGdprKey);

    /// <summary>The tracking-permission helper, made on first use.</summary>
    public static IdfaHelper IdfaHelper => _idfaHelper.IsAlive() ? _idfaHelper : _idfaHelper = IdfaHelper.Create();

    public static bool IsIdfaNeed => false;

    /// <summary>The player is in a consent region.</summary>
    public static bool IsConsentRegion => ConsentPlatform.IsConsentRegion();

    /// <summary>The advertising consent still has to be asked (only ever in a consent region).</summary>
    public static bool IsConsentNeed => ConsentPlatform.IsConsentNeed() && IsConsentRegion;

    /// <summary>Whether consent no longer holds advertising, and the reporting that shares its ids, back.</summary>
    public static bool IsConsentResolved => !IsConsentNeed;

    /// <summary>Keeps the error view, the re-ask period in days and the block flag for the consent platform, then
    /// runs the privacy gate with the window.</summary>
    public static void Initialize(
        IGdprPlatformView? gdprWindow,
        IErrorView? errorWindow,
        bool isConsentBlockFlow,
        Func<int>? cmpDays,
        string? overrideGdprKey,
        Action? onGdprShouldShow,
        Action<bool>? onGdprSuccessAccepted)
    {
        _errorWindow = errorWindow;
        _cmpDays = cmpDays;
        _isConsentBlockFlow = isConsentBlockFlow;
        Initialize(gdprWindow, overrideGdprKey, onGdprShouldShow, onGdprSuccessAccepted);
    }

    /// <summary>Listens to the privacy window's accept, then runs the privacy gate.</summary>
    public static void Initialize(IGdprPlatformView? gdprWindow, string? overrideGdprKey, Action? onGdprShouldShow, Action<bool>? onGdprSuccessAccepted)
    {
        _gdprWindow = gdprWindow;
        if (gdprWindow is not null)
        {
            gdprWindow.OnGdprWindowAccept -= OnAcceptGdpr;
            gdprWindow.OnGdprWindowAccept += OnAcceptGdpr;
        }

        Initialize(overrideGdprKey, onGdprShouldShow, onGdprSuccessAccepted);
    }

    /// <summary>
    /// Runs the privacy gate: when the privacy platform wants the game's window, <paramref name="onGdprShouldShow"/>
    /// is called once and the gate waits for the window's accept; otherwise it passes at once.
    /// </summary>
    public static void Initialize(string? overrideGdprKey, Action? onGdprShouldShow, Action<bool>? onGdprSuccessAccepted)
    {
        _gdprShouldShow = onGdprShouldShow;
        _gdprSuccessAccepted = onGdprSuccessAccepted;
        _overrideGdprKey = overrideGdprKey;
        GdprPlatform.RequestToCheckShouldShowGDPR(shouldShow =>
        {
            if (!shouldShow)
            {
                PassGdprGate();
                return;
            }

            var show = _gdprShouldShow;
            _gdprShouldShow = null;
            show?.Invoke();
        });
    }

    /// <summary>The privacy window's accept: stores it and passes the gate.</summary>
    public static void OnAcceptGdpr()
    {
        GdprPlatform.OnGdprClickedAccept();
        if (_gdprWindow is not null)
        {
            _gdprWindow.OnGdprWindowAccept -= OnAcceptGdpr;
        }

        PassGdprGate();
    }

    /// <summary>Hands the facade's consent events to the consent platform and lets it prepare consent.</summary>
    public static void PrepareConsent()
    {
        var platform = ConsentPlatform;
        platform.OnConsentRegionChanged = OnConsentRegionChanged;
        platform.OnConsentFormLoaded = OnConsentFormLoaded;
        platform.OnConsentFormShown = OnConsentFormShown;
        platform.OnConsentFormClosed = OnConsentFormClosed;
        platform.PrepareConsent();
    }

    public static void ShowConsent(Action<bool>? callback = null) => ConsentPlatform.ShowConsent(callback);

    public static void ShowConsentFromSettings(Action<bool>? callback = null) => ConsentPlatform.ShowConsentFromSettings(callback);

    /// <summary>Puts a platform with fixed answers in place (development and tests); listeners hear of a change.</summary>
    public static void SetConsentAnswers(bool isConsentRegion, bool isConsentNeed)
    {
        var before = _consentPlatform is null ? (true, true) : (IsConsentRegion, IsConsentNeed);
        _consentPlatform = new FixedConsentPlatform(isConsentRegion, isConsentNeed);

        // The fixed answers are the ad layer's gate too, in place of one an earlier platform installed.
        var allowsAds = !(isConsentRegion && isConsentNeed);
        AdsManager.SetCheckGoogleConsent(_ => allowsAds);
        if (before != (IsConsentRegion, IsConsentNeed))
        {
            OnConsentAnswersChanged?.Invoke();
        }
    }

    /// <summary>Puts <paramref name="platform"/> in place of the consent platform (development and tests).</summary>
    internal static void UseConsentPlatform(AConsentPlatform platform) =>
        _consentPlatform = platform ?? throw new ArgumentNullException(nameof(platform));

    /// <summary>Puts <paramref name="platform"/> in place of the privacy platform (tests).</summary>
    internal static void UseGdprPlatform(AGdprPlatform platform) =>
        _gdprPlatform = platform ?? throw new ArgumentNullException(nameof(platform));

    internal static void RaiseConsentAnswersChanged(AConsentPlatform platform)
    {
        if (ReferenceEquals(platform, _consentPlatform))
        {
            OnConsentAnswersChanged?.Invoke();
        }
    }

    private static void PassGdprGate()
    {
        var accepted = _gdprSuccessAccepted;
        _gdprSuccessAccepted = null;
        accepted?.Invoke(GdprPlatform.IsGDPRAccepted);
        PrepareConsent();
    }

    private static AConsentPlatform CreateConsentPlatform() => new GoogleConsentPlatform(_errorWindow, _isConsentBlockFlow, _cmpDays);

    private static void ResetConsentAnswers()
    {
        _consentPlatform = null;
        _errorWindow = null;
        _isConsentBlockFlow = false;
        _cmpDays = null;
        _gdprSuccessAccepted = null;
        _gdprShouldShow = null;
        _gdprWindow = null;
        _overrideGdprKey = null;
        _gdprPlatform = null;
        _idfaHelper = null;
        OnConsentAnswersChanged = null;
        OnConsentRegionChanged = null;
        OnConsentFormLoaded = null;
        OnConsentFormShown = null;
        OnConsentFormClosed = null;
    }
}
