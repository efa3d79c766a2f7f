using Client.Core;
using Client.Managers;
using Client.Views;
using Dravolt.Legal;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.UI;

namespace Game.Desktop.Tutorial;

/// <summary>
/// The "tutorial" scene: the tutorial as the settings open it, over the shipped categories, stepping to its next page
/// by itself at each frame of <see cref="StepFrames"/>, so every page can be shot. The consent is settled for the demo.
/// </summary>
public static class TutorialScene
{
    public const string Name = "tutorial";

    public const int OpenFrame = 10;

    /// <summary>The frames at which the demo taps next: the categories, both boosters, the stars and the map.</summary>
    public static IReadOnlyList<int> StepFrames { get; } = [120, 560, 780, 1000, 1400];

    /// <summary>The demonstration's categories while none have come from the content yet: key, title, colour.</summary>
    public static IReadOnlyList<(string Key, string Name, string Color)> DemoCategories { get; } =
    [
        ("geographic", "Geography", "#3FB68E"),
        ("food", "Food", "#F9A03F"),
        ("sport", "Sport", "#3E8EDE"),
        ("pop", "Pop Music", "#8E5CD9"),
        ("Animals", "Animals", "#E2639B"),
        ("history", "History", "#E8505B"),
        ("Cartoons", "Cartoons", "#F4B92A"),
        ("Brands", "Brands", "#3D4FC4"),
    ];

    public static void Build(Scene scene, Scope root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        Theme.Current.Typography.Fonts.RegisterMissing();
        SceneTexts.StartEnglish();
        DravoltLegal.SetConsentAnswers(false, false);
        var categories = root.Resolve<CategoriesManager>();
        if (categories.GetCategoryInfo(DemoCategories[0].Key) is null)
        {
            var info = new CategoriesInfo();
            foreach (var (key, title, color) in DemoCategories)
            {
                info.Categories[key] = new CategoryInfo { Key = key, Name = title, ColorHEX = color, IsPremium = key is "Cartoons" or "Brands" };
            }

            categories.UseCategories(info);
        }

        var demo = new GameObject("Tutorial Demo").AddComponent<TutorialDemo>();
        demo.Windows = root.Resolve<WindowsManager>();
    }
}

/// <summary>Opens the tutorial of the scene and steps through its pages.</summary>
public sealed class TutorialDemo : Component
{
    private int _frame;

    public WindowsManager Windows { get; set; } = null!;

    public TutorialWindow? Window { get; private set; }

    protected override void Update()
    {
        _frame++;
        if (_frame == TutorialScene.OpenFrame)
        {
            Window = Windows.OpenWindow<TutorialWindow>(w => w.Initialize(GameConstants.TutorialPlacement.Settings, null, null));
        }
        else if (Window is not null && TutorialScene.StepFrames.Contains(_frame))
        {
            Window.OnClickNextButton();
        }
    }
}
