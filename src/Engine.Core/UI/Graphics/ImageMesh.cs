using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges stretch along, the centre both ways.</summary>
    Sliced,

    /// <summary>The sprite repeated at its native size from the lower left corner, cut at the far edges.</summary>
    Tiled,

    /// <summary>Part of the sprite, as <see cref="Image.FillAmount"/> says, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A quarter turn about a corner.</summary>
    Radial90,

    /// <summary>A half turn about the middle of an edge.</summary>
    Radial180,

    /// <summary>A full turn about the centre.</summary>
    Radial360,
}

/// <summary>Values of <see cref="Image.FillOrigin"/> for <see cref="FillMethod.Horizontal"/>.</summary>
public enum OriginHorizontal
{
    Left,
    Right,
}

/// <summary>Values of <see cref="Image.FillOrigin"/> for <see cref="FillMethod.Vertical"/>.</summary>
public enum OriginVertical
{
    Bottom,
    Top,
}

/// <summary>Values of <see cref="Image.FillOrigin"/> for <see cref="FillMethod.Radial90"/>: the corner it turns about.</summary>
public enum Origin90
{
    BottomLeft,
    TopLeft,
    TopRight,
    BottomRight,
}

/// <summary>Values of <see cref="Image.FillOrigin"/> for <see cref="FillMethod.Radial180"/>: the edge it turns about.</summary>
public enum Origin180
{
    Bottom,
    Left,
    Top,
    Right,
}

/// <summary>Values of <see cref="Image.FillOrigin"/> for <see cref="FillMethod.Radial360"/>: where the fill starts.</summary>
public enum Origin360
{
    Bottom,
    Right,
    Top,
    Left,
}

/// <summary>
/// The meshes of <see cref="Image"/>'s modes, as functions of a rect and a sprite (null: the whole white texture).
/// Radial fills turn about a pivot: the centre (360), the middle of the origin edge (180, starting along that edge
/// from the side the turn comes from) or the origin corner (90, starting along one of its edges); clockwise is as
/// seen on screen. The filled part is the rect cut by the swept angle, fanned from the pivot.
/// </summary>
public static class ImageMesh
{
    private const int MaxTiles = 16384;

    public static void Simple(MeshBuilder mesh, Rect rect, Rect uv) => Simple(mesh, rect, uv, 0f);

    /// <summary>The sprite over the rect; a positive <paramref name="feather"/> (local units) fades its edge across that width.</summary>
    public static void Simple(MeshBuilder mesh, Rect rect, Rect uv, float feather)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (feather <= 0)
        {
            mesh.AddQuad(rect.Position, rect.Position + rect.Size, uv.Position, uv.Position + uv.Size, Color.White);
            return;
        }

