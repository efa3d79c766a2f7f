/*
 * Draws the tutorial's four pictures as vector shapes and files them in a sprite cache under
 * string keys, by which the window template places them. EnsureRegistered has to run on a cache
 * before a node names one of the keys. Each drawing uses the coordinates of its own box with y
 * growing downwards, while the pivots count y upwards, so a change of shape, size or pivot has to
 * be carried through all three. The gauge and the firework get their stars from StarPoints.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Vector;

namespace Client.Views;

/// <summary>The tutorial's vector art: the pointing hand, the league gauge of the map page, its arrow and the firework.</summary>
public static class TutorialArt
{
    public const string Hand = "tutorial/hand";
    public const string Gauge = "tutorial/gauge";
    public const string Arrow = "tutorial/arrow";
    public const string Firework = "tutorial/firework";

    public static readonly Vector2 HandSize = new(160, 200);
    public static readonly Vector2 GaugeSize = new(760, 420);
    public static readonly Vector2 ArrowSize = new(60, 320);
    public static readonly Vector2 FireworkSize = new(360, 360);

    /// <summary>Where the hand's fingertip sits in its box, as a pivot (x right, y up).</summary>
    public static readonly Vector2 HandTip = new(0.44f, 0.97f);

    /// <summary>Where the arrow turns, as a pivot: the middle of its hub.</summary>
    public static readonly Vector2 ArrowHub = new(0.5f, 30f / 320f);

    /// <summary>The league colours along the gauge, lowest first.</summary>
    public static readonly IReadOnlyList<Color> LeagueColors =
    [
        Color.Hex("#B87333"), Color.Hex("#A8B3C4"), Color.Hex("#F4B92A"), Color.Hex("#3FB6C8"), Color.Hex("#8E5CD9"),
    ];

    /// <summary>Registers the art in <paramref name="cache"/> unless it already is, in the current theme's colours.</summary>
    public static void EnsureRegistered(VectorSpriteCache cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        // Hand stands for the whole set, as the four keys are registered together. A theme change
        // after the first call therefore registers nothing new in the same cache.
        if (cache.IsRegistered(Hand))
        {
            return;
        }

        var palette = Theme.Color;
        cache.Register(Hand, HandSize, c =>
        {
            // An outline drawn wide under the same shapes filled, so the parts share one edge.
            var ink = palette.TextPrimary;
            var skin = Color.White;
            // Stroking all shapes before filling any lets the fills cover the strokes' inner
            // halves and the lines where shapes overlap; a rim of 6 units is left around the
            // joined silhouette.
            foreach (var paint in new[] { VectorPaint.Stroke(ink, 12, StrokeCap.Round, StrokeJoin.Round), VectorPaint.Fill(skin) })
            {
                // The pointing finger: its middle is x 70 and its rim ends at y 2, so HandTip,
                // which works out as x 70.4 and 6 below the top, falls on its tip.
                c.RoundRect(52, 8, 36, 110, 18, paint);
                c.RoundRect(40, 84, 104, 104, 34, paint);
                using (c.Push())
                {
                    c.Rotate(-35, 40, 120);
                    c.RoundRect(14, 100, 34, 64, 17, paint);
                }
            }

            var crease = VectorPaint.Stroke(ink.WithAlpha(0.35f), 6, StrokeCap.Round);
            c.Line(new Vector2(92, 100), new Vector2(92, 126), crease);
            c.Line(new Vector2(116, 104), new Vector2(116, 128), crease);
            c.Ellipse(70, 24, 8, 10, VectorPaint.Fill(palette.Muted));
        });
        cache.Register(Gauge, GaugeSize, c =>
        {
            const float cx = 380, cy = 390, radius = 320, width = 64;
            var sweep = 180f / LeagueColors.Count;
            c.Arc(cx, cy, radius, radius, 180, 180, VectorPaint.Stroke(palette.Shadow.WithAlpha(0.25f), width + 18));
            for (var i = 0; i < LeagueColors.Count; i++)
            {
                var color = LeagueColors[i];
                // Five colours give a sweep of 36 degrees; starting 1.5 late and drawing 33 leaves
                // a gap of 3 between neighbours. The first league runs from 181.5 to 214.5, at the
                // left end.
                c.Arc(cx, cy, radius, radius, 180 + (i * sweep) + 1.5f, sweep - 3f,
                    VectorPaint.Stroke(color, width));
            }

            // A star at each league's middle, larger towards the top league.
            for (var i = 0; i < LeagueColors.Count; i++)
            {
                // Half a sweep past the league's start: i = 0 gives 198 degrees, a star near (76,
                // 291), and i = 4 gives 342 degrees, near (684, 291).
                var angle = (180f + ((i + 0.5f) * sweep)) * MathF.PI / 180f;
                var at = new Vector2(cx + (radius * MathF.Cos(angle)), cy + (radius * MathF.Sin(angle)));
                c.Polygon(StarPoints(at.X, at.Y, 16 + (i * 2), 7 + i), VectorPaint.Fill(Color.White));
            }

            c.Arc(cx, cy, radius - 110, radius - 110, 180, 180, VectorPaint.Stroke(Color.White.WithAlpha(0.35f), 8, StrokeCap.Round));
        });
        cache.Register(Arrow, ArrowSize, c =>
        {
            var ink = palette.TextPrimary;
            c.Polygon([new(30, 4), new(44, 290), new(16, 290)], VectorPaint.Fill(ink));
            // The hub's middle lies 30 above the bottom of the 320 high box, the point ArrowHub
            // names.
            c.Circle(30, 290, 26, VectorPaint.Fill(ink));
            c.Circle(30, 290, 12, VectorPaint.Fill(palette.Warning));
        });
        cache.Register(Firework, FireworkSize, c =>
        {
            const float cx = 180, cy = 180;
            Color[] colors = [palette.Warning, palette.Primary, palette.Accent, Color.Hex("#8E5CD9"), palette.Danger, Color.White];
            for (var i = 0; i < 16; i++)
            {
                var angle = i * 22.5f * MathF.PI / 180f;
                var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var inner = i % 2 == 0 ? 60f : 80f;
                var outer = i % 2 == 0 ? 160f : 130f;
                var color = colors[i % colors.Length];
                c.Line(new Vector2(cx, cy) + (direction * inner), new Vector2(cx, cy) + (direction * outer),
                    VectorPaint.Stroke(color, 12, StrokeCap.Round));
                c.Circle(cx + (direction.X * (outer + 16)), cy + (direction.Y * (outer + 16)), 8, VectorPaint.Fill(color));
            }

            c.Polygon(StarPoints(cx, cy, 46, 20), VectorPaint.Fill(palette.Warning));
        });
    }

    /// <summary>
    /// Returns a star's ten corners, 36 degrees apart, on the outer radius for even indexes and the
    /// inner for odd ones. The first is at -90 degrees, straight up: centre (180, 180) and outer 46
    /// give (180, 134).
    /// </summary>
    private static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var radius = i % 2 == 0 ? outer : inner;
            var angle = (-90f + (i * 36f)) * MathF.PI / 180f;
            points[i] = new Vector2(cx + (radius * MathF.Cos(angle)), cy + (radius * MathF.Sin(angle)));
        }

        return points;
    }
}
