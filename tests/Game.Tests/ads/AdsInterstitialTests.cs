/*
 * Follows an interstitial from the frequency rule to the caller's answer. The rule weighs
 * switches, delays and timers for a placement, and the platform is asked for a loaded ad only if
 * it passes; a started show then ends when the platform reports a close or when the start check
 * gives up. Table rows set up their state through actions on AdsHost: Wait moves only the wall
 * clock the timers read, while Host.Advance lets the start check run out. Nearly all tests begin
 * with Started, which AdsControllerStartTests uses too.
 */
using Dravolt.Ads;
using Dravolt.Tools;
using Engine;

namespace Game.Tests.Ads;

public sealed class AdsInterstitialTests
{
    /// <summary>What was set and shown before the question, the placement asked, and whether the rule passes.</summary>
    public static TheoryData<string, Action<AdsHost>, string, bool> Rules => new()
    {
        { "first request of a process", _ => { }, "level", true },
        { "interstitials switched off", ads => Controller.OnAdsChanged(false), "level", false },
        { "start condition refuses", _ => AdsManager.SetCustomStartInterCheckGetter(() => false), "level", false },
        { "start condition allows", _ => AdsManager.SetCustomStartInterCheckGetter(() => true), "level", true },
        { "placement switched off", _ => AdsManager.SetCustomInterstitialPlaceActive("level", false), "level", false },
        { "another placement switched off", _ => AdsManager.SetCustomInterstitialPlaceActive("menu", false), "level", true },
        { "delay on start not passed", ads => { AdsManager.SetCustomInterDelayOnStart(60); ads.Wait(59); }, "level", false },
        { "delay on start passed", ads => { AdsManager.SetCustomInterDelayOnStart(60); ads.Wait(60); }, "level", true },
        { "negative delay on start is none", _ => AdsManager.SetCustomInterDelayOnStart(-5), "level", true },
        { "shared timer after another placement", ads => { ShowAndClose(ads, "menu"); ads.Wait(29); }, "level", false },
        { "shared timer passed", ads => { ShowAndClose(ads, "menu"); ads.Wait(30); }, "level", true },
        { "negative default interval is 0", ads => { AdsManager.SetDefaultInterstitialDelay(-10); ShowAndClose(ads, "menu"); }, "level", true },
        { "custom 0 right after its show", ads => { AdsManager.SetCustomInterstitialDelays("booster", 0); ShowAndClose(ads, "booster"); }, "booster", true },
        { "custom 0 still switched off", _ => { AdsManager.SetCustomInterstitialDelays("booster", 0); Controller.OnAdsChanged(false); }, "booster", false },
        { "custom interval from the session start", ads => { SessionStartsNow(); AdsManager.SetCustomInterstitialDelays("chest", 60); ads.Wait(59); }, "chest", false },
        { "custom interval passed since the session start", ads => { SessionStartsNow(); AdsManager.SetCustomInterstitialDelays("chest", 60); ads.Wait(60); }, "chest", true },
        {
            "custom interval from the shared time once set",
            ads => { SessionStartsNow(); AdsManager.SetCustomInterstitialDelays("chest", 60); ads.Wait(120); ShowAndClose(ads, "menu"); ads.Wait(59); },
            "chest",
            false
        },
        { "custom placement keeps its own timer", ads => { AdsManager.SetCustomInterstitialDelays("chest", 60); ShowAndClose(ads, "chest"); ads.Wait(59); }, "chest", false },
        { "a custom show leaves the shared timer", ads => { AdsManager.SetCustomInterstitialDelays("chest", 60); ShowAndClose(ads, "chest"); }, "level", true },
        {
            "an alias reads its placement's timer",
            ads =>
            {
                // Both placements get the same 60 seconds, so the only difference is whose timer
                // is read. "bonus" has never shown, but through the alias it counts from the close
                // of "chest", and 30 seconds later it is still refused.
                AdsManager.SetCustomInterstitialDelays("chest", 60);
                AdsManager.SetCustomInterstitialDelays("bonus", 60);
                Controller.SetTimerPlacementNameForCustomPlacement("bonus", "chest");
                ShowAndClose(ads, "chest");
                ads.Wait(30);
            },
            "bonus",
            false
        },
        { "after-reward interval after a video", ads => { AdsManager.SetAfterRewardInterDelay(90); ShowAndClose(ads, "menu"); Rewarded(ads); ads.Wait(89); }, "level", false },
        { "after-reward interval passed", ads => { AdsManager.SetAfterRewardInterDelay(90); ShowAndClose(ads, "menu"); Rewarded(ads); ads.Wait(90); }, "level", true },
        { "default again after an ordinary show", ads => { AdsManager.SetAfterRewardInterDelay(90); Rewarded(ads); ShowAndClose(ads, "menu"); ads.Wait(30); }, "level", true },
        { "after-reward interval after the fallback", ads => { AdsManager.SetAfterRewardInterDelay(90); Fallback(ads); ads.Wait(60); }, "level", false },
        { "the reset flag restarts the shared timer", ads => { AdsManager.SetRewardResetInterDelay(true); Rewarded(ads); ads.Wait(29); }, "level", false },
        { "without the reset flag a video leaves it", ads => { Rewarded(ads); ads.Wait(29); }, "level", true },
    };

