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

    void IncreaseCategoryExpectedState(string category, int count);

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
