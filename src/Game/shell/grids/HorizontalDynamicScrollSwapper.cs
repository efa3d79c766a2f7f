using System.Numerics;
using Dravolt.Tools;
using Engine.UI;

/// <summary>
/// The horizontal swapper: cells of <c>_cellWidth</c> in a row whose content moves left (to negative x) as it
/// scrolls forward. The window begins at the cell under the viewport's left edge.
/// </summary>
public class HorizontalDynamicScrollSwapper : AScrollSwapper
{
    private readonly ScrollSwapperGeometry _geometry = new(Axis.Horizontal);

    protected float _cellWidth { get => _geometry.Cell; set => _geometry.Cell = value; }

    protected float _fullWidth { get => _geometry.Full; set => _geometry.Full = value; }

    protected float _poolWidth { get => _geometry.Pool; set => _geometry.Pool = value; }

    protected float _viewportWidth { get => _geometry.Viewport; set => _geometry.Viewport = value; }

    /// <summary>The content's x in unscaled units: 0 at the start, negative once scrolled forward.</summary>
    public override float GridPosition => _geometry.Position(GridRect);

    /// <inheritdoc/>
    public override float MaxGridPosition => _geometry.MaxPosition;

    /// <summary>Measured forward: the content's x grows negative as it scrolls.</summary>
    public override bool IsEndScrollLenght() => -GridPosition >= MaxGridPosition;

    /// <summary>Lays the content out for <paramref name="cellCount"/> cells and opens it at cell <paramref name="currentIndex"/>.</summary>
    public virtual void Initialize(int cellCount, float cellSpacing, int poolCells, int currentIndex, float leftOffset, float rightOffset, float cellWidth)
    {
        _count = cellCount;
        _currentIndex = currentIndex;
        _cellSpacing = cellSpacing;
        _startOffset = leftOffset;
        _endOffset = rightOffset;
        OnDimensionsViewportChange(Dimensions.GetRect);
        _geometry.Layout(GridRect, cellCount, cellSpacing, poolCells, currentIndex, leftOffset, rightOffset, cellWidth);
        RoutineHost.StartRoutineStatic(CoWaitAndScrolled());
    }

    /// <inheritdoc/>
    public override void OnDimensionsViewportChange(RectTransform viewport) => _geometry.Measure(GridRect, viewport);

    /// <inheritdoc/>
    public override void Scrolled(Vector2 value)
    {
        if (_count != 0 && _geometry.Walk(ref _currentIndex, _count, GridPosition, _cellSpacing, _startOffset, _endOffset) is { } moved)
        {
            RaiseScrolled(moved);
        }
    }

    /// <inheritdoc/>
    public override void MoveToStart()
    {
        _currentIndex = 0;
        _geometry.ToStart(Scroll);
    }
}
