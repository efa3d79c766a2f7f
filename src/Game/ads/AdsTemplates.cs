using Dravolt.Shell;
using Engine.Assets;

namespace Dravolt.Ads;

/// <summary>
/// The ad layer's built-in templates. Development builds hold the development platform's views under "MockupAds/";
/// a Release build holds none.
/// </summary>
public sealed class AdsTemplates : ITemplateTable
{
    private static readonly TemplateEntry[] Entries =
    [
#if DEVELOPMENT_BUILD
        new(MockupAdsViews.BannerPath, _ => MockupAdsViews.Banner()),
        new(MockupAdsViews.InterstitialPath, _ => MockupAdsViews.Interstitial()),
        new(MockupAdsViews.RewardPath, _ => MockupAdsViews.Reward()),
#endif
    ];

    /// <summary>Every path <see cref="Register"/> fills.</summary>
    public static IReadOnlyList<string> Paths { get; } = [.. Entries.Select(e => e.Path)];

    IReadOnlyList<TemplateEntry> ITemplateTable.Entries => Entries;

    /// <summary>Registers every template of the ad layer in <paramref name="registry"/>.</summary>
    public static void Register(AssetRegistry registry) => TemplateTables.Register(registry, new AdsTemplates());
}
