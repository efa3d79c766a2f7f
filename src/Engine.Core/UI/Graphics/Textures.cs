using System.Numerics;
using Engine.Rendering;
using Engine.Vector;

namespace Engine.UI;

/// <summary>Bridges from rasterised images (rows top-down) to textures (rows bottom-up).</summary>
public static class Textures
{
    /// <summary>A new texture with the image's pixels, rows flipped so that row 0 is the bottom.</summary>
    public static Texture2D FromPixelImage(PixelImage image, string name = "")
    {
        ArgumentNullException.ThrowIfNull(image);
        var texture = new Texture2D(image.Width, image.Height, name);
        CopyTo(image, texture);
        return texture;
    }

    /// <summary>Replaces a texture's pixels (and size) with the image's.</summary>
    public static void CopyTo(PixelImage image, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(texture);
        var row = image.Width * 4;
        var flipped = new byte[row * image.Height];
        for (var y = 0; y < image.Height; y++)
        {
            image.Pixels.AsSpan(y * image.Stride, row).CopyTo(flipped.AsSpan((image.Height - 1 - y) * row, row));
        }

        texture.SetPixels(image.Width, image.Height, flipped);
    }

    /// <summary>Writes the image's pixels into an atlas region of its size, rows flipped.</summary>
    public static void CopyTo(PixelImage image, AtlasRegion region)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(region);
        if (!region.TryResize(image.Width, image.Height))
        {
            throw new ArgumentException($"A {image.Width}×{image.Height} image does not fit {region}.", nameof(image));
        }

        var row = image.Width * 4;
        var size = row * image.Height;
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(size);
        try
        {
            var flipped = buffer.AsSpan(0, size);
            for (var y = 0; y < image.Height; y++)
            {
                image.Pixels.AsSpan(y * image.Stride, row).CopyTo(flipped.Slice((image.Height - 1 - y) * row, row));
            }

            region.SetPixels(flipped);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}

/// <summary>
/// Makes sprites from rasterised art and from texture regions. Art that fits goes into an atlas's shared pages
/// (the current host's <see cref="TextureAtlases.Sprites"/> unless one is named), larger art into its own texture.
/// Atlas pages clamp and filter bilinearly: art that repeats (<see cref="TextureWrap.Repeat"/>) or wants other
/// sampling is made with <see cref="Textures.FromPixelImage"/> and <see cref="FromTexture"/> and keeps its texture.
/// </summary>
public static class SpriteFactory
{
    /// <summary>
    /// A sprite of a whole image. <paramref name="pixelsPerUnit"/> is the image's pixels per canvas unit (vector art
    /// rendered at scale 2 is 2), which sets its native size; borders are in pixels: left, bottom, right, top.
    /// </summary>
    public static Sprite FromPixelImage(PixelImage image, float pixelsPerUnit = 1f, Vector4 border = default, string name = "") =>
        FromPixelImage(CurrentAtlas(), image, pixelsPerUnit, border, name);

    /// <summary>
    /// A sprite of a whole image in a region of <paramref name="atlas"/> when it fits there, else in a texture of its
    /// own (null: always its own).
    /// </summary>
    public static Sprite FromPixelImage(TextureAtlas? atlas, PixelImage image, float pixelsPerUnit = 1f, Vector4 border = default, string name = "")
    {
        ArgumentNullException.ThrowIfNull(image);
        if (atlas?.TryAllocate(image.Width, image.Height) is { } region)
        {
            Textures.CopyTo(image, region);
            return new Sprite(region, border, pixelsPerUnit, name);
        }

        return new(Textures.FromPixelImage(image, name), null, border, pixelsPerUnit, name);
    }

    /// <summary>A sprite of a region of a texture (texels, y-up), with nine-slice borders in texels.</summary>
    public static Sprite FromTexture(Texture2D texture, Rect? region = null, Vector4 border = default, float pixelsPerUnit = 1f, string name = "") =>
        new(texture, region, border, pixelsPerUnit, name);

