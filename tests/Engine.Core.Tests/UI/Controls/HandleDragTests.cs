using System.Numerics;
using Engine.UI;

namespace Engine.Core.Tests.UI.Controls;

public sealed class HandleDragTests : ControlsTest
{
    /// <summary>
    /// Axis (0: x, 1: y), track length (the track runs from -length/2), the handle's share of it, reversed, the
    /// pointer along the axis, the grab offset; the value, or null when the handle has no room to move.
    /// </summary>
    public static TheoryData<int, float, float, bool, float, float, float?> Geometry => new()
    {
        // A slider's handle stands on the value: its centre travels the whole track.
        { 0, 1000, 0f, false, -250, 0, 0.25f },
        { 0, 1000, 0f, true, -250, 0, 0.75f },
        { 1, 1000, 0f, false, -250, 0, 0.25f },
        { 1, 1000, 0f, true, -250, 0, 0.75f },
        { 0, 1000, 0f, false, 115, 15, 0.6f },
        { 0, 1000, 0f, false, -115, -15, 0.4f },
        { 1, 1000, 0f, true, 115, 15, 0.4f },
        { 0, 1000, 0f, false, -900, 0, 0f },
        { 0, 1000, 0f, false, 900, 0, 1f },

        // A scrollbar's handle takes its share: its centre travels from start + half of it to end - half of it.
        { 0, 1000, 0.2f, false, 0, 0, 0.5f },
        { 0, 1000, 0.2f, false, -400, 0, 0f },
        { 0, 1000, 0.2f, false, 400, 0, 1f },
        { 0, 1000, 0.2f, true, -400, 0, 1f },
        { 0, 1000, 0.2f, false, -380, 20, 0f },
        { 0, 1000, 0.2f, true, 420, 20, 0f },
        { 1, 1000, 0.2f, false, 200, 0, 0.75f },
        { 1, 1000, 0.2f, true, 200, 0, 0.25f },
        { 1, 1000, 0.2f, false, -1000, 0, 0f },

        // No room: a track of no length, or a handle as long as the track.
        { 0, 0, 0f, false, 0, 0, null },
        { 1, 0, 0.2f, false, 10, 0, null },
        { 0, 1000, 1f, false, 0, 0, null },
    };

    /// <summary>The handle's scale, the track's scale, the axis, the press (canvas units from the handle's centre); on the handle, the offset in track units.</summary>
    public static TheoryData<float, float, int, Vector2, bool, float> Presses => new()
    {
        { 1f, 1f, 0, new Vector2(15, 0), true, 15f },
        { 1f, 1f, 0, new Vector2(-19, 5), true, -19f },
        { 1f, 1f, 1, new Vector2(5, 10), true, 10f },
        { 2f, 1f, 0, new Vector2(30, 0), true, 30f },
        { 1f, 2f, 0, new Vector2(30, 0), true, 15f },
        { 1f, 1f, 0, new Vector2(25, 0), false, 0f },
        { 1f, 1f, 0, new Vector2(0, 30), false, 0f },
    };

    [Theory]
    [MemberData(nameof(Geometry))]
    public void The_value_puts_the_handle_centre_under_the_pointer_less_the_grab_offset(
        int axis, float length, float share, bool reversed, float pointer, float offset, float? expected)
    {
        var track = axis == 0 ? new Rect(-length / 2, -30, length, 60) : new Rect(-30, -length / 2, 60, length);
        var point = axis == 0 ? new Vector2(pointer, 17) : new Vector2(17, pointer);

        var value = HandleDrag.ValueAt(track, point, axis, share, reversed, offset);

        Assert.Equal(expected.HasValue, value.HasValue);
        if (expected is { } e)
        {
            Assert.Equal(e, value!.Value, 1e-5f);
        }
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_on_the_handle_keeps_its_offset_from_the_centre_in_track_units(
        float handleScale, float trackScale, int axis, Vector2 fromCentre, bool onHandle, float offset)
    {
        var canvas = NewCanvas();
        var track = NewRect("Track", canvas.Transform, 40, 500, 1000, 1000);
        track.LocalScale = new Vector3(trackScale, trackScale, 1);
        var handle = Ui.Create<Image>("Handle", track).RectTransform;
        handle.SizeDelta = new Vector2(40, 40);
        handle.LocalScale = new Vector3(handleScale, handleScale, 1);
        Host.RunFrame();
        var centre = CanvasPoint.CanvasRect(handle).Center;
        var drag = new HandleDrag();

        Assert.Equal(onHandle, drag.Press(track, handle, axis, centre + fromCentre));
        Assert.Equal(offset, drag.GrabOffset, 1e-3f);

        // The value then keeps the handle where it was: a slider's track with its handle at the middle.
        if (onHandle)
        {
            Assert.Equal(0.5f, drag.ValueAt(track, axis, 0f, reversed: false, centre + fromCentre)!.Value, 1e-4f);
        }
    }
}
