using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Text;

namespace Engine.UI;

public partial class Label
{
    /// <summary>Smaller world scales rasterise as this one (labels that pop in from zero).</summary>
    private const float MinWorldScale = 0.25f;

    /// <summary>A scale change within this factor keeps the raster (scale tweens do not rasterise every frame).</summary>
    private const float RescaleTolerance = 1.19f;

    /// <summary>Draws at a scale inside the tolerance but off the raster's before the raster is redone at it.</summary>
    private const int SettleDraws = 10;

    private static readonly TextRenderOptions MaskOptions = new() { WhiteMask = true, FitToInk = true };
    private static readonly TextRenderOptions BakedOptions = new() { FitToInk = true };

    // Rows flipped for upload, shared by the labels of a thread (they rasterise one at a time).
    [ThreadStatic]
    private static byte[]? _upload;

    private Texture2D? _texture;
    private AtlasRegion? _region;
    private TextureAtlas? _atlas;
    private Action<AtlasRegion>? _onRegionMoved;
    private UiSystem? _ui;
    private bool _hasRaster;
    private long _rasterLayoutId;
    private float _rasterScale;
    private SpriteAsset? _rasterSprites;
    private Rect _rasterBounds;
    private HashSet<int>? _reportedSprites;
    private float _seenScale;
    private int _steadyDraws;

    /// <summary>How many times the label rasterised its text (for tests and diagnostics).</summary>
    public int RasterCount { get; private set; }

    /// <summary>Window pixels per local unit of the current raster; 0 when nothing is drawn.</summary>
    public float RasterScale => _hasRaster ? _rasterScale : 0f;

    /// <summary>The raster's rect in local rect space (where the quad is drawn); empty when nothing is drawn.</summary>
    public Rect RasterRect => _hasRaster ? _rasterBounds with { X = _rasterBounds.X + BoxOrigin.X, Y = _rasterBounds.Y + BoxOrigin.Y } : default;

    /// <summary>
    /// The page of the shared text atlas that holds the raster (a texture of the label's own when the raster is too
    /// large for the atlas); the quad samples the raster's region of it.
    /// </summary>
    public override Texture2D? MainTexture
    {
        get
        {
            // Read every draw: the cheap place to notice a font swap or a large change of the on-screen scale.
            CheckForChanges();
            return _region?.Page ?? _texture;
        }
    }

    /// <summary>The atlas region that holds the raster; null when there is none or the label has its own texture.</summary>
    public AtlasRegion? RasterRegion => _region;

    protected override bool UsesPixelDensity => true;

    private SpriteAsset? SpritesInUse => _spriteAsset ?? SpriteAsset.Default;

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var layout = EnsureLayout();
        if (layout.Runs.Count == 0 && layout.Sprites.Count == 0)
        {
            _hasRaster = false;
            return;
        }

        var scale = WantedScale();
        var sprites = layout.Sprites.Count > 0 ? SpritesInUse : null;
        if (!_hasRaster || _rasterLayoutId != layout.Id || _rasterScale != scale || !ReferenceEquals(_rasterSprites, sprites) ||
            !HasPixels)
        {
            Rasterize(layout, scale, sprites);
        }

