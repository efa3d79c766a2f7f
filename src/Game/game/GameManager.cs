using Client.Gameplay;
using Engine;
using UI;

namespace Client.Managers;

/// <summary>
/// The hub of play, on its own persistent object "GameManager": it holds at most one gameplay at a time and lets
/// the screens hold its countdown while they cover the question.
/// </summary>
public class GameManager : Component, IGameplayPause
{
    public const string ObjectName = "GameManager";

    private object? _gameplay;

    /// <summary>Pauses (true) or resumes (false) the current gameplay when it can be paused; otherwise nothing.</summary>
    public void SetPauseGameplay(bool active)
    {
        if (_gameplay is IPausebleGameplay pausable)
        {
            pausable.SetPause(active);
        }
    }

    /// <summary>Makes <paramref name="gameplay"/> the current one (none: no gameplay).</summary>
    internal void SetGameplayForTests(object? gameplay) => _gameplay = gameplay;
}
