using Client.Views;
using Dravolt.Windows;
using Engine.Testing;
using Game.Desktop;
using Game.Desktop.Menu;

namespace Game.SmokeTests.Menu;

/// <summary>The menu scene: the main menu on Home, then a tap on each tab in turn, headless and on the screen.</summary>
public sealed class MenuSceneTests
{
    /// <summary>Frames into the scene, the tab shown then.</summary>
    public static TheoryData<int, Tabs> Tour => new()
    {
        { 100, Tabs.Home },
        { 100 + MenuTour.TabFrames, Tabs.Shop },
        { 100 + (2 * MenuTour.TabFrames), Tabs.Challenge },
    };

    [Fact]
    public void The_scene_opens_the_menu_on_home_and_taps_through_every_tab()
    {
        using var host = new HeadlessHost();
        CompositionRoot.Start(host.Host, MenuScene.Name);
        host.RunUntil(() => host.FindComponent<WindowsManager>()?.IsOpened<MainMenuWindow>() == true, 200, "the menu open");
        var menu = host.FindComponent<WindowsManager>()!.GetWindow<MainMenuWindow>();
        var seen = new List<Tabs>();
        for (var frame = 0; frame < 3 * MenuTour.TabFrames; frame++)
        {
            host.RunFrame();
            if (seen.Count == 0 || seen[^1] != menu.CurrentTab)
            {
                seen.Add(menu.CurrentTab);
            }
        }

        Assert.Equal([Tabs.Home, Tabs.Shop, Tabs.Challenge, Tabs.Home], seen);
        host.RunFrames(60);
        Assert.Contains("New game", host.VisibleTexts());
    }

    [Theory]
    [MemberData(nameof(Tour))]
    public async Task On_the_screen_the_shown_tabs_button_is_the_highlighted_one(int frames, Tabs tab)
    {
        using var shots = new SceneShots("menu-shots");
        var image = await shots.ShotAsync(MenuScene.Name, frames, $"menu-{frames}.png");

        // The bar's buttons: Shop, Home and Challenge in thirds of the bottom strip; the open one is filled with the
        // theme's orange, the others with its light surface.
        var order = new[] { Tabs.Shop, Tabs.Home, Tabs.Challenge };
        var light = order.Select(t =>
        {
            var third = image.Width / 3;
            var x0 = (Array.IndexOf(order, t) * third) + (third / 4);
            var region = Pixels.Region(image, x0, (int)(image.Height * 0.965), x0 + (third / 2), (int)(image.Height * 0.985));
            return (double)region.Light / region.Total;
        }).ToArray();

        for (var i = 0; i < order.Length; i++)
        {
            if (order[i] == tab)
            {
                Assert.True(light[i] < 0.2, $"{tab} should be highlighted: {light[i]:P0} light");
            }
            else
            {
                Assert.True(light[i] > 0.6, $"{order[i]} should not be highlighted: {light[i]:P0} light");
            }
        }
    }
}
