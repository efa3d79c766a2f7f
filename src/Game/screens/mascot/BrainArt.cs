/*
 * Draws the mascot's pictures as vector shapes and registers each under a string key with its
 * size. EnsureRegistered is the way in: it gives the cache one drawing callback per key, and the
 * callbacks paint in the units of that size, from the top left corner with y down. Shapes are
 * layered by the order of the calls, so moving a line can hide a detail. BrainTemplates places the
 * pictures by the same keys and sizes and takes limb pivots from coordinates inside the drawings,
 * so a size, its drawing and the pivot have to change together.
 */
using System.Numerics;
using Engine;
using Engine.Vector;

namespace Client.Views;

/// <summary>
/// The brain mascot's vector art, one picture per moving part: the body (lobes, folds, brows, closed eyes and
/// cheeks; the open eyes and the mouth sit on it as parts of their own, so hiding the eyes reads as a blink), limbs,
/// and the props of its scenes.
/// </summary>
public static class BrainArt
{
    public const string Body = "brain/body";
    /// <summary>
    /// The body without brows and closed lids, for a scene that places its eyes away from
    /// EyeOffset, where the drawn lids would not be covered.
    /// </summary>
    public const string BodyPlain = "brain/body-plain";
    public const string MouthO = "brain/mouth-o";
    public const string Eye = "brain/eye";
    public const string Mouth = "brain/mouth";
    public const string Arm = "brain/arm";
    public const string Leg = "brain/leg";
    public const string Shadow = "brain/shadow";
    public const string Star = "brain/star";
    public const string Cloud = "brain/cloud";
    public const string Barbell = "brain/barbell";
    public const string Dumbbell = "brain/dumbbell";
    public const string Splash = "brain/splash";
    public const string Blik = "brain/blik";
    public const string Flag = "brain/flag";
    public const string Wing = "brain/wing";

    public static readonly Vector2 BodySize = new(240, 210);
    public static readonly Vector2 EyeSize = new(46, 54);
    public static readonly Vector2 MouthSize = new(64, 40);
    public static readonly Vector2 MouthOSize = new(40, 40);
    /// <summary>
    /// The shoulder is drawn at (6, 14) in this box, and BrainTemplates.ArmPivot divides by the
    /// width of 96. Another size or shoulder point makes the arms turn about the wrong spot.
    /// </summary>
    public static readonly Vector2 ArmSize = new(96, 28);
    /// <summary>
    /// The hip is drawn at (20, 4) in this box, and BrainTemplates.LegPivot is worked out from that
    /// point and both dimensions.
    /// </summary>
    public static readonly Vector2 LegSize = new(52, 72);
    public static readonly Vector2 ShadowSize = new(170, 30);
    public static readonly Vector2 StarSize = new(60, 60);
    public static readonly Vector2 CloudSize = new(180, 90);
    public static readonly Vector2 BarbellSize = new(300, 64);
    public static readonly Vector2 DumbbellSize = new(150, 44);
    public static readonly Vector2 SplashSize = new(130, 130);
    public static readonly Vector2 BlikSize = new(34, 34);
    public static readonly Vector2 FlagSize = new(90, 130);
    public static readonly Vector2 WingSize = new(90, 70);

    /// <summary>Where the open eyes sit on the body, from its centre (y up).</summary>
    public static readonly Vector2 EyeOffset = new(40, 8);

    /// <summary>Where the mouth sits on the body, from its centre (y up).</summary>
    public static readonly Vector2 MouthOffset = new(0, -40);

    private static readonly Color Pink = Color.Hex("#FFA3C4");
    private static readonly Color PinkLight = Color.Hex("#FFD1E1");
    private static readonly Color PinkDeep = Color.Hex("#E0628F");
    private static readonly Color Outline = Color.Hex("#B03A68");
    private static readonly Color Ink = Color.Hex("#3A1730");
    private static readonly Color Glove = Color.Hex("#FFFFFF");
    private static readonly Color Gold = Color.Hex("#FFC933");
    private static readonly Color GoldDeep = Color.Hex("#F08C1A");

