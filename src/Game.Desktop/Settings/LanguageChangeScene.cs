using System.Globalization;
using System.Numerics;
using Client.Core;
using Client.Managers;
using Client.Views;
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine;
using Engine.Logging;
using Engine.Raylib;
using Engine.Storage;
using Engine.UI;

namespace Game.Desktop.Settings;

/// <summary>
/// The "language-change-CODE" scenes, one per offered language: the game's real start up to the main menu (from
/// English, or French for English), a classic level in progress saved, then a player's change of language through
/// the settings, the language list and the confirmation, back to the menu, and the level's Continue. Each step is
/// logged with the labels it shows; the menu and the settings after the change are saved as screenshots in the data
/// folder. The run ends on the game window.
/// </summary>
public static class LanguageChangeScene
{
    public const string NamePrefix = "language-change-";

    /// <summary>The screenshot of the settings window after the change, in the data folder.</summary>
    public const string SettingsShot = "language-change-settings.png";

    /// <summary>The screenshot of the main menu after the change, in the data folder.</summary>
    public const string MenuShot = "language-change-menu.png";

    public const string LogTag = "[LanguageChange]";

    /// <summary>The scene name of each offered language.</summary>
    public static IEnumerable<(SystemLanguageDravolt Language, string Name)> Scenes =>
        AppData.SupportLanguages.Select(l => (l, NameOf(l)));

    public static string NameOf(SystemLanguageDravolt language) => NamePrefix + LocalizationManager.GetLanguageKey(language);

    /// <summary>The language the start speaks before the change to <paramref name="language"/>.</summary>
    public static SystemLanguageDravolt FromLanguage(SystemLanguageDravolt language) =>
        language == SystemLanguageDravolt.English ? SystemLanguageDravolt.French : SystemLanguageDravolt.English;

    /// <summary>The builder of the scene that changes to <paramref name="language"/>: the start scene with the
    /// player's script beside it.</summary>
    public static Action<Scene> BuildFor(SystemLanguageDravolt language) => scene =>
    {
        Prefs.SetInt(GameConstants.Localization.LanguageCurrentKey, (int)FromLanguage(language));
        Prefs.SetInt(GameConstants.PrefsKeys.TutorialCompletedPrefsKey, 1);
        Client.StartScene.Build(scene, () => CompositionRoot.FindRootScope() ?? CompositionRoot.BuildRootScope());
        var player = new GameObject("Language Change Player");
        var script = player.AddComponent<LanguageChangePlayer>();
        script.Language = language;
        Component.DontDestroyOnLoad(player);
    };
}

/// <summary>Plays the language change as a player would, one step at a time, each waiting for what it needs.</summary>
public sealed class LanguageChangePlayer : Component
{
    /// <summary>Frames a step lets pass after its tap, for the windows' transitions.</summary>
    public const int SettleFrames = 90;

    private enum Step
    {
        WaitMenu,
        SaveLevel,
        WaitSaved,
        OpenSettings,
        OpenLanguages,
        PickLanguage,
        Accept,
        WaitReload,
        ShootSettings,
        CloseSettings,
        ShootMenu,
        Continue,
        WaitGame,
        Done,
    }

    private Step _step;
    private int _wait;
    private bool _saved;
    private CurrentLevelProgress? _progress;
    private string? _shot;
    private Engine.DI.Scope? _scope;
    private WindowsManager? _windows;
    private GameManager? _game;
    private CategoriesManager? _categories;

    public SystemLanguageDravolt Language { get; set; }

    protected override void Start() =>
        GameHost.RequireCurrent().AddSystem(FrameStage.EndOfFrame, _ => SaveShot());

