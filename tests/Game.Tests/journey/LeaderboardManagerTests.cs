using System.Text.RegularExpressions;
using Client.Core;
using Dravolt.Leaderboard;
using Engine.Storage;

namespace Game.Tests.Journey;

public sealed partial class LeaderboardManagerTests
{
    /// <summary>The headless host's day: its wall clock starts at noon of it, without a local offset.</summary>
    private static readonly DateTime HostDay = new(2024, 1, 1);

    private static readonly int[] TwentyScores = [100, 5, 9, 0, 0, 40, 41, 42, 43, 44, 45, 46, 47, 48, 49, 50, 51, 52, 53, 54];

    [Fact]
    public void A_first_start_with_no_file_and_no_stars_makes_and_saves_a_new_players_board()
    {
        using var lb = new LeaderboardHost(stars: 0);

        lb.Start();

        var rows = lb.Board.UserInfos;
        Assert.Equal(20, rows.Count);
        Assert.Equal((1, 0, LeaderboardManager.DefaultPlayerNameKey), (rows[0]!.IsPlayer, rows[0]!.Score, rows[0]!.NickName));
        Assert.Equal(LeaderboardManager.DefaultPlayerNameKey, AppData.PlayerName);
        Assert.Equal([0, 0], rows.Skip(1).Take(2).Select(r => r!.Score));
        Assert.All(rows.Skip(3), r => Assert.InRange(r!.Score, 5, 441));
        Assert.All(rows.Skip(1), r => Assert.Equal(0, r!.IsPlayer));
        Assert.Equal(19, rows.Skip(1).Select(r => r!.NickName).Distinct().Count());
        Assert.All(rows.Skip(1), r => Assert.Contains(r!.NickName, LeaderboardHost.Names));
        Assert.Equal((0, lb.Today), (lb.Board.LeagueId, lb.Board.StartDateTime));
        Assert.Null(lb.Manager.PreviousInfo);
        Assert.False(lb.Manager.IsNeedShowLeaderboardResultWindow);
        Assert.Same(lb.Manager, LeaderboardManager.Instance);
        Assert.Equal(LeaderboardHost.Scores(lb.Board), LeaderboardHost.Scores(lb.ReadFile()!));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(5000)]
    public void A_returning_player_meets_opponents_around_their_stars_and_keeps_their_name(int stars)
    {
        using var lb = new LeaderboardHost(stars);
        AppData.PlayerName = "Sam";

        lb.Start();

        var rows = lb.Board.UserInfos;
        Assert.Equal((stars, "Sam"), (rows[0]!.Score, rows[0]!.NickName));
        Assert.All(rows.Skip(1), r => Assert.InRange(r!.Score, Math.Max(0, stars - 196), stars + 490));
        Assert.Equal(LeaderboardManager.GetLeagueId(stars), lb.Board.LeagueId);
    }

    [Fact]
    public void A_returning_player_without_a_name_keeps_the_empty_name()
    {
        using var lb = new LeaderboardHost(stars: 300);

        lb.Start();

        Assert.Equal("", lb.Board.UserInfos[0]!.NickName);
        Assert.Equal("", AppData.PlayerName);
    }

    [Fact]
    public void Names_run_out_into_rows_without_a_name()
    {
        using var lb = new LeaderboardHost(names: ["One", "Two", "Three"]);

        lb.Start();

        var names = lb.Board.UserInfos.Skip(1).Select(r => r!.NickName).ToList();
        Assert.Equal(["One", "Three", "Two"], names.OfType<string>().Order());
        Assert.Equal(16, names.Count(n => n is null));
    }

    [Fact]
    public void Nineteen_names_name_every_opponent_and_none_takes_the_players_name()
    {
        using var lb = new LeaderboardHost(stars: 50, names: LeaderboardHost.Names[..20]);
        AppData.PlayerName = LeaderboardHost.Names[4];

        lb.Start();

        var names = lb.Board.UserInfos.Skip(1).Select(r => r!.NickName).ToList();
        Assert.Equal(LeaderboardHost.Names[..20].Where(n => n != LeaderboardHost.Names[4]).Order(), names.Order());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(999, 0)]
    [InlineData(1000, 1)]
    [InlineData(1999, 1)]
    [InlineData(5000, 5)]
    [InlineData(7999, 7)]
    [InlineData(8000, 8)]
    [InlineData(9000, 8)]
    [InlineData(12_000, 8)]
    public void Leagues_follow_the_stars(int stars, int league) => Assert.Equal(league, LeaderboardManager.GetLeagueId(stars));

