using System.Globalization;
using Client.Core;
using Client.Shop;
using Dravolt.Tools;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.DI;
using Engine.Logging;
using Engine.Storage;

namespace Dravolt.Leaderboard;

/// <summary>
/// The player's offline weekly leaderboard: twenty rows, the player and nineteen opponents with generated names and
/// scores, lasting seven days from the local midnight of the day the board was made. The player's row gains the
/// points of each completed level, and some opponents gain points with it; coming back from the background gives
/// every opponent points that grow with the time away. The league is fixed when a board is made, from the
/// player's stars. Main thread only.
/// </summary>
/// <remarks>
/// Draws come from <see cref="IEnumerableExtensions"/>: an integer draw between a and b takes a to b − 1, a real
/// draw includes both ends, and rounding takes halves to the even neighbour.
/// </remarks>
public class LeaderboardManager : IInitializable, IDisposable
{
    public const int AllUsersCount = LeaderboardInfo.RowCount;
    public const int MINByLevel = 5;
    public const int MAXByLevel = 50;
    public const int MAXBotsPlayingNowCount = 11;
    public const float AdditionalPointsMinRange = 2f;
    public const float AdditionalPointsMaxRange = 3f;

    /// <summary>The settings key of the moment the game last went to the background.</summary>
    public const string LastUnfocusKey = "luf";

    /// <summary>The localisation key of a new player's name.</summary>
    public const string DefaultPlayerNameKey = "default_player_name";

    /// <summary>The league thresholds used when the remote list is not a list of whole numbers.</summary>
    public static readonly IReadOnlyList<int> DefaultLeagueThresholds = [1000, 2000, 3000, 4000, 5000, 6000, 7000, 8000, 9000];

    /// <summary>Gain ranges after a time away: up to the minutes of each entry, the range of the factor.</summary>
    private static readonly (double UpToMinutes, float Min, float Max)[] OfflineRanges =
    [
        (29, 0f, 0f),
        (60, 0f, 1.1f),
        (180, 0.5f, 1.5f),
        (360, 1.5f, 2f),
        (720, 2f, 2.5f),
        (1440, 2.5f, 3f),
        (2160, 3f, 3.5f),
        (2880, 3.5f, 4.5f),
        (4320, 4.5f, 5f),
        (double.PositiveInfinity, 5f, 10f),
    ];

    private readonly AppData _appData;
    private readonly ShopContainer _shopContainer;
    private readonly List<LeaderboardInfo.UserInfo> _playingNow = [];
    private bool _isFirstDay;
    private bool _subscribed;

    static LeaderboardManager() => HostState.Register(typeof(LeaderboardManager), ResetForTests);

    public LeaderboardManager(AppData appData, ShopContainer shopContainer)
    {
        ArgumentNullException.ThrowIfNull(appData);
        ArgumentNullException.ThrowIfNull(shopContainer);
        _appData = appData;
        _shopContainer = shopContainer;
    }

    /// <summary>The first manager that initialised.</summary>
    public static LeaderboardManager? Instance { get; private set; }

    /// <summary>False until a board has been taken or made for the first time.</summary>
    public static bool IsReady { get; private set; }

    /// <summary>The current board; none until the file has answered.</summary>
    public LeaderboardInfo? LeaderboardInfo { get; private set; }

    /// <summary>The board the last renewal replaced; none when there was none.</summary>
    public LeaderboardInfo? PreviousInfo { get; private set; }

#pragma warning disable CA1051 // The game core reads and clears the flag.
    /// <summary>A renewal replaced a board: the league result window is due.</summary>
    public bool IsNeedShowLeaderboardResultWindow;
#pragma warning restore CA1051

    /// <summary>The clock the weeks are counted on; the host's wall clock when none is set.</summary>
    public IWallClock? Clock { get; set; }

    /// <summary>A board that lives in memory only: <see cref="Initialize"/> loads nothing and nothing is saved, so
    /// a demo's board never touches the player's file. <see cref="ReInitialize"/> hands it its board.</summary>
    public bool InMemory { get; init; }

    /// <summary>The opponents that gain points with the player's levels, by identity.</summary>
    public IReadOnlyList<LeaderboardInfo.UserInfo> PlayingNow => _playingNow;

    private DateTime Now => Clock?.Now ?? Time.Now;

    /// <summary>The moment the game last went to the background; the latest date when never stored (so no time
    /// counts as away).</summary>
    private static DateTime LastUnfocusDateTime
    {
        get => PrefsExtensions.GetDate(LastUnfocusKey, DateTime.MaxValue);
        set => PrefsExtensions.SetDate(LastUnfocusKey, value);
    }

