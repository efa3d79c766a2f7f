using Client.Core;
using Client.Shop;
using Client.Streak;
using Dravolt.Scopes;
using Engine.DI;

namespace Dravolt;

/// <summary>
/// The economy in the game's scope: the application data, the currency facade (initialised as the scope is
/// built), the lives (disposed with the scope) and the daily streak (worked out as the scope is built), single
/// instances under their types and interfaces.
/// </summary>
public sealed class EconomyScopeInstaller : IScopeInstaller
{
    public void Install(ScopeBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterSingleton<AppData>();
        builder.RegisterSingleton<ShopContainer>();
        builder.RegisterSingleton<LivesController>();
        builder.RegisterSingleton<DayStreakManager>();
    }
}
