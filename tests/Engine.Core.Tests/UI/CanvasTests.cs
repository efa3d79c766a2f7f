using System.Numerics;
using Engine.Testing;
using Engine.UI;

namespace Engine.Core.Tests.UI;

public sealed class CanvasTests : UiTest
{
    [Theory]
    [InlineData(1080f, 1920f, 0f, 1f)]
    [InlineData(540f, 960f, 0f, 0.5f)]
    [InlineData(1080f, 2400f, 0f, 1f)]
    [InlineData(1080f, 2400f, 1f, 1.25f)]
    [InlineData(2160f, 1920f, 0.5f, 1.4142135f)]
    public void A_root_canvas_covers_the_renderer_canvas_in_reference_units(float width, float height, float match, float scale)
    {
        Renderer.CanvasSize = new Vector2(width, height);
        var canvas = NewCanvas();
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        var panel = Ui.Create<Image>("Panel", canvas.Transform);
        panel.RectTransform.Stretch();

        Host.RunFrame();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(width / scale, canvas.RectTransform.Rect.Width, 2);
        Assert.Equal(height / scale, canvas.RectTransform.Rect.Height, 2);
        Assert.Equal(new Rect(0, 0, width, height), canvas.PixelRect);
        AssertRect(new Rect(0, 0, width, height), Renderer.Meshes.Single().Bounds, 0.01f);
    }

    [Fact]
    public void The_canvas_follows_the_renderer_when_its_size_changes()
    {
        var canvas = NewCanvas();
        canvas.GetComponent<CanvasScaler>()!.UiScaleMode = ScaleMode.ConstantPixelSize;
        canvas.GetComponent<CanvasScaler>()!.ScaleFactor = 2;
        var corner = NewImage("Corner", canvas.Transform, 0, 0, 10, 10);
        corner.RectTransform.AnchorMin = corner.RectTransform.AnchorMax = corner.RectTransform.Pivot = Vector2.One;
        corner.RectTransform.AnchoredPosition = Vector2.Zero;
        Host.RunFrame();
        AssertRect(new Rect(1060, 1900, 20, 20), Renderer.Meshes.Single().Bounds);

        Renderer.CanvasSize = new Vector2(800, 600);
        Host.RunFrame();

        Assert.Equal(new Vector2(400, 300), canvas.RectTransform.Rect.Size);
        AssertRect(new Rect(780, 580, 20, 20), Renderer.Meshes.Single().Bounds);
    }

    [Fact]
    public void Canvases_draw_and_take_hits_by_sorting_order_then_hierarchy()
    {
        var a = NewCanvas("A", 0);
        var b = NewCanvas("B", -1);
        var c = NewCanvas("C", 5);
        var d = NewCanvas("D", 0);
        NewImage("A.Back", a.Transform, 0, 0, 100, 100);
        var overlay = NewRect("A.Overlay", a.Transform, 0, 0, 100, 100).GameObject.AddComponent<Canvas>();
        overlay.OverrideSorting = true;
        overlay.SortingOrder = 10;
        overlay.GameObject.AddComponent<GraphicRaycaster>();
        NewImage("A.Overlay.Image", overlay.Transform, 0, 0, 100, 100);
        var inline = NewRect("A.Inline", a.Transform, 0, 0, 100, 100).GameObject.AddComponent<Canvas>();
        inline.SortingOrder = 100;
        NewImage("A.Inline.Image", inline.Transform, 0, 0, 100, 100);
        NewImage("A.Front", a.Transform, 0, 0, 100, 100);
        NewImage("B.Image", b.Transform, 0, 0, 100, 100);
        NewImage("C.Image", c.Transform, 0, 0, 100, 100);
        NewImage("D.Image", d.Transform, 0, 0, 100, 100);

        Host.RunFrame();

        string[] drawOrder = ["B.Image", "A.Back", "A.Inline.Image", "A.Front", "D.Image", "C.Image", "A.Overlay.Image"];
        Assert.Equal(drawOrder, DrawnNames());
        Assert.Equal(drawOrder.Length, UiSystem.For(Host.Host).Batcher.MeshCount);
        Assert.Equal(drawOrder.Reverse(), Host.RaycastAll(new Vector2(50, 50)).Select(r => r.GameObject.Name));
        Assert.Equal([b, a, d, c, overlay], UiSystem.For(Host.Host).GetDrawOrder());
    }

    [Fact]
    public void Canvas_group_alphas_multiply_unless_a_group_ignores_its_parents()
    {
        var canvas = NewCanvas();
        var outer = NewRect("Outer", canvas.Transform, 0, 0, 500, 500);
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = NewRect("Inner", outer, 0, 0, 500, 500);
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        NewImage("Image", inner, 0, 0, 100, 100, new Color(1, 0, 0, 0.8f));

        Host.RunFrame();
        Assert.Equal(0.2f, Renderer.Meshes.Single().Vertices[0].Color.A, 5);
        Assert.Equal(0.25f, CanvasGroup.GetAlpha(inner), 5);

        innerGroup.IgnoreParentGroups = true;
        Host.RunFrame();
        Assert.Equal(0.4f, Renderer.Meshes.Single().Vertices[0].Color.A, 5);
        Assert.Equal(new Color(1, 0, 0, 0.4f), Renderer.Meshes.Single().Vertices[3].Color);
    }

