#if DEVELOPMENT_BUILD
using System.Globalization;
using System.Text.RegularExpressions;
using Dravolt.Leaderboard;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.Testing;

namespace Game.Tests.Journey;

[Trait("Build", "Development")]
public sealed partial class TestLeaderboardValuesTests
{
    private const int Trials = 200;

    /// <summary>Nineteen opponents from the highest: a top one and a lowest one without points, the second not playing.</summary>
    private static readonly int[] Opponents = [0, 300, 200, 100, 90, 80, 70, 60, 50, 40, 30, 20, 15, 10, 9, 8, 7, 6, 0];

    public static TheoryData<bool, bool, bool, int, bool, (int Min, int Max), (int Min, int Max)?> GameCases => new()
    {
        // New player, first day: nothing in the first game for an opponent without points; the last six get
        // 0.3 of the gain, and nothing when that is under 5.
        { true, true, true, 10, true, (20, 30), (6, 9) },
        { true, true, false, 10, false, (20, 30), (6, 9) },
        { true, true, false, 5, false, (10, 15), null },
        { true, false, true, 10, false, (20, 30), (20, 30) },
        { false, true, true, 10, false, (6, 20), (6, 20) },
    };

    public static TheoryData<int, int[], int> Places => new()
    {
        { 10, [10, 10, 5], 1 },
        { 10, [11, 10, 9], 2 },
        { 0, [1, 2, 3], 4 },
        { 5, [-3, 0], 1 },
    };

