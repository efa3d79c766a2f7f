using Engine.Logging;

namespace Engine.Storage;

/// <summary>What <see cref="DataFolderEraser.Erase"/> did.</summary>
public enum DataEraseResult
{
    /// <summary>The game's files and folders are gone, the marker last.</summary>
    Erased,

    /// <summary>No folder is at the path: there is nothing to erase.</summary>
    NoFolder,

    /// <summary>The folder carries no marker of the game: nothing was touched.</summary>
    NotMarked,

    /// <summary>Some entries could not be deleted (see the log); the marker stays, so the erase can run again.</summary>
    Incomplete,
}

/// <summary>
/// Erases what the game made in its data folder, and nothing else: only a folder with the game's marker
/// (<see cref="DataFolder.MarkerFileName"/>), only the files and folders named, the settings store's side files and
/// the atomic writer's temporaries. A symbolic link is removed as a link; what it points to is never followed.
/// </summary>
public static class DataFolderEraser
{
    private const string Component = "[DataFolderEraser]";

    /// <summary>The side files SQLite keeps beside a database.</summary>
    private static readonly string[] SideFileSuffixes = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// Deletes from <paramref name="folder"/> the files of <paramref name="fileNames"/> (a settings store among them
    /// with its side files), the folders of <paramref name="folderNames"/> with everything in them, every
    /// "*.swap" temporary directly in the folder, and last the marker. The folder itself stays. Names are plain
    /// names in the folder; one with a separator or "..", or rooted, is refused.
    /// </summary>
    public static DataEraseResult Erase(string folder, IEnumerable<string> fileNames, IEnumerable<string> folderNames)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(fileNames);
        ArgumentNullException.ThrowIfNull(folderNames);
        var root = new DirectoryInfo(Path.GetFullPath(folder));
        var files = fileNames.Select(name => Child(root, name)).ToList();
        var folders = folderNames.Select(name => Child(root, name)).ToList();
        if (!root.Exists)
        {
            return DataEraseResult.NoFolder;
        }

        if (root.LinkTarget is not null || !DataFolder.IsMarked(root.FullName))
        {
            Log.Error($"{Component} \"{root.FullName}\" is not marked as the game's data folder; nothing was erased");
            return DataEraseResult.NotMarked;
        }

        var complete = true;
        foreach (var path in files)
        {
            complete &= DeleteEntry(path);
            foreach (var suffix in SideFileSuffixes)
            {
                complete &= DeleteEntry(path + suffix);
            }
        }

        foreach (var path in folders)
        {
            complete &= DeleteEntry(path);
        }

        foreach (var temporary in root.EnumerateFiles("*" + AtomicFile.TemporarySuffix))
        {
            complete &= DeleteEntry(temporary.FullName);
        }

        if (!complete)
        {
            return DataEraseResult.Incomplete;
        }

        return DeleteEntry(Path.Combine(root.FullName, DataFolder.MarkerFileName)) ? DataEraseResult.Erased : DataEraseResult.Incomplete;
    }

    private static string Child(DirectoryInfo root, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Path.IsPathRooted(name) || name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal)
            || name is "." or "..")
        {
            throw new ArgumentException($"not a plain name in the data folder: \"{name}\"", nameof(name));
        }

        return Path.Combine(root.FullName, name);
    }

    // Deletes a file, a link or a folder tree at the path; true when nothing is left there.
    private static bool DeleteEntry(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                // A link to a folder is a folder entry on some systems: either way only the link goes.
                if (Directory.Exists(path))
                {
                    new DirectoryInfo(path).Delete();
                }
                else
                {
                    info.Delete();
                }

                return true;
            }

            if (Directory.Exists(path))
            {
                DeleteTree(new DirectoryInfo(path));
            }
            else if (info.Exists)
            {
                info.Delete();
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{Component} could not delete \"{path}\": {e.Message}");
            return false;
        }
    }

    private static void DeleteTree(DirectoryInfo folder)
    {
        foreach (var entry in folder.EnumerateFileSystemInfos())
        {
            if (entry.LinkTarget is null && entry is DirectoryInfo child)
            {
                DeleteTree(child);
            }
            else
            {
                entry.Delete();
            }
        }

        folder.Delete();
    }
}
