/*
 * Builds one table of remote keys with their defaults and acceptance rules, and answers reads of
 * remote values from it or from the manager. The table is created on first use, kept in a static
 * field and given to the manager through a small adapter object. The typed getters choose their
 * source on each call: the manager once it has a table, the built-in default before that. The A/B
 * check has no such fallback; it goes straight to the manager and compares the remote pair with
 * the locally stored pair before it reports. The rating check combines a remote list with the
 * player's stored progress.
 */
using System.Globalization;
using Dravolt.FirebaseManagers;
using Dravolt.Localizations;
using Dravolt.RemoteConfig;
using Engine;
using Engine.Storage;

namespace Client.Core;

/// <summary>
/// The game's remote-configuration table: every <see cref="RemoteKey"/> with its built-in default, its type and
/// the rule a backend value must pass; and the two questions the game asks of remote values outright, the A/B-test
/// report and the moment of the rating dialog.
/// </summary>
public static class RemoteInfo
{
    /// <summary>The level reward rules until remote values say otherwise.</summary>
    public const string DefaultGameRewards =
        "[[{\"CurrencyType\":0,\"MinValue\":3,\"MaxValue\":5}],[{\"CurrencyType\":2,\"MinValue\":30,\"MaxValue\":50}],"
        + "[{\"CurrencyType\":0,\"MinValue\":1,\"MaxValue\":3},{\"CurrencyType\":2,\"MinValue\":10,\"MaxValue\":30}]]";

    /// <summary>Content-server groups of classic levels by language number.</summary>
    public const string DefaultClassicServerGroups =
        "{\"10\":\"s_new\",\"14\":\"fr\",\"28\":\"pt\",\"34\":\"es\",\"37\":\"tr\",\"6\":\"zh\",\"30\":\"ru\",\"42\":\"hi\",\"100\":\"ms\"}";

    /// <summary>
    /// Content-server groups of quiz levels, as a JSON object text whose keys are language numbers.
    /// Only language 10 has a group here, so a lookup for another language finds no entry. The text
    /// has to parse as a dictionary keyed by language, the shape the rule of quiz_server_groups
    /// demands of a remote value.
    /// </summary>
    public const string DefaultQuizServerGroups = "{\"10\":\"s\"}";

    /// <summary>Content-server groups of event levels by language number.</summary>
    public const string DefaultEventServerGroups = "{\"10\":\"s\",\"14\":\"fr\",\"34\":\"es\",\"30\":\"ru\"}";

    /// <summary>The analytics user properties of the A/B test.</summary>
    public const string AbTestNameProperty = "ab_test_name";
    /// <summary>
    /// The property's name differs from the remote key its value comes from: the group is read
    /// under ab_test_group and sent under this name. The two are not interchangeable.
    /// </summary>
    public const string AbGroupNameProperty = "ab_group_name";

    /// <summary>
    /// Null until the table is first asked for, so loading this class does not load the game
    /// settings. Once built, the same dictionary is returned to each caller until the reset, and a
    /// later change in the settings does not reach it.
    /// </summary>
    private static Dictionary<RemoteKey, RemoteConfigValue>? _defaults;

    /// <summary>
    /// Runs once, before the first use of a static member, and registers the reset with the host.
    /// Reading only the constants does not trigger it, since they are compiled into their users; no
    /// state exists to reset in that case.
    /// </summary>
    static RemoteInfo() => HostState.Register(typeof(RemoteInfo), ResetForTests);

    /// <summary>Raised with the test name and group when <see cref="CheckAb"/> reports a new A/B test; the analytics
    /// hub sends its "ab_test" event from it.</summary>
    public static event Action<string, string>? OnAbTestReported;

#pragma warning disable IDE1006, CA1707 // The table's name as the game knows it.
    /// <summary>The key table handed to <see cref="RemoteConfigManager{TKey}.Initialize(Dictionary{TKey, RemoteConfigValue})"/>.</summary>
    public static Dictionary<RemoteKey, RemoteConfigValue> defaults => _defaults ??= CreateDefaults();
#pragma warning restore IDE1006, CA1707

    /// <summary>The table as the manager takes it from its owner.</summary>
    public static IRemoteDefaultValues<RemoteKey> DefaultValues { get; } = new Table();

