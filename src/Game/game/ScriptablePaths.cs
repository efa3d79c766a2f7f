using Dravolt.DataManager;
using Engine.Logging;

namespace Client.Core;

/// <summary>
/// The game's paths asset "Configs/ScriptablePaths": the folders of the saves below the persistent data folder
/// and the names of the files in them. A name the asset leaves out keeps its built-in default.
/// </summary>
public sealed class ScriptablePaths : IScriptablePaths
{
    /// <summary>Where <see cref="AppData"/> loads the asset from among the built-in resources.</summary>
    public const string ResourcePath = "Configs/ScriptablePaths";

    public const string DefaultLeaderboardFilename = "l.dat";

    private string _leaderboardFilename = DefaultLeaderboardFilename;

    public string MainFolder => "LocalContainer";

    public string SavesSubfolder => "Saves";

    /// <summary>The address the localisation tool fetches fresh texts from; none by default.</summary>
    public string LockitGoogleUrl { get; init; } = "";

    /// <summary>The leaderboard file in the saves folder. A name that is not a plain file name (a folder in it, a
    /// parent, a rooted path) is refused for the default.</summary>
    public string LeaderboardFilename
    {
        get => _leaderboardFilename;
        init => _leaderboardFilename = PlainFileName(value, DefaultLeaderboardFilename, nameof(LeaderboardFilename));
    }

    private static string PlainFileName(string? name, string fallback, string what)
    {
        if (!string.IsNullOrEmpty(name) && name is not ("." or "..") && name.IndexOfAny(['/', '\\', ':']) < 0
            && name == Path.GetFileName(name))
        {
            return name;
        }

        Log.Warning($"[ScriptablePaths] {what} \"{name}\" is not a file name; \"{fallback}\" is used");
        return fallback;
    }
}
