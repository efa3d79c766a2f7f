using Client.Managers;
using Dravolt.DataManager;
using Dravolt.DataManager.Order;

namespace Client.Core;

/// <summary>The classic and the event level in progress, each one binary record in its own folder.</summary>
public partial class AppData
{
    private const int ProgressTaskPriority = 0;

    /// <summary>Orders a save of the classic level in progress; <paramref name="onEnded"/> gets the save's result.</summary>
    public void SaveCurrentProgress(CurrentLevelProgress progress, Action<bool>? onEnded) =>
        SaveProgress(RequireProgressPath(_progressSaveFilePath), progress, onEnded);

    /// <summary>The saved classic level in progress, or nothing when it is missing or unreadable. Read after every
    /// save and removal already ordered.</summary>
    public void LoadCurrentProgress(Action<CurrentLevelProgress?> onLoaded) => LoadProgress(RequireProgressPath(_progressSaveFilePath), onLoaded);

    /// <summary>Deletes every file directly in the classic progress folder, after the saves already ordered.</summary>
    public void RemoveCurrentProgress() => RemoveProgress(RequireProgressPath(_progressSaveFilePath), _progressSavePath);

    /// <summary>Orders a save of the event level in progress.</summary>
    public void SaveCurrentProgressEvent(CurrentLevelProgress progress) =>
        SaveProgress(RequireProgressPath(_progressEventSaveFilePath), progress, null);

    public void LoadCurrentProgressEvent(Action<CurrentLevelProgress?> onLoaded) =>
        LoadProgress(RequireProgressPath(_progressEventSaveFilePath), onLoaded);

    /// <summary>Deletes every file directly in the event progress folder, after the saves already ordered.</summary>
    public void RemoveCurrentProgressEvent() => RemoveProgress(RequireProgressPath(_progressEventSaveFilePath), _progressEventSavePath);

    /// <summary>
    /// Refreshes the saved classic level in progress after a language change: its questions come anew from the new
    /// group while the answers, points, seconds left and an already shown current question stay. A level whose
    /// category the new language lacks is handed back unchanged; when the last question index cannot be had, or no
    /// level is saved, or no questions come, nothing is called.
    /// </summary>
    public void UpdateCurrentProgress(CategoriesManager? categoriesManager, Action<CurrentLevelProgress> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        var categories = (categoriesManager ?? _categoriesManager)?.AllCategories ?? [];
        LoadCurrentProgress(saved =>
        {
            if (saved is null)
            {
                return;
            }

            var category = saved.Category;
            if (!categories.ContainsKey(category))
            {
                onCompleted(saved);
                return;
            }

            var level = GetCategoryState(category);
            var expected = GetCategoryExpectedState(category);
            void Reload() => LoadQuestions(category, level, expected, null, new(), questions =>
            {
                if (questions is { Length: > 0 })
                {
                    var refreshed = Refreshed(saved, questions, categories);
                    onCompleted(refreshed);
                    SaveCurrentProgress(refreshed, null);
                }
            });

            if (GetCategoryExpectedUpdated(category))
            {
                Reload();
                return;
            }

            LoadLastCategoryIndex(category, text =>
            {
                if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var index))
                {
                    return;
                }

                var updated = Math.Min(index + 1, GetCategoryState(category) * QuestionsPerLevel);
                SetCategoryExpectedState(category, updated);
                SetCategoryExpectedUpdated(category);
                UpdateClassicLevelsAfterDownloadExpectedIndex(category, GetCategoryState(category), updated, null, Reload);
            });
        });
    }

    /// <summary>The reward of a new classic level: random rewards of the open categories when the next category to
    /// open opens at the next player level; otherwise none.</summary>
    public static Reward[]? NewLevelReward(IReadOnlyDictionary<string, CategoryInfo> categories)
    {
        ArgumentNullException.ThrowIfNull(categories);
        var level = PlayerLevel;
        var next = categories.Values.FirstOrDefault(c => c.OpenedFrom >= level);
        if (next is null || next.OpenedFrom != level + 1)
        {
            return null;
        }

        var opened = categories.Values.Count(c => c.OpenedFrom > 0 && c.OpenedFrom < level);
        return Reward.GetRandomRewards(opened);
    }

    private static CurrentLevelProgress Refreshed(CurrentLevelProgress saved, QuestionInfo[] questions, IReadOnlyDictionary<string, CategoryInfo> categories)
    {
        var refreshed = new CurrentLevelProgress
        {
            Reward = NewLevelReward(categories),
            Questions = questions,
            Category = saved.Category,
            IsPremium = saved.IsPremium,
            HideWords = saved.HideWords,
            RightAnswerChance = saved.RightAnswerChance,
            Answers = saved.Answers,
            QuestionId = saved.QuestionId,
            Points = saved.Points,
            Timer = saved.Timer,
            IsStarted = saved.IsStarted,
        };
        var current = saved.QuestionId;
        if (current >= 0 && current < saved.IsStarted.Length && saved.IsStarted[current]
            && current < saved.Questions.Length && current < questions.Length)
        {
            questions[current] = saved.Questions[current];
        }

        return refreshed;
    }

    private static void SaveProgress(string file, CurrentLevelProgress progress, Action<bool>? onEnded)
    {
        ArgumentNullException.ThrowIfNull(progress);
        DM.OrderTask.GetOrderTaskBuilder<CurrentLevelProgress>(OrderTaskProvider.Files, OrderTaskResultDataType.Binary, file, ProgressTaskPriority)
            .SetSaveObj(progress)
            .SetCallback(onEnded)
            .BuildAndOrder();
    }

    private static void LoadProgress(string file, Action<CurrentLevelProgress?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        DM.OrderTask.GetOrderTaskBuilder<CurrentLevelProgress>(OrderTaskProvider.Files, OrderTaskResultDataType.Binary, file, ProgressTaskPriority)
            .SetCallback(onLoaded)
            .BuildAndOrder();
    }

    private static void RemoveProgress(string file, string folder) =>
        DM.OrderTask.OrderRemove(file, () => DM.Files.ClearFolder(folder), null, ProgressTaskPriority);

    private static string RequireProgressPath(string path) => path.Length > 0
        ? path
        : throw new InvalidOperationException("AppData.Initialize has not run: call it before using the levels in progress.");
}
