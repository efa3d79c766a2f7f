using Dravolt.Analytics;
using Dravolt.Haptics;

namespace Dravolt.Notifications;

/// <summary>
/// The game's side of notifications and links: its handler of links (a tapped notification is reported as opened)
/// and the two moments of start-up that set them up.
/// </summary>
public static class NotificationLinks
{
    public const string NotificationPath = "notification";

    /// <summary>After consent: the notifications take the app's scheme (and may ask for the permission).</summary>
    public static void InitializeNotifications() => NotificationsManager.Instance.Initialize(NotificationsManager.AppScheme);

    /// <summary>
    /// Last step of start-up: the vibrator is bound and the switch read (with <paramref name="vibrationDefault"/>
    /// when the player never set it), the handler is installed and the launch link handled.
    /// </summary>
    public static void SetUp(Func<bool> vibrationDefault)
    {
        ArgumentNullException.ThrowIfNull(vibrationDefault);
        VibrationManager.Initialise();
        VibrationManager.Initialize(vibrationDefault);
        var links = DeepLinksManager.Instance;
        links.OnReceiveDynamicLinkHandle = OnReceiveDynamicLinkHandle;
        links.CheckStartApplication();
    }

    /// <summary>A notification's link reports its "key" and "notification_time" as opened; other paths are ignored.</summary>
    public static void OnReceiveDynamicLinkHandle(string path, Dictionary<string, string> query)
    {
        ArgumentNullException.ThrowIfNull(query);
        if (path != NotificationPath)
        {
            return;
        }

        AnalyticsManager.NotificationOpen(query.GetValueOrDefault("key"), query.GetValueOrDefault("notification_time"));
    }
}
