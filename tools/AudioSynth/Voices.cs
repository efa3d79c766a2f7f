namespace AudioSynth;

/// <summary>One partial of an additive voice: its frequency ratio, gain and how fast it dies against the fundamental.</summary>
internal readonly record struct Partial(double Ratio, double Gain, double DecayScale = 1);

/// <summary>
/// The instruments of the sound set, all additive sine voices with a little chorus: chimes, plucks, a soft pad, a
/// gentle buzz, and light percussion from sines and seeded noise.
/// </summary>
internal static class Voices
{
    private static readonly Partial[] BellPartials = [new(1, 1), new(2, 0.3, 0.55), new(3, 0.1, 0.35), new(4.2, 0.045, 0.22)];
    private static readonly Partial[] MarimbaPartials = [new(1, 1), new(3.99, 0.22, 0.3), new(9.2, 0.05, 0.12)];

    /// <summary>A chime: bright partials, a short attack and a ringing decay.</summary>
    public static void Bell(SampleBuffer b, double start, double note, double gain, double decay, double brightness = 1)
    {
        Partial[] partials = [.. BellPartials.Select((p, i) => i == 0 ? p : p with { Gain = p.Gain * brightness })];
        Struck(b, start, DMath.Midi(note), gain, 0.004, decay, partials, chorusCents: 5, chorusGain: 0.35);
    }

    /// <summary>A soft plucked string: triangle-like partials whose upper ones die first.</summary>
    public static void Pluck(SampleBuffer b, double start, double note, double gain, double decay, double damping = 0.6, int partialCount = 8)
    {
        var partials = new Partial[partialCount];
        for (var k = 1; k <= partialCount; k++)
        {
            partials[k - 1] = new Partial(k, DMath.Pow(k, -1.7), 1 / (1 + ((k - 1) * damping)));
        }

        Struck(b, start, DMath.Midi(note), gain, 0.003, decay, partials, chorusCents: 6, chorusGain: 0.3);
    }

    /// <summary>A wooden mallet tone.</summary>
    public static void Marimba(SampleBuffer b, double start, double note, double gain, double decay) =>
        Struck(b, start, DMath.Midi(note), gain, 0.002, decay, MarimbaPartials, chorusCents: 3, chorusGain: 0.25);

    /// <summary>A round bass: a sine with a little second harmonic.</summary>
    public static void Bass(SampleBuffer b, double start, double note, double gain, double decay) =>
        Struck(b, start, DMath.Midi(note), gain, 0.006, decay, [new(1, 1), new(2, 0.25, 0.5), new(3, 0.06, 0.3)], chorusCents: 0, chorusGain: 0);

    /// <summary>
    /// A struck voice: each partial rings from a smooth attack with its own exponential decay; two detuned copies
    /// (± <paramref name="chorusCents"/>) thicken it. Partials above 90% of the Nyquist frequency are left out.
    /// </summary>
    public static void Struck(
        SampleBuffer b, double start, double freq, double gain, double attack, double decay, IReadOnlyList<Partial> partials,
        double chorusCents, double chorusGain)
    {
        var rate = b.SampleRate;
        var first = b.Index(start);
        var length = (int)Math.Ceiling((attack + (decay * 9.2)) * rate);
        var detunes = chorusGain > 0 ? new[] { 1, DMath.Cents(chorusCents), DMath.Cents(-chorusCents) } : [1.0];
        var detuneGains = chorusGain > 0 ? new[] { 1, chorusGain, chorusGain } : [1.0];
        var norm = gain / Total(detuneGains);
        var limit = rate * 0.45;
        foreach (var p in partials)
        {
            var pd = decay * p.DecayScale;
            var step = DMath.Exp(-1.0 / (pd * rate));
            for (var d = 0; d < detunes.Length; d++)
            {
                var f = freq * p.Ratio * detunes[d];
                if (f >= limit)
                {
                    continue;
                }

                var g = norm * p.Gain * detuneGains[d];
                var env = 1.0;
                var end = Math.Min(length, (int)Math.Ceiling((attack + (pd * 9.2)) * rate));
                for (var i = 0; i < end; i++)
                {
                    var t = (double)i / rate;
                    var a = t < attack ? DMath.Smooth(t / attack) : 1;
                    b.Add(first + i, g * a * env * DMath.SinTurns(f * t));
                    if (t >= attack)
                    {
                        env *= step;
                    }
                }
            }
        }
    }

