using System.Text;
using Client.Core;
using Dravolt.Analytics.Tools;
using Dravolt.Store;
using Dravolt.Tools;
using Engine;
using Engine.Logging;
using Engine.Storage;

namespace Dravolt.Analytics;

/// <summary>
/// The one entry through which the game reports analytics. It owns one sink per bit of its sink mask, keeps what is
/// reported before every sink is ready and sends it once they are, adds the default parameters every event carries,
/// cuts long texts into pieces and hands each event to the sinks of its mask, each sink a copy of its own. A sink
/// that fails is logged and passed over; it never stops the others or the caller. Main thread, except the ad
/// impression reports; reset with the host.
/// </summary>
public static partial class AnalyticsManager
{
#pragma warning disable CA1707, IDE1006 // The limit's name as the game knows it.
    /// <summary>The length of the pieces a long text value is cut into.</summary>
    public const int PARAMETER_MAX_LENGTH = 95;
#pragma warning restore CA1707, IDE1006

    /// <summary>Events or properties waiting beyond this many drop the oldest.</summary>
    public const int MaxQueued = 1024;

    private const string Source = "[AnalyticsManager]";
    private const string IsPayingUserKey = "is_paying_user";

    private static readonly AnalyticPlatforms[] Bits =
        [AnalyticPlatforms.Firebase, AnalyticPlatforms.Adjust, AnalyticPlatforms.Facebook, AnalyticPlatforms.Engine, AnalyticPlatforms.Huawei];

    private static readonly List<EventParams> _events = [];
    private static readonly List<UserPropertyParams> _properties = [];
    private static readonly List<KeyValuePair<string, Func<object?>>> _defaultParams = [];
    private static readonly List<KeyValuePair<string, Func<object?>>> _purchaseExtraParams = [];
    private static readonly List<KeyValuePair<string, Func<object?>>> _adExtraParams = [];
    private static readonly List<KeyValuePair<string, Func<object?>>> _rewardedExtraParams = [];
    private static readonly List<KeyValuePair<AnalyticPlatforms, IAnalyticsPlatform>> _platforms = [];
    private static readonly HashSet<IAnalyticsPlatform> _failed = new(ReferenceEqualityComparer.Instance);

    private static AnalyticPlatforms _mainAnalytics = AnalyticPlatforms.Firebase;
    private static AnalyticPlatforms _allAnalytics = (AnalyticPlatforms)15;
    private static bool _isInitialized;
    private static int _initializeRound;
    private static string _pendingUserId = "";
    private static bool _queueOverflowReported;

    static AnalyticsManager() => HostState.Register(typeof(AnalyticsManager), ResetForTests);

    /// <summary>Raised once, after the queues were sent, when every sink has answered ready.</summary>
    public static event Action? OnInited;

    /// <summary>What the player plays now; set by the game flow.</summary>
    public static GameMode GameMode { get; set; }

    /// <summary>The suffix of the journey-start key.</summary>
    public static string JourneyPostfix { get; set; } = "j";

    /// <summary>Whether every sink has answered ready.</summary>
    public static bool IsInitialized => _isInitialized;

    /// <summary>The mask of the plain <see cref="LogEvent(string)"/> forms.</summary>
    public static AnalyticPlatforms MainAnalytics => _mainAnalytics;

    /// <summary>The player has bought or restored a purchase ("is_paying_user").</summary>
    public static bool IsPayingUser
    {
        get => PrefsExtensions.GetBool(IsPayingUserKey, false);
        set => PrefsExtensions.SetBool(IsPayingUserKey, value);
    }

    /// <summary>Creates the sinks of <paramref name="allAnalytics"/> and the default parameters, then runs the
    /// game's hook. What was queued stays queued.</summary>
    public static void PreInitialize(AnalyticPlatforms allAnalytics, AnalyticPlatforms mainAnalytics)
    {
        _allAnalytics = allAnalytics;
        _mainAnalytics = mainAnalytics;
        _platforms.Clear();
        _failed.Clear();
        _defaultParams.Clear();
        foreach (var bit in Bits)
        {
            if (((int)_allAnalytics & 0xFF & (int)bit) != 0)
            {
                AddPlatform(bit, CreatePlatform(bit));
            }
        }

        AddDefaultParam("session_id", static () => SessionManager.SessionID);
        AddDefaultParam("is_paying_user", static () => IsPayingUser ? 1 : 0);
        LoadAdjustTokens();
        AdjustAnalyticsPlatform.SetTokens(AdjustTokens);
        InitializeClient();
    }

