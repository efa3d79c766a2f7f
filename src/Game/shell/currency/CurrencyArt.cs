/*
 * Registers four vector sprites under string keys and holds the routines that draw them.
 * EnsureRegistered hands the cache a key, a size and a draw callback for each; the callbacks build
 * their shapes from fixed coordinates that fit those sizes. Heart, gem and plus share the gradient
 * and shadow helpers and take their colours from one palette, while the infinity sign is plain
 * white.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Vector;

namespace UI;

/// <summary>The counters' vector art: a heart for lives, a gem for crystals, the unlimited sign and the plus sign.</summary>
public static class CurrencyArt
{
    public const string Heart = "currency/heart";
    public const string Gem = "currency/gem";
    public const string Infinity = "currency/infinity";
    public const string Plus = "currency/plus";

    public static readonly Vector2 IconSize = new(128);
    /// <summary>
    /// Half as tall as the other icons; DrawInfinity centres its loops on (64, 32) to match.
    /// </summary>
    public static readonly Vector2 InfinitySize = new(128, 64);

    /// <summary>Registers the art in <paramref name="cache"/> unless it already is, in the current theme's colours.</summary>
    public static void EnsureRegistered(VectorSpriteCache cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        // The heart stands for the whole set, since all four keys are registered together below; a
        // sprite added here is skipped too once the heart is present.
        if (cache.IsRegistered(Heart))
        {
            return;
        }

        // Read once and captured, so the callbacks draw with this palette object and do not look
        // up Theme.Color themselves.
        var palette = Theme.Color;
        cache.Register(Heart, IconSize, c => DrawHeart(c, palette));
        cache.Register(Gem, IconSize, c => DrawGem(c, palette));
        cache.Register(Infinity, InfinitySize, DrawInfinity);
        cache.Register(Plus, IconSize, c => DrawPlus(c, palette));
    }

    /// <summary>
    /// Both ends have x = 0, so the colour varies only with y. Callers pass the shape's own top and
    /// bottom, such as 10 and 114 for the heart, to spread the full blend over it.
    /// </summary>
    private static VectorPaint Vertical(float top, float bottom, Color from, Color to) =>
        VectorPaint.Fill(new LinearGradient(new Vector2(0, top), new Vector2(0, bottom), from, to));

    private static VectorPaint Shadowed(VectorPaint paint, ThemePalette palette) =>
        paint.WithShadow(new Vector2(0, 4), 4, palette.Shadow.WithAlpha(0.35f));

    private static void DrawHeart(VectorCanvas c, ThemePalette palette)
    {
        const string outline = "M64 114 C30 90 8 68 8 42 C8 22 23 10 40 10 C51 10 59 16 64 25 C69 16 77 10 88 10 C105 10 120 22 120 42 C120 68 98 90 64 114 Z";
        var light = Color.Lerp(palette.Danger, Color.White, 0.35f);
        var dark = Color.Lerp(palette.Danger, Color.Black, 0.2f);
        c.Path(outline, Shadowed(Vertical(10, 114, light, dark), palette));
        c.Path(outline, VectorPaint.Stroke(Color.White.WithAlpha(0.45f), 3, join: StrokeJoin.Round));
        c.Ellipse(40, 36, 13, 9, VectorPaint.Fill(Color.White.WithAlpha(0.6f)));
    }

    private static void DrawGem(VectorCanvas c, ThemePalette palette)
    {
        var light = Color.Lerp(palette.Accent, Color.White, 0.45f);
        var mid = palette.Accent;
        var dark = Color.Lerp(palette.Accent, Color.Black, 0.25f);
        Vector2[] outline = [new(36, 18), new(92, 18), new(120, 48), new(64, 116), new(8, 48)];
        // The full silhouette goes first because it carries the shadow; the facets then cover it
        // without shadows of their own.
        c.Polygon(outline, Shadowed(Vertical(18, 116, light, dark), palette));

        // The crown: a light table between two darker bezels, then the pavilion's middle facet.
        c.Polygon([new(36, 18), new(92, 18), new(80, 48), new(48, 48)], VectorPaint.Fill(Color.Lerp(light, Color.White, 0.3f)));
        c.Polygon([new(8, 48), new(36, 18), new(48, 48)], VectorPaint.Fill(mid));
        c.Polygon([new(120, 48), new(92, 18), new(80, 48)], VectorPaint.Fill(Color.Lerp(mid, dark, 0.5f)));
        c.Polygon([new(48, 48), new(80, 48), new(64, 116)], VectorPaint.Fill(light.WithAlpha(0.85f)));
        // Stroked after the facets so that they do not cover the rim.
        c.Polygon(outline, VectorPaint.Stroke(Color.White.WithAlpha(0.5f), 3, join: StrokeJoin.Round));
        c.Circle(50, 30, 5, VectorPaint.Fill(Color.White.WithAlpha(0.8f)));
    }

    private static void DrawInfinity(VectorCanvas c) =>
        c.Path("M64 32 C78 10 116 8 116 32 C116 56 78 54 64 32 C50 10 12 8 12 32 C12 56 50 54 64 32 Z",
            VectorPaint.Stroke(Color.White, 11, StrokeCap.Round, StrokeJoin.Round));

    private static void DrawPlus(VectorCanvas c, ThemePalette palette)
    {
        var light = Color.Lerp(palette.Success, Color.White, 0.25f);
        c.Circle(64, 64, 56, Shadowed(Vertical(8, 120, light, palette.Success), palette));
        // Both bars centre on the circle's middle: 56 + 16 / 2 = 64 and 30 + 68 / 2 = 64. A radius
        // of 8, half the thickness, rounds their ends fully.
        c.RoundRect(56, 30, 16, 68, 8, VectorPaint.Fill(Color.White));
        c.RoundRect(30, 56, 68, 16, 8, VectorPaint.Fill(Color.White));
    }
}
