/*
 * Stands in for the platform's push, permission, deep link and vibration services. Each double
 * either records what it is handed or lets the test decide what the platform would say, and runs
 * nothing by itself. Tests reach them by casting what PlatformServices returns.
 */
using Platform.Haptics;
using Platform.Notifications;

namespace Game.Tests.Marketing.Notifications;

/// <summary>A push bridge that records its calls.</summary>
internal sealed class RecordingPushBridge : IPushBridge
{
    /// <summary>
    /// One list for all kinds of call, so tests can check order across them. IsNotificationEnabled
    /// leaves no entry.
    /// </summary>
    public List<string> Calls { get; } = [];

    public List<PushNotification> Fired { get; } = [];

    public bool Enabled { get; set; } = true;

    public void CreateChannel() => Calls.Add("CreateChannel");

    public void FireNotification(PushNotification notification)
    {
        Calls.Add($"Fire {notification.Id}");
        Fired.Add(notification);
    }

    public void CancelNotification(int id) => Calls.Add($"Cancel {id}");

    public void CancelRepeatingNotification(int id) => Calls.Add($"CancelRepeating {id}");

    public void ClearAllNotifications() => Calls.Add("ClearAll");

    public bool IsNotificationEnabled() => Enabled;
}

/// <summary>A permission that the test grants or denies; it holds the request until <see cref="Answer"/>.</summary>
internal sealed class ScriptedNotificationPermission : INotificationPermission
{
    /// <summary>
    /// Holds one request; a second Request before Answer replaces the first callback.
    /// </summary>
    private Action<NotificationPermissionAnswer>? _pending;

    public bool IsRequestNeeded { get; set; }

    public bool IsGranted { get; set; }

    public int Requests { get; private set; }

    public void Request(Action<NotificationPermissionAnswer> answered)
    {
        Requests++;
        _pending = answered;
    }

    public void Answer(NotificationPermissionAnswer answer)
    {
        var pending = _pending ?? throw new InvalidOperationException("nothing was asked");
        // Cleared before the callback runs, so a request made inside it is kept, and a second
        // Answer throws instead of answering twice.
        _pending = null;
        pending(answer);
    }
}

/// <summary>Links the test opens, and a launch link it sets.</summary>
internal sealed class ScriptedDeepLinkSource : IDeepLinkSource
{
    /// <summary>
    /// Empty means the game was not started by a link.
    /// </summary>
    public string LaunchLink { get; set; } = "";

    public event Action<string>? LinkActivated;

    /// <summary>
    /// With no subscriber the link is lost, not queued.
    /// </summary>
    public void Open(string link) => LinkActivated?.Invoke(link);
}

/// <summary>A vibrator that records the patterns it is handed.</summary>
internal sealed class RecordingVibrator : IVibrator
{
    public bool HasVibrator { get; set; } = true;

    public bool SupportsEffects { get; set; } = true;

    public bool HasAmplitudeControl { get; set; } = true;

    /// <summary>
    /// Top of the 0 to 255 amplitude range, so a use of the default is easy to spot in a recorded
    /// pattern.
    /// </summary>
    public int DefaultAmplitude { get; set; } = 255;

    public List<VibrationPattern> Patterns { get; } = [];

    public int Cancels { get; private set; }

    public void Vibrate(VibrationPattern pattern) => Patterns.Add(pattern);

    public void Cancel() => Cancels++;
}