        Grid(mesh, new Axis(rect.XMin, rect.XMax, uv.XMin, uv.XMax), new Axis(rect.YMin, rect.YMax, uv.YMin, uv.YMax), -1, -1, feather);
    }

    /// <summary>Nine quads (eight without the centre); borders that do not fit the rect shrink in proportion.</summary>
    public static void Sliced(MeshBuilder mesh, Rect rect, Sprite sprite, float pixelsPerUnitMultiplier, bool fillCenter) =>
        Sliced(mesh, rect, sprite, pixelsPerUnitMultiplier, fillCenter, 0f);

    /// <summary>The nine-slice; a positive <paramref name="feather"/> (local units) fades its outer edge across that width.</summary>
    public static void Sliced(MeshBuilder mesh, Rect rect, Sprite sprite, float pixelsPerUnitMultiplier, bool fillCenter, float feather)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(sprite);
        var border = sprite.Border;
        var ppu = sprite.PixelsPerUnit * MathF.Max(pixelsPerUnitMultiplier, 1e-4f);
        var size = border / ppu;
        var horizontal = size.X + size.Z;
        if (horizontal > rect.Width && horizontal > 0)
        {
            var s = rect.Width / horizontal;
            size.X *= s;
            size.Z *= s;
        }

        var vertical = size.Y + size.W;
        if (vertical > rect.Height && vertical > 0)
        {
            var s = rect.Height / vertical;
            size.Y *= s;
            size.W *= s;
        }

        var outer = sprite.UvRect;
        var texture = sprite.Texture;
        Span<float> xs = [rect.XMin, rect.XMin + size.X, rect.XMax - size.Z, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + size.Y, rect.YMax - size.W, rect.YMax];
        Span<float> us = [outer.XMin, outer.XMin + (border.X / texture.Width), outer.XMax - (border.Z / texture.Width), outer.XMax];
        Span<float> vs = [outer.YMin, outer.YMin + (border.Y / texture.Height), outer.YMax - (border.W / texture.Height), outer.YMax];
        if (feather > 0)
        {
            var columns = new Slices(xs, us);
            var rows = new Slices(ys, vs);
            Grid(mesh, columns, rows, fillCenter ? -1 : columns.IndexOf(1), fillCenter ? -1 : rows.IndexOf(1), feather);
            return;
        }

        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if ((!fillCenter && x == 1 && y == 1) || xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0)
                {
                    continue;
                }

                mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), Color.White);
            }
        }
    }

    /// <summary>One quad per tile at the sprite's native size, the last row and column cut (uvs too).</summary>
    public static void Tiled(MeshBuilder mesh, Rect rect, Sprite sprite, float pixelsPerUnitMultiplier) =>
        Tiled(mesh, rect, sprite, pixelsPerUnitMultiplier, 0f);

    /// <summary>The tiles; a positive <paramref name="feather"/> (local units) fades the outer edge across that width.</summary>
    public static void Tiled(MeshBuilder mesh, Rect rect, Sprite sprite, float pixelsPerUnitMultiplier, float feather)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(sprite);
        var tile = sprite.NativeSize / MathF.Max(pixelsPerUnitMultiplier, 1e-4f);
        var uv = sprite.UvRect;
        if (tile.X <= 0 || tile.Y <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var columns = MathF.Ceiling(rect.Width / tile.X);
        var rows = MathF.Ceiling(rect.Height / tile.Y);
        if (columns * rows > MaxTiles)
        {
            tile *= MathF.Sqrt(columns * rows / MaxTiles);
            columns = MathF.Ceiling(rect.Width / tile.X);
            rows = MathF.Ceiling(rect.Height / tile.Y);
        }

        if (feather > 0)
        {
            Grid(mesh, new Tiles(rect.XMin, rect.XMax, tile.X, uv.XMin, uv.Width, (int)columns),
                new Tiles(rect.YMin, rect.YMax, tile.Y, uv.YMin, uv.Height, (int)rows), -1, -1, feather);
            return;
        }

        for (var row = 0; row < rows; row++)
        {
            var y0 = rect.YMin + (row * tile.Y);
            var y1 = MathF.Min(y0 + tile.Y, rect.YMax);
            var v1 = uv.YMin + ((y1 - y0) / tile.Y * uv.Height);
            for (var column = 0; column < columns; column++)
            {
                var x0 = rect.XMin + (column * tile.X);
                var x1 = MathF.Min(x0 + tile.X, rect.XMax);
                var u1 = uv.XMin + ((x1 - x0) / tile.X * uv.Width);
                mesh.AddQuad(new Vector2(x0, y0), new Vector2(x1, y1), uv.Position, new Vector2(u1, v1), Color.White);
            }
        }
    }

    /// <summary>The filled part of the rect; nothing at amount 0, the whole rect at 1.</summary>
    public static void Filled(MeshBuilder mesh, Rect rect, Rect uv, FillMethod method, int origin, bool clockwise, float amount) =>
        Filled(mesh, rect, uv, method, origin, clockwise, amount, 0f);

    /// <summary>The filled part; a positive <paramref name="feather"/> (local units) fades its edges, cut ones too, across that width.</summary>
    public static void Filled(MeshBuilder mesh, Rect rect, Rect uv, FillMethod method, int origin, bool clockwise, float amount, float feather)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        switch (method)
        {
            case FillMethod.Horizontal:
                {
                    var fromRight = origin == (int)OriginHorizontal.Right;
                    var w = rect.Width * amount;
                    var part = fromRight ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : rect with { Width = w };
                    Part(mesh, rect, uv, part, feather);
                    return;
                }

            case FillMethod.Vertical:
                {
                    var fromTop = origin == (int)OriginVertical.Top;
                    var h = rect.Height * amount;
                    var part = fromTop ? new Rect(rect.X, rect.YMax - h, rect.Width, h) : rect with { Height = h };
                    Part(mesh, rect, uv, part, feather);
                    return;
                }

            case FillMethod.Radial360 when feather > 0 && amount >= 1f:
                Simple(mesh, rect, uv, feather);
                return;

            default:
                Radial(mesh, rect, uv, method, origin, clockwise, amount, feather);
                return;
        }
    }

    /// <summary>Fits a rect of the given aspect (width / height) inside <paramref name="rect"/>, placed by the pivot.</summary>
    public static Rect FitAspect(Rect rect, float aspect, Vector2 pivot)
    {
        if (!(aspect > 0) || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }

        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return rect with { X = rect.X + ((rect.Width - w) * pivot.X), Width = w };
        }

        var h = rect.Width / aspect;
        return rect with { Y = rect.Y + ((rect.Height - h) * pivot.Y), Height = h };
    }

    private static void Radial(MeshBuilder mesh, Rect rect, Rect uv, FillMethod method, int origin, bool clockwise, float amount, float feather)
    {
        var (pivot, start, total) = RadialFrame(rect, method, origin, clockwise);
        var sweep = total * amount;
        var sign = clockwise ? -1f : 1f;

        Span<Vector2> corners = [rect.Position, new(rect.XMin, rect.YMax), rect.Position + rect.Size, new(rect.XMax, rect.YMin)];
        Span<Vector2> found = stackalloc Vector2[4];
        Span<float> along = stackalloc float[4];
        var inside = 0;
        foreach (var corner in corners)
        {
            var offset = corner - pivot;
            if (offset.LengthSquared() < 1e-8f)
            {
                continue;
            }

            var angle = MathF.Atan2(offset.Y, offset.X) * (180f / MathF.PI);
            var t = Wrap360((angle - start) * sign);
            if (t > 1e-3f && t < sweep - 1e-3f)
            {
                // Insert in sweep order.
                var j = inside++;
                while (j > 0 && along[j - 1] > t)
                {
                    along[j] = along[j - 1];
                    found[j] = found[j - 1];
                    j--;
                }

                along[j] = t;
                found[j] = corner;
            }
        }

        if (feather > 0)
        {
            FeatheredRadial(mesh, rect, uv, pivot, Boundary(rect, pivot, start), found[..inside], Boundary(rect, pivot, start + (sign * sweep)), feather);
            return;
        }

        var centre = mesh.AddVertex(pivot, UvAt(rect, uv, pivot), Color.White);
        var startPoint = Boundary(rect, pivot, start);
        var previous = mesh.AddVertex(startPoint, UvAt(rect, uv, startPoint), Color.White);
        for (var i = 0; i < inside; i++)
        {
            var next = mesh.AddVertex(found[i], UvAt(rect, uv, found[i]), Color.White);
            mesh.AddTriangle(centre, previous, next);
            previous = next;
        }

        var endPoint = Boundary(rect, pivot, start + (sign * sweep));
        var end = mesh.AddVertex(endPoint, UvAt(rect, uv, endPoint), Color.White);
        mesh.AddTriangle(centre, previous, end);
    }

    /// <summary>A linear fill's part of the rect, its uvs cut with it.</summary>
    private static void Part(MeshBuilder mesh, Rect rect, Rect uv, Rect part, float feather)
    {
        var uvMin = UvAt(rect, uv, part.Position);
        var uvMax = UvAt(rect, uv, part.Position + part.Size);
        if (feather <= 0)
        {
            mesh.AddQuad(part.Position, part.Position + part.Size, uvMin, uvMax, Color.White);
            return;
        }

        Grid(mesh, new Axis(part.XMin, part.XMax, uvMin.X, uvMax.X), new Axis(part.YMin, part.YMax, uvMin.Y, uvMax.Y), -1, -1, feather);
    }

    /// <summary>
    /// The swept part as one outline (the pivot, the start of the sweep, the corners passed, its end) filled with a
    /// feathered edge; uvs follow the rect and stop at its edge, so the band outside samples no texel beyond the sprite.
    /// </summary>
    private static void FeatheredRadial(MeshBuilder mesh, Rect rect, Rect uv, Vector2 pivot, Vector2 from, ReadOnlySpan<Vector2> corners, Vector2 to, float feather)
    {
        Span<Vector2> outline = stackalloc Vector2[corners.Length + 3];
        var count = 0;
        Add(outline, ref count, pivot);
        Add(outline, ref count, from);
        foreach (var corner in corners)
        {
            Add(outline, ref count, corner);
        }

        Add(outline, ref count, to);
        while (count > 1 && Vector2.DistanceSquared(outline[count - 1], outline[0]) < 1e-10f)
        {
            count--;
        }

        var points = outline[..count];
        if (count < 3)
        {
            return;
        }

        if (!ShapeMesh.IsCounterClockwise(points))
        {
            points.Reverse();
        }

        // Fanned from the pivot's inner corner, the one point that sees the whole inner outline.
        var apex = points.IndexOf(pivot);
        var first = mesh.VertexCount;
        ShapeMesh.FillConvex(mesh, points, ShapeMesh.InnerCorner(points, apex, feather / 2f), feather, rect);
        for (var i = first; i < mesh.VertexCount; i++)
        {
            var v = mesh.GetVertex(i);
            var t = Vector2.Clamp(v.Uv, Vector2.Zero, Vector2.One);
            mesh.SetVertex(i, v with { Uv = uv.Position + (t * uv.Size) });
        }

        static void Add(Span<Vector2> points, ref int count, Vector2 p)
        {
            if (count == 0 || Vector2.DistanceSquared(points[count - 1], p) > 1e-10f)
            {
                points[count++] = p;
            }
        }
    }

    /// <summary>
    /// Quads over a grid of cells (columns by rows, each with its own uv range) whose outer edge is feathered: the
    /// outer cells are cut half a feather inside the outline with their uvs cut alike, and a band one feather wide
    /// runs around, its alpha falling from 1 to 0, its uvs stopping at the outline. The cell at
    /// (<paramref name="skipColumn"/>, <paramref name="skipRow"/>) is left out.
    /// </summary>
    private static void Grid<TColumns, TRows>(MeshBuilder mesh, TColumns columns, TRows rows, int skipColumn, int skipRow, float feather)
        where TColumns : struct, IAxis
        where TRows : struct, IAxis
    {
        int n = columns.Count, m = rows.Count;
        if (n == 0 || m == 0)
        {
            return;
        }

        float x0 = columns.Start(0), x1 = columns.End(n - 1), y0 = rows.Start(0), y1 = rows.End(m - 1);
        var half = MathF.Min(feather / 2f, MathF.Min(x1 - x0, y1 - y0) / 2f);
        var clear = new Color(1, 1, 1, 0);
        for (var j = 0; j < m; j++)
        {
            var (ya, yb, va, vb) = Cut(rows, j, half);
            for (var i = 0; i < n; i++)
            {
                if (i == skipColumn && j == skipRow)
                {
                    continue;
                }

                var (xa, xb, ua, ub) = Cut(columns, i, half);
                if (xb > xa && yb > ya)
                {
                    mesh.AddQuad(new Vector2(xa, ya), new Vector2(xb, yb), new Vector2(ua, va), new Vector2(ub, vb), Color.White);
                }

                // The band along the cell's outer sides, and round its outer corners.
                if (j == 0)
                {
                    Band(mesh, new Vector2(xa, ya), new Vector2(xb, ya), new Vector2(0, -2 * half), new Vector2(ua, va), new Vector2(ub, va), new Vector2(ua, rows.UvStart(0)), new Vector2(ub, rows.UvStart(0)));
                }

                if (j == m - 1)
                {
                    Band(mesh, new Vector2(xb, yb), new Vector2(xa, yb), new Vector2(0, 2 * half), new Vector2(ub, vb), new Vector2(ua, vb), new Vector2(ub, rows.UvEnd(m - 1)), new Vector2(ua, rows.UvEnd(m - 1)));
                }

                if (i == 0)
                {
                    Band(mesh, new Vector2(xa, yb), new Vector2(xa, ya), new Vector2(-2 * half, 0), new Vector2(ua, vb), new Vector2(ua, va), new Vector2(columns.UvStart(0), vb), new Vector2(columns.UvStart(0), va));
                }

                if (i == n - 1)
                {
                    Band(mesh, new Vector2(xb, ya), new Vector2(xb, yb), new Vector2(2 * half, 0), new Vector2(ub, va), new Vector2(ub, vb), new Vector2(columns.UvEnd(n - 1), va), new Vector2(columns.UvEnd(n - 1), vb));
                }

                if ((i == 0 || i == n - 1) && (j == 0 || j == m - 1))
                {
                    var outX = i == 0 ? -2 * half : 2 * half;
                    var outY = j == 0 ? -2 * half : 2 * half;
                    var inner = new Vector2(i == 0 ? xa : xb, j == 0 ? ya : yb);
                    var innerUv = new Vector2(i == 0 ? ua : ub, j == 0 ? va : vb);
                    var edgeUv = new Vector2(i == 0 ? columns.UvStart(0) : columns.UvEnd(n - 1), j == 0 ? rows.UvStart(0) : rows.UvEnd(m - 1));
                    var a = mesh.AddVertex(inner, innerUv, Color.White);
                    mesh.AddVertex(inner + new Vector2(outX, 0), new Vector2(edgeUv.X, innerUv.Y), clear);
                    mesh.AddVertex(inner + new Vector2(outX, outY), edgeUv, clear);
                    mesh.AddVertex(inner + new Vector2(0, outY), new Vector2(innerUv.X, edgeUv.Y), clear);
                    mesh.AddQuad(a, a + 1, a + 2, a + 3);
                }
            }
        }

        void Band(MeshBuilder mesh, Vector2 a, Vector2 b, Vector2 outward, Vector2 uvA, Vector2 uvB, Vector2 edgeUvA, Vector2 edgeUvB)
        {
            if (Vector2.DistanceSquared(a, b) <= 0)
            {
                return;
            }

            var start = mesh.AddVertex(a, uvA, Color.White);
            mesh.AddVertex(b, uvB, Color.White);
            mesh.AddVertex(b + outward, edgeUvB, clear);
            mesh.AddVertex(a + outward, edgeUvA, clear);
            mesh.AddQuad(start, start + 1, start + 2, start + 3);
        }
    }

    /// <summary>A cell of an axis with its outer ends pulled in by <paramref name="half"/>, uvs cut in proportion.</summary>
    private static (float From, float To, float UvFrom, float UvTo) Cut<T>(T axis, int index, float half)
        where T : struct, IAxis
    {
        float a = axis.Start(index), b = axis.End(index), ua = axis.UvStart(index), ub = axis.UvEnd(index);
        var length = b - a;
        float from = a, to = b, uvFrom = ua, uvTo = ub;
        if (index == 0)
        {
            from = MathF.Min(a + half, b);
            uvFrom = length > 0 ? float.Lerp(ua, ub, (from - a) / length) : ua;
        }

        if (index == axis.Count - 1)
        {
            to = MathF.Max(b - half, from);
            uvTo = length > 0 ? float.Lerp(ua, ub, (to - a) / length) : ub;
        }

        return (from, to, uvFrom, uvTo);
    }

    /// <summary>The cells of one axis of a grid: where each starts and ends and its uv range.</summary>
    private interface IAxis
    {
        int Count { get; }

        float Start(int index);

        float End(int index);

        float UvStart(int index);

        float UvEnd(int index);
    }

    /// <summary>One cell.</summary>
    private readonly struct Axis(float from, float to, float uvFrom, float uvTo) : IAxis
    {
        public int Count => to > from ? 1 : 0;

        public float Start(int index) => from;

        public float End(int index) => to;

        public float UvStart(int index) => uvFrom;

        public float UvEnd(int index) => uvTo;
    }

    /// <summary>The three slices of a nine-slice axis that have a size.</summary>
    private readonly struct Slices : IAxis
    {
        private readonly float _p0, _p1, _p2, _p3, _u0, _u1, _u2, _u3;
        private readonly int _first, _second, _third;

        public Slices(ReadOnlySpan<float> positions, ReadOnlySpan<float> uvs)
        {
            (_p0, _p1, _p2, _p3) = (positions[0], positions[1], positions[2], positions[3]);
            (_u0, _u1, _u2, _u3) = (uvs[0], uvs[1], uvs[2], uvs[3]);
            (_first, _second, _third) = (-1, -1, -1);
            var count = 0;
            for (var i = 0; i < 3; i++)
            {
                if (positions[i + 1] - positions[i] > 0)
                {
                    _ = count++ switch
                    {
                        0 => _first = i,
                        1 => _second = i,
                        _ => _third = i,
                    };
                }
            }

            Count = count;
        }

        public int Count { get; }

        /// <summary>Where slice <paramref name="slice"/> (0..2) is among those with a size; -1 when it has none.</summary>
        public int IndexOf(int slice) => slice == _first ? 0 : slice == _second ? 1 : slice == _third ? 2 : -1;

        public float Start(int index) => Position(Slice(index));

        public float End(int index) => Position(Slice(index) + 1);

        public float UvStart(int index) => Uv(Slice(index));

        public float UvEnd(int index) => Uv(Slice(index) + 1);

        private int Slice(int index) => index switch
        {
            0 => _first,
            1 => _second,
            _ => _third,
        };

        private float Position(int i) => i switch
        {
            0 => _p0,
            1 => _p1,
            2 => _p2,
            _ => _p3,
        };

        private float Uv(int i) => i switch
        {
            0 => _u0,
            1 => _u1,
            2 => _u2,
            _ => _u3,
        };
    }

    /// <summary>Tiles along an axis from its start, each a whole tile of uv but the last, which is cut.</summary>
    private readonly struct Tiles(float from, float to, float tile, float uvFrom, float uvSize, int count) : IAxis
    {
        public int Count => count;

        public float Start(int index) => from + (index * tile);

        public float End(int index) => MathF.Min(Start(index) + tile, to);

        public float UvStart(int index) => uvFrom;

        public float UvEnd(int index) => uvFrom + ((End(index) - Start(index)) / tile * uvSize);
    }

    /// <summary>The pivot, the start angle (degrees, counter-clockwise from +x) and the full turn of a radial fill.</summary>
    private static (Vector2 Pivot, float Start, float Total) RadialFrame(Rect rect, FillMethod method, int origin, bool clockwise)
    {
        var half = clockwise ? 90f : -90f;
        switch (method)
        {
            case FillMethod.Radial90:
                {
                    var (pivot, middle) = (Origin90)origin switch
                    {
                        Origin90.TopLeft => (new Vector2(rect.XMin, rect.YMax), -45f),
                        Origin90.TopRight => (rect.Position + rect.Size, -135f),
                        Origin90.BottomRight => (new Vector2(rect.XMax, rect.YMin), 135f),
                        _ => (rect.Position, 45f),
                    };
                    return (pivot, middle + (half / 2f), 90f);
                }

            case FillMethod.Radial180:
                {
                    var (pivot, inward) = (Origin180)origin switch
                    {
                        Origin180.Left => (new Vector2(rect.XMin, rect.Center.Y), 0f),
                        Origin180.Top => (new Vector2(rect.Center.X, rect.YMax), -90f),
                        Origin180.Right => (new Vector2(rect.XMax, rect.Center.Y), 180f),
                        _ => (new Vector2(rect.Center.X, rect.YMin), 90f),
                    };
                    return (pivot, inward + half, 180f);
                }

            default:
                {
                    var start = (Origin360)origin switch
                    {
                        Origin360.Right => 0f,
                        Origin360.Top => 90f,
                        Origin360.Left => 180f,
                        _ => -90f,
                    };
                    return (rect.Center, start, 360f);
                }
        }
    }

    /// <summary>Where the ray from <paramref name="from"/> at <paramref name="degrees"/> leaves the rect.</summary>
    private static Vector2 Boundary(Rect rect, Vector2 from, float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        var dx = MathF.Cos(radians);
        var dy = MathF.Sin(radians);
        dx = MathF.Abs(dx) < 1e-5f ? 0f : dx;
        dy = MathF.Abs(dy) < 1e-5f ? 0f : dy;
        var t = float.MaxValue;
        if (dx > 0)
        {
            t = MathF.Min(t, (rect.XMax - from.X) / dx);
        }
        else if (dx < 0)
        {
            t = MathF.Min(t, (rect.XMin - from.X) / dx);
        }

        if (dy > 0)
        {
            t = MathF.Min(t, (rect.YMax - from.Y) / dy);
        }
        else if (dy < 0)
        {
            t = MathF.Min(t, (rect.YMin - from.Y) / dy);
        }

        var p = from + (new Vector2(dx, dy) * MathF.Max(t, 0f));
        return Vector2.Clamp(p, rect.Position, rect.Position + rect.Size);
    }

    private static float Wrap360(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }

    private static Vector2 UvAt(Rect rect, Rect uv, Vector2 p)
    {
        var t = (p - rect.Position) / rect.Size;
        return uv.Position + (t * uv.Size);
    }
}