    /// <summary>Registers a sink under its bit, replacing one registered there.</summary>
    public static void AddPlatform(AnalyticPlatforms bit, IAnalyticsPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var index = _platforms.FindIndex(p => p.Key == bit);
        if (index >= 0)
        {
            _platforms[index] = new(bit, platform);
        }
        else
        {
            _platforms.Add(new(bit, platform));
        }
    }

    /// <summary>The sink registered under <paramref name="bit"/>, or null.</summary>
    public static IAnalyticsPlatform? GetPlatform(AnalyticPlatforms bit) =>
        _platforms.FirstOrDefault(p => p.Key == bit).Value;

    /// <summary>Starts every sink. The hub is ready when each has answered once; a sink that fails to start is
    /// logged, counts as answered and gets nothing more.</summary>
    public static void Initialize()
    {
        if (_isInitialized)
        {
            return;
        }

        var round = ++_initializeRound;
        var platforms = _platforms.Select(p => p.Value).ToList();
        var waiting = platforms.Count;
        foreach (var platform in platforms)
        {
            var answered = false;
            void Answer()
            {
                if (answered || round != _initializeRound)
                {
                    return;
                }

                answered = true;
                if (--waiting == 0)
                {
                    BecomeReady();
                }
            }

            try
            {
                platform.Initialize(Answer);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{Source} {platform.GetType().Name} failed to start: {e.Message}");
                _failed.Add(platform);
                Answer();
            }
        }
    }

    public static void LogEvent(string eventKey) => LogEvent(eventKey, Map(), _mainAnalytics, false);

    public static void LogEvent(string eventKey, Dictionary<string, object?> parameters, bool ignoreDefaults = false) =>
        LogEvent(eventKey, parameters, _mainAnalytics, ignoreDefaults);

    public static void LogEvent(string eventKey, AnalyticPlatforms analyticsEnum, bool ignoreDefaults) =>
        LogEvent(eventKey, Map(), analyticsEnum, ignoreDefaults);

    /// <summary>Sends one event to the sinks of <paramref name="analyticsEnum"/>, or queues it while the hub is not
    /// ready. The map becomes the hub's: the caller must not reuse it.</summary>
    public static void LogEvent(string eventKey, Dictionary<string, object?> parameters, AnalyticPlatforms analyticsEnum, bool ignoreDefaults)
    {
        ArgumentNullException.ThrowIfNull(eventKey);
        parameters ??= Map();
        if (!_isInitialized)
        {
            Enqueue(_events, new EventParams(eventKey, parameters, analyticsEnum, ignoreDefaults));
            return;
        }

        SendNotSent();
        SendEvent(eventKey, parameters, analyticsEnum, ignoreDefaults);
    }

    public static void LogOnce(string eventKey) => LogOnce(eventKey, eventKey, Map(), _mainAnalytics, false);

    public static void LogOnce(string prefsKey, string eventKey) => LogOnce(prefsKey, eventKey, Map(), _mainAnalytics, false);

    public static void LogOnce(string prefsKey, AnalyticPlatforms analytics) => LogOnce(prefsKey, prefsKey, Map(), analytics, false);

    public static void LogOnce(string prefsKey, string eventKey, Dictionary<string, object?> parameters) =>
        LogOnce(prefsKey, eventKey, parameters, _mainAnalytics, false);

    /// <summary>Logs only while the settings-store key <paramref name="prefsKey"/> is missing, storing it first.</summary>
    public static void LogOnce(string prefsKey, string eventKey, Dictionary<string, object?> parameters, AnalyticPlatforms analytics, bool ignoreDefaults)
    {
        if (Prefs.HasKey(prefsKey))
        {
            return;
        }

        Prefs.SetInt(prefsKey, 1);
        LogEvent(eventKey, parameters, analytics, ignoreDefaults);
    }

    /// <summary>A user property for every sink, queued while the hub is not ready.</summary>
    public static void SetUserProperty(string name, string property)
    {
        if (!_isInitialized)
        {
            Enqueue(_properties, new UserPropertyParams(name, property));
            return;
        }

        ForEachPlatform(p => p.SetUserProperty(name, property), "SetUserProperty");
    }

    /// <summary>The user id for every sink; while the hub is not ready only the last one is kept.</summary>
    public static void SetUserId(string userId)
    {
        if (!_isInitialized)
        {
            _pendingUserId = userId ?? "";
            return;
        }

        ForEachPlatform(p => p.SetUserId(userId), "SetUserId");
    }

