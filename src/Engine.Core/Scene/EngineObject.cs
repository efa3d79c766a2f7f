using System.Diagnostics.CodeAnalysis;
using Engine.Tweens;

namespace Engine;

/// <summary>
/// The base of scene objects and their components: a name, a destroyed flag, and the static functions that create,
/// destroy and keep objects (callable unqualified from component code).
/// </summary>
public abstract class EngineObject
{
    private TweenManager[]? _tweenManagers;

    private protected EngineObject()
    {
    }

    public abstract string Name { get; set; }

    /// <summary>True once the object was destroyed; a held reference then must not be used.</summary>
    public abstract bool IsDestroyed { get; }

    internal abstract GameHost Host { get; }

    /// <summary>
    /// Destroys a scene object (with its children) or a component at the end of this frame's update stages.
    /// Null or an already destroyed object is ignored.
    /// </summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys an object after the given scaled seconds (0: at the end of this frame's update stages).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.Host.EnsureMainThread();
        obj.Host.Lifecycle.ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys an object now: OnDisable then OnDestroy, children first.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.Host.EnsureMainThread();
        obj.Host.Lifecycle.DestroyNow(obj);
    }

    /// <summary>
    /// Clones an object tree under <paramref name="parent"/> (or as a root of the active scene); the root's name gets
    /// "(Clone)". The clone's components get Awake and OnEnable when the whole tree is built and copied, before this
    /// returns, if the clone is active.
    /// </summary>
    /// <remarks>
    /// Each object is made anew (name, active flag, children order) and each component with its constructor, so the
    /// runtime state that field initialisers make (lists, caches) is fresh. Copied per component: the enabled flag;
    /// for transforms, <see cref="Transform.CopyFrom"/>; for other components, every public field, every public
    /// read-write property and every field marked <see cref="ClonedAttribute"/> declared below
    /// <see cref="Component"/>, except members marked <see cref="NotClonedAttribute"/> and delegates. References to
    /// objects and components inside the cloned tree point to their clones (also inside arrays and List&lt;T&gt;,
    /// which are copied); other objects are shared. Last, each component's OnCloned can copy the rest.
    /// </remarks>
    /// <param name="instantiateInWorldSpace">Keeps the original's world position instead of its local values.</param>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool instantiateInWorldSpace = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        ThrowIfDestroyed(original);
        return Cloning.Clone(original, parent, instantiateInWorldSpace, out _);
    }

    /// <summary>Clones the object tree of a component and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool instantiateInWorldSpace = false)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        ThrowIfDestroyed(original);
        Cloning.Clone(original.GameObject, parent, instantiateInWorldSpace, out var map);
        return (T)map.Resolve((Component)original)!;
    }

    /// <summary>
    /// Builds an object from a template factory under <paramref name="parent"/>. Objects created by the factory stay
    /// inert while it runs (like a template) and get Awake and OnEnable, in creation order, when it has returned
    /// and the result is parented.
    /// </summary>
    public static GameObject Instantiate(Func<GameObject> factory, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var host = GameHost.RequireCurrent();
        host.EnsureMainThread();
        using (host.Lifecycle.DeferActivation())
        {
            var created = factory() ?? throw new InvalidOperationException("The template factory returned null.");
            if (parent is not null)
            {
                created.Transform.SetParent(parent, worldPositionStays: false);
            }

            return created;
        }
    }

    /// <summary>Builds a fresh tree from a template under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Instantiate(template.BuildInert, parent);
    }

    /// <summary>Builds a fresh tree from a template and returns its first <typeparamref name="T"/> (root first).</summary>
    public static T Instantiate<T>(Template template, Transform? parent = null)
        where T : Component
    {
        var root = Instantiate(template, parent);
        return root.GetComponentInChildren<T>(includeInactive: true)
            ?? throw new InvalidOperationException($"The template \"{template.Name}\" has no {typeof(T).Name}.");
    }

    /// <summary>Keeps the root of an object (or of a component's object) across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ThrowIfDestroyed(obj);
        obj.Host.EnsureMainThread();
        var gameObject = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("Not a scene object.", nameof(obj)),
        };
        obj.Host.Scenes.MoveToScene(gameObject.Transform.Root, obj.Host.Scenes.DontDestroyOnLoadScene);
    }

    public override string ToString() => Name;

    /// <summary>Notes that a tween of <paramref name="manager"/> is targeted at this object, so it dies with it.</summary>
    internal void TrackTweens(TweenManager manager)
    {
        if (_tweenManagers is null)
        {
            _tweenManagers = [manager];
        }
        else if (Array.IndexOf(_tweenManagers, manager) < 0)
        {
            _tweenManagers = [.. _tweenManagers, manager];
        }
    }

    /// <summary>Kills (without completing) the tweens targeted at this object, as <see cref="TweenManager.Kill"/> does.</summary>
    internal void KillTweensOnDestroy()
    {
        var managers = _tweenManagers;
        _tweenManagers = null;
        if (managers is null)
        {
            return;
        }

        foreach (var manager in managers)
        {
            GameHost.Guard(() => manager.Kill(this), Name);
        }
    }

    private protected static void ThrowIfDestroyed(EngineObject obj)
    {
        if (obj.IsDestroyed)
        {
            throw new InvalidOperationException($"\"{obj.Name}\" was destroyed and can no longer be used.");
        }
    }
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object it points to was not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
