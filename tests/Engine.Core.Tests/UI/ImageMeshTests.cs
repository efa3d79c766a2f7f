/*
 * Checks the vertices, UVs and fills that images of each type produce. Most tests call ImageMesh
 * directly with a MeshBuilder and read the result back, without a canvas or a frame. Radial fills
 * are judged by Area and Covers, so the way they are cut into triangles is left free. The last two
 * tests run whole frames to see that Image and RawImage pass their settings on to the drawn mesh.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Core.Tests.UI;

public sealed class ImageMeshTests : UiTest
{
    /// <summary>
    /// With a rect of 100 by 100 and the whole texture, a correct UV is the position divided by
    /// 100, which the radial test uses.
    /// </summary>
    private static readonly Rect Square = new(0, 0, 100, 100);
    private static readonly Rect WholeTexture = new(0, 0, 1, 1);

    /// <summary>
    /// The share differs from the amount when the sweep stops between corners, because equal angles
    /// do not cut equal areas of a square. Radial180 from the bottom at 0.25 sweeps 45 degrees: the
    /// triangle (50,0), (100,0), (100,50) has 1250 of 10000, or 0.125. Radial90 at 0.25 sweeps 22.5
    /// degrees, half of tan 22.5°, or 0.2071. For whole fills the outside point lies beyond the
    /// rect.
    /// </summary>
    public static TheoryData<FillMethod, int, bool, float, float, Vector2, Vector2> RadialCases => new()
    {
        // method, origin, clockwise, amount, filled share of the rect, a point inside the fill, a point outside it
        { FillMethod.Radial360, (int)Origin360.Bottom, true, 0.25f, 0.25f, new(25, 25), new(75, 25) },
        { FillMethod.Radial360, (int)Origin360.Bottom, false, 0.25f, 0.25f, new(75, 25), new(25, 25) },
        { FillMethod.Radial360, (int)Origin360.Top, true, 0.5f, 0.5f, new(75, 60), new(25, 60) },
        { FillMethod.Radial360, (int)Origin360.Left, false, 0.5f, 0.5f, new(50, 25), new(50, 75) },
        { FillMethod.Radial360, (int)Origin360.Right, true, 0.75f, 0.75f, new(25, 75), new(75, 75) },
        { FillMethod.Radial360, (int)Origin360.Right, true, 1f, 1f, new(99, 51), new(-1, 50) },
        { FillMethod.Radial180, (int)Origin180.Bottom, true, 0.5f, 0.5f, new(25, 50), new(75, 50) },
        { FillMethod.Radial180, (int)Origin180.Bottom, false, 0.25f, 0.125f, new(90, 30), new(25, 50) },
        { FillMethod.Radial180, (int)Origin180.Top, false, 0.5f, 0.5f, new(25, 50), new(75, 50) },
        { FillMethod.Radial180, (int)Origin180.Left, true, 1f, 1f, new(90, 10), new(101, 50) },
        { FillMethod.Radial90, (int)Origin90.BottomLeft, true, 0.5f, 0.5f, new(25, 75), new(75, 25) },
        { FillMethod.Radial90, (int)Origin90.BottomLeft, false, 0.25f, 0.2071068f, new(90, 10), new(50, 50) },
        { FillMethod.Radial90, (int)Origin90.TopRight, true, 0.5f, 0.5f, new(75, 25), new(25, 75) },
        { FillMethod.Radial90, (int)Origin90.TopLeft, false, 1f, 1f, new(99, 1), new(50, 101) },
    };

    [Fact]
    public void A_simple_image_is_one_quad_with_the_sprites_uvs()
    {
        var texture = new Texture2D(256, 128);
        // In UVs the sprite runs from 64 / 256 and 32 / 128, both 0.25, to 192 / 256 and 96 / 128,
        // both 0.75.
        var sprite = new Sprite(texture, new Rect(64, 32, 128, 64));
        var mesh = new MeshBuilder();

        ImageMesh.Simple(mesh, new Rect(-100, -50, 200, 100), sprite.UvRect);

        Assert.Equal(4, mesh.VertexCount);
        // Two triangles share the diagonal from the lower left to the upper right. Opposite
        // corners are thus two vertices apart, and the linear fill test reads vertices 0 and 2 on
        // that basis.
        Assert.Equal([0, 1, 2, 2, 3, 0], mesh.Indices.ToArray());
        Assert.Equal(new UiVertex(new(-100, -50), new(0.25f, 0.25f), Color.White), mesh.Vertices[0]);
        Assert.Equal(new UiVertex(new(-100, 50), new(0.25f, 0.75f), Color.White), mesh.Vertices[1]);
        Assert.Equal(new UiVertex(new(100, 50), new(0.75f, 0.75f), Color.White), mesh.Vertices[2]);
        Assert.Equal(new UiVertex(new(100, -50), new(0.75f, 0.25f), Color.White), mesh.Vertices[3]);
    }

    [Theory]
    [InlineData(true, 9)]
    [InlineData(false, 8)]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle(bool fillCenter, int quads)
    {
        // The border's order is left, bottom, right, top. In a rect of 300 by 200 the cuts fall at
        // 10 and 300 - 30 = 270 across, and at 20 and 200 - 40 = 160 up.
        var sprite = new Sprite(new Texture2D(100, 100), border: new Vector4(10, 20, 30, 40));
        var mesh = new MeshBuilder();

        ImageMesh.Sliced(mesh, new Rect(0, 0, 300, 200), sprite, 1f, fillCenter);

        Assert.Equal(quads * 4, mesh.VertexCount);
        var xs = mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order();
        var ys = mesh.Vertices.ToArray().Select(v => v.Position.Y).Distinct().Order();
        Assert.Equal([0f, 10f, 270f, 300f], xs);
        Assert.Equal([0f, 20f, 160f, 200f], ys);
        foreach (var v in mesh.Vertices)
        {
            // Borders keep their texels: 10 of 100 gives 0.1, and 30 from the right gives 0.7. The
            // patterns match exact floats, so a position that is slightly off falls to the last
            // arm and fails the comparison.
            var expectedU = v.Position.X switch { 0 => 0f, 10 => 0.1f, 270 => 0.7f, _ => 1f };
            var expectedV = v.Position.Y switch { 0 => 0f, 20 => 0.2f, 160 => 0.6f, _ => 1f };
            Assert.Equal(new Vector2(expectedU, expectedV), v.Uv);
        }
    }

    [Fact]
    public void Sliced_borders_that_do_not_fit_shrink_in_proportion()
    {
        var sprite = new Sprite(new Texture2D(100, 100), border: new Vector4(10, 10, 30, 10), pixelsPerUnit: 0.5f);
        var mesh = new MeshBuilder();

        ImageMesh.Sliced(mesh, new Rect(0, 0, 40, 100), sprite, 1f, true);

        // Borders of 20 and 60 units in a rect 40 wide: 10 and 30, and no middle column.
        Assert.Equal([0f, 10f, 40f], mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order());
        // The empty middle column yields no quads, which leaves two columns. The vertical borders
        // of 20 each fit into 100, so all three rows remain.
        Assert.Equal(6 * 4, mesh.VertexCount);
    }

    [Fact]
    public void A_tiled_image_repeats_the_sprite_and_cuts_the_last_tiles()
    {
        var sprite = new Sprite(new Texture2D(64, 64));
        var mesh = new MeshBuilder();

        ImageMesh.Tiled(mesh, new Rect(0, 0, 200, 100), sprite, 1f);

        // 200 / 64 is 3.125 and 100 / 64 about 1.56, which rounds up to 4 columns and 2 rows of
        // four vertices each.
        Assert.Equal(4 * 2 * 4, mesh.VertexCount);
        // The largest sum of coordinates picks the upper right corner of the last tile. It starts
        // at (192, 64), so 8 and 36 texels of it are left, and its UVs must stop there instead of
        // squeezing in the whole sprite.
        var last = mesh.Vertices.ToArray().MaxBy(v => v.Position.X + v.Position.Y);
        Assert.Equal(new Vector2(200, 100), last.Position);
        Assert.Equal(new Vector2(8f / 64, 36f / 64), last.Uv);
    }

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void A_radial_fill_covers_the_swept_part_of_the_rect(
        FillMethod method, int origin, bool clockwise, float amount, float share, Vector2 inside, Vector2 outside)
    {
        var mesh = new MeshBuilder();

        ImageMesh.Filled(mesh, Square, WholeTexture, method, origin, clockwise, amount);

        // The area alone would accept a fill swept from the wrong side, and the two points alone a
        // wrong amount, so both are checked.
        Assert.Equal(share, Area(mesh) / (100 * 100), 3);
        Assert.True(Covers(mesh, inside), $"{inside} should be filled.");
        Assert.False(Covers(mesh, outside), $"{outside} should not be filled.");
        foreach (var v in mesh.Vertices)
        {
            Assert.InRange(v.Position.X, -1e-3f, 100.001f);
            Assert.InRange(v.Position.Y, -1e-3f, 100.001f);
            Assert.Equal(v.Position.X / 100, v.Uv.X, 4);
            Assert.Equal(v.Position.Y / 100, v.Uv.Y, 4);
        }
    }

    [Theory]
    [InlineData(FillMethod.Radial360)]
    [InlineData(FillMethod.Horizontal)]
    public void Nothing_is_drawn_at_fill_amount_zero(FillMethod method)
    {
        var mesh = new MeshBuilder();
        ImageMesh.Filled(mesh, Square, WholeTexture, method, 0, true, 0f);
        Assert.Equal(0, mesh.VertexCount);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, (int)OriginHorizontal.Left, 0f, 0f, 30f, 100f)]
    [InlineData(FillMethod.Horizontal, (int)OriginHorizontal.Right, 70f, 0f, 30f, 100f)]
    [InlineData(FillMethod.Vertical, (int)OriginVertical.Bottom, 0f, 0f, 100f, 30f)]
    [InlineData(FillMethod.Vertical, (int)OriginVertical.Top, 0f, 70f, 100f, 30f)]
    public void A_linear_fill_cuts_the_rect_and_its_uvs_from_its_origin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        var mesh = new MeshBuilder();

        ImageMesh.Filled(mesh, Square, new Rect(0.5f, 0, 0.5f, 1), method, origin, true, 0.3f);

        AssertClose(new Vector2(x, y), mesh.Vertices[0].Position);
        AssertClose(new Vector2(x + w, y + h), mesh.Vertices[2].Position);
        // The UV rect is the right half of the texture, so U advances by half the share of the
        // width: a fill from the right starts at x = 70 and U = 0.5 + 70 / 200 = 0.85.
        AssertClose(new Vector2(0.5f + (x / 200), y / 100), mesh.Vertices[0].Uv);
    }

    [Fact]
    public void An_image_builds_its_mode_and_draws_with_its_sprite()
    {
        var canvas = NewCanvas();
        var texture = new Texture2D(128, 64);
        var image = NewImage("Image", canvas.Transform, 0, 0, 100, 100);
        image.Sprite = new Sprite(texture, pixelsPerUnit: 2f);
        image.PreserveAspect = true;
        Host.RunFrame();

        var mesh = Renderer.Meshes.Single();
        Assert.Same(texture, mesh.Texture);
        // Fitted by the pivot, which is at the lower left here.
        AssertRect(new Rect(0, 0, 100, 50), mesh.Bounds);
        // Drawing with the sprite must leave the image as the texture's one holder, not add one
        // for each use.
        Assert.Equal(1, texture.Holders);

        image.SetNativeSize();
        // 128 by 64 texels at 2 pixels per unit make 64 by 32 units.
        Assert.Equal(new Vector2(64, 32), image.RectTransform.Rect.Size);
        Assert.Equal(64, image.PreferredWidth);

        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.5f;
        Host.RunFrame();
        // The rect now has the sprite's own proportions, so keeping the aspect changes nothing and
        // only the fill halves the width.
        AssertRect(new Rect(0, 0, 32, 32), Renderer.Meshes.Single().Bounds);
    }

    [Fact]
    public void A_raw_image_that_keeps_its_aspect_fits_the_shown_part_by_the_pivot()
    {
        var canvas = NewCanvas();
        var raw = Ui.Create<RawImage>("Raw", canvas.Transform);
        Place(raw.RectTransform, 0, 0, 200, 100);
        // Moving the pivot to the middle without moving the position centres the rect on the
        // canvas's origin, hence the negative corners below.
        raw.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        raw.Texture = new Texture2D(64, 64);
        Host.RunFrame();
        AssertRect(new Rect(-100, -50, 200, 100), Renderer.Meshes.Single().Bounds);

        raw.PreserveAspect = true;
        Host.RunFrame();
        // The square texture is limited by the height of 100 and is centred across, since the
        // pivot is in the middle.
        AssertRect(new Rect(-50, -50, 100, 100), Renderer.Meshes.Single().Bounds);

        // The left half of the texture is half as wide as it is high.
        raw.UvRect = new Rect(0, 0, 0.5f, 1);
        Host.RunFrame();
        AssertRect(new Rect(-25, -50, 50, 100), Renderer.Meshes.Single().Bounds);
    }

    /// <summary>
    /// Sums the triangles' areas whatever their winding. Overlapping triangles count twice, so a
    /// fill that covers a part two times exceeds its expected share.
    /// </summary>
    private static float Area(MeshBuilder mesh)
    {
        var area = 0f;
        var v = mesh.Vertices;
        var i = mesh.Indices;
        for (var t = 0; t < i.Length; t += 3)
        {
            var a = v[i[t]].Position;
            var b = v[i[t + 1]].Position;
            var c = v[i[t + 2]].Position;
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2f;
        }

        return area;
    }

    /// <summary>
    /// A point is covered when no two edges of a triangle see it on opposite sides, which works for
    /// both windings. Points on an edge count as covered, so a point expected outside must keep
    /// clear of the fill's border.
    /// </summary>
    private static bool Covers(MeshBuilder mesh, Vector2 p)
    {
        var v = mesh.Vertices;
        var i = mesh.Indices;
        for (var t = 0; t < i.Length; t += 3)
        {
            var a = v[i[t]].Position;
            var b = v[i[t + 1]].Position;
            var c = v[i[t + 2]].Position;
            var d1 = Cross(a, b, p);
            var d2 = Cross(b, c, p);
            var d3 = Cross(c, a, p);
            var hasNegative = d1 < 0 || d2 < 0 || d3 < 0;
            var hasPositive = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(hasNegative && hasPositive))
            {
                return true;
            }
        }

        return false;

        static float Cross(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
    }
}
