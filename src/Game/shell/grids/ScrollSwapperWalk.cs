using Engine.Logging;

/// <summary>
/// The arithmetic the scroll swappers share: the extent of a run of equal cells and the walks of the pool window's
/// first cell back and forward until the window covers the visible region again.
/// </summary>
internal static class ScrollSwapperWalk
{
    /// <summary>One update moves the window at most this many cells; a step beyond ends the update with an error line.</summary>
    public const int MaxShift = 100;

    /// <summary>The extent of <paramref name="cells"/> cells with gaps between them: n·c + (n − 1)·s, and n·c below two cells.</summary>
    public static float Extent(int cells, float cellSize, float spacing) =>
        cells >= 2 ? (cells * cellSize) + ((cells - 1) * spacing) : cells * cellSize;

    /// <summary>
    /// The vertical walk. <paramref name="position"/> is how far the list is scrolled forward (content units). Back
    /// while the window's start lies less than a viewport (plus both offsets) above the view, then forward while the
    /// pool's far edge lies above the view's bottom plus both offsets, never past the last row. The index is stored at
    /// each step. Returns the net shift, or null when a step reached the limit (the error line is written).
    /// </summary>
    public static int? Vertical(
        ref int index, int count, float position, float viewport, float pool, float startOffset, float endOffset,
        float cellSize, float spacing, string backFail, string forwardFail)
    {
        var shift = 0;
        while (index >= 1 && position - viewport - Extent(index, cellSize, spacing) - startOffset - endOffset < 0f)
        {
            index--;
            if (--shift == -(MaxShift + 1))
            {
                Log.Error(backFail);
                return null;
            }
        }

        while (startOffset + endOffset + (position + viewport) - (Extent(index, cellSize, spacing) + pool) > 0f && index < count - 1)
        {
            index++;
            if (++shift == MaxShift + 1)
            {
                Log.Error(forwardFail);
                return null;
            }
        }

        return shift;
    }

    /// <summary>
    /// The horizontal walk. <paramref name="position"/> is the content's x (negative once scrolled forward). The
    /// window starts at the cell under the view's left edge, shifted by both offsets: back while that edge lies before
    /// the window's start, forward once a whole cell has passed it, never past the last cell. Returns the net shift, or
    /// null when a step reached the limit.
    /// </summary>
    public static int? Horizontal(
        ref int index, int count, float position, float startOffset, float endOffset, float cellSize, float spacing,
        string backFail, string forwardFail)
    {
        var shift = 0;
        while (index >= 1 && position + Extent(index, cellSize, spacing) + startOffset + endOffset > 0f)
        {
            index--;
            if (--shift == -(MaxShift + 1))
            {
                Log.Error(backFail);
                return null;
            }
        }

        while (position + cellSize + Extent(index, cellSize, spacing) + startOffset + endOffset < 0f && index < count - 1)
        {
            index++;
            if (++shift == MaxShift + 1)
            {
                Log.Error(forwardFail);
                return null;
            }
        }

        return shift;
    }
}
