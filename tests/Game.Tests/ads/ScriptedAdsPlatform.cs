using Dravolt.Ads;

namespace Game.Tests.Ads;

/// <summary>
/// An ad platform that records every call made to it, is ready when told and holds the callbacks of the show in
/// progress, so a test plays the network's part: report shown, rewarded, closed, impressions.
/// </summary>
public sealed class ScriptedAdsPlatform : IAdsPlatform
{
    public event Action? OnInited;

    public event Action<AdInfo?>? OnBannerImpressionTracked;

    public event Action<AdInfo?>? OnInterstitialImpressionTracked;

    public event Action<AdInfo?>? OnRewardedImpressionTracked;

    public event Action<AdInfo?>? OnBannerLoaded;

    public event Action<AdInfo?>? OnInterstitialLoaded;

    public event Action<AdInfo?>? OnRewardedLoaded;

    public event Action<AdInfo?>? OnBannerShown;

    public event Action<AdInfo?>? OnInterstitialShown;

    public event Action<AdInfo?>? OnRewardedShown;

    public event Action<AdInfo?>? OnInterstitialExpired;

    public event Action<AdInfo?>? OnRewardedExpired;

    public event Action<AdInfo?>? OnInterstitialClosed;

    public event Action<AdInfo?>? OnRewardedClosed;

    public event Action? OnInterstitialLoadFailed;

    public event Action? OnRewardedLoadFailed;

    /// <summary>Every call in order, by name with its argument when it has one ("ShowBanner", "SetConsentState(True)").</summary>
    public List<string> Calls { get; } = [];

    public List<int> InterstitialExpirations { get; } = [];

    public List<int> RewardedExpirations { get; } = [];

    public IAdsController? Controller { get; private set; }

    /// <summary>Whether the last banner call showed it.</summary>
    public bool BannerShown { get; private set; }

    /// <summary>Shows and hides of the banner so far.</summary>
    public int BannerCalls { get; private set; }

    public float BannerHeightPixels { get; set; }

    /// <summary>When set, <see cref="Initialize"/> reports the platform ready at once.</summary>
    public bool ReadyOnInitialize { get; init; }

    public bool Inited { get; private set; }

    public string Name => "Scripted";

    public bool InterstitialLoaded { get; set; }

    public bool RewardedLoaded { get; set; }

    public AdPlatformDependencyState DependencyState { get; private set; }

    /// <summary>The close callback of the interstitial show in progress.</summary>
    public Action? InterstitialClose { get; private set; }

    public Action? RewardedClose { get; private set; }

    public Action? RewardedReward { get; private set; }

    public List<string> InterstitialShows { get; } = [];

    /// <summary>How often the controller asked whether an interstitial is loaded.</summary>
    public int InterstitialReadyAsks { get; private set; }

    public List<string> RewardedShows { get; } = [];

    public int Count(string call) => Calls.Count(c => c == call);

    /// <summary>Reports the platform ready, as a platform does once its networks are up (again each time it is called).</summary>
    public void RaiseInited()
    {
        Inited = true;
        OnInited?.Invoke();
    }

    public void RaiseInterstitialShown(AdInfo? info = null) => OnInterstitialShown?.Invoke(info);

    public void RaiseInterstitialImpression(AdInfo? info = null) => OnInterstitialImpressionTracked?.Invoke(info);

    public void RaiseRewardedShown(AdInfo? info = null) => OnRewardedShown?.Invoke(info);

    public void RaiseRewardedImpression(AdInfo? info = null) => OnRewardedImpressionTracked?.Invoke(info);

    public void RaiseBannerImpression(AdInfo? info = null) => OnBannerImpressionTracked?.Invoke(info);

    public void RaiseBannerShown(AdInfo? info = null) => OnBannerShown?.Invoke(info);

    public void RaiseLoaded(AdType type, AdInfo? info = null) =>
        (type switch
        {
            AdType.Banner => OnBannerLoaded,
            AdType.Interstitial => OnInterstitialLoaded,
            _ => OnRewardedLoaded,
        })?.Invoke(info);

    public void RaiseExpired(AdType type) =>
        (type == AdType.Interstitial ? OnInterstitialExpired : OnRewardedExpired)?.Invoke(null);

    public void RaiseLoadFailed(AdType type) =>
        (type == AdType.Interstitial ? OnInterstitialLoadFailed : OnRewardedLoadFailed)?.Invoke();

