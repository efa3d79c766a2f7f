namespace Platform.Notifications;

/// <summary>One notification as the push bridge schedules it.</summary>
/// <param name="Id">The id it is cancelled by; scheduling under an id again adds a second one.</param>
/// <param name="DelaySeconds">Seconds from now until it fires; zero or less fires at once.</param>
/// <param name="RepeatSeconds">Seconds between repetitions; 0 for none.</param>
/// <param name="EndRepeatSeconds">Seconds from now until repetition ends; -1 for never.</param>
/// <param name="Uri">The link a tap opens the game with.</param>
public sealed record PushNotification(
    int Id,
    string Title,
    string Message,
    long DelaySeconds,
    long RepeatSeconds,
    long EndRepeatSeconds,
    string Uri);

/// <summary>
/// The native bridge that schedules the game's local notifications. A notification is shown after its delay,
/// repeats at its interval until its end, and a tap on it opens the game with its link (through
/// <see cref="IDeepLinkSource"/>). Main thread only.
/// </summary>
public interface IPushBridge
{
    /// <summary>Makes the channel the notifications are posted on.</summary>
    void CreateChannel();

    void FireNotification(PushNotification notification);

    void CancelNotification(int id);

    void CancelRepeatingNotification(int id);

    /// <summary>Removes the notifications on show; scheduled ones stay.</summary>
    void ClearAllNotifications();

    /// <summary>Whether the player lets the game show notifications.</summary>
    bool IsNotificationEnabled();
}
