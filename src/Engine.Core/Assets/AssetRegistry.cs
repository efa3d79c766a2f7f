using System.Text.Json;
using Engine.Logging;
using Engine.Net;
using Engine.Threading;

namespace Engine.Assets;

/// <summary>
/// Named assets: code registrations (instances and template factories) and files under a "Resources" folder,
/// looked up by a '/'-separated, case-sensitive path without extension ("Localizations/lockit_en" finds
/// "Resources/Localizations/lockit_en.json") and by the type asked for.
/// </summary>
/// <remarks>
/// <para>Lookup order for <see cref="Load{T}"/>: a registration at the path whose type is <c>T</c>
/// or derives from it (a factory is called for each load, an instance is returned as is); then a file whose
/// extension the loader of <c>T</c> takes, in that loader's order of preference. Built in:
/// <see cref="TextAsset"/> and <see cref="string"/> from text files (".txt", ".json", ".bytes", ".csv", ...),
/// <c>byte[]</c> from any file (".bytes" first); any other type without a loader is deserialised from a ".json"
/// file. So a text and a bytes asset may share a path.</para>
/// <para>Files are read at load time and cached per path and type until <see cref="Unload"/> or
/// <see cref="UnloadAll"/>; the folder's listing is read once (see <see cref="Refresh"/>). Loaders may run on a
/// worker thread (<see cref="LoadAsync{T}"/>). An unknown path gives null, with a Debug hint naming the closest
/// known paths.</para>
/// </remarks>
public sealed class AssetRegistry
{
    public const string FolderName = "Resources";

    private static readonly string[] TextExtensions =
        [".txt", ".json", ".bytes", ".csv", ".xml", ".yaml", ".yml", ".html", ".htm", ".md", ".fnt"];

    private readonly MainThreadQueue _queue;
    private readonly Lock _gate = new();
    private readonly Dictionary<string, List<Registration>> _registrations = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Loader> _loaders = [];
    private readonly Dictionary<(string Path, Type Type), object> _cache = [];
    private FileIndex? _files;

