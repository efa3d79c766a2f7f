using System.Numerics;
using Dravolt.Tools;
using Engine.UI;

namespace DravoltLifeOpsModule.DynamicLibrary;

/// <summary>
/// The module's vertical swapper, the one its grid runs on: rows of <c>_cellHeight</c> with <c>_cellSpacing</c>
/// between them, walked as the shell's <see cref="global::DynamicScrollSwapper"/> walks them.
/// </summary>
public class VerticalScrollSwapper : AScrollSwapper
{
    private readonly ScrollSwapperGeometry _geometry = new(Axis.Vertical);

    protected float _cellHeight { get => _geometry.Cell; set => _geometry.Cell = value; }

    protected float _fullHeight { get => _geometry.Full; set => _geometry.Full = value; }

    protected float _poolHeight { get => _geometry.Pool; set => _geometry.Pool = value; }

    protected float _viewportHeight { get => _geometry.Viewport; set => _geometry.Viewport = value; }

    /// <inheritdoc/>
    public override float GridPosition => _geometry.Position(GridRect);

    /// <inheritdoc/>
    public override float MaxGridPosition => _geometry.MaxPosition;

    /// <summary>
    /// Lays the content out for <paramref name="rawCount"/> rows with a pool of <paramref name="poolRows"/> rows and
    /// opens it at row <paramref name="currentIndex"/>; the settling update and the ready event follow two frames later.
    /// </summary>
    public override void Initialize(int rawCount, float cellSpacing, int poolRows, int currentIndex, float topOffset, float buttonOffset, float cellHeight)
    {
        _count = rawCount;
        _currentIndex = currentIndex;
        _cellSpacing = cellSpacing;
        _startOffset = topOffset;
        _endOffset = buttonOffset;
        OnDimensionsViewportChange(Dimensions.GetRect);
        _geometry.Layout(GridRect, rawCount, cellSpacing, poolRows, currentIndex, topOffset, buttonOffset, cellHeight);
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
