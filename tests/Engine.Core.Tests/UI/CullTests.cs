using System.Numerics;
using Engine.Core.Tests.UI.Input;
using Engine.Testing;
using Engine.UI;

namespace Engine.Core.Tests.UI;

/// <summary>The walk passes over subtrees that lie outside their clip or the screen, for drawing and hits alike.</summary>
public sealed class CullTests : UiTest
{
    /// <summary>
    /// Placements of a 200×200 element (pivot at its centre, placed by its centre) that show on the 1080×1920 screen
    /// only through their rotation or scale: the unturned rect lies wholly off it.
    /// </summary>
    public static TheoryData<string, Vector2, Vector3, Vector3> TransformedOntoTheScreen => new()
    {
        { "turned in plane", new Vector2(-120, 500), new Vector3(0, 0, 45), Vector3.One },
        { "scaled up", new Vector2(-150, 500), Vector3.Zero, new Vector3(2, 2, 1) },
        { "turned past the top", new Vector2(540, 2030), new Vector3(0, 0, 30), Vector3.One },
        { "mirrored and turned", new Vector2(1200, 900), new Vector3(0, 0, 45), new Vector3(-1, 1, 1) },
    };

    [Fact]
    public void A_long_masked_list_draws_and_looks_at_only_the_rows_in_its_viewport()
    {
        var canvas = NewCanvas();
        var viewport = NewRect("Viewport", canvas.Transform, 0, 1000, 1080, 500);
        viewport.GameObject.AddComponent<RectMask>();
        var content = NewRect("Content", viewport, 0, 550 - 100_000, 1080, 100_000);
        var rows = new CountingGraphic[1000];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = Ui.Create<CountingGraphic>($"Row{i}", content);
            Place(rows[i].RectTransform, 0, 100_000 - ((i + 1) * 100), 1080, 100);
        }

        // The viewport's edges fall inside rows 0 and 5.
        Host.RunFrame();
        Assert.Equal(6, Renderer.MeshCount);
        Assert.Equal(["Row0", "Row1", "Row2", "Row3", "Row4", "Row5"], DrawnNames());
        Assert.Equal(rows.Take(6), rows.Where(r => r.Looks > 0));

