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
    protected float _cellHeight;
    protected float _fullHeight;
    protected float _poolHeight;
    protected float _viewportHeight;

    /// <inheritdoc/>
    public override float GridPosition => GridRect.AnchoredPosition.Y / GridRect.LocalScale.Y;

    /// <inheritdoc/>
    public override float MaxGridPosition => _fullHeight - _viewportHeight;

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
        _cellHeight = cellHeight;
        _poolHeight = GetH(poolRows);
        _fullHeight = GetH(rawCount) + _startOffset + _endOffset;

        var grid = GridRect;
        grid.SetSizeWithCurrentAnchors(Axis.Vertical, _fullHeight);
        grid.AnchoredPosition = grid.AnchoredPosition with { Y = GetH(currentIndex) * grid.LocalScale.Y };
        RoutineHost.StartRoutineStatic(CoWaitAndScrolled());
    }

    /// <inheritdoc/>
    public override void OnDimensionsViewportChange(RectTransform viewport)
    {
        ArgumentNullException.ThrowIfNull(viewport);
        _viewportHeight = viewport.Rect.Height / GridRect.LocalScale.Y;
    }

    /// <inheritdoc/>
    public override void Scrolled(Vector2 value)
    {
        if (_count == 0)
        {
            return;
        }

        var shift = ScrollSwapperWalk.Vertical(
            ref _currentIndex, _count, GridPosition, _viewportHeight, _poolHeight, _startOffset, _endOffset, _cellHeight, _cellSpacing,
            "[Dynamic] GoUp fail", "[Dynamic] GoDown fail");
        if (shift is { } moved)
        {
            RaiseScrolled(moved);
        }
    }

    /// <inheritdoc/>
    public override void MoveToStart()
    {
        _currentIndex = 0;
        Scroll.SetNormalizedPosition(1f, 1);
    }

    private float GetH(int raws) => ScrollSwapperWalk.Extent(raws, _cellHeight, _cellSpacing);
}
