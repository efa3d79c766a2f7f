using Dravolt.DataManager;
using Engine.Logging;

namespace Client.Core;

/// <summary>
/// The game's paths asset "Configs/ScriptablePaths": the folders of the saves below the persistent data folder,
/// the names of the files in them and the request paths of the content servers. A name the asset leaves out keeps
/// its built-in default. Folder and file names must be plain names (no separator, no parent, not rooted); a name
/// that is not is refused for its default.
/// </summary>
public sealed class ScriptablePaths : IScriptablePaths
{
    /// <summary>Where <see cref="AppData"/> loads the asset from among the built-in resources.</summary>
    public const string ResourcePath = "Configs/ScriptablePaths";

    public const string DefaultLeaderboardFilename = "l.dat";

    private const string MetaSuburl = "meta";
    private const string ServerCategoryPath = "categorygroup";
    private const string ServerBattleTemplate = "battle-quiz";
    private const string ServerBattleQuestionsTemplatePart = "?count={0}&withPriority={1}&start={2}&end={3}";
    private const string ServerQuestionsCategoriesTemplatePart = "levels-in-categories";
    private const string ServerClassicLevelTemplateLastIndex = "last-category-index";
    private const string ServerEventPath = "event";

    private string _leaderboardFilename = DefaultLeaderboardFilename;
    private string _serversFileName = "ser.dat";
    private string _progressSavePath = "p";
    private string _progressSaveFilename = "p.dat";
    private string _progressDailySavePath = "dp";
    private string _progressDailySaveFilename = "dp.dat";
    private string _categoriesPath = "c";
    private string _dailyPath = "d";
    private string _categoriesGroupsPath = "g";
    private string _categorieFilename = "c.dat";
    private string _progressEventSavePath = "ep";
    private string _progressEventSaveFilename = "ep.dat";
    private string _eventLevelsPath = "l_e";

    public string MainFolder => "LocalContainer";

    public string SavesSubfolder => "Saves";

    /// <summary>The address the localisation tool fetches fresh texts from; none by default.</summary>
    public string LockitGoogleUrl { get; init; } = "";

    /// <summary>Not used by the game.</summary>
    public string DailyServerGroup => "s";

    /// <summary>The leaderboard file in the saves folder.</summary>
    public string LeaderboardFilename
    {
        get => _leaderboardFilename;
        init => _leaderboardFilename = PlainFileName(value, DefaultLeaderboardFilename, nameof(LeaderboardFilename));
    }

    /// <summary>The server list file in the saves folder.</summary>
    public string ServersFileName
    {
        get => _serversFileName;
        init => _serversFileName = PlainFileName(value, "ser.dat", nameof(ServersFileName));
    }

    /// <summary>The folder of the classic level in progress.</summary>
    public string ProgressSavePath
    {
        get => _progressSavePath;
        init => _progressSavePath = PlainFileName(value, "p", nameof(ProgressSavePath));
    }

    public string ProgressSaveFilename
    {
        get => _progressSaveFilename;
        init => _progressSaveFilename = PlainFileName(value, "p.dat", nameof(ProgressSaveFilename));
    }

    /// <summary>Not used by the game.</summary>
    public string ProgressDailySavePath
    {
        get => _progressDailySavePath;
        init => _progressDailySavePath = PlainFileName(value, "dp", nameof(ProgressDailySavePath));
    }

    /// <summary>Not used by the game.</summary>
    public string ProgressDailySaveFilename
    {
        get => _progressDailySaveFilename;
        init => _progressDailySaveFilename = PlainFileName(value, "dp.dat", nameof(ProgressDailySaveFilename));
    }

    /// <summary>The categories folder, in the saves and in the shipped files.</summary>
    public string CategoriesPath
    {
        get => _categoriesPath;
        init => _categoriesPath = PlainFileName(value, "c", nameof(CategoriesPath));
    }

    /// <summary>Not used by the game.</summary>
    public string DailyPath
    {
        get => _dailyPath;
        init => _dailyPath = PlainFileName(value, "d", nameof(DailyPath));
    }

    /// <summary>The folder of the categories files of each server group.</summary>
    public string CategoriesGroupsPath
    {
        get => _categoriesGroupsPath;
        init => _categoriesGroupsPath = PlainFileName(value, "g", nameof(CategoriesGroupsPath));
    }

    public string CategoriesFilename
    {
        get => _categorieFilename;
        init => _categorieFilename = PlainFileName(value, "c.dat", nameof(CategoriesFilename));
    }

    /// <summary>The small category picture; {0} is the category key.</summary>
    public string CategoryPreviewFilenameTemplate { get; init; } = "t_{0}.dat";

    /// <summary>The big category picture; {0} is the category key.</summary>
    public string CategoryPreviewBigFilenameTemplate { get; init; } = "tb_{0}.dat";

    /// <summary>A question picture; {0} is the question key.</summary>
    public string QuestionPreviewFilenameTemplate { get; init; } = "q_{0}.dat";

    /// <summary>A question level; {0} is the level number.</summary>
    public string QuestionsFilenameTemplate { get; init; } = "qs_{0}.dat";

