using Dravolt.Analytics;
using Dravolt.DataManager;
using Dravolt.DataManager.Provider;
using Engine.Assets;
using Engine.Serialization;
using Engine.Testing;

namespace Game.Tests.Data;

public sealed class DataManagerTests : IDisposable
{
    private readonly DataHost _data = new(registry =>
    {
        registry.Register(AdjustKeys.ResourcePath, new AdjustKeys { GooglePlayKey = "gp key", IosKey = "ioskey", HuaweiKey = "hw" });
        registry.Register(DataManagerSettings.ResourcePath, new DataManagerSettings { AttributionDashboardHost = "dash.attribution.test" });
    });

    private readonly List<string> _events = [];

    public void Dispose() => _data.Dispose();

    [Fact]
    public void InitializeMakesTheProvidersAndReadsTheSettingsAsset()
    {
        Assert.NotNull(DM.Files);
        Assert.NotNull(DM.Resources);
        Assert.NotNull(DM.Server);
        Assert.Same(DM.Files, DM.Streaming.Files);
        Assert.NotNull(DM.OrderTask);
        Assert.Equal("dash.attribution.test", DM.Settings.AttributionDashboardHost);
        Assert.Same(DM.Settings, ServerProvider.Settings);
        Assert.Equal(_data.Host.DataPath, DM.PersistentPath);
    }

    public static TheoryData<string, Func<object>> Providers => new()
    {
        { nameof(DM.Files), () => DM.Files },
        { nameof(DM.Resources), () => DM.Resources },
        { nameof(DM.Server), () => DM.Server },
        { nameof(DM.Streaming), () => DM.Streaming },
        { nameof(DM.OrderTask), () => DM.OrderTask },
    };

    [Theory]
    [MemberData(nameof(Providers))]
    public void AProviderUsedBeforeInitializeSaysWhatToCallFirst(string name, Func<object> read)
    {
        // As at the start of a process, before the start-up called Initialize.
        DM.ResetForTests();
        Assert.False(DM.IsInitialized);

        var error = Assert.Throws<InvalidOperationException>(read);
        Assert.StartsWith("DM.Initialize has not run: ", error.Message, StringComparison.Ordinal);
        Assert.EndsWith($"DM.{name}.", error.Message, StringComparison.Ordinal);

        DM.Initialize();
        Assert.True(DM.IsInitialized);
        Assert.NotNull(read());
    }

    [Fact]
    public void ACopyOverAFileWithContentAndNoReplaceEndsAtOnceWithoutARequest()
    {
        var target = _data.SavePath("categories.bin");
        File.WriteAllText(target, "old");
        File.WriteAllText(Path.Combine(_data.StreamingRoot, "categories.bin"), "new");

        DM.CopyFileFromStreaming(StreamingAssets.GetAddress("categories.bin"), target, false, End, Loaded);

        Assert.Equal(["end:False"], _events);
        Assert.DoesNotContain(_data.Host.Log.Entries, e => e.Message.Contains("[WebRequest]", StringComparison.Ordinal));
        Assert.Equal("old", File.ReadAllText(target));
    }

    [Theory]
    [InlineData(true, "old")]
    [InlineData(false, "")]
    public void ASuccessfulCopyHandsOverTheBytesBeforeTheWriteAndEndsAfterIt(bool replace, string existing)
    {
        var target = _data.SavePath("pictures.json");
        File.WriteAllText(target, existing);
        File.WriteAllText(Path.Combine(_data.StreamingRoot, "pictures.json"), "shipped");
        var contentWhenLoaded = "";

        DM.CopyFileFromStreaming(StreamingAssets.GetAddress("pictures.json"), target, replace, End, bytes =>
        {
            contentWhenLoaded = File.ReadAllText(target);
            Loaded(bytes);
        });
        _data.PumpUntil(() => _events.Count == 2, "the copy to end");

        Assert.Equal(["loaded:7", "end:True"], _events);
        Assert.Equal(existing, contentWhenLoaded);
        Assert.Equal("shipped", File.ReadAllText(target));
    }

