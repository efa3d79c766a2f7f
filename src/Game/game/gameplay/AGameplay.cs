namespace Client.Gameplay;

/// <summary>One level of play: prepared, started, stepped per question and ended; scored by its owner.</summary>
public abstract class AGameplay
{
    /// <summary>How a level ended.</summary>
    public enum EndVariant
    {
        Successful = 0,
        Failed = 1,
        Quit = 2,
        Disconnect = 3,
        ApplicationPause = 4,
        Empty = 5,
        PreSuccessfulEnd = 6,
    }

    public event Action? OnPrepared;

    public event Action? OnStart;

    /// <summary>A question closed; true when it was answered right.</summary>
    public event Action<bool>? OnEndStep;

    public event Action<EndVariant>? OnEnd;

    public virtual void Prepare() => OnPrepared?.Invoke();

    public virtual void Start() => OnStart?.Invoke();

    public virtual void EndStep(bool success) => OnEndStep?.Invoke(success);

    public virtual void End(EndVariant endVariant) => OnEnd?.Invoke(endVariant);

    /// <summary>Drops the question listeners; the other events keep theirs.</summary>
    public virtual void Dispose() => OnEndStep = null;
}
