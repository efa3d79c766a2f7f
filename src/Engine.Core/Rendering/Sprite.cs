using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A region of a texture to draw, in texels (y-up, origin at the texture's bottom left), with nine-slice borders
/// (left, bottom, right, top, in texels) and the texels per canvas unit that set its native size. A sprite may lie in
/// an atlas (<see cref="AtlasRegion"/>): its texture is then the page and its region the place on it, both of which
/// change when the atlas repacks (<see cref="Moved"/>). Holders count themselves with <see cref="Retain"/> and
/// <see cref="Release"/>, which count on the texture or on the atlas region.
/// </summary>
public sealed class Sprite
{
    private readonly Texture2D? _texture;
    private readonly Rect _region;
    private Texture2D? _released;
    private Action<Sprite>? _moved;

    public Sprite(Texture2D texture, Rect? region = null, Vector4 border = default, float pixelsPerUnit = 1f, string name = "")
    {
        _texture = texture ?? throw new ArgumentNullException(nameof(texture));
        _region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Name = name;
    }

    /// <summary>A sprite of a whole atlas region.</summary>
    public Sprite(AtlasRegion region, Vector4 border = default, float pixelsPerUnit = 1f, string name = "")
    {
        AtlasRegion = region ?? throw new ArgumentNullException(nameof(region));
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Name = name;
        region.Moved += _ => _moved?.Invoke(this);
    }

    /// <summary>The texture drawn from; for a released atlas sprite a destroyed one, as for a freed texture.</summary>
    public Texture2D Texture => AtlasRegion is { } atlas
        ? atlas.IsReleased ? _released ??= ReleasedTexture() : atlas.Page
        : _texture!;

    public Rect Region
    {
        get
        {
            if (AtlasRegion is not { } atlas)
            {
                return _region;
            }

            var r = atlas.Rect;
            return new Rect(r.X, r.Y, r.Width, r.Height);
        }
    }

    /// <summary>The atlas region the sprite lies in; null for a sprite of its own texture.</summary>
    public AtlasRegion? AtlasRegion { get; }

    /// <summary>
    /// Raised after the sprite's atlas region moved: texture coordinates made from it are stale. A sprite of its own
    /// texture never moves and keeps no handlers.
    /// </summary>
    public event Action<Sprite>? Moved
    {
        add
        {
            if (AtlasRegion is not null)
            {
                _moved += value;
            }
        }

        remove => _moved -= value;
    }

    /// <summary>Left, bottom, right and top borders in texels; zero for a sprite that does not slice.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    public string Name { get; }

    /// <summary>True once the texture is destroyed or the atlas region released.</summary>
    public bool IsDestroyed => AtlasRegion?.IsReleased ?? _texture!.IsDestroyed;

    /// <summary>The size in canvas units at which the sprite shows one texel per <see cref="PixelsPerUnit"/>.</summary>
    public Vector2 NativeSize => Region.Size / PixelsPerUnit;

    /// <summary>The region as texture coordinates 0..1.</summary>
    public Rect UvRect
    {
        get
        {
            if (AtlasRegion is { } atlas)
            {
                return atlas.UvRect;
            }

            var texture = _texture!;
            var region = _region;
            return new(region.X / texture.Width, region.Y / texture.Height, region.Width / texture.Width, region.Height / texture.Height);
        }
    }

    /// <summary>Counts a holder of what the sprite draws from.</summary>
    public void Retain()
    {
        if (AtlasRegion is { } atlas)
        {
            atlas.Retain();
        }
        else
        {
            _texture!.Retain();
        }
    }

    /// <summary>Drops a holder; the last one frees the texture or the atlas region.</summary>
    public void Release()
    {
        if (AtlasRegion is { } atlas)
        {
            atlas.Release();
        }
        else
        {
            _texture!.Release();
        }
    }

    public override string ToString() => Name;

    private Texture2D ReleasedTexture()
    {
        var texture = new Texture2D(1, 1, Name);
        texture.Destroy();
        return texture;
    }

    /// <summary>
    /// Moves a holder from the sprite in <paramref name="field"/> to <paramref name="value"/>: the new one is retained
    /// and its moves go to <paramref name="onMoved"/>, the old one is let go. False when they are the same.
    /// </summary>
    public static bool Exchange(ref Sprite? field, Sprite? value, Action<Sprite> onMoved)
    {
        ArgumentNullException.ThrowIfNull(onMoved);
        if (ReferenceEquals(field, value))
        {
            return false;
        }

        var old = field;
        field = value;
        if (value is not null)
        {
            value.Retain();
            value.Moved += onMoved;
        }

        if (old is not null)
        {
            old.Moved -= onMoved;
            old.Release();
        }

        return true;
    }
}
