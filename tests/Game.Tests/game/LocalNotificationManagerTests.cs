using Client.Core;
using Client.Shop;
using Dravolt.Notifications;
using Dravolt.Tools;
using Engine;
using Engine.Storage;
using Game.Tests.Economy.Popups;
using Game.Tests.Foundation;
using Game.Tests.Marketing.Notifications;
using Platform;
using Platform.Notifications;
using static Client.Core.LocalNotificationManager;

namespace Game.Tests.GameCore;

/// <summary>
/// The notification planner on a host whose local clock is three hours ahead of UTC, over the recording push
/// bridge, with the spread of every daily time drawn as given (0 unless a test says otherwise).
/// </summary>
public sealed class LocalNotificationManagerTests : IDisposable
{
    private static readonly TimeSpan LocalOffset = TimeSpan.FromHours(3);
    private readonly FoundationHost _host = new();
    private readonly LocalNotificationManager _manager = new();

    public LocalNotificationManagerTests()
    {
        _host.Host.WallClock.LocalOffset = LocalOffset;
        At(new DateTime(2024, 3, 5, 9, 0, 0));
        RandomSource.Current = new FixedDraw(0);
        NotificationsManager.Instance.Initialize(NotificationsManager.AppScheme);
        Bridge.Calls.Clear();
    }

    private static RecordingPushBridge Bridge => (RecordingPushBridge)PlatformServices.Get<IPushBridge>();

