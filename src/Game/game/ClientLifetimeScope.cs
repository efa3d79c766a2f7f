using Dravolt;
using Dravolt.Scopes;
using DravoltLifeOpsModule;
using Engine.DI;

namespace Client;

/// <summary>
/// The game's scope: the root scope's services and the subsystems' installers, then the game's own (the economy:
/// application data, currency facade, lives) and the live-operations manager.
/// </summary>
public class ClientLifetimeScope : GameLifetimeScope
{
    protected override void Configure(ScopeBuilder builder)
    {
        base.Configure(builder);
        new EconomyScopeInstaller().Install(builder);
        new LifeOpsScopeInstaller().Install(builder);
    }
}
