/*
 * Passes analytics calls on to BackendSuite.Current, but only while FirebaseManager.IsFullReady
 * holds. Initialize either answers at once or waits for one OnFullReady. The three ad methods
 * differ only in event name and placement and meet in SendImpression, which merges the parameters
 * and sends two events through LogEvent. LogEvent makes the readiness check and has Convert turn
 * the map into typed backend parameters. Purchases send nothing from here.
 */
using Dravolt.Ads;
using Dravolt.Analytics.Tools;
using Dravolt.FirebaseManagers;
using Dravolt.Store;
using Dravolt.Tools;
using Platform.Backend;

namespace Dravolt.Analytics;

/// <summary>
/// The main sink, over the backend suite's analytics. It answers ready, and reports itself initialised, only once
/// the suite is fully ready, so the hub holds events until then instead of this sink losing them; anything that
/// still reaches it earlier is dropped.
/// </summary>
public sealed class FirebaseAnalyticsPlatform : IAnalyticsPlatform
{
    /// <summary>Characters of one text parameter in the ad-impression events.</summary>
    public const int MaxParamLength = 100;

    public bool IsInitialized => FirebaseManager.IsFullReady;

    public void Initialize(Action? onInitCallback)
    {
        // Without a callback there is nobody to tell, so nothing is subscribed; readiness is read
        // from FirebaseManager on each call.
        if (onInitCallback is null)
        {
            return;
        }

        if (FirebaseManager.IsFullReady)
        {
            onInitCallback();
            return;
        }

        // A local function, so it can remove itself. It unsubscribes before it calls back, which
        // keeps the callback to one run even if OnFullReady is raised again, also from inside the
        // callback.
        void OnFullReady()
        {
            FirebaseManager.OnFullReady -= OnFullReady;
            onInitCallback();
        }

        FirebaseManager.OnFullReady += OnFullReady;
    }

    public void LogEvent(string eventKey, Dictionary<string, object?>? parameters)
    {
        if (!FirebaseManager.IsFullReady)
        {
            return;
        }

        // A null map becomes an empty list, so an event without parameters is still sent.
        BackendSuite.Current.LogEvent(eventKey, Convert(parameters));
    }

    public void SendPurchaseEvent(DravoltProduct product, Dictionary<string, object?>? additionalParams)
    {
    }

    public void SendAdRewardedImpression(IAdInfo adInfo, string? placement, Dictionary<string, object?>? additionalParams) =>
        SendImpression("ads_rewarded_impression", adInfo, placement ?? "", additionalParams);

    public void SendAdInterstitialImpression(IAdInfo adInfo, string? placement, Dictionary<string, object?>? additionalParams) =>
        SendImpression("ads_interstitial_impression", adInfo, placement ?? "", additionalParams);

    public void SendAdBannerImpression(IAdInfo adInfo, Dictionary<string, object?>? additionalParams) =>
        SendImpression("ads_banner_impression", adInfo, "", additionalParams);

    public void SetUserProperty(string name, string property)
    {
        if (FirebaseManager.IsFullReady)
        {
            BackendSuite.Current.SetUserProperty(name, property);
        }
    }

    public void SetUserId(string id)
    {
        if (FirebaseManager.IsFullReady)
        {
            BackendSuite.Current.SetUserId(id);
        }
    }

    public void FogetMe()
    {
        if (!FirebaseManager.IsFullReady)
        {
            return;
        }

        var suite = BackendSuite.Current;
        // Clears the data first, then switches collection off. Nothing in this class switches it
        // on again.
        suite.ResetAnalyticsData();
        suite.SetAnalyticsCollectionEnabled(false);
    }

    /// <summary>The map as backend parameters, in its order: integers, floating-point numbers (as doubles), texts,
    /// bools as 1 or 0; null and other values are left out.</summary>
    internal static List<BackendParameter> Convert(Dictionary<string, object?>? parameters)
    {
        var converted = new List<BackendParameter>();
        foreach (var (name, value) in parameters ?? [])
        {
            switch (value)
            {
                case int number:
                    converted.Add(BackendParameter.Of(name, number));
                    break;
                case long number:
                    converted.Add(BackendParameter.Of(name, number));
                    break;
                // Widening keeps the float's own rounding: 0.1f is sent as about 0.100000001, not
                // 0.1.
                case float number:
                    converted.Add(BackendParameter.Of(name, (double)number));
                    break;
                case double number:
                    converted.Add(BackendParameter.Of(name, number));
                    break;
                case string text:
                    converted.Add(BackendParameter.Of(name, text));
                    break;
                case bool flag:
                    converted.Add(BackendParameter.Of(name, flag ? 1L : 0L));
                    break;
            }
        }

        return converted;
    }

    /// <summary>
    /// Readiness is left to LogEvent, so an early impression is built in full and then dropped,
    /// while a null adInfo throws whether the suite is ready or not.
    /// </summary>
    private void SendImpression(string eventKey, IAdInfo adInfo, string placement, Dictionary<string, object?>? additionalParams)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        var parameters = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["session_id"] = SessionManager.SessionID,
            ["networkName"] = adInfo.NetworkName,
            ["networkPlacement"] = adInfo.NetworkPlacement,
            ["creativeId"] = adInfo.CreativeIdentifier,
            ["revenue"] = adInfo.Revenue,
            ["placement"] = placement,
            ["test_name"] = adInfo.AbTestName,
            ["mediator"] = adInfo.Platform,
        };
        // TryAdd lets the first writer of a name win: the fixed fields, then the ad's own
        // parameters, then the caller's. A caller's "placement" is therefore ignored, even for a
        // banner, whose fixed placement is "".
        foreach (var (name, value) in adInfo.CustomAnalyticsParameters ?? [])
        {
            parameters.TryAdd(name, value);
        }

        foreach (var (name, value) in additionalParams ?? [])
        {
            parameters.TryAdd(name, value);
        }

        // Runs after the merge so that custom and caller parameters go through it too; the second
        // event's map is built separately and does not.
        AnalyticsTools.ValidateParametersLength(parameters, MaxParamLength);
        LogEvent(eventKey, parameters);
        // The second event takes its values from adInfo alone, under other names: revenue goes out
        // as "value" here. The placement and the extra parameters are not in it.
        LogEvent("ad_impression", new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["ad_platform"] = adInfo.Platform,
            ["ad_source"] = adInfo.NetworkName,
            ["ad_unit_name"] = adInfo.ADUnitIdentifier,
            ["ad_format"] = adInfo.AdFormat,
            ["value"] = adInfo.Revenue,
            ["currency"] = adInfo.Currency,
        });
    }
}
