namespace Engine.Rendering;

/// <summary>
/// A rectangle of an atlas page that one owner draws from. Holders count themselves with <see cref="Retain"/> and
/// <see cref="Release"/>; the last release gives the space back (and the page, with its last region). When the atlas
/// repacks, the region moves to another page or place: <see cref="Version"/> grows and <see cref="Moved"/> is raised,
/// so whoever built texture coordinates from it builds them again.
/// </summary>
public sealed class AtlasRegion
{
    private int _holders;

    internal AtlasRegion(TextureAtlas atlas, AtlasPage page, TexelRect slot, int width, int height)
    {
        Atlas = atlas;
        PageInfo = page;
        Slot = slot;
        Width = width;
        Height = height;
    }

    public TextureAtlas Atlas { get; }

    /// <summary>The page texture the region lies in now.</summary>
    public Texture2D Page => PageInfo.Texture;

    /// <summary>The texels that hold the region's pixels (the border of copied edge texels lies around it).</summary>
    public TexelRect Rect => new(Slot.X + Atlas.Padding, Slot.Y + Atlas.Padding, Width, Height);

    /// <summary><see cref="Rect"/> in texture coordinates of the page (0..1, v up).</summary>
    public Rect UvRect
    {
        get
        {
            var r = Rect;
            float w = Page.Width, h = Page.Height;
            return new Rect(r.X / w, r.Y / h, r.Width / w, r.Height / h);
        }
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The largest size the region can take in place (<see cref="TryResize"/>).</summary>
    public int CapacityWidth => Slot.Width - (2 * Atlas.Padding);

    public int CapacityHeight => Slot.Height - (2 * Atlas.Padding);

    /// <summary>Grows each time the region moves.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after the region moved (a repack); its page or place changed.</summary>
    public event Action<AtlasRegion>? Moved;

    public int Holders => _holders;

    /// <summary>True once the last holder let go: the space may belong to another region now.</summary>
    public bool IsReleased { get; private set; }

    internal AtlasPage PageInfo { get; private set; }

    /// <summary>The allocated texels, the padding included.</summary>
    internal TexelRect Slot { get; private set; }

    public void Retain()
    {
        if (!IsReleased)
        {
            _holders++;
        }
    }

    /// <summary>Drops one holder; the last one frees the space.</summary>
    public void Release()
    {
        if (IsReleased || --_holders > 0)
        {
            return;
        }

        IsReleased = true;
        Atlas.Free(this);
    }

    /// <summary>
    /// Writes the region's pixels (RGBA32, straight alpha, rows bottom-up, <see cref="Width"/>×<see cref="Height"/>)
    /// and copies its edge texels into the border, so filtering at the edge never reads a neighbour.
    /// </summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        ObjectDisposedException.ThrowIf(IsReleased, this);
        if (rgba.Length != Width * Height * 4)
        {
            throw new ArgumentException($"Expected {Width * Height * 4} bytes for {Width}×{Height} RGBA32, got {rgba.Length}.", nameof(rgba));
        }

        Atlas.Write(this, rgba);
    }

    /// <summary>Changes the size in place when it fits the allocated space; false when it does not.</summary>
    public bool TryResize(int width, int height)
    {
        if (IsReleased || width <= 0 || height <= 0 || width > CapacityWidth || height > CapacityHeight)
        {
            return false;
        }

        Width = width;
        Height = height;
        return true;
    }

    public override string ToString() => $"{Page.Name} {Rect}";

    internal void MoveTo(AtlasPage page, TexelRect slot)
    {
        PageInfo = page;
        Slot = slot;
        Version++;
    }

    internal void RaiseMoved() => Moved?.Invoke(this);
}
