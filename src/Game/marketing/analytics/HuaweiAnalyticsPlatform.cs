using Dravolt.Ads;
using Dravolt.Store;

namespace Dravolt.Analytics;

/// <summary>An empty sink: ready when started, it sends nothing.</summary>
public sealed class HuaweiAnalyticsPlatform : IAnalyticsPlatform
{
    public bool IsInitialized { get; private set; }

    public void Initialize(Action? onInitCallback)
    {
        IsInitialized = true;
        onInitCallback?.Invoke();
    }

    public void LogEvent(string eventKey, Dictionary<string, object?>? parameters)
    {
    }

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
