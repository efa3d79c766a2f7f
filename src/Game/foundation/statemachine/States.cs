namespace Dravolt.StateMachine;

/// <summary>A state that knows the machine it belongs to.</summary>
public abstract class AState<TStateMachine>
{
    protected AState(TStateMachine stateMachine)
    {
        StateMachine = stateMachine;
    }

    protected TStateMachine StateMachine { get; }
}

/// <summary>The phase that prepares a game loop.</summary>
public abstract class APrepareState<T>(T stateMachine) : AState<T>(stateMachine), IState, IExitableState
{
    public abstract void Exit();

    public abstract void Enter();
}

/// <summary>The phase in which the game loop plays; leaving it needs no work unless a derived state adds some.</summary>
public abstract class AGameLoopState<T>(T stateMachine) : AState<T>(stateMachine), IState, IExitableState
{
    public virtual void Exit()
    {
    }

    public abstract void Enter();
}

/// <summary>The phase that leaves a game loop.</summary>
public abstract class ALeaveState<T>(T stateMachine) : AState<T>(stateMachine), IState, IExitableState
{
    public abstract void Exit();

    public abstract void Enter();
}
