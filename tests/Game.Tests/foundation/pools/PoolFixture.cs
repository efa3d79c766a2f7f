using System.Numerics;
using Dravolt.Tools;
using Engine;

namespace Game.Tests.Foundation.Pools;

/// <summary>A pooled item; the pool numbers its items in the order it makes them.</summary>
internal sealed class PoolItem : Component
{
    [NotCloned]
    public int Id { get; set; }
}

/// <summary>A pool whose sizes and template the test sets and whose hooks write a log.</summary>
internal sealed class TestPool : AObjectPool<PoolItem>
{
    private int _made;

    public int Max { get; set; } = 2;

    public int Default { get; set; }

    public PoolItem? Template { get; set; }

    public List<string> Log { get; } = [];

    public override int MaxSize => Max;

    public override int DefaultSize => Default;

    public override PoolItem OriginalTemplate => Template!;

    protected override void OnCreated(PoolItem item)
    {
        item.Id = ++_made;
        Log.Add($"created {item.Id}");
        base.OnCreated(item);
    }

    protected override void OnSpawned(PoolItem item)
    {
        Log.Add($"spawned {item.Id}");
        base.OnSpawned(item);
    }

    protected override void OnDespawned(PoolItem item)
    {
        Log.Add($"despawned {item.Id}");
        base.OnDespawned(item);
    }

    protected override void OnBeforeDestroy(PoolItem item)
    {
        Log.Add($"destroy {item.Id}");
        base.OnBeforeDestroy(item);
    }
}

/// <summary>
/// A pool with an active template under "Templates" (placed at (10, 20) locally) whose free items wait under
/// "Free", unless the test leaves the pool without a parent.
/// </summary>
internal sealed class PoolFixture : IDisposable
{
    public static readonly Vector3 TemplatePosition = new(10, 20, 0);

    private readonly FoundationHost _foundation = new();

    public PoolFixture(int maxSize = 2, int defaultSize = 0, bool withParent = true)
    {
        Templates = new GameObject("Templates").Transform;
        Free = new GameObject("Free").Transform;
        var template = new GameObject("Item", Templates);
        template.Transform.LocalPosition = TemplatePosition;
        Pool = new GameObject("Pool").AddComponent<TestPool>();
        Pool.Template = template.AddComponent<PoolItem>();
        Pool.Max = maxSize;
        Pool.Default = defaultSize;
        if (withParent)
        {
            Pool.SetOriginalParent(Free);
        }
    }

    public TestPool Pool { get; }

    public Transform Templates { get; }

    public Transform Free { get; }

    /// <summary>Runs a frame so that deferred destroys happen.</summary>
    public void Settle() => _foundation.Host.RunFrame();

    public PoolItem[] SpawnMany(int count) => [.. Enumerable.Range(0, count).Select(_ => Pool.Spawn())];

    public static int[] Ids(IEnumerable<PoolItem> items) => [.. items.Select(i => i.Id)];

    public void Dispose() => _foundation.Dispose();
}
