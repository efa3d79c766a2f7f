using Engine.Storage;

namespace Engine.Core.Tests.Storage;

public sealed class DataFolderEraserTests : IDisposable
{
    private static readonly string[] Files = [SqliteSettingsStore.FileName, "log.txt", "crash.log", "remote_config.json"];
    private static readonly string[] Folders = ["Saves"];

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_folder_made_by_the_game_is_marked_and_an_unknown_one_with_content_is_not()
    {
        var made = DataFolder.Ensure(_temp.File("made"));
        Assert.True(DataFolder.IsMarked(made));

        var foreign = Directory.CreateDirectory(_temp.File("home")).FullName;
        File.WriteAllText(Path.Combine(foreign, "thesis.odt"), "years of work");
        Assert.Equal(DataFolderState.Writable, DataFolder.Check(foreign).State);
        Assert.False(DataFolder.IsMarked(foreign));

        // An earlier run's folder holds the settings store.
        var earlier = Directory.CreateDirectory(_temp.File("earlier")).FullName;
        File.WriteAllText(Path.Combine(earlier, SqliteSettingsStore.FileName), "");
        DataFolder.Check(earlier);
        Assert.True(DataFolder.IsMarked(earlier));
    }

    [Fact]
    public void Erasing_deletes_the_games_files_saves_and_temporaries_and_leaves_the_rest()
    {
        var folder = DataFolder.Ensure(_temp.File("data"));
        foreach (var name in (string[])[.. Files, "settings.db-wal", "settings.db-shm", "record.0123456789abcdef0123456789abcdef.swap"])
        {
            File.WriteAllText(Path.Combine(folder, name), "x");
        }

        Directory.CreateDirectory(Path.Combine(folder, "Saves", "en", "levels"));
        File.WriteAllText(Path.Combine(folder, "Saves", "en", "levels", "qs_1.dat"), "x");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "the player's own file");

        Assert.Equal(DataEraseResult.Erased, DataFolderEraser.Erase(folder, Files, Folders));

        Assert.Equal(["notes.txt"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void A_folder_without_the_marker_is_left_untouched()
    {
        var folder = Directory.CreateDirectory(_temp.File("unmarked")).FullName;
        File.WriteAllText(Path.Combine(folder, "log.txt"), "x");

        Assert.Equal(DataEraseResult.NotMarked, DataFolderEraser.Erase(folder, Files, Folders));

        Assert.True(File.Exists(Path.Combine(folder, "log.txt")));
        Assert.Equal(DataEraseResult.NoFolder, DataFolderEraser.Erase(_temp.File("missing"), Files, Folders));
    }

    [Fact]
    public void Links_are_removed_as_links_and_never_followed()
    {
        var outside = Directory.CreateDirectory(_temp.File("outside")).FullName;
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "x");
        var folder = DataFolder.Ensure(_temp.File("data"));
        var saves = Directory.CreateDirectory(Path.Combine(folder, "Saves")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(saves, "linked"), outside);
        Directory.CreateSymbolicLink(Path.Combine(folder, "crash.log"), outside);

        Assert.Equal(DataEraseResult.Erased, DataFolderEraser.Erase(folder, Files, Folders));

        Assert.True(File.Exists(Path.Combine(outside, "keep.txt")));
        Assert.False(Directory.Exists(saves));
        Assert.False(Path.Exists(Path.Combine(folder, "crash.log")));
    }

    [Theory]
    [InlineData("../other")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("a\\b")]
    public void A_name_that_leaves_the_folder_is_refused(string name)
    {
        var folder = DataFolder.Ensure(_temp.File("data"));
        Assert.Throws<ArgumentException>(() => DataFolderEraser.Erase(folder, [name], []));
        Assert.True(DataFolder.IsMarked(folder));
    }
}
