using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Vector;

namespace Client.Views;

/// <summary>The week result's vector art: the half-round gauge (its track and its fill) and the firework of a promotion.</summary>
public static class LeaderboardArt
{
    public const string GaugeTrack = "leaderboard/gauge-track";
    public const string GaugeFill = "leaderboard/gauge-fill";
    public const string Firework = "leaderboard/firework";
    public const string Star = "leaderboard/star";

    /// <summary>Pixels per unit of the sprites: twice the reference canvas.</summary>
    public const float Scale = 2f;

    /// <summary>The gauge: a half ring standing on its flat edge.</summary>
    public static readonly Vector2 GaugeSize = new(560, 280);

    /// <summary>The firework: its centre is the gauge's hub, and it bursts upwards.</summary>
    public static readonly Vector2 FireworkSize = new(720);

    public static readonly Vector2 StarSize = new(64);

    private const float RingWidth = 96;

    /// <summary>Registers the art in <paramref name="cache"/> unless it already is, in the current theme's colours.</summary>
    public static void EnsureRegistered(VectorSpriteCache cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        if (cache.IsRegistered(GaugeTrack))
        {
            return;
        }

        var palette = Theme.Color;
        cache.Register(GaugeTrack, GaugeSize, c => HalfRing(c, VectorPaint.Fill(palette.SurfaceAlt)));
        cache.Register(GaugeFill, GaugeSize, c => HalfRing(c, VectorPaint.Fill(new LinearGradient(
            new Vector2(0, 0), new Vector2(GaugeSize.X, 0), palette.Warning, palette.Primary))));
        cache.Register(Firework, FireworkSize, c => DrawFirework(c, palette));
        cache.Register(Star, StarSize, c => c.Polygon(StarPoints(StarSize / 2, 30, 13),
            VectorPaint.Fill(new LinearGradient(new Vector2(0, 2), new Vector2(0, 62), Color.Hex("#FFD45C"), Color.Hex("#F4A92A")))));
    }

    /// <summary>A sprite of registered art.</summary>
    public static Sprite Sprite(VectorSpriteCache cache, string name) => SpriteFactory.FromVector(cache, name, Scale);

    /// <summary>The upper half of a ring whose centre is the middle of the art's bottom edge.</summary>
    private static void HalfRing(VectorCanvas c, VectorPaint paint)
    {
        var (cx, cy, outer) = (GaugeSize.X / 2, GaugeSize.Y, GaugeSize.Y);
        var inner = outer - RingWidth;
        var path = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"M{cx - outer} {cy} A{outer} {outer} 0 0 1 {cx + outer} {cy} L{cx + inner} {cy} A{inner} {inner} 0 0 0 {cx - inner} {cy} Z");
        c.Path(path, paint);
    }

    /// <summary>The five points and five notches of a star around <paramref name="centre"/>.</summary>
    public static Vector2[] StarPoints(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            var radius = i % 2 == 0 ? outer : inner;
            var angle = (-MathF.PI / 2) + (i * MathF.PI / 5);
            points[i] = centre + (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }

        return points;
    }

    /// <summary>Rays of light in the theme's warm colours over the upper half, with sparks between them.</summary>
    private static void DrawFirework(VectorCanvas c, ThemePalette palette)
    {
        var centre = FireworkSize / 2;
        const int rays = 9;
        for (var i = 0; i < rays; i++)
        {
            var angle = MathF.PI * (1 + ((i + 0.5f) / rays));
            var length = i % 2 == 0 ? 350f : 270f;
            var colour = (i % 2 == 0 ? palette.Warning : palette.Primary).WithAlpha(0.45f);
            Vector2 Point(float a, float r) => centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            c.Polygon([Point(angle - 0.07f, 60), Point(angle, length), Point(angle + 0.07f, 60)], VectorPaint.Fill(colour));
        }

        for (var i = 0; i <= rays; i++)
        {
            var angle = MathF.PI * (1 + (i / (float)rays));
            var radius = i % 2 == 0 ? 320f : 230f;
            var spark = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
            c.Circle(spark.X, spark.Y, i % 2 == 0 ? 12 : 8, VectorPaint.Fill((i % 3 == 0 ? palette.Accent : palette.Warning).WithAlpha(0.9f)));
        }
    }
}