    private static DateTime Day => new(2024, 3, 5);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A local start time, how many daily notifications the plan holds, its first entries as "id key HH:mm" (day
    /// offsets as "+1"), and the stored first-day count.
    /// </summary>
    public static TheoryData<TimeSpan, int, string[], int> Plans => new()
    {
        { new(9, 0, 0), 43, ["400 notification_0 10:30", "401 notification_1 20:00", "402 notification_2 +1 10:30", "403 notification_3 +1 20:00", "404 notification_0 +2 10:30", "405 notification_1 +2 15:00"], 2 },
        { new(12, 0, 0), 42, ["400 notification_0 20:00", "401 notification_1 +1 10:30", "402 notification_2 +1 20:00", "403 notification_3 +2 10:30"], 1 },
        // Exactly at the earliest morning time the evening is still ahead.
        { new(10, 15, 0), 42, ["400 notification_0 20:00", "401 notification_1 +1 10:30"], 1 },
        { new(19, 45, 0), 41, ["400 notification_0 +1 10:30", "401 notification_1 +1 20:00", "402 notification_2 +2 10:30"], 2 },
        { new(21, 0, 0), 41, ["400 notification_0 +1 10:30", "401 notification_1 +1 20:00"], 2 },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void The_daily_plan_depends_on_the_local_time_of_the_first_start(TimeSpan start, int count, string[] first, int firstDayCount)
    {
        At(Day + start);

        _manager.CreateNotificationsOnNewSession();

        var plan = LocalNotificationManager.Plan;
        Assert.Equal(count, plan.Count);
        Assert.Equal(first, plan.Take(first.Length).Select(Describe));
        Assert.Equal(Enumerable.Range(400, count), plan.Select(n => n.Id));
        Assert.All(plan, n => Assert.Equal(NotificationId.Daily, n.NotificationId));
        Assert.Equal(Day.AddDays(PlanLastDay), plan[^1].Date);
        Assert.True(plan.Zip(plan.Skip(1)).All(p => p.First.Time < p.Second.Time), "the plan runs in time order");
        Assert.Equal((0, plan[0].Time, firstDayCount), (LastFirstIndex, LastFirstNotificationDate, LastCountNotificationsFirstDay));
    }

    private const int PlanLastDay = 14;

    [Theory]
    [InlineData(-15, "10:15")]
    [InlineData(15, "10:45")]
    public void Each_daily_time_is_spread_by_up_to_15_minutes(int draw, string first)
    {
        RandomSource.Current = new FixedDraw(draw);

        _manager.CreateNotificationsOnNewSession();

        Assert.Equal(first, LocalNotificationManager.Plan[0].Time.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_daily_notification_carries_its_text_key_and_its_time_in_utc_with_a_z()
    {
        _manager.CreateNotificationsOnNewSession();

        var first = LocalNotificationManager.Plan[0].Notification;
        Assert.Equal(400, first.Id);
        Assert.Equal("notification_0_title", first.Title);
        Assert.Equal("notification_0_body", first.Message);
        Assert.Equal(Day + new TimeSpan(10, 30, 0), first.TargetTime);
        // 10:30 on a clock three hours ahead of UTC is 07:30 UTC.
        Assert.Equal(new Dictionary<string, string> { ["key"] = "notification_0", ["notification_time"] = "2024-03-05 07:30:00Z" }, first.Data);
    }

    [Fact]
    public void The_sender_hands_the_plan_to_the_bridge_one_a_frame_after_5_seconds()
    {
        _manager.OnNewSession();
        _host.Host.Advance(4.9);
        Assert.Empty(Bridge.Fired);
        Assert.True(IsPlaningInProgress);

        _host.Host.RunUntil(() => IsPlaningCompleted);
        Assert.False(IsPlaningInProgress);
        var fired = Bridge.Fired.Count;
        Assert.InRange(fired, 0, 1);
        _host.Host.RunFrames(10);
        Assert.Equal(fired + 10, Bridge.Fired.Count);
        _host.Host.RunFrames(50);

        Assert.Equal(Enumerable.Range(400, 43), Bridge.Fired.Select(n => n.Id));
        // Each send cancels its id first.
        Assert.Equal(["Cancel 400", "Fire 400", "Cancel 401", "Fire 401"], Bridge.Calls.Take(4));
        Assert.InRange(Bridge.Fired[0].DelaySeconds, 5390, 5395); // 10:30, 90 minutes after 09:00 less the 5 seconds waited
    }

    [Fact]
    public void A_second_session_while_a_plan_is_scheduled_schedules_nothing_more()
    {
        _manager.OnNewSession();
        _host.Host.Advance(3);
        _manager.OnNewSession();
        _host.Host.Advance(2.1);
        _host.Host.RunFrames(60);

        Assert.Equal(43, Bridge.Fired.Count);
    }

    /// <summary>The stored first notification (day offset and time), its text index and first-day count, now (day offset and time), and the new plan's first text.</summary>
    public static TheoryData<int, TimeSpan, int, int, TimeSpan, int> StartIndexes => new()
    {
        { 0, default, -1, -1, new(9, 0, 0), 0 }, // no plan before
        { 1, new(10, 30, 0), 3, 2, new(9, 0, 0), 3 }, // still to come
        { 0, new(10, 25, 0), 1, 2, new(15, 0, 0), 2 }, // one threshold passed today
        { 0, new(10, 25, 0), 1, 2, new(21, 0, 0), 3 },
        { 0, new(20, 5, 0), 2, 1, new(21, 0, 0), 3 }, // count caps the thresholds passed
        // On an earlier day: the first day's count, three a day in between, and today's slots reached.
        { -1, new(20, 0, 0), 0, 1, new(9, 0, 0), 1 },
        { -1, new(10, 30, 0), 0, 2, new(15, 0, 0), 0 },
        { -3, new(10, 30, 0), 1, 2, new(21, 0, 0), 0 },
    };

    [Theory]
    [MemberData(nameof(StartIndexes))]
    public void The_rotation_of_texts_continues_from_the_last_plan(int firstDay, TimeSpan firstTime, int index, int count, TimeSpan now, int expected)
    {
        At(Day + now);

        Assert.Equal(expected, GetCurrentStartIndex(Day.AddDays(firstDay) + firstTime, index, count));
    }

    [Fact]
    public void A_new_plan_starts_with_the_next_text_and_stores_it()
    {
        LastFirstIndex = 1;
        LastFirstNotificationDate = Day + new TimeSpan(10, 25, 0);
        LastCountNotificationsFirstDay = 2;
        At(Day + new TimeSpan(15, 0, 0));

        _manager.CreateNotificationsOnNewSession();

        Assert.Equal("400 notification_2 20:00", Describe(LocalNotificationManager.Plan[0]));
        Assert.Equal("401 notification_3 +1 10:30", Describe(LocalNotificationManager.Plan[1]));
        Assert.Equal(2, LastFirstIndex);
        Assert.Equal(2, Prefs.GetInt("last_first_index"));
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("soon", null)]
    [InlineData("2024-03-09", "2024-03-09 12:00")]
    [InlineData("2024-03-05", "2024-03-05 12:00")]
    [InlineData("2024-03-01", null)] // a day gone by is not announced
    public void The_unlimited_day_is_announced_at_noon_of_the_remote_date(string remote, string? at)
    {
        PopupsHost.Remote((RemoteKey.date_unlim_started, remote));

        _manager.CreateNotificationsOnNewSession();

        var unlim = Bridge.Fired.Where(n => n.Id == 502).ToList();
        Assert.Equal(at is null ? 0 : 1, unlim.Count);
        if (at is not null)
        {
            var due = DateTime.Parse(at, System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal((long)(due - Time.Now).TotalSeconds, unlim[0].DelaySeconds);
            Assert.Equal("notification_unlim_title", unlim[0].Title);
            Assert.DoesNotContain("?", unlim[0].Uri, StringComparison.Ordinal);
        }
    }

    /// <summary>Hours from now (09:00) to the stored all-lives-restored time (null: lives full), and whether a reminder is made.</summary>
    public static TheoryData<double?, bool> LifeRestores => new()
    {
        { null, false },
        { 1, true }, // due at 12:00
        { 11.5, false }, // due at 22:30
        { 10.9, true }, // due at 21:54
        { -3, false }, // due at 08:00 today
        { -14, false }, // due at 21:00 yesterday, already past
        { 20, false }, // due at 07:00 tomorrow
    };

    [Theory]
    [MemberData(nameof(LifeRestores))]
    public void Going_to_the_background_plans_the_life_reminder_two_hours_after_the_lives_are_full(double? hours, bool made)
    {
        if (hours is { } h)
        {
            PrefsExtensions.SetDate(GameConstants.Lives.AllLivesRestoreTimeKey, Time.Now.AddHours(h));
        }

        _manager.OnAppPause();

        Assert.Contains("Cancel 500", Bridge.Calls);
        Assert.Equal(made, Bridge.Fired.Any(n => n.Id == 500));
        Assert.DoesNotContain(Bridge.Fired, n => n.Id == 501); // nothing stores the crystals' time
    }

    /// <summary>The switch, minutes since the last gift (null: none yet), gifts left today, whether id 504 is cancelled and whether it is made.</summary>
    public static TheoryData<bool, int?, int, bool, bool> BonusGifts => new()
    {
        { true, 20, 2, true, true },
        { true, null, 2, true, false },
        { true, 20, 0, true, false },
        { true, 61, 2, true, false },
        { false, 20, 2, false, false },
    };

    [Theory]
    [MemberData(nameof(BonusGifts))]
    public void The_bonus_gift_reminder_comes_an_hour_after_the_last_gift(bool enabled, int? minutesAgo, int left, bool cancelled, bool made)
    {
        PopupsHost.Remote((RemoteKey.bonus_gift_enabled, enabled ? 1 : 0));
        if (minutesAgo is { } m)
        {
            RewardsAfterShopLogic.LastWatchedTime = Time.Now.AddMinutes(-m);
        }

        RewardsAfterShopLogic.CountRewardsForToday = left;

        _manager.OnAppPause();

        Assert.Equal(cancelled, Bridge.Calls.Contains("Cancel 504"));
        var gift = Bridge.Fired.Where(n => n.Id == 504).ToList();
        Assert.Equal(made, gift.Count == 1);
        if (made)
        {
            Assert.Equal((60 - minutesAgo!.Value) * 60, gift[0].DelaySeconds);
        }
    }

    [Fact]
    public void A_pause_within_5_seconds_drops_the_plan_and_the_return_schedules_it_again()
    {
        _manager.Initialize();
        _host.Host.Advance(2);

        _host.Host.SetMinimized(true);
        _host.Host.RunFrame();
        Assert.False(IsPlaningInProgress);
        _host.Host.Advance(10);
        Assert.DoesNotContain(Bridge.Fired, n => n.Id == 400);

        _host.Host.SetMinimized(false);
        _host.Host.RunFrame();
        Assert.Contains("Cancel 500", Bridge.Calls);
        Assert.True(IsPlaningInProgress);
        _host.Host.Advance(5.1);
        _host.Host.RunFrames(60);
        Assert.Contains(Bridge.Fired, n => n.Id == 400);
    }

    [Fact]
    public void Initialize_clears_what_is_shown_cancels_every_planned_id_and_follows_new_sessions()
    {
        _manager.Initialize();

        Assert.Equal("ClearAll", Bridge.Calls[0]);
        var cancelled = Bridge.Calls.Skip(1).ToList();
        Assert.Equal([.. Enumerable.Range(400, 43).Select(id => $"Cancel {id}"), "Cancel 500", "Cancel 501", "Cancel 502", "Cancel 504"], cancelled);
        Assert.True(IsPlaningInProgress);

        // A plan that ran is made again at the next session.
        _host.Host.Advance(5.1);
        _host.Host.RunFrames(60);
        Bridge.Fired.Clear();

        // Back after more than a minute in the background: a new session.
        _ = SessionManager.SessionNumber;
        _host.Host.SetMinimized(true);
        _host.Host.RunFrame();
        _host.Host.WallClock.Advance(TimeSpan.FromSeconds(61));
        _host.Host.SetMinimized(false);
        _host.Host.RunFrame();
        Assert.True(IsPlaningInProgress);
        _host.Host.Advance(5.1);
        _host.Host.RunFrames(60);
        Assert.Equal(43, Bridge.Fired.Count(n => n.Id is >= 400 and <= 442));
    }

    private void At(DateTime local) => _host.Host.WallClock.Set(local - LocalOffset);

    private static string Describe(NotificationInfo n)
    {
        var days = (n.Date - Day).Days;
        var key = n.Notification.Data!["key"];
        return days == 0 ? $"{n.Id} {key} {n.Time:HH:mm}" : $"{n.Id} {key} +{days} {n.Time:HH:mm}";
    }

    /// <summary>Draws always <see cref="_value"/>, kept inside the range asked for.</summary>
    private sealed class FixedDraw(int value) : IRandomSource
    {
        private readonly int _value = value;

        public float Value => 0.5f;

        public int Range(int minInclusive, int maxExclusive) => Math.Clamp(_value, minInclusive, Math.Max(minInclusive, maxExclusive - 1));

        public float Range(float minInclusive, float maxInclusive) => (minInclusive + maxInclusive) / 2f;
    }
}
