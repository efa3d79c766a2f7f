namespace Client.Streak;

/// <summary>What today's step did to the daily streak.</summary>
public enum DayStreakState
{
    /// <summary>The streak was already worked out today.</summary>
    not_first_session = 0,

    /// <summary>A new streak starts today at day 1.</summary>
    first_open = 1,

    /// <summary>Today extends the streak by one day.</summary>
    increase_day = 2,

    /// <summary>Exactly one day was missed; the repair is offered.</summary>
    lose_one_streak = 3,

    /// <summary>Two or more days were missed; the streak restarted at day 1.</summary>
    lose_more_streak = 4,

    /// <summary>Today completes a week; the week reward was granted.</summary>
    finish_streak = 5,

    /// <summary>After a repair the missed day completed a week; the reward was granted.</summary>
    finish_streak_one = 6,

    /// <summary>After a repair today completes a week; the reward was granted.</summary>
    finish_streak_more = 7,
}

/// <summary>Which mascot picture the increase window shows.</summary>
public enum IncreseStreakWindowState
{
    none = 0,
    increase = 1,
    finish_start = 2,
    finish_end = 3,
}
