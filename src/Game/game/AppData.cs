using System.Globalization;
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

    /// <summary>Minutes and seconds, each two digits after the translated unit ("{0:D2}m {1:D2}s" in English); a
    /// brace in a unit is escaped, so the format gives the text of <see cref="FormatMinutes"/>.</summary>
    public static string GetMinutesFormat() => "{0:D2}" + Escape(MinTemplate) + " {1:D2}" + Escape(SecTemplate);

    /// <summary>Hours and minutes, each two digits after the translated unit ("{0:D2}h {1:D2}m" in English); a brace
    /// in a unit is escaped, so the format gives the text of <see cref="FormatHours"/>.</summary>
    public static string GetHoursFormat() => "{0:D2}" + Escape(HoursTemplate) + " {1:D2}" + Escape(MinTemplate);

    /// <summary>Days (at least one digit) and hours (two digits), each with its translated unit; a brace in a unit is
    /// escaped, so the format gives the text of <see cref="FormatDays"/>.</summary>
    public static string GetDaysFormat() => "{0:D1}" + Escape(DayTemplate) + " {1:D2}" + Escape(HoursTemplate);

    /// <summary>Minutes and seconds, each two digits before its translated unit ("30m 09s" in English). The units
    /// are texts: whatever they hold shows as it stands.</summary>
    public static string FormatMinutes(int minutes, int seconds) => Digits(minutes, "D2") + MinTemplate + " " + Digits(seconds, "D2") + SecTemplate;

    /// <summary>Hours and minutes, each two digits before its translated unit ("26h 06m" in English).</summary>
    public static string FormatHours(int hours, int minutes) => Digits(hours, "D2") + HoursTemplate + " " + Digits(minutes, "D2") + MinTemplate;

    /// <summary>Days (at least one digit) and hours (two digits), each before its translated unit.</summary>
    public static string FormatDays(int days, int hours) => Digits(days, "D1") + DayTemplate + " " + Digits(hours, "D2") + HoursTemplate;

    /// <summary>Translates and caches the unit labels; until the first call each format translates afresh.</summary>
    public static void UpdateTimeTemplates()
    {
        _minTemplate = LockitKey.timer_m.Translate();
        _secTemplate = LockitKey.timer_s.Translate();
        _hoursTemplate = LockitKey.timer_h.Translate();
        _dayTemplate = LockitKey.timer_d.Translate();
    }

    private static string Digits(int value, string format) => value.ToString(format, CultureInfo.InvariantCulture);

    private static string Escape(string unit) =>
        unit.Replace("{", "{{", StringComparison.Ordinal).Replace("}", "}}", StringComparison.Ordinal);

    internal static void ResetForTests()
    {
        _minTemplate = null;
        _secTemplate = null;
        _hoursTemplate = null;
        _dayTemplate = null;
    }
}
