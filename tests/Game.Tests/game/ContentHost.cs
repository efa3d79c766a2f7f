using System.Collections.Concurrent;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Client.Core;
using Client.Managers;
using Dravolt.DataManager;
using Dravolt.Localizations;
using Dravolt.RemoteConfig;
using Dravolt.Tools;
using Engine.Assets;
using Engine.Serialization;
using Engine.Storage;
using Engine.Testing;
using Game.Tests.Data.RemoteConfig;
using Game.Tests.Foundation;

namespace Game.Tests.GameCore;

/// <summary>
/// One run of the game's content side: a headless host with the data manager, the game's remote table at its
/// defaults, a shipped-files folder, a content server on loopback answering from <see cref="Answers"/>, and an
/// initialised <see cref="AppData"/> pointed at it. The network starts offline.
/// </summary>
internal sealed class ContentHost : IDisposable
{
    public const string PassPhrase = "fixture-phrase16";

    private readonly RemoteConfigHost _runs = new();
    private readonly string _previousStreamingRoot = StreamingAssets.Root;

    public ContentHost(SystemLanguageDravolt language = SystemLanguageDravolt.English, bool initialize = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "content-tests", Guid.NewGuid().ToString("N"));
        Shipped = Path.Combine(Root, "StreamingAssets");
        Directory.CreateDirectory(Shipped);
        StreamingAssets.Root = Shipped;
        Server = new LoopbackHttpServer(Answer);
        _runs.StartRun(Service);
        Prefs.SetInt("lang", (int)language);
        Host.Host.Assets.Register(GameSettings.ResourcePath, new GameSettings { ServerPassPhrase = PassPhrase });
        Host.Host.Assets.Register(ScriptablePaths.ResourcePath, new ScriptablePaths
        {
            ServerDefaultUrls = [Server.Host],
            ServerCategoryPreviewTemplatePath = "category-icon/{0}",
            ServerCategoryPreviewBigTemplatePath = "category-icon-big/{0}",
        });
        RemoteConfigManager<RemoteKey>.Initialize(RemoteInfo.DefaultValues);
        Host.RunFrames(2);
        DM.Initialize();
        Network = new ScriptedReachability();
        NetworkConnectionChecker.Reachability = Network;
        AppData = new AppData(0);
        if (initialize)
        {
            AppData.Initialize();
            Host.RunFrames(3);
        }
    }

    public HeadlessHost Host => _runs.Host;

    /// <summary>The remote-configuration service: its fetches wait until the test ends them.</summary>
    public ScriptedRemoteConfigService Service { get; } = new();

    public string Root { get; }

    /// <summary>The shipped-files folder.</summary>
    public string Shipped { get; }

    public LoopbackHttpServer Server { get; }

    public ScriptedReachability Network { get; }

    public AppData AppData { get; }

    /// <summary>The server's answers by path after "/db/" (query left out): status and body.</summary>
    public ConcurrentDictionary<string, (int Status, byte[] Body)> Answers { get; } = new(StringComparer.Ordinal);

    /// <summary>The saves folder.</summary>
    public string Saves => AppData.SavesPath;

    /// <summary>The request targets after "/db/", oldest first (query included).</summary>
    public IReadOnlyList<string> Requests => [.. Server.Calls.Where(c => c.Method == "GET").Select(c => c.Target.StartsWith("/db/", StringComparison.Ordinal) ? c.Target[4..] : c.Target)];

    /// <summary>OpenSSL's salted AES-256-CBC form, base64, as the content servers send it.</summary>
    public static string Encipher(string plain)
    {
        var salt = RandomNumberGenerator.GetBytes(8);
        var pass = Encoding.UTF8.GetBytes(PassPhrase);
        var derived = new List<byte>();
        var block = Array.Empty<byte>();
        while (derived.Count < 48)
        {
            block = MD5.HashData([.. block, .. pass, .. salt]);
            derived.AddRange(block);
        }

        using var aes = Aes.Create();
        aes.Key = [.. derived.Take(32)];
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(plain), derived.Skip(32).Take(16).ToArray(), PaddingMode.PKCS7);
        return Convert.ToBase64String([.. "Salted__"u8.ToArray(), .. salt, .. cipher]);
    }

    public void Plain(string path, string body) => Answers[path] = (200, Encoding.UTF8.GetBytes(body));

    public void Enciphered<T>(string path, T value) => Plain(path, Encipher(JsonDefaults.Serialize(value)));

    public void Bytes(string path, byte[] body) => Answers[path] = (200, body);

    /// <summary>Writes a shipped file and lists it in the shipped-files list.</summary>
    public void Ship(string relative, string text)
    {
        var path = Path.Combine(Shipped, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        AppData.EmbeddedFiles.AddPaths([relative]);
    }

    public void Online()
    {
        Network.Reachable = true;
        _ = NetworkConnectionChecker.IsConnected;
    }

    /// <summary>Runs frames until the condition holds, for work on real threads; fails after a few real seconds.</summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 10)
            {
                Assert.Fail($"Timed out waiting for {what}");
            }

            Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until the operation's callback came, and returns what it handed over.</summary>
    public T Await<T>(Action<Action<T>> start, string what = "the callback")
    {
        var calls = 0;
        T result = default!;
        start(value =>
        {
            calls++;
            result = value;
        });
        PumpUntil(() => calls > 0, what);
        Host.RunFrames(2);
        Assert.Equal(1, calls);
        return result;
    }

    /// <summary>Runs frames for a short real while, so that pending file and server work lands.</summary>
    public void Settle(int milliseconds = 150)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < milliseconds)
        {
            Host.RunFrame();
            Thread.Sleep(2);
        }
    }

    public CategoriesManager StartCategories()
    {
        var manager = new CategoriesManager(AppData);
        manager.Initialize();
        return manager;
    }

    public void Dispose()
    {
        try
        {
            Server.Dispose();
            _runs.Dispose();
        }
        finally
        {
            StreamingAssets.Root = _previousStreamingRoot;
            try
            {
                Directory.Delete(Root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private async Task Answer(HttpCall call, Stream stream, CancellationToken token)
    {
        var path = call.Path.StartsWith("/db/", StringComparison.Ordinal) ? call.Path[4..] : call.Path.TrimStart('/');
        if (Answers.TryGetValue(path, out var answer))
        {
            await LoopbackHttpServer.WriteAsync(stream, answer.Status, answer.Status == 200 ? "OK" : "Error", call.Method == "HEAD" ? [] : answer.Body, token);
        }
        else
        {
            await LoopbackHttpServer.WriteAsync(stream, 404, "Not Found", [], token);
        }
    }
}