    /// <summary>Follows the pause and resume of the application, becomes <see cref="Instance"/> when there is none
    /// and loads the board; <see cref="ReInitialize"/> takes the answer.</summary>
    public void Initialize()
    {
        if (InMemory)
        {
            return;
        }

        if (!_subscribed)
        {
            ApplicationPauseExecute.OnApplicationPauseEvent += OnApplicationPause;
            ApplicationPauseExecute.OnApplicationUnpauseEvent += OnApplicationUnpause;
            _subscribed = true;
        }

        Instance ??= this;
        LoadLeaderboardAsync(ReInitialize);
    }

    /// <summary>Reads the board file; <paramref name="onComplete"/> gets the board or nothing.</summary>
    public void LoadLeaderboardAsync(Action<LeaderboardInfo?> onComplete) => _appData.LoadLeaderboard(onComplete);

    /// <summary>
    /// Takes <paramref name="info"/> as the board, after offline points were added to the board held. A board that
    /// is missing, not the written shape (<see cref="LeaderboardInfo.HasWrittenShape"/>), ended (its start plus
    /// seven days is past) or dated in the future is replaced by a new one, which is saved; the one it replaced
    /// becomes <see cref="PreviousInfo"/>, and when there was one the result window is due. A board that stays
    /// clears the flag.
    /// </summary>
    public void ReInitialize(LeaderboardInfo? info)
    {
        AddedOfflinePoints();
        if (info is not null && !info.HasWrittenShape())
        {
            Log.Warning($"[Leaderboard] the stored board is not {LeaderboardInfo.RowCount} rows with the player first; a new board is made");
            info = null;
        }

        var now = Now;
        if (info is null || info.StartDateTime.AddDays(7) < now || info.StartDateTime > now)
        {
            PreviousInfo = info;
            LeaderboardInfo = GenerateLeaderboard();
            Save();
            if (PreviousInfo is not null)
            {
                IsNeedShowLeaderboardResultWindow = true;
            }
        }
        else
        {
            LeaderboardInfo = info;
            IsNeedShowLeaderboardResultWindow = false;
        }

        UpdatePlayingNowUsersList();
        _isFirstDay = LeaderboardInfo.StartDateTime.Date == now.Date;
        IsReady = true;
    }

    /// <summary>
    /// Adds a completed level's points to the player's row; each opponent playing now gains with a chance of 40 in
    /// 100 between two and three times the points (on the board's first day: nothing before the first level for an
    /// opponent without points, and half, if at least 5, for the five lowest). Saves the board, and every fifth
    /// level picks the opponents playing now anew. Nothing happens before a board is held.
    /// </summary>
    public void AddPlayerPoints(int points)
    {
        if (LeaderboardInfo is not { } info)
        {
            return;
        }

        var rows = info.UserInfos;
        rows[0]!.Score += points;
        var levelCount = AppData.PlayerLevel;
        var others = rows.Skip(1).ToList();
        others.Sort(ComparisonByScoreAndPlayer);
        var lowestFive = others.Take(5).ToList();
        for (var i = 1; i < rows.Count; i++)
        {
            var row = rows[i]!;
            if ((_isFirstDay && levelCount == 0 && row.Score == 0) || !_playingNow.Contains(row) || !IsBotPlayingThisGame())
            {
                continue;
            }

            var gain = LevelGain(AdditionalPointsMinRange, AdditionalPointsMaxRange, points);
            if (_isFirstDay && lowestFive.Contains(row))
            {
                gain = ReducedGain(gain, 0.5, MINByLevel);
            }

            row.Score += gain;
        }

        Save();
        if (levelCount % 5 == 0)
        {
            UpdatePlayingNowUsersList();
        }
    }

    /// <summary>Gives the player's row <paramref name="newName"/> and saves the board.</summary>
    public void RenamePlayer(string newName)
    {
        if (LeaderboardInfo is not { } info)
        {
            return;
        }

        info.UserInfos[0]!.ChangeNickName(newName);
        Save();
    }

    /// <summary>Picks the eleven opponents playing now anew.</summary>
    public void UpdatePlayingNowUsersList() => GetRandomBotsIdsWhoPlayNow(MAXBotsPlayingNowCount);

    /// <summary>An opponent playing now gains with a level with a chance of 40 in 100.</summary>
    public static bool IsBotPlayingThisGame() => IEnumerableExtensions.IntRandom(0, 100) < 40;

    /// <summary>A new board starting today: the rows of a new player (no stars) or of a returning one, and the
    /// league of the player's stars.</summary>
    public LeaderboardInfo GenerateLeaderboard()
    {
        var start = Now.Date;
        var stars = _shopContainer.GetCurrencyCount(CurrencyType.Star);
        var rows = stars <= 0 ? GenerateBotsForNewUser() : GenerateBotsForOldUser(stars);
        return new LeaderboardInfo(start, rows, GetLeagueId(stars));
    }

