using System.Diagnostics;
using System.Globalization;
using Client;
using Client.Views;
using Engine;
using UI;

namespace Game.Desktop.Bench;

/// <summary>
/// <c>--bench-startup</c>: runs the game's real start in the game's window and prints, from the start of the
/// process, when the first frame was shown and when the main scene took its first interactive frame (the start
/// scene unloaded), and that second figure less the waits the start prescribes (the splash's fades while it
/// hides), which is the start's own work.
/// </summary>
public static class StartupBench
{
    public const double FirstFrameTargetMs = 400;

    public const double OwnWorkTargetMs = 500;

    /// <summary>Frames after which the start counts as stuck.</summary>
    public const int MaxFrames = 60 * 60;

    /// <summary>What one start measured, in milliseconds from the start of the process.</summary>
    public sealed record StartupFigures(double FirstFrame, double Interactive, double SplashWaits)
    {
        public double OwnWork => Interactive - SplashWaits;
    }

    // Raw clock readings: the process's start time is read once, when the figures are made, so that the
    // measurement adds next to nothing to what it measures.
    private static readonly List<(string What, long At)> Stamps = [];

    /// <summary>Whether this run measures its start: only then does <see cref="Stamp"/> note anything.</summary>
    public static bool IsMeasuring { get; set; }

    /// <summary>Notes when <paramref name="what"/> was done, when measuring; printed from the start of the process.</summary>
    public static void Stamp(string what)
    {
        if (IsMeasuring)
        {
            Stamps.Add((what, Stopwatch.GetTimestamp()));
        }
    }

    public static int Run(GameHost host, string? launchLink, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var figures = Measure(host, launchLink);
        if (figures is null)
        {
            output.WriteLine("Game.Desktop: the start did not reach the main scene (or the window was closed)");
            return Program.ExitFailure;
        }

        Report(output, figures);
        output.WriteLine("Stamps, from the start of the process:");
        var clock = ProcessClock.Now();
        foreach (var (what, at) in Stamps)
        {
            output.WriteLine(Line(what, clock.Since(at), null));
        }

        return Program.ExitOk;
    }

    /// <summary>Starts the game on <paramref name="host"/> and runs frames until the main scene stands alone.</summary>
    public static StartupFigures? Measure(GameHost host, string? launchLink)
    {
        ArgumentNullException.ThrowIfNull(host);
        long? hidden = null;
        InitializeInstaller.ReleaseLog = line =>
        {
            Stamp(line[..line.LastIndexOf(' ')]);
            if (line.StartsWith("[InitializeInstaller] AfterGdprAccepted 4 ", StringComparison.Ordinal))
            {
                hidden = Stopwatch.GetTimestamp();
            }
        };

        Stamp("content server installed");
        CompositionRoot.Start(host, DesktopOptions.DefaultScene, launchLink);
        Stamp("composed");
        long? firstFrame = null;
        long? hideStarted = null;
        Splash? splash = null;
        var loaderSeen = false;
        for (var frame = 0; frame < MaxFrames && !host.HasQuit; frame++)
        {
            host.RunFrame();
            if (firstFrame is null)
            {
                firstFrame = Stopwatch.GetTimestamp();
                Stamp("first frame shown");
            }

            // The splash's hide begins by stopping its loader.
            if (hideStarted is null)
            {
                splash ??= Find<Splash>(host);
                if (splash?._loaderAnimation is { IsPlaying: true })
                {
                    loaderSeen = true;
                }
                else if (loaderSeen)
                {
                    hideStarted = Stopwatch.GetTimestamp();
                }
            }

            if (host.Scenes.GetSceneByName(InitializeInstaller.StartSceneName) is null
                && Find<MainView>(host) is not null)
            {
                var interactive = Stopwatch.GetTimestamp();
                var clock = ProcessClock.Now();
                var waits = hidden is { } end && hideStarted is { } begin ? Stopwatch.GetElapsedTime(begin, end).TotalMilliseconds : 0;
                return new StartupFigures(clock.Since(firstFrame.Value), clock.Since(interactive), waits);
            }
        }

        return null;
    }

    private static T? Find<T>(GameHost host)
        where T : Component
    {
        foreach (var scene in host.Scenes.LoadedScenes)
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                if (root.GetComponentInChildren<T>() is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public static void Report(TextWriter output, StartupFigures figures)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(figures);
        output.WriteLine("Start-up, from the start of the process:");
        output.WriteLine(Line("first frame shown", figures.FirstFrame, FirstFrameTargetMs));
        output.WriteLine(Line("first interactive frame of the main scene", figures.Interactive, null));
        output.WriteLine(Line("  less the splash's hide", figures.OwnWork, OwnWorkTargetMs));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  (the splash's hide waited {figures.SplashWaits:0} ms)"));
    }

    private static string Line(string what, double ms, double? target) =>
        string.Create(CultureInfo.InvariantCulture, $"  {what,-44}{ms,7:0} ms")
        + (target is { } t ? string.Create(CultureInfo.InvariantCulture, $"  (target <= {t:0} ms: {(ms <= t ? "met" : "missed")})") : "");

    /// <summary>The process's start time against the stopwatch, read once: turns stopwatch readings into
    /// milliseconds from the start of the process.</summary>
    private readonly record struct ProcessClock(long NowTicks, double NowSinceStartMs)
    {
        public static ProcessClock Now()
        {
            var start = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            var ticks = Stopwatch.GetTimestamp();
            return new ProcessClock(ticks, (DateTime.UtcNow - start).TotalMilliseconds);
        }

        public double Since(long timestamp) =>
            NowSinceStartMs - Stopwatch.GetElapsedTime(timestamp, NowTicks).TotalMilliseconds;
    }
}
