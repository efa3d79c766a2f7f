/*
 * Passes each call of the level store on to one `AppData` instance, which does the work on
 * category states, level files and saved progress. The categories manager is brought in only to
 * list the categories and to update the current progress. No state is kept here beyond the two
 * references, so a change made through `AppData` directly is seen here too.
 */
using Client.Managers;

namespace Client.Core;

/// <summary>The game manager's level store on the application data and the categories manager.</summary>
public sealed class AppDataLevelStore : IGameLevelStore
{
    private readonly AppData _appData;
    /// <summary>
    /// May be null: `AllCategories` is then empty, and `UpdateCurrentProgress` hands the null on.
    /// </summary>
    private readonly CategoriesManager? _categoriesManager;

    public AppDataLevelStore(AppData appData, CategoriesManager? categoriesManager)
    {
        ArgumentNullException.ThrowIfNull(appData);
        _appData = appData;
        _categoriesManager = categoriesManager;
    }

    /// <summary>
    /// Read afresh on each access, since a merge or a language change replaces the manager's map; a
    /// sequence kept from before still shows the old map.
    /// </summary>
    public IEnumerable<CategoryInfo> AllCategories => _categoriesManager?.AllCategories.Values ?? Enumerable.Empty<CategoryInfo>();

    public int GetCategoryState(string category) => _appData.GetCategoryState(category);

    public bool IsPlayedCategory(string category) => _appData.IsPlayedCategory(category);

    public void IncreaseCategoryState(string category) => _appData.IncreaseCategoryState(category);

    public int GetCategoryExpectedState(string category) => _appData.GetCategoryExpectedState(category);

    public void IncreaseCategoryExpectedState(string category, int count) => _appData.IncreaseCategoryExpectedState(category, count);

    public void SetCategoryExpectedState(string category, int count) => _appData.SetCategoryExpectedState(category, count);

    public bool GetCategoryExpectedUpdated(string category) => _appData.GetCategoryExpectedUpdated(category);

    public void SetCategoryExpectedUpdated(string category) => _appData.SetCategoryExpectedUpdated(category);

    /// <summary>
    /// A missing `onLoaded` becomes a callback that does nothing, so `AppData` gets a delegate
    /// either way; its fourth argument is null for every call made here.
    /// </summary>
    public void PreloadLevel(string category, int level, int expected, Action<bool>? onLoaded) =>
        _appData.PreloadLevel(category, level, expected, null, onLoaded ?? (_ => { }));

    public void LoadLastCategoryIndex(string category, Action<string> onLoaded) => _appData.LoadLastCategoryIndex(category, onLoaded);

    /// <summary>
    /// Only `onEnded` gets a do-nothing substitute; a null `updateProgressAction` is passed on as
    /// null.
    /// </summary>
    public void UpdateClassicLevelsAfterDownloadExpectedIndex(string category, int level, int lastIndex,
        Action<CurrentLevelProgress>? updateProgressAction, Action? onEnded) =>
        _appData.UpdateClassicLevelsAfterDownloadExpectedIndex(category, level, lastIndex, updateProgressAction, onEnded ?? (() => { }));

    public void UpdateCurrentProgress(Action<CurrentLevelProgress> onCompleted) => _appData.UpdateCurrentProgress(_categoriesManager, onCompleted);

    public void RemoveLevel(string category, int level, QuestionInfo[] questions) => _appData.RemoveLevel(category, level, questions);

    public void RemoveLevelEvent(int level, QuestionInfo[] questions) => _appData.RemoveLevelEvent(level, questions);

    /// <summary>
    /// Unlike in `PreloadLevel`, a null `onEnded` reaches `AppData` unchanged.
    /// </summary>
    public void SaveCurrentProgress(CurrentLevelProgress progress, Action<bool>? onEnded) => _appData.SaveCurrentProgress(progress, onEnded);

    public void SaveCurrentProgressEvent(CurrentLevelProgress progress) => _appData.SaveCurrentProgressEvent(progress);

    public void RemoveCurrentProgress() => _appData.RemoveCurrentProgress();

    public void RemoveCurrentProgressEvent() => _appData.RemoveCurrentProgressEvent();

    /// <summary>
    /// Calls a static method, so the answer is not tied to the instance held here.
    /// </summary>
    public bool IsSpecialEndQuestionWindow(string? fact) => AppData.IsSpecialEndQuestionWindow(fact);
}
