using System.Numerics;
using Engine;
using Engine.DI;

namespace Dravolt.Tools;

/// <summary>
/// Creates objects from templates, or plain objects, and fills their dependencies from the current scope: the
/// component itself, then every active <see cref="IAutoInjectable"/> below it, each initialised after its injection.
/// The root scope makes the one instance; start-up later points it at the main scene's scope.
/// </summary>
public sealed class InstantiateManager : IInitializable
{
    private Scope _lifetimeScope;

    static InstantiateManager() => HostState.Register(typeof(InstantiateManager), ResetForTests);

    public InstantiateManager(Scope scope)
    {
        _lifetimeScope = scope ?? throw new ArgumentNullException(nameof(scope));
    }

    /// <summary>The instance made by the root scope; null before it was built.</summary>
    public static InstantiateManager? Instance { get; private set; }

    /// <summary>The scope whose container fills dependencies.</summary>
    public Scope LifetimeScope => _lifetimeScope;

    public void Initialize() => Instance = this;

    /// <summary>Injects from <paramref name="scope"/> from now on.</summary>
    public void SetLifetimeScope(Scope scope) => _lifetimeScope = scope ?? throw new ArgumentNullException(nameof(scope));

    /// <summary>Fills a plain object's dependencies and initialises it.</summary>
    public static void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is Component component)
        {
            Inject(component);
            return;
        }

        CurrentScope.Inject(target);
        InitializeObject(target);
    }

    /// <summary>
    /// Fills a component's dependencies, then those of every <see cref="IAutoInjectable"/> on active objects of its
    /// subtree in hierarchy order (each initialised at once), and last initialises the component.
    /// </summary>
    public static void Inject(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        InjectFrom(CurrentScope, component);
    }

    public static T InstantiateAndInject<T>(Template template)
        where T : Component => InstantiateAndInject<T>(template, null);

    public static T InstantiateAndInject<T>(Template template, Transform? parent)
        where T : Component
    {
        RequireScope();
        return Injected<T>(EngineObject.Instantiate(template, parent));
    }

    /// <summary>
    /// Creates the object under <paramref name="parent"/>; with <paramref name="worldPositionStays"/> the template's
    /// own placement is kept in world space.
    /// </summary>
    public static T InstantiateAndInject<T>(Template template, Transform? parent, bool worldPositionStays)
        where T : Component
    {
        if (!worldPositionStays || parent is null)
        {
            return InstantiateAndInject<T>(template, parent);
        }

        RequireScope();

        // Placed before it wakes, so that a switched-off parent keeps it asleep.
        var root = EngineObject.Instantiate(() =>
        {
            var built = EngineObject.Instantiate(template);
            built.Transform.SetParent(parent, worldPositionStays: true);
            return built;
        });
        return Injected<T>(root);
    }

    /// <summary>Creates the object under <paramref name="parent"/>, then moves it to a world position.</summary>
    public static T InstantiateAndInject<T>(Template template, Transform? parent, Vector3 position)
        where T : Component
    {
        RequireScope();
        var root = EngineObject.Instantiate(template, parent);
        root.Transform.Position = position;
        return Injected<T>(root);
    }

    /// <summary>Creates the object under <paramref name="parent"/>, then moves and turns it in world space.</summary>
    public static T InstantiateAndInject<T>(Template template, Transform? parent, Vector3 position, Quaternion rotation)
        where T : Component
    {
        RequireScope();
        var root = EngineObject.Instantiate(template, parent);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        return Injected<T>(root);
    }

    /// <summary>Creates the object at the top level of the scene at a world position and rotation.</summary>
    public static T InstantiateAndInject<T>(Template template, Vector3 position, Quaternion rotation)
        where T : Component => InstantiateAndInject<T>(template, null, position, rotation);

    /// <summary>Copies a live component's object tree under <paramref name="parent"/> and injects the copy.</summary>
    public static T InstantiateAndInject<T>(T original, Transform? parent)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        RequireScope();
        var copy = EngineObject.Instantiate(original, parent);
        Inject(copy);
        return copy;
    }

    /// <summary>
    /// Creates the object under <paramref name="parent"/> and fills it as <see cref="InstantiateAndInject{T}(Template, Transform?)"/>
    /// does, from this helper's own scope: for services that were given the helper by injection.
    /// </summary>
    public T Create<T>(Template template, Transform? parent)
        where T : Component
    {
        var component = FirstOf<T>(EngineObject.Instantiate(template, parent));
        InjectFrom(_lifetimeScope, component);
        return component;
    }

    /// <summary>Creates a <typeparamref name="T"/>, injects and initialises it.</summary>
    public static T NewAndInject<T>()
        where T : new() => NewAndInject(() => new T());

    /// <summary>Takes a <typeparamref name="T"/> from <paramref name="factory"/>, injects and initialises it.</summary>
    public static T NewAndInject<T>(Func<T> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var created = factory() ?? throw new InvalidOperationException($"[InstantiateManager] the factory of {typeof(T).Name} returned null");
        Inject(created);
        return created;
    }

    /// <summary>Forgets the instance.</summary>
    internal static void ResetForTests() => Instance = null;

    private static Scope CurrentScope =>
        Instance?._lifetimeScope ?? throw new InvalidOperationException("[InstantiateManager] used before the root scope was built");

    /// <summary>Fails before anything is made when there is no scope to inject from.</summary>
    private static void RequireScope() => _ = CurrentScope;

    private static T Injected<T>(GameObject root)
        where T : Component
    {
        var component = FirstOf<T>(root);
        Inject(component);
        return component;
    }

    private static T FirstOf<T>(GameObject root)
        where T : Component =>
        root.GetComponentInChildren<T>(includeInactive: true)
            ?? throw new InvalidOperationException($"[InstantiateManager] the template \"{root.Name}\" has no {typeof(T).Name}");

    /// <summary>The component, then every active <see cref="IAutoInjectable"/> of its subtree, then the component's initialisation.</summary>
    private static void InjectFrom(Scope scope, Component component)
    {
        scope.Inject(component);
        foreach (var marked in component.GameObject.GetComponentsInChildren<IAutoInjectable>())
        {
            if (ReferenceEquals(marked, component))
            {
                continue;
            }

            scope.Inject(marked);
            InitializeObject(marked);
        }

        InitializeObject(component);
    }

    private static void InitializeObject(object target)
    {
        if (target is IInitializable initializable)
        {
            initializable.Initialize();
        }
    }
}
