/*
 * Gives the player 1250 stars, opens one of two leaderboard windows by name and compares its stars
 * panel with that balance.
 */
using Client.Core;
using Client.Views;
using Tools.Extensions;

namespace Game.Tests.Screens.Leaderboard;

/// <summary>The stars counters of the league map and of the week's result.</summary>
public sealed class LeaderboardStarsTests
{
    public static TheoryData<string> Windows => new() { nameof(LeaderboardMapWindow), nameof(LeaderboardResultWindow) };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_counter_shows_the_players_stars(string window)
    {
        using var h = new LeaderboardWindowsHost();
        // Added before the window opens. The 300 passed to the result window below is the week's
        // score, so a counter showing that instead of the balance would fail.
        h.Choice.Currency.Shop.AddCurrencyCount(CurrencyType.Star, 1250);

        var panel = window == nameof(LeaderboardMapWindow)
            ? h.Windows.OpenWindow<LeaderboardMapWindow>(m => m.Initialize(null))._starsPanel
            : h.Windows.OpenWindow<LeaderboardResultWindow>(r => r.Initialize(false, 300, 1000, 2, 2, null))._starsPanel;
        h.Choice.Run(2);

        Assert.Equal(1250.ToKString(), panel!._text!.Text);
    }
}
