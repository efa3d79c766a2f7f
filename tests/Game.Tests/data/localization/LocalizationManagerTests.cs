using Dravolt.Localizations;
using Engine;
using Engine.UI;

namespace Game.Tests.Data.Localization;

public sealed class LocalizationManagerTests
{
    [Theory]
    [InlineData(SystemLanguageDravolt.English, "en")]
    [InlineData(SystemLanguageDravolt.Russian, "ru")]
    [InlineData(SystemLanguageDravolt.Ukrainian, "ru")]
    [InlineData(SystemLanguageDravolt.Belarusian, "ru")]
    [InlineData(SystemLanguageDravolt.ChineseTraditional, "zh")]
    [InlineData(SystemLanguageDravolt.ChineseSimplified, "zh")]
    [InlineData(SystemLanguageDravolt.Japanese, "ja")]
    [InlineData(SystemLanguageDravolt.Korean, "ko")]
    [InlineData(SystemLanguageDravolt.Turkish, "tr")]
    [InlineData(SystemLanguageDravolt.Hindi, "hi")]
    [InlineData(SystemLanguageDravolt.Malay, "ms")]
    [InlineData(SystemLanguageDravolt.Indonesian, "en")]
    [InlineData(SystemLanguageDravolt.Unknown, "en")]
    [InlineData(null, "en")]
    public void GameLanguagesMapToTheirTableCodes(SystemLanguageDravolt? language, string code) =>
        Assert.Equal(code, LocalizationManager.GetLanguageKey(language));

    [Theory]
    [InlineData(SystemLanguage.Hindi, "en")]
    [InlineData(SystemLanguage.Ukrainian, "ru")]
    [InlineData(SystemLanguage.Chinese, "zh")]
    [InlineData(SystemLanguage.Portuguese, "pt")]
    [InlineData(SystemLanguage.Arabic, "en")]
    public void PlatformLanguagesMapWithoutHindi(SystemLanguage language, string code) =>
        Assert.Equal(code, LocalizationManager.GetLanguageKey(language));

    [Theory]
    [InlineData("ko", SystemLanguageDravolt.Korean, SystemLanguage.Korean)]
    [InlineData("zh", SystemLanguageDravolt.Chinese, SystemLanguage.Chinese)]
    [InlineData("hi", SystemLanguageDravolt.Hindi, SystemLanguage.English)]
    [InlineData("ms", SystemLanguageDravolt.Malay, SystemLanguage.English)]
    [InlineData("EN", SystemLanguageDravolt.English, SystemLanguage.English)]
    [InlineData("RU", SystemLanguageDravolt.English, SystemLanguage.English)]
    [InlineData("id", SystemLanguageDravolt.English, SystemLanguage.English)]
    public void CodesMapBackExactly(string code, SystemLanguageDravolt dravolt, SystemLanguage platform)
    {
        Assert.Equal(dravolt, LocalizationManager.GetSystemLanguageDravolt(code));
        Assert.Equal(platform, LocalizationManager.GetSystemLanguage(code));
    }

    [Theory]
    [InlineData(SystemLanguageDravolt.French, true, new[] { "fr", "en" })]
    [InlineData(SystemLanguageDravolt.French, false, new[] { "fr" })]
    [InlineData(SystemLanguageDravolt.English, true, new[] { "en" })]
    public void InitializeLoadsTheCurrentTableAndEnglishWhenAsked(SystemLanguageDravolt language, bool loadDefault, string[] loaded)
    {
        using var l10n = new LocalizationHost();
        l10n.WriteTable("fr", ("shop_title", "Boutique"));
        l10n.WriteTable("en", ("shop_title", "Shop"));

        l10n.Initialize(language, loadDefault);

        Assert.True(LocalizationManager.IsLoaded);
        Assert.True(LocalizationManager.IsDravoltSystemLanguageEnum);
        Assert.Equal(loaded.Order(), LocalizationManager.Lockit.Keys.Order());
    }