    /// <summary>The analytics user id of this installation: the stored one, else the attribution service's device
    /// id, else a new GUID; stored once and kept.</summary>
    public static string GetUserId()
    {
        var stored = PrefsData.AnalyticsUserId;
        if (!string.IsNullOrEmpty(stored))
        {
            return stored;
        }

        if (GetPlatform(AnalyticPlatforms.Adjust) is AdjustAnalyticsPlatform attribution)
        {
            var deviceId = attribution.GetUserId();
            if (!string.IsNullOrEmpty(deviceId))
            {
                PrefsData.AnalyticsUserId = deviceId;
                return deviceId;
            }
        }

        PrefsData.AnalyticsUserId = Guid.NewGuid().ToString("D");
        return PrefsData.AnalyticsUserId;
    }

    /// <summary>Asks every sink, ready or not, to erase or stop collecting this user's data.</summary>
    public static void FogetMe() => ForEachPlatform(p => p.FogetMe(), "FogetMe");

    /// <summary>"classic", "event", or "null" for any other mode.</summary>
    public static string GetGameMode() => GameMode switch
    {
        GameMode.Classic => "classic",
        GameMode.Event => "event",
        _ => "null",
    };

    /// <summary>The questions' keys joined with ","; empty for no list.</summary>
    public static string GetQuestionsKeys(QuestionInfo[]? questionList) =>
        questionList is null ? "" : string.Join(",", questionList.Select(q => q?.Key ?? ""));

