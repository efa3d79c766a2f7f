using Client;
using Client.Managers;
using Client.Views;
using Dravolt.Windows;
using Engine.Testing;
using Platform.Backend;

namespace Game.Tests.GameCore.StartUp;

/// <summary>The two waits of the start that depend on others: neither holds the start for ever.</summary>
public sealed class StartUpWaitTests
{
    [Fact]
    public void A_backend_suite_that_never_answers_holds_the_start_only_until_the_wait_times_out()
    {
        using var start = new StartUpHost();
        start.Backend.Answer(new TaskCompletionSource<DependencyStatus>().Task);

        start.Load();
        start.Host.RunFrames(30);
        Assert.True(start.Host.Backend.FramesUnpaced);

        // A start held this long waits at the display's pace.
        start.Host.RunFrames((int)(InitializeInstaller.RemoteConfigWaitSeconds * 60) - 90);
        Assert.Null(start.Root);
        Assert.False(start.Host.Backend.FramesUnpaced);

        start.PumpUntil(() => start.IsStarted, "the start");
        Assert.NotNull(start.Root);
    }

    [Fact]
    public void Categories_that_never_get_ready_offer_a_retry_which_loads_them_again_and_the_start_goes_on()
    {
        using var start = new StartUpHost(shipCategories: false);
        start.Load();

        var oops = WaitForOops(start);
        Assert.False(start.IsStarted);
        start.ShipCategoriesNow();
        start.Host.Click(oops._tryAgainButton!);

        start.PumpUntil(() => start.IsStarted, "the start after the retry");
        Assert.True(CategoriesManager.IsReady);
    }

    [Fact]
    public void Closing_the_retry_lets_the_start_go_on_without_the_categories()
    {
        using var start = new StartUpHost(shipCategories: false);
        start.Load();

        var oops = WaitForOops(start);
        start.Host.Click(oops._closeButton!);

        start.PumpUntil(() => start.IsStarted, "the start after the close");
        Assert.False(CategoriesManager.IsReady);
        Assert.Single(start.Host.FindComponents<MainView>());
    }

    private static OopsWindow WaitForOops(StartUpHost start)
    {
        start.PumpUntil(() => start.Root?.Container?.Resolve<WindowsManager>().TopWindow is OopsWindow, "the retry popup");
        start.Host.RunFrames(60);
        return (OopsWindow)start.Root!.Container!.Resolve<WindowsManager>().TopWindow!;
    }
}
