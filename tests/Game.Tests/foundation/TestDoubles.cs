using Engine;
using Platform.Backend;
using Platform.Device;

namespace Game.Tests.Foundation;

/// <summary>A network whose reachability the test sets and whose pings it answers by hand.</summary>
internal sealed class ScriptedReachability : INetworkReachability
{
    public bool IsReachable
    {
        get
        {
            Reads++;
            return Reachable;
        }
    }

    public bool Reachable { get; set; }

    public int Reads { get; private set; }

    /// <summary>Pings sent so far, each with its token and its answer to complete.</summary>
    public List<(CancellationToken Token, TaskCompletionSource<bool> Answer)> Pings { get; } = [];

    /// <summary>Answers every new ping at once with this, when set.</summary>
    public bool? AutoAnswer { get; set; }

    public Task<bool> PingAsync(string host, TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        var answer = new TaskCompletionSource<bool>();
        cancellationToken.Register(() => answer.TrySetCanceled(cancellationToken));
        Pings.Add((cancellationToken, answer));
        if (AutoAnswer is { } auto)
        {
            answer.TrySetResult(auto);
        }

        return answer.Task;
    }
}

/// <summary>A backend suite that records what the game asks and answers dependency checks from a script.</summary>
internal sealed class ScriptedBackendSuite : IBackendSuite
{
    private readonly Queue<Task<DependencyStatus>> _answers = new();

    public List<string> Calls { get; } = [];

    public BackendLogLevel? LogLevel { get; private set; }

    public int Checks { get; private set; }

    public bool AnalyticsEnabled { get; private set; }

    public List<(string Name, string? Value)> UserProperties { get; } = [];

    public List<Exception> Exceptions { get; } = [];

    public string? CrashUserId { get; private set; }

    /// <summary>The answer of checks after the scripted ones run out.</summary>
    public DependencyStatus Default { get; set; } = DependencyStatus.Available;

    public void Answer(DependencyStatus status) => _answers.Enqueue(Task.FromResult(status));

    public void Answer(Task<DependencyStatus> answer) => _answers.Enqueue(answer);

    public void SetLogLevel(BackendLogLevel level) => LogLevel = level;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Checks++;
        Calls.Add("check");
        return _answers.Count > 0 ? _answers.Dequeue() : Task.FromResult(Default);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        AnalyticsEnabled = enabled;
        Calls.Add($"analytics {enabled}");
    }

    public void SetUserProperty(string name, string? value) => UserProperties.Add((name, value));

    /// <summary>Every analytics event logged, with its parameters.</summary>
    public List<(string Name, BackendParameter[] Parameters)> Events { get; } = [];

    public string? UserId { get; private set; }

    public int AnalyticsResets { get; private set; }

    public bool TokenRegistrationOnInit { get; private set; }

    /// <summary>What the messaging token request answers.</summary>
    public Task<string> MessagingToken { get; set; } = Task.FromResult(string.Empty);

    public event Action<string>? MessagingTokenReceived;

    public void LogEvent(string name, IReadOnlyList<BackendParameter> parameters) => Events.Add((name, [.. parameters]));

    public void SetUserId(string userId) => UserId = userId;

    public void ResetAnalyticsData()
    {
        AnalyticsResets++;
        Calls.Add("reset analytics");
    }

    public void SetTokenRegistrationOnInitEnabled(bool enabled) => TokenRegistrationOnInit = enabled;

    public Task<string> GetMessagingTokenAsync() => MessagingToken;

    /// <summary>Plays the messaging service receiving a token.</summary>
    public void ReceiveMessagingToken(string token) => MessagingTokenReceived?.Invoke(token);

    public void RecordException(Exception exception) => Exceptions.Add(exception);

    public void SetCrashUserId(string userId) => CrashUserId = userId;

    public void SetPerformanceCollectionEnabled(bool enabled) => Calls.Add($"performance {enabled}");

    public IBackendTrace CreateTrace(string name) => new Trace(this, name);

    private sealed class Trace(ScriptedBackendSuite suite, string name) : IBackendTrace
    {
        public string Name { get; } = name;

        public void Start() => suite.Calls.Add($"start {Name}");

        public void Stop() => suite.Calls.Add($"stop {Name}");

        public void IncrementMetric(string metricName, long incrementBy) => suite.Calls.Add($"metric {Name} {metricName} {incrementBy}");

        public void PutAttribute(string attributeName, string attributeValue) => suite.Calls.Add($"attribute {Name} {attributeName}={attributeValue}");

        public void RemoveAttribute(string attributeName) => suite.Calls.Add($"remove {Name} {attributeName}");
    }
}

/// <summary>An ad controller whose state the test sets; it records the banner wishes it is handed.</summary>
internal sealed class ScriptedAdsController : Game.Tests.Ads.NullAdsController
{
    public List<bool> BannerWishes { get; } = [];

    public override void OnAdsChanged(bool enabled) => RaiseBannerEnableChange(enabled);

    public override void SetBannerActive(bool active) => BannerWishes.Add(active);
}

/// <summary>A developer console on a scene object that the test opens and closes by hand.</summary>
internal sealed class ScriptedDeveloperConsole : Component, IDeveloperConsole
{
    public event Action Opened = static () => { };

    public event Action Closed = static () => { };

    public void Open() => Opened();

    public void Close() => Closed();
}
