using Dravolt.Tools;
using Engine;
using Engine.Storage;
using Platform;
using Platform.Haptics;

namespace Dravolt.Haptics;

/// <summary>
/// Vibrates the device through the platform's vibrator, behind the player's vibration switch
/// ("vibration_enabled"). <see cref="Initialise"/> binds the vibrator of the current host; until then, and while
/// the switch is off (it is until <see cref="Initialize"/>), every vibration does nothing. Statics live with the host.
/// </summary>
public static class VibrationManager
{
#pragma warning disable CA1707 // The preset names as the game knows them.
    /// <summary>One-shot presets; <see cref="Duration"/> and <see cref="Amplitude"/> give their figures.</summary>
    public enum VibrationType
    {
        VIBRATE = 0,
        SUCCESS = 1,
        WARNING = 2,
        FAILURE = 3,
        HANDHELD = 4,
        LIGHT_IMPACT = 5,
        SELECTION = 6,
    }

    public const string VIBRATION_ENABLED_KEY = "vibration_enabled";
#pragma warning restore CA1707

    /// <summary>The lowest Android SDK level with vibration effects; the platform's vibrator tells whether it has them.</summary>
    public const int k_ModernAPIVersion = 26;

    private static IVibrator? _vibrator;
    private static int _defaultAmplitude;
    private static bool _useModernApi;
    private static bool _hasAmplitudeControl;
    private static bool _hasVibrator;

    static VibrationManager() => HostState.Register(typeof(VibrationManager), ResetForTests);

    /// <summary>The player's switch; false until <see cref="Initialize"/>.</summary>
    public static bool EnabledSettings { get; private set; }

    /// <summary>Whether the settings show a vibration switch: always.</summary>
    public static bool IsSupport => true;

    public static bool HasVibrator => _hasVibrator;

    public static bool HasAmplitudeControl => _hasAmplitudeControl;

    /// <summary>Binds the current host's vibrator, when it has one; without, every vibration does nothing.</summary>
    public static void Initialise()
    {
        var host = GameHost.Current;
        if (host is null || !PlatformServices.TryGet<IVibrator>(host, out var vibrator))
        {
            return;
        }

        _vibrator = vibrator;
        _hasVibrator = vibrator.HasVibrator;
        _useModernApi = vibrator.SupportsEffects;
        if (_useModernApi)
        {
            _defaultAmplitude = vibrator.DefaultAmplitude;
            _hasAmplitudeControl = vibrator.HasAmplitudeControl;
        }
    }

    /// <summary>The switch becomes the stored one, or the answer of <paramref name="defaultSetting"/> (not stored).</summary>
    public static void Initialize(Func<bool> defaultSetting)
    {
        ArgumentNullException.ThrowIfNull(defaultSetting);
        EnabledSettings = Prefs.HasKey(VIBRATION_ENABLED_KEY) ? PrefsExtensions.GetBool(VIBRATION_ENABLED_KEY) : defaultSetting();
    }

    /// <summary>Sets the switch and stores it.</summary>
    public static void SetEnabledSettings(bool enabled)
    {
        EnabledSettings = enabled;
        PrefsExtensions.SetBool(VIBRATION_ENABLED_KEY, enabled);
        Prefs.Save();
    }

    /// <summary>How long a preset vibrates, in milliseconds; 0 for a value that is none.</summary>
    public static long Duration(VibrationType type) => type switch
    {
        VibrationType.VIBRATE => 40,
        VibrationType.SUCCESS => 400,
        VibrationType.WARNING => 240,
        VibrationType.FAILURE => 180,
        VibrationType.HANDHELD => 500,
        VibrationType.LIGHT_IMPACT => 40,
        VibrationType.SELECTION => 50,
        _ => 0,
    };

    /// <summary>A preset's amplitude (1 to 255); 0 for a value that is none.</summary>
    public static int Amplitude(VibrationType type) => type switch
    {
        VibrationType.VIBRATE => 40,
        VibrationType.SUCCESS => 1,
        VibrationType.WARNING => 1,
        VibrationType.FAILURE => 40,
        VibrationType.HANDHELD => 40,
        VibrationType.LIGHT_IMPACT => 35,
        VibrationType.SELECTION => 1,
        _ => 0,
    };

    public static void VibrateIfSupportAndEnabled(VibrationType type)
    {
        if (EnabledSettings)
        {
            Vibrate(type);
        }
    }

    public static void VibrateIfSupportAndEnabled(long milliseconds, int amplitude)
    {
        if (EnabledSettings)
        {
            Vibrate(milliseconds, amplitude);
        }
    }

    public static void VibrateIfSupportAndEnabled(long[] timings, int repeat)
    {
        if (EnabledSettings)
        {
            CreateWaveform(timings, repeat);
        }
    }

    /// <summary>The preset's one-shot vibration; a value that is no preset does nothing.</summary>
    public static void Vibrate(VibrationType type)
    {
        if (Duration(type) > 0)
        {
            Vibrate(Duration(type), Amplitude(type));
        }
    }

    public static void Vibrate(long milliseconds, int amplitude) => CreateOneShot(milliseconds, amplitude);

    /// <summary>A one-shot vibration; an amplitude of -1 is the vibrator's default. Without effects the amplitude is dropped.</summary>
    public static void CreateOneShot(long milliseconds, int amplitude)
    {
        if (amplitude == -1)
        {
            amplitude = _defaultAmplitude;
        }

        Hand(VibrationPattern.OneShot(milliseconds, _useModernApi ? amplitude : null));
    }

    public static void CreateWaveform(long[] timings, int repeat)
    {
        ArgumentNullException.ThrowIfNull(timings);
        Hand(new VibrationPattern([.. timings], null, repeat));
    }

    /// <summary>A waveform; without effects the amplitudes are dropped.</summary>
    public static void CreateWaveform(long[] timings, int[] amplitudes, int repeat)
    {
        ArgumentNullException.ThrowIfNull(timings);
        ArgumentNullException.ThrowIfNull(amplitudes);
        Hand(new VibrationPattern([.. timings], _useModernApi ? [.. amplitudes] : null, repeat));
    }

    public static void Cancel() => _vibrator?.Cancel();

    private static void Hand(VibrationPattern pattern)
    {
        if (_vibrator is null)
        {
            return;
        }

        try
        {
            _vibrator.Vibrate(pattern);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A vibration that fails is no vibration.
        }
    }

    private static void ResetForTests()
    {
        _vibrator = null;
        _defaultAmplitude = 0;
        _useModernApi = false;
        _hasAmplitudeControl = false;
        _hasVibrator = false;
        EnabledSettings = false;
    }
}
