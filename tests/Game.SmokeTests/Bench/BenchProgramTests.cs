using System.Globalization;
using System.Text.RegularExpressions;

namespace Game.SmokeTests.Bench;

/// <summary>The benchmarks run by the built program in the real window: they finish and print every figure.</summary>
[Collection(WindowTests.Collection)]
public sealed partial class BenchProgramTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("quizbox-bench-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [SkippableFact]
    public async Task The_frame_benchmark_draws_every_recorded_item_once_in_the_yardstick()
    {
        WindowTests.RequireDisplay();

        var result = await DesktopProcess.RunAsync(["--bench", "6", "--scene", "bench-stand-in", "--msaa", "off", "--data-dir", _data]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}; stdout: {result.Stdout}; stderr: {result.Stderr}");
        var list = DrawList().Match(result.Stdout);
        Assert.True(list.Success, result.Stdout);
        var calls = DrawCalls().Match(result.Stdout);
        Assert.True(calls.Success, result.Stdout);

        // The stand-in keeps every mesh on the screen, so the yardstick makes one draw call per mesh.
        Assert.Equal(int.Parse(list.Groups[1].Value), int.Parse(calls.Groups[2].Value));
        Assert.Contains("Engine / yardstick: submission ", result.Stdout, StringComparison.Ordinal);

        // Both draw the same picture, or the yardstick would measure other work.
        var difference = Difference().Match(result.Stdout);
        Assert.True(difference.Success, result.Stdout);
        Assert.True(double.Parse(difference.Groups[1].Value, CultureInfo.InvariantCulture) < 1.0, difference.Value);
        Assert.Contains("MSAA 4x off", result.Stdout, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task The_idle_measurement_compares_the_game_with_a_bare_window()
    {
        WindowTests.RequireDisplay();

        var result = await DesktopProcess.RunAsync(["--idle", "1", "--data-dir", _data]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}; stdout: {result.Stdout}; stderr: {result.Stderr}");
        Assert.Contains("Idle CPU: scene \"start\"", result.Stdout, StringComparison.Ordinal);
        // The game's start ends on the main scene, whose canvases the recorded frame holds.
        Assert.Matches(@"Draw list: [1-9]\d* meshes", result.Stdout);
        Assert.Matches(@"Scene / bare window: [0-9.]+x", result.Stdout);
    }

    [GeneratedRegex(@"Draw list: (\d+) meshes")]
    private static partial Regex DrawList();

    [GeneratedRegex(@"draw calls\s+(\d+)\s+(\d+)")]
    private static partial Regex DrawCalls();

    [GeneratedRegex(@"mean difference ([0-9.]+)/255")]
    private static partial Regex Difference();
}
