using Dravolt.Ads;

namespace Game.Tests.Ads;

/// <summary>An ad platform that records every call the controller makes and reports readiness when told.</summary>
internal sealed class ScriptedAdsPlatform : IAdsPlatform
{
    private Action? _onInited;

    public event Action OnInited
    {
        add => _onInited += value;
        remove => _onInited -= value;
    }

    /// <summary>Every call in order, by name with its argument when it has one ("ShowBanner", "SetConsentState(True)").</summary>
    public List<string> Calls { get; } = [];

    public List<int> InterstitialExpirations { get; } = [];

    public List<int> RewardedExpirations { get; } = [];

    public IAdsController? Controller { get; private set; }

    /// <summary>Whether the last banner call showed it.</summary>
    public bool BannerShown { get; private set; }

    public float BannerHeightPixels { get; set; }

    public bool Inited { get; private set; }

    public string Name => "Scripted";

    public int Count(string call) => Calls.Count(c => c == call);

    /// <summary>Reports the platform ready, as a platform does once its networks are up (again each time it is called).</summary>
    public void RaiseInited()
    {
        Inited = true;
        _onInited?.Invoke();
    }

    public void Initialize() => Calls.Add(nameof(Initialize));

    public void RecacheAds() => Calls.Add(nameof(RecacheAds));

    public void SetConsentState(bool isGranted) => Calls.Add($"{nameof(SetConsentState)}({isGranted})");

    public void SetRewardedVideoExpirationTime(int time)
    {
        Calls.Add($"{nameof(SetRewardedVideoExpirationTime)}({time})");
        RewardedExpirations.Add(time);
    }

    public void SetInterstitialExpirationTime(int time)
    {
        Calls.Add($"{nameof(SetInterstitialExpirationTime)}({time})");
        InterstitialExpirations.Add(time);
    }

    public void ShowBanner()
    {
        Calls.Add(nameof(ShowBanner));
        BannerShown = true;
    }

    public void HideBanner()
    {
        Calls.Add(nameof(HideBanner));
        BannerShown = false;
    }

    public void SetBannerBackground(float r, float g, float b, float a) => Calls.Add(nameof(SetBannerBackground));

    public float GetBannerHeight() => BannerHeightPixels;

    public void SetController(IAdsController adsController)
    {
        Calls.Add(nameof(SetController));
        Controller = adsController;
    }
}

/// <summary>The default controller, counting how often it re-evaluates the banner.</summary>
internal class CountingAdsController(IAdsPlatform platform) : AdsDefaultController(platform)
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
