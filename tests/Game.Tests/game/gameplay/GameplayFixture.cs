using Client.Core;
using Client.Gameplay;
using Client.Managers;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.Testing;

namespace Game.Tests.GameCore.Gameplay;

/// <summary>A field that records what the gameplay asks of it.</summary>
internal sealed class FakeField : Field
{
    public List<int> Shown { get; } = [];

    public List<int> Disabled { get; } = [];

    public IReadOnlyList<int>? Percents { get; private set; }

    /// <summary>The second shown when the booster pulse was first asked for.</summary>
    public int? PulseFrom { get; private set; }

    public bool InputActive { get; private set; } = true;

    public void Tap(int answer) => OnClick(answer);

    public override void Initialize(QuestionInfo question, string category, IReadOnlyList<string> answers, string[]? hideWords,
        Dictionary<string, int>? rightAnswerChance, AppData? appData, Action onContinue, bool isLifeOpsEvent)
    {
        Disabled.Clear();
        Percents = null;
        InputActive = true;
    }

    public override void Dispose()
    {
    }

    public override void SetInputActive(bool active) => InputActive = active;

    public override void ResetTimer() => Shown.Clear();

    public override void SetTimerWarning(int seconds)
    {
    }

    public override void ShowTimer(int seconds) => Shown.Add(seconds);

    public override void DisableAnswers(IReadOnlyList<int> indices) => Disabled.AddRange(indices);

    public override void SetAnswerPercents(IReadOnlyList<int> percents) => Percents = percents;

    public override void PlayAnswerPercents(Action? onComplete) => onComplete?.Invoke();

    public override void PlayBoostersPulse() => PulseFrom ??= Shown[^1];

    public override void StopBoostersPulse(CurrencyType? type)
    {
    }
}

/// <summary>A trivia gameplay that records its saves and pays its boosters from a purse.</summary>
internal sealed class RecordingGameplay(GameManager manager, Field field, BoostersManager boosters)
    : TriviaGameplay(manager, field, boosters, null)
{
    public List<int> SavedTimers { get; } = [];

    public int Crystals { get; set; } = 100;

    public int Cost { get; set; } = 10;

    protected override void SaveLevelProgress() => SavedTimers.Add(CurrentTimer());

    protected override bool ChargeBooster(CurrencyType type)
    {
        if (Crystals < Cost)
        {
            return false;
        }

        Crystals -= Cost;
        return true;
    }

    private int CurrentTimer() => Manager.LevelProgress?.Timer ?? -1;

    public GameManager Manager { get; } = manager;
}

/// <summary>A headless host with a game manager holding a level, a recording field and a seeded generator.</summary>
internal sealed class GameplayFixture : IDisposable
{
    public GameplayFixture()
    {
        Host = new HeadlessHost();
        IEnumerableExtensions.SetGeneratorForTests(new Random(7));
        Manager = new GameObject(GameManager.ObjectName).AddComponent<GameManager>();
        Progress = Level(3);
        Gameplay = Restore();
    }

    public HeadlessHost Host { get; }

    public GameManager Manager { get; }

    public CurrentLevelProgress Progress { get; private set; }

    public FakeField Field { get; private set; } = null!;

    public BoostersManager Boosters { get; } = BoostersManager.Instance;

    public RecordingGameplay Gameplay { get; private set; }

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
        Manager.SetLevelProgressForTests(Progress);
        return Progress;
    }

    /// <summary>Disposes the gameplay and makes a new one on a new field for the level as it stands, as a restore does.</summary>
    public RecordingGameplay Restore()
    {
        Gameplay?.Dispose();
        Field = new GameObject("Field").AddComponent<FakeField>();
        Gameplay = new RecordingGameplay(Manager, Field, Boosters);
        Manager.SetGameplayForTests(Gameplay);
        return Gameplay;
    }

    /// <summary>Prepares and starts the current question.</summary>
    public void Begin()
    {
        Gameplay.Prepare();
        Gameplay.Start();
    }

    public void Dispose()
    {
        Gameplay.Dispose();
        Host.Dispose();
    }
}
