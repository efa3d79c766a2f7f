namespace Dravolt.Tools;

/// <summary>Something that refreshes itself when its subject says so.</summary>
public interface IObserver
{
    void UpdateView();
}

/// <summary>Something that refreshes itself with the value its subject hands over.</summary>
/// <remarks>
/// Files that also see <c>System</c> (every file, through the implicit usings) name this type with an alias or in
/// full, since <see cref="System.IObserver{T}"/> has the same name.
/// </remarks>
public interface IObserver<in T>
{
    void UpdateView(T value);
}
