/*
 * Exercises how question levels reach the saves folder and leave it. ContentHost stands in for the
 * servers and the shipped files: a test first registers answers by request path, then calls
 * AppData through Await, which turns a callback into a result, and at last looks at the files
 * written and the requests made. A level counts as present once its qs file exists, so that file
 * must appear only when everything the level needs has arrived.
 */
using Client.Core;
using Engine.Serialization;

namespace Game.Tests.GameCore;

/// <summary>Question levels and their pictures: shipped, saved and downloaded; removal and repeat marks.</summary>
public sealed class LevelsContentTests : IDisposable
{
    private readonly ContentHost _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The folder of the history category's question files, c/history/s_new under the saves folder.
    /// The tests look into it directly, so it must match the layout AppData uses.
    /// </summary>
    private string LevelFolder => Path.Combine(_content.Saves, "c", "history", "s_new");

    private static QuestionInfo Question(string key, string? image = null) =>
        new() { Key = key, Question = "Q " + key, Right = "r", Wrong = ["a", "b", "c"], Image = image };

    /// <summary>
    /// Builds q1 to q5 for the prefix q; the numbers given, counted from one, name the questions
    /// with a picture. The picture's value is also the path it is requested by, such as
    /// questions/q1/img.
    /// </summary>
    private static QuestionInfo[] Level(string prefix, params int[] withPictures) =>
        [.. Enumerable.Range(1, 5).Select(i => Question(prefix + i, withPictures.Contains(i) ? $"questions/{prefix}{i}/img" : null))];

    /// <summary>
    /// Registers answers for the question list, its pictures and, unless told otherwise, the
    /// category's big picture. Leaving one out makes that request fail, which the broken levels
    /// rely on.
    /// </summary>
    private void ServeLevel(QuestionInfo[] questions, bool bigPicture = true)
    {
        _content.Enciphered("categorygroup/s_new/history", questions);
        foreach (var question in questions.Where(q => q.Image is not null))
        {
            _content.Bytes(question.Image!, [1, 2, 3]);
        }

        if (bigPicture)
        {
            _content.Bytes("category-icon-big/history", [7, 7]);
        }
    }

