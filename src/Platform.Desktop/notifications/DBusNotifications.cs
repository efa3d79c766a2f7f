using Engine.Logging;
using Tmds.DBus.Protocol;

namespace Platform.Notifications;

/// <summary>The desktop's own notification service, which a due notification is also handed to.</summary>
public interface IDesktopNotifier
{
    /// <summary>Shows a notification; returns at once.</summary>
    void Show(string title, string message);

    /// <summary>Closes the notifications it showed; returns at once.</summary>
    void CloseAll();
}

/// <summary>
/// The freedesktop notification service on the session bus ("org.freedesktop.Notifications"). The connection is
/// made on a worker on the first call, and every call runs there, one after the other, so the frame never waits.
/// Without a session bus, or when it or the service does not answer, the calls are skipped: the first failure is
/// logged at debug level, nothing throws.
/// </summary>
public sealed class DBusNotifications : IDesktopNotifier, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    private const string AppName = "Pollywink Quizbox";

    private readonly Lock _gate = new();
    private readonly string? _address;
    private readonly List<uint> _shown = [];
    private Task _tail = Task.CompletedTask;
    private DBusConnection? _connection;
    private bool _failed;
    private bool _disposed;

    /// <param name="address">The session bus address; null or empty when there is none.</param>
    public DBusNotifications(string? address)
    {
        _address = string.IsNullOrWhiteSpace(address) ? null : address;
        _failed = _address is null;
    }

    /// <summary>False once the bus or the service failed, or when there is no bus.</summary>
    public bool IsAvailable
    {
        get
        {
            lock (_gate)
            {
                return !_failed && !_disposed;
            }
        }
    }

    /// <summary>On the session bus of this process's environment (none in CI).</summary>
    public static DBusNotifications ForSession() => new(SessionAddress());

    public void Show(string title, string message)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(message);
        Enqueue(connection => NotifyAsync(connection, title, message));
    }

    public void CloseAll() => Enqueue(CloseShownAsync);

    /// <summary>Completes when the calls queued so far have run (or were skipped).</summary>
    public Task Idle()
    {
        lock (_gate)
        {
            return _tail;
        }
    }

    public void Dispose()
    {
        DBusConnection? connection;
        lock (_gate)
        {
            _disposed = true;
            connection = _connection;
            _connection = null;
        }

        connection?.Dispose();
    }

    private static string? SessionAddress()
    {
        try
        {
            return DBusAddress.Session;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    private void Enqueue(Func<DBusConnection, Task> call)
    {
        lock (_gate)
        {
            if (_failed || _disposed)
            {
                return;
            }

            _tail = _tail.ContinueWith(_ => RunAsync(call), TaskScheduler.Default).Unwrap();
        }
    }

    private async Task RunAsync(Func<DBusConnection, Task> call)
    {
        try
        {
            var connection = await ConnectAsync().ConfigureAwait(false);
            if (connection is not null)
            {
                await call(connection).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e.Message);
        }
    }

    private async Task<DBusConnection?> ConnectAsync()
    {
        lock (_gate)
        {
            if (_failed || _disposed)
            {
                return null;
            }

            if (_connection is not null)
            {
                return _connection;
            }
        }

        var connection = new DBusConnection(_address!);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
        }
        catch
        {
            connection.Dispose();
            throw;
        }

        lock (_gate)
        {
            if (!_disposed)
            {
                _connection = connection;
                return connection;
            }
        }

        connection.Dispose();
        return null;
    }

    private async Task NotifyAsync(DBusConnection connection, string title, string message)
    {
        MessageBuffer buffer;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(AppName);
            writer.WriteUInt32(0);
            writer.WriteString("");
            writer.WriteString(title);
            writer.WriteString(message);
            writer.WriteArray(Array.Empty<string>());
            writer.WriteDictionary(new Dictionary<string, VariantValue>());
            writer.WriteInt32(-1);
            buffer = writer.CreateMessage();
        }

        var id = await connection.CallMethodAsync(buffer, static (m, _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
        lock (_gate)
        {
            _shown.Add(id);
        }
    }

    private async Task CloseShownAsync(DBusConnection connection)
    {
        uint[] shown;
        lock (_gate)
        {
            shown = [.. _shown];
            _shown.Clear();
        }

        foreach (var id in shown)
        {
            MessageBuffer buffer;
            using (var writer = connection.GetMessageWriter())
            {
                writer.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "CloseNotification", "u", MessageFlags.None);
                writer.WriteUInt32(id);
                buffer = writer.CreateMessage();
            }

            await connection.CallMethodAsync(buffer).ConfigureAwait(false);
        }
    }

    private void Fail(string why)
    {
        DBusConnection? connection;
        lock (_gate)
        {
            if (_failed)
            {
                return;
            }

            _failed = true;
            connection = _connection;
            _connection = null;
        }

        connection?.Dispose();
        Log.Debug($"[{nameof(DBusNotifications)}] the desktop's notification service is not used: {why}");
    }
}