    /// <summary>What happens before and after the show, what it returns, the caller's answers and the reported attempts.</summary>
    public static TheoryData<string, Action<AdsHost>, Action<AdsHost>, bool, bool[], string[]> Shows => new()
    {
        { "shown and closed", Loaded, ads => { ads.Platform.RaiseInterstitialShown(); ads.Platform.CloseInterstitial(); }, true, [true], ["inter level success"] },
        { "nothing loaded online", _ => { }, _ => { }, false, [false], ["inter level not_loaded"] },
        { "nothing loaded offline", ads => ads.Online = false, _ => { }, false, [false], ["inter level no_internet"] },
        { "a rule fails", ads => { Loaded(ads); AdsManager.SetCustomInterstitialPlaceActive("level", false); }, _ => { }, false, [false], [] },
        { "never reported shown", Loaded, ads => ads.Host.Advance(2.1), true, [false], ["inter level success"] },
        { "never shown, closed late", Loaded, ads => { ads.Host.Advance(2.1); ads.Platform.CloseInterstitial(); }, true, [false], ["inter level success"] },
        {
            "shown, closed after the start check",
            Loaded,
            ads => { ads.Platform.RaiseInterstitialImpression(); ads.Host.Advance(2.1); ads.Platform.CloseInterstitial(); },
            true,
            [true],
            ["inter level success"]
        },
        { "consent refuses online", ads => { Loaded(ads); Refuse(ads); }, ConsentFormAccepted, false, [false], ["inter level need_cmp"] },
        { "consent refuses offline", ads => { Loaded(ads); Refuse(ads); ads.Online = false; }, ConsentFormAccepted, false, [false], ["inter level no_internet"] },
    };

    /// <summary>
    /// Looked up at each use and not stored, because the table lambdas are created before the
    /// running test has installed its controller.
    /// </summary>
    private static AdsDefaultController Controller => AdsManager.GetController<AdsDefaultController>()!;

    /// <summary>
    /// The rows probe both sides of each limit, in seconds. After "menu" closes, the default
    /// interval refuses "level" at 29 and lets it pass at 30, so a limit counts as passed when
    /// exactly reached. The after-reward interval of 90 behaves alike at 89 and 90, and a custom
    /// interval of 0 lifts the timer but not the interstitial switch.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void TheFrequencyRulePassesOnlyWhenEverySwitchAndIntervalAllows(string name, Action<AdsHost> before, string placement, bool passes)
    {
        using var ads = Started();
        before(ads);

        // Asks the rule directly on the controller; in rows whose setup loads no ad it passes all
        // the same, so loading is no part of the rule.
        Assert.True(passes == Controller.IsInterReadyByConditions(placement), name);

        // The platform is asked only once the rule passed.
        ads.Platform.InterstitialLoaded = true;
        // Taken as a baseline because the setup of some rows shows ads and may already have asked
        // the platform.
        var asks = ads.Platform.InterstitialReadyAsks;
        Assert.Equal(passes, AdsManager.IsInterstitialReady(placement));
        Assert.Equal(passes ? 1 : 0, ads.Platform.InterstitialReadyAsks - asks);
    }

    [Fact]
    public void PlacementDelaysAndSwitchesAnswerTheirOwnOrTheDefault()
    {
        using var ads = Started();
        AdsManager.SetDefaultInterstitialDelay(45);
        AdsManager.SetAfterRewardInterDelay(90);
        AdsManager.SetCustomInterstitialDelays("booster", 0);
        AdsManager.SetCustomInterstitialPlaceActive("menu", false);

        // "level" has no delay of its own and gets the default 45, not the after-reward 90. The 0
        // of "booster" is a real value and does not fall back to the default.
        Assert.Equal((45, 0), (AdsManager.GetPlacementDelay("level"), AdsManager.GetPlacementDelay("booster")));
        Assert.Equal((true, false), (AdsManager.IsPlacementInterstitialActive("level"), AdsManager.IsPlacementInterstitialActive("menu")));
    }

