/*
 * Checks the life of pooled items from being made and handed out to being returned, kept or
 * destroyed. Each test builds a PoolFixture, whose pool numbers items from 1 as it makes them and
 * logs its hooks, so ids tell reused items from new ones and the log shows which hooks ran in what
 * order. Destruction by the pool is deferred, so tests call Settle before they look at IsDestroyed
 * or at the parent's children.
 */
using Engine;

namespace Game.Tests.Foundation.Pools;

public sealed class ObjectPoolTests
{
    [Fact]
    public void InitializeMakesTheDefaultItemsAheadOnceSwitchedOffUnderTheParent()
    {
        using var fx = new PoolFixture(maxSize: 5, defaultSize: 3);

        fx.Pool.Initialize();
        // The second call must neither make more items nor write to the log.
        fx.Pool.Initialize();

        Assert.True(fx.Pool.IsInited);
        Assert.Equal([1, 2, 3], PoolFixture.Ids(fx.Pool.DeactiveItems));
        Assert.Empty(fx.Pool.ActiveItems);
        // An item made ahead passes through the despawn hook as well, right after its creation and
        // before the next one is made.
        Assert.Equal(["created 1", "despawned 1", "created 2", "despawned 2", "created 3", "despawned 3"], fx.Pool.Log);
        Assert.All(fx.Pool.DeactiveItems, item =>
        {
            Assert.False(item.GameObject.ActiveSelf);
            Assert.Same(fx.Free, item.Transform.Parent);
            Assert.Equal(PoolFixture.TemplatePosition, item.Transform.LocalPosition);
        });
        // Items are copied from an active template; switching them off must not touch the template
        // itself.
        Assert.True(fx.Pool.Template!.GameObject.ActiveSelf);
    }

    [Fact]
    public void SpawnHandsOutFreeItemsInTheirOrderSwitchedOnThenMakesNewOnes()
    {
        using var fx = new PoolFixture(maxSize: 5, defaultSize: 2);
        fx.Pool.Initialize();

        var items = fx.SpawnMany(3);

        Assert.Equal([1, 2, 3], PoolFixture.Ids(items));
        Assert.Equal(items, fx.Pool.ActiveItems);
        Assert.Empty(fx.Pool.DeactiveItems);
        Assert.All(items, item => Assert.True(item.GameObject.ActiveSelf));

        // Returning 3 before 1 tells the order of return from the order of ids. The next spawn
        // gives 3, so the free items are handed out first in, first out.
        fx.Pool.Despawn(items[2]);
        fx.Pool.Despawn(items[0]);
        Assert.Equal([3, 1], PoolFixture.Ids(fx.Pool.DeactiveItems));
        Assert.Equal(3, fx.Pool.Spawn().Id);
    }

    /// <summary>
    /// With a cap of 2, returning 1, 2 and 3 in that order fills the free set with 1 and 2, and 3
    /// is destroyed. A cap of 0 keeps nothing, and a cap of 4 has room for all three.
    /// </summary>
    public static TheoryData<int, int, int[], int[]> Caps => new()
    {
        // max free kept, items handed out and returned in order, ids kept free, ids destroyed
        { 2, 3, [1, 2], [3] },
        { 0, 2, [], [1, 2] },
        { 4, 3, [1, 2, 3], [] },
    };

    [Theory]
    [MemberData(nameof(Caps))]
    public void ReturnedItemsAreKeptUpToTheCapAndTheRestAreDestroyed(int maxSize, int handedOut, int[] keptIds, int[] destroyedIds)
    {
        using var fx = new PoolFixture(maxSize);
        fx.Pool.Initialize();
        var items = fx.SpawnMany(handedOut);

        foreach (var item in items)
        {
            fx.Pool.Despawn(item);
        }

        fx.Settle();

        Assert.Equal(keptIds, PoolFixture.Ids(fx.Pool.DeactiveItems));
        Assert.Equal(destroyedIds, PoolFixture.Ids(items.Where(i => i.IsDestroyed)));
        Assert.Empty(fx.Pool.ActiveItems);
        // The destroy hook must run once for each item over the cap, and for no item that is kept.
        Assert.Equal(destroyedIds.Select(id => $"destroy {id}"), fx.Pool.Log.Where(l => l.StartsWith("destroy", StringComparison.Ordinal)));
    }

