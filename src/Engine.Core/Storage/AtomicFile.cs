using System.Text;

namespace Engine.Storage;

/// <summary>
/// Replaces a file's contents all at once: the bytes go to a temporary file beside it, are synced to the disk,
/// and the temporary file is renamed over the target. A crash leaves the old contents or the new, never a mix.
/// Each write has a temporary name of its own ("NAME.&lt;32 hex digits&gt;.swap"), so writers of one path never
/// meet; <see cref="RemoveOrphans"/> removes those that a killed process left behind.
/// </summary>
public static class AtomicFile
{
    /// <summary>Ends every temporary name: "NAME.&lt;32 hex digits&gt;.swap".</summary>
    public const string TemporarySuffix = ".swap";

    private const int TemporaryIdLength = 32;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <exception cref="IOException">The file could not be written (access denied included); the old contents are
    /// still in place.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temporary = TemporaryPathFor(full);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: true);
        }
        catch (UnauthorizedAccessException e)
        {
            TryDelete(temporary);
            throw new IOException($"cannot write \"{full}\": {e.Message}", e);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Writes text as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// <summary>A fresh temporary name beside <paramref name="path"/>: the whole path, a dot, a new id of 32
    /// lowercase hex digits and ".swap".</summary>
    public static string TemporaryPathFor(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return $"{path}.{Guid.NewGuid():N}{TemporarySuffix}";
    }

    /// <summary>Whether the file name of <paramref name="path"/> has the form of <see cref="TemporaryPathFor"/>.</summary>
    public static bool IsTemporaryPath(string path)
    {
        var name = Path.GetFileName(path.AsSpan());
        if (!name.EndsWith(TemporarySuffix, StringComparison.Ordinal))
        {
            return false;
        }

        var stem = name[..^TemporarySuffix.Length];
        var dot = stem.Length - TemporaryIdLength - 1;
        return dot > 0 && stem[dot] == '.' && stem[(dot + 1)..].IndexOfAnyExcept("0123456789abcdef") < 0;
    }

    /// <summary>
    /// Deletes the temporary files of this writer's form (<see cref="IsTemporaryPath"/>) in
    /// <paramref name="folder"/> and the folders below it that were last written before
    /// <paramref name="writtenBeforeUtc"/> (the start of this run, so that no write in progress loses its file).
    /// Links are not followed and other files are never touched; a file that cannot be deleted stays.
    /// </summary>
    /// <returns>The full paths of the files deleted.</returns>
    public static IReadOnlyList<string> RemoveOrphans(string folder, DateTime writtenBeforeUtc)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var removed = new List<string>();
        var full = Path.GetFullPath(folder);
        if (!Directory.Exists(full))
        {
            return removed;
        }

        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            MaxRecursionDepth = 16,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
            MatchType = MatchType.Simple,
            MatchCasing = MatchCasing.CaseSensitive,
        };
        var cutOff = writtenBeforeUtc.ToUniversalTime();
        try
        {
            foreach (var file in Directory.EnumerateFiles(full, "*" + TemporarySuffix, options))
            {
                if (!IsTemporaryPath(file))
                {
                    continue;
                }

                try
                {
                    if (File.GetLastWriteTimeUtc(file) < cutOff)
                    {
                        File.Delete(file);
                        removed.Add(file);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder went away or cannot be listed: what was found so far is gone.
        }

        return removed;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
