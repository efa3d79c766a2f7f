using System.Globalization;
using Client.Core;
using Dravolt.Localizations;
using Dravolt.Scopes;
using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The main scene, loaded by the start next to the start scene: its scope (<see cref="MainSceneLifetimeScope"/>,
/// a child of the game scope) with the scene's fly-to registry and item pool (and, in development builds, the
/// developers' panel), and the main view.
/// </summary>
public static class MainScene
{
    public const string ScopeObjectName = "MainSceneContext";
    public const string CanvasName = "Main Canvas";
    public const string FlyCanvasName = "Main Fly Canvas";

    /// <summary>Builds the scene under the game scope (the persistent <see cref="GameLifetimeScope"/>).</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Theme.Current.Typography.Fonts.RegisterMissing();
        var holder = new GameObject(ScopeObjectName);
        holder.SetActive(false);
        var scope = holder.AddComponent<MainSceneLifetimeScope>();
        scope.ParentScope = FindGameScope()
            ?? throw new InvalidOperationException("[MainScene] the game scope is not built: the start builds it before it loads the main scene");

        // Fly items draw over the windows.
        var flyCanvas = Ui.CreateCanvas(FlyCanvasName, short.MaxValue, holder.Transform);
        var registry = flyCanvas.GameObject.AddComponent<AdditionalViewController>();
        var pool = Ui.CreateRect("Fly Pool", flyCanvas.Transform).GameObject.AddComponent<MovableAdditionalItemController>();
        pool.Container = pool.Transform as RectTransform ?? pool.Container;
        var item = Ui.CreateRect("Fly Item", pool.Container);
        item.GameObject.AddComponent<CanvasGroup>();
        pool.ItemTemplate = item.GameObject.AddComponent<MovableAdditionalItem>();
        item.GameObject.SetActive(false);
        registry.MovableAdditionalItemController = pool;
        scope.AdditionalViewController = registry;
        scope.MovableAdditionalItemController = pool;
#if DEVELOPMENT_BUILD
        scope.DevelopController = new GameObject("DevMenu", holder.Transform).AddComponent<DevMenu>();
#endif

        MainView.Create(holder.Transform);
        holder.SetActive(true);
    }

    private static GameLifetimeScope? FindGameScope()
    {
        foreach (var root in GameHost.RequireCurrent().Scenes.DontDestroyOnLoadScene.GetRootGameObjects())
        {
            if (root.GetComponent<GameLifetimeScope>() is { Container: not null } scope)
            {
                return scope;
            }
        }

        return null;
    }
}

/// <summary>
/// The main scene's view until the main menu takes its place: the game's name, the player's level and stars, and
/// the play button, which starts a level through <see cref="PlayAction"/> (the category choice, once it is set).
/// </summary>
public sealed class MainView : Component
{
    public const string PlayButtonName = "Play";

    /// <summary>What the play button starts; while none is set the button does not take taps.</summary>
    public static Action? PlayAction { get; set; }

    static MainView() => HostState.Register(typeof(MainView), () => PlayAction = null);

    public StyledButton? _playButton;

    public Label? _levelLabel;

    protected override void Start()
    {
        LocalizationManager.OnChangeLanguageEvent += Refresh;
        Refresh();
    }

    protected override void OnDestroy() => LocalizationManager.OnChangeLanguageEvent -= Refresh;

    /// <summary>Shows the player's level in the current language and whether a level can be started.</summary>
    public void Refresh()
    {
        if (_levelLabel is not null)
        {
            _levelLabel.Text = string.Format(CultureInfo.InvariantCulture, OrDefault(LockitKey.main_menu_player_level, "Level {0}"), AppData.PlayerLevel + 1);
        }

        if (_playButton is not null)
        {
            _playButton.Interactable = PlayAction is not null;
        }
    }

    private static void OnPlay() => PlayAction?.Invoke();

    // The English text while no table is loaded (a demo scene without the game's start).
    private static string OrDefault(LockitKey key, string english) => key.Translate(true) is { Length: > 0 } text ? text : english;

    /// <summary>The view on a canvas of its own: the theme's backdrop, the title card and the play button.</summary>
    public static MainView Create(Transform? parent)
    {
        var canvas = Ui.CreateCanvas(MainScene.CanvasName, 0, parent);
        var view = canvas.GameObject.AddComponent<MainView>();
        var space = Theme.Space;
        Ui.Build(canvas).Node("Main Page", page => page.Anchor(Anchors.Stretch).Children(c =>
        {
            c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom).Raycast(false);
            c.Panel("Card", card => card
                .Width(820).Position(0, 80).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High)
                .Padding(space.XLarge).VerticalLayout(space.Large).FitHeight()
                .Children(parts =>
                {
                    parts.Label("Maker", "POLLYWINK", Theme.Text.Title).Align(TextAlignment.Center);
                    parts.Label("Name", "QUIZBOX", Theme.Text.Display.WithColor(Theme.Color.Primary)).Align(TextAlignment.Center);
                    view._levelLabel = parts.Label("Level", "", Theme.Text.Body.WithColor(Theme.Color.TextSecondary))
                        .Align(TextAlignment.Center).Get<Label>();
                    view._playButton = parts.Button(PlayButtonName, OrDefault(LockitKey.main_menu_quiz_btn, "Play"), ButtonStyle.Primary, OnPlay).Get<StyledButton>();
                    SettingsLook.Localized(view._playButton.Label!.GameObject, LockitKey.main_menu_quiz_btn);
                }));
        }));
        return view;
    }
}
