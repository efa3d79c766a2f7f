/*
 * Covers the way from starting the ads platform to the events the game hears: the consent check
 * before the start, the switches read from the store on activation, and the relay of platform
 * events through the static facade. AdsHost supplies the scripted platform, and StoreHost a store
 * where purchases matter. Impressions and the shown and closed events of full-screen ads are
 * queued to the main thread and heard only after RunFrame, while loaded, expired and banner-shown
 * events are heard at once. Listeners must therefore be attached before an event is raised, and a
 * frame run before queued ones are compared.
 */
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.Legal;
using Dravolt.RemoteConfig;
using Dravolt.Store;
using Dravolt.Tools;
using Game.Tests.Economy.Store;
using Game.Tests.Marketing.Analytics;

namespace Game.Tests.Ads;

public sealed class AdsControllerStartTests
{
    /// <summary>The platform event raised, and what the facade's listeners then hear.</summary>
    public static TheoryData<string, Action<ScriptedAdsPlatform>, string, bool> Relays => new()
    {
        { "banner impression", p => p.RaiseBannerImpression(Info), "OnBannerImpressionTracked net", true },
        { "interstitial impression", p => p.RaiseInterstitialImpression(Info), "OnInterstitialImpressionTracked net level", true },
        { "rewarded impression", p => p.RaiseRewardedImpression(Info), "OnRewardedImpressionTracked net x2", true },
        { "interstitial shown", p => p.RaiseInterstitialShown(Info), "OnInterstitialShown net", true },
        { "rewarded shown", p => p.RaiseRewardedShown(Info), "OnRewardedShown net", true },
        { "interstitial closed", p => p.CloseInterstitial(Info), "OnInterstitialClosed net", true },
        { "rewarded closed", p => p.CloseRewarded(Info), "OnRewardedClosed net", true },
        { "banner loaded", p => p.RaiseLoaded(AdType.Banner, Info), "OnBannerLoaded net", false },
        { "interstitial loaded", p => p.RaiseLoaded(AdType.Interstitial, Info), "OnInterstitialLoaded net", false },
        { "rewarded loaded", p => p.RaiseLoaded(AdType.Rewarded, Info), "OnRewardedLoaded net", false },
        { "banner shown", p => p.RaiseBannerShown(Info), "OnBannerShown net", false },
        { "interstitial expired", p => p.RaiseExpired(AdType.Interstitial), "OnInterstitialExpired -", false },
        { "rewarded expired", p => p.RaiseExpired(AdType.Rewarded), "OnRewardedExpired -", false },
    };

