/*
 * Holds the badge container to showing nothing while no event is loaded, both before and after the
 * backend comes up.
 */
using DravoltLifeOpsModule.UI;
using Engine;

namespace Game.Tests.LiveOps.Events;

/// <summary>The main menu's badge container with no event loaded.</summary>
public sealed class CustomLifeOpsContainerTests
{
    [Fact]
    public void With_no_event_the_container_shows_no_badge_through_loads_and_refreshes()
    {
        using var lifeOps = new LifeOpsHost(backendReady: false);
        LifeOpsHost.RegisterOpenHooks();
        var container = new GameObject("Badges").AddComponent<CustomLifeOpsContainer>();
        lifeOps.Host.RunFrame();

        // This refresh runs before the remote values arrive and the next two after, so a repeated
        // refresh is covered as well.
        container.UpdatedView();
        lifeOps.StartBackend();
        container.UpdatedView();
        container.UpdatedView();

        Assert.Empty(container.Badges);
        Assert.Empty(container.Transform.Children);
        Assert.False(container.IsShowBadge);
    }
}
