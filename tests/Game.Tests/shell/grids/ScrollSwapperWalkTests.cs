/*
 * Checks the static arithmetic behind the swappers without a scroll view: the length of a run of
 * cells, and the walks that move a window's index to suit a scroll position. Each walk changes the
 * index by reference and returns the shift, so the tests compare both. A walk that takes too many
 * steps returns null and logs the error text passed in for its direction; only that test needs a
 * headless host, to read the log.
 */
using Engine.Testing;

namespace Game.Tests.Shell.Grids;

/// <summary>The swappers' index arithmetic: extents of runs of cells and the back and forward walks of the window.</summary>
public sealed class ScrollSwapperWalkTests
{
    /// <summary>
    /// Extent is cells * cell + (cells - 1) * spacing: 7 * 297 + 6 * 33 = 2277. Zero cells give 0,
    /// not a negative gap.
    /// </summary>
    [Theory]
    [InlineData(0, 100f, 10f, 0f)]
    [InlineData(1, 100f, 10f, 100f)]
    [InlineData(2, 100f, 10f, 210f)]
    [InlineData(7, 297f, 33f, 2277f)]
    [InlineData(13, 297f, 33f, 4257f)]
    public void TheExtentOfARunCountsTheGapsBetweenItsCellsOnly(int cells, float cell, float spacing, float extent) =>
        Assert.Equal(extent, ScrollSwapperWalk.Extent(cells, cell, spacing), 3);

    /// <summary>A walk: the rows' cell height and spacing, both offsets, viewport and pool heights, the rows, and the move.</summary>
    public sealed record Walk(
        string Name, float Cell, float Spacing, float StartOffset, float EndOffset, float Viewport, float Pool, int Rows,
        int Before, float Position, int After, int Shift)
    {
        /// <summary>
        /// Replaces the record's generated listing of all its values, so a case shows up under its
        /// short name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A window of pool height has to reach the viewport's bottom: at 1000 with a viewport of 500
    /// that is 1500, so row 5 plus a pool of 1000. With 3 rows and a pool of 200 the walk stops at
    /// the last row, 2, though the viewport isn't filled. The bottom case scrolls to 81067, which
    /// is 250 rows (82467) less the viewport of 1400.
    /// </summary>
    public static TheoryData<Walk> VerticalWalks => new()
    {
        new("scrolled to 1000", 100, 0, 0, 0, 500, 1000, 50, 0, 1000, 5, 5),
        new("on to 1050", 100, 0, 0, 0, 500, 1000, 50, 5, 1050, 6, 1),
        new("back to the top", 100, 0, 0, 0, 500, 1000, 50, 6, 0, 0, -6),
        new("the same place again", 100, 0, 0, 0, 500, 1000, 50, 5, 1000, 5, 0),
        new("shorter than the pool, small pool", 100, 0, 0, 0, 500, 200, 3, 0, 0, 2, 2),
        new("shorter than the pool", 100, 0, 0, 0, 500, 1000, 3, 0, 0, 0, 0),
        new("two columns of 690, ten rows down", 297, 33, 40, 60, 1400, 2277, 250, 0, 3300, 8, 8),
        new("two columns, the same place again", 297, 33, 40, 60, 1400, 2277, 250, 8, 3300, 8, 0),
        new("two columns, one row on", 297, 33, 40, 60, 1400, 2277, 250, 8, 3630, 9, 1),
        new("two columns, back to the top", 297, 33, 40, 60, 1400, 2277, 250, 9, 0, 0, -9),

        // At the very bottom of 250 rows the window's row runs one past the last full pool of 7 rows (243).
        new("two columns, the very bottom", 297, 33, 0, 0, 1400, 2277, 250, 243, 81067, 244, 1),
    };

    [Theory]
    [MemberData(nameof(VerticalWalks))]
    public void TheVerticalWalkMovesTheWindowUntilItCoversTheViewport(Walk walk)
    {
        var index = walk.Before;

        var moved = ScrollSwapperWalk.Vertical(
            ref index, walk.Rows, walk.Position, walk.Viewport, walk.Pool, walk.StartOffset, walk.EndOffset, walk.Cell, walk.Spacing, "up", "down");

        Assert.Equal(walk.Shift, moved);
        Assert.Equal(walk.After, index);
    }

    /// <summary>
    /// No viewport or pool enters here. With a spacing of 10 a cell takes 110, so x = -330 gives 3;
    /// an offset of 25 on both sides turns the 2 at x = -250 into 1; and x = -1000 over 3 cells
    /// stops at the last one, 2.
    /// </summary>
    public static TheoryData<float, float, float, int, int, float, int, int> HorizontalWalks => new()
    {
        // cell, spacing, both offsets (each), cells, index before, content x, index after, shift
        { 100, 0, 0, 50, 0, -250, 2, 2 },
        { 100, 0, 0, 50, 2, 0, 0, -2 },
        { 100, 0, 25, 50, 0, -250, 1, 1 },
        { 100, 10, 0, 50, 0, -330, 3, 3 },
        { 100, 0, 0, 3, 0, -1000, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(HorizontalWalks))]
    public void TheHorizontalWindowStartsAtTheCellUnderTheLeftEdge(
        float cell, float spacing, float offset, int cells, int before, float x, int after, int shift)
    {
        var index = before;

        var moved = ScrollSwapperWalk.Horizontal(ref index, cells, x, offset, offset, cell, spacing, "left", "right");

        Assert.Equal(shift, moved);
        Assert.Equal(after, index);
    }

    /// <summary>
    /// The cells are 10 high or wide, so each target lies far more than a hundred cells away. The
    /// walk gives up after 101 steps: 0 ends at 101 and 300 at 199.
    /// </summary>
    public static TheoryData<bool, int, float, int, string> LongWalks => new()
    {
        // vertical, index before, position, index kept, error line
        { true, 0, 5000, 101, "[Dynamic] GoDown fail" },
        { true, 300, 0, 199, "[Dynamic] GoUp fail" },
        { false, 0, -5000, 101, "[TEST] [Dynamic] GoRight fail" },
        { false, 300, 0, 199, "[TEST] [Dynamic] GoLeft fail" },
    };

    [Theory]
    [MemberData(nameof(LongWalks))]
    public void AWalkOfMoreThanAHundredCellsEndsWithAnErrorAndKeepsTheIndexItReached(bool vertical, int before, float position, int kept, string error)
    {
        using var host = new HeadlessHost();
        host.ExpectLog(error);
        var index = before;

        var moved = vertical
            ? ScrollSwapperWalk.Vertical(ref index, 500, position, 100, 200, 0, 0, 10, 0, "[Dynamic] GoUp fail", "[Dynamic] GoDown fail")
            : ScrollSwapperWalk.Horizontal(ref index, 500, position, 0, 0, 10, 0, "[TEST] [Dynamic] GoLeft fail", "[TEST] [Dynamic] GoRight fail");

        // Null tells a walk that was cut short from one that moved by 0, while the index still
        // keeps the steps taken.
        Assert.Null(moved);
        Assert.Equal(kept, index);
        Assert.Equal(error, Assert.Single(host.Log.Errors).Message);
    }
}
