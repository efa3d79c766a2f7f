/*
 * Checks the lives controller against time that moves only when a test moves it. A test builds a
 * CurrencyHost, acts on its Lives, and then either runs seconds with Run or jumps the wall clock
 * while focus is away. The outcome is read from Count, the restore timer, the raised events and
 * the timer subscription under LifeRestoreKey, which exists while a restore cycle runs. The first
 * class covers play without interruption; the second covers time away, grants not yet shown,
 * remote settings and the analytics report of a spent life.
 */
using Client.Core;
using Dravolt;
using Dravolt.Analytics;
using Dravolt.FirebaseManagers;
using Dravolt.RemoteConfig;
using Dravolt.Tools;
using Game.Tests.Marketing.Analytics;
using Game.Tests.Shell.Currency;

namespace Game.Tests.Economy;

/// <summary>Lives on the manual clock: the first fill, a restore cycle, unlimited periods.</summary>
public sealed class LivesControllerTests
{
    [Fact]
    public void The_first_start_fills_the_lives_to_the_cap_without_a_cycle()
    {
        using var currency = new CurrencyHost();

        Assert.Same(currency.Lives, LivesController.Instance);
        Assert.Equal((true, 5, 5), (currency.Lives.IsEnabled, currency.Lives.Count, currency.Lives.DefaultCount));
        // A full counter needs no cycle, so the timer must not be subscribed yet.
        Assert.False(MainTimer.ExistSubscription(LivesController.LifeRestoreKey));
    }

    [Fact]
    public void A_spent_life_comes_back_after_one_period_and_raises_the_restore_event()
    {
        using var currency = new CurrencyHost(step: 0.1);
        var restores = 0;
        var ticks = new List<TimeSpan>();
        currency.Lives.OnRestore += () => restores++;
        currency.Lives.OnUpdateRestoreTimer += ticks.Add;

        Assert.True(currency.Lives.TryUse());
        Assert.Equal(4, currency.Lives.Count);
        // The spend itself starts the cycle, so a whole default period of 120 seconds is left
        // before any time has run.
        Assert.Equal(120, currency.Lives.RestoreTimer.TotalSeconds, 3);

        // One second short of the period: nothing has come back, and the timer event has fired
        // about once a second, with roughly one second left in its last value.
        currency.Run(119);
        Assert.Equal((4, 0), (currency.Lives.Count, restores));
        Assert.InRange(ticks.Count, 118, 120);
        Assert.InRange(ticks[^1].TotalSeconds, 0.5, 2.1);

        // 119 + 1.5 = 120.5 seconds passes the 120-second mark. The count is back at its cap of 5,
        // so the cycle ends and drops its subscription.
        currency.Run(1.5);
        Assert.Equal((5, 1), (currency.Lives.Count, restores));
        Assert.False(MainTimer.ExistSubscription(LivesController.LifeRestoreKey));
    }

    [Fact]
    public void During_an_unlimited_period_spending_is_free_and_a_second_period_extends_the_first()
    {
        using var currency = new CurrencyHost(step: 0.1);
        // Two spends take the count from 5 to 3, so the 5 read below can only come from starting
        // the unlimited period.
        currency.Lives.TryUse();
        currency.Lives.TryUse();

        currency.Lives.ActivateUnlimited(10, disableInterstitial: false);
        Assert.Equal(5, currency.Lives.Count);
        Assert.True(currency.Lives.TryUse());
        Assert.Equal(5, currency.Lives.Count);

        // The first period is still whole because no time has run, so 10 + 60 = 70 minutes. The
        // flag of this second call also takes effect, although the first call passed false.
        currency.Lives.ActivateUnlimited(60, disableInterstitial: true);
        Assert.Equal(70, currency.Lives.UnlimitedTimer.TotalMinutes, 3);
        Assert.True(currency.Lives.IsSkipInterstitial);
    }

