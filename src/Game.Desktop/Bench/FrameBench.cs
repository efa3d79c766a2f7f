using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Raylib;
using Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Game.Desktop.Bench;

/// <summary>
/// The frame benchmark behind <c>--bench N</c>: runs a scene in the real window with vsync and the frame cap off and,
/// in the same run, taking turns with it frame by frame over several rounds (<see cref="BenchSchedule"/>), the
/// yardstick (a bare Raylib-cs loop over one recorded frame's items, <see cref="Yardstick"/>); then, taking turns with
/// each other, that frame's draw list replayed through our renderer without the engine, and the replay with the
/// textures dropped. For each it prints draw
/// submission (median and p99), present, draw calls, texture switches, vertices sent, bytes allocated and the
/// process's CPU time per frame over all threads, then the engine against the yardstick.
/// </summary>
/// <remarks>
/// Stage ends of engine frames are stamped by frame systems added last to their stages after the scene has loaded:
/// the end of the <see cref="FrameStage.Input"/> stage, of <see cref="FrameStage.Animation"/> (update: queues, scene
/// loads, starts, updates, routines, tweens, animation), of <see cref="FrameStage.Layout"/>, and of
/// <see cref="FrameStage.EndOfFrame"/> (draw submission: the draw stage and end-of-frame work). Allocations and CPU
/// are counted over the whole frame, present included. Medians are medians of the rounds' medians.
/// </remarks>
public static class FrameBench
{
    /// <summary>Frames run before measuring: at least this many, and for at least <see cref="WarmupSeconds"/>.</summary>
    public const int WarmupFrames = 120;

    /// <summary>
    /// Seconds run before measuring, so that looping animations and emitters have reached their steady state (an
    /// emitter's mesh arrays grow while its particle count climbs to its peak).
    /// </summary>
    public const double WarmupSeconds = 3.0;

    /// <summary>Rounds the measured frames are split into.</summary>
    public const int Rounds = 6;

    public const double TargetMedianMs = 2.0;

    public const double TargetFloorRatio = 1.5;

    /// <summary>
    /// The loops that take turns with each other: the engine with the yardstick, then the two replays through our
    /// renderer, so that no replay comes between two engine frames (a renderer that keeps what it sent last time
    /// would lose it to the replay).
    /// </summary>
    public static readonly IReadOnlyList<BenchLoop[]> Groups =
    [
        [BenchLoop.Engine, BenchLoop.Yardstick],
        [BenchLoop.Replay, BenchLoop.ReplayUntextured],
    ];

    /// <summary>The engine's draw submission at most this share of the yardstick's.</summary>
    public const double TargetYardstickRatio = 0.5;

    /// <summary>The game's portrait window with vsync and the frame cap off, so frames run back to back.</summary>
    public static RaylibBackend OpenWindow() => OpenWindow(null);

    /// <summary>The same, with 4× MSAA on or off when <paramref name="msaa"/> says (as the game opens it otherwise).</summary>
    public static RaylibBackend OpenWindow(bool? msaa) => new(BenchWindow(msaa) with { VSync = false, TargetFps = 0 });

    /// <summary>The game's window as <see cref="Program.GameWindow"/> opens it, titled as the benchmark's.</summary>
    public static WindowOptions BenchWindow(bool? msaa)
    {
        var game = Program.GameWindow;
        return game with { Title = Program.WindowTitle + " (benchmark)", Msaa4x = msaa ?? game.Msaa4x };
    }

    /// <summary>Runs the benchmark on the host's window, prints the figures and returns the exit code.</summary>
    public static int Run(GameHost host, string scene, int frames, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var figures = Measure(host, scene, frames, Rounds);
        if (figures is null)
        {
            output.WriteLine("Game.Desktop: the window was closed during the benchmark");
            return Program.ExitFailure;
        }

        Report(output, figures, frames);
        return Program.ExitOk;
    }

