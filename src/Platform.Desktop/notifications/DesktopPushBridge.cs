using Engine;
using Engine.Logging;
using Platform.Overlay;

namespace Platform.Notifications;

/// <summary>
/// The desktop's push bridge: a scheduler of its own that keeps the planned notifications in the data folder
/// (<see cref="DesktopNotificationStore"/>) and, while the game runs, shows each one that falls due as a toast on
/// the platform overlay and hands it to the desktop's notification service. A tap on the toast opens the
/// notification's link through <see cref="DesktopDeepLinkSource"/>. A repeating notification is planned again
/// after it shows, until its end. Notifications that fell due while the game was closed are not shown late: a
/// single one is dropped, a repeating one moves on to its next time.
/// </summary>
public sealed class DesktopPushBridge : IPushBridge, IDisposable
{
    /// <summary>How long a toast stays on show unless tapped.</summary>
    public static readonly TimeSpan ToastTime = TimeSpan.FromSeconds(5);

    private readonly GameHost _host;
    private readonly DesktopNotificationStore _store;
    private readonly DesktopDeepLinkSource _links;
    private readonly IDesktopNotifier? _notifier;
    private readonly List<StoredNotification> _planned;
    private readonly List<(PlatformToast Toast, DateTime HideAtUtc)> _toasts = [];
    private readonly IFrameSystem _system;

    public DesktopPushBridge(GameHost host, DesktopNotificationStore store, DesktopDeepLinkSource links, IDesktopNotifier? notifier)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(links);
        _host = host;
        _store = store;
        _links = links;
        _notifier = notifier;
        _planned = store.Load();
        if (SkipMissed(_host.Time.UtcNow))
        {
            _store.Save(_planned);
        }

        _system = host.AddSystem(FrameStage.Update, _ => Tick());
    }

    /// <summary>The notifications planned now, in the order they were scheduled.</summary>
    public IReadOnlyList<StoredNotification> Planned => _planned;

    /// <summary>Whether a channel was made (always, once asked).</summary>
    public bool HasChannel { get; private set; }

    public void CreateChannel() => HasChannel = true;

    public void FireNotification(PushNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var now = _host.Time.UtcNow;
        _planned.Add(new StoredNotification
        {
            Id = notification.Id,
            Title = notification.Title,
            Message = notification.Message,
            FireAtUtc = now.AddSeconds(Bounded(notification.DelaySeconds)),
            RepeatSeconds = Math.Clamp(notification.RepeatSeconds, 0, DesktopNotificationStore.MaxSeconds),
            EndRepeatUtc = notification.EndRepeatSeconds < 0 ? null : now.AddSeconds(Bounded(notification.EndRepeatSeconds)),
            Uri = notification.Uri,
        });
        _store.Save(_planned);
    }

    public void CancelNotification(int id) => Cancel(id);

    public void CancelRepeatingNotification(int id) => Cancel(id);

    public void ClearAllNotifications()
    {
        foreach (var (toast, _) in _toasts)
        {
            toast.Dismiss();
        }

        _toasts.Clear();
        _notifier?.CloseAll();
    }

    public bool IsNotificationEnabled() => true;

    public void Dispose() => _host.RemoveSystem(_system);

    private static long Bounded(long seconds) =>
        Math.Clamp(seconds, -DesktopNotificationStore.MaxSeconds, DesktopNotificationStore.MaxSeconds);

    private void Cancel(int id)
    {
        if (_planned.RemoveAll(n => n.Id == id) > 0)
        {
            _store.Save(_planned);
        }
    }

    private void Tick()
    {
        var now = _host.Time.UtcNow;
        for (var i = _toasts.Count - 1; i >= 0; i--)
        {
            if (!_toasts[i].Toast.IsOpen || _toasts[i].HideAtUtc <= now)
            {
                _toasts[i].Toast.Dismiss();
                _toasts.RemoveAt(i);
            }
        }

        List<StoredNotification>? due = null;
        for (var i = 0; i < _planned.Count; i++)
        {
            var entry = _planned[i];
            if (entry.FireAtUtc > now)
            {
                continue;
            }

            (due ??= []).Add(entry);
            if (NextTime(entry, now) is { } next)
            {
                _planned[i] = entry with { FireAtUtc = next };
            }
            else
            {
                _planned.RemoveAt(i--);
            }
        }

        if (due is null)
        {
            return;
        }

        _store.Save(_planned);
        foreach (var entry in due)
        {
            Show(entry, now);
        }
    }

    private void Show(StoredNotification entry, DateTime now)
    {
        var uri = entry.Uri;
        var toast = PlatformToast.Show(entry.Title, entry.Message, () => _links.Open(uri));
        _toasts.Add((toast, now + ToastTime));
        _notifier?.Show(entry.Title, entry.Message);
        Log.Debug($"[{nameof(DesktopPushBridge)}] notification {entry.Id} shown");
    }

    // The first time after now that a repeating notification fires, or null when it does not fire again.
    private static DateTime? NextTime(StoredNotification entry, DateTime now)
    {
        if (entry.RepeatSeconds <= 0)
        {
            return null;
        }

        var step = TimeSpan.FromSeconds(entry.RepeatSeconds);
        var behind = (now - entry.FireAtUtc).Ticks / step.Ticks;
        var next = entry.FireAtUtc + TimeSpan.FromTicks(step.Ticks * (behind + 1));
        return entry.EndRepeatUtc is { } end && next > end ? null : next;
    }

    private bool SkipMissed(DateTime now)
    {
        var changed = false;
        for (var i = 0; i < _planned.Count; i++)
        {
            var entry = _planned[i];
            if (entry.FireAtUtc > now)
            {
                continue;
            }

            changed = true;
            if (NextTime(entry, now) is { } next)
            {
                _planned[i] = entry with { FireAtUtc = next };
            }
            else
            {
                _planned.RemoveAt(i--);
            }
        }

        return changed;
    }
}
