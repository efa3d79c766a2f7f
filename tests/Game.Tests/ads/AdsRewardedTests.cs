/*
 * Checks rewarded videos and their interstitial fallback from the caller's side: which single
 * result a request gets, which attempts are reported, and which events and flags go with it. A
 * test starts a host, sets consent, connection, loaded ads and the allowed formats, asks
 * AdsManager for a show, then plays the network through ScriptedAdsPlatform. That platform keeps
 * the callbacks of the open show, so nothing is rewarded or closed until the test says so. The
 * table drives the result cases, and the separate tests cover event order, overlapping requests,
 * late consent and readiness.
 */
using Dravolt.Ads;
using static Game.Tests.Ads.AdsInterstitialTests;

namespace Game.Tests.Ads;

public sealed class AdsRewardedTests
{
    /// <summary>
    /// Shared by the rows and tests that allow both formats, so it must not be changed; a row
    /// needing another combination builds its own dictionary.
    /// </summary>
    private static readonly Dictionary<AdType, bool> Both = new() { [AdType.Rewarded] = true, [AdType.Interstitial] = true };

    /// <summary>
    /// Whether the fallback variant is asked, what is set before, what the network does after the show, the one
    /// result and the reported attempts.
    /// </summary>
    public static TheoryData<string, bool, Action<AdsHost>, Action<ScriptedAdsPlatform>, RewardResult, string[]> Results => new()
    {
        { "consent refuses online", false, Refuse, _ => { }, RewardResult.DisabledVideo, ["rewarded x2 need_cmp"] },
        { "consent refuses offline", false, ads => { Refuse(ads); ads.Online = false; }, _ => { }, RewardResult.DisabledVideo, ["rewarded x2 no_internet"] },
        { "offline", false, ads => ads.Online = false, _ => { }, RewardResult.NoInternet, ["rewarded x2 no_internet"] },
        { "nothing loaded", false, _ => { }, _ => { }, RewardResult.NotReady, ["rewarded x2 not_loaded"] },
        { "rewarded, then closed", false, VideoLoaded, Watched, RewardResult.Finished, ["rewarded x2 success"] },
        { "closed without the reward", false, VideoLoaded, p => p.CloseRewarded(), RewardResult.Canceled, ["rewarded x2 success"] },
        { "no-ads leaves videos on", false, ads => { VideoLoaded(ads); Controller.OnAdsChanged(false); }, Watched, RewardResult.Finished, ["rewarded x2 success"] },

        { "or-inter: consent refuses", true, ads => { Refuse(ads); Allow(Both); }, _ => { }, RewardResult.DisabledVideo, ["rewarded x2 need_cmp", "inter x2 need_cmp"] },
        { "or-inter: no condition online", true, ads => { VideoLoaded(ads); Loaded(ads); }, _ => { }, RewardResult.NoRewardNoInter, [] },
        { "or-inter: no condition offline", true, ads => ads.Online = false, _ => { }, RewardResult.NoInternet, [] },
        { "or-inter: video watched", true, ads => { VideoLoaded(ads); Allow(Both); }, Watched, RewardResult.Finished, ["rewarded x2 success"] },
        { "or-inter: video canceled", true, ads => { VideoLoaded(ads); Allow(Both); }, p => p.CloseRewarded(), RewardResult.Canceled, ["rewarded x2 success"] },
        { "or-inter: fallback shown", true, ads => { Loaded(ads); Allow(Both); }, InterWatched, RewardResult.Finished, ["rewarded x2 not_loaded", "inter x2 success"] },
        { "or-inter: fallback not loaded", true, _ => Allow(Both), _ => { }, RewardResult.NotReady, ["rewarded x2 not_loaded", "inter x2 not_loaded"] },
        { "or-inter: fallback never starts", true, ads => { Loaded(ads); Allow(Both); }, _ => { }, RewardResult.NotReady, ["rewarded x2 not_loaded", "inter x2 success"] },
        { "or-inter: offline", true, ads => { ads.Online = false; Allow(Both); }, _ => { }, RewardResult.NoInternet, ["rewarded x2 no_internet", "inter x2 no_internet"] },
        { "or-inter: condition without interstitial", true, ads => { Loaded(ads); Allow(new() { [AdType.Rewarded] = true }); }, InterWatched, RewardResult.NoRewardNoInter, ["rewarded x2 not_loaded"] },
        { "or-inter: video forbidden", true, ads => { VideoLoaded(ads); Loaded(ads); Allow(new() { [AdType.Rewarded] = false, [AdType.Interstitial] = true }); }, InterWatched, RewardResult.Finished, ["inter x2 success"] },
    };

    /// <summary>
    /// Looked up at each use because every test has its own host and controller. It relies on a
    /// default controller being installed by then, hence the null-forgiving mark.
    /// </summary>
    private static AdsDefaultController Controller => AdsManager.GetController<AdsDefaultController>()!;

    /// <summary>
    /// In "or-inter: fallback shown" only the interstitial is loaded and both formats are allowed:
    /// the video attempt reports not_loaded, the interstitial attempt success, and closing it gives
    /// Finished. In "or-inter: video forbidden" the condition holds false for Rewarded, so the
    /// loaded video is passed over and only the interstitial attempt is reported.
    /// </summary>
    [Theory]
    [MemberData(nameof(Results))]
    public void EachShowGetsOneResult(string name, bool orInter, Action<AdsHost> before, Action<ScriptedAdsPlatform> after, RewardResult result, string[] attempts)
    {
        using var ads = Started();
        // Recording must begin before the show, since attempts are reported while it is requested;
        // the returned function is read at the end.
        var reported = ads.RecordAttempts();
        before(ads);
        var results = new List<RewardResult>();

        if (orInter)
        {
            AdsManager.ShowRewardedOrInter("x2", results.Add);
        }
        else
        {
            AdsManager.ShowRewarded("x2", results.Add);
        }

        after(ads.Platform);
        // Gives late answers time to arrive. In "or-inter: fallback never starts" the platform
        // accepts the show and then reports nothing, yet the caller must have NotReady by now; in
        // the other rows the wait would expose a second result.
        ads.Host.Advance(2.1);

        // Compares the whole list, so a missing or repeated result fails too, and the message
        // names the row.
        Assert.True(results.SequenceEqual([result]), $"{name}: {string.Join(", ", results)}");
        Assert.Equal(attempts, reported());
        // The cover has to be lifted on every path, refused requests included, or the game would
        // stay hidden.
        Assert.False(AdsManager.IsHideApplicationByAds);
    }

