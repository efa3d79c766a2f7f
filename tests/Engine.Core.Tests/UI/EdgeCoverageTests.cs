/*
 * Compares the alpha of the UI's generated meshes with an independent description of each shape. A
 * case name picks from Shapes a builder for the graphic and a predicate that tells which window
 * pixel points the shape covers. The first test runs a frame, has Rasterise turn the captured mesh
 * into one alpha per pixel, and sets that against Coverage, which samples the predicate. Builders
 * divide window pixels by the density and Rasterise multiplies them back, so one predicate serves
 * both densities. The other tests check the UVs of softened sprites and which images a density
 * change rebuilds.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;

namespace Engine.Core.Tests.UI;

/// <summary>
/// Edges of solid shapes carry their own coverage: rasterised the way a window without multisampling draws them
/// (one sample at each pixel centre, alpha interpolated and blended over), each shape matches the area it covers
/// to within a third of a level at every pixel, is whole a little inside its outline and empty a little outside.
/// Outlines fall on pixel centres, where a hard edge is half a pixel off, and the feather is checked at two
/// pixel densities, since it is one window pixel wide whatever the canvas's scale.
/// </summary>
public sealed class EdgeCoverageTests : UiTest
{
    // The shapes' box in window pixels: every straight outline on a pixel centre.
    private const float Left = 20.5f, Bottom = 16.5f, Right = 120.5f, Top = 66.5f;

    // How far the drawn alpha may differ from the covered area (a feathered corner is the worst, at a quarter).
    private const float Tolerance = 0.3f;

    // Pixels whose box this wide lies wholly inside (outside) the shape must be wholly drawn (not drawn at all).
    private const float Deep = 1.6f;

    /// <summary>
    /// In window pixels, like the box. The line climbs to its middle point and falls again, which
    /// gives one clockwise turn, and both ends keep more than half the thickness clear of the
    /// grid's border.
    /// </summary>
    private static readonly Vector2[] LinePoints = [new(10.5f, 10.5f), new(60.5f, 40.5f), new(110.5f, 12.5f)];
    private const float LineThickness = 8f;

    /// <summary>
    /// Built from the keys of Shapes, so a shape added there is tested at both densities without a
    /// change here. Only the name is passed on; the test looks the functions up again by it.
    /// </summary>
    public static TheoryData<string, float> Cases
    {
        get
        {
            var data = new TheoryData<string, float>();
            foreach (var name in Shapes.Keys)
            {
                // A window pixel is two canvas units wide at 0.5 and half a unit at 2, so a
                // feather sized in canvas units would come out four times as wide in one case as
                // in the other.
                data.Add(name, 0.5f);
                data.Add(name, 2f);
            }

            return data;
        }
    }

    /// <summary>Each shape: how to make it on a canvas at a pixel density, and whether a window pixel point lies inside it.</summary>
    private static Dictionary<string, (Func<Transform, float, Graphic> Make, Func<Vector2, bool> Inside)> Shapes => new()
    {
        ["rounded rect"] = ((parent, ppu) =>
        {
            var shape = Boxed<RoundedRect>(parent, ppu);
            // The predicate's 12 window pixels in canvas units: 24 at density 0.5, 6 at density 2.
            shape.Radius = 12 / ppu;
            return shape;
        }, p => InRoundedBox(p, 12)),
        ["ellipse"] = ((parent, ppu) => Boxed<Ellipse>(parent, ppu), InEllipse),
        ["hexagon"] = ((parent, ppu) =>
        {
            var shape = Boxed<Polygon>(parent, ppu);
            // The points are fractions of the box: the predicate below scales the same six by 100
            // and 50 and adds the lower left corner.
            shape.Points = Polygon.Regular(6);
            return shape;
        }, p => InConvex(p, [.. Polygon.Regular(6).Select(q => new Vector2(Left, Bottom) + (q * new Vector2(Right - Left, Top - Bottom)))])),
        ["line with bevelled joins and square ends"] = ((parent, ppu) => Line(parent, ppu, round: false), p => InLine(p, round: false)),
        ["line with round joins and ends"] = ((parent, ppu) => Line(parent, ppu, round: true), p => InLine(p, round: true)),
        ["image with soft edges"] = ((parent, ppu) =>
        {
            var image = Boxed<Image>(parent, ppu);
            image.SoftRectEdges = true;
            return image;
        }, p => InRoundedBox(p, 0)),
        ["image filled along with soft edges"] = ((parent, ppu) =>
        {
            var image = Boxed<Image>(parent, ppu);
            image.SoftRectEdges = true;
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Horizontal;
            // The cut falls at 20.5 + 0.55 × 100 = 75.5, again on a pixel centre, so the edge the
            // fill makes is tested as hard as the outline.
            image.FillAmount = 0.55f;
            return image;
        }, p => InRoundedBox(p, 0) && p.X <= Left + (0.55f * (Right - Left))),
        ["sliced image with soft edges"] = ((parent, ppu) =>
        {
            var image = Boxed<Image>(parent, ppu);
            image.SoftRectEdges = true;
            // With the sprite at the window's density, a border of 10 texels is 10 / ppu units and
            // so 10 window pixels in both cases. The predicate knows no seams: a slice feathered
            // along its inner sides would show as missing alpha.
            image.Sprite = new Sprite(new Texture2D(64, 64), border: new Vector4(10, 14, 20, 6), pixelsPerUnit: ppu);
            image.Type = ImageType.Sliced;
            image.FillCenter = true;
            return image;
        }, p => InRoundedBox(p, 0)),
        ["tiled image with soft edges"] = ((parent, ppu) =>
        {
            var image = Boxed<Image>(parent, ppu);
            image.SoftRectEdges = true;
            // Tiles of 24 by 18 window pixels in a box of 100 by 50 leave a last column 4 wide and
            // a last row 14 high, so cut tiles meet the feather too.
            image.Sprite = new Sprite(new Texture2D(24, 18), pixelsPerUnit: ppu);
            image.Type = ImageType.Tiled;
            return image;
        }, p => InRoundedBox(p, 0)),
        ["image filled round"] = ((parent, ppu) => RadialFill(parent, ppu, 0.3f), p => InRadialFill(p, 0.3f)),
        ["image filled round past half"] = ((parent, ppu) => RadialFill(parent, ppu, 0.7f), p => InRadialFill(p, 0.7f)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_solid_edge_covers_its_pixels_as_the_outline_does_without_multisampling(string shape, float pixelsPerUnit)
    {
        // Has to be set before the frame, since the mesh is built during it and its feather
        // depends on the density.
        Renderer.PixelsPerUnit = pixelsPerUnit;
        var (make, inside) = Shapes[shape];
        make(NewCanvas().Transform, pixelsPerUnit);
        Host.RunFrame();
        // Single also demands that the shape arrives as exactly one mesh; none or several would
        // throw here.
        var mesh = Renderer.Meshes.Single();
        // The box ends at 120.5 and 66.5, so about 16 to 20 pixels stay empty on each side to show
        // stray drawing. Row 0 is the lowest, as in the predicates.
        const int width = 140, height = 84;
        var drawn = Rasterise(mesh, pixelsPerUnit, width, height);

        var worst = (Error: 0f, X: 0, Y: 0, Drawn: 0f, Covered: 0f);
        var inner = (Count: 0, Failures: 0);
        var outer = (Count: 0, Failures: 0);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var centre = new Vector2(x + 0.5f, y + 0.5f);
                // On the left outline at 20.5, pixel 20 has half its samples inside, so covered is
                // 0.5. A hard edge would draw 0 or 1 there, an error of 0.5 and above Tolerance.
                var covered = Coverage(inside, centre, 1f);
                // For the same outline, the wider box around pixel 20 straddles it and puts the
                // pixel in neither group, while pixels 19 and 21 lie one pixel off and count as
                // outer and inner. The feather must therefore end within a pixel of the outline on
                // either side.
                var around = Coverage(inside, centre, Deep);
                var alpha = drawn[(y * width) + x];
                if (MathF.Abs(alpha - covered) > worst.Error)
                {
                    worst = (MathF.Abs(alpha - covered), x, y, alpha, covered);
                }

                // The share is a count divided by 64, so 1 and 0 are reached exactly and no margin
                // is needed in these two comparisons.
                if (around >= 1f)
                {
                    inner.Count++;
                    inner.Failures += alpha < 0.99f ? 1 : 0;
                }
                else if (around <= 0f)
                {
                    outer.Count++;
                    outer.Failures += alpha > 0.01f ? 1 : 0;
                }
            }
        }

        // Without this, a predicate that holds nowhere or everywhere on the grid would leave a
        // group empty and its failure count at zero, and the checks below would pass for nothing.
        Assert.True(inner.Count > 500 && outer.Count > 500, $"{shape}: the shape is not on the grid ({inner.Count} inside, {outer.Count} outside)");
        Assert.True(inner.Failures == 0, $"{shape} at {pixelsPerUnit} px/unit: {inner.Failures} pixels well inside are not wholly drawn");
        Assert.True(outer.Failures == 0, $"{shape} at {pixelsPerUnit} px/unit: {outer.Failures} pixels well outside are drawn");
        Assert.True(worst.Error <= Tolerance,
            $"{shape} at {pixelsPerUnit} px/unit: pixel ({worst.X},{worst.Y}) is drawn at {worst.Drawn:F2} but covered {worst.Covered:F2}");
    }

    public static TheoryData<ImageType> SpriteModes => [ImageType.Simple, ImageType.Sliced, ImageType.Tiled, ImageType.Filled];

    [Theory]
    [MemberData(nameof(SpriteModes))]
    public void A_soft_edged_image_maps_its_sprite_inside_as_a_hard_edged_one_and_samples_nothing_past_it(ImageType type)
    {
        Renderer.PixelsPerUnit = 0.5f;
        var image = Boxed<Image>(NewCanvas().Transform, 0.5f);
        // The sprite is the middle 32 by 32 texels of 64 by 64, so its UVs run from 0.25 to 0.75.
        // A feather that carried the mapping on past the outline would leave that range and sample
        // the texture around the sprite.
        image.Sprite = new Sprite(new Texture2D(64, 64), new Rect(16, 16, 32, 32), border: new Vector4(6, 8, 10, 4), pixelsPerUnit: 0.5f);
        image.Type = type;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.6f;
        Host.RunFrame();
        // Taken while the edges are still hard: this mesh is the reference for the softened one.
        var hard = Renderer.Meshes.Single();

        // The hard-edged mesh is axis-aligned quads (lower left, upper left, upper right, lower right): where each
        // maps which part of the sprite.
        var cells = new List<(Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax)>();
        // Vertex q + 2 is the corner opposite q, so the two give a cell's whole range of positions
        // and UVs.
        for (var q = 0; q + 3 < hard.Vertices.Length; q += 4)
        {
            cells.Add((hard.Vertices[q].Position, hard.Vertices[q + 2].Position, hard.Vertices[q].Uv, hard.Vertices[q + 2].Uv));
        }

        image.SoftRectEdges = true;
        Host.RunFrame();
        var soft = Renderer.Meshes.Single();
        Assert.True(soft.Vertices.Length > hard.Vertices.Length, $"{type}: no feather was added");
        Assert.All(soft.Vertices, v =>
        {
            Assert.InRange(v.Uv.X, 0.25f - 1e-4f, 0.75f + 1e-4f);
            Assert.InRange(v.Uv.Y, 0.25f - 1e-4f, 0.75f + 1e-4f);
            // Partly transparent vertices belong to the feather and may lie outside the hard-edged
            // mesh, so only the UV range above binds them.
            if (v.Color.A < 1)
            {
                return;
            }

            // A vertex on the line between two tiles belongs to both: it matches the one its quad lies in.
            var containing = cells.Where(c => v.Position.X >= c.Min.X - 1e-3f && v.Position.X <= c.Max.X + 1e-3f
                && v.Position.Y >= c.Min.Y - 1e-3f && v.Position.Y <= c.Max.Y + 1e-3f).ToList();
            Assert.True(containing.Count > 0, $"{type}: a whole vertex at {v.Position} lies outside the hard-edged mesh");
            // Maps the vertex linearly through the cell: in one from 10 to 30 with U from 0.25 to
            // 0.35, a vertex at 15 must have 0.275. The cell needs a width and a height, as 0 / 0
            // gives NaN, which matches nothing.
            var mapped = containing.Select(c => c.UvMin + ((v.Position - c.Min) / (c.Max - c.Min) * (c.UvMax - c.UvMin))).ToList();
            Assert.True(mapped.Any(uv => Vector2.Distance(uv, v.Uv) < 1e-4f),
                $"{type}: the vertex at {v.Position} maps to {v.Uv}, not {string.Join(" or ", mapped)}");
        });
    }

    [Fact]
    public void Images_with_soft_edges_are_rebuilt_when_the_pixel_density_changes_and_hard_edged_ones_are_not()
    {
        Renderer.PixelsPerUnit = 0.5f;
        var canvas = NewCanvas().Transform;
        // SoftRectEdges is not set on this one, yet it is expected to follow the density: a radial
        // fill is feathered without it.
        var radial = RadialFill(canvas, 0.5f, 0.3f);
        var plain = Boxed<Image>(canvas, 0.5f);
        var softened = Boxed<Image>(canvas, 0.5f);
        Host.RunFrame();

        // Softened after it was enabled: it follows the density from then on.
        softened.SoftRectEdges = true;
        Host.RunFrame();
        // The baseline is read after the frame that softens the image, so the rebuild which that
        // causes is not put down to the density.
        var builds = (radial.MeshRebuildCount, plain.MeshRebuildCount, softened.MeshRebuildCount);

        Renderer.PixelsPerUnit = 2f;
        Host.RunFrame();
        Assert.Equal((builds.Item1 + 1, builds.Item2, builds.Item3 + 1), (radial.MeshRebuildCount, plain.MeshRebuildCount, softened.MeshRebuildCount));

        // Hard again: no longer rebuilt for the density.
        softened.SoftRectEdges = false;
        Host.RunFrame();
        // Read after a frame as well, so that a rebuild from hardening the edges is already
        // counted.
        var softenedBuilds = softened.MeshRebuildCount;
        Renderer.PixelsPerUnit = 1f;
        Host.RunFrame();
        Assert.Equal(softenedBuilds, softened.MeshRebuildCount);
    }

    /// <summary>
    /// Converts the shared box to canvas units: at density 0.5 it starts at 41 and is 200 wide, at
    /// density 2 it starts at 10.25 and is 50 wide. Both land on the same window pixels.
    /// </summary>
    private static T Boxed<T>(Transform parent, float ppu)
        where T : Graphic
    {
        var shape = Ui.Create<T>("Shape", parent);
        Place(shape.RectTransform, Left / ppu, Bottom / ppu, (Right - Left) / ppu, (Top - Bottom) / ppu);
        return shape;
    }

    /// <summary>A radial fill clockwise from the top.</summary>
    private static Image RadialFill(Transform parent, float ppu, float amount)
    {
        var image = Boxed<Image>(parent, ppu);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        // FillOrigin is a plain int whose meaning depends on the fill method, so the enum used
        // here has to match Radial360.
        image.FillOrigin = (int)Origin360.Top;
        image.FillAmount = amount;
        return image;
    }

    private static bool InRadialFill(Vector2 p, float amount)
    {
        var d = p - new Vector2((Left + Right) / 2, (Bottom + Top) / 2);
        // Atan2 runs counterclockwise from the right; 90 minus it runs clockwise from the top, and
        // adding 720 keeps the remainder positive. A point to the right gives 90, one below 180,
        // one to the left 270, so a fill of 0.3 (108 degrees) holds only the first and 0.7 (252
        // degrees) the first two.
        var clockwise = (90f - (MathF.Atan2(d.Y, d.X) * 180f / MathF.PI) + 720f) % 360f;
        return InRoundedBox(p, 0) && clockwise <= amount * 360f;
    }

    private static bool InEllipse(Vector2 p)
    {
        // Scales the ellipse to a unit circle, so a length of at most 1 means inside.
        var d = (p - new Vector2((Left + Right) / 2, (Bottom + Top) / 2)) / new Vector2((Right - Left) / 2, (Top - Bottom) / 2);
        return d.LengthSquared() <= 1;
    }

    private static UiLineRenderer Line(Transform parent, float ppu, bool round)
    {
        var line = Ui.Create<UiLineRenderer>("Line", parent);
        // The rect starts at the canvas's lower left corner and spans the whole test grid, so
        // points relative to it are window pixels divided by the density.
        Place(line.RectTransform, 0, 0, 140 / ppu, 84 / ppu);
        line.Points = [.. LinePoints.Select(p => p / ppu)];
        line.Thickness = LineThickness / ppu;
        line.RoundJoins = round;
        return line;
    }

    private static bool InRoundedBox(Vector2 p, float radius)
    {
        if (p.X < Left || p.X > Right || p.Y < Bottom || p.Y > Top)
        {
            return false;
        }

        // The nearest point of the box shrunk by the radius. With radius 12, (21, 17) is nearest
        // to (32.5, 28.5), a squared distance of 264.5 against 144, so it is outside. Radius 0
        // yields the point itself and a plain box. A radius above 25, half the height, would make
        // Clamp throw.
        var corner = new Vector2(Math.Clamp(p.X, Left + radius, Right - radius), Math.Clamp(p.Y, Bottom + radius, Top - radius));
        return Vector2.DistanceSquared(p, corner) <= radius * radius;
    }

    /// <summary>
    /// A point is inside when it lies on the same side of each edge, so the corners may run either
    /// way round but must form a convex outline. A point on an edge's line gives sign 0, which
    /// leaves the verdict to the other edges.
    /// </summary>
    private static bool InConvex(Vector2 p, Vector2[] corners)
    {
        var sign = 0;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var cross = ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
            var s = Math.Sign(cross);
            if (s != 0 && sign != 0 && s != sign)
            {
                return false;
            }

            sign = s == 0 ? sign : s;
        }

        return true;
    }

    private static bool InLine(Vector2 p, bool round)
    {
        var half = LineThickness / 2;
        for (var i = 0; i + 1 < LinePoints.Length; i++)
        {
            var (a, b) = (LinePoints[i], LinePoints[i + 1]);
            var along = b - a;
            // The position along the segment, 0 at a and 1 at b. Neighbouring points must differ,
            // or this divides by zero.
            var t = Vector2.Dot(p - a, along) / along.LengthSquared();
            if (round)
            {
                // Clamping t measures the distance to the segment itself, which gives each one
                // round caps; where two segments meet, the caps form the round join.
                if (Vector2.Distance(p, a + (along * Math.Clamp(t, 0, 1))) <= half)
                {
                    return true;
                }
            }
            else if (t >= 0 && t <= 1 && MathF.Abs(Cross(Vector2.Normalize(along), p - a)) <= half)
            {
                return true;
            }
        }

        if (round)
        {
            return false;
        }

        // The bevel fills the outside of each turn between the two segments' corners.
        for (var i = 1; i + 1 < LinePoints.Length; i++)
        {
            var d1 = Vector2.Normalize(LinePoints[i] - LinePoints[i - 1]);
            var d2 = Vector2.Normalize(LinePoints[i + 1] - LinePoints[i]);
            // The outside of a turn is to the right when it goes counterclockwise and to the left
            // otherwise. These points turn clockwise, so side is 1 and the triangle lies above the
            // peak.
            var side = Cross(d1, d2) > 0 ? -1f : 1f;
            var p0 = LinePoints[i];
            if (InConvex(p, [p0, p0 + (new Vector2(-d1.Y, d1.X) * half * side), p0 + (new Vector2(-d2.Y, d2.X) * half * side)]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Twice the signed area of the triangle the vectors span, positive when b is counterclockwise
    /// from a.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>The share of a box of side <paramref name="size"/> about <paramref name="centre"/> that is inside, from 8×8 samples.</summary>
    private static float Coverage(Func<Vector2, bool> inside, Vector2 centre, float size)
    {
        var hits = 0;
        for (var j = 0; j < 8; j++)
        {
            for (var i = 0; i < 8; i++)
            {
                // Samples sit at the centres of an 8×8 grid, so they reach 0.4375 to each side for
                // a size of 1, and 0.7 for Deep.
                hits += inside(centre + (new Vector2((i + 0.5f) / 8f, (j + 0.5f) / 8f) - new Vector2(0.5f)) * size) ? 1 : 0;
            }
        }

        return hits / 64f;
    }

    /// <summary>The alpha a window without multisampling ends with: one sample a pixel, each triangle blended over.</summary>
    private static float[] Rasterise(DrawMeshCommand mesh, float ppu, int width, int height)
    {
        // A sample a hair off the pixel centre never lies on the edge two triangles share.
        var jitter = new Vector2(1.3e-4f, 2.1e-4f);
        var alpha = new float[width * height];
        var v = mesh.Vertices;
        for (var t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (v[mesh.Indices[t]], v[mesh.Indices[t + 1]], v[mesh.Indices[t + 2]]);
            // Canvas units times the density give window pixels, the space of the grid and the
            // predicates.
            var (pa, pb, pc) = (a.Position * ppu, b.Position * ppu, c.Position * ppu);
            var area = Cross(pb - pa, pc - pa);
            // A triangle without area covers no sample, and the weights below divide by the area.
            if (MathF.Abs(area) < 1e-9f)
            {
                continue;
            }

            // Clamped to the grid so that the index into alpha stays valid for triangles that
            // reach past it.
            var min = Vector2.Max(Vector2.Min(Vector2.Min(pa, pb), pc), Vector2.Zero);
            var max = Vector2.Min(Vector2.Max(Vector2.Max(pa, pb), pc), new Vector2(width - 1, height - 1));
            for (var y = (int)min.Y; y <= (int)max.Y; y++)
            {
                for (var x = (int)min.X; x <= (int)max.X; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f) + jitter;
                    // Dividing by the signed area makes the weights positive inside for both
                    // windings, so triangles are drawn whichever way they face.
                    var wa = Cross(pb - p, pc - p) / area;
                    var wb = Cross(pc - p, pa - p) / area;
                    var wc = 1 - wa - wb;
                    if (wa < 0 || wb < 0 || wc < 0)
                    {
                        continue;
                    }

                    var src = Math.Clamp((wa * a.Color.A) + (wb * b.Color.A) + (wc * c.Color.A), 0f, 1f);
                    var i = (y * width) + x;
                    // Overlaps add up: two triangles with 0.5 at the same pixel leave 0.75, so
                    // feathers laid over each other show as too much alpha.
                    alpha[i] = src + (alpha[i] * (1 - src));
                }
            }
        }

        return alpha;
    }
}
