using System.Numerics;
using Engine.Rendering;
using Engine.Vector;

namespace Engine.UI;

/// <summary>
/// Draws registered vector art, rasterised for the size it is shown at and the window's pixel density, so it stays
/// crisp at any scale; a new raster is made only when the needed resolution changes by more than a step (about
/// 19%, so tweens of the size do not rasterise every frame). The art comes from <see cref="Sprites"/>, by default
/// the UI's <see cref="UiSystem.VectorSprites"/>; images of the same art at the same resolution share a region of the
/// host's sprite atlas (<see cref="TextureAtlases.Sprites"/>), or a texture when the raster is too large for it.
/// </summary>
public class VectorImage : Graphic
{
    private const float StepsPerOctave = 4f;

    private string? _spriteName;
    private bool _preserveAspect = true;
    private Texture2D? _texture;
    private AtlasRegion? _region;
    private PixelImage? _image;
    private Action<AtlasRegion>? _onRegionMoved;

    /// <summary>The registered name of the art to draw; null draws nothing.</summary>
    public string? SpriteName
    {
        get => _spriteName;
        set
        {
            if (_spriteName != value)
            {
                _spriteName = value;
                SetAllDirty();
            }
        }
    }

    /// <summary>Keeps the art's aspect, fitted inside the rect by the pivot (on by default).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set
        {
            if (_preserveAspect != value)
            {
                _preserveAspect = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Where the art is registered; null means the UI's shared cache.</summary>
    public VectorSpriteCache? Sprites { get; set; }

    public override Texture2D? MainTexture => _region?.Page ?? _texture;

    /// <summary>The atlas region that holds the raster; null when there is none or the raster has its own texture.</summary>
    public AtlasRegion? RasterRegion => _region;

    /// <summary>Pixels per logical unit of the current raster; 0 when there is none.</summary>
    public float RasterScale { get; private set; }

    protected override bool UsesPixelDensity => true;

    private VectorSpriteCache Cache => Sprites ?? UiSystem.For(Host).VectorSprites;

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var rect = RectTransform.Rect;
        var cache = Cache;
        if (_spriteName is null || !cache.IsRegistered(_spriteName) || rect.Width <= 0 || rect.Height <= 0)
        {
            SetTexture(null, 0);
            return;
        }

        var logical = cache.SizeOf(_spriteName);
        if (_preserveAspect)
        {
            rect = ImageMesh.FitAspect(rect, logical.X / logical.Y, RectTransform.Pivot);
        }

        var wanted = MathF.Max(rect.Width / logical.X, rect.Height / logical.Y) * PixelsPerLocalUnit;
        var scale = Quantize(wanted, VectorArt.MaxPixelSize / MathF.Max(logical.X, logical.Y));
        var image = cache.Get(_spriteName, scale);
        SetTexture(image, scale);

        // The raster is the logical size times the scale rounded up: the art fills only part of the last pixel.
        var used = new Vector2(logical.X * scale / image.Width, logical.Y * scale / image.Height);
        var uv = new Rect(0, 1 - used.Y, used.X, used.Y);
        if (_region is { } region)
        {
            var r = region.UvRect;
            uv = new Rect(r.X + (uv.X * r.Width), r.Y + (uv.Y * r.Height), uv.Width * r.Width, uv.Height * r.Height);
        }

        ImageMesh.Simple(mesh, rect, uv);
    }

    protected override void OnDestroy() => SetTexture(null, 0);

    /// <summary>Rounds a scale up to the next of four steps per doubling, so small size changes keep the raster.</summary>
    private static float Quantize(float scale, float max)
    {
        if (!(scale > 0))
        {
            return 1f / StepsPerOctave;
        }

        var step = MathF.Ceiling(MathF.Log2(scale) * StepsPerOctave) / StepsPerOctave;
        return MathF.Min(MathF.Pow(2f, step), max);
    }

    private void SetTexture(PixelImage? image, float scale)
    {
        if (ReferenceEquals(image, _image) && (_texture is { IsDestroyed: false } || _region is { IsReleased: false }))
        {
            return;
        }

        var textures = UiSystem.For(Host).Textures;
        var (oldTexture, oldRegion) = (_texture, _region);
        _image = image;
        _region = image is null ? null : textures.AcquireRegion(image, TextureAtlases.For(Host).Sprites);
        _texture = image is null || _region is not null ? null : textures.Acquire(image, _spriteName ?? "");
        _region?.Moved += _onRegionMoved ??= OnRegionMoved;
        RasterScale = image is null ? 0 : scale;
        if (oldTexture is not null)
        {
            textures.Release(oldTexture);
        }

        if (oldRegion is not null)
        {
            oldRegion.Moved -= _onRegionMoved;
            textures.Release(oldRegion);
        }
    }

    /// <summary>An atlas repack moved the raster: the texture coordinates are rebuilt.</summary>
    private void OnRegionMoved(AtlasRegion region) => SetVerticesDirty();
}