    /// <summary>The value in force, or the built-in default while the game's table is not installed.</summary>
    public static int GetInt(RemoteKey key) =>
        RemoteConfigManager<RemoteKey>.HasTable ? RemoteConfigManager<RemoteKey>.GetInt(key) : (int)defaults[key].DefaultValue!;

    /// <inheritdoc cref="GetInt"/>
    public static string GetString(RemoteKey key) =>
        RemoteConfigManager<RemoteKey>.HasTable ? RemoteConfigManager<RemoteKey>.GetString(key) : (string)defaults[key].DefaultValue!;

    /// <summary>The JSON value in force (the default text when the remote text does not parse), read while the
    /// game's table is not installed from the built-in default.</summary>
    public static T? GetClass<T>(RemoteKey key)
        where T : class
    {
        // Asked anew on each call, so a caller needs no change when the table is installed later.
        // The same key can therefore give the default early in a session and another value
        // afterwards; a caller that keeps the early result keeps the default.
        if (RemoteConfigManager<RemoteKey>.HasTable)
        {
            return RemoteConfigManager<RemoteKey>.GetClass<T>(key);
        }

        // Guards only the built-in path: an exception from the manager's own read above is not
        // caught here. Only a JSON error becomes null. A key absent from the table, or a default
        // that is a number and not a text, still throws to the caller.
        try
        {
            // Takes its options from the validators' class, so they need not be repeated here.
            // Example: onboarding_game_n_end read as a list of integers turns the default "[]"
            // into an empty list, not null.
            return System.Text.Json.JsonSerializer.Deserialize<T>((string)defaults[key].DefaultValue!, RemoteValueValidators.JsonOptions);
        }
        catch (System.Text.Json.JsonException)
        {
            // Reached when the default text does not fit the requested type: game_rewards is a
            // JSON array, so asking for it as a dictionary ends here. Callers have to be ready for
            // null.
            return null;
        }
    }

    /// <summary>
    /// After a fetch that brought new values: reports an A/B test once. When the test's name and group are both
    /// set and differ from the copies kept locally (or no copies exist yet), they become the local copies and the
    /// backend's user properties, <see cref="OnAbTestReported"/> is raised and the settings store is saved.
    /// </summary>
    public static void CheckAb(bool isFetched)
    {
        // With nothing newly fetched the stored pair stays as it is and no event is raised.
        if (!isFetched)
        {
            return;
        }

        // Read from the manager directly and not through the getter above, so the built-in table
        // is not consulted as a fallback here.
        var name = RemoteConfigManager<RemoteKey>.GetString(RemoteKey.ab_test_name);
        var group = RemoteConfigManager<RemoteKey>.GetString(RemoteKey.ab_test_group);
        // The local pair is the memory of the last report. It has to be read before the writes
        // below replace it, or each comparison would find the pair already equal.
        var localName = RemoteConfigManager<RemoteKey>.GetLocalString(RemoteKey.ab_test_name);
        var localGroup = RemoteConfigManager<RemoteKey>.GetLocalString(RemoteKey.ab_test_group);
        // A half-filled pair counts as no test. The stored copies are left alone as well, so if a
        // reported test disappears from the remote values and later returns with the same name and
        // group, it is not reported a second time.
        if (name.Length == 0 || group.Length == 0)
        {
            return;
        }

        // Asks for the keys themselves and does not judge by the texts read above. If either copy
        // is missing, the pair counts as unreported, whatever the comparison would say.
        var reported = RemoteConfigManager<RemoteKey>.HasLocalKey(RemoteKey.ab_test_name)
            && RemoteConfigManager<RemoteKey>.HasLocalKey(RemoteKey.ab_test_group);
        // Both halves have to match, case included. After a report of name "price" with group "A",
        // the pair "price" and "B" is reported as new, and so is "price" and "a".
        if (reported && string.Equals(name, localName, StringComparison.Ordinal) && string.Equals(group, localGroup, StringComparison.Ordinal))
        {
            return;
        }

        // Stored before the event is raised, so a handler that leads back into this method meets
        // an equal pair and returns early instead of reporting again.
        RemoteConfigManager<RemoteKey>.SetLocalString(RemoteKey.ab_test_name, name);
        RemoteConfigManager<RemoteKey>.SetLocalString(RemoteKey.ab_test_group, group);
        // Both properties are handed to the backend before the event, so they are already set when
        // a subscriber sends its own analytics event.
        BackendSuite.Current.SetUserProperty(AbTestNameProperty, name);
        BackendSuite.Current.SetUserProperty(AbGroupNameProperty, group);
        // With no subscriber the call is skipped, yet the pair is already stored as reported. A
        // listener that subscribes later is not told of this test, so subscriptions belong before
        // the first check.
        OnAbTestReported?.Invoke(name, group);
        // Comes last, so one save also covers what subscribers wrote to the store. If a subscriber
        // throws, this line is not reached and the exception goes on to the caller.
        Prefs.Save();
    }

