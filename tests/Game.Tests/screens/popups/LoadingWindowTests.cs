/*
 * Shows and hides one loading overlay twice through the window manager, either with fades, where
 * the test runs the clock, or by the fast calls, which must take effect before they return.
 * Initialize is called once, before the first show, and its callback has to serve both rounds.
 */
using Client.Views;

namespace Game.Tests.Screens.Popups;

/// <summary>The loading overlay: its spinner turns only while the overlay is shown.</summary>
public sealed class LoadingWindowTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_spinner_turns_from_the_end_of_the_show_until_the_overlay_hides_and_the_callback_runs_after_every_show(bool animated)
    {
        using var s = new ScreensHost();
        var shows = new List<bool>();
        var window = s.Manager.GetWindow<LoadingWindow>();
        var loader = window._loaderAnimation!;
        // The callback stores the spinner's state at the moment it runs, so a list of true values
        // proves both the number of calls and that the spinner was already turning.
        window.Initialize(() => shows.Add(loader.IsPlaying));
        Assert.False(loader.IsPlaying);

        for (var round = 1; round <= 2; round++)
        {
            if (animated)
            {
                s.Manager.ShowWindow(window);
                s.Run(0.1);
                Assert.False(loader.IsPlaying); // still fading in
                s.Run(1);
            }
            else
            {
                s.Manager.ShowFastWindow(window);
            }

            Assert.True(loader.IsPlaying);
            Assert.True(loader._spinner!.GameObject.ActiveSelf);
            Assert.Equal(Enumerable.Repeat(true, round), shows);

            if (animated)
            {
                s.Manager.Close(window);
                s.Run(0.2);
                Assert.True(loader.IsPlaying); // still fading out
                s.Run(1);
            }
            else
            {
                s.Manager.CloseFast(window);
            }

            Assert.False(loader.IsPlaying);
            // The spinner object is switched off too, not just stopped.
            Assert.False(loader._spinner.GameObject.ActiveSelf);
        }
    }
}
