using System.Numerics;
using Engine.Testing;
using Engine.UI;

namespace Engine.Core.Tests.UI;

public sealed class SmokeTests : UiTest
{
    [Fact]
    public void A_panel_and_an_image_draw_where_their_rects_are()
    {
        var canvas = NewCanvas();
        var panel = Ui.Create<Image>("Panel", canvas.Transform);
        panel.RectTransform.Stretch();
        NewImage("Icon", panel.Transform, 100, 200, 50, 60, Color.Red);
        Host.RunFrame();

        // Both untextured: one draw, the panel's quad then the icon's.
        var mesh = Assert.Single(Renderer.Meshes);
        var pieces = mesh.Pieces;
        Assert.Equal(2, pieces.Length);
        AssertRect(new Rect(0, 0, 1080, 1920), pieces[0]);
        AssertRect(new Rect(100, 200, 50, 60), pieces[1]);
        Assert.Equal(Color.Red, mesh.Vertices[4].Color);
        Assert.Equal(panel.GameObject, Host.TopRaycastTarget(new Vector2(10, 10)));
        Assert.Equal("Icon", Host.TopRaycastTarget(new Vector2(110, 210))?.Name);
    }
}
