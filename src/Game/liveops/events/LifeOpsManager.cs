using System.Collections;
using Dravolt.Localizations;
using Dravolt.RemoteConfig;
using Dravolt.Tools;
using Dravolt.Windows;
using DravoltLifeOpsModule.Windows;
using Engine;
using Engine.DI;
using Engine.Rendering;
using Engine.Routines;

namespace DravoltLifeOpsModule;

/// <summary>
/// The game's way to its live-operations events. When the component starts it brings up the module's remote values
/// and runs the loading chain on <see cref="RoutineHost"/>; the state the game reads and the entry points it calls
/// are class-wide. Display is gated by <see cref="IsLoaded"/>, the player's language, the remote switch
/// "event_enable" and the game's launch hook. Main thread only.
/// </summary>
/// <remarks>
/// The scope creates the component from the template <see cref="TemplatePath"/> and injects the window manager.
/// </remarks>
public sealed class LifeOpsManager : Component
{
    /// <summary>The built-in template the component is made from.</summary>
    public const string TemplatePath = "LifeOpsManager";

    private WindowsManager? _windowsManager;

    // _windows: the event window templates (LifeOpsWindowsConfig) go here with the event windows.
    private Routine? _routine;
    private bool _isStarted;

    private static LifeOpsManager? _instance;

    // AppData, Progress, WindowsManager, Localization, Event and Reader: the event machinery's parts go here.
    private static bool _isEnableFirebase;
    private static Func<bool>? _conditionsLaunchingEvent;
    private static Func<bool>? _continueGamePfh;
    private static Func<int>? _neededLevel;
    private static Func<string>? _supportedLanguage;
    private static Func<string>? _prefix;

    static LifeOpsManager() => HostState.Register(typeof(LifeOpsManager), ResetForTests);

    /// <summary>Raised at the start of the local loading and of a language reload.</summary>
    public static event Action? OnPreInitializeModule;

    /// <summary>Raised when the module has loaded, and again after every language reload.</summary>
    public static event Action? OnCompletedInitializeModule;

    /// <summary>Raised with the event home window when its Play button is tapped.</summary>
    public static event Action<EventPfhHomeWindow>? OnClickPlayGameFromPfh;

    /// <summary>Raised with the event home window when it is closed.</summary>
    public static event Action<EventPfhHomeWindow>? OnClickCloseWindowFromPfh;

    /// <summary>Raised by every button tap in the event windows, before the button acts.</summary>
    public static event Action? OnClickButtonInWindows;

    /// <summary>The module has loaded; false again while a language reload runs.</summary>
    public static bool IsLoaded { get; private set; }

    /// <summary>An event has been entered and not left.</summary>
    public static bool IsPlayerInEvent { get; private set; }

    /// <summary>The id of the entered event, or the empty text.</summary>
    public static string IdActiveEvent { get; private set; } = "";

    /// <summary>The name of the entered event, or the empty text.</summary>
    public static string NameEvent { get; private set; } = "";

    /// <summary>The running event's picture on the game screen's question cards.</summary>
    public static Sprite? DecorationIcon { get; private set; }

    /// <summary>The running event's background picture for the game screens.</summary>
    public static Sprite? DecorationBackground { get; private set; }

    /// <summary>The running event's title in the current language, the label of event levels.</summary>
    public static string DecorationLevel { get; private set; } = "";

    /// <summary>Loaded, the language supported, the remote switch on and the event texts ready, in this order.</summary>
    public static bool IsAllowedDisplay => IsLoaded && IsSupportedLanguage && _isEnableFirebase && IsLocalizationReady;

    /// <summary>Loaded, and the game's launch hook is registered and says yes.</summary>
    public static bool IsAllowedDisplayClient => IsLoaded && _conditionsLaunchingEvent?.Invoke() == true;

    /// <summary>Events may be shown and the first active event with a record has not shown its start popup yet.</summary>
    public static bool IsNeedShowStartPopup
    {
        get
        {
            if (!IsAllowedDisplay || !IsAllowedDisplayClient)
            {
                return false;
            }

            // The records of the active events decide here; without events no popup is due.
            return false;
        }
    }

