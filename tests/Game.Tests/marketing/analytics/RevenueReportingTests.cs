/*
 * Drives the static `AnalyticsManager` through its send methods and checks what two recording
 * sinks, one for Firebase and one for Adjust, receive. The constructor installs scripted remote
 * values, then the sinks, then initializes the manager, and each test sets the remote values it
 * needs before sending. `_main` stands for full reporting and `_attribution` for the subset
 * forwarded to attribution, so many tests assert on the pair to pin the routing. Because the
 * manager and `Prefs` are static, state is shared through them, and `Dispose` ends the host after
 * each case.
 */
using Client.Core;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.Store;
using Engine.Storage;
using Game.Tests.Data.RemoteConfig;
using Game.Tests.GameCore;

namespace Game.Tests.Marketing.Analytics;

/// <summary>Ad revenue and its thresholds, purchases and restores, milestones and the CPE event, over remote values.</summary>
public sealed class RevenueReportingTests : IDisposable
{
    private readonly RemoteConfigHost _runs = new();
    private readonly ScriptedRemoteConfigService _service = new();
    private readonly RecordingSink _main;
    private readonly RecordingSink _attribution;

    public RevenueReportingTests()
    {
        _runs.StartWithServiceValues(_service);
        (_main, _attribution) = AnalyticsHost.RecordingHub(AnalyticPlatforms.Firebase, AnalyticPlatforms.Adjust) switch { var s => (s[0], s[1]) };
        AnalyticsManager.Initialize();
    }

    /// <summary>
    /// Remote threshold, impression revenues, expected events, and the sum left over. With 0.004,
    /// revenues 0.003 + 0.002 reach 0.005, so both events fire and the sum returns to 0; 0.003
    /// alone stays pending. A threshold of 0 turns logging off while the sum still grows, and a
    /// revenue of -1 adds nothing.
    /// </summary>
    public static TheoryData<string, double[], string[], float> Thresholds => new()
    {
        { "0.004", [0.003, 0.002], ["adsrevenue_threshold", "revenue_threshold"], 0f },
        { "0.004", [0.003], [], 0.003f },
        { "0", [0.003, 0.002], [], 0.005f },
        { "0.004", [-1, 0.003], [], 0.003f },
    };

    /// <summary>
    /// Levels 1 and 5 are reported even with an empty remote list, whereas 6 must be listed
    /// remotely. Level 1 stays out of Adjust.
    /// </summary>
    public static TheoryData<int, string, string[]> Milestones => new()
    {
        { 1, "[]", ["Firebase"] },
        { 5, "[]", ["Firebase", "Adjust"] },
        { 6, "[]", [] },
        { 6, "[6]", ["Firebase", "Adjust"] },
    };

    public void Dispose() => _runs.Dispose();

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void Ad_revenue_adds_up_until_the_remote_threshold_logs_both_threshold_events_and_starts_again(string threshold, double[] revenues, string[] events, float sumAfter)
    {
        _service.Set("revenue_threshold", threshold);
        foreach (var revenue in revenues)
        {
            AnalyticsManager.SendInterstitialImpressionTracked(new AdInfo { Revenue = revenue }, "menu");
        }

        _runs.Host.RunFrame();

        Assert.Equal(events, _main.Names);
        Assert.Equal(sumAfter, AnalyticsManager.ImpressionRevenueSum, 5);
        if (events.Length > 0)
        {
            // Parameters hold boxed floats compared exactly, so the double total has to be
            // narrowed first; a boxed double would not be equal.
            var sum = (float)revenues.Sum();
            // Parameter order is part of the check: the ads event puts the threshold first, the
            // general event puts it last.
            Assert.Equal([new("threshold", 0.004f), new("value", sum), new("currency", "USD")], _main.Events[0].Parameters);
            Assert.Equal([new("value", sum), new("currency", "USD"), new("threshold", 0.004f)], _main.Events[1].Parameters);
            Assert.Equal(["revenue_threshold"], _attribution.Names);
        }
    }

    [Fact]
    public void Impressions_reach_every_sink_with_the_mode_and_only_rewarded_ones_are_counted()
    {
        AnalyticsManager.GameMode = GameMode.Event;

        // A negative revenue reaches the sinks as 0, the same as the default `AdInfo` below.
        AnalyticsManager.SendRewardedImpressionTracked(new AdInfo { Revenue = -2 }, "x2");
        AnalyticsManager.SendInterstitialImpressionTracked(new AdInfo(), "menu");
        AnalyticsManager.SendBannerImpressionTracked(new AdInfo());
        _runs.Host.RunFrame();

        Assert.Equal(1, AnalyticsManager.RewardsWatchedCount);
        Assert.All(
            [_main, _attribution],
            s => Assert.Equal(["initialize", "rewarded x2 0 mode=event", "interstitial menu 0 mode=event", "banner 0 mode=event"], s.Calls));
    }

