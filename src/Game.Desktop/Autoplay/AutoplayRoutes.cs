using Client.Gameplay;
using Client.Views;
using Dravolt.Localizations;
using Engine;
using Engine.UI;

namespace Game.Desktop.Autoplay;

/// <summary>
/// The routes of <c>--autoplay</c>. "first" plays a fresh data folder's first level to its end and back home;
/// "quit" starts a level, answers one question and quits through the back button; "continue" starts again on the
/// same folder and resumes the level left there. The question steps print the question index and the seconds left
/// (<see cref="QuestionLine"/>) so that two runs can be compared.
/// </summary>
public static class AutoplayRoutes
{
    public const string First = "first";
    public const string Quit = "quit";
    public const string Continue = "continue";

    /// <summary>The questions of a level.</summary>
    public const int LevelQuestions = 5;

    /// <summary>The name of the category choice's first category button.</summary>
    public const string FirstCategoryButtonName = "Category 1";

    public static IReadOnlyList<string> Names { get; } = [First, Quit, Continue];

    /// <summary>The steps of the route <paramref name="name"/>, one of <see cref="Names"/>.</summary>
    public static IReadOnlyList<AutoplayStep> Steps(string name) => name switch
    {
        First => [.. Tutorial(), .. ToLevel(), .. Enumerable.Range(0, LevelQuestions).SelectMany(q => Question(q, answerRight: true)),
            .. EndOfLevel(), Home("home")],
        Quit => [.. Tutorial(), .. ToLevel(), .. Question(0, answerRight: true), QuitLevel(1), Home("menu-after-quit")],
        Continue => [ContinueLevel(), Resumed()],
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, $"known routes: {string.Join(", ", Names)}"),
    };

    /// <summary>The line a step prints of the level in progress: "autoplay: question INDEX seconds SECONDS".</summary>
    public static string QuestionLine(AutoplayWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var level = world.Level;
        return level is null ? "autoplay: no level in progress" : $"autoplay: question {level.QuestionId} seconds {level.Timer}";
    }

    /// <summary>
    /// A fresh folder's tutorial, left through its skip; the category choice it opens over the menu is closed, so
    /// that the level starts from the menu's play.
    /// </summary>
    private static IEnumerable<AutoplayStep> Tutorial() =>
    [
        new("tutorial", "the first run's tutorial", w => w.TopIs<TutorialWindow>(), w => (w.Top as TutorialWindow)?._skipBtn?.GameObject),
        new("categories-after-tutorial", "the category choice after the tutorial",
            w => w.Top is ChooseCategoryWindow { IsRevealing: false }, w => (w.Top as ChooseCategoryWindow)?._closeButton?.GameObject),
    ];

    /// <summary>The end-of-level window's tap once its count is done, then the week's board after the level and its Home.</summary>
    private static IEnumerable<AutoplayStep> EndOfLevel() =>
    [
        new("end-level", "the end-of-level window", w => w.TopIs<EndLevelWindow>(), w => (w.Top as EndLevelWindow)?._tapZone?.GameObject),
        new("leaderboard-win", "the week's board after the level", w => w.TopIs<LeaderboardWinWindow>(),
            w => (w.Top as LeaderboardWinWindow)?._homeButton?.GameObject),
    ];

    private static IEnumerable<AutoplayStep> ToLevel() =>
    [
        new("menu", "the main menu", w => w.TopIs<MainMenuWindow>(), w => w.InTop(MainMenuWindow.PlayButtonName)),
        new("categories", "the category choice with its categories shown",
            w => w.Top is ChooseCategoryWindow { IsRevealing: false }, w => w.InTop(FirstCategoryButtonName)),
    ];

    /// <summary>
    /// The question of index <paramref name="index"/> answered, the field's continue once the answers have shown
    /// right and wrong, then the end-of-question window's continue.
    /// </summary>
    private static IEnumerable<AutoplayStep> Question(int index, bool answerRight) =>
    [
        new($"question-{index + 1}", $"the game window on question {index + 1}", w => OnQuestion(w, index), w => Answer(w, answerRight))
        {
            Report = (w, output) => output.WriteLine(QuestionLine(w)),
        },
        new($"answered-{index + 1}", $"the field's continue button after question {index + 1}",
            w => w.Top is GameWindow && w.Game?.Gameplay is TriviaGameplay { IsEndGameAnimationPlaying: true },
            w => (w.Top as GameWindow)?.Field._continueButton?.GameObject),
        new($"end-question-{index + 1}", $"the end-of-question window of question {index + 1}",
            w => w.TopIs<AEndQuestionWindow>(), w => (w.Top as AEndQuestionWindow)?._continueButton?.GameObject),
    ];

    /// <summary>The seconds of the question's countdown the quit step lets go first, so that a resume can be told from a restart.</summary>
    public const int SecondsBeforeQuit = 3;

    private static AutoplayStep QuitLevel(int index) =>
        new($"question-{index + 1}-quit", $"the game window on question {index + 1}, {SecondsBeforeQuit} s into its countdown",
            w => OnQuestion(w, index) && w.Game?.Gameplay is TriviaGameplay trivia && w.Level!.Timer <= trivia.QuestionTime - SecondsBeforeQuit,
            w => (w.Top as GameWindow)?._backButton?.GameObject)
        {
            Report = (w, output) => output.WriteLine(QuestionLine(w)),
        };

    /// <summary>The menu's play button with the continue title, shown while a level is in progress.</summary>
    private static AutoplayStep ContinueLevel() =>
        new("menu-continue", "the main menu with its continue button",
            w => w.TopIs<MainMenuWindow>() && w.Level is not null && ShowsContinue(w.InTop(MainMenuWindow.PlayButtonName)),
            w => w.InTop(MainMenuWindow.PlayButtonName));

    private static bool ShowsContinue(GameObject? play)
    {
        var continueText = LockitKey.main_menu_continue_game_btn.Translate();
        return play?.GetComponentsInChildren<Label>().Exists(label => label.Text == continueText) == true;
    }

    private static AutoplayStep Resumed() =>
        new("resumed", "the game window on the level left", w => w.TopIs<GameWindow>() && w.Level is not null, null)
        {
            Report = (w, output) => output.WriteLine(QuestionLine(w)),
        };

    private static AutoplayStep Home(string name) => new(name, "the main menu", w => w.TopIs<MainMenuWindow>(), null);

    private static bool OnQuestion(AutoplayWorld world, int index) =>
        world.TopIs<GameWindow>() && world.Level?.QuestionId == index && world.Game?.Gameplay is TriviaGameplay;

    /// <summary>The right answer's button on the field, or another one.</summary>
    private static GameObject? Answer(AutoplayWorld world, bool right)
    {
        if (world.Top is not GameWindow window || world.Game?.Gameplay is not TriviaGameplay trivia || trivia.Answers.Count == 0)
        {
            return null;
        }

        var buttons = window.Field._answerButtons;
        var id = right ? trivia.RightAnswerId : (trivia.RightAnswerId + 1) % trivia.Answers.Count;
        return id >= 0 && id < buttons.Length ? buttons[id]._button?.GameObject : null;
    }
}
