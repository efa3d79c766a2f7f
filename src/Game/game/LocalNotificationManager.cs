using System.Collections;
using System.Globalization;
using Client.Shop;
using Dravolt.Localizations;
using Dravolt.Notifications;
using Dravolt.Tools;
using Engine;
using Engine.DI;
using Engine.Routines;
using Engine.Storage;
using Engine.Tweens;

namespace Client.Core;

/// <summary>
/// Plans the game's local notifications: a fourteen-day plan of daily reminders with four rotating texts, made 5
/// seconds after each new session, three reminders made each time the application goes to the background (lives
/// full again, crystals full again, the bonus gift available again) and the one-off unlimited-lives day. Every
/// notification replaces the earlier one of its id. All times are local; main thread only.
/// </summary>
public sealed class LocalNotificationManager : IInitializable
{
    public const string LastFirstIndexKey = "last_first_index";
    public const string LastCountNotificationsKey = "last_count_notifications";
    public const string LastFirstNotificationDateKey = "count_notifications_first_days";

    /// <summary>Seconds between a new session and its plan.</summary>
    public const float PLANING_TIMEOUT_NEW_SESSION = 5;

    /// <summary>Minutes of random spread around each daily time.</summary>
    public const int RANDOM_INTERVAL_FOR_NOTIFICATION = 15;

    /// <summary>The data pair that carries a daily notification's time, in UTC.</summary>
    public const string NotificationTimeKey = "notification_time";

    private const string KeyDataKey = "key";
    private const string DailyKeyFormat = "notification_{0}";
    private const int DailyTexts = 4;
    private const int PlanDays = 14;
    private const int MaxDailyNotifications = 43;
    private const int UnlimSpreadMinutes = 5;
    private const int FirstReminderHour = 9;
    private const int LastReminderHour = 21;

    /// <summary>The daily slots as times of day; the morning and evening ones also fall on the plan's first two days.</summary>
    private static readonly TimeSpan MorningSlot = new(10, 30, 0);
    private static readonly TimeSpan AfternoonSlot = new(15, 0, 0);
    private static readonly TimeSpan EveningSlot = new(20, 0, 0);
    private static readonly TimeSpan UnlimTime = new(12, 0, 0);
    private static readonly TimeSpan Spread = TimeSpan.FromMinutes(RANDOM_INTERVAL_FOR_NOTIFICATION);

    private static readonly HashSet<int> REPEAT_IDS = [];

    private static bool _isPlaningNotificationInProgress;
    private static bool _isPlaningNotificationCompleted;
    private static Sequence? _planingNotifications;
    private static List<NotificationInfo> _notifiactionsPlan = [];

    private Routine? _planingCoroutine;

    static LocalNotificationManager() => HostState.Register(typeof(LocalNotificationManager), ResetForTests);

    /// <summary>The kinds of the game's notifications; a daily notification's id is <see cref="Daily"/> plus its place in the plan.</summary>
    public enum NotificationId
    {
        Daily = 400,
        LifeRestore = 500,
        CoinRestore = 501,
        UnlimDay = 502,
        JourneyEnd = 503,
        BonusGift = 504,
    }

    /// <summary>Text index (0 to 3) of the first daily notification of the last plan; -1 before any plan.</summary>
    public static int LastFirstIndex
    {
        get => Prefs.GetInt(LastFirstIndexKey, -1);
        set => SetAndSave(() => Prefs.SetInt(LastFirstIndexKey, value));
    }

    /// <summary>When the first daily notification of the last plan is due.</summary>
    public static DateTime LastFirstNotificationDate
    {
        get => PrefsExtensions.GetDate(LastFirstNotificationDateKey, DateTime.MinValue);
        set => SetAndSave(() => PrefsExtensions.SetDate(LastFirstNotificationDateKey, value));
    }

    /// <summary>How many daily notifications the last plan put on its first day; -1 before any plan.</summary>
    public static int LastCountNotificationsFirstDay
    {
        get => Prefs.GetInt(LastCountNotificationsKey, -1);
        set => SetAndSave(() => Prefs.SetInt(LastCountNotificationsKey, value));
    }

    /// <summary>A plan is scheduled and has not run yet.</summary>
    public static bool IsPlaningInProgress => _isPlaningNotificationInProgress;

