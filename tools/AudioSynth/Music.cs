namespace AudioSynth;

/// <summary>
/// The two background loops: a soft pad, a plucked arpeggio, a round bass and light percussion over a chord
/// progression, with a bell melody in the second half. Each renders into a looping buffer of a whole number of
/// bars, so tails and echoes wrap round and the loop has no seam. 22.05 kHz mono.
/// </summary>
internal static class Music
{
    public const int SampleRate = 22050;

    /// <summary>Every track by its file name under Audio/Music, in track-id order.</summary>
    public static readonly IReadOnlyList<(string Name, Func<SampleBuffer> Render)> All =
    [
        ("track_0", BrightMorning),
        ("track_1", ThinkingCap),
    ];

    /// <summary>One chord of a progression: the pad voicing, the bass root, the arpeggio tones and a melody of one
    /// note per beat (0 rests) for the second half.</summary>
    private sealed record Chord(int[] Pad, int Bass, int[] Arp, int[] Melody);

    /// <summary>120 bpm in C major: C, Am, F, G, C, Em, F, G, two bars each.</summary>
    private static SampleBuffer BrightMorning()
    {
        Chord[] chords =
        [
            new([60, 64, 67, 72], 48, [72, 76, 79, 84], [76, 0, 79, 0, 84, 0, 79, 0]),
            new([57, 60, 64, 69], 45, [69, 72, 76, 81], [81, 0, 79, 0, 76, 0, 72, 0]),
            new([57, 60, 65, 69], 41, [69, 72, 77, 81], [77, 0, 81, 0, 84, 0, 81, 79]),
            new([55, 59, 62, 67], 43, [67, 71, 74, 79], [79, 0, 74, 0, 71, 0, 74, 0]),
            new([60, 64, 67, 72], 48, [72, 76, 79, 84], [76, 0, 79, 0, 84, 0, 79, 0]),
            new([55, 59, 64, 67], 40, [67, 71, 76, 79], [79, 0, 76, 0, 71, 0, 74, 76]),
            new([57, 60, 65, 69], 41, [69, 72, 77, 81], [77, 0, 81, 0, 84, 0, 81, 79]),
            new([55, 59, 62, 67], 43, [67, 71, 74, 79], [79, 0, 74, 0, 71, 0, 74, 0]),
        ];
        int[] arpPattern = [0, 1, 2, 3, 2, 1, 2, 1];
        var beat = 0.5;
        var (tone, bed, drums, length) = Buffers(chords.Length * 8, beat);
        var hats = new Noise(101);
        var shaker = new Noise(202);
        for (var c = 0; c < chords.Length; c++)
        {
            var chord = chords[c];
            var at = c * 8 * beat;
            Voices.Pad(bed, at, (8 * beat) - 0.25, chord.Pad, 0.13);
            for (var bar = 0; bar < 2; bar++)
            {
                var barAt = at + (bar * 4 * beat);
                Voices.Bass(bed, barAt, chord.Bass, 0.42, 0.4);
                Voices.Bass(bed, barAt + (2 * beat), chord.Bass, 0.36, 0.35);
                Voices.Bass(bed, barAt + (3.5 * beat), chord.Bass + 12, 0.22, 0.2);
                for (var e = 0; e < 8; e++)
                {
                    var t = barAt + (e * beat / 2);
                    Voices.Pluck(tone, t, chord.Arp[arpPattern[e]], e % 2 == 0 ? 0.26 : 0.2, 0.26, damping: 0.7);
                }

                for (var q = 0; q < 4; q++)
                {
                    var t = barAt + (q * beat);
                    if (q % 2 == 0)
                    {
                        Voices.Kick(drums, t, 0.42);
                    }

                    Voices.NoiseHit(drums, t + (beat / 2), 0.16, 0.001, 0.025, 6000, 9500, hats);
                    for (var s = 0; s < 4; s++)
                    {
                        Voices.NoiseHit(drums, t + (s * beat / 4), s == 2 ? 0.05 : 0.03, 0.004, 0.03, 3000, 7000, shaker);
                    }
                }
            }

            if (c >= chords.Length / 2)
            {
                Melody(tone, at, beat, chord.Melody, bell: true);
            }
        }

        return Mix(tone, bed, drums, length, echoBeats: 0.75 * beat);
    }

