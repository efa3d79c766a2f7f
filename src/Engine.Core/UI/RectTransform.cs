using System.Numerics;
using Engine.Logging;

namespace Engine.UI;

/// <summary>
/// A transform with a rectangle laid out against its parent's rectangle: anchors (fractions of the parent rect),
/// a pivot (a fraction of its own rect), an anchored position (the pivot's offset from the anchor point) and a size
/// delta (the size beyond the anchors' span). Adding it to an object replaces the plain transform in place; the
/// plain transform's local x and y become the anchored position (a new object starts centred on its parent).
/// </summary>
/// <remarks>
/// The layout values are the truth; the local x and y follow from them and the parent rect, and setting
/// <see cref="Transform.LocalPosition"/> (or the world position, or re-parenting with the world position kept)
/// moves the anchored position to match. A rect resolves as soon as one of its values or its parent's rect
/// changes, so <see cref="Rect"/> is always current; <see cref="DimensionsChanged"/> is raised when the resolved
/// size really changed. Scale and rotation apply on top of the rect, as for any transform.
/// </remarks>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Rect _rect;
    private Transform? _resolvedParent;
    private int _parentRectVersion;
    private Vector2 _writtenPosition = new(float.NaN);
    private bool _adoptPosition;
    private bool _dirty = true;
    private bool _resolvedOnce;
    private bool _writing;
    private bool _layoutQueued;
    private bool _subtreeBoundsDirty = true;
    private bool _boundsInParentDirty = true;

    protected RectTransform()
    {
        UiSystem.For(Host).QueueResolve(this);
    }

    /// <summary>Raised after the resolved size changed (not on moves), once per change.</summary>
    public event Action<RectTransform>? DimensionsChanged;

    /// <summary>The lower left anchor, as a fraction of the parent rect.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    /// <summary>The upper right anchor, as a fraction of the parent rect.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point of the rect that the position, rotation and scale refer to, as a fraction of the rect.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor reference point (the point between the anchors that the pivot names).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureResolved();
            return _anchoredPosition;
        }

        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>The size beyond the span of the anchors; the size itself when both anchors are the same point.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>The offset of the lower left corner from the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            EnsureResolved();
            return RectLayout.OffsetMin(_pivot, _anchoredPosition, _sizeDelta);
        }

        set
        {
            EnsureResolved();
            (_anchoredPosition, _sizeDelta) = RectLayout.FromOffsets(_pivot, value, RectLayout.OffsetMax(_pivot, _anchoredPosition, _sizeDelta));
            Resolve();
        }
    }

    /// <summary>The offset of the upper right corner from the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            EnsureResolved();
            return RectLayout.OffsetMax(_pivot, _anchoredPosition, _sizeDelta);
        }

        set
        {
            EnsureResolved();
            (_anchoredPosition, _sizeDelta) = RectLayout.FromOffsets(_pivot, RectLayout.OffsetMin(_pivot, _anchoredPosition, _sizeDelta), value);
            Resolve();
        }
    }

    /// <summary>The rect in local space, relative to the pivot (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            EnsureResolved();
            return _rect;
        }
    }

    /// <summary>The resolved size.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Goes up each time the resolved rect changes (size or place relative to the pivot).</summary>
    public int RectVersion { get; private set; }

    public override Vector3 LocalPosition
    {
        get
        {
            EnsureResolved();
            return base.LocalPosition;
        }

        set => base.LocalPosition = value;
    }

    /// <summary>Sets the size on one axis, keeping the anchors (the size delta takes what they do not span).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        EnsureResolved();
        var a = (int)axis;
        var span = ParentRect.Along(a) * (_anchorMax.Along(a) - _anchorMin.Along(a));
        SizeDelta = _sizeDelta.With(a, size - span);
    }

    /// <summary>
    /// Anchors the rect to one edge of its parent (both anchors on that edge) at <paramref name="inset"/> from it,
    /// with <paramref name="size"/> along that axis. Layout groups place their children this way from the left and
    /// the top.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size) =>
        PlaceFromEdge(edge is Edge.Top or Edge.Bottom ? 1 : 0, edge is Edge.Top or Edge.Right, inset, size, 1f);

    /// <summary>Anchors to the parent's corners with no offsets: the rect fills its parent.</summary>
    public void Stretch()
    {
        EnsureResolved();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Resolve();
    }

    /// <summary>The rect's corners in local space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>The rect's corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    /// <summary>The parent's resolved rect in the parent's local space; an empty rect at the origin without a rect parent.</summary>
    internal Rect ParentRect => Parent is RectTransform parent ? parent.Rect : default;

    /// <summary>Set while this rect waits in the layout queue.</summary>
    internal bool LayoutQueued
    {
        get => _layoutQueued;
        set => _layoutQueued = value;
    }

    /// <summary>Set when the subtree bounds (see <see cref="UiCull"/>) must be gathered again.</summary>
    internal bool SubtreeBoundsDirty
    {
        get => _subtreeBoundsDirty;
        set => _subtreeBoundsDirty = value;
    }

    /// <summary>The subtree bounds in local space, lower corner.</summary>
    internal Vector3 SubtreeMin { get; set; }

    /// <summary>The subtree bounds in local space, upper corner.</summary>
    internal Vector3 SubtreeMax { get; set; }

    /// <summary>The bounds of this rect and its drawn graphic's mesh alone, in local space, lower corner.</summary>
    internal Vector3 OwnMin { get; set; }

    /// <summary>The bounds of this rect and its drawn graphic's mesh alone, in local space, upper corner.</summary>
    internal Vector3 OwnMax { get; set; }

    /// <summary>Set when the subtree bounds or the local matrix changed since the parent last boxed them.</summary>
    internal bool BoundsInParentDirty
    {
        get => _boundsInParentDirty;
        set => _boundsInParentDirty = value;
    }

    /// <summary>The subtree bounds boxed in the parent's space: centre.</summary>
    internal Vector3 BoundsInParentCenter { get; set; }

    /// <summary>The subtree bounds boxed in the parent's space: half size.</summary>
    internal Vector3 BoundsInParentExtent { get; set; }

    /// <summary>Marks the subtree bounds of this rect and of every rect above it to be gathered again.</summary>
    internal void MarkSubtreeBoundsDirty()
    {
        for (var rect = this; rect is not null; rect = rect.Parent as RectTransform)
        {
            rect._subtreeBoundsDirty = true;
            rect._boundsInParentDirty = true;
        }
    }

    /// <summary>
    /// Anchors one axis to the parent's start edge (left; top with <paramref name="fromEnd"/> on the vertical axis
    /// means the top edge) and places the rect <paramref name="inset"/> from it; <paramref name="scale"/> is the
    /// child's scale on that axis, which the placement makes room for.
    /// </summary>
    internal void PlaceFromEdge(int axis, bool fromEnd, float inset, float size, float scale)
    {
        EnsureResolved();
        var anchor = fromEnd ? 1f : 0f;
        var pivot = _pivot.Along(axis);
        _anchorMin = _anchorMin.With(axis, anchor);
        _anchorMax = _anchorMax.With(axis, anchor);
        _sizeDelta = _sizeDelta.With(axis, size);
        _anchoredPosition = _anchoredPosition.With(axis, fromEnd ? -inset - (size * (1f - pivot) * scale) : inset + (size * pivot * scale));
        Resolve();
    }

    /// <summary>Resolves this rect (and its parents first) if something changed since it last did.</summary>
    internal void EnsureResolved()
    {
        if (Parent is RectTransform parent)
        {
            parent.EnsureResolved();
        }

        if (_dirty || !ReferenceEquals(Parent, _resolvedParent) ||
            (Parent is RectTransform p && p.RectVersion != _parentRectVersion))
        {
            Resolve();
        }
    }

    protected internal override void CopyFrom(Transform source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _writing = true;
        try
        {
            base.CopyFrom(source);
        }
        finally
        {
            _writing = false;
        }

        if (source is RectTransform r)
        {
            r.EnsureResolved();
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _anchoredPosition = r._anchoredPosition;
            _sizeDelta = r._sizeDelta;
            _adoptPosition = false;
        }
        else
        {
            // A plain transform becoming a rect: its local x and y become the anchored position, so a new object
            // made under a parent starts on its anchors (centred by default).
            var local = base.LocalPosition;
            _anchoredPosition = new Vector2(local.X, local.Y);
            _adoptPosition = false;
        }

        // The copied local position is not a move by someone else: only later changes count as such.
        var copied = base.LocalPosition;
        _writtenPosition = new Vector2(copied.X, copied.Y);
        Resolve();
    }

    /// <summary>After the resolved size changed, before the event.</summary>
    protected virtual void OnDimensionsChanged()
    {
    }

    protected override void OnTransformChanged()
    {
        // The local matrix changed: the parent's bounds hold this subtree through it.
        _boundsInParentDirty = true;
        (Parent as RectTransform)?.MarkSubtreeBoundsDirty();
        if (_writing)
        {
            return;
        }

        if (!ReferenceEquals(GameObject.Transform, this))
        {
            Resolve();
            return;
        }

        var local = base.LocalPosition;
        if (local.X != _writtenPosition.X || local.Y != _writtenPosition.Y)
        {
            _adoptPosition = true;
        }

        if (_adoptPosition || !ReferenceEquals(Parent, _resolvedParent))
        {
            Resolve();
        }
    }

    protected override void OnChildrenChanged()
    {
        MarkSubtreeBoundsDirty();
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    protected override void OnEnable()
    {
        MarkSubtreeBoundsDirty();
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    protected override void OnDisable()
    {
        MarkSubtreeBoundsDirty();
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        EnsureResolved();
        field = value;
        Resolve();
    }

    private void Resolve()
    {
        // While the object's plain transform is being replaced, the parent is not wired up yet.
        if (!ReferenceEquals(GameObject.Transform, this))
        {
            _dirty = true;
            UiSystem.For(Host).QueueResolve(this);
            return;
        }

        var parentRect = ParentRect;
        if (_adoptPosition)
        {
            var local = base.LocalPosition;
            _anchoredPosition = new Vector2(local.X, local.Y) - RectLayout.AnchorReference(parentRect, _anchorMin, _anchorMax, _pivot);
            _adoptPosition = false;
        }

        var resolved = RectLayout.Resolve(parentRect, _anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta);
        _resolvedParent = Parent;
        _parentRectVersion = Parent is RectTransform parent ? parent.RectVersion : 0;
        _dirty = false;
        WriteLocalPosition(resolved.LocalPosition);

        var rect = resolved.Local;
        if (rect == _rect)
        {
            return;
        }

        // The first resolution gives the rect its size; only later ones change it.
        var sizeChanged = rect.Size != _rect.Size && _resolvedOnce;
        _resolvedOnce = true;
        _rect = rect;
        RectVersion++;
        MarkSubtreeBoundsDirty();
        var children = ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                child.Resolve();
            }
        }

        if (sizeChanged)
        {
            RaiseDimensionsChanged();
        }
    }

    private void WriteLocalPosition(Vector2 position)
    {
        _writtenPosition = position;
        var local = base.LocalPosition;
        if (local.X == position.X && local.Y == position.Y)
        {
            return;
        }

        _writing = true;
        try
        {
            base.LocalPosition = new Vector3(position, local.Z);
        }
        finally
        {
            _writing = false;
        }
    }

    private void RaiseDimensionsChanged()
    {
        try
        {
            OnDimensionsChanged();
            var components = GameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UIBehaviour behaviour && !behaviour.IsDestroyed)
                {
                    behaviour.OnRectTransformDimensionsChange();
                }
            }

            DimensionsChanged?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[{Name}] A size change handler failed: {e.Message}");
        }
    }
}
