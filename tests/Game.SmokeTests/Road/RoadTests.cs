using Game.Desktop.Autoplay;

namespace Game.SmokeTests.Road;

/// <summary>
/// The whole road in the real window, played by the built program's scripted player on a fresh data folder: the
/// first level from the start to its end and back home, and a level quit in its middle that the next start continues.
/// </summary>
[Collection(WindowTests.Collection)]
public sealed class RoadTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quizbox-road-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [SkippableFact]
    public async Task A_fresh_folder_plays_its_first_level_to_the_end_and_comes_back_home()
    {
        WindowTests.RequireDisplay();
        var road = new RoadRun(_folder);

        var result = await road.PlayAsync(AutoplayRoutes.First);

        // The level is over: nothing is left in progress; the played category's level and the week's board are saved.
        Assert.Empty(Directory.GetFiles(Path.Combine(road.Saves, "p")));
        Assert.True(File.Exists(Path.Combine(road.Saves, "l.dat")), "the week's board is not saved");
        Assert.True(File.Exists(Path.Combine(road.Data, "settings.db")), "no settings store");
        Assert.DoesNotContain("ERROR", await File.ReadAllTextAsync(Path.Combine(road.Data, "log.txt")), StringComparison.Ordinal);
        Assert.Equal(AutoplayRoutes.LevelQuestions - 1, RoadRun.LastQuestion(result).Question);
    }

    [SkippableFact]
    public async Task A_level_quit_in_its_middle_is_continued_by_the_next_start_at_its_question_and_seconds()
    {
        WindowTests.RequireDisplay();
        var road = new RoadRun(_folder);

        var quit = await road.PlayAsync(AutoplayRoutes.Quit);
        Assert.True(File.Exists(Path.Combine(road.Saves, "p", "p.dat")), "the level in progress is not saved");
        var left = RoadRun.LastQuestion(quit);
        Assert.Equal(1, left.Question);

        var resumed = RoadRun.LastQuestion(await road.PlayAsync(AutoplayRoutes.Continue));

        Assert.Equal(left.Question, resumed.Question);
        Assert.InRange(resumed.Seconds, left.Seconds - 1, left.Seconds);
        Assert.DoesNotContain("ERROR", await File.ReadAllTextAsync(Path.Combine(road.Data, "log.txt")), StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task A_step_whose_window_never_comes_fails_the_run_naming_it()
    {
        WindowTests.RequireDisplay();
        var road = new RoadRun(_folder);

        // A fresh folder has no level to continue.
        var result = await road.RunAsync(AutoplayRoutes.Continue, "--step-timeout", "8");

        Assert.Equal(Game.Desktop.Program.ExitFailure, result.ExitCode);
        Assert.Contains("autoplay step 01-menu-continue was not reached within 8 s: it waits for the main menu with its continue button",
            result.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("autoplay: done", result.Stdout, StringComparison.Ordinal);
    }
}