        var min = BoxOrigin + _rasterBounds.Position;
        var uv = _region?.UvRect ?? new Rect(0, 0, 1, 1);
        mesh.AddQuad(min, min + _rasterBounds.Size, uv.Position, uv.Position + uv.Size, Color.White);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ReleaseRaster();
    }

    protected override void OnDestroy() => ReleaseRaster();

    private bool HasPixels => _region is { IsReleased: false } || _texture is { IsDestroyed: false };

    /// <summary>Gives back the region or texture; the next mesh rasterises again.</summary>
    private void ReleaseRaster()
    {
        ReleaseRegion();
        _texture?.Release();
        _texture = null;
        _hasRaster = false;
    }

    private void ReleaseRegion()
    {
        if (_region is not null)
        {
            _region.Moved -= _onRegionMoved;
            _region.Release();
            _region = null;
        }
    }

    /// <summary>The atlas repacked: the quad's texture coordinates are rebuilt.</summary>
    private void OnRegionMoved(AtlasRegion region) => SetVerticesDirty();

    /// <summary>Writes the raster into the text atlas: in place when it fits the region held, else into a new region.</summary>
    private bool StoreInAtlas(ReadOnlySpan<byte> pixels, int width, int height)
    {
        var atlas = _atlas ??= TextureAtlases.For(Host).Text;
        if (!atlas.Fits(width, height))
        {
            ReleaseRegion();
            return false;
        }

        // A region much larger than the raster is given back rather than kept half empty.
        var region = _region;
        if (region is null || region.IsReleased || (width * height * 4 < region.CapacityWidth * region.CapacityHeight) ||
            !region.TryResize(width, height))
        {
            // The new region first, so that a page does not go and come back with the old one.
            region = atlas.TryAllocate(width, height, width + Math.Max(4, width / 8), height + Math.Max(2, height / 8))!;
            region.Retain();
            ReleaseRegion();
            region.Moved += _onRegionMoved ??= OnRegionMoved;
            _region = region;
        }

        region.SetPixels(pixels);
        return true;
    }

    private float WantedScale()
    {
        var ppu = (_ui ??= UiSystem.For(Host)).PixelsPerUnit;
        var scale = MathF.Abs(Transform.LossyScale.X);
        return ppu * (scale >= MinWorldScale ? scale : MinWorldScale);
    }

    private void CheckForChanges()
    {
        if (IsMeshDirty || _layout is null)
        {
            return;
        }

        if ((_font is null && _resolvedFontsVersion != Fonts.Version) || (_layoutFont is not null && _layoutFontVersion != _layoutFont.Version))
        {
            SetAllDirty();
            return;
        }

        if (!_hasRaster)
        {
            return;
        }

        // A large scale change rasterises at once; a small one once the scale has stayed put (a tween ended).
        var wanted = WantedScale();
        var ratio = wanted / _rasterScale;
        if (ratio > RescaleTolerance || ratio < 1f / RescaleTolerance)
        {
            SetVerticesDirty();
        }
        else if (wanted == _rasterScale || wanted != _seenScale)
        {
            _seenScale = wanted;
            _steadyDraws = 0;
        }
        else if (++_steadyDraws >= SettleDraws)
        {
            _steadyDraws = 0;
            SetVerticesDirty();
        }
    }

    private void Rasterize(TextLayout layout, float scale, SpriteAsset? sprites)
    {
        var rendered = TextRasterizer.Shared.Render(layout, scale, _baked ? BakedOptions : MaskOptions);
        var image = rendered.Image;
        int width = image.Width, height = image.Height, row = width * 4, size = row * height;
        if (_upload is null || _upload.Length < size)
        {
            _upload = new byte[size];
        }

        var pixels = _upload.AsSpan(0, size);
        for (var y = 0; y < height; y++)
        {
            image.Pixels.AsSpan(y * image.Stride, row).CopyTo(pixels.Slice((height - 1 - y) * row, row));
        }

        if (layout.Sprites.Count > 0)
        {
            DrawSprites(pixels, width, height, layout, rendered.Bounds, scale, sprites);
        }

        if (StoreInAtlas(pixels, width, height))
        {
            _texture?.Release();
            _texture = null;
        }
        else
        {
            if (_texture is null || _texture.IsDestroyed)
            {
                _texture = new Texture2D(width, height, "Label " + Name);
                _texture.Retain();
            }

            _texture.SetPixels(width, height, pixels);
        }

        _hasRaster = true;
        _rasterLayoutId = layout.Id;
        _rasterScale = scale;
        _rasterSprites = sprites;
        _rasterBounds = rendered.Bounds;
        RasterCount++;
    }

    /// <summary>Draws each inline sprite into its slot (aspect kept, centred) over the text pixels (rows bottom-up).</summary>
    private void DrawSprites(Span<byte> pixels, int width, int height, TextLayout layout, Rect bounds, float scale, SpriteAsset? asset)
    {
        foreach (var placement in layout.Sprites)
        {
            var sprite = asset?.Get(placement.Index);
            if (sprite is null || sprite.IsDestroyed)
            {
                ReportMissingSprite(placement.Index, asset);
                continue;
            }

            var region = sprite.Region;
            var slot = ImageMesh.FitAspect(placement.Bounds, region.Height > 0 ? region.Width / region.Height : 1f, new Vector2(0.5f));
            var target = new Rect((slot.X - bounds.X) * scale, (slot.Y - bounds.Y) * scale, slot.Width * scale, slot.Height * scale);
            SpriteBlit.Draw(pixels, width, height, sprite, target);
        }
    }

    private void ReportMissingSprite(int index, SpriteAsset? asset)
    {
        if ((_reportedSprites ??= []).Add(index))
        {
            Log.Warning(asset is null
                ? $"[{Name}] <sprite={index}> has no sprite asset to draw from"
                : $"[{Name}] sprite asset {asset.Name} has no sprite {index}");
        }
    }
}

