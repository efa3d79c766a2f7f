using System.Numerics;
using Engine.Rendering;

namespace Engine.Core.Tests.Rendering;

public sealed class TextureAtlasTests
{
    /// <summary>Sizes of mixed shapes: wide labels, squares, slivers, one region as large as the atlas takes.</summary>
    public static TheoryData<int, int[]> Mixes => new()
    {
        { 2, [30, 12, 8, 8, 60, 20, 5, 40, 17, 17, 1, 1, 44, 9, 12, 30, 3, 3, 25, 25] },
        { 0, [16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16] },
        { 1, [100, 4, 4, 100, 50, 50, 7, 13, 13, 7, 2, 90] },
    };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void Regions_never_overlap_each_other_or_the_white_block_padding_included(int padding, int[] sizes)
    {
        var atlas = new TextureAtlas("test", pageSize: 128, padding: padding);
        var regions = new List<AtlasRegion>();
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i + 1 < sizes.Length; i += 2)
            {
                regions.Add(atlas.TryAllocate(sizes[i], sizes[i + 1])!);
            }
        }

        foreach (var page in atlas.Pages)
        {
            var white = WhiteBlock(page);
            var onPage = regions.Where(r => r.Page == page).Select(r => Inflate(r.Rect, padding)).Append(white).ToList();
            for (var a = 0; a < onPage.Count; a++)
            {
                Assert.True(new TexelRect(0, 0, page.Width, page.Height).Contains(onPage[a]), $"{onPage[a]} leaves the page");
                for (var b = a + 1; b < onPage.Count; b++)
                {
                    Assert.False(onPage[a].Overlaps(onPage[b]), $"{onPage[a]} overlaps {onPage[b]}");
                }
            }
        }

        Assert.Equal(sizes.Length / 2 * 3, atlas.RegionCount);
    }

    [Fact]
    public void Every_page_has_opaque_white_texels_around_its_white_texel_and_edges_are_copied_into_the_border()
    {
        var atlas = new TextureAtlas("test", pageSize: 64, padding: 2);
        var red = atlas.TryAdd(3, 2, Solid(3, 2, 255, 0, 0))!;
        var blue = atlas.TryAdd(5, 5, Solid(5, 5, 0, 0, 255))!;
        var page = red.Page;

        var white = WhiteBlock(page);
        for (var y = white.Y; y < white.YMax; y++)
        {
            for (var x = white.X; x < white.XMax; x++)
            {
                Assert.Equal((255, 255, 255, 255), Texel(page, x, y));
            }
        }

        // The whole border, corners too, repeats the edge: a bilinear sample at the edge sees only the region.
        foreach (var (region, colour) in new[] { (red, (255, 0, 0, 255)), (blue, (0, 0, 255, 255)) })
        {
            var outer = Inflate(region.Rect, 2);
            for (var y = outer.Y; y < outer.YMax; y++)
            {
                for (var x = outer.X; x < outer.XMax; x++)
                {
                    Assert.Equal(colour, Texel(page, x, y));
                }
            }
        }
    }

    [Fact]
    public void A_page_lives_while_any_region_on_it_is_held_and_goes_with_the_last()
    {
        var atlas = new TextureAtlas("test", pageSize: 64);
        var a = atlas.TryAllocate(10, 10)!;
        var b = atlas.TryAllocate(10, 10)!;
        a.Retain();
        b.Retain();
        b.Retain();
        var page = a.Page;
        Assert.Same(page, b.Page);

        // Others holding the page texture itself do not keep it past its last region, nor end it early.
        page.Retain();
        page.Release();
        a.Release();
        Assert.True(a.IsReleased);
        Assert.False(page.IsDestroyed);
        b.Release();
        Assert.False(page.IsDestroyed);

        b.Release();
        Assert.True(page.IsDestroyed);
        Assert.Empty(atlas.Pages);
        Assert.Equal(0, atlas.RegionCount);

        // Released regions stay released; the atlas makes a fresh page for the next one.
        a.Release();
        a.Retain();
        Assert.Equal(0, a.Holders);
        Assert.Throws<ObjectDisposedException>(() => a.SetPixels(new byte[400]));
        var c = atlas.TryAllocate(10, 10)!;
        Assert.NotSame(page, c.Page);
        Assert.Single(atlas.Pages);
    }

    [Fact]
    public void Freed_space_is_used_again_so_regions_that_come_and_go_need_no_more_pages()
    {
        var atlas = new TextureAtlas("test", pageSize: 128);
        var keep = atlas.TryAllocate(20, 20)!;
        keep.Retain();
        for (var i = 0; i < 500; i++)
        {
            var region = atlas.TryAllocate(10 + (i % 40), 8 + (i % 13))!;
            region.Retain();
            region.Release();
        }

        Assert.Single(atlas.Pages);
        Assert.Equal(1, atlas.RegionCount);
    }

    [Fact]
    public void A_fragmented_page_is_repacked_and_its_regions_keep_their_pixels_and_say_they_moved()
    {
        var atlas = new TextureAtlas("test", pageSize: 64, padding: 1);

        // Four full rows of five 12×12 slots; every other one released leaves gaps too narrow for a 32-wide slot.
        var squares = new List<AtlasRegion>();
        for (var i = 0; i < 20; i++)
        {
            var region = atlas.TryAdd(10, 10, Solid(10, 10, (byte)(i * 12), (byte)(255 - (i * 12)), 7))!;
            region.Retain();
            squares.Add(region);
        }

        var old = Assert.Single(atlas.Pages);
        Assert.Equal(0, atlas.RepackCount);
        var kept = squares.Where((_, i) => i % 2 == 0).ToList();
        foreach (var region in squares.Where((_, i) => i % 2 == 1))
        {
            region.Release();
        }

        var moved = new List<AtlasRegion>();
        foreach (var region in kept)
        {
            region.Moved += moved.Add;
        }

        var wide = atlas.TryAdd(30, 10, Solid(30, 10, 1, 2, 3))!;

        Assert.Equal(1, atlas.RepackCount);
        var page = Assert.Single(atlas.Pages);
        Assert.True(old.IsDestroyed);
        Assert.Same(page, wide.Page);
        Assert.Equal(kept, moved);
        Assert.NotNull(page.WhiteTexelUv);
        foreach (var region in kept)
        {
            Assert.Same(page, region.Page);
            Assert.Equal(1, region.Version);
            var i = squares.IndexOf(region);
            var colour = ((byte)(i * 12), (byte)(255 - (i * 12)), (byte)7, (byte)255);
            Assert.Equal(colour, Texel(page, region.Rect.X, region.Rect.Y));
            Assert.Equal(colour, Texel(page, region.Rect.XMax, region.Rect.YMax));
        }
    }

    [Fact]
    public void Images_too_large_for_a_page_region_are_refused_and_a_full_page_is_joined_by_another()
    {
        var atlas = new TextureAtlas("test", pageSize: 64, maxRegionSize: 32);
        Assert.Null(atlas.TryAllocate(33, 4));
        Assert.Null(atlas.TryAllocate(4, 0));

        var regions = Enumerable.Range(0, 8).Select(_ => atlas.TryAllocate(30, 30)).ToList();
        Assert.All(regions, Assert.NotNull);
        Assert.True(atlas.Pages.Count >= 4);
        Assert.Equal(0, atlas.RepackCount);
    }

    [Fact]
    public void A_region_grows_in_place_only_within_its_capacity()
    {
        var atlas = new TextureAtlas("test", pageSize: 64);
        var region = atlas.TryAllocate(10, 6, capacityWidth: 14, capacityHeight: 8)!;
        var rect = region.Rect;

        Assert.True(region.TryResize(13, 8));
        Assert.Equal(rect with { Width = 13, Height = 8 }, region.Rect);
        Assert.False(region.TryResize(17, 8));
        Assert.Equal((13, 8), (region.Width, region.Height));
    }

    [Fact]
    public void Writing_a_region_marks_only_it_and_its_border_for_upload()
    {
        var texture = new Texture2D(8, 8);
        texture.ClearDirty();
        Assert.True(texture.DirtyRect.IsEmpty);

        texture.WritePixels(2, 3, 2, 1, [1, 2, 3, 4, 5, 6, 7, 8]);
        texture.WritePixels(5, 5, 1, 1, [9, 9, 9, 9]);
        Assert.Equal(new TexelRect(2, 3, 4, 3), texture.DirtyRect);
        Assert.Equal(5, texture.Pixels[(((3 * 8) + 3) * 4)]);
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.WritePixels(7, 7, 2, 1, new byte[8]));

        var version = texture.Version;
        texture.ClearDirty();
        Assert.Equal(version, texture.DirtySinceVersion);
        texture.SetPixels(8, 8, new byte[256]);
        Assert.Equal(new TexelRect(0, 0, 8, 8), texture.DirtyRect);

        var atlas = new TextureAtlas("test", pageSize: 64, padding: 2);
        var region = atlas.TryAllocate(6, 4)!;
        region.Page.ClearDirty();
        region.SetPixels(Solid(6, 4, 1, 1, 1));
        Assert.Equal(Inflate(region.Rect, 2), region.Page.DirtyRect);
    }

    internal static byte[] Solid(int width, int height, byte r, byte g, byte b)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
        }

        return pixels;
    }

    internal static (byte R, byte G, byte B, byte A) Texel(Texture2D texture, int x, int y)
    {
        var i = ((y * texture.Width) + x) * 4;
        var p = texture.Pixels;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    private static TexelRect Inflate(TexelRect r, int by) => new(r.X - by, r.Y - by, r.Width + (2 * by), r.Height + (2 * by));

    /// <summary>The white block's texels, found from the page's white texel.</summary>
    private static TexelRect WhiteBlock(Texture2D page)
    {
        var centre = page.WhiteTexelUv!.Value * new Vector2(page.Width, page.Height);
        var half = TextureAtlas.WhiteBlockSize / 2;
        return new TexelRect((int)centre.X - half, (int)centre.Y - half, TextureAtlas.WhiteBlockSize, TextureAtlas.WhiteBlockSize);
    }
}
