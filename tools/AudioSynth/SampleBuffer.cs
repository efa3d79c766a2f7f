namespace AudioSynth;

/// <summary>
/// Mono samples being mixed. A looping buffer wraps what passes its end round to its start, so that a music
/// track's note tails and echoes carry over into the next pass of the loop without a seam.
/// </summary>
internal sealed class SampleBuffer(int sampleRate, int length, bool looping)
{
    public int SampleRate { get; } = sampleRate;

    public bool Looping { get; } = looping;

    public double[] Samples { get; } = new double[length];

    public int Length => Samples.Length;

    public int Index(double seconds) => (int)Math.Round(seconds * SampleRate);

    public void Add(int index, double value)
    {
        if (Looping)
        {
            index %= Samples.Length;
            if (index < 0)
            {
                index += Samples.Length;
            }
        }
        else if ((uint)index >= (uint)Samples.Length)
        {
            return;
        }

        Samples[index] += value;
    }

    public double Peak()
    {
        var peak = 0.0;
        foreach (var s in Samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    public void Scale(double gain)
    {
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= gain;
        }
    }

    /// <summary>Scales the peak to <paramref name="db"/> dBFS, or less when the average level would pass
    /// <paramref name="maxRmsDb"/> dBFS.</summary>
    public void Normalise(double db, double maxRmsDb = 0)
    {
        var peak = Peak();
        if (peak <= 0)
        {
            return;
        }

        var energy = 0.0;
        foreach (var s in Samples)
        {
            energy += s * s;
        }

        var rms = Math.Sqrt(energy / Samples.Length);
        Scale(Math.Min(DMath.Db(db) / peak, DMath.Db(maxRmsDb) / rms));
    }

    /// <summary>Smooth fades over the first and last given seconds (a one-shot's edges).</summary>
    public void FadeEdges(double inSeconds, double outSeconds)
    {
        var fadeIn = Math.Max(1, Index(inSeconds));
        var fadeOut = Math.Max(1, Index(outSeconds));
        for (var i = 0; i < fadeIn && i < Samples.Length; i++)
        {
            Samples[i] *= DMath.Smooth((double)i / fadeIn);
        }

        for (var i = 0; i < fadeOut && i < Samples.Length; i++)
        {
            Samples[Samples.Length - 1 - i] *= DMath.Smooth((double)i / fadeOut);
        }
    }

    /// <summary>The samples in float form for the file writer.</summary>
    public float[] ToFloats()
    {
        var floats = new float[Samples.Length];
        for (var i = 0; i < floats.Length; i++)
        {
            floats[i] = (float)Samples[i];
        }

        return floats;
    }

    /// <summary>A copy cut to the first <paramref name="length"/> samples.</summary>
    public SampleBuffer Cut(int length)
    {
        var cut = new SampleBuffer(SampleRate, length, Looping);
        Array.Copy(Samples, cut.Samples, Math.Min(length, Samples.Length));
        return cut;
    }
}

/// <summary>Filters in place over a buffer; on a looping buffer they run round twice so the seam is settled.</summary>
internal static class Filters
{
    /// <summary>A one-pole low-pass at <paramref name="hz"/>.</summary>
    public static void LowPass(SampleBuffer buffer, double hz)
    {
        var a = OnePole(hz, buffer.SampleRate);
        var s = buffer.Samples;
        var y = 0.0;
        var passes = buffer.Looping ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            // The first pass of a loop only brings the filter into its steady state at the seam.
            var output = pass == passes - 1;
            for (var i = 0; i < s.Length; i++)
            {
                y += a * (s[i] - y);
                if (output)
                {
                    s[i] = y;
                }
            }
        }
    }

    /// <summary>The coefficient of a one-pole smoother with its corner at <paramref name="hz"/>.</summary>
    public static double OnePole(double hz, int sampleRate) => 1 - DMath.Exp(-DMath.Tau * hz / sampleRate);

    /// <summary>
    /// A small room: four damped feedback combs into two all-passes, mixed in at <paramref name="wet"/>, with a
    /// pre-delay; <paramref name="size"/> scales the delays.
    /// </summary>
    public static void Room(SampleBuffer buffer, double wet, double size = 1, double feedback = 0.72, double damping = 3200)
    {
        double[] combMs = [29.7, 37.1, 41.1, 43.7];
        double[] allPassMs = [5.0, 1.7];
        var rate = buffer.SampleRate;
        var dry = buffer.Samples;
        var n = dry.Length;
        var sum = new double[n];
        var passes = buffer.Looping ? 2 : 1;
        var damp = OnePole(damping, rate);
        foreach (var ms in combMs)
        {
            var delay = Math.Max(1, (int)Math.Round(ms * size * rate / 1000));
            var line = new double[n];
            var low = 0.0;
            for (var pass = 0; pass < passes; pass++)
            {
                for (var i = 0; i < n; i++)
                {
                    var j = i - delay;
                    var back = j >= 0 ? line[j] : buffer.Looping ? line[j + n] : 0;
                    low += damp * (back - low);
                    line[i] = dry[i] + (feedback * low);
                }
            }

            for (var i = 0; i < n; i++)
            {
                var j = i - delay;
                sum[i] += j >= 0 ? line[j] : buffer.Looping ? line[j + n] : 0;
            }
        }

        foreach (var ms in allPassMs)
        {
            sum = AllPass(sum, Math.Max(1, (int)Math.Round(ms * size * rate / 1000)), 0.5, buffer.Looping);
        }

        for (var i = 0; i < n; i++)
        {
            dry[i] += wet * 0.25 * sum[i];
        }
    }

    /// <summary>A feedback echo of <paramref name="seconds"/> with its repeats darkened, mixed in at <paramref name="wet"/>.</summary>
    public static void Echo(SampleBuffer buffer, double seconds, double feedback, double wet, double damping = 4000)
    {
        var s = buffer.Samples;
        var n = s.Length;
        var delay = Math.Max(1, buffer.Index(seconds));
        var line = new double[n];
        var damp = OnePole(damping, buffer.SampleRate);
        var low = 0.0;
        var passes = buffer.Looping ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var j = i - delay;
                var back = j >= 0 ? line[j] : buffer.Looping ? line[j + n] : 0;
                low += damp * (back - low);
                line[i] = s[i] + (feedback * low);
            }
        }

        for (var i = 0; i < n; i++)
        {
            var j = i - delay;
            var back = j >= 0 ? line[j] : buffer.Looping ? line[j + n] : 0;
            s[i] += wet * back;
        }
    }

    private static double[] AllPass(double[] input, int delay, double g, bool looping)
    {
        var n = input.Length;
        var output = new double[n];
        var passes = looping ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var j = i - delay;
                var inBack = j >= 0 ? input[j] : looping ? input[j + n] : 0;
                var outBack = j >= 0 ? output[j] : looping ? output[j + n] : 0;
                output[i] = (-g * input[i]) + inBack + (g * outBack);
            }
        }

        return output;
    }
}