    /// <summary>
    /// Loads the scene, warms it up and runs the interleaved loops for <paramref name="frames"/> frames each with vsync
    /// and the frame cap off; null when the window closed meanwhile.
    /// </summary>
    public static SceneFigures? Measure(GameHost host, string scene, int frames, int rounds)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        var backend = (RaylibBackend)host.Backend!;
        backend.SetFramePacing(vsync: false, targetFps: 0);
        backend.SkipsUnchangedFrames = false;
        if (!host.Scenes.IsRegistered(BenchStandInScene.Name))
        {
            host.Scenes.Register(BenchStandInScene.Name, BenchStandInScene.Build);
        }

        host.Scenes.LoadScene(scene);
        host.RunFrame();
        var warmup = Stopwatch.StartNew();
        for (var i = 0; (i < WarmupFrames || warmup.Elapsed.TotalSeconds < WarmupSeconds) && !host.HasQuit; i++)
        {
            host.RunFrame();
        }

        var list = Record(host, scene);
        using var yardstick = new Yardstick(list);
        var loops = Enum.GetValues<BenchLoop>();
        var figures = new SceneFigures(scene, list, backend.Viewport, loops.Select(_ => new LoopFigures()).ToArray())
        {
            Msaa = backend.Options.Msaa4x,
        };

        // Compared before anything runs on, while the recorded textures still hold what they held when recorded.
        figures.PictureDifference = ComparePictures(host, backend, list, yardstick);

        var stamps = new long[4];
        IFrameSystem[] systems =
        [
            host.AddSystem(FrameStage.Input, _ => stamps[0] = Stopwatch.GetTimestamp()),
            host.AddSystem(FrameStage.Animation, _ => stamps[1] = Stopwatch.GetTimestamp()),
            host.AddSystem(FrameStage.Layout, _ => stamps[2] = Stopwatch.GetTimestamp()),
            host.AddSystem(FrameStage.EndOfFrame, _ => stamps[3] = Stopwatch.GetTimestamp()),
        ];

        try
        {
            foreach (var group in Groups)
            {
                // A short turn of each loop first, so that the yardstick's textures and the replay's draws are warm.
                foreach (var step in BenchSchedule.Build(group.Length, Math.Min(frames, WarmupFrames / 2), 1))
                {
                    RunStep(host, backend, list, yardstick, group[step.Loop], null, 0, null);
                }

                var gcBefore = GcCounts();
                foreach (var step in BenchSchedule.Build(group.Length, frames, rounds))
                {
                    if (host.HasQuit)
                    {
                        return null;
                    }

                    var loop = group[step.Loop];
                    RunStep(host, backend, list, yardstick, loop, figures[loop], step.Round, stamps);
                }

                // Frames of a group took turns, so collections are not told apart between its loops.
                var collections = Subtract(GcCounts(), gcBefore);
                foreach (var loop in group)
                {
                    figures[loop].Collections = collections;
                }
            }
        }
        finally
        {
            foreach (var system in systems)
            {
                host.RemoveSystem(system);
            }
        }

