using Engine;

namespace Dravolt.Tools;

/// <summary>
/// A subject with an ordered list of observers that it tells to refresh. The same observer may be in the list more
/// than once and is then told once per entry. Observers are not added or removed while the subject notifies: such a
/// change is refused with an error, which also ends the notification. Main thread only.
/// </summary>
public abstract class AObservable
{
    protected readonly List<IObserver> _observers = [];
    private int _notifying;

    /// <summary>Appends the observer (null is ignored).</summary>
    public void AddObserver(IObserver? observer)
    {
        ObserverGuard.ThrowIfNotifying(_notifying, this);
        if (observer is not null)
        {
            _observers.Add(observer);
        }
    }

    /// <summary>Removes the observer's first entry, if it has one.</summary>
    public void RemoveObserver(IObserver? observer)
    {
        ObserverGuard.ThrowIfNotifying(_notifying, this);
        if (observer is not null)
        {
            _observers.Remove(observer);
        }
    }

    /// <summary>Calls <see cref="IObserver.UpdateView"/> on every observer in list order; destroyed objects are skipped.</summary>
    public virtual void UpdateObservers()
    {
        _notifying++;
        try
        {
            foreach (var observer in _observers)
            {
                if (ObserverGuard.IsPresent(observer))
                {
                    observer.UpdateView();
                }
            }
        }
        finally
        {
            _notifying--;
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
    private int _notifying;

    /// <summary>Appends the observer (null is ignored).</summary>
    public void AddObserver(IObserver<T>? observer)
    {
        ObserverGuard.ThrowIfNotifying(_notifying, this);
        if (observer is not null)
        {
            _observers.Add(observer);
        }
    }

    /// <summary>Removes the observer's first entry, if it has one.</summary>
    public void RemoveObserver(IObserver<T>? observer)
    {
        ObserverGuard.ThrowIfNotifying(_notifying, this);
        if (observer is not null)
        {
            _observers.Remove(observer);
        }
    }

    /// <summary>Calls <see cref="IObserver{T}.UpdateView"/> with the value on every observer in list order; destroyed objects are skipped.</summary>
    public virtual void UpdateObservers(T value)
    {
        _notifying++;
        try
        {
            foreach (var observer in _observers)
            {
                if (ObserverGuard.IsPresent(observer))
                {
                    observer.UpdateView(value);
                }
            }
        }
        finally
        {
            _notifying--;
        }
    }
}

internal static class ObserverGuard
{
    /// <summary>False for an empty entry and for a scene object or component that was destroyed.</summary>
    public static bool IsPresent(object? observer) => observer is not null && observer is not EngineObject { IsDestroyed: true };

    public static void ThrowIfNotifying(int notifying, object subject)
    {
        if (notifying > 0)
        {
            throw new InvalidOperationException(
                $"[{subject.GetType().Name}] observers cannot be added or removed while the subject notifies them.");
        }
    }
}
