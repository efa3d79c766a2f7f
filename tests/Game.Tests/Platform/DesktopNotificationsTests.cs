using Dravolt.Notifications;
using Engine.Testing;
using Platform.Desktop;
using Platform.Haptics;
using Platform.Notifications;
using Platform.Overlay;

namespace Game.Tests.Platform;

/// <summary>The desktop's push bridge (plan file, toasts, links), its session-bus path and the vibrator's shake.</summary>
public sealed class DesktopNotificationsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly DesktopDeepLinkSource _links = new();
    private readonly RecordingNotifier _notifier = new();

    public void Dispose() => _host.Dispose();

    private DesktopPushBridge Bridge() => new(_host.Host, new DesktopNotificationStore(_host.DataPath), _links, _notifier);

    private static PushNotification Planned(int id, long delay, long repeat = 0, long end = -1) =>
        new(id, $"Title {id}", $"Message {id}", delay, repeat, end, $"pollywinkquizbox://notification?key=n{id}");

    [Fact]
    public void The_plan_is_stored_and_read_back_by_the_next_run_without_cancelled_ones()
    {
        using (var bridge = Bridge())
        {
            bridge.FireNotification(Planned(1, 600));
            bridge.FireNotification(Planned(2, 1200, repeat: 86_400));
            bridge.FireNotification(Planned(3, 60));
            bridge.CancelNotification(3);
        }

        using var next = Bridge();

        Assert.Equal([1, 2], next.Planned.Select(n => n.Id));
        Assert.Equal(_host.Host.Time.UtcNow.AddSeconds(1200), next.Planned[1].FireAtUtc);
        Assert.Equal(86_400, next.Planned[1].RepeatSeconds);
        Assert.Equal("pollywinkquizbox://notification?key=n2", next.Planned[1].Uri);
        Assert.Empty(Directory.GetFiles(_host.DataPath, "*.swap"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"Id\":1}")]
    [InlineData("[{\"Id\":1,\"RepeatSeconds\":99999999999999,\"FireAtUtc\":\"2030-01-01T00:00:00Z\"}]")]
    public void A_damaged_file_counts_as_empty_and_is_logged(string text)
    {
        File.WriteAllText(Path.Combine(_host.DataPath, DesktopNotificationStore.FileName), text);

        using var bridge = Bridge();
        bridge.FireNotification(Planned(5, 60));

        Assert.Equal([5], bridge.Planned.Select(n => n.Id));
        if (!text.StartsWith('['))
        {
            Assert.True(_host.Log.Contains("cannot be read", Engine.Logging.LogLevel.Warning));
        }

        Assert.Single(new DesktopNotificationStore(_host.DataPath).Load());
    }

    [Fact]
    public void A_due_notification_shows_once_as_a_toast_and_its_tap_reaches_the_games_handler()
    {
        global::Platform.PlatformServices.Set<IDeepLinkSource>(_links);
        var heard = new List<string>();
        DeepLinksManager.Instance.OnReceiveDynamicLinkHandle = (path, query) => heard.Add($"{path}:{query["key"]}");
        using var bridge = Bridge();
        bridge.FireNotification(Planned(1, 60));

        _host.Advance(59);
        Assert.Empty(PlatformToast.Open);
        _host.Advance(2);
        _host.Advance(1);

        var toast = Assert.Single(PlatformToast.Open);
        Assert.Equal(("Title 1", "Message 1"), (toast.Title, toast.Message));
        Assert.Equal(["Title 1"], _notifier.Shown);
        Assert.Empty(bridge.Planned);
        toast.Tap();
        Assert.Equal(["notification:n1"], heard);
        Assert.Empty(PlatformToast.Open);
    }

    [Fact]
    public void A_repeating_notification_comes_back_until_its_end_and_toasts_hide_by_themselves()
    {
        using var bridge = Bridge();
        bridge.FireNotification(Planned(1, 10, repeat: 10, end: 25));

        _host.Advance(11);
        Assert.Single(PlatformToast.Open);
        _host.Advance(DesktopPushBridge.ToastTime.TotalSeconds + 0.5);
        Assert.Empty(PlatformToast.Open);
        _host.Advance(5);

        Assert.Equal(["Title 1", "Title 1"], _notifier.Shown);
        Assert.Empty(bridge.Planned);
    }

    [Fact]
    public void Clearing_removes_the_toasts_on_show_and_keeps_the_plan()
    {
        using var bridge = Bridge();
        bridge.FireNotification(Planned(1, 0));
        bridge.FireNotification(Planned(2, 600));
        _host.RunFrames(1);
        Assert.Single(PlatformToast.Open);

        bridge.ClearAllNotifications();

        Assert.Empty(PlatformToast.Open);
        Assert.Equal([2], bridge.Planned.Select(n => n.Id));
        Assert.Equal(1, _notifier.Closes);
    }

    [Fact]
    public void Notifications_that_fell_due_while_the_game_was_closed_are_not_shown_late()
    {
        using (var bridge = Bridge())
        {
            bridge.FireNotification(Planned(1, 60));
            bridge.FireNotification(Planned(2, 60, repeat: 3600));
        }

        _host.Clock.Advance(120);
        using var next = Bridge();
        _host.RunFrames(2);

        Assert.Empty(PlatformToast.Open);
        var repeating = Assert.Single(next.Planned);
        Assert.Equal(2, repeating.Id);
        Assert.True(repeating.FireAtUtc > _host.Host.Time.UtcNow);
    }

    [Fact]
    public void The_desktop_platform_installs_the_stand_ins_with_the_launch_link()
    {
        using var platform = DesktopPlatform.Install(_host.Host, "pollywinkquizbox://notification?key=a");

        Assert.Equal("pollywinkquizbox://notification?key=a", global::Platform.PlatformServices.Get<IDeepLinkSource>().LaunchLink);
        Assert.True(global::Platform.PlatformServices.Get<INotificationPermission>().IsGranted);
        Assert.IsType<DesktopPushBridge>(global::Platform.PlatformServices.Get<IPushBridge>());
        Assert.IsType<DesktopVibrator>(global::Platform.PlatformServices.Get<IVibrator>());
    }

    private sealed class RecordingNotifier : IDesktopNotifier
    {
        public List<string> Shown { get; } = [];

        public int Closes { get; private set; }

        public void Show(string title, string message) => Shown.Add(title);

        public void CloseAll() => Closes++;
    }
}

/// <summary>The session bus's notification service where there is none: skipped, never an error. No host runs
/// here, so the awaits do not wait on a host's frames.</summary>
public sealed class DBusNotificationsTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/bus-socket")]
    [InlineData("not an address")]
    public async Task Without_a_session_bus_the_desktop_service_is_skipped_without_an_error(string? address)
    {
        using var bus = new DBusNotifications(address);

        bus.Show("Title", "Message");
        bus.CloseAll();
        await bus.Idle();
        bus.Show("Again", "Message");
        await bus.Idle();

        Assert.False(bus.IsAvailable);
    }
}