    /// <summary>Registers the art in <paramref name="cache"/> unless it already is.</summary>
    public static void EnsureRegistered(VectorSpriteCache cache)
    {
        // The body key stands for the whole set: once it is registered, later calls return at
        // once, so each scene template can call this freely. New art belongs in the same block as
        // the rest.
        ArgumentNullException.ThrowIfNull(cache);
        if (cache.IsRegistered(Body))
        {
            return;
        }

        cache.Register(Body, BodySize, c => DrawBody(c, face: true));
        cache.Register(BodyPlain, BodySize, c => DrawBody(c, face: false));
        cache.Register(MouthO, MouthOSize, DrawMouthO);
        cache.Register(Eye, EyeSize, DrawEye);
        cache.Register(Mouth, MouthSize, DrawMouth);
        cache.Register(Arm, ArmSize, DrawArm);
        cache.Register(Leg, LegSize, DrawLeg);
        cache.Register(Shadow, ShadowSize, c => c.Ellipse(85, 15, 80, 11, VectorPaint.Fill(Ink.WithAlpha(0.22f)) with { Blur = 3 }));
        cache.Register(Star, StarSize, c => DrawStar(c, 30, 30, 28, 12, Gold, GoldDeep));
        cache.Register(Cloud, CloudSize, DrawCloud);
        cache.Register(Barbell, BarbellSize, DrawBarbell);
        cache.Register(Dumbbell, DumbbellSize, DrawDumbbell);
        cache.Register(Splash, SplashSize, DrawSplash);
        // Four points with an inner radius of only 4 against an outer 16 turn the star into a
        // thin, four-rayed sparkle.
        cache.Register(Blik, BlikSize, c => DrawStar(c, 17, 17, 16, 4, Color.White, Color.Hex("#FFF4B0"), 4));
        cache.Register(Flag, FlagSize, DrawFlag);
        cache.Register(Wing, WingSize, DrawWing);
    }

    /// <summary>
    /// The gradient keeps X at 0 for both ends, so colour changes with height alone. The ends are
    /// given in the drawing's own coordinates.
    /// </summary>
    private static VectorPaint Vertical(float top, float bottom, Color from, Color to) =>
        VectorPaint.Fill(new LinearGradient(new Vector2(0, top), new Vector2(0, bottom), from, to));

    /// <summary>
    /// Round caps and joins keep the ends of folds, lids and limbs soft, and the arm and leg rely
    /// on the caps for their rounded ends.
    /// </summary>
    private static VectorPaint Stroke(Color color, float width) => VectorPaint.Stroke(color, width, StrokeCap.Round, StrokeJoin.Round);

    private static void DrawBody(VectorCanvas c, bool face)
    {
        // Lobes under one outline, then one fill over them, so the outline shows only round the edge.
        (float X, float Y, float R)[] lobes =
        [
            (70, 78, 54), (120, 58, 60), (170, 78, 54), (58, 128, 50), (182, 128, 50), (92, 150, 52), (148, 150, 52), (120, 118, 70),
        ];
        var outline = VectorPaint.Fill(Outline);
        // The extra 5 units of radius are the width of the visible rim: the first lobe has a fill
        // of 54 over an outline of 59.
        foreach (var (x, y, r) in lobes)
        {
            c.Circle(x, y, r + 5, outline);
        }

        // One gradient over the full height of 210 is shared by all lobes. A gradient per lobe
        // would show where the circles overlap.
        var body = Vertical(0, 210, PinkLight, Pink);
        foreach (var (x, y, r) in lobes)
        {
            c.Circle(x, y, r, body);
        }

        // The two halves and the folds.
        var fold = Stroke(PinkDeep.WithAlpha(0.75f), 6);
        c.Path("M120 8 C112 30 128 44 118 66", fold);
        c.Path("M48 70 C62 60 74 74 88 66", fold);
        c.Path("M192 70 C178 60 166 74 152 66", fold);
        c.Path("M22 124 C34 114 42 128 54 120", fold);
        c.Path("M218 124 C206 114 198 128 186 120", fold);
        c.Path("M70 176 C80 186 94 180 100 190", fold);
        c.Path("M170 176 C160 186 146 180 140 190", fold);
        c.Ellipse(82, 40, 22, 12, VectorPaint.Fill(Color.White.WithAlpha(0.55f)));
        c.Circle(112, 30, 5, VectorPaint.Fill(Color.White.WithAlpha(0.55f)));

        c.Ellipse(48, 134, 16, 10, VectorPaint.Fill(Color.Hex("#FF6F9A").WithAlpha(0.55f)));
        c.Ellipse(192, 134, 16, 10, VectorPaint.Fill(Color.Hex("#FF6F9A").WithAlpha(0.55f)));
        // The plain body ends here, with folds, highlights and cheeks but without brows or lids.
        if (!face)
        {
            return;
        }

        // Brows and closed eyes, seen when the open eyes are hidden.
        var brow = Stroke(Ink, 6);
        c.Path("M66 56 C74 48 88 48 96 54", brow);
        c.Path("M174 56 C166 48 152 48 144 54", brow);
        // Each lid is centred under an open eye. The body's centre is (120, 105), so EyeOffset
        // (40, 8) with y up puts the eyes at (80, 97) and (160, 97), and the lids span x 66 to 94
        // and 146 to 174. Moving the eyes without the lids would let a lid show beside an open
        // eye.
        var lid = Stroke(Ink, 6);
        c.Path("M66 98 C72 108 88 108 94 98", lid);
        c.Path("M146 98 C152 108 168 108 174 98", lid);
    }

