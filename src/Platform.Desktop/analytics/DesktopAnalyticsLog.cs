using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Engine;
using Engine.Logging;

namespace Platform.Analytics;

/// <summary>
/// The desktop's stand-in for the analytics services: one JSON line per call ("time", "sink", "kind", then the
/// call's members) appended to "analytics.log" in the data folder. Lines are made on the caller's thread and written
/// by one background writer, so a call never waits on the disk; a line that cannot be made or written is dropped
/// with a warning, and a missing or damaged folder only costs the lines. Numbers are written as JSON numbers, which
/// do not depend on the culture.
/// </summary>
public sealed class DesktopAnalyticsLog : IDisposable
{
    public const string FileName = "analytics.log";

    /// <summary>Lines waiting beyond this are dropped instead of held.</summary>
    public const int MaxPendingLines = 4096;

    private const string Source = "[AnalyticsLog]";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Channel<Entry> _lines = Channel.CreateBounded<Entry>(new BoundedChannelOptions(MaxPendingLines)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.DropWrite,
    });

    private readonly IWallClock _wallClock;
    private readonly Task _writer;
    private int _failing;

    /// <param name="dataFolder">Where "analytics.log" is written; null keeps the lines in the debug log only.</param>
    /// <param name="wallClock">Stamps the lines.</param>
    public DesktopAnalyticsLog(string? dataFolder, IWallClock? wallClock = null)
    {
        LogPath = dataFolder is null ? null : Path.Combine(dataFolder, FileName);
        _wallClock = wallClock ?? new SystemWallClock();
        _writer = Task.Run(WriteLinesAsync);
    }

    /// <summary>The log's path, or null when lines go to the debug log only.</summary>
    public string? LogPath { get; }

    /// <summary>Queues one line; never throws and never waits.</summary>
    /// <param name="sink">The service the line stands for ("backend", "attribution", "social").</param>
    /// <param name="kind">What the call was ("event", "user_id", ...).</param>
    /// <param name="body">Writes the line's further members.</param>
    public void Write(string sink, string kind, Action<Utf8JsonWriter> body)
    {
        string line;
        try
        {
            var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("time", _wallClock.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                writer.WriteString("sink", sink);
                writer.WriteString("kind", kind);
                body(writer);
                writer.WriteEndObject();
            }

            line = Utf8.GetString(buffer.ToArray());
        }
        catch (Exception e)
        {
            Log.Warning($"{Source} a {sink} line could not be written: {e.Message}");
            return;
        }

        if (LogPath is null)
        {
            Log.Debug($"{Source} {line}");
            return;
        }

        if (!_lines.Writer.TryWrite(new Entry(line, null)))
        {
            Log.Warning($"{Source} a {sink} line was dropped: the writer is behind or closed");
        }
    }

    /// <summary>Writes a parameter map as an object: numbers as numbers, bools as bools, texts and anything else
    /// as texts (invariant culture), a number that JSON cannot hold as its text.</summary>
    public static void WriteParameters(Utf8JsonWriter writer, string name, IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(parameters);
        writer.WriteStartObject(name);
        foreach (var (key, value) in parameters)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, value);
        }

        writer.WriteEndObject();
    }

    /// <summary>Completes when every line queued before the call has been written or dropped.</summary>
    public Task FlushAsync()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (LogPath is null || !_lines.Writer.TryWrite(new Entry(null, done)))
        {
            done.TrySetResult();
        }

        return done.Task;
    }

    /// <summary>Writes what is queued and stops the writer.</summary>
    public void Dispose()
    {
        if (_lines.Writer.TryComplete())
        {
            _writer.GetAwaiter().GetResult();
        }
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int number:
                writer.WriteNumberValue(number);
                break;
            case long number:
                writer.WriteNumberValue(number);
                break;
            case float number when float.IsFinite(number):
                writer.WriteNumberValue(number);
                break;
            case double number when double.IsFinite(number):
                writer.WriteNumberValue(number);
                break;
            case decimal number:
                writer.WriteNumberValue(number);
                break;
            case IFormattable formattable:
                writer.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                writer.WriteStringValue(value.ToString());
                break;
        }
    }

    private async Task WriteLinesAsync()
    {
        var batch = new StringBuilder();
        var flushes = new List<TaskCompletionSource>();
        var reader = _lines.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (reader.TryRead(out var entry))
            {
                if (entry.Line is { } line)
                {
                    batch.Append(line).Append('\n');
                }

                if (entry.Flushed is { } flushed)
                {
                    flushes.Add(flushed);
                }
            }

            Append(batch.ToString());
            batch.Clear();
            foreach (var flushed in flushes)
            {
                flushed.TrySetResult();
            }

            flushes.Clear();
        }
    }

    private void Append(string text)
    {
        if (text.Length == 0 || LogPath is null)
        {
            return;
        }

        try
        {
            File.AppendAllText(LogPath, text, Utf8);
            Interlocked.Exchange(ref _failing, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Warn once per run of failures: the lines are lost, the game goes on.
            if (Interlocked.Exchange(ref _failing, 1) == 0)
            {
                Log.Warning($"{Source} cannot write the analytics log: {e.Message}");
            }
        }
    }

    private readonly record struct Entry(string? Line, TaskCompletionSource? Flushed);
}
