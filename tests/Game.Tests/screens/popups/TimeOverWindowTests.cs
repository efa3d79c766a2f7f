/*
 * Opens the time-over popup with and without its banner and leaves it through the close button,
 * which acts as continue. The callback is counted to show that it runs once, and the banner is
 * judged by its alpha.
 */
using Client.Views;

namespace Game.Tests.Screens.Popups;

/// <summary>The time-over popup: its texts, its own broken-heart banner and its one continue, which closes it and runs the callback once.</summary>
public sealed class TimeOverWindowTests
{
    [Fact]
    public void Continue_closes_the_popup_and_runs_the_callback_once()
    {
        using var s = new ScreensHost();
        var calls = 0;
        var window = s.Manager.OpenWindow<TimeOverWindow>(w => w.Initialize(() => calls++, false,
            LockitKey.time_over_title, LockitKey.time_over_description, LockitKey.time_over_btn, null));
        s.Run(1);
        Assert.Equal(["time_over_title", "time_over_description", "time_over_btn"],
            new[] { window._title!.Text, window._description!.Text, window._btnTitle!.Text });

        s.Host.Click(window._closeButton!);
        s.Run(1);
        // A second continue on the closed popup must do nothing, so the count stays at 1.
        window.OnContinue();

        Assert.Equal(1, calls);
        Assert.False(s.Manager.IsOpened<TimeOverWindow>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_banner_plays_once_shown_only_when_asked_and_a_continue_ends_it_at_once(bool withAnimation)
    {
        using var s = new ScreensHost();
        var calls = 0;
        var window = s.Manager.OpenWindow<TimeOverWindow>(w => w.Initialize(() => calls++, withAnimation,
            LockitKey.time_over_title, LockitKey.time_over_description, LockitKey.time_over_btn, null));
        var banner = window._animation!;
        s.Run(1);
        // One second after opening, a requested banner is almost opaque, while one not asked for
        // must stay below that.
        Assert.Equal(withAnimation, banner.Alpha > 0.9f);
        if (withAnimation)
        {
            Assert.Equal("game_wnd_lose_animation_title", banner._title!.Text);
        }

        s.Host.Click(window._closeButton!);

        // The banner jumped to its end: hidden again, with nothing left to play.
        Assert.Equal(0f, banner.Alpha);
        // No frame has run since the click, so the callback and the banner's end both happen
        // within it.
        Assert.Equal(1, calls);
        // Four more seconds would reveal an animation still running and raising the alpha again.
        s.Run(4);
        Assert.Equal(0f, banner.Alpha);
    }
}
