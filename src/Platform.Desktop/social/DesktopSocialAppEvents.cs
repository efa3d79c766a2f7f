/*
 * Initialization, activation and the auto-log switch only set flags here, and LogAppEvent checks
 * none of them, so an event is handed to the analytics log even before Initialize has run.
 */
using Platform.Analytics;

namespace Platform.Social;

/// <summary>The social network's app events on the desktop: ready at once; app events go as lines of the sink
/// "social" to the analytics log.</summary>
public sealed class DesktopSocialAppEvents(DesktopAnalyticsLog log, string appId = "") : ISocialAppEvents
{
    private const string Sink = "social";

    private readonly DesktopAnalyticsLog _log = log ?? throw new ArgumentNullException(nameof(log));

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// A null id becomes the empty string, so readers need no null check.
    /// </summary>
    public string AppId { get; } = appId ?? "";

    public bool IsActivated { get; private set; }

    public bool IsAutoLogAppEventsEnabled { get; private set; }

    public void Initialize(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        // The flag is set before the callback, which runs synchronously inside this call, so code
        // in it already sees IsInitialized as true; a repeated call invokes its callback again.
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => IsActivated = true;

    public void SetAutoLogAppEventsEnabled(bool enabled) => IsAutoLogAppEventsEnabled = enabled;

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object?> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        _log.Write(Sink, "event", writer =>
        {
            writer.WriteString("event", name);
            DesktopAnalyticsLog.WriteParameters(writer, "parameters", parameters);
        });
    }
}
