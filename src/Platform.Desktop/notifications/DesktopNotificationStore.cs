using System.Text.Json;
using Engine.Logging;
using Engine.Serialization;

namespace Platform.Notifications;

/// <summary>One planned notification as the desktop keeps it.</summary>
public sealed record StoredNotification
{
    public int Id { get; init; }

    public string Title { get; init; } = "";

    public string Message { get; init; } = "";

    public DateTime FireAtUtc { get; init; }

    /// <summary>Seconds between repetitions; 0 for none.</summary>
    public long RepeatSeconds { get; init; }

    /// <summary>When repetition ends; null for never.</summary>
    public DateTime? EndRepeatUtc { get; init; }

    public string Uri { get; init; } = "";
}

/// <summary>
/// The planned notifications in one JSON file of the data folder, replaced whole on every save (a temporary file
/// renamed over it). A file that cannot be read or parsed counts as empty and is logged; without a data folder
/// nothing is kept on disk.
/// </summary>
public sealed class DesktopNotificationStore(string? folder)
{
    public const string FileName = "local_notifications.json";

    /// <summary>A larger file is not read: it was not written by the game.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>The longest delay or interval kept: ten years.</summary>
    public const long MaxSeconds = 10L * 366 * 24 * 3600;

    public string? FilePath { get; } = string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, FileName);

    public List<StoredNotification> Load()
    {
        if (FilePath is null || !File.Exists(FilePath))
        {
            return [];
        }

        try
        {
            if (new FileInfo(FilePath).Length > MaxFileBytes)
            {
                throw new InvalidDataException($"over {MaxFileBytes} bytes");
            }

            var entries = JsonDefaults.ReadFile<List<StoredNotification?>>(FilePath)
                ?? throw new InvalidDataException("no list");
            return [.. entries.Where(IsWhole).Select(e => e!)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or NotSupportedException)
        {
            Log.Warning($"[{nameof(DesktopNotificationStore)}] \"{FilePath}\" cannot be read ({e.Message}); no notifications are planned");
            return [];
        }
    }

    public void Save(IReadOnlyList<StoredNotification> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (FilePath is null)
        {
            return;
        }

        try
        {
            JsonDefaults.WriteFile(FilePath, entries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[{nameof(DesktopNotificationStore)}] \"{FilePath}\" cannot be written ({e.Message})");
        }
    }

    private static bool IsWhole(StoredNotification? entry) =>
        entry is { Title: not null, Message: not null, Uri: not null, RepeatSeconds: >= 0 and <= MaxSeconds } && entry.FireAtUtc.Year is > 1 and < 9000;
}
