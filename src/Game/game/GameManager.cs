using Client.Core;
using Client.Gameplay;
using Engine;
using UI;

namespace Client.Managers;

/// <summary>
/// The hub of play, on its own persistent object "GameManager": it holds at most one gameplay at a time and lets
/// the screens hold its countdown while they cover the question.
/// </summary>
public partial class GameManager : Component, IGameplayPause
{
    public const string ObjectName = "GameManager";

    private AGameplay? _gameplay;

    /// <summary>The classic level in progress, or none.</summary>
    public CurrentLevelProgress? LevelProgress { get; private set; }

    /// <summary>The live-operations event level in progress, or none.</summary>
    public CurrentLevelProgress? LevelProgressEvent { get; private set; }

    /// <summary>Pauses (true) or resumes (false) the current gameplay when it can be paused; otherwise nothing.</summary>
    public void SetPauseGameplay(bool active)
    {
        if (_gameplay is IPausebleGameplay pausable)
        {
            pausable.SetPause(active);
        }
    }

    /// <summary>Makes <paramref name="gameplay"/> the current one (none: no gameplay).</summary>
    internal void SetGameplayForTests(AGameplay? gameplay) => _gameplay = gameplay;

    /// <summary>Makes <paramref name="progress"/> the classic level in progress (none: no level).</summary>
    internal void SetLevelProgressForTests(CurrentLevelProgress? progress) => LevelProgress = progress;

    /// <summary>Makes <paramref name="progress"/> the event level in progress (none: no level).</summary>
    internal void SetLevelProgressEventForTests(CurrentLevelProgress? progress) => LevelProgressEvent = progress;
}