    /// <summary>Whether the player level is one of the remote "rate_us_counts" and the rating dialog was not
    /// answered yet; items that are no integer are passed over, and any failure answers false.</summary>
    public static bool IsTimeForRateDialog()
    {
        try
        {
            // Tested first, so after an answer the remote list is no longer read.
            if (AppData.RateUsSubmitted)
            {
                return false;
            }

            // Goes through the getter with the fallback, so the built-in list of levels decides
            // until the table is installed.
            var counts = GetString(RemoteKey.rate_us_counts);
            // The null test matters: splitting null would raise a NullReferenceException, which
            // the filter below does not catch.
            if (string.IsNullOrEmpty(counts))
            {
                return false;
            }

            var level = AppData.PlayerLevel;
            // Looks for an exact match and not a threshold. With "10,30,50", level 10 answers true
            // and level 11 false, so a level passed without asking is not made up for until the
            // next listed one.
            foreach (var item in counts.Split(','))
            {
                // Spaces around an item are harmless, so "10, 30" works. An item such as "x",
                // "10.5" or a number too large for an int fails to parse and is skipped, leaving
                // the rest of the list in use.
                if (int.TryParse(item.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) && count == level)
                {
                    // Nothing is recorded here: the answer stays true on each call at this level
                    // until the submitted flag is set or the list changes. Limiting how often the
                    // dialog appears is left to the caller.
                    return true;
                }
            }

            return false;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            // Catches the three named exception types and those derived from them, such as
            // ArgumentNullException. Other types pass through to the caller.
            return false;
        }
    }

