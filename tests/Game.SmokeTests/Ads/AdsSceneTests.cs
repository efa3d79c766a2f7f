#if DEVELOPMENT_BUILD
using Dravolt.Ads;
using Engine.Testing;
using Engine.UI;
using Game.Desktop;
using Game.Desktop.Ads;

namespace Game.SmokeTests.Ads;

/// <summary>The ads scene in a headless host: the facade's shows on the development platform, answered on the status line.</summary>
[Trait("Build", "Development")]
public sealed class AdsSceneTests : IDisposable
{
    private const string Card = AdsScene.CanvasName + "/Ads/Card/";

    private readonly HeadlessHost _host = new();

    public AdsSceneTests()
    {
        CompositionRoot.Start(_host.Host, AdsScene.Name);
        _host.RunFrames(AdsScene.AutoOpenFrame + 2);
    }

    private static MockupAdsPlatform Platform => Assert.IsType<MockupAdsPlatform>(AdsManager.Platform);

    private string Status => _host.Get(Card + "Status").GetComponent<Label>()!.Text;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_scene_opens_with_the_banner_and_a_rewarded_video_that_a_close_before_the_end_cancels()
    {
        Assert.True(AdsManager.IsInited);
        Assert.NotNull(Platform.Banner);
        var rewarded = Platform.Rewarded;
        Assert.NotNull(rewarded);
        Assert.Equal(AdsScene.Placement, rewarded.Placement);
        Assert.Equal("Rewarded: showing", Status);

        _host.Click(rewarded._closeButton!);
        Assert.Equal("Rewarded: Canceled", Status);
        _host.Advance(MockupAdsReward.DestroyDelay * 2);
        Assert.Null(Platform.Rewarded);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_and_rewarded_gives_Finished()
    {
        CloseTheFirstVideo();

        _host.Click(Card + "Rewarded");
        var rewarded = Platform.Rewarded!;
        Assert.Equal("Rewarded: showing", Status);
        _host.Advance(MockupAdsReward.CountdownSeconds);
        _host.Click(rewarded._rewardButton!);
        _host.Click(rewarded._closeButton!);

        Assert.Equal("Rewarded: Finished", Status);
    }

    [Fact]
    public void An_interstitial_shows_over_the_scene_and_closes_after_its_countdown()
    {
        CloseTheFirstVideo();

        _host.Click(Card + "Interstitial");
        var interstitial = Platform.Interstitial;
        Assert.NotNull(interstitial);
        Assert.Equal("Interstitial: showing", Status);
        _host.Advance(MockupAdsInterstitial.CountdownSeconds);
        _host.Click(interstitial._closeButton!);
        Assert.Equal("Interstitial: True", Status);

        _host.Advance(MockupAdsInterstitial.DestroyDelay * 2);
        Assert.True(interstitial.IsDestroyed);
    }

    [Fact]
    public void The_banner_button_switches_the_banner_off_and_on()
    {
        CloseTheFirstVideo();

        _host.Click(Card + "Banner");
        _host.RunFrame();
        Assert.Null(Platform.Banner);
        Assert.Equal("Banner: off", Status);

        _host.Click(Card + "Banner");
        Assert.NotNull(Platform.Banner);
        Assert.Equal("Banner: on", Status);
    }

    private void CloseTheFirstVideo()
    {
        _host.Click(Platform.Rewarded!._closeButton!);
        _host.Advance(MockupAdsReward.DestroyDelay * 2);
    }
}
#endif
