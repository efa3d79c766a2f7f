using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlLogging = Raylib_cs.Logging;

namespace Engine.Raylib;

/// <summary>
/// Sends raylib's own log lines into <see cref="Log"/>, prefixed "[Raylib]". While a <see cref="Hold"/> is open they
/// are kept instead, so that lines which only matter in one outcome (the audio device's search) can be logged after it.
/// A hold keeps only the lines of the thread that opened it: the window may open on another thread meanwhile.
/// </summary>
public static class RaylibLog
{
    private static readonly Lock Gate = new();
    private static bool _installed;
    private static RaylibLogHold? _hold;

    /// <summary>Installs the trace log callback; call before the window opens so that its lines come too.</summary>
    public static unsafe void Install()
    {
        if (_installed)
        {
            return;
        }

        Rl.SetTraceLogCallback(&OnTraceLog);
        _installed = true;
    }

    /// <summary>Raylib's levels in ours: INFO and below are debug lines, WARNING a warning, ERROR and FATAL errors.</summary>
    public static LogLevel MapLevel(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Debug,
    };

    /// <summary>Where one of raylib's lines goes: into the hold this thread opened, else into the log at its mapped level.</summary>
    public static void Route(TraceLogLevel level, string message)
    {
        var entry = (MapLevel(level), "[Raylib] " + message);
        lock (Gate)
        {
            if (_hold is { } hold && hold.ThreadId == Environment.CurrentManagedThreadId)
            {
                hold.Add(entry);
                return;
            }
        }

        Log.Write(entry.Item1, entry.Item2, null);
    }

    /// <summary>
    /// Keeps raylib's lines from the calling thread until <see cref="RaylibLogHold.Release"/> logs them; one hold at a time.
    /// </summary>
    public static RaylibLogHold Hold()
    {
        lock (Gate)
        {
            if (_hold is not null)
            {
                throw new InvalidOperationException("Raylib's log lines are already held: release that hold first.");
            }

            _hold = new RaylibLogHold();
            return _hold;
        }
    }

    internal static void EndHold(RaylibLogHold hold)
    {
        lock (Gate)
        {
            if (ReferenceEquals(_hold, hold))
            {
                _hold = null;
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        // Nothing may be thrown back into native code.
        try
        {
            Route((TraceLogLevel)level, RlLogging.GetLogMessage((nint)text, (nint)args));
        }
        catch
        {
        }
    }
}

/// <summary>Raylib's lines kept by <see cref="RaylibLog.Hold"/>; releasing (or disposing) logs them and ends the hold.</summary>
public sealed class RaylibLogHold : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private bool _released;

    internal RaylibLogHold()
    {
    }

    /// <summary>The thread whose lines are kept.</summary>
    internal int ThreadId { get; } = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Ends the hold and logs the kept lines in order: at their own levels, or all as debug lines (for the log file
    /// only) when <paramref name="asDebug"/>. A second release does nothing.
    /// </summary>
    public void Release(bool asDebug)
    {
        // No line is added once the hold has ended: lines are added under the same lock.
        RaylibLog.EndHold(this);
        (LogLevel Level, string Message)[] lines;
        lock (_lines)
        {
            if (_released)
            {
                return;
            }

            _released = true;
            lines = [.. _lines];
        }

        foreach (var (level, message) in lines)
        {
            Log.Write(asDebug ? LogLevel.Debug : level, message, null);
        }
    }

    /// <summary>Releases the lines at their own levels, unless they were released already.</summary>
    public void Dispose() => Release(asDebug: false);

    internal void Add((LogLevel Level, string Message) line)
    {
        lock (_lines)
        {
            _lines.Add(line);
        }
    }
}
