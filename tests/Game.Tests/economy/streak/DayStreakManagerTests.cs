/*
 * Checks how DayStreakManager turns the stored counter, start date and last update date into
 * today's state. Most tests seed those values relative to the manual clock, start the manager
 * through StreakHost and compare the state, the stored values and the grants. Each start builds a
 * new manager over the same AppData, so whatever carries over between starts comes from storage. A
 * single missed day stays open until UpdateStreakCounterTo repairs it or restarts the streak, or
 * until another start that day restarts it.
 */
using Client.Streak;

namespace Game.Tests.Economy.Streak;

/// <summary>The streak's daily step, the repair decision and the week reward, on the manual wall clock.</summary>
public sealed class DayStreakManagerTests
{
    private const int Reward = 100;
    private const string RewardSource = "gems streak unit 100";

    [Fact]
    public void The_first_start_ever_begins_a_streak_at_day_one_and_a_second_start_that_day_changes_nothing()
    {
        using var streak = new StreakHost();

        var first = streak.Start();
        Assert.Equal((DayStreakState.first_open, true, 1), (first.CurrentDayStreakState, first.IsNewStreakSession, first.GetStreakNumber()));
        Assert.Equal((1, streak.Today), streak.Stored);
        Assert.Equal(streak.Today, streak.AppData.LastDateUpdateStreak);

        // A new manager has to recognise from the stored date that today is already counted, so
        // the state changes but the counter stays at 1.
        var again = streak.Start();
        Assert.Equal((DayStreakState.not_first_session, false), (again.CurrentDayStreakState, again.IsNewStreakSession));
        Assert.Equal((1, streak.Today), streak.Stored);
    }

    /// <summary>
    /// The reward falls on multiples of seven: 6 becomes 7 and 13 becomes 14, while 7 becomes 8
    /// without one. One missed day keeps the counter for a later decision, and two or more reset it
    /// to 1. The row with -2 puts the last update on tomorrow, as if the clock had been set back,
    /// and leaves 5 untouched.
    /// </summary>
    public static TheoryData<int, int, DayStreakState, int, bool> NextDays => new()
    {
        // counter, days missed, state, counter after, reward
        { 1, 0, DayStreakState.increase_day, 2, false },
        { 6, 0, DayStreakState.finish_streak, 7, true },
        { 7, 0, DayStreakState.increase_day, 8, false },
        { 13, 0, DayStreakState.finish_streak, 14, true },
        { 4, 1, DayStreakState.lose_one_streak, 4, false },
        { 4, 2, DayStreakState.lose_more_streak, 1, false },
        { 9, 3, DayStreakState.lose_more_streak, 1, false },
        { 5, -2, DayStreakState.not_first_session, 5, false },
    };

    [Theory]
    [MemberData(nameof(NextDays))]
    public void A_new_day_extends_keeps_or_restarts_the_streak_by_the_days_missed(int counter, int missed, DayStreakState state, int after, bool rewarded)
    {
        using var streak = new StreakHost();
        // With nothing missed the last counted day is yesterday, hence the 1. Counter 4 with one
        // missed day gives a last day two days back and a start date five days back.
        streak.Seed(counter, daysAgo: 1 + missed);
        var start = streak.AppData.StartDayStreakDate;
        var crystals = streak.Crystals;

        var manager = streak.Start();

        Assert.Equal((state, true), (manager.CurrentDayStreakState, manager.IsNewStreakSession));
        Assert.Equal(after, streak.AppData.DayStreakCounter);
        // The start date moves to today when the streak is reset, as in the rows going from 4 or 9
        // to 1; an extended or still open streak keeps its first day.
        Assert.Equal(after == 1 && counter != 1 ? streak.Today : start, streak.AppData.StartDayStreakDate);
        Assert.Equal(streak.Today, streak.AppData.LastDateUpdateStreak);
        // The grant raises the stored crystals at once, while the shown amount keeps its old
        // value.
        Assert.Equal(rewarded ? (crystals.Stored + Reward, crystals.Shown) : crystals, streak.Crystals);
        Assert.Equal(rewarded ? [RewardSource] : [], streak.Grants);
    }

    [Fact]
    public void A_week_of_daily_starts_grants_the_reward_once_and_a_date_set_back_leaves_the_streak_until_the_next_real_day()
    {
        using var streak = new StreakHost();
        var states = new List<DayStreakState>();
        // Days 1 to 8 each get two starts. The second state is not recorded, but a second step or
        // grant on the same day would upset the states or the single grant expected below. The
        // loop leaves the clock on day 9 with the counter at 8.
        for (var day = 0; day < 8; day++)
        {
            states.Add(streak.Start().CurrentDayStreakState);
            streak.Start();
            streak.Days(1);
        }

        Assert.Equal(
            [DayStreakState.first_open, .. Enumerable.Repeat(DayStreakState.increase_day, 5), DayStreakState.finish_streak, DayStreakState.increase_day],
            states);
        Assert.Equal([RewardSource], streak.Grants);

        // Day 9 with the device date three days back, then the real day 9.
        streak.Days(-3);
        // The clock now reads day 6, earlier than the last update on day 8, so the counter stays
        // at 8, which is position 1 of the second week.
        var back = streak.Start();
        Assert.Equal((DayStreakState.not_first_session, 8, 1), (back.CurrentDayStreakState, streak.AppData.DayStreakCounter, back.GetStreakNumber()));
        streak.Days(3);
        Assert.Equal((DayStreakState.increase_day, 9), (streak.Start().CurrentDayStreakState, streak.AppData.DayStreakCounter));
    }

