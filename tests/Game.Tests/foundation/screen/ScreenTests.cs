/*
 * Checks the static Screen values against a scripted platform screen and status bar. Screen
 * captures size and insets at its first use and keeps them, so tests script the platform first and
 * read afterwards. Later platform values count only once RaiseChanged is called, which captures
 * again and drops values set by hand and the kept density. The tablet check and GetDensity2 are
 * not kept and ask the platform again.
 */
using Dravolt.Screen;
using Dravolt.Wrappers.StatusBar;
using Engine;

namespace Game.Tests.Foundation.ScreenMetrics;

public sealed class ScreenTests : IDisposable
{
    private readonly ScreenHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(63, 0f, 1920f, 63f, 0f)] // the status bar's height wins over the safe area's gap
    [InlineData(0, 0f, 1850f, 70f, 0f)] // no bar: the gap above the safe area
    [InlineData(0, 48f, 1800f, 72f, 48f)] // the bottom inset is the safe area's y; the gap counts from its top edge
    [InlineData(0, 0f, 1920f, 0f, 0f)] // no bar and no cut-out
    public void TheInsetsComeFromTheStatusBarOrTheSafeArea(int barHeight, float safeY, float safeHeight, float top, float bottom)
    {
        _host.StatusBar.Height = barHeight;
        _host.Metrics.Resolution = new(1080, 1920);
        // The top gap is what remains above the safe area: with y 48 and height 1800 on a 1920
        // screen, 1920 - 48 - 1800 = 72. It counts only when the status bar reports zero.
        _host.Metrics.SafeArea = new Rect(0, safeY, 1080, safeHeight);

        Assert.Equal(top, Screen.TopOffset);
        Assert.Equal(bottom, Screen.BottomOffset);
        Assert.Equal(1080f, Screen.ScreenWidth);
        Assert.Equal(1920f, Screen.ScreenHeight);
    }

    [Fact]
    public void TheFirstUseInitialisesTheStatusBarAndCapturesOnce()
    {
        _host.Metrics.Set(1080, 1920, bottom: 10, top: 20);

        Assert.Equal(1920f, Screen.ScreenHeight);
        // Reading the height alone was enough to make the status bar object; no test code calls
        // Initialize.
        Assert.NotNull(_host.Host.Find("StatusBarWrapper"));
        Assert.Equal(_host.StatusBar.Height, StatusBarWrapper.BarHeight());

        // New platform values without a change event must stay unseen, so the first capture is
        // still reported.
        _host.Metrics.Set(720, 1280, bottom: 0, top: 50);
        Assert.Equal((1080f, 1920f, 20f, 10f), (Screen.ScreenWidth, Screen.ScreenHeight, Screen.TopOffset, Screen.BottomOffset));
    }

    [Fact]
    public void APlatformChangeCapturesAgainAndTellsTheListenersAfter()
    {
        _host.Metrics.Set(1080, 1920, top: 20);
        var seen = new List<(float, float)>();
        // The handler reads Screen while it is being called, so the new values in the list prove
        // that the capture comes before the event.
        Screen.OnMetricsChanged += () => seen.Add((Screen.ScreenHeight, Screen.TopOffset));

        _host.Metrics.Set(540, 960, top: 10);
        _host.Metrics.RaiseChanged();

        Assert.Equal([(960f, 10f)], seen);
        Assert.Equal(540f, Screen.ScreenWidth);
    }

    [Fact]
    public void TheSettersHoldUntilThePlatformChanges()
    {
        Screen.TopOffset = 5;
        Screen.ScreenHeight = 100;
        Assert.Equal((5f, 100f), (Screen.TopOffset, Screen.ScreenHeight));

        // The scripted screen still holds its defaults, so capturing again brings back 0 and 1920
        // in place of 5 and 100.
        _host.Metrics.RaiseChanged();

        Assert.Equal((0f, 1920f), (Screen.TopOffset, Screen.ScreenHeight));
    }

    [Fact]
    public void DensityIsKeptAfterTheFirstSuccessAndAFailureLeavesNothingKept()
    {
        // A null density makes the scripted query throw. The failure is not remembered, so the
        // next read asks again and gets 2.
        _host.Metrics.Density = null;
        Assert.Throws<InvalidOperationException>(() => Screen.Density);

        _host.Metrics.Density = 2f;
        Assert.Equal(2f, Screen.Density);
        // The kept 2 hides the new value from Density, while GetDensity2 returns the platform's
        // current 3.
        _host.Metrics.Density = 3f;
        Assert.Equal(2f, Screen.Density);
        Assert.Equal(3f, Screen.GetDensity2());

        // A window moved to another monitor: the density is asked again.
        _host.Metrics.RaiseChanged();
        Assert.Equal(3f, Screen.Density);
    }

    [Fact]
    public void TheTabletCheckIsAskedOnEveryCall()
    {
        Assert.False(Screen.IsTablet());

        _host.Metrics.IsTablet = true;

        Assert.True(Screen.IsTablet());
        Assert.False(Screen.IsIphoneX);
    }

    [Fact]
    public void ExtraTopPixelsIsTheGapAboveTheSafeAreaInDensityIndependentPixels()
    {
        _host.Metrics.Set(1080, 1920, top: 72);
        _host.Metrics.Density = 3f;

        // The gap of 72 pixels divided by the density of 3 gives 24.
        Assert.Equal(24f, Screen.ExtraTopPixels);
    }
}
