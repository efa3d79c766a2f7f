/*
 * Checks the pool that lends out flying items, each carrying a copy of a source view.
 * InitializeMovableItems spawns one item per view and DespawnMovableItem hands an item back; the
 * tests follow an item through both by way of the list in flight and the list of pooled items. An
 * item stays in the pooled list while it flies, so that list grows only when no idle item is left.
 * Tests that expect something destroyed run a frame before they look.
 */
using System.Numerics;
using Client.Views;
using Engine.UI;

namespace Game.Tests.Screens.FlyTo;

public sealed class MovableAdditionalItemControllerTests
{
    [Fact]
    public void AFlightCopiesEachViewInOrderAndPlacesItsItemWhereTheViewIsTransparent()
    {
        using var fly = new FlyToHost();

        var items = fly.Fly(fly.Crystal, fly.Coin);
        fly.Host.RunFrame();

        Assert.Equal(2, items.Count);
        // The returned list and the pool's list in flight must agree in order as well as content,
        // since callers match items to views by index.
        Assert.Equal(items, fly.Pool.CurrentMovableItems);
        var (crystalItem, coinItem) = (items[0], items[1]);
        Assert.Same(fly.Crystal, crystalItem.MovableItemType);
        Assert.Same(fly.Coin, coinItem.MovableItemType);

        var copy = Assert.IsType<Image>(crystalItem.GetCopyObject);
        Assert.NotSame(fly.Crystal, copy);
        Assert.Same(crystalItem.GetRectTransform, copy.Transform.Parent);
        Assert.Same(copy.GameObject, crystalItem.MovableItem);
        Assert.Same(copy.RectTransform, crystalItem.MovableItemRect);
        Assert.True(crystalItem.GameObject.ActiveInHierarchy);
        // The item is active but invisible after spawning; showing it is left to the flight
        // animation.
        Assert.Equal(0f, crystalItem.CanvasGroup.Alpha);

        // The copy sits centred on the item with the view's size and turn; the item stands where the view stands.
        Assert.Equal(new Vector2(0.5f), copy.RectTransform.AnchorMin);
        Assert.Equal(new Vector2(0.5f), copy.RectTransform.AnchorMax);
        Assert.Equal(Vector2.Zero, copy.RectTransform.AnchoredPosition);
        AssertClose(new Vector2(120, 80), copy.RectTransform.Size);
        Assert.Equal(30f, copy.RectTransform.LocalEulerAngles.Z, 3);
        AssertClose(fly.Crystal.RectTransform.Position, crystalItem.GetRectTransform.Position);
        AssertClose(fly.Coin.RectTransform.Position, coinItem.GetRectTransform.Position);
        AssertClose(new Vector2(120, 80), crystalItem.GetRectTransform.Size);
        Assert.Equal(new Vector2(0.5f), crystalItem.GetRectTransform.Pivot);

        // The source views are untouched.
        Assert.Same(fly.Canvas.Transform, fly.Crystal.Transform.Parent);
        Assert.False(fly.Crystal.IsDestroyed);
    }

