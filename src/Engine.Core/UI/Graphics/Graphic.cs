using System.Numerics;
using Engine.Logging;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Something the UI draws: a mesh built in local rect space by <see cref="OnPopulateMesh"/> (then changed by the
/// object's <see cref="IMeshModifier"/> components), kept until <see cref="SetVerticesDirty"/> or a size change, and
/// drawn with <see cref="MainTexture"/>. <see cref="Color"/> tints the mesh when it is drawn, so colour and alpha
/// changes (fades) cost no rebuild; canvas group alphas multiply in as well.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private readonly MeshBuilder _mesh = new();
    private bool _verticesDirty = true;
    private int _builtRectVersion = -1;
    private int _boundsRebuild = -1;
    private Vector2 _meshMin;
    private Vector2 _meshMax;

    /// <summary>Multiplies the mesh colours (straight alpha).</summary>
    public virtual Color Color { get; set; } = Color.White;

    /// <summary>What the mesh is tinted with when drawn: <see cref="Color"/>, unless a graphic bakes colours into its texture.</summary>
    protected internal virtual Color DrawTint => Color;

    /// <summary>Whether the graphic can be hit; off lets touches through to what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The texture the mesh samples; null draws it untextured (white).</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>How many times the mesh was built (for tests and diagnostics).</summary>
    public int MeshRebuildCount { get; private set; }

    /// <summary>True when the mesh will be rebuilt before it is drawn next.</summary>
    public bool IsMeshDirty => _verticesDirty;

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
                {
                    return canvas;
                }
            }

            return null;
        }
    }

    internal bool MeshQueued { get; set; }

    /// <summary>Window pixels per local unit, for graphics that rasterise or feather their edges.</summary>
    protected float PixelsPerLocalUnit
    {
        get
        {
            var scale = MathF.Abs(Transform.LossyScale.X);
            return UiSystem.For(Host).PixelsPerUnit * (scale > 1e-6f ? scale : 1f);
        }
    }

    /// <summary>True for graphics whose mesh depends on the pixel density (rebuilt when it changes).</summary>
    protected virtual bool UsesPixelDensity => false;

    /// <summary>Asks for a new mesh before the next draw.</summary>
    public void SetVerticesDirty()
    {
        _verticesDirty = true;
        RectTransform.MarkSubtreeBoundsDirty();
        if (!MeshQueued)
        {
            MeshQueued = true;
            UiSystem.For(Host).QueueMesh(this);
        }
    }

    /// <summary>Tells the layout that this graphic's preferred size changed.</summary>
    public void SetLayoutDirty()
    {
        if (IsActiveAndEnabled)
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
    }

    /// <summary>Whether a point in local rect space (already inside the rect) counts as a hit; all of the rect by default.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>The mesh, rebuilt first if it is dirty.</summary>
    internal MeshBuilder GetMesh()
    {
        // A rect that moved against its pivot keeps its size but needs new local vertices too.
        var rect = RectTransform;
        rect.EnsureResolved();
        if (_verticesDirty || rect.RectVersion != _builtRectVersion)
        {
            Rebuild();
        }

        return _mesh;
    }

    /// <summary>The local bounds of the mesh as it will be drawn (built first if dirty); false for an empty mesh.</summary>
    internal bool TryGetMeshBounds(out Vector2 min, out Vector2 max)
    {
        var mesh = GetMesh();
        if (_boundsRebuild != MeshRebuildCount)
        {
            _boundsRebuild = MeshRebuildCount;
            _meshMin = new Vector2(float.PositiveInfinity);
            _meshMax = new Vector2(float.NegativeInfinity);
            var vertices = mesh.Vertices;
            for (var i = 0; i < vertices.Length; i++)
            {
                _meshMin = Vector2.Min(_meshMin, vertices[i].Position);
                _meshMax = Vector2.Max(_meshMax, vertices[i].Position);
            }
        }

        min = _meshMin;
        max = _meshMax;
        return mesh.VertexCount > 0 && mesh.IndexCount > 0;
    }

    /// <summary>Builds the mesh in local rect space (relative to the pivot); by default a white quad over the rect.</summary>
    protected virtual void OnPopulateMesh(MeshBuilder mesh)
    {
        var r = RectTransform.Rect;
        mesh.AddQuad(r.Position, r.Position + r.Size, Vector2.Zero, Vector2.One, Color.White);
    }

    protected override void OnEnable()
    {
        if (UsesPixelDensity)
        {
            UiSystem.For(Host).AddPixelGraphic(this);
        }

        SetAllDirty();
    }

    protected override void OnDisable()
    {
        RectTransform.MarkSubtreeBoundsDirty();
        UiSystem.For(Host).RemovePixelGraphic(this);
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected internal override void OnRectTransformDimensionsChange() => SetVerticesDirty();

    private void Rebuild()
    {
        _verticesDirty = false;
        _builtRectVersion = RectTransform.RectVersion;
        MeshRebuildCount++;
        RectTransform.MarkSubtreeBoundsDirty();
        _mesh.Clear();
        try
        {
            OnPopulateMesh(_mesh);
            var rect = RectTransform.Rect;
            var components = GameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IMeshModifier modifier && components[i].IsActiveAndEnabled)
                {
                    modifier.ModifyMesh(_mesh, rect);
                }
            }
        }
        catch (Exception e)
        {
            _mesh.Clear();
            Log.Exception(e, $"[{Name}] {GetType().Name} failed to build its mesh: {e.Message}");
        }
    }
}
