using System.Numerics;

namespace Engine.Vector;

/// <summary>
/// Named vector art, drawn on demand at the pixel scale asked for and kept in a bounded cache keyed by
/// (name, scale), so icons stay crisp at any window size without redrawing every frame.
/// </summary>
public sealed class VectorSpriteCache
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Definition> _definitions = new(StringComparer.Ordinal);
    private readonly LruCache<(string Name, int Generation, float Scale), PixelImage> _images;
    private int _generation;

    public VectorSpriteCache(long budgetBytes = 64L * 1024 * 1024, int maxEntries = 1024) =>
        _images = new LruCache<(string, int, float), PixelImage>(maxEntries, budgetBytes, image => image.ByteSize);

    public int CachedCount => _images.Count;

    public long CachedBytes => _images.TotalCost;

    /// <summary>Defines (or replaces) the art called <paramref name="name"/>, drawn at a logical size.</summary>
    public void Register(string name, Vector2 logicalSize, Action<VectorCanvas> draw)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(draw);
        if (!(logicalSize.X > 0) || !(logicalSize.Y > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(logicalSize), "A sprite needs a positive size.");
        }

        lock (_gate)
        {
            _definitions[name] = new Definition(logicalSize, draw, ++_generation);
        }

        _images.RemoveWhere(key => key.Name == name);
    }

    public bool IsRegistered(string name)
    {
        lock (_gate)
        {
            return _definitions.ContainsKey(name);
        }
    }

    /// <summary>The logical size the art was registered with.</summary>
    public Vector2 SizeOf(string name) => Find(name).Size;

    /// <summary>The art's pixels at <paramref name="scale"/> pixels per logical unit; the same instance while cached.</summary>
    public PixelImage Get(string name, float scale)
    {
        var definition = Find(name);
        var key = (name, definition.Generation, scale);

        // A hit makes no render closure, so images whose raster is looked up again each frame allocate nothing.
        return _images.TryGet(key, out var cached)
            ? cached
            : _images.GetOrAdd(key, _ => VectorArt.Render(definition.Size.X, definition.Size.Y, scale, definition.Draw));
    }

    public void Clear() => _images.Clear();

    private Definition Find(string name)
    {
        lock (_gate)
        {
            return _definitions.TryGetValue(name, out var definition)
                ? definition
                : throw new KeyNotFoundException($"No vector sprite \"{name}\" is registered.");
        }
    }

    private sealed record Definition(Vector2 Size, Action<VectorCanvas> Draw, int Generation);
}
