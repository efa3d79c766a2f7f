using System.Diagnostics;
using Dravolt.FirebaseManagers;
using Dravolt.RemoteConfig;
using Engine.Storage;
using Engine.Testing;
using Game.Tests.Foundation;
using Platform.RemoteConfig;

namespace Game.Tests.Data.RemoteConfig;

/// <summary>The game's keys in these tests.</summary>
public enum TestKey
{
    score,
    ratio,
    title,
    empty_default,
    flag,
    rules,
    limited,
    ab_test_name,
    min_ratio,
}

/// <summary>A second key enumeration, sharing the state and the service's name space.</summary>
public enum OtherKey
{
    other_count,
}

/// <summary>
/// Runs of the game over one data folder that outlives each run: every run is a fresh headless host over a newly
/// opened settings store, which starts with the game's static state fresh, as after a restart.
/// </summary>
internal sealed class RemoteConfigHost : IDisposable
{
    public RemoteConfigHost()
    {
        CacheFolder = Path.Combine(Path.GetTempPath(), "remote-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(CacheFolder);
    }

    private SqliteSettingsStore? _store;

    /// <summary>The settings store of the current run, opened anew over the same file after every restart.</summary>
    public SqliteSettingsStore Store => _store ??= new SqliteSettingsStore(CacheFolder);

    public string CacheFolder { get; }

    public HeadlessHost? Run { get; private set; }

    public HeadlessHost Host => Run ?? throw new InvalidOperationException("No run started");

    public static Dictionary<TestKey, RemoteConfigValue> Table() => new()
    {
        [TestKey.score] = new(5, "wrong_name"),
        [TestKey.ratio] = new(0.5f, "ratio"),
        [TestKey.title] = new("quiz", "title"),
        [TestKey.empty_default] = new("", "empty_default"),
        [TestKey.flag] = new(1, "flag"),
        [TestKey.rules] = new("[1,2]", "rules", v => RemoteValueValidators.IsValidJson<List<int>>(v)),
        [TestKey.limited] = new(3, "limited", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 1)),
        [TestKey.ab_test_name] = new("none", "ab_test_name"),
        [TestKey.min_ratio] = new(1f, "min_ratio", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 0f)),
    };

    /// <summary>Starts a run: a new host over the kept store, the service chosen, the backend suite answered.</summary>
    public HeadlessHost StartRun(IRemoteConfigService service, bool backendReady = true)
    {
        EndRun();
        Run = new HeadlessHost(options => options.Settings = Store);
        BackendSuite.Use(new ScriptedBackendSuite());
        RemoteConfigService.Use(service);
        if (backendReady)
        {
            StartBackend();
        }

        return Run;
    }

    public void StartBackend()
    {
        FirebaseManager.Initialize();
        Host.RunFrame();
    }

    /// <summary>A desktop service over the kept cache folder.</summary>
    public DesktopRemoteConfigService Desktop(string? url = null, string? file = null) =>
        new(Host.Host.MainThreadQueue, new DesktopRemoteConfigOptions { Url = url, FilePath = file, CacheFolder = CacheFolder, TimeoutSeconds = 5 });

    /// <summary>Runs frames until the condition holds, for work on real threads; fails after a few real seconds.</summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 5)
            {
                Assert.Fail($"Timed out waiting for {what}");
            }

            Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    public void EndRun()
    {
        try
        {
            Run?.Dispose();
        }
        finally
        {
            Run = null;
            _store?.Dispose();
            _store = null;
        }
    }

    public void Dispose()
    {
        EndRun();
        try
        {
            Directory.Delete(CacheFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// A remote-configuration service driven by the test: fetches and activations wait until the test ends them,
/// the fetched set becomes the activated one on a successful activation.
/// </summary>
internal sealed class ScriptedRemoteConfigService : IRemoteConfigService
{
    private readonly Dictionary<string, RemoteConfigEntry> _activated = new(StringComparer.Ordinal);
    private TaskCompletionSource? _fetch;
    private TaskCompletionSource<bool>? _activation;

    public ScriptedRemoteConfigService(Dictionary<string, string>? activated = null)
    {
        foreach (var (key, value) in activated ?? [])
        {
            _activated[key] = new RemoteConfigEntry(value);
        }
    }

    public IReadOnlyDictionary<string, RemoteConfigEntry> AllValues => _activated;

    public RemoteFetchStatus LastFetchStatus { get; set; } = RemoteFetchStatus.Pending;

    public List<string> Calls { get; } = [];

    public List<TimeSpan> Expirations { get; } = [];

    /// <summary>The values the next successful activation puts in force.</summary>
    public Dictionary<string, string> Pending { get; } = new(StringComparer.Ordinal);

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Calls.Add("fetch");
        Expirations.Add(cacheExpiration);
        _fetch = new TaskCompletionSource();
        return _fetch.Task;
    }

    public Task<bool> ActivateAsync()
    {
        Calls.Add("activate");
        _activation = new TaskCompletionSource<bool>();
        return _activation.Task;
    }

    /// <summary>Ends the open fetch with the status (and the values that its activation will bring).</summary>
    public void EndFetch(RemoteFetchStatus status, Dictionary<string, string>? values = null)
    {
        LastFetchStatus = status;
        foreach (var (key, value) in values ?? [])
        {
            Pending[key] = value;
        }

        (_fetch ?? throw new InvalidOperationException("No fetch open")).SetResult();
    }

    /// <summary>Ends the open activation; a true result puts the pending values in force.</summary>
    public void EndActivation(bool result)
    {
        if (result)
        {
            foreach (var (key, value) in Pending)
            {
                _activated[key] = new RemoteConfigEntry(value);
            }
        }

        (_activation ?? throw new InvalidOperationException("No activation open")).SetResult(result);
    }

    public void FailActivation(Exception error) =>
        (_activation ?? throw new InvalidOperationException("No activation open")).SetException(error);

    /// <summary>Sets an activated value directly, for reads that need no fetch.</summary>
    public void Set(string key, string value) => _activated[key] = new RemoteConfigEntry(value);

    public void Remove(string key) => _activated.Remove(key);
}
