using Engine;
using Engine.DI;
#if DEVELOPMENT_BUILD
using Game.Desktop.Ads;
#endif
using Game.Desktop.Bench;
using Game.Desktop.Categories;
using Game.Desktop.EndLevel;
using Game.Desktop.EndQuestion;
using Game.Desktop.Gallery;
using Game.Desktop.GamePopups;
using Game.Desktop.Leaderboard;
using Game.Desktop.Localisation;
using Game.Desktop.Mascot;
using Game.Desktop.Menu;
using Game.Desktop.Periphery;
using Game.Desktop.Streak;
using Game.Desktop.Tutorial;
using Game.Desktop.Popups;
using Game.Desktop.Question;
using Game.Desktop.Settings;
using Game.Desktop.Shop;
using Game.Desktop.UiKit;
using Game.Desktop.WindowsDemo;

namespace Game.Desktop;

/// <summary>
/// One scene the program opens: its name for <c>--scene</c>, its builder (given the scene and the root scope that the
/// composition root built) and the line <c>--help</c> shows.
/// </summary>
public sealed record SceneEntry(string Name, Action<Scene, Scope> Build, string Description)
{
    /// <summary>An entry whose builder needs nothing of the root scope.</summary>
    public SceneEntry(string name, Action<Scene> build, string description)
        : this(name, (scene, _) => build(scene), description)
    {
        ArgumentNullException.ThrowIfNull(build);
        BuildAlone = build;
    }

    /// <summary>The builder of an entry that needs nothing of the root scope, or null.</summary>
    public Action<Scene>? BuildAlone { get; }
}

/// <summary>
/// The scenes of the desktop program, each named once: the option parser accepts these names, the usage lists them
/// with their descriptions, and the composition root registers their builders. The first is the default.
/// </summary>
public static class SceneTable
{
    public static IReadOnlyList<SceneEntry> Entries { get; } =
    [
        new(DesktopOptions.DefaultScene, scene => Client.StartScene.Build(scene, () => CompositionRoot.FindRootScope() ?? CompositionRoot.BuildRootScope()),
            "the game: its start, then the main scene (the default)"),
        new(GalleryScene.Name, GalleryScene.Build, "every element of the theme on one scrolling page"),
        new(LocalisationGallery.SceneName, LocalisationGallery.Build, "localised texts, switching through every language"),
        new(WindowsDemoScene.Name, WindowsDemoScene.Build, "a demo window of each animated base in turn, over the shared shadow"),
        new(UiKitScene.Name, UiKitScene.Build, "the currency counters, the tab bar and the shared widgets"),
        new(PeripheryScene.Name, PeripheryScene.Build, "a pooled grid of category tiles and the skeleton demo"),
        new(CategoriesScene.Name, CategoriesScene.Build, "the category choice over demo categories: the buttons' reveal, then a paid reroll"),
        new(LeaderboardScene.Name, LeaderboardScene.Build, "a week's leaderboard with its groups and the league map, on a fixed seed and date, then its windows in turn"),
        .. LeaderboardScene.States.Select(s => new SceneEntry(LeaderboardScene.NameOf(s.State), LeaderboardScene.BuildFrom(s.State),
            $"the leaderboard scene's windows from the {s.State} state on")),
        new(PopupsScene.Name, PopupsScene.Build, "the economy's popups: out of lives or crystals, the offer and the gifts, over demo state"),
        new(ShopScene.Name, ShopScene.Build, "the shop with its packs at the desktop store's prices, and the bonus gift"),
        new(SettingsScene.Name, SettingsScene.Build, "the settings window with the profile window and the language list"),
        new(BenchStandInScene.Name, BenchStandInScene.Build, "typical menu UI for the frame benchmark"),
        new(QuestionScene.Name, QuestionScene.Build, "one question on the game window, played by itself: the countdown's warning, a booster and the end of the question"),
        new(StreakScene.Name, StreakScene.Build, "the daily streak's windows in turn: a completed week with its reward, then a missed day"),
        new(MascotScene.Name, MascotScene.Build, "the brain mascot's scenes after a fast, a right and a wrong answer, looping"),
        new(WheelScene.Name, WheelScene.Build, "the fortune wheel on its free rewards: Spin grants the reward it lands on"),
        new(EndLevelScene.Name, EndLevelScene.Build, "the end-of-level window: a level with rewards and the double offer, the doubling, then a level without rewards"),
        new(GamePopupsScene.Name, GamePopupsScene.Build, "the time-over, connection-failure and rate-us popups in turn"),
        new(EndQuestionScene.Name, EndQuestionScene.Build, "the end-of-question windows in turn: right, wrong, without a fact, the level's last, the difficult notice"),
        new(TutorialScene.Name, TutorialScene.Build, "the tutorial stepping through its six pages by itself, over the demonstration's categories"),
        new(MenuScene.Name, MenuScene.Build, "the main menu on its Home tab, then a tap on each tab of the bar in turn"),
#if DEVELOPMENT_BUILD
        new(AdsScene.Name, AdsScene.Build, "test ads on the development ad platform (development builds)"),
#endif
    ];

    /// <summary>The scene names in table order.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Entries.Select(e => e.Name)];

    /// <summary>
    /// Registers the builder of every scene of the table that <paramref name="scenes"/> does not have yet; each gets
    /// <paramref name="root"/>, the root scope.
    /// </summary>
    public static void Register(SceneService scenes, Scope root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Register(scenes, () => root);
    }

    /// <summary>
    /// As <see cref="Register(SceneService, Scope)"/>, with the root scope taken from <paramref name="root"/> as each
    /// scene is built (the game's start builds it after the start scene).
    /// </summary>
    public static void Register(SceneService scenes, Func<Scope> root)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(root);
        foreach (var entry in Entries)
        {
            if (!scenes.IsRegistered(entry.Name))
            {
                scenes.Register(entry.Name, entry.BuildAlone ?? (scene => entry.Build(scene, root())));
            }
        }
    }
}
