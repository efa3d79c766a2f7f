#if DEVELOPMENT_BUILD
using System.Globalization;
using System.Text;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.Logging;

namespace Dravolt.Leaderboard;

/// <summary>
/// Plays many independent seven-day weeks of the board with the leaderboard's own draws and counts the place the
/// player ends each day at: "Test New user" starts from a new player's board, "Test Old user" from a returning
/// player's. Each command logs its report and returns it.
/// </summary>
/// <remarks>Public fields are the settings a developer may change; draws come from <see cref="IEnumerableExtensions"/>.</remarks>
[DevelopmentOnly]
public class TestLeaderboardValues : Component
{
    public const string TestNewUserCommand = "Test New user";
    public const string TestOldUserCommand = "Test Old user";

    internal const int Days = 7;
    internal const int GamesPerDay = 10;
    internal const int QuestionsPerGame = 5;
    internal const int LowestPositionsCount = 6;
    internal const double LowestPositionsFactor = 0.3;

    /// <summary>Hours away after a day, by the upper end of the draw between 0 and 100.</summary>
    private static readonly (int UpToDraw, int Hours)[] AwayHoursTable =
    [
        (40, 22),
        (60, 20),
        (70, 12),
        (80, 8),
        (90, 3),
        (95, 1),
        (99, 0),
    ];

#pragma warning disable CA1051, IDE1006 // Settings as the developer sees them.
    public float newUserGameMinRange = 2f;
    public float newUserGameMaxRange = 3f;
    public float oldUserGameMinRange = 0.6f;
    public float oldUserGameMaxRange = 2f;
#pragma warning restore CA1051, IDE1006

    private readonly int _allUsersCount = LeaderboardManager.AllUsersCount;
    private readonly int _minByLevel = LeaderboardManager.MINByLevel;
    private readonly int _maxByLevel = LeaderboardManager.MAXByLevel;
    private readonly int _botsPlayingNowCount = LeaderboardManager.MAXBotsPlayingNowCount;
    private float _tryCount = 10000;

    /// <summary>The number of weeks a command plays.</summary>
    internal float TryCount
    {
        get => _tryCount;
        set => _tryCount = value;
    }

    /// <summary>Plays the weeks of a new player (no stars) and logs the report.</summary>
    public string TestNewUser() => Report(TestNewUserCommand, isNewUser: true);

    /// <summary>Plays the weeks of a returning player and logs the report, which begins with the starting places.</summary>
    public string TestOldUser() => Report(TestOldUserCommand, isNewUser: false);

    /// <summary>
    /// The report: for a returning player first "Start Place : Count" with a line per starting place, then for each
    /// day its places with their share of the weeks in percent; places by falling count, sections apart by an empty
    /// line.
    /// </summary>
    internal static string BuildReport(int[]? startPlaces, int[][] dayPlaces, float tryCount)
    {
        var text = new StringBuilder();
        if (startPlaces is not null)
        {
            text.Append("Start Place : Count\n");
            foreach (var place in ByFallingCount(startPlaces))
            {
                text.Append(CultureInfo.InvariantCulture, $"{place} = {startPlaces[place]}\n");
            }
        }

        for (var day = 0; day < dayPlaces.Length; day++)
        {
            if (text.Length > 0)
            {
                text.Append('\n');
            }

            text.Append(CultureInfo.InvariantCulture, $"Day: {day + 1}\n\n");
            text.Append("Place : Probability\n");
            var counts = dayPlaces[day];
            foreach (var place in ByFallingCount(counts))
            {
                text.Append(CultureInfo.InvariantCulture, $"{place} = {counts[place] * 100f / tryCount}%\n");
            }
        }

        return text.ToString();
    }

    /// <summary>The player's place among all scores from the highest, counting from 1; a tie gives the better place.</summary>
    internal static int PlaceOf(int player, ReadOnlySpan<int> bots)
    {
        var place = 1;
        foreach (var score in bots)
        {
            place += score > player ? 1 : 0;
        }

        return place;
    }

    /// <summary>A game's points: per question 5 for a right answer (8 in 11) or else 1, and 5 more with a bonus (1 in 11).</summary>
    internal static int GamePoints()
    {
        var points = 0;
        for (var i = 0; i < QuestionsPerGame; i++)
        {
            points += IEnumerableExtensions.IntRandom(0, 11) < 8 ? 5 : 1;
            points += IEnumerableExtensions.IntRandom(0, 11) == 10 ? 5 : 0;
        }

        return points;
    }

    /// <summary>The hours the player stays away after a day, for a draw between 0 and 100.</summary>
    internal static int AwayHours(int draw)
    {
        foreach (var (upTo, hours) in AwayHoursTable)
        {
            if (draw <= upTo)
            {
                return hours;
            }
        }

        return 0;
    }

