using Engine;

namespace Client.MiniGames;

/// <summary>
/// The base of a mini-game: a round is prepared with the game's configuration and callbacks, started, and ends by
/// handing its rewards to <see cref="OnRewarded"/>, whose end action makes the game ready again.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings and state the template may read.</remarks>
public abstract class AMiniGame<TCurrency, TReward> : Component
    where TReward : IMGReward<TCurrency>
{
    /// <summary>The round's state; <see cref="GameState"/> raises <see cref="OnNeedUpdateView"/> on each change.</summary>
    protected GameState _gameState;

    /// <summary>The configuration given to <see cref="PrepareGame"/>.</summary>
    protected IMGConfig<TCurrency, TReward>? _mgConfig;

    /// <summary>Raised when a round starts.</summary>
    public Action? OnStarted;

    /// <summary>Raised when a round has ended and its rewards have been shown.</summary>
    public Action? OnStopped;

    /// <summary>Raised with the rewards won and the action to call once the game has shown them.</summary>
    public Action<List<TReward>, Action>? OnRewarded;

    /// <summary>Raised with the new state whenever the state changes.</summary>
    public Action<GameState>? OnNeedUpdateView;

    /// <summary>The round's state; writing the current state again raises nothing.</summary>
    public virtual GameState GameState
    {
        get => _gameState;
        set
        {
            if (_gameState == value)
            {
                return;
            }

            _gameState = value;
            OnNeedUpdateView?.Invoke(value);
        }
    }

    public abstract MGType MinigameType { get; }

    /// <summary>Keeps the configuration and makes the three callbacks the only handlers of their events.</summary>
    public virtual void PrepareGame(
        IMGConfig<TCurrency, TReward> mgConfig, Action? onStartedCallback, Action? onStoppedCallback, Action<List<TReward>, Action>? onRewardedCallback)
    {
        _mgConfig = mgConfig;
        OnStarted = onStartedCallback;
        OnStopped = onStoppedCallback;
        OnRewarded = onRewardedCallback;
    }

    public abstract void StartGame();

    public abstract void PrepareStop();

    public abstract void StopGame();

    public abstract void AfterStopGame();

    public abstract void Dispose();
}