    [Fact]
    public void When_the_unlimited_period_ends_its_seconds_stop_and_the_lives_are_spent_again()
    {
        using var currency = new CurrencyHost(step: 0.1);
        var ticks = 0;
        currency.Lives.OnUpdateUnlimitedTimer += _ => ticks++;
        currency.Lives.ActivateUnlimited(1, disableInterstitial: true);

        // The period is given in minutes, so 61 seconds end it with one to spare. The tick count
        // is kept here and compared after five more seconds to show that the event has stopped.
        currency.Run(61);
        var ticksAtEnd = ticks;
        currency.Run(5);

        Assert.InRange(ticksAtEnd, 59, 61);
        Assert.Equal(ticksAtEnd, ticks);
        Assert.False(currency.Lives.IsUnlimited);
        Assert.False(currency.Lives.IsSkipInterstitial);
        // Spending costs a life again: 5 becomes 4.
        Assert.True(currency.Lives.TryUse());
        Assert.Equal(4, currency.Lives.Count);
    }

    [Fact]
    public void With_no_life_left_a_wrong_answer_cannot_be_paid_and_the_out_of_lives_popup_is_due()
    {
        using var currency = new CurrencyHost();
        // A negative grant takes lives away, here 5 - 5 = 0, without going through TryUse.
        currency.Lives.Add(-5);

        Assert.False(currency.Lives.TryUse());
        Assert.True(currency.Lives.IsTimeToShowNotEnough());
        Assert.Equal(0, currency.Shop.GetCurrencyCount(CurrencyType.Life));
    }
}

/// <summary>Lives over time away from the game: focus returning, pending grants, the remote cap and period.</summary>
public sealed class LivesRegenerationTests
{
    [Fact]
    public void Regaining_focus_pays_the_periods_spent_away_once_and_the_cycle_goes_on_from_the_last_served_one()
    {
        using var currency = new CurrencyHost(step: 0.1);
        var restores = 0;
        currency.Lives.OnRestore += () => restores++;
        // Four spends leave 1 of 5, low enough that two returned lives still do not reach the cap
        // and the cycle has to go on.
        for (var i = 0; i < 4; i++)
        {
            currency.Lives.TryUse();
        }

        Assert.Equal(1, currency.Lives.Count);
        currency.Host.SetFocused(false);
        // One frame runs with focus lost before the clock jumps, so the jump falls wholly inside
        // the time away.
        currency.Host.RunFrame();

        // 250 seconds away: two periods are served, 10 seconds of the third.
        currency.Host.WallClock.Advance(TimeSpan.FromSeconds(250));
        currency.Host.SetFocused(true);
        currency.Run(1);

        // 250 = 2 x 120 + 10, so two lives return (1 + 2 = 3) and about 110 seconds of the third
        // period remain, less the second just run. Both lives arrive with a single restore event.
        Assert.Equal((3, 1), (currency.Lives.Count, restores));
        Assert.InRange(currency.Lives.RestoreTimer.TotalSeconds, 108, 110);

        // These 110 seconds complete the third period, which brings the fourth life and the second
        // event.
        currency.Run(110);
        Assert.Equal((4, 2), (currency.Lives.Count, restores));
    }

    [Fact]
    public void A_grant_still_flying_leaves_the_cycle_running_and_once_shown_the_cycle_ends_without_a_restore()
    {
        using var currency = new CurrencyHost(step: 0.1);
        var restores = 0;
        currency.Lives.OnRestore += () => restores++;
        currency.Lives.TryUse();

        currency.Lives.Add(10, updateVisible: false);
        // The stored amount is 4 + 10 = 14, while Lives.Count reads the shown value, still 4. That
        // is below the cap, so the cycle stays.
        Assert.Equal((14, 4), (currency.Shop.GetCurrencyCount(CurrencyType.Life), currency.Lives.Count));
        Assert.True(MainTimer.ExistSubscription(LivesController.LifeRestoreKey));

        currency.Shop.UpdateVisible(CurrencyType.Life);
        // Longer than a full period of 120 seconds: had the cycle survived the shown 14, a restore
        // would have been counted by now.
        currency.Run(121);

        Assert.Equal((14, 0), (currency.Lives.Count, restores));
        Assert.False(MainTimer.ExistSubscription(LivesController.LifeRestoreKey));
    }

