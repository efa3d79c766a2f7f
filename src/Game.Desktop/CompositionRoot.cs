using Client;
using Client.Shop;
using Client.Views;
using Dravolt.Ads;
using Dravolt.DataManager;
using Dravolt.Leaderboard;
using Dravolt.Physics;
using Dravolt.Scopes;
using Dravolt.Shell;
using DravoltLifeOpsModule;
using Engine;
using Engine.Assets;
using Engine.DI;
using Platform.Desktop;
using Platform.Skeleton;

namespace Game.Desktop;

/// <summary>
/// Where the desktop program is put together, for the default run and every <c>--scene</c>: the platform services,
/// the template tables in the host's asset registry, the scenes of the <see cref="SceneTable"/> and the root scope
/// (the game's <see cref="Client.ClientLifetimeScope"/>), then the first scene. It takes any host, so tests compose a headless one.
/// </summary>
public static class CompositionRoot
{
    /// <summary>The name of the persistent object that owns the root scope.</summary>
    public const string RootScopeObjectName = "GameScope";

    /// <summary>The template tables of the game, registered in this order.</summary>
    public static IReadOnlyList<ITemplateTable> Tables { get; } =
        [new ShellTemplates(), new EconomyTemplates(), new LifeOpsTemplates(), new AdsTemplates(), new LeaderboardTemplates(),
            new ScreensTemplates()];

    /// <summary>The subsystems' parts of the root scope, installed in this order after the shell's own.</summary>
    public static IReadOnlyList<Func<IScopeInstaller>> RootInstallers { get; } = [() => new AdsScopeInstaller()];

    /// <summary>
    /// Opens <paramref name="scene"/>. The start scene (the default) runs the game's real start
    /// (<see cref="ComposeStartUp"/>): its start-up object builds the root scope when the start reaches it and
    /// handles <paramref name="launchLink"/>, the command line's link. Every other scene is a demo that opens over
    /// the root scope built at once (<see cref="Compose"/>).
    /// </summary>
    /// <returns>The root scope, or null for the start scene, whose start builds it later.</returns>
    public static GameLifetimeScope? Start(GameHost host, string scene = DesktopOptions.DefaultScene, string? launchLink = null)
    {
        var root = SceneTable.RunsTheStart(scene) ? null : Compose(host, launchLink);
        if (root is null)
        {
            ComposeStartUp(host, launchLink);
        }

        host.Scenes.LoadScene(scene);
        return root;
    }

    /// <summary>
    /// Installs the platform services, registers every template table, puts the ad platform in place
    /// (<see cref="InstallAdsPlatform"/>), builds the root scope on a persistent object and registers every scene of
    /// the scene table; no scene is loaded yet.
    /// </summary>
    /// <returns>The root scope.</returns>
    public static GameLifetimeScope Compose(GameHost host, string? launchLink = null)
    {
        ComposeServices(host, launchLink);

        // The start initialises the data manager before the scope; a demo composes the scope at once.
        if (!DM.IsInitialized)
        {
            DM.Initialize();
        }

        var root = BuildRootScope();
        var container = root.Container ?? throw new InvalidOperationException("[CompositionRoot] the root scope was not built");
        RegisterScenes(host, () => container);
        return root;
    }

    /// <summary>
    /// Everything <see cref="Compose"/> does but the root scope: the start scene's start-up object builds it
    /// (with <see cref="BuildRootScope"/>) when the start reaches it, and the demo scenes take it from there.
    /// </summary>
    public static void ComposeStartUp(GameHost host, string? launchLink = null)
    {
        ComposeServices(host, launchLink);
        RegisterScenes(host, () => FindRootScope()?.Container
            ?? throw new InvalidOperationException("[CompositionRoot] the root scope is not built yet: the start builds it"));
    }

    /// <summary>The live root scope on its persistent object, or null before it is built.</summary>
    public static GameLifetimeScope? FindRootScope()
    {
        var scenes = GameHost.RequireCurrent().Scenes;
        foreach (var root in scenes.DontDestroyOnLoadScene.GetRootGameObjects())
        {
            if (root.Name == RootScopeObjectName && root.GetComponent<GameLifetimeScope>() is { } scope)
            {
                return scope;
            }
        }

        return null;
    }

    private static void ComposeServices(GameHost host, string? launchLink)
    {
        ArgumentNullException.ThrowIfNull(host);
        InstallPlatform(host, launchLink);
        InstallFrameSystems(host);
        RegisterTemplates(host.Assets);
        InstallAdsPlatform();
    }

    /// <summary>The scenes of the scene table with <paramref name="root"/> for their builders, and the main scene
    /// that the start loads, which no <c>--scene</c> opens.</summary>
    private static void RegisterScenes(GameHost host, Func<Scope> root)
    {
        SceneTable.Register(host.Scenes, root);
        if (!host.Scenes.IsRegistered(InitializeInstaller.MainSceneName))
        {
            host.Scenes.Register(InitializeInstaller.MainSceneName, MainScene.Build);
        }
    }

    /// <summary>
    /// The one place where the platform services are installed on the host, before anything of the game is made:
    /// every desktop service (<see cref="DesktopPlatform.Install"/>, with the launch link), disposed with the host.
    /// </summary>
    public static void InstallPlatform(GameHost host, string? launchLink = null) => DesktopPlatform.Install(host, launchLink);

    /// <summary>
    /// The frame systems of the framework beside the engine's own, in this order: the 2D trigger world (update
    /// stage), then the skeleton graphics (update and animation stages).
    /// </summary>
    public static void InstallFrameSystems(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Physics2DWorld.Install(host);
        SkeletonGraphic.InstallSystem(host);
    }

    /// <summary>
    /// Development builds run on the development ad platform, whose views show in the window; the shipped build
    /// keeps the facade's own platform.
    /// </summary>
    public static void InstallAdsPlatform()
    {
#if DEVELOPMENT_BUILD
        AdsManager.UseDevelopmentPlatform(new MockupAdsPlatform());
#endif
    }

    /// <summary>The root scope on a persistent object, with the subsystems' installers added before it wakes.</summary>
    public static GameLifetimeScope BuildRootScope()
    {
        var holder = new GameObject(RootScopeObjectName);
        holder.SetActive(false);
        var root = holder.AddComponent<Client.ClientLifetimeScope>();
        foreach (var installer in RootInstallers)
        {
            root.AddInstaller(installer());
        }

        holder.SetActive(true);
        return root;
    }

    /// <summary>Registers every entry of every table of <see cref="Tables"/> in <paramref name="assets"/>.</summary>
    public static void RegisterTemplates(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        foreach (var table in Tables)
        {
            TemplateTables.Register(assets, table);
        }
    }
}
