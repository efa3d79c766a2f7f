/*
 * Stands in for an ad network and for the ads controller, so that a test decides what happens and
 * when. The overrides for requests and shows only add a line to Calls; nothing answers by itself.
 * The test then plays the network by calling a method such as LoadInterstitial or
 * FailRewardedShow, which passes the event to the matching handler of the base class. The
 * controller double answers its queries from switches that can be set at any time.
 */
using Dravolt.Ads;

namespace Game.Tests.Ads.Platform;

/// <summary>A platform on the base whose network the test plays: it records loads and shows and reports through the handlers.</summary>
internal sealed class TestAdPlatform : AbstractBaseAdPlatform<TestAdPlatform>
{
    public const string PlatformName = "Test";

    public override string Name => PlatformName;

    /// <summary>
    /// Entries stand in the order of the calls, so a test can compare the whole list, for example
    /// "init" followed by "load inter".
    /// </summary>
    public List<string> Calls { get; } = [];

    /// <summary>When set, <see cref="InitializeInternal"/> reports the network ready.</summary>
    public bool ReadyOnInitialize { get; set; } = true;

    public int RequestTimeout { get; set; } = 10;

    /// <summary>
    /// Republishes the base class's member under the same name, so that tests can read the state
    /// but not set it here.
    /// </summary>
    public new AdPlatformDependencyState DependencyState => base.DependencyState;

    protected override int MaxRequestTimeout => RequestTimeout;

    public override double GetCurrentInterstitialRevenue() => 0;

    public override double GetCurrentRewardedAdRevenue() => 0;

    public void LoadInterstitial(AdInfo? info = null) => InterstitialLoadedHandler(info);

    public void FailInterstitialLoad() => InterstitialLoadFailedHandler("no fill");

    public void OpenInterstitial(AdInfo? info = null) => InterstitialOpenedHandler(info);

    public void FailInterstitialShow() => InterstitialShowFailedHandler("show failed");

    public void CloseInterstitial(AdInfo? info = null) => InterstitialClosedHandler(info);

    public void InterstitialImpression(AdInfo? info) => InterstitialImpressionHandler(info);

    public void LoadRewarded(AdInfo? info = null) => RewardedVideoLoadedHandler(info);

    public void FailRewardedLoad() => RewardedVideoLoadFailedHandler("no fill");

    public void OpenRewarded(AdInfo? info = null) => RewardedVideoOpenedHandler(info);

    public void FailRewardedShow() => RewardedVideoShowFailedHandler("show failed");

    public void CloseRewarded(AdInfo? info = null) => RewardedVideoClosedHandler(info);

    public void Reward(AdInfo? info = null) => RewardedVideoGetRewardHandler(info);

    public void RewardedImpression(AdInfo? info) => RewardedVideoImpressionHandler(info);

    protected override void InitializeInternal()
    {
        Calls.Add("init");
        if (ReadyOnInitialize)
        {
            // Set before the event is raised, so that a subscriber already finds the platform
            // initialised. With ReadyOnInitialize false only "init" is recorded and Inited is left
            // as it was.
            Inited = true;
            InvokeOnInited();
        }
    }

    protected override void RequestInterstitialInternal() => Calls.Add("load inter");

    protected override void RequestRewardedVideoInternal() => Calls.Add("load rewarded");

    protected override void ShowInterstitialInternal() => Calls.Add("show inter");

    protected override void ShowRewardedVideoInternal() => Calls.Add("show rewarded");
}

/// <summary>A controller whose switches the test sets; all on by default.</summary>
internal sealed class FlagsAdsController : NullAdsController
{
    public FlagsAdsController() => IsInited = true;

    public bool InterEnabled { get; set; } = true;

    public bool RewardEnabled { get; set; } = true;

    /// <summary>
    /// Starts false, unlike the other three switches, so a test that needs it has to turn it on.
    /// </summary>
    public bool InterLoadAlways { get; set; }

    public bool ReadyToCacheInterstitial { get; set; } = true;

    public override bool IsInterEnabled => InterEnabled;

    public override bool IsRewardEnabled => RewardEnabled;

    public override bool IsInterLoadAlways => InterLoadAlways;

    public override bool IsReadyToCacheInterstitial() => ReadyToCacheInterstitial;
}
