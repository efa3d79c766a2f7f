/*
 * Runs the game's application data against a content server in the same process and follows
 * categories, levels and pictures from the answer to the save folder. The constructor starts the
 * server, registers its address, writes the shipped files and only then initialises AppData, so a
 * test begins with the shipped copy in place. Online lets a test move on to the server. Results
 * arrive over frames, which Await and PumpUntil run until a callback or a condition is met.
 */
using System.Text.Json;
using Client.Core;
using Client.Managers;
using ContentServer;
using Dravolt.Localizations;
using Dravolt.Tools;
using Engine.Serialization;
using Game.Content;
using Game.Tests.GameCore;

namespace Game.Tests.Content;

/// <summary>
/// The game's application data against the real content server on loopback, over the small content folder of
/// <see cref="ContentFixture"/>, with the shipped first-start copy and its list as the build step writes them.
/// </summary>
public sealed class ContentServerGameTests : IDisposable
{
    private readonly ContentFixture _fixture = new();
    private readonly ContentServerHost _server;
    private readonly ContentHost _content;

    public ContentServerGameTests()
    {
        // Started on the thread pool, so that blocking here cannot hold up a continuation that
        // wants to return to this thread. The server comes first because its address goes into the
        // paths registered below.
        _server = Task.Run(() => ContentServerHost.StartAsync(_fixture.Options())).GetAwaiter().GetResult();
        // Initialisation is held back until the paths, the shipped files and their list are in
        // place.
        _content = new ContentHost(initialize: false);
        _content.Host.Host.Assets.Register(ScriptablePaths.ResourcePath, new ScriptablePaths
        {
            ServerDefaultUrls = [_server.Address.AbsoluteUri],
            ServerCategoryPreviewTemplatePath = ContentRoutes.CategoryPreviewTemplate,
            ServerCategoryPreviewBigTemplatePath = ContentRoutes.CategoryPreviewBigTemplate,
        });
        var shipped = ShippedFiles.Build(new ContentSource(_fixture.Root));
        foreach (var file in shipped)
        {
            var path = Path.Combine(_content.Shipped, file.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, file.Bytes);
        }

        // The list passes through the JSON of the build step and back, so the test also covers
        // that form.
        _content.Host.Host.Assets.Register(EmbeddedPath.ResourcePath, JsonSerializer.Deserialize<EmbeddedPath>(ShippedFiles.EmbeddedPathAsset(shipped))!);
        _content.AppData.Initialize();
        _content.Host.RunFrames(3);
    }

    private AppData AppData => _content.AppData;

    /// <summary>
    /// Saved levels lie under the category first and the group second.
    /// </summary>
    private string LevelFolder => Path.Combine(_content.Saves, "c", "alpha", "s_new");

    public void Dispose()
    {
        // The client stops before the server it talks to, and the folder goes last because the
        // server reads from it.
        _content.Dispose();
        Task.Run(() => _server.StopAsync()).GetAwaiter().GetResult();
        _fixture.Dispose();
    }

    [Fact]
    public void A_first_start_offline_plays_the_shipped_copy_and_online_the_newer_server_categories_are_merged_and_saved()
    {
        var manager = _content.StartCategories();
        _content.PumpUntil(() => CategoriesManager.IsReady, "the shipped categories");

        Assert.Equal(["alpha"], manager.RegularCategories.Select(c => c.Key));
        Assert.Equal(["beta"], manager.PremiumCategories.Select(c => c.Key));
        Assert.True(AppData.IsExistLevel("alpha", 0));
        // Alpha has two levels in the content folder, but only the first one is in the shipped
        // copy.
        Assert.False(AppData.IsExistLevel("alpha", 1));
        var shipped = _content.Await<QuestionInfo[]?>(done => AppData.LoadQuestions("alpha", 0, 0, null, new(), done));
        Assert.Equal(["alpha_0001", "alpha_0002", "alpha_0003", "alpha_0004", "alpha_0005"], shipped!.Select(q => q.Key));
        // The shipped categories are used without being saved, so the file that appears later can
        // only come from going online.
        Assert.False(File.Exists(AppData.CategoriesSaveFilePath));

        _content.Online();
        _content.PumpUntil(() => File.Exists(AppData.CategoriesSaveFilePath), "the saved server categories");

        var saved = JsonDefaults.Deserialize<CategoriesInfo>(File.ReadAllText(AppData.CategoriesSaveFilePath))!;
        // The expected version is the write time of beta.json in whole Unix seconds, the unit of
        // LastUpdate.
        var version = new DateTimeOffset(File.GetLastWriteTimeUtc(Path.Combine(_fixture.Root, "s_new", "beta.json"))).ToUnixTimeSeconds();
        Assert.True(saved.LastUpdate >= version);
        Assert.Equal(["alpha", "beta"], saved.Categories.Keys);
        Assert.Equal(["alpha", "beta"], manager.AllCategories.Keys);
    }

