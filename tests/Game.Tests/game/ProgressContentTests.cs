/*
 * Follows a CurrentLevelProgress through AppData: written to the "p" folder, or "ep" for an event
 * level, read back, removed, and rebuilt when the questions change language. Saves and removals
 * are ordered without waiting in some tests, and a later load on the same file shows their
 * combined result. The language tests also need categories on disk, which SetCategories writes and
 * loads before UpdateCurrentProgress is called. The last test checks the level reward from a
 * category table alone.
 */
using Client.Core;
using Client.Managers;
using Engine.Serialization;

namespace Game.Tests.GameCore;

/// <summary>The levels in progress: saves, loads, removal in order with the saves, the refresh after a language change.</summary>
public sealed class ProgressContentTests : IDisposable
{
    private readonly ContentHost _content = new();

    public void Dispose() => _content.Dispose();

    private string ProgressFolder => Path.Combine(_content.Saves, "p");

    /// <summary>
    /// Makes five questions with keys numbered from 1, while QuestionId and the arrays count from
    /// 0. With prefix "h", QuestionId 2 therefore stands at key "h3".
    /// </summary>
    private static CurrentLevelProgress Progress(string category, string prefix) =>
        new([.. Enumerable.Range(1, 5).Select(i => new QuestionInfo { Key = prefix + i, Question = prefix + " question " + i, Right = "r", Wrong = ["a", "b", "c"] })], category, false, null);

    [Fact]
    public void A_saved_level_in_progress_loads_back_and_removing_it_empties_its_folder()
    {
        var progress = Progress("history", "h");
        progress.QuestionId = 2;
        progress.Points = 40;
        Assert.True(_content.Await<bool>(done => _content.AppData.SaveCurrentProgress(progress, done)));
        // A file the save did not make. Removal must clear the whole folder, not just p.dat, for
        // the final check to hold.
        File.WriteAllText(Path.Combine(ProgressFolder, "other.dat"), "x");

        var loaded = _content.Await<CurrentLevelProgress?>(done => _content.AppData.LoadCurrentProgress(done));
        Assert.Equal((2, 40, "h3"), (loaded!.QuestionId, loaded.Points, loaded.Questions[2].Key));

        // Removal gives no callback. The load that follows is what waits for it, so the folder may
        // be examined only after that load.
        _content.AppData.RemoveCurrentProgress();
        Assert.Null(_content.Await<CurrentLevelProgress?>(done => _content.AppData.LoadCurrentProgress(done)));
        Assert.Empty(Directory.GetFiles(ProgressFolder));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_ordered_before_the_removal_does_not_bring_the_finished_level_back(bool eventLevel)
    {
        var folder = eventLevel ? Path.Combine(_content.Saves, "ep") : ProgressFolder;
        // Neither the save nor the removal is awaited. Repeating the pair three times gives a late
        // save more chances to land after a removal and leave a file behind.
        for (var i = 0; i < 3; i++)
        {
            if (eventLevel)
            {
                _content.AppData.SaveCurrentProgressEvent(Progress("event", "e"));
                _content.AppData.RemoveCurrentProgressEvent();
            }
            else
            {
                _content.AppData.SaveCurrentProgress(Progress("history", "h"), null);
                _content.AppData.RemoveCurrentProgress();
            }
        }

        // A load waits behind every order of its file placed before it.
        var loaded = _content.Await<CurrentLevelProgress?>(done =>
        {
            if (eventLevel)
            {
                _content.AppData.LoadCurrentProgressEvent(done);
            }
            else
            {
                _content.AppData.LoadCurrentProgress(done);
            }
        });

        Assert.Null(loaded);
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void After_a_language_change_the_level_continues_with_the_new_questions_and_the_shown_one_kept()
    {
        var saved = Progress("history", "old");
        saved.QuestionId = 1;
        // The first question is answered and the second is on screen, so QuestionId 1 is the one
        // whose text must survive the refresh.
        saved.IsStarted[0] = saved.IsStarted[1] = true;
        saved.Answers[0] = true;
        saved.Points = 25;
        saved.Timer = 17;
        _content.Await<bool>(done => _content.AppData.SaveCurrentProgress(saved, done));
        // Marks the category as awaiting new content before the refresh. The new questions are
        // then put into its level file, qs_0.dat, so the refresh can find them on disk.
        _content.AppData.SetCategoryExpectedUpdated("history");
        var folder = Path.Combine(_content.Saves, "c", "history", "s_new");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "qs_0.dat"), JsonDefaults.Serialize(Progress("history", "new").Questions));
        var manager = new CategoriesManager(_content.AppData);
        _content.AppData.SetCategoryManager(manager);
        // The refresh needs "history" among the loaded categories. The test below leaves it out
        // and gets the old questions back.
        SetCategories(("history", 0));

        var refreshed = _content.Await<CurrentLevelProgress>(done => _content.AppData.UpdateCurrentProgress(manager, done));

        // Just index 1, the shown question, keeps its old entry. Index 0 takes the new text
        // although it was already answered, and the answer, points and timer carry over by
        // position.
        Assert.Equal(["new1", "old2", "new3", "new4", "new5"], refreshed.Questions.Select(q => q.Key));
        Assert.Equal((1, 25, 17, true), (refreshed.QuestionId, refreshed.Points, refreshed.Timer, refreshed.Answers[0]));
        // Lets outstanding work finish before the stored copy is read. Finding "new3" there shows
        // that the refresh also saved its result and did not merely return it.
        _content.Settle();
        var stored = _content.Await<CurrentLevelProgress?>(done => _content.AppData.LoadCurrentProgress(done));
        Assert.Equal("new3", stored!.Questions[2].Key);
    }

