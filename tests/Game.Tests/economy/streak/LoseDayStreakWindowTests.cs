/*
 * Plays the missed-day window through its outcomes, with the ads platform scripted and the clock
 * advanced by hand. Restore asks for a rewarded ad: a reward repairs the streak, an early close
 * hands the buttons back, and any failure tested here opens OopsWindow, from which the player can
 * retry or return. Close gives up the streak and restarts it at 1. Input stays blocked from the
 * restore tap until the request is settled, which keeps one tap from becoming two ads.
 */
using Client.Streak;
using Client.Views;
using Dravolt.Ads;
using Game.Tests.Ads;

namespace Game.Tests.Economy.Streak;

/// <summary>The missed-day window: its view, the repair for a rewarded ad with every answer, and the skip.</summary>
public sealed class LoseDayStreakWindowTests
{
    [Fact]
    public void The_window_shows_the_streak_titles_the_days_from_the_start_and_flashes_the_missed_day()
    {
        using var streak = new StreakWindowsHost();
        streak.NewDay(3, missed: 1);

        var window = streak.OpenLose();

        Assert.Equal("3", window._streakTitle!.Text);
        // Three days are done and the fourth toggle is the missed one, lit because it is about to
        // flash. The weekday titles run from the streak's first day, not from Monday.
        Assert.Equal([true, true, true, true, false, false, false], window._toggles.Select(t => t!.IsOn));
        // 2024-01-01, the clock's first day, is a Monday; the streak started three days before the missed one.
        Assert.Equal(streak.Streak.Today.AddDays(-4), streak.Streak.AppData.StartDayStreakDate);
        Assert.Equal(["Thu", "Fri", "Sat", "Sun", "Mon", "Tue", "Wed"], window._togglesTitles.Select(t => t!.Text));
        Assert.Equal(["streak_miss_popup_show"], streak.Streak.Events("streak_miss"));

        // Index 3 is the missed fourth day. Forty samples 0.05 apart cover two seconds of the
        // animation, enough to catch both ends of the tint.
        var icon = window._toggles[3]!.Icon!;
        var reds = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            streak.Host.Advance(0.05);
            reds.Add(icon.Color.R);
        }