    [Fact]
    public void A_purchase_makes_a_paying_user_goes_to_started_sinks_and_logs_its_price_whatever_the_threshold()
    {
        _service.Set("revenue_threshold", "5");
        // This sink withholds its start-up answer, so it does not count as started and the
        // purchase must pass it by.
        var late = new RecordingSink(AnalyticPlatforms.Facebook) { AnswerAtOnce = false };
        AnalyticsManager.AddPlatform(AnalyticPlatforms.Facebook, late);
        var product = new DravoltProduct(
            new DravoltProductDefinition("cristal_small_pack", "gp.cristal_small_pack", DravoltProductType.Consumable, true),
            new DravoltProductMetadata("0,99 €", null, null, "EUR", 0.99m));

        AnalyticsManager.SendPurchase(product);

        Assert.True(AnalyticsManager.IsPayingUser);
        Assert.Contains("purchase cristal_small_pack", _main.Calls);
        Assert.DoesNotContain("purchase cristal_small_pack", late.Calls);
        // 0.99 is far below the threshold of 5, yet the event is logged. `Single` also proves that
        // no ads event accompanies a purchase.
        Assert.Equal([new("value", 0.99f), new("currency", "EUR"), new("threshold", 5f)], _main.Events.Single().Parameters);
        Assert.Equal(["revenue_threshold"], _attribution.Names);
    }

    [Fact]
    public void A_restore_makes_a_paying_user_and_reports_the_recovery_to_the_attribution_sink_too()
    {
        AnalyticsManager.SendRestore();

        Assert.True(AnalyticsManager.IsPayingUser);
        Assert.Equal(["purchase_recovery"], _main.Names);
        Assert.Equal(["purchase_recovery"], _attribution.Names);
        // The flag must be set before the event's parameters are gathered, or this would not read
        // 1.
        Assert.Contains(new KeyValuePair<string, object?>("is_paying_user", 1), _main.Events[0].Parameters);
    }

    [Theory]
    [MemberData(nameof(Milestones))]
    public void Onboarding_milestones_go_to_the_attribution_sink_except_the_first(int level, string remote, string[] sinks)
    {
        _service.Set("onboarding_game_n_end", remote);

        AnalyticsManager.SendOnboardintGameEnd(level);

        // The journal names the sinks in the order the event reached them, so this line checks
        // routing; the next one passes trivially when nothing was sent.
        Assert.Equal(sinks, _main.Journal);
        Assert.All(_main.Events, e => Assert.Equal($"onboarding_game_{level}_end", e.Name));
    }

    [Fact]
    public void The_cpe_event_is_logged_once_at_exactly_the_remote_count()
    {
        _service.Set("cpe_n_all", "3");

        // 2 misses the remote count of 3, the first 3 matches and stores a flag in `Prefs`, and
        // that flag silences the repeat.
        AnalyticsManager.SendCPEnAll(2);
        AnalyticsManager.SendCPEnAll(3);
        AnalyticsManager.SendCPEnAll(3);

        Assert.Equal(["cpe_n_all"], _main.Names);
        Assert.Equal(["cpe_n_all"], _attribution.Names);
        Assert.Equal(new KeyValuePair<string, object?>("triggering_level", 3), _main.Events[0].Parameters[0]);
        Assert.Equal(1, Prefs.GetInt("cpe_n_all"));
    }

    [Fact]
    public void The_cpe_check_without_the_game_hook_says_what_is_missing()
    {
        // The reset drops the hook that initialization installed, so the check has no count to
        // compare with and throws.
        AnalyticsManager.ResetForTests();

        var error = Assert.Throws<InvalidOperationException>(() => AnalyticsManager.SendCPEnAll(30));
        Assert.Equal("Set _cpeNAll in InitializeClient", error.Message);
    }

    [Fact]
    public void A_new_ab_test_from_the_remote_values_is_reported()
    {
        _service.Set("ab_test_name", "onboarding");
        _service.Set("ab_test_group", "b");

        RemoteInfo.CheckAb(true);

        Assert.Equal(["ab_test"], _main.Names);
        // Only the two leading parameters are pinned; whatever follows them is left open.
        Assert.Equal([new("test_name", "onboarding"), new("group_name", "b")], _main.Events[0].Parameters.Take(2));
    }
}
