using Dravolt.Ads;
using Dravolt.Store;

namespace Dravolt.Analytics;

/// <summary>One analytics sink as the hub calls it. Parameter maps hold ints, longs, floats, doubles, texts, bools
/// or null; each call hands the sink a map of its own, which it may change.</summary>
public interface IAnalyticsPlatform
{
    bool IsInitialized { get; }

    /// <summary>Starts the sink; <paramref name="onInitCallback"/> runs once when it is ready, at once or later.</summary>
    void Initialize(Action? onInitCallback);

    void LogEvent(string eventKey, Dictionary<string, object?>? parameters);

    void SendPurchaseEvent(DravoltProduct product, Dictionary<string, object?>? additionalParams);

    void SendAdRewardedImpression(IAdInfo adInfo, string? placement, Dictionary<string, object?>? additionalParams);

    void SendAdInterstitialImpression(IAdInfo adInfo, string? placement, Dictionary<string, object?>? additionalParams);

    void SendAdBannerImpression(IAdInfo adInfo, Dictionary<string, object?>? additionalParams);

    void SetUserProperty(string name, string property);

    void SetUserId(string id);

    /// <summary>Erases, or stops the collection of, this user's data at the service.</summary>
    void FogetMe();
}
