using Dravolt.Ads;
using Engine;
using Engine.Testing;

namespace Game.Tests.Ads;

/// <summary>
/// A fresh ad facade on a scripted platform, and the display height the banner is scaled by; both are put back on
/// dispose. The facade needs no engine host, but the screen reads the platform's screen of one: without a running
/// host, a headless one lives as long as this.
/// </summary>
internal sealed class AdsHost : IDisposable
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
