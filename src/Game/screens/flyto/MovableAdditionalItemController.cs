using Engine;
using Engine.Logging;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The pool of flying items. Idle items wait inactive under <see cref="Container"/>; a flight takes idle items (or
/// makes new ones from <see cref="ItemTemplate"/>) and gives each a copy of a source view. The user despawns its
/// items when their animation ends.
/// </summary>
public class MovableAdditionalItemController : Component
{
    private const int InitialCapacity = 10;

    [Cloned]
    private RectTransform? _container;
    [Cloned]
    private MovableAdditionalItem? _itemTemplate;
    private List<MovableAdditionalItem>? _poolMovableItems;
    private List<MovableAdditionalItem>? _currentMovableItems;

    /// <summary>Where idle items wait; this object's rect transform unless set.</summary>
    [NotCloned]
    public RectTransform Container
    {
        get => _container ??= Transform as RectTransform ?? GameObject.AddComponent<RectTransform>();
        set => _container = value;
    }

    /// <summary>The scene item that new pooled items are copied from.</summary>
    [NotCloned]
    public MovableAdditionalItem? ItemTemplate
    {
        get => _itemTemplate;
        set => _itemTemplate = value;
    }

    /// <summary>Every item made so far.</summary>
    public IReadOnlyList<MovableAdditionalItem> PoolMovableItems => PoolList;

    /// <summary>The items in flight.</summary>
    public IReadOnlyList<MovableAdditionalItem> CurrentMovableItems => CurrentList;

    private List<MovableAdditionalItem> PoolList => _poolMovableItems ??= new List<MovableAdditionalItem>(InitialCapacity);

    private List<MovableAdditionalItem> CurrentList => _currentMovableItems ??= new List<MovableAdditionalItem>(InitialCapacity);

    /// <summary>
    /// Spawns one item per pair (the rectangle where the flight starts, the view to copy), in order; with
    /// <paramref name="despawnLast"/> the items in flight are despawned first. A missing or empty list gives null
    /// and changes nothing.
    /// </summary>
    public List<MovableAdditionalItem>? InitializeMovableItems<T>(IReadOnlyList<(RectTransform Rect, T Item)>? updateItems, bool despawnLast)
        where T : Component
    {
        if (updateItems is null || updateItems.Count == 0)
        {
            return null;
        }

        if (despawnLast)
        {
            DespawnMovableItems();
        }

        var spawned = new List<MovableAdditionalItem>(updateItems.Count);
        foreach (var (rect, item) in updateItems)
        {
            var movable = SpawnMovableItem();
            if (movable is null)
            {
                continue;
            }

            movable.InitializeNewItem(rect, item);
            spawned.Add(movable);
        }

        return spawned;
    }

    /// <summary>An idle pooled item (a new one when all are in flight), now active and in flight; null without a template.</summary>
    public MovableAdditionalItem? SpawnMovableItem()
    {
        var current = CurrentList;
        MovableAdditionalItem? item = null;
        foreach (var pooled in PoolList)
        {
            if (pooled.IsAlive() && !current.Contains(pooled))
            {
                item = pooled;
                break;
            }
        }

        item ??= AddToPoolNewItem();
        if (item is null)
        {
            return null;
        }

        current.Add(item);
        item.GameObject.SetActive(true);
        return item;
    }

    /// <summary>Returns an item in flight to the container, drops its copy and hides it; other items are left alone.</summary>
    public void DespawnMovableItem(MovableAdditionalItem item)
    {
        if (item is null || !CurrentList.Remove(item) || !item.IsAlive())
        {
            return;
        }

        item.Transform.SetParent(Container, worldPositionStays: false);
        item.DespawnItem();
        item.GameObject.SetActive(false);
    }

    /// <summary>Despawns every item in flight.</summary>
    public void DespawnMovableItems()
    {
        foreach (var item in CurrentList.ToArray())
        {
            DespawnMovableItem(item);
        }
    }

    /// <summary>Makes a new idle item from the template under the container and adds it to the pool.</summary>
    public MovableAdditionalItem? AddToPoolNewItem()
    {
        if (!_itemTemplate.IsAlive())
        {
            Log.Error("[MovableAdditionalItemController] no item template");
            return null;
        }

        var item = Instantiate(_itemTemplate, Container);
        item.GameObject.SetActive(false);
        PoolList.Add(item);
        return item;
    }

    /// <summary>Takes an item out of the pool and destroys it.</summary>
    public void RemoveFromPoolItem(MovableAdditionalItem item)
    {
        if (item is null || !PoolList.Remove(item))
        {
            return;
        }

        CurrentList.Remove(item);
        Destroy(item.GameObject);
    }
}