    /// <summary>The order of rows by points: a missing row first, then ascending points, and on equal points an
    /// opponent before the player.</summary>
    public static int ComparisonByScoreAndPlayer(LeaderboardInfo.UserInfo? x, LeaderboardInfo.UserInfo? y)
    {
        if (x is null || y is null)
        {
            return x is null ? (y is null ? 0 : -1) : 1;
        }

        var byScore = x.Score.CompareTo(y.Score);
        return byScore != 0 ? byScore : x.IsPlayer.CompareTo(y.IsPlayer);
    }

    /// <summary>The league of <paramref name="stars"/>: how many thresholds from the first are not above them, at
    /// most the number of thresholds minus one.</summary>
    public static int GetLeagueId(int stars)
    {
        var thresholds = GetLeagueThresholds();
        var count = 0;
        while (count < thresholds.Count && thresholds[count] <= stars)
        {
            count++;
        }

        return Math.Min(count, thresholds.Count - 1);
    }

    /// <summary>
    /// The league thresholds of the remote "leaderboard_leagues_points_new", split at commas. A list with a part
    /// that is not a whole number, or with fewer than two parts, gives <see cref="DefaultLeagueThresholds"/>.
    /// </summary>
    public static IReadOnlyList<int> GetLeagueThresholds()
    {
        var text = RemoteInfo.GetString(RemoteKey.leaderboard_leagues_points_new);
        var parts = text.Split(',');
        var thresholds = new List<int>(parts.Length);
        foreach (var part in parts)
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                Log.Warning($"[Leaderboard] league thresholds \"{text}\" are not whole numbers; the defaults are used");
                return DefaultLeagueThresholds;
            }