    private static void DrawEye(VectorCanvas c)
    {
        // The shadow is set on the white fill alone; the outline is a separate stroke, so it casts
        // none.
        c.Ellipse(23, 27, 20, 24, VectorPaint.Fill(Color.White) with { Shadow = new DropShadow(new Vector2(0, 1), 1, Ink.WithAlpha(0.25f)) });
        c.Ellipse(23, 27, 20, 24, Stroke(Ink, 3));
        // The pupil sits 2 right of and 3 below the centre of the white. Both eyes use this one
        // picture unmirrored on a face, so they look the same way.
        c.Ellipse(25, 30, 12, 14, VectorPaint.Fill(Ink));
        c.Circle(29, 24, 5, VectorPaint.Fill(Color.White));
        c.Circle(21, 36, 2.5f, VectorPaint.Fill(Color.White.WithAlpha(0.8f)));
    }

    private static void DrawMouth(VectorCanvas c)
    {
        // An open smile: flat top, round bottom, a tongue and a hint of teeth.
        c.Path("M4 6 C4 4 6 3 8 3 L56 3 C58 3 60 4 60 6 C60 26 46 37 32 37 C18 37 4 26 4 6 Z", VectorPaint.Fill(Ink));
        // The tongue reaches down to y 47 and the teeth start at y 1, both beyond the lips, which
        // span y 3 to 37. The clip cuts them to the mouth shape, so its path has to stay equal to
        // the one filled above. Leaving the block ends the clip.
        using (c.Push())
        {
            c.ClipPath(VectorPath.ParseSvg("M4 6 C4 4 6 3 8 3 L56 3 C58 3 60 4 60 6 C60 26 46 37 32 37 C18 37 4 26 4 6 Z"));
            c.Ellipse(32, 36, 18, 11, VectorPaint.Fill(Color.Hex("#FF6F86")));
            c.RoundRect(14, 1, 36, 8, 3, VectorPaint.Fill(Color.White));
        }
    }

    private static void DrawMouthO(VectorCanvas c)
    {
        c.Ellipse(20, 20, 17, 17, VectorPaint.Fill(Ink));
        // The tongue lies wholly within the circle of radius 17, so no clip is needed here.
        c.Ellipse(20, 30, 10, 6, VectorPaint.Fill(Color.Hex("#FF6F86")));
    }

    private static void DrawArm(VectorCanvas c)
    {
        // From the shoulder at the left edge to a round glove at the right.
        c.Path("M6 14 C30 10 52 10 72 14", Stroke(Outline, 16));
        c.Path("M6 14 C30 10 52 10 72 14", Stroke(Pink, 10));
        c.Circle(80, 14, 13, VectorPaint.Fill(Glove));
        c.Circle(80, 14, 13, Stroke(Outline, 3));
        c.Path("M74 6 C78 10 78 18 74 22", Stroke(Outline.WithAlpha(0.5f), 2));
    }

    private static void DrawLeg(VectorCanvas c)
    {
        // From the hip at the top middle down to a shoe that points right.
        c.Line(new Vector2(20, 4), new Vector2(20, 52), Stroke(Outline, 16));
        c.Line(new Vector2(20, 4), new Vector2(20, 52), Stroke(Pink, 10));
        // Drawn after the leg so that the shoe hides the rounded lower end of the line.
        c.Path("M8 52 C8 44 16 42 24 44 C36 46 48 50 48 60 C48 66 42 68 36 68 L12 68 C8 68 6 64 8 52 Z", VectorPaint.Fill(Color.Hex("#7B4DFF")));
        c.Path("M8 60 L48 60", Stroke(Color.White.WithAlpha(0.8f), 3));
    }

    private static void DrawStar(VectorCanvas c, float cx, float cy, float outer, float inner, Color fill, Color edge, int points = 5)
    {
        // A star has two corners per point, outer and inner by turns: even indexes take the outer
        // radius and odd ones the inner. The angle starts at minus a quarter turn, which is
        // straight up as y runs down. With five points the corners are 36 degrees apart, and the
        // star registered at centre (30, 30) with radius 28 has its first corner at (30, 2).
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (MathF.PI * i / points) - (MathF.PI / 2f);
            corners[i] = new Vector2(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }

        c.Polygon(corners, VectorPaint.Fill(fill));
        c.Polygon(corners, VectorPaint.Stroke(edge, 2.5f, StrokeCap.Round, StrokeJoin.Round));
    }

