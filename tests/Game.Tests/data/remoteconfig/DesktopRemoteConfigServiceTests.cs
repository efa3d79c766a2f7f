using Dravolt.RemoteConfig;
using Engine.Logging;
using Engine.Testing;
using Platform.Desktop;
using Platform.RemoteConfig;

namespace Game.Tests.Data.RemoteConfig;

/// <summary>The desktop service: a file or a loopback URL as source, the cache between runs, no source at all.</summary>
public sealed class DesktopRemoteConfigServiceTests : IDisposable
{
    private const string Document = """{"score": 7, "title": "from file", "rules": [3, 4], "flag": true, "ratio": 0.25}""";

    // The title, a record holding an undecodable text and a key whose own name does not decode: escapes of
    // lone surrogates, which parse as JSON but give no text.
    private const string DocumentWithBadTexts =
        """{"score": 7, "title": "bad \ud800 text", "ab_test_name": {"inner": ["\udc00"]}, "\ud800name": 1, "ratio": 0.25}""";

    private readonly RemoteConfigHost _runs = new();

    public void Dispose() => _runs.Dispose();

    [Fact]
    public void WithoutASourceTheFetchFailsAtOnceAndNothingIsActivated()
    {
        _runs.StartRun(new ScriptedRemoteConfigService());
        var service = _runs.Desktop();

        var fetch = service.FetchAsync(TimeSpan.Zero);
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(RemoteFetchStatus.Failure, service.LastFetchStatus);
        Assert.False(Activate(service));
        Assert.Empty(service.AllValues);
        Assert.False(File.Exists(service.CachePath));
    }

    [Fact]
    public void AFileIsReadAsTextsAndKeptInTheCache()
    {
        _runs.StartRun(new ScriptedRemoteConfigService());
        var file = Path.Combine(_runs.CacheFolder, "values.json");
        File.WriteAllText(file, Document);
        var service = _runs.Desktop(file: file);

        var fetch = service.FetchAsync(TimeSpan.Zero);
        _runs.PumpUntil(() => fetch.IsCompleted, "the file fetch");
        Assert.Equal(RemoteFetchStatus.Success, service.LastFetchStatus);
        Assert.Empty(service.AllValues);

        Assert.True(Activate(service));
        Assert.Equal("7", service.AllValues["score"].StringValue);
        Assert.Equal(7, service.AllValues["score"].LongValue);
        Assert.Equal("from file", service.AllValues["title"].StringValue);
        Assert.Equal("[3, 4]", service.AllValues["rules"].StringValue);
        Assert.Equal("true", service.AllValues["flag"].StringValue);
        Assert.Equal(0.25, service.AllValues["ratio"].DoubleValue);
        Assert.Throws<FormatException>(() => service.AllValues["title"].LongValue);
        Assert.True(File.Exists(service.CachePath));
    }

    [Theory]
    [InlineData(200, Document, RemoteFetchStatus.Success)]
    [InlineData(500, Document, RemoteFetchStatus.Failure)]
    [InlineData(200, "[1, 2]", RemoteFetchStatus.Failure)]
    [InlineData(200, "{not json", RemoteFetchStatus.Failure)]
    public void ALoopbackUrlIsFetched(int status, string body, RemoteFetchStatus expected)
    {
        using var server = LoopbackHttpServer.Answering(status, body);
        _runs.StartRun(new ScriptedRemoteConfigService());
        var service = _runs.Desktop(url: server.Host + "config.json");

        var fetch = service.FetchAsync(TimeSpan.Zero);
        _runs.PumpUntil(() => fetch.IsCompleted, "the URL fetch");

        Assert.Equal(expected, service.LastFetchStatus);
        Assert.Equal("/config.json", Assert.Single(server.Calls).Path);
        Assert.Equal(expected == RemoteFetchStatus.Success, Activate(service));
        Assert.Equal(expected == RemoteFetchStatus.Success, File.Exists(service.CachePath));
    }

    [Fact]
    public void AClosedPortFailsTheFetch()
    {
        _runs.StartRun(new ScriptedRemoteConfigService());
        var service = _runs.Desktop(url: $"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}/config.json");

        var fetch = service.FetchAsync(TimeSpan.Zero);
        _runs.PumpUntil(() => fetch.IsCompleted, "the refused fetch");
        Assert.Equal(RemoteFetchStatus.Failure, service.LastFetchStatus);
    }

    [Fact]
    public void TheManagerOverTheFileServiceActivatesTheLastRunsValuesInTheNextRun()
    {
        var file = Path.Combine(_runs.CacheFolder, "values.json");
        File.WriteAllText(file, Document);

        // First run: defaults, then this run's fetch.
        var first = StartRun(file);
        Assert.Equal(5, RemoteConfigManager<TestKey>.GetInt(TestKey.score));
        _runs.PumpUntil(() => first.Count > 0, "the first fetch");
        _runs.Host.RunFrames(3);
        Assert.Equal([true], first);
        Assert.Equal(7, RemoteConfigManager<TestKey>.GetInt(TestKey.score));
        Assert.Equal("[3, 4]", RemoteConfigManager<TestKey>.GetString(TestKey.rules));
        Assert.Equal(0.25f, RemoteConfigManager<TestKey>.GetFloat(TestKey.ratio));
        Assert.True(RemoteConfigManager<TestKey>.GetBool(TestKey.flag));
        Assert.Equal(1, _runs.Store.GetInt("local_first_fetch"));

        // Second run: the source is gone; the cached values come back and the failed fetch changes nothing.
        File.Delete(file);
        var second = StartRun(file);
        _runs.PumpUntil(() => second.Count > 0, "the second fetch");
        _runs.Host.RunFrames(3);
        Assert.Equal([false], second);
        Assert.True(RemoteConfigManager<TestKey>.SettedCacheValues);
        Assert.Equal(7, RemoteConfigManager<TestKey>.GetInt(TestKey.score));

        // Third run, unconfigured and with no file: the cache of the first run still holds.
        var third = StartRun(null);
        _runs.Host.RunFrames(3);
        Assert.Equal([false], third);
        Assert.Equal(7, RemoteConfigManager<TestKey>.GetInt(TestKey.score));
    }

