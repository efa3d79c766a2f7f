using Dravolt.Ads;
using Dravolt.Scopes;
using Dravolt.Shell;
using Dravolt.Windows;
using Engine;
using Engine.Assets;
using Engine.Serialization;
using Engine.Testing;
using Game.Desktop;
using Game.Desktop.Bench;

namespace Game.SmokeTests;

/// <summary>The composition root on a headless host: what the default run and every <c>--scene</c> start from.</summary>
public sealed class CompositionRootTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _previousStreamingRoot = StreamingAssets.Root;
    private readonly string _shipped = Path.Combine(Path.GetTempPath(), "composition-tests", Guid.NewGuid().ToString("N"));

    /// <summary>The executable's build ships the categories beside it; this host ships one category of its own.</summary>
    public CompositionRootTests()
    {
        const string categories = "c/g/s_new/c.dat";
        var file = Path.Combine(_shipped, categories);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, JsonDefaults.Serialize(new Client.Core.CategoriesInfo
        {
            LastUpdate = 1,
            Categories = new() { ["history"] = new Client.Core.CategoryInfo { Key = "history", Name = "History" } },
        }));
        StreamingAssets.Root = _shipped;
        var embedded = new Client.Core.EmbeddedPath();
        embedded.SetPaths([categories]);
        _host.Host.Assets.Register(Client.Core.EmbeddedPath.ResourcePath, embedded);
    }

    public void Dispose()
    {
        try
        {
            _host.Dispose();
        }
        finally
        {
            StreamingAssets.Root = _previousStreamingRoot;
            Directory.Delete(_shipped, recursive: true);
        }
    }

    [Fact]
    public void The_default_run_starts_the_game_which_builds_the_root_scope_and_opens_the_main_scene()
    {
        Assert.Null(CompositionRoot.Start(_host.Host));
        _host.RunFrame();
        Assert.Null(CompositionRoot.FindRootScope());
        StartGame();
        var root = CompositionRoot.FindRootScope()!;

        Assert.Same(root, Assert.Single(_host.FindComponents<GameLifetimeScope>()));
        Assert.Equal(CompositionRoot.RootScopeObjectName, root.GameObject.Name);
        Assert.True(root.GameObject.Scene.IsDontDestroyOnLoad);
        Assert.NotNull(root.Container!.Resolve<WindowsManager>());
        Assert.IsType<AdsWindowBannerRule>(root.Container.Resolve<IWindowBannerRule>());

        // The game's scope adds the economy: one currency facade, one lives controller, on the same data, and the
        // daily streak, worked out as the scope was built (a fresh install's first day).
        Assert.IsType<Client.ClientLifetimeScope>(root);
        Assert.Same(root.Container.Resolve<Client.Shop.ShopContainer>(), Client.Shop.ShopContainer.Instance);
        Assert.Same(root.Container.Resolve<Client.Core.AppData>(), root.Container.Resolve<Client.Core.AppData>());
        Assert.NotNull(root.Container.Resolve<Dravolt.LivesController>());
        Assert.Equal(Client.Streak.DayStreakState.first_open, root.Container.Resolve<Client.Streak.DayStreakManager>().CurrentDayStreakState);

        // Every table of the game's assembly, also one added later, is registered with all its paths.
        var tables = typeof(ShellTemplates).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(ITemplateTable).IsAssignableFrom(t));
        Assert.Equal(
            tables.Select(t => t.FullName).Order(StringComparer.Ordinal),
            CompositionRoot.Tables.Select(t => t.GetType().FullName).Order(StringComparer.Ordinal));
        Assert.All(CompositionRoot.Tables.SelectMany(t => t.Entries), e => Assert.NotNull(Resources.Load<Template>(e.Path)));

        Assert.All(SceneTable.Names, name => Assert.True(_host.Scenes.IsRegistered(name), name));
        Assert.Equal(Client.InitializeInstaller.MainSceneName, Assert.Single(_host.Scenes.LoadedScenes).Name);
        Assert.Single(_host.FindComponents<Client.Views.MainView>());
        Assert.Empty(_host.FindComponents<UI.Splash>());
    }

    [Fact]
    public void A_demo_scene_builds_the_root_scope_at_once_and_never_runs_the_start()
    {
        var root = CompositionRoot.Start(_host.Host, BenchStandInScene.Name)!;
        _host.RunFrames(2);

        Assert.Same(root, CompositionRoot.FindRootScope());
        Assert.Empty(_host.FindComponents<Client.InitializeInstaller>());
        Assert.Equal(BenchStandInScene.Name, Assert.Single(_host.Scenes.LoadedScenes).Name);
    }

    [Fact]
    public void Another_scene_after_the_start_replaces_the_main_scene_and_keeps_the_root_scope()
    {
        CompositionRoot.Start(_host.Host);
        StartGame();
        var root = CompositionRoot.FindRootScope()!;

        _host.Scenes.LoadScene(BenchStandInScene.Name);
        _host.RunFrames(2);

        Assert.True(root.IsAlive());
        Assert.False(root.Container!.IsDisposed);
        Assert.Empty(_host.FindComponents<Client.Views.MainView>());
    }

    /// <summary>Runs frames, a millisecond of real time apart so that file and task work finishes between them, until
    /// the start has unloaded the start scene.</summary>
    private void StartGame()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (_host.Scenes.GetSceneByName(Client.InitializeInstaller.StartSceneName) is not null
            || _host.Scenes.GetSceneByName(Client.InitializeInstaller.MainSceneName) is null)
        {
            Assert.True(watch.Elapsed.TotalSeconds < 30, "the start did not finish");
            _host.RunFrame();
            Thread.Sleep(1);
        }
    }
}
