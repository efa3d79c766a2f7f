using Dravolt.Ads;
using Dravolt.Store;
using Engine.Logging;

namespace Dravolt.Analytics;

/// <summary>The engine's own analytics: custom events go to the debug log. Not created by the start-up mask.</summary>
public sealed class EngineAnalyticsPlatform : IAnalyticsPlatform
{
    public bool IsInitialized { get; private set; }

    public void Initialize(Action? onInitCallback)
    {
        IsInitialized = true;
        onInitCallback?.Invoke();
    }

    public void LogEvent(string eventKey, Dictionary<string, object?>? parameters) =>
        Log.Debug($"[EngineAnalytics] {eventKey} {AnalyticsManager.DictionaryToJsonString(parameters)}");

    public void SendPurchaseEvent(DravoltProduct product, Dictionary<string, object?>? additionalParams)
    {
    }

    public void SendAdRewardedImpression(IAdInfo adInfo, string? placement, Dictionary<string, object?>? additionalParams)
    {
    }

    public void SendAdInterstitialImpression(IAdInfo adInfo, string? placement, Dictionary<string, object?>? additionalParams)
    {
    }

    public void SendAdBannerImpression(IAdInfo adInfo, Dictionary<string, object?>? additionalParams)
    {
    }

    public void SetUserProperty(string name, string property)
    {
    }

    public void SetUserId(string id)
    {
    }

    public void FogetMe()
    {
    }
}
