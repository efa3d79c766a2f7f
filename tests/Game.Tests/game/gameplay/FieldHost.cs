using Client.Core;
using Client.Gameplay;
using Client.Views;
using Dravolt.Tools.Extensions;
using Game.Tests.Shell.Currency;

namespace Game.Tests.GameCore.Gameplay;

/// <summary>
/// The game window from its template on the currency services' window manager, its real question field played by
/// a recording gameplay over a level of two questions, on a manual clock and a seeded generator.
/// </summary>
internal sealed class FieldHost : IDisposable
{
    public FieldHost(int wrongAnswers = 3)
    {
        Currency = new CurrencyHost();
        ScreensTemplates.Register(Currency.Host.Host.Assets);
        IEnumerableExtensions.SetGeneratorForTests(new Random(7));
        Window = Currency.Windows.OpenWindow<GameWindow>();
        Window.Initialize(false);
        Currency.Run(1);
        Level(wrongAnswers);
        Gameplay = Restore();
    }

    public CurrencyHost Currency { get; }

    public Engine.Testing.HeadlessHost Host => Currency.Host;

    public GameWindow Window { get; }

    public Field Field => Window.Field;

    public CurrentLevelProgress Progress { get; private set; } = null!;

    public RecordingGameplay Gameplay { get; private set; }

    public BoostersManager Boosters => BoostersManager.Instance;

    /// <summary>Makes the level in progress two questions with this many wrong answers each.</summary>
    public CurrentLevelProgress Level(int wrongAnswers)
    {
        var questions = Enumerable.Range(0, 2).Select(q => new QuestionInfo
        {
            Key = $"q{q}",
            Question = $"question {q}",
            Right = "right",
            Wrong = [.. Enumerable.Range(0, wrongAnswers).Select(w => $"wrong {w}")],
        }).ToArray();
        Progress = new CurrentLevelProgress(questions, "cat", false, null);
        Currency.GameManager.SetLevelProgressForTests(Progress);
        return Progress;
    }

    /// <summary>Disposes the gameplay and makes a new one on the same field for the level as it stands, as a restore does.</summary>
    public RecordingGameplay Restore()
    {
        Gameplay?.Dispose();
        Gameplay = new RecordingGameplay(Currency.GameManager, Field, Boosters);
        Currency.GameManager.SetGameplayForTests(Gameplay);
        return Gameplay;
    }

    /// <summary>Prepares and starts the current question, one frame run.</summary>
    public void Begin()
    {
        Gameplay.Prepare();
        Gameplay.Start();
        Host.RunFrame();
    }

    /// <summary>The shown answer button of <paramref name="text"/>.</summary>
    public AnswerButton Button(string text) => Field.GetButtons().Single(b => b.GetAnswer == text);

    /// <summary>A shown wrong answer that still takes taps.</summary>
    public AnswerButton WrongButton() => Field.GetButtons().First(b => b.GetAnswer != "right" && b.IsInteractable);

    public BoosterView Booster(CurrencyType type) => Field._boosterViews.Single(b => b.CurrencyType == type);

    public void Run(double seconds) => Currency.Run(seconds);

    public void Dispose()
    {
        Gameplay.Dispose();
        Currency.Dispose();
    }
}
