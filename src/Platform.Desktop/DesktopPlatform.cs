using System.Reflection;
using Dravolt.RemoteConfig;
using Dravolt.Wrappers.Android;
using Dravolt.Wrappers.StatusBar;
using Engine;
using Platform.Analytics;
using Platform.Attribution;
using Platform.Backend;
using Platform.Consent;
using Platform.Device;
using Platform.Haptics;
using Platform.Notifications;
using Platform.RemoteConfig;
using Platform.Social;
using Platform.Store;

namespace Platform.Desktop;

/// <summary>
/// The desktop's platform services on one host. <see cref="Install"/> puts every one of them into the host's
/// services; those that read assets or hold system resources (remote configuration, screen, reachability) are made
/// on their first read. The returned object owns what it made and disposes it when the host is disposed (the
/// installations live with the host, see <see cref="HostState"/>), or earlier when disposed itself.
/// </summary>
public sealed class DesktopPlatform : IDisposable
{
    private static readonly Lock LiveGate = new();
    private static readonly List<DesktopPlatform> Live = [];

    private readonly Lock _gate = new();
    private readonly List<IDisposable> _owned = [];
    private bool _disposed;

    static DesktopPlatform() => HostState.Register(typeof(DesktopPlatform), DisposeAll);

    private DesktopPlatform(GameHost host)
    {
        Host = host;
    }

    /// <summary>The host the services were installed on.</summary>
    public GameHost Host { get; }

    /// <summary>
    /// Installs on <paramref name="host"/>: the backend suite (crash log in the persistent data folder), the
    /// attribution service and the social network's app events (their calls and the backend's analytics written to
    /// one analytics log in that folder), the remote
    /// configuration over <see cref="RemoteConfigSettings"/> (cached in that folder), the network reachability, the
    /// screen of the host's display with <see cref="DesktopScreenSettings"/>, the status bar, the locale, the
    /// telephony's country, the executable's package info, the Android bridge, the consent-messaging service
    /// over <see cref="DesktopConsentSettings"/> (its TC string kept in the settings store) and the store (in development builds
    /// the test store, whose record lies in the persistent data folder) with its review prompt over
    /// <see cref="DesktopStoreReviewSettings"/>, the links into the game (starting with
    /// <paramref name="launchLink"/>), the notification permission (allowed), the push bridge (its plan kept in the
    /// persistent data folder, due notifications shown as toasts and handed to the session bus's notification service
    /// where one answers) and the vibrator (a shake of the game's canvases). Services already there are replaced.
    /// </summary>
    public static DesktopPlatform Install(GameHost host, string? launchLink = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var platform = new DesktopPlatform(host);
        lock (LiveGate)
        {
            Live.Add(platform);
        }

        var analyticsLog = platform.Own(new DesktopAnalyticsLog(host.Options.PersistentDataPath, host.Time.WallClock));
        PlatformServices.Install<IBackendSuite>(
            host,
            new DesktopBackendSuite(host.Options.PersistentDataPath, host.Time.WallClock, analyticsLog: analyticsLog));
        PlatformServices.Install<IAttributionService>(host, new DesktopAttributionService(analyticsLog));
        PlatformServices.Install<ISocialAppEvents>(host, new DesktopSocialAppEvents(analyticsLog));
        PlatformServices.Install<IRemoteConfigService>(host, () => CreateRemoteConfig(host));
        PlatformServices.Install<INetworkReachability>(host, () => platform.Own(new DesktopNetworkReachability()));
        PlatformServices.Install<IScreenMetrics>(host, () => platform.Own(DesktopScreenMetrics.ForCurrentHost()));
        PlatformServices.Install<IStatusBar>(host, new StatusBarDesktop());
        PlatformServices.Install<IDeviceLocale>(host, new DesktopDeviceLocale());
        PlatformServices.Install<IGeolocationService>(host, new DesktopGeolocationService());
        PlatformServices.Install<IPackageInfo>(host, new DesktopPackageVersion(Assembly.GetEntryAssembly()));
        PlatformServices.Install<IAndroidBridge>(host, new DesktopAndroidBridge());
        PlatformServices.Install<IConsentMessagingService>(
            host, () => new DesktopConsentService(DesktopConsentSettings.LoadOrDefault(), host.Time.WallClock));
        var links = new DesktopDeepLinkSource(launchLink);
        PlatformServices.Install<IDeepLinkSource>(host, links);
        PlatformServices.Install<INotificationPermission>(host, new DesktopNotificationPermission());
        PlatformServices.Install<IPushBridge>(host, () => platform.Own(new DesktopPushBridge(
            host,
            new DesktopNotificationStore(host.Options.PersistentDataPath),
            links,
            platform.Own(DBusNotifications.ForSession()))));
        PlatformServices.Install<IVibrator>(host, () => platform.Own(new DesktopVibrator(host)));
#if DEVELOPMENT_BUILD
        PlatformServices.Install<IPurchaseService>(
            host, () => new DevelopmentPurchaseService(DevelopmentStoreOptions.InFolder(host.Options.PersistentDataPath ?? ".")));
#else
        PlatformServices.Install<IPurchaseService>(host, new DesktopPurchaseService());
#endif
        PlatformServices.Install<IStoreReview>(host, () => new DesktopStoreReview(host.MainThreadQueue, DesktopStoreReviewSettings.LoadOrDefault()));
        return platform;
    }

    /// <summary>Disposes the services this installation made (the analytics log's writer, the reachability's and the
    /// screen's subscriptions, the push bridge's and the vibrator's frame systems, the session bus connection).</summary>
    public void Dispose()
    {
        lock (LiveGate)
        {
            Live.Remove(this);
        }

        IDisposable[] owned;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            owned = [.. _owned];
            _owned.Clear();
        }

        for (var i = owned.Length - 1; i >= 0; i--)
        {
            owned[i].Dispose();
        }
    }

    // Every host resets this when it is made and when it is disposed: no installation outlives its host.
    private static void DisposeAll()
    {
        DesktopPlatform[] live;
        lock (LiveGate)
        {
            live = [.. Live];
        }

        foreach (var platform in live)
        {
            platform.Dispose();
        }
    }

    private static DesktopRemoteConfigService CreateRemoteConfig(GameHost host)
    {
        var settings = RemoteConfigSettings.LoadOrDefault();
        return new DesktopRemoteConfigService(
            host.MainThreadQueue,
            new DesktopRemoteConfigOptions
            {
                Url = settings.Url,
                FilePath = settings.FilePath,
                TimeoutSeconds = settings.TimeoutSeconds,
                CacheFolder = host.Options.PersistentDataPath,
            });
    }

    private T Own<T>(T service)
        where T : IDisposable
    {
        var dispose = false;
        lock (_gate)
        {
            if (_disposed)
            {
                dispose = true;
            }
            else
            {
                _owned.Add(service);
            }
        }

        if (dispose)
        {
            // Made after the installation was disposed: it does not outlive the read.
            service.Dispose();
        }

        return service;
    }
}
