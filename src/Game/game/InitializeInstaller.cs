using System.Collections;
using System.Globalization;
using Client.Core;
using Client.Managers;
using Client.Scripts.Ads;
using Client.Store;
using Client.Views;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.Audio;
using Dravolt.DataManager;
using Dravolt.FirebaseManagers;
using Dravolt.Legal;
using Dravolt.Localizations;
using Dravolt.Notifications;
using Dravolt.RemoteConfig;
using Dravolt.Scopes;
using Dravolt.Store;
using Dravolt.Tools;
using Dravolt.Windows;
using Dravolt.Wrappers.StatusBar;
using DravoltLifeOpsModule;
using Engine;
using Engine.Assets;
using Engine.DI;
using Engine.Logging;
using Engine.Storage;
using Engine.Tweens;
using UI;

namespace Client;

/// <summary>
/// The start-up object of the start scene. It runs the game's start as steps on the routine host, each resuming
/// when what it waits for is done: device and services, the ad controller, data, analytics and localisation, the
/// consent gate, the backend suite and remote configuration, the game scope, the main scene, the splash, the game
/// manager's start, audio, haptics, links and the live-operations hooks; then it destroys itself and unloads the
/// start scene. Its handler of remote-configuration fetches stays subscribed for the life of the run.
/// </summary>
/// <remarks>Public fields with a leading underscore are set by the start scene.</remarks>
public class InitializeInstaller : Component
{
    public const string ObjectName = "InitializeInstaller";

    /// <summary>The start scene (the first of the app's scenes) and the main scene loaded next to it.</summary>
    public const string StartSceneName = "start";
    public const string MainSceneName = "main";

    /// <summary>Set once the notification permission has been reported to analytics.</summary>
    public const string NotificationPermissionReportedKey = "anpa";

    /// <summary>The consent component's accepted flag.</summary>
    public const string GdprAcceptKey = "gdpr_accept_value";

    /// <summary>How long the start waits for the backend suite and remote configuration before it goes on with
    /// the defaults (real seconds).</summary>
    public const double RemoteConfigWaitSeconds = 10;

    /// <summary>How long the start waits for the categories before it offers a retry (real seconds).</summary>
    public const double CategoriesWaitSeconds = CategoriesManager.DefaultReadyTimeoutSeconds;

    /// <summary>How long the start's frames may run unpaced, at most (real seconds).</summary>
    public const double UnpacedFramesSeconds = 3;

    private const float MusicVolumeAroundAds = 0.3f;

    private static TriviaAdsController? _triviaAdsController;
    private static bool _isTutorCompleted;
    private static bool _fetchSubscribed;

    /// <summary>The splash of the start scene.</summary>
    public Splash? _splash;

    /// <summary>Makes the game scope (<see cref="ClientLifetimeScope"/>) with what the app adds to it.</summary>
    public Func<GameLifetimeScope>? _sceneContext;

    /// <summary>The privacy window handed to the consent component; none while the game has none.</summary>
    public IGdprPlatformView? _gdprWindow;

    /// <summary>The windows configuration (held, not used by the start).</summary>
    public WindowsConfig? _windowsConfig;

    private WindowsManager? _windowsManager;
    private GameManager? _gameManager;
    private LifeOpsManager? _lifeOpsManager;

    private GameLifetimeScope? _createdSceneContext;
#pragma warning disable CS0414 // Kept as the start-up object's state; nothing reads it.
    private bool _gdprGoogleShowedEvent;
#pragma warning restore CS0414
    private bool _afterGdprStarted;
    private double _unpacedUntil;
    private bool _pacingHandedOver;

    static InitializeInstaller() => HostState.Register(typeof(InitializeInstaller), ResetForTests);

    /// <summary>Where the release-log lines go: nowhere unless a listener is set (benchmarks and tests).</summary>
    public static Action<string>? ReleaseLog { get; set; }

    /// <summary>Whether the tutorial had been completed when this run's start began.</summary>
    public static bool IsTutorCompleted => _isTutorCompleted;

    /// <summary>The game's ad controller that the start installed, or none before it.</summary>
    public static TriviaAdsController? TriviaAdsController => _triviaAdsController;

    /// <summary>The game scope the start created, or none before step 4.4.</summary>
    public GameLifetimeScope? CreatedSceneContext => _createdSceneContext;

    /// <summary>The window manager, the game manager and the live-operations manager, from the game scope.</summary>
    public LifeOpsManager? LifeOpsManager => _lifeOpsManager;

    [Inject]
    public void Construct(WindowsManager windowsManager, GameManager gameManager, LifeOpsManager lifeOpsManager)
    {
        _windowsManager = windowsManager;
        _gameManager = gameManager;
        _lifeOpsManager = lifeOpsManager;
    }

