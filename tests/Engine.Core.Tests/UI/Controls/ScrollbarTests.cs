using System.Numerics;
using Engine.UI;

namespace Engine.Core.Tests.UI.Controls;

public sealed class ScrollbarTests : ControlsTest
{
    /// <summary>A bar over x 40..1040 (y 500..560), or y 500..1500 (x 40..100) upright, whose handle takes a fifth of it.</summary>
    private Scrollbar NewBar(ScrollbarDirection direction)
    {
        var vertical = direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
        var bar = NewControl<Scrollbar>("Bar", NewCanvas().Transform, 40, 500, vertical ? 60 : 1000, vertical ? 1000 : 60);
        var area = Ui.CreateRect("Sliding Area", bar.Transform);
        area.Stretch();
        var handle = Ui.Create<Image>("Handle", area);
        handle.RectTransform.SizeDelta = Vector2.Zero;
        bar.HandleRect = handle.RectTransform;
        bar.Direction = direction;
        bar.Size = 0.2f;
        bar.Value = 0.5f;
        Host.RunFrame();
        return bar;
    }

    [Theory]
    [InlineData(ScrollbarDirection.LeftToRight)]
    [InlineData(ScrollbarDirection.RightToLeft)]
    [InlineData(ScrollbarDirection.BottomToTop)]
    [InlineData(ScrollbarDirection.TopToBottom)]
    public void The_grabbed_handle_keeps_its_offset_and_a_press_on_the_track_brings_it_under_the_pointer(ScrollbarDirection direction)
    {
        var bar = NewBar(direction);
        var vertical = direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
        var reversed = direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;
        var along = vertical ? Vector2.UnitY : Vector2.UnitX;
        var centre = CanvasPoint.CanvasRect(bar.HandleRect!).Center;
        Assert.Equal(vertical ? new Vector2(70, 1000) : new Vector2(540, 530), centre);

        // Grabbed 30 units off its centre, the handle stays; moved 80 (a tenth of the free track), it follows.
        Host.PressAt(centre + (30 * along));
        Assert.Equal(0.5f, bar.Value, 1e-4f);
        Host.MovePointer(centre + (110 * along));
        Host.ReleaseAt(centre + (110 * along));
        Assert.Equal(reversed ? 0.4f : 0.6f, bar.Value, 1e-4f);
        AssertClose(centre + (80 * along), CanvasPoint.CanvasRect(bar.HandleRect!).Center, 0.01f);

        // Pressed on the track 150 units from where the direction starts, the handle's centre goes there and then follows the pointer.
        var start = vertical ? new Vector2(70, 500) : new Vector2(40, 530);
        var end = vertical ? new Vector2(70, 1500) : new Vector2(1040, 530);
        var near = reversed ? end - (150 * along) : start + (150 * along);
        Host.PressAt(near);
        Assert.Equal(0.0625f, bar.Value, 1e-4f);
        AssertClose(near, CanvasPoint.CanvasRect(bar.HandleRect!).Center, 0.01f);
        Host.MovePointer(near + (40 * along));
        AssertClose(near + (40 * along), CanvasPoint.CanvasRect(bar.HandleRect!).Center, 0.01f);
        Host.ReleaseAt(near + (40 * along));
    }
}