    /// <summary>Consecutive pieces of <paramref name="s"/> of at most <paramref name="maxStringLength"/> characters.</summary>
    public static List<string> TrimString(string s, int maxStringLength)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxStringLength, 1);
        var pieces = new List<string>();
        for (var start = 0; start < s.Length; start += maxStringLength)
        {
            pieces.Add(s.Substring(start, Math.Min(maxStringLength, s.Length - start)));
        }

        return pieces;
    }

    /// <summary>A debug text of a map: "{ key: value, key: value}", "{ }" for an empty or missing map.</summary>
    public static string DictionaryToJsonString<TKey, TValue>(IDictionary<TKey, TValue>? dictionary)
    {
        var text = new StringBuilder("{ ");
        if (dictionary is null || dictionary.Count == 0)
        {
            return text.Append('}').ToString();
        }

        var lastKey = dictionary.Keys.Last();
        foreach (var (key, value) in dictionary)
        {
            text.Append(key).Append(": ").Append(value?.ToString() ?? "null");
            if (!EqualityComparer<TKey>.Default.Equals(key, lastKey))
            {
                text.Append(", ");
            }
        }

        return text.Append('}').ToString();
    }

    /// <summary>Adds a parameter that every event lacking it carries, read when the event is sent.</summary>
    public static void AddDefaultParam(string name, Func<object?> getter) => SetGetter(_defaultParams, name, getter);

    /// <summary>Adds an extra parameter of purchase reports.</summary>
    public static void AddPurchaseExtraParam(string name, Func<object?> getter) => SetGetter(_purchaseExtraParams, name, getter);

    /// <summary>Adds an extra parameter of ad reports.</summary>
    public static void AddAdExtraParam(string name, Func<object?> getter) => SetGetter(_adExtraParams, name, getter);

    /// <summary>Adds an extra parameter of rewarded-ad reports only.</summary>
    public static void AddRewardedExtraParam(string name, Func<object?> getter) => SetGetter(_rewardedExtraParams, name, getter);

    /// <summary>A lives, crystals or hint spend ("ss_hint_spend"); −1 for the question or time left writes "null".</summary>
    public static void HintSpend(string categoryID, int typePremium, string questionKey, int question, int timeLeft, BuyProductSink sink, BuyProductSource source) =>
        LogEvent("ss_hint_spend", new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["category_id"] = categoryID,
            ["type_premium"] = typePremium,
            ["question_id"] = questionKey,
            ["question"] = question == -1 ? "null" : question,
            ["time_left"] = timeLeft == -1 ? "null" : timeLeft,
            ["sink"] = ToJson(sink),
            ["source"] = ToJson(source),
        });

    /// <summary>Lives restored over time ("ss_life_time").</summary>
    public static void RestoreLife(BuyProductSink sink, BuyProductSource source) =>
        LogEvent("ss_life_time", SinkAndSource(sink, source));

    internal static Dictionary<string, object?> Map() => new(StringComparer.Ordinal);

    /// <summary>Clears the hub back to what a fresh process has.</summary>
    internal static void ResetForTests()
    {
        _events.Clear();
        _properties.Clear();
        _defaultParams.Clear();
        _purchaseExtraParams.Clear();
        _adExtraParams.Clear();
        _rewardedExtraParams.Clear();
        _platforms.Clear();
        _failed.Clear();
        _mainAnalytics = AnalyticPlatforms.Firebase;
        _allAnalytics = (AnalyticPlatforms)15;
        _isInitialized = false;
        _initializeRound++;
        _pendingUserId = "";
        _queueOverflowReported = false;
        OnInited = null;
        GameMode = GameMode.None;
        JourneyPostfix = "j";
        _revenueThreshold = null;
        _cpeNAll = null;
        _sendRestore = false;
        ResetAdjustTokens();
    }

    private static IAnalyticsPlatform CreatePlatform(AnalyticPlatforms bit) => bit switch
    {
        AnalyticPlatforms.Firebase => new FirebaseAnalyticsPlatform(),
        AnalyticPlatforms.Adjust => new AdjustAnalyticsPlatform(),
        AnalyticPlatforms.Facebook => new FacebookAnalyticsPlatform(),
        AnalyticPlatforms.Engine => new EngineAnalyticsPlatform(),
        _ => new HuaweiAnalyticsPlatform(),
    };

    private static void SetGetter(List<KeyValuePair<string, Func<object?>>> getters, string name, Func<object?> getter)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(getter);
        var index = getters.FindIndex(p => string.Equals(p.Key, name, StringComparison.Ordinal));
        if (index >= 0)
        {
            getters[index] = new(name, getter);
        }
        else
        {
            getters.Add(new(name, getter));
        }
    }

    private static void Enqueue<T>(List<T> queue, T entry)
    {
        if (queue.Contains(entry))
        {
            return;
        }

        if (queue.Count >= MaxQueued)
        {
            queue.RemoveAt(0);
            if (!_queueOverflowReported)
            {
                _queueOverflowReported = true;
                Log.Warning($"{Source} no sink is ready yet: the oldest waiting reports are dropped");
            }
        }

        queue.Add(entry);
    }

    private static void BecomeReady()
    {
        _isInitialized = true;
        SendNotSent();
        try
        {
            OnInited?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{Source} an OnInited handler failed: {e.Message}");
        }
    }

    // Each queued report leaves the queue before it is sent, so none reaches a sink twice.
    private static void SendNotSent()
    {
        if (!_isInitialized)
        {
            return;
        }

        while (_events.Count > 0)
        {
            var queued = _events[0];
            _events.RemoveAt(0);
            SendEvent(queued.EventName, queued.Parameters, queued.AnalyticsEnum, queued.IsIgnoreDefaultParams);
        }

        while (_properties.Count > 0)
        {
            var queued = _properties[0];
            _properties.RemoveAt(0);
            SetUserProperty(queued.Name, queued.Property);
        }

        if (_pendingUserId.Length > 0)
        {
            var userId = _pendingUserId;
            _pendingUserId = "";
            SetUserId(userId);
        }
    }

    private static void SendEvent(string eventKey, Dictionary<string, object?> parameters, AnalyticPlatforms analyticsEnum, bool ignoreDefaults)
    {
        AnalyticsTools.ValidateParametersLength(parameters, PARAMETER_MAX_LENGTH);
        if (!ignoreDefaults)
        {
            foreach (var (name, getter) in _defaultParams)
            {
                if (!parameters.ContainsKey(name) && TryGet(getter, name, out var value))
                {
                    parameters[name] = value;
                }
            }
        }

        foreach (var bit in Bits)
        {
            if ((analyticsEnum & bit) == 0 || GetPlatform(bit) is not { } platform || _failed.Contains(platform))
            {
                continue;
            }

            var copy = new Dictionary<string, object?>(parameters, StringComparer.Ordinal);
            Guard(platform, p => p.LogEvent(eventKey, copy), eventKey);
        }
    }

    private static void ForEachPlatform(Action<IAnalyticsPlatform> call, string what)
    {
        foreach (var (_, platform) in _platforms.ToList())
        {
            if (!_failed.Contains(platform))
            {
                Guard(platform, call, what);
            }
        }
    }

    private static void Guard(IAnalyticsPlatform platform, Action<IAnalyticsPlatform> call, string what)
    {
        try
        {
            call(platform);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{Source} {platform.GetType().Name} failed on {what}: {e.Message}");
        }
    }

    private static bool TryGet(Func<object?> getter, string name, out object? value)
    {
        try
        {
            value = getter();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"{Source} the parameter {name} could not be read: {e.Message}");
            value = null;
            return false;
        }
    }

    private static Dictionary<string, object?>? ExtraParams(List<KeyValuePair<string, Func<object?>>> getters, List<KeyValuePair<string, Func<object?>>>? more = null)
    {
        if (getters.Count == 0 && (more is null || more.Count == 0))
        {
            return null;
        }

        var extra = Map();
        foreach (var (name, getter) in more is null ? getters : getters.Concat(more))
        {
            if (TryGet(getter, name, out var value))
            {
                extra[name] = value;
            }
        }

        return extra;
    }
}