    /// <summary>An empty hook for the start's timing lines; a listener set on <see cref="ReleaseLog"/> gets them.</summary>
    public static void SendReleaseLog(string message) => ReleaseLog?.Invoke(message);

    protected override void Awake()
    {
        // The developer console stays off: the desktop has none to hide.
        StatusBarWrapper.Initialize();
        MainThreadDispatcher.Enqueue(() => Log.Debug("..."));
        MainTimer.Exists();
    }

    protected override void Start() => RoutineHost.StartRoutineStatic(FirstRun(), ObjectName);

    protected override void Update()
    {
        if (_unpacedUntil > 0 && Time.RealtimeSinceStartup >= _unpacedUntil)
        {
            EndUnpacedFrames();
        }
    }

    // A start cut short (the window closed) leaves the frames paced.
    protected override void OnDestroy()
    {
        if (!_pacingHandedOver)
        {
            EndUnpacedFrames();
        }
    }

    private void EndUnpacedFrames()
    {
        _unpacedUntil = 0;
        Application.FramesUnpaced = false;
    }

    private static void SendLine(string text) =>
        SendReleaseLog(text + Time.RealtimeSinceStartup.ToString("0.000", CultureInfo.InvariantCulture));

    private IEnumerator FirstRun()
    {
        // The start's frames follow each other as soon as each is done: it waits for steps, not for the display. A
        // start still waiting after a while (for the player's consent, a slow network) waits at the display's pace.
        _unpacedUntil = Time.RealtimeSinceStartup + UnpacedFramesSeconds;
        Application.FramesUnpaced = true;

        // The splash is shown first, then the work begins.
        yield return null;
        SendLine("[InitializeInstaller] Start 1 ");
        DontDestroyOnLoad(GameObject);
        StatusBarWrapper.SetActive(true, StatusBarTheme.Light);
        VersionManager.Initialize(1, SessionManager.SessionNumber > 1);
        _triviaAdsController = new TriviaAdsController(AdsManager.Platform);
        AdsManager.SetController(_triviaAdsController);
        if (!DM.IsInitialized)
        {
            DM.Initialize();
        }

        AnalyticsManager.PreInitialize(AnalyticPlatforms.Firebase | AnalyticPlatforms.Adjust | AnalyticPlatforms.Facebook, AnalyticPlatforms.Firebase);
        var language = AppData.CurrentLanguage;
        AppData.SetCurrentLanguagePrefsOnly(language);
        yield return LocalizationManager.Initialize(SystemLanguage.Unknown, true, language);

        SendLine("[InitializeInstaller] Start 2 ");
        StoreManager.Initialize(new IapController(StoreManager.Platform));
        if (AppData.InstallDate == DateTime.MinValue && SessionManager.IsThisFirstSession)
        {
            AppData.InstallDate = Time.Now.Date;
        }

        _isTutorCompleted = AppData.TutorialCompleted;
        _splash?.ShowLogo();
        yield return null;

        SendLine("[InitializeInstaller] Start 3 ");
        InitializeGdpr();
    }

    private void InitializeGdpr() =>
        DravoltLegal.Initialize(
            _gdprWindow,
            null,
            false,
            () => RemoteInfo.GetInt(RemoteKey.cmp_tcf_days),
            GdprAcceptKey,
            () => _gdprGoogleShowedEvent = true,
            _ =>
            {
                if (_afterGdprStarted || !this.IsAlive())
                {
                    return;
                }

                _afterGdprStarted = true;
                RoutineHost.StartRoutineStatic(AfterGdprAccepted(), ObjectName);
            });

