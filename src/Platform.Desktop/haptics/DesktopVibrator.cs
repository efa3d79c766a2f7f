using System.Numerics;
using Engine;
using Engine.UI;
using Platform.Overlay;

namespace Platform.Haptics;

/// <summary>
/// The desktop's vibrator: a vibration shakes the game's content, every root canvas below the platform overlay,
/// sideways for the "on" spans of its pattern, by up to <see cref="MaxOffset"/> reference units at amplitude 255
/// (at least <see cref="MinOffset"/>). The shake is laid over the canvases' places after the UI's layout each frame,
/// so the next layout puts them back. A repeating pattern shakes until <see cref="Cancel"/>.
/// </summary>
public sealed class DesktopVibrator : IVibrator, IDisposable
{
    public const float MaxOffset = 24f;
    public const float MinOffset = 4f;

    /// <summary>Shakes per second.</summary>
    public const float Frequency = 30f;

    private const int FullAmplitude = 255;

    private readonly GameHost _host;
    private readonly IFrameSystem _system;
    private VibrationPattern? _pattern;
    private double _startedAt;

    public DesktopVibrator(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        _system = host.AddSystem(FrameStage.Layout, _ => Shake());
    }

    public bool HasVibrator => true;

    public bool SupportsEffects => true;

    public bool HasAmplitudeControl => true;

    public int DefaultAmplitude => 128;

    /// <summary>The pattern shaking now, or null.</summary>
    public VibrationPattern? Current => _pattern;

    /// <summary>The sideways offset of the content this frame, in reference units.</summary>
    public float Offset { get; private set; }

    public void Vibrate(VibrationPattern pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        _pattern = pattern.Timings.Count == 0 ? null : pattern;
        _startedAt = _host.Time.UnscaledTime;
    }

    public void Cancel() => _pattern = null;

    public void Dispose() => _host.RemoveSystem(_system);

    /// <summary>The amplitude at <paramref name="elapsedMs"/> into the pattern: 0 in an off span, null once it ended.</summary>
    public static int? AmplitudeAt(VibrationPattern pattern, double elapsedMs, int defaultAmplitude)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        var timings = pattern.Timings;
        var repeat = pattern.RepeatIndex >= 0 && pattern.RepeatIndex < timings.Count ? pattern.RepeatIndex : -1;
        var t = elapsedMs;
        var i = 0;
        while (true)
        {
            if (i == timings.Count)
            {
                var loop = timings.Skip(repeat).Sum(x => Math.Max(0, x));
                if (repeat < 0 || loop <= 0)
                {
                    return null;
                }

                t %= loop;
                i = repeat;
            }

            var span = Math.Max(0, timings[i]);
            if (t < span)
            {
                var on = pattern.Amplitudes is { } amplitudes && i < amplitudes.Count ? amplitudes[i] : i % 2 == 1 ? defaultAmplitude : 0;
                return on < 0 ? defaultAmplitude : on;
            }

            t -= span;
            i++;
        }
    }

    private void Shake()
    {
        Offset = 0;
        if (_pattern is not { } pattern)
        {
            return;
        }

        var elapsed = _host.Time.UnscaledTime - _startedAt;
        var amplitude = AmplitudeAt(pattern, elapsed * 1000, DefaultAmplitude);
        if (amplitude is null)
        {
            _pattern = null;
            return;
        }

        if (amplitude == 0)
        {
            return;
        }

        var reach = MinOffset + ((MaxOffset - MinOffset) * Math.Clamp(amplitude.Value, 0, FullAmplitude) / FullAmplitude);
        // Starts at full reach so that even a one-frame shake shows.
        Offset = reach * MathF.Cos(2 * MathF.PI * Frequency * (float)elapsed);
        var canvases = UiSystem.For(_host).Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsRootCanvas && canvas.SortingOrder < PlatformDialog.SortingOrder)
            {
                var rect = canvas.RectTransform;
                rect.LocalPosition += new Vector3(Offset * rect.LocalScale.X, 0, 0);
            }
        }
    }
}