        // Scrolled by 2.3 rows: rows 2 to 7 show from the next frame on, and only they are looked at.
        Array.ForEach(rows, r => r.Looks = 0);
        content.AnchoredPosition += new Vector2(0, 230);
        Host.RunFrame();
        Assert.Equal(6, Renderer.MeshCount);
        Assert.Equal(rows.Skip(2).Take(6), rows.Where(r => r.Looks > 0));
        // Row 2 (1480 to 1580) is the first drawn, cut at the viewport's top.
        AssertRect(new Rect(0, 1480, 1080, 20), Renderer.Meshes.SelectMany(m => m.Pieces).First());
        Assert.Equal("Row7", Host.TopRaycastTarget(new Vector2(10, 1010))?.Name);
    }

    [Fact]
    public void An_element_moved_off_the_screen_stops_drawing_and_draws_again_when_it_comes_back()
    {
        var canvas = NewCanvas();
        var image = NewImage("Card", canvas.Transform, 100, 100, 200, 200);
        var badge = NewImage("Badge", image.Transform, 150, 150, 80, 80);
        Host.RunFrame();
        Assert.Equal(2, Renderer.MeshCount);

        image.RectTransform.AnchoredPosition = new Vector2(-400, 100);
        Host.RunFrame();
        Assert.Equal(0, Renderer.MeshCount);
        Assert.Empty(DrawnNames());

        // Only the child moves back into view: its parent's bounds follow it.
        badge.RectTransform.AnchoredPosition = new Vector2(450, 150);
        Host.RunFrame();
        Assert.Equal(["Badge"], Renderer.Meshes.Select(m => m.Bounds.Width == 80 ? "Badge" : "Card"));

        image.RectTransform.AnchoredPosition = new Vector2(100, 100);
        Host.RunFrame();
        Assert.Equal(2, Renderer.MeshCount);
    }

    [Fact]
    public void A_child_that_overhangs_its_off_screen_parent_still_draws_unless_a_mask_cuts_it()
    {
        var canvas = NewCanvas();
        var panel = NewImage("Panel", canvas.Transform, -300, 500, 200, 200);
        NewImage("Overhang", panel.Transform, 250, 50, 100, 100);
        Host.RunFrame();
        AssertRect(new Rect(-50, 550, 100, 100), Renderer.Meshes.Single().Bounds);
        Assert.Equal("Overhang", Host.TopRaycastTarget(new Vector2(20, 600))?.Name);

        panel.GameObject.AddComponent<RectMask>();
        Host.RunFrame();
        Assert.Equal(0, Renderer.MeshCount);
        Assert.Null(Host.TopRaycastTarget(new Vector2(20, 600)));
    }

    [Theory]
    [MemberData(nameof(TransformedOntoTheScreen))]
    public void An_element_that_its_transform_brings_partly_onto_the_screen_draws(string what, Vector2 centre, Vector3 euler, Vector3 scale)
    {
        var canvas = NewCanvas();
        var holder = NewRect("Holder", canvas.Transform, 0, 0, 10, 10);
        var image = NewImage("Element", holder, 0, 0, 200, 200);
        image.RectTransform.Pivot = new Vector2(0.5f);
        image.RectTransform.AnchoredPosition = centre;
        image.RectTransform.LocalEulerAngles = euler;
        image.RectTransform.LocalScale = scale;
        Host.RunFrame();

        var drawn = Renderer.Meshes.Single().Bounds;
        Assert.True(drawn.Overlaps(new Rect(0, 0, 1080, 1920)), $"{what}: drawn at {drawn}");

        // The same turn under a turned parent, the element itself unturned.
        image.RectTransform.LocalEulerAngles = Vector3.Zero;
        image.RectTransform.LocalScale = Vector3.One;
        holder.Pivot = Vector2.Zero;
        holder.AnchoredPosition = centre;
        holder.LocalEulerAngles = euler;
        holder.LocalScale = scale;
        image.RectTransform.AnchoredPosition = Vector2.Zero;
        Host.RunFrame();
        Assert.Equal(1, Renderer.MeshCount);
    }

    [Fact]
    public void A_card_turned_about_its_vertical_axis_draws_while_an_edge_is_on_the_screen()
    {
        var canvas = NewCanvas();
        var card = NewImage("Card", canvas.Transform, 0, 0, 400, 200);
        card.RectTransform.Pivot = new Vector2(0f, 0.5f);
        card.RectTransform.AnchoredPosition = new Vector2(-300, 500);
        Host.RunFrame();
        Assert.Equal(1, Renderer.MeshCount);

        // Turned by 60 degrees about y, the card spans 200 units across: from -300 to -100, off the screen.
        card.RectTransform.LocalEulerAngles = new Vector3(0, 60, 0);
        Host.RunFrame();
        Assert.Equal(0, Renderer.MeshCount);
    }

    [Fact]
    public void A_mesh_whose_effect_reaches_beyond_its_rect_draws_when_only_the_effect_is_on_the_screen()
    {
        var canvas = NewCanvas();
        var image = NewImage("Glow", canvas.Transform, -200, 500, 100, 100);
        Host.RunFrame();
        Assert.Equal(0, Renderer.MeshCount);

        image.GameObject.AddComponent<DropShadow>();
        Host.RunFrame();
        var mesh = Renderer.Meshes.Single();
        Assert.Equal(8, mesh.Vertices.Length);
        AssertRect(new Rect(-200, 500, 250, 100), mesh.Bounds);
    }

    [Fact]
    public void An_off_screen_subtree_takes_no_clicks_while_a_sibling_on_the_screen_does()
    {
        var canvas = NewCanvas();
        var gone = NewImage("Gone", canvas.Transform, -500, 400, 300, 300);
        var goneChild = NewImage("GoneChild", gone.Transform, 50, 50, 100, 100);
        var shown = NewImage("Shown", canvas.Transform, 100, 400, 300, 300);
        var goneProbe = goneChild.GameObject.AddComponent<PressProbe>();
        var shownProbe = shown.GameObject.AddComponent<PressProbe>();
        Host.RunFrame();

        Assert.Null(Host.TopRaycastTarget(new Vector2(-400, 500)));
        Host.ClickAt(new Vector2(-400, 500));
        Host.ClickAt(new Vector2(200, 500));
        Assert.Empty(goneProbe.ClickCounts);
        Assert.Single(shownProbe.ClickCounts);

        gone.RectTransform.AnchoredPosition = new Vector2(500, 400);
        Assert.Same(goneChild.GameObject, Host.TopRaycastTarget(new Vector2(600, 500)));
    }

    [Fact]
    public void A_hidden_child_of_an_off_screen_parent_draws_from_the_frame_it_is_shown()
    {
        // The parent lies off the screen; its hidden children would bring it onto the screen.
        var canvas = NewCanvas();
        var panel = NewRect("Panel", canvas.Transform, -600, 100, 400, 400);
        var row = NewImage("Row", panel, 700, 0, 100, 100);
        row.GameObject.SetActive(false);
        var nested = NewRect("Nested", panel, 700, 200, 100, 100).GameObject.AddComponent<Canvas>();
        NewImage("InNested", nested.Transform, 0, 0, 100, 100);
        nested.Enabled = false;
        Host.RunFrame();
        Assert.Equal(0, Renderer.MeshCount);

        row.GameObject.SetActive(true);
        Host.RunFrame();
        Assert.Equal(1, Renderer.MeshCount);

        nested.Enabled = true;
        Host.RunFrame();
        Assert.Equal(2, Renderer.MeshCount);

        nested.OverrideSorting = true;
        Host.RunFrame();
        Assert.Equal(2, Renderer.MeshCount);
        row.GameObject.SetActive(false);
        nested.OverrideSorting = false;
        Host.RunFrame();
        Assert.Equal(["InNested"], DrawnNames());
        Assert.Equal(1, Renderer.MeshCount);
    }

    /// <summary>A plain quad that counts how often the draw looks at it.</summary>
    public sealed class CountingGraphic : Graphic
    {
        public int Looks { get; set; }

        protected internal override Color DrawTint
        {
            get
            {
                Looks++;
                return base.DrawTint;
            }
        }
    }

    /// <summary>Adds a copy of the quad 150 units to the right, as a shadow would.</summary>
    public sealed class DropShadow : UIBehaviour, IMeshModifier
    {
        public void ModifyMesh(MeshBuilder mesh, Rect rect)
        {
            var start = mesh.VertexCount;
            var count = mesh.VertexCount;
            for (var i = 0; i < count; i++)
            {
                var v = mesh.GetVertex(i);
                mesh.AddVertex(v with { Position = v.Position + new Vector2(150, 0) });
            }

            mesh.AddQuad(start, start + 1, start + 2, start + 3);
        }

        protected override void OnEnable() => GetComponent<Graphic>()?.SetVerticesDirty();
    }
}
