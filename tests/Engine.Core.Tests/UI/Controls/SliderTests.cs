using System.Numerics;
using Engine.UI;

namespace Engine.Core.Tests.UI.Controls;

public sealed class SliderTests : ControlsTest
{
    /// <summary>A slider over x 40..1040 (y 500..560) with a fill area and a handle area that span it.</summary>
    private Slider NewSlider(SliderDirection direction = SliderDirection.LeftToRight)
    {
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var slider = Ui.Create<Slider>("Volume", NewCanvas().Transform);
        Place(slider.RectTransform, 40, 500, vertical ? 60 : 1000, vertical ? 1000 : 60);
        slider.GameObject.AddComponent<Image>();
        var fillArea = Ui.CreateRect("Fill Area", slider.Transform);
        fillArea.Stretch();
        var fill = Ui.Create<Image>("Fill", fillArea);
        fill.RectTransform.Stretch();
        var handleArea = Ui.CreateRect("Handle Area", slider.Transform);
        handleArea.Stretch();
        var handle = Ui.Create<Image>("Handle", handleArea);
        handle.RectTransform.SizeDelta = new Vector2(40, 40);
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.Direction = direction;
        return slider;
    }

    [Theory]
    [InlineData(3.4f, 3f)]
    [InlineData(3.6f, 4f)]
    [InlineData(-2f, 0f)]
    [InlineData(12.5f, 10f)]
    public void Whole_numbers_round_the_value_inside_the_range(float set, float expected)
    {
        var slider = NewSlider();
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected / 10f, slider.NormalizedValue, 1e-5f);
        Assert.Equal(new Vector2(expected / 10f, 1f), slider.FillRect!.AnchorMax);
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_under_the_pointer_without_a_threshold()
    {
        var slider = NewSlider();
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        Host.PressAt(new Vector2(310, 530));
        Assert.Equal(3f, slider.Value);
        Host.MovePointer(new Vector2(314, 530));
        Host.MovePointer(new Vector2(740, 530));
        Assert.Equal(7f, slider.Value);
        Host.MovePointer(new Vector2(2000, 530));
        Host.ReleaseAt(new Vector2(2000, 530));

        Assert.Equal([3f, 7f, 10f], values);
        AssertClose(new Vector2(1040, 530), CanvasPoint.CanvasRect(slider.HandleRect!).Center);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 0.75f)]
    public void The_direction_decides_where_the_value_grows_and_the_fill_follows(SliderDirection direction, float expected)
    {
        var slider = NewSlider(direction);
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

        // A quarter of the way along x or y.
        Host.ClickAt(vertical ? new Vector2(70, 750) : new Vector2(290, 530));

        Assert.Equal(expected, slider.Value, 1e-4f);
        var fill = CanvasPoint.CanvasRect(slider.FillRect!);
        var filled = vertical ? fill.Height : fill.Width;
        Assert.Equal(expected * 1000f, filled, 0.01f);
        var handle = CanvasPoint.CanvasRect(slider.HandleRect!).Center;
        AssertClose(vertical ? new Vector2(70, 750) : new Vector2(290, 530), handle, 0.01f);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight)]
    [InlineData(SliderDirection.RightToLeft)]
    [InlineData(SliderDirection.BottomToTop)]
    [InlineData(SliderDirection.TopToBottom)]
    public void Grabbing_the_handle_off_centre_does_not_make_it_jump(SliderDirection direction)
    {
        var slider = NewSlider(direction);
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var along = vertical ? Vector2.UnitY : Vector2.UnitX;
        slider.Value = 0.5f;
        Host.RunFrame();

        // The handle is centred at the middle (x 540 or y 1000); grab it 15 units along and move 100.
        var centre = vertical ? new Vector2(70, 1000) : new Vector2(540, 530);
        AssertClose(centre, CanvasPoint.CanvasRect(slider.HandleRect!).Center);
        Host.PressAt(centre + (15 * along));
        Assert.Equal(0.5f, slider.Value, 1e-4f);
        Host.MovePointer(centre + (115 * along));
        Assert.Equal(reversed ? 0.4f : 0.6f, slider.Value, 1e-4f);
        AssertClose(centre + (100 * along), CanvasPoint.CanvasRect(slider.HandleRect!).Center, 0.01f);
        Host.ReleaseAt(centre + (115 * along));
    }
}
