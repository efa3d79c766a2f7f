using Engine.Logging;

namespace Engine.Text;

/// <summary>
/// Loads font faces from files or bytes and keeps them, one instance per (source, face index).
/// Which fonts to load, and when, is the game's choice; the library only loads and caches.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly Lock _gate = new();
    private readonly Dictionary<(string Key, int Index), FontFace> _faces = [];
    private readonly Dictionary<string, IReadOnlyList<FaceInfo>> _faceInfos = new(StringComparer.Ordinal);
    private bool _disposed;

    public IReadOnlyList<FontFace> Loaded
    {
        get
        {
            lock (_gate)
            {
                return [.. _faces.Values];
            }
        }
    }

    /// <summary>The face at <paramref name="faceIndex"/> of a font file (a .ttc holds several).</summary>
    public FontFace Load(string path, int faceIndex = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        return GetOrLoad(("file:" + full, faceIndex), () => FontFace.FromFile(full, faceIndex));
    }

    /// <summary>A face from bytes, cached under <paramref name="key"/> (a resource name, say).</summary>
    public FontFace Load(string key, byte[] bytes, int faceIndex = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(bytes);
        return GetOrLoad(("bytes:" + key, faceIndex), () => FontFace.FromBytes(bytes, faceIndex));
    }

    /// <summary>Like <see cref="Load(string, int)"/>, but a missing or broken file gives null and a warning.</summary>
    public FontFace? TryLoad(string path, int faceIndex = 0)
    {
        try
        {
            return File.Exists(path) ? Load(path, faceIndex) : null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"[Text] cannot load font {path} (face {faceIndex}): {e.Message}");
            return null;
        }
    }

    /// <summary>Family names of each face in a font file, by index (read once per file).</summary>
    public IReadOnlyList<string> GetFamilyNames(string path) => [.. GetFaces(path).Select(f => f.FamilyName)];

    /// <summary>Family and style of each face in a font file, by index (read once per file).</summary>
    public IReadOnlyList<FaceInfo> GetFaces(string path)
    {
        var full = Path.GetFullPath(path);
        lock (_gate)
        {
            if (_faceInfos.TryGetValue(full, out var cached))
            {
                return cached;
            }
        }

        var faces = FontFace.ReadFaces(full);
        lock (_gate)
        {
            _faceInfos[full] = faces;
        }

        return faces;
    }

    /// <summary>
    /// The face of the family of <paramref name="path"/> (its face <paramref name="faceIndex"/>) closest to
    /// <paramref name="style"/>, looked for in that file and in the files of <paramref name="files"/> named like it
    /// ("NotoSansCJK-Regular.ttc" and "NotoSansCJK-Bold.ttc"; "DejaVuSans.ttf" and "DejaVuSans-Bold.ttf").
    /// Null when the file cannot be read; files of the list that cannot be read are passed over.
    /// </summary>
    public FontFace? LoadClosest(string path, IReadOnlyList<string> files, FaceStyle style, int faceIndex = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(files);
        var family = TryGetFaces(path) is { } own && faceIndex >= 0 && faceIndex < own.Count ? own[faceIndex].FamilyName : null;
        if (family is null)
        {
            return TryLoad(path, faceIndex);
        }

        var stem = FamilyStem(Path.GetFileNameWithoutExtension(path));
        (string Path, int Index, long Distance)? best = null;
        foreach (var file in files.Prepend(path))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!name.StartsWith(stem, StringComparison.OrdinalIgnoreCase)
                || (name.Length > stem.Length && name[stem.Length] != '-')
                || TryGetFaces(file) is not { } faces)
            {
                continue;
            }

            foreach (var face in faces)
            {
                if (!string.Equals(face.FamilyName, family, StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }

                var distance = style.DistanceTo(face.Style);
                if (best is null || distance < best.Value.Distance)
                {
                    best = (file, face.Index, distance);
                }
            }
        }

        return best is { } found ? TryLoad(found.Path, found.Index) : TryLoad(path, faceIndex);
    }

    public void Dispose()
    {
        FontFace[] faces;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            faces = [.. _faces.Values];
            _faces.Clear();
        }

        foreach (var face in faces)
        {
            face.Dispose();
        }
    }

    /// <summary>The start of a font file's name that the files of its family share: up to the first '-'.</summary>
    private static string FamilyStem(string fileName)
    {
        var dash = fileName.IndexOf('-', StringComparison.Ordinal);
        return dash > 0 ? fileName[..dash] : fileName;
    }

    private IReadOnlyList<FaceInfo>? TryGetFaces(string path)
    {
        try
        {
            return File.Exists(path) ? GetFaces(path) : null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private FontFace GetOrLoad((string, int) key, Func<FontFace> load)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_faces.TryGetValue(key, out var face))
            {
                return face;
            }

            // Loading maps the file and parses tables: cheap enough to do under the lock, and it keeps one instance.
            face = load();
            _faces[key] = face;
            return face;
        }
    }
}
