/*
 * Checks how the game's ad controller turns an ads change, the banner override and remote values
 * into what AdsManager reports and what the scripted platform shows. Started installs a new
 * controller into the static AdsManager and hands back the host, which the test disposes at its
 * end. A test then sets remote values through PopupsHost.Remote, calls the controller's handlers
 * directly, and reads the result from AdsManager, the controller or the platform. Remote values
 * must be set before the handler call, because that call applies them.
 */
using Client.Core;
using Client.Scripts.Ads;
using Dravolt.Ads;
using Game.Tests.Ads;
using Game.Tests.Economy.Popups;

namespace Game.Tests.GameCore;

/// <summary>The game's ad controller over the scripted platform: banner override, reserved height and fetch refresh.</summary>
public sealed class TriviaAdsControllerTests
{
    /// <summary>A scripted platform with a 100-pixel banner on a 1920-pixel screen, the game's controller installed, ready and activated.</summary>
    private static (AdsHost Ads, TriviaAdsController Controller) Started(bool bannerActive = true)
    {
        var ads = new AdsHost(screenHeight: 1920f);
        ads.Platform.BannerHeightPixels = 100f;
        var controller = new TriviaAdsController(ads.Platform);
        // The controller goes in before RaiseInited and ActivateAds, so both run with the game's
        // controller in place.
        AdsManager.SetController(controller);
        ads.Platform.RaiseInited();
        AdsManager.ActivateAds();
        AdsManager.SetBannerActive(bannerActive);
        // Setup makes platform calls of its own; clearing them lets a test compare the full call
        // list with what its own steps caused.
        ads.Platform.Calls.Clear();
        return (ads, controller);
    }

    [Fact]
    public void With_the_override_off_the_banner_stays_off_after_an_ads_change_and_half_its_height_stays_reserved()
    {
        var (ads, controller) = Started();
        // Here _ is a real variable, not a discard: it disposes the host when the test ends, also
        // after a failed assert.
        using var _ = ads;
        Assert.True(ads.Platform.BannerShown);
        Assert.Equal(100f, AdsManager.GetBannerHeight(1920f), 3);

        var changes = new List<bool>();
        AdsManager.OnBannerEnableChange += changes.Add;
        controller.SetEnableBanner(false);
        // True means ads stay allowed, so the override alone has to keep the banner off. Both
        // calls together may report the change only once, which is why one false is expected.
        controller.OnAdsChanged(true);

        Assert.Equal([false], changes);
        Assert.False(ads.Platform.BannerShown);
        Assert.False(controller.IsBannerEnabled);
        Assert.True(AdsManager.IsInterEnabled);
        Assert.Equal(50f, AdsManager.GetBannerHeight(1920f), 3);
        // The height scales with the canvas: 100 pixels of 1920 make 50 units on a canvas 960
        // high, and half of that is 25.
        Assert.Equal(25f, AdsManager.GetBannerHeight(960f), 3);

        // The override back on: the next change shows it again.
        controller.SetEnableBanner(true);
        controller.OnAdsChanged(true);
        Assert.True(ads.Platform.BannerShown);
    }

    [Fact]
    public void Removing_ads_switches_interstitials_and_the_banner_off_and_reserves_half_a_banner()
    {
        var (ads, controller) = Started();
        using var _ = ads;
        var changes = new List<bool>();
        AdsManager.OnBannerEnableChange += changes.Add;

        controller.OnAdsChanged(false);

        Assert.Equal((false, false), (AdsManager.IsInterEnabled, AdsManager.IsBannerEnabled));
        Assert.Equal([false], changes);
        // The comparison covers order and count: one recache, then one hide, and no other platform
        // call.
        Assert.Equal(["RecacheAds", "HideBanner"], ads.Platform.Calls);
        Assert.Equal(50f, AdsManager.GetBannerHeight(1920f), 3);
        Assert.True(controller.IsAdsRequested);
    }

    public static TheoryData<string, string[], string[]> PlacementsOff => new()
    {
        { "", [], ["main", "end_question", "level_start"] },
        { "main,end_question", ["main", "end_question"], ["level_start"] },
        // Items are used as written: a leading space matches no placement of the game.
        { "main, end_question", ["main", " end_question"], ["end_question", "level_start"] },
        { ",,level_start,", ["level_start"], ["main", "end_question"] },
    };

    [Theory]
    [MemberData(nameof(PlacementsOff))]
    public void The_remote_list_switches_off_exactly_its_items(string list, string[] off, string[] on)
    {
        var (ads, controller) = Started();
        using var _ = ads;
        PopupsHost.Remote((RemoteKey.ad_inter_placements_off, list));

        // Called directly, so the result doesn't depend on a fetch. Empty items, as in
        // ",,level_start,", are passed over without touching the named placements.
        controller.SetInterstitialPlacements();

        Assert.All(off, p => Assert.False(AdsManager.IsPlacementInterstitialActive(p), p));
        Assert.All(on, p => Assert.True(AdsManager.IsPlacementInterstitialActive(p), p));
    }

