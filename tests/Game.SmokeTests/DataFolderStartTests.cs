using Engine.Core.Tests.Storage;
using Engine.Raylib;
using Engine.Storage;
using Game.Desktop;

namespace Game.SmokeTests;

/// <summary>The built program started on a data folder it cannot use, as the player would start it.</summary>
public sealed class DataFolderStartTests : IDisposable
{
    private const string Hex = "0123456789abcdef0123456789abcdef";

    private readonly string _temp = Unprivileged.CreateReadableFolder("quizbox-data-start-");

    public enum Given
    {
        Option,
        Variable,
    }

    public enum Fault
    {
        AFile,
        UnderAFile,
    }

    public static TheoryData<Given, Fault> Faults => new()
    {
        { Given.Option, Fault.AFile },
        { Given.Option, Fault.UnderAFile },
        { Given.Variable, Fault.AFile },
        { Given.Variable, Fault.UnderAFile },
    };

    public void Dispose()
    {
        try
        {
            foreach (var folder in Directory.GetDirectories(_temp, "*", SearchOption.AllDirectories))
            {
                Unprivileged.Chmod(folder, "755");
            }

            Directory.Delete(_temp, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_data_folder_given_that_is_a_file_or_cannot_be_created_is_named_with_exit_2(Given given, Fault fault)
    {
        var blocker = Path.Combine(_temp, "blocker");
        await File.WriteAllTextAsync(blocker, "not a folder");
        var folder = fault == Fault.AFile ? blocker : Path.Combine(blocker, "data");
        var args = given == Given.Option ? new[] { "--data-dir", folder } : [];
        var environment = NoDisplay();
        environment[DataFolder.EnvironmentVariable] = given == Given.Variable ? folder : null;

        var result = await DesktopProcess.RunDllAsync(DesktopProcess.DllPath, args, environment);

        Assert.True(result.ExitCode == Program.ExitUsage, $"exit {result.ExitCode}; stderr: {result.Stderr}");
        var line = Assert.Single(Lines(result.Stderr));
        Assert.Contains($"\"{folder}\"", line, StringComparison.Ordinal);
        Assert.Contains(given == Given.Option ? DataFolder.CommandLineOption : DataFolder.EnvironmentVariable, line, StringComparison.Ordinal);
        Assert.Contains(fault == Fault.AFile ? "is a file, not a folder" : "cannot be created", line, StringComparison.Ordinal);
        Assert.Empty(result.Stdout);
        Assert.Equal("not a folder", await File.ReadAllTextAsync(blocker));
    }

    [SkippableFact]
    public async Task A_default_folder_that_cannot_be_made_runs_the_game_in_memory_with_one_warning()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display: run the tests under a desktop session or xvfb-run");
        var blocker = Path.Combine(_temp, "xdg");
        await File.WriteAllTextAsync(blocker, "not a folder");
        var folder = Path.Combine(blocker, DataFolder.AppFolderName);
        var environment = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = null,
            ["XDG_DATA_HOME"] = blocker,
        };

        var result = await DesktopProcess.RunDllAsync(DesktopProcess.DllPath, ["--frames", "3"], environment);

        Assert.True(result.ExitCode == Program.ExitOk, $"exit {result.ExitCode}; stderr: {result.Stderr}");
        var warning = Assert.Single(Lines(result.Stderr), line => line.Contains(folder, StringComparison.Ordinal));
        Assert.Contains("kept in memory for this run", warning, StringComparison.Ordinal);
        Assert.Contains("no log file is written", warning, StringComparison.Ordinal);
        Assert.Equal("not a folder", await File.ReadAllTextAsync(blocker));
    }

    [SkippableFact]
    public async Task A_read_only_data_folder_is_named_with_the_log_file_it_cannot_write()
    {
        var why = Unprivileged.WhyNot(DesktopProcess.Dotnet(), DesktopProcess.DllPath);
        Skip.If(why is not null, why);
        var folder = Path.Combine(_temp, "data");
        Directory.CreateDirectory(folder);
        using (var store = new SqliteSettingsStore(folder))
        {
            store.SetInt("level", 12);
        }

        Unprivileged.Chmod(folder, "555");
        var environment = NoDisplay();
        environment[DataFolder.EnvironmentVariable] = null;

        var result = await DesktopProcess.RunDllAsync(
            DesktopProcess.DllPath,
            ["--data-dir", folder, "--frames", "1"],
            environment,
            (program, args) => Unprivileged.Start(program, args, _temp));

        // Without a display it stops after checking its folder.
        Assert.True(result.ExitCode == Program.ExitFailure, $"exit {result.ExitCode}; stderr: {result.Stderr}");
        var warning = Assert.Single(Lines(result.Stderr), line => line.Contains(folder, StringComparison.Ordinal));
        Assert.Contains("cannot be written", warning, StringComparison.Ordinal);
        Assert.Contains("no log file is written", warning, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(folder, "log.txt")));
    }

    [Fact]
    public async Task Temporary_files_an_earlier_run_left_in_the_data_folder_are_removed_at_start()
    {
        var folder = Path.Combine(_temp, "data");
        string[] orphans = [$"settings.db.{Hex}.swap", Path.Combine("saves", "run", $"progress.bin.{Hex}.swap")];
        string[] others = ["progress.bin", "progress.bin.tmp", "notes.swap", Path.Combine("saves", $"progress.{Hex}.swap.old")];
        foreach (var name in orphans.Concat(others))
        {
            var path = Path.Combine(folder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            await File.WriteAllTextAsync(path, name);
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-1));
        }

        // Without a display it stops after preparing its folder.
        var result = await DesktopProcess.RunDllAsync(
            DesktopProcess.DllPath, ["--data-dir", folder, "--frames", "1"], NoDisplay());

        Assert.True(result.ExitCode == Program.ExitFailure, $"exit {result.ExitCode}; stderr: {result.Stderr}");
        Assert.All(orphans, name => Assert.False(File.Exists(Path.Combine(folder, name)), name));
        Assert.All(others, name => Assert.True(File.Exists(Path.Combine(folder, name)), name));
    }

    private static Dictionary<string, string?> NoDisplay() => new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    private static string[] Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