/// <summary>Draws a sprite's region scaled into a rect of an RGBA32 straight-alpha buffer (rows bottom-up), bilinear, blended over.</summary>
internal static class SpriteBlit
{
    public static void Draw(Span<byte> pixels, int width, int height, Sprite sprite, Rect target)
    {
        if (target.Width <= 0 || target.Height <= 0)
        {
            return;
        }

        var texture = sprite.Texture;
        var source = texture.Pixels;
        var region = sprite.Region;
        int px0 = Math.Max(0, (int)MathF.Floor(target.X)), px1 = Math.Min(width, (int)MathF.Ceiling(target.XMax));
        int py0 = Math.Max(0, (int)MathF.Floor(target.Y)), py1 = Math.Min(height, (int)MathF.Ceiling(target.YMax));
        for (var py = py0; py < py1; py++)
        {
            var coverY = Overlap(py, target.Y, target.YMax);
            var v = region.Y + ((py + 0.5f - target.Y) / target.Height * region.Height);
            for (var px = px0; px < px1; px++)
            {
                var cover = coverY * Overlap(px, target.X, target.XMax);
                if (cover <= 0f)
                {
                    continue;
                }

                var u = region.X + ((px + 0.5f - target.X) / target.Width * region.Width);
                var (r, g, b, a) = Sample(source, texture.Width, texture.Height, region, u, v);
                a *= cover;
                r *= cover;
                g *= cover;
                b *= cover;
                var i = ((py * width) + px) * 4;
                var da = pixels[i + 3] / 255f;
                var keep = 1f - a;
                var outA = a + (da * keep);
                if (outA <= 0f)
                {
                    continue;
                }

                pixels[i] = ToByte((r + (pixels[i] / 255f * da * keep)) / outA);
                pixels[i + 1] = ToByte((g + (pixels[i + 1] / 255f * da * keep)) / outA);
                pixels[i + 2] = ToByte((b + (pixels[i + 2] / 255f * da * keep)) / outA);
                pixels[i + 3] = ToByte(outA);
            }
        }
    }

    /// <summary>How much of pixel <paramref name="p"/> (p..p+1) lies within min..max.</summary>
    private static float Overlap(int p, float min, float max) => Math.Clamp(MathF.Min(p + 1, max) - MathF.Max(p, min), 0f, 1f);

    /// <summary>Premultiplied colour at texel coordinates (u, v), clamped to the region.</summary>
    private static (float R, float G, float B, float A) Sample(ReadOnlySpan<byte> source, int width, int height, Rect region, float u, float v)
    {
        var x = Math.Clamp(u - 0.5f, region.X, MathF.Max(region.X, region.XMax - 1));
        var y = Math.Clamp(v - 0.5f, region.Y, MathF.Max(region.Y, region.YMax - 1));
        var x0 = Math.Clamp((int)MathF.Floor(x), 0, width - 1);
        var y0 = Math.Clamp((int)MathF.Floor(y), 0, height - 1);
        var x1 = Math.Min(x0 + 1, Math.Min(width - 1, (int)MathF.Ceiling(region.XMax) - 1));
        var y1 = Math.Min(y0 + 1, Math.Min(height - 1, (int)MathF.Ceiling(region.YMax) - 1));
        var fx = x - x0;
        var fy = y - y0;
        var c00 = Texel(source, width, x0, y0);
        var c10 = Texel(source, width, Math.Max(x0, x1), y0);
        var c01 = Texel(source, width, x0, Math.Max(y0, y1));
        var c11 = Texel(source, width, Math.Max(x0, x1), Math.Max(y0, y1));
        var top = Vector4.Lerp(c00, c10, fx);
        var bottom = Vector4.Lerp(c01, c11, fx);
        var c = Vector4.Lerp(top, bottom, fy);
        return (c.X, c.Y, c.Z, c.W);
    }

    private static Vector4 Texel(ReadOnlySpan<byte> source, int width, int x, int y)
    {
        var i = ((y * width) + x) * 4;
        var a = source[i + 3] / 255f;
        return new Vector4(source[i] / 255f * a, source[i + 1] / 255f * a, source[i + 2] / 255f * a, a);
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