    [Fact]
    public void A_placement_switched_off_stays_off_when_a_later_fetch_no_longer_lists_it()
    {
        var (ads, controller) = Started();
        using var _ = ads;
        PopupsHost.Remote((RemoteKey.ad_inter_placements_off, "main"));
        controller.OnRemoteConfigFetched(true);
        PopupsHost.Remote((RemoteKey.ad_inter_placements_off, ""));
        // The second fetch brings an empty list. Applying a list only switches placements off, so
        // dropping "main" from it doesn't bring "main" back.
        controller.OnRemoteConfigFetched(true);

        Assert.False(AdsManager.IsPlacementInterstitialActive("main"));
    }

    /// <summary>
    /// The enabled value and the visible banner are checked apart. With a remote 0 and a controller
    /// that isn't ready, IsBannerEnabled turns false while the platform still shows the banner;
    /// with a ready controller the same 0 also hides it.
    /// </summary>
    [Theory]
    [InlineData(false, 1, false, true)]
    [InlineData(true, 1, false, true)]
    [InlineData(true, 0, false, false)]
    [InlineData(true, 1, true, true)]
    [InlineData(true, 0, true, false)]
    public void A_fetch_can_switch_the_banner_off_but_never_on(bool fetched, int remoteBanner, bool ready, bool enabledAfter)
    {
        var (ads, controller) = Started(bannerActive: true);
        using var _ = ads;
        controller.IsReadyToShowBanner = ready;
        PopupsHost.Remote((RemoteKey.ads_on_banners, remoteBanner));

        controller.OnRemoteConfigFetched(fetched);

        Assert.Equal(enabledAfter, controller.IsBannerEnabled);
        // Only a ready controller moves the banner; the visibility rule then follows the enabled value.
        Assert.Equal(!ready || enabledAfter, ads.Platform.BannerShown);

        // Switched off by a fetch, a fetch with the remote switch on leaves it off.
        PopupsHost.Remote((RemoteKey.ads_on_banners, 1));
        controller.OnRemoteConfigFetched(true);
        Assert.Equal(enabledAfter, controller.IsBannerEnabled);
    }

    [Fact]
    public void Only_a_real_fetch_sets_the_default_delay_and_the_booster_has_none()
    {
        var (ads, controller) = Started();
        using var _ = ads;
        PopupsHost.Remote((RemoteKey.inter_delay, 45));

        // A fetch reported as false leaves the delay at 30 although the remote value is already
        // 45.
        controller.OnRemoteConfigFetched(false);
        Assert.Equal(30, AdsManager.GetPlacementDelay("main"));

        controller.OnRemoteConfigFetched(true);
        controller.SetCustomInterstitialDelays();
        Assert.Equal(45, AdsManager.GetPlacementDelay("main"));
        Assert.Equal(0, AdsManager.GetPlacementDelay(TriviaAdsController.BoosterPlacement));
    }

    /// <summary>Days since install (at 12:00 on the host's clock), the remote special days, and the delay in force.</summary>
    public static TheoryData<int?, int, int> SpecialDelays => new()
    {
        { null, 3, 60 }, // no install date stored
        { 0, 0, 60 }, // past midnight of the install day
        { 0, 1, 30 },
        { 2, 3, 30 },
        { 3, 3, 60 }, // 12:00 is later than the install day plus three days
    };

    [Theory]
    [MemberData(nameof(SpecialDelays))]
    public void New_installs_get_the_special_delay_for_the_remote_number_of_days(int? daysSinceInstall, int specialDays, int delay)
    {
        var (ads, controller) = Started();
        using var _ = ads;
        // The install date is a midnight and the clock stands at 12:00. Installed 2 days ago with
        // 3 special days, the period ends at the coming midnight, so the delay is 30; installed 3
        // days ago, it ended twelve hours earlier and the delay is 60. For null the stored date is
        // left untouched.
        if (daysSinceInstall is { } days)
        {
            AppData.InstallDate = Engine.Time.Now.Date.AddDays(-days);
        }

        PopupsHost.Remote((RemoteKey.days_of_special_inter_delay, specialDays), (RemoteKey.inter_delay_special, 30), (RemoteKey.inter_delay, 60));

        controller.OnRemoteConfigFetched(true);

        Assert.Equal(delay, AdsManager.GetPlacementDelay("main"));
    }

    [Fact]
    public void Banners_switch_only_once_the_controller_is_ready()
    {
        var (ads, controller) = Started(bannerActive: false);
        using var _ = ads;

        controller.SetActiveBanners(true);
        Assert.False(ads.Platform.BannerShown);

        controller.IsReadyToShowBanner = true;
        controller.SetActiveBanners(true);
        Assert.True(ads.Platform.BannerShown);
    }
}
