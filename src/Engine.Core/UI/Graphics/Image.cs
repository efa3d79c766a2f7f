using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws a sprite (null: a white rect, tinted by <see cref="Graphic.Color"/>) as <see cref="ImageType"/> says.
/// The image holds its sprite (<see cref="Sprite.Retain"/>: its texture or atlas region) while it shows it and lets go when the
/// sprite changes or the image is destroyed, so a texture that nobody else holds is freed with its last image.
/// As a layout element its preferred size is the sprite's native size (sliced and tiled: the borders).
/// </summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private Action<Sprite>? _onSpriteMoved;
    private ImageType _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private int _fillOrigin;
    private float _pixelsPerUnitMultiplier = 1f;
    private float _edgeSoftness = 1f;
    private bool _softRectEdges;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (!Sprite.Exchange(ref _sprite, value, _onSpriteMoved ??= OnSpriteMoved))
            {
                return;
            }

            SetAllDirty();
        }
    }

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value, layout: true, density: true);
    }

    /// <summary>Simple and filled images keep the sprite's aspect, fitted inside the rect by the pivot.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value, density: true);
    }

    /// <summary>The filled part, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>, <see cref="Origin90"/>, <see cref="Origin180"/> or <see cref="Origin360"/> value, by method.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    /// <summary>Scales the sprite's texels per unit for sliced borders and tiles (2: borders and tiles half as big).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => Set(ref _pixelsPerUnitMultiplier, MathF.Max(value, 0.01f), layout: true);
    }

    /// <summary>
    /// Width in window pixels over which soft edges fade out, centred on the edge, so they are smooth without
    /// multisampling (0: every edge hard). A radial fill's edges are soft, since its cuts run at any angle; the
    /// rect's own edges only with <see cref="SoftRectEdges"/>.
    /// </summary>
    public float EdgeSoftness
    {
        get => _edgeSoftness;
        set => Set(ref _edgeSoftness, MathF.Max(0f, value), density: true);
    }

    /// <summary>
    /// Whether the edges along the rect (of every mode) are soft too. Off, they stay hard and fall on whole pixels,
    /// and a sprite's own edges are smooth from its texture.
    /// </summary>
    public bool SoftRectEdges
    {
        get => _softRectEdges;
        set => Set(ref _softRectEdges, value, density: true);
    }

    public override Texture2D? MainTexture => _sprite?.Texture;

    public virtual float MinWidth => 0;

    public virtual float PreferredWidth => _sprite is null ? 0 : _type is ImageType.Sliced or ImageType.Tiled
        ? (_sprite.Border.X + _sprite.Border.Z) / BorderPixelsPerUnit
        : _sprite.NativeSize.X;

    public virtual float FlexibleWidth => -1;

    public virtual float MinHeight => 0;

    public virtual float PreferredHeight => _sprite is null ? 0 : _type is ImageType.Sliced or ImageType.Tiled
        ? (_sprite.Border.Y + _sprite.Border.W) / BorderPixelsPerUnit
        : _sprite.NativeSize.Y;

    public virtual float FlexibleHeight => -1;

    public virtual int LayoutPriority => 0;

    /// <summary>Only an image with soft edges depends on the pixel density (its feather is a window pixel wide).</summary>
    protected override bool UsesPixelDensity =>
        _edgeSoftness > 0 && (_softRectEdges || (_type == ImageType.Filled && _fillMethod is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360));

    private float BorderPixelsPerUnit => (_sprite?.PixelsPerUnit ?? 1f) * _pixelsPerUnitMultiplier;

    /// <summary>Sizes the rect to the sprite's native size (the anchors close to one point, as the size is then absolute).</summary>
    public void SetNativeSize()
    {
        if (_sprite is null)
        {
            return;
        }

        var rect = RectTransform;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = _sprite.NativeSize;
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var rect = RectTransform.Rect;
        var uv = _sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        if (_preserveAspect && _sprite is not null && _type is ImageType.Simple or ImageType.Filled)
        {
            var native = _sprite.NativeSize;
            rect = ImageMesh.FitAspect(rect, native.Y > 0 ? native.X / native.Y : 0, RectTransform.Pivot);
        }

        var feather = _edgeSoftness <= 0 ? 0 : _edgeSoftness / PixelsPerLocalUnit;
        var rectFeather = _softRectEdges ? feather : 0;
        switch (_type)
        {
            case ImageType.Sliced when _sprite is not null && _sprite.Border != Vector4.Zero:
                ImageMesh.Sliced(mesh, rect, _sprite, _pixelsPerUnitMultiplier, _fillCenter, rectFeather);
                break;
            case ImageType.Tiled when _sprite is not null:
                ImageMesh.Tiled(mesh, rect, _sprite, _pixelsPerUnitMultiplier, rectFeather);
                break;
            case ImageType.Filled:
                var radial = _fillMethod is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360;
                ImageMesh.Filled(mesh, rect, uv, _fillMethod, _fillOrigin, _fillClockwise, _fillAmount, radial ? feather : rectFeather);
                break;
            default:
                ImageMesh.Simple(mesh, rect, uv, rectFeather);
                break;
        }
    }

    protected override void OnDestroy()
    {
        if (_sprite is not null)
        {
            _sprite.Moved -= _onSpriteMoved;
            _sprite.Release();
        }

        _sprite = null;
    }

    /// <summary>An atlas repack moved the sprite: its texture coordinates are rebuilt.</summary>
    private void OnSpriteMoved(Sprite sprite) => SetVerticesDirty();

    private void Set<T>(ref T field, T value, bool layout = false, bool density = false)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetVerticesDirty();
        if (layout)
        {
            SetLayoutDirty();
        }

        // A change of mode or softness can start or end the image's need to follow the pixel density.
        if (density && IsActiveAndEnabled)
        {
            var ui = UiSystem.For(Host);
            if (UsesPixelDensity)
            {
                ui.AddPixelGraphic(this);
            }
            else
            {
                ui.RemovePixelGraphic(this);
            }
        }
    }
}
