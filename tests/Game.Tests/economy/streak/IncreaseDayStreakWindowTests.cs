/*
 * Runs the streak-day window on a host whose clock is advanced by hand, so each animation can be
 * inspected before, during and after. An ordinary day needs one tap to close. A completed week
 * needs two: the first swaps the day toggles for the reward, the second closes the window and lets
 * the crystal counter catch up with the stored amount. The week's reward is granted by the day's
 * step, before the window opens.
 */
using Client.Streak;

namespace Game.Tests.Economy.Streak;

/// <summary>The streak-day window: today's day lighting up, and on a completed week the reward state and its flight.</summary>
public sealed class IncreaseDayStreakWindowTests
{
    [Fact]
    public void The_window_lights_up_today_and_a_tap_closes_it_and_runs_the_callback()
    {
        using var streak = new StreakWindowsHost();
        streak.NewDay(2);
        var window = streak.Streak.Currency.Windows.OpenWindow<IncreaseDayStreakWindow>();
        window.Initialize(() => streak.Calls.Add("close"));

        // Checked before time advances: the title already counts today as 3, but its toggle is
        // still off and lights up during the animation.
        Assert.Equal([true, true, false, false, false, false, false], window._toggles.Select(t => t!.IsOn));
        Assert.Equal("3", window._streakTitle!.Text);
        Assert.Equal(IncreseStreakWindowState.increase, window.WindowState);
        Assert.Equal(streak.Manager.StreakWeekReward.ToString(System.Globalization.CultureInfo.InvariantCulture), window._rewardCounter!.Text);
        Assert.Equal(["streak_popup_show streak=3"], streak.Streak.Events("streak_popup"));
        streak.Host.Advance(2.5);
        Assert.Equal([true, true, true, false, false, false, false], window._toggles.Select(t => t!.IsOn));
        Assert.Equal(1f, window._tapToContinueTitle!.Alpha);

        streak.Host.Click(window._closeButton!);
        streak.Host.Advance(1.5);

        Assert.Equal(["close"], streak.Calls);
        Assert.False(streak.IsOpened<IncreaseDayStreakWindow>());
        // Closing the window must neither count the day again nor change the toggles.
        Assert.Equal((3, 3), (streak.Streak.AppData.DayStreakCounter, window._toggles.Count(t => t!.IsOn)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_completed_week_turns_to_the_reward_on_the_first_tap_and_the_counter_shows_it_once_the_window_closes(bool flies)
    {
        using var streak = new StreakWindowsHost();
        // Without a pool there is nothing to fly, yet the counter and the callback must end up the
        // same.
        var pool = flies ? streak.AddFlyPool() : null;
        var (stored, shown) = streak.Streak.Crystals;
        streak.NewDay(6);
        // The step from 6 to 7 has already stored the 100 crystals; the shown amount lags until
        // the window closes.
        Assert.Equal((stored + 100, shown), streak.Streak.Crystals);

        var window = streak.OpenIncrease();
        Assert.Equal(IncreseStreakWindowState.finish_start, window.WindowState);
        Assert.All(window._toggles, t => Assert.True(t!.IsOn));
        Assert.Equal((0f, 1f), (window._rewardGroup!.Alpha, window._togglesGroup!.Alpha));

        // The first tap leaves the window open and fades the toggles out in favour of the reward,
        // with the shown crystals still unchanged.
        streak.Host.Click(window._closeButton!);
        streak.Host.Advance(1.5);
        Assert.True(window.IsRewardShown);
        Assert.Equal((1f, 0f, 1f), (window._rewardGroup.Alpha, window._togglesGroup.Alpha, window._crystalGroup!.Alpha));
        Assert.True(streak.IsOpened<IncreaseDayStreakWindow>());
        Assert.Equal(shown, streak.Streak.Crystals.Shown);

        streak.Host.Click(window._closeButton!);
        if (pool is not null)
        {
            // Stops in mid-flight, when one item is moving and the counter has not yet risen. The
            // longer advance below lets it land and leave the pool's moving items.
            streak.Host.Advance(0.2);
            Assert.Single(pool.CurrentMovableItems);
            Assert.Equal(shown, streak.Streak.Crystals.Shown);
        }

        streak.Host.Advance(2);

        Assert.Equal((stored + 100, stored + 100), streak.Streak.Crystals);
        Assert.Equal(["close"], streak.Calls);
        Assert.False(streak.IsOpened<IncreaseDayStreakWindow>());
        Assert.Empty(pool?.CurrentMovableItems ?? []);
    }

    [Fact]
    public void A_repaired_day_that_completes_the_week_shows_the_whole_week()
    {
        using var streak = new StreakWindowsHost();
        streak.NewDay(6, missed: 1);
        // The repair takes 6 to 8, past the end of the week. A plain remainder would light one
        // toggle, but the missed day was the seventh, so the window has to show all seven and go
        // on to the reward.
        streak.Manager.UpdateStreakCounterTo(true);

        var window = streak.OpenIncrease();

        Assert.Equal((DayStreakState.finish_streak_one, 8, IncreseStreakWindowState.finish_start),
            (streak.Manager.CurrentDayStreakState, streak.Streak.AppData.DayStreakCounter, window.WindowState));
        Assert.All(window._toggles, t => Assert.True(t!.IsOn));
    }
}