    [Theory]
    [InlineData("missing.json", "")]
    [InlineData("empty.json", "")]
    [InlineData("missing.json", "old")]
    [InlineData("empty.json", "old")]
    public void AFailedCopyLeavesTheOldFile(string source, string existing)
    {
        var target = _data.SavePath("copy.json");
        File.WriteAllText(target, existing);
        File.WriteAllText(Path.Combine(_data.StreamingRoot, "empty.json"), "");

        DM.CopyFileFromStreaming(StreamingAssets.GetAddress(source), target, true, End, Loaded);
        _data.PumpUntil(() => _events.Count == 2, "the copy to end");

        Assert.Equal(["loaded:none", "end:False"], _events);
        Assert.Equal(existing, File.ReadAllText(target));
    }

    [Fact]
    public void ACopyFromARefusedAddressFailsWithoutARequest()
    {
        _data.Host.ExpectLog("copy source refused");

        DM.CopyFileFromStreaming("file:///etc/hostname", _data.SavePath("x"), true, End, Loaded);

        Assert.Equal(["loaded:none", "end:False"], _events);
        Assert.False(File.Exists(_data.SavePath("x")));
    }

    [Fact]
    public void AJsonCopyStoresTheRecordInBinaryForm()
    {
        var target = _data.SavePath("level.bin");
        File.WriteAllText(Path.Combine(_data.StreamingRoot, "level.json"), """{"Category":"art","Answers":[3,1]}""");
        ProgressRecord? loaded = null;

        DM.CopyJsonFromStreamingToBinary<ProgressRecord>(StreamingAssets.GetAddress("level.json"), target, true, End, value => loaded = value);
        _data.PumpUntil(() => _events.Count == 1, "the copy to end");

        Assert.Equal(["end:True"], _events);
        Assert.Equal(new ProgressRecord { Category = "art", Answers = [3, 1] }, loaded);
        Assert.Equal(loaded, BinarySerializer.Deserialize<ProgressRecord>(File.ReadAllBytes(target)));
    }

    [Fact]
    public void AJsonCopyOfTextThatIsNotTheRecordFailsOnceAndWritesNothing()
    {
        var target = _data.SavePath("level.bin");
        File.WriteAllText(Path.Combine(_data.StreamingRoot, "level.json"), "<html>not json</html>");
        var loaded = new List<ProgressRecord?>();

        DM.CopyJsonFromStreamingToBinary<ProgressRecord>(StreamingAssets.GetAddress("level.json"), target, true, End, loaded.Add);
        _data.PumpUntil(() => _events.Count == 1, "the copy to end");
        _data.Host.RunFrames(5);

        Assert.Equal(["end:False"], _events);
        Assert.Equal([null], loaded);
        Assert.False(File.Exists(target));
    }

    [Theory]
    [InlineData(1000, true)]
    [InlineData(999, false)]
    public void ACopyOfAShippedFileKeepsToTheBundleLimit(long bundleLimit, bool copied)
    {
        ServerProvider.Settings = new DataManagerSettings { BodyLimits = new ServerBodyLimits { BundleBytes = bundleLimit } };
        var target = _data.SavePath("bundle.bin");
        File.WriteAllBytes(Path.Combine(_data.StreamingRoot, "bundle.bin"), new byte[1000]);

        DM.CopyFileFromStreaming(StreamingAssets.GetAddress("bundle.bin"), target, true, End, Loaded);
        _data.PumpUntil(() => _events.Count == 2, "the copy to end");

        Assert.Equal(copied ? ["loaded:1000", "end:True"] : ["loaded:none", "end:False"], _events);
        Assert.Equal(copied, File.Exists(target));
    }

