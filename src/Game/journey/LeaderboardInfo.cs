using System.Text.Json.Serialization;
using Client.Core;

namespace Dravolt.Leaderboard;

/// <summary>
/// The board of one week: its start (local midnight of the day it was made), the twenty rows in the order they
/// were made (the player first) and the player's league. Only the three fields are written to the file.
/// </summary>
public class LeaderboardInfo
{
    /// <summary>The rows of a board as it is written: the player and nineteen opponents.</summary>
    public const int RowCount = 20;

    [JsonInclude]
    [JsonPropertyName("s_dt")]
    private DateTime _startDateTime;

    [JsonInclude]
    [JsonPropertyName("us_i")]
    private List<UserInfo?>? _userInfos;

    [JsonInclude]
    [JsonPropertyName("l_id")]
    private int _leagueId;

    public LeaderboardInfo(DateTime startDateTime, List<UserInfo?> userInfos, int leagueId)
    {
        ArgumentNullException.ThrowIfNull(userInfos);
        _startDateTime = startDateTime;
        _userInfos = userInfos;
        _leagueId = leagueId;
    }

    [JsonConstructor]
    private LeaderboardInfo()
    {
    }

    [JsonIgnore]
    public DateTime StartDateTime => _startDateTime;

    /// <summary>The rows as read or made; a board read from a file may hold none (see <see cref="HasWrittenShape"/>).</summary>
    [JsonIgnore]
    public List<UserInfo?> UserInfos => _userInfos ??= [];

    /// <summary>The player's league. A stored league past the last league colour is corrected to the last league
    /// as it is read; a negative one is returned as it stands.</summary>
    [JsonIgnore]
    public int LeagueId
    {
        get
        {
            var count = GameConstants.GameColors.Leagues.Count;
            if (_leagueId >= count)
            {
                _leagueId = count - 1;
            }

            return _leagueId;
        }
    }

    /// <summary>The stored league, as the file holds it.</summary>
    protected int StoredLeagueId
    {
        get => _leagueId;
        set => _leagueId = value;
    }

    /// <summary>
    /// Whether the board has the shape every board is written in: <see cref="RowCount"/> rows, none missing, the
    /// player's row first and only there. Any other shape comes from an altered file.
    /// </summary>
    public bool HasWrittenShape()
    {
        if (_userInfos is not { Count: RowCount } rows || rows[0] is not { IsPlayer: 1 })
        {
            return false;
        }

        for (var i = 1; i < rows.Count; i++)
        {
            if (rows[i] is not { } row || row.IsPlayer == 1)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>One row of the board.</summary>
    public class UserInfo
    {
        public UserInfo(string? nickName, int score, int isPlayer)
        {
            NickName = nickName;
            Score = score;
            IsPlayer = isPlayer;
        }

        [JsonConstructor]
        private UserInfo()
        {
        }

        /// <summary>The name shown; none when the name list ran out. Outside text: show it as text, never as markup.</summary>
        [JsonInclude]
        [JsonPropertyName("nn")]
        public string? NickName { get; private set; }

        /// <summary>1 for the player's row, 0 for an opponent's (a number in the file).</summary>
        [JsonInclude]
        [JsonPropertyName("p")]
        public int IsPlayer { get; private set; }

        [JsonPropertyName("s")]
        public int Score { get; set; }

        public void ChangeNickName(string? newName) => NickName = newName;
    }
}

/// <summary>A board whose league can be set afterwards. Nothing in the game makes one.</summary>
public class TutorialLeaderboardInfo(DateTime startDateTime, List<LeaderboardInfo.UserInfo?> userInfos, int leagueId)
    : LeaderboardInfo(startDateTime, userInfos, leagueId)
{
    public void SetLeagueId(int newValue) => StoredLeagueId = newValue;
}