    [Theory]
    [InlineData("ms", "ms")]
    [InlineData("id", "en")]
    [InlineData("", "en")]
    public void AnUnknownSavedLanguageTakesTheDeviceLanguage(string device, string expected)
    {
        using var l10n = new LocalizationHost(device);
        l10n.WriteTable("en", ("shop_title", "Shop"));
        l10n.WriteTable("ms", ("shop_title", "Kedai"));

        l10n.Initialize(SystemLanguageDravolt.Unknown);

        Assert.Equal(expected, LocalizationManager.CurrentLanguage);
    }

    [Fact]
    public void TranslationFallsBackToEnglishThenToTheKey()
    {
        using var l10n = new LocalizationHost();
        l10n.WriteTable("en", ("shop_title", "Shop"), ("oops_btn", "OK"), ("same", "same"));
        l10n.WriteTable("de", ("shop_title", "Laden"));
        l10n.Initialize(SystemLanguageDravolt.German);

        Assert.Equal("Laden", LocalizationManager.TranslateKey(LockitKey.shop_title));
        Assert.Equal("OK", LocalizationManager.TranslateKey("oops_btn"));
        Assert.Equal("no_such_key", LocalizationManager.TranslateKey("no_such_key"));
        Assert.Equal("", LocalizationManager.TranslateKey("no_such_key", emptyIfNotFound: true));
        Assert.Equal("", LocalizationManager.TranslateKey("same", emptyIfNotFound: true));
        Assert.Equal("", LocalizationManager.TranslateKey(""));
        Assert.Equal("", LocalizationManager.TranslateKey((string?)null));
    }

    [Fact]
    public void BeforeInitializeKeysTranslateToThemselves()
    {
        LocalizationManager.ResetForTests();
        Assert.Equal("en", LocalizationManager.CurrentLanguage);
        Assert.Equal("shop_title", LocalizationManager.TranslateKey(LockitKey.shop_title));
        Assert.False(LocalizationManager.IsLoaded);
    }

    [Fact]
    public void AChangeToALanguageWithoutATableKeepsTheCurrentOne()
    {
        using var l10n = new LocalizationHost();
        l10n.WriteTable("en", ("shop_title", "Shop"));
        l10n.WriteResource("Localizations/lockit_it.json", "[1, 2]");
        l10n.Initialize(SystemLanguageDravolt.English);
        var events = new List<string>();
        LocalizationManager.OnPreChangeLanguageEvent += () => events.Add("pre");
        LocalizationManager.OnChangeLanguageEvent += () => events.Add("changed");

        LocalizationManager.SetLanguage(SystemLanguage.English, SystemLanguageDravolt.German);
        l10n.Host.RunFrames(10);
        LocalizationManager.SetLanguage(SystemLanguage.English, SystemLanguageDravolt.Italian);
        l10n.Host.RunFrames(10);

        Assert.Equal("en", LocalizationManager.CurrentLanguage);
        Assert.Equal(["pre", "pre"], events);
        Assert.False(LocalizationManager.Lockit.ContainsKey("de"));
        Assert.False(LocalizationManager.Lockit.ContainsKey("it"));
    }

    /// <summary>German tables with one bad entry (raw JSON), and the key the warning names.</summary>
    public static TheoryData<string, string> TablesWithABadEntry => new()
    {
        { "\"oops_btn\": 7", "oops_btn" },
        { "\"oops_btn\": null", "oops_btn" },
        { "\"oops_btn\": [\"OK\"]", "oops_btn" },
        { "\"oops_btn\": {\"text\": \"OK\"}", "oops_btn" },
        { "\"oops_btn\": \"x\\ud800y\"", "oops_btn" },
        { "\"oops_btn\": \"\\udc00\"", "oops_btn" },
        { "\"\\ud83d\": \"OK\"", "\\ud83d" },
    };