    [Fact]
    public void A_stored_league_past_the_last_reads_as_the_last()
    {
        var board = LeaderboardHost.MakeBoard(HostDay, 12, TwentyScores);

        Assert.Equal(8, board.LeagueId);
        Assert.Contains("\"l_id\":8", Engine.Serialization.JsonDefaults.Serialize(board), StringComparison.Ordinal);
        Assert.Equal(-1, LeaderboardHost.MakeBoard(HostDay, -1, TwentyScores).LeagueId);
    }

    /// <summary>Days before today the stored board started, seconds past that day's midnight now is, and whether
    /// the board is replaced.</summary>
    public static TheoryData<int, double, bool> WeekEnds => new()
    {
        { 0, 0, false },
        { 6, 0, false },
        { 7, 0, false },
        { 7, 1, true },
        { 30, 0, true },
        { -1, 0, true },
    };

    [Theory]
    [MemberData(nameof(WeekEnds))]
    public void A_board_is_renewed_once_its_week_has_passed_or_when_it_starts_in_the_future(int daysAgo, double secondsPast, bool renewed)
    {
        using var lb = new LeaderboardHost(stars: 0);
        var clock = new Engine.ManualWallClock(new DateTime(2024, 3, 18, 0, 0, 0, DateTimeKind.Utc).AddSeconds(secondsPast));
        lb.Manager.Clock = clock;
        var today = clock.Now.Date;
        var start = today.AddDays(-daysAgo);
        lb.WriteFile(LeaderboardHost.MakeBoard(start, 3, TwentyScores));

        lb.Start();

        Assert.Equal(renewed ? today : start, lb.Board.StartDateTime);
        Assert.Equal(renewed, lb.Manager.IsNeedShowLeaderboardResultWindow);
        Assert.Equal(renewed ? TwentyScores : null, lb.Manager.PreviousInfo is { } previous ? LeaderboardHost.Scores(previous) : null);
        Assert.Equal(renewed ? 0 : 3, lb.Board.LeagueId);
    }

    [Fact]
    public void A_week_that_ends_in_the_background_is_renewed_on_resume_with_the_previous_week_kept()
    {
        using var lb = new LeaderboardHost(stars: 2500);
        lb.Start();
        var week = lb.Board;
        lb.Manager.AddPlayerPoints(40);

        lb.Host.SetMinimized(true);
        lb.Host.RunFrames(2);
        lb.Host.WallClock.Advance(TimeSpan.FromDays(8));
        lb.Host.SetMinimized(false);
        lb.Host.RunFrames(2);

        Assert.Same(week, lb.Manager.PreviousInfo);
        Assert.Equal(2540, week.UserInfos[0]!.Score);
        Assert.True(lb.Manager.IsNeedShowLeaderboardResultWindow);
        Assert.Equal((lb.Today, 2, 2500), (lb.Board.StartDateTime, lb.Board.LeagueId, lb.Board.UserInfos[0]!.Score));
    }

