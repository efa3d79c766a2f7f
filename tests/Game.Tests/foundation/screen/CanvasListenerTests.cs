/*
 * Checks which safe area and banner adapters a CanvasListener updates, in what order and how
 * often, when the canvas or the platform screen changes size. Tests add adapters through
 * ScreenHost, which makes the root canvas and its listener on demand, then run a frame so that the
 * adapters start and get their first update. Only after that does the size change, so a second
 * entry in an adapter's record is the listener's work. The last test swaps the scripted screen for
 * the desktop one and reads real rectangles instead of records.
 */
using System.Numerics;
using Dravolt.Ads;
using Dravolt.Screen;
using Engine;
using Game.Tests.Ads;
using Platform.Device;

namespace Game.Tests.Foundation.ScreenMetrics;

public sealed class CanvasListenerTests : IDisposable
{
    private readonly List<string> _calls = [];
    private ScreenHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ASizeChangeUpdatesBannerAreasFirstThenSafeAreasInRegistrationOrder()
    {
        _host.MakeRoot();
        // Kinds are interleaved on purpose: plain registration order would give s1, b1, s2, b2, so
        // the expected list can only come from updating the banners as a group first.
        Track(_host.Add<RecordingSafeArea>("s1"));
        Track(_host.Add<RecordingBannerArea>("b1"));
        Track(_host.Add<RecordingSafeArea>("s2"));
        Track(_host.Add<RecordingBannerArea>("b2"));
        _host.Listener!.OnDimensionsChanged += () => _calls.Add("listener");
        _host.Host.RunFrame();
        // The starting frame updates the adapters too; dropping those calls leaves only what the
        // resize causes.
        _calls.Clear();

        ResizeCanvas(new Vector2(1080, 2400));

        Assert.Equal(["b1", "b2", "s1", "s2", "listener"], _calls);
    }

    [Fact]
    public void TheInsetsFollowTheRootCanvasWhenItChangesSize()
    {
        _host.Metrics.Set(1080, 1920, bottom: 40, top: 20);
        var area = _host.Add<RecordingSafeArea>("Area");
        _host.Host.RunFrame();

        // Only the canvas grows, the pixel insets stay: the scale goes from 1920/1920 to 2400/1920
        // = 1.25, so 40 and 20 pixels become 50 and 25 units.
        ResizeCanvas(new Vector2(1080, 2400));

        Assert.Equal([(40f, 20f), (50f, 25f)], area.Applied);
    }

    [Fact]
    public void ADestroyedAdapterStopsReceivingUpdates()
    {
        var gone = _host.Add<RecordingSafeArea>("Gone");
        var kept = _host.Add<RecordingSafeArea>("Kept");
        var goneBanner = _host.Add<RecordingBannerArea>("GoneBanner");
        _host.Host.RunFrame();

        // Two ways to go are covered: destroying the component alone, and destroying the whole
        // object that carries it. The frame after them runs before the resize.
        EngineObject.Destroy(gone);
        EngineObject.Destroy(goneBanner.GameObject);
        _host.Host.RunFrame();
        ResizeCanvas(new Vector2(1080, 2400));

        Assert.Single(gone.Applied);
        Assert.Single(goneBanner.Applied);
        Assert.Equal(2, kept.Applied.Count);
    }

    [Fact]
    public void AnAdapterGivenItsListenerByTheSceneDoesNotRegisterItself()
    {
        var root = _host.MakeRoot();
        // The configure callback runs before the first frame, so the listener is already in place
        // when the adapter starts. Such an adapter gets its starting update but none from the
        // resize.
        var given = _host.Add<RecordingSafeArea>("Given", configure: a => a.CanvasListener = _host.Listener);
        var found = _host.Add<RecordingSafeArea>("Found");
        _host.Host.RunFrame();

        ResizeCanvas(new Vector2(1080, 2400));

        Assert.Single(given.Applied);
        Assert.Equal(2, found.Applied.Count);
        Assert.Same(root.GetComponent<CanvasListener>(), found.CanvasListener);
    }

    [Fact]
    public void AScreenChangeCapturesAgainAndReappliesEveryAdapter()
    {
        _host.Metrics.Set(1080, 1920, top: 40);
        var area = _host.Add<RecordingSafeArea>("Area");
        var banner = _host.Add<RecordingBannerArea>("Banner");
        var raised = 0;
        _host.Listener!.OnDimensionsChanged += () => raised++;
        _host.Host.RunFrame();

        // The canvas stays 1920 units high while the screen drops to 960 pixels, so one pixel is
        // now two units: 30 and 10 pixels become 60 and 20.
        _host.Metrics.Set(540, 960, bottom: 30, top: 10);
        _host.Metrics.RaiseChanged();

        Assert.Equal([(0f, 40f), (60f, 20f)], area.Applied);
        Assert.Equal(2, banner.Applied.Count);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void AResizedWindowReappliesTheAdaptersWithTheNewPixels()
    {
        // The desktop screen: the canvas area of the headless window, 5 % of it kept clear at the top.
        _host.Dispose();
        // The host from the field initialiser is disposed before this one takes its place, and the
        // test's own Dispose then ends the new one.
        _host = new ScreenHost(desktopScreen: true);
        _host.Host.Host.Assets.Register(DesktopScreenSettings.ResourcePath, new DesktopScreenSettings { SafeAreaTop = 0.05f });
        AdsManager.SetController(new AdsDefaultController(new ScriptedAdsPlatform { BannerHeightPixels = 100 }));
        var safe = _host.Add<SafeAreaHeight>("Header");
        var banner = _host.Add<BannerAreaHeight>("Footer");
        var raised = 0;
        _host.Listener!.OnDimensionsChanged += () => raised++;
        _host.Host.RunFrame();
        Assert.Equal((1920f, 96f), (Screen.ScreenHeight, Screen.TopOffset));
        // Both rectangles start 200 high: the header gains 96 units for the inset, the footer 100
        // for the banner, at one unit per pixel.
        Assert.Equal((296f, 300f), (safe.RectTransform.SizeDelta.Y, banner.RectTransform.SizeDelta.Y));

        _host.Host.Backend.SetDisplaySize(new Vector2(540, 960));
        _host.Host.RunFrame();

        // The inset is still 5 % of the canvas; the banner's 100 pixels now cover twice as many canvas units.
        Assert.Equal((960f, 48f), (Screen.ScreenHeight, Screen.TopOffset));
        // 48 pixels times 1920/960 is again 96 units, so the header stays at 296, while the
        // banner's 100 pixels become 200 units and the footer 400.
        Assert.Equal((296f, 400f), (safe.RectTransform.SizeDelta.Y, banner.RectTransform.SizeDelta.Y));
        Assert.Equal(1, raised);

        // A display of zero size is ignored: the last height of 960 stays and no further change is
        // raised.
        _host.Host.Backend.SetDisplaySize(Vector2.Zero);
        _host.Host.RunFrame();
        Assert.Equal((960f, 1), (Screen.ScreenHeight, raised));
    }

    private void Track(ASafeArea area) => area.OnUpdated += () => _calls.Add(area.Name);

    private void Track(ABannerArea area) => area.OnUpdated += () => _calls.Add(area.Name);

    /// <summary>
    /// Changes the canvas alone, not the platform's pixels, and runs a frame so that callers can
    /// assert at once.
    /// </summary>
    private void ResizeCanvas(Vector2 size)
    {
        _host.Host.Renderer.CanvasSize = size;
        _host.Host.RunFrame();
    }
}
