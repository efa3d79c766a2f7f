/*
 * Checks how the leaderboard view orders, marks and clears its rows, where it scrolls to centre
 * the player, how it turns the league arrow and how it writes the week. The constructor builds one
 * view on a canvas under a headless host, and since xUnit makes a new instance of the class for
 * each test, no rows or marks carry over. The row tests fill the view from Board and read its item
 * views directly, while the arrow and week tests call static methods.
 */
using Dravolt.Leaderboard;
using Engine;
using Engine.Testing;
using Engine.UI;

namespace Game.Tests.Journey;

public sealed class LeaderboardViewTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LeaderboardView _view;

    public LeaderboardViewTests()
    {
        Theme.Current.Typography.Fonts.RegisterMissing();
        var canvas = Ui.CreateCanvas("Test Canvas");
        _view = EngineObject.Instantiate(LeaderboardTemplates.CreateViewTemplate(), canvas.Transform).GetComponent<LeaderboardView>()!;
        _host.RunFrames(2);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_player_is_listed_above_opponents_of_equal_points_and_marked()
    {
        // The first score is the player's. Thirteen of the others are above 50 and two equal it,
        // so a tie won by the player gives place 14, which is row index 13.
        int[] scores = [50, 50, 70, 50, 10, 20, 30, 40, 60, 80, 90, 100, 110, 120, 130, 140, 150, 160, 170, 180];

        _view.Initialize(Board(scores, "<color=red>Me</color>"), null);

        var names = _view._itemViews.Select(v => v._userName!.Text).ToList();
        Assert.Equal(14, _view.PlayerPosition);
        Assert.Equal("<color=red>Me</color>", names[13]);
        // With rich text off the tags in a name are shown as plain characters, not applied as
        // colour.
        Assert.False(_view._itemViews[13]._userName!.RichText);
        Assert.Same(_view._itemViews[13], _view._itemViews.Single(v => v._selector!.ActiveSelf));
    }

    [Fact]
    public void Showing_again_without_dispose_keeps_the_first_mark_and_dispose_clears_every_row()
    {
        _view.Initialize(Board([500, .. Enumerable.Range(1, 19)]), null);
        // The player leads with 500 and marks row 0, then comes last with 0 and marks row 19.
        // Initialize leaves the old mark alone, so both stay until Dispose.
        _view.Initialize(Board([0, .. Enumerable.Range(1, 19)]), null);

        Assert.Equal([0, 19], _view._itemViews.Select((v, i) => (v, i)).Where(p => p.v._selector!.ActiveSelf).Select(p => p.i));

        _view.Dispose();

        Assert.All(_view._itemViews, v => Assert.Equal(("", "", "", false), (v._position!.Text, v._userName!.Text, v._userPoints!.Text, v._selector!.ActiveSelf)));
    }

    /// <summary>The player's place and the group distance added to its row's place in its group.</summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(3, 0f)]
    [InlineData(4, LeaderboardView.DistanceFor2Parent)]
    [InlineData(10, LeaderboardView.DistanceFor3Parent)]
    [InlineData(12, LeaderboardView.DistanceFor4Parent)]
    public void The_scroll_target_centres_the_players_row_within_the_scroll_room(int place, float distance)
    {
        var row = (RectTransform)_view._itemViews[place - 1].Transform;
        var viewport = _view._viewport!.Rect.Height;
        var room = _view._content!.Rect.Height - viewport;
        // The row's offset from the content's top, less half the viewport and plus half the row,
        // puts its middle at the viewport's middle. The clamp holds the first and last rows at the
        // scroll ends.
        var expected = Math.Clamp(MathF.Abs(row.AnchoredPosition.Y) + distance - (viewport / 2) + (row.Rect.Height / 2), 0, room);

        Assert.True(room > 0);
        Assert.Equal(expected, _view.GetPositionOfPlayer(place), 2);
    }

    /// <summary>
    /// Leagues outside 0 to 8 stop at the end angles: 9 gives -83 like 8, and -1 gives 83 like 0.
    /// </summary>
    [Theory]
    [InlineData(0, 83f)]
    [InlineData(4, 0f)]
    [InlineData(8, -83f)]
    [InlineData(9, -83f)]
    [InlineData(-1, 83f)]
    public void The_league_arrow_points_at_the_league(int league, float angle) => Assert.Equal(angle, LeaderboardSkillLevelView.AngleOf(league));

    [Fact]
    public void The_week_reads_from_its_first_day_to_seven_days_on()
    {
        Assert.Equal("10.03 - 17.03", LeaderboardView.WeekText(new DateTime(2025, 3, 10)));
    }

    private static LeaderboardInfo Board(int[] scores, string player = "Me") =>
        new(new DateTime(2024, 1, 1), [.. scores.Select((s, i) => new LeaderboardInfo.UserInfo(i == 0 ? player : $"Bot {i}", s, i == 0 ? 1 : 0))], 2);
}
