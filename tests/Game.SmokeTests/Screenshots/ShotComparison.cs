using SkiaSharp;
using StbImageSharp;

namespace Game.SmokeTests.Screenshots;

/// <summary>A rectangle of pixels, rows from the top.</summary>
internal readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public override string ToString() => $"({X},{Y}) {Width}x{Height}";
}

/// <summary>How far a shot is from its reference over the pixels away from the reference's edges.</summary>
internal sealed record ShotDifference(double[] MeanPerChannel, int Compared, PixelBox WorstTile, double WorstTileMean, bool[] Mask, byte[] Diff);

/// <summary>A pixel darker than both the text and the panel behind it.</summary>
internal readonly record struct Fringe(int Count, int X, int Y, double Depth);

/// <summary>Comparisons of RGB screenshots (three bytes a pixel, rows from the top).</summary>
internal static class ShotComparison
{
    /// <summary>Channel steps between a pixel's neighbours above which it counts as an edge.</summary>
    public const int EdgeGradient = 24;

    /// <summary>How far around an edge pixel the mask reaches.</summary>
    public const int EdgeRadius = 3;

    /// <summary>The side of the tiles in which the worst local difference is looked for.</summary>
    public const int Tile = 16;

    /// <summary>
    /// True for pixels near a strong gradient of <paramref name="image"/>: where the largest channel step between a
    /// pixel's left and right or upper and lower neighbours exceeds <see cref="EdgeGradient"/>, grown by
    /// <see cref="EdgeRadius"/> pixels each way.
    /// </summary>
    public static bool[] EdgeMask(ImageResult image)
    {
        int w = image.Width, h = image.Height;
        var data = image.Data;
        var edge = new bool[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                int l = Math.Max(x - 1, 0), r = Math.Min(x + 1, w - 1), u = Math.Max(y - 1, 0), d = Math.Min(y + 1, h - 1);
                var step = 0;
                for (var c = 0; c < 3; c++)
                {
                    step = Math.Max(step, Math.Abs(data[(((y * w) + l) * 3) + c] - data[(((y * w) + r) * 3) + c]));
                    step = Math.Max(step, Math.Abs(data[(((u * w) + x) * 3) + c] - data[(((d * w) + x) * 3) + c]));
                }

                edge[(y * w) + x] = step > EdgeGradient;
            }
        }

        // Grown along rows, then along columns: a square of side 2 * EdgeRadius + 1 around every edge pixel.
        var rows = new bool[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                for (var dx = -EdgeRadius; dx <= EdgeRadius && !rows[(y * w) + x]; dx++)
                {
                    var xx = x + dx;
                    rows[(y * w) + x] = xx >= 0 && xx < w && edge[(y * w) + xx];
                }
            }
        }

        var mask = new bool[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                for (var dy = -EdgeRadius; dy <= EdgeRadius && !mask[(y * w) + x]; dy++)
                {
                    var yy = y + dy;
                    mask[(y * w) + x] = yy >= 0 && yy < h && rows[(yy * w) + x];
                }
            }
        }

        return mask;
    }

    /// <summary>
    /// The mean absolute difference per channel over the pixels outside the reference's edge mask, the tile of
    /// <see cref="Tile"/> pixels (at least half of them compared) with the largest mean, and a picture of the
    /// differences (eight times as strong; masked pixels dark blue).
    /// </summary>
    public static ShotDifference Compare(ImageResult reference, ImageResult shot)
    {
        if (reference.Width != shot.Width || reference.Height != shot.Height)
        {
            throw new ArgumentException($"the shot is {shot.Width}x{shot.Height}, the reference {reference.Width}x{reference.Height}");
        }

        int w = reference.Width, h = reference.Height;
        var mask = EdgeMask(reference);
        var sums = new double[3];
        var compared = 0;
        var diff = new byte[w * h * 3];
        for (var i = 0; i < w * h; i++)
        {
            if (mask[i])
            {
                diff[(i * 3) + 2] = 64;
                continue;
            }

            compared++;
            for (var c = 0; c < 3; c++)
            {
                var d = Math.Abs(reference.Data[(i * 3) + c] - shot.Data[(i * 3) + c]);
                sums[c] += d;
                diff[(i * 3) + c] = (byte)Math.Min(255, d * 8);
            }
        }

        var worst = default(PixelBox);
        var worstMean = 0.0;
        for (var ty = 0; ty + Tile <= h; ty += Tile)
        {
            for (var tx = 0; tx + Tile <= w; tx += Tile)
            {
                double sum = 0;
                var count = 0;
                for (var y = ty; y < ty + Tile; y++)
                {
                    for (var x = tx; x < tx + Tile; x++)
                    {
                        var i = (y * w) + x;
                        if (!mask[i])
                        {
                            count++;
                            for (var c = 0; c < 3; c++)
                            {
                                sum += Math.Abs(reference.Data[(i * 3) + c] - shot.Data[(i * 3) + c]);
                            }
                        }
                    }
                }

                var mean = count >= Tile * Tile / 2 ? sum / (3.0 * count) : 0;
                if (mean > worstMean)
                {
                    (worst, worstMean) = (new PixelBox(tx, ty, Tile, Tile), mean);
                }
            }
        }

        var means = sums.Select(s => compared > 0 ? s / compared : 0).ToArray();
        return new ShotDifference(means, compared, worst, worstMean, mask, diff);
    }

    /// <summary>
    /// Pixels inside <paramref name="box"/> whose luma falls more than <paramref name="slack"/> under both the
    /// text's and the panel's. The panel is flat: its colour is the box's commonest apart from the text's own (along
    /// a single row of bold text no one colour need be common).
    /// </summary>
    public static Fringe DarkFringe(ImageResult image, PixelBox box, double textLuma, double slack)
    {
        var counts = new Dictionary<int, int>();
        for (var y = box.Y; y < box.Bottom; y++)
        {
            for (var x = box.X; x < box.Right; x++)
            {
                if (Luma(image, x, y) < textLuma - slack)
                {
                    var i = ((y * image.Width) + x) * 3;
                    var key = (image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2];
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
            }
        }

        var found = new Fringe(0, -1, -1, 0);
        if (counts.Count == 0)
        {
            return found;
        }

        var panel = counts.MaxBy(c => c.Value).Key;
        var panelLuma = (0.299 * (panel >> 16)) + (0.587 * ((panel >> 8) & 0xFF)) + (0.114 * (panel & 0xFF));
        var floor = Math.Min(textLuma, panelLuma) - slack;
        for (var y = box.Y; y < box.Bottom; y++)
        {
            for (var x = box.X; x < box.Right; x++)
            {
                var depth = floor - Luma(image, x, y);
                if (depth > 0)
                {
                    found = found with { Count = found.Count + 1 };
                    if (depth + slack > found.Depth)
                    {
                        found = found with { X = x, Y = y, Depth = depth + slack };
                    }
                }
            }
        }

        return found;
    }

    public static double Luma(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 3;
        return (0.299 * image.Data[i]) + (0.587 * image.Data[i + 1]) + (0.114 * image.Data[i + 2]);
    }

    /// <summary>Writes RGB pixels as a PNG.</summary>
    public static void WritePng(string path, int width, int height, byte[] rgb)
    {
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            pixels[i * 4] = rgb[i * 3];
            pixels[(i * 4) + 1] = rgb[(i * 3) + 1];
            pixels[(i * 4) + 2] = rgb[(i * 3) + 2];
            pixels[(i * 4) + 3] = 255;
        }

        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
