using System.Numerics;

namespace Engine.Rendering;

/// <summary>Clipping in the vertices: what the batcher does to a mesh that crosses the clip in force.</summary>
public sealed partial class DrawBatcher
{
    private const float AffineTolerance = 1e-5f;

    // The mesh being added, already clipped.
    private UiVertex[] _itemVertices = new UiVertex[256];
    private int[] _itemIndices = new int[384];
    private int _itemVertexCount;
    private int _itemIndexCount;
    private int[] _remap = new int[256];
    private UiVertex[] _polygon = new UiVertex[16];
    private UiVertex[] _polygonScratch = new UiVertex[16];

    /// <summary>
    /// An axis-aligned rectangle of four vertices in two triangles that share a diagonal, with texture coordinates and
    /// colours affine over it (as a quad drawn from corners is), is cut to a smaller rectangle of four vertices.
    /// </summary>
    private bool TryClipQuad(ReadOnlySpan<UiVertex> v, ReadOnlySpan<int> indices, Rect clip)
    {
        if (v.Length != 4 || indices.Length != 6)
        {
            return false;
        }

        float x0 = v[0].Position.X, y0 = v[0].Position.Y, x1 = x0, y1 = y0;
        for (var i = 1; i < 4; i++)
        {
            var p = v[i].Position;
            if (p.X != x0)
            {
                x1 = p.X;
            }

            if (p.Y != y0)
            {
                y1 = p.Y;
            }
        }

        // Corners by (x is x1, y is y1): 0 = (x0, y0), 1 = (x1, y0), 2 = (x1, y1), 3 = (x0, y1).
        Span<int> corner = [-1, -1, -1, -1];
        for (var i = 0; i < 4; i++)
        {
            var p = v[i].Position;
            var onX1 = p.X == x1 && x1 != x0;
            var onY1 = p.Y == y1 && y1 != y0;
            if ((!onX1 && p.X != x0) || (!onY1 && p.Y != y0))
            {
                return false;
            }

            var c = onY1 ? (onX1 ? 2 : 3) : (onX1 ? 1 : 0);
            if (corner[c] >= 0)
            {
                return false;
            }

            corner[c] = i;
        }

        // The vertex each triangle leaves out must be the opposite corner of the other's, or they would overlap.
        var missing0 = MissingCorner(indices[..3], corner);
        var missing1 = MissingCorner(indices[3..], corner);
        if (missing0 < 0 || missing1 < 0 || (missing0 + 2) % 4 != missing1)
        {
            return false;
        }

        var a = v[corner[0]];
        var b = v[corner[1]];
        var c2 = v[corner[2]];
        var d = v[corner[3]];
        if (!IsAffine(a.Uv, b.Uv, c2.Uv, d.Uv) || !IsAffine(a.Color, b.Color, c2.Color, d.Color))
        {
            return false;
        }

        var cx0 = MathF.Max(MathF.Min(x0, x1), clip.XMin);
        var cx1 = MathF.Min(MathF.Max(x0, x1), clip.XMax);
        var cy0 = MathF.Max(MathF.Min(y0, y1), clip.YMin);
        var cy1 = MathF.Min(MathF.Max(y0, y1), clip.YMax);
        if (cx1 <= cx0 || cy1 <= cy0)
        {
            return true;
        }

        EnsureItem(4, 6);
        _itemVertices[0] = QuadPoint(a, b, d, x0, x1, y0, y1, cx0, cy0);
        _itemVertices[1] = QuadPoint(a, b, d, x0, x1, y0, y1, cx1, cy0);
        _itemVertices[2] = QuadPoint(a, b, d, x0, x1, y0, y1, cx1, cy1);
        _itemVertices[3] = QuadPoint(a, b, d, x0, x1, y0, y1, cx0, cy1);
        QuadIndices.CopyTo(_itemIndices, 0);
        _itemVertexCount = 4;
        _itemIndexCount = 6;
        return true;
    }

