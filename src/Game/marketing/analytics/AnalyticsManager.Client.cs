using Client.Core;
using Client.Shop;
using Dravolt.RemoteConfig;
using Engine.Serialization;

namespace Dravolt.Analytics;

/// <summary>The game's hook into the hub: its remote values, default parameters and switches.</summary>
public static partial class AnalyticsManager
{
    /// <summary>Runs as the last step of <see cref="PreInitialize"/>: the revenue threshold and CPE getters, the
    /// game's default parameters, the ad extra parameter "mode", and restores reported.</summary>
    public static void InitializeClient()
    {
        _revenueThreshold = static () => RemoteFloat(RemoteKey.revenue_threshold);
        _cpeNAll = static () => RemoteInfo.GetInt(RemoteKey.cpe_n_all);
        AdjustAnalyticsPlatform.SetTokens(AdjustTokens);
        AddDefaultParam("count_stars", static () => CurrencyCount(CurrencyType.Star));
        AddDefaultParam("count_gems", static () => CurrencyCount(CurrencyType.Crystals));
        AddDefaultParam("count_lives", static () => CurrencyCount(CurrencyType.Life));
        AddDefaultParam("level_user", static () => AppData.PlayerLevel);
        AddDefaultParam("mode", static () => GetGameMode());
        AddDefaultParam("language_local", static () => AppData.CurrentLanguage.ToAnalyticString());
        AddDefaultParam("language_level_classic", static () => AppData.ClassicServerGroup);
        AddAdExtraParam("mode", static () => GetGameMode());
        _sendRestore = true;
        RemoteInfo.OnAbTestReported -= SendABTest;
        RemoteInfo.OnAbTestReported += SendABTest;
    }

    private static int CurrencyCount(CurrencyType type) => ShopContainer.Instance?.GetCurrencyCount(type) ?? 0;

    private static float RemoteFloat(RemoteKey key) =>
        RemoteConfigManager<RemoteKey>.HasTable
            ? RemoteConfigManager<RemoteKey>.GetFloat(key)
            : Convert.ToSingle(RemoteInfo.defaults[key].DefaultValue, System.Globalization.CultureInfo.InvariantCulture);

    private static List<int> RemoteMilestones() => RemoteInfo.GetClass<List<int>>(RemoteKey.onboarding_game_n_end) ?? [];

    private static string ToJson<T>(T record) => JsonDefaults.Serialize(record);
}
