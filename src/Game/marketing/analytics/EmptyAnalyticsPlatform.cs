/*
 * Answers the hub's start-up synchronously and drops each report, leaving a derived sink to
 * override only the sending of custom events.
 */
using Dravolt.Ads;
using Dravolt.Store;

namespace Dravolt.Analytics;

/// <summary>A sink that is ready when started and sends nothing; sinks that send only some things derive from it.</summary>
public abstract class EmptyAnalyticsPlatform : IAnalyticsPlatform
{
    public bool IsInitialized { get; private set; }

    public void Initialize(Action? onInitCallback)
    {
        // Set before the callback, which, when this is the last sink to answer, sends the hub's
        // queued reports before it returns.
        IsInitialized = true;
        onInitCallback?.Invoke();
    }

    /// <summary>
    /// The only virtual method here; a derived sink cannot override the other reports.
    /// </summary>
    public virtual void LogEvent(string eventKey, Dictionary<string, object?>? parameters)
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

    /// <summary>
    /// The hub may call this before Initialize, so an implementation cannot rely on start-up having
    /// run.
    /// </summary>
    public void FogetMe()
    {
    }
}
