/*
 * Describes one collider's outline in world space and decides whether two outlines overlap. The
 * corner array doubles as the type tag: null means a circle, so the centre and radius count only
 * then. Overlap picks a test by the two kinds: circles compare centre distance with summed radii,
 * polygons look for a separating axis, and a mixed pair checks containment first and then the
 * distance to the edges. All the tests use strict comparisons.
 */
using System.Numerics;

namespace Dravolt.Physics;

/// <summary>A world-space shape: a circle, or a convex quadrilateral given by its corners in order. Touching is not overlapping.</summary>
internal readonly struct Shape2D
{
    private readonly Vector2[]? _corners;

    private Shape2D(Vector2 center, float radius, Vector2[]? corners)
    {
        Center = center;
        Radius = radius;
        _corners = corners;
    }

    public Vector2 Center { get; }

    public float Radius { get; }

    public bool IsCircle => _corners is null;

    public static Shape2D Circle(Vector2 center, float radius) => new(center, radius, null);

    /// <summary>
    /// The array is kept, not copied, and its corners must run around the outline, since
    /// neighbouring entries are taken as edges.
    /// </summary>
    public static Shape2D Polygon(params Vector2[] corners) => new(Vector2.Zero, 0f, corners);

    /// <summary>
    /// Two polygons overlap only if neither one's edge normals separate them, hence the second call
    /// with the roles swapped.
    /// </summary>
    public static bool Overlap(in Shape2D a, in Shape2D b) => (a.IsCircle, b.IsCircle) switch
    {
        (true, true) => Vector2.DistanceSquared(a.Center, b.Center) < (a.Radius + b.Radius) * (a.Radius + b.Radius),
        (false, false) => !Separated(a._corners!, b._corners!) && !Separated(b._corners!, a._corners!),
        (false, true) => PolygonCircle(a._corners!, b.Center, b.Radius),
        (true, false) => PolygonCircle(b._corners!, a.Center, a.Radius),
    };

    /// <summary>Whether an edge normal of <paramref name="edges"/> separates the two polygons.</summary>
    private static bool Separated(Vector2[] edges, Vector2[] other)
    {
        for (var i = 0; i < edges.Length; i++)
        {
            var edge = edges[(i + 1) % edges.Length] - edges[i];
            // The normal is not unit length; both projections scale alike, so their order still
            // holds.
            var axis = new Vector2(-edge.Y, edge.X);
            // A zero axis projects everything to 0, which the test below would take for a gap.
            if (axis == Vector2.Zero)
            {
                continue;
            }

            var (minA, maxA) = Project(edges, axis);
            var (minB, maxB) = Project(other, axis);
            // Ranges 0..1 and 1..2 merely touch and count as separated.
            if (maxA <= minB || maxB <= minA)
            {
                return true;
            }
        }

        return false;
    }

    private static (float Min, float Max) Project(Vector2[] corners, Vector2 axis)
    {
        var min = float.PositiveInfinity;
        var max = float.NegativeInfinity;
        foreach (var corner in corners)
        {
            var d = Vector2.Dot(corner, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }

        return (min, max);
    }

    private static bool PolygonCircle(Vector2[] corners, Vector2 center, float radius)
    {
        // Catches a small circle deep inside, which no edge is near enough to reveal.
        if (Contains(corners, center))
        {
            return true;
        }

        for (var i = 0; i < corners.Length; i++)
        {
            if (Vector2.DistanceSquared(center, Closest(corners[i], corners[(i + 1) % corners.Length], center)) < radius * radius)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the point lies strictly inside the convex polygon (either winding).</summary>
    private static bool Contains(Vector2[] corners, Vector2 point)
    {
        var sign = 0;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var cross = ((b.X - a.X) * (point.Y - a.Y)) - ((b.Y - a.Y) * (point.X - a.X));
            var side = MathF.Sign(cross);
            // A zero means the point is on the edge's line or the edge has no length.
            if (side == 0 || (sign != 0 && side != sign))
            {
                return false;
            }

            sign = side;
        }

        return true;
    }

    private static Vector2 Closest(Vector2 a, Vector2 b, Vector2 point)
    {
        var edge = b - a;
        var length = edge.LengthSquared();
        // Avoids dividing by zero below.
        if (length == 0f)
        {
            return a;
        }

        // For a (0,0), b (2,0) and point (3,1), 6 / 4 = 1.5 is clamped to 1, giving b.
        var t = Math.Clamp(Vector2.Dot(point - a, edge) / length, 0f, 1f);
        return a + (edge * t);
    }
}
