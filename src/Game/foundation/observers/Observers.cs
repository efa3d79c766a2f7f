namespace Dravolt.Tools;

/// <summary>Something that redraws when told to.</summary>
public interface IObserver
{
    void UpdateView();
}

/// <summary>Something that redraws for a value (which currency, which item changed).</summary>
public interface IObserver<in T>
{
    void UpdateView(T value);
}

/// <summary>
/// A subject with an ordered list of observers; <see cref="UpdateObservers"/> tells each to redraw, in the order they
/// were added. An observer added twice is told twice.
/// </summary>
public abstract class AObservable<T>
{
    protected readonly List<IObserver<T>> _observers = [];

    public virtual void AddObserver(IObserver<T> o) => _observers.Add(o);

    /// <summary>Removes the first occurrence, if any.</summary>
    public virtual void RemoveObserver(IObserver<T> o) => _observers.Remove(o);

    /// <summary>Calls <see cref="IObserver{T}.UpdateView"/> on every observer in list order, skipping empty entries.</summary>
    public virtual void UpdateObservers(T value)
    {
        foreach (var observer in _observers.ToArray())
        {
            observer?.UpdateView(value);
        }
    }
}
