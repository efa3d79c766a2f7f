namespace Engine.Storage;

/// <summary>The platforms whose data-folder conventions <see cref="DataFolder"/> knows.</summary>
public enum HostPlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>What <see cref="DataFolder.Check"/> found at a data folder's path.</summary>
public enum DataFolderState
{
    /// <summary>A folder (made when missing) in which files can be created.</summary>
    Writable,

    /// <summary>A folder in which no file can be created: what is in it can be read, nothing can be saved.</summary>
    ReadOnly,

    /// <summary>A file (or other non-folder) is at the path.</summary>
    NotAFolder,

    /// <summary>The folder is missing and cannot be made (a file on its way, no permission).</summary>
    CannotCreate,
}

/// <summary>The state of a data folder and, unless it is writable, what is wrong with it.</summary>
public sealed record DataFolderCheck(string Path, DataFolderState State, string? Problem)
{
    public bool IsFolder => State is DataFolderState.Writable or DataFolderState.ReadOnly;
}

/// <summary>
/// The player's persistent data folder: "--data-dir DIR" on the command line, else the QUIZBOX_DATA_DIR
/// environment variable, else the platform's per-user data folder with "PollywinkQuizbox" in it.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "PollywinkQuizbox";
    public const string EnvironmentVariable = "QUIZBOX_DATA_DIR";
    public const string CommandLineOption = "--data-dir";

    /// <summary>
    /// Marks a folder as the game's own: written when the folder is made here (or found empty, or holding the
    /// settings store of an earlier run); <see cref="DataFolderEraser"/> erases only a marked folder.
    /// </summary>
    public const string MarkerFileName = ".quizbox-data";

    private static readonly Lock Gate = new();
    private static string? _current;

    /// <summary>
    /// The folder of this run, created on first use. Unless the host set it, it is resolved from the process's
    /// command line and environment.
    /// </summary>
    public static string Current
    {
        get
        {
            lock (Gate)
            {
                return _current ??= Ensure(Resolve(Environment.GetCommandLineArgs()));
            }
        }
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            lock (Gate)
            {
                _current = Ensure(value);
            }
        }
    }

    public static HostPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? HostPlatform.Windows
        : OperatingSystem.IsMacOS() ? HostPlatform.MacOS
        : HostPlatform.Linux;

    /// <summary>Resolves the folder for this process's environment and platform, as a full path.</summary>
    public static string Resolve(IReadOnlyList<string> args) =>
        Path.GetFullPath(Resolve(
            args,
            Environment.GetEnvironmentVariable,
            CurrentPlatform,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)));

    /// <summary>
    /// Resolves the folder from the given inputs alone. <paramref name="userHome"/> stands for "~" (and for the
    /// roaming folder's parent on Windows when APPDATA is unset). A path given by option or variable is returned
    /// as written. When the option appears more than once, the last one counts; "--data-dir=DIR" works as well.
    /// </summary>
    public static string Resolve(
        IReadOnlyList<string> args, Func<string, string?> environment, HostPlatform platform, string userHome)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);

        var fromArgs = FromArgs(args);
        if (!string.IsNullOrEmpty(fromArgs))
        {
            return fromArgs;
        }

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return fromEnvironment;
        }

        switch (platform)
        {
            case HostPlatform.Windows:
                var appData = environment("APPDATA");
                return Join('\\', string.IsNullOrEmpty(appData) ? Join('\\', Join('\\', userHome, "AppData"), "Roaming") : appData, AppFolderName);
            case HostPlatform.MacOS:
                return Join('/', Join('/', Join('/', userHome, "Library"), "Application Support"), AppFolderName);
            default:
                // The XDG rules ignore a relative XDG_DATA_HOME.
                var xdg = environment("XDG_DATA_HOME");
                return xdg is { Length: > 0 } && xdg[0] == '/'
                    ? Join('/', xdg, AppFolderName)
                    : Join('/', Join('/', Join('/', userHome, ".local"), "share"), AppFolderName);
        }
    }

    /// <summary>Creates the folder when missing and returns its full path.</summary>
    public static string Ensure(string path)
    {
        var full = Path.GetFullPath(path);
        var existed = Directory.Exists(full);
        Directory.CreateDirectory(full);
        MarkIfOurs(full, existed);
        return full;
    }

    /// <summary>Whether <paramref name="folder"/> carries the game's marker (a plain file, not a link).</summary>
    public static bool IsMarked(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var marker = new FileInfo(Path.Combine(folder, MarkerFileName));
        return marker.Exists && marker.LinkTarget is null;
    }

    /// <summary>
    /// Makes the folder when missing and tells whether files can be created in it, by creating and deleting a
    /// file of the atomic writer's temporary form (so one left by a kill is removed at the next start). Never
    /// throws for a bad path.
    /// </summary>
    public static DataFolderCheck Check(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        if (File.Exists(full))
        {
            return new DataFolderCheck(full, DataFolderState.NotAFolder, "it is a file, not a folder");
        }

        var existed = Directory.Exists(full);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderCheck(full, DataFolderState.CannotCreate, $"it cannot be created: {e.Message}");
        }

        if (CanCreateFilesIn(full) is { } problem)
        {
            return new DataFolderCheck(full, DataFolderState.ReadOnly, problem);
        }

        MarkIfOurs(full, existed);
        return new DataFolderCheck(full, DataFolderState.Writable, null);
    }

    // A folder made here, an empty one, or one with the settings store of an earlier run is the game's; a folder
    // holding anything else (a home folder given by mistake) is never marked, so it can never be erased.
    private static void MarkIfOurs(string folder, bool existed)
    {
        try
        {
            var marker = Path.Combine(folder, MarkerFileName);
            if (File.Exists(marker) || Directory.Exists(marker))
            {
                return;
            }

            var ours = !existed
                || !Directory.EnumerateFileSystemEntries(folder).Any()
                || File.Exists(Path.Combine(folder, SqliteSettingsStore.FileName));
            if (ours)
            {
                File.WriteAllText(marker, "The game's data folder: erasing the player's data deletes only what the game made here.\n");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unwritable folder stays unmarked, so it is never erased.
        }
    }

    /// <summary>Null when a file can be created in the existing <paramref name="folder"/>; else why not.</summary>
    internal static string? CanCreateFilesIn(string folder)
    {
        try
        {
            using var probe = new FileStream(
                AtomicFile.TemporaryPathFor(Path.Combine(folder, "write-check")),
                FileMode.CreateNew,
                FileAccess.Write,
                FileShare.None,
                bufferSize: 1,
                FileOptions.DeleteOnClose);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "no permission to create files in it";
        }
        catch (IOException e)
        {
            return $"no file can be created in it: {e.Message}";
        }
    }

    private static string? FromArgs(IReadOnlyList<string> args)
    {
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == CommandLineOption)
            {
                if (i + 1 < args.Count)
                {
                    found = args[++i];
                }
            }
            else if (arg.StartsWith(CommandLineOption + "=", StringComparison.Ordinal))
            {
                found = arg[(CommandLineOption.Length + 1)..];
            }
        }

        return found;
    }

    internal static string Join(char separator, string head, string tail) =>
        head.Length == 0 ? tail : head.TrimEnd('/', separator) + separator + tail;
}
