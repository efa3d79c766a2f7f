using System.Diagnostics;
using Engine.Core.Tests.Logging;
using Engine.Logging;
using Engine.Storage;

namespace Engine.Core.Tests.Storage;

/// <summary>
/// An intact settings file that cannot be written is read, not moved aside: its values hold for the run, sets live
/// in memory over them, and the log says that changes are not saved.
/// </summary>
public sealed class ReadOnlySettingsTests
{
    public enum Lock
    {
        ReadOnlyFile,
        ReadOnlyFolder,
        Both,
        ReadOnlyFolderAfterAKill,
    }

    public static TheoryData<Lock> Locks => [Lock.ReadOnlyFile, Lock.ReadOnlyFolder, Lock.Both, Lock.ReadOnlyFolderAfterAKill];

    [Fact]
    public void A_store_opened_read_only_keeps_the_values_and_holds_sets_in_memory()
    {
        using var folder = new TempFolder();
        using (var store = new SqliteSettingsStore(folder.Path))
        {
            store.SetInt("level", 12);
            store.SetString("name", "Ada");
        }

        var before = File.ReadAllBytes(folder.File(SqliteSettingsStore.FileName));
        using (var capture = LogCapture.Start())
        using (var store = new SqliteSettingsStore(folder.Path, clock: null, readOnly: true))
        {
            var warning = Assert.Single(capture.Entries);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains("changes will not be saved", warning.Message);
            Assert.True(store.IsReadOnly);
            Assert.False(store.IsPersistent);
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(12, store.GetInt("level"));

            store.SetInt("level", 13);
            store.SetString("new", "x");
            store.DeleteKey("name");
            store.Save();
            Assert.Equal(13, store.GetInt("level"));
            Assert.Equal("x", store.GetString("new"));
            Assert.False(store.HasKey("name"));
            Assert.Single(capture.Entries);
        }

        Assert.Equal(before, File.ReadAllBytes(folder.File(SqliteSettingsStore.FileName)));
        Assert.Equal([SqliteSettingsStore.FileName], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        using var reopened = new SqliteSettingsStore(folder.Path);
        Assert.Equal(12, reopened.GetInt("level"));
        Assert.Equal("Ada", reopened.GetString("name"));
        Assert.False(reopened.HasKey("new"));
    }

    [Fact]
    public void Opening_read_only_creates_nothing_on_a_file_without_the_table()
    {
        using var folder = new TempFolder();
        var path = folder.File(SqliteSettingsStore.FileName);
        File.WriteAllBytes(path, []);

        using var capture = LogCapture.Start();
        using var store = new SqliteSettingsStore(folder.Path, clock: null, readOnly: true);
        Assert.Empty(capture.Errors);
        Assert.True(store.IsReadOnly);
        Assert.False(store.HasKey("level"));
        Assert.Empty(File.ReadAllBytes(path));
    }

    [SkippableTheory]
    [MemberData(nameof(Locks))]
    public async Task An_intact_file_the_player_cannot_write_is_read_and_left_as_it_is(Lock how)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "settings-crash-probe", "SettingsCrashProbe.dll");
        var dotnet = Environment.ProcessPath ?? "/usr/bin/dotnet";
        var why = Unprivileged.WhyNot(dotnet, probe);
        Skip.If(why is not null, why);

        var root = Unprivileged.CreateReadableFolder("quizbox-readonly-");
        var data = Path.Combine(root, "data");
        try
        {
            Directory.CreateDirectory(data);
            var file = Path.Combine(data, SqliteSettingsStore.FileName);
            Fill(data, how == Lock.ReadOnlyFolderAfterAKill);
            var before = Snapshot(data);

            Unprivileged.Chmod(data, how is Lock.ReadOnlyFile ? "777" : "555");
            Unprivileged.Chmod(file, how is Lock.ReadOnlyFile or Lock.Both ? "444" : "666");
            foreach (var sidecar in Directory.GetFiles(data, SqliteSettingsStore.FileName + "-*"))
            {
                Unprivileged.Chmod(sidecar, "666");
            }

            var start = Unprivileged.Start(dotnet, [probe, "open", data], root);
            using var process = Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            await process.WaitForExitAsync(timeout.Token);

            var output = await stdout;
            var log = await stderr;
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {log}");
            Assert.Equal(["level=12 name=Ada", "after=99"], output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.DoesNotContain("ERROR", log, StringComparison.Ordinal);
            Assert.Contains("changes will not be saved", log, StringComparison.Ordinal);

            Unprivileged.Chmod(data, "755");
            Assert.Equal(before, Snapshot(data));
            using var reopened = new SqliteSettingsStore(data);
            Assert.Equal(12, reopened.GetInt("level"));
        }
        finally
        {
            Unprivileged.Chmod(data, "755");
            Directory.Delete(root, recursive: true);
        }
    }

    // Writes level 12 and name "Ada"; after a kill, the values are still in the write-ahead log beside the file.
    private static void Fill(string folder, bool leaveTheLog)
    {
        var scratch = Path.Combine(folder, "..", "scratch");
        using (var store = new SqliteSettingsStore(leaveTheLog ? scratch : folder))
        {
            store.SetInt("level", 12);
            store.SetString("name", "Ada");
            if (leaveTheLog)
            {
                // The files as a killed process leaves them: copied while the store is open.
                foreach (var name in Directory.GetFiles(scratch).Select(Path.GetFileName))
                {
                    File.Copy(Path.Combine(scratch, name!), Path.Combine(folder, name!));
                }

                Assert.True(File.Exists(Path.Combine(folder, SqliteSettingsStore.FileName + "-wal")));
            }
        }
    }

    // The bytes of every file but the shared-memory index, which a reader of the log may update.
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder).Where(path => !path.EndsWith("-shm", StringComparison.Ordinal)).ToDictionary(
            path => Path.GetFileName(path),
            path => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path))));
}
