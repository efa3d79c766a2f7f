using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace Game.Desktop.Bench;

/// <summary>
/// The idle measurement behind <c>--idle SECONDS</c>: the scene (the game unless another is named) at the
/// game's own pacing (vsync and frame cap as <see cref="Program.GameWindow"/> opens the window) against a bare window
/// that only clears and presents at the same pacing, in slices of about a second that take turns. It prints the
/// process's CPU seconds per second of each (how many cores it keeps busy), split into the main thread, the GL
/// driver's rasteriser threads and the rest, and the ratio.
/// </summary>
public static class IdleBench
{
    public const double DefaultSeconds = 6.0;

    public const double SliceSeconds = 1.0;

    public const double TargetRatio = 1.5;

    /// <summary>Runs the measurement on the host's window, prints the figures and returns the exit code.</summary>
    public static int Run(GameHost host, string scene, double seconds, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var figures = Measure(host, scene, seconds);
        if (figures is null)
        {
            output.WriteLine("Game.Desktop: the window was closed during the benchmark");
            return Program.ExitFailure;
        }

        Report(output, figures);
        return Program.ExitOk;
    }

    /// <summary>Loads the scene and measures it against the bare window; null when the window closed meanwhile.</summary>
    public static IdleFigures? Measure(GameHost host, string scene, double seconds)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentOutOfRangeException.ThrowIfLessThan(seconds, SliceSeconds);
        var backend = (RaylibBackend)host.Backend!;
        var game = Program.GameWindow;
        backend.SetFramePacing(game.VSync, game.TargetFps);
        backend.SkipsUnchangedFrames = true;
        host.Scenes.LoadScene(scene);
        host.RunFrame();

        // One slice of each first, unmeasured.
        RunSlice(host, backend, screen: true, SliceSeconds);
        RunSlice(host, backend, screen: false, SliceSeconds);

        var slices = Math.Max(1, (int)Math.Round(seconds / SliceSeconds));
        var figures = new IdleFigures(scene, game.VSync, game.TargetFps, backend.Options.Msaa4x);
        foreach (var step in BenchSchedule.Build(2, slices, slices))
        {
            if (host.HasQuit)
            {
                return null;
            }

            var slice = RunSlice(host, backend, screen: step.Loop == 0, SliceSeconds);
            (step.Loop == 0 ? figures.Screen : figures.Bare).Add(slice);
        }

        figures.Stats = backend.RaylibRenderer.Stats;
        figures.SkippedPresents = backend.SkippedPresents;
        var list = new DrawListRecorder(backend.Renderer.CanvasSize, backend.Renderer.PixelsPerUnit);
        list.BeginFrame(host.ClearColor);
        Engine.UI.UiSystem.For(host).DrawUnbatched(list);

