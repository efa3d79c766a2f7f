/*
 * Checks how the game's static facades find their platform services: through the host that is
 * running, and not from a copy kept by the facade. The theory takes a pair of delegates from a
 * table, reads a facade, removes its service from a headless host and then disposes the host,
 * expecting a different error at each stage. The other tests install the desktop platform, or set
 * a service by hand, and look at what the facades then hand back. Because the facades are static
 * and follow the current host, every test disposes its host through a using.
 */
using Dravolt.FirebaseManagers;
using Dravolt.RemoteConfig;
using Dravolt.Tools;
using Dravolt.Wrappers.Android;
using Dravolt.Wrappers.StatusBar;
using Engine;
using Engine.Testing;
using Platform.Backend;
using Platform.Desktop;
using Platform.Device;
using Platform.RemoteConfig;

namespace Game.Tests.Platform;

/// <summary>The game's platform facades read the current host's services; the desktop installs all of them.</summary>
public sealed class DesktopPlatformTests
{
    /// <summary>Each facade, what it reads, and how its service is taken off a host.</summary>
    public static TheoryData<string> Facades => [.. Reads.Keys];

    /// <summary>
    /// Keyed by the interface name that must appear in the error text, so a key has to match the
    /// type its Remove delegate takes off. The keys also feed the theory, which means a new row
    /// here is a new test case.
    /// </summary>
    private static Dictionary<string, (Func<object> Read, Action<ServiceBag> Remove)> Reads { get; } = new()
    {
        ["INetworkReachability"] = (() => NetworkConnectionChecker.Reachability, s => s.Remove<INetworkReachability>()),
        ["IScreenMetrics"] = (() => Dravolt.Screen.Screen.Metrics, s => s.Remove<IScreenMetrics>()),
        ["IStatusBar"] = (() => StatusBarWrapper.BridgeFactory(), s => s.Remove<IStatusBar>()),
        ["IDeviceLocale"] = (() => LocaleTool.Native, s => s.Remove<IDeviceLocale>()),
        ["IGeolocationService"] = (() => GeoTool.Geolocation, s => s.Remove<IGeolocationService>()),
        ["IPackageInfo"] = (() => DevVersion.GetBuildNumber(), s => s.Remove<IPackageInfo>()),
        ["IBackendSuite"] = (() => BackendSuite.Current, s => s.Remove<IBackendSuite>()),
        ["IRemoteConfigService"] = (() => RemoteConfigService.Current, s => s.Remove<IRemoteConfigService>()),
        ["IAndroidBridge"] = (() => AndroidBridge.Current, s => s.Remove<IAndroidBridge>()),
    };

    [Theory]
    [MemberData(nameof(Facades))]
    public void AFacadeWithoutItsServiceSaysWhatToInstall(string service)
    {
        var (read, remove) = Reads[service];
        using (var host = new HeadlessHost())
        {
            // This read must succeed while the service is there; it proves that the later failure
            // comes from the removal, and that an earlier read leaves nothing cached in the
            // facade.
            read();
            remove(host.Host.Services);

            var error = Assert.Throws<InvalidOperationException>(read);
            Assert.StartsWith($"No {service} is installed: the executable installs the platform services at start-up (DesktopPlatform.Install)", error.Message, StringComparison.Ordinal);
        }

        // The services went away with their host.
        Assert.Contains("no GameHost is running", Assert.Throws<InvalidOperationException>(read).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheDesktopPlatformInstallsEveryService()
    {
        using var host = new HeadlessHost();
        using var platform = DesktopPlatform.Install(host.Host);

        Assert.IsType<DesktopNetworkReachability>(NetworkConnectionChecker.Reachability);
        Assert.IsType<DesktopScreenMetrics>(Dravolt.Screen.Screen.Metrics);
        // Two reads must give one object, so the metrics are not built anew at each read.
        Assert.Same(Dravolt.Screen.Screen.Metrics, Dravolt.Screen.Screen.Metrics);
        Assert.IsType<StatusBarDesktop>(StatusBarWrapper.BridgeFactory());
        Assert.IsType<DesktopDeviceLocale>(LocaleTool.Native);
        Assert.IsType<DesktopGeolocationService>(GeoTool.Geolocation);
        Assert.Matches("^[0-9]+$", DevVersion.GetBuildNumber());
        var suite = Assert.IsType<DesktopBackendSuite>(BackendSuite.Current);
        // The crash log and the remote config cache are expected under the host's own data path.
        Assert.Equal(Path.Combine(host.DataPath, DesktopBackendSuite.CrashLogFileName), suite.CrashLogPath);
        var remote = Assert.IsType<DesktopRemoteConfigService>(RemoteConfigService.Current);
        Assert.Equal(Path.Combine(host.DataPath, DesktopRemoteConfigService.CacheFileName), remote.CachePath);
        Assert.IsType<DesktopAndroidBridge>(AndroidBridge.Current);
    }

    [Fact]
    public void TheScreenIsMadeAtItsFirstReadWithTheSettingsRegisteredUntilThen()
    {
        using var host = new HeadlessHost();
        using var platform = DesktopPlatform.Install(host.Host);
        // Registered after Install but before the first read of Metrics, which is when the
        // settings are picked up. A quarter of the default height of 1920 is 480, so the safe area
        // starts at y 480 and is 1440 high.
        host.Host.Assets.Register(DesktopScreenSettings.ResourcePath, new DesktopScreenSettings { SafeAreaBottom = 0.25f });

        Assert.Equal(new Rect(0, 480, 1080, 1440), Dravolt.Screen.Screen.Metrics.SafeArea);
    }

    [Fact]
    public void ASetterReplacesTheServiceOnTheCurrentHostOnly()
    {
        var mine = new FixedLocale("de_AT");
        using (var host = new HeadlessHost())
        {
            LocaleTool.Native = mine;
            Assert.Same(mine, LocaleTool.Native);
            // The region is derived from the locale just set: "de_AT" gives "AT".
            Assert.Equal("AT", LocaleTool.GetRegion());
        }

        using var next = new HeadlessHost();
        // The next host comes with a locale of its own, of the same type as the one set above, so
        // the type alone proves nothing and the instance and its value are compared too.
        Assert.IsType<FixedLocale>(LocaleTool.Native);
        Assert.NotSame(mine, LocaleTool.Native);
        Assert.Equal(TestPlatform.Locale, LocaleTool.Native.GetLocale());
    }
}
