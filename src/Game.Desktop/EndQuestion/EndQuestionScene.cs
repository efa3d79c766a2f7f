using Client.Core;
using Client.Shop;
using Client.Views;
using Dravolt.Localizations;
using Dravolt.Tabs;
using Dravolt.Tools.Extensions;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Storage;

namespace Game.Desktop.EndQuestion;

/// <summary>One state of the end-of-question scene: which window, which answer of a five-question level.</summary>
/// <param name="Name">The state's name, for screenshots.</param>
/// <param name="WithFact">The window with the fact, else the one without.</param>
/// <param name="Answers">The answers so far; the last is the one just given.</param>
/// <param name="Fast">The answer came within the fast-answer window; its fact is the long one.</param>
/// <param name="Difficult">The difficult-question notice opens over the window.</param>
public sealed record EndQuestionState(string Name, bool WithFact, bool[] Answers, bool Fast, bool Difficult = false);

/// <summary>
/// The "endquestion" scene: the end-of-question windows over a five-question level, one state after another, each
/// <see cref="StateFrames"/> frames long: a fast right answer with a long fact that scrolls, a wrong answer with the
/// dislike pressed, a right answer without a fact, the level's last answer without a fact, and the difficult-question
/// notice, which stays. Settings are in memory; the mascot is drawn from a fixed seed.
/// </summary>
public static class EndQuestionScene
{
    public const string Name = "endquestion";

    /// <summary>The frames each state stays.</summary>
    public const int StateFrames = 120;

    /// <summary>Frames into a state at which it has shown and settled.</summary>
    public const int SettledFrame = 100;

    /// <summary>Frames into the first state at which its fact is scrolled down a little with the scroll bar shown.</summary>
    public const int ScrollFrame = 60;

    private const int Seed = 3;

    public const string LongFact =
        "Mars looks red because its surface is covered in iron oxide, the same compound that makes rust. Fine dust of it is " +
        "lifted by the wind into the thin air, so even the sky can turn a butterscotch colour by day, while sunsets there " +
        "look blue. The planet has the tallest volcano known, Olympus Mons, about two and a half times the height of Everest, " +
        "and a canyon, Valles Marineris, that would stretch across a whole continent on Earth. A day on Mars lasts a little " +
        "over 24 hours and 37 minutes, but its year takes 687 Earth days. Its two small moons, Phobos and Deimos, may be " +
        "captured asteroids, and Phobos is slowly spiralling inwards.";

    public const string ShortFact = "The Great Wall of China is not visible from space with the naked eye, despite the popular claim.";

    /// <summary>The states in the order the scene shows them.</summary>
    public static IReadOnlyList<EndQuestionState> States { get; } =
    [
        new("right-fast", WithFact: true, [true, false, true], Fast: true),
        new("wrong", WithFact: true, [true, false], Fast: false),
        new("right-without-fact", WithFact: false, [true, false, true, true], Fast: false),
        new("last-without-fact", WithFact: false, [true, false, true, true, false], Fast: false),
        new("difficult", WithFact: true, [true, true, false, true], Fast: false, Difficult: true),
    ];

    /// <summary>The frames until the last state has opened.</summary>
    public static int LastStateFrame => (States.Count - 1) * StateFrames;

    /// <summary>The frame at which state <paramref name="index"/> has settled.</summary>
    public static int ShotFrame(int index) => (index * StateFrames) + SettledFrame;

    public static void Build(Scene scene, Scope root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        var previousStore = LevelDemo.Prepare(root);
        IEnumerableExtensions.UseSeed(Seed);
        AppData.PlayerLevel = 6;

        root.Resolve<ShopContainer>().AddCurrencyCount(CurrencyType.Crystals, 120);
        var scope = LevelDemo.CreateScope(root);
        var demo = new GameObject("End Of Question Demo").AddComponent<EndQuestionDemo>();
        demo.PreviousStore = previousStore;
        demo.Scope = scope;
        demo.Windows = scope.Resolve<WindowsManager>();
    }

    /// <summary>The level of <paramref name="state"/>: five questions, the answers so far recorded, the next one pointed at.</summary>
    public static CurrentLevelProgress Level(EndQuestionState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var questions = Enumerable.Range(0, 5).Select(i => new QuestionInfo
        {
            Key = $"demo_{i}",
            Question = "Which planet is known as the Red Planet?",
            Fact = ShortFact,
            Right = "Mars",
            Wrong = ["Venus", "Jupiter", "Mercury"],
        }).ToArray();
        var progress = new CurrentLevelProgress(questions, "space", false, null);
        for (var i = 0; i < state.Answers.Length; i++)
        {
            progress.Answers[i] = state.Answers[i];
            progress.IsStarted[i] = true;
        }

        progress.QuestionId = state.Answers.Length;
        if (state.Fast)
        {
            questions[progress.QuestionId - 1].Fact = LongFact;
        }

        return progress;
    }
}

/// <summary>Shows the scene's states in turn, each as the game manager opens the window after an answer.</summary>
public sealed class EndQuestionDemo : Component
{
    private int _frame;
    private AEndQuestionWindow? _window;

    public ISettingsStore? PreviousStore { get; set; }

    /// <summary>The scene's own scope, disposed with the scene.</summary>
    public Scope? Scope { get; set; }

    public WindowsManager Windows { get; set; } = null!;

    /// <summary>The window of the current state, once open.</summary>
    public AEndQuestionWindow? Window => _window;

    protected override void Update()
    {
        if (!LocalizationManager.IsLoaded)
        {
            return;
        }

        var states = EndQuestionScene.States;
        var index = _frame / EndQuestionScene.StateFrames;
        var inState = _frame % EndQuestionScene.StateFrames;
        if (index >= states.Count)
        {
            return;
        }

        _frame++;
        if (inState == 0)
        {
            Show(states[index]);
        }
        else if (inState == EndQuestionScene.ScrollFrame && index == 0 && _window is EndQuestionWindow fact)
        {
            ScrollALittle(fact);
        }
        else if (inState == EndQuestionScene.ScrollFrame && states[index].Name == "wrong" && _window is EndQuestionWindow wrong)
        {
            wrong.OnClickDislike();
        }
    }

    protected override void OnDestroy()
    {
        Scope?.Dispose();
        if (PreviousStore is not null)
        {
            Prefs.Store = PreviousStore;
        }

        base.OnDestroy();
    }

    private void Show(EndQuestionState state)
    {
        Windows.CloseAllFast();
        AEndQuestionWindow window = state.WithFact ? Windows.GetWindow<EndQuestionWindow>() : Windows.GetWindow<EndQuestionWithoutFactWindow>();
        window.PreInitializeAnimation(AnimationWindowType.pos, Side.Right, Side.Left);
        window.Initialize(EndQuestionScene.Level(state), state.Fast, null, true, false);
        Windows.ShowWindow(window);
        if (state.Difficult)
        {
            Windows.OpenWindow<DifficultQuestionWindow>(w => w.Initialize(null));
        }

        _window = window;
    }

    /// <summary>Scrolls the long fact down a little and shows the scroll bar, as a touch does.</summary>
    private static void ScrollALittle(EndQuestionWindow window)
    {
        if (window._scrollRectExtension is not { ScrollView: { Content: { } content } } extension)
        {
            return;
        }

        content.AnchoredPosition = content.AnchoredPosition with { Y = 140 };
        extension.TryShow();
    }
}
