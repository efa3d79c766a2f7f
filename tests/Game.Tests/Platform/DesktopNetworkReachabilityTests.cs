using System.Net;
using System.Net.Sockets;
using Dravolt.Tools;
using Game.Tests.Foundation;
using Platform.Device;

namespace Game.Tests.Platform;

public sealed class DesktopNetworkReachabilityTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ForcedAnswersWinOverTheSystemForReadsAndPings(bool forced)
    {
        using var reachability = new DesktopNetworkReachability(() => !forced) { Forced = forced };

        Assert.Equal(forced, reachability.IsReachable);
        Assert.Equal(forced, await reachability.PingAsync("192.0.2.1", TimeSpan.FromSeconds(1)));
    }

    [Fact]
    public async Task AReadReturnsTheCachedAnswerAtOnceWhileTheSystemIsStillBeingAsked()
    {
        using var gate = new ManualResetEventSlim();
        var probes = 0;
        using var reachability = new DesktopNetworkReachability(
            () =>
            {
                Interlocked.Increment(ref probes);
                gate.Wait(TimeSpan.FromSeconds(10));
                return true;
            },
            TimeSpan.Zero);

        // The first question is still blocked: the read does not wait for it and does not ask twice.
        Assert.False(reachability.IsReachable);
        Assert.False(reachability.IsReachable);
        var refresh = reachability.Refresh();
        Assert.False(refresh.IsCompleted);

        gate.Set();
        await refresh;

        Assert.Equal(1, Volatile.Read(ref probes));
        Assert.True(reachability.IsReachable);
    }

    [Fact]
    public async Task AReadThatAsksTheSystemAgainAllocatesNothingOnTheReadingThread()
    {
        var probes = 0;
        using var reachability = new DesktopNetworkReachability(
            () =>
            {
                Interlocked.Increment(ref probes);
                return true;
            },
            TimeSpan.Zero);
        await reachability.Refresh();
        _ = reachability.IsReachable;
        await reachability.Refresh();

        // The game reads it once a second from the frame loop: every stale read starts a question.
        var allocated = 0L;
        for (var read = 0; read < 20; read++)
        {
            var asked = Volatile.Read(ref probes);
            var before = GC.GetAllocatedBytesForCurrentThread();
            _ = reachability.IsReachable;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref probes) > asked, TimeSpan.FromSeconds(10)), "the read asked the system");
            await reachability.Refresh();
        }

        Assert.Equal(0, allocated);
    }

    [Fact]
    public async Task AProbeThatFailsCountsAsNotReachable()
    {
        using var reachability = new DesktopNetworkReachability(() => throw new IOException("no interfaces"), TimeSpan.FromHours(1));

        await reachability.Refresh();

        Assert.False(reachability.IsReachable);
    }

    [Fact]
    public async Task ThePingIsATcpConnectToTheConfiguredPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var reachability = new DesktopNetworkReachability(() => true) { PingPort = port };

        Assert.True(await reachability.PingAsync("127.0.0.1", TimeSpan.FromSeconds(5)));

        listener.Stop();
        Assert.False(await reachability.PingAsync("127.0.0.1", TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void TheCheckerFollowsAForcedDesktopReachability()
    {
        using var host = new FoundationHost();
        var reachability = new DesktopNetworkReachability(() => false) { Forced = true };
        NetworkConnectionChecker.Reachability = reachability;
        var changes = 0;
        NetworkConnectionChecker.OnInternetChanged += () => changes++;

        Assert.True(NetworkConnectionChecker.IsConnected);
        reachability.Forced = false;
        host.Host.Advance(1);

        Assert.False(NetworkConnectionChecker.IsConnected);
        Assert.Equal(2, changes);
    }
}
