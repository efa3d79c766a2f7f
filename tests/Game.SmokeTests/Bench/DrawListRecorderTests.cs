using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Desktop.Bench;

namespace Game.SmokeTests.Bench;

public class DrawListRecorderTests
{
    [Fact]
    public void Coverage_adds_rects_within_the_canvas_and_triangle_areas()
    {
        var list = new DrawListRecorder(new Vector2(100, 100), 1f);
        list.BeginFrame(Color.White);
        list.FillRect(new Rect(0, 0, 100, 50), Color.White);
        // Only the quarter inside the canvas counts.
        list.FillRect(new Rect(50, 50, 100, 100), Color.White);
        UiVertex[] corner = [new(new Vector2(0, 0), default, Color.White), new(new Vector2(100, 0), default, Color.White), new(new Vector2(0, 100), default, Color.White)];
        list.DrawMesh(null, corner, [0, 2, 1]);
        list.DrawText("Hi", Vector2.Zero, 10, Color.White);
        list.EndFrame();

        Assert.Equal(1.25, list.CanvasCoverage, 9);
        Assert.Equal((1, 2, 1), (list.MeshCount, list.RectCount, list.TextCount));
    }

    [Fact]
    public void A_new_frame_forgets_the_last()
    {
        var list = new DrawListRecorder(new Vector2(10, 10), 1f);
        list.BeginFrame(Color.White);
        list.FillRect(new Rect(0, 0, 10, 10), Color.White);
        list.EndFrame();
        list.BeginFrame(Color.White);
        list.EndFrame();

        Assert.Equal((0, 0, 0.0), (list.RectCount, list.TextCount, list.CanvasCoverage));
    }
}
