using Client;
using Client.Core;
using Client.Views;
using Dravolt.Ads;
using Dravolt.Scopes;
using Dravolt.Shell;
using Engine;
using Engine.Assets;
using Engine.Serialization;
using Engine.Storage;
using Engine.Testing;
using Game.Tests.Foundation;
using Game.Tests.Marketing.Analytics;
using Platform;
using Platform.Attribution;
using Platform.Backend;
using Platform.Social;

namespace Game.Tests.GameCore.StartUp;

/// <summary>
/// A headless host that runs the game's real start: every template table of the game registered, the start scene
/// (splash and start-up object) and the main scene, the root scope built on its persistent object by the start.
/// A restart is a new host on the same settings store.
/// </summary>
internal sealed class StartUpHost : IDisposable
{
    public const string RootScopeObjectName = "GameScope";

    /// <summary>Where the English and the French categories ship, under the shipped folder.</summary>
    public static readonly IReadOnlyList<string> ShippedCategories = ["c/g/s_new/c.dat", "c/g/fr/c.dat"];

    private readonly string _previousStreamingRoot = StreamingAssets.Root;
    private readonly string _shipped = Path.Combine(Path.GetTempPath(), "startup-tests", Guid.NewGuid().ToString("N"));

    /// <param name="settings">The settings store to start on; a new one in memory when none.</param>
    /// <param name="shipCategories">Whether the shipped folder holds the categories (else they never get ready).</param>
    public StartUpHost(ISettingsStore? settings = null, bool shipCategories = true)
    {
        Settings = settings ?? new MemorySettingsStore();
        Host = new HeadlessHost(options => options.Settings = Settings);
        Directory.CreateDirectory(_shipped);
        StreamingAssets.Root = _shipped;
        if (shipCategories)
        {
            WriteShippedCategories();
            var embedded = new EmbeddedPath();
            embedded.SetPaths([.. ShippedCategories]);
            Host.Host.Assets.Register(EmbeddedPath.ResourcePath, embedded);
        }

        PlatformServices.Install<IAttributionService>(Host.Host, new ScriptedAttributionService());
        PlatformServices.Install<ISocialAppEvents>(Host.Host, new ScriptedSocialAppEvents());
        foreach (var table in typeof(ShellTemplates).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(ITemplateTable).IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            TemplateTables.Register(Host.Host.Assets, (ITemplateTable)Activator.CreateInstance(table)!);
        }

        Host.Scenes.Register(InitializeInstaller.StartSceneName, scene => StartScene.Build(scene, BuildRootScope));
        Host.Scenes.Register(InitializeInstaller.MainSceneName, MainScene.Build);
    }

    public ISettingsStore Settings { get; }

    public HeadlessHost Host { get; }

    /// <summary>The backend suite double, which also records the analytics events.</summary>
    public ScriptedBackendSuite Backend => (ScriptedBackendSuite)PlatformServices.Get<IBackendSuite>();

    /// <summary>The root scope once the start has built it.</summary>
    public GameLifetimeScope? Root { get; private set; }

    /// <summary>How many root scopes the start asked for.</summary>
    public int RootsBuilt { get; private set; }

    /// <summary>True once the start scene is gone and the main scene is loaded.</summary>
    public bool IsStarted =>
        Host.Scenes.GetSceneByName(InitializeInstaller.StartSceneName) is null
        && Host.Scenes.GetSceneByName(InitializeInstaller.MainSceneName) is not null;

    /// <summary>Ships the categories now, into the shipped folder and the game scope's list of shipped files.</summary>
    public void ShipCategoriesNow()
    {
        WriteShippedCategories();
        Root!.Container!.Resolve<AppData>().EmbeddedFiles.AddPaths([.. ShippedCategories]);
    }

    /// <summary>Loads the start scene.</summary>
    public void Load() => Host.Scenes.LoadScene(InitializeInstaller.StartSceneName);

    /// <summary>Loads the start scene and runs frames until the start has finished.</summary>
    public void Start()
    {
        Load();
        PumpUntil(() => IsStarted, "the start");
        Host.RunFrame();
    }

    /// <summary>
    /// Runs frames, a millisecond of real time apart so that file and task work finishes as it would between
    /// frames, until <paramref name="condition"/> holds; fails after <paramref name="realSeconds"/> of real time.
    /// </summary>
    public void PumpUntil(Func<bool> condition, string what, double realSeconds = 30)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < realSeconds, $"Timed out waiting for {what}");
            Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            StreamingAssets.Root = _previousStreamingRoot;
            Directory.Delete(_shipped, recursive: true);
        }
    }

    private void WriteShippedCategories()
    {
        foreach (var shipped in ShippedCategories)
        {
            var file = Path.Combine(_shipped, shipped);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, JsonDefaults.Serialize(new CategoriesInfo
            {
                LastUpdate = 1,
                Categories = new() { ["history"] = new CategoryInfo { Key = "history", Name = "History" } },
            }));
        }
    }

    private GameLifetimeScope BuildRootScope()
    {
        RootsBuilt++;
        var holder = new GameObject(RootScopeObjectName);
        holder.SetActive(false);
        var root = holder.AddComponent<ClientLifetimeScope>();
        root.AddInstaller(new AdsScopeInstaller());
        holder.SetActive(true);
        Root = root;
        return root;
    }
}