    private static void DrawCloud(VectorCanvas c)
    {
        // The three puffs and the base share one paint, so they merge into a single shape. The
        // base is 34 high with a corner radius of 17, which rounds its ends completely.
        var fill = Vertical(10, 88, Color.White, Color.Hex("#E3EEFF"));
        c.Circle(56, 54, 32, fill);
        c.Circle(96, 40, 36, fill);
        c.Circle(132, 56, 28, fill);
        c.RoundRect(28, 52, 130, 34, 17, fill);
    }

    private static void DrawBarbell(VectorCanvas c)
    {
        c.RoundRect(20, 28, 260, 9, 4, VectorPaint.Fill(Color.Hex("#8D93A6")));
        // Plates are 30 wide, so they cover 22 to 52 and 248 to 278, symmetric about the middle of
        // the 300 wide picture. They come after the bar to hide its ends.
        foreach (var x in new[] { 22f, 248f })
        {
            c.RoundRect(x, 4, 30, 56, 8, VectorPaint.Fill(Color.Hex("#3D4257")));
        }

        foreach (var x in new[] { 54f, 230f })
        {
            c.RoundRect(x, 14, 16, 36, 5, VectorPaint.Fill(Color.Hex("#5A6078")));
        }
    }

    private static void DrawDumbbell(VectorCanvas c)
    {
        c.RoundRect(20, 18, 110, 8, 4, VectorPaint.Fill(Color.Hex("#8D93A6")));
        // With a width of 24 the weights cover 8 to 32 and 118 to 142, symmetric in a picture 150
        // wide.
        foreach (var x in new[] { 8f, 118f })
        {
            c.RoundRect(x, 4, 24, 36, 7, VectorPaint.Fill(Color.Hex("#FF6F59")));
        }
    }

    private static void DrawSplash(VectorCanvas c)
    {
        DrawStar(c, 65, 65, 62, 30, Color.Hex("#FFF4B0"), Gold, 8);
        // The inner star's radius of 34 is larger than the outer star's inner radius of 30, so the
        // white core fills its middle.
        DrawStar(c, 65, 65, 34, 16, Color.White, Color.White, 8);
    }

    private static void DrawFlag(VectorCanvas c)
    {
        c.RoundRect(6, 4, 7, 124, 3, VectorPaint.Fill(Color.Hex("#8A5A3C")));
        c.Circle(9.5f, 6, 6, VectorPaint.Fill(Gold));
        using (c.Push())
        {
            var cloth = VectorPath.ParseSvg("M13 12 C40 4 60 22 86 12 L86 66 C60 76 40 58 13 66 Z");
            c.ClipPath(cloth);
            c.Rect(13, 0, 80, 80, VectorPaint.Fill(Color.White));
            // Twenty-five squares of 15 span x 13 to 88 and y 4 to 79, more than the waving cloth,
            // and the clip trims them to its edge. Even sums of row and column are dark, so all
            // four corners of the grid are dark.
            for (var row = 0; row < 5; row++)
            {
                for (var column = 0; column < 5; column++)
                {
                    if ((row + column) % 2 == 0)
                    {
                        c.Rect(13 + (column * 15), 4 + (row * 15), 15, 15, VectorPaint.Fill(Ink));
                    }
                }
            }
        }

        // The border is stroked once the clip has ended; inside it, the outer half of the line
        // would be cut away.
        c.Path("M13 12 C40 4 60 22 86 12 L86 66 C60 76 40 58 13 66 Z", Stroke(Ink, 2.5f));
    }

    private static void DrawWing(VectorCanvas c)
    {
        // A wing reaching out to the right from its root at the left middle.
        var wing = VectorPath.ParseSvg("M4 40 C20 8 56 2 86 6 C78 16 84 22 76 28 C82 36 74 42 66 44 C68 54 56 58 46 56 C34 62 16 58 4 40 Z");
        c.Path(wing, VectorPaint.Fill(Color.White) with { Shadow = new DropShadow(new Vector2(0, 2), 2, Ink.WithAlpha(0.25f)) });
        c.Path(wing, Stroke(Color.Hex("#9FB6E0"), 3));
        c.Path("M20 40 C36 30 52 26 70 22", Stroke(Color.Hex("#C9D8F2"), 3));
    }
}
