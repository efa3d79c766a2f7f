/*
 * Runs the real start from the start scene to the first window a player meets, on a settings store
 * kept in memory. The stored tutorial flag decides between tutorial and menu, so one test writes
 * it beforehand and the other lets a first start write it and hands the same store to a second
 * host. Windows appear some frames after the scenes have loaded, so the tests pump until each one
 * is open.
 */
using Client.Core;
using Client.Views;
using Dravolt.Windows;
using Engine.Storage;
using Engine.Testing;

namespace Game.Tests.GameCore.StartUp;

/// <summary>
/// The first start opens the tutorial and marks it completed at once; every later start ends on the menu, whose
/// play leads to the category choice.
/// </summary>
public sealed class StartUpPlayTests
{
    [Fact]
    public void A_later_start_ends_on_the_menu_whose_play_opens_the_category_choice()
    {
        var settings = new MemorySettingsStore();
        // Has to be stored before the start runs, which then behaves as on a later launch.
        settings.SetInt(GameConstants.PrefsKeys.TutorialCompletedPrefsKey, 1);
        using var start = new StartUpHost(settings);
        start.Start();

        var windows = Assert.Single(start.Host.FindComponents<WindowsManager>());
        start.PumpUntil(() => windows.IsOpened<MainMenuWindow>(), "the menu shown");
        var menu = windows.GetWindow<MainMenuWindow>();
        // The menu counts as opened before its content accepts input, so the click below has to
        // wait for this.
        start.PumpUntil(() => menu._contentCanvasGroup!.BlocksRaycasts, "the menu taking taps");
        Assert.Contains("Level 1", start.Host.VisibleTexts());
        Assert.False(windows.IsOpened<TutorialWindow>());

        start.Host.Click("WindowsManager/MainMenuWindow/Content/Tabs/Pages/Home/" + MainMenuWindow.PlayButtonName);
        start.PumpUntil(() => windows.IsOpened<ChooseCategoryWindow>(), "the category choice shown");
    }

    [Fact]
    public void The_first_start_opens_the_tutorial_and_a_start_after_leaving_it_shows_the_menu()
    {
        var settings = new MemorySettingsStore();
        // The block disposes the first host before the second is built, leaving the settings store
        // as the link between the two starts.
        using (var first = new StartUpHost(settings))
        {
            first.Start();
            var windows = Assert.Single(first.Host.FindComponents<WindowsManager>());
            first.PumpUntil(() => windows.IsOpened<TutorialWindow>(), "the tutorial shown");
            Assert.Equal("main", windows.Windows.OfType<TutorialWindow>().Single().Placement);
            Assert.False(windows.IsOpened<MainMenuWindow>());
            // The flag is already stored while the tutorial is still open, which is why leaving
            // midway leads to the menu next time.
            Assert.Equal(1, settings.GetInt(GameConstants.PrefsKeys.TutorialCompletedPrefsKey));
        }

        // The player left during the tutorial.
        using var second = new StartUpHost(settings);
        second.Start();
        var next = Assert.Single(second.Host.FindComponents<WindowsManager>());
        second.PumpUntil(() => next.IsOpened<MainMenuWindow>(), "the menu shown");
        Assert.False(next.IsOpened<TutorialWindow>());
    }
}