    /// <summary>Whether any event is on the active list.</summary>
    public static bool IsActiveEvents => IdEvents.Count > 0;

    /// <summary>The player level events need, from the game's hook; -1 without one.</summary>
    public static int NeededLevel => _neededLevel?.Invoke() ?? -1;

    /// <summary>Whether an event level is in progress and can be continued, from the game's hook; false without one.</summary>
    public static bool IsContinueGame => _continueGamePfh?.Invoke() ?? false;

    /// <summary>The entered event's next level to play; -1 without a running event.</summary>
    public static int CurrentLevel => -1;

    /// <summary>The ids of the active events, readable once the module has loaded.</summary>
    public static IReadOnlyList<string> IdEvents => [];

    /// <summary>The event home window, created on first use and not shown; none without the component and its window manager.</summary>
    public static EventPfhHomeWindow? ReturnForWindowEvent =>
        _instance.IsAlive() && _instance._windowsManager.IsAlive() ? _instance._windowsManager.GetWindow<EventPfhHomeWindow>() : null;

    private static bool IsSupportedLanguage =>
        (_supportedLanguage?.Invoke() ?? "").Contains(LocalizationManager.CurrentLanguage, StringComparison.Ordinal);

    // Localization.IsInit: the event texts of the current language are ready.
    private static bool IsLocalizationReady => false;

    /// <summary>Stores the game's four hooks, replacing earlier ones; a missing hook counts as none.</summary>
    /// <param name="conditionsLaunchingEvent">May events be launched for this player.</param>
    /// <param name="continueGamePfh">Is an event level in progress that can be continued.</param>
    /// <param name="neededLevel">The player level events need.</param>
    /// <param name="supportedLanguage">The supported language codes as one text ("en, es, ru, fr").</param>
    public static void PreInitializeClient(
        Func<bool>? conditionsLaunchingEvent,
        Func<bool>? continueGamePfh,
        Func<int>? neededLevel,
        Func<string>? supportedLanguage)
    {
        _conditionsLaunchingEvent = conditionsLaunchingEvent;
        _continueGamePfh = continueGamePfh;
        _neededLevel = neededLevel;
        _supportedLanguage = supportedLanguage;
    }

    /// <summary>Shows the start popup of the event whose popup is due; otherwise calls <paramref name="onFailed"/>.</summary>
    public static void ShowActiveEvent(Action? onFailed = null)
    {
        // The event windows show the due start popup here.
        onFailed?.Invoke();
    }

    /// <summary>Opens the running event's home window (or its first-time tutorial); otherwise calls <paramref name="onFailed"/>.</summary>
    public static void ShowHome(Action? onFailed = null)
    {
        // The event windows open the running event's home window here.
        onFailed?.Invoke();
    }

    /// <summary>Tells the running event that its current level is completed; nothing without one.</summary>
    public static void CompletedLevelPfh()
    {
        // The running event's stage logic counts the level here.
    }

    /// <summary>Play in the home window: raises <see cref="OnClickPlayGameFromPfh"/> with it.</summary>
    public static void StartGameInHomePfh(EventPfhHomeWindow window)
    {
        // The first level of a new game in the event is reported to analytics here.
        OnClickPlayGameFromPfh?.Invoke(window);
    }

    /// <summary>Close in the home window: raises <see cref="OnClickCloseWindowFromPfh"/> with it, then leaves the event.</summary>
    public static void CloseHomePfh(EventPfhHomeWindow window)
    {
        OnClickCloseWindowFromPfh?.Invoke(window);
        CloseEventPfh();
    }

    /// <summary>Leaves the entered event; the decorations stay until the next one is entered.</summary>
    public static void CloseEventPfh()
    {
        IsPlayerInEvent = false;
        IdActiveEvent = "";
        NameEvent = "";
    }

    /// <summary>Raises <see cref="OnClickButtonInWindows"/>.</summary>
    public static void ClickButton() => OnClickButtonInWindows?.Invoke();

    /// <summary>Takes the shared window manager from the scope.</summary>
    [Inject]
    public void Construct(WindowsManager windowsManager) => _windowsManager = windowsManager;

