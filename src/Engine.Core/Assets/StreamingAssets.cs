namespace Engine.Assets;

/// <summary>
/// Files shipped read-only with the game under one folder, read through <see cref="Engine.Net.WebRequest"/> by
/// address (a <c>file://</c> URL) like any download.
/// </summary>
public static class StreamingAssets
{
    public const string FolderName = "StreamingAssets";

    // Links followed while resolving one path before it counts as a loop (as the kernel's ELOOP limit).
    private const int MaxLinks = 40;

    private static string _root = DefaultRoot;

    /// <summary>"StreamingAssets" next to the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>The absolute folder that relative paths resolve against; a relative value is taken from the
    /// current directory.</summary>
    public static string Root
    {
        get => Volatile.Read(ref _root);
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            Volatile.Write(ref _root, Path.TrimEndingDirectorySeparator(Path.GetFullPath(value)));
        }
    }

    /// <summary>The full file path of <paramref name="relativePath"/> under <see cref="Root"/>.</summary>
    /// <exception cref="ArgumentException">The path is rooted, has a drive letter or a ".." segment.</exception>
    public static string GetPath(string relativePath) => AssetPath.Combine(Root, relativePath, nameof(relativePath));

    /// <summary>The <c>file://</c> URL of <paramref name="relativePath"/> under <see cref="Root"/>, escaped so
    /// that any file name survives; give it to a <see cref="Engine.Net.WebRequest"/>.</summary>
    /// <exception cref="ArgumentException">The path is rooted, has a drive letter or a ".." segment.</exception>
    public static string GetAddress(string relativePath) => new Uri(GetPath(relativePath)).AbsoluteUri;

    /// <summary>Whether <paramref name="path"/> names something inside <see cref="Root"/> once every symbolic link
    /// in it and in the root is followed: a link inside the folder that leads out of it is outside. A path whose
    /// links cannot be read, or that loops, is outside.</summary>
    public static bool Contains(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            var root = ResolveLinks(Root);
            var full = ResolveLinks(path);
            var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
            return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) && full.Length > rootWithSeparator.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The absolute path of <paramref name="path"/> with every symbolic link among its components
    /// replaced by its target, ".." taken after the link it follows (as <c>realpath</c> does). Components that do
    /// not exist stay as they are.</summary>
    /// <exception cref="IOException">The links loop.</exception>
    public static string ResolveLinks(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);

        // Not Path.GetFullPath: it would drop ".." before the link in front of it is followed.
        var full = Path.IsPathFullyQualified(path) ? path : Path.Join(Directory.GetCurrentDirectory(), path);
        var current = Path.GetPathRoot(full) ?? throw new ArgumentException("The path has no root", nameof(path));
        var pending = new Stack<string>();
        PushComponents(pending, full[current.Length..]);
        var links = 0;
        while (pending.TryPop(out var part))
        {
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            var next = Path.Join(current, part);
            var target = LinkTargetOf(next);
            if (target is null)
            {
                current = next;
                continue;
            }

            if (++links > MaxLinks)
            {
                throw new IOException("Too many levels of symbolic links");
            }

            var targetRoot = Path.GetPathRoot(target);
            if (!string.IsNullOrEmpty(targetRoot))
            {
                current = Path.GetPathRoot(Path.GetFullPath(targetRoot, current)) ?? current;
                target = target[targetRoot.Length..];
            }

            PushComponents(pending, target);
        }

        return current;
    }

    private static string? LinkTargetOf(string path)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            return info.LinkTarget;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    private static void PushComponents(Stack<string> pending, string path)
    {
        var parts = path.Split(
            [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            pending.Push(parts[i]);
        }
    }
}