        // Between the two tints, again and again.
        Assert.Equal(window._enableColor.Color.R, reds.Max(), 2);
        Assert.Equal(window._disableColor.Color.R, reds.Min(), 2);
        Assert.True(reds.Count(r => r < 0.7f) >= 3, string.Join(", ", reds));
        Assert.True(window.IsInputActive);
    }

    [Fact]
    public void A_completed_week_with_its_next_day_missed_flashes_the_first_day()
    {
        using var streak = new StreakWindowsHost();
        streak.NewDay(7, missed: 1);

        var window = streak.OpenLose();

        // Position 0 makes the first toggle the missed day, so the completed week is no longer
        // drawn as seven lit days.
        Assert.Equal(0, streak.Manager.GetStreakNumber());
        Assert.All(window._toggles.Skip(1), t => Assert.False(t!.IsOn));
        Assert.True(window._toggles[0]!.IsOn);
    }

    [Fact]
    public void A_watched_ad_repairs_the_day_and_ends_in_the_restore_callback_with_the_buttons_blocked_meanwhile()
    {
        using var streak = new StreakWindowsHost();
        streak.NewDay(4, missed: 1);
        var window = streak.OpenLose();
        streak.Ads.Platform.RewardedLoaded = true;

        streak.Host.Click(window._restoreButton!);
        Assert.False(window.IsInputActive);
        Assert.Equal(["streak_miss"], streak.Ads.Platform.RewardedShows);
        // A second tap while the ad is pending must not request another show.
        streak.Host.Click(window._restoreButton!);
        Assert.Equal(["streak_miss"], streak.Ads.Platform.RewardedShows);

        // The reward has to come before the close, since a close without it counts as an early
        // exit.
        streak.Ads.Platform.Reward();
        streak.Ads.Platform.CloseRewarded();
        streak.Host.Advance(1);

        Assert.Equal((DayStreakState.increase_day, 6), (streak.Manager.CurrentDayStreakState, streak.Streak.AppData.DayStreakCounter));
        Assert.Equal(["restore"], streak.Calls);
        Assert.False(streak.IsOpened<LoseDayStreakWindow>());
        // The ads action reports the counter from before the repair, 4, although it now stands at
        // 6.
        Assert.Equal(["streak_miss_popup_show", "streak_miss_popup_action action=ads streak=4"], streak.Streak.Events("streak_miss"));
    }

    [Fact]
    public void A_video_closed_early_gives_the_buttons_back_and_changes_nothing()
    {
        using var streak = new StreakWindowsHost();
        streak.NewDay(4, missed: 1);
        var window = streak.OpenLose();
        streak.Ads.Platform.RewardedLoaded = true;

        streak.Host.Click(window._restoreButton!);
        // No reward was given, so the miss stays open at 4 and can still be repaired or skipped.
        // This is the player's own choice, so no connection popup appears.
        streak.Ads.Platform.CloseRewarded();
        streak.Host.Advance(1);

        Assert.True(window.IsInputActive);
        Assert.True(streak.IsOpened<LoseDayStreakWindow>());
        Assert.False(streak.IsOpened<OopsWindow>());
        Assert.Equal((DayStreakState.lose_one_streak, 4), (streak.Manager.CurrentDayStreakState, streak.Streak.AppData.DayStreakCounter));
        Assert.Empty(streak.Calls);
    }

    /// <summary>
    /// Each row breaks a different condition for showing an ad. The middle one changes nothing
    /// because the test has not loaded a rewarded ad, and the last returns a condition with no ad
    /// type in it.
    /// </summary>
    public static TheoryData<string, Action<AdsHost>> Failures => new()
    {
        { "offline", ads => ads.Online = false },
        { "nothing loaded", _ => { } },
        { "no ad allowed", _ => AdsManager.SetCustomRewardOrInterCondition(() => new Dictionary<AdType, bool>()) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Any_other_answer_opens_the_connection_popup_whose_retry_asks_again_and_whose_close_gives_the_buttons_back(
        string name, Action<AdsHost> failure)
    {
        using var streak = new StreakWindowsHost();
        streak.NewDay(5, missed: 1);
        var window = streak.OpenLose();
        failure(streak.Ads);

        streak.Host.Click(window._restoreButton!);
        streak.Host.Advance(1);
        Assert.True(streak.IsOpened<OopsWindow>(), name);
        // The window underneath stays blocked for as long as the popup is open.
        Assert.False(window.IsInputActive);
        Assert.Equal(5, streak.Streak.AppData.DayStreakCounter);

        // Close: the buttons are back, nothing changed.
        streak.Host.Click(streak.Opened<OopsWindow>()._closeButton!);
        streak.Host.Advance(1);
        Assert.False(streak.IsOpened<OopsWindow>());
        Assert.True(window.IsInputActive);

        // Retry once the network is back: the repair goes through.
        streak.Host.Click(window._restoreButton!);
        streak.Host.Advance(1);
        // All three conditions are restored whichever one the row broke, so the retry succeeds in
        // every case.
        streak.Ads.Online = true;
        StreakWindowsHost.AllowBoth();
        streak.Ads.Platform.RewardedLoaded = true;
        streak.Host.Click(streak.Opened<OopsWindow>()._tryAgainButton!);
        streak.Host.Advance(1);
        streak.Ads.Platform.Reward();
        streak.Ads.Platform.CloseRewarded();
        streak.Host.Advance(1);

        // Repairing 5 adds the missed day and today, which reaches 7 and grants the week's reward
        // as well.
        Assert.Equal((DayStreakState.finish_streak_more, 7), (streak.Manager.CurrentDayStreakState, streak.Streak.AppData.DayStreakCounter));
        Assert.Equal(["restore"], streak.Calls);
        Assert.Equal(["gems streak unit 100"], streak.Streak.Grants);
    }

    [Fact]
    public void Skipping_restarts_the_streak_marks_the_day_missed_and_ends_in_the_close_callback()
    {
        using var streak = new StreakWindowsHost();
        streak.NewDay(4, missed: 1);
        var window = streak.OpenLose();
        // With four days done the missed one is the fifth, index 4. It is picked before the skip,
        // since the counter is 1 afterwards.
        var missed = window._toggles[4]!;

        streak.Host.Click(window._closeButton!);
        streak.Host.Advance(1);

        Assert.Equal((1, streak.Streak.Today), streak.Streak.Stored);
        Assert.Equal(["close"], streak.Calls);
        Assert.False(streak.IsOpened<LoseDayStreakWindow>());
        // Unlike the ads action, the close action reports the counter after the decision, so it
        // reads 1 and not 4.
        Assert.Equal(["streak_miss_popup_show", "streak_miss_popup_action action=close streak=1"], streak.Streak.Events("streak_miss"));
        Assert.Empty(streak.Ads.Platform.RewardedShows);
        Assert.Equal((false, false), (missed.IsOn, missed.State));
    }
}
