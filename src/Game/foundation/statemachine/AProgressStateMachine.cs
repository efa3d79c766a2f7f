namespace Dravolt.StateMachine;

/// <summary>A state machine that carries a progress value its states read and write.</summary>
public abstract class AProgressStateMachine<TProgress> : AStateMachine, IProgressStateMachine<TProgress>
{
    public virtual TProgress Progress { get; set; } = default!;
}