    /// <summary>
    /// A held voice (pad or buzz): smooth attack, level held for <paramref name="hold"/> seconds, smooth release;
    /// an optional tremolo of <paramref name="tremoloHz"/> at <paramref name="tremoloDepth"/>.
    /// </summary>
    public static void Held(
        SampleBuffer b, double start, double freq, double gain, double attack, double hold, double release,
        IReadOnlyList<Partial> partials, double chorusCents, double chorusGain, double tremoloHz = 0, double tremoloDepth = 0,
        double glideCents = 0)
    {
        var rate = b.SampleRate;
        var first = b.Index(start);
        var length = (int)Math.Ceiling((hold + release) * rate);
        var releaseAt = hold;
        var detunes = new[] { 1, DMath.Cents(chorusCents), DMath.Cents(-chorusCents) };
        var detuneGains = new[] { 1, chorusGain, chorusGain };
        var norm = gain / Total(detuneGains);
        var limit = rate * 0.45;
        var total = hold + release;
        foreach (var p in partials)
        {
            for (var d = 0; d < detunes.Length; d++)
            {
                var f = freq * p.Ratio * detunes[d];
                if (f >= limit || detuneGains[d] == 0)
                {
                    continue;
                }

                var g = norm * p.Gain * detuneGains[d];
                var phase = 0.0;
                for (var i = 0; i < length; i++)
                {
                    var t = (double)i / rate;
                    var env = DMath.Smooth(t / attack);
                    if (t > releaseAt)
                    {
                        env *= 1 - DMath.Smooth((t - releaseAt) / release);
                    }

                    if (tremoloDepth > 0)
                    {
                        env *= 1 - (tremoloDepth * 0.5 * (1 - DMath.Cos(DMath.Tau * tremoloHz * t)));
                    }

                    var bend = glideCents == 0 ? 1 : DMath.Cents(glideCents * DMath.Smooth(t / total));
                    phase += f * bend / rate;
                    phase -= Math.Floor(phase);
                    b.Add(first + i, g * env * DMath.SinTurns(phase));
                }
            }
        }
    }

    /// <summary>A plain left-to-right sum, so no vectorised summing changes the last bits.</summary>
    private static double Total(double[] values)
    {
        var sum = 0.0;
        foreach (var v in values)
        {
            sum += v;
        }

        return sum;
    }

    /// <summary>Soft pad partials: a rounded saw.</summary>
    public static Partial[] PadPartials(int count = 7)
    {
        var partials = new Partial[count];
        for (var k = 1; k <= count; k++)
        {
            partials[k - 1] = new Partial(k, DMath.Exp(-(k - 1) / 2.2) / k);
        }

        return partials;
    }

    /// <summary>A chord of held pad notes.</summary>
    public static void Pad(SampleBuffer b, double start, double hold, IEnumerable<int> notes, double gain, double attack = 0.45, double release = 0.7)
    {
        var partials = PadPartials();
        foreach (var note in notes)
        {
            Held(b, start, DMath.Midi(note), gain, attack, hold, release, partials, chorusCents: 7, chorusGain: 0.6, tremoloHz: 0.25, tremoloDepth: 0.1);
        }
    }

    /// <summary>A soft kick: a sine falling from about 140 to 50 Hz.</summary>
    public static void Kick(SampleBuffer b, double start, double gain)
    {
        var rate = b.SampleRate;
        var first = b.Index(start);
        var length = (int)(0.45 * rate);
        var phase = 0.0;
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / rate;
            var f = 50 + (90 * DMath.Exp(-t / 0.03));
            phase += f / rate;
            var env = DMath.Smooth(t / 0.002) * DMath.Exp(-t / 0.11);
            b.Add(first + i, gain * env * DMath.SinTurns(phase));
        }
    }

    /// <summary>A noise tick through a high-pass (hat) or a band around <paramref name="lowPassHz"/> (shaker).</summary>
    public static void NoiseHit(SampleBuffer b, double start, double gain, double attack, double decay, double highPassHz, double lowPassHz, Noise noise)
    {
        var rate = b.SampleRate;
        var first = b.Index(start);
        var length = (int)Math.Ceiling((attack + (decay * 7)) * rate);
        var hp = Filters.OnePole(highPassHz, rate);
        var lp = Filters.OnePole(lowPassHz, rate);
        double low = 0, smooth = 0;
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / rate;
            var x = noise.Next();
            low += hp * (x - low);
            smooth += lp * ((x - low) - smooth);
            var env = DMath.Smooth(t / attack) * DMath.Exp(-Math.Max(0, t - attack) / decay);
            b.Add(first + i, gain * env * smooth);
        }
    }

    /// <summary>A woody click.</summary>
    public static void Rim(SampleBuffer b, double start, double gain) =>
        Struck(b, start, 1700, gain, 0.001, 0.012, [new(1, 1), new(1.55, 0.5, 0.7)], chorusCents: 0, chorusGain: 0);

    /// <summary>
    /// Noise through a resonant band-pass whose centre rises from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>, swelling in and out over <paramref name="seconds"/>.
    /// </summary>
    public static void Whoosh(SampleBuffer b, double start, double seconds, double fromHz, double toHz, double gain, Noise noise)
    {
        var rate = b.SampleRate;
        var first = b.Index(start);
        var length = (int)(seconds * rate);
        double low = 0, band = 0;
        const double q = 0.35;
        for (var i = 0; i < length; i++)
        {
            var x = (double)i / length;
            var centre = fromHz * DMath.Pow(toHz / fromHz, x);
            var f = 2 * DMath.Sin(Math.PI * centre / rate);
            var high = noise.Next() - low - (q * band);
            band += f * high;
            low += f * band;
            var env = DMath.Smooth(x / 0.7) * (1 - DMath.Smooth((x - 0.7) / 0.3));
            b.Add(first + i, gain * env * band);
        }
    }
}