    [Theory]
    [MemberData(nameof(Shows))]
    public void AShowAnswersItsCallerExactlyOnce(string name, Action<AdsHost> before, Action<AdsHost> after, bool started, bool[] answers, string[] attempts)
    {
        using var ads = Started();
        // Recording has to start before the setup and the show, or their attempts would be missed.
        var reported = ads.RecordAttempts();
        before(ads);
        var answered = new List<bool>();

        // The return value says only that a show was started, not how it ends: the rows never
        // reported shown return true and still answer false.
        Assert.True(started == AdsManager.ShowInterstitial("level", answered.Add), name);
        // For the consent rows this invokes the kept gate callback with true; the request was
        // already answered false, and the acceptance neither answers again nor shows the ad.
        after(ads);

        // Each expected array has one element, so a second answer, for instance from a late close,
        // fails the row just as a missing one does.
        Assert.Equal(answers, answered);
        // A request stopped by the rule reports no attempt. Later stops do, with their reason, and
        // being offline is reported as no_internet even when consent refuses as well.
        Assert.Equal(attempts, reported());
        Assert.Equal(started ? 1 : 0, ads.Platform.Count("ShowInterstitial(level)"));
    }

    [Fact]
    public void AShowThatNeverStartsFreesTheRequestAndUncoversTheGameAndALateCloseStillRestartsTheTimer()
    {
        using var ads = Started();
        Loaded(ads);
        var events = new List<string>();
        AdsManager.OnBeforeInterstitialShow += () => events.Add("before");
        AdsManager.OnAfterInterstitialShow += () => events.Add("after");
        var answers = new List<bool>();

        AdsManager.ShowInterstitial("level", answers.Add);
        Assert.True(AdsManager.IsHideApplicationByAds);
        // Long enough for the start check to give up, since the platform never reports the ad as
        // shown.
        ads.Host.Advance(2.1);

        Assert.Equal([false], answers);
        Assert.False(AdsManager.IsHideApplicationByAds);
        // Ready again at once: giving up frees the request and does not restart the interval, as
        // no ad was seen.
        Assert.True(AdsManager.IsInterstitialReady("level"));

        // The platform closes the ad after all. The caller is not answered twice and there is
        // still just one before and after pair, but the interval now starts, so the rule refuses
        // "level".
        ads.Platform.CloseInterstitial();
        Assert.Equal([false], answers);
        Assert.Equal(["before", "after"], events);
        Assert.False(Controller.IsInterReadyByConditions("level"));
    }

    [Fact]
    public void ASecondShowWhileOneIsUnderWayIsRefusedAtOnce()
    {
        using var ads = Started();
        Loaded(ads);
        var first = new List<bool>();
        var second = new List<bool>();

        Assert.True(AdsManager.ShowInterstitial("level", first.Add));
        ads.Platform.RaiseInterstitialShown();
        // No interstitial has closed yet, so no interval is running; the refusal comes from the
        // show under way. The second caller hears false before the call returns.
        Assert.False(AdsManager.ShowInterstitial("booster", second.Add));
        Assert.Equal([false], second);

        ads.Platform.CloseInterstitial();
        // The close answers the first caller only, and the platform was never asked to show
        // "booster".
        Assert.Equal([true], first);
        Assert.Equal(["level"], ads.Platform.InterstitialShows);
    }

    [Fact]
    public void WithAPopupTheShowWaitsForThePopupToClose()
    {
        using var ads = Started();
        Loaded(ads);
        var popup = new ScriptedPopup();
        AdsManager.SetBeforeInterPopupShower(() => popup);
        var answers = new List<bool>();

        // Returns true although the platform has not been asked yet: the request counts as started
        // while the popup is open.
        Assert.True(AdsManager.ShowInterstitial("level", answers.Add, withPopup: true));
        Assert.Empty(ads.Platform.InterstitialShows);

        popup.Close();
        // A second close must not show the ad again, so the list below still has a single entry.
        popup.Close();
        Assert.Equal(["level"], ads.Platform.InterstitialShows);
        ads.Platform.RaiseInterstitialShown();
        ads.Platform.CloseInterstitial();
        Assert.Equal([true], answers);
    }