            thresholds.Add(value);
        }

        return thresholds.Count >= 2 ? thresholds : DefaultLeagueThresholds;
    }

    public void Dispose()
    {
        if (_subscribed)
        {
            ApplicationPauseExecute.OnApplicationPauseEvent -= OnApplicationPause;
            ApplicationPauseExecute.OnApplicationUnpauseEvent -= OnApplicationUnpause;
            _subscribed = false;
        }

        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }

        GC.SuppressFinalize(this);
    }

    internal static void ResetForTests()
    {
        Instance = null;
        IsReady = false;
    }

    internal static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>A new player's opponent: (<paramref name="minByLevel"/> to <paramref name="maxByLevel"/> − 1) × (1 to 9).</summary>
    internal static int NewUserBotScore(int minByLevel, int maxByLevel) =>
        IEnumerableExtensions.IntRandom(minByLevel, maxByLevel) * IEnumerableExtensions.IntRandom(1, 10);

    /// <summary>A returning player's opponent: <paramref name="stars"/> + (−4 to 10) × (<paramref name="minByLevel"/> to
    /// <paramref name="maxByLevel"/> − 1), rounded; it can be negative.</summary>
    internal static int OldUserBotScore(int stars, int minByLevel, int maxByLevel)
    {
        var factor = IEnumerableExtensions.FloatRandom(-4f, 10f);
        return Round((factor * IEnumerableExtensions.IntRandom(minByLevel, maxByLevel)) + stars);
    }

    /// <summary>An opponent's gain with a level of <paramref name="points"/>: the points times a factor in the range, rounded.</summary>
    internal static int LevelGain(float min, float max, int points) => Round(IEnumerableExtensions.FloatRandom(min, max) * points);

    /// <summary><paramref name="gain"/> × <paramref name="factor"/>, rounded; nothing when that is below <paramref name="minimum"/>.</summary>
    internal static int ReducedGain(int gain, double factor, int minimum)
    {
        var reduced = (int)Math.Round(gain * factor, MidpointRounding.ToEven);
        return reduced < minimum ? 0 : reduced;
    }

    /// <summary>The factor range of the gain after <paramref name="minutes"/> away; (0, 0) under half an hour.</summary>
    internal static (float Min, float Max) OfflineRange(double minutes)
    {
        foreach (var (upTo, min, max) in OfflineRanges)
        {
            if (minutes <= upTo)
            {
                return (min, max);
            }
        }

        return (0f, 0f);
    }

    /// <summary>An opponent's gain after a time away: a factor in the range × (<paramref name="minByLevel"/> to
    /// <paramref name="maxByLevel"/> − 1), rounded.</summary>
    internal static int OfflineGain((float Min, float Max) range, int minByLevel, int maxByLevel) =>
        Round(IEnumerableExtensions.FloatRandom(range.Min, range.Max) * IEnumerableExtensions.IntRandom(minByLevel, maxByLevel));

    /// <summary>
    /// Marks <paramref name="wanted"/> distinct indices of <paramref name="picked"/> (fewer when fewer can be picked):
    /// draws an index between 0 and its length, and skips one already marked or one that <paramref name="isBot"/>
    /// refuses. <paramref name="order"/>, when given, gets the indices in the order they were picked.
    /// </summary>
    internal static void GetRandomBotsIdsWhoPlayNow(Span<bool> picked, int wanted, Predicate<int>? isBot = null, List<int>? order = null)
    {
        picked.Clear();
        var bots = 0;
        for (var i = 0; i < picked.Length; i++)
        {
            bots += isBot is null || isBot(i) ? 1 : 0;
        }

        wanted = Math.Min(wanted, bots);
        for (var count = 0; count < wanted;)
        {
            var i = IEnumerableExtensions.IntRandom(0, picked.Length);
            if (!picked[i] && (isBot is null || isBot(i)))
            {
                picked[i] = true;
                order?.Add(i);
                count++;
            }
        }
    }

    /// <summary>The player, two opponents without points and seventeen with (5 to 49) × (1 to 9). A player without a
    /// name gets the translated default name, which is stored.</summary>
    private List<LeaderboardInfo.UserInfo?> GenerateBotsForNewUser()
    {
        var scores = new List<int>(AllUsersCount) { 0, 0, 0 };
        while (scores.Count < AllUsersCount)
        {
            scores.Add(NewUserBotScore(MINByLevel, MAXByLevel));
        }

        if (string.IsNullOrEmpty(AppData.PlayerName))
        {
            AppData.PlayerName = DefaultPlayerNameKey.Translate();
        }

        return Rows(scores);
    }

    /// <summary>The player with the stars, and nineteen opponents around them: stars + (−4 to 10) × (5 to 49),
    /// never below 0.</summary>
    private List<LeaderboardInfo.UserInfo?> GenerateBotsForOldUser(int stars)
    {
        var scores = new List<int>(AllUsersCount) { stars };
        while (scores.Count < AllUsersCount)
        {
            scores.Add(Math.Max(0, OldUserBotScore(stars, MINByLevel, MAXByLevel)));
        }

        return Rows(scores);
    }

    /// <summary>The rows of the scores: the player's name first, then a different opponent's name of the current
    /// language for each other row, or none when the list has run out.</summary>
    private static List<LeaderboardInfo.UserInfo?> Rows(List<int> scores)
    {
        var botNames = LeaderboardNames.Load()?.GetBotNames(AppData.CurrentLanguage) ?? [];
        var player = AppData.PlayerName;
        var names = new List<string?>(scores.Count) { player };

        // Only names of the list are excluded: the pick gives up once the excluded ones are as many as the list.
        var taken = botNames.Contains(player) ? new List<string> { player } : [];
        while (names.Count < scores.Count)
        {
            var name = botNames.GetRandom(taken);
            names.Add(name);
            if (name is not null)
            {
                taken.Add(name);
            }
        }

        var rows = new List<LeaderboardInfo.UserInfo?>(scores.Count);
        for (var i = 0; i < scores.Count; i++)
        {
            rows.Add(new LeaderboardInfo.UserInfo(names[i], scores[i], i == 0 ? 1 : 0));
        }

        return rows;
    }

    /// <summary>Picks <paramref name="wanted"/> distinct opponents of the board (fewer when it has fewer).</summary>
    private void GetRandomBotsIdsWhoPlayNow(int wanted)
    {
        _playingNow.Clear();
        if (LeaderboardInfo is not { } info)
        {
            return;
        }

        var rows = info.UserInfos;
        var order = new List<int>(wanted);
        GetRandomBotsIdsWhoPlayNow(new bool[rows.Count], wanted, i => rows[i] is { IsPlayer: not 1 }, order);
        foreach (var i in order)
        {
            _playingNow.Add(rows[i]!);
        }
    }

    /// <summary>After a time away every opponent gains (the range of the time away) × (5 to 49), and the board is
    /// saved; under half an hour nothing happens. The stored moment stays, so a second resume counts it again.</summary>
    private void AddedOfflinePoints()
    {
        if (LeaderboardInfo is not { } info)
        {
            return;
        }

        var minutes = Math.Truncate((Now - LastUnfocusDateTime).TotalMinutes);
        if (minutes < 1)
        {
            return;
        }

        var range = OfflineRange(minutes);
        if (range.Max <= 0)
        {
            return;
        }

        foreach (var row in info.UserInfos)
        {
            if (row is { IsPlayer: not 1 })
            {
                row.Score += OfflineGain(range, MINByLevel, MAXByLevel);
            }
        }

        Save();
    }

    private void OnApplicationPause()
    {
        LastUnfocusDateTime = Now;
        Prefs.Save();
    }

    /// <summary>Coming back counts the time away and checks the week; before a board is held there is nothing to
    /// count.</summary>
    private void OnApplicationUnpause()
    {
        if (LeaderboardInfo is { } info)
        {
            ReInitialize(info);
        }
    }

    private void Save()
    {
        if (!InMemory && LeaderboardInfo is { } info)
        {
            _appData.SaveLeaderboard(info);
        }
    }
}
