/*
 * Exercises the static AdsManager facade against a scripted platform: what it answers before a
 * controller exists, how installing one connects it to the platform, and how events, activation,
 * consent and expiry times pass through. Each test opens its own AdsHost, in most cases calls
 * Install to get the controller, plays the network's part with RaiseInited, then reads the facade,
 * the controller or the calls the platform recorded. Order matters throughout: ActivateAds
 * requests ads only after RaiseInited.
 */
using Dravolt.Ads;

namespace Game.Tests.Ads;

public sealed class AdsManagerTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1920f)]
    [InlineData(-5f)]
    [InlineData(float.MaxValue)]
    public void BeforeAControllerIsInstalledTheSafeCallsAnswerNothing(float canvasHeight)
    {
        using var ads = new AdsHost();
        // A non-zero platform height gives the 0 expected below its meaning: with no controller
        // installed, the facade must not pass on the 150, whatever canvas height it is given.
        ads.Platform.BannerHeightPixels = 150f;

        Assert.False(AdsManager.IsInited);
        Assert.False(AdsManager.IsBannerEnabled);
        Assert.Equal(0f, AdsManager.GetBannerHeight(canvasHeight));
        Assert.Null(AdsManager.GetController<AdsDefaultController>());
        Assert.Null(AdsManager.GetController<IAdsController>());
    }

    [Fact]
    public void BeforeAControllerIsInstalledActivateConsentAndTheWindowFlagChangeNothing()
    {
        using var ads = new AdsHost();

        AdsManager.ActivateAds();
        AdsManager.SetConsentState(true);
        AdsManager.SetWindowsHidden(false);

        // Activation and consent would each leave an entry here (RecacheAds, SetConsentState), so
        // an empty list shows that neither got past the missing controller.
        Assert.Empty(ads.Platform.Calls);

        // The window flag given before installation was not kept: the new controller starts with the banner allowed.
        var controller = ads.Install();
        ads.Platform.RaiseInited();
        AdsManager.ActivateAds();
        AdsManager.SetBannerActive(true);
        Assert.True(ads.Platform.BannerShown);
        Assert.True(controller.IsBannerVisible);
    }

    [Fact]
    public void SetControllerWithNullInstallsADefaultControllerOnThePlatform()
    {
        using var ads = new AdsHost();

        AdsManager.SetController(null);

        var controller = AdsManager.GetController<AdsDefaultController>();
        Assert.NotNull(controller);
        Assert.Same(controller, ads.Platform.Controller);
        Assert.Same(controller, AdsManager.GetController<IAdsController>());
        // Installing the default controller hands the platform one expiry time per format; a
        // second entry would mean it was sent twice.
        Assert.Equal([3600], ads.Platform.InterstitialExpirations);
        Assert.Equal([3600], ads.Platform.RewardedExpirations);

        // Installed and listening to the platform: its readiness is the facade's.
        Assert.False(AdsManager.IsInited);
        ads.Platform.RaiseInited();
        Assert.True(AdsManager.IsInited);
        Assert.True(AdsManager.IsBannerEnabled);
    }

    [Fact]
    public void GetControllerAnswersOnlyForATypeTheInstalledControllerIs()
    {
        using var ads = new AdsHost();
        var controller = ads.Install();

        Assert.Same(controller, AdsManager.GetController<CountingAdsController>());
        Assert.Same(controller, AdsManager.GetController<AdsDefaultController>());
        // OtherAdsController derives from the installed CountingAdsController, so the installed
        // object is its base and not an instance of it. The mismatch gives null, not an exception.
        Assert.Null(AdsManager.GetController<OtherAdsController>());
    }

    [Fact]
    public void ControllerEventsWithoutStaticSubscribersAreSkippedAndWithThemAreRelayed()
    {
        using var ads = new AdsHost();
        var controller = ads.Install();

        // Nobody listens yet: the controller raises both events and nothing fails.
        ads.Platform.RaiseInited();
        AdsManager.ActivateAds();
        controller.OnAdsChanged(false);

        var inited = 0;
        var changes = new List<bool>();
        // A named local function, because the -= further down needs a delegate equal to the one
        // added; a second lambda with the same body would remove nothing.
        void OnChange(bool enabled) => changes.Add(enabled);
        AdsManager.OnInited += () => inited++;
        AdsManager.OnBannerEnableChange += OnChange;

        // Ads were activated above, so this second report applies the switch as true again, even
        // though OnAdsChanged(false) came just before it.
        ads.Platform.RaiseInited();
        controller.OnAdsChanged(true);
        Assert.Equal(1, inited);
        Assert.Equal([true, true], changes);   // the report re-applied the switch, then the explicit call

        AdsManager.OnBannerEnableChange -= OnChange;
        controller.OnAdsChanged(false);
        Assert.Equal([true, true], changes);
    }

    [Fact]
    public void TheInitedRelayMarksTheFacadeInitedAndASecondReportReappliesTheSwitchAndRaisesAgain()
    {
        using var ads = new AdsHost();
        var controller = ads.Install();
        var inited = new List<bool>();
        // Records the flag as a handler sees it during the event; a false in the list would mean
        // the event was relayed before the facade became ready.
        AdsManager.OnInited += () => inited.Add(AdsManager.IsInited);

        // Before the ads switch was ever applied, the report only marks the controller ready.
        ads.Platform.RaiseInited();
        Assert.Equal([true], inited);
        Assert.False(controller.IsAdsRequested);
        Assert.Equal(0, ads.Platform.Count("RecacheAds"));

        AdsManager.ActivateAds();
        Assert.True(controller.IsAdsRequested);
        Assert.Equal(1, ads.Platform.Count("RecacheAds"));

        ads.Platform.RaiseInited();
        Assert.Equal([true, true], inited);
        // Activation made the count 1 and the repeated report makes it 2: once ads are requested,
        // a new ready report recaches them.
        Assert.Equal(2, ads.Platform.Count("RecacheAds"));
    }

    [Fact]
    public void ActivateAdsActsOnceAndOnlyAfterThePlatformIsReady()
    {
        using var ads = new AdsHost();
        var controller = ads.Install();

        AdsManager.ActivateAds();
        Assert.False(controller.IsAdsRequested);

        ads.Platform.RaiseInited();
        AdsManager.ActivateAds();
        AdsManager.ActivateAds();
        Assert.True(controller.IsAdsRequested);
        // Three ActivateAds calls give one RecacheAds: the first came before readiness and
        // requested nothing, and the third repeats a request already made.
        Assert.Equal(1, ads.Platform.Count("RecacheAds"));
    }

    [Fact]
    public void ConsentIsHandedToThePlatformOnceAControllerIsInstalled()
    {
        using var ads = new AdsHost();
        ads.Install();

        AdsManager.SetConsentState(false);

        // Installation records calls of its own, so only the last entry is compared.
        Assert.Equal("SetConsentState(False)", ads.Platform.Calls[^1]);
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(-1)]
    public void ANegativeExpiryTimeKeepsThePlatformsOwn(int time)
    {
        using var ads = new AdsHost();
        var controller = ads.Install();

        controller.SetExpireInterstitialTime(time);
        controller.SetExpireRewardTime(time);
        Assert.Equal([3600], ads.Platform.InterstitialExpirations);
        // The two setters differ on a negative time. Installation sent 3600 for both formats; the
        // interstitial setter then sends nothing, leaving [3600], while the rewarded setter sends
        // 3600 again, giving [3600, 3600].
        Assert.Equal([3600, 3600], ads.Platform.RewardedExpirations);

        controller.SetExpireInterstitialTime(120);
        Assert.Equal([3600, 120], ads.Platform.InterstitialExpirations);
        Assert.DoesNotContain(time, ads.Platform.RewardedExpirations);
    }

    [Fact]
    public void HandlersAddedFromManyThreadsAtOnceAreAllKept()
    {
        using var ads = new AdsHost();
        ads.Install();
        const int threads = 4;
        const int perThread = 1000;
        var raised = 0;
        using var start = new Barrier(threads);

        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            // Holds each thread until all four have arrived, so that their subscriptions overlap;
            // without it one thread could finish before the next starts.
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                AdsManager.OnInited += () => Interlocked.Increment(ref raised);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // Waiting for every thread before the raise guarantees that all additions are done when
        // the handlers are counted.
        workers.ForEach(w => w.Join());
        ads.Platform.RaiseInited();

        // 4 threads with 1000 additions each give 4000 calls; an addition overwritten by another
        // thread would make the number smaller.
        Assert.Equal(threads * perThread, raised);
    }
}