    /// <summary>The last scheduled plan has run.</summary>
    public static bool IsPlaningCompleted => _isPlaningNotificationCompleted;

    /// <summary>The daily plan of the last run, in time order.</summary>
    public static IReadOnlyList<NotificationInfo> Plan => _notifiactionsPlan;

    /// <summary>Follows the application's pause and the sessions, clears what is shown and planned, and schedules a plan.</summary>
    public void Initialize()
    {
        ApplicationPauseExecute.OnApplicationPauseEvent += OnAppPause;
        ApplicationPauseExecute.OnApplicationUnpauseEvent += OnAppUnpause;
        ClearDisplayedNotifications();
        CancelAll();
        SessionManager.OnNewSession += OnNewSession;
        OnNewSession();
    }

    /// <summary>Schedules a plan in <see cref="PLANING_TIMEOUT_NEW_SESSION"/> seconds, unless one is scheduled.</summary>
    public void OnNewSession()
    {
        if (_isPlaningNotificationInProgress)
        {
            return;
        }

        _isPlaningNotificationInProgress = true;
        _isPlaningNotificationCompleted = false;
        _planingNotifications?.Kill();
        _planingNotifications = Tween.DelayedCall(PLANING_TIMEOUT_NEW_SESSION, () =>
        {
            CreateNotificationsOnNewSession();
            _isPlaningNotificationInProgress = false;
            _isPlaningNotificationCompleted = true;
        });
    }

    /// <summary>The application goes to the background: the scheduled plan is dropped and the three reminders are made.</summary>
    public void OnAppPause()
    {
        _planingNotifications?.Kill();
        _planingNotifications = null;
        _isPlaningNotificationInProgress = false;
        CreateLifeRestoreNotification();
        CreateCoinRestoreNotification();
        CreateBonusGiftNotification();
    }

    /// <summary>Back in the foreground: clears what is shown, drops the life reminder and schedules a plan the pause cut short.</summary>
    public void OnAppUnpause()
    {
        ClearDisplayedNotifications();
        CancelNotifications([(int)NotificationId.LifeRestore]);
        if (!_isPlaningNotificationCompleted)
        {
            OnNewSession();
        }
    }

    /// <summary>Lives full again: 2 hours after the stored all-lives-restored time.</summary>
    public void CreateLifeRestoreNotification() =>
        CreateRestoreNotification(NotificationId.LifeRestore, AppData.LivesEndRestore, TimeSpan.FromHours(2), "notification_life_restore");

    /// <summary>Crystals full again: 3 hours after the stored all-crystals-restored time.</summary>
    public void CreateCoinRestoreNotification() =>
        CreateRestoreNotification(NotificationId.CoinRestore, AppData.CoinsEndRestore, TimeSpan.FromHours(3), "notification_coin_restore");

    /// <summary>The next bonus gift: an hour after the last one, while gifts are left today.</summary>
    public void CreateBonusGiftNotification()
    {
        if (RemoteInfo.GetInt(RemoteKey.bonus_gift_enabled) != 1)
        {
            return;
        }

        CancelNotifications([(int)NotificationId.BonusGift]);
        var last = RewardsAfterShopLogic.LastWatchedTime;
        if (last == DateTime.MinValue || RewardsAfterShopLogic.CountRewardsForToday == 0)
        {
            return;
        }

        var due = last + RewardsAfterShopLogic.RewardInterval;
        if (Time.Now > due || !IsReminderHour(due))
        {
            return;
        }

        InternalCreateNotification(Info(NotificationId.BonusGift, (int)NotificationId.BonusGift, due, LocalizationManager.GetNotification("notification_bonus_gift"), null));
    }

