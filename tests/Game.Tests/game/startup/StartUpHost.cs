using Client;
using Client.Views;
using Dravolt.Ads;
using Dravolt.Scopes;
using Dravolt.Shell;
using Engine;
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

    /// <param name="settings">The settings store to start on; a new one in memory when none.</param>
    public StartUpHost(ISettingsStore? settings = null)
    {
        Settings = settings ?? new MemorySettingsStore();
        Host = new HeadlessHost(options => options.Settings = Settings);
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

    /// <summary>Loads the start scene.</summary>
    public void Load() => Host.Scenes.LoadScene(InitializeInstaller.StartSceneName);

    /// <summary>Loads the start scene and runs frames until the start has finished.</summary>
    public void Start()
    {
        Load();
        Host.RunUntil(() => IsStarted, 600, "the start");
        Host.RunFrame();
    }

    public void Dispose() => Host.Dispose();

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
