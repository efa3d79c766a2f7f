using Client.Views;
using Dravolt.Scopes;
using Dravolt.Shell;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine;
using Engine.Testing;
using Game.Tests.Foundation;

namespace Game.Tests.Shell.Scopes;

public sealed class RootScopeTests : IDisposable
{
    private readonly FoundationHost _foundation = new();

    public RootScopeTests()
    {
        ShellTemplates.Register(Host.Host.Assets);
        SceneManager.Register("next", _ => { });
    }

    private HeadlessHost Host => _foundation.Host;

    public void Dispose() => _foundation.Dispose();

    [Fact]
    public void The_root_services_are_single_and_outlive_a_scene_change()
    {
        var root = new GameObject("GameScope").AddComponent<GameLifetimeScope>();
        var scope = root.Container!;

        Assert.Same(scope.Resolve<WindowsManager>(), scope.Resolve<WindowsManager>());
        Assert.Same(scope.Resolve<Dravolt.Screen.Screen>(), scope.Resolve<Dravolt.Screen.Screen>());
        var relay = scope.Resolve<ApplicationPauseExecute>();
        Assert.Same(scope.Resolve<InstantiateManager>(), InstantiateManager.Instance);
        Host.RunFrame();

        SceneManager.LoadScene("next");
        Host.RunFrames(2);

        Assert.True(root.IsAlive());
        Assert.True(relay.IsAlive());
        Assert.Single(Host.FindComponents<WindowsManager>());
        Assert.Single(SceneQuery.FindAll(Host.Host, "ApplicationPauseExecute"));
        Assert.Same(scope, root.Container);
        Assert.False(scope.IsDisposed);
    }

    [Fact]
    public void A_relay_from_the_scope_serves_the_static_events()
    {
        var scope = new GameObject("GameScope").AddComponent<GameLifetimeScope>().Container!;
        scope.Resolve<ApplicationPauseExecute>();
        var paused = 0;
        ApplicationPauseExecute.OnApplicationPauseEvent += () => paused++;

        Host.SetMinimized(true);
        Host.RunFrame();

        Assert.Equal(1, paused);
        Assert.Single(SceneQuery.FindAll(Host.Host, "ApplicationPauseExecute"));
    }

    [Fact]
    public void The_main_scene_scope_gives_its_scene_objects_and_the_root_services()
    {
        var root = new GameObject("GameScope").AddComponent<GameLifetimeScope>();
        var (sceneObject, mainScope, views, items) = MainScene(root);
        sceneObject.SetActive(true);
        var scope = mainScope.Container!;

        Assert.Same(views, scope.Resolve<AdditionalViewController>());
        Assert.Same(items, scope.Resolve<MovableAdditionalItemController>());
        Assert.Same(root.Container!.Resolve<WindowsManager>(), scope.Resolve<WindowsManager>());
        Assert.False(root.Container.IsRegistered<AdditionalViewController>());
    }

#if DEVELOPMENT_BUILD
    [Fact]
    [Trait("Build", "Development")]
    public void In_a_development_build_the_main_scene_scope_gives_the_developers_panel()
    {
        var root = new GameObject("GameScope").AddComponent<GameLifetimeScope>();
        var (sceneObject, mainScope, _, _) = MainScene(root);
        sceneObject.SetActive(true);

        Assert.NotNull(mainScope.DevelopController);
        Assert.Same(mainScope.DevelopController, mainScope.Container!.Resolve<DevMenu>());
    }
#endif

    [Fact]
    public void A_main_scene_scope_without_its_scene_references_says_which_is_missing()
    {
        var root = new GameObject("GameScope").AddComponent<GameLifetimeScope>();
        var sceneObject = new GameObject("MainScene");
        sceneObject.SetActive(false);
        var mainScope = sceneObject.AddComponent<MainSceneLifetimeScope>();
        mainScope.ParentScope = root;
        mainScope.Installer<MainSceneViews>();

        Host.ExpectLog("the scene did not set AdditionalViewController");
        sceneObject.SetActive(true);

        Assert.Null(mainScope.Container);
    }

    /// <summary>An inactive main scene with its scope and the scope's scene references set (in a development build
    /// the developers' panel too).</summary>
    private static (GameObject Scene, MainSceneLifetimeScope Scope, AdditionalViewController Views, MovableAdditionalItemController Items) MainScene(GameLifetimeScope root)
    {
        var sceneObject = new GameObject("MainScene");
        sceneObject.SetActive(false);
        var views = new GameObject("Views", sceneObject.Transform).AddComponent<AdditionalViewController>();
        var items = new GameObject("Items", sceneObject.Transform).AddComponent<MovableAdditionalItemController>();
        var mainScope = sceneObject.AddComponent<MainSceneLifetimeScope>();
        mainScope.ParentScope = root;
        mainScope.AdditionalViewController = views;
        mainScope.MovableAdditionalItemController = items;
#if DEVELOPMENT_BUILD
        mainScope.DevelopController = new GameObject("DevMenu", sceneObject.Transform).AddComponent<DevMenu>();
#endif
        return (sceneObject, mainScope, views, items);
    }
}