    [Fact]
    public void TheManagerOverALoopbackUrlActivatesItsFetchInTheFirstRun()
    {
        using var server = LoopbackHttpServer.Answering(200, Document);
        var events = StartRun(null, server.Host + "config.json");
        _runs.PumpUntil(() => events.Count > 0, "the fetch");
        _runs.Host.RunFrames(3);

        Assert.Equal([true], events);
        Assert.Equal("from file", RemoteConfigManager<TestKey>.GetString(TestKey.title));
        Assert.Equal(1, _runs.Store.GetInt("local_first_fetch"));
        Assert.Single(server.Calls);
    }

    [Fact]
    public void AnUnconfiguredFirstRunKeepsTheDefaults()
    {
        var events = StartRun(null);
        _runs.Host.RunFrames(3);
        Assert.Equal([false], events);
        Assert.Equal(5, RemoteConfigManager<TestKey>.GetInt(TestKey.score));
        Assert.False(_runs.Store.HasKey("local_first_fetch"));
        Assert.False(File.Exists(Path.Combine(_runs.CacheFolder, DesktopRemoteConfigService.CacheFileName)));
    }

    [Fact]
    public void AFetchedTextThatDoesNotDecodeKeepsItsKeysDefaultAndTheFetchCompletes()
    {
        var file = Path.Combine(_runs.CacheFolder, "values.json");
        File.WriteAllText(file, DocumentWithBadTexts);

        var events = StartRun(file);
        _runs.PumpUntil(() => events.Count > 0, "the fetch");
        _runs.Host.RunFrames(3);

        Assert.Equal([true], events);
        Assert.Equal(RemoteFetchStatus.Success, RemoteConfigService.Current.LastFetchStatus);
        AssertBadTextsLeftOut();

        // The cache holds only what was taken.
        var cached = DesktopRemoteConfigService.Parse(File.ReadAllText(Path.Combine(_runs.CacheFolder, DesktopRemoteConfigService.CacheFileName)));
        Assert.Equal(["ratio", "score"], cached!.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ACachedTextThatDoesNotDecodeKeepsItsKeysDefaultAndTheOtherCachedValuesHold()
    {
        File.WriteAllText(Path.Combine(_runs.CacheFolder, DesktopRemoteConfigService.CacheFileName), DocumentWithBadTexts);
        _runs.Store.SetInt("local_first_fetch", 1);

        var events = StartRun(null);
        _runs.Host.RunFrames(3);

        Assert.Equal([false], events);
        Assert.True(RemoteConfigManager<TestKey>.SettedCacheValues);
        AssertBadTextsLeftOut();
    }

    [Fact]
    public void TheDefaultServiceTakesItsSourceFromTheSettingsAsset()
    {
        var file = Path.Combine(_runs.CacheFolder, "values.json");
        File.WriteAllText(file, Document);
        _runs.StartRun(new ScriptedRemoteConfigService());
        RemoteConfigTestReset.SharedState();
        using var platform = DesktopPlatform.Install(_runs.Host.Host);
        _runs.Host.Host.Assets.Register(RemoteConfigSettings.ResourcePath, new RemoteConfigSettings { FilePath = file });

        var service = Assert.IsType<DesktopRemoteConfigService>(RemoteConfigService.Current);
        var fetch = service.FetchAsync(TimeSpan.Zero);
        _runs.PumpUntil(() => fetch.IsCompleted, "the fetch");
        Assert.Equal(RemoteFetchStatus.Success, service.LastFetchStatus);
        Assert.Equal(Path.Combine(_runs.Host.DataPath, DesktopRemoteConfigService.CacheFileName), service.CachePath);
    }

    private void AssertBadTextsLeftOut()
    {
        Assert.Equal(7, RemoteConfigManager<TestKey>.GetInt(TestKey.score));
        Assert.Equal(0.25f, RemoteConfigManager<TestKey>.GetFloat(TestKey.ratio));
        Assert.Equal("quiz", RemoteConfigManager<TestKey>.GetString(TestKey.title));
        Assert.Equal("none", RemoteConfigManager<TestKey>.GetString(TestKey.ab_test_name));
        Assert.DoesNotContain(RemoteConfigService.Current.AllValues.Keys, key => key.Contains('\ud800', StringComparison.Ordinal));
        foreach (var key in new[] { "\"title\"", "\"ab_test_name\"", "\"\\ud800name\"" })
        {
            Assert.True(_runs.Host.Log.Contains(key, LogLevel.Warning), $"No warning names {key}");
        }
    }

    // The desktop activation ends at once; the run's frames never wait on it.
    private static bool Activate(DesktopRemoteConfigService service)
    {
        var activation = service.ActivateAsync();
        Assert.True(activation.IsCompleted);
        return activation.Result;
    }

    private List<bool> StartRun(string? file, string? url = null)
    {
        var events = new List<bool>();
        _runs.StartRun(new ScriptedRemoteConfigService(), backendReady: false);
        RemoteConfigService.Use(_runs.Desktop(url, file));
        RemoteConfigManager<TestKey>.Initialize(RemoteConfigHost.Table());
        RemoteConfigManager<TestKey>.OnFetchComplete += events.Add;
        _runs.StartBackend();
        return events;
    }
}
