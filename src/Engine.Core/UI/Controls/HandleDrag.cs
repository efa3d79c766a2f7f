using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The drag of a handle along its track, shared by <see cref="Slider"/> and <see cref="Scrollbar"/>. A press on the
/// handle keeps the offset between the pointer and the handle's centre for the drag that follows, so the handle does
/// not jump to the pointer; after a press off the handle the drag puts the handle's centre under the pointer.
/// </summary>
/// <remarks>
/// Values run 0..1 from the start of the direction. The handle takes <c>share</c> of the track's length (a
/// scrollbar's size; 0 for a slider, whose handle stands on the value), so its centre travels over the rest.
/// </remarks>
internal sealed class HandleDrag
{
    /// <summary>The pointer less the handle's centre along the axis, in the track's units, kept from the press.</summary>
    public float GrabOffset { get; private set; }

    /// <summary>
    /// Starts a press: when it lands on the handle, keeps its offset from the handle's centre and returns true;
    /// otherwise clears the offset.
    /// </summary>
    public bool Press(RectTransform track, RectTransform? handle, int axis, Vector2 canvasPoint)
    {
        GrabOffset = 0f;
        if (handle is null || !CanvasPoint.Contains(handle, canvasPoint) ||
            !CanvasPoint.TryToLocal(track, canvasPoint, out var pointer) ||
            !CanvasPoint.TryToLocal(track, CanvasPoint.ToCanvas(handle, handle.Rect.Center), out var centre))
        {
            return false;
        }

        GrabOffset = axis == 0 ? pointer.X - centre.X : pointer.Y - centre.Y;
        return true;
    }

    /// <summary>The value for the pointer at a canvas point (see <see cref="ValueAt(Rect, Vector2, int, float, bool, float)"/>).</summary>
    public float? ValueAt(RectTransform track, int axis, float share, bool reversed, Vector2 canvasPoint) =>
        CanvasPoint.TryToLocal(track, canvasPoint, out var local) ? ValueAt(track.Rect, local, axis, share, reversed, GrabOffset) : null;

    /// <summary>
    /// The value that puts the handle's centre at <paramref name="pointer"/> (in the track's local space) less
    /// <paramref name="grabOffset"/>, clamped to 0..1; null when the track leaves the handle no room to move.
    /// </summary>
    public static float? ValueAt(Rect track, Vector2 pointer, int axis, float share, bool reversed, float grabOffset)
    {
        var start = axis == 0 ? track.X : track.Y;
        var length = axis == 0 ? track.Width : track.Height;
        var handle = length * share;
        var travel = length - handle;
        if (!(travel > 0f))
        {
            return null;
        }

        var centre = (axis == 0 ? pointer.X : pointer.Y) - grabOffset;
        var t = Math.Clamp((centre - start - (handle / 2f)) / travel, 0f, 1f);
        return reversed ? 1f - t : t;
    }
}
