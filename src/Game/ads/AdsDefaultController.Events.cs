/*
 * Keeps the handlers of the controller's public events, one private delegate field per event, with
 * accessors that only add to or remove from that field. The raising is done by the rest of the
 * class, which invokes the fields directly: the platform relays, the interstitial show and the
 * rewarded show. Because those raises bypass the accessors, a derived class that overrides an
 * event and stores handlers itself must also raise them itself. Impressions and the shown and
 * closed events of interstitials and rewarded videos are queued to the main thread, while loaded,
 * expired, banner-shown and init handlers run on whatever thread the platform reports from.
 */
namespace Dravolt.Ads;

// The controller's events; a derived controller may replace how handlers are added and removed, except for the
// start event.
public partial class AdsDefaultController
{
    private Action<bool>? _onBannerEnableChange;
    private Action? _onInited;
    private Action<AdInfo?>? _onBannerImpressionTracked;
    /// <summary>
    /// The second argument is CurrentInterstitialPlacement, read when the queued call runs rather
    /// than when the platform reported; it is null until a placement has been set.
    /// </summary>
    private Action<AdInfo?, string?>? _onInterstitialImpressionTracked;
    private Action<AdInfo?, string?>? _onRewardedImpressionTracked;
    private Action<AdInfo?>? _onBannerLoaded;
    private Action<AdInfo?>? _onInterstitialLoaded;
    private Action<AdInfo?>? _onRewardedLoaded;
    /// <summary>
    /// Runs once any popup has closed and before IsHideApplicationByAds turns true; the rewarded
    /// counterpart runs after that flag is set.
    /// </summary>
    private Action? _onBeforeInterstitialShow;
    private Action? _onBeforeRewardShow;
    private Action? _onRewardedReward;
    /// <summary>
    /// Runs before the close time is recorded and before the caller is answered, so a handler that
    /// asks the frequency rule still measures from the previous close.
    /// </summary>
    private Action? _onAfterInterstitialShow;
    private Action? _onAfterRewardShow;
    private Action<AdInfo?>? _onBannerShown;
    private Action<AdInfo?>? _onInterstitialShown;
    private Action<AdInfo?>? _onRewardedShown;
    private Action<AdInfo?>? _onInterstitialExpired;
    private Action<AdInfo?>? _onRewardedExpired;
    private Action<AdInfo?>? _onInterstitialClosed;
    private Action<AdInfo?>? _onRewardedClosed;

    public virtual event Action<bool> OnBannerEnableChange
    {
        add => _onBannerEnableChange += value;
        remove => _onBannerEnableChange -= value;
    }

    /// <summary>
    /// Not virtual, so handlers land in the field that PlatformOnInited invokes. By then IsInited
    /// is true and, if ads were already requested, the switch has been applied again.
    /// </summary>
    public event Action OnInited
    {
        add => _onInited += value;
        remove => _onInited -= value;
    }

    public virtual event Action<AdInfo?> OnBannerImpressionTracked
    {
        add => _onBannerImpressionTracked += value;
        remove => _onBannerImpressionTracked -= value;
    }

    public virtual event Action<AdInfo?, string?> OnInterstitialImpressionTracked
    {
        add => _onInterstitialImpressionTracked += value;
        remove => _onInterstitialImpressionTracked -= value;
    }

    public virtual event Action<AdInfo?, string?> OnRewardedImpressionTracked
    {
        add => _onRewardedImpressionTracked += value;
        remove => _onRewardedImpressionTracked -= value;
    }

    public virtual event Action<AdInfo?> OnBannerLoaded
    {
        add => _onBannerLoaded += value;
        remove => _onBannerLoaded -= value;
    }

    public virtual event Action<AdInfo?> OnInterstitialLoaded
    {
        add => _onInterstitialLoaded += value;
        remove => _onInterstitialLoaded -= value;
    }

    public virtual event Action<AdInfo?> OnRewardedLoaded
    {
        add => _onRewardedLoaded += value;
        remove => _onRewardedLoaded -= value;
    }

    public virtual event Action OnBeforeInterstitialShow
    {
        add => _onBeforeInterstitialShow += value;
        remove => _onBeforeInterstitialShow -= value;
    }

    public virtual event Action OnBeforeRewardShow
    {
        add => _onBeforeRewardShow += value;
        remove => _onBeforeRewardShow -= value;
    }

    public virtual event Action OnRewardedReward
    {
        add => _onRewardedReward += value;
        remove => _onRewardedReward -= value;
    }

    public virtual event Action OnAfterInterstitialShow
    {
        add => _onAfterInterstitialShow += value;
        remove => _onAfterInterstitialShow -= value;
    }

    public virtual event Action OnAfterRewardShow
    {
        add => _onAfterRewardShow += value;
        remove => _onAfterRewardShow -= value;
    }

    public virtual event Action<AdInfo?> OnBannerShown
    {
        add => _onBannerShown += value;
        remove => _onBannerShown -= value;
    }

    public virtual event Action<AdInfo?> OnInterstitialShown
    {
        add => _onInterstitialShown += value;
        remove => _onInterstitialShown -= value;
    }

    public virtual event Action<AdInfo?> OnRewardedShown
    {
        add => _onRewardedShown += value;
        remove => _onRewardedShown -= value;
    }

    public virtual event Action<AdInfo?> OnInterstitialExpired
    {
        add => _onInterstitialExpired += value;
        remove => _onInterstitialExpired -= value;
    }

    public virtual event Action<AdInfo?> OnRewardedExpired
    {
        add => _onRewardedExpired += value;
        remove => _onRewardedExpired -= value;
    }

    public virtual event Action<AdInfo?> OnInterstitialClosed
    {
        add => _onInterstitialClosed += value;
        remove => _onInterstitialClosed -= value;
    }

    public virtual event Action<AdInfo?> OnRewardedClosed
    {
        add => _onRewardedClosed += value;
        remove => _onRewardedClosed -= value;
    }

    /// <summary>
    /// Lets derived classes raise the event, whose field is private. OnAdsChanged calls it before
    /// UpdateBanner, so handlers run while the banner still has its old visibility. The value can
    /// repeat: with the switch already on and the banner hidden, applying true raises true again.
    /// </summary>
    protected void RaiseBannerEnableChange(bool enabled) => _onBannerEnableChange?.Invoke(enabled);
}
