/*
 * Checks the static VibrationManager against a RecordingVibrator that keeps each pattern it
 * receives. Two methods with nearly the same name do different jobs: Initialize takes the remote
 * default for the player's switch, and Initialise binds the vibrator. VibrateIfSupportAndEnabled
 * needs both, while plain Vibrate needs only the binding. The tests run one without the other to
 * tell the two conditions apart.
 */
using Dravolt.Haptics;
using Engine.Storage;
using Game.Tests.Foundation;
using Game.Tests.Marketing.Notifications;
using Platform;
using Platform.Haptics;

namespace Game.Tests.Marketing.Haptics;

/// <summary>The vibration switch, the presets and what reaches the vibrator with and without effects.</summary>
public sealed class VibrationManagerTests : IDisposable
{
    private readonly FoundationHost _host = new();

    /// <summary>
    /// Looked up anew on each use, and the cast holds only while the foundation host has its
    /// recording double registered.
    /// </summary>
    private static RecordingVibrator Vibrator => (RecordingVibrator)PlatformServices.Get<IVibrator>();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_remote_default_decides_until_the_player_sets_the_switch()
    {
        VibrationManager.Initialize(() => false);
        Assert.False(VibrationManager.EnabledSettings);
        // The remote default is used but not stored; otherwise a later change of the default could
        // not take effect.
        Assert.False(Prefs.HasKey(VibrationManager.VIBRATION_ENABLED_KEY));

        VibrationManager.SetEnabledSettings(true);
        Assert.Equal(1, Prefs.GetInt(VibrationManager.VIBRATION_ENABLED_KEY));

        // A second Initialize acts as the next start: the stored 1 outweighs the default of false.
        VibrationManager.Initialize(() => false);
        Assert.True(VibrationManager.EnabledSettings);
    }

    /// <summary>
    /// Columns are the preset, its duration in milliseconds and its amplitude.
    /// </summary>
    public static TheoryData<VibrationManager.VibrationType, long, int> Presets => new()
    {
        { VibrationManager.VibrationType.VIBRATE, 40, 40 },
        { VibrationManager.VibrationType.SUCCESS, 400, 1 },
        { VibrationManager.VibrationType.WARNING, 240, 1 },
        { VibrationManager.VibrationType.FAILURE, 180, 40 },
        { VibrationManager.VibrationType.HANDHELD, 500, 40 },
        { VibrationManager.VibrationType.LIGHT_IMPACT, 40, 35 },
        { VibrationManager.VibrationType.SELECTION, 50, 1 },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void A_preset_vibrates_for_its_duration_with_its_amplitude_only_with_effects(VibrationManager.VibrationType type, long ms, int amplitude)
    {
        VibrationManager.Initialise();
        VibrationManager.Vibrate(type);
        // Binding is repeated after the change, so the second pattern is made with effects
        // unavailable. Patterns[0] is the run with effects, Patterns[1] the one without.
        Vibrator.SupportsEffects = false;
        VibrationManager.Initialise();
        VibrationManager.Vibrate(type);

        // The leading 0 is the wait before vibrating, so a single pulse still has two entries.
        Assert.Equal([0, ms], Vibrator.Patterns[0].Timings);
        Assert.Equal([0, amplitude], Vibrator.Patterns[0].Amplitudes!);
        Assert.Equal([0, ms], Vibrator.Patterns[1].Timings);
        Assert.Null(Vibrator.Patterns[1].Amplitudes);
    }

    [Fact]
    public void The_switch_gates_every_kind_of_vibration()
    {
        VibrationManager.Initialise();
        // The vibrator is bound, but nothing has turned the switch on, so all three overloads must
        // stay silent.
        VibrationManager.VibrateIfSupportAndEnabled(VibrationManager.VibrationType.FAILURE);
        VibrationManager.VibrateIfSupportAndEnabled(100, 50);
        VibrationManager.VibrateIfSupportAndEnabled([0, 10, 20, 10], -1);
        Assert.Empty(Vibrator.Patterns);

        VibrationManager.Initialize(() => true);
        VibrationManager.VibrateIfSupportAndEnabled(VibrationManager.VibrationType.FAILURE);
        // An amplitude of -1 asks for the default, which shows up below as 255, the double's
        // DefaultAmplitude.
        VibrationManager.VibrateIfSupportAndEnabled(100, -1);
        VibrationManager.VibrateIfSupportAndEnabled([0, 10, 20, 10], 2);

        // Each text is timings/amplitudes/repeat index, with "-" for no amplitudes. The single
        // pulses carry -1, no repeat, and the waveform's index 2 passes through unchanged.
        Assert.Equal(
            ["0,180/0,40/-1", "0,100/0,255/-1", "0,10,20,10/-/2"],
            Vibrator.Patterns.Select(p => $"{string.Join(",", p.Timings)}/{(p.Amplitudes is null ? "-" : string.Join(",", p.Amplitudes))}/{p.RepeatIndex}"));
    }

    [Fact]
    public void Without_binding_and_for_no_preset_nothing_vibrates()
    {
        // Now the switch is on but no vibrator is bound, so even Cancel must not reach it.
        VibrationManager.Initialize(() => true);
        VibrationManager.VibrateIfSupportAndEnabled(VibrationManager.VibrationType.FAILURE);
        VibrationManager.Cancel();
        Assert.Empty(Vibrator.Patterns);
        Assert.Equal(0, Vibrator.Cancels);

        VibrationManager.Initialise();
        // Values that match no preset are ignored even when bound and called past the switch.
        VibrationManager.Vibrate((VibrationManager.VibrationType)7);
        VibrationManager.Vibrate((VibrationManager.VibrationType)(-1));
        Assert.Empty(Vibrator.Patterns);
    }

    [Fact]
    public void Amplitudes_of_a_waveform_are_dropped_without_effects()
    {
        Vibrator.SupportsEffects = false;
        VibrationManager.Initialise();

        VibrationManager.CreateWaveform([0, 30], [0, 200], -1);

        Assert.Null(Vibrator.Patterns.Single().Amplitudes);
        // The double itself still reports amplitude control, so the manager must also take the
        // missing effects into account.
        Assert.False(VibrationManager.HasAmplitudeControl);
    }
}