    [Fact]
    public void A_level_download_brings_its_pictures_reports_progress_and_a_level_past_the_end_repeats()
    {
        _content.Online();
        var progress = new List<float>();

        // Level 1 starts at index 5, so the five questions are numbers 6 to 10.
        var questions = _content.Await<QuestionInfo[]?>(done => AppData.LoadQuestions("alpha", 1, 5, progress.Add, new(), done));

        Assert.Equal(["alpha_0006", "alpha_0007", "alpha_0008", "alpha_0009", "alpha_0010"], questions!.Select(q => q.Key));
        // Progress moves by one fifth per question, although only alpha_0007 has a picture to
        // fetch.
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f], progress);
        Assert.Equal(ContentFixture.Png, File.ReadAllBytes(Path.Combine(LevelFolder, "q_alpha_0007.dat")));
        Assert.True(_content.Await<bool>(done => AppData.PreloadLevel("alpha", 1, 5, null, done)));
        Assert.True(AppData.IsExistLevel("alpha", 1));

        // Alpha has ten questions, at indexes 0 to 9, so a level from index 10 consists of repeats
        // alone.
        var repeats = _content.Await<QuestionInfo[]?>(done => AppData.LoadQuestions("alpha", 2, 10, null, new(), done));
        Assert.All(repeats!, q => Assert.True(q.IsLooped, q.Key));

        AppData.LoadQuestionsCountForCategories();
        // The counts are null until the answer has arrived.
        _content.PumpUntil(() => AppData.GetCategoryMaxQuestionClassicMode("s_new") is not null, "the question counts");
        Assert.Equal(new Dictionary<string, int> { ["alpha"] = 10, ["beta"] = 5 }, AppData.GetCategoryMaxQuestionClassicMode("s_new"));
    }

    [Fact]
    public void The_last_index_marks_the_repeats_of_a_saved_level_and_a_played_level_is_removed_with_its_pictures()
    {
        _content.Online();
        Assert.True(_content.Await<bool>(done => AppData.PreloadLevel("alpha", 1, 5, null, done)));
        var level = Path.Combine(LevelFolder, "qs_1.dat");
        Assert.All(JsonDefaults.Deserialize<QuestionInfo[]>(File.ReadAllText(level))!, q => Assert.False(q.IsLooped));

        // The index counts from zero, so ten questions give 9, and it arrives as text.
        Assert.Equal("9", _content.Await<string>(done => AppData.LoadLastCategoryIndex("alpha", done)));
        // The method's callback carries no value, so it is wrapped to complete Await with true.
        // The file is read again afterwards, because the marks have to be on disk.
        _content.Await<bool>(done => AppData.UpdateClassicLevelsAfterDownloadExpectedIndex("alpha", 1, 5, null, () => done(true)));

        var marked = JsonDefaults.Deserialize<QuestionInfo[]>(File.ReadAllText(level))!;
        Assert.All(marked, q => Assert.True(q.IsLooped, q.Key));

        AppData.RemoveLevel("alpha", 1, marked);
        // The removal may take frames to finish; both the level file and the picture of its second
        // question have to go.
        _content.PumpUntil(() => !File.Exists(level) && !File.Exists(Path.Combine(LevelFolder, "q_alpha_0007.dat")), "the removal");
        // Level 0 has to survive, which shows that the removal stays within the one level.
        Assert.True(AppData.IsExistLevel("alpha", 0));
    }

    [Fact]
    public void A_language_switch_takes_the_other_groups_categories_from_the_server()
    {
        // The localisation runs as a routine and has to finish before the language can be switched
        // below.
        var running = RoutineHost.StartRoutineStatic(LocalizationManager.Initialize(SystemLanguage.Unknown, true, SystemLanguageDravolt.English));
        _content.PumpUntil(() => running.IsDone, "the localisation");
        _content.Online();
        var manager = _content.StartCategories();
        _content.PumpUntil(() => File.Exists(AppData.CategoriesSaveFilePath), "the English categories");
        // Kept before the switch, because the property gives another path for another language.
        var english = AppData.CategoriesSaveFilePath;
        var updated = 0;
        // Subscribed only after the English categories are saved, so that an update from the first
        // load is less likely to be taken for the switch.
        manager.OnUpdated += () => updated++;

        AppData.CurrentLanguage = SystemLanguageDravolt.French;
        _content.PumpUntil(() => updated > 0 && File.Exists(AppData.CategoriesSaveFilePath), "the French categories");

        Assert.EndsWith(Path.Combine("c", "g", "fr", "c.dat"), AppData.CategoriesSaveFilePath, StringComparison.Ordinal);
        // The folder fr holds alpha alone, so beta has to disappear: the categories are replaced,
        // not merged with the English ones.
        Assert.Equal(["alpha"], manager.AllCategories.Keys);
        Assert.Equal("Alpha FR", manager.GetCategoryInfo("alpha")!.Name);
        Assert.True(File.Exists(english));
    }
}