    [Fact]
    public void A_one_day_miss_restarts_at_once_when_asked()
    {
        using var streak = new StreakHost();
        streak.Seed(4, daysAgo: 2);
        // The manager is built directly because StreakHost.Start would run Initialize first and
        // take the day's step without the restart flag. With the flag the state still reports the
        // miss, but the counter is already 1.
        var manager = new DayStreakManager(streak.AppData, streak.Currency.Shop);

        manager.UpdateDayStreak(true);

        Assert.Equal(DayStreakState.lose_one_streak, manager.CurrentDayStreakState);
        Assert.Equal((1, streak.Today), streak.Stored);
    }

    /// <summary>
    /// A repair adds two days, the missed one and today. From 5 that makes today the seventh day;
    /// from 6 the missed day was the seventh, so the counter reads 8 while the position stays at 7
    /// to show the full week. From 7 it gives 9, position 2, with no new reward.
    /// </summary>
    public static TheoryData<int, bool, DayStreakState, int, int, bool> Repairs => new()
    {
        // counter, repaired, state, counter after, position in the week, reward
        { 4, true, DayStreakState.increase_day, 6, 6, false },
        { 5, true, DayStreakState.finish_streak_more, 7, 7, true },
        { 6, true, DayStreakState.finish_streak_one, 8, 7, true },
        { 7, true, DayStreakState.increase_day, 9, 2, false },
        { 4, false, DayStreakState.lose_one_streak, 1, 1, false },
    };

    [Theory]
    [MemberData(nameof(Repairs))]
    public void The_lose_windows_decision_repairs_the_missed_day_or_restarts(int counter, bool repaired, DayStreakState state, int after, int position, bool rewarded)
    {
        using var streak = new StreakHost();
        streak.Seed(counter, daysAgo: 2);
        var start = streak.AppData.StartDayStreakDate;
        var manager = streak.Start();
        Assert.Equal(DayStreakState.lose_one_streak, manager.CurrentDayStreakState);

        manager.UpdateStreakCounterTo(repaired);

        Assert.Equal((state, after, position), (manager.CurrentDayStreakState, streak.AppData.DayStreakCounter, manager.GetStreakNumber()));
        // A repaired streak keeps its first day, whereas a declined one begins today.
        Assert.Equal(repaired ? start : streak.Today, streak.AppData.StartDayStreakDate);
        Assert.Equal(rewarded ? [RewardSource] : [], streak.Grants);

        // The next day continues from the decision.
        streak.Days(1);
        // Tuple elements are evaluated left to right, so the start takes its step before the
        // counter is read.
        Assert.Equal(after + 1, (streak.Start(), streak.AppData.DayStreakCounter).Item2);
    }

    [Fact]
    public void Only_an_open_miss_takes_a_decision()
    {
        using var streak = new StreakHost();
        streak.Seed(3, daysAgo: 1);
        var manager = streak.Start();

        // No day was missed, so the start already moved 3 to 4. Neither answer may then add two
        // days or reset the counter.
        manager.UpdateStreakCounterTo(true);
        manager.UpdateStreakCounterTo(false);

        Assert.Equal((DayStreakState.increase_day, 4), (manager.CurrentDayStreakState, streak.AppData.DayStreakCounter));
    }

    [Fact]
    public void A_miss_left_open_restarts_on_the_next_start_that_day_and_a_repair_then_adds_nothing()
    {
        using var streak = new StreakHost();
        streak.Seed(4, daysAgo: 2);
        Assert.Equal(DayStreakState.lose_one_streak, streak.Start().CurrentDayStreakState);

        // The first start left the counter at 4 awaiting a decision. This one settles it as a
        // restart, and although the state still names the miss, a repair afterwards must not raise
        // the counter from 1.
        var restart = streak.Start();
        Assert.Equal((DayStreakState.lose_one_streak, false), (restart.CurrentDayStreakState, restart.IsNewStreakSession));
        Assert.Equal((1, streak.Today), streak.Stored);

        restart.UpdateStreakCounterTo(true);
        Assert.Equal((1, streak.Today), streak.Stored);
        streak.Days(1);
        Assert.Equal((DayStreakState.increase_day, 2), (streak.Start().CurrentDayStreakState, streak.AppData.DayStreakCounter));
    }

    /// <summary>
    /// Multiples of seven have two readings: 7 on the day the week is completed, and 0 once the
    /// following day is missed, because the miss belongs to the next week. Other counters give
    /// their remainder, so 9 is position 2.
    /// </summary>
    public static TheoryData<int, DayStreakState, int> Positions => new()
    {
        { 7, DayStreakState.lose_one_streak, 0 },
        { 14, DayStreakState.lose_one_streak, 0 },
        { 7, DayStreakState.finish_streak, 7 },
        { 9, DayStreakState.increase_day, 2 },
        { 3, DayStreakState.lose_one_streak, 3 },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void The_position_in_the_week_shows_a_completed_week_whole_unless_its_next_day_was_missed(int counter, DayStreakState state, int position)
    {
        using var streak = new StreakHost();
        // A miss leaves the counter alone, so it is seeded as is with a two-day gap. Otherwise
        // today's start adds one: to reach 9 the seed is 8, dated yesterday.
        streak.Seed(state == DayStreakState.lose_one_streak ? counter : counter - 1, daysAgo: state == DayStreakState.lose_one_streak ? 2 : 1);

        var manager = streak.Start();

        Assert.Equal((state, position), (manager.CurrentDayStreakState, manager.GetStreakNumber()));
    }
}