    [Theory]
    [MemberData(nameof(TablesWithABadEntry))]
    public void AnEntryThatIsNotATextIsSkippedWithOneWarningAndTheRestOfItsTableStays(string badEntry, string namedKey)
    {
        using var l10n = new LocalizationHost();
        l10n.WriteTable("en", ("shop_title", "Shop"), ("oops_btn", "OK"), ("tutor_skip_btn", "Skip"));
        var german = "{\"shop_title\": \"Laden\", " + badEntry + ", \"tutor_skip_btn\": \"Weiter\"}";
        l10n.WriteResource("Localizations/lockit_de.json", german);
        l10n.WriteResource("Localizations/lockit_fr.json", german);

        l10n.Initialize(SystemLanguageDravolt.German);
        l10n.Run(LocalizationManager.LoadLanguageStringRoutine("fr"));

        Assert.Equal(("Laden", "Weiter", "OK"), (LocalizationManager.TranslateKey("shop_title"),
            LocalizationManager.TranslateKey("tutor_skip_btn"), LocalizationManager.TranslateKey("oops_btn")));
        Assert.Equal(["shop_title", "tutor_skip_btn"], LocalizationManager.Lockit["fr"].Keys);
        foreach (var code in new[] { "de", "fr" })
        {
            var warning = Assert.Single(l10n.Host.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Warning &&
                e.Message.Contains($"\"{code}\"", StringComparison.Ordinal));
            Assert.Contains($"\"{namedKey}\"", warning.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AChangeLoadsTheTableAndTranslatesRegisteredTextsAgain()
    {
        using var l10n = new LocalizationHost();
        l10n.WriteTable("en", ("shop_title", "Shop"), ("main_menu_player_level", "Level {0}"));
        l10n.WriteTable("ja", ("shop_title", "ショップ"), ("main_menu_player_level", "レベル{0}"));
        l10n.Initialize(SystemLanguageDravolt.English);
        var canvas = Ui.CreateCanvas("Canvas");
        var title = AddText(canvas, "Title", Rule.Create("shop_title"));
        var level = AddText(canvas, "Level", Rule.Create("main_menu_player_level", 7));
        l10n.Host.RunFrame();
        Assert.Equal(("Shop", "Level 7"), (title.Text, level.Text));
        var changes = 0;
        LocalizationManager.OnChangeLanguageEvent += () => changes++;

        LocalizationManager.SetLanguage(SystemLanguage.English, SystemLanguageDravolt.Japanese);
        l10n.Data.PumpUntil(() => changes == 1, "the change");

        Assert.Equal("ja", LocalizationManager.CurrentLanguage);
        Assert.Equal(("ショップ", "レベル7"), (title.Text, level.Text));

        // The table is loaded now: the way back ends, events and texts included, inside the call.
        LocalizationManager.SetLanguage(SystemLanguage.English, SystemLanguageDravolt.English);
        Assert.Equal((2, "Shop"), (changes, title.Text));

        EngineObject.DestroyImmediate(title.GameObject);
        LocalizationManager.SetLanguage(SystemLanguage.English, SystemLanguageDravolt.Japanese);
        Assert.Equal("Shop", title.Text);
        Assert.Equal("レベル7", level.Text);
    }

    [Fact]
    public void NotificationsDrawOneOfTheNumberedVariants()
    {
        using var l10n = new LocalizationHost();
        l10n.WriteTable("en", ("notification_1_title", "One"), ("notification_1_body", "Body one"),
            ("notification_2_title", "Two"), ("notification_2_body", "Body two"), ("notification_title", "Plain"));
        l10n.Initialize(SystemLanguageDravolt.English);
        var previous = RandomSource.Current;
        RandomSource.Current = new SeededRandom(3);
        List<NotificationLocalize> seen;
        NotificationLocalize plain;
        try
        {
            seen = [.. Enumerable.Range(0, 40).Select(_ => LocalizationManager.GetNotification("notification", 2)).Distinct()];
            plain = LocalizationManager.GetNotification("notification", 1);
        }
        finally
        {
            RandomSource.Current = previous;
        }

        Assert.Equal(2, seen.Count);
        Assert.Contains(new NotificationLocalize("One", "Body one", "notification_1"), seen);
        Assert.Contains(new NotificationLocalize("Two", "Body two", "notification_2"), seen);
        Assert.Equal(new NotificationLocalize("Plain", "notification_body", "notification"), plain);
    }

    private static Label AddText(Canvas canvas, string name, Rule rule)
    {
        var label = Ui.Create<Label>(name, canvas.Transform);
        label.GameObject.AddComponent<LocalizationText>().rule = rule;
        return label;
    }
}
