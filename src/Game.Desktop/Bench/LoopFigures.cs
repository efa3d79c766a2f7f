namespace Game.Desktop.Bench;

/// <summary>The loops an interleaved frame benchmark takes turns with, in the schedule's order.</summary>
public enum BenchLoop
{
    /// <summary>The game's frame: input, update, layout, the UI walk through our renderer, present.</summary>
    Engine,

    /// <summary>The bare Raylib-cs loop over the recorded items (<see cref="Yardstick"/>).</summary>
    Yardstick,

    /// <summary>The recorded draw list replayed through our renderer without the engine.</summary>
    Replay,

    /// <summary>The same replay with the meshes' textures dropped.</summary>
    ReplayUntextured,
}

/// <summary>Per-frame figures of one loop of an interleaved run, kept per round.</summary>
public sealed class LoopFigures
{
    public RoundSamples Input { get; } = new();

    public RoundSamples Update { get; } = new();

    public RoundSamples Layout { get; } = new();

    /// <summary>Draw submission: from the start of drawing to just before present.</summary>
    public RoundSamples Submission { get; } = new();

    /// <summary>From the start of the frame to just before present.</summary>
    public RoundSamples Frame { get; } = new();

    public RoundSamples Present { get; } = new();

    public RoundSamples Allocated { get; } = new();

    /// <summary>CPU milliseconds of the whole process (all threads) over the frame, present included.</summary>
    public RoundSamples Cpu { get; } = new();

    public RoundSamples DrawCalls { get; } = new();

    public RoundSamples TextureSwitches { get; } = new();

    public RoundSamples VerticesSent { get; } = new();

    public (int Gen0, int Gen1, int Gen2) Collections { get; set; }

    /// <summary>The figures the table prints.</summary>
    public LoopSummary Summary() => new(
        Submission.Median, Submission.P99, Present.Median, DrawCalls.Median, TextureSwitches.Median, VerticesSent.Median,
        Allocated.Median, Allocated.Max, Cpu.Median);
}

/// <summary>One loop's figures as the table prints them (times in milliseconds, counts per frame).</summary>
public readonly record struct LoopSummary(
    double SubmissionMedian,
    double SubmissionP99,
    double PresentMedian,
    double DrawCalls,
    double TextureSwitches,
    double VerticesSent,
    double BytesMedian,
    double BytesMax,
    double CpuMedian);

/// <summary>One scene's engine and yardstick figures.</summary>
public sealed record SceneSummary(string Scene, LoopSummary Engine, LoopSummary Yardstick);

/// <summary>The idle comparison: CPU seconds per second of the scene at the game's pacing and of a bare window.</summary>
public sealed record IdleSummary(string Scene, IdleLoop Screen, IdleLoop Bare);

/// <summary>
/// One side of the idle comparison: the median over slices of the process's CPU seconds per second (how many cores
/// it keeps busy), the share of the main thread, the rasteriser threads and the rest, frames per second, and CPU
/// milliseconds per frame (which moves less than CPU per second when a loaded machine holds the frame rate down).
/// </summary>
public readonly record struct IdleLoop(double CpuPerSecond, ThreadGroups ThreadsPerSecond, double FramesPerSecond, double CpuPerFrameMs);
