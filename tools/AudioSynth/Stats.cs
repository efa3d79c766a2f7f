/*
 * Turns a rendered buffer into a one-line text report and a PNG waveform, so that a sound can be
 * judged without playing it. Both methods only read the samples, so they can run in either order.
 * The picture is built in layers in one RGBA array, later pixels overwriting earlier ones:
 * background, guide lines, then the wave.
 */
using System.Globalization;
using Engine.Vector;

namespace AudioSynth;

/// <summary>Figures and pictures to look a rendering over with: levels, edges, the loop seam, a waveform.</summary>
internal static class Stats
{
    public static string Describe(string path, SampleBuffer buffer, bool loop)
    {
        var s = buffer.Samples;
        var peak = buffer.Peak();
        var energy = 0.0;
        var maxStep = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            energy += s[i] * s[i];
            if (i > 0)
            {
                maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
            }
        }

        var rms = Math.Sqrt(energy / s.Length);
        // A loop jumps from its last sample back to its first, so that step should be no larger
        // than the steps between neighbours; a one-shot should start and end near zero.
        var edges = loop
            ? $"seam step {Math.Abs(s[0] - s[^1]):0.0000} (largest step {maxStep:0.0000})"
            : $"first {Math.Abs(s[0]):0.00000} last {Math.Abs(s[^1]):0.00000}";
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{path,-28} {(double)s.Length / buffer.SampleRate,7:0.000} s  peak {Decibels(peak),6:0.00} dBFS  rms {Decibels(rms),6:0.00} dBFS  {edges}");
    }

    /// <summary>A 1200 × 240 picture of the samples' range per column, with the -3 dBFS lines.</summary>
    public static byte[] Waveform(SampleBuffer buffer)
    {
        const int width = 1200;
        const int height = 240;
        var pixels = new byte[width * height * 4];
        void Put(int x, int y, (byte R, byte G, byte B) c)
        {
            var i = ((y * width) + x) * 4;
            pixels[i] = c.R;
            pixels[i + 1] = c.G;
            pixels[i + 2] = c.B;
            pixels[i + 3] = 255;
        }

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                Put(x, y, (250, 248, 240));
            }
        }

        // Full scale keeps a two-pixel margin: 1 maps to row 2, 0 to 120 and -1 to 238. The clamp
        // keeps louder samples inside the array.
        int Row(double v) => Math.Clamp((int)Math.Round((height / 2.0) - (v * (height / 2.0 - 2))), 0, height - 1);
        var guide = DMath.Db(-3);
        for (var x = 0; x < width; x++)
        {
            Put(x, Row(guide), (230, 170, 160));
            Put(x, Row(-guide), (230, 170, 160));
            Put(x, height / 2, (200, 200, 200));
        }

        var s = buffer.Samples;
        for (var x = 0; x < width; x++)
        {
            // The product is taken as long because length × 1200 overflows an int beyond about
            // 1.79 million samples.
            var from = (int)((long)s.Length * x / width);
            var to = Math.Max(from + 1, (int)((long)s.Length * (x + 1) / width));
            // Starting both at zero joins each column to the centre line.
            double min = 0, max = 0;
            for (var i = from; i < to && i < s.Length; i++)
            {
                min = Math.Min(min, s[i]);
                max = Math.Max(max, s[i]);
            }

            for (var y = Row(max); y <= Row(min); y++)
            {
                Put(x, y, (60, 110, 190));
            }
        }

        return new PixelImage(width, height, pixels, width * 4).EncodePng();
    }

    /// <summary>
    /// Silence gives negative infinity; 0.5 gives about -6.02.
    /// </summary>
    private static double Decibels(double level) => level > 0 ? 20 * Math.Log10(level) : double.NegativeInfinity;
}