    [Fact]
    public void The_report_lists_start_places_then_each_day_with_places_by_falling_count()
    {
        var start = Counts((3, 2), (1, 1), (20, 1));
        int[][] days = [Counts((7, 1), (2, 2), (5, 1)), Counts((1, 4))];

        Assert.Equal(
            "Start Place : Count\n3 = 2\n1 = 1\n20 = 1\n\n"
            + "Day: 1\n\nPlace : Probability\n2 = 50%\n5 = 25%\n7 = 25%\n\n"
            + "Day: 2\n\nPlace : Probability\n1 = 100%\n",
            TestLeaderboardValues.BuildReport(start, days, 4));
        Assert.Equal(
            "Day: 1\n\nPlace : Probability\n1 = 12.5%\n",
            TestLeaderboardValues.BuildReport(null, [Counts((1, 1))], 8));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_seeded_run_reports_seven_days_whose_shares_make_the_whole(bool isNewUser)
    {
        using var host = new HeadlessHost();
        var values = Simulation(seed: 11);

        var report = isNewUser ? values.TestNewUser() : values.TestOldUser();

        var sections = report.Split("\n\nDay: ");
        Assert.Equal(isNewUser ? 7 : 8, sections.Length);
        if (isNewUser)
        {
            Assert.StartsWith("Day: ", sections[0], StringComparison.Ordinal);
            sections[0] = sections[0]["Day: ".Length..];
        }
        else
        {
            var start = Lines(sections[0], "Start Place : Count", StartLine());
            Assert.Equal(Trials, start.Sum(l => l.Value));
            AssertPlacesByFallingCount(start);

            // Opponents lie 4 below to 10 above times a level's points around the player's start.
            var meanPlace = start.Sum(l => l.Place * l.Value) / Trials;
            Assert.InRange(meanPlace, 12, 17);
            sections = sections[1..];
        }

        for (var day = 0; day < 7; day++)
        {
            Assert.StartsWith($"{day + 1}\n\n", sections[day], StringComparison.Ordinal);
            var places = Lines(sections[day][$"{day + 1}\n\n".Length..], "Place : Probability", DayLine());
            Assert.Equal(100, places.Sum(l => l.Value), 3);
            Assert.All(places, l => Assert.Equal(0, l.Value * Trials / 100 % 1, 3));
            AssertPlacesByFallingCount(places);
        }

        Assert.EndsWith("%\n", report, StringComparison.Ordinal);
        Assert.Contains(host.Log.Entries, e => e.Message == $"[TestLeaderboardValues] {(isNewUser ? "Test New user" : "Test Old user")}\n{report}");
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void The_player_takes_the_better_place_on_a_tie(int player, int[] bots, int place) =>
        Assert.Equal(place, TestLeaderboardValues.PlaceOf(player, bots));

    [Theory]
    [InlineData(0, 22)]
    [InlineData(40, 22)]
    [InlineData(41, 20)]
    [InlineData(60, 20)]
    [InlineData(61, 12)]
    [InlineData(70, 12)]
    [InlineData(71, 8)]
    [InlineData(80, 8)]
    [InlineData(81, 3)]
    [InlineData(90, 3)]
    [InlineData(91, 1)]
    [InlineData(95, 1)]
    [InlineData(96, 0)]
    [InlineData(99, 0)]
    public void A_night_away_lasts_the_hours_of_its_draw(int draw, int hours) =>
        Assert.Equal(hours, TestLeaderboardValues.AwayHours(draw));

    [Theory]
    [MemberData(nameof(GameCases))]
    public void In_a_game_playing_opponents_gain_by_the_rules_of_the_day(
        bool isNewUser, bool isFirstDay, bool isFirstGame, int points, bool zeroGainsNothing, (int Min, int Max) upper, (int Min, int Max)? lowest)
    {
        using var host = new HeadlessHost();
        var values = Simulation(seed: 5);
        var playing = Enumerable.Range(0, Opponents.Length).Select(i => i != 1).ToArray();
        var gains = new List<int>[Opponents.Length];
        for (var i = 0; i < gains.Length; i++)
        {
            gains[i] = [];
        }

        for (var rep = 0; rep < Trials; rep++)
        {
            var bots = (int[])Opponents.Clone();
            values.PlayGame(bots, playing, points, isNewUser, isFirstDay, isFirstGame);
            for (var i = 0; i < bots.Length; i++)
            {
                gains[i].Add(bots[i] - Opponents[i]);
            }
        }

        for (var i = 0; i < gains.Length; i++)
        {
            (int Min, int Max)? expected = i == 1 || (zeroGainsNothing && Opponents[i] == 0) ? null : i >= Opponents.Length - 6 ? lowest : upper;
            if (expected is not { } range)
            {
                Assert.All(gains[i], g => Assert.Equal(0, g));
                continue;
            }

            Assert.All(gains[i].Where(g => g != 0), g => Assert.InRange(g, range.Min, range.Max));
            Assert.InRange(gains[i].Count(g => g != 0), Trials * 0.25, Trials * 0.55);
        }
    }

    private static TestLeaderboardValues Simulation(int seed)
    {
        var values = new GameObject("Simulation").AddComponent<TestLeaderboardValues>();
        values.TryCount = Trials;
        IEnumerableExtensions.SetGeneratorForTests(new Random(seed));
        return values;
    }

    private static int[] Counts(params (int Place, int Count)[] counts)
    {
        var result = new int[21];
        foreach (var (place, count) in counts)
        {
            result[place] = count;
        }

        return result;
    }

    private static List<(int Place, double Value)> Lines(string section, string header, Regex line)
    {
        var lines = section.TrimEnd('\n').Split('\n');
        Assert.Equal(header, lines[0]);
        return
        [
            .. lines.Skip(1).Select(l =>
            {
                var match = line.Match(l);
                Assert.True(match.Success, $"not a report line: \"{l}\"");
                return (int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
            }),
        ];
    }

    private static void AssertPlacesByFallingCount(List<(int Place, double Value)> lines)
    {
        Assert.All(lines, l => Assert.InRange(l.Place, 1, 20));
        Assert.Equal(lines.Count, lines.Select(l => l.Place).Distinct().Count());
        Assert.Equal(lines.OrderByDescending(l => l.Value).ThenBy(l => l.Place), lines);
    }

    [GeneratedRegex(@"^(\d+) = (\d+)$")]
    private static partial Regex StartLine();

    [GeneratedRegex(@"^(\d+) = (\d+(?:\.\d+)?)%$")]
    private static partial Regex DayLine();
}
#endif
