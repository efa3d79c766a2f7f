/*
 * Checks how label rasters and sprites obtain, keep and give back regions of atlas pages, and that
 * the quads drawn from them sample the right texels. A test sets up a label or image, runs a frame
 * so that it is rasterised and its mesh is built, and then compares region, mesh coordinates and
 * page pixels. Text and sprites use separate atlases belonging to the host, apart from one test
 * that makes a small atlas of its own. Regions count their holders: when the last one lets go the
 * region is freed, and a page left without regions is destroyed.
 */
using System.Numerics;
using Engine.Core.Tests.Rendering;
using Engine.Rendering;
using Engine.UI;
using Engine.Vector;

namespace Engine.Core.Tests.UI.Text;

/// <summary>Labels and sprites drawing from the host's shared atlas pages.</summary>
public sealed class LabelAtlasTests : LabelTest
{
    /// <summary>
    /// Sprites that SpriteFactory makes without being given an atlas land in the Sprites atlas
    /// found here.
    /// </summary>
    private TextureAtlases Atlases => TextureAtlases.For(Host.Host);

    [Fact]
    public void Labels_share_one_text_page_and_each_quad_samples_its_own_region()
    {
        // The labels are 150 apart and 120 high, so they do not overlap.
        var labels = Enumerable.Range(0, 6).Select(i => NewLabel($"Answer {i}", 0, i * 150, 600, 120, name: $"L{i}")).ToList();

        Host.RunFrame();

        var page = Assert.Single(Atlases.Text.Pages);
        Assert.NotNull(page.WhiteTexelUv);
        foreach (var label in labels)
        {
            Assert.Same(page, label.MainTexture);
            var mesh = MeshOf(label);
            var uv = label.RasterRegion!.UvRect;
            // Texture coordinates lie between 0 and 1, so folding from one gives the smallest
            // corner and from zero the largest. Together the two checks show that the quad spans
            // exactly its region.
            Assert.Equal(uv.Position, mesh.Vertices.Aggregate(Vector2.One, (m, v) => Vector2.Min(m, v.Uv)));
            Assert.Equal(uv.Position + uv.Size, mesh.Vertices.Aggregate(Vector2.Zero, (m, v) => Vector2.Max(m, v.Uv)));
            Assert.True(InkPixels(label, 128) > 100);
        }

        Assert.Equal(labels.Count, labels.Select(l => l.RasterRegion).Distinct().Count());
    }

    [Fact]
    public void A_label_whose_text_keeps_changing_holds_one_region_and_gives_it_back_when_destroyed()
    {
        var score = NewLabel("0", 0, 0, 900, 120, name: "Score");
        var title = NewLabel("Round", 0, 300, 900, 120, name: "Title");
        Host.RunFrame();

        // The length 1 + (i * 7 % 23) runs 8, 15, 22, 6 and so on. As 7 and 23 share no factor,
        // the 120 rounds pass through every length from 1 to 23.
        for (var i = 1; i <= 120; i++)
        {
            // Lengths that grow and shrink, so regions are reused, outgrown and given back.
            score.Text = new string('8', 1 + (i * 7 % 23));
            Host.RunFrame();
            // Two is one region per label. Checking it in each round shows that an outgrown region
            // is returned by the end of the frame that replaces it.
            Assert.Equal(2, Atlases.Text.RegionCount);
        }

        Assert.Single(Atlases.Text.Pages);

        // A region written again in place holds exactly what a fresh label of the same text rasterises.
        var fresh = NewLabel(score.Text, 0, 600, 900, 120, name: "Fresh");
        Host.RunFrame();
        // Both labels have the same text, box and default size, so leftovers from a longer earlier
        // text would show up as a difference in bytes.
        Assert.Equal(Raster(fresh), Raster(score));

        EngineObject.DestroyImmediate(score.GameObject);
        EngineObject.DestroyImmediate(title.GameObject);
        EngineObject.DestroyImmediate(fresh.GameObject);
        // No frame has run since the labels were destroyed, so the regions and the page must go at
        // once.
        Assert.Equal(0, Atlases.Text.RegionCount);
        Assert.Empty(Atlases.Text.Pages);
    }

