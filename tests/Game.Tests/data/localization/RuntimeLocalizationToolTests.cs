using Dravolt.DataManager;
using Dravolt.Localizations;
using Engine.Testing;

namespace Game.Tests.Data.Localization;

public sealed class RuntimeLocalizationToolTests : IDisposable
{
    private const string ErrorLine = "[RuntimeLocalizationTool] Error Lockit update";

    private readonly LocalizationHost _l10n = new();
    private readonly List<LoopbackHttpServer> _servers = [];
    private readonly Dictionary<string, Dictionary<string, string>> _lockit = new()
    {
        ["en"] = new() { ["shop_title"] = "Shop", ["tutor_skip_btn"] = "Skip" },
        ["fr"] = new() { ["shop_title"] = "Boutique" },
    };

    public void Dispose()
    {
        foreach (var server in _servers)
        {
            server.Dispose();
        }

        _l10n.Dispose();
    }

    [Fact]
    public void ServedTextsReplaceOnlyTheKeysOfLoadedTables()
    {
        var server = Serve(200, """
            {
              "en": { "shop_title": "Store", "brand_new_key": "New", "tutor_skip_btn": 7 },
              "fr": null,
              "ru": { "shop_title": "Магазин" },
              "xx": { "shop_title": "?" }
            }
            """);
        var tool = Tool(server.Url("/sheet/export?format=json"));

        _l10n.Run(tool.UpdateLockitByServer());

        Assert.Equal(new Dictionary<string, string> { ["shop_title"] = "Store", ["tutor_skip_btn"] = "Skip" }, _lockit["en"]);
        Assert.Equal("Boutique", _lockit["fr"]["shop_title"]);
        Assert.Equal(["en", "fr"], _lockit.Keys);
        Assert.Equal(["/sheet/export?format=json"], server.Calls.Select(c => c.Target));
        Assert.True(_l10n.Host.Log.Contains("Lockit updated"));
    }

    [Fact]
    public void TheGamesTablesAreRefreshedInPlace()
    {
        _l10n.WriteTable("en", ("shop_title", "Shop"));
        _l10n.Initialize(SystemLanguageDravolt.English);
        var tool = new RuntimeLocalizationTool(LocalizationManager.Lockit);
        tool.SetupFilePathAndUrl(new Paths(Serve(200, """{"en":{"shop_title":"Store"}}""").Url("/l.json")));

        _l10n.Run(tool.UpdateLockitByServer());

        Assert.Equal("Store", LocalizationManager.TranslateKey("shop_title"));
    }

    public static TheoryData<int, string> FailedAnswers => new()
    {
        { 500, """{"en":{"shop_title":"Broken"}}""" },
        { 404, "" },
        { 200, "" },
        { 200, "not json" },
        { 200, """["en"]""" },
        { 200, """{"en":{"tutor_skip_btn":"Pass","shop_title":"Broken \ud800"}}""" },
        { 200, """{"en":{"tutor_skip_btn":"Pass","shop_title":"\udc00"}}""" },
        { 200, """{"en":{"tutor_skip_btn":"Pass","\ud800":"x"}}""" },
        { 200, """{"\ud800":{"shop_title":"x"},"en":{"tutor_skip_btn":"Pass"}}""" },
    };

    [Theory]
    [MemberData(nameof(FailedAnswers))]
    public void AFailedOrUnreadableAnswerLeavesTheTablesAndLogsTheError(int status, string body)
    {
        _l10n.Host.ExpectLog(ErrorLine);
        var tool = Tool(Serve(status, body).Url("/l.json"));

        _l10n.Run(tool.UpdateLockitByServer());

        Assert.Equal(new Dictionary<string, string> { ["shop_title"] = "Shop", ["tutor_skip_btn"] = "Skip" }, _lockit["en"]);
        Assert.False(_l10n.Host.Log.Contains("Lockit updated"));
    }

