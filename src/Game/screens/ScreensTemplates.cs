/*
 * Lists the templates of the screens as pairs of an asset path and a factory, and hands the list
 * to the asset registry. Register wraps the table in a new ScreensTemplates and passes it to
 * TemplateTables, which can read the pairs through ITemplateTable. The pairs live in one static
 * array, so every instance shows the same data and an instance holds no state of its own. Paths is
 * worked out once from that array, so a template added there appears in both the registration and
 * the path list.
 */
using Client.MiniGames;
using Dravolt.Shell;
using Dravolt.Windows;
using Engine.Assets;

namespace Client.Views;

/// <summary>The templates of the game screens' windows, each at "Windows/{class}", the full-screen fade's, the fortune wheel's and the brain mascot's at "Mascot/{class}".</summary>
public sealed class ScreensTemplates : ITemplateTable
{
    /// <summary>
    /// Must stay above Paths: static initializers run in textual order, and Paths would otherwise
    /// select from a null array and make the type fail to initialize. Each lambda puts off building
    /// its template until it is called, so filling the table builds none of the listed windows.
    /// Window paths use nameof, so renaming a window class also changes its path. LanguagesWindow
    /// and LanguageWindows are two different classes with an entry each. The mascot's entries are
    /// spread in from BrainTemplates.All, and each lambda captures its own t.
    /// </summary>
    private static readonly TemplateEntry[] Entries =
    [
        new(WindowsManager.ResourcesFolder + nameof(OopsWindow), _ => OopsWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(LoadingWindow), _ => LoadingWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(ChooseCategoryWindow), _ => ChooseCategoryWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(LevelLoaderWindow), _ => LevelLoaderWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(TimeOverWindow), _ => TimeOverWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(RateUsWindow), _ => RateUsWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(EndQuestionWindow), _ => EndQuestionWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(EndQuestionWithoutFactWindow), _ => EndQuestionWithoutFactWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(MainMenuWindow), _ => MainMenuWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(DifficultQuestionWindow), _ => DifficultQuestionWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(TutorialWindow), _ => TutorialWindow.CreateTemplate()),
        new(WhiteScreen.TemplatePath, _ => WhiteScreen.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(GameWindow), _ => GameWindow.CreateTemplate()),
        new(FortuneWheel.TemplatePath, _ => FortuneWheel.CreateTemplate()),
        .. BrainTemplates.All.Select(t => new TemplateEntry(t.Path, _ => t.Build())),
        new(WindowsManager.ResourcesFolder + nameof(SettingsWindow), _ => SettingsWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(AboutWindow), _ => AboutWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(EraseDataWindow), _ => EraseDataWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(ConfirmEraseWindow), _ => ConfirmEraseWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(PrivacyPoliceWindow), _ => PrivacyPoliceWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(InfoWindow), _ => InfoWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(SelectProfileWindow), _ => SelectProfileWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(LanguagesWindow), _ => LanguagesWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(LanguageWindows), _ => LanguageWindows.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(MoreGamesWebViewWindow), _ => MoreGamesWebViewWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(GDPRWindow), _ => GDPRWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(LeaderboardWinWindow), _ => LeaderboardWinWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(LeaderboardMapWindow), _ => LeaderboardMapWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(LeaderboardMainWindow), _ => LeaderboardMainWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(LeaderboardResultWindow), _ => LeaderboardResultWindow.CreateTemplate()),
        new(WindowsManager.ResourcesFolder + nameof(EndLevelWindow), _ => EndLevelWindow.CreateTemplate()),
    ];

    /// <summary>Every path <see cref="Register"/> fills.</summary>
    public static IReadOnlyList<string> Paths { get; } = [.. Entries.Select(e => e.Path)];

    /// <summary>
    /// Implemented explicitly because the private static array already has this name; it can be
    /// reached only through an ITemplateTable reference. It returns the shared array itself, not a
    /// copy.
    /// </summary>
    IReadOnlyList<TemplateEntry> ITemplateTable.Entries => Entries;

    /// <summary>Registers every template of the screens in <paramref name="registry"/>.</summary>
    public static void Register(AssetRegistry registry) => TemplateTables.Register(registry, new ScreensTemplates());
}
