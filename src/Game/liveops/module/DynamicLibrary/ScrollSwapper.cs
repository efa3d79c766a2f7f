using System.Numerics;
using Dravolt.Tools;
using Engine.UI;

namespace DravoltLifeOpsModule.DynamicLibrary;

/// <summary>
/// The module's horizontal swapper: cells of <c>_cellWidth</c> in a row whose content moves left (to negative x) as
/// it scrolls forward; the window begins at the cell under the viewport's left edge.
/// </summary>
public class ScrollSwapper : AScrollSwapper
{
    protected float _cellWidth;
    protected float _fullWidth;
    protected float _poolWidth;
    protected float _viewportWidth;

    /// <summary>The content's x in unscaled units: 0 at the start, negative once scrolled forward.</summary>
    public override float GridPosition => GridRect.AnchoredPosition.X / GridRect.LocalScale.X;

    /// <inheritdoc/>
    public override float MaxGridPosition => _fullWidth - _viewportWidth;

    /// <summary>Measured forward: the content's x grows negative as it scrolls.</summary>
    public override bool IsEndScrollLenght() => -GridPosition >= MaxGridPosition;

    /// <summary>Lays the content out for <paramref name="cellCount"/> cells and opens it at cell <paramref name="currentIndex"/>.</summary>
    public override void Initialize(int cellCount, float cellSpacing, int poolCells, int currentIndex, float leftOffset, float rightOffset, float cellWidth)
    {
        _count = cellCount;
        _currentIndex = currentIndex;
        _cellSpacing = cellSpacing;
        _startOffset = leftOffset;
        _endOffset = rightOffset;
        OnDimensionsViewportChange(Dimensions.GetRect);
        _cellWidth = cellWidth;
        _poolWidth = GetW(poolCells);
        _fullWidth = GetW(cellCount) + _startOffset + _endOffset;

        var grid = GridRect;
        grid.SetSizeWithCurrentAnchors(Axis.Horizontal, _fullWidth);
        grid.AnchoredPosition = grid.AnchoredPosition with { X = -GetW(currentIndex) * grid.LocalScale.X };
        RoutineHost.StartRoutineStatic(CoWaitAndScrolled());
    }

    /// <inheritdoc/>
    public override void OnDimensionsViewportChange(RectTransform viewport)
    {
        ArgumentNullException.ThrowIfNull(viewport);
        _viewportWidth = viewport.Rect.Width / GridRect.LocalScale.X;
    }

    /// <inheritdoc/>
    public override void Scrolled(Vector2 value)
    {
        if (_count == 0)
        {
            return;
        }

        var shift = ScrollSwapperWalk.Horizontal(
            ref _currentIndex, _count, GridPosition, _startOffset, _endOffset, _cellWidth, _cellSpacing,
            "[TEST] [Dynamic] GoLeft fail", "[TEST] [Dynamic] GoRight fail");
        if (shift is { } moved)
        {
            RaiseScrolled(moved);
        }
    }

    /// <inheritdoc/>
    public override void MoveToStart()
    {
        _currentIndex = 0;
        Scroll.SetNormalizedPosition(0f, 0);
    }

    /// <summary>A horizontal list flies along x.</summary>
    protected override float AxisVelocity(Vector2 velocity) => velocity.X;

    private float GetW(int cells) => ScrollSwapperWalk.Extent(cells, _cellWidth, _cellSpacing);
}
