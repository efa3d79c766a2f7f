namespace Platform.Haptics;

/// <summary>
/// A vibration: alternating off and on spans in milliseconds (the first one off), with an amplitude (1 to 255)
/// per span when the vibrator controls amplitude, and the index of the span a repetition starts over from (-1 for
/// no repetition).
/// </summary>
public sealed record VibrationPattern(IReadOnlyList<long> Timings, IReadOnlyList<int>? Amplitudes, int RepeatIndex)
{
    /// <summary>One span of <paramref name="milliseconds"/>, at <paramref name="amplitude"/> or the default.</summary>
    public static VibrationPattern OneShot(long milliseconds, int? amplitude) =>
        new([0, milliseconds], amplitude is { } a ? [0, a] : null, -1);
}

/// <summary>The device's vibrator. Main thread only.</summary>
public interface IVibrator
{
    bool HasVibrator { get; }

    /// <summary>Whether patterns can carry amplitudes (vibration effects); without, amplitudes are dropped.</summary>
    bool SupportsEffects { get; }

    bool HasAmplitudeControl { get; }

    /// <summary>The amplitude that an amplitude of -1 stands for.</summary>
    int DefaultAmplitude { get; }

    void Vibrate(VibrationPattern pattern);

    void Cancel();
}
