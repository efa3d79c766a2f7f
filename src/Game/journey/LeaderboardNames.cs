using System.Text.Json.Serialization;
using Dravolt.Localizations;

namespace Dravolt.Leaderboard;

/// <summary>
/// The configuration asset "Configs/LeaderboardNames": the opponents' names per language, and names a player
/// might take (which nothing reads). A language without a list of its own takes the English one.
/// </summary>
public sealed class LeaderboardNames
{
    public const string ResourcePath = "Configs/LeaderboardNames";

    private NicknamesDictionary _botNames = [];
    private NicknamesDictionary _playerNames = [];

    [JsonPropertyName("botNames")]
    public NicknamesDictionary BotNames
    {
        get => _botNames;
        set => _botNames = value ?? [];
    }

    [JsonPropertyName("playerNames")]
    public NicknamesDictionary PlayerNames
    {
        get => _playerNames;
        set => _playerNames = value ?? [];
    }

    /// <summary>The asset from the built-in resources, or none when no asset is registered.</summary>
    public static LeaderboardNames? Load() => Engine.Assets.Resources.Current?.Load<LeaderboardNames>(ResourcePath);

    /// <summary>The opponents' names of <paramref name="language"/>, else of English; empty when neither has a list.</summary>
    public List<string> GetBotNames(SystemLanguageDravolt language) => _botNames.Of(language);

    /// <inheritdoc cref="GetBotNames"/>
    public List<string> GetPlayerNames(SystemLanguageDravolt language) => _playerNames.Of(language);

    public void SetBotNames(NicknamesDictionary names) => BotNames = names;

    public void SetPlayerNames(NicknamesDictionary names) => PlayerNames = names;
}

/// <summary>Name lists by language.</summary>
public sealed class NicknamesDictionary : Dictionary<SystemLanguageDravolt, NicknameList>
{
    /// <summary>The list of <paramref name="language"/>, else of English; empty when neither has one.</summary>
    public List<string> Of(SystemLanguageDravolt language) =>
        (TryGetValue(language, out var list) || TryGetValue(SystemLanguageDravolt.English, out list)) && list?.Nicknames is { } names
            ? names
            : [];
}

/// <summary>One language's names.</summary>
public sealed class NicknameList
{
    private List<string> _nicknames = [];

    [JsonPropertyName("nicknames")]
    public List<string> Nicknames
    {
        get => _nicknames;
        set => _nicknames = value ?? [];
    }
}