    /// <summary>The folder of the event level in progress.</summary>
    public string ProgressEventSavePath
    {
        get => _progressEventSavePath;
        init => _progressEventSavePath = PlainFileName(value, "ep", nameof(ProgressEventSavePath));
    }

    public string ProgressEventSaveFilename
    {
        get => _progressEventSaveFilename;
        init => _progressEventSaveFilename = PlainFileName(value, "ep.dat", nameof(ProgressEventSaveFilename));
    }

    /// <summary>The event levels folder.</summary>
    public string EventLevelPath
    {
        get => _eventLevelsPath;
        init => _eventLevelsPath = PlainFileName(value, "l_e", nameof(EventLevelPath));
    }

    /// <summary>The content hosts the server provider starts with; the data manager's default hosts when the asset
    /// names none.</summary>
    public List<string> ServerDefaultUrls { get; init; } = [];

    /// <summary>The path prefix on the content hosts.</summary>
    public string ServerApi { get; init; } = "db";

    /// <summary>The server list request.</summary>
    public string ServersPath { get; init; } = "servers";

    /// <summary>The categories request; the classic server group is joined to it.</summary>
    public string ServerCategoryNames { get; init; } = "get-category-names";

    /// <summary>Not used by the game.</summary>
    public string ServerDailyPath { get; init; } = "dailygroup";

    /// <summary>Not used by the game.</summary>
    public string ServerDailyImagePath { get; init; } = "dailygroup-file";

    /// <summary>The small category picture request; {0} is the category key (its only slot).</summary>
    public string ServerCategoryPreviewTemplatePath { get; init; } = "categorie{0}.categories.{1}.icon.file";

    /// <summary>The big category picture request; {0} is the category key (its only slot).</summary>
    public string ServerCategoryPreviewBigTemplatePath { get; init; } = "categorie{0}.categories.{1}.bigIcon.file";

    /// <summary>The classic level request after the category path: group, category, start, limit.</summary>
    public string ServerLevelPath { get; init; } = "{0}/{1}?start={2}&limit={3}";

    /// <summary>The event level request after the event path: group, event, start, limit.</summary>
    public string ServerEventLevelPath { get; init; } = "{0}/{1}?start={2}&limit={3}";

    /// <summary>The event level version request after the event path: group, event, start, limit.</summary>
    public string ServerEventLevelMetaPath { get; init; } = "{0}/{1}/lastupdate?start={2}&limit={3}";

    /// <summary>The classic server group of the current language.</summary>
    public string ClassicServerGroup => AppData.ClassicServerGroup;

    /// <summary>The event server group of the current language.</summary>
    public string EventServerGroup => AppData.EventServerGroup;

    /// <summary>The categories version request: "categorygroup/G/meta".</summary>
    public string ServerCategoryMetaPath => GetMetaUrl(ClassicServerGroup);

    /// <summary>"categorygroup/{0}/{1}?start={2}&amp;limit={3}" with the defaults.</summary>
    public string ServerLevelPathTemplate => Join(ServerCategoryPath, ServerLevelPath);

    /// <summary>"event/{0}/{1}?start={2}&amp;limit={3}" with the defaults.</summary>
    public string ServerEventLevelPathTemplate => Join(ServerEventPath, ServerEventLevelPath);

    /// <summary>"event/{0}/{1}/lastupdate?start={2}&amp;limit={3}" with the defaults.</summary>
    public string ServerEventLevelMetaPathTemplate => Join(ServerEventPath, ServerEventLevelMetaPath);

    /// <summary>Not used by the game.</summary>
    public string ServerBattleQuestionsTemplate => Join(ServerBattleTemplate, ClassicServerGroup, ServerBattleQuestionsTemplatePart);

    /// <summary>The question counts request: "levels-in-categories/G".</summary>
    public string ServerQuestionsCategoriesTemplate => GetQuestionsCategoriesUrl(ClassicServerGroup);

    /// <summary>The last question index request before the category key: "last-category-index/G".</summary>
    public string ServerClassicLastIndexTemplate => GetClassicLastIndexUrl(ClassicServerGroup);

    /// <summary>The categories version request of <paramref name="group"/>.</summary>
    public string GetMetaUrl(string group) => Join(ServerCategoryPath, group, MetaSuburl);

    /// <summary>The question counts request of <paramref name="group"/>.</summary>
    public string GetQuestionsCategoriesUrl(string group) => Join(ServerQuestionsCategoriesTemplatePart, group);

    /// <summary>The last question index request of <paramref name="group"/>, before the category key.</summary>
    public string GetClassicLastIndexUrl(string group) => Join(ServerClassicLevelTemplateLastIndex, group);

    private static string Join(params string[] parts) => string.Join('/', parts);

    private static string PlainFileName(string? name, string fallback, string what)
    {
        if (ContentKeys.IsPlainFileName(name))
        {
            return name!;
        }

        Log.Warning($"[ScriptablePaths] {what} \"{name}\" is not a file name; \"{fallback}\" is used");
        return fallback;
    }
}