    /// <summary>Makes the daily plan and the unlimited-day notification, stores where the plan starts, and starts the sender.</summary>
    public void CreateNotificationsOnNewSession()
    {
        _notifiactionsPlan.Clear();
        var now = Time.Now;
        var today = now.Date;
        var start = GetCurrentStartIndex(LastFirstNotificationDate, LastFirstIndex, LastCountNotificationsFirstDay);

        if (now < today + MorningSlot - Spread)
        {
            AddDaily(today + MorningSlot, start);
            AddDaily(today + EveningSlot, start);
            StoreFirst(start, _notifiactionsPlan[0].Time, 2);
        }
        else if (now < today + EveningSlot - Spread)
        {
            AddDaily(today + EveningSlot, start);
            StoreFirst(start, _notifiactionsPlan[0].Time, 1);
        }

        var tomorrow = today.AddDays(1);
        var plannedToday = _notifiactionsPlan.Count;
        AddDaily(tomorrow + MorningSlot, start);
        AddDaily(tomorrow + EveningSlot, start);
        if (plannedToday == 0)
        {
            StoreFirst(start, _notifiactionsPlan[0].Time, 2);
        }

        for (var day = 2; day <= PlanDays; day++)
        {
            var date = today.AddDays(day);
            AddDaily(date + MorningSlot, start);
            AddDaily(date + AfternoonSlot, start);
            AddDaily(date + EveningSlot, start);
        }

        CreateUnlimDayNotification();

        if (_planingCoroutine is not null)
        {
            RoutineHost.StopRoutineStatic(_planingCoroutine);
        }

        _planingCoroutine = RoutineHost.StartRoutineStatic(SendPlan());
    }

    /// <summary>
    /// The text index the new plan starts with: 0 before any plan; the stored one while the stored first
    /// notification is still to come; otherwise the stored one moved on by the daily notifications that have come
    /// since (counted by the slots whose earliest time has passed), modulo 4.
    /// </summary>
    public static int GetCurrentStartIndex(DateTime lastFirstNotificationDate, int lastStartIndex, int lastCountFirstDay)
    {
        if (lastStartIndex < 0)
        {
            return 0;
        }

        var now = Time.Now;
        if (lastFirstNotificationDate > now)
        {
            return lastStartIndex;
        }

        var today = now.Date;
        var firstDay = lastFirstNotificationDate.Date;
        var firstDayCount = Math.Max(0, lastCountFirstDay);
        int shown;
        if (firstDay == today)
        {
            var passed = (now >= today + MorningSlot - Spread ? 1 : 0) + (now >= today + EveningSlot - Spread ? 1 : 0);
            shown = Math.Min(firstDayCount, passed);
        }
        else
        {
            // The whole first day, three for each day in between, and today's slots already reached.
            var daysBetween = Math.Max(0, (today - firstDay).Days - 1);
            var passedToday = (now >= today + MorningSlot - Spread ? 1 : 0)
                + (now >= today + AfternoonSlot - Spread ? 1 : 0)
                + (now >= today + EveningSlot - Spread ? 1 : 0);
            shown = firstDayCount + (3 * Math.Min(daysBetween, PlanDays)) + passedToday;
        }

        return (lastStartIndex + shown) % DailyTexts;
    }

    /// <summary>The texts of "notification_{index modulo 4}".</summary>
    public static NotificationLocalize GetNotificationByIndex(int index) =>
        LocalizationManager.GetNotification(string.Format(CultureInfo.InvariantCulture, DailyKeyFormat, ((index % DailyTexts) + DailyTexts) % DailyTexts));

    /// <summary>Cancels the notification's id, then hands it to the bridge.</summary>
    public void InternalCreateNotification(NotificationInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        CancelNotifications([info.Id]);
        NotificationsManager.Instance.SendNotification(info.Notification);
    }

    public static void CancelNotifications(int[] ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        foreach (var id in ids)
        {
            NotificationsManager.Instance.CancelID(id, IsRepeatById(id));
        }
    }

    /// <summary>Cancels every id the game plans: the daily ones and the reminders.</summary>
    public static void CancelAll()
    {
        var ids = Enumerable.Range((int)NotificationId.Daily, MaxDailyNotifications).ToList();
        ids.AddRange([(int)NotificationId.LifeRestore, (int)NotificationId.CoinRestore, (int)NotificationId.UnlimDay, (int)NotificationId.BonusGift]);
        CancelNotifications([.. ids]);
    }

    /// <summary>Stops the sender, then clears the notifications on show.</summary>
    public void ClearDisplayedNotifications()
    {
        if (_planingCoroutine is not null)
        {
            RoutineHost.StopRoutineStatic(_planingCoroutine);
            _planingCoroutine = null;
        }

        NotificationsManager.Instance.ClearAll();
    }

    public static bool IsRepeatById(int id) => REPEAT_IDS.Contains(id);