    [Fact]
    public void A_disabled_label_gives_its_region_back_and_rasterises_again_when_shown()
    {
        var label = NewLabel("Paused", 0, 0, 600, 120);
        Host.RunFrame();
        // Kept because the label drops its own reference when it is disabled, and the released
        // state can then be read only from here.
        var region = label.RasterRegion!;

        label.GameObject.SetActive(false);
        Assert.True(region.IsReleased);
        Assert.Null(label.RasterRegion);

        label.GameObject.SetActive(true);
        // Activating alone brings no raster back; the label rasterises during a frame.
        Host.RunFrame();
        Assert.False(label.RasterRegion!.IsReleased);
        Assert.Same(label.MainTexture, MeshOf(label).Texture);
        Assert.True(InkPixels(label, 128) > 100);
    }

    [Fact]
    public void A_new_window_density_rasterises_into_a_region_of_the_new_size_and_frees_the_old()
    {
        var label = NewLabel("Crisp", 0, 0, 600, 120);
        Renderer.PixelsPerUnit = 1f;
        Host.RunFrame();
        var small = label.RasterRegion!;
        // Copied as numbers before the density changes, as the region itself is about to be
        // released.
        var size = (small.Width, small.Height);

        Renderer.PixelsPerUnit = 2f;
        Host.RunFrame();

        var large = label.RasterRegion!;
        Assert.Equal(2f, label.RasterScale);
        Assert.True(small.IsReleased);
        // Rasters are whole pixels, so twice the density need not give exactly twice the size. A
        // width of 101 would accept 199 to 205.
        Assert.InRange(large.Width, (size.Width * 2) - 3, (size.Width * 2) + 3);
        Assert.InRange(large.Height, (size.Height * 2) - 3, (size.Height * 2) + 3);
        Assert.Equal(1, Atlases.Text.RegionCount);
    }

    [Theory]
    [InlineData("label")]
    [InlineData("vector art")]
    public void A_repack_moves_a_raster_and_its_quad_follows_to_the_same_pixels(string kind)
    {
        Graphic graphic;
        // A delegate, so that a call after the repack reads the region the component holds then
        // and not the one it began with.
        Func<AtlasRegion> region;
        TextureAtlas atlas;
        if (kind == "label")
        {
            var label = NewLabel("Moves", 0, 0, 600, 120);
            (graphic, region, atlas) = (label, () => label.RasterRegion!, Atlases.Text);
        }
        else
        {
            // Two colours in separate halves make a flipped or shifted copy visible in the pixel
            // comparison.
            UiSystem.For(Host.Host).VectorSprites.Register("badge", new Vector2(10, 10), c =>
            {
                c.Rect(0, 0, 10, 5, VectorPaint.Fill(Color.Red));
                c.Rect(0, 5, 10, 5, VectorPaint.Fill(Color.Blue));
            });
            var image = Ui.Create<VectorImage>("Badge", Canvas.Transform, new Vector2(100, 100));
            image.SpriteName = "badge";
            (graphic, region, atlas) = (image, () => image.RasterRegion!, Atlases.Sprites);
        }

        Host.RunFrame();
        var before = Pixels(region());
        var place = region().Rect;

        // Fill the page with slots taller than the raster, then free every other one: the space is there, but not in
        // one piece, and the repack puts the taller slots first, so the raster changes place.
        var fillers = new List<AtlasRegion>();
        // Runs until a filler no longer fits and opens a second page, so the first page is full
        // and the last filler lies on the second.
        while (atlas.Pages.Count == 1)
        {
            var filler = atlas.TryAllocate(496, 60)!;
            // Gives the filler a holder, so that the matching Release further down frees its
            // region.
            filler.Retain();
            fillers.Add(filler);
        }

        // Frees the filler that opened the second page, so that it does not offer room for the
        // wide slot.
        fillers[^1].Release();
        // Fillers with the same Y lie side by side. One of each such pair is freed, which leaves
        // gaps about 496 wide; rows with a single filler are left alone.
        foreach (var pair in fillers.SkipLast(1).GroupBy(f => f.Rect.Y).Where(g => g.Count() == 2))
        {
            pair.First().Release();
        }

        // At 508 wide this fits none of the 496 wide gaps, so the atlas has to repack to make
        // room.
        var wide = atlas.TryAllocate(508, 60)!;
        Assert.Equal(1, atlas.RepackCount);
        Host.RunFrame();

        var moved = region();
        // Guards the premise of the test: if the raster had stayed in place, the checks after this
        // would prove nothing.
        Assert.NotEqual(place, moved.Rect);
        Assert.Same(wide.Page, graphic.MainTexture);
        var mesh = Assert.Single(Renderer.Meshes, m => m.Texture == wide.Page);
        var uv = moved.UvRect;
        Assert.All(mesh.Vertices, v => Assert.True(
            v.Uv.X >= uv.X - 1e-5f && v.Uv.X <= uv.XMax + 1e-5f && v.Uv.Y >= uv.Y - 1e-5f && v.Uv.Y <= uv.YMax + 1e-5f, $"{v.Uv} outside {uv}"));
        // The move must copy the texels unchanged.
        Assert.Equal(before, Pixels(moved));
    }

