using Client.Core;

namespace Client.Gameplay;

/// <summary>The question field as the gameplay drives it: answers, countdown display, counters and booster pulses.</summary>
public abstract class Field
{
    /// <summary>The player tapped the answer at this shown index.</summary>
    public abstract event Action<int>? OnSelectAnswer;

    /// <summary>Shows a question with its answers in shown order; <paramref name="onContinue"/> runs on the continue tap.</summary>
    public abstract void Initialize(QuestionInfo question, string category, IReadOnlyList<string> answers, string[]? hideWords,
        Dictionary<string, int>? rightAnswerChance, AppData? appData, Action onContinue, bool isLifeOpsEvent);

    /// <summary>Clears the shown question.</summary>
    public abstract void Dispose();

    /// <summary>Switches the answers, boosters and currency panels on or off.</summary>
    public abstract void SetInputActive(bool active);

    public abstract void ResetTimer();

    /// <summary>From this many seconds left the countdown shows its warning.</summary>
    public abstract void SetTimerWarning(int seconds);

    public abstract void ShowTimer(int seconds);

    /// <summary>Switches off the answers at these shown indices.</summary>
    public abstract void DisableAnswers(IReadOnlyList<int> indices);

    /// <summary>Hands the counters one percentage per shown answer, not yet shown.</summary>
    public abstract void SetAnswerPercents(IReadOnlyList<int> percents);

    /// <summary>Counts the counters up; <paramref name="onComplete"/> runs when they have.</summary>
    public abstract void PlayAnswerPercents(Action? onComplete);

    /// <summary>Starts the booster pulse (once per question).</summary>
    public abstract void PlayBoostersPulse();

    /// <summary>Stops one booster's pulse; none: all of them.</summary>
    public abstract void StopBoostersPulse(CurrencyType? type);
}
