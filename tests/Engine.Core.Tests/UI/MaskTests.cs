using System.Numerics;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;

namespace Engine.Core.Tests.UI;

public sealed class MaskTests : UiTest
{
    [Fact]
    public void A_mask_cuts_its_children_to_its_rect_and_nested_masks_intersect()
    {
        var canvas = NewCanvas();
        var viewport = NewImage("Viewport", canvas.Transform, 100, 100, 400, 300);
        viewport.GameObject.AddComponent<RectMask>();
        var inner = NewImage("Inner", viewport.Transform, 200, 200, 400, 400);
        inner.GameObject.AddComponent<RectMask>();
        NewImage("Deep", inner.Transform, 0, 0, 50, 50);
        NewImage("After", viewport.Transform, 0, 0, 10, 10);
        NewImage("Outside", canvas.Transform, 0, 0, 10, 10);

        Host.RunFrame();

        // The clips are applied in the vertices, so the untextured images draw as one mesh with no clip pushed.
        var mesh = Assert.Single(Renderer.Commands.Cast<DrawMeshCommand>());
        Assert.Null(mesh.Clip);
        Assert.Equal(
            [new Rect(100, 100, 400, 300), new Rect(300, 300, 200, 100), new Rect(300, 300, 50, 50), new Rect(100, 100, 10, 10), new Rect(0, 0, 10, 10)],
            mesh.Pieces);
    }

    [Fact]
    public void A_masked_list_draws_in_the_batches_of_its_surroundings_cut_in_its_vertices()
    {
        var canvas = NewCanvas();
        NewImage("Background", canvas.Transform, 0, 0, 1080, 1920);
        var viewport = NewRect("Viewport", canvas.Transform, 0, 1000, 1080, 500);
        viewport.GameObject.AddComponent<RectMask>();
        var content = NewRect("Content", viewport, 0, 50, 1080, 500);
        var sprite = new Sprite(new Texture2D(64, 64));
        for (var i = 0; i < 5; i++)
        {
            NewImage($"Row{i}", content, 0, 400 - (i * 150), 1080, 100).Sprite = sprite;
        }

        NewImage("Footer", canvas.Transform, 0, 0, 1080, 100);

        Host.RunFrame();

        // The footer overlaps none of the rows, so it joins the background's draw.
        Assert.Empty(Renderer.Commands.OfType<PushClipCommand>());
        Assert.Collection(
            Renderer.Meshes,
            m => Assert.Equal([new Rect(0, 0, 1080, 1920), new Rect(0, 0, 1080, 100)], m.Pieces),
            m =>
            {
                Assert.Same(sprite.Texture, m.Texture);
                Assert.Equal([new Rect(0, 1450, 1080, 50), new Rect(0, 1300, 1080, 100), new Rect(0, 1150, 1080, 100), new Rect(0, 1000, 1080, 100)], m.Pieces);
                Assert.All(m.Vertices, v => Assert.True(v.Position.Y >= 1000 && v.Position.Y <= 1500, $"{v.Position} is outside the mask."));

                // The first row lost its upper half, and with it the upper half of the texture.
                Assert.All(m.Vertices.Where(v => v.Position.Y == 1500), v => Assert.Equal(0.5f, v.Uv.Y, 5));
                Assert.All(m.Vertices.Where(v => v.Position.Y == 1450), v => Assert.Equal(0f, v.Uv.Y, 5));
            });
    }

    [Fact]
    public void Children_wholly_outside_the_mask_are_not_drawn()
    {
        var canvas = NewCanvas();
        var viewport = NewRect("Viewport", canvas.Transform, 0, 1000, 1080, 500);
        viewport.GameObject.AddComponent<RectMask>();
        var content = NewRect("Content", viewport, 0, 0, 1080, 500);
        for (var i = 0; i < 10; i++)
        {
            NewImage($"Row{i}", content, 0, 400 - (i * 100), 1080, 100);
        }

        Host.RunFrame();
        Assert.Equal(["Row0", "Row1", "Row2", "Row3", "Row4"], DrawnNames());
        Assert.Equal(5, UiSystem.For(Host.Host).Batcher.MeshCount);

        content.AnchoredPosition = new Vector2(0, 250);
        Host.RunFrame();
        Assert.Equal(["Row2", "Row3", "Row4", "Row5", "Row6", "Row7"], DrawnNames());
        Assert.Equal("Row7", Host.TopRaycastTarget(new Vector2(10, 1010))?.Name);
        Assert.Null(Host.TopRaycastTarget(new Vector2(10, 990)));
    }

    [Fact]
    public void A_mask_can_hide_its_own_graphic_and_still_clip_and_take_hits()
    {
        var canvas = NewCanvas();
        var frame = NewImage("Frame", canvas.Transform, 0, 0, 100, 100);
        frame.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        NewImage("Picture", frame.Transform, -50, -50, 200, 200).RaycastTarget = false;

        Host.RunFrame();

        Assert.Equal(["Picture"], DrawnNames());
        Assert.Equal(new Rect(0, 0, 100, 100), Renderer.Meshes.Single().Bounds);
        Assert.Same(frame.GameObject, Host.TopRaycastTarget(new Vector2(50, 50)));
    }

    [Fact]
    public void A_canvas_drawn_on_its_own_inside_a_mask_is_still_clipped_by_it()
    {
        var canvas = NewCanvas();
        var viewport = NewRect("Viewport", canvas.Transform, 100, 100, 200, 200);
        viewport.GameObject.AddComponent<RectMask>();
        var badge = NewRect("Badge", viewport, 0, 0, 400, 400).GameObject.AddComponent<Canvas>();
        badge.OverrideSorting = true;
        badge.SortingOrder = 3;
        NewImage("BadgeImage", badge.Transform, 0, 0, 400, 400);
        NewImage("Top", NewCanvas("Other", 1).Transform, 0, 0, 10, 10);

        Host.RunFrame();

        // Top, then the badge cut to the mask: one untextured draw.
        Assert.Equal([new Rect(0, 0, 10, 10), new Rect(100, 100, 200, 200)], Renderer.Meshes.Single().Pieces);
        Assert.Empty(Renderer.Commands.OfType<PushClipCommand>());
        Assert.Null(Host.TopRaycastTarget(new Vector2(350, 350)));
    }

    [Fact]
    public void A_rotated_mask_clips_to_its_bounds_on_the_canvas()
    {
        var canvas = NewCanvas();
        var mask = NewRect("Mask", canvas.Transform, 0, 0, 100, 100);
        mask.Pivot = new Vector2(0.5f);
        mask.AnchoredPosition = new Vector2(500, 500);
        mask.LocalEulerAngles = new Vector3(0, 0, 45);
        mask.GameObject.AddComponent<RectMask>();
        NewImage("Child", mask, -100, -100, 300, 300);

        Host.RunFrame();

        // The child covers the mask's bounds (500 ± 70.71), so what is left of it is them on the pixel grid (2 units a pixel).
        AssertRect(new Rect(430, 430, 140, 140), Renderer.Meshes.Single().Bounds, 0.01f);
    }
}
