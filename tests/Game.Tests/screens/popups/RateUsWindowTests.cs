/*
 * Opens the rate-us popup and leaves it by its rate or its close button, then compares the
 * analytics events, the stored rating flag and the addresses handed to a recording URL opener.
 * xUnit builds a new instance for each test case, so each gets its own host and sink, and Dispose
 * takes the host down.
 */
using Client.Core;
using Client.Views;
using Dravolt.Analytics;
using Game.Tests.Marketing.Analytics;
using Game.Tests.Platform.Web;
using Platform;
using Platform.Web;

namespace Game.Tests.Screens.Popups;

/// <summary>The rate-us popup: rate remembers the rating and opens the store page, the close button reports "next_time"; the callback runs once hidden.</summary>
public sealed class RateUsWindowTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists before analytics
    /// starts.
    /// </summary>
    private readonly ScreensHost _s = new();
    private readonly RecordingSink _sink;

    public RateUsWindowTests()
    {
        _sink = AnalyticsHost.RecordingHub(AnalyticPlatforms.Firebase)[0];
        AnalyticsManager.Initialize();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Looked up on each use; the cast throws if another opener is registered.
    /// </summary>
    private RecordingUrlOpener Opener => (RecordingUrlOpener)PlatformServices.Get<IUrlOpener>();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rate_and_close_each_report_their_action_and_run_the_callback_once_hidden(bool rate)
    {
        var closed = 0;
        var window = _s.Manager.OpenWindow<RateUsWindow>(w => w.Initialize(() => closed++));
        _s.Run(1);
        Assert.Single(_sink.Events, e => e.Name == "rate_us_show");

        _s.Host.Click(rate ? window._rateButton! : window._closeButton!);
        // The click only starts the hide, so the callback must still be waiting.
        Assert.Equal(0, closed);
        _s.Run(1);

        Assert.Equal(1, closed);
        Assert.False(_s.Manager.IsOpened<RateUsWindow>());
        var actions = _sink.Events.Where(e => e.Name == "rate_us_action").Select(e => e.Parameters.First(p => p.Key == "action").Value).ToList();
        // Comparing the whole list also rules out a second report of the action.
        Assert.Equal([rate ? "rate" : "next_time"], actions);
        Assert.Equal(rate, AppData.RateUsSubmitted);
        Assert.Equal(rate ? ["market://details?id=com.dravolt.trivia"] : [], Opener.Opened);
    }

    [Fact]
    public void A_store_page_the_platform_refuses_still_counts_the_rating_and_closes()
    {
        Opener.Accepts = _ => false;
        var window = _s.Manager.OpenWindow<RateUsWindow>(w => w.Initialize(null));
        _s.Run(1);

        // With a null callback and a refused page, the popup must still finish its hide.
        window.OnRateClick();
        _s.Run(1);

        Assert.True(AppData.RateUsSubmitted);
        Assert.False(_s.Manager.IsOpened<RateUsWindow>());
    }
}
