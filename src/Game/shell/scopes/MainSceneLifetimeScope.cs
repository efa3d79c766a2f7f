using Engine.DI;

namespace Dravolt.Scopes;

/// <summary>
/// The main scene's scope: the game's subsystems add their registrations through installers (the screens add the
/// scene's fly-to registry and item pool and, in development builds, the developers' panel), so windows and views
/// made afterwards receive them by injection. The scene adds the installers and sets the parent scope before the
/// component wakes; the installers run in the order they were added.
/// </summary>
public class MainSceneLifetimeScope : InstalledLifetimeScope
{
    protected override void Configure(ScopeBuilder builder)
    {
        RunInstallers(builder);
        base.Configure(builder);
    }
}
