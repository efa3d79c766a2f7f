using System.Text.RegularExpressions;
using Client;
using Client.Core;
using Client.Scripts.Ads;
using Client.Store;
using Client.Views;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.Audio;
using Dravolt.DataManager;
using Dravolt.Localizations;
using Dravolt.RemoteConfig;
using Dravolt.Scopes;
using Dravolt.Store;
using Dravolt.Tools;
using Engine.Storage;
using Engine.Testing;
using UI;

namespace Game.Tests.GameCore.StartUp;

/// <summary>The game's start on a headless host: its steps in order, what a first session writes, and the end state.</summary>
public sealed partial class StartUpSequenceTests
{
    /// <summary>What one release-log line found when it was sent.</summary>
    private sealed record Step(
        string Text,
        bool DataReady,
        bool TextsLoaded,
        bool AdsInstalled,
        bool StoreInstalled,
        bool RemoteTable,
        bool GameScope,
        bool AnalyticsStarted,
        bool MainScene,
        bool SplashShown,
        bool AudioStarted);

    private static readonly string[] Lines =
    [
        "[InitializeInstaller] Start 1 ",
        "[InitializeInstaller] Start 2 ",
        "[InitializeInstaller] Start 3 ",
        "[InitializeInstaller] AfterGdprAccepted 1 ",
        "[InitializeInstaller] AfterGdprAccepted 2 ",
        "[InitializeInstaller] AfterGdprAccepted 3 ",
        "[InitializeInstaller] AfterGdprAccepted 4 ",
    ];

    [Fact]
    public void The_start_runs_its_steps_in_order_and_sends_each_release_log_line_with_the_time()
    {
        using var start = new StartUpHost();
        var steps = new List<Step>();
        InitializeInstaller.ReleaseLog = line => steps.Add(Snapshot(start, line));

        start.Start();

        Assert.Equal(Lines, steps.Select(s => TimeSuffix().Replace(s.Text, "")));
        Assert.All(steps, s => Assert.Matches(TimeSuffix(), s.Text));
        Step At(int i) => steps[i];

        // Start 1: nothing started yet but the splash.
        Assert.Equal(new Step(At(0).Text, false, false, false, false, false, false, false, false, true, false), At(0));

        // Start 2: the ad controller, the data manager and the texts are in place; the store is not.
        Assert.True(At(1) is { AdsInstalled: true, DataReady: true, TextsLoaded: true, StoreInstalled: false });

        // Start 3: the store is in place; nothing after consent has run.
        Assert.True(At(2) is { StoreInstalled: true, RemoteTable: false, GameScope: false });

        // After consent: remote configuration, then the game scope, then analytics, the main scene and the hidden
        // splash before the game manager's start; audio last.
        Assert.True(At(3) is { RemoteTable: false, GameScope: false });
        Assert.True(At(4) is { RemoteTable: true, GameScope: false });
        Assert.True(At(5) is { GameScope: true, AnalyticsStarted: false, MainScene: false });
        Assert.True(At(6) is { AnalyticsStarted: true, MainScene: true, SplashShown: false, AudioStarted: false });
        Assert.Equal(1, start.RootsBuilt);
    }

    [Fact]
    public void After_the_start_the_main_scene_stands_alone_over_the_game_scope_and_the_music_plays()
    {
        using var start = new StartUpHost();
        start.Start();

        Assert.Empty(start.Host.FindComponents<InitializeInstaller>());
        Assert.Empty(start.Host.FindComponents<Splash>());
        Assert.Equal(InitializeInstaller.MainSceneName, Assert.Single(start.Host.Scenes.LoadedScenes).Name);

        // The main scene's scope is a child of the game scope, and new objects are filled from it.
        var mainScope = Assert.Single(start.Host.FindComponents<MainSceneLifetimeScope>());
        Assert.Same(start.Root, mainScope.ParentScope);
        Assert.Same(mainScope.Container, InstantiateManager.Instance!.LifetimeScope);
        Assert.NotNull(mainScope.Container!.Resolve<AdditionalViewController>());
        Assert.Single(start.Host.FindComponents<MainView>());

        // The persistent services of the game scope.
        Assert.True(start.Root!.GameObject.Scene.IsDontDestroyOnLoad);
        Assert.Single(SceneQuery.FindAll(start.Host.Host, Client.Managers.GameManager.ObjectName));
        Assert.IsType<TriviaAdsController>(AdsManager.GetController<IAdsController>());
        Assert.IsType<IapController>(StoreManager.GetController<ABaseIapController>());

        // Audio: the music source loops and plays at the music volume (the silent backend keeps the state).
        var music = AudioManagerHelper.Instance!.SourceBackgroundMusic!;
        start.Host.RunFrames(30);
        Assert.True(AudioManager<AudioKeys.SoundClip>.IsInitialized);
        Assert.True(music.Loop);
        Assert.True(music.IsPlaying);
        Assert.Equal(AudioManager<AudioKeys.SoundClip>.MusicVolume, music.Volume, 3);
    }