    [Fact]
    public void ACopyOfACompressedAnswerThatInflatesPastTheLimitWritesNothing()
    {
        ServerProvider.Settings = new DataManagerSettings { BodyLimits = new ServerBodyLimits { BundleBytes = 1024 * 1024 } };
        var gzip = LoopbackHttpServer.GzipOfZeros(16 * 1024 * 1024);
        using var server = new LoopbackHttpServer((_, stream, token) => LoopbackHttpServer.WriteGzipAsync(stream, gzip, token));
        var target = _data.SavePath("bundle.bin");

        DM.CopyFileFromStreaming(server.Url("/bundle.bin"), target, true, End, Loaded);
        _data.PumpUntil(() => _events.Count == 2, "the copy to end");

        Assert.Equal(["loaded:none", "end:False"], _events);
        Assert.False(File.Exists(target));
        Assert.True(_data.Host.Log.Contains("the answer is larger than 1 MiB"));
    }

    [Fact]
    public void AJsonCopyKeepsToTheTextLimit()
    {
        ServerProvider.Settings = new DataManagerSettings { BodyLimits = new ServerBodyLimits { TextBytes = 20 } };
        var target = _data.SavePath("level.bin");
        File.WriteAllText(Path.Combine(_data.StreamingRoot, "level.json"), """{"Category":"art","Answers":[3,1]}""");

        DM.CopyJsonFromStreamingToBinary<ProgressRecord>(StreamingAssets.GetAddress("level.json"), target, true, End, _ => { });
        _data.PumpUntil(() => _events.Count == 1, "the copy to end");

        Assert.Equal(["end:False"], _events);
        Assert.False(File.Exists(target));
    }

    [Theory]
    [InlineData("gp", 2, "https://dash.attribution.test/dashboard/api/apps/gp%20key/event_types?include_archived=false&page=2&per=30")]
    [InlineData("ios", 1, "https://dash.attribution.test/dashboard/api/apps/ioskey/event_types?include_archived=false&page=1&per=30")]
    [InlineData("huawei", 1, "")]
    [InlineData("GP", 1, "")]
    public void TheAttributionTokensAddressNamesTheStoresKeyAndThePage(string platform, int page, string expected)
    {
        IScriptablePaths paths = new Paths("A", "B");

        Assert.Equal(expected, paths.GetAdjustTokensUrl(platform, page));
    }

    [Fact]
    public void InitFolderCreatesEveryMissingLevelAndLeavesExistingFolders()
    {
        var nested = Path.Combine(_data.Saves, "a", "b", "c");
        var existing = Path.Combine(_data.Saves, "kept");
        Directory.CreateDirectory(existing);
        File.WriteAllText(Path.Combine(existing, "f.txt"), "f");

        DM.InitFolder(nested, existing);

        Assert.True(Directory.Exists(nested));
        Assert.True(File.Exists(Path.Combine(existing, "f.txt")));
    }

    [Fact]
    public void TheApplicationDataBaseMakesItsSavesFolderBelowThePersistentFolder()
    {
        var data = new AppData(new Paths("Trivia", "Saves"));
        Assert.Equal("", data.SavesPath);

        data.Initialize();
        data.Initialize();

        Assert.Equal(Path.Combine(_data.Host.DataPath, "Trivia", "Saves"), data.SavesPath);
        Assert.True(Directory.Exists(data.SavesPath));
        Assert.Equal("Trivia", data.Folder);
    }

    [Theory]
    [InlineData("../Outside", "Saves")]
    [InlineData("Trivia", "/etc")]
    public void AFolderThatLeavesThePersistentFolderIsRefused(string main, string saves)
    {
        Assert.Throws<ArgumentException>(() => new AppData(new Paths(main, saves)).Initialize());
    }

    private void End(bool ok) => _events.Add($"end:{ok}");

    private void Loaded(byte[]? bytes) => _events.Add($"loaded:{bytes?.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}");

    private sealed record Paths(string MainFolder, string SavesSubfolder) : IScriptablePaths
    {
        public string LockitGoogleUrl => "";
    }

    private sealed class AppData(Paths paths) : DravoltAppData<Paths>
    {
        public string Folder => _filePaths.MainFolder;

        protected override Paths GetScriptablePaths() => paths;
    }
}
