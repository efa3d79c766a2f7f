using Engine.Testing;

namespace Engine.Core.Tests;

public sealed class HostStateTests
{
    [Fact]
    public void StaticStateIsResetWhenAHostIsMadeAndWhenItIsDisposed()
    {
        HostState.Register(typeof(Counter), Counter.Reset);
        Counter.Value = 5;

        using (var host = new HeadlessHost())
        {
            Assert.Equal(0, Counter.Value);
            Counter.Value = 7;
        }

        Assert.Equal(0, Counter.Value);
        Assert.True(HostState.IsRegistered(typeof(Counter)));
        Assert.False(HostState.IsRegistered(typeof(HostStateTests)));
    }

    [Fact]
    public void AResetThatThrowsIsLoggedAndTheOthersStillRun()
    {
        HostState.Register(typeof(Broken), Broken.Reset);
        HostState.Register(typeof(Counter), Counter.Reset);
        Broken.Armed = true;
        Counter.Value = 3;
        try
        {
            using var host = new HeadlessHost();
            Assert.Equal(0, Counter.Value);
            Assert.True(host.Log.Contains("HostState Broken", Engine.Logging.LogLevel.Error));
            host.Log.Expect("broken reset");
            Broken.Armed = false;
        }
        finally
        {
            Broken.Armed = false;
        }
    }

    private static class Counter
    {
        public static int Value { get; set; }

        public static void Reset() => Value = 0;
    }

    private static class Broken
    {
        public static bool Armed { get; set; }

        public static void Reset()
        {
            if (Armed)
            {
                throw new InvalidOperationException("broken reset");
            }
        }
    }
}