    [Fact]
    public void The_start_runs_its_frames_unpaced_and_builds_the_windows_it_opens_first_while_the_splash_hides()
    {
        using var start = new StartUpHost();
        start.Load();
        start.Host.RunFrame();
        Assert.True(start.Host.Backend.FramesUnpaced);

        // Both the tutorial and the menu behind it exist, hidden, before the splash has hidden.
        start.PumpUntil(() => start.Host.FindComponents<MainMenuWindow>().Any(), "the menu built");
        Assert.False(AppData.IsHidedSplashScreen);
        Assert.NotEmpty(start.Host.FindComponents<Splash>());
        var prepared = Assert.Single(start.Host.FindComponents<TutorialWindow>());

        start.PumpUntil(() => start.IsStarted, "the start");
        start.Host.RunFrame();
        Assert.False(start.Host.Backend.FramesUnpaced);
        Assert.Same(prepared, Assert.Single(start.Host.FindComponents<TutorialWindow>()));
        Assert.True(prepared.IsShowing);
        Assert.Single(start.Host.FindComponents<MainMenuWindow>());
    }

    [Fact]
    public void A_first_session_writes_the_install_date_the_permission_report_and_the_streak_flag_once()
    {
        var settings = new MemorySettingsStore();
        DateTime installed;
        using (var first = new StartUpHost(settings))
        {
            first.Start();
            installed = Engine.Time.Now.Date;
            Assert.Equal(installed, AppData.InstallDate);
            Assert.Equal(1, Prefs.GetInt(InitializeInstaller.NotificationPermissionReportedKey));
            Assert.True(AppData.FirstShowDayStreak);
            Assert.Single(first.Backend.Events, e => e.Name == "push_action");

            // The streak window clears the flag once it has shown.
            AppData.FirstShowDayStreak = false;
        }

        using var second = new StartUpHost(settings);
        second.Host.Advance(2 * 24 * 3600);
        second.Start();

        Assert.Equal(2, SessionManager.SessionNumber);
        Assert.Equal(installed, AppData.InstallDate);
        Assert.False(AppData.FirstShowDayStreak);
        Assert.DoesNotContain(second.Backend.Events, e => e.Name == "push_action");
    }

    [Fact]
    public void A_stored_language_is_kept_and_a_first_start_stores_the_device_language()
    {
        using (var first = new StartUpHost())
        {
            first.Start();
            Assert.Equal((int)SystemLanguageDravolt.English, Prefs.GetInt(GameConstants.Localization.LanguageCurrentKey, -1));
        }

        var settings = new MemorySettingsStore();
        settings.SetInt(GameConstants.Localization.LanguageCurrentKey, (int)SystemLanguageDravolt.French);
        using var stored = new StartUpHost(settings);
        stored.Start();

        Assert.Equal((int)SystemLanguageDravolt.French, Prefs.GetInt(GameConstants.Localization.LanguageCurrentKey, -1));
        Assert.Equal("fr", LocalizationManager.CurrentLanguage);
    }

    private static Step Snapshot(StartUpHost start, string line) => new(
        line,
        DM.IsInitialized,
        LocalizationManager.IsLoaded,
        AdsManager.GetController<TriviaAdsController>() is not null,
        StoreManager.GetController<IapController>() is not null,
        RemoteConfigManager<RemoteKey>.HasTable,
        start.Root is not null,
        AnalyticsManager.IsInitialized,
        start.Host.Scenes.GetSceneByName(InitializeInstaller.MainSceneName) is not null,
        start.Host.FindComponents<Splash>().Any(s => s._mainCanvasGroup!.Alpha > 0f),
        AudioManager<AudioKeys.SoundClip>.IsInitialized);

    [GeneratedRegex(@"(?<= )\d+\.\d{3}$")]
    private static partial Regex TimeSuffix();
}
