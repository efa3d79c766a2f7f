/*
 * Reports permission as already held through constant answers, and a request made anyway still
 * gets its callback.
 */
namespace Platform.Notifications;

/// <summary>The desktop asks nothing: notifications are allowed.</summary>
public sealed class DesktopNotificationPermission : INotificationPermission
{
    public bool IsRequestNeeded => false;

    public bool IsGranted => true;

    public void Request(Action<NotificationPermissionAnswer> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        // Runs synchronously, before Request returns to its caller.
        answered(NotificationPermissionAnswer.Granted);
    }
}
