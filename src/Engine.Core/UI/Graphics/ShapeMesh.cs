using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Meshes of filled shapes with anti-aliased edges: the outline is fanned from a centre and, with a feather, gets a
/// band one feather wide across the edge in which alpha falls from 1 to 0, so edges look smooth at any angle without
/// textures. The band is centred on the outline, so the shape keeps its nominal size.
/// </summary>
public static class ShapeMesh
{
    /// <summary>
    /// Fills a convex (or star-shaped about <paramref name="centre"/>) outline given counter-clockwise; uvs map
    /// <paramref name="rect"/> to 0..1.
    /// </summary>
    public static void FillConvex(MeshBuilder mesh, ReadOnlySpan<Vector2> outline, Vector2 centre, float feather, Rect rect)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var n = outline.Length;
        if (n < 3)
        {
            return;
        }

        var c = mesh.AddVertex(centre, Uv(rect, centre), Color.White);
        var first = mesh.VertexCount;
        if (feather <= 0)
        {
            foreach (var p in outline)
            {
                mesh.AddVertex(p, Uv(rect, p), Color.White);
            }

            for (var i = 0; i < n; i++)
            {
                mesh.AddTriangle(c, first + i, first + ((i + 1) % n));
            }

            return;
        }

        var half = feather / 2f;
        for (var i = 0; i < n; i++)
        {
            var p = outline[i];
            var offset = MiterNormal(outline[(i + n - 1) % n], p, outline[(i + 1) % n]) * half;
            mesh.AddVertex(p - offset, Uv(rect, p - offset), Color.White);
            mesh.AddVertex(p + offset, Uv(rect, p + offset), new Color(1, 1, 1, 0));
        }

        for (var i = 0; i < n; i++)
        {
            var inner = first + (2 * i);
            var next = first + (2 * ((i + 1) % n));
            mesh.AddTriangle(c, inner, next);
            mesh.AddQuad(inner, inner + 1, next + 1, next);
        }
    }

    /// <summary>Adds the points of an arc (degrees, counter-clockwise) to <paramref name="points"/>, ends included.</summary>
    public static void AddArc(List<Vector2> points, Vector2 centre, Vector2 radius, float fromDegrees, float toDegrees, int segments)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (segments <= 0 || (radius.X <= 0 && radius.Y <= 0))
        {
            AddPoint(points, centre + (radius * Direction(fromDegrees)));
            return;
        }

        for (var i = 0; i <= segments; i++)
        {
            var degrees = float.Lerp(fromDegrees, toDegrees, i / (float)segments);
            AddPoint(points, centre + (radius * Direction(degrees)));
        }
    }

    /// <summary>Adds a point unless it repeats the last one (repeated points have no edge direction).</summary>
    public static void AddPoint(List<Vector2> points, Vector2 p)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0 || Vector2.DistanceSquared(points[^1], p) > 1e-10f)
        {
            points.Add(p);
        }
    }

    /// <summary>Segments for an arc of a quarter turn at a radius in pixels: more for bigger curves.</summary>
    public static int QuarterSegments(float radiusPixels) =>
        radiusPixels <= 0 ? 0 : Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radiusPixels) * 1.5f), 2, 32);

    /// <summary>Whether a closed outline runs counter-clockwise (y up).</summary>
    public static bool IsCounterClockwise(ReadOnlySpan<Vector2> outline)
    {
        var area = 0f;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        return area > 0;
    }

    /// <summary>Where corner <paramref name="index"/> of a counter-clockwise outline moves when the outline is pulled in by <paramref name="inset"/>.</summary>
    internal static Vector2 InnerCorner(ReadOnlySpan<Vector2> outline, int index, float inset)
    {
        var n = outline.Length;
        return outline[index] - (MiterNormal(outline[(index + n - 1) % n], outline[index], outline[(index + 1) % n]) * inset);
    }

    internal static Vector2 Direction(float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    internal static Vector2 Uv(Rect rect, Vector2 p) => new(
        rect.Width > 0 ? (p.X - rect.X) / rect.Width : 0,
        rect.Height > 0 ? (p.Y - rect.Y) / rect.Height : 0);

    /// <summary>The outward offset direction at a corner of a counter-clockwise outline, long enough to keep the band even.</summary>
    private static Vector2 MiterNormal(Vector2 previous, Vector2 p, Vector2 next)
    {
        var n1 = OutwardNormal(p - previous);
        var n2 = OutwardNormal(next - p);
        var sum = n1 + n2;
        if (sum.LengthSquared() < 1e-8f)
        {
            return n1;
        }

        var m = Vector2.Normalize(sum);
        return m / MathF.Max(Vector2.Dot(m, n1), 0.25f);
    }

    private static Vector2 OutwardNormal(Vector2 edge)
    {
        var length = edge.Length();
        return length > 0 ? new Vector2(edge.Y, -edge.X) / length : Vector2.Zero;
    }
}