    [Fact]
    public void DespawnWithForceDestroyDestroysTheItemEvenWithRoomInTheFreeSet()
    {
        using var fx = new PoolFixture(maxSize: 5);
        fx.Pool.Initialize();
        var item = fx.Pool.Spawn();

        // The cap of 5 leaves room, so the flag alone causes the destruction. The log shows that
        // the despawn hook still runs before the destroy hook.
        fx.Pool.Despawn(item, forceDestroy: true);
        fx.Settle();

        Assert.True(item.IsDestroyed);
        Assert.Empty(fx.Pool.DeactiveItems);
        Assert.Equal(["created 1", "spawned 1", "despawned 1", "destroy 1"], fx.Pool.Log);
    }

    [Fact]
    public void BeforeInitializeEverySpawnMakesANewItem()
    {
        using var fx = new PoolFixture(maxSize: 5, defaultSize: 3);
        var first = fx.Pool.Spawn();
        fx.Pool.Despawn(first);

        // Item 1 already waits in the free set, but an uninitialised pool does not reuse it and
        // makes item 2. Returning items works all the same, as item 1 is kept under the parent.
        var second = fx.Pool.Spawn();

        Assert.False(fx.Pool.IsInited);
        Assert.Equal(2, second.Id);
        Assert.Equal([1], PoolFixture.Ids(fx.Pool.DeactiveItems));
        Assert.Same(fx.Free, first.Transform.Parent);
    }

    /// <summary>
    /// Item 1 dies in the free set, so the first spawn gives 2 and the next has to make 3. Item 2
    /// then dies while handed out, and 4 is made. Returning 4 and 3 fits the cap of 2 only if the
    /// dead items take up no place.
    /// </summary>
    [Fact]
    public void AFreeItemDestroyedFromOutsideIsNeverHandedOutAndLeavesRoomUnderTheCap()
    {
        using var fx = new PoolFixture(maxSize: 2, defaultSize: 2);
        fx.Pool.Initialize();
        EngineObject.DestroyImmediate(fx.Pool.DeactiveItems[0].GameObject);

        var spawned = fx.Pool.Spawn();
        var extra = fx.Pool.Spawn();
        EngineObject.DestroyImmediate(spawned.GameObject);
        var other = fx.Pool.Spawn();
        fx.Pool.Despawn(other);
        fx.Pool.Despawn(extra);
        fx.Settle();

        Assert.Equal(2, spawned.Id);
        Assert.Equal(3, extra.Id);
        Assert.Equal(4, other.Id);
        Assert.Equal([4, 3], PoolFixture.Ids(fx.Pool.DeactiveItems));
        Assert.All(fx.Pool.DeactiveItems, item => Assert.False(item.IsDestroyed));
    }

    [Fact]
    public void AnItemDestroyedWhileHandedOutIsOnlyForgotten()
    {
        using var fx = new PoolFixture(maxSize: 5);
        fx.Pool.Initialize();
        var items = fx.SpawnMany(3);
        // Item 2 dies without the pool being told, so it is still among the items handed out when
        // DespawnAll runs. Neither a despawn nor a destroy line may appear for it.
        EngineObject.DestroyImmediate(items[1].GameObject);
        fx.Pool.Log.Clear();

        fx.Pool.DespawnAll();

        Assert.Empty(fx.Pool.ActiveItems);
        Assert.Equal([1, 3], PoolFixture.Ids(fx.Pool.DeactiveItems));
        Assert.Equal(["despawned 1", "despawned 3"], fx.Pool.Log);
    }

    [Fact]
    public void ReturningAFreeItemAgainChangesNothing()
    {
        // The cap of 1 is filled by the item itself, so a second return treated as a new one would
        // go over the cap and destroy it.
        using var fx = new PoolFixture(maxSize: 1);
        fx.Pool.Initialize();
        var item = fx.Pool.Spawn();

        fx.Pool.Despawn(item);
        fx.Pool.Despawn(item);
        fx.Settle();

        Assert.False(item.IsDestroyed);
        Assert.Equal([1], PoolFixture.Ids(fx.Pool.DeactiveItems));
        Assert.Same(item, fx.Pool.Spawn());
        Assert.Equal(["created 1", "spawned 1", "despawned 1", "spawned 1"], fx.Pool.Log);
    }

