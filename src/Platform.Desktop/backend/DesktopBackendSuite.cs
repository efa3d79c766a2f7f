/*
 * Keeps the state callers set and turns their calls into log output by two routes: analytics calls
 * pass through WriteAnalyticsLine to the analytics log, while crash calls pass through
 * WriteCrashLine, which builds one JSON object per line and appends it to a file. One lock guards
 * the user ids, the user properties and the file append. Traces are small objects that read the
 * clock and the performance switch of the suite that made them. Analytics collection starts off,
 * so events are dropped until it is switched on; performance collection starts on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Logging;
using Platform.Analytics;

namespace Platform.Backend;

/// <summary>
/// The backend suite on the desktop. Its dependency check answers <see cref="DependencyStatus.Available"/> from a
/// worker thread; analytics switches and user properties are kept and logged; non-fatal exceptions and the crash
/// user id go as JSON lines to "crash.log" in the data folder (or only to the log without one); traces are timed
/// and logged when they stop. Analytics events, the user id and a data reset go as lines of the sink "backend" to the
/// analytics log, events only while collection is on; the messaging service has no token.
/// </summary>
public sealed class DesktopBackendSuite : IBackendSuite
{
    public const string CrashLogFileName = "crash.log";

    private const string Source = "[Backend]";

    /// <summary>
    /// Held only for short reads and writes of the guarded fields and for the file append; JSON
    /// building and calls to the debug log happen outside it.
    /// </summary>
    private readonly Lock _gate = new();
    private readonly Dictionary<string, string?> _userProperties = new(StringComparer.Ordinal);
    private readonly IWallClock _wallClock;
    /// <summary>
    /// Seconds from an arbitrary start. Only the difference between two readings has a meaning, and
    /// that is how the traces use it.
    /// </summary>
    private readonly Func<double> _seconds;
    private readonly DesktopAnalyticsLog? _analyticsLog;
    /// <summary>
    /// Stamped into non-fatal crash lines. It is separate from the analytics user id, so
    /// ResetAnalyticsData leaves it in place.
    /// </summary>
    private string _crashUserId = string.Empty;
    private string _userId = string.Empty;

    /// <param name="dataFolder">Where "crash.log" is written; null keeps crash lines in the log only.</param>
    /// <param name="wallClock">Stamps the crash lines.</param>
    /// <param name="clock">Times the traces; a stopwatch when none is given.</param>
    /// <param name="analyticsLog">Where analytics calls are written; none keeps them in the debug log.</param>
    public DesktopBackendSuite(string? dataFolder, IWallClock? wallClock = null, IClock? clock = null, DesktopAnalyticsLog? analyticsLog = null)
    {
        _analyticsLog = analyticsLog;
        CrashLogPath = dataFolder is null ? null : Path.Combine(dataFolder, CrashLogFileName);
        _wallClock = wallClock ?? new SystemWallClock();
        if (clock is null)
        {
            var watch = Stopwatch.StartNew();
            _seconds = () => watch.Elapsed.TotalSeconds;
        }
        else
        {
            _seconds = () => clock.Seconds;
        }
    }

    /// <summary>The crash log's path, or null when lines go to the log only.</summary>
    public string? CrashLogPath { get; }

    public BackendLogLevel LogLevel { get; private set; } = BackendLogLevel.Info;

    public bool IsAnalyticsCollectionEnabled { get; private set; }

    public bool IsPerformanceCollectionEnabled { get; private set; } = true;

    /// <summary>How many dependency checks were asked for.</summary>
    public int DependencyChecks { get; private set; }

    public IReadOnlyDictionary<string, string?> UserProperties
    {
        get
        {
            lock (_gate)
            {
                // A copy, made under the gate, lets the caller enumerate it while another thread
                // sets or clears properties. It does not follow later changes, and every read
                // allocates a new dictionary.
                return new Dictionary<string, string?>(_userProperties, StringComparer.Ordinal);
            }
        }
    }

    /// <summary>Raised by no desktop service: the desktop has no push messaging.</summary>
    public event Action<string>? MessagingTokenReceived
    {
        // The empty accessors store no handler, so subscribing keeps no subscriber alive.
        add { }
        remove { }
    }

    public bool IsTokenRegistrationOnInitEnabled { get; private set; }

    public string UserId
    {
        get
        {
            lock (_gate)
            {
                return _userId;
            }
        }
    }

    public string CrashUserId
    {
        get
        {
            lock (_gate)
            {
                return _crashUserId;
            }
        }
    }

    public void SetLogLevel(BackendLogLevel level) => LogLevel = level;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        DependencyChecks++;
        // Going through the thread pool means the task may still be running when it is returned,
        // so callers have to await it as they would a real check.
        return Task.Run(() => DependencyStatus.Available);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        IsAnalyticsCollectionEnabled = enabled;
        Log.Debug($"{Source} analytics collection {(enabled ? "on" : "off")}");
    }

    public void SetUserProperty(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            // A null value is stored as an entry with no value; it does not remove the name. Only
            // ResetAnalyticsData takes names out.
            _userProperties[name] = value;
        }

        Log.Debug($"{Source} user property {name} = {value ?? "(none)"}");
    }

    public void LogEvent(string name, IReadOnlyList<BackendParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        // The switch is read at the time of the call: events logged while it is off are dropped,
        // not held back for later.
        if (!IsAnalyticsCollectionEnabled)
        {
            return;
        }

        WriteAnalyticsLine("event", writer =>
        {
            writer.WriteString("event", name);
            writer.WriteStartObject("parameters");
            foreach (var parameter in parameters)
            {
                // Each parameter becomes a JSON property whose type follows its kind, so integers
                // and finite floats stay numbers and the rest become strings.
                switch (parameter.Kind)
                {
                    case BackendParameterKind.Integer:
                        writer.WriteNumber(parameter.Name, parameter.Integer);
                        break;
                    // This guarded case must stand before the plain Floating one, because JSON has
                    // no NaN or infinity and Utf8JsonWriter throws when asked to write one as a
                    // number.
                    case BackendParameterKind.Floating when double.IsFinite(parameter.Floating):
                        writer.WriteNumber(parameter.Name, parameter.Floating);
                        break;
                    // Reached only by values that are not finite: double.NaN is written as the
                    // string "NaN", in the invariant culture so that the text does not vary by
                    // machine.
                    case BackendParameterKind.Floating:
                        writer.WriteString(parameter.Name, parameter.Floating.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString(parameter.Name, parameter.Text);
                        break;
                }
            }

            writer.WriteEndObject();
        });
    }

    public void SetUserId(string userId)
    {
        ArgumentNullException.ThrowIfNull(userId);
        lock (_gate)
        {
            _userId = userId;
        }

        WriteAnalyticsLine("user_id", writer => writer.WriteString("user_id", userId));
    }

    public void ResetAnalyticsData()
    {
        // The user id and the properties are cleared in one hold of the gate, so no reader gets
        // the gate between the two steps. The collection switch is not touched.
        lock (_gate)
        {
            _userId = string.Empty;
            _userProperties.Clear();
        }

        WriteAnalyticsLine("reset", static _ => { });
    }

    public void SetTokenRegistrationOnInitEnabled(bool enabled) => IsTokenRegistrationOnInitEnabled = enabled;

    /// <summary>
    /// The task is already complete and carries an empty string, so awaiting it neither blocks nor
    /// fails.
    /// </summary>
    public Task<string> GetMessagingTokenAsync() => Task.FromResult(string.Empty);

    public void RecordException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string userId;
        // The id is copied out under the gate and the gate released before the line is built. The
        // line therefore carries the id that was set when the exception was recorded, even if
        // another thread changes it meanwhile.
        lock (_gate)
        {
            userId = _crashUserId;
        }

        WriteCrashLine(writer =>
        {
            writer.WriteString("kind", "non_fatal");
            writer.WriteString("type", exception.GetType().FullName);
            writer.WriteString("message", exception.Message);
            // StackTrace is null for an exception that was created but never thrown; the field is
            // then written empty, so every non-fatal line has the same set of properties.
            writer.WriteString("stack", exception.StackTrace ?? string.Empty);
            writer.WriteString("user_id", userId);
        });
        Log.Debug($"{Source} non-fatal {exception.GetType().Name} recorded");
    }

    public void SetCrashUserId(string userId)
    {
        ArgumentNullException.ThrowIfNull(userId);
        lock (_gate)
        {
            _crashUserId = userId;
        }

        // The change gets a line of its own, so the log shows from which point the new id applies.
        // Non-fatal lines written earlier keep the id they had.
        WriteCrashLine(writer =>
        {
            writer.WriteString("kind", "user_id");
            writer.WriteString("user_id", userId);
        });
    }

    public void SetPerformanceCollectionEnabled(bool enabled)
    {
        IsPerformanceCollectionEnabled = enabled;
        Log.Debug($"{Source} performance collection {(enabled ? "on" : "off")}");
    }

    public IBackendTrace CreateTrace(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return new DesktopTrace(this, name);
    }

    private void WriteAnalyticsLine(string kind, Action<Utf8JsonWriter> body)
    {
        // Without an analytics log the body is never run, so the debug log shows only the kind of
        // the call, not the event name, its parameters or the user id.
        if (_analyticsLog is null)
        {
            Log.Debug($"{Source} analytics {kind}");
            return;
        }

        _analyticsLog.Write("backend", kind, body);
    }

    private void WriteCrashLine(Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        // The writer buffers its output, and disposing it flushes that into the stream. The buffer
        // must be read only after this block, or the line would be cut short or empty.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", _wallClock.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            // The body adds properties to an object that is already open, so it must close
            // whatever it opens itself and leave the outer object alone.
            body(writer);
            writer.WriteEndObject();
        }

        var line = Encoding.UTF8.GetString(buffer.ToArray());
        if (CrashLogPath is null)
        {
            Log.Debug($"{Source} crash report {line}");
            return;
        }

        try
        {
            lock (_gate)
            {
                // One call appends the line together with its newline. The encoding omits the byte
                // order mark, which would otherwise start a new file and get in the way of parsing
                // its first line as JSON.
                File.AppendAllText(CrashLogPath, line + "\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing folder, a locked file or a denied write costs the crash line but does not
            // reach the caller, so reporting an error raises no second one. Other exception types
            // still pass through.
            Log.Warning($"{Source} cannot write the crash log: {e.Message}");
        }
    }

    /// <summary>
    /// A trace can be started again after Stop. Metrics and attributes are not cleared by Stop, so
    /// a second run reports them again along with what was added since.
    /// </summary>
    private sealed class DesktopTrace(DesktopBackendSuite suite, string name) : IBackendTrace
    {
        private readonly Dictionary<string, long> _metrics = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string> _attributes = new(StringComparer.Ordinal);
        /// <summary>
        /// The clock reading at Start, or null while the trace is not running.
        /// </summary>
        private double? _started;

        public string Name { get; } = name;

        /// <summary>
        /// Starting a running trace keeps the first reading, so the time still counts from the
        /// first Start.
        /// </summary>
        public void Start() => _started ??= suite._seconds();

        public void Stop()
        {
            if (_started is not { } started)
            {
                return;
            }

            // Cleared before the switch is checked, so the trace counts as stopped even when
            // nothing is reported, and a second Stop does nothing.
            _started = null;
            // The switch counts at Stop, not at Start: a trace started while collection was off is
            // reported if it is on by now.
            if (!suite.IsPerformanceCollectionEnabled)
            {
                return;
            }

            // Started at 2.5 s and stopped at 2.7505 s, this gives 250.5, printed as "250.5 ms";
            // the format keeps at most three decimals and drops trailing zeros.
            var milliseconds = (suite._seconds() - started) * 1000.0;
            var text = new StringBuilder()
                .Append(Source).Append(" trace ").Append(Name).Append(' ')
                .Append(milliseconds.ToString("0.###", CultureInfo.InvariantCulture)).Append(" ms");
            foreach (var (metric, value) in _metrics)
            {
                text.Append(' ').Append(metric).Append('=').Append(value.ToString(CultureInfo.InvariantCulture));
            }

            foreach (var (attribute, value) in _attributes)
            {
                text.Append(' ').Append(attribute).Append("=\"").Append(value).Append('"');
            }

            Log.Debug(text.ToString());
        }

        /// <summary>
        /// A metric not seen before counts from 0, so steps of 5 and then -2 leave it at 3.
        /// </summary>
        public void IncrementMetric(string metricName, long incrementBy) =>
            _metrics[metricName] = _metrics.GetValueOrDefault(metricName) + incrementBy;

        public void PutAttribute(string attributeName, string attributeValue) => _attributes[attributeName] = attributeValue;

        public void RemoveAttribute(string attributeName) => _attributes.Remove(attributeName);
    }
}
