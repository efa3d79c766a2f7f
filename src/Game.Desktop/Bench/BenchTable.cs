using System.Globalization;
using System.Text;

namespace Game.Desktop.Bench;

/// <summary>The markdown tables <c>--bench-all</c> prints: one row per scene and loop, then the idle comparison.</summary>
public static class BenchTable
{
    public const string SceneHeader =
        "| scene | loop | submission median | submission p99 | present median | draw calls | texture switches | vertices sent | bytes per frame (median / max) | process CPU per frame |";

    public const string IdleHeader =
        "| idle | process CPU s per s | main thread | llvmpipe threads | other threads | frames per s | process CPU per frame |";

    /// <summary>
    /// Each scene as three rows (engine, yardstick, engine / yardstick) and, when given, the idle comparison as three
    /// rows (scene, bare window, ratio). A ratio whose yardstick figure is 0 shows as a dash.
    /// </summary>
    public static string Format(IEnumerable<SceneSummary> scenes, IdleSummary? idle)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var text = new StringBuilder();
        text.AppendLine(SceneHeader);
        text.AppendLine("| --- | --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var scene in scenes)
        {
            Row(text, scene.Scene, "engine", scene.Engine);
            Row(text, scene.Scene, "yardstick", scene.Yardstick);
            var (e, y) = (scene.Engine, scene.Yardstick);
            text.AppendLine(Cells(scene.Scene, "engine / yardstick",
                Times(e.SubmissionMedian, y.SubmissionMedian), Times(e.SubmissionP99, y.SubmissionP99),
                Times(e.PresentMedian, y.PresentMedian), Times(e.DrawCalls, y.DrawCalls),
                Times(e.TextureSwitches, y.TextureSwitches), Times(e.VerticesSent, y.VerticesSent), "",
                Times(e.CpuMedian, y.CpuMedian)));
        }

        if (idle is not null)
        {
            text.AppendLine();
            text.AppendLine(IdleHeader);
            text.AppendLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: |");
            IdleRow(text, $"{idle.Scene} at the game's pacing", idle.Screen);
            IdleRow(text, "bare window (clear and present)", idle.Bare);
            text.AppendLine(Cells($"{idle.Scene} / bare window", Times(idle.Screen.CpuPerSecond, idle.Bare.CpuPerSecond),
                Times(idle.Screen.ThreadsPerSecond.Main, idle.Bare.ThreadsPerSecond.Main),
                Times(idle.Screen.ThreadsPerSecond.Raster, idle.Bare.ThreadsPerSecond.Raster),
                Times(idle.Screen.ThreadsPerSecond.Other, idle.Bare.ThreadsPerSecond.Other), "",
                Times(idle.Screen.CpuPerFrameMs, idle.Bare.CpuPerFrameMs)));
        }

        return text.ToString();
    }

    private static void Row(StringBuilder text, string scene, string loop, LoopSummary s) =>
        text.AppendLine(Cells(scene, loop, Ms(s.SubmissionMedian), Ms(s.SubmissionP99), Ms(s.PresentMedian),
            Count(s.DrawCalls), Count(s.TextureSwitches), Count(s.VerticesSent),
            $"{Count(s.BytesMedian)} / {Count(s.BytesMax)}", Ms(s.CpuMedian)));

    private static void IdleRow(StringBuilder text, string name, IdleLoop loop) =>
        text.AppendLine(Cells(name, Cores(loop.CpuPerSecond), Cores(loop.ThreadsPerSecond.Main),
            Cores(loop.ThreadsPerSecond.Raster), Cores(loop.ThreadsPerSecond.Other),
            loop.FramesPerSecond.ToString("0", CultureInfo.InvariantCulture), Ms(loop.CpuPerFrameMs)));

    private static string Cells(params string[] cells) => $"| {string.Join(" | ", cells)} |";

    private static string Ms(double ms) => ms.ToString("0.00", CultureInfo.InvariantCulture) + " ms";

    private static string Count(double value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    private static string Cores(double value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>a / b as "0.42×"; a dash when b is 0 (nothing to compare with).</summary>
    public static string Times(double a, double b) =>
        b > 0 ? (a / b).ToString("0.00", CultureInfo.InvariantCulture) + "×" : "–";
}
