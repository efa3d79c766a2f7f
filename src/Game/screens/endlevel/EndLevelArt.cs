/*
 * Draws the pictures of the end-of-level screen in code and registers them with a sprite cache,
 * each under a string key with a size and a drawing method. A caller registers the set first and
 * then names the sprites by key. Each method paints in the coordinate space of the size registered
 * beside it, so a drawing and its size have to change together.
 */
using System.Numerics;
using Engine;
using Engine.Vector;

namespace Client.Views;

/// <summary>The vector art of the end-of-level window: the burst of rays behind the brain and its seasonal hat.</summary>
public static class EndLevelArt
{
    public const string Rays = "endlevel/rays";
    public const string Hat = "endlevel/hat";
    public const string Video = "endlevel/video";

    public static readonly Vector2 RaysSize = new(512, 512);
    public static readonly Vector2 HatSize = new(200, 150);
    public static readonly Vector2 VideoSize = new(64, 48);

    private const int RayCount = 14;

    /// <summary>Registers the art in <paramref name="cache"/> unless it already is.</summary>
    public static void EnsureRegistered(VectorSpriteCache cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        // One key stands for the whole set, since all three are registered together below.
        if (cache.IsRegistered(Rays))
        {
            return;
        }

        cache.Register(Rays, RaysSize, DrawRays);
        cache.Register(Hat, HatSize, DrawHat);
        cache.Register(Video, VideoSize, DrawVideo);
    }

    private static void DrawRays(VectorCanvas c)
    {
        // Wedges from the centre that fade towards the edge, over a soft glow.
        var centre = new Vector2(256, 256);
        c.Circle(256, 256, 250, VectorPaint.Fill(new RadialGradient(centre, 250, Color.Hex("#FFF4B0").WithAlpha(0.85f), Color.Hex("#FFC933").WithAlpha(0f))));
        var ray = VectorPaint.Fill(new RadialGradient(centre, 256, Color.Hex("#FFF8D6").WithAlpha(0.75f), Color.Hex("#FFE27A").WithAlpha(0f)));
        for (var i = 0; i < RayCount; i++)
        {
            var a = i * MathF.Tau / RayCount;
            // Half the angle of one ray: rays are 360 / 14 = 25.7 degrees apart, and 180 / 14 *
            // 0.55 = 7.1 degrees to each side makes a ray 14.1 degrees wide with a gap of 11.6.
            var half = MathF.PI / RayCount * 0.55f;
            Vector2[] wedge =
            [
                centre,
                centre + (new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * 256),
                centre + (new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * 256),
            ];
            c.Polygon(wedge, ray);
        }
    }

    private static void DrawHat(VectorCanvas c)
    {
        // A red cap leaning right, its white brim and pompom.
        c.Path("M20 118 C40 70 70 24 128 16 C150 14 172 30 178 54 C160 44 142 46 132 60 C120 80 150 100 170 118 Z",
            VectorPaint.Fill(new LinearGradient(new Vector2(0, 10), new Vector2(0, 120), Color.Hex("#F0524F"), Color.Hex("#B8232B"))));
        // Painted after the cap, so that the brim, from y 104 to 138, covers the cap's straight
        // base at y 118.
        c.RoundRect(8, 104, 176, 34, 17, VectorPaint.Fill(Color.White) with { Shadow = new DropShadow(new Vector2(0, 2), 2, Color.Hex("#3A1730").WithAlpha(0.25f)) });
        c.Circle(180, 60, 18, VectorPaint.Fill(Color.White));
    }

    private static void DrawVideo(VectorCanvas c)
    {
        c.RoundRect(2, 6, 44, 36, 8, VectorPaint.Fill(Color.White));
        c.Polygon([new Vector2(48, 24), new Vector2(62, 12), new Vector2(62, 36)], VectorPaint.Fill(Color.White));
        c.Polygon([new Vector2(18, 15), new Vector2(32, 24), new Vector2(18, 33)], VectorPaint.Fill(Color.Hex("#F26A3D")));
    }
}
