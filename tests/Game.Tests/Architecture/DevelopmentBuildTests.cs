using System.Reflection;
using Engine;

namespace Game.Tests.Architecture;

/// <summary>
/// Development-only types exist in development builds and never in a Release build. They carry
/// <see cref="DevelopmentOnlyAttribute"/>; <see cref="Named"/> lists them as well, so a type that lost its mark is
/// still looked for.
/// </summary>
public sealed class DevelopmentBuildTests
{
    /// <summary>Every type compiled only under DEVELOPMENT_BUILD, by assembly and full name.</summary>
    public static readonly IReadOnlyList<(string Assembly, string Type)> Named =
    [
        ("Game", "Client.Views.DevMenu"),
        ("Game", "Dravolt.Ads.MockupAdsBanner"),
        ("Game", "Dravolt.Ads.MockupAdsBannerHeight"),
        ("Game", "Dravolt.Ads.MockupAdsInterstitial"),
        ("Game", "Dravolt.Ads.MockupAdsPlatform"),
        ("Game", "Dravolt.Ads.MockupAdsReward"),
        ("Game", "Dravolt.Ads.MockupAdsViews"),
        ("Game", "Dravolt.Leaderboard.TestLeaderboardValues"),
        ("Platform.Desktop", "Platform.Store.DevelopmentPurchaseService"),
        ("Platform.Desktop", "Platform.Store.DevelopmentStoreOptions"),
    ];

    /// <summary>The assemblies a build ships that the tests reference.</summary>
    private static IEnumerable<Assembly> Shipped() =>
    [
        typeof(GameHost).Assembly,
        typeof(global::Platform.RemoteConfig.IRemoteConfigService).Assembly,
        typeof(global::Platform.Desktop.DesktopPlatform).Assembly,
        typeof(Client.Core.AppData).Assembly,
    ];

#if DEVELOPMENT_BUILD
    [Fact]
    [Trait("Build", "Development")]
    public void A_development_build_has_every_listed_type_and_each_carries_the_mark()
    {
        foreach (var (assembly, name) in Named)
        {
            var type = Shipped().Single(a => a.GetName().Name == assembly).GetType(name);

            Assert.True(type is not null, $"{name} is missing from {assembly}");
            Assert.True(type.IsDefined(typeof(DevelopmentOnlyAttribute), inherit: false), $"{name} lacks [DevelopmentOnly]");
        }
    }

    [Fact]
    [Trait("Build", "Development")]
    public void Every_marked_type_is_listed()
    {
        var marked = Shipped()
            .SelectMany(a => a.GetTypes().Where(t => t.IsDefined(typeof(DevelopmentOnlyAttribute), inherit: false)).Select(t => (a.GetName().Name!, t.FullName!)));

        Assert.Equal(marked.Order(), Named.Order());
    }
#else
    [Fact]
    public void A_release_build_ships_no_development_type()
    {
        var found = Shipped()
            .SelectMany(a => a.GetTypes()
                .Where(t => t.IsDefined(typeof(DevelopmentOnlyAttribute), inherit: false)
                    || Named.Contains((a.GetName().Name!, t.FullName!)))
                .Select(t => t.FullName))
            .ToList();

        Assert.Empty(found);
    }
#endif
}
