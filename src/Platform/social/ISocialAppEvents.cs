namespace Platform.Social;

/// <summary>The social network's app-events service: started once, then told app events.</summary>
public interface ISocialAppEvents
{
    bool IsInitialized { get; }

    /// <summary>The social network's application id; empty for none.</summary>
    string AppId { get; }

    /// <summary>Starts the service; <paramref name="onInitComplete"/> runs once it is ready, at once or later.</summary>
    void Initialize(Action onInitComplete);

    void ActivateApp();

    void SetAutoLogAppEventsEnabled(bool enabled);

    /// <summary>One app event with an optional value to sum and its parameters.</summary>
    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object?> parameters);
}