    [Fact]
    public void A_sprite_made_from_art_lies_in_the_sprite_page_and_draws_its_own_texels()
    {
        // Rows top-down: red, green over blue, white.
        var art = new PixelImage(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255], 8);
        var sprite = SpriteFactory.FromPixelImage(art, name: "art");
        var image = NewImage("Art", Canvas.Transform, 0, 0, 40, 40);
        image.Sprite = sprite;

        Host.RunFrame();

        var page = Assert.Single(Atlases.Sprites.Pages);
        Assert.Same(page, sprite.Texture);
        var mesh = Assert.Single(Renderer.Meshes, m => m.Texture == page);
        var region = sprite.AtlasRegion!.Rect;
        // The art lists its rows from the top, while page rows run from the bottom. The lowest row
        // of the region therefore holds blue and white, and red is one row up.
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), TextureAtlasTests.Texel(page, region.X, region.Y));
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), TextureAtlasTests.Texel(page, region.X + 1, region.Y));
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), TextureAtlasTests.Texel(page, region.X, region.Y + 1));

        // The quad's corners sample texels of the sprite's own region only.
        foreach (var vertex in mesh.Vertices)
        {
            // Multiplying by the page size turns a coordinate into texels. XMax and YMax are
            // allowed because a quad corner sits on the outer edge of the last texel.
            var texel = vertex.Uv * new Vector2(page.Width, page.Height);
            Assert.InRange(texel.X, region.X, region.XMax);
            Assert.InRange(texel.Y, region.Y, region.YMax);
        }

        // The image was the sprite's last holder and the sprite the page's last region, so
        // destroying the image takes both with it.
        EngineObject.DestroyImmediate(image.GameObject);
        Assert.True(sprite.IsDestroyed);
        Assert.True(page.IsDestroyed);
    }

    [Fact]
    public void Images_of_a_moved_sprite_rebuild_their_texture_coordinates()
    {
        var atlas = new TextureAtlas("small", pageSize: 64, padding: 1);
        var sprites = Enumerable.Range(0, 20)
            .Select(i => SpriteFactory.FromPixelImage(atlas, new PixelImage(10, 10, Solid((byte)(i * 12)), 40), name: $"s{i}"))
            .ToList();
        // Holds each sprite, so that releasing some later frees exactly those. The shown sprite is
        // held by the image as well.
        foreach (var sprite in sprites)
        {
            sprite.Retain();
        }

        var shown = sprites[4];
        var image = NewImage("Shown", Canvas.Transform, 0, 0, 40, 40);
        image.Sprite = shown;
        Host.RunFrame();
        // Remembered before the repack, as the sprite will then point at another texture.
        var oldPage = shown.Texture;

        foreach (var sprite in sprites.Where((_, i) => i % 2 == 1))
        {
            sprite.Release();
        }

        // Every second sprite is gone by now, which leaves scattered free space. This request
        // makes the atlas repack onto a new page, and the sprites still held move with it.
        Assert.NotNull(atlas.TryAllocate(30, 10));
        Host.RunFrame();

        Assert.True(oldPage.IsDestroyed);
        var mesh = Assert.Single(Renderer.Meshes, m => m.Texture == shown.Texture);
        // The page is 64 wide and high, so this is the texel at the quad's lowest corner.
        var corner = mesh.Vertices.Aggregate(Vector2.One, (m, v) => Vector2.Min(m, v.Uv)) * 64;
        // Sprite i is filled with grey i * 12, so sprite 4 shows 48. Another grey would mean that
        // the quad samples a neighbour or its former place.
        Assert.Equal(((byte)48, (byte)48, (byte)48, (byte)255), TextureAtlasTests.Texel(shown.Texture, (int)corner.X, (int)corner.Y));
        Assert.Equal(shown.UvRect.Position, corner / 64);
    }

    [Theory]
    [InlineData(ImageType.Simple)]
    [InlineData(ImageType.Sliced)]
    [InlineData(ImageType.Tiled)]
    [InlineData(ImageType.Filled)]
    public void Every_kind_of_image_of_an_atlas_sprite_samples_only_its_region(ImageType type)
    {
        // A stride of 48 is 12 pixels of four bytes. The border of 4 on each side, set on the next
        // line, leaves a 4 by 4 centre for the sliced and tiled cases.
        var panel = new PixelImage(12, 12, [.. Enumerable.Repeat((byte)200, 12 * 12 * 4)], 48);
        var sprite = SpriteFactory.FromPixelImage(panel, border: new Vector4(4), name: "panel");
        var image = NewImage("Panel", Canvas.Transform, 0, 0, 100, 60);
        image.Sprite = sprite;
        image.Type = type;
        image.FillAmount = 0.6f;

        Host.RunFrame();

        var mesh = Assert.Single(Renderer.Meshes, m => m.Texture == sprite.Texture);
        // Needed because Assert.All passes on an empty mesh.
        Assert.NotEmpty(mesh.Vertices);
        var region = sprite.AtlasRegion!.Rect;
        var size = new Vector2(sprite.Texture.Width, sprite.Texture.Height);
        Assert.All(mesh.Vertices, v =>
        {
            var texel = v.Uv * size;
            Assert.InRange(texel.X, region.X - 1e-3f, region.XMax + 1e-3f);
            Assert.InRange(texel.Y, region.Y - 1e-3f, region.YMax + 1e-3f);
        });
    }

    [Fact]
    public void Art_too_large_for_the_atlas_keeps_a_texture_of_its_own()
    {
        // One texel over the limit in width is enough to be refused. The byte count is four rows
        // of four bytes per pixel, hence size * 16.
        var size = TextureAtlas.DefaultMaxRegionSize + 1;
        var sprite = SpriteFactory.FromPixelImage(new PixelImage(size, 4, new byte[size * 16], size * 4), name: "banner");

        Assert.Null(sprite.AtlasRegion);
        Assert.Equal((size, 4), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Empty(Atlases.Sprites.Pages);
    }

    [Fact]
    public void Inline_sprites_from_the_atlas_draw_their_own_texels_and_the_asset_holds_each_once()
    {
        // Green lies right beside red on the page, and the white block below: only red's region may show.
        var green = SpriteFactory.FromPixelImage(new PixelImage(10, 10, Solid(0, 255, 0), 40), name: "green");
        var red = SpriteFactory.FromPixelImage(new PixelImage(10, 10, Solid(255, 0, 0), 40), name: "red");
        // Makes sure that the two really share a page; otherwise sampling outside the red region
        // could not pick up green.
        Assert.Same(green.Texture, red.Texture);
        var asset = new SpriteAsset("icons", red, green, red);
        // Red is listed twice in the asset but is held once, so a single Release of the asset is
        // enough to let it go.
        Assert.Equal((1, 1), (red.AtlasRegion!.Holders, green.AtlasRegion!.Holders));

        var label = NewLabel("Win <sprite=0>", 0, 0, 900, 100);
        label.SpriteAsset = asset;
        Host.RunFrame();

        var slot = label.Layout.Sprites.Single().Bounds;
        var shown = StrongestTexel(label, slot);
        Assert.Equal((255, 0, 0, 255), (shown.R, shown.G, shown.B, shown.A));

        // The label still refers to the asset but holds nothing itself, so both sprites and their
        // page go here.
        asset.Release();
        Assert.True(red.IsDestroyed && green.IsDestroyed);
        Assert.Empty(Atlases.Sprites.Pages);
    }

    [Fact]
    public void Images_and_the_sprite_cache_hold_atlas_sprites_by_their_regions()
    {
        var cache = new SpriteCache();
        cache.Set("coin", SpriteFactory.FromPixelImage(new PixelImage(10, 10, Solid(9, 9, 9), 40), name: "coin"));
        var image = NewImage("Coin", Canvas.Transform, 0, 0, 40, 40);
        image.Sprite = cache.Get("coin");
        var sprite = image.Sprite!;
        var page = sprite.Texture;
        // One holder is the cache and the other the image. Removing the cache entry must therefore
        // leave the sprite alive until the image goes too.
        Assert.Equal(2, sprite.AtlasRegion!.Holders);

        cache.Remove("coin");
        Assert.False(sprite.IsDestroyed);

        EngineObject.DestroyImmediate(image.GameObject);
        Assert.True(sprite.IsDestroyed);
        Assert.True(page.IsDestroyed);
        Assert.True(sprite.Texture.IsDestroyed);
    }

    [Fact]
    public void A_raster_too_large_for_the_atlas_keeps_its_own_texture_until_it_fits_again()
    {
        var label = NewLabel("A banner much wider than any atlas region", 0, 0, 2000, 400, size: 120);
        Renderer.PixelsPerUnit = 1f;
        Host.RunFrame();

        var own = label.MainTexture!;
        // A null region together with a texture marks a raster that lives outside the atlas.
        Assert.Null(label.RasterRegion);
        Assert.True(own.Width > TextureAtlas.DefaultMaxRegionSize, $"{own}");
        Assert.Same(own, Assert.Single(Renderer.Meshes).Texture);

        // The short text fits into a region, so the next frame moves the label to the shared page
        // and destroys the large texture.
        label.Text = "Short";
        Host.RunFrame();
        Assert.True(own.IsDestroyed);
        Assert.Same(Atlases.Text.Pages.Single(), label.MainTexture);
        Assert.True(InkPixels(label, 128) > 100);
    }

    /// <summary>
    /// The label must have been rasterised into the atlas, as a label with its own texture has no
    /// region to read.
    /// </summary>
    private static byte[] Raster(Label label) => Pixels(label.RasterRegion!);

    /// <summary>The region's texels, rows bottom-up.</summary>
    private static byte[] Pixels(AtlasRegion region)
    {
        var area = region.Rect;
        var pixels = region.Page.Pixels;
        var copy = new byte[area.Width * area.Height * 4];
        for (var y = 0; y < area.Height; y++)
        {
            // Page rows are as wide as the page, not the region, so rows are copied one at a time.
            // For a region at 3, 2 on a page 64 wide, row 1 starts at byte ((2 + 1) * 64 + 3) * 4
            // = 780.
            pixels.Slice((((area.Y + y) * region.Page.Width) + area.X) * 4, area.Width * 4).CopyTo(copy.AsSpan(y * area.Width * 4));
        }

        return copy;
    }

    private static byte[] Solid(byte grey) => Solid(grey, grey, grey);

    /// <summary>
    /// Makes an opaque block of 10 by 10 pixels, so callers have to pass that size and a stride of
    /// 40 to PixelImage.
    /// </summary>
    private static byte[] Solid(byte r, byte g, byte b)
    {
        var pixels = new byte[10 * 10 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
        }

        return pixels;
    }
}