        list.EndFrame();
        figures.List = list;
        return host.HasQuit ? null : figures;
    }

    /// <summary>Frames of the scene, or of the bare window, for about <paramref name="seconds"/>.</summary>
    private static IdleSlice RunSlice(GameHost host, RaylibBackend backend, bool screen, double seconds)
    {
        var threadsBefore = ProcessCpu.Threads();
        var cpu = ProcessCpu.Seconds();
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds && !host.HasQuit)
        {
            if (screen)
            {
                host.RunFrame();
            }
            else
            {
                var (r, g, b, a) = host.ClearColor.ToBytes();
                Rl.BeginDrawing();
                Rl.ClearBackground(new Raylib_cs.Color(r, g, b, a));
                Rl.EndDrawing();
            }

            frames++;
        }

        var elapsed = clock.Elapsed.TotalSeconds;
        var used = ProcessCpu.Seconds() - cpu;
        var threads = ProcessCpu.Between(threadsBefore, ProcessCpu.Threads(), Environment.ProcessId);
        return new IdleSlice(elapsed, used, threads, frames);
    }

    public static void Report(TextWriter output, IdleFigures figures)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(figures);
        var c = CultureInfo.InvariantCulture;
        var summary = figures.Summary();
        output.WriteLine(string.Create(c, $"Idle CPU: scene \"{figures.Scene}\" against a bare window (clear and present), {figures.Screen.Count} slices of {SliceSeconds:0.#} s each taking turns, vsync {(figures.VSync ? "on" : "off")}, frame cap {figures.TargetFps}, MSAA 4x {(figures.Msaa ? "on" : "off")}"));
        if (figures.List is { } list)
        {
            output.WriteLine(string.Create(c, $"Draw list: {list.MeshCount} meshes, {list.RectCount} filled rects, {list.TextCount} text lines, {list.TextureSwitches} texture switches, covering the canvas {list.CanvasCoverage:0.0} times; the renderer counted {figures.Stats.DrawCalls} draw calls for meshes; {figures.SkippedPresents} unchanged frames not presented"));
        }

        output.WriteLine("CPU s per s         process     main  llvmpipe    other   frames/s  CPU ms/frame");
        Line("scene", summary.Screen);
        Line("bare window", summary.Bare);
        var ratio = FrameBench.Ratio(summary.Screen.CpuPerSecond, summary.Bare.CpuPerSecond);
        var perFrame = FrameBench.Ratio(summary.Screen.CpuPerFrameMs, summary.Bare.CpuPerFrameMs);
        // Judged per frame: the same as per second while both keep the frame cap, and not flattered when a loaded
        // machine holds the scene below it.
        output.WriteLine(string.Create(c, $"Scene / bare window: {ratio:0.00}x per second, {perFrame:0.00}x per frame; target < {TargetRatio:0.0}x per frame: {(perFrame < TargetRatio ? "met" : "MISSED")}"));

        void Line(string name, IdleLoop loop) => output.WriteLine(string.Create(c,
            $"  {name,-16} {loop.CpuPerSecond,8:0.000} {loop.ThreadsPerSecond.Main,8:0.000} {loop.ThreadsPerSecond.Raster,9:0.000} {loop.ThreadsPerSecond.Other,8:0.000} {loop.FramesPerSecond,10:0.0} {loop.CpuPerFrameMs,13:0.00}"));
    }
}

/// <summary>One slice of the idle measurement: wall seconds, process CPU seconds, CPU seconds by thread group, frames.</summary>
public readonly record struct IdleSlice(double Seconds, double Cpu, ThreadGroups Threads, int Frames);

/// <summary>The slices of the idle measurement.</summary>
public sealed class IdleFigures(string scene, bool vsync, int targetFps, bool msaa)
{
    public string Scene { get; } = scene;

    public bool VSync { get; } = vsync;

    public int TargetFps { get; } = targetFps;

    public bool Msaa { get; } = msaa;

    public List<IdleSlice> Screen { get; } = [];

    public List<IdleSlice> Bare { get; } = [];

    /// <summary>The renderer's counts of the scene's last frame.</summary>
    public Engine.Rendering.RenderStats Stats { get; set; }

    /// <summary>Frames the backend did not present because they were marked unchanged (over the whole run).</summary>
    public long SkippedPresents { get; set; }

    /// <summary>One recorded frame of the scene.</summary>
    public DrawListRecorder? List { get; set; }

    public IdleSummary Summary() => new(Scene, Summarise(Screen), Summarise(Bare));

    /// <summary>
    /// The median over slices of CPU per second; the thread groups and frames per second over all slices together.
    /// </summary>
    public static IdleLoop Summarise(IReadOnlyList<IdleSlice> slices)
    {
        ArgumentNullException.ThrowIfNull(slices);
        var seconds = slices.Sum(s => s.Seconds);
        if (slices.Count == 0 || seconds <= 0)
        {
            return default;
        }

        var threads = slices.Aggregate(default(ThreadGroups), (sum, s) => sum + s.Threads);
        var frames = slices.Sum(s => s.Frames);
        return new IdleLoop(
            Statistics.Median([.. slices.Where(s => s.Seconds > 0).Select(s => s.Cpu / s.Seconds)]),
            new ThreadGroups(threads.Main / seconds, threads.Raster / seconds, threads.Other / seconds),
            frames / seconds,
            frames > 0 ? slices.Sum(s => s.Cpu) * 1000.0 / frames : 0);
    }
}
