using Dravolt.Ads;
using Dravolt.Scopes;
using Dravolt.Shell;
using Dravolt.Windows;
using Engine;
using Engine.Assets;
using Engine.Testing;
using Game.Desktop;
using Game.Desktop.Bench;

namespace Game.SmokeTests;

/// <summary>The composition root on a headless host: what the default run and every <c>--scene</c> start from.</summary>
public sealed class CompositionRootTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_default_run_builds_the_root_scope_registers_every_table_and_scene_and_draws_the_start_screen()
    {
        var root = CompositionRoot.Start(_host.Host);
        _host.RunFrames(2);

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
        Assert.Equal(DesktopOptions.DefaultScene, _host.Scenes.ActiveScene.Name);
        Assert.Contains("QUIZBOX", _host.Renderer.Texts);
    }

    [Fact]
    public void Another_scene_replaces_the_start_screen_and_keeps_the_root_scope()
    {
        var root = CompositionRoot.Start(_host.Host);
        _host.RunFrame();

        _host.Scenes.LoadScene(BenchStandInScene.Name);
        _host.RunFrames(2);

        Assert.DoesNotContain("QUIZBOX", _host.Renderer.Texts);
        Assert.True(root.IsAlive());
        Assert.False(root.Container!.IsDisposed);
        Assert.Empty(SceneQuery.FindAll(_host.Host, StartScene.ObjectName));
    }
}
