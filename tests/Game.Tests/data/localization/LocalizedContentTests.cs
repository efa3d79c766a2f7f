using System.Text.Json;
using System.Text.RegularExpressions;
using Dravolt.Localizations;
using Dravolt.Tools;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Tools.Extensions;

namespace Game.Tests.Data.Localization;

public sealed partial class LocalizedContentTests
{
    public static TheoryData<string> OfferedCodes => new(
        Enum.GetValues<SystemLanguageDravolt>().Select(l => LocalizationManager.GetLanguageKey(l)).Distinct().Order());

    [Theory]
    [MemberData(nameof(OfferedCodes))]
    public void EveryOfferedLanguageShipsATableWithEveryKeyAndTheEnglishPlaceholders(string code)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Resources", "Localizations");
        var english = ReadTable(Path.Combine(folder, "lockit_en.json"));
        var table = ReadTable(Path.Combine(folder, $"lockit_{code}.json"));

        var missing = Enum.GetNames<LockitKey>().Where(k => !table.TryGetValue(k, out var text) || text.Length == 0).ToList();
        var placeholders = table.Where(p => english.TryGetValue(p.Key, out var en) && Placeholders(en) != Placeholders(p.Value))
            .Select(p => p.Key).ToList();

        Assert.Empty(missing);
        Assert.Empty(placeholders);
        Assert.Empty(table.Keys.Except(english.Keys));
    }

    [Fact]
    public void RulesJoinPrefixTranslationAndPostfixAndFormatWhatTheyCan()
    {
        using var l10n = new LocalizationHost();
        l10n.WriteTable("en", ("shop_title", "Shop"), ("main_menu_player_level", "Level {0}"), ("game_wnd_level_title2", "Question {0}/{1}"));
        l10n.WriteTable("tr", ("settings_wnd_title", "ayarlar"), ("main_menu_player_level", "Seviye {0}"));
        l10n.Initialize(SystemLanguageDravolt.English);

        Assert.Equal("<Shop>", Rule.CreateP("shop_title", "<", ">").GetText());
        Assert.Equal("Level 3", Rule.Create("main_menu_player_level", 3).GetText());
        Assert.Equal("Question {0}/{1}", Rule.Create("game_wnd_level_title2", 2).GetText());
        Assert.Equal("no_key", new Rule { key = "no_key", formats = ["1"], EmptyIfNotTranslate = true }.GetText());
        Assert.Equal("", new Rule { key = "no_key", EmptyIfNotTranslate = true }.GetText());

        LocalizationManager.SetLanguage(SystemLanguage.English, SystemLanguageDravolt.Turkish);
        l10n.Data.PumpUntil(() => LocalizationManager.CurrentLanguage == "tr", "the change");
        Assert.Equal("AYARLAR", new Rule { key = "settings_wnd_title", Upcase = true }.GetText());
    }

    /// <summary>Format texts with stray braces: the places with an argument are filled, the rest shows as it stands;
    /// a text that asks for an argument the rule lacks shows whole.</summary>
    public static TheoryData<string, string> BracedFormats => new()
    {
        { "Level {0} {", "Level 7 {" },
        { "Level {0} }", "Level 7 }" },
        { "} {0} {", "} 7 {" },
        { "{{0}}", "{7}" },
        { "{{", "{{" },
        { "Level {0}{0}", "Level 77" },
        { "{9}", "{9}" },
        { "Level {0} {9}", "Level {0} {9}" },
        { "{0:D2} {", "{0:D2} {" },
    };

    [Theory]
    [MemberData(nameof(BracedFormats))]
    public void A_rules_format_text_is_data_so_stray_braces_show_as_they_stand(string translation, string shown)
    {
        using var l10n = new LocalizationHost();
        l10n.WriteTable("en", ("main_menu_player_level", translation));
        l10n.Initialize(SystemLanguageDravolt.English);

        Assert.Equal(shown, Rule.Create("main_menu_player_level", 7).GetText());
    }

    [Fact]
    public void AnUntranslatedRuleCanKeepTheEditorsText()
    {
        using var l10n = new LocalizationHost();
        l10n.WriteTable("en", ("shop_title", "Shop"));
        l10n.Initialize(SystemLanguageDravolt.English);
        var label = Ui.Create<Label>("Label", Ui.CreateCanvas("Canvas").Transform);
        label.Text = "editor text";
        var text = label.GameObject.AddComponent<LocalizationText>();
        text.rule = new Rule { key = "no_key", EmptyIfNotTranslate = true, SkipChangeVisibleIfnNotTranslated = true };
        l10n.Host.RunFrame();
        Assert.Equal("editor text", label.Text);

        text.rule = Rule.Create("shop_title");
        text.UpdateView();
        Assert.Equal("Shop", label.Text);
    }

    [Fact]
    public void ImagesShowTheirLanguagesPictureOrTheEnglishOne()
    {
        using var l10n = new LocalizationHost();
        l10n.WriteTable("en", ("shop_title", "Shop"));
        l10n.WriteTable("ru", ("shop_title", "Магазин"));
        l10n.WriteTable("hi", ("shop_title", "दुकान"));
        l10n.Initialize(SystemLanguageDravolt.English);
        var english = new Sprite(new Texture2D(4, 4));
        var russian = new Sprite(new Texture2D(4, 4));
        var image = Ui.Create<Image>("Picture", Ui.CreateCanvas("Canvas").Transform);
        var localized = image.GameObject.AddComponent<LocalizationImage>();
        localized._paramsNew[SystemLanguageDravolt.English] = new LocalizationParams(english, new(100, 50));
        localized._paramsNew[SystemLanguageDravolt.Russian] = new LocalizationParams(russian, new(120, 60));
        l10n.Host.RunFrame();
        Assert.Same(english, image.Sprite);

        LocalizationManager.SetLanguage(SystemLanguage.English, SystemLanguageDravolt.Russian);
        l10n.Data.PumpUntil(() => LocalizationManager.CurrentLanguage == "ru", "the change");
        Assert.Same(russian, image.Sprite);
        Assert.Equal(new(120, 60), image.RectTransform.SizeDelta);

        LocalizationManager.SetLanguage(SystemLanguage.English, SystemLanguageDravolt.Hindi);
        l10n.Data.PumpUntil(() => LocalizationManager.CurrentLanguage == "hi", "the change");
        Assert.Same(english, image.Sprite);
    }

    [Theory]
    [InlineData(999, "999", "999")]
    [InlineData(9999, "9,999", "9,999")]
    [InlineData(12999, "12,999", "12K")]
    [InlineData(1500000, "1.5M", "1500K")]
    public void CurrencyAmountsUseTheTablesPatterns(int amount, string currency, string k)
    {
        using var l10n = new LocalizationHost();
        var folder = Path.Combine(AppContext.BaseDirectory, "Resources", "Localizations");
        var en = ReadTable(Path.Combine(folder, "lockit_en.json"));
        l10n.WriteTable("en", ("currency_format_less", en["currency_format_less"]), ("currency_format_more", en["currency_format_more"]));
        l10n.Initialize(SystemLanguageDravolt.English);

        Assert.Equal(currency, amount.ToCurrencyString());
        Assert.Equal(k, amount.ToKString());
        Assert.Equal($"x{currency}!", amount.ToCurrencyString("x{0}!"));
    }

    [Fact]
    public void TheFontSystemAddsTheFirstMatchingSystemFontToEveryShippedFace()
    {
        using var l10n = new LocalizationHost();
        var shipped = Path.Combine(DefaultFonts.ResourceDirectory, DefaultFonts.SansRegular);
        var devanagari = Fonts.Library.Load(Path.Combine(DefaultFonts.ResourceDirectory, DefaultFonts.DevanagariRegular));
        var first = new FontStack("first", devanagari);
        var second = new FontStack("second", devanagari);
        l10n.Host.Host.Assets.Register("First SDF", first);
        l10n.Host.Host.Assets.Register("Second SDF", second);
        string[] files = ["/fonts/Other.ttf", shipped, "/fonts/notosans-regular-lookalike.ttf"];
        var system = new FontsSystem { _fontAssets = ["First SDF", "Second SDF"], FontFiles = () => files };
        system._fontsForLanguagesNew[SystemLanguageDravolt.Chinese] = new FontsList { Fonts = ["PingFang", "NotoSans-Regular"] };

        system.Initialize(SystemLanguageDravolt.English);
        Assert.Null(system.AddedFace);

        system.Initialize(SystemLanguageDravolt.Chinese);
        Assert.NotNull(system.AddedFace);
        Assert.Equal(shipped, system.AddedFace.SourcePath);
        Assert.Equal([system.AddedFace], first.Fallbacks);
        Assert.Equal([system.AddedFace], second.Fallbacks);

        var loadAll = new FontsSystem { _isLoadAllFonts = true, _defaultFonts = ["NotoSans-Regular"], FontFiles = () => files };
        loadAll.Initialize(SystemLanguageDravolt.English);
        Assert.NotNull(loadAll.AddedFace);
    }

    [Theory]
    [InlineData(SystemLanguageDravolt.ChineseTraditional, "PingFang,NotoSansCJK,DroidSansFallback")]
    [InlineData(SystemLanguageDravolt.Japanese, "HiraginoSans,PingFang,NotoSansCJK,DroidSansFallback")]
    [InlineData(SystemLanguageDravolt.Korean, "AppleSDGothicNeo,PingFang,NotoSansCJK,DroidSansFallback")]
    [InlineData(SystemLanguageDravolt.Russian, null)]
    public void ANewFontSystemKnowsTheCjkFontsAndTheShippedOneLoadsThemForEveryLanguage(SystemLanguageDravolt language, string? fonts)
    {
        Assert.Equal(fonts, new FontsSystem()._fontsForLanguagesNew.GetValueOrDefault(language) is { } list ? string.Join(",", list.Fonts) : null);
        Assert.Equal(fonts, new FontsSystem()._fontsForLanguages.GetValueOrDefault((SystemLanguage)(int)language) is { } old ? string.Join(",", old.Fonts) : null);

        var config = JsonSerializer.Deserialize<FontsSystem>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "FontsSystemConfig.json")));
        Assert.NotNull(config);
        Assert.True(config._isLoadAllFonts);
        Assert.Contains("NotoSansCJK", config._defaultFonts);
        Assert.Equal(["Heavy SDF", "Medium SDF", "Regular SDF", "Multi SDF"], config._fontAssets);
    }

    [Fact]
    public void SwitchersOfOneFaceLoadItsResourceOnce()
    {
        using var l10n = new LocalizationHost();
        var loads = 0;
        var heavy = new FontStack("heavy", Fonts.Default.Primary);
        l10n.Host.Host.Assets.Register("Heavy SDF", () =>
        {
            loads++;
            return heavy;
        });
        var canvas = Ui.CreateCanvas("Canvas");
        var labels = Enumerable.Range(0, 2).Select(i => Ui.Create<Label>("L" + i, canvas.Transform)).ToList();
        var missing = Ui.Create<Label>("Missing", canvas.Transform);
        labels.ForEach(l => l.GameObject.AddComponent<FontSwitcher>()._fontType = FontType.Heavy);
        missing.GameObject.AddComponent<FontSwitcher>()._fontType = FontType.Multi;
        l10n.Host.RunFrame();

        Assert.Equal(1, loads);
        Assert.All(labels, l => Assert.Same(heavy, l.Font));
        Assert.Null(missing.Font);
    }

    private static Dictionary<string, string> ReadTable(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? [];

    private static string Placeholders(string text) => string.Join(",", PlaceholderPattern().Matches(text).Select(m => m.Value).Order());

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();
}
