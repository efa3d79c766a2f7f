/*
 * Registers the main menu's vector icons in a sprite cache, each a key, a size and a drawing
 * method. EnsureRegistered is the single entry point, and the cache gets the private Draw methods
 * as delegates. The drawings work in plain coordinates inside the registered size: 128 by 128 for
 * the icons, 512 by 512 for the shine. Apart from the gift, which takes its colours from the
 * theme, the shapes are drawn in white, with some translucent black on the shop bag.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Vector;

namespace Client.Views;

/// <summary>The main menu's vector icons: the tab bar's home, shop and trophy, and the Home page's buttons.</summary>
public static class MenuArt
{
    /// <summary>
    /// This key also stands for the whole set: EnsureRegistered looks for it alone to decide
    /// whether the icons are there.
    /// </summary>
    public const string Home = "menu/home";
    public const string Shop = "menu/shop";
    public const string Trophy = "menu/trophy";
    public const string Gift = "menu/gift";
    public const string NoAds = "menu/no-ads";
    public const string MoreGames = "menu/more-games";
    public const string ClockHand = "menu/clock-hand";
    public const string Sparkle = "menu/sparkle";
    public const string Shine = "menu/shine";
    public const string Play = "menu/play";

    public static readonly Vector2 IconSize = new(128);
    /// <summary>
    /// DrawShine's centre of 256 and radius of 256 are half of this, so a new size needs new
    /// numbers there.
    /// </summary>
    public static readonly Vector2 ShineSize = new(512);

    /// <summary>Registers the icons in <paramref name="cache"/> unless they already are, in the current theme's colours.</summary>
    public static void EnsureRegistered(VectorSpriteCache cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        // One key answers for all of them, so an icon added below is registered together with Home
        // or not at all for a given cache.
        if (cache.IsRegistered(Home))
        {
            return;
        }

        // Read once and captured by the gift's lambda. Later calls for the same cache return
        // above, so the gift keeps the palette of the first registration.
        var palette = Theme.Color;
        cache.Register(Home, IconSize, DrawHome);
        cache.Register(Shop, IconSize, DrawShop);
        cache.Register(Trophy, IconSize, DrawTrophy);
        cache.Register(Gift, IconSize, c => DrawGift(c, palette));
        cache.Register(NoAds, IconSize, DrawNoAds);
        cache.Register(MoreGames, IconSize, DrawMoreGames);
        cache.Register(ClockHand, IconSize, DrawClockHand);
        cache.Register(Sparkle, IconSize, DrawSparkle);
        cache.Register(Shine, ShineSize, DrawShine);
        cache.Register(Play, IconSize, DrawPlay);
    }

    private static VectorPaint White => VectorPaint.Fill(Color.White);

    // The tab icons are white shapes, tinted by the image's colour.
    private static void DrawHome(VectorCanvas c)
    {
        c.Path("M64 14 L118 60 L104 60 L104 112 L76 112 L76 80 L52 80 L52 112 L24 112 L24 60 L10 60 Z",
            White);
    }

    private static void DrawShop(VectorCanvas c)
    {
        c.RoundRect(18, 42, 92, 74, 14, White);
        // The handle's ends at y 50 lie inside the bag, whose top is at y 42, so no gap shows
        // between them.
        c.Path("M42 50 L42 36 C42 20 52 12 64 12 C76 12 86 20 86 36 L86 50",
            VectorPaint.Stroke(Color.White, 10, StrokeCap.Round, StrokeJoin.Round));
        c.Circle(44, 62, 6, VectorPaint.Fill(Color.Black.WithAlpha(0.25f)));
        c.Circle(84, 62, 6, VectorPaint.Fill(Color.Black.WithAlpha(0.25f)));
    }

    private static void DrawTrophy(VectorCanvas c)
    {
        c.Path("M34 14 L94 14 L94 46 C94 66 80 80 64 80 C48 80 34 66 34 46 Z", White);
        c.Path("M34 24 L16 24 C16 46 24 56 36 58", VectorPaint.Stroke(Color.White, 9, StrokeCap.Round, StrokeJoin.Round));
        c.Path("M94 24 L112 24 C112 46 104 56 92 58", VectorPaint.Stroke(Color.White, 9, StrokeCap.Round, StrokeJoin.Round));
        // The stem starts at y 78, two units inside the cup that ends at y 80, and runs to y 96,
        // where the foot begins.
        c.Rect(56, 78, 16, 18, White);
        c.RoundRect(36, 96, 56, 18, 6, White);
    }

    private static void DrawGift(VectorCanvas c, ThemePalette palette)
    {
        var red = palette.Danger;
        var ribbon = palette.Warning;
        // The gradient runs from y 56 to y 118, exactly the box's top and bottom, from a lighter
        // to a darker shade of the same red.
        c.RoundRect(16, 56, 96, 62, 10, VectorPaint.Fill(new LinearGradient(new Vector2(0, 56), new Vector2(0, 118),
            Color.Lerp(red, Color.White, 0.2f), Color.Lerp(red, Color.Black, 0.15f))).WithShadow(new Vector2(0, 4), 4, palette.Shadow.WithAlpha(0.35f)));
        // The lid is drawn after the box and covers its top 8 units (y 56 to 64), standing out 8
        // units on each side.
        c.RoundRect(8, 38, 112, 26, 8, VectorPaint.Fill(Color.Lerp(red, Color.White, 0.3f)));
        // The ribbon comes after box and lid so that it lies over both; the two bow loops below
        // meet at its top centre, (64, 38).
        c.Rect(56, 38, 16, 80, VectorPaint.Fill(ribbon));
        c.Path("M64 38 C50 14 26 16 30 30 C34 40 52 40 64 38 Z", VectorPaint.Fill(ribbon));
        c.Path("M64 38 C78 14 102 16 98 30 C94 40 76 40 64 38 Z", VectorPaint.Fill(ribbon));
        c.Ellipse(34, 70, 8, 5, VectorPaint.Fill(Color.White.WithAlpha(0.5f)));
    }

    private static void DrawNoAds(VectorCanvas c)
    {
        c.RoundRect(20, 36, 88, 56, 12, VectorPaint.Stroke(Color.White, 9, join: StrokeJoin.Round));
        c.Path("M42 78 L52 50 L62 78 M45 70 L59 70", VectorPaint.Stroke(Color.White, 6, StrokeCap.Round, StrokeJoin.Round));
        c.Path("M70 50 L70 78 L76 78 C86 78 90 72 90 64 C90 56 86 50 76 50 Z", VectorPaint.Stroke(Color.White, 6, StrokeCap.Round, StrokeJoin.Round));
        c.Line(new Vector2(18, 110), new Vector2(110, 18), VectorPaint.Stroke(Color.White, 10, StrokeCap.Round));
    }

    private static void DrawMoreGames(VectorCanvas c)
    {
        c.RoundRect(18, 18, 40, 40, 10, White);
        c.RoundRect(70, 18, 40, 40, 10, White);
        c.RoundRect(18, 70, 40, 40, 10, White);
        // The circle takes the fourth cell of the grid: its centre (90, 90) is the middle of the
        // square that would span 70 to 110.
        c.Circle(90, 90, 21, White);
    }

    private static void DrawClockHand(VectorCanvas c)
    {
        c.Circle(64, 64, 52, VectorPaint.Stroke(Color.White, 10));
        c.Line(new Vector2(64, 64), new Vector2(64, 28), VectorPaint.Stroke(Color.White, 10, StrokeCap.Round));
        c.Circle(64, 64, 8, White);
    }

    private static void DrawSparkle(VectorCanvas c) =>
        c.Path("M64 8 C68 48 80 60 120 64 C80 68 68 80 64 120 C60 80 48 68 8 64 C48 60 60 48 64 8 Z", White);

    private static void DrawShine(VectorCanvas c)
    {
        const int rays = 12;
        for (var i = 0; i < rays; i++)
        {
            // Twelve rays start 30 degrees apart, and each is 30 / 2.4 = 12.5 degrees wide, which
            // leaves a gap of 17.5 degrees. Ray 1 thus spans 30 to 42.5 degrees.
            var a = i * MathF.Tau / rays;
            var b = a + (MathF.Tau / rays / 2.4f);
            c.Polygon([new Vector2(256, 256), new Vector2(256 + (256 * MathF.Cos(a)), 256 + (256 * MathF.Sin(a))),
                new Vector2(256 + (256 * MathF.Cos(b)), 256 + (256 * MathF.Sin(b)))],
                VectorPaint.Fill(new RadialGradient(new Vector2(256, 256), 256, Color.White.WithAlpha(0.55f), Color.White.WithAlpha(0f))));
        }
    }

    private static void DrawPlay(VectorCanvas c) =>
        c.Path("M40 22 C40 14 48 10 55 14 L108 56 C114 60 114 68 108 72 L55 114 C48 118 40 114 40 106 Z", White);
}
