/*
 * Checks the table of remote keys against a scripted backend: the default before a fetch, the
 * values a key accepts after activation, and the fallback when a value is refused. A test starts a
 * run, initializes RemoteConfigManager with RemoteInfo.DefaultValues, and then ends the fetch or
 * activation by hand, running frames so that the manager can react. Read chooses the typed getter,
 * so the type of a default in the Keys table matters as much as its value.
 */
using Client.Core;
using Dravolt.RemoteConfig;
using Game.Tests.Data.RemoteConfig;
using Platform.RemoteConfig;

namespace Game.Tests.GameCore;

/// <summary>The game's remote keys: what each reads before a fetch, and which backend values it takes.</summary>
public sealed class RemoteKeyTests : IDisposable
{
    /// <summary>
    /// Owns the run, its frames and its stored preferences. It is made anew for each test case, as
    /// xUnit builds a new instance of the class, and Dispose ends it.
    /// </summary>
    private readonly RemoteConfigHost _runs = new();
    private readonly ScriptedRemoteConfigService _service = new();

    public void Dispose() => _runs.Dispose();

    /// <summary>Key, built-in default, a backend value it takes and what that reads, and one it refuses (none
    /// for a key without a rule).</summary>
    public static TheoryData<RemoteKey, object, string, object, string?> Keys => new()
    {
        { RemoteKey.ads_on_banners, 1, "0", 0, "1" },
        { RemoteKey.inter_start, 2, "0", 0, "-1" },
        { RemoteKey.inter_delay, 60, "0", 0, "-1" },
        { RemoteKey.ad_inter_placements_off, "", "end_level,", "end_level,", "end_level" },
        { RemoteKey.revenue_threshold_steps, "0", "x", "x", "" },
        { RemoteKey.stars_for_correct_answer, 5, "0", 0, "-1" },
        { RemoteKey.stars_for_incorrect_answer, 1, "0", 0, "-1" },
        { RemoteKey.stars_for_correct_answer_quiz, 10, "0", 0, "-1" },
        { RemoteKey.stars_for_incorrect_answer_quiz, 1, "0", 0, "-1" },
        { RemoteKey.fast_aswer_bonus, 5, "0", 0, "-1" },
        { RemoteKey.fast_aswer_bonus_time, 5, "0", 0, "-1" },
        { RemoteKey.new_category_bonus, 2, "0", 0, "-1" },
        { RemoteKey.question_time, 30, "1", 1, "0" },
        { RemoteKey.continue_interval, 5f, "0", 0f, "-0.5" },
        { RemoteKey.boosters_cost_new, "20,10,21,20", "20,7", "20,7", "20" },
        { RemoteKey.re_roll_price, 30, "1", 1, "0" },
        { RemoteKey.premium_category_price, 20, "1", 1, "0" },
        { RemoteKey.crystals_count, 50, "1", 1, "0" },
        { RemoteKey.lifes_count, 5, "1", 1, "0" },
        { RemoteKey.lifes_restore_time, 120, "1", 1, "0" },
        { RemoteKey.not_enough_crystal_reward_count, 10, "1", 1, "0" },
        { RemoteKey.rate_us_counts, "10,30,50,70,100", "10,", "10,", "10" },
        { RemoteKey.ab_test_name, "", "x", "x", null },
        { RemoteKey.ab_test_group, "", "x", "x", null },
        { RemoteKey.revenue_threshold, 0.004f, "0", 0f, "-0.5" },
        { RemoteKey.revenue_threshold_steps_days, 14, "0", 0, "-1" },
        { RemoteKey.completion_n_level, 5, "0", 0, "-1" },
        { RemoteKey.cpe_n_all, 30, "0", 0, "-1" },
        { RemoteKey.vibration, 1, "0", 0, "-1" },
        { RemoteKey.music, 1, "0", 0, "-1" },
        { RemoteKey.sounds, 1, "0", 0, "-1" },
        { RemoteKey.tutorial, 1, "0", 0, "-1" },
        { RemoteKey.reward_inter_delay, 1, "-7", -7, null },
        { RemoteKey.special_offer_enable, 0, "0", 0, "-1" },
        { RemoteKey.special_offer_enable_after_tutor, 0, "0", 0, "-1" },
        { RemoteKey.special_offer_levels, "", "end_level,", "end_level,", "end_level" },
        { RemoteKey.special_offer_lives_count, 10, "1", 1, "0" },
        { RemoteKey.special_offer_crystals_count, 100, "1", 1, "0" },
        { RemoteKey.free_gems_enable, 1, "0", 0, "-1" },
        { RemoteKey.free_gems_count, 30, "1", 1, "0" },
        { RemoteKey.special_gift_enable, 1, "0", 0, "-1" },
        { RemoteKey.special_gift_reward_min, 5, "1", 1, "0" },
        { RemoteKey.special_gift_reward_max, 10, "1", 1, "0" },
        { RemoteKey.game_rewards, RemoteInfo.DefaultGameRewards, "[[{\"CurrencyType\":2,\"MinValue\":1,\"MaxValue\":2}]]", "[[{\"CurrencyType\":2,\"MinValue\":1,\"MaxValue\":2}]]", "null" },
        { RemoteKey.game_count_last_reward, 3, "1", 1, "0" },
        { RemoteKey.one_event_in_session_enabled, 1, "0", 0, "-1" },
        { RemoteKey.one_event_simultaneously_enabled, 1, "0", 0, "-1" },
        { RemoteKey.review_shop_enabled, 0, "0", 0, "-1" },
        { RemoteKey.more_game_android_url, "", "x", "x", null },
        { RemoteKey.more_game_ios_url, "", "x", "x", null },
        { RemoteKey.more_game_menu_enabled, 1, "0", 0, "-1" },
        { RemoteKey.in_app_messaging_enabled, 1, "0", 0, "-1" },
        { RemoteKey.daily_quiz_enable, 0, "0", 0, "-1" },
        { RemoteKey.try_daily_popup_enabled, 0, "0", 0, "-1" },
        { RemoteKey.try_daily_challenge_popup_enabled, 0, "0", 0, "-1" },
        { RemoteKey.halloween_enabled, 0, "0", 0, "-1" },
        { RemoteKey.diff_answer_level_enabled, 2, "0", 0, "-1" },
        { RemoteKey.diff_answer_every_level_count, 2, "0", 0, "-1" },
        { RemoteKey.date_unlim_started, "", "x", "x", null },
        { RemoteKey.unlim_time_add, 24, "1", 1, "0" },
        { RemoteKey.classic_server_groups, RemoteInfo.DefaultClassicServerGroups, "{\"10\":\"x\"}", "{\"10\":\"x\"}", "[\"x\"]" },
        { RemoteKey.quiz_server_groups, RemoteInfo.DefaultQuizServerGroups, "{\"10\":\"x\"}", "{\"10\":\"x\"}", "[\"x\"]" },
        { RemoteKey.event_server_groups, RemoteInfo.DefaultEventServerGroups, "{\"10\":\"x\"}", "{\"10\":\"x\"}", "[\"x\"]" },
        { RemoteKey.inter_delay_special, 30, "0", 0, "-1" },
        { RemoteKey.days_of_special_inter_delay, 0, "0", 0, "-1" },
        { RemoteKey.winscreen_inter, 1, "0", 0, "-1" },
        { RemoteKey.last_fact_screen_inter, 1, "0", 0, "-1" },
        { RemoteKey.settings_inter, 0, "0", 0, "-1" },
        { RemoteKey.no_lives_inter, 1, "0", 0, "-1" },
        { RemoteKey.time_reward_inter_delay, 0, "0", 0, "-1" },
        { RemoteKey.new_popup_no_lives, 0, "0", 0, "-1" },
        { RemoteKey.count_shop_rewards, 5, "0", 0, "-1" },
        { RemoteKey.bonus_gift_gems_count, 20, "1", 1, "0" },
        { RemoteKey.bonus_gift_lives_count, 7, "1", 1, "0" },
        { RemoteKey.bonus_gift_enabled, 1, "0", 0, "-1" },
        { RemoteKey.ads_interstitial_start, 1, "0", 0, "-1" },
        { RemoteKey.ads_rewarded_start, 1, "0", 0, "-1" },
        { RemoteKey.daily_challenge_enable, 0, "0", 0, "-1" },
        { RemoteKey.fact_new, 0, "0", 0, "-1" },
        { RemoteKey.day_week_streak_reward, 100, "0", 0, "-1" },
        { RemoteKey.strike_on, 0, "0", 0, "-1" },
        { RemoteKey.math_category_use, 0, "0", 0, "-1" },
        { RemoteKey.onboarding_game_n_end, "[]", "[1,2]", "[1,2]", "{\"a\":1}" },
        { RemoteKey.cmp_tcf_days, -1, "-7", -7, null },
        { RemoteKey.leaderboard_leagues_points_new, "1000,2000,3000,4000,5000,6000,7000,8000,9000", "5,", "5,", "5" },
        { RemoteKey.christmas_on, 0, "0", 0, "-1" },
        { RemoteKey.event_level_need, 5, "-7", -7, null },
        { RemoteKey.event_supported_languages, "en, es, ru, fr", "en", "en", "" },
    };

