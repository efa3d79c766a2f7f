using Engine;

namespace Dravolt.Tools;

/// <summary>A pool of scene components: <see cref="Spawn"/> hands out a free item (or a new one), <see cref="Despawn"/> takes it back.</summary>
public interface IObjectPool<T>
    where T : Component
{
    T Spawn();

    /// <summary>Takes the item back; with <paramref name="forceDestroy"/> it is destroyed instead of kept.</summary>
    void Despawn(T item, bool forceDestroy = false);
}