    [Fact]
    public void DespawningReturnsTheItemToTheContainerAndDestroysOnlyTheCopy()
    {
        using var fly = new FlyToHost();
        var item = fly.Fly(fly.Crystal)[0];
        // The reference is taken now because despawning clears it on the item, and the copy has to
        // be checked afterwards.
        var copy = item.GetCopyObject!;
        // Moves the item out of the container, so that finding it there later proves that
        // despawning put it back.
        item.Transform.SetParent(fly.Canvas.Transform);

        fly.Pool.DespawnMovableItem(item);
        fly.Host.RunFrame();

        Assert.True(copy.IsDestroyed);
        Assert.False(fly.Crystal.IsDestroyed);
        Assert.Same(fly.Container, item.Transform.Parent);
        Assert.False(item.GameObject.ActiveSelf);
        Assert.Null(item.GetCopyObject);
        Assert.Null(item.MovableItemType);
        Assert.Null(item.MovableItem);
        Assert.Empty(fly.Pool.CurrentMovableItems);
        Assert.Contains(item, fly.Pool.PoolMovableItems);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMissingOrEmptyListGivesNothingAndLeavesTheFlightsAlone(bool missing)
    {
        using var fly = new FlyToHost();
        var inFlight = fly.Fly(fly.Crystal, fly.Coin);

        // The type argument is written out because null gives the compiler nothing to infer it
        // from. Even with despawnLast true, a missing or empty list returns null before any
        // running flight is ended.
        var result = fly.Pool.InitializeMovableItems<Image>(missing ? null : [], despawnLast: true);
        fly.Host.RunFrame();

        Assert.Null(result);
        Assert.Equal(inFlight, fly.Pool.CurrentMovableItems);
        Assert.All(inFlight, i => Assert.False(i.GetCopyObject!.IsDestroyed));
        Assert.All(inFlight, i => Assert.True(i.GameObject.ActiveSelf));
    }

    [Fact]
    public void DespawnLastEndsTheFlightsBeforeSpawningAgain()
    {
        using var fly = new FlyToHost();
        var first = fly.Fly(fly.Crystal, fly.Coin);
        // ToList fetches the copies at once. A lazy query would run after the despawn, when the
        // items no longer hold these copies.
        var oldCopies = first.Select(i => i.GetCopyObject!).ToList();

        var second = fly.Pool.InitializeMovableItems(FlyToHost.PairsOf(fly.Coin), despawnLast: true)!;
        fly.Host.RunFrame();

        var item = Assert.Single(second);
        // The earlier flights are ended first, so the first item is idle again and is reused. The
        // pool stays at 2 instead of growing to 3.
        Assert.Same(first[0], item);
        Assert.Equal(second, fly.Pool.CurrentMovableItems);
        Assert.Same(fly.Coin, item.MovableItemType);
        Assert.All(oldCopies, c => Assert.True(c.IsDestroyed));
        Assert.False(first[1].GameObject.ActiveSelf);
        Assert.Equal(2, fly.Pool.PoolMovableItems.Count);
    }

    [Fact]
    public void DespawningAnItemNotInFlightDoesNothing()
    {
        using var fly = new FlyToHost();
        var item = fly.Fly(fly.Crystal)[0];
        fly.Pool.DespawnMovableItem(item);
        // From here the item is idle, so the changes below come from outside the pool, and a
        // second despawn must not undo them.
        fly.Host.RunFrame();

        // An idle item that someone put on the canvas and showed stays as it is.
        item.Transform.SetParent(fly.Canvas.Transform);
        item.GameObject.SetActive(true);
        fly.Pool.DespawnMovableItem(item);

        // So does an item of another pool, in flight there, with its copy.
        var otherPool = Ui.CreateRect("OtherPool", fly.Canvas.Transform).GameObject.AddComponent<MovableAdditionalItemController>();
        // Both pools clone the same template, so only membership of the list in flight tells their
        // items apart.
        otherPool.ItemTemplate = fly.Template;
        var foreign = otherPool.InitializeMovableItems(FlyToHost.PairsOf(fly.Coin), despawnLast: false)![0];
        fly.Pool.DespawnMovableItem(foreign);
        fly.Host.RunFrame();

        Assert.Same(fly.Canvas.Transform, item.Transform.Parent);
        Assert.True(item.GameObject.ActiveSelf);
        Assert.Contains(foreign, otherPool.CurrentMovableItems);
        Assert.True(foreign.GameObject.ActiveSelf);
        Assert.False(foreign.GetCopyObject!.IsDestroyed);
        // Neither refused despawn may leave a trace in this pool's own list.
        Assert.Empty(fly.Pool.CurrentMovableItems);
    }

    [Fact]
    public void SpawningReusesAnIdleItemAndGrowsThePoolOnlyWhenAllAreInFlight()
    {
        using var fly = new FlyToHost();
        var a = fly.Pool.SpawnMovableItem()!;
        var b = fly.Pool.SpawnMovableItem()!;
        Assert.Equal([a, b], fly.Pool.PoolMovableItems);

        fly.Pool.DespawnMovableItem(a);
        // The idle item is handed out again although b is still in flight, and it keeps its place
        // at the front of the pooled list.
        Assert.Same(a, fly.Pool.SpawnMovableItem());
        Assert.Equal(2, fly.Pool.PoolMovableItems.Count);

        var c = fly.Pool.SpawnMovableItem()!;
        Assert.Equal([a, b, c], fly.Pool.PoolMovableItems);
        Assert.Same(fly.Container, c.Transform.Parent);
        Assert.True(c.GameObject.ActiveSelf);
        // Spawning gives out clones; the template itself stays inactive and is never lent.
        Assert.NotSame(fly.Template, c);
        Assert.False(fly.Template.GameObject.ActiveSelf);
    }

    [Fact]
    public void ThePoolGrowsPastItsFirstTenWithoutACap()
    {
        using var fly = new FlyToHost();
        // The same view 25 times: items are made per entry, not per distinct view, so 25 different
        // items must come back.
        var views = Enumerable.Range(0, 25).Select(_ => fly.Coin).ToArray();

        var items = fly.Fly(views);

        Assert.Equal(25, items.Count);
        Assert.Equal(25, items.Distinct().Count());
        Assert.Equal(25, fly.Pool.PoolMovableItems.Count);
        Assert.Equal(25, fly.Pool.CurrentMovableItems.Count);
    }

    [Fact]
    public void RemovingAPooledItemDestroysItAndTheNextSpawnMakesANewOne()
    {
        using var fly = new FlyToHost();
        var item = fly.Pool.SpawnMovableItem()!;
        fly.Pool.DespawnMovableItem(item);

        // Removal is for good: the item leaves the pooled list and is destroyed, whereas a despawn
        // keeps it for reuse.
        fly.Pool.RemoveFromPoolItem(item);
        fly.Host.RunFrame();

        Assert.True(item.IsDestroyed);
        Assert.Empty(fly.Pool.PoolMovableItems);
        var next = fly.Pool.SpawnMovableItem();
        Assert.NotNull(next);
        Assert.NotSame(item, next);
    }

    [Fact]
    public void WithoutATemplateNothingIsSpawnedAndTheFaultIsLogged()
    {
        using var fly = new FlyToHost();
        fly.Pool.ItemTemplate = null;
        // Announced before the call that logs it, so that the host treats the message as expected.
        fly.Host.ExpectLog("[MovableAdditionalItemController] no item template");

        var items = fly.Pool.InitializeMovableItems(FlyToHost.PairsOf(fly.Crystal), despawnLast: false);

        // Without a template the result is an empty list, unlike the null given for a missing or
        // empty list of views.
        Assert.NotNull(items);
        Assert.Empty(items);
        Assert.Empty(fly.Pool.CurrentMovableItems);
    }

    /// <summary>
    /// Compares to two decimals, because positions and sizes pass through transform arithmetic.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Z, actual.Z, 2);
    }
}
