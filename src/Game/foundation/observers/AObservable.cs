using System.Buffers;
using Engine;

namespace Dravolt.Tools;

/// <summary>
/// A subject with an ordered list of observers that it tells to refresh. The same observer may be in the list more
/// than once and is then told once per entry. A notification goes through the list as it was when it began, so an
/// observer may add or remove observers (itself included) from its update; the change counts from the next
/// notification. Main thread only.
/// </summary>
public abstract class AObservable
{
    protected readonly List<IObserver> _observers = [];

    /// <summary>Appends the observer (null is ignored).</summary>
    public void AddObserver(IObserver? observer)
    {
        if (observer is not null)
        {
            _observers.Add(observer);
        }
    }

    /// <summary>Removes the observer's first entry, if it has one.</summary>
    public void RemoveObserver(IObserver? observer)
    {
        if (observer is not null)
        {
            _observers.Remove(observer);
        }
    }

    /// <summary>Calls <see cref="IObserver.UpdateView"/> on every observer in list order; destroyed objects are skipped.</summary>
    public virtual void UpdateObservers()
    {
        var count = _observers.Count;
        var snapshot = ArrayPool<IObserver>.Shared.Rent(count);
        try
        {
            _observers.CopyTo(snapshot);
            for (var i = 0; i < count; i++)
            {
                if (ObserverGuard.IsPresent(snapshot[i]))
                {
                    snapshot[i].UpdateView();
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<IObserver>.Shared.Return(snapshot);
        }
    }
}

/// <summary>
/// A subject with an ordered list of observers that it tells to refresh with a value; the rules of
/// <see cref="AObservable"/> apply.
/// </summary>
public abstract class AObservable<T>
{
    protected readonly List<IObserver<T>> _observers = [];

    /// <summary>Appends the observer (null is ignored).</summary>
    public void AddObserver(IObserver<T>? observer)
    {
        if (observer is not null)
        {
            _observers.Add(observer);
        }
    }

    /// <summary>Removes the observer's first entry, if it has one.</summary>
    public void RemoveObserver(IObserver<T>? observer)
    {
        if (observer is not null)
        {
            _observers.Remove(observer);
        }
    }

    /// <summary>Calls <see cref="IObserver{T}.UpdateView"/> with the value on every observer in list order; destroyed objects are skipped.</summary>
    public virtual void UpdateObservers(T value)
    {
        var count = _observers.Count;
        var snapshot = ArrayPool<IObserver<T>>.Shared.Rent(count);
        try
        {
            _observers.CopyTo(snapshot);
            for (var i = 0; i < count; i++)
            {
                if (ObserverGuard.IsPresent(snapshot[i]))
                {
                    snapshot[i].UpdateView(value);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<IObserver<T>>.Shared.Return(snapshot);
        }
    }
}

internal static class ObserverGuard
{
    /// <summary>False for an empty entry and for a scene object or component that was destroyed.</summary>
    public static bool IsPresent(object? observer) => observer is not null && observer is not EngineObject { IsDestroyed: true };
}
