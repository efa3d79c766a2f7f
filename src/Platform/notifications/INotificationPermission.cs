namespace Platform.Notifications;

/// <summary>The player's answer to the notification permission request.</summary>
public enum NotificationPermissionAnswer
{
    Granted = 0,
    Denied = 1,
    DeniedAndDontAskAgain = 2,
}

/// <summary>The platform's runtime permission to post notifications.</summary>
public interface INotificationPermission
{
    /// <summary>Whether the platform asks for the permission at run time (Android 13 and later).</summary>
    bool IsRequestNeeded { get; }

    bool IsGranted { get; }

    /// <summary>Asks the player; <paramref name="answered"/> hears the answer once, on the main thread.</summary>
    void Request(Action<NotificationPermissionAnswer> answered);
}