    [Fact]
    public void A_resume_during_a_running_week_clears_the_result_flag()
    {
        using var lb = new LeaderboardHost();
        lb.Start();
        lb.Manager.IsNeedShowLeaderboardResultWindow = true;

        lb.Host.SetMinimized(true);
        lb.Host.RunFrames(2);
        lb.Host.SetMinimized(false);
        lb.Host.RunFrames(2);

        Assert.False(lb.Manager.IsNeedShowLeaderboardResultWindow);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Opponents_gain_two_to_three_times_a_levels_points_and_only_while_playing(int seed)
    {
        using var lb = new LeaderboardHost(seed: seed);
        lb.WriteFile(LeaderboardHost.MakeBoard(HostDay.AddDays(-2), 0, TwentyScores));
        lb.Start();
        AppData.PlayerLevel = 3;
        var playing = lb.Manager.PlayingNow.ToList();

        lb.Manager.AddPlayerPoints(20);

        var rows = lb.Board.UserInfos;
        Assert.Equal(120, rows[0]!.Score);
        Assert.Equal(11, playing.Distinct().Count());
        Assert.DoesNotContain(rows[0], playing);
        for (var i = 1; i < rows.Count; i++)
        {
            var gain = rows[i]!.Score - TwentyScores[i];
            if (!playing.Contains(rows[i]!))
            {
                Assert.Equal(0, gain);
            }
            else if (gain != 0)
            {
                Assert.InRange(gain, 40, 60);
            }
        }

        Assert.Equal(LeaderboardHost.Scores(lb.Board), LeaderboardHost.Scores(lb.ReadFile()!));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void On_the_first_day_opponents_without_points_wait_for_the_first_level_and_the_lowest_five_gain_half(int seed)
    {
        using var lb = new LeaderboardHost(seed: seed);
        lb.WriteFile(LeaderboardHost.MakeBoard(HostDay, 0, TwentyScores));
        lb.Start();

        for (var level = 0; level < 6; level++)
        {
            AppData.PlayerLevel = level;
            var before = LeaderboardHost.Scores(lb.Board);
            var border = before.Skip(1).Order().ElementAt(4);
            lb.Manager.AddPlayerPoints(4);
            for (var i = 1; i < 20; i++)
            {
                var row = lb.Board.UserInfos[i]!;
                var gain = row.Score - before[i];
                if (level == 0 && before[i] == 0)
                {
                    Assert.Equal(0, gain);
                }

                // Between 8 and 12 drawn; halved for the lowest five, and nothing under 5. Which of the rows
                // tied at the border are among the five is not fixed.
                int[] half = [0, 5, 6], whole = [0, 8, 9, 10, 11, 12];
                Assert.Contains(gain, before[i] < border ? half : before[i] > border ? whole : [.. half, .. whole]);
            }
        }
    }

    [Fact]
    public void Every_fifth_level_picks_the_opponents_playing_now_anew()
    {
        using var lb = new LeaderboardHost(seed: 7);
        lb.Start();
        var picks = new List<bool>();
        for (var level = 0; level <= 10; level++)
        {
            AppData.PlayerLevel = level;
            var before = lb.Manager.PlayingNow.ToList();
            lb.Manager.AddPlayerPoints(10);
            picks.Add(!before.SequenceEqual(lb.Manager.PlayingNow));
        }

        Assert.Equal([true, false, false, false, false, true, false, false, false, false, true], picks);
    }

    /// <summary>Minutes in the background and the range each opponent's gain lies in (null: no change, no save).</summary>
    public static TheoryData<int, int?, int?> TimesAway => new()
    {
        { 0, null, null },
        { 29, null, null },
        { 30, 0, 54 },
        { 4321, 25, 490 },
    };

    [Theory]
    [MemberData(nameof(TimesAway))]
    public void Time_in_the_background_gives_every_opponent_points_on_resume(int minutes, int? least, int? most)
    {
        using var lb = new LeaderboardHost(seed: 3);
        lb.WriteFile(LeaderboardHost.MakeBoard(HostDay, 0, TwentyScores));
        lb.Start();
        var saved = lb.ReadFileText();

        lb.Host.SetMinimized(true);
        lb.Host.RunFrames(1);
        Assert.True(Prefs.HasKey(LeaderboardManager.LastUnfocusKey));
        lb.Host.WallClock.Advance(TimeSpan.FromMinutes(minutes));
        lb.Host.SetMinimized(false);
        lb.Host.RunFrames(1);

        var gains = LeaderboardHost.Scores(lb.Board).Zip(TwentyScores, (now, before) => now - before).ToList();
        Assert.Equal(0, gains[0]);
        if (least is null)
        {
            Assert.All(gains, g => Assert.Equal(0, g));
            Assert.Equal(saved, lb.ReadFileText());
            return;
        }

        Assert.All(gains.Skip(1), g => Assert.InRange(g, least.Value, most!.Value));
        Assert.Equal(LeaderboardHost.Scores(lb.Board), LeaderboardHost.Scores(lb.ReadFile()!));
    }

    [Fact]
    public void A_resume_without_a_stored_pause_gives_no_points()
    {
        using var lb = new LeaderboardHost();
        lb.WriteFile(LeaderboardHost.MakeBoard(HostDay, 0, TwentyScores));
        lb.Start();

        lb.Manager.ReInitialize(lb.Board);

        Assert.Equal(TwentyScores, LeaderboardHost.Scores(lb.Board));
    }

    [Fact]
    public void Renaming_changes_the_players_row_and_saves_it()
    {
        using var lb = new LeaderboardHost();
        lb.Start();

        lb.Manager.RenamePlayer("<b>Kim</b>");

        Assert.Equal("<b>Kim</b>", lb.Board.UserInfos[0]!.NickName);
        Assert.Equal("<b>Kim</b>", lb.ReadFile()!.UserInfos[0]!.NickName);
    }

    [Fact]
    public void A_board_in_memory_neither_reads_nor_writes_the_players_file()
    {
        using var lb = new LeaderboardHost();
        var stored = LeaderboardHost.MakeBoard(HostDay, 0, TwentyScores);
        lb.WriteFile(stored);
        var before = File.ReadAllText(lb.AppData.LeaderboardFilePath);
        var manager = new LeaderboardManager(lb.AppData, lb.Shop) { InMemory = true, Clock = lb.Host.WallClock };

        manager.Initialize();
        lb.Host.RunFrames(5);
        Assert.Null(manager.LeaderboardInfo);
        manager.ReInitialize(LeaderboardHost.MakeBoard(HostDay.AddDays(-30), 2, TwentyScores));
        manager.AddPlayerPoints(40);
        manager.RenamePlayer("Kim");

        Assert.Equal((HostDay.Date, 40, "Kim"), (manager.LeaderboardInfo!.StartDateTime, manager.LeaderboardInfo.UserInfos[0]!.Score, manager.LeaderboardInfo.UserInfos[0]!.NickName));
        Assert.Equal(before, lb.ReadFileText());
        Assert.NotSame(manager, LeaderboardManager.Instance);
    }

    [Fact]
    public void The_file_is_one_json_object_of_start_rows_and_league_in_that_order()
    {
        using var lb = new LeaderboardHost(stars: 1200);
        AppData.PlayerName = "Sam";
        lb.Start();

        var text = lb.ReadFileText();

        Assert.Matches(FileForm(), text);
        var read = lb.ReadFile()!;
        Assert.Equal((lb.Board.StartDateTime, lb.Board.LeagueId), (read.StartDateTime, read.LeagueId));
        Assert.Equal(lb.Board.UserInfos.Select(r => (r!.NickName, r.IsPlayer, r.Score)), read.UserInfos.Select(r => (r!.NickName, r.IsPlayer, r.Score)));
    }

    [Fact]
    public void A_file_with_members_in_another_order_reads_the_same()
    {
        using var lb = new LeaderboardHost();
        var rows = string.Join(",", TwentyScores.Select((s, i) => $$"""{"s":{{s}},"p":{{(i == 0 ? 1 : 0)}},"nn":"n{{i}}"}"""));
        lb.WriteFile($$"""{"l_id":4,"us_i":[{{rows}}],"s_dt":"2024-01-01T00:00:00"}""");

        lb.Start();

        Assert.Equal((4, HostDay), (lb.Board.LeagueId, lb.Board.StartDateTime));
        Assert.Equal(TwentyScores, LeaderboardHost.Scores(lb.Board));
        Assert.Equal("n3", lb.Board.UserInfos[3]!.NickName);
        Assert.False(lb.Manager.IsNeedShowLeaderboardResultWindow);
    }

    /// <summary>Board files a player could only get by altering one, each of a board that would otherwise run.</summary>
    public static TheoryData<string, string> DamagedFiles()
    {
        const string today = "\"s_dt\":\"2024-01-01T00:00:00\"";
        string Rows(int count, Func<int, string>? row = null) =>
            string.Join(",", Enumerable.Range(0, count).Select(row ?? (i => $$"""{"nn":"n{{i}}","p":{{(i == 0 ? 1 : 0)}},"s":{{i}}}""")));
        return new()
        {
            { "not json", "{\"s_dt\":" },
            { "empty", "" },
            { "no rows", $"{{{today},\"l_id\":1}}" },
            { "null rows", $"{{{today},\"us_i\":null,\"l_id\":1}}" },
            { "no row", $"{{{today},\"us_i\":[],\"l_id\":1}}" },
            { "19 rows", $"{{{today},\"us_i\":[{Rows(19)}],\"l_id\":1}}" },
            { "21 rows", $"{{{today},\"us_i\":[{Rows(21)}],\"l_id\":1}}" },
            { "a missing row", $"{{{today},\"us_i\":[{Rows(19)},null],\"l_id\":1}}" },
            { "player not first", $"{{{today},\"us_i\":[{Rows(20, i => $$"""{"nn":"n","p":{{(i == 5 ? 1 : 0)}},"s":1}""")}],\"l_id\":1}}" },
            { "two players", $"{{{today},\"us_i\":[{Rows(20, i => $$"""{"nn":"n","p":{{(i is 0 or 7 ? 1 : 0)}},"s":1}""")}],\"l_id\":1}}" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_or_a_board_of_another_shape_is_made_anew(string what, string text)
    {
        using var lb = new LeaderboardHost(seed: 5);
        lb.WriteFile(text);

        lb.Start();
        AppData.PlayerLevel = 5;
        lb.Manager.AddPlayerPoints(10);
        lb.Host.SetMinimized(true);
        lb.Host.RunFrames(1);
        lb.Host.WallClock.Advance(TimeSpan.FromHours(2));
        lb.Host.SetMinimized(false);
        lb.Host.RunFrames(1);

        Assert.True(lb.Board.HasWrittenShape(), what);
        Assert.Equal((lb.Today, 10), (lb.Board.StartDateTime, lb.Board.UserInfos[0]!.Score));
        Assert.Null(lb.Manager.PreviousInfo);
        Assert.False(lb.Manager.IsNeedShowLeaderboardResultWindow);
        Assert.True(lb.ReadFile()!.HasWrittenShape());
    }

    [GeneratedRegex("""^\{"s_dt":"\d{4}-\d\d-\d\dT00:00:00[+-]\d\d:\d\d","us_i":\[\{"nn":"Sam","p":1,"s":1200\}(,\{"nn":"[A-Z][a-z]+","p":0,"s":\d+\}){19}\],"l_id":1\}$""")]
    private static partial Regex FileForm();
}
