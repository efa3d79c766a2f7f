/*
 * Compares the exact texts that the lives and crystals panels show for given times, languages and
 * counts. The countdown tests hand a TimeSpan straight to a lives panel, so no clock has to run,
 * and the count tests change the currency and read what the panels redraw. Time units come from
 * the static LocalizationManager tables, shared by all tests. Creating a CurrencyHost loads the
 * English table afresh, which is why a test may overwrite units in it. Other languages have to be
 * loaded before they are selected.
 */
using Client.Core;
using Dravolt.Localizations;

namespace Game.Tests.Shell.Currency;

/// <summary>The counters' texts: counts in their short form, and both countdowns from seconds to spans of days.</summary>
public sealed class CounterTextsTests
{
    /// <summary>
    /// The columns are hours, minutes, seconds and milliseconds. 59:59.999 stays 59:59, so
    /// fractions are cut and not rounded up to an hour, and a time below zero reads as 00:00.
    /// </summary>
    public static TheoryData<int, int, int, int, string> RestoreCountdowns => new()
    {
        { 0, 12, 5, 0, "12:05" },
        { 0, 0, 0, 0, "00:00" },
        { 0, 59, 59, 999, "59:59" },
        { 1, 0, 0, 0, "01:00:00" },
        { 1, 2, 3, 0, "01:02:03" },
        { 23, 59, 59, 0, "23:59:59" },
        { 24, 0, 0, 0, "24:00:00" },
        { 49, 30, 7, 0, "49:30:07" },
        { 0, 0, -3, 0, "00:00" },
    };

    [Theory]
    [MemberData(nameof(RestoreCountdowns))]
    public void The_restore_countdown_reads_minutes_and_seconds_under_an_hour_and_total_hours_from_one(
        int hours, int minutes, int seconds, int milliseconds, string expected)
    {
        using var currency = new CurrencyHost();
        var panel = currency.AddLivesPanel();

        // TimeSpan carries 49 hours over into 2 days and 1 hour, so the text must be built from
        // the total hours; the hours part alone would read 01.
        panel.UpdateRestoreTimer(new TimeSpan(0, hours, minutes, seconds, milliseconds));

        Assert.Equal(expected, panel._restoreTimerText!.Text);
    }

    /// <summary>
    /// From one hour on the pair switches from minutes and seconds to hours and minutes: 1:05:30
    /// reads 01h 05m and its seconds are dropped. Days are not split off, so 72 hours stay 72h.
    /// </summary>
    public static TheoryData<string, SystemLanguage, int, int, int, string> UnlimitedCountdowns => new()
    {
        { "en", SystemLanguage.English, 0, 30, 9, "30m 09s" },
        { "en", SystemLanguage.English, 0, 0, 59, "00m 59s" },
        { "en", SystemLanguage.English, 1, 5, 30, "01h 05m" },
        { "en", SystemLanguage.English, 30, 7, 0, "30h 07m" },
        { "en", SystemLanguage.English, 72, 0, 0, "72h 00m" },
        { "de", SystemLanguage.German, 0, 30, 9, "30 Min. 09 Sek." },
        { "de", SystemLanguage.German, 25, 1, 0, "25 Std. 01 Min." },
        { "ja", SystemLanguage.Japanese, 0, 30, 9, "30分 09秒" },
        { "ru", SystemLanguage.Russian, 2, 15, 0, "02 ч 15 мин" },
    };

    [Theory]
    [MemberData(nameof(UnlimitedCountdowns))]
    public void The_unlimited_countdown_uses_the_translated_units_of_the_current_language(
        string code, SystemLanguage language, int hours, int minutes, int seconds, string expected)
    {
        using var currency = new CurrencyHost();
        var panel = currency.AddLivesPanel();
        CurrencyHost.LoadTable(code);
        LocalizationManager.SetLanguage(language);
        // Makes sure that the switch took effect, so that a wrong text below points to the
        // countdown and not to the language selection.
        Assert.Equal(code, LocalizationManager.CurrentLanguage);

        panel.UpdateUnlimitedTimer(new TimeSpan(hours, minutes, seconds));

        Assert.Equal(expected, panel._restoreTimerText!.Text);
    }

    /// <summary>Translated minute units that hold braces, and the countdowns that show them as they stand.</summary>
    public static TheoryData<string, string, string> BracedUnits => new()
    {
        // the minute unit; 30 min 9 s; 26 h 6 min
        { "{", "30{ 09s", "26h 06{" },
        { "}", "30} 09s", "26h 06}" },
        { "{0}", "30{0} 09s", "26h 06{0}" },
        { "{{", "30{{ 09s", "26h 06{{" },
        { "{9}", "30{9} 09s", "26h 06{9}" },
        { "}{1:D2}{", "30}{1:D2}{ 09s", "26h 06}{1:D2}{" },
    };

