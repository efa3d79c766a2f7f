using System.Numerics;
using Dravolt.Tools;

namespace DravoltLifeOpsModule.DynamicLibrary;

/// <summary>
/// The cell of the module's pooled grid: it remembers the index it stands at and asks its grid to bind it there.
/// Unlike the shell's cells it does not hide itself on a new index; the grid deactivates it past the list.
/// </summary>
public abstract class AInfoView<T> : AImageView, IDynamicItem
    where T : class, IInfoKey
{
    /// <summary>The grid's click handler: the record and its index.</summary>
    protected Action<T, int>? _onClick;

    /// <summary>The grid's binding operation.</summary>
    protected Action<AInfoView<T>, int>? _onUpdateView;

    /// <summary>The record shown.</summary>
    public T? Info { get; protected set; }

    /// <summary>The index in the list the view shows.</summary>
    public int Index { get; protected set; }

    /// <summary>Replaces both callbacks.</summary>
    public virtual void SetActions(Action<AInfoView<T>, int>? onUpdateView, Action<T, int>? onClick)
    {
        _onUpdateView = onUpdateView;
        _onClick = onClick;
    }

    /// <summary>Tells the grid's click handler the record and index shown; nothing while no record is.</summary>
    public virtual void OnClick()
    {
        if (_onClick is not null && Info is { } info)
        {
            _onClick(info, Index);
        }
    }

    /// <summary>Takes the index, then asks the grid to bind the view there.</summary>
    public virtual void OnSetView(int index)
    {
        Index = index;
        _onUpdateView?.Invoke(this, index);
    }

    /// <summary>
    /// Shows <paramref name="info"/>; <paramref name="loadStartPredicate"/>, when given, answers whether the list
    /// moves slowly enough for the view to load its image now.
    /// </summary>
    public abstract void Init(T info, int index, Func<bool>? loadStartPredicate);

    /// <summary>Places the view in the grid's content (from its top left).</summary>
    public abstract void SetPosition(Vector2 pos);

    public abstract void SetSize(Vector2 size);

    public abstract void Deactivate();
}