    /// <summary>A notification time written for the link: the moment in UTC, with its "Z".</summary>
    public static string FormatNotificationTime(DateTime local) =>
        ToUtc(local).ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    internal static void ResetForTests()
    {
        _isPlaningNotificationInProgress = false;
        _isPlaningNotificationCompleted = false;
        _planingNotifications = null;
        _notifiactionsPlan = [];
    }

    /// <summary>
    /// A local time of the host's clock in UTC: the clock's offset now, moved by how the zone's offset at that time
    /// differs from its offset now (a daylight-saving change inside the plan).
    /// </summary>
    private static DateTime ToUtc(DateTime local)
    {
        var utcNow = Time.UtcNow;
        var clockOffset = Time.Now - utcNow;
        var zone = TimeZoneInfo.Local;
        var change = zone.GetUtcOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified))
            - zone.GetUtcOffset(DateTime.SpecifyKind(utcNow, DateTimeKind.Utc));
        var offset = TimeSpan.FromMinutes(Math.Round((clockOffset + change).TotalMinutes));
        return DateTime.SpecifyKind(local - offset, DateTimeKind.Utc);
    }

    private static bool IsReminderHour(DateTime time) => time.Hour is >= FirstReminderHour and <= LastReminderHour;

    private static void StoreFirst(int start, DateTime time, int count)
    {
        LastFirstIndex = start;
        LastFirstNotificationDate = time;
        LastCountNotificationsFirstDay = count;
    }

    private static NotificationInfo Info(NotificationId kind, int id, DateTime time, NotificationLocalize texts, Dictionary<string, string>? data) =>
        new(id, kind, time, new Notification
        {
            Id = id,
            Title = texts.Title,
            Message = texts.Body,
            TargetTime = time,
            Data = data,
        });

    private static void SetAndSave(Action set)
    {
        set();
        Prefs.Save();
    }

    private void AddDaily(DateTime slot, int start)
    {
        var k = _notifiactionsPlan.Count;
        var time = slot.AddMinutes(RandomSource.Range(-RANDOM_INTERVAL_FOR_NOTIFICATION, RANDOM_INTERVAL_FOR_NOTIFICATION + 1));
        var texts = GetNotificationByIndex(start + k);
        var data = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [KeyDataKey] = texts.Key,
            [NotificationTimeKey] = FormatNotificationTime(time),
        };
        _notifiactionsPlan.Add(Info(NotificationId.Daily, (int)NotificationId.Daily + k, time, texts, data));
    }

    private void CreateUnlimDayNotification()
    {
        var text = RemoteInfo.GetString(RemoteKey.date_unlim_started);
        if (string.IsNullOrWhiteSpace(text) || !DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            return;
        }

        var time = date.Date + UnlimTime + TimeSpan.FromMinutes(RandomSource.Range(-UnlimSpreadMinutes, UnlimSpreadMinutes + 1));

        // A day gone by would be announced at once, at every session: only one still to come is.
        if (time <= Time.Now)
        {
            return;
        }

        InternalCreateNotification(Info(NotificationId.UnlimDay, (int)NotificationId.UnlimDay, time, LocalizationManager.GetNotification("notification_unlim"), null));
    }

    private void CreateRestoreNotification(NotificationId kind, DateTime restored, TimeSpan after, string key)
    {
        CancelNotifications([(int)kind]);
        if (restored == DateTime.MinValue)
        {
            return;
        }

        var due = restored + after;
        // A time gone by would show at once: nothing to remind of.
        if (!IsReminderHour(due) || due <= Time.Now)
        {
            return;
        }

        InternalCreateNotification(Info(kind, (int)kind, due, LocalizationManager.GetNotification(key), null));
    }

    // Hands the plan's entries still to come to the bridge, one a frame.
    private IEnumerator SendPlan()
    {
        var now = Time.Now;
        var pending = _notifiactionsPlan.Where(n => n.Time >= now).ToList();
        foreach (var info in pending)
        {
            InternalCreateNotification(info);
            yield return null;
        }

        _planingCoroutine = null;
    }

    /// <summary>One planned notification: its device id, kind, local time and the bridge's record.</summary>
    public sealed record NotificationInfo(int Id, NotificationId NotificationId, DateTime Time, Notification Notification)
    {
        public DateTime Date => Time.Date;

        public override string ToString() => Notification.ToString();
    }
}
