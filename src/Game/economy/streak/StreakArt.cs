/*
 * Draws the streak windows' sprites with vector commands and hands them to a VectorSpriteCache
 * under fixed names. EnsureRegistered pairs each name with a canvas size and a drawing callback,
 * and Sprite then turns a name into a sprite, so registration has to come first, as
 * StreakViews.DayRow does it. The callbacks share one palette, taken when they are registered.
 * DrawFlame serves both the lone flame and the disc of a completed day, while DrawMascot paints
 * the four moods over one common body.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Vector;

namespace Client.Streak;

/// <summary>The streak windows' vector art: the day discs, the mascot in its moods and the flame.</summary>
public static class StreakArt
{
    /// <summary>
    /// The names are the cache keys: EnsureRegistered stores under them and Sprite looks up by
    /// them, so each must stay distinct.
    /// </summary>
    public const string DayOn = "streak/day-on";
    public const string DayMissed = "streak/day-missed";
    public const string DayEmpty = "streak/day-empty";
    public const string Flame = "streak/flame";
    public const string MascotCalm = "streak/mascot-calm";
    public const string MascotHappy = "streak/mascot-happy";
    public const string MascotParty = "streak/mascot-party";
    public const string MascotSad = "streak/mascot-sad";

    /// <summary>Pixels per unit of the sprites: twice the reference canvas.</summary>
    public const float Scale = 2f;

    /// <summary>
    /// Canvas size in drawing units, 240 pixels a side at Scale 2. The day callbacks hard-code the
    /// centre 60, so a new size means new coordinates there.
    /// </summary>
    public static readonly Vector2 DaySize = new(120);
    /// <summary>
    /// The mascot is laid out around the vertical axis x = 160, half this width.
    /// </summary>
    public static readonly Vector2 MascotSize = new(320, 280);

    /// <summary>Registers the art in <paramref name="cache"/> unless it already is, in the current theme's colours.</summary>
    public static void EnsureRegistered(VectorSpriteCache cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        // DayOn stands for the whole set, so a new sprite belongs in this method along with the
        // others.
        if (cache.IsRegistered(DayOn))
        {
            return;
        }

        // Read once and captured by the callbacks; assigning another palette to the theme later
        // does not recolour art already registered.
        var palette = Theme.Color;
        cache.Register(DayOn, DaySize, c =>
        {
            // Radius 56 around 60 spans 4 to 116, which are also the gradient's ends, and leaves 4
            // units to the canvas edge for the shadow.
            c.Circle(60, 60, 56, Vertical(4, 116, palette.Warning, palette.Primary).WithShadow(new Vector2(0, 3), 4, palette.Shadow.WithAlpha(0.3f)));
            DrawFlame(c, 60, 64, 0.62f, Color.White, Color.Lerp(palette.Warning, Color.White, 0.4f));
        });
        cache.Register(DayMissed, DaySize, c =>
        {
            c.Circle(60, 60, 56, Vertical(4, 116, Color.Lerp(palette.Danger, Color.White, 0.25f), palette.Danger));
            var cross = VectorPaint.Stroke(Color.White, 12, StrokeCap.Round);
            // Both strokes run from 42 to 78, 18 units either side of the centre 60.
            c.Line(new Vector2(42, 42), new Vector2(78, 78), cross);
            c.Line(new Vector2(78, 42), new Vector2(42, 78), cross);
        });
        cache.Register(DayEmpty, DaySize, c =>
        {
            c.Circle(60, 60, 56, VectorPaint.Fill(palette.SurfaceAlt));
            // A 6-wide stroke at radius 50 covers 47 to 53, so a 3-unit rim of the disc stays
            // visible outside the ring.
            c.Circle(60, 60, 50, VectorPaint.Stroke(palette.Muted, 6));
        });
        cache.Register(Flame, new Vector2(96), c => DrawFlame(c, 48, 52, 0.72f, palette.Primary, palette.Warning));
        cache.Register(MascotCalm, MascotSize, c => DrawMascot(c, palette, Mood.Calm));
        cache.Register(MascotHappy, MascotSize, c => DrawMascot(c, palette, Mood.Happy));
        cache.Register(MascotParty, MascotSize, c => DrawMascot(c, palette, Mood.Party));
        cache.Register(MascotSad, MascotSize, c => DrawMascot(c, palette, Mood.Sad));
    }

    /// <summary>A sprite of registered art.</summary>
    public static Sprite Sprite(VectorSpriteCache cache, string name) => SpriteFactory.FromVector(cache, name, Scale);

    /// <summary>
    /// DrawMascot switches on the mood twice with different defaults: Calm and Happy share the
    /// eyes, Happy and Party the mouth. A mood added here without its own cases gets open eyes and
    /// an open mouth.
    /// </summary>
    private enum Mood
    {
        Calm,
        Happy,
        Party,
        Sad,
    }

    /// <summary>
    /// Top and bottom are heights in the same units as the shapes, not fractions, so several shapes
    /// can share one continuous gradient.
    /// </summary>
    private static VectorPaint Vertical(float top, float bottom, Color from, Color to) =>
        VectorPaint.Fill(new LinearGradient(new Vector2(0, top), new Vector2(0, bottom), from, to));

    /// <summary>A flame of about 100 units high scaled by <paramref name="scale"/>, its base centred at (x, y + 40·scale).</summary>
    private static void DrawFlame(VectorCanvas c, float x, float y, float scale, Color outer, Color inner)
    {
        // Disposing the pushed state undoes the move and scaling, so they do not affect what the
        // caller draws next.
        using (c.Push())
        {
            // Moving before scaling keeps x and y in the caller's units; only the path itself
            // shrinks.
            c.Translate(x, y);
            c.ScaleBy(scale, scale);
            // The path runs from y -62 at the tip to 56 at the base. For the Flame sprite, at y 52
            // and scale 0.72, that gives about 7 to 92 on a canvas of 96.
            c.Path("M0 -62 C18 -36 44 -20 44 12 C44 38 24 56 0 56 C-24 56 -44 38 -44 12 C-44 -8 -30 -20 -22 -30 C-20 -14 -12 -6 -4 -4 C-10 -26 -6 -46 0 -62 Z",
                VectorPaint.Fill(outer));
            // Drawn second to lie on top, and ending at 54 instead of 56, so the outer colour
            // shows all round it.
            c.Path("M0 -4 C10 10 22 18 22 32 C22 46 12 54 0 54 C-12 54 -22 46 -22 32 C-22 20 -12 12 0 -4 Z", VectorPaint.Fill(inner));
        }
    }

    /// <summary>
    /// Later shapes cover earlier ones, so the order of the calls matters. The mood changes only
    /// the eyes, mouth and confetti.
    /// </summary>
    private static void DrawMascot(VectorCanvas c, ThemePalette palette, Mood mood)
    {
        // The body's pinks are fixed, while ink, cheeks, shadow and most confetti-like accents
        // come from the palette.
        var pink = Color.Hex("#F59AB4");
        var deep = Color.Hex("#D96A8E");
        var ink = palette.TextPrimary;

        // Shadow, then the brain: overlapping lobes under one outline tint, then its folds.
        c.Ellipse(160, 262, 96, 12, VectorPaint.Fill(palette.Shadow.WithAlpha(0.18f)) with { Blur = 4 });
        // One paint for all six lobes: the shade depends on height alone, so overlapping circles
        // blend into a single body.
        var body = Vertical(40, 240, Color.Lerp(pink, Color.White, 0.2f), deep);
        // Side lobes mirror each other around x = 160 (104 and 216, 120 and 200). Together they
        // reach from y 16 to 252, just into the ground shadow that starts at 250.
        foreach (var (cx, cy, r) in new[] { (104f, 110f, 62f), (160f, 84f, 68f), (216f, 110f, 62f), (120f, 170f, 66f), (200f, 170f, 66f), (160f, 180f, 72f) })
        {
            c.Circle(cx, cy, r, body);
        }

        var fold = VectorPaint.Stroke(deep.WithAlpha(0.7f), 7, StrokeCap.Round, StrokeJoin.Round);
        c.Path("M160 34 C150 60 172 80 160 110", fold);
        // The four side folds are two mirrored pairs: each x on the right is 320 minus its partner
        // on the left, as 86 and 234.
        c.Path("M86 92 C104 84 116 100 130 92", fold);
        c.Path("M234 92 C216 84 204 100 190 92", fold);
        c.Path("M72 160 C88 150 96 166 110 158", fold);
        c.Path("M248 160 C232 150 224 166 210 158", fold);
        c.Ellipse(118, 72, 20, 12, VectorPaint.Fill(Color.White.WithAlpha(0.45f)));

        // Face.
        var eye = VectorPaint.Fill(ink);
        switch (mood)
        {
            case Mood.Party:
                var closed = VectorPaint.Stroke(ink, 8, StrokeCap.Round, StrokeJoin.Round);
                // Y grows downwards, so the middle point at 138 lies above the ends at 150 and the
                // closed eye arches up.
                c.Polyline([new(116, 150), new(130, 138), new(144, 150)], closed);
                c.Polyline([new(176, 150), new(190, 138), new(204, 150)], closed);
                break;
            case Mood.Sad:
                c.Circle(130, 148, 10, eye);
                c.Circle(190, 148, 10, eye);
                // The brow's inner end, at 124, is higher than its outer end, at 134, which gives
                // the worried slant.
                c.Line(new Vector2(114, 134), new Vector2(140, 124), VectorPaint.Stroke(ink, 6, StrokeCap.Round));
                c.Line(new Vector2(206, 134), new Vector2(180, 124), VectorPaint.Stroke(ink, 6, StrokeCap.Round));
                break;
            default:
                c.Circle(130, 146, 11, eye);
                c.Circle(190, 146, 11, eye);
                // Both glints sit 4 units right of and above their eye's centre; they are shifted
                // alike, not mirrored.
                c.Circle(134, 142, 4, VectorPaint.Fill(Color.White));
                c.Circle(194, 142, 4, VectorPaint.Fill(Color.White));
                break;
        }

        c.Ellipse(108, 176, 14, 8, VectorPaint.Fill(palette.Danger.WithAlpha(0.35f)));
        c.Ellipse(212, 176, 14, 8, VectorPaint.Fill(palette.Danger.WithAlpha(0.35f)));
        var mouth = VectorPaint.Stroke(ink, 8, StrokeCap.Round);
        switch (mood)
        {
            case Mood.Calm:
                // Control points below the ends bend the line into a smile; the sad mouth has them
                // above its ends.
                c.Path("M144 182 C152 190 168 190 176 182", mouth);
                break;
            case Mood.Sad:
                c.Path("M142 194 C152 180 168 180 178 194", mouth);
                break;
            default:
                c.Path("M136 174 C140 206 180 206 184 174 Z", VectorPaint.Fill(ink));
                c.Ellipse(160, 192, 14, 7, VectorPaint.Fill(palette.Danger));
                break;
        }

        if (mood == Mood.Party)
        {
            // Confetti around the head.
            (float X, float Y, Color Colour)[] bits =
                [(40, 60, palette.Warning), (280, 52, palette.Accent), (30, 170, palette.Accent), (292, 176, palette.Warning), (74, 24, palette.Primary), (248, 20, palette.Primary)];
            foreach (var (x, y, colour) in bits)
            {
                // Each bit is listed by its centre, hence the offset by half of its 16 by 8 size.
                c.RoundRect(x - 8, y - 4, 16, 8, 3, VectorPaint.Fill(colour));
            }
        }
    }
}
