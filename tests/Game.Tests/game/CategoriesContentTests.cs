/*
 * Runs the category content path of AppData and CategoriesManager against real files and a
 * loopback server, both supplied by ContentHost. A test puts down shipped or saved files,
 * registers the server's answers by path, then starts the load and pumps frames until a callback,
 * an event or a file on disk shows that the work has landed. The host starts offline, so tests
 * that need the version check call Online once the answers are in place. Player level and language
 * are static on AppData, while folders and server belong to the test's own host.
 */
using Client.Core;
using Client.Managers;
using Engine.Serialization;
using Engine.Storage;

namespace Game.Tests.GameCore;

/// <summary>The categories: shipped copy, saved file, the servers' version check, download, merge and save.</summary>
public sealed class CategoriesContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each fact and each theory row, so no saved file, answer or
    /// request log carries over between them.
    /// </summary>
    private readonly ContentHost _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The path used while the host runs in its default language, English. Its folder may not exist
    /// yet, so a test that writes the file itself creates the folder first.
    /// </summary>
    private string SavedFile => Path.Combine(_content.Saves, "c", "g", "s_new", "c.dat");

    private static CategoriesInfo Record(long version, params (string Key, int Opened, bool Premium)[] categories) => new()
    {
        LastUpdate = version,
        Categories = categories.ToDictionary(c => c.Key, c => new CategoryInfo { Key = c.Key, Name = c.Key, OpenedFrom = c.Opened, IsPremium = c.Premium }),
    };

    /// <summary>
    /// Argument order becomes the order the server sends, which the sorting test relies on. A
    /// repeated key throws in ToDictionary.
    /// </summary>
    private static Dictionary<string, CategoryInfo> ServerMap(params (string Key, int Opened)[] categories) =>
        categories.ToDictionary(c => c.Key, c => new CategoryInfo { Key = c.Key, Name = c.Key.ToUpperInvariant(), OpenedFrom = c.Opened });

    [Fact]
    public void A_first_start_offline_reads_the_shipped_copy_and_going_online_downloads_merges_and_saves()
    {
        _content.Ship("c/g/s_new/c.dat", JsonDefaults.Serialize(Record(3, ("history", 0, false), ("art", 2, true))));
        // The level decides which new categories get a MinLevel: with 7, "late" opening at 12 gets
        // 7, while "early" opening at 5 gets none.
        AppData.PlayerLevel = 7;
        var manager = _content.StartCategories();
        _content.PumpUntil(() => CategoriesManager.IsReady, "the shipped categories");

        Assert.Equal(["history"], manager.RegularCategories.Select(c => c.Key));
        Assert.Equal(["art"], manager.PremiumCategories.Select(c => c.Key));
        Assert.DoesNotContain(_content.Requests, r => r.StartsWith("categorygroup", StringComparison.Ordinal));

        _content.Plain("categorygroup/s_new/meta", """{"lastupdate":9}""");
        // "c" is sent before "b" and both open at 10, so only a stable sort keeps that order.
        // "history" also opens at 12 but was known from the shipped copy, so it gets no MinLevel.
        // "art" is missing here and drops out of the merged result.
        _content.Enciphered("get-category-names/s_new", ServerMap(("c", 10), ("a", 0), ("b", 10), ("history", 12), ("late", 12), ("early", 5)));
        var updated = 0;
        manager.OnUpdated += () => updated++;
        _content.Online();
        // Waiting for the file, not just for the new map, means that merge and save have both been
        // reached before the checks below.
        _content.PumpUntil(() => File.Exists(SavedFile), "the saved categories");

        // Stable order by opening level; new categories opening at or above the player level get their bar start.
        Assert.Equal(["a", "early", "c", "b", "history", "late"], manager.AllCategories.Keys);
        Assert.Equal((int?)7, manager.GetCategoryInfo("late")!.MinLevel);
        Assert.Null(manager.GetCategoryInfo("early")!.MinLevel);
        Assert.Null(manager.GetCategoryInfo("history")!.MinLevel);
        Assert.Equal(1, updated);
        Assert.True(AppData.IsNeedUpdateCategoriesWeight);
        var saved = JsonDefaults.Deserialize<CategoriesInfo>(File.ReadAllText(SavedFile))!;
        Assert.Equal(9, saved.LastUpdate);
        Assert.Equal(manager.AllCategories.Keys, saved.Categories.Keys);
    }

    /// <summary>The saved version, the server's answer to the version check, and whether the categories are fetched.</summary>
    public static TheoryData<long, string?, bool> Versions => new()
    {
        { 0, """{"lastupdate":0}""", false },
        { 4, """{"lastupdate":5}""", true },
        { 6, """{"lastupdate":5}""", false },
        { 0, null, false },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void The_categories_are_fetched_only_for_a_newer_server_version(long saved, string? meta, bool fetched)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavedFile)!);
        File.WriteAllText(SavedFile, JsonDefaults.Serialize(Record(saved, ("history", 0, false))));
        if (meta is not null)
        {
            _content.Plain("categorygroup/s_new/meta", meta);
        }

        // Registered for every row, so a row without a fetch proves that the version check held it
        // back, not that the answer was missing. With null meta the server answers the check with
        // 404.
        _content.Enciphered("get-category-names/s_new", ServerMap(("science", 0)));
        _content.Online();
        var manager = new CategoriesManager(_content.AppData);
        // The manager is not initialised here, so this call is the one that loads. Await also
        // fails if the callback comes more than once.
        _content.Await<bool>(done => manager.LoadLocalData(() => done(true)), "the server check");

        Assert.Equal(fetched, _content.Requests.Contains("get-category-names/s_new"));
        Assert.Equal(fetched ? ["science"] : ["history"], manager.AllCategories.Keys);
    }

    [Fact]
    public void A_saved_categories_file_that_does_not_parse_falls_back_to_the_shipped_copy()
    {
        _content.Ship("c/g/s_new/c.dat", JsonDefaults.Serialize(Record(3, ("history", 0, false))));
        Directory.CreateDirectory(Path.GetDirectoryName(SavedFile)!);
        // The version 5 is readable and higher than the shipped 3, but the array never closes, so
        // the shipped copy must win despite its lower version.
        File.WriteAllText(SavedFile, "{\"lastupdate\": 5, \"categories\": [broken");

        var info = _content.Await<CategoriesInfo?>(done => _content.AppData.LoadLocalCategories(done));

        Assert.NotNull(info);
        Assert.Equal(["history"], info.Categories.Keys);
    }

    [Fact]
    public async Task The_wait_for_the_categories_ends_false_after_its_time_out_and_a_retry_can_succeed()
    {
        // Nothing is shipped or saved and the host is offline, so the first load finds no
        // categories.
        var manager = _content.StartCategories();
        _content.Settle();
        var wait = CategoriesManager.WaitUntilReady(2);
        _content.Host.Advance(1);
        Assert.False(wait.IsCompleted);

        // The host clock now stands 2.5 past the start of the wait, beyond its limit of 2; the
        // frames that follow let the wait notice it.
        _content.Host.Advance(1.5);
        _content.Host.RunFrames(2);
        Assert.True(wait.IsCompleted);
        Assert.False(await wait);

        _content.Ship("c/g/s_new/c.dat", JsonDefaults.Serialize(Record(3, ("history", 0, false))));
        manager.Reload();
        var retry = CategoriesManager.WaitUntilReady(2);
        // The wait advances only with frames, so it is pumped to its end before being awaited.
        _content.PumpUntil(() => retry.IsCompleted, "the retried wait");
        Assert.True(await retry);
    }

    [Fact]
    public void A_language_switch_moves_to_the_other_groups_files_and_downloads_its_categories()
    {
        var running = Dravolt.Tools.RoutineHost.StartRoutineStatic(
            Dravolt.Localizations.LocalizationManager.Initialize(Dravolt.Localizations.SystemLanguage.Unknown, true, Dravolt.Localizations.SystemLanguageDravolt.English));
        _content.PumpUntil(() => running.IsDone, "the localisation");
        Directory.CreateDirectory(Path.GetDirectoryName(SavedFile)!);
        File.WriteAllText(SavedFile, JsonDefaults.Serialize(Record(3, ("history", 0, false))));
        // Equal to the saved version 3, so English is not downloaded and its file can be compared
        // unchanged at the end.
        _content.Plain("categorygroup/s_new/meta", """{"lastupdate":3}""");
        _content.Plain("categorygroup/fr/meta", """{"lastupdate":4}""");
        _content.Enciphered("get-category-names/fr", ServerMap(("histoire", 0)));
        _content.Online();
        var manager = _content.StartCategories();
        _content.PumpUntil(() => manager.AllCategories.ContainsKey("history"), "the English categories");
        var updated = 0;
        manager.OnUpdated += () => updated++;

        AppData.CurrentLanguage = Dravolt.Localizations.SystemLanguageDravolt.French;
        _content.PumpUntil(() => updated > 0, "the French categories");

        Assert.EndsWith(Path.Combine("c", "g", "fr", "c.dat"), _content.AppData.CategoriesSaveFilePath, StringComparison.Ordinal);
        Assert.Equal(["histoire"], manager.AllCategories.Keys);
        // The path is read again on each pass and now points into the "fr" folder.
        _content.PumpUntil(() => File.Exists(_content.AppData.CategoriesSaveFilePath), "the saved French categories");
        Assert.Equal(["history"], JsonDefaults.Deserialize<CategoriesInfo>(File.ReadAllText(SavedFile))!.Categories.Keys);
        Assert.Contains("categorygroup/fr/meta", _content.Requests);
    }

    [Fact]
    public void A_completed_fetch_moves_to_the_fetched_groups_folders_and_reloads_the_categories()
    {
        File.WriteAllText(Path.Combine(_content.Shipped, "unused"), "");
        // Shipped only for "s_qa", so the map stays empty until the fetched configuration changes
        // the group.
        _content.Ship("c/g/s_qa/c.dat", JsonDefaults.Serialize(Record(1, ("qa_only", 0, false))));
        var manager = _content.StartCategories();
        _content.Settle();
        Assert.Empty(manager.AllCategories);

        _content.Service.EndFetch(global::Platform.RemoteConfig.RemoteFetchStatus.Success, new()
        {
            ["classic_server_groups"] = "{\"10\":\"s_qa\"}",
            ["event_server_groups"] = "{\"10\":\"e_qa\"}",
        });
        _content.Host.RunFrames(2);
        _content.Service.EndActivation(true);
        _content.PumpUntil(() => manager.AllCategories.ContainsKey("qa_only"), "the fetched group's categories");

        Assert.EndsWith(Path.Combine("c", "g", "s_qa", "c.dat"), _content.AppData.CategoriesSaveFilePath, StringComparison.Ordinal);
        Assert.True(Directory.Exists(Path.Combine(_content.Saves, "c", "g", "s_qa")));
    }

    /// <summary>A key the servers may send, and whether it is kept.</summary>
    public static TheoryData<string, bool> Keys => new()
    {
        { "history_2-b", true },
        { "../escape", false },
        { "a/b", false },
        { "a\\b", false },
        { "", false },
        { "key\n", false },
        { "ключ", false },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_category_key_from_the_servers_is_kept_only_when_it_is_a_plain_key(string key, bool kept)
    {
        Assert.Equal(kept, ContentKeys.IsValidKey(key));
        _content.Plain("categorygroup/s_new/meta", """{"lastupdate":2}""");
        // Each entry's own key matches its map key, so only the validity of the key decides.
        // "other" shows that a bad entry is dropped alone, without losing the rest.
        _content.Enciphered("get-category-names/s_new", new Dictionary<string, CategoryInfo>
        {
            [key] = new() { Key = key, OpenedFrom = 0 },
            ["other"] = new() { Key = "other", OpenedFrom = 0 },
        });

        var map = _content.Await<Dictionary<string, CategoryInfo>?>(done => _content.AppData.LoadServerCategories(done));

        Assert.Equal(kept ? [key, "other"] : ["other"], map!.Keys);
    }

    [Fact]
    public void A_category_whose_own_key_differs_from_its_map_key_is_left_out()
    {
        // "safe" carries a different key of its own and is dropped; "plain" carries an empty one,
        // which is filled in from the map key.
        _content.Enciphered("get-category-names/s_new", new Dictionary<string, CategoryInfo>
        {
            ["safe"] = new() { Key = "../../escape" },
            ["plain"] = new() { Key = "" },
        });

        var map = _content.Await<Dictionary<string, CategoryInfo>?>(done => _content.AppData.LoadServerCategories(done));

        Assert.Equal(["plain"], map!.Keys);
        Assert.Equal("plain", map["plain"].Key);
    }

    [Fact]
    public void The_question_counts_are_stored_per_group_and_read_as_a_map()
    {
        _content.Enciphered("levels-in-categories/s_new", new[] { new QuestionsCategoryCountInfo { CategoryId = "k1", Count = 40 } });
        _content.AppData.LoadQuestionsCountForCategories();
        _content.PumpUntil(() => Prefs.HasKey("category_max_questions_s_new"), "the stored counts");

        Assert.Equal(new Dictionary<string, int> { ["k1"] = 40 }, _content.AppData.GetCategoryMaxQuestionClassicMode("s_new"));
        // A group without stored counts reads as null, not as an empty map.
        Assert.Null(_content.AppData.GetCategoryMaxQuestionClassicMode("fr"));
    }

    [Fact]
    public void The_server_list_replaces_the_hosts_and_is_saved()
    {
        // The same loopback server under another host name, so the new list differs from the
        // default one yet still points at a live server.
        var other = _content.Server.Host.Replace("127.0.0.1", "localhost", StringComparison.Ordinal);
        _content.Plain("servers", $$"""{"servers":["{{other}}","https://not-allowed.example/"]}""");

        _content.AppData.LoadServersData();
        var file = Path.Combine(_content.Saves, "ser.dat");
        _content.PumpUntil(() => File.Exists(file), "the saved server list");

        Assert.Equal([other], Dravolt.DataManager.Provider.ServerProvider.Hosts);
    }
}
