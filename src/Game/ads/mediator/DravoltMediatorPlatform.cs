namespace Dravolt.Ads;

/// <summary>
/// The in-house mediator: the one platform the controller sees. It loads through its networks; without any it is
/// never <see cref="Inited"/>, loads nothing and answers every show with false.
/// </summary>
public sealed class DravoltMediatorPlatform : AbstractBaseAdPlatform<DravoltMediatorPlatform>, IMediatorPlatform
{
    public const string PlatformName = "ZMP";

    private readonly List<IDravoltMediatorAdPlatform> _networks = [];
    private string? _uid;
    private string? _source;
    private AdsConfig _interAdConfigs = new();
    private AdsConfig _rewardedAdConfigs = new();

    private DravoltMediatorPlatform()
    {
    }

    /// <summary>The bidding request's text, by ad type.</summary>
    public event Action<AdType, string>? OnAdRequest;

    /// <summary>The bidding reply's text, or its error text, by ad type.</summary>
    public event Action<AdType, string>? OnAdResponse;

    public override string Name => PlatformName;

    /// <summary>At least one network, and every one of them ready.</summary>
    public override bool Inited => _networks.Count > 0 && _networks.TrueForAll(static network => network.Inited);

    /// <summary>The install attribution network sent with every bidding request.</summary>
    public string? Source => _source;

    /// <summary>The user id sent with every bidding request.</summary>
    public string? Uid => _uid;

    /// <summary>The last bidding reply for interstitials: its waterfall and parameters.</summary>
    public AdsConfig InterAdConfigs => _interAdConfigs;

    public AdsConfig RewardedAdConfigs => _rewardedAdConfigs;

    protected override int MaxRequestTimeout => 20;

    /// <summary>Keeps the user id and starts the networks it has for the controller.</summary>
    public void InitializePlatforms(IReadOnlyList<MediatorTypes> types, string uid)
    {
        _uid = uid;

        // No network is created yet: the networks come with the mediator's loading work.
        if (AdsController is not { } controller)
        {
            return;
        }

        foreach (var network in _networks)
        {
            network.SetController(controller);
            network.Initialize();
            network.SetDependencyState(AdPlatformDependencyState.Dependent);
            network.SetInterstitialExpirationTime(InterstitialExpirationTime);
            network.SetRewardedVideoExpirationTime(RewardedExpirationTime);
        }
    }

    public void SetUserSource(string? source) => _source = source;

    /// <summary>Hands the remote show multipliers to the static interstitial network; nothing without one.</summary>
    public void SetAdmobMultiplierConfig(AdmobMultiplierConfig? config)
    {
    }

    public override void SetController(IAdsController adsController)
    {
        base.SetController(adsController);
        foreach (var network in _networks)
        {
            network.SetController(adsController);
            network.SetDependencyState(AdPlatformDependencyState.Dependent);
        }
    }

    /// <summary>Passes consent to the networks; the mediator itself neither keeps it nor re-caches.</summary>
    public override void SetConsentState(bool isGranted)
    {
        foreach (var network in _networks)
        {
            network.SetConsentState(isGranted);
        }
    }

    public override void RecacheAds()
    {
        if (!Inited)
        {
            return;
        }

        foreach (var network in _networks)
        {
            network.RecacheAds();
        }

        RequestInterstitial();
        RequestRewardedVideo();
    }

    public override void SetInterstitialExpirationTime(int time)
    {
        base.SetInterstitialExpirationTime(time);
        foreach (var network in _networks)
        {
            network.SetInterstitialExpirationTime(time);
        }
    }

    public override void SetRewardedVideoExpirationTime(int time)
    {
        base.SetRewardedVideoExpirationTime(time);
        foreach (var network in _networks)
        {
            network.SetRewardedVideoExpirationTime(time);
        }
    }

    /// <summary>Any network holds an interstitial; when none does, a guarded request starts first.</summary>
    public override bool IsInterstitialReady()
    {
        if (_networks.Exists(static network => network.IsInterstitialReady()))
        {
            return true;
        }

        RequestInterstitial();
        return false;
    }

    public override bool IsRewardedReady() => _networks.Exists(static network => network.IsRewardedReady());

    public override double GetCurrentInterstitialRevenue() => 0;

    public override double GetCurrentRewardedAdRevenue() => 0;

    protected override void InitializeInternal()
    {
        foreach (var network in _networks)
        {
            network.Initialize();
            network.SetDependencyState(AdPlatformDependencyState.Dependent);
        }
    }

    // The loading cycles come with the networks; until then nothing loads.
    protected override void RequestInterstitialInternal()
    {
    }

    protected override void RequestRewardedVideoInternal()
    {
    }

    // Never reached while no network is ready.
    protected override void ShowInterstitialInternal()
    {
    }

    protected override void ShowRewardedVideoInternal()
    {
    }

    /// <summary>Relays the bidding requester's request text.</summary>
    internal void RaiseAdRequest(AdType type, string text) => OnAdRequest?.Invoke(type, text);

    internal void RaiseAdResponse(AdType type, string text) => OnAdResponse?.Invoke(type, text);
}
