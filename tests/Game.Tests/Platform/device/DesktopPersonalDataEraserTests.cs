/*
 * Checks that erasing personal data leaves the data folder as it would be before a first start.
 * The test fills a temporary folder with settings, a save, a cached config and a log line, erases
 * it while the host is still running, then closes everything and opens a new store on the same
 * folder. The order matters: an open store or log sink could otherwise write its file back.
 */
using Engine.Logging;
using Engine.Storage;
using Engine.Testing;
using Platform.Device;

namespace Game.Tests.Platform.Device;

public sealed class DesktopPersonalDataEraserTests : IDisposable
{
    /// <summary>
    /// A GUID in the name keeps runs apart, so the check for an empty folder sees only this test's
    /// files.
    /// </summary>
    private readonly string _folder = DataFolder.Ensure(Path.Combine(Path.GetTempPath(), "quizbox-erase-" + Guid.NewGuid().ToString("N")));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void After_erasing_the_next_start_is_a_first_start()
    {
        var log = new FileLogSink(_folder);
        Log.AddSink(log);
        try
        {
            // Stacked usings dispose in reverse, so the host closes before the store it was given.
            using (var store = new SqliteSettingsStore(_folder))
            using (var host = new HeadlessHost(o =>
            {
                o.Settings = store;
                o.PersistentDataPath = _folder;
            }))
            {
                Prefs.SetString("pln", "Ann");
                Prefs.SetInt("lang", 14);
                Directory.CreateDirectory(Path.Combine(_folder, "LocalContainer", "Saves"));
                File.WriteAllText(Path.Combine(_folder, "LocalContainer", "Saves", "progress.dat"), "x");
                File.WriteAllText(Path.Combine(_folder, "remote_config.json"), "{}");
                Log.Debug("[Test] a line for the log file");

                var result = new DesktopPersonalDataEraser(host.Host).Erase(["LocalContainer"]);

                Assert.Equal(PersonalDataEraseResult.Erased, result);
                // Settings of the rest of the run stay in memory and write nothing.
                Prefs.SetString("pln", "Bob");
                // The settings file must be gone already and must not return because of the write
                // just made.
                Assert.False(File.Exists(Path.Combine(_folder, SqliteSettingsStore.FileName)));
            }

            // Checked after the host and store have closed but with the log sink still registered,
            // so neither closing nor logging may leave a file behind.
            Assert.Empty(Directory.GetFileSystemEntries(_folder));

            // The next start: the folder is marked again and a fresh store holds no keys.
            Assert.Equal(DataFolderState.Writable, DataFolder.Check(_folder).State);
            Assert.True(DataFolder.IsMarked(_folder));
            using var next = new SqliteSettingsStore(_folder);
            Assert.False(next.HasKey("pln"));
            Assert.False(next.HasKey("lang"));
        }
        finally
        {
            // Log is static, so the sink is taken off even when an assertion fails, and before it
            // is disposed.
            Log.RemoveSink(log);
            log.Dispose();
        }
    }
}
