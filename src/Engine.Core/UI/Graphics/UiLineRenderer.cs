using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A polyline of a given thickness through <see cref="Points"/>: local units from the rect's lower left corner, or
/// fractions of the rect with <see cref="RelativeSize"/>. Joins are bevelled, or round (with round caps) when
/// <see cref="RoundJoins"/> is on. Segments and joins overlap, so a see-through colour shows darker joins: fade the
/// line with a canvas group instead. With a feather the sides, the square ends and the outside of bevels fade out
/// across it.
/// </summary>
public class UiLineRenderer : ShapeGraphic
{
    private Vector2[] _points = [];
    private float _thickness = 4f;
    private bool _roundJoins;
    private bool _relativeSize;
    private bool _loop;

    public Vector2[] Points
    {
        get => _points;
        set
        {
            _points = value ?? [];
            SetVerticesDirty();
        }
    }

    public float Thickness
    {
        get => _thickness;
        set => SetShape(ref _thickness, MathF.Max(0f, value));
    }

    public bool RoundJoins
    {
        get => _roundJoins;
        set => SetShape(ref _roundJoins, value);
    }

    /// <summary>Points are fractions of the rect instead of local units.</summary>
    public bool RelativeSize
    {
        get => _relativeSize;
        set => SetShape(ref _relativeSize, value);
    }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop
    {
        get => _loop;
        set => SetShape(ref _loop, value);
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var r = RectTransform.Rect;
        var count = _points.Length;
        if (count < 2 || _thickness <= 0)
        {
            return;
        }

        var feather = Feather;
        var half = _thickness / 2f;
        var segments = _loop ? count : count - 1;
        // Square ends (an open line without round joins) fade out along the line too.
        var squareEnds = !_loop && !_roundJoins;
        for (var i = 0; i < segments; i++)
        {
            Segment(mesh, Point(r, i), Point(r, (i + 1) % count), half, feather, r, squareEnds && i == 0, squareEnds && i == segments - 1);
        }

        var joins = _loop ? count : count - 2;
        for (var j = 0; j < joins; j++)
        {
            var i = _loop ? j : j + 1;
            var previous = Point(r, (i + count - 1) % count);
            var p = Point(r, i);
            var next = Point(r, (i + 1) % count);
            if (_roundJoins)
            {
                Disc(mesh, p, half, feather, r);
            }
            else
            {
                Bevel(mesh, previous, p, next, half, feather, r);
            }
        }

        if (_roundJoins && !_loop)
        {
            Disc(mesh, Point(r, 0), half, feather, r);
            Disc(mesh, Point(r, count - 1), half, feather, r);
        }
    }