        using var process = Process.GetCurrentProcess();
        process.Refresh();
        figures.PeakWorkingSet = process.PeakWorkingSet64;
        return host.HasQuit ? null : figures;
    }

    /// <summary>
    /// Records what the scene's draw stage hands the renderer in one frame: the UI's canvases.
    /// </summary>
    private static DrawListRecorder Record(GameHost host, string scene)
    {
        var backend = (RaylibBackend)host.Backend!;
        var list = new DrawListRecorder(backend.Renderer.CanvasSize, backend.Renderer.PixelsPerUnit);
        list.BeginFrame(host.ClearColor);
        UiSystem.For(host).DrawUnbatched(list);

        list.EndFrame();
        return list;
    }

    private static void RunStep(GameHost host, RaylibBackend backend, DrawListRecorder list, Yardstick yardstick,
        BenchLoop loop, LoopFigures? figures, int round, long[]? stamps)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var cpu = ProcessCpu.Seconds();
        var start = Stopwatch.GetTimestamp();
        long polled, drawn;
        int drawCalls, switches, vertices;
        switch (loop)
        {
            case BenchLoop.Engine:
                host.RunFrame();
                (polled, drawn) = stamps is null ? (start, start) : (stamps[2], stamps[3]);
                (drawCalls, switches, vertices) = Counts(backend);
                break;
            case BenchLoop.Yardstick:
                backend.PollEvents();
                polled = Stopwatch.GetTimestamp();
                (drawCalls, switches, vertices) = yardstick.Draw(backend.Viewport, host.ClearColor);
                drawn = Stopwatch.GetTimestamp();
                Rl.EndDrawing();
                break;
            default:
                backend.PollEvents();
                polled = Stopwatch.GetTimestamp();
                var renderer = backend.Renderer;
                renderer.BeginFrame(host.ClearColor);
                list.Replay(renderer, untextured: loop == BenchLoop.ReplayUntextured);
                renderer.EndFrame();
                drawn = Stopwatch.GetTimestamp();
                backend.Present();
                (drawCalls, switches, vertices) = Counts(backend);
                break;
        }

        // Read before anything is stored, so that the figures' own storage is not counted.
        var end = Stopwatch.GetTimestamp();
        var cpuMs = (ProcessCpu.Seconds() - cpu) * 1000.0;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (figures is null || stamps is null)
        {
            return;
        }

        if (loop == BenchLoop.Engine)
        {
            figures.Input.Add(round, Ms(start, stamps[0]));
            figures.Update.Add(round, Ms(stamps[0], stamps[1]));
            figures.Layout.Add(round, Ms(stamps[1], stamps[2]));
        }
        else
        {
            figures.Input.Add(round, Ms(start, polled));
        }

        figures.Submission.Add(round, Ms(polled, drawn));
        figures.Frame.Add(round, Ms(start, drawn));
        figures.Present.Add(round, Ms(drawn, end));
        figures.Allocated.Add(round, allocated);
        figures.Cpu.Add(round, cpuMs);
        figures.DrawCalls.Add(round, drawCalls);
        figures.TextureSwitches.Add(round, switches);
        figures.VerticesSent.Add(round, vertices);
    }

    /// <summary>
    /// Draws the recorded frame once through our renderer and once with the yardstick, reads both pictures back
    /// before presenting them and returns how far they differ: the mean over all channels of all pixels, and the
    /// largest, in levels of 255. The two should draw the same picture, or the yardstick measures something else.
    /// </summary>
    private static (double Mean, int Max) ComparePictures(GameHost host, RaylibBackend backend, DrawListRecorder list, Yardstick yardstick)
    {
        backend.PollEvents();
        var renderer = backend.Renderer;
        renderer.BeginFrame(host.ClearColor);
        list.Replay(renderer);
        renderer.EndFrame();
        var ours = ReadScreen();
        backend.Present();

        backend.PollEvents();
        yardstick.Draw(backend.Viewport, host.ClearColor);
        Rlgl.DrawRenderBatchActive();
        var theirs = ReadScreen();
        Rl.EndDrawing();
        return Difference(ours, theirs);
    }

    private static unsafe byte[] ReadScreen()
    {
        var image = Rl.LoadImageFromScreen();
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>The mean and the largest difference of two pictures' channels, in levels of 255.</summary>
    public static (double Mean, int Max) Difference(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        if (a.Length != b.Length || a.Length == 0)
        {
            return (double.PositiveInfinity, 255);
        }

        long sum = 0;
        var max = 0;
        for (var i = 0; i < a.Length; i++)
        {
            var d = Math.Abs(a[i] - b[i]);
            sum += d;
            max = Math.Max(max, d);
        }

        return ((double)sum / a.Length, max);
    }

    private static (int, int, int) Counts(RaylibBackend backend)
    {
        var stats = backend.RaylibRenderer.Stats;
        return (stats.DrawCalls, stats.TextureSwitches, stats.VerticesSent);
    }

    /// <summary>Prints one scene's figures.</summary>
    public static void Report(TextWriter output, SceneFigures figures, int frames)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(figures);
        var c = CultureInfo.InvariantCulture;
        var v = figures.Viewport;
        var list = figures.List;
        var engine = figures[BenchLoop.Engine];
        var yardstick = figures[BenchLoop.Yardstick];
        var replay = figures[BenchLoop.Replay];
        output.WriteLine(string.Create(c, $"Frame benchmark: scene \"{figures.Scene}\", {frames} frames of each loop in {engine.Submission.Rounds} interleaved rounds after a warm-up of {WarmupFrames} frames and {WarmupSeconds:0} s, vsync off"));
        output.WriteLine(string.Create(c, $"Window {v.WindowSize.X}x{v.WindowSize.Y}, framebuffer {v.FramebufferSize.X}x{v.FramebufferSize.Y}, canvas {v.CanvasSize.X}x{v.CanvasSize.Y}, MSAA 4x {(figures.Msaa ? "on" : "off")}"));
        output.WriteLine(string.Create(c, $"Draw list: {list.MeshCount} meshes, {list.VertexCount} vertices, {list.IndexCount / 3} triangles, {list.ClipCount} clips, {list.TextureCount} textures, {list.TextureSwitches} texture switches, {list.RectCount} filled rects, {list.TextCount} text lines, covering the canvas {list.CanvasCoverage:0.0} times"));
        output.WriteLine();
        output.WriteLine("Engine frame (ms)        median      p99      max");
        Row(output, "input", engine.Input);
        Row(output, "update", engine.Update);
        Row(output, "layout", engine.Layout);
        Row(output, "draw submission", engine.Submission);
        Row(output, "frame (to present)", engine.Frame);
        Row(output, "present (not counted)", engine.Present);
        Allocations(output, engine);
        output.WriteLine();
        output.WriteLine("Bare loop, our renderer (ms) median  p99      max");
        Row(output, "poll", replay.Input);
        Row(output, "draw submission", replay.Submission);
        Row(output, "frame (to present)", replay.Frame);
        Row(output, "present (not counted)", replay.Present);
        Allocations(output, replay);
        output.WriteLine();
        output.WriteLine("Bare loop untextured (ms) median      p99      max   (one draw call between clip changes)");
        Row(output, "frame (to present)", figures[BenchLoop.ReplayUntextured].Frame);
        output.WriteLine();
        output.WriteLine("Per frame                  engine  yardstick  our renderer  untextured");
        Compare("submission median (ms)", f => f.Submission.Median, "0.000");
        Compare("submission p99 (ms)", f => f.Submission.P99, "0.000");
        Compare("present median (ms)", f => f.Present.Median, "0.000");
        Compare("draw calls", f => f.DrawCalls.Median, "0");
        Compare("texture switches", f => f.TextureSwitches.Median, "0");
        Compare("vertices sent", f => f.VerticesSent.Median, "0");
        Compare("bytes allocated (max)", f => f.Allocated.Max, "0");
        Compare("process CPU median (ms)", f => f.Cpu.Median, "0.000");
        output.WriteLine(string.Create(c, $"Yardstick picture against our renderer's: mean difference {figures.PictureDifference.Mean:0.00}/255 per channel, largest {figures.PictureDifference.Max}/255"));
        output.WriteLine(string.Create(c, $"Engine / yardstick: submission {Ratio(engine.Submission.Median, yardstick.Submission.Median):0.00}x, present {Ratio(engine.Present.Median, yardstick.Present.Median):0.00}x, process CPU {Ratio(engine.Cpu.Median, yardstick.Cpu.Median):0.00}x"));
        output.WriteLine();
        output.WriteLine(string.Create(c, $"Peak working set: {figures.PeakWorkingSet / (1024.0 * 1024.0):0.0} MiB"));

        var median = engine.Frame.Median;
        var floorRatio = Ratio(median, replay.Frame.Median);
        var yardstickRatio = Ratio(engine.Submission.Median, yardstick.Submission.Median);
        output.WriteLine(string.Create(c, $"Target median <= {TargetMedianMs:0.#} ms: {median:0.000} ms, {Verdict(median <= TargetMedianMs)}"));
        output.WriteLine(string.Create(c, $"Target no bytes per frame: max {engine.Allocated.Max:0} B, {Verdict(engine.Allocated.Max == 0)}"));
        output.WriteLine(string.Create(c, $"Target within {TargetFloorRatio:0.0}x the bare loop: {floorRatio:0.00}x, {Verdict(floorRatio <= TargetFloorRatio)}"));
        output.WriteLine(string.Create(c, $"Target submission <= {TargetYardstickRatio:0.0}x the yardstick: {yardstickRatio:0.00}x, {Verdict(yardstickRatio <= TargetYardstickRatio)}"));
        if (list.MeshCount + list.RectCount + list.TextCount == 0)
        {
            output.WriteLine("  (the scene drew nothing, so the bare loops replayed nothing: their floor is not this scene's)");
        }

        void Compare(string name, Func<LoopFigures, double> figure, string format)
        {
            var cells = figures.Loops.Select(f => figure(f).ToString(format, c)).ToArray();
            output.WriteLine($"  {name,-24} {cells[0],8} {cells[1],10} {cells[2],13} {cells[3],11}");
        }
    }

    private static void Allocations(TextWriter output, LoopFigures figures)
    {
        var c = CultureInfo.InvariantCulture;
        var allocated = figures.Allocated;
        var frames = new List<string>();
        var count = 0;
        for (var i = 0; i < allocated.Count; i++)
        {
            if (allocated.Values[i] > 0 && count++ < 5)
            {
                frames.Add(string.Create(c, $"#{i}: {allocated.Values[i]:0} B"));
            }
        }

        output.WriteLine(string.Create(c, $"GC bytes per frame: median {allocated.Median:0}, max {allocated.Max:0}; collections gen0/1/2 (with the loop it took turns with): {figures.Collections}"));
        if (count > 0)
        {
            output.WriteLine(string.Create(c, $"  {count} frames allocated: {string.Join(", ", frames)}{(count > 5 ? ", ..." : "")}"));
        }
    }

    private static void Row(TextWriter output, string name, RoundSamples samples) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-21} {samples.Median,8:0.000} {samples.P99,8:0.000} {samples.Max,8:0.000}"));

    private static string Verdict(bool met) => met ? "met" : "MISSED";

    /// <summary>a / b, or infinity when b is not above zero.</summary>
    public static double Ratio(double a, double b) => b > 0 ? a / b : double.PositiveInfinity;

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private static (int, int, int) GcCounts() => (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    private static (int, int, int) Subtract((int, int, int) a, (int, int, int) b) => (a.Item1 - b.Item1, a.Item2 - b.Item2, a.Item3 - b.Item3);
}

/// <summary>What one scene's interleaved run measured.</summary>
public sealed class SceneFigures(string scene, DrawListRecorder list, CanvasViewport viewport, LoopFigures[] loops)
{
    public string Scene { get; } = scene;

    /// <summary>The recorded frame the yardstick and the replays draw.</summary>
    public DrawListRecorder List { get; } = list;

    public CanvasViewport Viewport { get; } = viewport;

    /// <summary>One per <see cref="BenchLoop"/>, in its order.</summary>
    public IReadOnlyList<LoopFigures> Loops { get; } = loops;

    public long PeakWorkingSet { get; set; }

    /// <summary>How far the yardstick's picture of the recorded frame lies from our renderer's (levels of 255).</summary>
    public (double Mean, int Max) PictureDifference { get; set; }

    /// <summary>Whether the window draws with 4× MSAA.</summary>
    public bool Msaa { get; init; }

    public LoopFigures this[BenchLoop loop] => Loops[(int)loop];

    public SceneSummary Summary() => new(Scene, this[BenchLoop.Engine].Summary(), this[BenchLoop.Yardstick].Summary());
}
