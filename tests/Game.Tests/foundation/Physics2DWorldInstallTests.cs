using Dravolt.Physics;
using Engine;

namespace Game.Tests.Foundation;

public sealed class Physics2DWorldInstallTests
{
    [Fact]
    public void AHostWithoutTheWorldSaysWhatToCallAndInstallingTwiceKeepsOneWorld()
    {
        using var host = new GameHost();

        var error = Assert.Throws<InvalidOperationException>(() => Physics2DWorld.For(host));
        Assert.Contains("Physics2DWorld.Install(host)", error.Message, StringComparison.Ordinal);

        var world = Physics2DWorld.Install(host);
        Assert.Same(world, Physics2DWorld.Install(host));
        Assert.Same(world, Physics2DWorld.Current);
    }
}