    /// <summary>The network reports the interstitial closed: the closed event, then the show's close callback.</summary>
    public void CloseInterstitial(AdInfo? info = null)
    {
        InterstitialLoaded = false;
        OnInterstitialClosed?.Invoke(info);
        var close = InterstitialClose;
        InterstitialClose = null;
        close?.Invoke();
    }

    /// <summary>The network reports the reward earned.</summary>
    public void Reward()
    {
        var reward = RewardedReward;
        RewardedReward = null;
        reward?.Invoke();
    }

    public void CloseRewarded(AdInfo? info = null)
    {
        RewardedLoaded = false;
        OnRewardedClosed?.Invoke(info);
        var close = RewardedClose;
        RewardedClose = null;
        close?.Invoke();
    }

    public void Initialize()
    {
        Calls.Add(nameof(Initialize));
        if (ReadyOnInitialize)
        {
            RaiseInited();
        }
    }

    public void RecacheAds() => Calls.Add(nameof(RecacheAds));

    public void SetConsentState(bool isGranted) => Calls.Add($"{nameof(SetConsentState)}({isGranted})");

    public bool IsRewardedReady() => RewardedLoaded;

    public bool ShowRewardedVideo(string placement, Action? closeCallback, Action? rewardCallback)
    {
        Calls.Add($"{nameof(ShowRewardedVideo)}({placement})");
        if (!IsRewardedReady())
        {
            closeCallback?.Invoke();
            return false;
        }

        RewardedShows.Add(placement);
        RewardedClose = closeCallback;
        RewardedReward = rewardCallback;
        return true;
    }

    public void RequestRewardedVideo() => Calls.Add(nameof(RequestRewardedVideo));

    public void SetRewardedVideoExpirationTime(int time)
    {
        Calls.Add($"{nameof(SetRewardedVideoExpirationTime)}({time})");
        RewardedExpirations.Add(time);
    }

    public void SetRewardedVideoExpired() => Calls.Add(nameof(SetRewardedVideoExpired));

    public bool IsInterstitialReady()
    {
        InterstitialReadyAsks++;
        return InterstitialLoaded;
    }

    public bool ShowInterstitial(string placement, Action? closeCallback)
    {
        Calls.Add($"{nameof(ShowInterstitial)}({placement})");
        if (!IsInterstitialReady())
        {
            closeCallback?.Invoke();
            return false;
        }

        InterstitialShows.Add(placement);
        InterstitialClose = closeCallback;
        return true;
    }

    public void RequestInterstitial() => Calls.Add(nameof(RequestInterstitial));

    public void SetInterstitialExpirationTime(int time)
    {
        Calls.Add($"{nameof(SetInterstitialExpirationTime)}({time})");
        InterstitialExpirations.Add(time);
    }

    public void SetInterstitialExpired() => Calls.Add(nameof(SetInterstitialExpired));

    public void ShowBanner()
    {
        Calls.Add(nameof(ShowBanner));
        BannerShown = true;
        BannerCalls++;
    }

    public void HideBanner()
    {
        Calls.Add(nameof(HideBanner));
        BannerShown = false;
        BannerCalls++;
    }

    public void SetBannerBackground(float r, float g, float b, float a) => Calls.Add(nameof(SetBannerBackground));

    public float GetBannerHeight() => BannerHeightPixels;

    public void SetController(IAdsController adsController)
    {
        Calls.Add(nameof(SetController));
        Controller = adsController;
    }

    public void SetDependencyState(AdPlatformDependencyState state) => DependencyState = state;

    public double GetCurrentInterstitialRevenue() => 0;

    public double GetCurrentRewardedAdRevenue() => 0;

    public AdInfo? GetInterAdInfo() => null;

    public AdInfo? GetRewardedAdInfo() => null;
}

/// <summary>The default controller, counting how often it re-evaluates the banner.</summary>
public class CountingAdsController(IAdsPlatform platform) : AdsDefaultController(platform)
{
    public int BannerUpdates { get; private set; }

    public override void UpdateBanner()
    {
        BannerUpdates++;
        base.UpdateBanner();
    }
}

/// <summary>A controller type that is never the installed one in these tests.</summary>
internal sealed class OtherAdsController(IAdsPlatform platform) : CountingAdsController(platform);