    [Theory]
    [MemberData(nameof(BracedUnits))]
    public void Time_units_are_texts_so_braces_in_them_show_as_they_stand_and_the_unlimited_period_still_starts(
        string unit, string minutes, string hours)
    {
        using var currency = new CurrencyHost();
        var panel = currency.AddLivesPanel();
        // Overwrites the unit in the shared table. The next CurrencyHost replaces the whole
        // English table, so the change does not reach later tests.
        LocalizationManager.Lockit["en"]["timer_m"] = unit;

        // A unit pasted unescaped into a composite format would break here: a lone brace makes
        // string.Format throw, and {0} would print the 30 a second time.
        panel.UpdateUnlimitedTimer(new TimeSpan(0, 30, 9));
        Assert.Equal(minutes, panel._restoreTimerText!.Text);
        panel.UpdateUnlimitedTimer(new TimeSpan(26, 6, 0));
        Assert.Equal(hours, panel._restoreTimerText.Text);

        currency.Lives.ActivateUnlimited(45, disableInterstitial: false);
        Assert.True(currency.Lives.IsUnlimited);
        // The space after the unit fits the minutes form, where the seconds follow; in the hours
        // form the minute unit comes last. The digits are left out of the check.
        Assert.Contains(unit + " ", panel._restoreTimerText.Text, StringComparison.Ordinal);

        // The composite formats stay valid and give the same texts.
        LocalizationManager.Lockit["en"]["timer_d"] = unit;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        // For the formats to give the same text, braces in the unit must be doubled inside them:
        // {{ has to be stored as {{{{ to come out as {{ again.
        Assert.Equal(minutes, string.Format(culture, AppData.GetMinutesFormat(), 30, 9));
        Assert.Equal(hours, string.Format(culture, AppData.GetHoursFormat(), 26, 6));
        Assert.Equal("3" + unit + " 04h", AppData.FormatDays(3, 4));
        Assert.Equal(AppData.FormatDays(3, 4), string.Format(culture, AppData.GetDaysFormat(), 3, 4));
    }

    [Fact]
    public void Cached_time_units_stay_until_they_are_read_again()
    {
        using var currency = new CurrencyHost();
        CurrencyHost.LoadTable("fr");
        // Fills the cache while English is still the current language. Selecting French afterwards
        // leaves it untouched, so the English units remain until the second call.
        AppData.UpdateTimeTemplates();
        LocalizationManager.SetLanguage(SystemLanguage.French);
        Assert.Equal("{0:D2}m {1:D2}s", AppData.GetMinutesFormat());

        AppData.UpdateTimeTemplates();

        Assert.Equal("{0:D2} min {1:D2} s", AppData.GetMinutesFormat());
        Assert.Equal("{0:D2} h {1:D2} min", AppData.GetHoursFormat());
        Assert.Equal("{0:D1} j {1:D2} h", AppData.GetDaysFormat());
    }

    /// <summary>
    /// Counts below 10,000 are written out, with a separator from 1,000. Above that the thousands
    /// are cut, not rounded: 1,234,567 reads 1234K, and there is no shorter form for millions.
    /// </summary>
    public static TheoryData<int, string> Counts => new()
    {
        { 0, "0" },
        { 7, "7" },
        { 999, "999" },
        { 1000, "1,000" },
        { 9999, "9,999" },
        { 10000, "10K" },
        { 12345, "12K" },
        { 1234567, "1234K" },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Both_counters_show_large_counts_in_the_short_form(int count, string expected)
    {
        using var currency = new CurrencyHost();
        var lives = currency.AddLivesPanel();
        var crystals = currency.AddCrystalPanel();

        // Adds the difference between the wanted and the current count, which is negative for
        // small rows: reaching 0 from the default 50 adds -50.
        currency.Shop.AddCurrencyCount(CurrencyType.Crystals, count - currency.Shop.GetCurrencyCount(CurrencyType.Crystals));
        currency.Lives.Add(count - currency.Lives.Count);

        Assert.Equal(expected, crystals._text!.Text);
        Assert.Equal(expected, lives._text!.Text);
    }

    [Fact]
    public void The_crystals_counter_redraws_at_every_currency_change_of_the_facade_from_the_shown_value()
    {
        using var currency = new CurrencyHost();
        var crystals = currency.AddCrystalPanel();
        Assert.Equal(AppData.DefaultCrystalsCount.ToString(System.Globalization.CultureInfo.InvariantCulture), crystals._text!.Text);

        // Raises the real count to 75 while the shown one stays at 50. With the text then spoiled
        // by hand, a 50 can come only from a redraw that reads the shown value.
        currency.Shop.AddCurrencyCount(CurrencyType.Crystals, 25, updateVisible: false);
        crystals._text.Text = "stale";
        // Changes a different currency, which must redraw the crystals counter all the same.
        currency.Shop.AddCurrencyCount(CurrencyType.Star, 5);

        Assert.Equal("50", crystals._text.Text);
        Assert.Equal((true, 12f), (crystals._plusObject!.ActiveSelf, crystals._horizontalLayoutGroup!.Padding.Right));
    }
}
