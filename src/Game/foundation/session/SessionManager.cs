using Engine;
using Engine.Storage;

namespace Dravolt.Tools;

/// <summary>
/// Counts the player's sessions and gives each an id. The first static read that needs the session makes the
/// object "SessionManager" (kept across scene loads) and starts a session; coming back from the background after
/// more than 60 seconds starts another, unless a full-screen ad was what hid the game. Times are local wall-clock
/// times. Main thread only.
/// </summary>
public sealed class SessionManager : Component
{
    public const string SESSION_ID_KEY = "session_id_key";

    private const string ObjectName = "SessionManager";
    private const string StartSessionDateKey = "start_session_date";
    private const string PrevSessionDateKey = "prev_session_date";
    private const double NewSessionAfterSeconds = 60;

    private static SessionManager? _instance;
    private static string _sessionId = "";
    private static bool _sessionStarted;
    private static int? _cachedSessionNumber;
    private static Action? _onNewSession;

    private DateTime _hideTime = DateTime.MaxValue;

    static SessionManager() => HostState.Register(typeof(SessionManager), ResetForTests);

    /// <summary>Raised after every session start.</summary>
    /// <remarks>Add and remove handlers on the main thread only; the handler list takes no lock.</remarks>
    public static event Action OnNewSession
    {
        add => _onNewSession += value;
        remove => _onNewSession -= value;
    }

    /// <summary>When the current session started; reading it starts nothing.</summary>
    public static PrefsDateTime ThisSessionStartTime { get; private set; } = new(StartSessionDateKey);

    /// <summary>When the session before the current one started; reading it starts nothing.</summary>
    public static PrefsDateTime PrevStartDateTime { get; private set; } = new(PrevSessionDateKey);

    /// <summary>Whether the current session is the first of its calendar day; false before any session, and reading it starts nothing.</summary>
    public static bool IsThisFirstSessionToday { get; private set; }

    /// <summary>Kept for callers that mark a start from a notification; nothing sets it.</summary>
    public static bool StartSessionFromNotification { get; set; }

    /// <summary>The number of sessions started so far; the first read of a process starts its session.</summary>
    public static int SessionNumber
    {
        get
        {
            CheckInstance();
            return _cachedSessionNumber ??= Prefs.GetInt(SESSION_ID_KEY, 0);
        }

        internal set
        {
            CheckInstance();
            _cachedSessionNumber = value;
            Prefs.SetInt(SESSION_ID_KEY, value);
        }
    }

    /// <summary>The current session's id: a GUID whose first four hex digits are the session number modulo 65536.</summary>
    public static string SessionID
    {
        get
        {
            CheckInstance();
            return _sessionId;
        }
    }

    public static bool SessionStarted
    {
        get
        {
            CheckInstance();
            return _sessionStarted;
        }
    }

    public static bool IsThisFirstSession => SessionNumber == 1;

    /// <summary>When the game was last hidden; the largest date until a session has started.</summary>
    public static DateTime HideTime => _instance.IsAlive() ? _instance._hideTime : DateTime.MaxValue;

    private static DateTime Now => Time.Now;

    /// <summary>Makes the session object (and starts the session) when it does not exist.</summary>
    public static void CheckInstance()
    {
        if (!_instance.IsAlive())
        {
            Initialize();
        }
    }

    /// <summary>Makes the session object, starts a session and takes now as the last hide time; nothing when it exists.</summary>
    public static void Initialize()
    {
        if (_instance.IsAlive())
        {
            return;
        }

        var sessionObject = new GameObject(ObjectName);
        _instance = sessionObject.AddComponent<SessionManager>();
        DontDestroyOnLoad(sessionObject);
        StartSession();
        _instance._hideTime = Now;
    }

    /// <summary>The id of session <paramref name="sessionNumber"/>: a random GUID with bytes 2 and 3 holding the number.</summary>
    internal static string CreateSessionId(int sessionNumber)
    {
        var bytes = Guid.NewGuid().ToByteArray();
        bytes[2] = unchecked((byte)(sessionNumber % 256));
        bytes[3] = unchecked((byte)(sessionNumber / 256 % 256));
        return new Guid(bytes).ToString("D");
    }

    /// <summary>Forgets the session object and every cached value, as a new process would.</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        _sessionId = "";
        _sessionStarted = false;
        _cachedSessionNumber = null;
        _onNewSession = null;
        IsThisFirstSessionToday = false;
        StartSessionFromNotification = false;
        ThisSessionStartTime = new PrefsDateTime(StartSessionDateKey);
        PrevStartDateTime = new PrefsDateTime(PrevSessionDateKey);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!ReferenceEquals(_instance, this))
        {
            return;
        }

        if (paused)
        {
            _hideTime = Now;
            return;
        }

        if (AdsHook.IsInited && AdsHook.IsHideApplicationByAds)
        {
            return;
        }

        if ((Now - _hideTime).TotalSeconds > NewSessionAfterSeconds)
        {
            StartSession();
        }

        _hideTime = Now;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private static void StartSession()
    {
        SessionNumber = unchecked(SessionNumber + 1);
        _sessionId = CreateSessionId(SessionNumber);
        _sessionStarted = true;
        var previousStart = ThisSessionStartTime.Value;
        PrevStartDateTime.Set(previousStart);
        var now = Now;
        IsThisFirstSessionToday = (now.Date - previousStart.Date).TotalDays >= 1;
        ThisSessionStartTime.Set(now);
        _onNewSession?.Invoke();
    }
}
