/*
 * Passes performance calls from the static Performance class to a single IPerformancePlatform,
 * which is created on first use and kept until ResetForTests. Both implementations identify a
 * running trace by its name alone: StartTrace adds the entry and StopTrace removes it.
 * MockupFirebasePerformance, the one the facade creates, only remembers start times.
 * BackendFirebasePerformance holds the suite's trace objects and directs metrics and attributes to
 * them, which works only between start and stop.
 */
using Dravolt.FirebaseManagers;
using Engine;
using Platform.Backend;

namespace Dravolt.FirebasePerfomance;

/// <summary>Performance traces and network metrics as the facade sees them.</summary>
public interface IPerformancePlatform
{
    void SetPerformanceCollectionEnabled(bool enabled);

    /// <summary>
    /// In both implementations a start under a name that is already running is ignored, and the
    /// first start stands.
    /// </summary>
    void StartTrace(string traceName);

    /// <summary>
    /// Stopping a name that is not running does nothing; after a stop the name can be started
    /// afresh.
    /// </summary>
    void StopTrace(string traceName);

    void IncrementMetric(string traceName, string metricName, int incrementBy);

    void SetAttribute(string traceName, string attributeName, string attributeValue);

    void RemoveAttribute(string traceName, string attributeName);

    void StartNetworkMetric(string url, string method);

    void StopNetworkMetric(string url, int responseCode, long responseSize);
}

/// <summary>Traces that only keep their start times (real seconds since start-up); everything else does nothing.</summary>
public sealed class MockupFirebasePerformance : IPerformancePlatform
{
    /// <summary>
    /// An entry exists only while its trace runs. Names compare ordinally, so "Load" and "load" are
    /// two traces.
    /// </summary>
    private readonly Dictionary<string, float> _traces = new(StringComparer.Ordinal);

    /// <summary>When the running trace of that name started.</summary>
    public bool TryGetStartTime(string traceName, out float startTime) => _traces.TryGetValue(traceName, out startTime);

    public void SetPerformanceCollectionEnabled(bool enabled)
    {
    }

    public void StartTrace(string traceName)
    {
        // Keeps the first start time: started at 5 s and again at 8 s, the trace still reports 5
        // until it is stopped.
        if (!_traces.ContainsKey(traceName))
        {
            // Without a current host the clock is not read and the start counts as 0, yet the
            // trace is still recorded as running.
            _traces[traceName] = GameHost.Current is null ? 0f : (float)Time.RealtimeSinceStartup;
        }
    }

    public void StopTrace(string traceName) => _traces.Remove(traceName);

    public void IncrementMetric(string traceName, string metricName, int incrementBy)
    {
    }

    public void SetAttribute(string traceName, string attributeName, string attributeValue)
    {
    }

    public void RemoveAttribute(string traceName, string attributeName)
    {
    }

    public void StartNetworkMetric(string url, string method)
    {
    }

    public void StopNetworkMetric(string url, int responseCode, long responseSize)
    {
    }
}

/// <summary>Traces of the backend suite, one running trace per name; network metrics do nothing.</summary>
public sealed class BackendFirebasePerformance : IPerformancePlatform
{
    /// <summary>
    /// Holds each trace from its start until StopTrace takes it out, so that later calls can find
    /// it by name.
    /// </summary>
    private readonly Dictionary<string, IBackendTrace> _traces = new(StringComparer.Ordinal);

    /// <summary>
    /// Goes straight to the suite and leaves the running traces in the dictionary untouched. Like
    /// CreateTrace, it needs an installed suite, since BackendSuite.Current throws without one.
    /// </summary>
    public void SetPerformanceCollectionEnabled(bool enabled) => BackendSuite.Current.SetPerformanceCollectionEnabled(enabled);

    public void StartTrace(string traceName)
    {
        // A second trace under this name would replace the first in the dictionary, and StopTrace
        // could then no longer reach the first.
        if (_traces.ContainsKey(traceName))
        {
            return;
        }

        var trace = BackendSuite.Current.CreateTrace(traceName);
        trace.Start();
        // Stored only after Start has returned: if creating or starting throws, the name stays
        // free and the next StartTrace tries again.
        _traces[traceName] = trace;
    }

    public void StopTrace(string traceName)
    {
        // Taken out before it is stopped, so the name is free again even if Stop throws.
        if (_traces.Remove(traceName, out var trace))
        {
            trace.Stop();
        }
    }

    public void IncrementMetric(string traceName, string metricName, int incrementBy)
    {
        // A metric for a name that is not running is dropped without an error; no trace is started
        // for it.
        if (_traces.TryGetValue(traceName, out var trace))
        {
            trace.IncrementMetric(metricName, incrementBy);
        }
    }

    public void SetAttribute(string traceName, string attributeName, string attributeValue)
    {
        // Attributes follow the same rule, so set them after StartTrace and before StopTrace.
        if (_traces.TryGetValue(traceName, out var trace))
        {
            trace.PutAttribute(attributeName, attributeValue);
        }
    }

    public void RemoveAttribute(string traceName, string attributeName)
    {
        if (_traces.TryGetValue(traceName, out var trace))
        {
            trace.RemoveAttribute(attributeName);
        }
    }

    public void StartNetworkMetric(string url, string method)
    {
    }

    public void StopNetworkMetric(string url, int responseCode, long responseSize)
    {
    }
}

/// <summary>The performance facade over the platform chosen on first use (the mock-up).</summary>
public static class Performance
{
    /// <summary>
    /// Null until the first call through Platform, and again after a reset.
    /// </summary>
    private static IPerformancePlatform? _platform;

    /// <summary>
    /// A static constructor runs before the first use of the class, so the reset is registered
    /// before a platform can exist.
    /// </summary>
    static Performance() => HostState.Register(typeof(Performance), ResetForTests);

    /// <summary>
    /// The same instance must serve all calls, because the running traces live inside it.
    /// </summary>
    internal static IPerformancePlatform Platform => _platform ??= new MockupFirebasePerformance();

    public static void SetPerformanceCollectionEnabled(bool enabled) => Platform.SetPerformanceCollectionEnabled(enabled);

    public static void StartTrace(string traceName) => Platform.StartTrace(traceName);

    public static void StopTrace(string traceName) => Platform.StopTrace(traceName);

    public static void IncrementMetric(string traceName, string metricName, int incrementBy) =>
        Platform.IncrementMetric(traceName, metricName, incrementBy);

    public static void SetAttribute(string traceName, string attributeName, string attributeValue) =>
        Platform.SetAttribute(traceName, attributeName, attributeValue);

    public static void RemoveAttribute(string traceName, string attributeName) => Platform.RemoveAttribute(traceName, attributeName);

    public static void StartNetworkMetric(string url, string method) => Platform.StartNetworkMetric(url, method);

    public static void StopNetworkMetric(string url, int responseCode, long responseSize) =>
        Platform.StopNetworkMetric(url, responseCode, responseSize);

    /// <summary>
    /// Dropping the platform also forgets its running traces without stopping them; the next call
    /// creates an empty one.
    /// </summary>
    internal static void ResetForTests() => _platform = null;
}
