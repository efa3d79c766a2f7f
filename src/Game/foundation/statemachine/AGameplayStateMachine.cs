namespace Dravolt.StateMachine;

/// <summary>
/// A game loop's machine: a progress value, the arguments it was started with, and initialise, start and leave
/// steps. A derived machine registers its states in <see cref="Initalize"/> and extends <see cref="Start"/> to
/// enter its first state.
/// </summary>
public abstract class AGameplayStateMachine<TProgress, TStartArgs> : AProgressStateMachine<TProgress>
{
    /// <summary>The arguments of the last <see cref="Start"/>.</summary>
    public TStartArgs StartArgs { get; private set; } = default!;

    public abstract void Initalize();

    /// <summary>Keeps the arguments in <see cref="StartArgs"/>.</summary>
    public virtual void Start(TStartArgs startArgs) => StartArgs = startArgs;

    public abstract void Leave();
}
