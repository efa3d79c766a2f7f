using Engine;

namespace Game.Desktop.Bench;

/// <summary>
/// <c>--bench-all N</c>: the frame benchmark of each scene of <see cref="Scenes"/> in turn and the idle measurement of
/// the start screen, in one window, each printed in full, then all of it as markdown tables.
/// </summary>
public static class BenchAll
{
    /// <summary>The scenes measured, in order.</summary>
    public static readonly IReadOnlyList<string> Scenes =
    [
        DesktopOptions.DefaultScene,
        Gallery.GalleryScene.Name,
        UiKit.UiKitScene.Name,
        WindowsDemo.WindowsDemoScene.Name,
        Periphery.PeripheryScene.Name,
    ];

    public static int Run(GameHost host, int frames, double idleSeconds, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(output);
        var summaries = new List<SceneSummary>();
        foreach (var scene in Scenes)
        {
            var figures = FrameBench.Measure(host, scene, frames, FrameBench.Rounds);
            if (figures is null)
            {
                output.WriteLine("Game.Desktop: the window was closed during the benchmark");
                return Program.ExitFailure;
            }

            FrameBench.Report(output, figures, frames);
            output.WriteLine();
            summaries.Add(figures.Summary());
        }

        var idle = IdleBench.Measure(host, DesktopOptions.DefaultScene, idleSeconds);
        if (idle is null)
        {
            output.WriteLine("Game.Desktop: the window was closed during the benchmark");
            return Program.ExitFailure;
        }

        IdleBench.Report(output, idle);
        output.WriteLine();
        output.Write(BenchTable.Format(summaries, idle.Summary()));
        return Program.ExitOk;
    }
}
