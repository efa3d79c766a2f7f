/*
 * Draws the showcase's pictures as vector shapes and turns them into sprites. Register stores a
 * drawing under each name constant in the cache, with colours from the current theme's palette;
 * Sprite then asks SpriteFactory for a picture of a stored name. Register therefore has to run
 * first on the same cache, as WidgetsDemo.Build does. Coordinates are in canvas units with y
 * growing downwards, and shapes are placed for the size they are registered with.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Vector;

namespace Game.Desktop.UiKit;

/// <summary>The widgets showcase's vector art, rasterised into sprites for the widgets that take pictures.</summary>
public static class WidgetsArt
{
    public const string Disc = "widgets/disc";
    public const string Right = "widgets/right";
    public const string Wrong = "widgets/wrong";
    public const string StarOn = "widgets/star-on";
    public const string StarOff = "widgets/star-off";
    public const string Ring = "widgets/ring";
    public const string Ball = "widgets/ball";
    public const string Shadow = "widgets/shadow";
    public const string Glow = "widgets/glow";

    /// <summary>Pixels per unit of the sprites: twice the reference canvas.</summary>
    public const float Scale = 2f;

    /// <summary>
    /// The drawings registered at this size use literal coordinates such as the centre (56, 56), so
    /// changing it means redrawing them.
    /// </summary>
    public static readonly Vector2 IconSize = new(112);

    /// <summary>Registers the art (again, if it already is) in <paramref name="cache"/>.</summary>
    public static void Register(VectorSpriteCache cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        var palette = Theme.Color;
        // White, so that the fill colour of the image showing it decides its look; the question
        // discs rely on this.
        cache.Register(Disc, IconSize, c => c.Circle(56, 56, 56, VectorPaint.Fill(Color.White)));
        cache.Register(Right, IconSize, c =>
        {
            c.Circle(56, 56, 56, Vertical(0, 112, Color.Lerp(palette.Success, Color.White, 0.25f), palette.Success));
            c.Polyline([new(32, 58), new(49, 75), new(81, 40)], VectorPaint.Stroke(Color.White, 12, StrokeCap.Round, StrokeJoin.Round));
        });
        cache.Register(Wrong, IconSize, c =>
        {
            c.Circle(56, 56, 56, Vertical(0, 112, Color.Lerp(palette.Danger, Color.White, 0.25f), palette.Danger));
            var cross = VectorPaint.Stroke(Color.White, 12, StrokeCap.Round);
            c.Line(new Vector2(38, 38), new Vector2(74, 74), cross);
            c.Line(new Vector2(74, 38), new Vector2(38, 74), cross);
        });
        cache.Register(StarOn, IconSize, c =>
        {
            // The gradient from 8 to 104 covers the star's own height, whose points run from y 10
            // to about 100.
            c.Polygon(StarPoints(), Vertical(8, 104, palette.Warning, palette.Primary).WithShadow(new Vector2(0, 3), 4, palette.Shadow.WithAlpha(0.3f)));
            c.Circle(44, 44, 7, VectorPaint.Fill(Color.White.WithAlpha(0.6f)));
        });
        cache.Register(StarOff, IconSize, c =>
            c.Polygon(StarPoints(), VectorPaint.Stroke(palette.TextSecondary.WithAlpha(0.6f), 6, join: StrokeJoin.Round)));
        cache.Register(Ring, new Vector2(128), c =>
        {
            // The muted full circle is the track; the primary arc over it is only partial, which
            // makes the ring's turning visible.
            c.Arc(64, 64, 50, 50, 0, 360, VectorPaint.Stroke(palette.Muted, 14));
            c.Arc(64, 64, 50, 50, -90, 250, VectorPaint.Stroke(palette.Primary, 14, StrokeCap.Round));
        });
        cache.Register(Ball, IconSize, c =>
        {
            c.Circle(56, 56, 52, Vertical(4, 108, palette.Warning, palette.Primary));
            c.Circle(40, 38, 12, VectorPaint.Fill(Color.White.WithAlpha(0.55f)));
        });
        cache.Register(Shadow, new Vector2(120, 28), c => c.Ellipse(60, 14, 56, 12, VectorPaint.Fill(palette.Shadow.WithAlpha(0.3f)) with { Blur = 3 }));
        // The gradient reaches zero alpha at radius 96, the circle's own radius, so the glow fades
        // out with no visible edge.
        cache.Register(Glow, new Vector2(200), c =>
            c.Circle(100, 100, 96, VectorPaint.Fill(new RadialGradient(new Vector2(100), 96, palette.Warning.WithAlpha(0.9f), palette.Warning.WithAlpha(0f)))));
    }

    /// <summary>A sprite of registered art.</summary>
    public static Sprite Sprite(VectorSpriteCache cache, string name) => SpriteFactory.FromVector(cache, name, Scale);

    private static VectorPaint Vertical(float top, float bottom, Color from, Color to) =>
        VectorPaint.Fill(new LinearGradient(new Vector2(0, top), new Vector2(0, bottom), from, to));

    /// <summary>
    /// Ten corners, 36 degrees apart, alternate between radius 50 (tips) and 22 (notches), starting
    /// straight up at -90 degrees. Corner 0 is (56, 10) and corner 1 about (68.9, 42.2). The centre
    /// is at y 60, not 56, because a five-pointed star reaches less far down than up.
    /// </summary>
    private static List<Vector2> StarPoints()
    {
        var points = new List<Vector2>(10);
        for (var i = 0; i < 10; i++)
        {
            var radius = i % 2 == 0 ? 50f : 22f;
            var angle = (-90f + (i * 36f)) * MathF.PI / 180f;
            points.Add(new Vector2(56 + (radius * MathF.Cos(angle)), 60 + (radius * MathF.Sin(angle))));
        }

        return points;
    }
}
