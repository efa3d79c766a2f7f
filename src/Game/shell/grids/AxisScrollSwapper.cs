using System.Collections;
using System.Numerics;
using Dravolt.Tools;
using Engine;
using Engine.UI;

/// <summary>
/// What the swappers of the shell and of the module share along their one axis: the scene links, the layout values,
/// the axis geometry and the walk of the pool window on every move of the content, whose net shift goes out through
/// <see cref="OnScrolled"/>. The subclass names the axis. Main thread only.
/// </summary>
/// <remarks>Public fields with a leading underscore are scene settings; the layout values are written by <see cref="Layout"/>.</remarks>
public abstract class AxisScrollSwapper(Axis axis) : Component
{
    /// <summary>The scroll view.</summary>
    public ScrollRect? _scroll;

    /// <summary>The scroll view's content: the grid.</summary>
    public RectTransform? _gridRect;

    /// <summary>The size watch on the viewport.</summary>
    public DimensionEvents? _dimensionEvents;

    protected float _cellSpacing;
    protected float _startOffset;
    protected float _endOffset;
    protected int _count;
    protected int _currentIndex;

    private readonly ScrollSwapperGeometry _geometry = new(axis);

    /// <summary>The net number of cells the window moved in one update: negative towards the start.</summary>
    public event Action<int> OnScrolled = _ => { };

    /// <summary>How far the content is scrolled along the axis, in unscaled content units (a horizontal content's x: negative once scrolled forward).</summary>
    public virtual float GridPosition => _geometry.Position(GridRect);

    /// <summary>The farthest the content scrolls along the axis.</summary>
    public virtual float MaxGridPosition => _geometry.MaxPosition;

    /// <summary>The cell at which the pool window begins.</summary>
    public int CurrentIndex => _currentIndex;

    /// <summary>The number of cells along the axis (for a grid: rows).</summary>
    public int Count => _count;

    protected ScrollRect Scroll => _scroll ?? throw Missing(nameof(_scroll));

    protected RectTransform GridRect => _gridRect ?? throw Missing(nameof(_gridRect));

    protected DimensionEvents Dimensions => _dimensionEvents ?? throw Missing(nameof(_dimensionEvents));

    // The axis sizes in unscaled units under the names of a horizontal swapper and of a vertical one: both read the
    // same geometry, and only the names of the swapper's own axis are meant to be used.
    protected float _cellWidth { get => _geometry.Cell; set => _geometry.Cell = value; }

    protected float _fullWidth { get => _geometry.Full; set => _geometry.Full = value; }

    protected float _poolWidth { get => _geometry.Pool; set => _geometry.Pool = value; }

    protected float _viewportWidth { get => _geometry.Viewport; set => _geometry.Viewport = value; }

    protected float _cellHeight { get => _geometry.Cell; set => _geometry.Cell = value; }

    protected float _fullHeight { get => _geometry.Full; set => _geometry.Full = value; }

    protected float _poolHeight { get => _geometry.Pool; set => _geometry.Pool = value; }

    protected float _viewportHeight { get => _geometry.Viewport; set => _geometry.Viewport = value; }

    private bool IsHorizontal => axis == Axis.Horizontal;

    /// <summary>Takes the viewport's size along the axis; the layout is not redone.</summary>
    public virtual void OnDimensionsViewportChange(RectTransform viewport) => _geometry.Measure(GridRect, viewport);

    /// <summary>One update: walks the window to the content's position and reports the shift. The argument is ignored.</summary>
    public virtual void Scrolled(Vector2 value)
    {
        if (_count != 0 && _geometry.Walk(ref _currentIndex, _count, GridPosition, _cellSpacing, _startOffset, _endOffset) is { } moved)
        {
            OnScrolled(moved);
        }
    }

    /// <summary>Index 0 and the scroll view at the start of its axis.</summary>
    public virtual void MoveToStart()
    {
        _currentIndex = 0;
        _geometry.ToStart(Scroll);
    }

    /// <summary>The scroll view's normalised position.</summary>
    public Vector2 GetScrollOffset() => Scroll.NormalizedPosition;

    /// <summary>Whether the content is scrolled to its far end, measured forward (a horizontal content's x grows negative).</summary>
    public virtual bool IsEndScrollLenght() => (IsHorizontal ? -GridPosition : GridPosition) >= MaxGridPosition;

    /// <summary>The squared speed of the scroll view.</summary>
    public float ScrollMagnitude() => Scroll.Velocity.LengthSquared();

    /// <summary>
    /// Takes the layout values, measures the viewport, sizes the content for <paramref name="count"/> cells with a
    /// pool of <paramref name="poolCells"/>, opens it at cell <paramref name="index"/> and starts the settling update.
    /// </summary>
    protected void Layout(int count, float cellSpacing, int poolCells, int index, float startOffset, float endOffset, float cell)
    {
        _count = count;
        _currentIndex = index;
        _cellSpacing = cellSpacing;
        _startOffset = startOffset;
        _endOffset = endOffset;
        OnDimensionsViewportChange(Dimensions.GetRect);
        _geometry.Layout(GridRect, count, cellSpacing, poolCells, index, startOffset, endOffset, cell);
        RoutineHost.StartRoutineStatic(CoWaitAndScrolled());
    }

    /// <summary>The settling update after a layout: two frames later, one update.</summary>
    protected virtual IEnumerator CoWaitAndScrolled()
    {
        yield return null;
        yield return null;
        if (!IsDestroyed)
        {
            Scrolled(Vector2.Zero);
        }
    }

    protected void RaiseScrolled(int shift) => OnScrolled(shift);

    protected override void OnEnable() => Scroll.OnValueChanged.AddListener(Scrolled);

    protected override void OnDisable()
    {
        if (_scroll is not null)
        {
            _scroll.OnValueChanged.RemoveListener(Scrolled);
            _scroll.StopMovement();
        }
    }

    private InvalidOperationException Missing(string field) => new($"[{GetType().Name}] {Name} has no {field}");
}
