using Engine.Storage;

namespace Engine.Core.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>Arguments are space-separated, variables "NAME=value" separated by ';'.</summary>
    [Theory]
    // The option wins over everything, in both spellings; the last one counts.
    [InlineData("--data-dir /opt/data", "QUIZBOX_DATA_DIR=/env;XDG_DATA_HOME=/xdg", HostPlatform.Linux, "/opt/data")]
    [InlineData("--windowed --data-dir=/opt/eq", "QUIZBOX_DATA_DIR=/env", HostPlatform.Linux, "/opt/eq")]
    [InlineData("--data-dir /a --data-dir /b", "", HostPlatform.Linux, "/b")]
    [InlineData("--data-dir relative/dir", "", HostPlatform.Windows, "relative/dir")]
    // An option without a value, or an empty one, falls through.
    [InlineData("--data-dir", "QUIZBOX_DATA_DIR=/env", HostPlatform.Linux, "/env")]
    [InlineData("--data-dir=", "QUIZBOX_DATA_DIR=/env", HostPlatform.MacOS, "/env")]
    // The variable comes next, on every platform.
    [InlineData("", "QUIZBOX_DATA_DIR=/env;XDG_DATA_HOME=/xdg", HostPlatform.Linux, "/env")]
    [InlineData("", "QUIZBOX_DATA_DIR=D:\\Games\\Quiz;APPDATA=C:\\R", HostPlatform.Windows, "D:\\Games\\Quiz")]
    [InlineData("--data-dird /x", "QUIZBOX_DATA_DIR=", HostPlatform.Linux, "/home/ann/.local/share/PollywinkQuizbox")]
    // Linux: XDG_DATA_HOME when absolute, else ~/.local/share.
    [InlineData("", "XDG_DATA_HOME=/xdg", HostPlatform.Linux, "/xdg/PollywinkQuizbox")]
    [InlineData("", "XDG_DATA_HOME=/xdg/", HostPlatform.Linux, "/xdg/PollywinkQuizbox")]
    [InlineData("", "XDG_DATA_HOME=relative", HostPlatform.Linux, "/home/ann/.local/share/PollywinkQuizbox")]
    [InlineData("", "", HostPlatform.Linux, "/home/ann/.local/share/PollywinkQuizbox")]
    // Windows: %APPDATA%, else the roaming folder under the profile.
    [InlineData("", "APPDATA=C:\\Users\\ann\\AppData\\Roaming;XDG_DATA_HOME=/xdg", HostPlatform.Windows, "C:\\Users\\ann\\AppData\\Roaming\\PollywinkQuizbox")]
    [InlineData("", "", HostPlatform.Windows, "C:\\Users\\ann\\AppData\\Roaming\\PollywinkQuizbox")]
    // macOS: Application Support, whatever XDG says.
    [InlineData("", "XDG_DATA_HOME=/xdg", HostPlatform.MacOS, "/Users/ann/Library/Application Support/PollywinkQuizbox")]
    public void Resolution_follows_option_then_variable_then_platform(
        string args, string environment, HostPlatform platform, string expected)
    {
        var resolved = DataFolder.Resolve(
            args.Split(' ', StringSplitOptions.RemoveEmptyEntries),
            PlatformInputs.Variables(environment),
            platform,
            PlatformInputs.Home(platform));

        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void The_live_resolution_gives_a_full_path_and_Ensure_creates_the_folder()
    {
        using var folder = new TempFolder();
        var target = Path.Combine(folder.Path, "nested", "data");

        var resolved = DataFolder.Resolve(["--data-dir", target]);
        Assert.Equal(Path.GetFullPath(target), resolved);
        Assert.False(Directory.Exists(resolved));

        Assert.Equal(resolved, DataFolder.Ensure(resolved));
        Assert.True(Directory.Exists(resolved));
        Assert.True(Path.IsPathFullyQualified(DataFolder.Resolve(["--data-dir", "relative"])));
    }

    public enum Place
    {
        Missing,
        Existing,
        AFile,
        UnderAFile,
    }

    [Theory]
    [InlineData(Place.Missing, DataFolderState.Writable)]
    [InlineData(Place.Existing, DataFolderState.Writable)]
    [InlineData(Place.AFile, DataFolderState.NotAFolder)]
    [InlineData(Place.UnderAFile, DataFolderState.CannotCreate)]
    public void Check_makes_the_folder_or_says_what_is_in_the_way(Place place, DataFolderState state)
    {
        using var folder = new TempFolder();
        var blocker = folder.File("blocker");
        File.WriteAllText(blocker, "a file");
        var path = place switch
        {
            Place.Missing => folder.File(Path.Combine("a", "b")),
            Place.Existing => folder.Path,
            Place.AFile => blocker,
            _ => Path.Combine(blocker, "data"),
        };

        var check = DataFolder.Check(path);

        Assert.Equal(state, check.State);
        Assert.Equal(Path.GetFullPath(path), check.Path);
        Assert.Equal(check.IsFolder, Directory.Exists(path));
        Assert.Equal(state == DataFolderState.Writable, check.Problem is null);
        Assert.Equal("a file", File.ReadAllText(blocker));
        // The write check leaves nothing behind.
        Assert.Equal([blocker], Directory.GetFiles(folder.Path));
    }
}
