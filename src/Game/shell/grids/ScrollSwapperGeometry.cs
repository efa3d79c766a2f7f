using Engine.UI;

/// <summary>
/// A swapper's content along its axis, held by the swappers of the shell and of the module alike: the size of a
/// cell, the extents of the pool, of the whole list and of the viewport (all in unscaled content units), the
/// content's position, its layout and the walk of the pool window. A horizontal content moves left (to negative x)
/// as it scrolls forward, a vertical one moves up (its y grows from 0 at the top). The swapper keeps the count, the
/// window's index, the spacing and the offsets and hands them in.
/// </summary>
internal sealed class ScrollSwapperGeometry(Axis axis)
{
    /// <summary>The size of one cell along the axis.</summary>
    public float Cell { get; set; }

    /// <summary>The extent of the whole list with both offsets.</summary>
    public float Full { get; set; }

    /// <summary>The extent of the pool's cells.</summary>
    public float Pool { get; set; }

    /// <summary>The viewport's extent along the axis.</summary>
    public float Viewport { get; set; }

    /// <summary>The farthest the content scrolls.</summary>
    public float MaxPosition => Full - Viewport;

    private bool IsHorizontal => axis == Axis.Horizontal;

    /// <summary>The content's position along the axis, in unscaled units.</summary>
    public float Position(RectTransform grid) =>
        IsHorizontal ? grid.AnchoredPosition.X / grid.LocalScale.X : grid.AnchoredPosition.Y / grid.LocalScale.Y;

    /// <summary>Takes the viewport's extent, unscaled by the grid's scale.</summary>
    public void Measure(RectTransform grid, RectTransform viewport)
    {
        ArgumentNullException.ThrowIfNull(viewport);
        Viewport = IsHorizontal ? viewport.Rect.Width / grid.LocalScale.X : viewport.Rect.Height / grid.LocalScale.Y;
    }

    /// <summary>
    /// Sizes the grid for <paramref name="count"/> cells of <paramref name="cell"/> with both offsets, the pool for
    /// <paramref name="poolCells"/> cells, and moves the content forward so that it opens at cell <paramref name="index"/>.
    /// </summary>
    public void Layout(RectTransform grid, int count, float spacing, int poolCells, int index, float startOffset, float endOffset, float cell)
    {
        Cell = cell;
        Pool = Extent(poolCells, spacing);
        Full = Extent(count, spacing) + startOffset + endOffset;
        grid.SetSizeWithCurrentAnchors(axis, Full);
        var forward = Extent(index, spacing);
        grid.AnchoredPosition = IsHorizontal
            ? grid.AnchoredPosition with { X = -forward * grid.LocalScale.X }
            : grid.AnchoredPosition with { Y = forward * grid.LocalScale.Y };
    }

    /// <summary>
    /// Walks <paramref name="index"/> to the content's <paramref name="position"/> (see <see cref="ScrollSwapperWalk"/>)
    /// and returns the net shift, or null when a step reached the limit.
    /// </summary>
    public int? Walk(ref int index, int count, float position, float spacing, float startOffset, float endOffset) =>
        IsHorizontal
            ? ScrollSwapperWalk.Horizontal(
                ref index, count, position, startOffset, endOffset, Cell, spacing,
                "[TEST] [Dynamic] GoLeft fail", "[TEST] [Dynamic] GoRight fail")
            : ScrollSwapperWalk.Vertical(
                ref index, count, position, Viewport, Pool, startOffset, endOffset, Cell, spacing,
                "[Dynamic] GoUp fail", "[Dynamic] GoDown fail");

    /// <summary>Puts the scroll view at the start of the axis: the left end, or the top.</summary>
    public void ToStart(ScrollRect scroll)
    {
        if (IsHorizontal)
        {
            scroll.SetNormalizedPosition(0f, 0);
        }
        else
        {
            scroll.SetNormalizedPosition(1f, 1);
        }
    }

    private float Extent(int cells, float spacing) => ScrollSwapperWalk.Extent(cells, Cell, spacing);
}
