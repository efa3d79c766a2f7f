using Engine;

namespace Dravolt.Tools;

/// <summary>
/// Relays the application's pause, resume and focus changes to static events, so that plain classes can follow
/// them without an object of their own. The first subscription makes the relay object "ApplicationPauseExecute",
/// kept across scene loads; a relay made later takes over. Only the remembered relay raises, so handlers never run
/// twice for one change. Main thread only.
/// </summary>
public sealed class ApplicationPauseExecute : Component
{
    private const string ObjectName = "ApplicationPauseExecute";

    private static Action? _onApplicationPauseEvent;
    private static Action? _onApplicationUnpauseEvent;
    private static Action<bool>? _onApplicationFocusEvent;
    private static ApplicationPauseExecute? _instance;

    static ApplicationPauseExecute() => HostState.Register(typeof(ApplicationPauseExecute), ResetForTests);

    /// <summary>The application went to the background.</summary>
    /// <remarks>
    /// Add and remove handlers on the main thread only: adding first makes the relay object, and the handler list takes
    /// no lock.
    /// </remarks>
    public static event Action OnApplicationPauseEvent
    {
        add
        {
            CheckInstance();
            _onApplicationPauseEvent += value;
        }
        remove => _onApplicationPauseEvent -= value;
    }

    /// <summary>The application came back from the background.</summary>
    /// <remarks>
    /// Add and remove handlers on the main thread only: adding first makes the relay object, and the handler list takes
    /// no lock.
    /// </remarks>
    public static event Action OnApplicationUnpauseEvent
    {
        add
        {
            CheckInstance();
            _onApplicationUnpauseEvent += value;
        }
        remove => _onApplicationUnpauseEvent -= value;
    }

    /// <summary>The application gained (true) or lost (false) focus.</summary>
    /// <remarks>
    /// Add and remove handlers on the main thread only: adding first makes the relay object, and the handler list takes
    /// no lock.
    /// </remarks>
    public static event Action<bool> OnApplicationFocusEvent
    {
        add
        {
            CheckInstance();
            _onApplicationFocusEvent += value;
        }
        remove => _onApplicationFocusEvent -= value;
    }

    /// <summary>Makes the relay object when no relay is remembered.</summary>
    public static void CheckInstance()
    {
        if (_instance.IsAlive())
        {
            return;
        }

        var relayObject = new GameObject(ObjectName);
        _instance = relayObject.AddComponent<ApplicationPauseExecute>();
        DontDestroyOnLoad(relayObject);
    }

    internal static void ResetForTests()
    {
        _instance = null;
        _onApplicationPauseEvent = null;
        _onApplicationUnpauseEvent = null;
        _onApplicationFocusEvent = null;
    }

    protected override void Awake() => _instance = this;

    protected override void OnApplicationPause(bool paused)
    {
        if (!ReferenceEquals(_instance, this))
        {
            return;
        }

        if (paused)
        {
            _onApplicationPauseEvent?.Invoke();
        }
        else
        {
            _onApplicationUnpauseEvent?.Invoke();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (ReferenceEquals(_instance, this))
        {
            _onApplicationFocusEvent?.Invoke(focused);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
