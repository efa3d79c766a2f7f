using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.Tools;
using Engine;
using Engine.Testing;
using Game.Tests.Foundation;
using Game.Tests.Marketing.Analytics;

namespace Game.Tests.Ads;

/// <summary>
/// A fresh ad facade on a scripted platform, and the display height the banner is scaled by; both are put back on
/// dispose. The facade needs no engine host, but the screen reads the platform's screen of one: without a running
/// host, a headless one lives as long as this.
/// </summary>
public sealed class AdsHost : IDisposable
{
    private readonly float _screenHeight;
    private readonly HeadlessHost? _host;

    public AdsHost(float screenHeight = 1920f)
    {
        _host = GameHost.Current is null ? new HeadlessHost() : null;
        _screenHeight = Dravolt.Screen.Screen.ScreenHeight;
        Dravolt.Screen.Screen.ScreenHeight = screenHeight;
        Platform = new ScriptedAdsPlatform();
        AdsManager.ResetForTests(Platform);
    }

    public ScriptedAdsPlatform Platform { get; }

    /// <summary>The host this made, to run frames on.</summary>
    public HeadlessHost Host => _host ?? throw new InvalidOperationException("this ads host runs on a host it did not make");

    /// <summary>The callbacks a refusing consent gate was given (see the interstitial tests' gate).</summary>
    public List<Action<bool>?> GateCallbacks { get; } = [];

    /// <summary>Whether the test platform's network is reachable.</summary>
    public bool Online
    {
        get => ((ScriptedReachability)NetworkConnectionChecker.Reachability).Reachable;
        set => ((ScriptedReachability)NetworkConnectionChecker.Reachability).Reachable = value;
    }

    /// <summary>Moves the wall clock on without running frames.</summary>
    public void Wait(double seconds) => Host.WallClock.Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>Starts the analytics hub with one recording main sink; the show attempts it receives, as "kind placement state".</summary>
    public Func<List<string>> RecordAttempts()
    {
        var sink = AnalyticsHost.RecordingHub(AnalyticPlatforms.Firebase)[0];
        AnalyticsManager.Initialize();
        return () =>
        [
            .. sink.Events
                .Where(e => e.Name is "ads_interstitial_potential" or "ads_rewarded_potential")
                .Select(e => $"{(e.Name == "ads_rewarded_potential" ? "rewarded" : "inter")} {Value(e.Parameters, "placement")} {Value(e.Parameters, "type")}"),
        ];

        static object? Value(List<KeyValuePair<string, object?>> parameters, string name) => parameters.First(p => p.Key == name).Value;
    }

    /// <summary>Installs a counting default controller and returns it.</summary>
    public CountingAdsController Install()
    {
        var controller = new CountingAdsController(Platform);
        AdsManager.SetController(controller);
        return controller;
    }

    /// <summary>Installs a controller, reports the platform ready and turns ads on, with the game's banner switch as given.</summary>
    public CountingAdsController Start(bool bannerActive = true)
    {
        var controller = Install();
        Platform.RaiseInited();
        AdsManager.ActivateAds();
        AdsManager.SetBannerActive(bannerActive);
        Platform.Calls.Clear();
        return controller;
    }

    public void Dispose()
    {
        AdsManager.ResetForTests();
        Dravolt.Screen.Screen.ScreenHeight = _screenHeight;
        _host?.Dispose();
    }
}
