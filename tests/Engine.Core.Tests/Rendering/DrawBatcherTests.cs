using System.Numerics;
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Core.Tests.Rendering;

public sealed class DrawBatcherTests
{
    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];

    private readonly RecordingRenderer _target = new();
    private readonly DrawBatcher _batcher;
    private readonly Dictionary<char, Texture2D> _textures = new() { ['A'] = new Texture2D(4, 4, "A"), ['B'] = new Texture2D(4, 4, "B") };

    public DrawBatcherTests()
    {
        // A fine pixel grid, so that the clips below stay where they are given.
        _target.PixelsPerUnit = 10f;
        _batcher = new DrawBatcher(_target);
        _batcher.BeginFrame(Color.Black);
    }

    /// <summary>Each item: a texture letter and the x of a 100×100 quad; the draws expected: letter and piece count.</summary>
    public static TheoryData<string, string, string> Orders => new()
    {
        // Interleaved textures over the same place stay in order.
        { "ABA", "0 0 0", "A1 B1 A1" },
        { "AABB", "0 0 0 0", "A2 B2" },
        { "AAB", "0 0 0", "A2 B1" },

        // An item joins an earlier batch past draws it does not overlap.
        { "ABA", "0 200 400", "A2 B1" },
        { "ABBA", "0 200 200 400", "A2 B2" },

        // The draw in between overlaps the later item: it blocks the move.
        { "ABA", "0 350 400", "A1 B1 A1" },

        // It overlaps only the earlier one, which stays below it: the later item may still move.
        { "ABA", "0 50 400", "A2 B1" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Same_texture_meshes_merge_without_changing_what_covers_what(string textures, string xs, string expected)
    {
        var positions = xs.Split(' ').Select(float.Parse).ToArray();
        for (var i = 0; i < textures.Length; i++)
        {
            _batcher.DrawMesh(_textures[textures[i]], Quad(new Rect(positions[i], 0, 100, 100)), QuadIndices);
        }

        _batcher.EndFrame();

        var drawn = _target.Meshes.Select(m => $"{m.Texture!.Name}{m.Pieces.Length}");
        Assert.Equal(expected, string.Join(' ', drawn));
        Assert.Empty(_target.Commands.OfType<PushClipCommand>());
    }

    /// <summary>
    /// Each item: 'P' a page with a white texel, 'T' a texture without one, '-' untextured; all over one place. The
    /// draws expected: texture name ("-" untextured) and piece count.
    /// </summary>
    public static TheoryData<string, string> WhiteTexelOrders => new()
    {
        // Shapes before and after page sprites draw in the page's batch.
        { "P-P", "P3" },
        { "-P-", "P3" },
        { "--", "-2" },

        // A texture without a white texel keeps untextured meshes apart.
        { "T-T", "T1 -1 T1" },
        { "-T", "-1 T1" },

        // Two textures in turn over one place stay in order, shapes joining the page on either side.
        { "P-T-P", "P2 T1 P2" },
    };

    [Theory]
    [MemberData(nameof(WhiteTexelOrders))]
    public void Untextured_meshes_draw_from_the_white_texel_of_a_page_they_join(string items, string expected)
    {
        var page = new Texture2D(64, 64, "P") { WhiteTexelUv = new Vector2(0.75f, 0.25f) };
        var plain = new Texture2D(4, 4, "T");
        foreach (var item in items)
        {
            var texture = item switch { 'P' => page, 'T' => plain, _ => null };
            _batcher.DrawMesh(texture, Quad(new Rect(0, 0, 100, 100), Color.Red), QuadIndices);
        }

        _batcher.EndFrame();

        Assert.Equal(expected, string.Join(' ', _target.Meshes.Select(m => $"{m.Texture?.Name ?? "-"}{m.Pieces.Length}")));

        // In a page's batch every untextured quad samples the white texel only; the sprites keep their corners' uv.
        var inPage = _target.Meshes.Where(m => m.Texture == page).ToArray();
        var shapesInPage = inPage.Sum(m => m.Pieces.Length) - items.Count(c => c == 'P');
        Assert.Equal(4 * shapesInPage, inPage.SelectMany(m => m.Vertices).Count(v => v.Uv == page.WhiteTexelUv));
    }

    [Fact]
    public void A_merged_draw_holds_the_meshes_in_order_with_rebased_indices()
    {
        var first = Quad(new Rect(0, 0, 10, 10));
        var second = Quad(new Rect(20, 0, 10, 10), Color.Red);
        _batcher.DrawMesh(null, first, QuadIndices);
        _batcher.DrawMesh(null, second, QuadIndices);
        _batcher.EndFrame();

        var mesh = Assert.Single(_target.Meshes);
        Assert.Equal([.. first, .. second], mesh.Vertices);
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7], mesh.Indices);
        Assert.Equal(2, _batcher.MeshCount);
        Assert.Equal(1, _batcher.DrawCount);
    }

    [Fact]
    public void A_quad_half_outside_the_clip_is_cut_to_the_clip_with_uv_and_colour_interpolated()
    {
        // Red on the left, blue on the right; uv over the whole texture.
        var quad = Quad(new Rect(0, 0, 100, 100), Color.Red, Color.Blue);
        _batcher.PushClip(new Rect(50, 20, 200, 200));
        _batcher.DrawMesh(_textures['A'], quad, QuadIndices);
        _batcher.PopClip();
        _batcher.EndFrame();

        var mesh = Assert.Single(_target.Meshes);
        Assert.Null(mesh.Clip);
        Assert.Empty(_target.Commands.OfType<PushClipCommand>());
        var purple = new Color(0.5f, 0, 0.5f);
        Assert.Equal(
            [
                new UiVertex(new Vector2(50, 20), new Vector2(0.5f, 0.2f), purple),
                new UiVertex(new Vector2(100, 20), new Vector2(1, 0.2f), Color.Blue),
                new UiVertex(new Vector2(100, 100), new Vector2(1, 1), Color.Blue),
                new UiVertex(new Vector2(50, 100), new Vector2(0.5f, 1), purple),
            ],
            mesh.Vertices);
        Assert.Equal(QuadIndices, mesh.Indices);
    }

    /// <summary>Meshes that are not plain quads, each with uv and colour an affine function of the position.</summary>
    public static TheoryData<string> ShapeNames => ["triangle", "fan", "quad with colours not affine over it"];

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void Triangles_across_the_clip_are_cut_to_it_keeping_area_uv_and_colour(string shape)
    {
        var (vertices, indices) = Shape(shape);
        var clip = new Rect(30, 25, 45, 50);
        _batcher.PushClip(clip);
        _batcher.DrawMesh(null, vertices, indices);
        _batcher.PopClip();
        _batcher.EndFrame();

        var mesh = Assert.Single(_target.Meshes);
        foreach (var v in mesh.Vertices)
        {
            Assert.InRange(v.Position.X, clip.XMin, clip.XMax);
            Assert.InRange(v.Position.Y, clip.YMin, clip.YMax);
            if (shape != "quad with colours not affine over it")
            {
                AssertClose(UvAt(v.Position), v.Uv);
                Assert.Equal(ColorAt(v.Position).R, v.Color.R, 4);
                Assert.Equal(ColorAt(v.Position).G, v.Color.G, 4);
            }
        }

        var expected = ClippedArea(vertices, indices, clip);
        Assert.InRange(Area(mesh.Vertices, mesh.Indices), expected * 0.995f, expected * 1.005f);
    }

    [Fact]
    public void Triangles_that_share_an_edge_are_cut_at_the_very_same_point()
    {
        // Colours that are not affine over the quad keep it to the triangle path.
        UiVertex[] quad =
        [
            new(new Vector2(0, 0), Vector2.Zero, Color.Red),
            new(new Vector2(100.3f, 0), Vector2.UnitX, Color.Red),
            new(new Vector2(100.3f, 100.7f), Vector2.One, Color.Blue),
            new(new Vector2(0, 100.7f), Vector2.UnitY, Color.Red),
        ];
        _batcher.PushClip(new Rect(0, 33.3f, 77.7f, 100));
        _batcher.DrawMesh(null, quad, QuadIndices);
        _batcher.PopClip();
        _batcher.EndFrame();

        var mesh = Assert.Single(_target.Meshes);
        var onDiagonal = mesh.Vertices.Where(v => MathF.Abs((v.Position.Y * 100.3f) - (v.Position.X * 100.7f)) < 0.1f && v.Position.X > 0).ToArray();
        Assert.Equal(4, onDiagonal.Length);
        Assert.Equal(2, onDiagonal.Distinct().Count());
    }

    public static TheoryData<string, Rect> OutsideClips => new()
    {
        { "left of the clip", new Rect(200, 0, 50, 50) },
        { "touching its edge", new Rect(100, 0, 50, 50) },
        { "under an empty clip", new Rect(0, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(OutsideClips))]
    public void A_mesh_wholly_clipped_away_draws_nothing(string what, Rect clip)
    {
        _batcher.PushClip(clip);
        _batcher.DrawMesh(_textures['A'], Quad(new Rect(0, 0, 100, 100)), QuadIndices);
        _batcher.DrawMesh(null, [.. Quad(new Rect(0, 0, 100, 100)), new(new Vector2(50, 150), Vector2.Zero, Color.White)], [0, 1, 4]);
        _batcher.PopClip();
        _batcher.EndFrame();

        Assert.True(_target.Commands.Count == 0, what);
        Assert.Equal(2, _batcher.MeshCount);
    }

    [Fact]
    public void A_clip_is_moved_to_the_pixel_grid_as_a_scissor_would_be()
    {
        _target.PixelsPerUnit = 0.5f;
        _batcher.PushClip(new Rect(3.2f, 0, 96.8f, 103));
        _batcher.DrawMesh(null, Quad(new Rect(0, 0, 200, 200)), QuadIndices);
        _batcher.PopClip();
        _batcher.EndFrame();

        Assert.Equal(new Rect(4, 0, 96, 104), Assert.Single(_target.Meshes).Bounds);
    }

    [Fact]
    public void Nested_clips_intersect_and_a_mesh_inside_them_is_kept_as_it_is()
    {
        var inside = Quad(new Rect(60, 60, 10, 10), Color.Red);
        _batcher.PushClip(new Rect(0, 0, 100, 100));
        _batcher.PushClip(new Rect(50, 50, 100, 100));
        _batcher.DrawMesh(null, inside, QuadIndices);
        _batcher.DrawMesh(null, Quad(new Rect(0, 0, 200, 200)), QuadIndices);
        _batcher.PopClip();
        _batcher.PopClip();
        _batcher.EndFrame();

        var mesh = Assert.Single(_target.Meshes);
        Assert.Equal(inside, mesh.Vertices[..4]);
        Assert.Equal([new Rect(60, 60, 10, 10), new Rect(50, 50, 50, 50)], mesh.Pieces);
    }

    [Fact]
    public void Text_under_a_clip_is_clipped_by_the_renderer_and_keeps_its_place_between_meshes()
    {
        _batcher.DrawMesh(null, Quad(new Rect(0, 0, 10, 10)), QuadIndices);
        _batcher.PushClip(new Rect(0, 0, 100, 100));
        _batcher.DrawText("Hi", new Vector2(5, 5), 12, Color.White);
        _batcher.FillRect(new Rect(50, 50, 100, 100), Color.Red);
        _batcher.PopClip();
        _batcher.EndFrame();

        Assert.Collection(
            _target.Commands,
            c => Assert.Equal(new Rect(0, 0, 10, 10), ((DrawMeshCommand)c).Bounds),
            c => Assert.Equal(new Rect(0, 0, 100, 100), ((PushClipCommand)c).Effective),
            c => Assert.Equal("Hi", ((DrawTextCommand)c).Text),
            c => Assert.IsType<PopClipCommand>(c),
            c => Assert.Equal(new Rect(50, 50, 50, 50), ((DrawMeshCommand)c).Bounds));
    }

    [Fact]
    public void A_mesh_with_an_index_out_of_range_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _batcher.DrawMesh(null, Quad(new Rect(0, 0, 1, 1)), [0, 1, 4]));
        Assert.Throws<ArgumentException>(() => _batcher.DrawMesh(null, Quad(new Rect(0, 0, 1, 1)), [0, 1]));
        Assert.Throws<InvalidOperationException>(_batcher.PopClip);
    }

    private static UiVertex[] Quad(Rect r, Color? left = null, Color? right = null)
    {
        var l = left ?? Color.White;
        var rc = right ?? l;
        return
        [
            new(new Vector2(r.XMin, r.YMin), new Vector2(0, 0), l),
            new(new Vector2(r.XMax, r.YMin), new Vector2(1, 0), rc),
            new(new Vector2(r.XMax, r.YMax), new Vector2(1, 1), rc),
            new(new Vector2(r.XMin, r.YMax), new Vector2(0, 1), l),
        ];
    }

    private static Vector2 UvAt(Vector2 p) => new((p.X * 0.01f) + 0.1f, (p.Y * 0.02f) - (p.X * 0.005f));

    private static Color ColorAt(Vector2 p) => new(p.X / 100f, p.Y / 100f, 0.5f);

    private static UiVertex At(float x, float y) => new(new Vector2(x, y), UvAt(new Vector2(x, y)), ColorAt(new Vector2(x, y)));

    private static (UiVertex[] Vertices, int[] Indices) Shape(string name) => name switch
    {
        "triangle" => ([At(10, 10), At(90, 20), At(50, 95)], [0, 1, 2]),
        "fan" => ([At(50, 50), At(100, 50), At(80, 90), At(30, 100), At(0, 40), At(40, 0)], [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5, 0, 5, 1]),
        _ => ([At(0, 0), At(100, 0), new(new Vector2(100, 100), Vector2.Zero, Color.Black), At(0, 100)], [0, 1, 2, 0, 2, 3]),
    };

    private static float Area(UiVertex[] vertices, int[] indices)
    {
        var area = 0f;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = vertices[indices[t]].Position;
            var b = vertices[indices[t + 1]].Position;
            var c = vertices[indices[t + 2]].Position;
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2f;
        }

        return area;
    }

    /// <summary>The area of the mesh inside the clip, by sampling a fine grid (independent of the clipping code).</summary>
    private static float ClippedArea(UiVertex[] vertices, int[] indices, Rect clip)
    {
        const float step = 0.1f;
        var inside = 0;
        for (var y = clip.YMin + (step / 2); y < clip.YMax; y += step)
        {
            for (var x = clip.XMin + (step / 2); x < clip.XMax; x += step)
            {
                for (var t = 0; t < indices.Length; t += 3)
                {
                    if (InTriangle(new Vector2(x, y), vertices[indices[t]].Position, vertices[indices[t + 1]].Position, vertices[indices[t + 2]].Position))
                    {
                        inside++;
                        break;
                    }
                }
            }
        }

        return inside * step * step;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
        var d1 = Side(p, a, b);
        var d2 = Side(p, b, c);
        var d3 = Side(p, c, a);
        return !(((d1 < 0) || (d2 < 0) || (d3 < 0)) && ((d1 > 0) || (d2 > 0) || (d3 > 0)));
    }

    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) <= 1e-4f, $"Expected {expected}, got {actual}.");
}