    private IEnumerator AfterGdprAccepted()
    {
        SendLine("[InitializeInstaller] AfterGdprAccepted 1 ");
        NotificationLinks.InitializeNotifications();
        FirebaseManager.Initialize();

        if (!_fetchSubscribed)
        {
            RemoteConfigManager<RemoteKey>.OnFetchComplete += OnRemoteConfigFetched;
            _fetchSubscribed = true;
        }

        RemoteConfigManager<RemoteKey>.Initialize(RemoteInfo.defaults);
        OnRemoteConfigFetched(false);

        // A backend that never answers holds the start no longer than the wait: the defaults are in force already.
        var remoteDeadline = Time.RealtimeSinceStartup + RemoteConfigWaitSeconds;
        while (!(FirebaseManager.IsInitialized && RemoteConfigManager<RemoteKey>.IsInitialized))
        {
            if (Time.RealtimeSinceStartup >= remoteDeadline)
            {
                Log.Warning($"[InitializeInstaller] the backend suite or remote configuration did not start within {RemoteConfigWaitSeconds} s; the start goes on with the defaults");
                break;
            }

            yield return null;
        }

        SendLine("[InitializeInstaller] AfterGdprAccepted 2 ");
        var makeScope = _sceneContext ?? throw new InvalidOperationException("[InitializeInstaller] the start scene did not set the game scope's template");
        _createdSceneContext = makeScope();
        var scope = _createdSceneContext.Container ?? throw new InvalidOperationException("[InitializeInstaller] the game scope was not built");
        scope.Inject(this);
        SendLine("[InitializeInstaller] AfterGdprAccepted 3 ");

        yield return null;
        yield return null;
        AnalyticsManager.Initialize();
        yield return null;

        if (SessionManager.IsThisFirstSession)
        {
            AppData.FirstShowDayStreak = true;
        }

        if (!Prefs.HasKey(NotificationPermissionReportedKey))
        {
            Prefs.SetInt(NotificationPermissionReportedKey, 1);
            AnalyticsManager.SendNotificationPermissionAction(NotificationsManager.Instance.IsNotificationsAllowed() ? "ok" : "cancel");
        }

        var load = SceneManager.LoadSceneAsync(MainSceneName, LoadSceneMode.Additive);
        yield return load;
        if (load.Scene is { } mainScene && FindMainScope(mainScene)?.Container is { } mainScope)
        {
            InstantiateManager.Instance?.SetLifetimeScope(mainScope);
        }

        yield return WaitForCategories(scope.TryResolve<CategoriesManager>(out var categories) ? categories : null);

        var splashHidden = false;
        if (_splash.IsAlive())
        {
            _splash.HideSplash().OnComplete(() =>
            {
                splashHidden = true;
                if (_isTutorCompleted)
                {
                    StatusBarWrapper.SetActive(true, StatusBarTheme.Black);
                }
            });

            // What the game manager's start opens is built while the splash hides.
            if (_gameManager.IsAlive())
            {
                RoutineHost.StartRoutineStatic(_gameManager.PrepareStartWindows(), ObjectName);
            }
        }
        else
        {
            splashHidden = true;
        }

        yield return null;
        while (!splashHidden)
        {
            yield return null;
        }

        MarkSplashHidden();
        SendLine("[InitializeInstaller] AfterGdprAccepted 4 ");
        if (_gameManager.IsAlive())
        {
            yield return _gameManager.StartInitializeRoutine();
        }

        StartAudio();
        NotificationLinks.SetUp(() => IsOn(RemoteKey.vibration));
        LifeOpsManager.PreInitializeClient(
            () => AppData.PlayerLevel >= RemoteInfo.GetInt(RemoteKey.event_level_need),
            () => _gameManager.IsAlive() && _gameManager.HasProgressInfoEvent(),
            () => RemoteInfo.GetInt(RemoteKey.event_level_need),
            () => RemoteInfo.GetString(RemoteKey.event_supported_languages));
        LifeOpsManager.OnClickButtonInWindows -= PlayTap;
        LifeOpsManager.OnClickButtonInWindows += PlayTap;

        _unpacedUntil = 0;
        _pacingHandedOver = true;
        Destroy(GameObject);
        if (SceneManager.GetSceneByName(StartSceneName) is { } start)
        {
            // The start's frames stay unpaced until its scene is gone.
            SceneManager.UnloadSceneAsync(start).Completed += _ => Application.FramesUnpaced = false;
        }
        else
        {
            Application.FramesUnpaced = false;
        }

        // Assets are registered recipes held by the registry: nothing is left to unload.
    }

    /// <summary>
    /// Waits until the categories are ready. When they are not within <see cref="CategoriesWaitSeconds"/>, the
    /// connection popup offers a retry, which asks them to load again and waits anew; closing it lets the start go
    /// on without them.
    /// </summary>
    private IEnumerator WaitForCategories(CategoriesManager? categories)
    {
        while (true)
        {
            var ready = CategoriesManager.WaitUntilReady(CategoriesWaitSeconds);
            yield return ready;
            if (ready.Result || !_windowsManager.IsAlive())
            {
                yield break;
            }

            Log.Warning($"[InitializeInstaller] the categories were not ready within {CategoriesWaitSeconds} s");
            bool? retry = null;
            _windowsManager.OpenWindow<OopsWindow>(w => w.Initialize(
                () => retry = true,
                () => retry ??= false,
                "no_levels",
                LockitKey.oops_title,
                LockitKey.oops_description,
                LockitKey.oops_btn));
            while (retry is null)
            {
                yield return null;
            }

            if (retry == false)
            {
                yield break;
            }

            categories?.Reload();
        }
    }

    private static MainSceneLifetimeScope? FindMainScope(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
        {
            if (root.GetComponentInChildren<MainSceneLifetimeScope>() is { } scope)
            {
                return scope;
            }
        }

        return null;
    }

