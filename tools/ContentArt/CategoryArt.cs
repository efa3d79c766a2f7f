using System.Numerics;
using Client.Core;
using Engine;
using Engine.Vector;

namespace ContentArt;

/// <summary>The two pictures of a category: the square button tile and the wide banner.</summary>
internal static class CategoryArt
{
    public const int SmallSize = 256;
    public const int BigWidth = 768;
    public const int BigHeight = 512;

    public static PixelImage Small(CategoryInfo category, Action<Ink> pictogram)
    {
        var palette = new Palette(category.Color);
        return VectorArt.Render(SmallSize, SmallSize, 1, c =>
        {
            Style.Tile(c, palette, 8, 8, 240, 240, 52);
            Style.Pictogram(c, palette, pictogram, 128, 130, 156);
            if (category.IsPremium)
            {
                Style.PremiumBadge(c, 210, 46, 25);
            }
        });
    }

    public static PixelImage Big(CategoryInfo category, Action<Ink> pictogram)
    {
        var palette = new Palette(category.Color);
        return VectorArt.Render(BigWidth, BigHeight, 1, c =>
        {
            const float x = 8, y = 8, w = BigWidth - 16, h = BigHeight - 16, radius = 48;
            const float cx = BigWidth / 2f, cy = (BigHeight / 2f) + 4;
            Style.Tile(c, palette, x, y, w, h, radius);
            using (c.Push())
            {
                c.ClipRoundRect(x, y, w, h, CornerRadii.All(radius));
                Backdrop(c, palette, cx, cy);
                Confetti(c, palette, category, cx, cy);
            }

            Style.Pictogram(c, palette, pictogram, cx, cy, 330);
            if (category.IsPremium)
            {
                Style.PremiumBadge(c, BigWidth - 74, 74, 38);
            }
        });
    }

    /// <summary>Large soft shapes that frame the pictogram: halo, orbit and corner discs.</summary>
    private static void Backdrop(VectorCanvas c, Palette palette, float cx, float cy)
    {
        c.Circle(BigWidth - 60, 24, 200, VectorPaint.Fill(Color.White.WithAlpha(0.07f)));
        c.Circle(54, BigHeight - 10, 170, VectorPaint.Fill(Color.White.WithAlpha(0.06f)));
        c.Circle(BigWidth - 110, BigHeight + 40, 120, VectorPaint.Fill(palette.Dark.WithAlpha(0.22f)));
        c.Circle(120, -30, 110, VectorPaint.Fill(palette.Dark.WithAlpha(0.16f)));

        var halo = new RadialGradient(new Vector2(cx, cy), 250,
            [new GradientStop(0, Color.White.WithAlpha(0.3f)), new GradientStop(0.55f, Color.White.WithAlpha(0.1f)), new GradientStop(1, Color.White.WithAlpha(0))]);
        c.Circle(cx, cy, 250, VectorPaint.Fill(halo));
        c.Circle(cx, cy, 196, VectorPaint.Stroke(Color.White.WithAlpha(0.16f), 3));
        c.Circle(cx, cy, 224, VectorPaint.Stroke(palette.Tint(0.5f).WithAlpha(0.12f), 14));
    }

    /// <summary>Dots, bars, rings and sparkles scattered around the middle, placed the same way on every run.</summary>
    private static void Confetti(VectorCanvas c, Palette palette, CategoryInfo category, float cx, float cy)
    {
        var random = new StableRandom(category.Key);
        var badge = new Vector2(BigWidth - 74, 74);
        var placed = new List<Vector2>();
        var attempts = 0;
        while (placed.Count < 13 && attempts++ < 4000)
        {
            var p = new Vector2(random.Range(48, BigWidth - 48), random.Range(48, BigHeight - 48));
            var fromCentre = new Vector2((p.X - cx) / 240f, (p.Y - cy) / 210f);
            if (fromCentre.Length() < 1 || placed.Any(q => Vector2.Distance(p, q) < 92) ||
                (category.IsPremium && Vector2.Distance(p, badge) < 96))
            {
                continue;
            }

            placed.Add(p);
            var tint = palette.Tint(random.Range(0.35f, 0.7f)).WithAlpha(random.Range(0.6f, 0.85f));
            var size = random.Range(0.8f, 1.2f);
            switch (placed.Count % 4)
            {
                case 0:
                    c.Circle(p.X, p.Y, 11 * size, VectorPaint.Fill(tint));
                    break;
                case 1:
                    using (c.Push())
                    {
                        c.Rotate(random.Range(0, 180), p.X, p.Y);
                        c.RoundRect(p.X - (16 * size), p.Y - 5.5f, 32 * size, 11, 5.5f, VectorPaint.Fill(tint));
                    }

                    break;
                case 2:
                    c.Circle(p.X, p.Y, 14 * size, VectorPaint.Stroke(tint, 6));
                    break;
                default:
                    Style.Sparkle(c, p.X, p.Y, 19 * size, VectorPaint.Fill(Color.White.WithAlpha(tint.A * 0.9f)));
                    break;
            }
        }
    }
}

/// <summary>A small seeded generator (xorshift) so layouts are the same on every run and machine.</summary>
internal sealed class StableRandom
{
    private uint _state;

    public StableRandom(string seed)
    {
        // FNV-1a over the seed text; string.GetHashCode differs between runs.
        var hash = 2166136261u;
        foreach (var ch in seed)
        {
            hash = (hash ^ ch) * 16777619u;
        }

        _state = hash == 0 ? 0x9E3779B9u : hash;
    }

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / 16777216f;
    }

    public float Range(float min, float max) => min + ((max - min) * Next());
}