    /// <summary>A new table with fresh entries.</summary>
    internal static Dictionary<RemoteKey, RemoteConfigValue> CreateDefaults()
    {
        // Supplies only the two more_game addresses below; the other defaults are literals or
        // constants of this class.
        var settings = GameSettings.LoadOrDefault();
        // The literal's type matters: the fallback getters unbox it exactly, so GetInt on
        // continue_interval, a float, would throw. Each entry repeats its key as text, and the two
        // must be kept in step. A key entered twice raises no error; the later entry wins. A key
        // left out makes the fallback getters throw.
        return new()
        {
            [RemoteKey.ads_on_banners] = new(1, "ads_on_banners", v => RemoteValueValidators.IsRange(v, 0, 1)),
            [RemoteKey.inter_start] = new(2, "inter_start", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.inter_delay] = new(60, "inter_delay", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.ad_inter_placements_off] = new("", "ad_inter_placements_off", v => RemoteValueValidators.IsSplitedBy(v, ',')),
            [RemoteKey.revenue_threshold_steps] = new("0", "revenue_threshold_steps"),
            [RemoteKey.stars_for_correct_answer] = new(5, "stars_for_correct_answer", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.stars_for_incorrect_answer] = new(1, "stars_for_incorrect_answer", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.stars_for_correct_answer_quiz] = new(10, "stars_for_correct_answer_quiz", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.stars_for_incorrect_answer_quiz] = new(1, "stars_for_incorrect_answer_quiz", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.fast_aswer_bonus] = new(5, "fast_aswer_bonus", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.fast_aswer_bonus_time] = new(5, "fast_aswer_bonus_time", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.new_category_bonus] = new(2, "new_category_bonus", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.question_time] = new(30, "question_time", v => RemoteValueValidators.IsGreaterThen(v, 0)),
            [RemoteKey.continue_interval] = new(5f, "continue_interval", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0f)),
            [RemoteKey.boosters_cost_new] = new("20,10,21,20", "boosters_cost_new", v => RemoteValueValidators.IsSplitedBy(v, ',')),
            [RemoteKey.re_roll_price] = new(30, "re_roll_price", v => RemoteValueValidators.IsGreaterThen(v, 0)),
            [RemoteKey.premium_category_price] = new(20, "premium_category_price", v => RemoteValueValidators.IsGreaterThen(v, 0)),
            [RemoteKey.crystals_count] = new(50, "crystals_count", v => RemoteValueValidators.IsGreaterThen(v, 0)),
            [RemoteKey.lifes_count] = new(5, "lifes_count", v => RemoteValueValidators.IsGreaterThen(v, 0)),
            [RemoteKey.lifes_restore_time] = new(120, "lifes_restore_time", v => RemoteValueValidators.IsGreaterThen(v, 0)),
            [RemoteKey.not_enough_crystal_reward_count] = new(10, "not_enough_crystal_reward_count", v => RemoteValueValidators.IsGreaterThen(v, 0)),
            [RemoteKey.rate_us_counts] = new("10,30,50,70,100", "rate_us_counts", v => RemoteValueValidators.IsSplitedBy(v, ',')),
            [RemoteKey.ab_test_name] = new("", "ab_test_name"),
            [RemoteKey.ab_test_group] = new("", "ab_test_group"),
            [RemoteKey.revenue_threshold] = new(0.004f, "revenue_threshold", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0f)),
            [RemoteKey.revenue_threshold_steps_days] = new(14, "revenue_threshold_steps_days", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.completion_n_level] = new(5, "completion_n_level", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.cpe_n_all] = new(30, "cpe_n_all", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.vibration] = new(1, "vibration", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.music] = new(1, "music", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.sounds] = new(1, "sounds", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.tutorial] = new(1, "tutorial", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.reward_inter_delay] = new(1, "reward_inter_delay"),
            [RemoteKey.special_offer_enable] = new(0, "special_offer_enable", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.special_offer_enable_after_tutor] = new(0, "special_offer_enable_after_tutor", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.special_offer_levels] = new("", "special_offer_levels", v => RemoteValueValidators.IsSplitedBy(v, ',')),
            [RemoteKey.special_offer_lives_count] = new(10, "special_offer_lives_count", v => RemoteValueValidators.IsGreaterThen(v, 0)),
            [RemoteKey.special_offer_crystals_count] = new(100, "special_offer_crystals_count", v => RemoteValueValidators.IsGreaterThen(v, 0)),
            [RemoteKey.free_gems_enable] = new(1, "free_gems_enable", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.free_gems_count] = new(30, "free_gems_count", v => RemoteValueValidators.IsGreaterThen(v, 0)),
            [RemoteKey.special_gift_enable] = new(1, "special_gift_enable", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.special_gift_reward_min] = new(5, "special_gift_reward_min", v => RemoteValueValidators.IsGreaterThen(v, 0)),
            [RemoteKey.special_gift_reward_max] = new(10, "special_gift_reward_max", v => RemoteValueValidators.IsGreaterThen(v, 0)),
            [RemoteKey.game_rewards] = new(DefaultGameRewards, "game_rewards", v => RemoteValueValidators.IsValidJson<List<Reward.RandomRules[]>>(v)),
            [RemoteKey.game_count_last_reward] = new(3, "game_count_last_reward", v => RemoteValueValidators.IsGreaterThen(v, 0)),
            [RemoteKey.one_event_in_session_enabled] = new(1, "one_event_in_session_enabled", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.one_event_simultaneously_enabled] = new(1, "one_event_simultaneously_enabled", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.review_shop_enabled] = new(0, "review_shop_enabled", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.more_game_android_url] = new(settings.MoreGameAndroidUrl, "more_game_android_url"),
            [RemoteKey.more_game_ios_url] = new(settings.MoreGameIosUrl, "more_game_ios_url"),
            [RemoteKey.more_game_menu_enabled] = new(1, "more_game_menu_enabled", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.in_app_messaging_enabled] = new(1, "in_app_messaging_enabled", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.daily_quiz_enable] = new(0, "daily_quiz_enable", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.try_daily_popup_enabled] = new(0, "try_daily_popup_enabled", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.try_daily_challenge_popup_enabled] = new(0, "try_daily_challenge_popup_enabled", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.halloween_enabled] = new(0, "halloween_enabled", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.diff_answer_level_enabled] = new(2, "diff_answer_level_enabled", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.diff_answer_every_level_count] = new(2, "diff_answer_every_level_count", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.date_unlim_started] = new("", "date_unlim_started", couldBeEmptyString: true),
            [RemoteKey.unlim_time_add] = new(24, "unlim_time_add", v => RemoteValueValidators.IsGreaterThen(v, 0)),
            [RemoteKey.classic_server_groups] = new(DefaultClassicServerGroups, "classic_server_groups", v => RemoteValueValidators.IsValidJson<Dictionary<SystemLanguageDravolt, string>>(v)),
            [RemoteKey.quiz_server_groups] = new(DefaultQuizServerGroups, "quiz_server_groups", v => RemoteValueValidators.IsValidJson<Dictionary<SystemLanguageDravolt, string>>(v)),
            [RemoteKey.event_server_groups] = new(DefaultEventServerGroups, "event_server_groups", v => RemoteValueValidators.IsValidJson<Dictionary<SystemLanguageDravolt, string>>(v)),
            [RemoteKey.inter_delay_special] = new(30, "inter_delay_special", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.days_of_special_inter_delay] = new(0, "days_of_special_inter_delay", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.winscreen_inter] = new(1, "winscreen_inter", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.last_fact_screen_inter] = new(1, "last_fact_screen_inter", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.settings_inter] = new(0, "settings_inter", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.no_lives_inter] = new(1, "no_lives_inter", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.time_reward_inter_delay] = new(0, "time_reward_inter_delay", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.new_popup_no_lives] = new(0, "new_popup_no_lives", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.count_shop_rewards] = new(5, "count_shop_rewards", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.bonus_gift_gems_count] = new(20, "bonus_gift_gems_count", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 1)),
            [RemoteKey.bonus_gift_lives_count] = new(7, "bonus_gift_lives_count", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 1)),
            [RemoteKey.bonus_gift_enabled] = new(1, "bonus_gift_enabled", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.ads_interstitial_start] = new(1, "ads_interstitial_start", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.ads_rewarded_start] = new(1, "ads_rewarded_start", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.daily_challenge_enable] = new(0, "daily_challenge_enable", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.fact_new] = new(0, "fact_new", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.day_week_streak_reward] = new(100, "day_week_streak_reward", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.strike_on] = new(0, "strike_on", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.math_category_use] = new(0, "math_category_use", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.onboarding_game_n_end] = new("[]", "onboarding_game_n_end", v => RemoteValueValidators.IsValidJson<List<int>>(v)),
            [RemoteKey.cmp_tcf_days] = new(-1, "cmp_tcf_days"),
            [RemoteKey.leaderboard_leagues_points_new] = new("1000,2000,3000,4000,5000,6000,7000,8000,9000", "leaderboard_leagues_points_new", v => RemoteValueValidators.IsSplitedBy(v, ',')),
            [RemoteKey.christmas_on] = new(0, "christmas_on", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0)),
            [RemoteKey.event_level_need] = new(5, "event_level_need"),
            [RemoteKey.event_supported_languages] = new("en, es, ru, fr", "event_supported_languages"),
        };
    }

    /// <summary>
    /// Called through the registration in the static constructor. The adapter object needs no
    /// reset, because it holds no table of its own.
    /// </summary>
    internal static void ResetForTests()
    {
        // The next read builds a fresh table and loads the settings again. A dictionary obtained
        // earlier stays with its holder and is no longer the shared one.
        _defaults = null;
        // Drops all subscribers at once, so a listener that should hear later reports has to
        // subscribe again.
        OnAbTestReported = null;
    }

    /// <summary>
    /// A static class can neither implement an interface nor be passed as an object, so this
    /// instance stands in for it where the manager expects an owner of defaults.
    /// </summary>
    private sealed class Table : IRemoteDefaultValues<RemoteKey>
    {
        /// <summary>
        /// Reads the shared property on each access instead of keeping the dictionary, so the
        /// single instance still gives the current table after a reset.
        /// </summary>
        public Dictionary<RemoteKey, RemoteConfigValue> Defaults => defaults;
    }
}
