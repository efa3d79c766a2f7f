using Client.Popups;
using Dravolt.Shell;
using Dravolt.Windows;
using Engine.Assets;

namespace Client.Shop;

/// <summary>The templates of the economy's windows, each at "Windows/{class}".</summary>
public sealed class EconomyTemplates : ITemplateTable
{
    private static readonly TemplateEntry[] Entries =
    [
        new(WindowsManager.ResourcesFolder + nameof(ShopWindow), _ => ShopWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(Client.Streak.IncreaseDayStreakWindow), _ => Client.Streak.IncreaseDayStreakWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(Client.Streak.LoseDayStreakWindow), _ => Client.Streak.LoseDayStreakWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(NotEnoughLivesWindow), _ => NotEnoughLivesWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(NotEnoughCrystalsWindow), _ => NotEnoughCrystalsWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(SpecialOfferWindow), _ => SpecialOfferWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(SpecialGiftWindow), _ => SpecialGiftWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(FreeGemsWindow), _ => FreeGemsWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(UnlimittedLivesWindow), _ => UnlimittedLivesWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(BonusGiftWindow), _ => BonusGiftWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(NoRewardsTodayWindow), _ => NoRewardsTodayWindow.CreateTemplate()),
    ];

    /// <summary>Every path <see cref="Register"/> fills.</summary>
    public static IReadOnlyList<string> Paths { get; } = [.. Entries.Select(e => e.Path)];

    IReadOnlyList<TemplateEntry> ITemplateTable.Entries => Entries;

    /// <summary>Registers every template of the economy in <paramref name="registry"/>.</summary>
    public static void Register(AssetRegistry registry) => TemplateTables.Register(registry, new EconomyTemplates());
}