    protected override void Update()
    {
        if (_wait > 0)
        {
            _wait--;
            return;
        }

        // The start builds the root scope; its services are taken once it is there.
        if (_scope is null)
        {
            _scope = CompositionRoot.FindRootScope()?.Container;
            if (_scope is null)
            {
                _wait = SettleFrames / 3;
                return;
            }

            (_windows, _game, _categories) = (_scope.Resolve<WindowsManager>(), _scope.Resolve<GameManager>(), _scope.Resolve<CategoriesManager>());
        }

        var (scope, windows, game) = (_scope, _windows!, _game!);
        switch (_step)
        {
            case Step.WaitMenu when windows.TopWindow is MainMenuWindow && LocalizationManager.IsLoaded
                && _categories!.RegularCategories.Count > 0:
                Next(Step.SaveLevel, SettleFrames);
                break;
            case Step.SaveLevel:
                SaveLevel(scope.Resolve<AppData>(), scope.Resolve<CategoriesManager>(), game);
                _step = Step.WaitSaved;
                break;
            case Step.WaitSaved when _saved:
                Menu(windows)?.UpdatePlayButtonTitles();
                Labels("menu before");
                Tap(Menu(windows)?._settingsButton);
                Next(Step.OpenSettings, SettleFrames);
                break;
            case Step.OpenSettings when windows.TopWindow is SettingsWindow settings:
                Labels("settings before");
                Tap(settings._languageButton?._btn);
                Next(Step.OpenLanguages, SettleFrames);
                break;
            case Step.OpenLanguages when windows.TopWindow is LanguagesWindow list:
                var index = AppData.SupportLanguages.ToList().IndexOf(Language);
                Tap(list._languageButtons[index]._btn);
                Next(Step.PickLanguage, SettleFrames);
                break;
            case Step.PickLanguage when windows.TopWindow is LanguageWindows confirm:
                Log.Debug($"{LanguageChangeScene.LogTag} accepting \"{LocalizationManager.GetLanguageKey(Language)}\"");
                Tap(confirm._acceptButton);
                Next(Step.Accept, 1);
                break;
            case Step.Accept:
                Log.Debug($"{LanguageChangeScene.LogTag} accepted \"{LocalizationManager.GetLanguageKey(Language)}\": group {AppData.ClassicServerGroup}");
                _step = Step.WaitReload;
                break;
            case Step.WaitReload when windows.TopWindow is SettingsWindow && !windows.IsOpened<LoadingWindow>()
                && game.LevelProgress is { } now && !ReferenceEquals(now, _progress):
                Next(Step.ShootSettings, SettleFrames);
                break;
            case Step.ShootSettings:
                Labels("settings after");
                _shot = LanguageChangeScene.SettingsShot;
                Next(Step.CloseSettings, 2);
                break;
            case Step.CloseSettings when windows.TopWindow is SettingsWindow settings:
                Tap(settings._exitButton);
                Next(Step.ShootMenu, SettleFrames);
                break;
            case Step.ShootMenu when windows.TopWindow is MainMenuWindow:
                Labels("menu after");
                _shot = LanguageChangeScene.MenuShot;
                Next(Step.Continue, 2);
                break;
            case Step.Continue:
                var progress = game.LevelProgress;
                Log.Debug(string.Create(CultureInfo.InvariantCulture,
                    $"{LanguageChangeScene.LogTag} level before the change: {_progress?.Category} question {_progress?.QuestionId} timer {_progress?.Timer}; after: {progress?.Category} question {progress?.QuestionId} timer {progress?.Timer}"));
                Tap(Menu(windows)?._playButton);
                Next(Step.WaitGame, SettleFrames);
                break;
            case Step.WaitGame when windows.TopWindow is GameWindow && game.LevelProgress is { } playing:
                Log.Debug(string.Create(CultureInfo.InvariantCulture,
                    $"{LanguageChangeScene.LogTag} the game window plays question {playing.QuestionId} of {playing.Category}: {playing.Questions[playing.QuestionId].Question}"));
                Labels("game");
                Log.Debug($"{LanguageChangeScene.LogTag} done");
                _step = Step.Done;
                Next(Step.Done, SettleFrames);
                break;
            case Step.Done:
                GameHost.RequireCurrent().Quit();
                break;
        }
    }

