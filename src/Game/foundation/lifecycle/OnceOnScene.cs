using Engine;
using Engine.UI;
using Platform.Device;

namespace Dravolt.Tools;

/// <summary>
/// The scene's shared references: the canvas the scene is seen through (the engine draws the UI straight onto the
/// window, so a root canvas stands where a camera would), the UI event system and the developer console. The
/// first one made is kept across scene loads; a later one destroys its own object. Each removes the developer
/// console's object it references at once, and the kept one hides the banner while the console is open. The
/// references are set before the component wakes (in a template, or on a switched-off object).
/// </summary>
public sealed class OnceOnScene : Component
{
    private static OnceOnScene? _instance;

    private IDeveloperConsole? _subscribedConsole;

    static OnceOnScene() => HostState.Register(typeof(OnceOnScene), ResetForTests);

    /// <summary>The remembered component; null before one exists.</summary>
    public static OnceOnScene? Instance => _instance;

    /// <summary>The remembered component's view of the scene.</summary>
    /// <exception cref="InvalidOperationException">No <see cref="OnceOnScene"/> exists yet.</exception>
    public static Canvas? Camera => Remembered.SceneCamera;

    /// <inheritdoc cref="Camera"/>
    public static EventSystem? EventSystem => Remembered.SceneEventSystem;

    /// <inheritdoc cref="Camera"/>
    public static IDeveloperConsole? DeveloperConsole => Remembered.SceneDeveloperConsole;

    /// <summary>The root canvas the scene is seen through.</summary>
    public Canvas? SceneCamera { get; set; }

    public EventSystem? SceneEventSystem { get; set; }

    /// <summary>The developer console of the build, if any; when it is a component, its object is removed on wake.</summary>
    public IDeveloperConsole? SceneDeveloperConsole { get; set; }

    private static OnceOnScene Remembered => _instance.IsAlive()
        ? _instance
        : throw new InvalidOperationException("[OnceOnScene] read before an OnceOnScene exists in a scene");

    internal static void ResetForTests()
    {
        _instance = null;
    }

    protected override void Awake()
    {
        if (!_instance.IsAlive())
        {
            _instance = this;
            DontDestroyOnLoad(GameObject);
        }
        else
        {
            Destroy(GameObject);
        }

        if (SceneDeveloperConsole is Component console && console.IsAlive())
        {
            console.GameObject.SetActive(false);
            Destroy(console.GameObject);
        }
    }

    protected override void Start()
    {
        if (!ReferenceEquals(_instance, this) || SceneDeveloperConsole is not { } console)
        {
            return;
        }

        _subscribedConsole = console;
        console.Opened += OnConsoleOpened;
        console.Closed += OnConsoleClosed;
    }

    protected override void OnDestroy()
    {
        if (_subscribedConsole is { } console)
        {
            console.Opened -= OnConsoleOpened;
            console.Closed -= OnConsoleClosed;
            _subscribedConsole = null;
        }

        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private static void OnConsoleOpened()
    {
        if (AdsHook.IsInited)
        {
            AdsHook.SetBannerActive(false);
        }
    }

    private static void OnConsoleClosed()
    {
        if (AdsHook.IsInited)
        {
            AdsHook.SetBannerActive(true);
        }
    }
}
