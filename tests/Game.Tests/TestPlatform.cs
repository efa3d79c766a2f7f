using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Dravolt.Physics;
using Dravolt.Wrappers.Android;
using Dravolt.Wrappers.StatusBar;
using Engine;
using Engine.Testing;
using Game.Tests.Economy.Store;
using Game.Tests.Foundation;
using Game.Tests.Foundation.ScreenMetrics;
using Game.Tests.Foundation.StatusBars;
using Game.Tests.Marketing.Notifications;
using Game.Tests.Platform.Store;
using Platform;
using Platform.Backend;
using Platform.Device;
using Platform.Haptics;
using Platform.Notifications;
using Platform.RemoteConfig;
using Platform.Skeleton;
using Platform.Store;

namespace Game.Tests;

/// <summary>
/// The platform every test host of this assembly starts with, installed once for all fixtures: a network that is
/// offline, the reference screen (1080 × 1920, no insets, density 1, a phone), no status bar, an English locale,
/// a telephony that never answers, build number 1, a backend suite and a remote configuration that keep everything
/// in memory (the configuration has no source: fetches fail at once), and an Android bridge whose user-interface
/// thread is the host's main thread, a store and its review prompt that the test drives, and a push bridge, notification permission, link
/// source and vibrator that record what they are handed. Fixtures replace any of them through the game's setters.
/// </summary>
internal static class TestPlatform
{
    public const string Locale = "en_US";

    public const string BuildNumber = "1";

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Every host of the test assembly needs the doubles before a test runs.")]
    internal static void Register() => HeadlessHost.OnCreated.Add(Install);

    public static void Install(HeadlessHost host)
    {
        var game = host.Host;
        PlatformServices.Install<INetworkReachability>(game, new ScriptedReachability());
        PlatformServices.Install<IScreenMetrics>(game, new ScriptedScreenMetrics());
        PlatformServices.Install<IStatusBar>(game, new ScriptedStatusBar());
        PlatformServices.Install<IDeviceLocale>(game, new FixedLocale(Locale));
        PlatformServices.Install<IGeolocationService>(game, new SilentTelephony());
        PlatformServices.Install<IPackageInfo>(game, new FixedPackageInfo(BuildNumber));
        PlatformServices.Install<IBackendSuite>(game, new ScriptedBackendSuite());
        PlatformServices.Install<IRemoteConfigService>(game, new MemoryRemoteConfigService());
        PlatformServices.Install<IAndroidBridge>(game, new HeadlessAndroidBridge(game));
        PlatformServices.Install<IPurchaseService>(game, new ScriptedPurchaseService());
        PlatformServices.Install<IStoreReview>(game, new ScriptedStoreReview());
        PlatformServices.Install<IPushBridge>(game, new RecordingPushBridge());
        PlatformServices.Install<INotificationPermission>(game, new ScriptedNotificationPermission());
        PlatformServices.Install<IDeepLinkSource>(game, new ScriptedDeepLinkSource());
        PlatformServices.Install<IVibrator>(game, new RecordingVibrator());

        // The frame systems the composition root installs beside the engine's.
        Physics2DWorld.Install(game);
        SkeletonGraphic.InstallSystem(game);
    }
}

internal sealed class FixedLocale(string? text) : IDeviceLocale
{
    public string? GetLocale() => text;
}

/// <summary>A telephony that cannot be asked, as on the desktop: the country comes from elsewhere.</summary>
internal sealed class SilentTelephony : IGeolocationService
{
    public string? GetCountryCode() => null;
}

internal sealed class FixedPackageInfo(string versionCode) : IPackageInfo
{
    public string GetVersionCode() => versionCode;
}

/// <summary>
/// Remote configuration in memory: a fetch ends at once, successful when <see cref="Source"/> holds values (which
/// then become the fetched set) and failed otherwise; an activation puts the fetched set in force.
/// </summary>
internal sealed class MemoryRemoteConfigService : IRemoteConfigService
{
    private Dictionary<string, RemoteConfigEntry> _activated = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;

    /// <summary>What a fetch finds; null plays a service without a source.</summary>
    public Dictionary<string, string>? Source { get; set; }

    public IReadOnlyDictionary<string, RemoteConfigEntry> AllValues => _activated;

    public RemoteFetchStatus LastFetchStatus { get; private set; } = RemoteFetchStatus.Pending;

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        _fetched = Source is null ? null : new Dictionary<string, string>(Source, StringComparer.Ordinal);
        LastFetchStatus = _fetched is null ? RemoteFetchStatus.Failure : RemoteFetchStatus.Success;
        return Task.CompletedTask;
    }

    public Task<bool> ActivateAsync()
    {
        if (_fetched is null)
        {
            return Task.FromResult(false);
        }

        _activated = _fetched.ToDictionary(p => p.Key, p => new RemoteConfigEntry(p.Value), StringComparer.Ordinal);
        _fetched = null;
        return Task.FromResult(true);
    }
}

/// <summary>An Android side without Android: one activity with one window, API level 0, and the host's main
/// thread as the user-interface thread, so a task handed to it runs in a later frame.</summary>
internal sealed class HeadlessAndroidBridge(GameHost host) : IAndroidBridge
{
    private readonly object _activity = new Handle("HeadlessActivity");
    private readonly object _window = new Handle("HeadlessWindow");

    public object ReadCurrentActivity() => _activity;

    public object GetWindow(object activity) =>
        ReferenceEquals(activity, _activity) ? _window : throw new ArgumentException($"not the headless activity: {activity}", nameof(activity));

    public int ReadSdkInt() => 0;

    public void RunOnUiThread(object activity, Action task)
    {
        ArgumentNullException.ThrowIfNull(activity);
        ArgumentNullException.ThrowIfNull(task);
        host.MainThreadQueue.Enqueue(task);
    }

    private sealed class Handle(string name)
    {
        public override string ToString() => name;
    }
}