    private static void Segment(MeshBuilder mesh, Vector2 a, Vector2 b, float half, float feather, Rect rect, bool startCap, bool endCap)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-10f)
        {
            return;
        }

        var normal = Vector2.Normalize(new Vector2(-along.Y, along.X));
        if (feather <= 0)
        {
            Strip(mesh, a, b, normal, -half, half, 1f, 1f, rect);
            return;
        }

        var inner = MathF.Max(half - (feather / 2f), 0f);
        var outer = half + (feather / 2f);
        var core = MathF.Min(1f, 2f * half / feather);
        var direction = Vector2.Normalize(along);
        var step = MathF.Min(feather / 2f, along.Length() / 2f);
        var from = startCap ? a + (direction * step) : a;
        var to = endCap ? b - (direction * step) : b;
        Across(mesh, from, to, normal, inner, outer, core, core, rect);
        if (startCap)
        {
            Across(mesh, a - (direction * step), from, normal, inner, outer, 0f, core, rect);
        }

        if (endCap)
        {
            Across(mesh, to, b + (direction * step), normal, inner, outer, core, 0f, rect);
        }
    }

    /// <summary>
    /// The line's cross-section from <paramref name="a"/> to <paramref name="b"/>: its core at the alpha of each end
    /// and the side bands falling to 0 at the outside.
    /// </summary>
    private static void Across(MeshBuilder mesh, Vector2 a, Vector2 b, Vector2 normal, float inner, float outer, float alphaA, float alphaB, Rect rect)
    {
        Quad(mesh, a, b, normal, -outer, -inner, 0f, alphaA, 0f, alphaB, rect);
        Quad(mesh, a, b, normal, -inner, inner, alphaA, alphaA, alphaB, alphaB, rect);
        Quad(mesh, a, b, normal, inner, outer, alphaA, 0f, alphaB, 0f, rect);
    }

    /// <summary>A quad across the line between offsets <paramref name="from"/> and <paramref name="to"/>, with an alpha at each corner.</summary>
    private static void Quad(MeshBuilder mesh, Vector2 a, Vector2 b, Vector2 normal, float from, float to, float aFrom, float aTo, float bFrom, float bTo, Rect rect)
    {
        if (to <= from || Vector2.DistanceSquared(a, b) <= 0)
        {
            return;
        }

        var start = mesh.VertexCount;
        Add(mesh, a + (normal * from), aFrom, rect);
        Add(mesh, a + (normal * to), aTo, rect);
        Add(mesh, b + (normal * to), bTo, rect);
        Add(mesh, b + (normal * from), bFrom, rect);
        mesh.AddQuad(start, start + 1, start + 2, start + 3);
    }

    private static void Strip(MeshBuilder mesh, Vector2 a, Vector2 b, Vector2 normal, float from, float to, float alphaFrom, float alphaTo, Rect rect)
    {
        if (to <= from)
        {
            return;
        }

        var start = mesh.VertexCount;
        Add(mesh, a + (normal * from), alphaFrom, rect);
        Add(mesh, a + (normal * to), alphaTo, rect);
        Add(mesh, b + (normal * to), alphaTo, rect);
        Add(mesh, b + (normal * from), alphaFrom, rect);
        mesh.AddQuad(start, start + 1, start + 2, start + 3);
    }

    private static void Bevel(MeshBuilder mesh, Vector2 previous, Vector2 p, Vector2 next, float half, float feather, Rect rect)
    {
        var d1 = p - previous;
        var d2 = next - p;
        if (d1.LengthSquared() < 1e-10f || d2.LengthSquared() < 1e-10f)
        {
            return;
        }

        d1 = Vector2.Normalize(d1);
        d2 = Vector2.Normalize(d2);
        var cross = (d1.X * d2.Y) - (d1.Y * d2.X);
        if (MathF.Abs(cross) < 1e-4f)
        {
            return;
        }

        // The gap opens on the outside of the turn: the right side on a left turn.
        var side = cross > 0 ? -1f : 1f;
        var n1 = new Vector2(-d1.Y, d1.X) * side;
        var n2 = new Vector2(-d2.Y, d2.X) * side;
        var start = mesh.VertexCount;
        if (feather <= 0)
        {
            Add(mesh, p, 1f, rect);
            Add(mesh, p + (n1 * half), 1f, rect);
            Add(mesh, p + (n2 * half), 1f, rect);
            mesh.AddTriangle(start, start + 1, start + 2);
            return;
        }

        // The bevel's outer edge is the chord between the two corners: half a feather inside it the bevel is whole,
        // half a feather outside it clear. Along the chord's normal, points on each side line move by that much.
        var chord = Vector2.Normalize(n1 + n2);
        var reach = half * Vector2.Dot(n1, chord);
        var inner = MathF.Max(reach - (feather / 2f), 0f) / reach;
        var outer = (reach + (feather / 2f)) / reach;
        var core = MathF.Min(1f, 2f * reach / feather);
        Add(mesh, p, core, rect);
        Add(mesh, p + (n1 * (half * inner)), core, rect);
        Add(mesh, p + (n2 * (half * inner)), core, rect);
        Add(mesh, p + (n2 * (half * outer)), 0f, rect);
        Add(mesh, p + (n1 * (half * outer)), 0f, rect);
        mesh.AddTriangle(start, start + 1, start + 2);
        mesh.AddQuad(start + 1, start + 2, start + 3, start + 4);
    }

    private void Disc(MeshBuilder mesh, Vector2 centre, float radius, float feather, Rect rect)
    {
        var outline = Outline;
        outline.Clear();
        var segments = Math.Clamp(4 * ShapeMesh.QuarterSegments(radius * PixelsPerLocalUnit), 8, 64);
        for (var i = 0; i < segments; i++)
        {
            outline.Add(centre + (ShapeMesh.Direction(i * 360f / segments) * radius));
        }

        ShapeMesh.FillConvex(mesh, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(outline), centre, feather, rect);
    }

    private static void Add(MeshBuilder mesh, Vector2 p, float alpha, Rect rect) =>
        mesh.AddVertex(p, ShapeMesh.Uv(rect, p), new Color(1, 1, 1, alpha));

    private Vector2 Point(Rect rect, int index) =>
        _relativeSize ? rect.Position + (_points[index] * rect.Size) : rect.Position + _points[index];
}