    /// <summary>Counts per day (index 0 the first day) of the player's place (index 1 to the number of rows), and for
    /// a returning player the counts of the starting place.</summary>
    internal (int[]? StartPlaces, int[][] DayPlaces) Run(bool isNewUser)
    {
        var bots = new int[_allUsersCount - 1];
        var playing = new bool[bots.Length];
        var startPlaces = isNewUser ? null : new int[_allUsersCount + 1];
        var dayPlaces = new int[Days][];
        for (var day = 0; day < Days; day++)
        {
            dayPlaces[day] = new int[_allUsersCount + 1];
        }

        for (var trial = 0; trial < _tryCount; trial++)
        {
            var player = StartWeek(bots, isNewUser);
            if (startPlaces is not null)
            {
                startPlaces[PlaceOf(player, bots)]++;
            }

            for (var day = 0; day < Days; day++)
            {
                for (var game = 0; game < GamesPerDay; game++)
                {
                    if (game == 0 || game == GamesPerDay / 2)
                    {
                        LeaderboardManager.GetRandomBotsIdsWhoPlayNow(playing, _botsPlayingNowCount);
                    }

                    var points = GamePoints();
                    PlayGame(bots, playing, points, isNewUser, day == 0, game == 0);
                    player += points;
                }

                EndDay(bots);
                dayPlaces[day][PlaceOf(player, bots)]++;
            }
        }

        return (startPlaces, dayPlaces);
    }

    /// <summary>
    /// One game of <paramref name="points"/> for the opponents: each one playing gains with a chance of 40 in 100.
    /// On a new player's first day an opponent without points gains nothing in the first game, and the last
    /// positions gain less, or nothing below the least points of a level.
    /// </summary>
    internal void PlayGame(Span<int> bots, ReadOnlySpan<bool> playing, int points, bool isNewUser, bool isFirstDay, bool isFirstGame)
    {
        var (min, max) = isNewUser ? (newUserGameMinRange, newUserGameMaxRange) : (oldUserGameMinRange, oldUserGameMaxRange);
        var lowestFrom = bots.Length - LowestPositionsCount;
        for (var i = 0; i < bots.Length; i++)
        {
            if ((isNewUser && isFirstDay && isFirstGame && bots[i] == 0) || !playing[i] || !LeaderboardManager.IsBotPlayingThisGame())
            {
                continue;
            }

            var gain = LeaderboardManager.LevelGain(min, max, points);
            if (isNewUser && isFirstDay && i >= lowestFrom)
            {
                gain = LeaderboardManager.ReducedGain(gain, LowestPositionsFactor, _minByLevel);
            }

            bots[i] += gain;
        }
    }

    private static IEnumerable<int> ByFallingCount(int[] counts) =>
        Enumerable.Range(0, counts.Length).Where(p => counts[p] > 0).OrderByDescending(p => counts[p]).ThenBy(p => p);

    private string Report(string command, bool isNewUser)
    {
        var (startPlaces, dayPlaces) = Run(isNewUser);
        var report = BuildReport(startPlaces, dayPlaces, _tryCount);
        Log.Debug($"[TestLeaderboardValues] {command}\n{report}");
        return report;
    }

    /// <summary>Fills the opponents' scores of a new week and gives the player's.</summary>
    private int StartWeek(int[] bots, bool isNewUser)
    {
        if (isNewUser)
        {
            bots[0] = 0;
            bots[1] = 0;
            for (var i = 2; i < bots.Length; i++)
            {
                bots[i] = LeaderboardManager.NewUserBotScore(_minByLevel, _maxByLevel);
            }

            // From the highest down; each position keeps its opponent for the week.
            Array.Sort(bots);
            Array.Reverse(bots);
            return 0;
        }

        var player = IEnumerableExtensions.IntRandom(100, 9999);
        for (var i = 0; i < bots.Length; i++)
        {
            bots[i] = LeaderboardManager.OldUserBotScore(player, _minByLevel, _maxByLevel);
        }

        return player;
    }

    /// <summary>The night after a day: every opponent gains as after the hours the player stays away.</summary>
    private void EndDay(int[] bots)
    {
        var range = LeaderboardManager.OfflineRange(AwayHours(IEnumerableExtensions.IntRandom(0, 100)) * 60);
        if (range.Max <= 0)
        {
            return;
        }

        for (var i = 0; i < bots.Length; i++)
        {
            bots[i] += LeaderboardManager.OfflineGain(range, _minByLevel, _maxByLevel);
        }
    }
}
#endif
