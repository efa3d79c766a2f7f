namespace Dravolt.StateMachine;

/// <summary>A state entered without a payload.</summary>
public interface IState
{
    void Enter();
}

/// <summary>A state entered with a payload of type <typeparamref name="TPayload"/>.</summary>
public interface IPayloadState<in TPayload>
{
    void Enter(TPayload payload);
}

/// <summary>A state the machine can leave; every registered state is one.</summary>
public interface IExitableState
{
    void Exit();
}

/// <summary>A machine that enters its registered states by type.</summary>
public interface IStateMachine
{
    /// <summary>The state entered last, or null before the first entry.</summary>
    IExitableState? ActiveState { get; }

    void Enter<TState>()
        where TState : class, IState, IExitableState;

    void Enter<TState, TPayload>(TPayload payload)
        where TState : class, IPayloadState<TPayload>, IExitableState;
}

/// <summary>A machine that carries a progress value.</summary>
public interface IProgressStateMachine<out TProgress>
{
    TProgress Progress { get; }
}
