using Com.Dravolt.Modules;
using Dravolt.Localizations;
using Google.Protobuf;
using Tools.Extensions;

namespace Game.Tests.Data.Localization;

public sealed class LockitProtoTests
{
    // Two entries, each: tag 10, entry length, tag 10 + key length + key, tag 18 + text length + text.
    private static readonly byte[] TwoPairs =
    [
        10, 17, 10, 8, .. "greeting"u8, 18, 5, .. "Hello"u8,
        10, 10, 10, 3, .. "bye"u8, 18, 3, .. "Bye"u8,
    ];

    private static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Resources", "Localizations");

    public static TheoryData<string> ShippedCodes => new(
        Directory.GetFiles(ShippedFolder, "lockit_*.json").Select(f => Path.GetFileNameWithoutExtension(f)["lockit_".Length..]).Order());

    [Fact]
    public void ATwoPairTableHasTheDocumentedWireFormAndRoundTripsInOrder()
    {
        var table = LockitConverter.ToLangContainer([new("greeting", "Hello"), new("bye", "Bye")]);

        Assert.Equal(TwoPairs, table.ToByteArray());
        Assert.Equal(TwoPairs.Length, table.CalculateSize());
        Assert.Equal(1, LockitLangContainer.LangContainerFieldNumber);

        var parsed = LockitLangContainer.Parser.ParseFrom(TwoPairs);
        Assert.Equal(table, parsed);
        Assert.Equal(["greeting", "bye"], LockitConverter.ToTable(parsed).Keys);
        Assert.Equal("Bye", LockitConverter.ToTable(parsed)["bye"]);
    }

    [Fact]
    public void TheContainerNestsEachLanguageAsAnEmbeddedTable()
    {
        var lockit = new Dictionary<string, Dictionary<string, string>> { ["fr"] = new() { ["bye"] = "Salut" } };
        byte[] inner = [10, 12, 10, 3, .. "bye"u8, 18, 5, .. "Salut"u8];
        byte[] expected = [10, (byte)(4 + 2 + inner.Length), 10, 2, .. "fr"u8, 18, (byte)inner.Length, .. inner];

        var message = LockitConverter.ToContainer(lockit);

        Assert.Equal(expected, message.ToByteArray());
        Assert.Equal(1, LockitContainer.ContainerFieldNumber);
        var back = LockitConverter.ToLockit(LockitContainer.Parser.ParseFrom(expected));
        Assert.Equal("Salut", back["fr"]["bye"]);
        Assert.Equal(message, message.Clone());
    }

    [Fact]
    public void FieldsOfOtherNumbersAreKeptAndWrittenBackUnchanged()
    {
        // Field 2 as a varint (tag 16) and field 5 as a text (tag 42), in the table and inside a container's table.
        byte[] unknown = [16, 42, 42, 3, .. "new"u8];
        byte[] table = [.. TwoPairs, .. unknown];
        byte[] container = [10, (byte)(4 + 2 + table.Length), 10, 2, .. "en"u8, 18, (byte)table.Length, .. table, .. unknown];

        var parsedTable = LockitLangContainer.Parser.ParseFrom(table);
        var parsedContainer = LockitContainer.Parser.ParseFrom(container);

        Assert.Equal(table, parsedTable.ToByteArray());
        Assert.Equal(container, parsedContainer.ToByteArray());
        Assert.Equal(container, parsedContainer.Clone().ToByteArray());
        Assert.NotEqual(LockitLangContainer.Parser.ParseFrom(TwoPairs), parsedTable);
        Assert.Equal("Hello", parsedContainer.Container["en"].LangContainer["greeting"]);
    }

