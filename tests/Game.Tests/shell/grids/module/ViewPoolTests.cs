/*
 * Checks a badge pool from configuration through Spawn to DespawnAll, using a badge that only
 * counts its refreshes and stops.
 */
using DravoltLifeOpsModule.Tools;
using DravoltLifeOpsModule.UI;
using Engine;
using Game.Tests.Foundation;

namespace Game.Tests.Shell.Grids.Module;

public sealed class ViewPoolTests
{
    [Fact]
    public void APoolOfBadgesTakesItsSettingsFromAViewParamAndBadgesRefreshWhenHandedOutAndStopWhenReturned()
    {
        using var foundation = new FoundationHost();
        var holder = new GameObject("Badges");
        var template = new GameObject("Badge", holder.Transform).AddComponent<CountingBadge>();
        template.GameObject.SetActive(false);
        var pool = new GameObject("Pool").AddComponent<ViewPool<CountingBadge>>();
        pool.SetOriginalParent(holder.Transform);

        // The first number becomes MaxSize and the second DefaultSize. A maximum of 1 does not
        // limit spawning, as three badges are handed out below.
        pool.SetView(new ViewPool<CountingBadge>.ViewParam(1, 2, template));
        pool.Initialize();
        var first = pool.Spawn();
        var second = pool.Spawn();
        var third = pool.Spawn();
        pool.DespawnAll();

        Assert.Equal((1, 2), (pool.MaxSize, pool.DefaultSize));
        Assert.Same(template, pool.OriginalTemplate);
        // Nothing is returned between the spawns, so the three badges are separate objects with
        // one refresh each; a reused one would show 2.
        Assert.Equal([1, 1, 1], new[] { first, second, third }.Select(b => b.Refreshes));
        Assert.Equal([1, 1, 1], new[] { first, second, third }.Select(b => b.Stops));
        // MaxSize limits what is kept: of three returned badges one stays in the pool, though all
        // three were stopped.
        Assert.Single(pool.DeactiveItems);
        Assert.Equal(Color.FromBytes(39, 201, 75), first._activeEvent);
    }

    /// <summary>
    /// Counts calls in place of real badge behaviour, so the test can tell when the pool calls the
    /// badge.
    /// </summary>
    private sealed class CountingBadge : ABadgeWithoutTimer
    {
        public int Refreshes { get; private set; }

        public int Stops { get; private set; }

        public override void RefreshBadge() => Refreshes++;

        public override void StopBadge() => Stops++;

        public override void DisableEvent()
        {
        }

        public override void EnableEvent()
        {
        }
    }
}