    private static int MissingCorner(ReadOnlySpan<int> triangle, ReadOnlySpan<int> corner)
    {
        var seen = 0;
        for (var i = 0; i < 3; i++)
        {
            seen |= 1 << corner.IndexOf(triangle[i]);
        }

        return seen switch
        {
            0b1110 => 0,
            0b1101 => 1,
            0b1011 => 2,
            0b0111 => 3,
            _ => -1,
        };
    }

    private static bool IsAffine(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var e = a + c - b - d;
        return MathF.Abs(e.X) <= AffineTolerance && MathF.Abs(e.Y) <= AffineTolerance;
    }

    private static bool IsAffine(Color a, Color b, Color c, Color d) =>
        MathF.Abs(a.R + c.R - b.R - d.R) <= AffineTolerance && MathF.Abs(a.G + c.G - b.G - d.G) <= AffineTolerance &&
        MathF.Abs(a.B + c.B - b.B - d.B) <= AffineTolerance && MathF.Abs(a.A + c.A - b.A - d.A) <= AffineTolerance;

    /// <summary>The vertex at (x, y) of the affine quad with corners a = (x0, y0), b = (x1, y0), d = (x0, y1).</summary>
    private static UiVertex QuadPoint(in UiVertex a, in UiVertex b, in UiVertex d, float x0, float x1, float y0, float y1, float x, float y)
    {
        var s = (x - x0) / (x1 - x0);
        var t = (y - y0) / (y1 - y0);
        var uv = a.Uv + ((b.Uv - a.Uv) * s) + ((d.Uv - a.Uv) * t);
        var color = new Color(
            a.Color.R + ((b.Color.R - a.Color.R) * s) + ((d.Color.R - a.Color.R) * t),
            a.Color.G + ((b.Color.G - a.Color.G) * s) + ((d.Color.G - a.Color.G) * t),
            a.Color.B + ((b.Color.B - a.Color.B) * s) + ((d.Color.B - a.Color.B) * t),
            a.Color.A + ((b.Color.A - a.Color.A) * s) + ((d.Color.A - a.Color.A) * t));
        return new UiVertex(new Vector2(x, y), uv, color);
    }

    /// <summary>Keeps the triangles inside the clip as they are and cuts the ones across its edges (Sutherland–Hodgman).</summary>
    private void ClipTriangles(ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, Rect clip)
    {
        if (_remap.Length < vertices.Length)
        {
            _remap = new int[Math.Max(vertices.Length, _remap.Length * 2)];
        }

        var remap = _remap.AsSpan(0, vertices.Length);
        remap.Fill(-1);
        for (var t = 0; t < indices.Length; t += 3)
        {
            var ia = indices[t];
            var ib = indices[t + 1];
            var ic = indices[t + 2];
            var outA = Outcode(vertices[ia].Position, clip);
            var outB = Outcode(vertices[ib].Position, clip);
            var outC = Outcode(vertices[ic].Position, clip);
            if ((outA & outB & outC) != 0)
            {
                continue;
            }

            if ((outA | outB | outC) == 0)
            {
                EnsureItem(_itemVertexCount + 3, _itemIndexCount + 3);
                _itemIndices[_itemIndexCount++] = Keep(vertices, remap, ia);
                _itemIndices[_itemIndexCount++] = Keep(vertices, remap, ib);
                _itemIndices[_itemIndexCount++] = Keep(vertices, remap, ic);
                continue;
            }

            _polygon[0] = vertices[ia];
            _polygon[1] = vertices[ib];
            _polygon[2] = vertices[ic];
            var count = 3;
            count = ClipEdge(count, clip.XMin, axis: 0, keepAbove: true);
            count = ClipEdge(count, clip.XMax, axis: 0, keepAbove: false);
            count = ClipEdge(count, clip.YMin, axis: 1, keepAbove: true);
            count = ClipEdge(count, clip.YMax, axis: 1, keepAbove: false);
            if (count < 3)
            {
                continue;
            }

            EnsureItem(_itemVertexCount + count, _itemIndexCount + (3 * (count - 2)));
            var first = _itemVertexCount;
            _polygon.AsSpan(0, count).CopyTo(_itemVertices.AsSpan(first));
            _itemVertexCount += count;
            for (var i = 1; i < count - 1; i++)
            {
                _itemIndices[_itemIndexCount++] = first;
                _itemIndices[_itemIndexCount++] = first + i;
                _itemIndices[_itemIndexCount++] = first + i + 1;
            }
        }
    }

