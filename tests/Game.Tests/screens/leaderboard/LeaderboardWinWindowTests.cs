/*
 * Drives the board shown after a level through its buttons, using LeaderboardWindowsHost.OpenWin
 * to open it and let its animations end. The tests then click, run enough time for the window
 * changes to finish, and check which windows are open and which is on top. The two analytics tests
 * also install a recording sink, which has to be in place before the board opens because opening
 * it reports the show.
 */
using Client.Core;
using Client.Views;
using Dravolt.Analytics;
using Game.Tests.Marketing.Analytics;

namespace Game.Tests.Screens.Leaderboard;

/// <summary>The board after a level: what it shows, what it reports and where its buttons lead.</summary>
public sealed class LeaderboardWinWindowTests
{
    [Fact]
    public void It_shows_the_current_board_with_the_player_marked_and_reports_the_show()
    {
        using var h = new LeaderboardWindowsHost();
        var sink = AnalyticsHost.RecordingHub(AnalyticPlatforms.Firebase)[0];
        AnalyticsManager.Initialize();

        var window = h.OpenWin();

        var view = window._leaderboardView!;
        Assert.InRange(view.PlayerPosition, 1, h.Board.UserInfos.Count);
        // Row views can outnumber the board's players; the spare ones must be inactive, so active
        // rows are what is counted.
        Assert.Equal(h.Board.UserInfos.Count, view._itemViews.Count(i => i.GameObject.ActiveSelf));
        var show = Assert.Single(sink.Events, e => e.Name == "leaderboard_show");
        Assert.Equal("game_screen", show.Parameters.Single(p => p.Key == "placement").Value);
    }

    [Fact]
    public void Next_opens_the_category_choice_over_the_board_which_closes_only_when_a_level_starts()
    {
        using var h = new LeaderboardWindowsHost();
        var window = h.OpenWin();

        h.Choice.Click(window._nextGameButton);
        h.Choice.Run(4);

        Assert.True(h.Choice.IsOpen<ChooseCategoryWindow>());
        // The board stays open underneath, so IsOpen holds for both windows while Top tells which
        // one covers the other.
        Assert.True(h.Choice.IsOpen<LeaderboardWinWindow>());
        Assert.IsType<ChooseCategoryWindow>(h.Choice.Top);
    }

    [Fact]
    public void Settings_opens_the_settings_window_over_the_board()
    {
        using var h = new LeaderboardWindowsHost();
        var window = h.OpenWin();

        h.Choice.Click(window._settingsButton);
        h.Choice.Run(2);

        Assert.IsType<SettingsWindow>(h.Choice.Top);
        Assert.True(h.Choice.IsOpen<LeaderboardWinWindow>());
    }

    /// <summary>The interstitial switch, whether the player has lives, and whether Home goes through the fade and a "main" interstitial.</summary>
    public static TheoryData<int, bool, bool> HomeCases => new()
    {
        { 1, true, true },
        { 1, false, true },
        { 0, true, true },
        { 0, false, false },
    };

    [Theory]
    [MemberData(nameof(HomeCases))]
    public void Home_lands_on_the_main_menu_home_tab_with_an_interstitial_unless_out_of_lives_with_the_switch_off(int noLivesInter, bool hasLives, bool interstitial)
    {
        // The switch is a remote value, so it goes in through the constructor, before any window
        // exists to read it.
        using var h = new LeaderboardWindowsHost((RemoteKey.no_lives_inter, noLivesInter));
        if (!hasLives)
        {
            // Lives are spent before the board opens. With none left and the switch at 0 the
            // interstitial is skipped; either lives or a switch of 1 brings it back.
            h.Choice.UseAllLives();
        }

        var window = h.OpenWin();
        h.Choice.Click(window._homeButton);
        h.Choice.Run(3);

        Assert.IsType<MainMenuWindow>(h.Choice.Top);
        Assert.False(h.Choice.IsOpen<LeaderboardWinWindow>());
        Assert.Equal(Tabs.Home, h.Windows.GetWindow<MainMenuWindow>().CurrentTab);
        // Compares the whole list, so a second interstitial or another placement fails as well as
        // a missing one.
        Assert.Equal(interstitial ? ["main"] : [], h.Choice.Ads.Placements);
    }

    [Fact]
    public void The_info_button_swaps_to_the_league_map_and_its_back_returns_to_a_reinitialised_board()
    {
        using var h = new LeaderboardWindowsHost();
        var sink = AnalyticsHost.RecordingHub(AnalyticPlatforms.Firebase)[0];
        AnalyticsManager.Initialize();
        var window = h.OpenWin();

        h.Choice.Click(window._leaderboardView!._infoButton);
        h.Choice.Run(2);

        var map = Assert.IsType<LeaderboardMapWindow>(h.Choice.Top);
        Assert.False(h.Choice.IsOpen<LeaderboardWinWindow>());
        Assert.Single(sink.Events, e => e.Name == "skill_levels_show");

        h.Choice.Click(map._backButton);
        h.Choice.Run(2);

        // Back reopens the same window instance rather than making a new one, which is why the
        // earlier window variable can still be clicked below.
        Assert.Same(window, h.Choice.Top);
        Assert.False(h.Choice.IsOpen<LeaderboardMapWindow>());
        // One show comes from OpenWin and the second from the return, which proves that the board
        // was initialised again.
        Assert.Equal(2, sink.Events.Count(e => e.Name == "leaderboard_show"));
        // Checks that the button still leads on after the second initialisation.
        h.Choice.Click(window._nextGameButton);
        h.Choice.Run(4);
        Assert.IsType<ChooseCategoryWindow>(h.Choice.Top);
    }
}
