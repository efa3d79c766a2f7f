using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The bounds of what a subtree of the UI walk can draw or be hit on, kept per rect transform so the walk can pass
/// over a subtree that lies wholly outside its clip or the screen without transforming anything in it.
/// </summary>
/// <remarks>
/// A rect's subtree bounds are a box in its own local space around its rect, the mesh of the graphic the walk draws
/// on it and, through their local matrices, the subtree bounds of the children the walk descends into (active ones
/// that are not canvases drawn on their own or switched off). Each child also keeps its box in its parent's space.
/// A change below a rect marks it and every rect above it (<see cref="RectTransform.MarkSubtreeBoundsDirty"/>):
/// rect and mesh changes, moves, children added or removed, objects and components switched on or off. The walk
/// refreshes what is marked as it reaches a canvas, so the boxes are exact to the meshes drawn, and boxes carried
/// through rotated or scaled matrices only grow.
/// </remarks>
internal static class UiCull
{
    /// <summary>Brings the subtree bounds of a rect and of what the walk reaches below it up to date.</summary>
    public static void Refresh(RectTransform rect)
    {
        if (!rect.SubtreeBoundsDirty)
        {
            return;
        }

        // Reading the rect and the mesh first may resolve or rebuild them, which marks this rect again.
        var r = rect.Rect;
        var min = new Vector3(r.XMin, r.YMin, 0f);
        var max = new Vector3(r.XMax, r.YMax, 0f);
        if (DrawnGraphic(rect) is { } graphic && graphic.TryGetMeshBounds(out var meshMin, out var meshMax))
        {
            min = Vector3.Min(min, new Vector3(meshMin, 0f));
            max = Vector3.Max(max, new Vector3(meshMax, 0f));
        }

        rect.OwnMin = min;
        rect.OwnMax = max;
        var children = rect.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !IsWalkedChild(child))
            {
                continue;
            }

            Refresh(child);
            if (child.BoundsInParentDirty)
            {
                var (center, extent) = Carry((child.SubtreeMin + child.SubtreeMax) * 0.5f, (child.SubtreeMax - child.SubtreeMin) * 0.5f, child.LocalMatrix);
                child.BoundsInParentCenter = center;
                child.BoundsInParentExtent = extent;
                child.BoundsInParentDirty = false;
            }

            min = Vector3.Min(min, child.BoundsInParentCenter - child.BoundsInParentExtent);
            max = Vector3.Max(max, child.BoundsInParentCenter + child.BoundsInParentExtent);
        }

        rect.SubtreeMin = min;
        rect.SubtreeMax = max;
        rect.SubtreeBoundsDirty = false;
    }

    /// <summary>
    /// True when nothing of a subtree, given its box by centre and extent in a space that <paramref name="toCanvas"/>
    /// maps to the canvas, can show inside the clip and the screen, or concern the visitor.
    /// </summary>
    public static bool Culls<T>(Vector3 center, Vector3 extent, in Matrix4x4 toCanvas, in WalkState state, Vector2 screen, ref T visitor)
        where T : struct, IUiVisitor
    {
        var (c, e) = Carry(center, extent, toCanvas);

        // A small margin keeps rounding from culling a mesh that touches an edge from inside.
        var pad = new Vector2(0.01f) + ((Vector2.Abs(new Vector2(c.X, c.Y)) + new Vector2(e.X, e.Y)) * 1e-5f);
        var min = new Vector2(c.X - e.X, c.Y - e.Y) - pad;
        var max = new Vector2(c.X + e.X, c.Y + e.Y) + pad;

        // Written so that NaN bounds (a collapsed matrix) are never culled.
        if (max.X <= 0f || max.Y <= 0f || min.X >= screen.X || min.Y >= screen.Y)
        {
            return true;
        }

        if (state.HasClip &&
            (state.Clip.IsEmpty || max.X <= state.Clip.XMin || min.X >= state.Clip.XMax || max.Y <= state.Clip.YMin || min.Y >= state.Clip.YMax))
        {
            return true;
        }

        return !visitor.Reaches(min, max);
    }

    /// <summary>Culls a rect's subtree under its matrix to the canvas (the first rect of a canvas's walk).</summary>
    public static bool CullsSubtree<T>(RectTransform rect, in Matrix4x4 toCanvas, in WalkState state, Vector2 screen, ref T visitor)
        where T : struct, IUiVisitor =>
        Culls((rect.SubtreeMin + rect.SubtreeMax) * 0.5f, (rect.SubtreeMax - rect.SubtreeMin) * 0.5f, toCanvas, state, screen, ref visitor);

    /// <summary>
    /// Culls a rect's own graphic (its rect and mesh) when its children keep the subtree in view; a rect without
    /// children was culled with its subtree already.
    /// </summary>
    public static bool CullsOwnGraphic<T>(RectTransform rect, in Matrix4x4 toCanvas, in WalkState state, Vector2 screen, ref T visitor)
        where T : struct, IUiVisitor =>
        rect.ChildList.Count > 0 &&
        Culls((rect.OwnMin + rect.OwnMax) * 0.5f, (rect.OwnMax - rect.OwnMin) * 0.5f, toCanvas, state, screen, ref visitor);

    /// <summary>Whether the walk descends into an active child rect in place (not a canvas drawn on its own or switched off).</summary>
    public static bool IsWalkedChild(RectTransform child)
    {
        if (!child.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        var components = child.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas canvas && !canvas.IsDestroyed &&
                (!canvas.Enabled || (canvas.OverrideSorting && canvas.IsActiveAndEnabled)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The graphic the walk draws on an object: its first enabled one.</summary>
    private static Graphic? DrawnGraphic(RectTransform rect)
    {
        var components = rect.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                return graphic;
            }
        }

        return null;
    }

    /// <summary>The box around a box under an affine matrix (row vectors): centre moved, extent through |M|.</summary>
    private static (Vector3 Center, Vector3 Extent) Carry(Vector3 center, Vector3 extent, in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        var e = new Vector3(
            (MathF.Abs(m.M11) * extent.X) + (MathF.Abs(m.M21) * extent.Y) + (MathF.Abs(m.M31) * extent.Z),
            (MathF.Abs(m.M12) * extent.X) + (MathF.Abs(m.M22) * extent.Y) + (MathF.Abs(m.M32) * extent.Z),
            (MathF.Abs(m.M13) * extent.X) + (MathF.Abs(m.M23) * extent.Y) + (MathF.Abs(m.M33) * extent.Z));
        return (c, e);
    }
}
