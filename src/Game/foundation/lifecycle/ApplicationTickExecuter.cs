using Engine;

namespace Dravolt.Tools;

/// <summary>
/// Relays the frame update to a static event while <see cref="IsActivate"/> is on. The first one made is kept
/// across scene loads and is the one that raises. Main thread only.
/// </summary>
public sealed class ApplicationTickExecuter : Component
{
    private static Action? _onEveryUpdateExecute;

    static ApplicationTickExecuter() => HostState.Register(typeof(ApplicationTickExecuter), ResetForTests);

    /// <summary>The first relay made; null before one exists.</summary>
    public static ApplicationTickExecuter? Instance { get; private set; }

    /// <summary>Raised once a frame while <see cref="IsActivate"/> is true.</summary>
    /// <remarks>Add and remove handlers on the main thread only; the handler list takes no lock.</remarks>
    public static event Action OnEveryUpdateExecute
    {
        add => _onEveryUpdateExecute += value;
        remove => _onEveryUpdateExecute -= value;
    }

    /// <summary>Off at start.</summary>
    public static bool IsActivate { get; set; }

    internal static void ResetForTests()
    {
        Instance = null;
        IsActivate = false;
        _onEveryUpdateExecute = null;
    }

    protected override void Awake()
    {
        if (!Instance.IsAlive())
        {
            Instance = this;
            DontDestroyOnLoad(GameObject);
        }
    }

    protected override void Update()
    {
        if (IsActivate && ReferenceEquals(Instance, this))
        {
            _onEveryUpdateExecute?.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
