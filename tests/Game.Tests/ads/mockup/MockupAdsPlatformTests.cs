#if DEVELOPMENT_BUILD
using Dravolt.Ads;
using Engine.Testing;
using Engine.UI;

namespace Game.Tests.Ads.Mockup;

/// <summary>The development ad platform on a headless host: its events, callbacks and views.</summary>
[Trait("Build", "Development")]
public sealed class MockupAdsPlatformTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SwitchedAdsController _controller = new() { IsInited = true, IsBannerEnabled = true, RewardEnabled = true };
    private readonly MockupAdsPlatform _platform = new();

    /// <summary>Platform events and callbacks in the order they ran.</summary>
    private readonly List<string> _log = [];

    private readonly List<AdInfo?> _records = [];

    public MockupAdsPlatformTests()
    {
        AdsTemplates.Register(_host.Host.Assets);
        _platform.SetController(_controller);
        _platform.OnInterstitialShown += info => Record("InterstitialShown", info);
        _platform.OnInterstitialImpressionTracked += info => Record("InterstitialImpression", info);
        _platform.OnInterstitialLoaded += info => Record("InterstitialLoaded", info);
        _platform.OnInterstitialClosed += info => Record("InterstitialClosed", info);
        _platform.OnRewardedShown += info => Record("RewardedShown", info);
        _platform.OnRewardedImpressionTracked += info => Record("RewardedImpression", info);
        _platform.OnRewardedLoaded += info => Record("RewardedLoaded", info);
        _platform.OnRewardedClosed += info => Record("RewardedClosed", info);
        _platform.OnBannerImpressionTracked += info => Record("BannerImpression", info);
        _platform.OnBannerLoaded += info => Record("BannerLoaded", info);
        _platform.OnBannerShown += info => Record("BannerShown", info);
        _platform.Initialize();
        _log.Clear();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_interstitial_reports_shown_impression_and_loaded_before_it_is_seen_and_closed_only_at_the_close_tap()
    {
        Assert.True(_platform.ShowInterstitial("level_end", () => _log.Add("close")));

        // Raised within the show, before any frame drew the view.
        Assert.Equal(["InterstitialShown(level_end)", "InterstitialImpression(level_end)", "InterstitialLoaded(level_end)"], _log);
        Assert.All(_records, AssertTestRecord);
        Assert.Equal(3, _records.Distinct().Count());

        _host.RunFrame();
        var view = _platform.Interstitial!;
        Assert.Contains("Test interstitial", VisibleTexts());

        // The close button works only after the countdown.
        _host.Click(view._closeButton!);
        Assert.False(view._closeButton!.Interactable);
        Assert.Equal(3, _log.Count);

        _host.Advance(MockupAdsInterstitial.CountdownSeconds);
        Assert.True(view._closeButton.Interactable);
        _host.Click(view._closeButton);
        Assert.Equal(["InterstitialClosed(level_end)", "close"], _log[3..]);
        AssertTestRecord(_records[^1]);

        // A second tap before the view goes changes nothing; it goes 0.1 s of game time after the close.
        _host.Click(view._closeButton);
        Assert.Equal(5, _log.Count);
        Assert.False(view.IsDestroyed);
        _host.Advance(MockupAdsInterstitial.DestroyDelay + 0.05);
        Assert.True(view.IsDestroyed);
        Assert.Null(_host.Find(nameof(MockupAdsInterstitial)));
    }

    [Fact]
    public void A_reward_tap_then_a_close_raises_closed_once_at_the_tap_and_calls_each_callback_once()
    {
        Assert.True(_platform.ShowRewardedVideo("hint", () => _log.Add("close"), () => _log.Add("reward")));
        Assert.Equal(["RewardedShown(hint)", "RewardedImpression(hint)", "RewardedLoaded(hint)"], _log);
        _host.RunFrame();
        var view = _platform.Rewarded!;
        _host.Advance(MockupAdsReward.CountdownSeconds);

        _host.Click(view._rewardButton!);
        Assert.Equal(["RewardedClosed(hint)", "reward"], _log[3..]);
        Assert.Equal(MockupAdsReward.RewardGrantedText, view._statusText!.Text);
        Assert.False(view._rewardButton!.Interactable);

        // The reward button no longer takes a tap.
        _host.Click(view._rewardButton);
        Assert.Equal(5, _log.Count);

        _host.Click(view._closeButton!);
        _host.Click(view._closeButton!);
        Assert.Equal(["RewardedClosed(hint)", "reward", "close"], _log[3..]);
        Assert.All(_records, AssertTestRecord);

        _host.Advance(MockupAdsReward.DestroyDelay + 0.05);
        Assert.True(view.IsDestroyed);
    }

    public static TheoryData<double> CloseTimes => [0, MockupAdsReward.CountdownSeconds / 2, MockupAdsReward.CountdownSeconds + 1];

    [Theory]
    [MemberData(nameof(CloseTimes))]
    public void A_rewarded_ad_closed_without_the_reward_tap_calls_only_the_close_callback_and_raises_no_closed_event(double seconds)
    {
        _platform.ShowRewardedVideo("hint", () => _log.Add("close"), () => _log.Add("reward"));
        _host.RunFrame();
        var view = _platform.Rewarded!;
        _host.Advance(seconds);

        _host.Click(view._closeButton!);
        _host.Advance(MockupAdsReward.DestroyDelay + 0.05);

        Assert.Equal(["RewardedShown(hint)", "RewardedImpression(hint)", "RewardedLoaded(hint)", "close"], _log);
        Assert.True(view.IsDestroyed);
    }

    [Fact]
    public void The_reward_button_works_only_once_the_countdown_has_finished()
    {
        _platform.ShowRewardedVideo("hint", () => _log.Add("close"), () => _log.Add("reward"));
        _host.RunFrame();
        var view = _platform.Rewarded!;
        var button = view._rewardButton!;

        _host.Advance(MockupAdsReward.CountdownSeconds - 0.5);
        Assert.False(button.Interactable);
        Assert.Equal("Reward in 1 s", view._statusText!.Text);
        _host.Click(button);
        view.Reward();
        Assert.DoesNotContain("reward", _log);
        Assert.False(view.IsRewarded);

        _host.Advance(0.6);
        Assert.True(button.Interactable);
        Assert.Equal(MockupAdsReward.RewardReadyText, view._statusText.Text);
        _host.Click(button);
        Assert.Contains("reward", _log);
    }

    [Fact]
    public void Full_screen_ads_stay_over_a_scene_load_until_they_are_closed()
    {
        _platform.ShowInterstitial("level_end", () => _log.Add("interstitial closed"));
        _platform.ShowRewardedVideo("hint", () => _log.Add("rewarded closed"), null);
        var (interstitial, rewarded) = (_platform.Interstitial!, _platform.Rewarded!);

        _host.Scenes.Register("other", _ => { });
        _host.Scenes.LoadScene("other");
        _host.RunFrames(3);
        Assert.False(interstitial.IsDestroyed);
        Assert.False(rewarded.IsDestroyed);

        rewarded.Close();
        _host.Advance(MockupAdsInterstitial.CountdownSeconds);
        interstitial.Close();
        Assert.Equal(["rewarded closed", "interstitial closed"], _log.Where(e => e.EndsWith(" closed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_shown_banner_is_a_strip_168_screen_pixels_high_at_the_bottom_kept_across_scene_loads()
    {
        var screenHeight = Dravolt.Screen.Screen.ScreenHeight;
        Dravolt.Screen.Screen.ScreenHeight = 960f;
        try
        {
            _platform.ShowBanner();
            Assert.Equal(["BannerImpression()", "BannerLoaded()", "BannerShown()"], _log);
            Assert.All(_records, AssertTestRecord);

            _host.Scenes.Register("other", _ => { });
            _host.Scenes.LoadScene("other");
            _host.RunFrames(3);

            var banner = _platform.Banner!;
            Assert.NotNull(banner);
            var strip = UiQuery.CanvasRect((RectTransform)banner.Transform.Find("Strip")!);
            var canvas = UiQuery.CanvasRect((RectTransform)banner.Transform);

            // 168 pixels of a 960-pixel screen, in units of the canvas, along the bottom edge.
            Assert.Equal(168f * canvas.Height / 960f, strip.Height, 2);
            Assert.Equal((canvas.XMin, canvas.Width, canvas.YMin), (strip.XMin, strip.Width, strip.YMin));
            Assert.Contains("Test banner", VisibleTexts());
            Assert.Equal(168f, _platform.GetBannerHeight());
        }
        finally
        {
            Dravolt.Screen.Screen.ScreenHeight = screenHeight;
        }
    }

    [Fact]
    public void ShowBanner_with_banners_switched_off_hides_the_banner_and_a_new_banner_replaces_the_old()
    {
        _platform.ShowBanner();
        var first = _platform.Banner!;
        _platform.ShowBanner();
        var second = _platform.Banner!;
        _host.RunFrame();
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        _log.Clear();

        _controller.IsBannerEnabled = false;
        _platform.ShowBanner();
        _host.RunFrame();

        Assert.True(second.IsDestroyed);
        Assert.Null(_platform.Banner);
        Assert.Empty(_log);
        Assert.Null(_host.Find(nameof(MockupAdsBanner)));
    }

    [Fact]
    public void The_facade_takes_a_development_platform_only_before_a_controller_is_installed()
    {
        AdsManager.ResetForTests();
        try
        {
            AdsManager.UseDevelopmentPlatform(_platform);
            Assert.Same(_platform, AdsManager.Platform);

            // The default controller is built on it: the platform now reads that controller, not yet initialised.
            AdsManager.SetController(null);
            Assert.False(_platform.IsInterstitialReady());
            Assert.Throws<InvalidOperationException>(() => AdsManager.UseDevelopmentPlatform(new MockupAdsPlatform()));
            Assert.Same(_platform, AdsManager.Platform);
        }
        finally
        {
            AdsManager.ResetForTests();
        }
    }

    private List<string> VisibleTexts() =>
        [.. _host.VisibleGraphics().Select(g => g.Graphic).OfType<Label>().Select(l => l.Text)];

    private void Record(string name, AdInfo? info)
    {
        _log.Add($"{name}({info?.Placement})");
        _records.Add(info);
    }

    private static void AssertTestRecord(AdInfo? info)
    {
        Assert.NotNull(info);
        Assert.Equal(
            ("test", "test", "test", "test", 0d, (string?)null, (string?)null),
            (info.ADUnitIdentifier, info.CreativeIdentifier, info.NetworkName, info.NetworkPlacement, info.Revenue, info.Platform, info.AdFormat));
    }

    internal sealed class SwitchedAdsController : NullAdsController
    {
        public bool RewardEnabled { get; set; }

        public override bool IsRewardEnabled => RewardEnabled;
    }
}

/// <summary>The development ad platform's start and readiness, without the fixture's host and controller.</summary>
[Trait("Build", "Development")]
public sealed class MockupAdsPlatformStartTests
{
    [Fact]
    public void Initialize_reports_ready_at_once_and_only_once_and_fails_clearly_without_the_templates()
    {
        using var host = new HeadlessHost();
        var platform = new MockupAdsPlatform();
        var inited = 0;
        platform.OnInited += () => inited++;

        var error = Assert.Throws<InvalidOperationException>(platform.Initialize);
        Assert.Contains("MockupAds/", error.Message);
        Assert.Contains(nameof(AdsTemplates), error.Message);
        Assert.False(platform.Inited);

        AdsTemplates.Register(host.Host.Assets);
        platform.Initialize();
        platform.Initialize();
        Assert.True(platform.Inited);
        Assert.Equal(1, inited);
    }

    public static TheoryData<bool, bool, bool> Switches => new()
    {
        { true, true, false },
        { false, false, true },
        { true, false, true },
        { false, true, true },
        { true, true, true },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Readiness_follows_the_controller_switches(bool inited, bool rewardEnabled, bool withController)
    {
        var platform = new MockupAdsPlatform();
        if (withController)
        {
            platform.SetController(new MockupAdsPlatformTests.SwitchedAdsController { IsInited = inited, RewardEnabled = rewardEnabled });
        }

        Assert.Equal(withController && inited, platform.IsInterstitialReady());
        Assert.Equal(withController && rewardEnabled, platform.IsRewardedReady());
    }
}
#endif
