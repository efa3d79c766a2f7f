using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Square page textures shared by many small images, so that what they draw shares draw calls. Each region lies
/// <see cref="Padding"/> texels from its neighbours, the border filled with copies of its edge texels; every page has
/// a small block of opaque white texels (<see cref="Texture2D.WhiteTexelUv"/>) for untextured meshes. A page is made
/// when no page has room and destroyed when its last region is released. When a page has the room in total but not
/// in one piece, its live regions are copied into a fresh page (their holders learn it from
/// <see cref="AtlasRegion.Moved"/>) and the old page is destroyed.
/// </summary>
public sealed class TextureAtlas
{
    public const int DefaultPageSize = 1024;

    /// <summary>Images larger than this on a side keep their own textures.</summary>
    public const int DefaultMaxRegionSize = 512;

    /// <summary>The side of the white block of every page.</summary>
    public const int WhiteBlockSize = 4;

    /// <summary>A page whose regions would fill at most this share of it is repacked rather than joined by another.</summary>
    private const float RepackFill = 0.85f;

    private readonly List<AtlasPage> _pages = [];
    private readonly List<Texture2D> _textures = [];
    private int _pagesMade;

    public TextureAtlas(string name, int pageSize = DefaultPageSize, int padding = 2, int maxRegionSize = DefaultMaxRegionSize)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, WhiteBlockSize + (4 * padding) + 1);
        Name = name;
        PageSize = pageSize;
        Padding = padding;
        MaxRegionSize = Math.Clamp(maxRegionSize, 1, pageSize - (2 * padding) - WhiteBlockSize - (2 * padding));
    }

    public string Name { get; }

    public int PageSize { get; }

    /// <summary>Texels of copied edge around each region.</summary>
    public int Padding { get; }

    public int MaxRegionSize { get; }

    /// <summary>The pages alive now.</summary>
    public IReadOnlyList<Texture2D> Pages => _textures;

    /// <summary>Regions alive now, over all pages.</summary>
    public int RegionCount { get; private set; }

    /// <summary>How many times a page was repacked (for tests and diagnostics).</summary>
    public int RepackCount { get; private set; }

    /// <summary>Whether an image of this size goes into the atlas at all.</summary>
    public bool Fits(int width, int height) => width > 0 && height > 0 && width <= MaxRegionSize && height <= MaxRegionSize;

    /// <summary>
    /// A region of <paramref name="width"/>×<paramref name="height"/> texels (transparent until written), with room to
    /// grow in place up to the capacity; null when the size does not fit the atlas (<see cref="Fits"/>).
    /// </summary>
    public AtlasRegion? TryAllocate(int width, int height, int capacityWidth = 0, int capacityHeight = 0)
    {
        capacityWidth = Math.Min(Math.Max(width, capacityWidth), MaxRegionSize);
        capacityHeight = Math.Min(Math.Max(height, capacityHeight), MaxRegionSize);
        if (!Fits(width, height))
        {
            return null;
        }

        int slotWidth = capacityWidth + (2 * Padding), slotHeight = capacityHeight + (2 * Padding);
        var page = Place(slotWidth, slotHeight, out var slot);
        var region = new AtlasRegion(this, page, slot, width, height);
        page.Regions.Add(region);
        RegionCount++;
        return region;
    }

    /// <summary>A region holding the pixels (RGBA32, straight alpha, rows bottom-up); null when the size does not fit.</summary>
    public AtlasRegion? TryAdd(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var region = TryAllocate(width, height);
        region?.SetPixels(rgba);
        return region;
    }

    public override string ToString() => $"{Name} ({_pages.Count} pages, {RegionCount} regions)";

    internal void Free(AtlasRegion region)
    {
        var page = region.PageInfo;
        if (!page.Regions.Remove(region))
        {
            return;
        }

        RegionCount--;
        page.Packer.Free(region.Slot);
        if (page.Regions.Count == 0)
        {
            var index = _pages.IndexOf(page);
            _pages.RemoveAt(index);
            _textures.RemoveAt(index);
            page.Texture.Destroy();
        }
    }

    internal void Write(AtlasRegion region, ReadOnlySpan<byte> rgba)
    {
        var texture = region.Page;
        var pixels = texture.WritablePixels;
        var rect = region.Rect;
        int width = rect.Width, height = rect.Height, pad = Padding, stride = texture.Width * 4;
        for (var r = -pad; r < height + pad; r++)
        {
            var source = rgba.Slice(Math.Clamp(r, 0, height - 1) * width * 4, width * 4);
            var start = ((rect.Y + r) * stride) + (rect.X * 4);
            source.CopyTo(pixels.Slice(start, width * 4));
            for (var p = 1; p <= pad; p++)
            {
                source[..4].CopyTo(pixels.Slice(start - (p * 4), 4));
                source[^4..].CopyTo(pixels.Slice(start + ((width + p - 1) * 4), 4));
            }
        }

        texture.MarkDirty(new TexelRect(rect.X - pad, rect.Y - pad, width + (2 * pad), height + (2 * pad)));
    }

    /// <summary>The page and slot for a new region: a page with room, a repacked one, or a new one.</summary>
    private AtlasPage Place(int slotWidth, int slotHeight, out TexelRect slot)
    {
        foreach (var page in _pages)
        {
            if (page.Packer.TryAllocate(slotWidth, slotHeight, out slot))
            {
                return page;
            }
        }

        var needed = ShelfPacker.Round(slotWidth) * ShelfPacker.Round(slotHeight);
        for (var i = 0; i < _pages.Count; i++)
        {
            var page = _pages[i];
            if (page.Packer.UsedArea + needed <= PageSize * PageSize * RepackFill && TryRepack(i, slotWidth, slotHeight, out slot))
            {
                return _pages[i];
            }
        }

        var fresh = NewPage(new ShelfPacker(PageSize, PageSize));
        _pages.Add(fresh);
        _textures.Add(fresh.Texture);
        if (!fresh.Packer.TryAllocate(slotWidth, slotHeight, out slot))
        {
            throw new InvalidOperationException($"A {slotWidth}×{slotHeight} slot does not fit a {PageSize}² page.");
        }

        return fresh;
    }

    /// <summary>Moves the regions of page <paramref name="index"/> into a fresh page that also holds the new slot.</summary>
    private bool TryRepack(int index, int slotWidth, int slotHeight, out TexelRect slot)
    {
        var old = _pages[index];
        var packer = new ShelfPacker(PageSize, PageSize);
        if (!packer.TryAllocate(WhiteBlockSize + (2 * Padding), WhiteBlockSize + (2 * Padding), out var white))
        {
            slot = default;
            return false;
        }

        var order = old.Regions.OrderByDescending(r => r.Slot.Height).ThenByDescending(r => r.Slot.Width).ToList();
        var slots = new TexelRect[order.Count];
        for (var i = 0; i < order.Count; i++)
        {
            if (!packer.TryAllocate(order[i].Slot.Width, order[i].Slot.Height, out slots[i]))
            {
                slot = default;
                return false;
            }
        }

        if (!packer.TryAllocate(slotWidth, slotHeight, out slot))
        {
            return false;
        }

        var page = NewPage(packer, white);
        var from = old.Texture.Pixels;
        var to = page.Texture.WritablePixels;
        var stride = PageSize * 4;
        for (var i = 0; i < order.Count; i++)
        {
            TexelRect source = order[i].Slot, target = slots[i];
            for (var row = 0; row < source.Height; row++)
            {
                from.Slice(((source.Y + row) * stride) + (source.X * 4), source.Width * 4)
                    .CopyTo(to.Slice(((target.Y + row) * stride) + (target.X * 4), source.Width * 4));
            }

            order[i].MoveTo(page, target);
            page.Regions.Add(order[i]);
        }

        page.Texture.MarkDirty(new TexelRect(0, 0, PageSize, PageSize));
        _pages[index] = page;
        _textures[index] = page.Texture;
        old.Regions.Clear();
        old.Texture.Destroy();
        RepackCount++;
        foreach (var region in order)
        {
            region.RaiseMoved();
        }

        return true;
    }

    private AtlasPage NewPage(ShelfPacker packer, TexelRect? white = null)
    {
        var texture = new Texture2D(PageSize, PageSize, $"Atlas {Name} {_pagesMade++}");
        texture.Retain();
        var block = WhiteBlockSize + (2 * Padding);
        TexelRect slot;
        if (white is { } given)
        {
            slot = given;
        }
        else if (!packer.TryAllocate(block, block, out slot))
        {
            throw new InvalidOperationException("The page has no room for its white block.");
        }

        var pixels = texture.WritablePixels;
        for (var y = slot.Y; y < slot.Y + block; y++)
        {
            pixels.Slice(((y * PageSize) + slot.X) * 4, block * 4).Fill(255);
        }

        var centre = new Vector2(slot.X + Padding + (WhiteBlockSize / 2f), slot.Y + Padding + (WhiteBlockSize / 2f));
        texture.WhiteTexelUv = centre / PageSize;
        texture.MarkDirty(new TexelRect(slot.X, slot.Y, block, block));
        return new AtlasPage(texture, packer);
    }
}

/// <summary>One page of an atlas: its texture, its packer and the regions on it.</summary>
internal sealed class AtlasPage(Texture2D texture, ShelfPacker packer)
{
    public Texture2D Texture { get; } = texture;

    public ShelfPacker Packer { get; } = packer;

    public List<AtlasRegion> Regions { get; } = [];
}