    /// <summary>
    /// Takes a row of Keys through the life of a value: default, accepted, refused. The rows show
    /// where a rule draws its line. For question_time "1" is taken and "0" refused, while for
    /// inter_delay "0" is taken and "-1" refused. The list in rate_us_counts needs a comma, so
    /// "10," passes and "10" does not. A new key needs a row with values on both sides of its
    /// limit, or null as the last value when it has no rule.
    /// </summary>
    [Theory]
    [MemberData(nameof(Keys))]
    public void A_key_reads_its_default_until_a_fetch_and_then_only_the_values_its_rule_takes(
        RemoteKey key, object byDefault, string accepted, object acceptedReads, string? refused)
    {
        _runs.StartRun(_service);
        RemoteConfigManager<RemoteKey>.Initialize(RemoteInfo.DefaultValues);
        // The backend value is in place before the first read, so reading the default next shows
        // that values are held back until activation and not merely missing.
        _service.Set(key.ToString(), accepted);
        Assert.Equal(byDefault, Read(key, byDefault));

        // The fetch and the activation end separately. The frames after the fetch let the manager
        // take its result before the activation is ended, and those after the activation let it
        // set FetchedAndActivated. Values read before that flag is up would still be the defaults.
        _service.EndFetch(RemoteFetchStatus.Success, new() { [key.ToString()] = accepted });
        _runs.Host.RunFrames(2);
        _service.EndActivation(true);
        _runs.Host.RunFrames(3);
        Assert.True(RemoteConfigManager<RemoteKey>.FetchedAndActivated);
        Assert.Equal(acceptedReads, Read(key, byDefault));

        if (refused is not null)
        {
            // The service now returns the refused value without a new fetch, as the rule is
            // applied when the value is read. The key falls back to its built-in default, not to
            // the value accepted before: question_time goes from 30 to 1 and back to 30.
            _service.Set(key.ToString(), refused);
            Assert.Equal(byDefault, Read(key, byDefault));
        }
    }

