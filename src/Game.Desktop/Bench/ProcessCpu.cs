using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Game.Desktop.Bench;

/// <summary>
/// CPU time of the whole process, all threads together (the GL driver's rasteriser threads included), and per
/// thread from <c>/proc/self/task</c> on Linux.
/// </summary>
public static partial class ProcessCpu
{
    private const int ClockProcessCpuTime = 2;

    // Linux reports thread times in clock ticks of 1/100 s (USER_HZ).
    private const double TickSeconds = 0.01;

    private static bool? _hasClock;

    /// <summary>
    /// Seconds of CPU the process has used: the process CPU clock (nanoseconds) on Linux, the runtime's rounder
    /// figure elsewhere.
    /// </summary>
    public static double Seconds()
    {
        if (_hasClock != false && OperatingSystem.IsLinux())
        {
            try
            {
                if (ClockGetTime(ClockProcessCpuTime, out var time) == 0)
                {
                    _hasClock = true;
                    return time.Seconds + (time.Nanoseconds * 1e-9);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }

            _hasClock = false;
        }

        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>Each thread's name and CPU seconds so far; empty where <c>/proc</c> is not there.</summary>
    public static IReadOnlyDictionary<int, ThreadCpu> Threads()
    {
        var threads = new Dictionary<int, ThreadCpu>();
        const string tasks = "/proc/self/task";
        if (!Directory.Exists(tasks))
        {
            return threads;
        }

        foreach (var folder in Directory.EnumerateDirectories(tasks))
        {
            try
            {
                if (int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                    && ParseStat(File.ReadAllText(Path.Combine(folder, "stat"))) is { } thread)
                {
                    threads[id] = thread;
                }
            }
            catch (IOException)
            {
                // The thread ended while it was read.
            }
        }

        return threads;
    }

    /// <summary>
    /// The name and user plus system CPU seconds of a <c>/proc/.../stat</c> line; null when it cannot be read. The name
    /// sits in parentheses and may itself hold spaces and parentheses, so the fields are counted after the last ")".
    /// </summary>
    public static ThreadCpu? ParseStat(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var open = line.IndexOf('(', StringComparison.Ordinal);
        var close = line.LastIndexOf(')');
        if (open < 0 || close < open)
        {
            return null;
        }

        // After the name: state (field 3), ..., utime (field 14), stime (field 15).
        var fields = line[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 13
            || !long.TryParse(fields[11], NumberStyles.None, CultureInfo.InvariantCulture, out var user)
            || !long.TryParse(fields[12], NumberStyles.None, CultureInfo.InvariantCulture, out var system))
        {
            return null;
        }

        return new ThreadCpu(line[(open + 1)..close], (user + system) * TickSeconds);
    }

    /// <summary>
    /// The CPU seconds each group of threads used between two readings: the main thread, the GL driver's rasteriser
    /// threads ("llvmpipe-N") and the rest (the runtime's, audio, the window system's). Threads that ended between
    /// the readings are lost; those that started count from zero.
    /// </summary>
    public static ThreadGroups Between(IReadOnlyDictionary<int, ThreadCpu> before, IReadOnlyDictionary<int, ThreadCpu> after, int mainThread)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(after);
        double main = 0, raster = 0, other = 0;
        foreach (var (id, thread) in after)
        {
            var used = thread.Seconds - (before.TryGetValue(id, out var earlier) ? earlier.Seconds : 0);
            if (id == mainThread)
            {
                main += used;
            }
            else if (thread.Name.StartsWith("llvmpipe", StringComparison.Ordinal))
            {
                raster += used;
            }
            else
            {
                other += used;
            }
        }

        return new ThreadGroups(main, raster, other);
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}

/// <summary>A thread's name and the CPU seconds it has used.</summary>
public readonly record struct ThreadCpu(string Name, double Seconds);

/// <summary>CPU seconds by group of threads.</summary>
public readonly record struct ThreadGroups(double Main, double Raster, double Other)
{
    public double Total => Main + Raster + Other;

    public static ThreadGroups operator +(ThreadGroups a, ThreadGroups b) => new(a.Main + b.Main, a.Raster + b.Raster, a.Other + b.Other);
}