    /// <summary>
    /// The loaded categories hold just "science", so there is no "history" to take new questions
    /// from, and the callback must still come, with the old level.
    /// </summary>
    [Fact]
    public void A_category_the_new_language_lacks_leaves_the_level_as_it_was()
    {
        _content.Await<bool>(done => _content.AppData.SaveCurrentProgress(Progress("history", "old"), done));
        var manager = new CategoriesManager(_content.AppData);
        SetCategories(("science", 0));

        var kept = _content.Await<CurrentLevelProgress>(done => _content.AppData.UpdateCurrentProgress(manager, done));

        Assert.Equal("old1", kept.Questions[0].Key);
    }

    /// <summary>
    /// With the player at level 6, the next level is 7. Category "c" opening at 7 gives a reward,
    /// and at 9 it gives null. Categories "a" and "b", at 0 and 3, are open already and must not
    /// count.
    /// </summary>
    [Theory]
    [InlineData(7, true)]
    [InlineData(9, false)]
    public void A_level_carries_a_reward_when_the_next_category_opens_at_the_next_level(int opens, bool rewarded)
    {
        AppData.PlayerLevel = 6;
        var categories = new Dictionary<string, CategoryInfo>
        {
            ["a"] = new() { Key = "a", OpenedFrom = 0 },
            ["b"] = new() { Key = "b", OpenedFrom = 3 },
            ["c"] = new() { Key = "c", OpenedFrom = opens },
        };

        Assert.Equal(rewarded, AppData.NewLevelReward(categories) is not null);
    }

    /// <summary>
    /// Writes a categories file with the given keys and opening levels, then loads it through a
    /// manager of its own. Readiness is read from the static CategoriesManager.IsReady, not from
    /// that instance, so the caller can go on with another manager. The pumping happens inside the
    /// Await action, and done is called once the categories are ready.
    /// </summary>
    private void SetCategories(params (string Key, int Opened)[] categories)
    {
        var file = _content.AppData.CategoriesSaveFilePath;
        File.WriteAllText(file, JsonDefaults.Serialize(new CategoriesInfo
        {
            LastUpdate = 1,
            Categories = categories.ToDictionary(c => c.Key, c => new CategoryInfo { Key = c.Key, OpenedFrom = c.Opened }),
        }));
        var manager = new CategoriesManager(_content.AppData);
        _content.Await<bool>(done =>
        {
            manager.LoadLocalData(null);
            _content.PumpUntil(() => CategoriesManager.IsReady, "the categories");
            done(true);
        });
    }
}