    [Fact]
    public void A_level_download_fetches_its_pictures_and_reports_progress_by_questions()
    {
        ServeLevel(Level("q", 1, 4));
        var progress = new List<float>();

        var questions = _content.Await<QuestionInfo[]?>(done => _content.AppData.LoadQuestions("history", 2, 12, progress.Add, new(), done));

        Assert.Equal(["q1", "q2", "q3", "q4", "q5"], questions!.Select(q => q.Key));
        // Level 2 starts at question 2 * 5 = 10, as a level has five questions; the limit is
        // handed through as given.
        Assert.Contains("categorygroup/s_new/history?start=10&limit=12", _content.Requests);
        // Progress rises by a fifth per question, including the three without a picture, so it
        // reaches 1 whatever the number of pictures.
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f], progress);
        Assert.True(File.Exists(Path.Combine(LevelFolder, "q_q1.dat")));
        Assert.True(File.Exists(Path.Combine(LevelFolder, "q_q4.dat")));
        Assert.True(File.Exists(Path.Combine(_content.Saves, "c", "history", "tb_history.dat")));
        // Loading stores the pictures but no level file; writing that is the preload's part,
        // checked below.
        Assert.False(File.Exists(Path.Combine(LevelFolder, "qs_2.dat")));

        // A picture already on disk is not fetched again, and the preload writes the level file.
        var before = _content.Requests.Count(r => r == "questions/q1/img");
        Assert.True(_content.Await<bool>(done => _content.AppData.PreloadLevel("history", 2, 12, null, done)));
        Assert.Equal(before, _content.Requests.Count(r => r == "questions/q1/img"));
        Assert.True(_content.AppData.IsExistLevel("history", 2));
    }

    /// <summary>What is wrong with the servers' level, for a preload that must then report false.</summary>
    public static TheoryData<string> BrokenLevels => new() { "missing element", "not enciphered", "refused key", "picture missing", "big picture missing" };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_level_that_cannot_be_played_whole_is_not_written(string broken)
    {
        // Only q2 has a picture, which gives the missing picture case exactly one answer to take
        // away.
        var questions = Level("q", 2);
        ServeLevel(questions, bigPicture: broken != "big picture missing");
        switch (broken)
        {
            case "missing element":
                // A null is put in front of q3 and the text is enciphered by hand, so that
                // deciphering succeeds and only the content is at fault.
                _content.Plain("categorygroup/s_new/history", ContentHost.Encipher(JsonDefaults.Serialize(questions).Replace("{\"key\":\"q3\"", "null,{\"key\":\"q3\"", StringComparison.Ordinal)));
                break;
            case "not enciphered":
                _content.Plain("categorygroup/s_new/history", JsonDefaults.Serialize(questions));
                break;
            case "refused key":
                // Keys go into file names, as in q_q1.dat, so a key with a path in it must spoil
                // the whole level, even on a question without a picture. The level is served again
                // because the answer holds the text made from the earlier key.
                questions[4].Key = "../q5";
                ServeLevel(questions);
                break;
            case "picture missing":
                _content.Answers.TryRemove("questions/q2/img", out _);
                break;
        }

        Assert.False(_content.Await<bool>(done => _content.AppData.PreloadLevel("history", 0, 0, null, done)));
        // False alone is not enough: a level file left behind would make the level count as
        // present and be played with parts missing.
        Assert.False(File.Exists(Path.Combine(LevelFolder, "qs_0.dat")));
    }

    /// <summary>
    /// A shipped level needs neither a download nor a saved copy. The embedded files accept its
    /// path with or without the shipped folder in front, and existence, preload and loading agree
    /// on it.
    /// </summary>
    [Fact]
    public void A_level_shipped_only_is_there_without_a_request()
    {
        _content.Ship("c/history/s_new/qs_3.dat", JsonDefaults.Serialize(Level("s")));

        Assert.True(_content.AppData.EmbeddedFiles.IsFileExist("c/history/s_new/qs_3.dat"));
        Assert.True(_content.AppData.EmbeddedFiles.IsFileExist(EmbeddedPath.ShippedFolder + "/c/history/s_new/qs_3.dat"));
        Assert.True(_content.AppData.IsExistLevel("history", 3));
        Assert.True(_content.Await<bool>(done => _content.AppData.PreloadLevel("history", 3, 0, null, done)));
        var questions = _content.Await<QuestionInfo[]?>(done => _content.AppData.LoadQuestions("history", 3, 0, null, null, done));
        Assert.Equal("s1", questions![0].Key);
        Assert.DoesNotContain(_content.Requests, r => r.StartsWith("categorygroup", StringComparison.Ordinal));
    }

    /// <summary>
    /// A category key becomes part of both a file path and a request. Each operation answers with
    /// its own empty result, false, null or an empty text, and only requests for the server list
    /// may go out.
    /// </summary>
    [Theory]
    [InlineData("../history")]
    [InlineData("history/../../x")]
    [InlineData("/etc")]
    public void A_category_key_with_a_path_in_it_names_no_file_and_no_request(string key)
    {
        Assert.False(_content.AppData.IsExistLevel(key, 0));
        Assert.Null(_content.Await<QuestionInfo[]?>(done => _content.AppData.LoadQuestions(key, 0, 5, null, null, done)));
        Assert.False(_content.Await<bool>(done => _content.AppData.PreloadLevel(key, 0, 5, null, done)));
        Assert.Equal("", _content.Await<string>(done => _content.AppData.LoadLastCategoryIndex(key, done)));
        Assert.DoesNotContain(_content.Requests, r => !r.StartsWith("servers", StringComparison.Ordinal));
        Assert.False(Directory.Exists(Path.Combine(_content.Saves, "..", "history")));
    }

    /// <summary>
    /// Picture names are built from the question keys, so the questions have to be passed in with
    /// the level number. Files ending in .tmp go together with the file they belong to, while
    /// qs_1.dat, another level's file, stays.
    /// </summary>
    [Fact]
    public void Removing_a_level_deletes_its_file_and_pictures_with_their_siblings()
    {
        Directory.CreateDirectory(LevelFolder);
        var questions = Level("q", 1);
        foreach (var name in new[] { "qs_0.dat", "qs_0.dat.tmp", "q_q1.dat", "q_q1.dat.tmp", "qs_1.dat" })
        {
            File.WriteAllText(Path.Combine(LevelFolder, name), "x");
        }

        _content.AppData.RemoveLevel("history", 0, questions);
        _content.Settle();

        Assert.Equal(["qs_1.dat"], Directory.GetFiles(LevelFolder).Select(Path.GetFileName));
    }

    /// <summary>
    /// With five questions a level, level 4 covers indexes 20 to 24 and level 5 covers 25 to 29. A
    /// last index of 20 falls short of the end of both, so both are marked as repeats; 30 lies
    /// beyond both, so neither is. The marks are rewritten in the saved files.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(30, false)]
    public void The_repeat_marks_follow_the_last_index_for_the_level_and_the_next(int lastIndex, bool looped)
    {
        Directory.CreateDirectory(LevelFolder);
        File.WriteAllText(Path.Combine(LevelFolder, "qs_4.dat"), JsonDefaults.Serialize(Level("a")));
        File.WriteAllText(Path.Combine(LevelFolder, "qs_5.dat"), JsonDefaults.Serialize(Level("b")));

        // The callback carries no value, so it is wrapped to give true, which lets Await wait for
        // the end of the rewrite before the files are read.
        _content.Await<bool>(done => _content.AppData.UpdateClassicLevelsAfterDownloadExpectedIndex("history", 4, lastIndex, null, () => done(true)));

        foreach (var file in new[] { "qs_4.dat", "qs_5.dat" })
        {
            var saved = JsonDefaults.Deserialize<QuestionInfo[]>(File.ReadAllText(Path.Combine(LevelFolder, file)))!;
            Assert.All(saved, q => Assert.Equal(looped, q.IsLooped));
        }
    }

    /// <summary>
    /// Event operations depend on an active event for their folder and requests. Without one they
    /// still answer, with false, null or an empty path, so that callers waiting on a callback are
    /// not left hanging.
    /// </summary>
    [Fact]
    public void Without_an_active_event_every_event_operation_gives_nothing()
    {
        Assert.False(_content.AppData.IsExistLevelEvent(0));
        Assert.Null(_content.Await<QuestionInfo[]?>(done => _content.AppData.LoadQuestionsEvent(0, null, null, done)));
        Assert.Null(_content.Await<List<QuestionMetaInfo>?>(done => _content.AppData.LoadMetaInfoLevelEvent(0, null, null, done)));
        Assert.Null(_content.Await<Engine.Rendering.Texture2D?>(done => _content.AppData.LoadQuestionPreviewEvent("q1", "questions/q1/img", done)));
        Assert.Null(_content.Await<CurrentLevelProgress?>(done => _content.AppData.LoadLocalLevelEvent(0, done)));
        Assert.Equal("", _content.AppData.LevelsEventSaveFilePath);
    }
}
