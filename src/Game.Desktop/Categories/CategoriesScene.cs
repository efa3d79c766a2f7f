using Client.Core;
using Client.Shop;
using Client.Views;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Storage;

namespace Game.Desktop.Categories;

/// <summary>
/// The "categories" scene: the category choice over demo categories on settings in memory, with crystals to spend.
/// The window opens at <see cref="OpenFrame"/> and reveals its buttons one after another; at
/// <see cref="RerollFrame"/> the reroll is tapped and a new offer is revealed. A tap on a category starts a demo
/// level on the game window.
/// </summary>
public static class CategoriesScene
{
    public const string Name = "categories";

    public const int OpenFrame = 10;

    /// <summary>The frame at which the demo taps the reroll (0 never does).</summary>
    public const int RerollFrame = 420;

    private const int Seed = 3;

    /// <summary>The demo categories: key, title, colour, premium.</summary>
    public static IReadOnlyList<(string Key, string Name, string Color, bool Premium)> DemoCategories { get; } =
    [
        ("history", "History", "#E8505B", false),
        ("science", "Science", "#3E8EDE", false),
        ("geography", "Geography", "#3FB68E", false),
        ("music", "Music", "#8E5CD9", false),
        ("cinema", "Cinema", "#F9A03F", false),
        ("sport", "Sport", "#E2639B", false),
        ("mythology", "Mythology", "#F4B92A", true),
        ("space", "Outer Space", "#3D4FC4", true),
    ];

    public static void Build(Scene scene, Scope root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        var previousStore = LevelDemo.Prepare(root);
        RandomSource.Current = new SeededRandom(Seed);
        root.Resolve<ShopContainer>().AddCurrencyCount(CurrencyType.Crystals, 120);
        var info = new CategoriesInfo();
        foreach (var (key, title, color, premium) in DemoCategories)
        {
            info.Categories[key] = new CategoryInfo { Key = key, Name = title, ColorHEX = color, IsPremium = premium };
        }

        var scope = LevelDemo.CreateScope(root, info);
        var demo = new GameObject("Categories Demo").AddComponent<CategoriesDemo>();
        demo.PreviousStore = previousStore;
        demo.Scope = scope;
        demo.Windows = scope.Resolve<WindowsManager>();
    }
}

/// <summary>Opens the category choice of the scene and taps its reroll once.</summary>
public sealed class CategoriesDemo : Component
{
    private int _frame;

    public ISettingsStore? PreviousStore { get; set; }

    public Scope? Scope { get; set; }

    public WindowsManager Windows { get; set; } = null!;

    public ChooseCategoryWindow? Window { get; private set; }

    protected override void Update()
    {
        _frame++;
        if (_frame == CategoriesScene.OpenFrame)
        {
            Window = Windows.OpenWindow<ChooseCategoryWindow>(w =>
            {
                w.SetLevelSource(new DemoLevelSource());
                w.Initialize(null, false);
            });
        }
        else if (_frame == CategoriesScene.RerollFrame && Window is not null)
        {
            Window.OnClickReRoll();
        }
    }

    protected override void OnDestroy()
    {
        Scope?.Dispose();
        if (PreviousStore is not null)
        {
            Prefs.Store = PreviousStore;
        }
    }
}

/// <summary>Levels of the demo: every level is on the device and holds two questions.</summary>
internal sealed class DemoLevelSource : ICategoryLevelSource
{
    public int GetCategoryState(string category) => 0;

    public int GetCategoryExpectedState(string category) => 0;

    public void SetCategoryExpectedState(string category, int count)
    {
    }

    public bool GetCategoryExpectedUpdated(string category) => true;

    public void SetCategoryExpectedUpdated(string category)
    {
    }

    public bool IsExistLevel(string category, int level) => true;

    public void PreloadLevel(string category, int level, int expected, Action<bool> onLoaded) => onLoaded(true);

    public void LoadLastCategoryIndex(string category, Action<string> onLoaded) => onLoaded("0");

    public void UpdateClassicLevelsAfterDownloadExpectedIndex(string category, int level, int lastIndex,
        Action<CurrentLevelProgress>? updateProgressAction, Action onEnded) => onEnded();

    public void LoadQuestions(string category, int level, int expected, Action<QuestionInfo[]?> onLoaded) =>
        onLoaded(
        [
            new QuestionInfo { Key = category + "_1", Question = "Which planet is known as the Red Planet?", Right = "Mars", Wrong = ["Venus", "Jupiter", "Mercury"] },
            new QuestionInfo { Key = category + "_2", Question = "How many continents are there?", Right = "Seven", Wrong = ["Five", "Six", "Eight"] },
        ]);

    public void SaveCurrentProgress(CurrentLevelProgress progress)
    {
    }
}
