/*
 * Separates the category window from the stored level data, so that a tap can be served by AppData
 * or by a substitute given to SetLevelSource. Results of loading arrive through callbacks, not
 * return values. AppDataLevelSource holds no state of its own: it forwards each call to AppData
 * and fills in the arguments the window does not deal with.
 */
using Client.Core;
using Dravolt.DataManager.Provider;

namespace Client.Views;

/// <summary>What the category choice needs of the stored levels: counters, the question files and the level in progress.</summary>
public interface ICategoryLevelSource
{
    /// <summary>
    /// The window also uses this value as the level number to load.
    /// </summary>
    int GetCategoryState(string category);

    int GetCategoryExpectedState(string category);

    void SetCategoryExpectedState(string category, int count);

    /// <summary>
    /// True lets the window skip LoadLastCategoryIndex and rely on the stored expected count.
    /// </summary>
    bool GetCategoryExpectedUpdated(string category);

    void SetCategoryExpectedUpdated(string category);

    /// <summary>The question file of classic level <paramref name="level"/> of <paramref name="category"/> is on the device.</summary>
    bool IsExistLevel(string category, int level);

    /// <summary>
    /// The callback has to report failure as false; the window then offers a retry.
    /// </summary>
    void PreloadLevel(string category, int level, int expected, Action<bool> onLoaded);

    /// <summary>
    /// The window parses the text as a whole number and treats anything else as a failure.
    /// </summary>
    void LoadLastCategoryIndex(string category, Action<string> onLoaded);

    /// <summary>
    /// The window goes on to preload only from onEnded, so an implementation has to call it.
    /// </summary>
    void UpdateClassicLevelsAfterDownloadExpectedIndex(string category, int level, int lastIndex,
        Action<CurrentLevelProgress>? updateProgressAction, Action onEnded);

    /// <summary>
    /// Null or an empty array tells the window that there is no level to start.
    /// </summary>
    void LoadQuestions(string category, int level, int expected, Action<QuestionInfo[]?> onLoaded);

    void SaveCurrentProgress(CurrentLevelProgress progress);
}

/// <summary>The application data as the category choice's level source.</summary>
public sealed class AppDataLevelSource(AppData appData) : ICategoryLevelSource
{
    public int GetCategoryState(string category) => appData.GetCategoryState(category);

    public int GetCategoryExpectedState(string category) => appData.GetCategoryExpectedState(category);

    public void SetCategoryExpectedState(string category, int count) => appData.SetCategoryExpectedState(category, count);

    public bool GetCategoryExpectedUpdated(string category) => appData.GetCategoryExpectedUpdated(category);

    public void SetCategoryExpectedUpdated(string category) => appData.SetCategoryExpectedUpdated(category);

    public bool IsExistLevel(string category, int level) => appData.IsExistLevel(category, level);

    /// <summary>
    /// Each call gets its own ServerRequestControl, which is not handed back to the caller.
    /// </summary>
    public void PreloadLevel(string category, int level, int expected, Action<bool> onLoaded) =>
        appData.PreloadLevel(category, level, expected, new ServerRequestControl(), onLoaded);

    public void LoadLastCategoryIndex(string category, Action<string> onLoaded) => appData.LoadLastCategoryIndex(category, onLoaded);

    public void UpdateClassicLevelsAfterDownloadExpectedIndex(string category, int level, int lastIndex,
        Action<CurrentLevelProgress>? updateProgressAction, Action onEnded) =>
        appData.UpdateClassicLevelsAfterDownloadExpectedIndex(category, level, lastIndex, updateProgressAction, onEnded);

    public void LoadQuestions(string category, int level, int expected, Action<QuestionInfo[]?> onLoaded) =>
        appData.LoadQuestions(category, level, expected, null, new ServerRequestControl(), onLoaded);

    public void SaveCurrentProgress(CurrentLevelProgress progress) => appData.SaveCurrentProgress(progress, null);
}
