/*
 * Takes the mediator through a full start with no networks behind it and checks what callers still
 * get: closes for refused shows, empty replies, timers and relayed texts. The constructor performs
 * that start for every test, so each begins with a configured mediator that has not become ready.
 */
using Dravolt.Ads;
using Dravolt.Tools;
using Game.Tests.Foundation;

namespace Game.Tests.Ads.Platform;

/// <summary>The mediator with no networks: it never becomes ready, loads nothing and refuses every show.</summary>
public sealed class MediatorPlatformTests : IDisposable
{
    private readonly FoundationHost _host = new();
    private readonly DravoltMediatorPlatform _mediator = DravoltMediatorPlatform.CreatePlatform();
    private readonly List<string> _log = [];

    public MediatorPlatformTests()
    {
        // Listeners are attached before the start calls, so an event raised during the start would
        // also land in _log and fail the check that it is empty.
        _mediator.OnInited += () => _log.Add("inited");
        _mediator.OnInterstitialLoaded += _ => _log.Add("loaded");
        _mediator.OnInterstitialClosed += _ => _log.Add("closed");
        _mediator.OnRewardedClosed += _ => _log.Add("closed");

        // The controller's start order.
        _mediator.SetController(new FlagsAdsController());
        _mediator.SetInterstitialExpirationTime(3600);
        _mediator.SetRewardedVideoExpirationTime(3600);
        _mediator.Initialize();
        _mediator.InitializePlatforms([MediatorTypes.max], "user-1");
        _mediator.SetAdmobMultiplierConfig(new AdmobMultiplierConfig { High = 1 });
        _mediator.SetConsentState(true);
        _mediator.SetUserSource("network");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Runs online and offline, because the network state must not change the outcome.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutNetworksItNeverBecomesReadyAndAnswersEveryShowWithItsClose(bool online)
    {
        _host.Network.Reachable = online;
        var answers = new List<string>();

        _mediator.RecacheAds();
        _mediator.ActivateAds();
        // A minute gives retries and delayed work time to run before readiness is checked.
        _host.Host.Advance(60);

        Assert.False(_mediator.Inited);
        Assert.False(_mediator.IsInterstitialReady());
        Assert.False(_mediator.IsRewardedReady());
        Assert.False(_mediator.ShowInterstitial("place", () => answers.Add("inter close")));
        Assert.False(_mediator.ShowRewardedVideo("place", () => answers.Add("rewarded close"), () => answers.Add("reward")));
        // Delivers deferred events, so that an empty _log means none was raised and not that one
        // was still waiting.
        _host.Host.RunFrame();

        // Both refused shows got their close, and the rewarded one got no reward.
        Assert.Equal(["inter close", "rewarded close"], answers);
        Assert.Empty(_log);
        Assert.Equal((0d, 0d), (_mediator.GetCurrentInterstitialRevenue(), _mediator.GetCurrentRewardedAdRevenue()));
        Assert.Null(_mediator.GetInterAdInfo());
        Assert.Equal(0f, _mediator.GetBannerHeight());
    }

    [Fact]
    public void ItKeepsItsNameUserIdSourceAndEmptyReplies()
    {
        Assert.Equal(("ZMP", "ZMP"), (_mediator.Name, DravoltMediatorPlatform.PlatformName));
        // The user id was passed to InitializePlatforms and the source to SetUserSource, both in
        // the constructor; they are kept although the mediator never becomes ready.
        Assert.Equal(("user-1", "network"), (_mediator.Uid, _mediator.Source));
        Assert.Empty(_mediator.InterAdConfigs.Placements);
        Assert.Empty(_mediator.RewardedAdConfigs.Params);
    }

    /// <summary>
    /// Asking for readiness is not a pure read: offline it also sets a retry timer. Only the type
    /// that was asked about gets one, under a key ending in the mediator's name.
    /// </summary>
    [Fact]
    public void OfflineItsReadinessCheckSchedulesItsOwnRetryUnderItsName()
    {
        _host.Network.Reachable = false;

        _mediator.IsInterstitialReady();

        Assert.True(MainTimer.ExistSubscription("inter_request_ZMP"));
        Assert.False(MainTimer.ExistSubscription("rewarded_request_ZMP"));
    }

    /// <summary>
    /// The texts pass through unchanged and at once, with no frame run in between, and need not be
    /// JSON, as "Remote error" shows.
    /// </summary>
    [Fact]
    public void TheBiddingTextsAreRelayedWithTheirAdType()
    {
        var texts = new List<string>();
        _mediator.OnAdRequest += (type, text) => texts.Add($"request {type} {text}");
        _mediator.OnAdResponse += (type, text) => texts.Add($"response {type} {text}");

        _mediator.RaiseAdRequest(AdType.Interstitial, "{}");
        _mediator.RaiseAdResponse(AdType.Rewarded, "Remote error");

        Assert.Equal(["request Interstitial {}", "response Rewarded Remote error"], texts);
    }
}
