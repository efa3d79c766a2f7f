using Client.Core;
using Client.Gameplay;
using Client.Managers;
using Client.Shop;
using Client.Views;
using Dravolt.Localizations;
using Dravolt.Tools.Extensions;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Storage;

namespace Game.Desktop.Question;

/// <summary>
/// The "question" scene: the game window with one question of four answers, played by itself on settings in
/// memory. The countdown starts at <see cref="StartSeconds"/>, so it soon turns to its warning colour and the
/// boosters pulse; the half booster takes two wrong answers away, a wrong answer is tapped, and the end of the
/// question plays (percentages, the wrong and the right answer, the broken heart, the continue button). Then
/// the question starts again. The answers are shuffled from a fixed seed.
/// </summary>
public static class QuestionScene
{
    public const string Name = "question";

    /// <summary>The seconds left when the countdown starts.</summary>
    public const int StartSeconds = 10;

    /// <summary>Frames from the question's set-up to the start of its countdown.</summary>
    public const int StartFrame = 20;

    /// <summary>The frame, counted from the set-up, at which the half booster is tapped.</summary>
    public const int BoosterFrame = 150;

    /// <summary>The frame, counted from the set-up, at which a wrong answer is tapped.</summary>
    public const int AnswerFrame = 210;

    public const string QuestionText = "Which planet is known as the Red Planet?";
    public const string RightAnswer = "Mars";

    private const int Seed = 5;

    public static readonly string[] WrongAnswers = ["Venus", "Jupiter", "Mercury"];

    public static void Build(Scene scene, Scope root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        var previousStore = LevelDemo.Prepare(root);
        IEnumerableExtensions.UseSeed(Seed);

        var shop = root.Resolve<ShopContainer>();
        shop.AddCurrencyCount(CurrencyType.Crystals, 100);
        // The game controller lives in the scene's own scope, with a window manager that injects it.
        var scope = LevelDemo.CreateScope(root);
        var demo = new GameObject("Question Demo").AddComponent<QuestionDemo>();
        demo.PreviousStore = previousStore;
        demo.Scope = scope;
        demo.Windows = scope.Resolve<WindowsManager>();
        demo.Manager = scope.Resolve<GameManager>();
    }

    /// <summary>The scene's level: the question and one more, so the level goes on after it.</summary>
    public static CurrentLevelProgress Level()
    {
        QuestionInfo Question(string key) => new()
        {
            Key = key,
            Question = QuestionText,
            Right = RightAnswer,
            Wrong = [.. WrongAnswers],
        };

        return new CurrentLevelProgress([Question("red_planet"), Question("red_planet_2")], "space", false, null)
        {
            Timer = StartSeconds,
        };
    }
}

/// <summary>Plays the question scene's question on the game window, again and again.</summary>
public sealed class QuestionDemo : Component
{
    private GameWindow? _window;
    private TriviaGameplay? _gameplay;
    private int _frame;
    private bool _restart;

    public ISettingsStore? PreviousStore { get; set; }

    /// <summary>The scene's own scope, disposed with the scene.</summary>
    public Scope? Scope { get; set; }

    public WindowsManager Windows { get; set; } = null!;

    public GameManager Manager { get; set; } = null!;

    /// <summary>The window the question plays on, once it is open.</summary>
    public GameWindow? Window => _window;

    public TriviaGameplay? Gameplay => _gameplay;

    protected override void Update()
    {
        if (!LocalizationManager.IsLoaded)
        {
            return;
        }

        if (_window is null)
        {
            _window = Windows.OpenWindow<GameWindow>();
            _window.Initialize(false);
            Begin();
        }

        if (_restart)
        {
            _restart = false;
            _window.Initialize(false);
            Begin();
        }

        _frame++;
        var field = _window.Field;
        switch (_frame)
        {
            case QuestionScene.StartFrame:
                _gameplay?.Start();
                break;
            case QuestionScene.BoosterFrame:
                Array.Find(field._boosterViews, b => b.CurrencyType == CurrencyType.HalfAnswers)?.OnClick();
                break;
            case QuestionScene.AnswerFrame:
                TapWrongAnswer(field);
                break;
        }
    }

    protected override void OnDestroy()
    {
        _gameplay?.Dispose();
        Scope?.Dispose();
        if (PreviousStore is not null)
        {
            Prefs.Store = PreviousStore;
        }

        base.OnDestroy();
    }

    private void Begin()
    {
        _gameplay?.Dispose();
        Manager.UpdateProgress(QuestionScene.Level());
        // No application data: the scene saves nothing and loads no pictures.
        var gameplay = new TriviaGameplay(Manager, _window!.Field, BoostersManager.Instance, null);
        gameplay.OnEndStep += _ => gameplay.EndGameWithAnimation(() => _restart = true, true);
        _gameplay = gameplay;
        gameplay.Prepare();
        var level = LocalizationManager.TranslateKey(LockitKey.game_wnd_level_title);
        _window.Field._questionView?.SetLevelTitle(string.Format(System.Globalization.CultureInfo.InvariantCulture, level, 3));
        _frame = 0;
    }

    /// <summary>Taps the first wrong answer that is still shown and takes taps.</summary>
    private void TapWrongAnswer(Field field)
    {
        if (_gameplay is null)
        {
            return;
        }

        foreach (var button in field.GetButtons())
        {
            if (button.Id != _gameplay.RightAnswerId && button.IsInteractable)
            {
                button.OnClick();
                return;
            }
        }
    }
}
