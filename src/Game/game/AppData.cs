using Dravolt.DataManager;
using Dravolt.Localizations;
using Engine;

namespace Client.Core;

/// <summary>
/// The game's persistent application data: the three currency counters (each a stored value with a separately
/// shown one) and the translated time formats of the countdowns.
/// </summary>
public class AppData
{
    /// <summary>The crystals a fresh install starts with (the remote crystals count's built-in default).</summary>
    public const int DefaultCrystalsCount = 50;

    private static string? _minTemplate;
    private static string? _secTemplate;
    private static string? _hoursTemplate;
    private static string? _dayTemplate;

    static AppData() => HostState.Register(typeof(AppData), ResetForTests);

    public AppData()
        : this(DefaultCrystalsCount)
    {
    }

    /// <param name="crystalsCount">The crystals of a fresh install.</param>
    public AppData(int crystalsCount)
    {
        Lives = new ComplexPrefsInt("lcc", 0);
        Cristals = new ComplexPrefsInt("ccp", crystalsCount);
        Stars = new ComplexPrefsInt("ptp", 0);
    }

    public ComplexPrefsInt Lives { get; }

    public ComplexPrefsInt Cristals { get; }

    public ComplexPrefsInt Stars { get; }

    private static string MinTemplate => _minTemplate ?? LockitKey.timer_m.Translate();

    private static string SecTemplate => _secTemplate ?? LockitKey.timer_s.Translate();

    private static string HoursTemplate => _hoursTemplate ?? LockitKey.timer_h.Translate();

    private static string DayTemplate => _dayTemplate ?? LockitKey.timer_d.Translate();

    /// <summary>Minutes and seconds, each two digits after the translated unit ("{0:D2}m {1:D2}s" in English).</summary>
    public static string GetMinutesFormat() => "{0:D2}" + MinTemplate + " {1:D2}" + SecTemplate;

    /// <summary>Hours and minutes, each two digits after the translated unit ("{0:D2}h {1:D2}m" in English).</summary>
    public static string GetHoursFormat() => "{0:D2}" + HoursTemplate + " {1:D2}" + MinTemplate;

    /// <summary>Days (at least one digit) and hours (two digits), each with its translated unit.</summary>
    public static string GetDaysFormat() => "{0:D1}" + DayTemplate + " {1:D2}" + HoursTemplate;

    /// <summary>Translates and caches the unit labels; until the first call each format translates afresh.</summary>
    public static void UpdateTimeTemplates()
    {
        _minTemplate = LockitKey.timer_m.Translate();
        _secTemplate = LockitKey.timer_s.Translate();
        _hoursTemplate = LockitKey.timer_h.Translate();
        _dayTemplate = LockitKey.timer_d.Translate();
    }

    internal static void ResetForTests()
    {
        _minTemplate = null;
        _secTemplate = null;
        _hoursTemplate = null;
        _dayTemplate = null;
    }
}
