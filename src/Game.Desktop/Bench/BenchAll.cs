using Engine;

namespace Game.Desktop.Bench;

/// <summary>
/// <c>--bench-all N</c>: the idle measurement of the game (its start, then the main scene), then the frame benchmark of each scene of
/// <see cref="Scenes"/> in turn, in one window, each printed in full, then all of it as markdown tables.
/// </summary>
/// <remarks>
/// Scenes load one after another in the same process, and what a scene keeps across loads (the window stack's
/// persistent canvas) stays drawn in the scenes after it: the idle measurement therefore runs first, on the fresh
/// game, and the windows demo last.
/// </remarks>
public static class BenchAll
{
    /// <summary>The scenes measured, in order.</summary>
    public static readonly IReadOnlyList<string> Scenes =
    [
        DesktopOptions.DefaultScene,
        Gallery.GalleryScene.Name,
        UiKit.UiKitScene.Name,
        Periphery.PeripheryScene.Name,
        WindowsDemo.WindowsDemoScene.Name,
    ];

    public static int Run(GameHost host, int frames, double idleSeconds, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(output);
        var idle = IdleBench.Measure(host, DesktopOptions.DefaultScene, idleSeconds);
        if (idle is null)
        {
            output.WriteLine("Game.Desktop: the window was closed during the benchmark");
            return Program.ExitFailure;
        }

        IdleBench.Report(output, idle);
        output.WriteLine();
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

        output.Write(BenchTable.Format(summaries, idle.Summary()));
        return Program.ExitOk;
    }
}
