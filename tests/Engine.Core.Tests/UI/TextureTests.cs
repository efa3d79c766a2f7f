/*
 * Follows pixels and vector art on their way to the textures that the UI draws: row order,
 * lifetime, sharing and scaling. Textures and rasters live as long as something holds them, so
 * tests remove or destroy the holders and then check what is left. Rasters of vector images are
 * read after Host.RunFrame, and their resolution depends on the image size and the renderer's
 * PixelsPerUnit at that time.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine.Vector;

namespace Engine.Core.Tests.UI;

public sealed class TextureTests : UiTest
{
    [Fact]
    public void A_pixel_image_becomes_a_texture_with_its_rows_flipped()
    {
        // Two rows, top red and bottom blue, with a stride wider than the row.
        byte[] pixels = [255, 0, 0, 255, 255, 0, 0, 255, 9, 9, 0, 0, 255, 255, 0, 0, 255, 255, 9, 9];
        // Two pixels take 8 bytes, so a stride of 10 leaves two padding bytes per row, the 9s,
        // which must not reach the texture.
        var image = new PixelImage(2, 2, pixels, stride: 10);

        var texture = Textures.FromPixelImage(image, "flag");

        Assert.Equal("flag", texture.Name);
        Assert.Equal([0, 0, 255, 255, 0, 0, 255, 255, 255, 0, 0, 255, 255, 0, 0, 255], texture.Pixels.ToArray());
    }

    [Fact]
    public void Images_hold_their_textures_and_the_sprite_cache_keeps_named_sprites_alive()
    {
        var canvas = NewCanvas();
        var cache = new SpriteCache();
        var texture = new Texture2D(8, 8);
        cache.Set("coin", SpriteFactory.FromTexture(texture, name: "coin"));
        var image = Ui.Create<Image>("Coin", canvas.Transform);
        image.Sprite = cache.Get("coin");
        // The cache and the image hold the texture once each; it is destroyed when the second of
        // them lets go.
        Assert.Equal(2, texture.Holders);

        cache.Remove("coin");
        Assert.False(texture.IsDestroyed);

        EngineObject.DestroyImmediate(image.GameObject);
        Assert.True(texture.IsDestroyed);
    }

    [Fact]
    public void Vector_art_is_rasterised_for_its_size_and_shared_between_images()
    {
        var ui = UiSystem.For(Host.Host);
        ui.VectorSprites.Register("flag", new Vector2(10, 10), c =>
        {
            c.Rect(0, 0, 10, 5, VectorPaint.Fill(Color.Red));
            c.Rect(0, 5, 10, 5, VectorPaint.Fill(Color.Blue));
        });
        var canvas = NewCanvas();
        var a = Ui.Create<VectorImage>("A", canvas.Transform, new Vector2(100, 100));
        a.SpriteName = "flag";
        var b = Ui.Create<VectorImage>("B", canvas.Transform, new Vector2(100, 100));
        b.SpriteName = "flag";
        Renderer.PixelsPerUnit = 0.5f;

        Host.RunFrame();

        // 100 units at half a pixel each for art 10 units wide: at least 5 pixels per unit, rounded up a step.
        Assert.InRange(a.RasterScale, 5f, 5f * 1.19f);
        var texture = Assert.Single(Renderer.Meshes.Select(m => m.Texture).Distinct())!;
        Assert.Same(TextureAtlases.For(Host.Host).Sprites.Pages.Single(), texture);
        var region = a.RasterRegion!;
        // Same art at the same size: both images use one raster, and the cache counts it once.
        Assert.Same(region, b.RasterRegion);
        Assert.Equal(1, ui.Textures.Count);
        // Art y runs downwards and texture rows start at the bottom, so the blue lower half comes
        // first.
        Assert.Equal(Color.Blue.ToBytes(), Pixel(texture, region.Rect.X + 1, region.Rect.Y + 1));
        Assert.Equal(Color.Red.ToBytes(), Pixel(texture, region.Rect.X + 1, region.Rect.YMax - 2));

        // The size now asks for 105 * 0.5 / 10 = 5.25 pixels per unit, and such a small growth
        // must keep the existing raster.
        a.RectTransform.SizeDelta = new Vector2(105, 105);
        Host.RunFrame();
        Assert.Same(region, a.RasterRegion);

        Renderer.PixelsPerUnit = 2f;
        Host.RunFrame();
        // 105 units * 2 pixels / 10 art units = 21 pixels per unit.
        Assert.InRange(a.RasterScale, 21f, 21f * 1.19f);
        Assert.True(region.IsReleased);
        Assert.Equal(1, ui.Textures.Count);
        // The other image is still 100 wide and needs only 20, yet both round up to the same step
        // and share again.
        Assert.Same(a.RasterRegion, b.RasterRegion);
        Assert.Same(a.MainTexture, b.MainTexture);

        EngineObject.DestroyImmediate(a.GameObject);
        EngineObject.DestroyImmediate(b.GameObject);
        Assert.Equal(0, ui.Textures.Count);
    }

    [Fact]
    public void A_vector_sprite_can_be_a_nine_slice_panel()
    {
        var cache = new VectorSpriteCache();
        cache.Register("panel", new Vector2(40, 40), c => c.RoundRect(0, 0, 40, 40, 12, VectorPaint.Fill(Color.White)));

        var sprite = SpriteFactory.FromVector(cache, "panel", 2f, new Vector4(12, 12, 12, 12));

        // The native size stays in art units, while border and region are in texels at scale 2: 12
        // * 2 = 24 and 40 * 2 = 80.
        Assert.Equal(new Vector2(40, 40), sprite.NativeSize);
        Assert.Equal(new Vector4(24, 24, 24, 24), sprite.Border);
        // The position is zeroed because it depends on where the atlas placed the sprite.
        Assert.Equal(new Rect(0, 0, 80, 80), sprite.Region with { X = 0, Y = 0 });
        Assert.Same(TextureAtlases.For(Host.Host).Sprites.Pages.Single(), sprite.Texture);
    }

    private static (byte R, byte G, byte B, byte A) Pixel(Texture2D texture, int x, int y)
    {
        // Four bytes per pixel, with y counted from the first stored row, the bottom one.
        var i = ((y * texture.Width) + x) * 4;
        var p = texture.Pixels;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }
}