    /// <summary>
    /// Registered vector art rasterised at <paramref name="scale"/> pixels per logical unit, as a sprite whose native
    /// size is the art's logical size; <paramref name="border"/> is in logical units (for nine-slice panels).
    /// </summary>
    public static Sprite FromVector(VectorSpriteCache cache, string name, float scale, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(cache);
        var image = cache.Get(name, scale);
        return FromPixelImage(image, scale, border * scale, name);
    }

    private static TextureAtlas? CurrentAtlas() =>
        GameHost.Current is { } host && host.Services.TryGet<TextureAtlases>(out var atlases) ? atlases.Sprites : null;
}

/// <summary>
/// Sprites by name. The cache holds each sprite while it is in it (one <see cref="Sprite.Retain"/>: its texture or
/// atlas region), so images that show a cached sprite never free it; removing the sprite lets go.
/// </summary>
public sealed class SpriteCache
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public int Count => _sprites.Count;

    public IEnumerable<string> Names => _sprites.Keys;

    /// <summary>Adds or replaces the sprite called <paramref name="name"/>.</summary>
    public void Set(string name, Sprite sprite)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(sprite);
        sprite.Retain();
        if (_sprites.Remove(name, out var old))
        {
            old.Release();
        }

        _sprites[name] = sprite;
    }

    public Sprite? Get(string name) => _sprites.GetValueOrDefault(name);

    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Sprite? sprite) =>
        _sprites.TryGetValue(name, out sprite);

    public bool Remove(string name)
    {
        if (!_sprites.Remove(name, out var sprite))
        {
            return false;
        }

        sprite.Release();
        return true;
    }

    public void Clear()
    {
        foreach (var sprite in _sprites.Values)
        {
            sprite.Release();
        }

        _sprites.Clear();
    }
}

/// <summary>
/// Textures of rasterised images, one per image, shared by everyone who shows that image: <see cref="Acquire"/>
/// counts a holder, <see cref="Release(Texture2D)"/> drops one and frees the texture with the last. Images that fit an
/// atlas can be shared the same way as atlas regions (<see cref="AcquireRegion"/>).
/// </summary>
public sealed class PixelImageTextures
{
    private readonly Dictionary<long, Texture2D> _byImage = [];
    private readonly Dictionary<Texture2D, long> _images = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, AtlasRegion> _regionsByImage = [];
    private readonly Dictionary<AtlasRegion, long> _regionImages = new(ReferenceEqualityComparer.Instance);

    /// <summary>Textures and atlas regions alive now.</summary>
    public int Count => _byImage.Count + _regionsByImage.Count;

    public Texture2D Acquire(PixelImage image, string name = "")
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!_byImage.TryGetValue(image.Version, out var texture) || texture.IsDestroyed)
        {
            texture = Textures.FromPixelImage(image, name);
            _byImage[image.Version] = texture;
            _images[texture] = image.Version;
        }

        texture.Retain();
        return texture;
    }

    public void Release(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        texture.Release();
        if (texture.IsDestroyed && _images.Remove(texture, out var version))
        {
            _byImage.Remove(version);
        }
    }

    /// <summary>
    /// The image in a region of <paramref name="atlas"/>, one holder counted; null when it is too large for the atlas
    /// (then <see cref="Acquire"/> gives it a texture of its own).
    /// </summary>
    public AtlasRegion? AcquireRegion(PixelImage image, TextureAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(atlas);
        if (!_regionsByImage.TryGetValue(image.Version, out var region) || region.IsReleased || region.Atlas != atlas)
        {
            region = atlas.TryAllocate(image.Width, image.Height);
            if (region is null)
            {
                return null;
            }

            Textures.CopyTo(image, region);
            if (_regionsByImage.Remove(image.Version, out var stale))
            {
                _regionImages.Remove(stale);
            }

            _regionsByImage[image.Version] = region;
            _regionImages[region] = image.Version;
        }

        region.Retain();
        return region;
    }

    public void Release(AtlasRegion region)
    {
        ArgumentNullException.ThrowIfNull(region);
        region.Release();
        if (region.IsReleased && _regionImages.Remove(region, out var version))
        {
            _regionsByImage.Remove(version);
        }
    }
}