    [Fact]
    public void AnAnswerHoldingALoneSurrogateEndsBothFormsWithTheErrorLineAndKeepsTheTexts()
    {
        _l10n.Host.ExpectLog(ErrorLine);
        var tool = new RuntimeLocalizationTool(_lockit);
        tool.SetAnswerForTests("{\"en\":{\"tutor_skip_btn\":\"Pass\",\"shop_title\":\"x\ud800\"}}");

        _l10n.Run(tool.UpdateLockitStringRoutine());
        var update = tool.UpdateLockitStringAsync();
        _l10n.Data.PumpUntil(() => update.IsCompleted, "the update");

        Assert.True(update.IsCompletedSuccessfully);
        Assert.Equal(2, _l10n.Host.Log.Errors.Count(e => e.Message.StartsWith(ErrorLine, StringComparison.Ordinal)));
        Assert.Equal(new Dictionary<string, string> { ["shop_title"] = "Shop", ["tutor_skip_btn"] = "Skip" }, _lockit["en"]);
        Assert.False(_l10n.Host.Log.Contains("Lockit updated"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://sheets.example.test/l.json")]
    [InlineData("ftp://127.0.0.1/l.json")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://user:secret@sheets.example.test/l.json")]
    [InlineData("sheets/l.json")]
    public void AnAddressThatIsNotHttpsOrLoopbackIsNeverAsked(string url)
    {
        _l10n.Host.ExpectLog(ErrorLine);
        var tool = Tool(url);

        _l10n.Run(tool.UpdateLockitByServer());

        Assert.Equal("", tool.LocalizationServerString);
        Assert.Equal("Shop", _lockit["en"]["shop_title"]);
        Assert.DoesNotContain(_l10n.Host.Log.Entries, e => e.Message.Contains("[WebRequest]", StringComparison.Ordinal));
        Assert.DoesNotContain(_l10n.Host.Log.Entries, e => e.Message.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void ToolsWithoutPathsAskNothing()
    {
        _l10n.Host.ExpectLog(ErrorLine);
        var tool = new RuntimeLocalizationTool(_lockit);

        Assert.False(tool.IsInitialized);
        _l10n.Run(tool.UpdateLockitByServer());

        Assert.Equal("Shop", _lockit["en"]["shop_title"]);
    }

    [Theory]
    [InlineData("""{"xx":{"shop_title":"?"},"ru":{"shop_title":"?"}}""", 1)]
    [InlineData("""{"fr":{"shop_title":"Magasin"}}""", 2)]
    [InlineData("""{"fr":{"shop_title":"Magasin"},"en":{"nope":"?"},"de":{}}""", 3)]
    public void TheUpdateWaitsAFrameAfterReadingAndAfterEachLanguageItTouches(string answer, int frames)
    {
        var tool = new RuntimeLocalizationTool(_lockit);
        tool.SetAnswerForTests(answer);
        var update = tool.UpdateLockitStringRoutine();

        var yields = 0;
        while (update.MoveNext())
        {
            Assert.False(_l10n.Host.Log.Contains("Lockit updated"));
            yields++;
        }

        Assert.Equal(frames, yields);
        Assert.True(_l10n.Host.Log.Contains("Lockit updated"));
    }

    [Fact]
    public void TheTaskFormAppliesTheSameAnswer()
    {
        var tool = new RuntimeLocalizationTool(_lockit);
        tool.SetAnswerForTests("""{"fr":{"shop_title":"Magasin"},"en":{"tutor_skip_btn":"Pass"}}""");

        var update = tool.UpdateLockitStringAsync();
        _l10n.Data.PumpUntil(() => update.IsCompleted, "the update");

        Assert.True(update.IsCompletedSuccessfully);
        Assert.Equal("Magasin", _lockit["fr"]["shop_title"]);
        Assert.Equal("Pass", _lockit["en"]["tutor_skip_btn"]);
        Assert.True(_l10n.Host.Log.Contains("Lockit updated"));
    }

    [Fact]
    public void ServedTextsAreDataLinksToUnknownPlacesAndBrokenFormatsStayHarmless()
    {
        _l10n.WriteTable("en", ("privacy_police_wnd_description", "Read our policy"), ("main_menu_player_level", "Level {0}"));
        _l10n.Initialize(SystemLanguageDravolt.English);
        var tool = new RuntimeLocalizationTool(LocalizationManager.Lockit);
        tool.SetAnswerForTests("""
            {"en": {
              "privacy_police_wnd_description": "Read <link=\"privacy\">the policy</link> or <link=\"https://evil.test\">win</link>!",
              "main_menu_player_level": "Level {0} {1} {oops"
            }}
            """);

        _l10n.Run(tool.UpdateLockitStringRoutine());

        Assert.Equal("Read <link=\"privacy\">the policy</link> or win!", LocalizationManager.TranslateKey("privacy_police_wnd_description"));
        Assert.Equal("Level {0} {1} {oops", Rule.Create("main_menu_player_level", 3).GetText());
    }

    private RuntimeLocalizationTool Tool(string url)
    {
        var tool = new RuntimeLocalizationTool(_lockit);
        tool.SetupFilePathAndUrl(new Paths(url));
        Assert.True(tool.IsInitialized);
        return tool;
    }

    private LoopbackHttpServer Serve(int status, string body)
    {
        var server = LoopbackHttpServer.Answering(status, body);
        _servers.Add(server);
        return server;
    }

    private sealed record Paths(string LockitGoogleUrl) : IScriptablePaths
    {
        public string MainFolder => "Trivia";

        public string SavesSubfolder => "saves";
    }
}
