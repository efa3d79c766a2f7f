using System.Text;
using Engine;
using Engine.Logging;
using Engine.Serialization;
using Engine.Storage;
using Google.Protobuf;

namespace Dravolt.DataManager.Provider;

/// <summary>
/// Local files in every form: text (UTF-8 without a byte-order mark), bytes, JSON, protocol-buffer messages and
/// records of the engine's binary serialiser. Keeps no state.
/// </summary>
/// <remarks>
/// <para>Text, JSON and protocol-buffer saves write the ".tmp" sibling first and leave it in place; bytes saves
/// write the sibling and move it onto the file. No named file is ever written in place: every write goes to a
/// fresh temporary name, is flushed to the disk and then renamed over its target, so a crash leaves the old
/// content or the new one, never a mix. Binary records go the same way without a sibling.</para>
/// <para>Loads of the sibling forms fall back to the sibling when the file is missing, empty, unreadable or does
/// not parse. Binary loads never look at a sibling, and never create a type named by the data.</para>
/// <para>Asynchronous forms do their file work on worker threads and call back on the caller's context; the
/// protocol-buffer forms and the plain operations run wholly on the calling thread.</para>
/// </remarks>
public class FileProvider :
    ILoadBytesSerializeProvider,
    ILoadStringSerializeProvider,
    ILoadBinarySerializeProvider,
    ILoadJsonSerializeProvider,
    ILoadProtobufSerializeProvider,
    ISaveBytesSerializeProvider,
    ISaveStringSerializeProvider,
    ISaveBinarySerializeProvider,
    ISaveJsonSerializeProvider,
    ISaveProtobufSerializeProvider
{
    /// <summary>Appended to a file's whole path to name its sibling.</summary>
    public const string TempSuffix = ".tmp";

    // The fresh names are the engine's atomic writer's, so that a start of the game finds the ones a crash left.
    private const string FreshSuffix = AtomicFile.TemporarySuffix;
    private const string LogTag = "[FileProvider]";

    private static readonly UTF8Encoding Utf8 = JsonDefaults.Utf8NoBom;

    static FileProvider() => HostState.Register(typeof(FileProvider), ResetForTests);

    /// <summary>Called at each step of a write with the target and the step ("partial": half the bytes are in the
    /// fresh file; "written": the fresh file is complete and flushed; "move": the sibling is about to be moved onto
    /// the file). A test throws from it to stop a save where a crash would.</summary>
    internal static Action<string, string>? WriteStepForTests { get; set; }

    /// <summary>The sibling of <paramref name="path"/>: the whole path followed by ".tmp".</summary>
    public static string GetTempPath(string path) => path + TempSuffix;

    public string? LoadString(string path)
    {
        var bytes = LoadBytes(path);
        return bytes is null ? null : Decode(bytes);
    }

    public byte[]? LoadBytes(string path)
    {
        var main = TryReadAllBytes(path);
        if (main is { Length: > 0 })
        {
            return main;
        }

        return TryReadAllBytes(GetTempPath(path)) ?? main;
    }

    /// <summary>Writes the text to the sibling, then over the file; the sibling stays.</summary>
    /// <returns>False when the sibling could not be written (the file is untouched).</returns>
    /// <exception cref="IOException">The sibling was written but the file could not be replaced.</exception>
    public bool SaveString(string path, string? subject)
    {
        if (subject is null)
        {
            return false;
        }

        var bytes = Utf8.GetBytes(subject);
        if (!TryReplace(GetTempPath(path), bytes))
        {
            return false;
        }

        Replace(path, bytes);
        return true;
    }

    /// <summary>Writes the bytes to the sibling, then moves the sibling onto the file.</summary>
    /// <returns>False for absent or empty bytes, or when the sibling could not be written.</returns>
    /// <exception cref="IOException">The sibling was written but could not be moved onto the file.</exception>
    public bool SaveBytes(string path, byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0)
        {
            return false;
        }

        var sibling = GetTempPath(path);
        if (!TryReplace(sibling, bytes))
        {
            return false;
        }

        WriteStepForTests?.Invoke(path, "move");
        File.Move(sibling, path, overwrite: true);
        return true;
    }

    public void LoadStringAsync(string path, Action<string?>? onLoaded)
    {
        var post = CallerContext.Capture();
        _ = Task.Run(async () =>
        {
            var text = await ReadTextWithFallbackAsync(path).ConfigureAwait(false);
            post(() => onLoaded?.Invoke(text));
        });
    }

    public void LoadBytesAsync(string path, Action<byte[]?>? onLoaded)
    {
        var post = CallerContext.Capture();
        _ = Task.Run(async () =>
        {
            var main = await TryReadAllBytesAsync(path).ConfigureAwait(false);
            var result = main is { Length: > 0 }
                ? main
                : await TryReadAllBytesAsync(GetTempPath(path)).ConfigureAwait(false) ?? main;
            post(() => onLoaded?.Invoke(result));
        });
    }

    public void SaveStringAsync(string path, string? subject, Action<bool>? onSaved)
    {
        var post = CallerContext.Capture();
        _ = Task.Run(() =>
        {
            var saved = TrySave(() => SaveString(path, subject));
            post(() => onSaved?.Invoke(saved));
        });
    }

    public void SaveBytesAsync(string path, byte[]? bytes, Action<bool>? onSaved)
    {
        if (bytes is null || bytes.Length == 0)
        {
            onSaved?.Invoke(false);
            return;
        }

        var post = CallerContext.Capture();
        _ = Task.Run(() =>
        {
            var saved = TrySave(() => SaveBytes(path, bytes));
            post(() => onSaved?.Invoke(saved));
        });
    }

    /// <summary>Reads the file's text (the sibling's when the file is missing, empty or unreadable) off the main
    /// thread and parses it on the caller's context; text that does not parse falls back to the sibling too.</summary>
    public void LoadJsonAsync<T>(string path, Action<T?>? onLoaded)
    {
        var post = CallerContext.Capture();
        _ = Task.Run(async () =>
        {
            var main = await TryReadTextAsync(path).ConfigureAwait(false);
            var fromSibling = string.IsNullOrEmpty(main);
            var text = fromSibling ? await TryReadTextAsync(GetTempPath(path)).ConfigureAwait(false) : main;
            post(() =>
            {
                if (DataFormats.TryParseJson<T>(text, out var value) || fromSibling)
                {
                    onLoaded?.Invoke(value);
                    return;
                }

                // The file holds text that does not parse: try the sibling.
                _ = Task.Run(async () =>
                {
                    var sibling = await TryReadTextAsync(GetTempPath(path)).ConfigureAwait(false);
                    post(() =>
                    {
                        DataFormats.TryParseJson<T>(sibling, out var fallback);
                        onLoaded?.Invoke(fallback);
                    });
                });
            });
        });
    }

    /// <summary>Writes <paramref name="obj"/> as JSON on the calling thread, then saves the text as
    /// <see cref="SaveStringAsync"/> does.</summary>
    public void SaveJsonAsync<T>(string path, T obj, Action<bool>? onSaved)
    {
        string json;
        try
        {
            json = JsonDefaults.Serialize(obj);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"{LogTag} cannot write {typeof(T).Name} as JSON: {e.Message}");
            onSaved?.Invoke(false);
            return;
        }

        SaveStringAsync(path, json, onSaved);
    }

    /// <summary>Saves the message's encoding through the sibling, on the calling thread; the callback runs before
    /// the call returns.</summary>
    public void SaveProtobufAsync<T>(T obj, string path, Action<bool>? onSaved)
        where T : IMessage<T>
    {
        if (obj is null)
        {
            onSaved?.Invoke(false);
            return;
        }

        byte[] bytes;
        try
        {
            bytes = obj.ToByteArray();
        }
        catch (InvalidOperationException)
        {
            onSaved?.Invoke(false);
            return;
        }

        var saved = TryReplace(GetTempPath(path), bytes) && TryReplace(path, bytes);
        onSaved?.Invoke(saved);
    }

    /// <summary>Parses one message from the file, on the calling thread; the callback runs before the call returns.
    /// A missing, empty or damaged file falls back to the sibling; an empty file with no usable sibling gives an
    /// empty message.</summary>
    public void LoadProtobufAsync<T>(MessageParser<T> parser, string path, Action<T?>? onLoaded)
        where T : IMessage<T>
    {
        ArgumentNullException.ThrowIfNull(parser);
        var main = TryParseMessage(parser, TryReadAllBytes(path), out var mainEmpty);
        if (main is not null && !mainEmpty)
        {
            onLoaded?.Invoke(main);
            return;
        }

        var sibling = TryParseMessage(parser, TryReadAllBytes(GetTempPath(path)), out _);
        onLoaded?.Invoke(sibling ?? main);
    }

    /// <summary>Reads one record of type <typeparamref name="T"/> on a worker thread. A missing file reports
    /// nothing inside the call; another record, damaged data or an unreadable file report nothing later.</summary>
    public void LoadBinaryAsync<T>(string path, Action<T?>? onLoaded)
    {
        if (!File.Exists(path))
        {
            onLoaded?.Invoke(default);
            return;
        }

        var post = CallerContext.Capture();
        _ = Task.Run(async () =>
        {
            var bytes = await TryReadAllBytesAsync(path).ConfigureAwait(false);
            var value = DataFormats.ReadBinary<T>(bytes, LogTag);
            post(() => onLoaded?.Invoke(value));
        });
    }

    /// <summary>Serialises and writes the record on a worker thread through a fresh temporary file that replaces
    /// the file only once complete; calls back on the caller's context.</summary>
    public void SaveBinaryAsync<T>(string path, T obj, Action<bool>? onSaved)
    {
        if (obj is null)
        {
            onSaved?.Invoke(false);
            return;
        }

        var post = CallerContext.Capture();
        _ = Task.Run(() =>
        {
            byte[]? bytes = null;
            try
            {
                bytes = BinarySerializer.Serialize(obj);
            }
            catch (Exception e)
            {
                Log.Error($"{LogTag} cannot write {typeof(T).Name}: {e.Message}");
            }

            var saved = bytes is not null && TryReplace(path, bytes);
            post(() => onSaved?.Invoke(saved));
        });
    }

    /// <summary>Whether a file exists at <paramref name="path"/>; the sibling does not count.</summary>
    public bool Exist(string path) => File.Exists(path);

    /// <summary>Deletes the file (a missing one is no error) and, when <paramref name="removeTemp"/>, its sibling.</summary>
    public void Remove(string path, bool removeTemp)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }

        var sibling = GetTempPath(path);
        if (removeTemp && File.Exists(sibling))
        {
            File.Delete(sibling);
        }
    }

    /// <summary>Deletes every file directly inside the folder; sub-folders stay; a missing folder changes nothing.</summary>
    public void ClearFolder(string path)
    {
        if (!Directory.Exists(path))
        {
            return;
        }

        foreach (var file in Directory.GetFiles(path))
        {
            File.Delete(file);
        }
    }

    internal static void ResetForTests() => WriteStepForTests = null;

    internal static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[Encoding.UTF8.Preamble.Length..];
        }

        return Utf8.GetString(span);
    }

    private static bool TrySave(Func<bool> save)
    {
        try
        {
            return save();
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static bool TryReplace(string target, byte[] bytes)
    {
        try
        {
            Replace(target, bytes);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Writes the bytes to a fresh name beside <paramref name="target"/>, flushes them to the disk and
    /// renames that file over the target.</summary>
    private static void Replace(string target, byte[] bytes)
    {
        var fresh = AtomicFile.TemporaryPathFor(target);
        try
        {
            using (var stream = new FileStream(fresh, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var half = bytes.Length / 2;
                stream.Write(bytes, 0, half);
                WriteStepForTests?.Invoke(target, "partial");
                stream.Write(bytes, half, bytes.Length - half);
                stream.Flush(flushToDisk: true);
            }

            WriteStepForTests?.Invoke(target, "written");
            File.Move(fresh, target, overwrite: true);
        }
        catch
        {
            TryDelete(fresh);
            throw;
        }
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

    private static byte[]? TryReadAllBytes(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    private static async Task<byte[]?> TryReadAllBytesAsync(string path)
    {
        try
        {
            return File.Exists(path) ? await File.ReadAllBytesAsync(path).ConfigureAwait(false) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    private static async Task<string?> TryReadTextAsync(string path)
    {
        var bytes = await TryReadAllBytesAsync(path).ConfigureAwait(false);
        return bytes is null ? null : Decode(bytes);
    }

    private static async Task<string?> ReadTextWithFallbackAsync(string path)
    {
        var main = await TryReadTextAsync(path).ConfigureAwait(false);
        if (!string.IsNullOrEmpty(main))
        {
            return main;
        }

        return await TryReadTextAsync(GetTempPath(path)).ConfigureAwait(false) ?? main;
    }

    private static T? TryParseMessage<T>(MessageParser<T> parser, byte[]? bytes, out bool empty)
        where T : IMessage<T>
    {
        empty = bytes is { Length: 0 };
        if (bytes is null)
        {
            return default;
        }

        try
        {
            return parser.ParseFrom(bytes);
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or InvalidOperationException or ArgumentException)
        {
            return default;
        }
    }
}
