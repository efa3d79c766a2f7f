namespace Engine.Logging;

public enum LogLevel
{
    Debug = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One logged line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception, DateTime UtcTime);

/// <summary>A destination of log lines (console, file, a test's capture).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's log. Components prefix their lines with their name in square brackets ("[MainTimer] ...").
/// Sinks are called on the thread that logs; each sink guards itself.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static ILogSink[] _sinks = [];

    /// <summary>Lines below this level are dropped before they reach any sink.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>The sinks lines go to, in the order they were added.</summary>
    public static IReadOnlyList<ILogSink> Sinks => _sinks;

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks.Where(s => !ReferenceEquals(s, sink))];
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Exception(Exception exception, string? message = null) =>
        Write(LogLevel.Error, message ?? exception.Message, exception);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(level, message, exception, DateTime.UtcNow);
        foreach (var sink in Volatile.Read(ref _sinks))
        {
            try
            {
                sink.Write(entry);
            }
            catch
            {
                // A failing sink must never take the game down with it.
            }
        }
    }
}
