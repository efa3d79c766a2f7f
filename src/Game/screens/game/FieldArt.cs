using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Vector;

namespace Client.Views;

/// <summary>The game window's vector art: the booster icons, the banner's star and broken heart, the clock, back and settings.</summary>
public static class FieldArt
{
    public const string Half = "field/half";
    public const string Vote = "field/vote";
    public const string Star = "field/star";
    public const string BrokenHeart = "field/broken-heart";
    public const string Clock = "field/clock";
    public const string Back = "field/back";
    public const string Settings = "field/settings";

    /// <summary>Pixels per unit of the sprites: twice the reference canvas.</summary>
    public const float Scale = 2f;

    public static readonly Vector2 IconSize = new(128);

    /// <summary>Registers the art in <paramref name="cache"/> unless it already is, in the current theme's colours.</summary>
    public static void EnsureRegistered(VectorSpriteCache cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        if (cache.IsRegistered(Half))
        {
            return;
        }

        var palette = Theme.Color;
        cache.Register(Half, IconSize, c =>
        {
            // Two answer cards: one kept, one struck out.
            c.RoundRect(10, 22, 50, 84, 12, VectorPaint.Fill(Color.White));
            c.RoundRect(68, 22, 50, 84, 12, VectorPaint.Fill(Color.White.WithAlpha(0.45f)));
            c.Line(new Vector2(62, 100), new Vector2(124, 28), VectorPaint.Stroke(Color.White, 10, StrokeCap.Round));
        });
        cache.Register(Vote, IconSize, c =>
        {
            // A bar chart with one bar standing out.
            c.RoundRect(12, 64, 28, 50, 8, VectorPaint.Fill(Color.White.WithAlpha(0.6f)));
            c.RoundRect(50, 14, 28, 100, 8, VectorPaint.Fill(Color.White));
            c.RoundRect(88, 82, 28, 32, 8, VectorPaint.Fill(Color.White.WithAlpha(0.6f)));
        });
        cache.Register(Star, IconSize, c => c.Polygon(StarPoints(64, 66, 58, 26),
            VectorPaint.Fill(new LinearGradient(new Vector2(0, 8), new Vector2(0, 124), Color.Lerp(palette.Warning, Color.White, 0.35f), palette.Warning))
                .WithShadow(new Vector2(0, 4), 4, palette.Shadow.WithAlpha(0.35f))));
        cache.Register(BrokenHeart, IconSize, c =>
        {
            var paint = VectorPaint.Fill(new LinearGradient(new Vector2(0, 10), new Vector2(0, 114), Color.Lerp(palette.Danger, Color.White, 0.3f), palette.Danger))
                .WithShadow(new Vector2(0, 4), 4, palette.Shadow.WithAlpha(0.35f));
            using (c.Push())
            {
                c.Rotate(-8, 60, 112);
                c.Path("M60 112 C28 88 6 66 6 42 C6 22 21 10 38 10 C49 10 56 15 60 22 L52 44 L66 60 L54 80 Z", paint);
            }

            using (c.Push())
            {
                c.Rotate(8, 68, 112);
                c.Path("M68 112 C100 88 122 66 122 42 C122 22 107 10 90 10 C79 10 72 15 68 22 L60 44 L74 60 L62 80 Z", paint);
            }
        });
        cache.Register(Clock, IconSize, c =>
        {
            var ink = VectorPaint.Stroke(Color.White, 12, StrokeCap.Round);
            c.Circle(64, 68, 48, ink);
            c.Line(new Vector2(64, 68), new Vector2(64, 40), ink);
            c.Line(new Vector2(64, 68), new Vector2(84, 78), ink);
            c.Line(new Vector2(52, 10), new Vector2(76, 10), ink);
        });
        cache.Register(Back, IconSize, c =>
            c.Polyline([new(78, 28), new(42, 64), new(78, 100)], VectorPaint.Stroke(Color.White, 14, StrokeCap.Round, StrokeJoin.Round)));
        cache.Register(Settings, IconSize, c =>
        {
            for (var i = 0; i < 8; i++)
            {
                using (c.Push())
                {
                    c.Rotate(i * 45f, 64, 64);
                    c.RoundRect(54, 10, 20, 30, 6, VectorPaint.Fill(Color.White));
                }
            }

            c.Circle(64, 64, 40, VectorPaint.Fill(Color.White));
            c.Circle(64, 64, 16, VectorPaint.Fill(palette.Primary));
        });
    }

    /// <summary>A sprite of registered art.</summary>
    public static Sprite Sprite(VectorSpriteCache cache, string name) => SpriteFactory.FromVector(cache, name, Scale);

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