    /// <summary>105 bpm in F major: F, Dm, Bb, C, F, Am, Bb, C, two bars each, with a lilting mallet pattern.</summary>
    private static SampleBuffer ThinkingCap()
    {
        Chord[] chords =
        [
            new([53, 57, 60, 64], 41, [65, 69, 72, 76], [72, 0, 69, 0, 67, 65, 67, 0]),
            new([50, 53, 57, 60], 38, [62, 65, 69, 72], [69, 0, 65, 0, 62, 0, 65, 0]),
            new([53, 58, 62, 65], 46, [65, 70, 74, 77], [74, 0, 70, 0, 65, 0, 69, 70]),
            new([55, 60, 64, 67], 48, [67, 72, 76, 79], [72, 0, 67, 0, 64, 0, 67, 0]),
            new([53, 57, 60, 64], 41, [65, 69, 72, 76], [72, 0, 69, 0, 67, 65, 67, 0]),
            new([52, 57, 60, 64], 45, [64, 69, 72, 76], [69, 0, 72, 0, 76, 0, 74, 72]),
            new([53, 58, 62, 65], 46, [65, 70, 74, 77], [74, 0, 70, 0, 65, 0, 69, 70]),
            new([55, 60, 64, 67], 48, [67, 72, 76, 79], [72, 0, 67, 0, 64, 0, 67, 0]),
        ];
        int[] steps = [0, 3, 6, 8, 11, 14];
        int[] arpPattern = [0, 2, 1, 3, 2, 1];
        var beat = 60.0 / 105;
        var (tone, bed, drums, length) = Buffers(chords.Length * 8, beat);
        var shaker = new Noise(303);
        for (var c = 0; c < chords.Length; c++)
        {
            var chord = chords[c];
            var at = c * 8 * beat;
            Voices.Pad(bed, at, (8 * beat) - 0.25, chord.Pad, 0.12, attack: 0.6, release: 0.8);
            for (var bar = 0; bar < 2; bar++)
            {
                var barAt = at + (bar * 4 * beat);
                Voices.Bass(bed, barAt, chord.Bass, 0.45, 0.45);
                Voices.Bass(bed, barAt + (1.5 * beat), chord.Bass, 0.3, 0.3);
                Voices.Bass(bed, barAt + (2.5 * beat), chord.Bass + 7, 0.28, 0.3);
                for (var s = 0; s < steps.Length; s++)
                {
                    var t = barAt + (steps[s] * beat / 4);
                    Voices.Marimba(tone, t, chord.Arp[arpPattern[s]], s % 3 == 0 ? 0.3 : 0.22, 0.22);
                }

                Voices.Kick(drums, barAt, 0.5);
                Voices.Kick(drums, barAt + (1.5 * beat), 0.35);
                Voices.Rim(drums, barAt + beat, 0.14);
                Voices.Rim(drums, barAt + (3 * beat), 0.14);
                for (var e = 0; e < 8; e++)
                {
                    Voices.NoiseHit(drums, barAt + (e * beat / 2), e % 2 == 1 ? 0.06 : 0.035, 0.005, 0.035, 3500, 8000, shaker);
                }
            }

            if (c >= chords.Length / 2)
            {
                Melody(tone, at, beat, chord.Melody, bell: false);
            }
        }

        return Mix(tone, bed, drums, length, echoBeats: 0.75 * beat);
    }

    private static (SampleBuffer Tone, SampleBuffer Bed, SampleBuffer Drums, int Length) Buffers(int beats, double beat)
    {
        var length = (int)Math.Round(beats * beat * SampleRate);
        return (new SampleBuffer(SampleRate, length, looping: true), new SampleBuffer(SampleRate, length, looping: true),
            new SampleBuffer(SampleRate, length, looping: true), length);
    }

    private static void Melody(SampleBuffer tone, double at, double beat, int[] notes, bool bell)
    {
        for (var i = 0; i < notes.Length; i++)
        {
            if (notes[i] == 0)
            {
                continue;
            }

            var t = at + (i * beat);
            if (bell)
            {
                Voices.Bell(tone, t, notes[i], 0.3, 0.32, brightness: 0.7);
            }
            else
            {
                Voices.Pluck(tone, t, notes[i], 0.34, 0.4, damping: 0.5);
            }
        }
    }

    /// <summary>Echoes the tones, puts tones and bed in a room, adds the drier drums, rolls off the top, -3 dBFS peak.</summary>
    private static SampleBuffer Mix(SampleBuffer tone, SampleBuffer bed, SampleBuffer drums, int length, double echoBeats)
    {
        Filters.Echo(tone, echoBeats, 0.28, 0.2, damping: 3000);
        var mix = new SampleBuffer(SampleRate, length, looping: true);
        for (var i = 0; i < length; i++)
        {
            mix.Samples[i] = tone.Samples[i] + bed.Samples[i];
        }

        Filters.Room(mix, 0.6, size: 1.3, feedback: 0.75, damping: 2800);
        Filters.Room(drums, 0.25, size: 0.7);
        for (var i = 0; i < length; i++)
        {
            mix.Samples[i] += drums.Samples[i];
        }

        Filters.LowPass(mix, 8000);
        mix.Normalise(Sounds.PeakDb);
        return mix;
    }
}