    [Fact]
    public void A_transparent_group_is_not_drawn_but_still_blocks_until_told_not_to()
    {
        var canvas = NewCanvas();
        var below = NewImage("Below", canvas.Transform, 0, 0, 200, 200);
        var group = NewRect("Group", canvas.Transform, 0, 0, 200, 200).GameObject.AddComponent<CanvasGroup>();
        NewImage("Cover", group.Transform, 0, 0, 200, 200);
        var point = new Vector2(100, 100);

        group.Alpha = 0;
        Host.RunFrame();
        Assert.Equal(["Below"], DrawnNames());
        Assert.Equal("Cover", Host.TopRaycastTarget(point)?.Name);

        group.BlocksRaycasts = false;
        Assert.Same(below.GameObject, Host.TopRaycastTarget(point));
        Assert.False(CanvasGroup.IsBlockingRaycasts(group.Transform.GetChild(0)));

        group.Alpha = 1;
        group.Interactable = false;
        Host.RunFrame();
        Assert.Equal(["Below", "Cover"], DrawnNames());
        Assert.False(CanvasGroup.IsInteractable(group.Transform.GetChild(0)));
    }

    [Fact]
    public void A_switched_off_raycaster_stops_hits_on_its_canvas_and_hides_nothing()
    {
        var canvas = NewCanvas();
        NewImage("Image", canvas.Transform, 0, 0, 200, 200);
        var nested = NewRect("Nested", canvas.Transform, 0, 0, 200, 200).GameObject.AddComponent<Canvas>();
        var nestedImage = NewImage("NestedImage", nested.Transform, 0, 0, 50, 50);

        canvas.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Host.RunFrame();

        Assert.Equal(["Image", "NestedImage"], DrawnNames());
        Assert.Null(Host.TopRaycastTarget(new Vector2(100, 100)));
        Assert.Null(Host.TopRaycastTarget(new Vector2(10, 10)));

        nested.GameObject.AddComponent<GraphicRaycaster>();
        Assert.Same(nestedImage.GameObject, Host.TopRaycastTarget(new Vector2(10, 10)));
        Assert.Null(Host.TopRaycastTarget(new Vector2(100, 100)));
    }

    [Fact]
    public void Inactive_objects_and_disabled_graphics_are_neither_drawn_nor_hit()
    {
        var canvas = NewCanvas();
        var below = NewImage("Below", canvas.Transform, 0, 0, 200, 200);
        var disabled = NewImage("Disabled", canvas.Transform, 0, 0, 200, 200);
        var hidden = NewRect("Hidden", canvas.Transform, 0, 0, 200, 200);
        NewImage("InHidden", hidden, 0, 0, 200, 200);
        var passThrough = NewImage("PassThrough", canvas.Transform, 0, 0, 200, 200);

        disabled.Enabled = false;
        hidden.GameObject.SetActive(false);
        passThrough.RaycastTarget = false;
        Host.RunFrame();

        Assert.Equal(["Below", "PassThrough"], DrawnNames());
        Assert.Equal([below.GameObject], Host.RaycastAll(new Vector2(100, 100)).Select(r => r.GameObject));
    }

    [Fact]
    public void A_switched_off_canvas_hides_its_subtree_and_keeps_nested_canvases_nested()
    {
        var main = NewCanvas("Main", 10);
        NewImage("MainImage", main.Transform, 0, 0, 200, 200);
        var window = NewRect("Window", main.Transform, 0, 0, 400, 400).GameObject.AddComponent<Canvas>();
        window.OverrideSorting = true;
        window.SortingOrder = 12;
        window.GameObject.AddComponent<GraphicRaycaster>();
        NewImage("WindowImage", window.Transform, 0, 0, 100, 100);
        var inline = NewRect("Inline", window.Transform, 0, 0, 100, 100).GameObject.AddComponent<Canvas>();
        NewImage("InlineImage", inline.Transform, 0, 0, 50, 50);
        Host.RunFrame();
        Assert.Equal(["MainImage", "WindowImage", "InlineImage"], DrawnNames());

        inline.Enabled = false;
        Host.RunFrame();
        Assert.Equal(["MainImage", "WindowImage"], DrawnNames());
        Assert.Same(window.GameObject.Transform.Find("WindowImage")!.GameObject, Host.TopRaycastTarget(new Vector2(10, 10)));

        window.Enabled = false;
        main.Enabled = false;
        Host.RunFrame();
        Assert.Empty(DrawnNames());
        Assert.Null(Host.TopRaycastTarget(new Vector2(10, 10)));

        // A nested canvas switched on under a switched-off one stays nested: hidden, and its rect is its own.
        window.Enabled = true;
        Host.RunFrame();
        Assert.False(window.IsRootCanvas);
        Assert.Empty(DrawnNames());
        AssertRect(new Rect(0, 0, 400, 400), window.RectTransform.Rect);
        Assert.Equal(Vector2.Zero, window.RectTransform.AnchoredPosition);

        main.Enabled = true;
        Host.RunFrame();
        Assert.Equal(["MainImage", "WindowImage"], DrawnNames());
    }
}