    /// <param name="queue">The queue the frame loop drains; asynchronous loads complete there.</param>
    /// <param name="root">The folder of asset files; by default "Resources" next to the executable.</param>
    public AssetRegistry(MainThreadQueue queue, string? root = null)
    {
        ArgumentNullException.ThrowIfNull(queue);
        _queue = queue;
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, FolderName)));
        RegisterLoader((bytes, path) => new TextAsset(bytes, LastSegment(path)), TextExtensions);
        RegisterLoader((bytes, _) => Utf8Text.Decode(bytes), TextExtensions);
        RegisterLoader((bytes, _) => bytes, ".bytes", "*");
    }

    public string Root { get; }

    /// <summary>How ".json" files become objects of types without a loader of their own.</summary>
    public JsonSerializerOptions JsonOptions { get; init; } = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Registers a template: each load at <paramref name="path"/> calls <paramref name="factory"/>.
    /// Replaces an earlier registration of the same path and type.</summary>
    public void Register<T>(string path, Func<T> factory)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        AddRegistration(path, new Registration(typeof(T), null, factory));
    }

    /// <summary>Registers an object (a configuration, a shared asset) returned as is by every load.
    /// Replaces an earlier registration of the same path and type.</summary>
    public void Register<T>(string path, T instance)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        AddRegistration(path, new Registration(typeof(T), instance, null));
    }

    public bool Unregister<T>(string path)
        where T : class
    {
        path = AssetPath.Name(path, nameof(path));
        lock (_gate)
        {
            return _registrations.TryGetValue(path, out var list) && list.RemoveAll(r => r.Type == typeof(T)) > 0;
        }
    }

    /// <summary>The factory registered at <paramref name="path"/> for <typeparamref name="T"/>, for callers that
    /// make many instances.</summary>
    public bool TryGetFactory<T>(string path, out Func<T> factory)
        where T : class
    {
        path = AssetPath.Name(path, nameof(path));
        lock (_gate)
        {
            var registration = FindRegistration(path, typeof(T));
            if (registration?.Factory is { } make)
            {
                factory = () => (T)make();
                return true;
            }
        }

        factory = null!;
        return false;
    }

    /// <summary>
    /// Makes files loadable as <typeparamref name="T"/>: <paramref name="loader"/> gets the file's bytes and its
    /// path under the root with extension ("Fonts/main.ttf") and returns the asset or null. It takes files with
    /// the given extensions, in that order of preference ("*" stands for any other; none given means any).
    /// Replaces an earlier loader of the same type. It may be called on a worker thread.
    /// </summary>
    public void RegisterLoader<T>(Func<byte[], string, T?> loader, params string[] extensions)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(extensions);
        var normalized = extensions.Length == 0
            ? ["*"]
            : extensions.Select(e => e == "*" || e.StartsWith('.') ? e : "." + e).ToArray();
        lock (_gate)
        {
            _loaders[typeof(T)] = new Loader((bytes, path) => loader(bytes, path), normalized);
        }
    }

    /// <summary>The asset at <paramref name="path"/> as <typeparamref name="T"/>, or null when there is none.</summary>
    /// <exception cref="ArgumentException">The path is rooted, uses '\' or has a ".." segment.</exception>
    public T? Load<T>(string path)
        where T : class
    {
        path = AssetPath.Name(path, nameof(path));
        return LoadCore<T>(path, hint: true);
    }

    /// <summary>Every asset of type <typeparamref name="T"/> at or under <paramref name="folder"/> ("" for all),
    /// in path order.</summary>
    public T[] LoadAll<T>(string folder)
        where T : class
    {
        folder = AssetPath.Name(folder, nameof(folder), allowEmpty: true);
        var prefix = folder.Length == 0 ? "" : folder + "/";
        var names = new SortedSet<string>(StringComparer.Ordinal);
        var files = Files();
        lock (_gate)
        {
            foreach (var (name, list) in _registrations)
            {
                if (IsUnder(name, folder, prefix) && list.Any(r => typeof(T).IsAssignableFrom(r.Type)))
                {
                    names.Add(name);
                }
            }
        }

        foreach (var name in files.Names)
        {
            if (IsUnder(name, folder, prefix))
            {
                names.Add(name);
            }
        }

        var assets = new List<T>();
        foreach (var name in names)
        {
            if (LoadCore<T>(name, hint: false) is { } asset)
            {
                assets.Add(asset);
            }
        }

        return [.. assets];
    }

    /// <summary>
    /// Loads in the background: files are read off the main thread, and the request is done on a later drain of
    /// the queue (never at once). Registered assets are made on the main thread in that drain.
    /// </summary>
    public AssetRequest<T> LoadAsync<T>(string path)
        where T : class
    {
        path = AssetPath.Name(path, nameof(path));
        var request = new AssetRequest<T>(path);
        bool onMainThread;
        lock (_gate)
        {
            onMainThread = FindRegistration(path, typeof(T)) is not null || _cache.ContainsKey((path, typeof(T)));
        }

        if (onMainThread)
        {
            _queue.Enqueue(() => request.Complete(LoadCore<T>(path, hint: true)));
            return request;
        }

        _ = Task.Run(() =>
        {
            T? asset = null;
            try
            {
                asset = LoadCore<T>(path, hint: true);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[Resources] loading \"{path}\" failed");
            }

            _queue.Enqueue(() => request.Complete(asset));
        });
        return request;
    }

    /// <summary>Drops the cached assets of <paramref name="path"/> (of every type); registrations stay.</summary>
    public bool Unload(string path)
    {
        path = AssetPath.Name(path, nameof(path));
        lock (_gate)
        {
            var keys = _cache.Keys.Where(k => k.Path == path).ToList();
            foreach (var key in keys)
            {
                _cache.Remove(key);
            }

            return keys.Count > 0;
        }
    }

    public void UnloadAll()
    {
        lock (_gate)
        {
            _cache.Clear();
        }
    }

    /// <summary>Reads the listing of the folder again on the next load (after files were added or removed).</summary>
    public void Refresh()
    {
        lock (_gate)
        {
            _files = null;
        }
    }

    private static bool IsUnder(string name, string folder, string prefix) =>
        prefix.Length == 0 || name == folder || name.StartsWith(prefix, StringComparison.Ordinal);

    private static string LastSegment(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        var dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }

    private void AddRegistration(string path, Registration registration)
    {
        path = AssetPath.Name(path, nameof(path));
        lock (_gate)
        {
            if (!_registrations.TryGetValue(path, out var list))
            {
                _registrations[path] = list = [];
            }

            list.RemoveAll(r => r.Type == registration.Type);
            list.Add(registration);
        }
    }

    private Registration? FindRegistration(string path, Type type)
    {
        if (!_registrations.TryGetValue(path, out var list))
        {
            return null;
        }

        return list.Find(r => r.Type == type) ?? list.Find(r => type.IsAssignableFrom(r.Type));
    }

    private T? LoadCore<T>(string path, bool hint)
        where T : class
    {
        Loader? loader;
        Func<object>? factory;
        lock (_gate)
        {
            var registration = FindRegistration(path, typeof(T));
            if (registration?.Instance is not null)
            {
                return (T)registration.Instance;
            }

            factory = registration?.Factory;
            if (factory is null && _cache.TryGetValue((path, typeof(T)), out var cached))
            {
                return (T)cached;
            }

            loader = _loaders.GetValueOrDefault(typeof(T));
        }

        if (factory is not null)
        {
            return (T?)factory();
        }

        var file = FindFile(path, typeof(T), loader);
        if (file is null)
        {
            if (hint)
            {
                Hint(path, typeof(T));
            }

            return null;
        }

        var asset = ReadFile<T>(file, loader);
        if (asset is null)
        {
            return null;
        }

        lock (_gate)
        {
            if (_cache.TryGetValue((path, typeof(T)), out var first))
            {
                return (T)first;
            }

            _cache[(path, typeof(T))] = asset;
            return asset;
        }
    }

    /// <summary>The file (path under the root, with extension) that <paramref name="loader"/> (or the ".json"
    /// fallback) takes for <paramref name="path"/>.</summary>
    private string? FindFile(string path, Type type, Loader? loader)
    {
        var files = Files();
        var candidates = new List<string>(files.ByName.GetValueOrDefault(path) ?? []);
        if (files.Exact.Contains(path) && !candidates.Contains(path))
        {
            candidates.Add(path);
        }

        if (candidates.Count == 0)
        {
            return null;
        }

        if (loader is null)
        {
            if (type.IsAbstract || type.IsInterface || type == typeof(object))
            {
                return null;
            }

            return candidates.Find(c => Path.GetExtension(c).Equals(".json", StringComparison.OrdinalIgnoreCase));
        }

        foreach (var extension in loader.Extensions)
        {
            if (extension == "*")
            {
                return candidates.Find(c => !loader.Extensions.Contains(Path.GetExtension(c), StringComparer.OrdinalIgnoreCase));
            }

            var match = candidates.Find(c => Path.GetExtension(c).Equals(extension, StringComparison.OrdinalIgnoreCase));
            if (match is not null)
            {
                return match;
            }
        }

        return null;
    }

    private T? ReadFile<T>(string file, Loader? loader)
        where T : class
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path.Combine(Root, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Resources] cannot read \"{file}\": {e.Message}");
            return null;
        }

        try
        {
            var asset = loader is null
                ? JsonSerializer.Deserialize(bytes, typeof(T), JsonOptions)
                : loader.Load(bytes, file);
            if (asset is null)
            {
                Log.Warning($"[Resources] \"{file}\" gave no {typeof(T).Name}");
            }

            return (T?)asset;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Log.Error($"[Resources] \"{file}\" is not a valid {typeof(T).Name}: {e.Message}");
            return null;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Resources] loading \"{file}\" as {typeof(T).Name} failed");
            return null;
        }
    }

    private FileIndex Files()
    {
        lock (_gate)
        {
            return _files ??= FileIndex.Scan(Root);
        }
    }

    private void Hint(string path, Type type)
    {
        if (Log.MinimumLevel > LogLevel.Debug)
        {
            return;
        }

        List<string> known;
        lock (_gate)
        {
            known = [.. _registrations.Keys];
        }

        known.AddRange(Files().Names);

        // The three closest names by distance, then by name; a name whose length alone puts it past the limit is
        // not measured.
        var limit = Math.Max(3, path.Length / 2);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var closest = new List<string>(4);
        var distances = new List<int>(4);
        foreach (var name in known)
        {
            if (Math.Abs(name.Length - path.Length) > limit || !seen.Add(name))
            {
                continue;
            }

            var distance = EditDistance(path, name);
            if (distance > limit)
            {
                continue;
            }

            var at = 0;
            while (at < closest.Count
                && (distances[at] < distance || (distances[at] == distance && string.CompareOrdinal(closest[at], name) < 0)))
            {
                at++;
            }

            if (at < 3)
            {
                closest.Insert(at, name);
                distances.Insert(at, distance);
                if (closest.Count > 3)
                {
                    closest.RemoveAt(3);
                    distances.RemoveAt(3);
                }
            }
        }

        Log.Debug(closest.Count == 0
            ? $"[Resources] no {type.Name} at \"{path}\""
            : $"[Resources] no {type.Name} at \"{path}\"; closest: {string.Join(", ", closest.ConvertAll(name => "\"" + name + "\""))}");
    }

    internal static int EditDistance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }

            (previous, current) = (current, previous);
        }

        return previous[b.Length];
    }

    private sealed record Registration(Type Type, object? Instance, Func<object>? Factory);

    private sealed record Loader(Func<byte[], string, object?> Load, string[] Extensions);

    /// <summary>The files under the root by asset name (path without its last extension), names ordinal.</summary>
    private sealed class FileIndex
    {
        private FileIndex(Dictionary<string, List<string>> byName, HashSet<string> exact)
        {
            ByName = byName;
            Exact = exact;
        }

        public Dictionary<string, List<string>> ByName { get; }

        public HashSet<string> Exact { get; }

        public IEnumerable<string> Names => ByName.Keys;

        public static FileIndex Scan(string root)
        {
            var byName = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            var exact = new HashSet<string>(StringComparer.Ordinal);
            if (!Directory.Exists(root))
            {
                return new FileIndex(byName, exact);
            }

            var files = Directory
                .EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
                .Order(StringComparer.Ordinal);
            foreach (var file in files)
            {
                var fileName = file[(file.LastIndexOf('/') + 1)..];
                var dot = fileName.LastIndexOf('.');
                if (dot == 0)
                {
                    continue; // ".gitkeep" and the like
                }

                var name = dot < 0 ? file : file[..(file.Length - fileName.Length + dot)];
                if (!byName.TryGetValue(name, out var list))
                {
                    byName[name] = list = [];
                }

                list.Add(file);
                exact.Add(file);
            }

            return new FileIndex(byName, exact);
        }
    }
}