    [Fact]
    public void AWatchedVideoRaisesItsEventsInOrderAndCoversTheGameUntilItCloses()
    {
        using var ads = Started();
        VideoLoaded(ads);
        var events = new List<string>();
        AdsManager.OnBeforeRewardShow += () => events.Add("before");
        AdsManager.OnRewardedReward += () => events.Add("reward");
        AdsManager.OnAfterRewardShow += () => events.Add("after");

        AdsManager.ShowRewarded("x2", r => events.Add(r.ToString()));
        // The game is covered from the request on, before the network has reported the video as
        // shown.
        Assert.True(AdsManager.IsHideApplicationByAds);
        Assert.Equal("x2", AdsManager.CurrentRewardedPlacement);
        ads.Platform.RaiseRewardedShown();
        Assert.True(AdsManager.IsRewardPlaying);
        ads.Platform.Reward();
        ads.Platform.CloseRewarded();

        // Earning the reward raises its event at once, but the caller's result waits for the close
        // and comes after OnAfterRewardShow.
        Assert.Equal(["before", "reward", "after", "Finished"], events);
        Assert.False(AdsManager.IsHideApplicationByAds);
        Assert.False(AdsManager.IsRewardPlaying);
    }

    [Fact]
    public void ASecondVideoWhileOneIsOpenIsRefusedWithoutTouchingThePlatform()
    {
        using var ads = Started();
        VideoLoaded(ads);
        Allow(Both);
        var first = new List<RewardResult>();
        var second = new List<RewardResult>();

        AdsManager.ShowRewarded("x2", first.Add);
        // Keeps a video available, so the refusals below can only come from the show still open
        // and not from an empty cache.
        ads.Platform.RewardedLoaded = true;
        AdsManager.ShowRewarded("lives", second.Add);
        AdsManager.ShowRewardedOrInter("lives", second.Add);

        Assert.Equal([RewardResult.DisabledVideo, RewardResult.DisabledVideo], second);
        Assert.Equal(["x2"], ads.Platform.RewardedShows);
        // A refused request must not overwrite the placement of the video in progress.
        Assert.Equal("x2", AdsManager.CurrentRewardedPlacement);

        ads.Platform.Reward();
        ads.Platform.CloseRewarded();
        Assert.Equal([RewardResult.Finished], first);

        // Once closed, the next request goes ahead.
        ads.Platform.RewardedLoaded = true;
        // CloseRewarded cleared the loaded flag, so without setting it again this request would
        // end as not loaded instead of reaching RewardedShows.
        AdsManager.ShowRewarded("lives", second.Add);
        Assert.Equal(["x2", "lives"], ads.Platform.RewardedShows);
    }

    [Fact]
    public void ConsentGivenLaterNeverAnswersTheRefusedCallerAgain()
    {
        using var ads = Started();
        VideoLoaded(ads);
        Refuse(ads);
        var results = new List<RewardResult>();

        AdsManager.ShowRewarded("x2", results.Add);
        AdsManager.ShowRewardedOrInter("x2", results.Add);
        ConsentFormAccepted(ads);

        // Both callers were answered when refused; a callback kept for after the consent form
        // would add a third entry.
        Assert.Equal([RewardResult.DisabledVideo, RewardResult.DisabledVideo], results);
        Assert.Empty(ads.Platform.RewardedShows);
    }

    [Fact]
    public void TheRewardedReadinessFollowsTheSwitchTheNetworkAndThePlatform()
    {
        using var ads = Started();
        Assert.False(AdsManager.IsRewardedReady());

        VideoLoaded(ads);
        // Switching ads off leaves rewarded videos available, so readiness still follows the
        // loaded flag.
        Controller.OnAdsChanged(false);
        Assert.True(AdsManager.IsRewardedReady());
        Assert.True(AdsManager.IsRewardEnabled);

        ads.Online = false;
        Assert.False(AdsManager.IsRewardedReady());
    }

    private static void VideoLoaded(AdsHost ads) => ads.Platform.RewardedLoaded = true;

    /// <summary>
    /// Without this call ShowRewardedOrInter answers NoRewardNoInter while online, even with both
    /// formats loaded. A format missing from the dictionary is not tried.
    /// </summary>
    private static void Allow(Dictionary<AdType, bool> types) => AdsManager.SetCustomRewardOrInterCondition(() => types);

    /// <summary>
    /// The reward has to come before the close: a close alone ends as Canceled.
    /// </summary>
    private static void Watched(ScriptedAdsPlatform platform)
    {
        platform.Reward();
        platform.CloseRewarded();
    }

    /// <summary>
    /// The shown report matters: without it a fallback ends as NotReady. With no interstitial open,
    /// the close finds no stored callback and answers nobody.
    /// </summary>
    private static void InterWatched(ScriptedAdsPlatform platform)
    {
        platform.RaiseInterstitialShown();
        platform.CloseInterstitial();
    }
}
