using Client.Core;
using Dravolt.DataManager.Provider;

namespace Game.Tests.GameCore.Start;

/// <summary>
/// The live-operations side of an event level as a test sets it: one active event ("ev1") with the content group
/// "s", its current level, the stored question files and the server's versions and questions per level. Every
/// call is written to <see cref="Journal"/> with the event and group it names; a server answer left out is nothing.
/// </summary>
internal sealed class ScriptedLiveOps : IEventLevelSource
{
    public const string EventId = "ev1";

    public const string ContentGroup = "s";

    public int CurrentLevel { get; set; }

    public Dictionary<int, QuestionInfo[]> Stored { get; } = [];

    public Dictionary<int, List<QuestionMetaInfo>> Meta { get; } = [];

    public Dictionary<int, QuestionInfo[]> Server { get; } = [];

    public List<string> Journal { get; } = [];

    public List<ServerRequestControl> Requests { get; } = [];

    public bool IsExistLevelEvent(int level) => Stored.ContainsKey(level);

    public void LoadMetaInfoLevelEvent(int level, Action<List<QuestionMetaInfo>?> onLoaded)
    {
        Journal.Add($"meta {Path(level)}");
        onLoaded(Meta.GetValueOrDefault(level));
    }

    public void LoadLocalQuestionsEvent(int level, Action<QuestionInfo[]?> onLoaded)
    {
        Journal.Add($"stored {Path(level)}");
        onLoaded(Stored.GetValueOrDefault(level));
    }

    public void LoadQuestionsEvent(int level, ServerRequestControl requestControl, Action<QuestionInfo[]?> onLoaded)
    {
        Journal.Add($"server {Path(level)}");
        Requests.Add(requestControl);
        var questions = Server.GetValueOrDefault(level);
        if (questions is not null)
        {
            Stored[level] = questions;
        }

        onLoaded(questions);
    }

    /// <summary>Questions with keys and versions: "a:1" is key "a" at version 1.</summary>
    public static QuestionInfo[] Questions(params string[] keys) =>
    [
        .. keys.Select(k => k.Split(':')).Select(p => new QuestionInfo
        {
            Key = p[0],
            LastUpdate = long.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture),
            Question = $"question {p[0]}",
            Fact = $"A fact long enough to be shown about {p[0]}.",
            Right = "right",
            Wrong = ["wrong 0", "wrong 1", "wrong 2"],
        }),
    ];

    public static List<QuestionMetaInfo> Versions(params string[] keys) =>
        [.. keys.Select(k => k.Split(':')).Select(p => new QuestionMetaInfo { Key = p[0], LastUpdate = long.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture) })];

    private static string Path(int level) => $"{ContentGroup}/{EventId}/{level}";
}
