using Engine.UI;

/// <summary>
/// Sits beside a scroll view whose content holds a long run of equal cells while only a small pool of views exists.
/// It gives the content the length of the whole list, keeps the index of the first cell of the pool window and, on
/// every move of the content, walks that index until the window covers the visible region again; then it reports the
/// net number of cells moved through <see cref="AxisScrollSwapper.OnScrolled"/>. It never touches the views and
/// follows the viewport's size. Main thread only.
/// </summary>
/// <remarks>Public fields with a leading underscore are scene settings; the layout values are written by Initialize.</remarks>
public abstract class AScrollSwapper(Axis axis) : AxisScrollSwapper(axis)
{
    /// <summary>Relayed by the grids; these swappers never raise it.</summary>
    public event Action OnScrollCompleted = () => { };

    /// <summary>Relayed by the grids; nothing raises it.</summary>
    public event Action OnEndScrollLength = () => { };

    protected override void OnEnable()
    {
        base.OnEnable();
        Dimensions.OnDimensionsChange += OnDimensionsViewportChange;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_dimensionEvents is not null)
        {
            _dimensionEvents.OnDimensionsChange -= OnDimensionsViewportChange;
        }
    }
}