    [Fact]
    public void BeforeThePlatformIsReadyEveryShowIsRefusedAtOnce()
    {
        using var ads = new AdsHost();
        // Only Install, without the ready report that Start would raise. Network, loaded ads and
        // the condition below are all favourable, which leaves the missing report as the reason
        // for each refusal.
        ads.Install();
        ads.Online = true;
        ads.Platform.InterstitialLoaded = ads.Platform.RewardedLoaded = true;
        AdsManager.SetCustomRewardOrInterCondition(() => new Dictionary<AdType, bool> { [AdType.Rewarded] = true, [AdType.Interstitial] = true });
        // Holds bools and RewardResult values together, so one comparison checks the answers and
        // their order.
        var answers = new List<object>();

        // The lambda boxes the bool; answers.Add itself cannot become an Action<bool>, since
        // delegate conversion does not box value types.
        Assert.False(AdsManager.ShowInterstitial("level", b => answers.Add(b)));
        AdsManager.ShowRewarded("x2", r => answers.Add(r));
        AdsManager.ShowRewardedOrInter("x2", r => answers.Add(r));

        Assert.Equal([false, RewardResult.DisabledVideo, RewardResult.DisabledVideo], answers);
        Assert.DoesNotContain(ads.Platform.Calls, c => c.StartsWith("Show", StringComparison.Ordinal));
    }

    /// <summary>
    /// Hands out a running host that the caller must dispose. The banner is off so that its calls
    /// stay out of the recorded list, and the network is on because most rows assume it.
    /// </summary>
    internal static AdsHost Started()
    {
        var ads = new AdsHost();
        ads.Start(bannerActive: false);
        ads.Online = true;
        return ads;
    }

    internal static void Loaded(AdsHost ads) => ads.Platform.InterstitialLoaded = true;

    /// <summary>A gate that refuses and keeps its callback, as one that opens a consent form.</summary>
    internal static void Refuse(AdsHost ads)
    {
        // Drops callbacks kept from an earlier gate, so accepting the form answers only requests
        // refused from here on.
        ads.GateCallbacks.Clear();
        AdsManager.SetCheckGoogleConsent(callback =>
        {
            ads.GateCallbacks.Add(callback);
            return false;
        });
    }

    /// <summary>The consent form the gate opened closes with consent.</summary>
    internal static void ConsentFormAccepted(AdsHost ads) => ads.GateCallbacks.ForEach(c => c?.Invoke(true));

    /// <summary>
    /// Plays a whole show without moving the clock, so waits in a row count from this close. The
    /// assert makes a refused setup show fail here, not later as a puzzling result of the rule.
    /// </summary>
    private static void ShowAndClose(AdsHost ads, string placement)
    {
        Loaded(ads);
        Assert.True(AdsManager.ShowInterstitial(placement, null));
        ads.Platform.RaiseInterstitialShown();
        ads.Platform.CloseInterstitial();
    }

    /// <summary>
    /// Plays a video to its close. By default this leaves the shared timer alone, so "level" still
    /// passes 29 seconds later; with the reset flag the timer starts here and 29 is too short.
    /// </summary>
    private static void Rewarded(AdsHost ads)
    {
        ads.Platform.RewardedLoaded = true;
        AdsManager.ShowRewarded("x2", null);
        ads.Platform.CloseRewarded();
    }

    /// <summary>
    /// Only the interstitial is allowed by the condition, so the rewarded request is served by one.
    /// Its close still brings the after-reward interval: with 90 set, "level" is refused after 60
    /// seconds, where an ordinary show would need only 30.
    /// </summary>
    private static void Fallback(AdsHost ads)
    {
        Loaded(ads);
        AdsManager.SetCustomRewardOrInterCondition(() => new Dictionary<AdType, bool> { [AdType.Interstitial] = true });
        AdsManager.ShowRewardedOrInter("x2", null);
        ads.Platform.RaiseInterstitialShown();
        ads.Platform.CloseInterstitial();
    }

    /// <summary>
    /// Sets the origin for custom placements that have not shown yet: with an interval of 60,
    /// "chest" is refused at 59 and passes at 60. Once a shared show has closed, that time counts
    /// instead, so 120 seconds, a "menu" show and 59 more are refused again.
    /// </summary>
    private static void SessionStartsNow() => SessionManager.ThisSessionStartTime.Set(Time.Now);

    private sealed class ScriptedPopup : IAdsInterstitialPopup
    {
        public event Action? OnClosed;

        /// <summary>
        /// Raises the event on every call and keeps no closed state, which is what lets the test
        /// close the popup twice.
        /// </summary>
        public void Close() => OnClosed?.Invoke();
    }
}
