using System.Globalization;
using System.Text.RegularExpressions;
using Game.Desktop.Autoplay;

namespace Game.SmokeTests.Road;

/// <summary>Runs the built program's scripted player on a route, with a data folder and a shots folder of the test's.</summary>
internal sealed partial class RoadRun(string folder)
{
    /// <summary>A route plays the game's animations in real time: a whole level takes about a minute.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(4);

    public string Data { get; } = Path.Combine(folder, "data");

    public string Saves => Path.Combine(Data, "LocalContainer", "Saves");

    public string Shots(string route) => Path.Combine(folder, "shots-" + route);

    /// <summary>Runs <paramref name="route"/> with the extra arguments, whatever its end.</summary>
    public Task<DesktopProcess.Result> RunAsync(string route, params string[] extra) =>
        DesktopProcess.RunDllAsync(
            DesktopProcess.DllPath,
            ["--autoplay", route, "--shots", Shots(route), "--data-dir", Data, .. extra],
            new Dictionary<string, string?>(),
            timeout: Timeout);

    /// <summary>Plays <paramref name="route"/> and checks that it exited with 0 after every step, in order, each with its shot.</summary>
    public async Task<DesktopProcess.Result> PlayAsync(string route)
    {
        var result = await RunAsync(route);
        Assert.True(result.ExitCode == 0, $"{route}: exit {result.ExitCode}; stdout: {result.Stdout} stderr: {result.Stderr}");

        var expected = AutoplayRoutes.Steps(route).Select((step, i) => $"{i + 1:00}-{step.Name}").ToList();
        var reached = StepLine().Matches(result.Stdout).Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(expected, reached);
        Assert.Contains($"autoplay: done, {expected.Count} steps", result.Stdout, StringComparison.Ordinal);
        foreach (var step in expected)
        {
            Assert.True(File.Exists(Path.Combine(Shots(route), step + ".png")), $"{route}: no shot of step {step}");
        }

        return result;
    }

    /// <summary>The question index and seconds left that the run printed last.</summary>
    public static (int Question, int Seconds) LastQuestion(DesktopProcess.Result result)
    {
        var match = QuestionLine().Matches(result.Stdout).LastOrDefault();
        Assert.True(match is not null, $"no question line in: {result.Stdout}");
        return (int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"^autoplay: step (\S+)$", RegexOptions.Multiline)]
    private static partial Regex StepLine();

    [GeneratedRegex(@"^autoplay: question (\d+) seconds (\d+)$", RegexOptions.Multiline)]
    private static partial Regex QuestionLine();
}