    private static MenuTab? Menu(WindowsManager windows) =>
        windows.TopWindow is MainMenuWindow menu ? menu.GetComponentInChildren<MenuTab>() : null;

    /// <summary>A tap on <paramref name="button"/>, as the pointer's click gives it: nothing when it is off.</summary>
    private static void Tap(Button? button)
    {
        if (button is not null && button.IsActiveAndEnabled && button.IsInteractable())
        {
            button.OnClick.Invoke();
        }
    }

    /// <summary>
    /// Logs every label shown now inside its canvas, tab-separated: the stage, its localisation key ("-" for none),
    /// "cut" when its text does not fit ("-" else) and its text.
    /// </summary>
    private static void Labels(string stage)
    {
        var host = GameHost.RequireCurrent();
        foreach (var scene in host.Scenes.LoadedScenes.Append(host.Scenes.DontDestroyOnLoadScene))
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                foreach (var label in root.GetComponentsInChildren<Label>())
                {
                    if (!label.IsActiveAndEnabled || label.Color.A <= 0 || string.IsNullOrWhiteSpace(label.PlainText) || !OnCanvas(label))
                    {
                        continue;
                    }

                    var key = label.GetComponent<LocalizationText>()?.rule.key ?? "-";
                    var cut = label.IsTruncated ? "cut" : "-";
                    Log.Debug($"{LanguageChangeScene.LogTag} label\t{stage}\t{key}\t{cut}\t{label.PlainText.ReplaceLineEndings(" ")}");
                }
            }
        }
    }

    /// <summary>Whether the label's rect overlaps its root canvas and no group above fades it out (pages slid or
    /// faded aside are not shown).</summary>
    private static bool OnCanvas(Label label)
    {
        Canvas? canvas = null;
        for (var t = label.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Alpha: <= 0 })
            {
                return false;
            }

            canvas = t.GameObject.GetComponent<Canvas>() ?? canvas;
        }

        if (canvas is null)
        {
            return true;
        }

        var (min, max) = Bounds(label.RectTransform);
        var (canvasMin, canvasMax) = Bounds(canvas.GetComponent<RectTransform>()!);
        return min.X < canvasMax.X && max.X > canvasMin.X && min.Y < canvasMax.Y && max.Y > canvasMin.Y;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }

        return (min, max);
    }

    private void Next(Step step, int frames)
    {
        _step = step;
        _wait = frames;
    }

    private void SaveLevel(AppData data, CategoriesManager categories, GameManager game)
    {
        var category = categories.RegularCategories[0].Key;
        data.LoadQuestions(category, 0, 0, null, new(), questions =>
        {
            if (questions is null)
            {
                Log.Warning($"{LanguageChangeScene.LogTag} no level of {category}");
                return;
            }

            var progress = new CurrentLevelProgress(questions, category, false, null) { QuestionId = 3, Timer = 7, Points = 15 };
            progress.Answers[0] = progress.Answers[1] = progress.Answers[2] = true;
            data.SaveCurrentProgress(progress, _ =>
            {
                game.UpdateProgress(progress);
                _progress = progress;
                _saved = true;
                Log.Debug(string.Create(CultureInfo.InvariantCulture,
                    $"{LanguageChangeScene.LogTag} level in progress saved: {category} question {progress.QuestionId}: {progress.Questions[progress.QuestionId].Question}"));
            });
        });
    }

    private void SaveShot()
    {
        if (_shot is not { } name)
        {
            return;
        }

        _shot = null;
        var host = GameHost.RequireCurrent();
        if (host.Backend is RaylibBackend backend && !backend.SaveScreenshot(Path.Combine(Application.PersistentDataPath, name)))
        {
            Log.Warning($"{LanguageChangeScene.LogTag} the screenshot {name} could not be saved");
        }
    }
}