    [Theory]
    [MemberData(nameof(ShippedCodes))]
    public void EveryShippedTableConvertsToBinaryAndBackAndWritesBackAsItWas(string code)
    {
        var json = File.ReadAllText(Path.Combine(ShippedFolder, $"lockit_{code}.json"));
        var table = LockitConverter.ParseJsonTable(json);

        var back = LockitConverter.ToTable(LockitLangContainer.Parser.ParseFrom(LockitConverter.ToLangContainer(table).ToByteArray()));

        Assert.Equal(table.Keys, back.Keys);
        Assert.Equal(table, back);
        Assert.Equal(json, LockitConverter.ToJson(table));
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("""{"a": 1}""")]
    [InlineData("""{"a": null}""")]
    [InlineData("{")]
    public void AJsonTableThatIsNotAnObjectOfTextsDoesNotConvert(string json) =>
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => LockitConverter.ParseJsonTable(json));

    [Fact]
    public void TheBinaryLoaderStoresATableInItsOrderAndLeavesOthersWithout()
    {
        using var l10n = new LocalizationHost();
        WriteBinary(l10n, "fr", LockitConverter.ToLangContainer([new("shop_title", "Boutique"), new("bye", "Salut")]).ToByteArray());
        WriteBinary(l10n, "de", [0xFF, 0xFF, 0xFF]);
        // A JSON table of the same name is no binary table.
        l10n.WriteTable("it", ("shop_title", "Negozio"));

        foreach (var code in new[] { "fr", "de", "it", "ko" })
        {
            var load = LocalizationManager.LoadLanguageProtoAsync(code);
            l10n.Data.PumpUntil(() => load.IsDone, $"the {code} load");
        }

        Assert.Equal(["fr"], LocalizationManager.Lockit.Keys);
        Assert.Equal(["shop_title", "bye"], LocalizationManager.Lockit["fr"].Keys);
        Assert.Equal("Salut", LocalizationManager.Lockit["fr"]["bye"]);
    }

    /// <summary>Binary entries that are not a text (as the entry's bytes), and the key the warning names.</summary>
    public static TheoryData<byte[], string> BadBinaryEntries => new()
    {
        { Entry("oops_btn"u8, [0xED, 0xA0, 0x80]), "oops_btn" },
        { Entry("oops_btn"u8, [0x41, 0xFF]), "oops_btn" },
        { Entry([0x6F, 0xFF], "OK"u8), "o\uFFFD" },
        { [10, 8, .. "oops_btn"u8, 16, 7], "oops_btn" },
    };

    [Theory]
    [MemberData(nameof(BadBinaryEntries))]
    public void ABinaryEntryThatIsNotATextIsSkippedWithOneWarningAndTheRestOfItsTableStays(byte[] badEntry, string namedKey)
    {
        using var l10n = new LocalizationHost();
        byte[] table = [.. Field(Entry("shop_title"u8, "Laden"u8)), .. Field(badEntry), .. Field(Entry("tutor_skip_btn"u8, "Weiter"u8)), 16, 42];
        WriteBinary(l10n, "de", table);

        var load = LocalizationManager.LoadLanguageProtoAsync("de");
        l10n.Data.PumpUntil(() => load.IsDone, "the load");

        Assert.Equal(new Dictionary<string, string> { ["shop_title"] = "Laden", ["tutor_skip_btn"] = "Weiter" }, LocalizationManager.Lockit["de"]);
        var warning = Assert.Single(l10n.Host.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Warning);
        Assert.Contains("\"de\"", warning.Message, StringComparison.Ordinal);
        Assert.Contains($"\"{namedKey}\"", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ABinaryLoadReplacesTheTableOfItsLanguage()
    {
        using var l10n = new LocalizationHost();
        l10n.WriteTable("en", ("shop_title", "Shop"), ("old_key", "Old"));
        l10n.Initialize(Dravolt.Localizations.SystemLanguageDravolt.English);
        WriteBinary(l10n, "en", LockitConverter.ToLangContainer([new("shop_title", "Store")]).ToByteArray());

        var load = LocalizationManager.LoadLanguageProtoAsync("en");
        l10n.Data.PumpUntil(() => load.IsDone, "the load");

        Assert.Equal("Store", LocalizationManager.TranslateKey("shop_title"));
        Assert.Equal("old_key", LocalizationManager.TranslateKey("old_key"));
    }

    [Fact]
    public void AOneLanguageTableTranslatesInItsLanguageOrAsEnglish()
    {
        using var l10n = new LocalizationHost();
        l10n.WriteTable("fr", ("shop_title", "Boutique"));
        l10n.Initialize(Dravolt.Localizations.SystemLanguageDravolt.French, loadDefault: false);
        var texts = new Dictionary<string, string> { ["event_title"] = "Fête" };
        var french = new LanguageLockitInfo("fr", texts);
        var english = new LanguageLockitInfo("en", new() { ["event_title"] = "Party" });
        texts["event_title"] = "changed later";

        Assert.Equal(["fr"], french.OneLanguageLockit.Keys);
        Assert.Equal("Fête", LocalizationManager.TranslateKey(french.OneLanguageLockit, "event_title", "default"));
        Assert.Equal("Party", LocalizationManager.TranslateKey(english.OneLanguageLockit, "event_title", "default"));
        Assert.Equal("default", LocalizationManager.TranslateKey(english.OneLanguageLockit, "other", "default"));
    }

    [Theory]
    [InlineData("N1000000000")]
    [InlineData("E1000000000")]
    public void ACurrencyPatternThatIsNoNumberFormatShowsThePlainNumber(string pattern)
    {
        using var l10n = new LocalizationHost();
        l10n.WriteTable("en", ("currency_format_less", pattern), ("currency_format_more", "#,0,,.#M"));
        l10n.Initialize(Dravolt.Localizations.SystemLanguageDravolt.English);

        Assert.Equal("12345", 12345.ToCurrencyString());
        Assert.Equal("2.5M", 2_500_000.ToCurrencyString());
    }

    /// <summary>A table entry: field 1 the key, field 2 the text.</summary>
    private static byte[] Entry(ReadOnlySpan<byte> key, ReadOnlySpan<byte> text) =>
        [10, (byte)key.Length, .. key, 18, (byte)text.Length, .. text];

    /// <summary>An entry as field 1 of the table.</summary>
    private static byte[] Field(byte[] entry) => [10, (byte)entry.Length, .. entry];

    private static void WriteBinary(LocalizationHost l10n, string code, byte[] bytes)
    {
        var path = Path.Combine(l10n.Data.ResourcesRoot, "Localizations", $"lockit_{code}.bytes");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        l10n.Host.Host.Assets.Refresh();
    }
}
