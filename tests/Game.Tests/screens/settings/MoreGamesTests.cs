/*
 * Drives the more-games window through a scripted web view, so the page's progress, messages and
 * errors are raised by the tests themselves. Open taps through from the settings window and hands
 * back the host, the window and the view. A test then calls the view and runs frames, because the
 * window reacts over time. Whoever calls Open owns the host and must dispose it.
 */
using Client.Views;
using Game.Tests.Platform.Web;
using Platform;
using Platform.Web;

namespace Game.Tests.Screens.Settings;

/// <summary>The more-games window over a scripted web view: the page shows after a complete load, and closes by its message or an error.</summary>
public sealed class MoreGamesTests
{
    private static (SettingsHost Host, MoreGamesWebViewWindow Window, ScriptedWebView View) Open()
    {
        var s = new SettingsHost();
        var settings = s.OpenSettings();
        s.Tap(settings._moreGamesButton!);
        var window = s.Top<MoreGamesWebViewWindow>();
        // The factory is asked for its last view after the tap, since opening the window is what
        // creates the view.
        var view = ((ScriptedWebViewFactory)PlatformServices.Get<IWebViewFactory>()).Last!;
        return (s, window, view);
    }

    [Fact]
    public void The_page_loads_the_remote_address_full_screen_and_shows_only_after_a_complete_load()
    {
        var (s, window, view) = Open();
        using var _ = s;
        Assert.Equal([SettingsHost.MoreGamesUrl], view.Loaded);
        Assert.Equal((0, 0, 0, 0), view.Margins);
        Assert.False(view.Visible);
        Assert.Equal(new WebViewOptions(Transparent: false, Zoom: true, UserAgent: "", RoundedCorners: false), view.Options);

        // Progress of 99 leaves the window unloaded even after a second. At 100 the view is still
        // hidden 0.2 s later and visible by 0.4 s, so showing lags the load.
        view.RaiseLoaded(99);
        s.Run(1);
        Assert.False(view.Visible);
        Assert.False(window._moreGameWebView!.IsLoaded);

        view.RaiseLoaded(100);
        s.Run(0.2);
        Assert.False(view.Visible);
        s.Run(0.2);
        Assert.True(view.Visible);
        Assert.False(window._moreGameWebView._loaderAnimation!.IsPlaying);
    }

    [Theory]
    [InlineData("action = close;", true)]
    [InlineData("action = \"close\";", true)]
    [InlineData("action = open;", false)]
    [InlineData("close", false)]
    public void A_close_message_closes_the_window_and_any_other_does_nothing(string message, bool closes)
    {
        var (s, _, view) = Open();
        using var _ = s;

        // The message is sent twice so that a repeat during closing is covered: the settings
        // window underneath must stay open.
        view.Callbacks!.OnMessage(message);
        view.Callbacks.OnMessage(message);
        s.Run(1);

        Assert.Equal(!closes, s.Manager.IsOpened<MoreGamesWebViewWindow>());
        Assert.Equal(closes, s.Manager.TopWindow is SettingsWindow);
    }

    [Fact]
    public void An_http_error_closes_the_window_at_once_and_offline_the_page_is_not_opened()
    {
        var (s, _, view) = Open();
        using (s)
        {
            view.Callbacks!.OnHttpError("404");
            s.Run(1);
            Assert.False(s.Manager.IsOpened<MoreGamesWebViewWindow>());

            s.Online = false;
            s.Tap(s.Top<SettingsWindow>()._moreGamesButton!);
            Assert.IsType<OopsWindow>(s.Manager.TopWindow);
        }
    }
}
