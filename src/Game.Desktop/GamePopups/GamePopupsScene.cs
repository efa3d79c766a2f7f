using Client.Views;
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.UI;

namespace Game.Desktop.GamePopups;

/// <summary>
/// The "game-popups" scene: the game's small popups in turn over the game's backdrop, each through the root scope's
/// window manager with the texts the game passes: the time-over popup with its banner, the connection-failure popup
/// and the rate-us popup. The first opens at <see cref="FirstFrame"/>, each next <see cref="StepFrames"/> later.
/// </summary>
public static class GamePopupsScene
{
    public const string Name = "game-popups";

    public const int FirstFrame = 30;

    public const int StepFrames = 120;

    /// <summary>The popups of the tour, in order, each opened and initialised on the manager.</summary>
    public static IReadOnlyList<(string Name, Action<WindowsManager> Open)> Popups { get; } =
    [
        ("Time over", windows => windows.OpenWindow<TimeOverWindow>(w => w.Initialize(null, true,
            LockitKey.time_over_title, LockitKey.time_over_description, LockitKey.time_over_btn, null))),
        ("No connection", windows => windows.OpenWindow<OopsWindow>(w => w.Initialize(null, null, "no_internet",
            LockitKey.oops_title, LockitKey.oops_description, LockitKey.oops_btn))),
        ("Rate us", windows => windows.OpenWindow<RateUsWindow>(w => w.Initialize(null))),
    ];

    /// <summary>The frame at which popup <paramref name="step"/> (0 for the first) opens.</summary>
    public static int TourFrame(int step) => FirstFrame + (step * StepFrames);

    public static void Build(Scene scene, Scope root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        Theme.Current.Typography.Fonts.RegisterMissing();
        SceneTexts.StartEnglish();
        var canvas = Ui.CreateCanvas("Game Popups Canvas");
        Ui.Build(canvas).Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom).Raycast(false);
        canvas.GameObject.AddComponent<GamePopupsTour>().Start(root.Resolve<WindowsManager>());
    }
}

/// <summary>Opens the scene's popups in turn, once the texts are loaded.</summary>
public sealed class GamePopupsTour : Component
{
    private WindowsManager? _windows;
    private int _frames;
    private int _step;

    public void Start(WindowsManager windows) => _windows = windows;

    protected override void Update()
    {
        _frames++;
        if (_windows is null || _step >= GamePopupsScene.Popups.Count || _frames < GamePopupsScene.TourFrame(_step) || !LocalizationManager.IsLoaded)
        {
            return;
        }

        _windows.CloseAllFast();
        GamePopupsScene.Popups[_step].Open(_windows);
        _step++;
    }
}
