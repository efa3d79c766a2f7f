using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>What the walk has gathered above a node: group alpha and flags, the raycaster in charge, the clip.</summary>
internal struct WalkState
{
    public float Alpha;
    public bool Interactable;
    public bool BlocksRaycasts;
    public GraphicRaycaster? Raycaster;
    public bool HasClip;
    public Rect Clip;
    public Canvas Canvas;
}

/// <summary>Receives the walk over the canvases: clips as they open and close, graphics in draw order.</summary>
internal interface IUiVisitor
{
    void PushClip(Rect rect);

    void PopClip();

    /// <summary>Whether anything inside these canvas-space bounds can concern the visitor; false passes over the subtree.</summary>
    bool Reaches(Vector2 min, Vector2 max);

    /// <param name="visible">False for the graphic of a mask that does not show it (still hit-testable).</param>
    void Graphic(Graphic graphic, in Matrix4x4 toCanvas, in WalkState state, bool visible);
}

/// <summary>Conversions between an element's local space and canvas space (orthographic: z is dropped).</summary>
public static class CanvasSpace
{
    /// <summary>The canvas-space bounds of a local rect under a matrix.</summary>
    public static Rect Bounds(Rect local, in Matrix4x4 toCanvas)
    {
        var a = Vector2.Transform(new Vector2(local.XMin, local.YMin), toCanvas);
        var b = Vector2.Transform(new Vector2(local.XMin, local.YMax), toCanvas);
        var c = Vector2.Transform(new Vector2(local.XMax, local.YMax), toCanvas);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMin), toCanvas);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// The local point of the element's plane (z = 0) that is drawn at <paramref name="canvasPoint"/>; false when
    /// the plane is seen edge-on (a card turned by 90 degrees) or collapsed by a zero scale.
    /// </summary>
    public static bool TryToLocal(in Matrix4x4 toCanvas, Vector2 canvasPoint, out Vector2 local)
    {
        var det = (toCanvas.M11 * toCanvas.M22) - (toCanvas.M12 * toCanvas.M21);
        if (MathF.Abs(det) < 1e-5f || !float.IsFinite(det))
        {
            local = default;
            return false;
        }

        var dx = canvasPoint.X - toCanvas.M41;
        var dy = canvasPoint.Y - toCanvas.M42;
        local = new Vector2(((dx * toCanvas.M22) - (dy * toCanvas.M21)) / det, ((dy * toCanvas.M11) - (dx * toCanvas.M12)) / det);
        return true;
    }

    /// <summary>True when the element's front faces away from the viewer (turned past 90 degrees about x or y).</summary>
    public static bool IsReversed(in Matrix4x4 toCanvas) => Vector3.TransformNormal(Vector3.UnitZ, toCanvas).Z < 0;
}

/// <summary>Draws each visible graphic: local vertices to canvas space, colours tinted by the graphic and its groups.</summary>
internal readonly struct DrawVisitor(UiSystem ui, IRenderer renderer) : IUiVisitor
{
    public void PushClip(Rect rect) => renderer.PushClip(rect);

    public void PopClip() => renderer.PopClip();

    public bool Reaches(Vector2 min, Vector2 max) => true;

    public void Graphic(Graphic graphic, in Matrix4x4 toCanvas, in WalkState state, bool visible)
    {
        var tint = graphic.DrawTint;
        tint = tint with { A = tint.A * state.Alpha };
        if (!visible || tint.A <= 0f || (state.HasClip && state.Clip.IsEmpty))
        {
            return;
        }

        // The mesh first: building it may change the texture (vector art rasterised for the size).
        var mesh = graphic.GetMesh();
        var count = mesh.VertexCount;
        var texture = graphic.MainTexture;
        if (count == 0 || mesh.IndexCount == 0 || texture is { IsDestroyed: true })
        {
            return;
        }

        var buffer = ui.VertexBuffer(count);
        var local = mesh.Vertices;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var v = local[i];
            var p = Vector2.Transform(v.Position, toCanvas);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            buffer[i] = new UiVertex(p, v.Uv, v.Color * tint);
        }

        if (state.HasClip && (max.X <= state.Clip.XMin || min.X >= state.Clip.XMax || max.Y <= state.Clip.YMin || min.Y >= state.Clip.YMax))
        {
            return;
        }

        renderer.DrawMesh(texture, buffer.AsSpan(0, count), mesh.Indices);
    }
}

/// <summary>Collects the raycast targets under a point, back to front.</summary>
internal readonly struct RaycastVisitor(Vector2 point, List<RaycastResult> results) : IUiVisitor
{
    public void PushClip(Rect rect)
    {
    }

    public void PopClip()
    {
    }

    public bool Reaches(Vector2 min, Vector2 max) => point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;

    public void Graphic(Graphic graphic, in Matrix4x4 toCanvas, in WalkState state, bool visible)
    {
        if (!graphic.RaycastTarget || !state.BlocksRaycasts || state.Raycaster is not { IsActiveAndEnabled: true } raycaster ||
            (state.HasClip && !state.Clip.Contains(point)) ||
            !CanvasSpace.TryToLocal(toCanvas, point, out var local) ||
            (raycaster.IgnoreReversedGraphics && CanvasSpace.IsReversed(toCanvas)) ||
            !graphic.RectTransform.Rect.Contains(local) ||
            !graphic.IsRaycastLocationValid(local))
        {
            return;
        }

        results.Add(new RaycastResult(graphic, state.Canvas, point, local));
    }
}
