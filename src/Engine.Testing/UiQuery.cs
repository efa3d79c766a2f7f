using System.Numerics;
using Engine.UI;

namespace Engine.Testing;

/// <summary>
/// A graphic as the UI draws it: its rect's canvas bounds, its final alpha, the clip it is drawn in and whether its
/// canvas groups let it take input.
/// </summary>
public sealed record VisibleGraphic(Graphic Graphic, Rect CanvasRect, float Alpha, Rect? Clip, bool Interactable)
{
    public GameObject GameObject => Graphic.GameObject;

    public string Name => Graphic.Name;
}

/// <summary>Reads the UI the way the player sees it: canvas rects, what is drawn, what a touch would hit.</summary>
public static class UiQuery
{
    /// <summary>The canvas-space bounds of an element's rect (after layout; rotated rects give their bounds).</summary>
    public static Rect CanvasRect(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var canvas = rect.GetComponentInParent<Canvas>(includeInactive: true)?.RootCanvas;
        var matrix = canvas is null ? rect.LocalToWorldMatrix : UiSystem.ToCanvas(rect, canvas);
        return CanvasSpace.Bounds(rect.Rect, matrix);
    }

    /// <summary>The canvas-space bounds of an object's rect.</summary>
    public static Rect CanvasRect(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return CanvasRect(go.Transform as RectTransform ?? throw new ArgumentException($"\"{go.Name}\" has no RectTransform.", nameof(go)));
    }

    /// <summary>Every graphic that would be drawn now, in draw order (laid out first).</summary>
    public static List<VisibleGraphic> VisibleGraphics(GameHost host)
    {
        var ui = UiSystem.For(host);
        ui.UpdateLayout();
        var visitor = new VisibleCollector([]);
        ui.Walk(ref visitor);
        return visitor.Results;
    }

    /// <summary>The front raycast target at a canvas point, or null.</summary>
    public static GameObject? TopRaycastTarget(GameHost host, Vector2 canvasPoint)
    {
        var results = new List<RaycastResult>();
        UiSystem.For(host).RaycastAll(canvasPoint, results);
        return results.Count > 0 ? results[0].GameObject : null;
    }

    /// <summary>Every raycast target at a canvas point, front to back.</summary>
    public static List<RaycastResult> RaycastAll(GameHost host, Vector2 canvasPoint)
    {
        var results = new List<RaycastResult>();
        UiSystem.For(host).RaycastAll(canvasPoint, results);
        return results;
    }

    public static List<VisibleGraphic> VisibleGraphics(this HeadlessHost host) => VisibleGraphics(host.Host);

    public static GameObject? TopRaycastTarget(this HeadlessHost host, Vector2 canvasPoint) => TopRaycastTarget(host.Host, canvasPoint);

    public static List<RaycastResult> RaycastAll(this HeadlessHost host, Vector2 canvasPoint) => RaycastAll(host.Host, canvasPoint);

    private readonly struct VisibleCollector(List<VisibleGraphic> results) : IUiVisitor
    {
        public List<VisibleGraphic> Results => results;

        public void PushClip(Rect rect)
        {
        }

        public void PopClip()
        {
        }

        public bool Reaches(Vector2 min, Vector2 max) => true;

        public void Graphic(Graphic graphic, in Matrix4x4 toCanvas, in WalkState state, bool visible)
        {
            var alpha = graphic.Color.A * state.Alpha;
            if (!visible || alpha <= 0 || (state.HasClip && state.Clip.IsEmpty) || graphic.GetMesh().VertexCount == 0)
            {
                return;
            }

            var bounds = CanvasSpace.Bounds(graphic.RectTransform.Rect, toCanvas);
            if (state.HasClip && !state.Clip.Overlaps(bounds))
            {
                return;
            }

            results.Add(new VisibleGraphic(graphic, bounds, alpha, state.HasClip ? state.Clip : null, state.Interactable));
        }
    }
}
