namespace Dravolt.StateMachine;

/// <summary>
/// A state machine whose states are objects registered by their type in <see cref="States"/>. Entering a type
/// exits the active state first, makes the new one active and only then enters it; entering the state that is
/// already active does nothing. Main thread only.
/// </summary>
public abstract class AStateMachine : IStateMachine
{
    /// <summary>The states by type; the derived machine fills it.</summary>
    protected readonly Dictionary<Type, IExitableState> States = [];

    private IExitableState? _activeState;

    public virtual IExitableState? ActiveState => _activeState;

    public virtual void Enter<TState>()
        where TState : class, IState, IExitableState => ChangeState<TState>()?.Enter();

    public virtual void Enter<TState, TPayload>(TPayload payload)
        where TState : class, IPayloadState<TPayload>, IExitableState => ChangeState<TState>()?.Enter(payload);

    /// <summary>The object registered under <typeparamref name="TState"/>, or null when it is not a <typeparamref name="TState"/>.</summary>
    /// <exception cref="KeyNotFoundException">Nothing is registered under <typeparamref name="TState"/>.</exception>
    protected TState? GetState<TState>()
        where TState : class, IExitableState => States[typeof(TState)] as TState;

    /// <summary>
    /// Exits the active state and makes the state of <typeparamref name="TState"/> active; returns it, or null when
    /// it already was the active one (then nothing changes). When the registered object is not a
    /// <typeparamref name="TState"/> the machine is left with no active state and null is returned.
    /// </summary>
    /// <exception cref="KeyNotFoundException">Nothing is registered under <typeparamref name="TState"/>; nothing changed.</exception>
    protected TState? ChangeState<TState>()
        where TState : class, IExitableState
    {
        var state = GetState<TState>();
        if (ReferenceEquals(state, _activeState))
        {
            return null;
        }

        _activeState?.Exit();
        var next = GetState<TState>();
        _activeState = next;
        return next;
    }
}
