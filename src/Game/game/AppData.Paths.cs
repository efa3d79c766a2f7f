using Client.Managers;
using Dravolt.DataManager;
using DravoltLifeOpsModule;
using Engine.Logging;

namespace Client.Core;

/// <summary>The content paths: the saves folder's layout and the shipped copies beside it.</summary>
public partial class AppData
{
    private const string LogTag = "[AppData]";

    private EmbeddedPath? _embeddedPath;
    private CategoriesManager? _categoriesManager;
    private string _progressSavePath = "";
    private string _progressSaveFilePath = "";
    private string _progressEventSavePath = "";
    private string _progressEventSaveFilePath = "";
    private string _categoriesSavePath = "";
    private string _categoriesSaveFilePath = "";
    private string _categoriesEmbeddedPath = "";
    private string _categoriesEmbeddedFilePath = "";
    private string _levelsEventSavePath = "";
    private string _levelsEventSaveFilePath = "";

    /// <summary>The splash has hidden; the start pop-up chain waits for it.</summary>
    public static bool IsHidedSplashScreen { get; set; }

    /// <summary>New server categories were merged; the category choice recomputes its weights and clears it.</summary>
    public static bool IsNeedUpdateCategoriesWeight { get; set; }

    /// <summary>True while the menu tab is active, false once a level starts.</summary>
    public static bool IsDevStartAvailable { get; set; }

    /// <summary>The home page's intro animation has run once.</summary>
    public bool IsShowedLogoMainScreen { get; set; }

    /// <summary>The shipped-files list: the injected one, else the shipped asset (read by <see cref="Initialize"/>).</summary>
    public EmbeddedPath EmbeddedFiles => _embeddedPath ??= EmbeddedPath.LoadOrDefault();

    /// <summary>The file of the classic level in progress.</summary>
    public string ProgressSaveFilePath => _progressSaveFilePath;

    /// <summary>The file of the event level in progress.</summary>
    public string ProgressEventSaveFilePath => _progressEventSaveFilePath;

    /// <summary>The categories file of the current classic group in the saves folder.</summary>
    public string CategoriesSaveFilePath => _categoriesSaveFilePath;

    /// <summary>The shipped categories file of the current classic group.</summary>
    public string CategoriesEmbeddedFilePath => _categoriesEmbeddedFilePath;

    /// <summary>The event level file with the level slot open; empty until the live-operations module named an event.</summary>
    public string LevelsEventSaveFilePath => _levelsEventSaveFilePath;

    /// <summary>The classic group the paths use: the current language's, else English's (empty when neither is a key).</summary>
    private static string PathsClassicGroup => GroupOf(ValidClassicServerGroups);

    private static string PathsEventGroup => GroupOf(ValidEventServerGroups);

    /// <summary>Hands the shipped-files list to the application data (the scope's instance).</summary>
    public void SetEmbeddedPath(EmbeddedPath embeddedPath) => _embeddedPath = embeddedPath ?? throw new ArgumentNullException(nameof(embeddedPath));

    /// <summary>Set by the categories manager when it initialises.</summary>
    public void SetCategoryManager(CategoriesManager categoriesManager) => _categoriesManager = categoriesManager;

    /// <summary>Computes every content path from the saves folder, the shipped-files folder and the groups now in
    /// force, and creates the saves folders of the progress, the categories and the event levels.</summary>
    public void InitializePaths()
    {
        var saves = RequireSavesPath();
        var group = PathsClassicGroup;
        _progressSavePath = Path.Combine(saves, _filePaths.ProgressSavePath);
        _progressSaveFilePath = Path.Combine(_progressSavePath, _filePaths.ProgressSaveFilename);
        DM.InitFolder(_progressSavePath);
        var categories = Path.Combine(saves, _filePaths.CategoriesPath);
        DM.InitFolder(categories);
        _categoriesSavePath = Path.Combine(categories, _filePaths.CategoriesGroupsPath, group);
        _categoriesEmbeddedPath = ShippedPath(_filePaths.CategoriesPath, _filePaths.CategoriesGroupsPath, group);
        if (group.Length > 0)
        {
            DM.InitFolder(_categoriesSavePath);
        }

        _categoriesSaveFilePath = Path.Combine(_categoriesSavePath, _filePaths.CategoriesFilename);
        _categoriesEmbeddedFilePath = _categoriesEmbeddedPath + "/" + _filePaths.CategoriesFilename;
        _progressEventSavePath = Path.Combine(saves, _filePaths.ProgressEventSavePath);
        _progressEventSaveFilePath = Path.Combine(_progressEventSavePath, _filePaths.ProgressEventSaveFilename);
        DM.InitFolder(_progressEventSavePath);
        _levelsEventSavePath = Path.Combine(saves, _filePaths.EventLevelPath);
        DM.InitFolder(_levelsEventSavePath);
        UpdateEventPath();
    }

