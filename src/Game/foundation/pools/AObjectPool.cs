using Engine;

namespace Dravolt.Tools;

/// <summary>
/// A pool of scene components copied from one template. <see cref="Initialize"/> makes <see cref="DefaultSize"/>
/// free items ahead; <see cref="Spawn"/> hands out a free item (or a new one) and <see cref="Despawn"/> takes it
/// back, keeping at most <see cref="MaxSize"/> free items and destroying the rest. Before <see cref="Initialize"/>
/// every <see cref="Spawn"/> makes a new item. The hooks decide how items are made, handed out, returned and
/// destroyed; by default free items are switched off under <see cref="OriginalParent"/>. Main thread only.
/// </summary>
/// <remarks>
/// Free items that were destroyed from outside (for instance with their scene) are dropped from the free set when
/// met and never handed out again; an item that is already free is not returned a second time.
/// </remarks>
public abstract class AObjectPool<T> : Component, IObjectPool<T>
    where T : Component
{
    [Cloned]
    private Transform? _originalParent;

    /// <summary>Free items in the order they came back.</summary>
    protected readonly List<T> _deactiveItems = [];

    /// <summary>Handed-out items in the order they went out.</summary>
    protected readonly List<T> _activeItems = [];

    protected bool _inited;

    /// <summary>The most free items kept.</summary>
    public abstract int MaxSize { get; }

    /// <summary>The number of items <see cref="Initialize"/> makes ahead.</summary>
    public abstract int DefaultSize { get; }

    /// <summary>The live component that new items are copied from.</summary>
    public abstract T OriginalTemplate { get; }

    /// <summary>Where free items wait; none: new items go beside the template and free ones to the scene's top level.</summary>
    public virtual Transform? OriginalParent => _originalParent;

    /// <summary>Whether <see cref="Initialize"/> has run (and no full <see cref="ClearAll"/> since).</summary>
    public bool IsInited => _inited;

    public IReadOnlyList<T> ActiveItems => _activeItems;

    public IReadOnlyList<T> DeactiveItems => _deactiveItems;

    /// <summary>Sets the parent of free items; a setting of the scene that builds the pool.</summary>
    public void SetOriginalParent(Transform? parent) => _originalParent = parent;

    /// <summary>Makes <see cref="DefaultSize"/> free items; nothing when already done.</summary>
    public virtual void Initialize()
    {
        if (_inited)
        {
            return;
        }

        for (var created = 0; created < DefaultSize; created++)
        {
            var item = CreateNewItem();
            OnDespawned(item);
            _deactiveItems.Add(item);
        }

        _inited = true;
    }

    /// <summary>The first free item still alive, or a new one; now handed out.</summary>
    public T Spawn()
    {
        T? item = null;
        if (_inited)
        {
            while (_deactiveItems.Count > 0)
            {
                var candidate = _deactiveItems[0];
                _deactiveItems.RemoveAt(0);
                if (candidate.IsAlive())
                {
                    item = candidate;
                    break;
                }
            }
        }

        item ??= CreateNewItem();
        _activeItems.Add(item);
        OnSpawned(item);
        return item;
    }

    /// <summary>
    /// Takes an item back: it is kept free while fewer than <see cref="MaxSize"/> free items exist, destroyed
    /// otherwise or when <paramref name="forceDestroy"/> is set. An item that was destroyed meanwhile is only
    /// forgotten; a free item or null is ignored.
    /// </summary>
    public void Despawn(T? item, bool forceDestroy = false)
    {
        if (item is null || _deactiveItems.Contains(item))
        {
            return;
        }

        _activeItems.Remove(item);
        if (item.IsDestroyed)
        {
            return;
        }

        OnDespawned(item);
        _deactiveItems.RemoveAll(static free => free.IsDestroyed);
        if (!forceDestroy && _deactiveItems.Count < MaxSize)
        {
            _deactiveItems.Add(item);
        }
        else
        {
            DestroyItem(item);
        }
    }

    /// <summary>Takes back every handed-out item, first out first.</summary>
    public void DespawnAll(bool forceDestroy = false)
    {
        foreach (var item in _activeItems.ToArray())
        {
            Despawn(item, forceDestroy);
        }
    }

    /// <summary>
    /// Takes back every handed-out item, last out first (destroying them with <paramref name="withDeactived"/>);
    /// with <paramref name="withDeactived"/> also destroys every free item and leaves the pool uninitialised.
    /// </summary>
    public void ClearAll(bool withDeactived = false)
    {
        if (_activeItems.Count > 0)
        {
            var active = _activeItems.ToArray();
            for (var i = active.Length - 1; i >= 0; i--)
            {
                Despawn(active[i], withDeactived);
            }
        }

        if (!withDeactived)
        {
            return;
        }

        var free = _deactiveItems.ToArray();
        _deactiveItems.Clear();
        foreach (var item in free)
        {
            if (item.IsAlive())
            {
                DestroyItem(item);
            }
        }

        _inited = false;
    }

    /// <summary>Copies the template under <see cref="OriginalParent"/> (else beside the template), keeping its local placement, then <see cref="OnCreated"/>.</summary>
    protected virtual T CreateNewItem()
    {
        var template = OriginalTemplate;
        if (template is null)
        {
            throw new InvalidOperationException($"[{GetType().Name}] {Name} has no template to copy.");
        }

        var item = Instantiate(template, OriginalParent ?? template.Transform.Parent);
        OnCreated(item);
        return item;
    }

    /// <summary><see cref="OnBeforeDestroy"/>, then destroys the item's object.</summary>
    protected virtual void DestroyItem(T item)
    {
        OnBeforeDestroy(item);
        Destroy(item.GameObject);
    }

    /// <summary>A new item: switched off.</summary>
    protected virtual void OnCreated(T item) => item.GameObject.SetActive(false);

    protected virtual void OnBeforeDestroy(T item)
    {
    }

    /// <summary>An item handed out: switched on.</summary>
    protected virtual void OnSpawned(T item) => item.GameObject.SetActive(true);

    /// <summary>An item back in the pool: switched off and moved under <see cref="OriginalParent"/> keeping its local placement.</summary>
    protected virtual void OnDespawned(T item)
    {
        item.GameObject.SetActive(false);
        var parent = OriginalParent;
        if (!ReferenceEquals(item.Transform.Parent, parent))
        {
            item.Transform.SetParent(parent, worldPositionStays: false);
        }
    }
}
