using Dravolt.Tools;
using Engine;
using Engine.Testing;

namespace Game.Tests.Foundation;

/// <summary>
/// A headless host (which starts and leaves the game's static services fresh) with a scripted network that is
/// offline until a test says otherwise.
/// </summary>
internal sealed class FoundationHost : IDisposable
{
    public FoundationHost(Action<GameHostOptions>? configure = null)
    {
        Host = new HeadlessHost(configure);
        Network = new ScriptedReachability();
        NetworkConnectionChecker.Reachability = Network;
    }

    public HeadlessHost Host { get; }

    public ScriptedReachability Network { get; }

    public void Dispose() => Host.Dispose();
}