    /// <summary>
    /// Remote cap and period, then the values expected in force. A null leaves the key out of the
    /// source, and zero or a negative number falls back to the defaults of 5 and 120.
    /// </summary>
    public static TheoryData<string?, string?, int, int> RemoteValues => new()
    {
        { null, null, 5, 120 },
        { "3", "60", 3, 60 },
        { "0", "-5", 5, 120 },
    };

    [Theory]
    [MemberData(nameof(RemoteValues))]
    public void The_cap_and_the_period_are_the_remote_values_in_force(string? cap, string? period, int expectedCap, int expectedPeriod)
    {
        // The lives are not started here, because their first fill uses the cap and must come
        // after the remote values are active.
        using var currency = new CurrencyHost(step: 0.1, initializeLives: false);
        var source = new Dictionary<string, string>();
        if (cap is not null)
        {
            source["lifes_count"] = cap;
        }

        if (period is not null)
        {
            source["lifes_restore_time"] = period;
        }

        ((MemoryRemoteConfigService)RemoteConfigService.Current).Source = source;
        FirebaseManager.Initialize();
        RemoteConfigManager<RemoteKey>.Initialize(RemoteInfo.DefaultValues);
        currency.Host.RunUntil(() => RemoteConfigManager<RemoteKey>.FetchedAndActivated);

        currency.Lives.Initialize();
        // One spend starts a cycle, which makes the period readable from RestoreTimer.
        currency.Lives.TryUse();

        Assert.Equal((expectedCap, expectedCap - 1), (currency.Lives.DefaultCount, currency.Lives.Count));
        Assert.Equal(expectedPeriod, currency.Lives.RestoreTimer.TotalSeconds, 1);
    }

    /// <summary>Mode, a level in progress, then the report's category, premium flag, question key, index and time.</summary>
    public static TheoryData<GameMode, bool, string> SpendReports => new()
    {
        { GameMode.Classic, true, "history 1 q2 1 17" },
        { GameMode.Event, true, " 1  null null" },
        { GameMode.Classic, false, " 1  null null" },
    };

    [Theory]
    [MemberData(nameof(SpendReports))]
    public void A_spent_life_is_reported_with_the_classic_level_it_was_spent_in(GameMode mode, bool inLevel, string expected)
    {
        using var currency = new CurrencyHost();
        var sink = AnalyticsHost.RecordingHub(AnalyticPlatforms.Firebase)[0];
        AnalyticsManager.Initialize();
        currency.Lives.SetGameManager(currency.GameManager);
        if (inLevel)
        {
            // The second question was just answered: the level stands at the third.
            var questions = new[] { new QuestionInfo { Key = "q1" }, new QuestionInfo { Key = "q2" }, new QuestionInfo { Key = "q3" } };
            // The report looks one question back from QuestionId: 2 gives index 1 and key q2, the
            // question on which the life was lost.
            currency.GameManager.SetLevelProgressForTests(new CurrentLevelProgress(questions, "history", true, null) { QuestionId = 2, Timer = 17 });
        }

        AnalyticsManager.GameMode = mode;
        Assert.True(currency.Lives.TryUse());

        var spend = Assert.Single(sink.Events, e => e.Name == "ss_hint_spend");
        // Single fails if a parameter is missing or repeated. An empty category or question key
        // joins as nothing, which explains the leading and doubled spaces in the expected text,
        // while index and time carry the word null.
        string? Of(string name) => spend.Parameters.Single(p => p.Key == name).Value?.ToString();
        Assert.Equal(expected, string.Join(" ", Of("category_id"), Of("type_premium"), Of("question_id"), Of("question"), Of("time_left")));
        Assert.Equal("{\"resourse_type\":\"lives\",\"product_id\":\"mistake\",\"currency\":\"unit\",\"amount\":1}", Of("sink"));
    }
}
