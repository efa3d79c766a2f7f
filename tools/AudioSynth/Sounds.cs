namespace AudioSynth;

/// <summary>
/// The game's short sounds, one palette: chimes and plucks in C major with a little chorus and a small room,
/// 44.1 kHz mono, peaks at -3 dBFS (lower for a held sound that would be loud on average), smooth edges.
/// </summary>
internal static class Sounds
{
    public const int SampleRate = 44100;
    public const double PeakDb = -3;

    /// <summary>The loudest a sound may be on average, so a held sound is not louder than a chime at the same peak.</summary>
    public const double MaxRmsDb = -16;

    /// <summary>Where a tail counts as ended: -54 dB below the peak.</summary>
    private const double TailLevel = 0.002;

    /// <summary>Every sound by its file name under Audio/Sounds, in the order of the sound keys.</summary>
    public static readonly IReadOnlyList<(string Name, Func<SampleBuffer> Render)> All =
    [
        ("tap", Tap),
        ("wrong", Wrong),
        ("correct", Correct),
        ("level_win", LevelWin),
        ("hint", Hint),
        ("fill_category", FillCategory),
        ("question_win", QuestionWin),
        ("question_lose", QuestionLose),
        ("collect", Collect),
    ];

    /// <summary>A 50 ms pop: a sine that drops an octave fast, with a faint soft click on top.</summary>
    private static SampleBuffer Tap()
    {
        var b = new SampleBuffer(SampleRate, (int)(0.05 * SampleRate), looping: false);
        var phase = 0.0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = (double)i / SampleRate;
            var f = 620 + (760 * DMath.Exp(-t / 0.008));
            phase += f / SampleRate;
            var env = DMath.Smooth(t / 0.0015) * DMath.Exp(-t / 0.011);
            b.Add(i, env * (DMath.SinTurns(phase) + (0.18 * DMath.SinTurns(2 * phase))));
        }

