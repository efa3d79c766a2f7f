using System.Numerics;

namespace Engine.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
}

public enum TextureWrap
{
    Clamp,
    Repeat,
}

/// <summary>
/// An image in memory as straight-alpha RGBA32 pixels, rows bottom-up (row 0 is the bottom, as uv v = 0). The
/// backend uploads it on first draw and again whenever <see cref="Version"/> changes (only the
/// <see cref="DirtyRect"/> when its copy is recent enough), and frees its copy once the texture is destroyed.
/// Holders count themselves with <see cref="Retain"/> and <see cref="Release"/>.
/// </summary>
public sealed class Texture2D
{
    private byte[] _pixels;
    private int _holders;
    private TexelRect _dirty;

    public Texture2D(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    /// <summary>
    /// The centre of a block of opaque white texels in this texture, when it has one (atlas pages do): untextured
    /// meshes draw from it so they can share this texture's draw calls.
    /// </summary>
    public Vector2? WhiteTexelUv { get; set; }

    /// <summary>Grows on every change of the pixels or the size.</summary>
    public int Version { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>RGBA32, straight alpha, row 0 at the bottom.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>Replaces the pixels (RGBA32, straight alpha, row 0 at the bottom), possibly with a new size.</summary>
    public void SetPixels(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}×{height} RGBA32, got {rgba.Length}.", nameof(rgba));
        }

        if (width != Width || height != Height)
        {
            Width = width;
            Height = height;
            _pixels = new byte[rgba.Length];
        }

        rgba.CopyTo(_pixels);
        Version++;
        _dirty = new TexelRect(0, 0, Width, Height);
    }

    /// <summary>
    /// The part of the texture changed since version <see cref="DirtySinceVersion"/>: a copy made at that version or
    /// later needs only these texels again (a copy of an older version needs all of them).
    /// </summary>
    public TexelRect DirtyRect => _dirty;

    /// <summary>The version that <see cref="DirtyRect"/> counts changes from.</summary>
    public int DirtySinceVersion { get; private set; }

    /// <summary>
    /// Overwrites a rectangle of the pixels (RGBA32, straight alpha, rows bottom-up, <paramref name="width"/> texels a
    /// row); only that rectangle is marked to upload again.
    /// </summary>
    public void WritePixels(int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > Width || y + height > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}×{height} at ({x}, {y}) does not lie inside {Width}×{Height}.");
        }

        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}×{height} RGBA32, got {rgba.Length}.", nameof(rgba));
        }

        var row = width * 4;
        for (var r = 0; r < height; r++)
        {
            rgba.Slice(r * row, row).CopyTo(_pixels.AsSpan((((y + r) * Width) + x) * 4, row));
        }

        MarkDirty(new TexelRect(x, y, width, height));
    }

    /// <summary>Called by whoever has uploaded the whole <see cref="DirtyRect"/>: later changes start a new one.</summary>
    public void ClearDirty()
    {
        _dirty = default;
        DirtySinceVersion = Version;
    }

    /// <summary>The pixels to write in place; call <see cref="MarkDirty"/> with what was written.</summary>
    internal Span<byte> WritablePixels => _pixels;

    internal void MarkDirty(TexelRect rect)
    {
        _dirty = _dirty.Union(rect);
        Version++;
    }

    public void Retain() => _holders++;

    /// <summary>Drops one holder; the last one destroys the texture.</summary>
    public void Release()
    {
        if (--_holders <= 0)
        {
            Destroy();
        }
    }

    public int Holders => _holders;

    /// <summary>Frees the pixels; the backend frees its copy at the next frame.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        _pixels = [];
    }

    public override string ToString() => $"{Name} {Width}×{Height}";
}
