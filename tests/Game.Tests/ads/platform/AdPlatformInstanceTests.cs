/*
 * Follows the platform instance across host lifetimes: CreatePlatform makes it or returns the
 * current one, and both the start and the end of a host clear it.
 */
using Dravolt.Ads;
using Engine;
using Engine.Testing;
using Game.Tests.Foundation;

namespace Game.Tests.Ads.Platform;

/// <summary>The one instance per class, with and without a running host.</summary>
public sealed class AdPlatformInstanceTests
{
    [Fact]
    public void WithoutAHostTheInstanceIsMadeAndGetsItsObjectWithTheFirstCallOnAHost()
    {
        // Precondition: a host left running by another test would make this an ordinary creation.
        Assert.Null(GameHost.Current);
        var early = TestAdPlatform.CreatePlatform();
        Assert.Same(early, TestAdPlatform.CreatePlatform());

        using (var host = new FoundationHost())
        {
            // A new host starts with no instance; one made before it still works there.
            Assert.Null(TestAdPlatform.Instance);
            Assert.Empty(SceneQuery.FindAll(host.Host.Host, nameof(TestAdPlatform)));

            // The instance made earlier gets its scene object through these calls, since the host
            // had none for it just before.
            early.SetController(new FlagsAdsController());
            early.Initialize();
            var sceneObject = Assert.Single(SceneQuery.FindAll(host.Host.Host, nameof(TestAdPlatform)));
            Assert.Same(host.Host.Scenes.DontDestroyOnLoadScene, sceneObject.Scene);
            Assert.True(early.Inited);
        }

        Assert.Null(TestAdPlatform.Instance);
    }

    /// <summary>
    /// Reading AdsManager.Platform is enough to create the mediator. After the first host is
    /// disposed, the same read must follow the second host's mediator instead of keeping the old
    /// one.
    /// </summary>
    [Fact]
    public void EachHostHasItsOwnInstanceAndTheFacadesPlatformIsTheMediatorOfThatHost()
    {
        TestAdPlatform first;
        using (new FoundationHost())
        {
            first = TestAdPlatform.CreatePlatform();
            var platform = AdsManager.Platform;
            Assert.Same(DravoltMediatorPlatform.Instance, platform);
        }

        using var second = new FoundationHost();
        Assert.NotSame(first, TestAdPlatform.CreatePlatform());
        var again = AdsManager.Platform;
        Assert.Same(DravoltMediatorPlatform.Instance, again);
        // CreatePlatform after the read returns the same mediator, so the order of the two does
        // not split them.
        Assert.Same(AdsManager.Platform, DravoltMediatorPlatform.CreatePlatform());
    }
}
