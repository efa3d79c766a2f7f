/*
 * Tests the Notification record's derived values (link, repeat span, delays, clone) and then
 * NotificationsManager's path to the push bridge. Initialize opens that path: it asks for
 * permission first if the platform needs it, and until it has finished sending and cancelling do
 * nothing. The manager, its Scheme and the stored "asked" flag outlive a single call, so tests set
 * or reset them explicitly. The doubles registered by the foundation host show which calls came
 * through.
 */
using Dravolt.Notifications;
using Dravolt.Tools;
using Engine;
using Game.Tests.Foundation;
using Platform;
using Platform.Notifications;

namespace Game.Tests.Marketing.Notifications;

/// <summary>The notification record's link and times, and the manager's gate before and after initialisation.</summary>
public sealed class NotificationsManagerTests : IDisposable
{
    private readonly FoundationHost _host = new();

    private static RecordingPushBridge Bridge => (RecordingPushBridge)PlatformServices.Get<IPushBridge>();

    private static ScriptedNotificationPermission Permission => (ScriptedNotificationPermission)PlatformServices.Get<INotificationPermission>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Without data the link has no "?" at all. Names are encoded as well as values, so "k=1"
    /// becomes k%3D1.
    /// </summary>
    public static TheoryData<Dictionary<string, string>?, string> Links => new()
    {
        { null, "pollywinkquizbox://notification" },
        { new() { ["key"] = "notification_1" }, "pollywinkquizbox://notification?key=notification_1" },
        {
            new() { ["key"] = "notification_1", ["notification_time"] = "2024-03-05 09:00:00Z" },
            "pollywinkquizbox://notification?key=notification_1&notification_time=2024-03-05%2009%3A00%3A00Z"
        },
        // A value cannot add a pair or start a fragment.
        { new() { ["key"] = "a&b=c#d?e" }, "pollywinkquizbox://notification?key=a%26b%3Dc%23d%3Fe" },
        { new() { ["k=1"] = "ü" }, "pollywinkquizbox://notification?k%3D1=%C3%BC" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void The_link_carries_the_scheme_the_host_and_the_encoded_pairs_in_order(Dictionary<string, string>? data, string expected)
    {
        // The scheme is static and goes into Uri, so it is set here instead of relying on
        // Initialize having run.
        NotificationsManager.Scheme = NotificationsManager.AppScheme;

        Assert.Equal(expected, new Notification { Data = data }.Uri);
    }

    [Fact]
    public void A_built_link_parses_back_to_its_pairs()
    {
        NotificationsManager.Scheme = NotificationsManager.AppScheme;
        // The "odd" value holds the very characters that separate pairs and start escapes, so it
        // survives only if building and parsing agree.
        var data = new Dictionary<string, string> { ["key"] = "notification_2", ["notification_time"] = "2024-03-05 09:00:00Z", ["odd"] = "1&2=3%" };

        Assert.True(DeepLinksManager.TryParse(new Notification { Data = data }.Uri, out var path, out var query));

        Assert.Equal("notification", path);
        // Dictionaries are compared by content, so the order of pairs does not matter here.
        Assert.Equal(data, query);
    }

    /// <summary>
    /// Interval times unit in seconds: 2 weeks are 2 × 7 × 86 400 = 1 209 600. Without a type the
    /// interval of 5 is ignored, and months also give 0, the value for no repeat.
    /// </summary>
    public static TheoryData<Notification.EnumTimeType?, int, long> Repeats => new()
    {
        { null, 5, 0 },
        { Notification.EnumTimeType.Seconds, 45, 45 },
        { Notification.EnumTimeType.Minutes, 3, 180 },
        { Notification.EnumTimeType.Hours, 2, 7_200 },
        { Notification.EnumTimeType.Days, 1, 86_400 },
        { Notification.EnumTimeType.Weeks, 2, 1_209_600 },
        { Notification.EnumTimeType.Months, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void The_repeat_span_is_the_interval_in_seconds_and_none_for_months(Notification.EnumTimeType? type, int interval, long seconds) =>
        Assert.Equal(seconds, new Notification { RepeatIntervalType = type, RepeatInterval = interval }.GetRepeatTimeSpan());

    [Fact]
    public void Delays_are_whole_seconds_from_the_clock_cut_toward_zero()
    {
        // The exact 3 600 below needs a clock that stands still between this read and the call; a
        // tick in between would cut it to 3 599.
        var now = Time.Now;

        Assert.Equal(90, new Notification { TargetTime = now.AddSeconds(90.7) }.GetDelay());
        // Cutting toward zero gives -90, where rounding down would give -91. A time already past
        // stays negative.
        Assert.Equal(-90, new Notification { TargetTime = now.AddSeconds(-90.7) }.GetDelay());
        // -1 marks a repeat without an end time.
        Assert.Equal(-1, new Notification().GetEndRepeat());
        Assert.Equal(3_600, new Notification { EndRepeatTime = now.AddHours(1) }.GetEndRepeat());
    }

    [Fact]
    public void A_clone_has_a_map_of_its_own()
    {
        var original = new Notification { Id = 7, Title = "t", Data = new() { ["key"] = "a" }, RepeatIntervalType = Notification.EnumTimeType.Days };
        var clone = original.Clone();
        // Changing the clone's map must not show in the original, which it would if both shared
        // one dictionary.
        clone.Data!["key"] = "b";

        Assert.Equal("a", original.Data["key"]);
        Assert.Equal((7, "t", Notification.EnumTimeType.Days), (clone.Id, clone.Title, clone.RepeatIntervalType));
        Assert.Null(new Notification().Clone().Data);
    }

    [Fact]
    public void Sending_and_cancelling_wait_for_initialisation_while_clearing_and_asking_do_not()
    {
        var manager = NotificationsManager.Instance;
        // Dropped, not queued: no "Fire 1" appears after Initialize below.
        manager.SendNotification(new Notification { Id = 1 });
        manager.CancelID(1, false);
        manager.ClearAll();
        // Answered by the bridge, which is enabled by default and does not record the question.
        Assert.True(manager.IsNotificationsAllowed());
        Assert.Equal(["ClearAll"], Bridge.Calls);

        // No request is needed by default in the double, so this finishes at once and creates the
        // channel before anything is fired.
        manager.Initialize(NotificationsManager.AppScheme);
        // The flag chooses between cancelling a repeating notification and a single one.
        manager.CancelID(3, true);
        manager.CancelID(3, false);
        manager.SendNotification(new Notification { Id = 3, Title = "Lives", Message = "Full", TargetTime = Time.Now.AddMinutes(2) });

        Assert.Equal(["ClearAll", "CreateChannel", "CancelRepeating 3", "Cancel 3", "Fire 3"], Bridge.Calls);
        // The target two minutes ahead becomes a delay of 120 seconds, followed by 0 for no repeat
        // and -1 for no end.
        Assert.Equal(new PushNotification(3, "Lives", "Full", 120, 0, -1, "pollywinkquizbox://notification"), Bridge.Fired[0]);
    }

    [Theory]
    [InlineData(NotificationPermissionAnswer.Granted, true)]
    [InlineData(NotificationPermissionAnswer.Denied, false)]
    [InlineData(NotificationPermissionAnswer.DeniedAndDontAskAgain, false)]
    public void Where_the_platform_asks_the_answer_decides_and_it_is_asked_once(NotificationPermissionAnswer answer, bool sends)
    {
        Permission.IsRequestNeeded = true;
        var heard = new List<bool>();
        var manager = NotificationsManager.Instance;
        manager.OnPermission += heard.Add;

        manager.Initialize(NotificationsManager.AppScheme);
        // Stored as soon as the request is made, so a game closed before the player answers will
        // not ask again.
        Assert.True(PrefsExtensions.GetBool(NotificationsManager.PermissionAskedKey));
        Permission.Answer(answer);
        // Reaches the bridge only after a grant; after either denial the manager stays closed for
        // this run.
        manager.SendNotification(new Notification { Id = 4 });

        Assert.Equal([sends], heard);
        Assert.Equal(sends, Bridge.Fired.Count == 1);
        Assert.Equal(1, Permission.Requests);

        // The next start does not ask again and initialises whatever the answer was.
        NotificationsManager.ResetForTests();
        // The double's IsGranted is still false even after a Granted answer, so only the stored
        // flag, which ResetForTests leaves in place, can keep this start from asking.
        NotificationsManager.Instance.Initialize(NotificationsManager.AppScheme);
        Assert.Equal(1, Permission.Requests);
        Assert.True(NotificationsManager.Instance.IsInitialized);
    }

    [Fact]
    public void A_granted_permission_is_not_asked_for()
    {
        // The platform asks in principle, but the grant already exists, so initialisation
        // completes without waiting for an answer.
        Permission.IsRequestNeeded = true;
        Permission.IsGranted = true;

        NotificationsManager.Instance.Initialize(NotificationsManager.AppScheme);

        Assert.Equal(0, Permission.Requests);
        Assert.True(NotificationsManager.Instance.IsInitialized);
    }
}