    private static void StartAudio()
    {
        if (AudioManagerHelper.Instance is null && Resources.Load<Template>(AudioTemplates.HelperPath) is { } template)
        {
            Instantiate(template);
        }

        AudioManager<AudioKeys.SoundClip>.Initialize(MusicDefault, SoundsDefault);
        AudioManager<AudioKeys.SoundClip>.PlayMusic();
        AudioManager<AudioKeys.SoundClip>.StartPlayBackgroundMusic();
    }

    private static bool MusicDefault() => IsOn(RemoteKey.music);

    private static bool SoundsDefault() => IsOn(RemoteKey.sounds);

    private static void PlayTap() => AudioManager<AudioKeys.SoundClip>.Play(AudioKeys.SoundClip.Tap);

    private static void MarkSplashHidden() => AppData.IsHidedSplashScreen = true;

    /// <summary>
    /// After each completed fetch, and once with <paramref name="isFetched"/> false as the defaults are set: the
    /// A/B check, the ad controller's refresh and the ad settings; after a real fetch also in-app messaging and the
    /// audio defaults. It uses only static state, so it works after the start-up object is gone.
    /// </summary>
    public static void OnRemoteConfigFetched(bool isFetched)
    {
        RemoteInfo.CheckAb(isFetched);
        _triviaAdsController?.OnRemoteConfigFetched(isFetched);
        UpdateAdsSettings();
        if (isFetched)
        {
            InAppMessagingManager.SetInAppMEnabled(IsOn(RemoteKey.in_app_messaging_enabled));
            AudioManager<AudioKeys.SoundClip>.OnFetchComplete(MusicDefault, SoundsDefault);
        }
    }

    /// <summary>Gives the ad facade the game's settings from the remote values in force.</summary>
    public static void UpdateAdsSettings()
    {
        if (AdsManager.GetController<IAdsController>() is null)
        {
            return;
        }

        AdsManager.SetCustomStartInterCheckGetter(() =>
            !SessionManager.IsThisFirstSession || RemoteInfo.GetInt(RemoteKey.inter_start) < AppData.PlayerLevel + 1);
        AdsManager.SetRewardResetInterDelay(IsOn(RemoteKey.reward_inter_delay));
        AdsManager.SetDefaultInterstitialDelay(RemoteInfo.GetInt(RemoteKey.inter_delay));
        AdsManager.SetAfterRewardInterDelay(RemoteInfo.GetInt(RemoteKey.time_reward_inter_delay));
        AdsManager.SetCustomRewardOrInterCondition(() => new Dictionary<AdType, bool>
        {
            [AdType.Rewarded] = !AppData.SkipReward,
            [AdType.Interstitial] = !AppData.SkipInter,
        });
        AdsManager.SetInterAlwaysLoad(true);
        AdsManager.OnBeforeInterstitialShow -= MuteMusic;
        AdsManager.OnBeforeInterstitialShow += MuteMusic;
        AdsManager.OnBeforeRewardShow -= MuteMusic;
        AdsManager.OnBeforeRewardShow += MuteMusic;
        AdsManager.OnInterstitialClosed -= RestoreMusic;
        AdsManager.OnInterstitialClosed += RestoreMusic;
        AdsManager.OnRewardedClosed -= RestoreMusic;
        AdsManager.OnRewardedClosed += RestoreMusic;
        if (_triviaAdsController is { } controller)
        {
            controller.SetInterstitialPlacements();
            controller.SetCustomInterstitialDelays();
        }

        AdsManager.ActivateAds();
        if (_triviaAdsController is { } ads)
        {
            var bannersOn = IsOn(RemoteKey.ads_on_banners);
            ads.IsReadyToShowBanner = true;
            ads.SetEnableBanner(bannersOn);
            AdsManager.SetBannerActive(bannersOn && _isTutorCompleted);
        }
    }

    /// <summary>A notification's link reports its "key" and "notification_time" as opened; other types are ignored.</summary>
    public static void OnReceiveDynamicLinkHandle(string type, Dictionary<string, string> query) =>
        NotificationLinks.OnReceiveDynamicLinkHandle(type, query);

    private static void MuteMusic() => SetMusicVolume(0f);

    private static void RestoreMusic(AdInfo? info) => SetMusicVolume(MusicVolumeAroundAds);

    private static void SetMusicVolume(float volume)
    {
        if (AudioManagerHelper.Instance?.SourceBackgroundMusic is { } source)
        {
            source.Volume = volume;
        }
    }

    private static bool IsOn(RemoteKey key) => RemoteInfo.GetInt(key) != 0;

    internal static void ResetForTests()
    {
        _triviaAdsController = null;
        _isTutorCompleted = false;
        _fetchSubscribed = false;
        ReleaseLog = null;
    }
}
