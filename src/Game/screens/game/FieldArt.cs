/*
 * Draws the game screen's icons as vector shapes and hands them out as sprites by name.
 * EnsureRegistered gives the VectorSpriteCache one drawing callback per name, and Sprite later
 * builds a sprite from such a name, so registration has to come first. The callbacks draw in a
 * space of 128 by 128 units with y growing downwards, and overlapping shapes rely on the order of
 * the calls, the later one lying on top.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Vector;

namespace Client.Views;

/// <summary>
/// The game window's vector art: the booster icons, the banner's star and broken heart, the clock, back and settings;
/// and the end-of-question windows': home, the like and dislike thumbs, the answered dots, the difficult question's badge.
/// </summary>
public static class FieldArt
{
    /// <summary>
    /// These are keys in the sprite cache, and each has its own Register call in EnsureRegistered;
    /// a new name needs one there too.
    /// </summary>
    public const string Half = "field/half";
    public const string Vote = "field/vote";
    public const string Star = "field/star";
    public const string BrokenHeart = "field/broken-heart";
    public const string Clock = "field/clock";
    public const string Back = "field/back";
    public const string Settings = "field/settings";
    public const string Home = "field/home";
    public const string ThumbUp = "field/thumb-up";
    public const string ThumbDown = "field/thumb-down";
    public const string DotRight = "field/dot-right";
    public const string DotWrong = "field/dot-wrong";
    public const string Alert = "field/alert";

    /// <summary>Pixels per unit of the sprites: twice the reference canvas.</summary>
    public const float Scale = 2f;

    public static readonly Vector2 IconSize = new(128);

    /// <summary>Registers the art in <paramref name="cache"/> unless it already is, in the current theme's colours.</summary>
    public static void EnsureRegistered(VectorSpriteCache cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        // Half, the first name registered, stands for the whole set: once it is known, the other
        // registrations are skipped as well.
        if (cache.IsRegistered(Half))
        {
            return;
        }

        // The callbacks below capture this palette, so a later call, which returns above, does not
        // recolour the icons after a theme change.
        var palette = Theme.Color;
        cache.Register(Half, IconSize, c =>
        {
            // Two answer cards: one kept, one struck out.
            c.RoundRect(10, 22, 50, 84, 12, VectorPaint.Fill(Color.White));
            c.RoundRect(68, 22, 50, 84, 12, VectorPaint.Fill(Color.White.WithAlpha(0.45f)));
            // Drawn last so that it lies over the faded card, and run from x 62 to 124 so that it
            // passes both the card's sides, 68 and 118.
            c.Line(new Vector2(62, 100), new Vector2(124, 28), VectorPaint.Stroke(Color.White, 10, StrokeCap.Round));
        });
        cache.Register(Vote, IconSize, c =>
        {
            // A bar chart with one bar standing out.
            c.RoundRect(12, 64, 28, 50, 8, VectorPaint.Fill(Color.White.WithAlpha(0.6f)));
            // The three bars share a baseline: 64 + 50, 14 + 100 and 82 + 32 all give 114. A new
            // height needs a new top to match.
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
                // Each half turns about its own bottom tip, 8 degrees in opposite directions, so
                // the tips stay put while the tops swing. Push keeps one half's turn from reaching
                // the other.
                c.Rotate(-8, 60, 112);
                c.Path("M60 112 C28 88 6 66 6 42 C6 22 21 10 38 10 C49 10 56 15 60 22 L52 44 L66 60 L54 80 Z", paint);
            }

            using (c.Push())
            {
                c.Rotate(8, 68, 112);
                // The outer curve mirrors the left half about x = 64, but the crack is the left
                // half's edge moved 8 to the right (52, 66, 54 become 60, 74, 62), so the two
                // edges still match.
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
                    // One tooth at the top is repeated around the centre; i = 2 turns it by 90
                    // degrees. The Push in each pass stops the angles from adding up.
                    c.Rotate(i * 45f, 64, 64);
                    c.RoundRect(54, 10, 20, 30, 6, VectorPaint.Fill(Color.White));
                }
            }

            c.Circle(64, 64, 40, VectorPaint.Fill(Color.White));
            // The hub is painted, not cut out: it looks like a hole on RoundButton's disc because
            // that is filled with the same primary colour.
            c.Circle(64, 64, 16, VectorPaint.Fill(palette.Primary));
        });
        cache.Register(Home, IconSize, c =>
        {
            c.Path("M64 16 L116 60 L102 60 L102 110 L26 110 L26 60 L12 60 Z", VectorPaint.Fill(Color.White));
            c.RoundRect(52, 72, 24, 38, 6, VectorPaint.Fill(palette.Primary));
        });
        cache.Register(ThumbUp, IconSize, Thumb);
        cache.Register(ThumbDown, IconSize, c =>
        {
            using (c.Push())
            {
                // A half turn, not a mirror image, so the cuff also moves from the left side to
                // the right.
                c.Rotate(180, 64, 64);
                Thumb(c);
            }
        });
        cache.Register(DotRight, IconSize, c =>
        {
            c.Circle(64, 64, 60, VectorPaint.Fill(palette.Success));
            c.Polyline([new(38, 66), new(56, 84), new(92, 46)], VectorPaint.Stroke(Color.White, 14, StrokeCap.Round, StrokeJoin.Round));
        });
        cache.Register(DotWrong, IconSize, c =>
        {
            c.Circle(64, 64, 60, VectorPaint.Fill(palette.Danger));
            var ink = VectorPaint.Stroke(Color.White, 14, StrokeCap.Round);
            c.Line(new Vector2(44, 44), new Vector2(84, 84), ink);
            c.Line(new Vector2(84, 44), new Vector2(44, 84), ink);
        });
        cache.Register(Alert, IconSize, c => AlertBadge(c, palette));
    }

    private static void AlertBadge(VectorCanvas c, ThemePalette palette)
    {
        // The circle spans y 66 - 58 = 8 to 66 + 58 = 124, exactly the gradient's range.
        c.Circle(64, 66, 58, VectorPaint.Fill(new LinearGradient(new Vector2(0, 8), new Vector2(0, 124), Color.Lerp(palette.Warning, Color.White, 0.3f),
            palette.Warning)).WithShadow(new Vector2(0, 4), 4, palette.Shadow.WithAlpha(0.3f)));
        c.RoundRect(55, 26, 18, 56, 9, VectorPaint.Fill(Color.White));
        c.Circle(64, 100, 10, VectorPaint.Fill(Color.White));
    }

    /// <summary>A thumb up in white: the cuff and the fist with its raised thumb.</summary>
    private static void Thumb(VectorCanvas c)
    {
        // Cuff and fist both end at y 114, with a gap of 8 between x 38 and 46.
        c.RoundRect(14, 56, 24, 58, 6, VectorPaint.Fill(Color.White));
        c.Path("M46 58 L66 18 C72 8 86 12 84 26 L80 48 L108 48 C118 48 122 56 120 64 L110 104 C108 110 104 114 96 114 L46 114 Z",
            VectorPaint.Fill(Color.White));
    }

    /// <summary>A sprite of registered art.</summary>
    public static Sprite Sprite(VectorSpriteCache cache, string name) => SpriteFactory.FromVector(cache, name, Scale);

    private static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var radius = i % 2 == 0 ? outer : inner;
            // Starts at the top and steps 36 degrees, even points on the outer radius and odd ones
            // on the inner. For the star icon, i = 0 gives (64, 8) and i = 1 about (79.3, 45).
            var angle = (-90f + (i * 36f)) * MathF.PI / 180f;
            points[i] = new Vector2(cx + (radius * MathF.Cos(angle)), cy + (radius * MathF.Sin(angle)));
        }

        return points;
    }
}
