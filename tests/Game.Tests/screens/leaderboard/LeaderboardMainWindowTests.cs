/*
 * Follows the player from the main menu's board to the league map and back, checking which windows
 * are open at each step.
 */
using Client.Views;

namespace Game.Tests.Screens.Leaderboard;

/// <summary>The board of the main menu: what it shows and the round trip through the league map.</summary>
public sealed class LeaderboardMainWindowTests
{
    [Fact]
    public void The_info_button_swaps_the_menu_for_the_map_and_back_lands_on_the_challenge_tab()
    {
        using var h = new LeaderboardWindowsHost();
        var menu = h.Windows.OpenWindow<MainMenuWindow>(m => m.Initialize());
        var window = h.Windows.OpenWindow<LeaderboardMainWindow>(w => w.Initialize());
        h.Choice.Run(2);
        // The position counts from 1, so the last place equals the number of users.
        Assert.InRange(window._leaderboardView!.PlayerPosition, 1, h.Board.UserInfos.Count);

        h.Choice.Click(window._leaderboardView._infoButton);
        h.Choice.Run(2);

        var map = Assert.IsType<LeaderboardMapWindow>(h.Choice.Top);
        // The menu is closed while the map is up, not merely covered by it.
        Assert.False(h.Choice.IsOpen<MainMenuWindow>());
        h.Choice.Click(map._backButton);
        h.Choice.Run(2);

        // Going back must show the same menu object, now switched to the challenge tab.
        Assert.Same(menu, h.Choice.Top);
        Assert.Equal(Tabs.Challenge, menu.CurrentTab);
        Assert.False(h.Choice.IsOpen<LeaderboardMapWindow>());
    }

}