    /// <summary>
    /// Guards the link between the enum and the table. The backend name of a key is its enum name
    /// letter for letter, so renaming a member, even to correct its spelling, would ask the backend
    /// for another parameter.
    /// </summary>
    [Fact]
    public void The_table_has_one_entry_per_key_under_its_own_name()
    {
        var table = RemoteInfo.CreateDefaults();

        // A dictionary promises no order, so its keys are sorted to match Enum.GetValues, which
        // lists by numeric value. A member without an entry, or an entry without a member, fails
        // here.
        Assert.Equal(Enum.GetValues<RemoteKey>(), table.Keys.Order());
        Assert.All(table, e => Assert.Equal(e.Key.ToString(), e.Value.Key));
        // Pins the highest number in the enum. Adding a key above it means changing this number
        // too, along with the table.
        Assert.Equal(87, (int)Enum.GetValues<RemoteKey>().Max());
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData("2", true)]
    public void The_banner_switch_takes_only_a_backend_zero(string remote, bool on)
    {
        // Stored before the run starts. With it the test brings the backend value into use by
        // ending the activation alone, with no EndFetch as in the theory above.
        _runs.Store.SetInt("local_first_fetch", 1);
        _runs.StartRun(_service);
        RemoteConfigManager<RemoteKey>.Initialize(RemoteInfo.DefaultValues);
        _service.Set(nameof(RemoteKey.ads_on_banners), remote);
        _service.EndActivation(true);
        _runs.Host.RunFrames(2);

        // 1 and 2 are refused, so the default 1 applies and the switch reads on; 0 is taken and reads off.
        Assert.Equal(on, RemoteConfigManager<RemoteKey>.GetBool(RemoteKey.ads_on_banners));
    }

    /// <summary>
    /// The runtime type of the default picks the getter: 60 goes to GetInt, 5f to GetFloat and a
    /// string to GetString. A float key must therefore be written as 5f and 0f in Keys. A plain 5
    /// would read it as an int, and a boxed int does not equal a boxed float. The caller passes the
    /// default for the accepted value too, because just its type is used.
    /// </summary>
    private static object Read(RemoteKey key, object byDefault) => byDefault switch
    {
        int => RemoteConfigManager<RemoteKey>.GetInt(key),
        float => RemoteConfigManager<RemoteKey>.GetFloat(key),
        _ => RemoteConfigManager<RemoteKey>.GetString(key),
    };
}
