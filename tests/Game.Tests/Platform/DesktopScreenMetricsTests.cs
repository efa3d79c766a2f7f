/*
 * Checks the desktop's screen metrics against a fake display whose sizes and density the tests set
 * directly. The metrics combine that display with optional settings to give the tablet flag, safe
 * area, resolution and density. Size changes are noticed when the display polls its events, so the
 * change test alternates setting a size with polling. The last test goes through the current host
 * instead of the fake field, and so covers where the display and settings come from.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Platform.Device;

namespace Game.Tests.Platform;

public sealed class DesktopScreenMetricsTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so sizes set in one case don't
    /// reach the next.
    /// </summary>
    private readonly HeadlessBackend _display = new();

    /// <summary>
    /// The shape test is long side over short side, with 1.6 still a phone: 1920/1080 is about 1.78
    /// and a phone, 2048/1536 about 1.33 and a tablet. A setting that isn't null overrides the
    /// shape.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, null, false)] // a phone's shape, portrait
    [InlineData(1920f, 1080f, null, false)] // and landscape
    [InlineData(1536f, 2048f, null, true)] // 4:3
    [InlineData(1000f, 1000f, null, true)]
    [InlineData(1000f, 1600f, null, false)] // the limit itself is a phone
    [InlineData(1080f, 1920f, true, true)] // the setting wins
    [InlineData(1536f, 2048f, false, false)]
    public void ATabletIsWhatTheSettingSaysOrASquarishWindow(float width, float height, bool? tablet, bool expected)
    {
        _display.WindowPixelSize = new Vector2(width, height);
        using var metrics = new DesktopScreenMetrics(_display, new DesktopScreenSettings { Tablet = tablet });

        Assert.Equal(expected, metrics.IsTablet);
    }

    /// <summary>
    /// Insets are fractions of the height and y counts from the bottom. On 2000 pixels, 0.05 and
    /// 0.02 take 100 off the top and 40 off the bottom, leaving 1860 from y 40. In the last row 0.9
    /// is cut to 0.5 and -1 to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 2000f)]
    [InlineData(0.05f, 0.02f, 40f, 1860f)]
    [InlineData(0.9f, -1f, 0f, 1000f)] // insets are kept between none and half the height
    public void TheSafeAreaIsTheCanvasAreaLessTheInsets(float top, float bottom, float y, float height)
    {
        _display.CanvasPixelSize = new Vector2(1000, 2000);
        using var metrics = new DesktopScreenMetrics(_display, new DesktopScreenSettings { SafeAreaTop = top, SafeAreaBottom = bottom });

        Assert.Equal(new Rect(0, y, 1000, height), metrics.SafeArea);
    }

    [Fact]
    public void TheResolutionIsTheCanvasAreaAndAMinimisedWindowKeepsTheLastOne()
    {
        using var metrics = new DesktopScreenMetrics(_display);
        // The window and canvas widths differ on purpose, to show that the resolution follows the
        // canvas.
        _display.WindowPixelSize = new Vector2(1400, 1920);
        _display.CanvasPixelSize = new Vector2(1080, 1920);
        Assert.Equal(new Vector2(1080, 1920), metrics.Resolution);

        _display.SetDisplaySize(Vector2.Zero);

        Assert.Equal(new Vector2(1080, 1920), metrics.Resolution);
    }

    [Fact]
    public void ChangesAreRaisedAtThePollOnceTheCanvasHasAnArea()
    {
        using var metrics = new DesktopScreenMetrics(_display);
        var raised = 0;
        metrics.Changed += () => raised++;

        _display.PollEvents();
        Assert.Equal(0, raised);

        _display.SetDisplaySize(new Vector2(540, 960));
        Assert.Equal(0, raised);
        _display.PollEvents();
        // The second poll finds nothing new, so the count stays at one.
        _display.PollEvents();
        Assert.Equal(1, raised);

        _display.SetDisplaySize(Vector2.Zero);
        _display.PollEvents();
        Assert.Equal(1, raised);

        // Density and size both change before a single poll, which raises the event once. The zero
        // size in between raised nothing.
        _display.Density = 2f;
        _display.SetDisplaySize(new Vector2(540, 960));
        _display.PollEvents();
        Assert.Equal(2, raised);

        // Disposing must detach from the display's polling. The using disposes again at the end of
        // the test, so a second call has to be harmless.
        metrics.Dispose();
        _display.SetDisplaySize(new Vector2(600, 960));
        _display.PollEvents();
        Assert.Equal(2, raised);
    }

    [Fact]
    public void TheDensityIsTheMonitorsAndAnUnknownOneIsAnError()
    {
        using var metrics = new DesktopScreenMetrics(_display);
        _display.Density = 1.5f;
        Assert.Equal(1.5f, metrics.GetDensity());

        _display.Density = 0f;
        Assert.Throws<InvalidOperationException>(() => metrics.GetDensity());
        // With no display at all the density is an error, while the resolution falls back to 1080
        // by 1920.
        using var noDisplay = new DesktopScreenMetrics(null);
        Assert.Throws<InvalidOperationException>(() => noDisplay.GetDensity());
        Assert.Equal(new Vector2(1080, 1920), noDisplay.Resolution);
    }

    [Fact]
    public void TheCurrentHostsDisplayAndShippedSettingsAreUsed()
    {
        using var host = new HeadlessHost();
        host.Host.Assets.Register(DesktopScreenSettings.ResourcePath, new DesktopScreenSettings { SafeAreaBottom = 0.1f });
        host.Backend.SetDisplaySize(new Vector2(500, 1000));

        using var metrics = DesktopScreenMetrics.ForCurrentHost();

        // A bottom inset of 0.1 on 1000 pixels is 100, leaving 900.
        Assert.Equal(new Rect(0, 100, 500, 900), metrics.SafeArea);
    }
}