    /// <summary>
    /// DespawnAll returns 1, 2, 3, so 1 and 2 fill the cap of 2 and 3 is destroyed. The next three
    /// spawns give 1, 2 and a new 4. ClearAll returns them from the back: 4 and 2 are kept and 1 is
    /// destroyed. Called without its flag, it leaves the pool initialised.
    /// </summary>
    [Fact]
    public void DespawnAllReturnsFirstOutFirstAndClearAllLastOutFirst()
    {
        using var fx = new PoolFixture(maxSize: 2);
        fx.Pool.Initialize();
        fx.SpawnMany(3);

        fx.Pool.DespawnAll();
        var afterDespawnAll = PoolFixture.Ids(fx.Pool.DeactiveItems);
        fx.SpawnMany(3);
        fx.Pool.ClearAll();

        Assert.Equal([1, 2], afterDespawnAll);
        Assert.Equal([4, 2], PoolFixture.Ids(fx.Pool.DeactiveItems));
        Assert.True(fx.Pool.IsInited);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void ClearAllWithTheFreeItemsDestroysEverythingAndLeavesThePoolUninitialised(int defaultSize)
    {
        using var fx = new PoolFixture(maxSize: 5, defaultSize);
        fx.Pool.Initialize();
        var handedOut = fx.SpawnMany(3);
        // Returning one item makes the call face both free and handed-out items.
        fx.Pool.Despawn(handedOut[0]);

        fx.Pool.ClearAll(withDeactived: true);
        fx.Settle();

        Assert.False(fx.Pool.IsInited);
        Assert.Empty(fx.Pool.ActiveItems);
        Assert.Empty(fx.Pool.DeactiveItems);
        Assert.All(handedOut, item => Assert.True(item.IsDestroyed));
        Assert.Empty(fx.Free.Children);

        fx.Pool.Initialize();
        Assert.Equal(defaultSize, fx.Pool.DeactiveItems.Count);
        // Three items exist before the clearing for either default size, so an id above 3 proves
        // that the pool made new items. With a default size of 0 there is nothing to check here,
        // and the spawn below covers that case.
        Assert.All(fx.Pool.DeactiveItems, item => Assert.True(item.Id > 3));
        Assert.False(fx.Pool.Spawn().IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ItemsAreMadeUnderTheParentOrBesideTheTemplateAndReturnUnderTheParentOrToTheTop(bool withParent)
    {
        using var fx = new PoolFixture(maxSize: 5, withParent: withParent);
        var elsewhere = new GameObject("Elsewhere").Transform;
        // With no free item, Spawn has to make one, which shows where new items are placed.
        var item = fx.Pool.Spawn();
        var madeUnder = item.Transform.Parent;

        // Moving the item away first ensures that the parent found later was set by Despawn and
        // not left from its creation.
        item.Transform.SetParent(elsewhere, worldPositionStays: false);
        item.Transform.LocalPosition = new(7, 8, 0);
        fx.Pool.Despawn(item);

        Assert.Same(withParent ? fx.Free : fx.Templates, madeUnder);
        // A null parent means the top of the hierarchy. The local position given by the test
        // survives the change of parent.
        Assert.Same(withParent ? fx.Free : null, item.Transform.Parent);
        Assert.Equal(new(7, 8, 0), item.Transform.LocalPosition);
        Assert.False(item.GameObject.ActiveSelf);
    }

    [Fact]
    public void APoolWithoutATemplateSaysSoWhenItMustMakeAnItem()
    {
        using var fx = new PoolFixture();
        // The pool is not initialised and holds no free item, so Spawn cannot avoid needing the
        // template.
        fx.Pool.Template = null;

        var error = Assert.Throws<InvalidOperationException>(fx.Pool.Spawn);
        Assert.Contains("no template", error.Message, StringComparison.Ordinal);
    }
}
