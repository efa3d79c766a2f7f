/*
 * Checks how AppData reads and writes player values, picks the language and content-server groups,
 * and falls back when remote config gives nothing usable. The constructor starts a run with an
 * empty remote service; tests that need an activated remote table call StartWithRemote, which ends
 * that run and starts a second one. Values are often written straight to Prefs or read straight
 * from the settings store, so that a key or format is checked apart from the property that uses
 * it.
 */
using Client.Core;
using Dravolt.Localizations;
using Dravolt.RemoteConfig;
using Dravolt.Tools;
using Engine.Storage;
using Game.Tests.Data.RemoteConfig;
using Platform.RemoteConfig;

namespace Game.Tests.GameCore;

/// <summary>The application data's player values, language and content-server groups.</summary>
public sealed class AppDataTests : IDisposable
{
    private readonly RemoteConfigHost _runs = new();
    private readonly ScriptedRemoteConfigService _service = new();

    public AppDataTests() => _runs.StartRun(_service);

    public void Dispose() => _runs.Dispose();

    /// <summary>What "lang" holds (none: missing), the device language code, and the language in force.</summary>
    public static TheoryData<int?, string, SystemLanguageDravolt> Languages => new()
    {
        { null, "tr", SystemLanguageDravolt.Turkish },
        { null, "de", SystemLanguageDravolt.English },
        { (int)SystemLanguageDravolt.Ukrainian, "tr", SystemLanguageDravolt.English },
        { (int)SystemLanguageDravolt.ChineseTraditional, "en", SystemLanguageDravolt.Chinese },
        { (int)SystemLanguageDravolt.ChineseSimplified, "en", SystemLanguageDravolt.Chinese },
        { (int)SystemLanguageDravolt.Malay, "en", SystemLanguageDravolt.Malay },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_language_is_one_the_game_speaks_and_the_first_start_fixes_it(int? stored, string device, SystemLanguageDravolt expected)
    {
        // The device language counts only while nothing is stored: Turkish is taken over, while
        // German, which the game does not speak, becomes English.
        LocalizationManager.DeviceLanguageSource = () => device;
        if (stored is { } value)
        {
            Prefs.SetInt("lang", value);
        }

        // A stored language the game lacks gives English, not the device's: Ukrainian on a Turkish
        // device is English. Both stored Chinese variants give the one Chinese.
        Assert.Equal(expected, AppData.CurrentLanguage);

        AppData.SetCurrentLanguagePrefsOnly(AppData.CurrentLanguage);
        // A stored value is not overwritten by the language in force, so Ukrainian stays under the
        // key although English is used. With nothing stored, the language in force ends up there.
        Assert.Equal(stored ?? (int)expected, Prefs.GetInt("lang"));
    }

    [Fact]
    public void A_language_the_game_does_not_speak_is_not_set()
    {
        Prefs.SetInt("lang", (int)SystemLanguageDravolt.French);

        // The setter drops a language the game does not speak, so both the stored value and the
        // language in force stay French.
        AppData.CurrentLanguage = SystemLanguageDravolt.German;

        Assert.Equal((int)SystemLanguageDravolt.French, Prefs.GetInt("lang"));
        Assert.Equal(SystemLanguageDravolt.French, AppData.CurrentLanguage);
    }

    [Fact]
    public void The_server_groups_follow_the_language_with_English_for_a_language_without_its_own()
    {
        RemoteConfigManager<RemoteKey>.Initialize(RemoteInfo.DefaultValues);
        // The group can be read before the data manager and the application data are initialised,
        // without an exception.
        Assert.Equal("", AppData.ClassicServerGroup);

        Dravolt.DataManager.DM.Initialize();
        new AppData().Initialize();
        // Written past the property, which shows that the groups are worked out from the stored
        // language at each of these reads. Turkish has a classic group of its own but no event
        // group, so it gets the English "s" there.
        Prefs.SetInt("lang", (int)SystemLanguageDravolt.Turkish);
        Assert.Equal(("tr", "s"), (AppData.ClassicServerGroup, AppData.EventServerGroup));
        Prefs.SetInt("lang", (int)SystemLanguageDravolt.French);
        Assert.Equal(("fr", "fr"), (AppData.ClassicServerGroup, AppData.EventServerGroup));

        // A completed fetch brings its own groups.
        _service.EndFetch(RemoteFetchStatus.Success, new()
        {
            ["classic_server_groups"] = "{\"10\":\"s_qa\",\"14\":\"fr_qa\"}",
            ["event_server_groups"] = "{\"10\":\"e_qa\"}",
        });
        // The fetch result is handled in these frames, before the activation is completed; the new
        // groups are in force only after both steps.
        _runs.Host.RunFrames(2);
        _service.EndActivation(true);
        _runs.Host.RunFrames(3);
        // French is still the language: the classic table has an entry for it, while the event
        // table has only the one under 10, which serves as the fallback.
        Assert.Equal(("fr_qa", "e_qa"), (AppData.ClassicServerGroup, AppData.EventServerGroup));
    }

    [Theory]
    [InlineData(false, null, 50)]
    [InlineData(true, null, 50)]
    [InlineData(true, "80", 80)]
    [InlineData(true, "0", 50)]
    public void A_fresh_install_starts_with_the_remote_crystals_count(bool table, string? remote, int crystals)
    {
        if (table)
        {
            StartWithRemote("crystals_count", remote);
        }

        // Fifty is the answer without a remote table, without the key, and also for a remote zero,
        // which does not count as a usable amount.
        Assert.Equal(crystals, new AppData().Cristals.GetValue());
    }

    [Theory]
    [InlineData(null, CurrencyType.HalfAnswers, 10)]
    [InlineData(null, CurrencyType.PeopleVoice, 20)]
    [InlineData(null, CurrencyType.Life, 5)]
    [InlineData("21,7,20", CurrencyType.PeopleVoice, 7)]
    [InlineData("21,7,20", CurrencyType.HalfAnswers, 5)]
    [InlineData("x,3,20,12", CurrencyType.HalfAnswers, 12)]
    public void A_booster_costs_its_remote_pair_or_five(string? remote, CurrencyType type, int cost)
    {
        StartWithRemote("boosters_cost_new", remote);

        // The text is read as type and cost in turn. In "21,7,20" the 21 costs 7, and the trailing
        // 20 has no cost, so HalfAnswers falls back to 5. In "x,3,20,12" the unreadable first pair
        // is skipped and 20 still gets its 12.
        Assert.Equal(cost, AppData.GetBoosterCost(type));
    }

    [Theory]
    [InlineData(SystemLanguageDravolt.English, "ten chars.", null, true)]
    [InlineData(SystemLanguageDravolt.English, "eleven char", null, false)]
    [InlineData(SystemLanguageDravolt.English, "", null, true)]
    [InlineData(SystemLanguageDravolt.English, "eleven char", "1", true)]
    [InlineData(SystemLanguageDravolt.Hindi, "a fact long enough to show", null, true)]
    public void The_end_of_question_window_leaves_out_short_facts_and_some_languages(SystemLanguageDravolt language, string fact, string? factNew, bool special)
    {
        // Set to "1", this switches the special window on whatever the length of the fact; null
        // leaves the key at its default.
        StartWithRemote("fact_new", factNew);
        Prefs.SetInt("lang", (int)language);

        // In English the limit lies between 10 and 11 characters: "ten chars." is special, "eleven
        // char" is not. Hindi is special even with a long fact.
        Assert.Equal(special, AppData.IsSpecialEndQuestionWindow(fact));
    }

    [Fact]
    public void The_avatar_is_stored_and_the_month_names_are_English()
    {
        AppData.SetPlayerAvatarInfo(3, 2);

        Assert.Equal([3, 2], AppData.GetPlayerAvatarInfo());
        // The two numbers are stored under separate keys, in the order in which they were passed.
        Assert.Equal((3, 2), (_runs.Store.GetInt("plat"), _runs.Store.GetInt("plaf")));
        Assert.Equal("March", AppData.GetMonthName(new DateTime(2025, 3, 14)));
    }

    // A later run whose remote table is activated with one key set when a value is given.
    private void StartWithRemote(string key, string? remote)
    {
        // The constructor's run has to end first, since this one takes over the same service.
        _runs.EndRun();
        // Written between the two runs, so that the new run finds it in the store from its start.
        _runs.Store.SetInt("local_first_fetch", 1);
        _runs.StartRun(_service);
        RemoteConfigManager<RemoteKey>.Initialize(RemoteInfo.DefaultValues);
        _runs.Host.RunFrame();
        if (remote is not null)
        {
            // Has to be set before the activation below, so that the activated table contains it.
            // Without a value the key stays unset and the default values answer.
            _service.Set(key, remote);
        }

        _service.EndActivation(true);
        _runs.Host.RunFrames(2);
    }

    /// <summary>A setter, how the settings store is read back under the value's key, and what it holds.</summary>
    public static TheoryData<Action, Func<ISettingsStore, object>, object> Stored => new()
    {
        { () => AppData.PlayerLevel = 7, s => s.GetInt("cpl"), 7 },
        { () => AppData.PlayerName = "Ann", s => s.GetString("pln"), "Ann" },
        { () => AppData.TutorialCompleted = true, s => s.GetInt("tc"), 1 },
        { () => AppData.RateUsSubmitted = true, s => s.GetInt("rus"), 1 },
        { () => AppData.FirstShowDayStreak = true, s => s.GetInt("day_streak_first_show"), 1 },
        { () => AppData.LastGiftPopUp = GiftPopUpType.SpecialGift, s => s.GetInt("lgs"), 1 },
        { () => AppData.LastWatchNoRewardsWnd = new DateTime(2024, 3, 1), s => s.GetString("last_no_reward_wnd"), StoredDateText(new DateTime(2024, 3, 1)) },
        { () => new AppData(0).DayStreakCounter = 3, s => s.GetInt("day_streak_counter"), 3 },
        { () => new AppData(0).StartDayStreakDate = new DateTime(2024, 3, 2), s => s.GetString("day_streak_start_date"), StoredDateText(new DateTime(2024, 3, 2)) },
        { () => new AppData(0).LastDateUpdateStreak = new DateTime(2024, 3, 3), s => s.GetString("last_date_update_streak"), StoredDateText(new DateTime(2024, 3, 3)) },
    };

    /// <summary>
    /// Each row carries its setter as a delegate, so it runs inside the test against this run's
    /// store and not while the data is being built. The store is then read directly: booleans and
    /// enum values are held as integers and dates as text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stored))]
    public void A_player_value_is_stored_under_its_key(Action set, Func<ISettingsStore, object> read, object stored)
    {
        set();

        Assert.Equal(stored, read(_runs.Store));
    }

    [Fact]
    public void The_games_played_are_the_player_level_and_the_lives_end_is_read_from_the_lives_key()
    {
        var end = new DateTime(2025, 1, 2, 3, 4, 5);
        AppData.PlayerLevel = 12;
        PrefsExtensions.SetDate("alrt", end);

        // The games played have no value of their own here; setting the level to 12 is enough to
        // change them.
        Assert.Equal(12, AppData.GamePlayed);
        Assert.Equal(end, AppData.LivesEndRestore);
        // No date was stored for the coins, so the earliest possible date comes back instead of an
        // exception.
        Assert.Equal(DateTime.MinValue, AppData.CoinsEndRestore);
    }

    [Theory]
    [InlineData(SystemLanguageDravolt.English, "en")]
    [InlineData(SystemLanguageDravolt.French, "fr")]
    [InlineData(SystemLanguageDravolt.Portuguese, "pt")]
    [InlineData(SystemLanguageDravolt.Malay, "Malay")]
    [InlineData(SystemLanguageDravolt.ChineseTraditional, "ChineseTraditional")]
    public void Analytics_names_three_languages_by_code_and_the_rest_by_name(SystemLanguageDravolt language, string text) =>
        Assert.Equal(text, language.ToAnalyticString());

    /// <summary>
    /// Builds the expected text for a stored date: the 64-bit number from ToBinary, which holds
    /// both ticks and kind, written without regard to the machine's culture.
    /// </summary>
    private static string StoredDateText(DateTime date) => date.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture);
}
