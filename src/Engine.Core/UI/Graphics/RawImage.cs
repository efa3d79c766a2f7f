using Engine.Rendering;

namespace Engine.UI;

/// <summary>Draws a texture (or part of it, <see cref="UvRect"/>) over the rect; holds the texture while it shows it.</summary>
public class RawImage : Graphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);
    private bool _preserveAspect;

    public Texture2D? Texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value))
            {
                return;
            }

            var old = _texture;
            _texture = value;
            value?.Retain();
            old?.Release();
            SetVerticesDirty();
        }
    }

    /// <summary>The part of the texture shown, in texture coordinates (0..1, v up).</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect != value)
            {
                _uvRect = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Keeps the shown part's aspect, fitted inside the rect by the pivot.</summary>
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

    public override Texture2D? MainTexture => _texture;

    /// <summary>Sizes the rect to the shown part of the texture, one unit per texel.</summary>
    public void SetNativeSize()
    {
        if (_texture is null)
        {
            return;
        }

        var rect = RectTransform;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new System.Numerics.Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var rect = RectTransform.Rect;
        if (_preserveAspect && _texture is { } texture)
        {
            var shown = new System.Numerics.Vector2(texture.Width * _uvRect.Width, texture.Height * _uvRect.Height);
            rect = ImageMesh.FitAspect(rect, shown.Y > 0 ? shown.X / shown.Y : 0, RectTransform.Pivot);
        }

        ImageMesh.Simple(mesh, rect, _uvRect);
    }

    protected override void OnDestroy()
    {
        _texture?.Release();
        _texture = null;
    }
}
