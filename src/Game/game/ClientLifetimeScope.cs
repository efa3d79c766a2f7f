using System.Globalization;
using Client.Core;
using Client.Managers;
using Client.Shop;
using Client.Streak;
using Dravolt;
using Dravolt.Leaderboard;
using Dravolt.Scopes;
using DravoltLifeOpsModule;
using Engine.DI;

namespace Client;

/// <summary>
/// The game's scope, in this order: the root scope's services and the subsystems' installers; the invariant culture
/// as the app's default; <see cref="GameManager"/> on its persistent object; the application data, the currency
/// facade, the lives, the categories, the leaderboard, the local notifications and the daily streak (single instances under their
/// types and interfaces, initialised in this order as the scope is built); the live-operations manager.
/// </summary>
public class ClientLifetimeScope : GameLifetimeScope
{
    protected override void Configure(ScopeBuilder builder)
    {
        base.Configure(builder);
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        builder.RegisterComponentOnNewObject<GameManager>(GameManager.ObjectName, dontDestroyOnLoad: true);
        // The application data makes its saves folder before the services after it read their files.
        builder.RegisterFactory(_ =>
        {
            var appData = new AppData();
            appData.Initialize();
            return appData;
        });
        builder.RegisterSingleton<ShopContainer>();
        builder.RegisterSingleton<LivesController>();
        builder.RegisterSingleton<CategoriesManager>();
        builder.RegisterSingleton<LeaderboardManager>();
        builder.RegisterSingleton<LocalNotificationManager>();
        builder.RegisterSingleton<DayStreakManager>();
        new LifeOpsScopeInstaller().Install(builder);
    }
}
