using Client.Views;
using Dravolt.Windows;
using Engine.Testing;

namespace Game.Tests.GameCore.StartUp;

/// <summary>After the start the menu is the home screen, and its play button leads to the category choice.</summary>
public sealed class StartUpPlayTests
{
    [Fact]
    public void The_start_ends_on_the_menu_whose_play_opens_the_category_choice()
    {
        using var start = new StartUpHost();
        start.Start();

        var windows = Assert.Single(start.Host.FindComponents<WindowsManager>());
        start.PumpUntil(() => windows.IsOpened<MainMenuWindow>(), "the menu shown");
        var menu = windows.GetWindow<MainMenuWindow>();
        start.PumpUntil(() => menu._contentCanvasGroup!.BlocksRaycasts, "the menu taking taps");
        Assert.Contains("Level 1", start.Host.VisibleTexts());

        start.Host.Click("WindowsManager/MainMenuWindow/Content/Tabs/Pages/Home/" + MainMenuWindow.PlayButtonName);
        start.PumpUntil(() => windows.IsOpened<ChooseCategoryWindow>(), "the category choice shown");
    }
}
