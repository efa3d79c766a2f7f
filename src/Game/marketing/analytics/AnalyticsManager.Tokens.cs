using Engine.Assets;

namespace Dravolt.Analytics;

/// <summary>The attribution service's event tokens: which event names the attribution sink may send.</summary>
public static partial class AnalyticsManager
{
    /// <summary>The configuration asset of the tokens: a JSON object of event name to token.</summary>
    public const string AdjustTokensResourcePath = "AdjustTokens";

    private static readonly string[] AdjustTokenNames =
    [
        "ab_test",
        "ads_banner_impression",
        "ads_interstitial_impression",
        "ads_interstitial_potential",
        "ads_rewarded_impression",
        "ads_rewarded_potential",
        "avatar_edit",
        "category_popup_action",
        "category_popup_show",
        "cpe_n_all",
        "exit_battle_popup_action",
        "exit_battle_popup_show",
        "fact_action",
        "fact_show",
        "free_gems_popup_action",
        "free_gems_popup_show",
        "game_answer",
        "game_continue",
        "game_fail",
        "game_start",
        "game_start_question",
        "game_win",
        "gdpr_action",
        "gdpr_show",
        "interrupt_battle_show",
        "language_update",
        "leaderboard_action",
        "leaderboard_show",
        "main_screen",
        "no_connection_show",
        "onboarding_game_100_end",
        "onboarding_game_10_end",
        "onboarding_game_125_end",
        "onboarding_game_150_end",
        "onboarding_game_15_end",
        "onboarding_game_1_end",
        "onboarding_game_1_start",
        "onboarding_game_20_end",
        "onboarding_game_25_end",
        "onboarding_game_2_end",
        "onboarding_game_30_end",
        "onboarding_game_40_end",
        "onboarding_game_50_end",
        "onboarding_game_5_end",
        "onboarding_game_75_end",
        "onboarding_tutorial_end",
        "onboarding_tutorial_start",
        "out_of_coins_popup_action",
        "out_of_coins_popup_show",
        "out_of_gems_popup_action",
        "out_of_gems_popup_show",
        "out_of_lives_popup_action",
        "out_of_lives_popup_show",
        "play_online_popup_action",
        "play_online_popup_show",
        "purchase",
        "purchase_recovery",
        "push_action",
        "push_open",
        "rate_us_action",
        "rate_us_show",
        "revenue_threshold",
        "revenue_threshold_step",
        "settings_screen",
        "shop_action",
        "shop_show",
        "skill_levels_show",
        "special_gift_popup_action",
        "special_gift_popup_show",
        "special_offer_popup_action",
        "special_offer_popup_show",
        "ss_coin_time",
        "ss_hint_get",
        "ss_hint_spend",
        "ss_life_time",
        "user_data_erase",
        "username_edit",
        "win_screen_action",
        "win_screen_show",
    ];

    /// <summary>Event name to the attribution service's token. The names are fixed here; the tokens are account
    /// settings read from the asset "AdjustTokens", and a name without one stays empty, so its event is not sent.</summary>
    public static Dictionary<string, string> AdjustTokens { get; private set; } = EmptyAdjustTokens();

    /// <summary>Fills <see cref="AdjustTokens"/> from the shipped asset; names outside the table are ignored.</summary>
    private static void LoadAdjustTokens()
    {
        var configured = Resources.Current?.Load<Dictionary<string, string>>(AdjustTokensResourcePath);
        var tokens = EmptyAdjustTokens();
        if (configured is not null)
        {
            foreach (var (name, token) in configured)
            {
                if (tokens.ContainsKey(name) && !string.IsNullOrEmpty(token))
                {
                    tokens[name] = token;
                }
            }
        }

        AdjustTokens = tokens;
    }

    private static void ResetAdjustTokens() => AdjustTokens = EmptyAdjustTokens();

    private static Dictionary<string, string> EmptyAdjustTokens() =>
        AdjustTokenNames.ToDictionary(name => name, _ => "", StringComparer.Ordinal);
}