    private int Keep(ReadOnlySpan<UiVertex> vertices, Span<int> remap, int index)
    {
        if (remap[index] < 0)
        {
            remap[index] = _itemVertexCount;
            _itemVertices[_itemVertexCount++] = vertices[index];
        }

        return remap[index];
    }

    private static int Outcode(Vector2 p, Rect clip) =>
        (p.X < clip.XMin ? 1 : 0) | (p.X > clip.XMax ? 2 : 0) | (p.Y < clip.YMin ? 4 : 0) | (p.Y > clip.YMax ? 8 : 0);

    /// <summary>Cuts the polygon by one edge line of the clip; returns its new vertex count.</summary>
    private int ClipEdge(int count, float edge, int axis, bool keepAbove)
    {
        if (count == 0)
        {
            return 0;
        }

        var input = _polygon;
        var output = _polygonScratch;
        var written = 0;
        for (var i = 0; i < count; i++)
        {
            var current = input[i];
            var next = input[(i + 1) % count];
            var currentIn = IsIn(current.Position, edge, axis, keepAbove);
            var nextIn = IsIn(next.Position, edge, axis, keepAbove);
            if (currentIn)
            {
                output[written++] = current;
            }

            if (currentIn != nextIn)
            {
                output[written++] = Cross(current, next, edge, axis);
            }
        }

        _polygon = output;
        _polygonScratch = input;
        return written;
    }

    private static bool IsIn(Vector2 p, float edge, int axis, bool keepAbove)
    {
        var value = axis == 0 ? p.X : p.Y;
        return keepAbove ? value >= edge : value <= edge;
    }

    /// <summary>
    /// Where an edge meets the clip line, position, texture coordinate and colour interpolated. The end points are
    /// taken in a fixed order, so triangles that share the edge get the very same point and no seam opens.
    /// </summary>
    private static UiVertex Cross(in UiVertex p, in UiVertex q, float edge, int axis)
    {
        var swap = p.Position.X > q.Position.X || (p.Position.X == q.Position.X && p.Position.Y > q.Position.Y);
        ref readonly var a = ref swap ? ref q : ref p;
        ref readonly var b = ref swap ? ref p : ref q;
        var from = axis == 0 ? a.Position.X : a.Position.Y;
        var to = axis == 0 ? b.Position.X : b.Position.Y;
        var t = (edge - from) / (to - from);
        // On the line exactly, and the other coordinate kept between the end points despite rounding.
        var position = Vector2.Clamp(Vector2.Lerp(a.Position, b.Position, t), Vector2.Min(a.Position, b.Position), Vector2.Max(a.Position, b.Position));
        position = axis == 0 ? position with { X = edge } : position with { Y = edge };
        return new UiVertex(position, Vector2.Lerp(a.Uv, b.Uv, t), Color.LerpUnclamped(a.Color, b.Color, t));
    }

    private void EnsureItem(int vertices, int indices)
    {
        if (_itemVertices.Length < vertices)
        {
            Array.Resize(ref _itemVertices, Math.Max(vertices, _itemVertices.Length * 2));
        }

        if (_itemIndices.Length < indices)
        {
            Array.Resize(ref _itemIndices, Math.Max(indices, _itemIndices.Length * 2));
        }
    }
}