    /// <summary>
    /// The start sequence, run once when the component starts: the module's remote values, the language-change
    /// handler, then the loading chain.
    /// </summary>
    public void Initialize()
    {
        if (_isStarted)
        {
            return;
        }

        _isStarted = true;
        RemoteConfigManager<LifeOpsRemoteKey>.OnFetchComplete += OnRemoteConfigFetched;
        if (!RemoteConfigManager<LifeOpsRemoteKey>.HasTable)
        {
            RemoteConfigManager<LifeOpsRemoteKey>.Initialize(LifeOpsRemoteValuesConfig.GetDefaults());
        }

        // AppData, Progress, WindowsManager (with _windows), Localization, Event and Reader are created here.
        LocalizationManager.OnChangeLanguageEvent += ChangeLocalization;
        _routine = RoutineHost.StartRoutineStatic(PreLoaderConfig());
    }

    internal static void ResetForTests()
    {
        _instance = null;
        IsLoaded = false;
        _isEnableFirebase = false;
        _conditionsLaunchingEvent = null;
        _continueGamePfh = null;
        _neededLevel = null;
        _supportedLanguage = null;
        _prefix = null;
        IsPlayerInEvent = false;
        IdActiveEvent = "";
        NameEvent = "";
        DecorationIcon = null;
        DecorationBackground = null;
        DecorationLevel = "";
        OnPreInitializeModule = null;
        OnCompletedInitializeModule = null;
        OnClickPlayGameFromPfh = null;
        OnClickCloseWindowFromPfh = null;
        OnClickButtonInWindows = null;
    }

    protected override void Awake() => _instance = this;

    protected override void Start() => Initialize();

    protected override void OnDestroy()
    {
        RemoteConfigManager<LifeOpsRemoteKey>.OnFetchComplete -= OnRemoteConfigFetched;
        LocalizationManager.OnChangeLanguageEvent -= ChangeLocalization;
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private static void UpdateLifeOpsSettings()
    {
        _isEnableFirebase = RemoteConfigManager<LifeOpsRemoteKey>.GetBool(LifeOpsRemoteKey.event_enable);
        _prefix = () => RemoteConfigManager<LifeOpsRemoteKey>.GetString(LifeOpsRemoteKey.liveops_prefix);
    }

    private static void OnRemoteConfigFetched(bool isFetched)
    {
        if (isFetched)
        {
            UpdateLifeOpsSettings();
        }
    }

    private static IEnumerator UpdateLockit()
    {
        OnPreInitializeModule?.Invoke();
        IsLoaded = false;

        // The event texts of the new language load here, and the reload waits until they are ready.
        yield return null;
        if (IsSupportedLanguage)
        {
            IsLoaded = true;
        }

        OnCompletedInitializeModule?.Invoke();
    }

    private static void ChangeLocalization() => RoutineHost.StartRoutineStatic(UpdateLockit());

    private IEnumerator PreLoaderConfig()
    {
        yield return new WaitUntil(() => RemoteConfigManager<LifeOpsRemoteKey>.IsInitialized);
        UpdateLifeOpsSettings();
        _routine = RoutineHost.StartRoutineStatic(LoadingLocalConfig());
    }

    private IEnumerator LoadingLocalConfig()
    {
        OnPreInitializeModule?.Invoke();
        IsLoaded = false;

        // The stored event lists ("lod.dat") and each listed event's record load here.
        _routine = RoutineHost.StartRoutineStatic(LoadingLocalBundle());
        yield break;
    }

    private IEnumerator LoadingLocalBundle()
    {
        // The local bundle of each listed event registers here.
        yield return null;

        // The server's events config and newer bundles follow here. The module counts as loaded only while the
        // bundle reader holds a configuration: with no event it stays unloaded and raises no completion.
        if (LoadedConfigurationCount > 0)
        {
            IsLoaded = true;
            OnCompletedInitializeModule?.Invoke();
        }
    }

    /// <summary>The event configurations the bundle reader holds; none until events load.</summary>
    private static int LoadedConfigurationCount => 0;
}
