using Dravolt.Tools;
using Engine;
using Platform;
using Platform.Notifications;

namespace Dravolt.Notifications;

/// <summary>
/// The game's way to schedule, cancel and clear local notifications and to ask whether the player allows them,
/// through the platform's push bridge. Until <see cref="Initialize"/> has made the channel (at once, or once the
/// player grants the permission), sending and cancelling do nothing; clearing and the allowed question always
/// reach the bridge. The permission is asked at most once per installation. One instance per host; main thread only.
/// </summary>
public sealed class NotificationsManager
{
    /// <summary>The app's URL scheme, which start-up passes to <see cref="Initialize"/>.</summary>
    public const string AppScheme = "pollywinkquizbox";

    public const string PermissionAskedKey = "local_notification_permission_asked";

    private const string PlaceholderScheme = "app";

    private static NotificationsManager? _instance;

    private readonly IPushBridge _bridge;
    private bool _isInited;

    static NotificationsManager() => HostState.Register(typeof(NotificationsManager), ResetForTests);

    private NotificationsManager()
    {
        _bridge = PlatformServices.Get<IPushBridge>();
    }

    /// <summary>The player answered the permission request: true when granted.</summary>
    public event Action<bool>? OnPermission;

    /// <summary>The single instance, made on first use.</summary>
    /// <exception cref="InvalidOperationException">No push bridge is installed.</exception>
    public static NotificationsManager Instance => _instance ??= new NotificationsManager();

    /// <summary>The app's URL scheme, which the links of notifications start with.</summary>
    public static string Scheme { get; set; } = PlaceholderScheme;

    /// <summary>Whether the permission was asked on this installation.</summary>
    public static bool IsPermissionAsked
    {
        get => PrefsExtensions.GetBool(PermissionAskedKey, false);
        set => PrefsExtensions.SetBool(PermissionAskedKey, value);
    }

    /// <summary>Whether notifications may be sent and cancelled.</summary>
    public bool IsInitialized => _isInited;

    /// <summary>
    /// Stores the scheme, then makes the channel; where the platform asks for the permission at run time and it was
    /// never asked nor granted, asks the player first (and makes the channel only when granted).
    /// </summary>
    public void Initialize(string scheme)
    {
        ArgumentException.ThrowIfNullOrEmpty(scheme);
        Scheme = scheme;
        var permission = PlatformServices.Get<INotificationPermission>();
        if (permission.IsRequestNeeded && !IsPermissionAsked && !permission.IsGranted)
        {
            permission.Request(answer =>
            {
                if (answer == NotificationPermissionAnswer.Granted)
                {
                    CreateChannel();
                    OnPermission?.Invoke(true);
                }
                else
                {
                    OnPermission?.Invoke(false);
                }
            });
            IsPermissionAsked = true;
            return;
        }

        CreateChannel();
    }

    /// <summary>Schedules <paramref name="notification"/>; nothing before the manager is initialised.</summary>
    public void SendNotification(Notification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!_isInited)
        {
            return;
        }

        _bridge.FireNotification(new PushNotification(
            notification.Id,
            notification.Title,
            notification.Message,
            notification.GetDelay(),
            notification.GetRepeatTimeSpan(),
            notification.GetEndRepeat(),
            notification.Uri));
    }

    /// <summary>Cancels the notification of <paramref name="id"/>; nothing before the manager is initialised.</summary>
    public void CancelID(int id, bool repeat)
    {
        if (!_isInited)
        {
            return;
        }

        if (repeat)
        {
            _bridge.CancelRepeatingNotification(id);
        }
        else
        {
            _bridge.CancelNotification(id);
        }
    }

    /// <summary>Removes the notifications on show.</summary>
    public void ClearAll() => _bridge.ClearAllNotifications();

    public bool IsNotificationsAllowed() => _bridge.IsNotificationEnabled();

    // A fresh start: also what a test that plays a restart calls.
    internal static void ResetForTests()
    {
        _instance = null;
        Scheme = PlaceholderScheme;
    }

    private void CreateChannel()
    {
        _bridge.CreateChannel();
        _isInited = true;
    }
}
