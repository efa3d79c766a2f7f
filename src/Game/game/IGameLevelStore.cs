namespace Client.Core;

/// <summary>
/// What the game manager keeps of levels between answers: the category counters, the stored questions of a played
/// level and the stored levels in progress. The application data implements it; tests feed their own.
/// </summary>
public interface IGameLevelStore
{
    /// <summary>The classic levels of <paramref name="category"/> completed.</summary>
    int GetCategoryState(string category);

    /// <summary>At least one classic level of <paramref name="category"/> was completed.</summary>
    bool IsPlayedCategory(string category);

    void IncreaseCategoryState(string category);

    /// <summary>The index of the next question the server is expected to give for <paramref name="category"/>.</summary>
    int GetCategoryExpectedState(string category);

    void IncreaseCategoryExpectedState(string category, int count);

    void SetCategoryExpectedState(string category, int count);

    /// <summary>The expected index of <paramref name="category"/> was fetched from the server before.</summary>
    bool GetCategoryExpectedUpdated(string category);

    void SetCategoryExpectedUpdated(string category);

    /// <summary>Fetches classic level <paramref name="level"/> of <paramref name="category"/> ahead of play when it is not stored.</summary>
    void PreloadLevel(string category, int level, int expected, Action<bool>? onLoaded);

    /// <summary>The server's index of the last question of <paramref name="category"/> as text; empty when there is no answer.</summary>
    void LoadLastCategoryIndex(string category, Action<string> onLoaded);

    /// <summary>Marks the stored levels <paramref name="level"/> and the next one as repeats where they reach past <paramref name="lastIndex"/>.</summary>
    void UpdateClassicLevelsAfterDownloadExpectedIndex(string category, int level, int lastIndex,
        Action<CurrentLevelProgress>? updateProgressAction, Action? onEnded);

    /// <summary>Reads the stored classic level in progress again in the current language.</summary>
    void UpdateCurrentProgress(Action<CurrentLevelProgress> onCompleted);

    /// <summary>Deletes the stored questions of classic level <paramref name="level"/> of <paramref name="category"/>.</summary>
    void RemoveLevel(string category, int level, QuestionInfo[] questions);

    /// <summary>Deletes the stored questions of event level <paramref name="level"/>.</summary>
    void RemoveLevelEvent(int level, QuestionInfo[] questions);

    void SaveCurrentProgress(CurrentLevelProgress progress, Action<bool>? onEnded);

    void SaveCurrentProgressEvent(CurrentLevelProgress progress);

    void RemoveCurrentProgress();

    void RemoveCurrentProgressEvent();

    /// <summary>Every category, in the categories manager's order.</summary>
    IEnumerable<CategoryInfo> AllCategories { get; }

    /// <summary>The end-of-question window without the fact is shown for <paramref name="fact"/>.</summary>
    bool IsSpecialEndQuestionWindow(string? fact);
}
