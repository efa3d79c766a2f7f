using Client.Core;
using Dravolt.Ads;

namespace Client.Scripts.Ads;

/// <summary>
/// The game's ad controller: the standard one with a remote banner override ("ads_on_banners"), the game's
/// interstitial placement switches and custom delays, and a banner height that keeps half the banner reserved
/// while the banner is off. Start-up installs it and passes it every remote-configuration fetch.
/// </summary>
public class TriviaAdsController : AdsDefaultController
{
    /// <summary>The placement whose interstitials have no delay of their own.</summary>
    public const string BoosterPlacement = "booster";

    private bool _overrideRemoteBannerEnable;

    public TriviaAdsController(IAdsPlatform platform)
        : base(platform)
    {
        _overrideRemoteBannerEnable = true;
    }

    /// <summary>Set by start-up's ad-settings refresh; until then neither a fetch nor <see cref="SetActiveBanners"/> switches the banner.</summary>
    public bool IsReadyToShowBanner { get; set; }

    /// <summary>The banner override: false keeps the banner off whatever the ads switch says.</summary>
    public bool IsBannerOverrideEnabled => _overrideRemoteBannerEnable;

    /// <summary>The ads switch, as the standard one, except that the banner also needs the override.</summary>
    public override void OnAdsChanged(bool enabled)
    {
        _requestAdsTime = Now;
        IsAdsRequested = true;
        var oldBanner = _isBannerEnabled;
        _isInterEnabled = enabled;
        var banner = enabled && _overrideRemoteBannerEnable;
        _isBannerEnabled = banner;
        RecacheAds();

        // Compared and raised with the banner's own value: with the override off, a visible banner must still go.
        if (banner == oldBanner && banner == _isBannerVisible)
        {
            return;
        }

        RaiseBannerEnableChange(banner);
        UpdateBanner();
    }

    /// <summary>The platform's banner scaled to the canvas; half of it while the banner is off.</summary>
    public override float GetBannerHeight(float canvasHeight)
    {
        var screenHeight = Dravolt.Screen.Screen.ScreenHeight;
        if (screenHeight <= 0f)
        {
            return 0f;
        }

        var height = _platform.GetBannerHeight() * canvasHeight / screenHeight;
        return _isBannerEnabled ? height : height / 2f;
    }

    /// <summary>Applies a fetch's values; nothing when nothing was fetched. A fetch can switch the banner off, never on.</summary>
    public void OnRemoteConfigFetched(bool isFetched)
    {
        if (!isFetched)
        {
            return;
        }

        _isBannerEnabled = RemoteInfo.GetInt(RemoteKey.ads_on_banners) == 1 && _isBannerEnabled;
        SetAfterRewardInterDelay(RemoteInfo.GetInt(RemoteKey.time_reward_inter_delay));
        SetRewardResetInterDelay(RemoteInfo.GetInt(RemoteKey.reward_inter_delay) == 1);
        SetDefaultInterstitialDelay(DefaultInterstitialDelay());
        SetInterstitialPlacements();
        if (IsReadyToShowBanner)
        {
            SetBannerActive(_isBannerEnabled);
        }
    }

    /// <summary>Switches off every placement that remote "ad_inter_placements_off" lists (comma-separated, used as written).</summary>
    public void SetInterstitialPlacements()
    {
        var off = RemoteInfo.GetString(RemoteKey.ad_inter_placements_off);
        if (string.IsNullOrEmpty(off))
        {
            return;
        }

        foreach (var placement in off.Split(','))
        {
            if (placement.Length > 0)
            {
                SetCustomInterstitialPlaceActive(placement, false);
            }
        }
    }

    public void SetCustomInterstitialDelays() => SetCustomInterstitialDelays(BoosterPlacement, 0);

    public void SetActiveBanners(bool active)
    {
        if (IsReadyToShowBanner)
        {
            SetBannerActive(active);
        }
    }

    /// <summary>The reserved height with the banner off: always the half height of 2.</summary>
    public float GetHeightWithoutBannerArea(float canvasHeight) => 1f;

    public void SetEnableBanner(bool setEnableStatus) => _overrideRemoteBannerEnable = setEnableStatus;

    /// <summary>Remote "inter_delay_special" up to the install day plus remote "days_of_special_inter_delay" days, then "inter_delay".</summary>
    private static int DefaultInterstitialDelay()
    {
        var install = AppData.InstallDate;
        var days = RemoteInfo.GetInt(RemoteKey.days_of_special_inter_delay);
        var specialUntil = install == DateTime.MinValue ? DateTime.MinValue : install.Date.AddDays(days);
        return Now <= specialUntil
            ? RemoteInfo.GetInt(RemoteKey.inter_delay_special)
            : RemoteInfo.GetInt(RemoteKey.inter_delay);
    }
}
