using System.Numerics;
using Dravolt.Tools;
using Engine;
using Engine.UI;

/// <summary>
/// The cell of a pooled grid: it shows one record, hides itself when the recycling window points it past the list,
/// and asks its grid (through the action given to <see cref="InitActionSetView"/>) to bind it to the index it now
/// stands at. The grid places it with <see cref="ResetPosition"/>; <see cref="Activate"/> shows it filled.
/// </summary>
public abstract class BaseInfoView<T> : Component, IDynamicItem
    where T : class, iInfoForDynamicLibrary
{
    private Action<BaseInfoView<T>, int>? _actionSetView;

    /// <summary>The record shown; none while the view is hidden or when a subclass leaves it unset.</summary>
    public T? Info { get; protected set; }

    /// <summary>Raised by subclasses that report changes of their look; the grids do not listen.</summary>
    public event Action<int> OnChangeView = _ => { };

    /// <summary>Raised with the record when the player taps the view.</summary>
    public event Action<T> OnClick = _ => { };

    /// <summary>Hides the view, then asks the grid to bind it to <paramref name="index"/> (past the list it stays hidden).</summary>
    public virtual void OnSetView(int index)
    {
        Deactivate();
        _actionSetView?.Invoke(this, index);
    }

    /// <summary>Hides the view and forgets its record.</summary>
    public virtual void Deactivate()
    {
        GameObject.SetActive(false);
        Info = null;
    }

    /// <summary>Keeps the action that <see cref="OnSetView"/> calls with this view and the index.</summary>
    public virtual void InitActionSetView(Action<BaseInfoView<T>, int> action) => _actionSetView = action;

    /// <summary>Takes the record to show.</summary>
    public virtual void Init(T info) => Info = info;

    /// <summary>Shows or hides the mark of a new record.</summary>
    public abstract void SetNewIndicator(bool value);

    /// <summary>Makes the view visible and fills it from its record.</summary>
    public abstract void Activate(int tickDelay);

    /// <summary>Places the view at <paramref name="position"/> in the grid's content, relative to its anchor.</summary>
    public virtual void ResetPosition(Vector2 position)
    {
        if (Transform is RectTransform rect)
        {
            rect.AnchoredPosition = position;
        }
    }

    /// <summary>Receives the grid's swapper (the two-column grid hands it over once per view).</summary>
    public abstract void AddDynamicScrollSwapper(AScrollSwapper swapper);

    /// <summary>Raises <see cref="OnClick"/> with the record shown; nothing while none is.</summary>
    protected void RaiseClick()
    {
        if (Info is { } info)
        {
            OnClick(info);
        }
    }

    protected void RaiseChangeView(int value) => OnChangeView(value);
}