    /// <summary>
    /// Builds a new record on each read. "net" is what the listeners log, and 0.5 is the revenue
    /// that reappears in the analytics line.
    /// </summary>
    private static AdInfo Info => new() { NetworkName = "net", Revenue = 0.5 };

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, true)]
    public void ThePlatformStartsOnceAndOnlyWhenNoConsentIsStillNeededInAConsentRegion(bool region, bool need, bool starts)
    {
        using var ads = new AdsHost();
        ads.Install();
        // The answers must be in place before Initialize, which reads them to decide on the start.
        // Only the row with both region and need true holds the platform back.
        DravoltLegal.SetConsentAnswers(region, need);

        AdsManager.Initialize();
        Assert.Equal(starts ? ["Initialize", "SetConsentState(True)"] : [], ads.Platform.Calls.Where(c => c is "Initialize" or "SetConsentState(True)"));
        // Expected in all four rows, also the one where the platform was held back, so the remote
        // defaults do not wait for consent.
        Assert.Equal(3, RemoteConfigManager<AdsRemoteKey>.GetInt(AdsRemoteKey.crosspromo_close_timeout));

        // The consent side asks again once consent is given; the platform is started once in all.
        DravoltLegal.SetConsentAnswers(region, false);
        AdsManager.Initialize();
        AdsManager.Initialize();
        // In the held-back row the first of the two later calls starts the platform; in the others
        // it was already running and both calls add nothing.
        Assert.Equal(1, ads.Platform.Count("Initialize"));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void ActivationFollowsTheStoresNoAdsAndSubscriptionAndASecondReadyReportReadsTheStoreAgain(bool noAds, bool subscribed, bool enabled)
    {
        // Declared before the ads host and so disposed after it: the facade is reset while the
        // store still exists.
        using var store = new StoreHost().Start();
        using var ads = new AdsHost();
        PrefsExtensions.SetBool(ABaseIapController.NoAdsPrefsKey, noAds);
        PrefsExtensions.SetBool(ABaseIapController.SubscriptionPrefsKey, subscribed);
        var controller = ads.Install();
        var changes = new List<bool>();
        var inited = 0;
        // Both listeners are attached before the platform reports ready, so the very first change
        // and report are counted.
        AdsManager.OnBannerEnableChange += changes.Add;
        AdsManager.OnInited += () => inited++;
        ads.Platform.RaiseInited();

        AdsManager.ActivateAds();
        // Either purchase turns off interstitials and the banner, but rewarded videos stay enabled
        // in all rows.
        Assert.Equal((enabled, enabled, true), (AdsManager.IsInterEnabled, AdsManager.IsBannerEnabled, AdsManager.IsRewardEnabled));
        // The first application raises one event even when its value is false, as in the three
        // rows with a purchase.
        Assert.Equal([enabled], changes);

        // A second ready report re-applies the switch from the store, also after a change the store raised no event for.
        ads.Platform.RaiseInited();
        Assert.Equal(enabled, controller.IsInterEnabled);
        // Writing the preferences directly bypasses the store's purchase path, so only the next
        // ready report can bring the new values in.
        PrefsExtensions.SetBool(ABaseIapController.NoAdsPrefsKey, false);
        PrefsExtensions.SetBool(ABaseIapController.SubscriptionPrefsKey, false);
        ads.Platform.RaiseInited();
        Assert.True(controller.IsInterEnabled);
        // OnInited is passed on for each of the three ready reports, not just the first.
        Assert.Equal(3, inited);
    }

    [Fact]
    public void BuyingNoAdsSwitchesInterstitialsAndTheBannerOffAtOnceAndLeavesVideos()
    {
        using var store = new StoreHost().Start();
        using var ads = new AdsHost();
        ads.Start();
        AdsManager.ActivateAds();
        // Network and a loaded video are set up so that the readiness check after the purchase
        // depends on the reward switch.
        ads.Online = true;
        ads.Platform.RewardedLoaded = true;
        var changes = new List<bool>();
        // Attached after activation, so the list holds only what the purchase changes.
        AdsManager.OnBannerEnableChange += changes.Add;

        Assert.Equal([true], store.Buy("remove_ads", "t-1"));

        Assert.True(StoreManager.IsNoAds);
        Assert.Equal((false, false), (AdsManager.IsInterEnabled, AdsManager.IsBannerEnabled));
        Assert.True(AdsManager.IsRewardedReady());
        Assert.Equal([false], changes);
        // The list covers everything since Start cleared it: the repeated activation and the
        // purchase together recache once and hide the banner once.
        Assert.Equal(["RecacheAds", "HideBanner"], ads.Platform.Calls);
    }

    [Theory]
    [MemberData(nameof(Relays))]
    public void PlatformEventsReachTheFacadeAndThoseShownOnScreenOnlyOnTheMainThread(string name, Action<ScriptedAdsPlatform> raise, string heard, bool queued)
    {
        using var ads = AdsInterstitialTests.Started();
        // The value is discarded; the dispatcher is touched here, on the test thread, before any
        // event is raised that has to be queued to it.
        _ = MainThreadDispatcher.Instance;
        // No ad was marked as loaded, so these calls matter only for the placements they leave
        // behind: "level" and "x2" are what the impression rows expect to hear.
        AdsManager.ShowInterstitial("level", null);
        AdsManager.ShowRewarded("x2", null);
        var log = new List<string>();
        Listen(log);

        raise(ads.Platform);
        // Before a frame runs, a queued event must not have been heard at all and a direct one
        // must already be there.
        Assert.True(queued ? log.Count == 0 : log.SequenceEqual([heard]), name);

        ads.Host.RunFrame();
        // The same list is expected for both kinds, which also shows that the frame does not
        // deliver a direct event a second time.
        Assert.Equal([heard], log);
    }

    [Fact]
    public void AnImpressionIsReportedOnTheReportingThreadAndHeardOnTheMainThreadWithThePlacementOfThatMoment()
    {
        using var ads = AdsInterstitialTests.Started();
        var sink = AnalyticsHost.RecordingHub(AnalyticPlatforms.Firebase)[0];
        _ = MainThreadDispatcher.Instance;
        AdsManager.ShowInterstitial("level", null);
        var heard = new List<(string? Placement, int Thread)>();
        AdsManager.OnInterstitialImpressionTracked += (_, placement) => heard.Add((placement, Environment.CurrentManagedThreadId));

        // Raised from another thread, as an ad SDK may do. Join makes sure the report is finished
        // before the checks, so an empty list means queued and not merely late.
        var reporter = new Thread(() => ads.Platform.RaiseInterstitialImpression(Info));
        reporter.Start();
        reporter.Join();
        // The playing state is set during the report itself, without waiting for the frame that
        // informs the listeners.
        Assert.True(AdsManager.IsInterPlaying);
        Assert.Empty(heard);

        // Changes the current placement between the report and its delivery, to tell apart the
        // moments at which each side reads it.
        AdsManager.ShowInterstitial("menu", null);
        ads.Host.RunFrame();

        // The listener gets "menu", read when the frame delivers the event, while analytics below
        // has "level", read when the impression was reported.
        Assert.Equal([("menu", Environment.CurrentManagedThreadId)], heard);
        Assert.Equal(["interstitial level 0.5 mode=null"], sink.Calls);
    }

    [Fact]
    public void WithoutAControllerTheCallsOutsideTheSafeOnesFailNamingSetController()
    {
        // No Install here: the constructor resets the facade, so it has a platform but no
        // controller.
        using var ads = new AdsHost();
        Action[] calls =
        [
            AdsManager.Initialize,
            () => AdsManager.ShowInterstitial("level"),
            () => AdsManager.ShowRewarded("x2", null),
            () => AdsManager.SetBannerActive(true),
            () => _ = AdsManager.IsHideApplicationByAds,
        ];

        Assert.All(calls, call => Assert.Contains("SetController", Assert.Throws<InvalidOperationException>(call).Message, StringComparison.Ordinal));
        // Initialize must fail before it sets up the remote table, so a failed call leaves no
        // half-done start behind.
        Assert.False(RemoteConfigManager<AdsRemoteKey>.HasTable);
    }

    /// <summary>
    /// Attaches a logger to the facade event of each Relays row, so a relay that reaches the wrong
    /// event, or two of them, shows up as a different list.
    /// </summary>
    private static void Listen(List<string> log)
    {
        // Expired events carry no record, so null is logged as "-", the text their rows expect.
        static string Of(AdInfo? info) => info?.NetworkName ?? "-";
        AdsManager.OnBannerImpressionTracked += i => log.Add($"OnBannerImpressionTracked {Of(i)}");
        AdsManager.OnInterstitialImpressionTracked += (i, p) => log.Add($"OnInterstitialImpressionTracked {Of(i)} {p}");
        AdsManager.OnRewardedImpressionTracked += (i, p) => log.Add($"OnRewardedImpressionTracked {Of(i)} {p}");
        AdsManager.OnBannerLoaded += i => log.Add($"OnBannerLoaded {Of(i)}");
        AdsManager.OnInterstitialLoaded += i => log.Add($"OnInterstitialLoaded {Of(i)}");
        AdsManager.OnRewardedLoaded += i => log.Add($"OnRewardedLoaded {Of(i)}");
        AdsManager.OnBannerShown += i => log.Add($"OnBannerShown {Of(i)}");
        AdsManager.OnInterstitialShown += i => log.Add($"OnInterstitialShown {Of(i)}");
        AdsManager.OnRewardedShown += i => log.Add($"OnRewardedShown {Of(i)}");
        AdsManager.OnInterstitialExpired += i => log.Add($"OnInterstitialExpired {Of(i)}");
        AdsManager.OnRewardedExpired += i => log.Add($"OnRewardedExpired {Of(i)}");
        AdsManager.OnInterstitialClosed += i => log.Add($"OnInterstitialClosed {Of(i)}");
        AdsManager.OnRewardedClosed += i => log.Add($"OnRewardedClosed {Of(i)}");
    }
}
