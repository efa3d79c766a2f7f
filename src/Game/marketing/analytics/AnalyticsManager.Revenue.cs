using Dravolt.Ads;
using Dravolt.Store;
using Dravolt.Tools;
using Engine.Storage;

namespace Dravolt.Analytics;

/// <summary>What earns money and what the attribution service needs: ad impressions and the revenue thresholds,
/// purchases and restores, the onboarding milestones, the CPE event and the install attribution.</summary>
public static partial class AnalyticsManager
{
    private const string ImpressionRevenueSumKey = "ads_impression_revenue_sum";
    private const string RewardsWatchedKey = "ads_rewards_watched";
    private const string CpeNAllKey = "cpe_n_all";

    private static readonly int[] FixedMilestones = [2, 5, 10, 15, 20, 25];

    private static Func<float>? _revenueThreshold;
    private static Func<int>? _cpeNAll;
    private static bool _sendRestore;

    /// <summary>Ad revenue summed since the last revenue-threshold event.</summary>
    public static float ImpressionRevenueSum
    {
        get => Prefs.GetFloat(ImpressionRevenueSumKey, 0f);
        set => Prefs.SetFloat(ImpressionRevenueSumKey, value);
    }

    /// <summary>Rewarded impressions ever reported.</summary>
    public static int RewardsWatchedCount
    {
        get => Prefs.GetInt(RewardsWatchedKey, 0);
        set => Prefs.SetInt(RewardsWatchedKey, value);
    }

    /// <summary>One rewarded impression, to every sink; any thread.</summary>
    public static void SendRewardedImpressionTracked(IAdInfo adInfo, string? placement) =>
        SendImpression(adInfo, AdType.Rewarded, ExtraParams(_adExtraParams, _rewardedExtraParams), (p, extra) => p.SendAdRewardedImpression(adInfo, placement, extra));

    /// <summary>One interstitial impression, to every sink; any thread.</summary>
    public static void SendInterstitialImpressionTracked(IAdInfo adInfo, string? placement) =>
        SendImpression(adInfo, AdType.Interstitial, ExtraParams(_adExtraParams), (p, extra) => p.SendAdInterstitialImpression(adInfo, placement, extra));

    /// <summary>One banner impression, to every sink; any thread.</summary>
    public static void SendBannerImpressionTracked(IAdInfo adInfo) =>
        SendImpression(adInfo, AdType.Banner, ExtraParams(_adExtraParams), (p, extra) => p.SendAdBannerImpression(adInfo, extra));

    /// <summary>One completed store purchase ("revenue_threshold" with its price when a threshold is set).</summary>
    public static void SendPurchase(DravoltProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        IsPayingUser = true;
        var extra = ExtraParams(_purchaseExtraParams);
        foreach (var (_, platform) in _platforms.ToList())
        {
            if (!_failed.Contains(platform) && platform.IsInitialized)
            {
                Guard(platform, p => p.SendPurchaseEvent(product, extra is null ? null : new(extra, StringComparer.Ordinal)), "SendPurchaseEvent");
            }
        }

        if (_revenueThreshold is not null && _revenueThreshold() is var threshold && threshold > 0)
        {
            LogEvent("revenue_threshold", Threshold((float)product.ProductMetadata.localizedPrice, product.ProductMetadata.isoCurrencyCode, threshold), _mainAnalytics | AnalyticPlatforms.Adjust, true);
        }
    }

    /// <summary>One product that completed while restoring ("purchase_recovery").</summary>
    public static void SendRestore()
    {
        IsPayingUser = true;
        if (_sendRestore)
        {
            LogEvent("purchase_recovery", Map(), _mainAnalytics | AnalyticPlatforms.Adjust, false);
        }
    }

    /// <summary>The onboarding milestone of <paramref name="playerLevel"/> classic levels completed, if it is one.</summary>
    public static void SendOnboardintGameEnd(int playerLevel)
    {
        var parameters = One("session_id", SessionManager.SessionID);
        if (playerLevel == 1)
        {
            LogEvent("onboarding_game_1_end", parameters, _mainAnalytics, true);
        }
        else if (FixedMilestones.Contains(playerLevel) || RemoteMilestones().Contains(playerLevel))
        {
            LogEvent($"onboarding_game_{playerLevel}_end", parameters, _mainAnalytics | AnalyticPlatforms.Adjust, true);
        }
    }

    /// <summary>"cpe_n_all" once, when exactly the remote number of games has been played.</summary>
    /// <exception cref="InvalidOperationException">The game's hook has not installed the CPE getter.</exception>
    public static void SendCPEnAll(int completedLevelsCount)
    {
        if (_cpeNAll is null)
        {
            throw new InvalidOperationException("Set _cpeNAll in InitializeClient");
        }

        if (Prefs.HasKey(CpeNAllKey) || completedLevelsCount != _cpeNAll())
        {
            return;
        }

        LogEvent("cpe_n_all", One("triggering_level", completedLevelsCount), _mainAnalytics | AnalyticPlatforms.Adjust, false);
        Prefs.SetInt(CpeNAllKey, 1);
        Prefs.Save();
    }

    /// <summary>The install attribution: the stored record at once, else the attribution service's answer on the
    /// main thread (null when it has none); never called without an attribution sink.</summary>
    public static void GetAttributionData(Action<AttributionData?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (AttributionData.Parse(PrefsData.AttributionData) is { } stored)
        {
            callback(stored);
            return;
        }

        if (GetPlatform(AnalyticPlatforms.Adjust) is not AdjustAnalyticsPlatform attribution)
        {
            return;
        }

        attribution.GetAttributionData(record =>
        {
            if (record is null)
            {
                callback(null);
                return;
            }

            var data = new AttributionData(record);
            PrefsData.AttributionData = data.ToString();
            callback(data);
        });
    }

    private static void SendImpression(IAdInfo adInfo, AdType type, Dictionary<string, object?>? extra, Action<IAnalyticsPlatform, Dictionary<string, object?>?> send)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        if (adInfo.Revenue < 0)
        {
            adInfo.Revenue = 0;
        }

        foreach (var (_, platform) in _platforms.ToList())
        {
            if (!_failed.Contains(platform))
            {
                Guard(platform, p => send(p, extra is null ? null : new(extra, StringComparer.Ordinal)), type + " impression");
            }
        }

        var revenue = adInfo.Revenue;
        MainThreadDispatcher.Enqueue(() => CountImpression(type, revenue));
    }

    private static void CountImpression(AdType type, double revenue)
    {
        if (revenue < 0)
        {
            return;
        }

        var sum = ImpressionRevenueSum + (float)revenue;
        ImpressionRevenueSum = sum;
        var threshold = _revenueThreshold?.Invoke() ?? 0f;
        if (threshold > 0 && threshold <= sum)
        {
            LogEvent("adsrevenue_threshold", new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["threshold"] = threshold,
                ["value"] = sum,
                ["currency"] = "USD",
            }, _mainAnalytics, true);
            LogEvent("revenue_threshold", Threshold(sum, "USD", threshold), _mainAnalytics | AnalyticPlatforms.Adjust, true);
            ImpressionRevenueSum = 0f;
        }

        if (type == AdType.Rewarded)
        {
            RewardsWatchedCount++;
        }
    }

    private static Dictionary<string, object?> Threshold(float value, string currency, float threshold) =>
        new(StringComparer.Ordinal)
        {
            ["value"] = value,
            ["currency"] = currency,
            ["threshold"] = threshold,
        };
}