        Voices.NoiseHit(b, 0, 0.12, 0.0005, 0.002, 2500, 6000, new Noise(11));
        Filters.LowPass(b, 9000);
        b.FadeEdges(0.0005, 0.012);
        b.Normalise(PeakDb, MaxRmsDb);
        return b;
    }

    /// <summary>A soft low buzz falling a major third, A3 to F3.</summary>
    private static SampleBuffer Wrong()
    {
        var b = Dry(0.55);
        Partial[] buzz = [new(1, 1), new(2, 0.5), new(3, 0.3), new(4, 0.17), new(5, 0.1), new(6, 0.05)];
        Voices.Held(b, 0, DMath.Midi(57), 0.8, 0.012, 0.14, 0.05, buzz, 8, 0.4, tremoloHz: 24, tremoloDepth: 0.35);
        Voices.Held(b, 0.19, DMath.Midi(53), 0.85, 0.012, 0.24, 0.12, buzz, 8, 0.4, tremoloHz: 22, tremoloDepth: 0.35, glideCents: -40);
        Filters.LowPass(b, 1400);
        return Finish(b, room: 0.35, maxSeconds: 0.9);
    }

    /// <summary>A rising chime C6, E6, G6.</summary>
    private static SampleBuffer Correct()
    {
        var b = Dry(0.6);
        Voices.Bell(b, 0, 84, 0.7, 0.22);
        Voices.Bell(b, 0.075, 88, 0.8, 0.24);
        Voices.Bell(b, 0.15, 91, 0.95, 0.32);
        Voices.Pluck(b, 0, 72, 0.25, 0.25);
        return Finish(b, room: 0.5, echo: 0.18, maxSeconds: 1.2);
    }

    /// <summary>A fanfare: a fast arpeggio up two octaves of C major, then the full chord ringing out with sparkles.</summary>
    private static SampleBuffer LevelWin()
    {
        var b = Dry(1.0);
        int[] run = [72, 76, 79, 84, 88, 91];
        for (var i = 0; i < run.Length; i++)
        {
            Voices.Bell(b, i * 0.085, run[i], 0.55 + (i * 0.05), 0.2);
            Voices.Pluck(b, i * 0.085, run[i] - 12, 0.25, 0.18);
        }

        const double chord = 0.56;
        foreach (var note in new[] { 72, 76, 79, 84 })
        {
            Voices.Bell(b, chord, note, 0.5, 0.45, brightness: 0.8);
        }

        Voices.Pad(b, chord - 0.05, 0.6, [60, 64, 67, 72], 0.2, attack: 0.08, release: 0.7);
        Voices.Bass(b, chord, 48, 0.35, 0.35);
        double[] sparkleTimes = [0.66, 0.78, 0.9, 1.04, 1.2];
        int[] sparkleNotes = [96, 100, 103, 100, 108];
        for (var i = 0; i < sparkleTimes.Length; i++)
        {
            Voices.Bell(b, sparkleTimes[i], sparkleNotes[i], 0.22 - (i * 0.03), 0.09);
        }

        return Finish(b, room: 0.55, echo: 0.2, maxSeconds: 2.5);
    }

    /// <summary>A sparkle: quick high notes of the pentatonic scale rising and thinning out.</summary>
    private static SampleBuffer Hint()
    {
        var b = Dry(0.5);
        int[] notes = [91, 93, 96, 98, 100, 103, 105];
        for (var i = 0; i < notes.Length; i++)
        {
            Voices.Bell(b, i * 0.045, notes[i], 0.7 - (i * 0.07), 0.11, brightness: 0.6);
        }

        Voices.Whoosh(b, 0, 0.35, 3000, 9000, 0.05, new Noise(23));
        return Finish(b, room: 0.6, echo: 0.25, maxSeconds: 1.0);
    }

    /// <summary>A rising whoosh under a plucked arpeggio that lands on a chime.</summary>
    private static SampleBuffer FillCategory()
    {
        var b = Dry(0.9);
        Voices.Whoosh(b, 0, 0.6, 300, 3500, 0.22, new Noise(37));
        int[] run = [72, 76, 79, 84, 88];
        for (var i = 0; i < run.Length; i++)
        {
            Voices.Pluck(b, 0.08 + (i * 0.09), run[i], 0.5, 0.2, damping: 0.4);
        }

        Voices.Bell(b, 0.08 + (run.Length * 0.09), 91, 0.6, 0.3);
        return Finish(b, room: 0.5, echo: 0.15, maxSeconds: 1.4);
    }

    /// <summary>A short happy jingle: G5, C6, E6, then C6 and G6 together.</summary>
    private static SampleBuffer QuestionWin()
    {
        var b = Dry(0.3);
        int[] notes = [79, 84, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            Voices.Bell(b, i * 0.09, notes[i], 0.6, 0.18);
            Voices.Pluck(b, i * 0.09, notes[i] - 12, 0.3, 0.15);
        }

        Voices.Bell(b, 0.29, 84, 0.55, 0.4);
        Voices.Bell(b, 0.29, 91, 0.6, 0.42);
        Voices.Bass(b, 0.29, 48, 0.35, 0.3);
        return Finish(b, room: 0.5, echo: 0.18, maxSeconds: 1.4);
    }

    /// <summary>A gentle falling jingle: G4, E4, then a long C4 that sags a little.</summary>
    private static SampleBuffer QuestionLose()
    {
        var b = Dry(1.0);
        Voices.Pluck(b, 0, 67, 0.6, 0.22, damping: 0.9, partialCount: 5);
        Voices.Pluck(b, 0.17, 64, 0.6, 0.22, damping: 0.9, partialCount: 5);
        Partial[] soft = [new(1, 1), new(2, 0.25), new(3, 0.08)];
        Voices.Held(b, 0.34, DMath.Midi(60), 0.55, 0.01, 0.35, 0.3, soft, 6, 0.4, tremoloHz: 5, tremoloDepth: 0.15, glideCents: -50);
        Voices.Bass(b, 0.34, 48, 0.3, 0.3);
        Filters.LowPass(b, 3000);
        return Finish(b, room: 0.45, echo: 0.12, maxSeconds: 1.5);
    }

    /// <summary>A coin: a short B5 and a ringing E6.</summary>
    private static SampleBuffer Collect()
    {
        var b = Dry(0.3);
        Voices.Bell(b, 0, 83, 0.6, 0.035, brightness: 1.3);
        Voices.Bell(b, 0.06, 88, 0.8, 0.16, brightness: 1.3);
        return Finish(b, room: 0.35, echo: 0.1, maxSeconds: 0.8);
    }

    /// <summary>A buffer for <paramref name="seconds"/> of notes and the room's tail after them.</summary>
    private static SampleBuffer Dry(double seconds) => new(SampleRate, (int)((seconds + 1.5) * SampleRate), looping: false);

    /// <summary>
    /// The shared finish: a small room and an echo, a gentle top roll-off, the tail cut where it falls below
    /// -60 dB, smooth edges and the peak at -3 dBFS.
    /// </summary>
    private static SampleBuffer Finish(SampleBuffer b, double room, double echo = 0, double maxSeconds = 2)
    {
        Filters.Room(b, room, size: 0.8);
        if (echo > 0)
        {
            Filters.Echo(b, 0.11, 0.3, echo);
        }

        Filters.LowPass(b, 11000);
        var peak = b.Peak();
        var last = b.Length - 1;
        while (last > 0 && Math.Abs(b.Samples[last]) < peak * TailLevel)
        {
            last--;
        }

        // A tail longer than the sound may take fades out over its last part instead.
        var length = Math.Min(b.Length, last + 1 + b.Index(0.02));
        var fade = 0.03;
        if (length > b.Index(maxSeconds))
        {
            length = b.Index(maxSeconds);
            fade = 0.4;
        }

        var cut = b.Cut(length);
        cut.FadeEdges(0.001, fade);
        cut.Normalise(PeakDb, MaxRmsDb);
        return cut;
    }
}