    private void UpdateEventPath()
    {
        if (LifeOpsManager.IsLoaded)
        {
            UpdateLevelsEventPath();
            LifeOpsManager.OnCompletedInitializeModule -= UpdateEventPath;
        }
        else
        {
            LifeOpsManager.OnCompletedInitializeModule += UpdateEventPath;
        }
    }

    private void UpdateLevelsEventPath()
    {
        if (EventLevelFolder() is { } folder)
        {
            _levelsEventSaveFilePath = Path.Combine(folder, _filePaths.QuestionsFilenameTemplate);
        }
    }

    /// <summary>The first active event id of the live-operations module when it is a content key; else none.</summary>
    private static string? FirstEventId()
    {
        var ids = LifeOpsManager.IdEvents;
        if (ids is not { Count: > 0 })
        {
            return null;
        }

        if (ContentKeys.IsValidKey(ids[0]))
        {
            return ids[0];
        }

        Log.Warning($"{LogTag} event id refused: {ContentKeys.Describe(ids[0])}");
        return null;
    }

    /// <summary>S/l_e/E/V for the first active event, or none.</summary>
    private string? EventLevelFolder() => EventLevelFolder(FirstEventId());

    private string? EventLevelFolder(string? eventId)
    {
        var group = PathsEventGroup;
        return eventId is null || group.Length == 0 ? null : Inside(Path.Combine(_levelsEventSavePath, group, eventId));
    }

    /// <summary>S/c/K, or none for a refused key.</summary>
    private string? CategoryFolder(string? category) =>
        ContentKeys.IsValidKey(category) ? Inside(Path.Combine(RequireSavesPath(), _filePaths.CategoriesPath, category!)) : Refused(category);

    /// <summary>S/c/K/G, or none for a refused key or no group.</summary>
    private string? ClassicLevelFolder(string? category)
    {
        var group = PathsClassicGroup;
        return CategoryFolder(category) is { } folder && group.Length > 0 ? Inside(Path.Combine(folder, group)) : null;
    }

    /// <summary>A file in S/c/K/G named by <paramref name="template"/> and <paramref name="slot"/>, or none.</summary>
    private string? ClassicLevelFile(string? category, string template, string slot) =>
        ClassicLevelFolder(category) is { } folder && ContentKeys.FileName(template, slot) is { } name ? Inside(Path.Combine(folder, name)) : null;

    /// <summary>The shipped copy A/c/K/G/name ("/" separators), or none.</summary>
    private string? EmbeddedClassicLevelFile(string? category, string template, string slot)
    {
        var group = PathsClassicGroup;
        return ContentKeys.IsValidKey(category) && group.Length > 0 && ContentKeys.FileName(template, slot) is { } name
            ? ShippedPath(_filePaths.CategoriesPath, category!, group, name)
            : null;
    }

    /// <summary>A path below the shipped-files folder, "/" separators.</summary>
    private static string ShippedPath(params string[] parts) => EmbeddedPath.ShippedFolder + "/" + string.Join('/', parts);

    /// <summary>The file address of a shipped path, for the streaming-assets provider.</summary>
    private static string ShippedAddress(string shippedPath) => new Uri(shippedPath).AbsoluteUri;

    private string? Inside(string path)
    {
        if (ContentKeys.IsInside(RequireSavesPath(), path))
        {
            return path;
        }

        Log.Warning($"{LogTag} path outside the saves folder refused");
        return null;
    }

    private static string? Refused(string? key)
    {
        Log.Warning($"{LogTag} content key refused: {ContentKeys.Describe(key)}");
        return null;
    }

    private static void ResetPathsForTests()
    {
        IsHidedSplashScreen = false;
        IsNeedUpdateCategoriesWeight = false;
        IsDevStartAvailable = false;
    }
}
