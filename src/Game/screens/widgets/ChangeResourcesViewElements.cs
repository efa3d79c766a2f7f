using Engine;

namespace Client.Views;

/// <summary>A lookup from a state value to the view component bound to it.</summary>
public class ChangeResourcesViewElements<T, C>
    where T : struct, Enum
    where C : Component
{
    public List<ChangeResourcesViewElement<T, C>> Components = [];

    /// <summary>Whether a state without a bound component disables the view.</summary>
    public bool ShouldDisable;

    /// <summary>
    /// The component of the first element of <paramref name="state"/>; without one, that of the first element of
    /// <paramref name="noneEnumValue"/>; else none.
    /// </summary>
    public C? ReturnResource(T state, T noneEnumValue) => (Find(state) ?? Find(noneEnumValue))?.StateComponent;

    public bool HasState(T state) => Find(state) is not null;

    /// <summary>Whether the view of <paramref name="state"/> is to be disabled: none is bound and that disables it.</summary>
    public bool DisableComponent(T state) => ShouldDisable && !HasState(state);

    private ChangeResourcesViewElement<T, C>? Find(T state) => Components.Find(e => e.Is(state));
}

/// <summary>One state and the component bound to it.</summary>
public class ChangeResourcesViewElement<T, C>
    where T : struct, Enum
    where C : Component
{
    public T State;

    public C? StateComponent;

    public C? ReturnCompontent() => StateComponent;

    /// <summary>Whether the element is bound to <paramref name="state"/>.</summary>
    public bool Is(T state) => EqualityComparer<T>.Default.Equals(State, state);
}
