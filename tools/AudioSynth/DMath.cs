namespace AudioSynth;

/// <summary>
/// Sine and exponential in plain double arithmetic (no platform maths library), so that every machine renders
/// the same samples and the shipped files can be compared byte for byte.
/// </summary>
internal static class DMath
{
    public const double Tau = 2 * Math.PI;
    private const double HalfPi = Math.PI / 2;
    private const double Ln2 = 0.69314718055994530942;

    /// <summary>sin(x), accurate to about 1e-13.</summary>
    public static double Sin(double x)
    {
        var r = x - (Math.Round(x / Tau) * Tau);
        if (r > HalfPi)
        {
            r = Math.PI - r;
        }
        else if (r < -HalfPi)
        {
            r = -Math.PI - r;
        }

        // Taylor series up to r^17 on |r| <= pi/2, by Horner's rule.
        var r2 = r * r;
        var inner = 1.0;
        for (var n = 8; n >= 1; n--)
        {
            inner = 1 - (r2 / ((2 * n) * ((2 * n) + 1)) * inner);
        }

        return r * inner;
    }

    /// <summary>sin(2π·turns).</summary>
    public static double SinTurns(double turns) => Sin(Tau * (turns - Math.Round(turns)));

    public static double Cos(double x) => Sin(x + HalfPi);

    /// <summary>e^x, accurate to about 1e-15 relative; 0 below -700.</summary>
    public static double Exp(double x)
    {
        if (x < -700)
        {
            return 0;
        }

        if (x > 700)
        {
            throw new ArgumentOutOfRangeException(nameof(x), x, "Too large.");
        }

        var k = Math.Round(x / Ln2);
        var r = x - (k * Ln2);
        double sum = 1, term = 1;
        for (var n = 1; n <= 14; n++)
        {
            term *= r / n;
            sum += term;
        }

        return Math.ScaleB(sum, (int)k);
    }

    /// <summary>ln(x) for x &gt; 0.</summary>
    public static double Ln(double x)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(x);
        var e = Math.ILogB(x);
        var m = Math.ScaleB(x, -e);
        if (m > 1.4142135623730951)
        {
            m /= 2;
            e++;
        }

        // ln(m) = 2 atanh(z) with |z| <= 0.172.
        var z = (m - 1) / (m + 1);
        var z2 = z * z;
        double sum = 0, power = z;
        for (var n = 1; n <= 27; n += 2)
        {
            sum += power / n;
            power *= z2;
        }

        return (2 * sum) + (e * Ln2);
    }

    /// <summary>x^y for x &gt; 0.</summary>
    public static double Pow(double x, double y) => Exp(y * Ln(x));

    /// <summary>2^x.</summary>
    public static double Pow2(double x) => Exp(x * Ln2);

    /// <summary>A soft limiter: tanh(x).</summary>
    public static double Tanh(double x)
    {
        if (x > 20)
        {
            return 1;
        }

        if (x < -20)
        {
            return -1;
        }

        var e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }

    /// <summary>The frequency of a MIDI note (69 is A 440 Hz).</summary>
    public static double Midi(double note) => 440 * Pow2((note - 69) / 12);

    /// <summary>A frequency ratio of <paramref name="cents"/> hundredths of a semitone.</summary>
    public static double Cents(double cents) => Pow2(cents / 1200);

    /// <summary>A smooth 0..1 ramp (sine squared) over 0..1.</summary>
    public static double Smooth(double x) => x <= 0 ? 0 : x >= 1 ? 1 : Square(SinTurns(x / 4));

    public static double Square(double x) => x * x;

    /// <summary>A linear gain of <paramref name="db"/> decibels.</summary>
    public static double Db(double db) => Exp(db / 20 * 2.302585092994045684);
}

/// <summary>A seeded generator (xorshift64*), the same on every machine.</summary>
internal sealed class Noise(ulong seed)
{
    private ulong _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>A value in [-1, 1).</summary>
    public double Next()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        var bits = (_state * 0x2545F4914F6CDD1DUL) >> 11;
        return (bits * (1.0 / (1UL << 53)) * 2) - 1;
    }
}
