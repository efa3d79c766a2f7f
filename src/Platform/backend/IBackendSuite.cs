namespace Platform.Backend;

/// <summary>What the backend suite's dependency check found.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>How much the suite says about itself.</summary>
public enum BackendLogLevel
{
    Verbose,
    Debug,
    Info,
    Warning,
    Error,
    Assert,
}

/// <summary>
/// The mobile backend suite as the game uses it: the dependency check, analytics collection, events, the user id and
/// user properties, crash reporting of non-fatal exceptions, performance traces and the messaging token.
/// </summary>
public interface IBackendSuite
{
    void SetLogLevel(BackendLogLevel level);

    /// <summary>Checks the suite's dependencies and fixes what it can. The task may complete on any thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetUserProperty(string name, string? value);

    /// <summary>One analytics event; an empty list logs the event by name alone.</summary>
    void LogEvent(string name, IReadOnlyList<BackendParameter> parameters);

    /// <summary>The user id that analytics events carry.</summary>
    void SetUserId(string userId);

    /// <summary>Erases the analytics data collected for this installation.</summary>
    void ResetAnalyticsData();

    /// <summary>Whether the messaging service registers for a token when it starts.</summary>
    void SetTokenRegistrationOnInitEnabled(bool enabled);

    /// <summary>The messaging service's registration token; empty when it has none. May complete on any thread.</summary>
    Task<string> GetMessagingTokenAsync();

    /// <summary>Raised with every registration token the messaging service receives; any thread.</summary>
    event Action<string>? MessagingTokenReceived;

    /// <summary>Records a non-fatal exception; any thread.</summary>
    void RecordException(Exception exception);

    /// <summary>The user id that crash reports carry; any thread.</summary>
    void SetCrashUserId(string userId);

    void SetPerformanceCollectionEnabled(bool enabled);

    /// <summary>A new, not yet started trace.</summary>
    IBackendTrace CreateTrace(string name);
}

/// <summary>One performance trace: started, given metrics and attributes, stopped.</summary>
public interface IBackendTrace
{
    string Name { get; }

    void Start();

    void Stop();

    void IncrementMetric(string metricName, long incrementBy);

    void PutAttribute(string attributeName, string attributeValue);

    void RemoveAttribute(string attributeName);
}
