/*
 * Tests a pooled grid that shows long lists with a small, fixed set of views. Initialize takes the
 * records, sizes the cells, creates the pool and sets up the scroll swapper; scrolling then
 * changes the swapper's row, and the grid moves its window of records and rebinds views to match.
 * Each test makes one scene through the Grid helper, which keeps it for disposal, and usually runs
 * frames before reading positions. AssertViewportCovered works out the visible records from the
 * scroll position alone, so it checks the grid without relying on its window or the swapper's row.
 */
using System.Numerics;
using Engine.Testing;
using Engine.UI;

namespace Game.Tests.Shell.Grids;

/// <summary>The two-column pooled grid on the engine's scroll view: layout arithmetic, binding, scrolling, updates.</summary>
public sealed class DynamicLibraryTests : IDisposable
{
    /// <summary>
    /// Layout numbers of the two-column grid at the scene's standard width: the padding above and
    /// below the rows, the step from one cell to the next, and the visible side of a cell. Pitch is
    /// Side plus the spacing of 33.
    /// </summary>
    private const float Top = 40f;
    private const float Bottom = 60f;
    private const float Pitch = 330f;
    private const float Side = 297f;

    private GridScene? _scene;

    public void Dispose() => _scene?.Dispose();

    /// <summary>
    /// Cells fill row by row, two to a row, and an add button takes cell 0 and moves the records on
    /// by one. With 4 records and the button, record 3 is in cell 4, so column 4 % 2 = 0 and row 4
    /// / 2 = 2, and the 5 cells need 3 rows.
    /// </summary>
    public static TheoryData<int, bool, int, int, int, int> Placements => new()
    {
        // records, add button, record, column, row, rows
        { 25, false, 3, 1, 1, 13 },
        { 25, false, 0, 0, 0, 13 },
        { 25, false, 12, 0, 6, 13 },
        { 4, true, 0, 1, 0, 3 },
        { 4, true, 3, 0, 2, 3 },
        { 5, false, 4, 0, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void SquareCellsFromTheWidthPlaceEachRecordInItsColumnAndRow(int records, bool addButton, int record, int column, int row, int rows)
    {
        var (scene, grid) = Grid<TwoColumnGrid>();

        grid.Initialize(Cell.Many(records), null, addButtonAtFirst: addButton);
        scene.Host.RunFrames(20);

        Assert.Equal(new Vector2(Pitch, Pitch), grid.CellSize);
        Assert.Equal(rows, scene.Swapper.Count);
        Assert.Equal(Side, scene.Swapper.CellHeight);
        Assert.Equal(33f, scene.Swapper.Spacing);
        // The pool of 14 views makes 7 rows of two, whatever the list's length, while the content
        // height below uses all rows plus the padding.
        Assert.Equal(ScrollSwapperWalk.Extent(7, Side, 33f), scene.Swapper.PoolHeight);
        Assert.Equal(ScrollSwapperWalk.Extent(rows, Side, 33f) + Top + Bottom, scene.Content.Rect.Height, 2);
        var view = Assert.Single(grid.PoolImageViews!, v => v.Info?.Number == record);
        // Column 0 is centred 165 left of the middle and column 1 165 right of it. Record 3
        // without the button is in column 1, row 1, and so at (165, -370).
        Assert.Equal(new Vector2((Pitch * column) - (Pitch / 2f), -(Top + (Pitch * row))), ((RectTransform)view.Transform).AnchoredPosition);
        AssertOnScreenAt(scene, view, column, row);
    }

    /// <summary>
    /// The start row is the key's cell divided by two, so c8 and c9 both open at row 4. With the
    /// add button c9 is in cell 10, row 5, and the window starts at record 10 - 1 = 9. A key that
    /// no record has opens the list at the top. Ten records fit in the pool of 14, so their window
    /// stays at 0 although the list scrolls to row 4.
    /// </summary>
    public static TheoryData<int, string, bool, int, int, int> Openings => new()
    {
        // records, start key, add button, rows, the swapper's first row, the window's first record
        { 25, "c9", false, 13, 4, 8 },
        { 25, "c8", false, 13, 4, 8 },
        { 25, "none", false, 13, 0, 0 },
        { 25, "", false, 13, 0, 0 },
        { 25, "c9", true, 13, 5, 9 },
        { 10, "c9", false, 5, 4, 0 },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void TheListOpensAtTheRowOfTheStartKey(int records, string key, bool addButton, int rows, int startRow, int firstRecord)
    {
        var (scene, grid) = Grid<TwoColumnGrid>();

        grid.Initialize(Cell.Many(records), null, key, addButtonAtFirst: addButton);

        // Read before any frame has run: when the width is known, Initialize lays out and
        // positions the list within the call.
        Assert.True(grid.Inited);
        Assert.Equal(rows, scene.Swapper.Count);
        Assert.Equal(startRow, scene.Swapper.CurrentIndex);
        Assert.Equal(ScrollSwapperWalk.Extent(startRow, Side, 33f), scene.Position, 2);
        Assert.Equal(firstRecord, grid.InfoViews!.StartIndex);
        scene.Host.RunFrames(20);
        AssertViewportCovered(scene, grid, records, addButton);
    }

    [Fact]
    public void AnEmptyListShowsTheEmptyObjectHidesTheContentAndIsStillLaidOut()
    {
        var (scene, grid) = Grid<TwoColumnGrid>();

        // A null list is taken as an empty one: Infos is empty, not null, and the pool is still
        // created with its views switched off.
        grid.Initialize(null, null);
        scene.Host.RunFrames(20);

        Assert.True(grid.Inited);
        Assert.True(scene.Empty.ActiveSelf);
        Assert.False(scene.Wrapper.ActiveSelf);
        Assert.Empty(grid.Infos);
        Assert.Equal(BaseDynamicLibrary<Cell, CellView>.PoolSize, grid.PoolImageViews!.Count);
        Assert.All(grid.PoolImageViews, v => Assert.False(v.GameObject.ActiveSelf));

        grid.Initialize(Cell.Many(3), null);
        Assert.False(scene.Empty.ActiveSelf);
        Assert.True(scene.Wrapper.ActiveSelf);
    }

    [Fact]
    public void AGridWithoutWidthLaysOutOnceItHasOne()
    {
        var (scene, grid) = Grid<TwoColumnGrid>();
        // With no width the layout has to wait. The records are kept and used once the width
        // arrives, with no second Initialize.
        scene.ScrollRect.SizeDelta = new Vector2(0f, GridScene.ViewportHeight);

        grid.Initialize(Cell.Many(25), null);
        scene.Host.RunFrames(5);
        Assert.False(grid.Inited);
        Assert.Equal(0, scene.Swapper.Initializations);
        Assert.Null(grid.PoolImageViews);

        scene.ScrollRect.SizeDelta = new Vector2(GridScene.Width, GridScene.ViewportHeight);
        scene.Host.RunFrame();

        Assert.True(grid.Inited);
        Assert.Equal(1, scene.Swapper.Initializations);
        Assert.Equal(new Vector2(Pitch, Pitch), grid.CellSize);
    }

    [Fact]
    public void ALaterInitializeReusesThePoolRestartsTheWindowAndKeepsTheFirstSizes()
    {
        var (scene, grid) = Grid<TwoColumnGrid>();
        grid.Initialize(Cell.Many(25), null, "c20");
        scene.Host.RunFrames(20);
        var pool = grid.PoolImageViews!.ToArray();
        var window = grid.InfoViews;

        // The narrower width changes CellSize to 230, but the pooled views keep the side of 297
        // from the first layout.
        scene.ScrollRect.SizeDelta = new Vector2(490f, GridScene.ViewportHeight);
        var shorter = Cell.Many(4);
        grid.Initialize(shorter, null);
        scene.Host.RunFrames(20);

        Assert.Equal(new Vector2(230f, 230f), grid.CellSize);
        Assert.Same(shorter, grid.Infos);
        Assert.Equal(pool, grid.PoolImageViews);
        Assert.Same(window, grid.InfoViews);
        Assert.Equal(0, grid.InfoViews!.StartIndex);
        // The extra one is the view on the template object, so a larger number would mean that the
        // pool had been made again.
        Assert.Equal(BaseDynamicLibrary<Cell, CellView>.PoolSize + 1, scene.Host.FindComponents<CellView>().Count);
        Assert.All(pool, v => Assert.Equal(new Vector2(Side, Side), ((RectTransform)v.Transform).Rect.Size));
        Assert.Equal([0, 1, 2, 3], pool.Where(v => v.GameObject.ActiveSelf).Select(v => v.Info!.Number).Order());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScrollingThroughALongListKeepsTheViewportFilledWithOnlyThePoolsViews(bool addButton)
    {
        var (scene, grid) = Grid<TwoColumnGrid>();
        grid.Initialize(Cell.Many(500), null, addButtonAtFirst: addButton);
        scene.Host.RunFrames(20);
        var shown = new HashSet<int>();

        for (var drag = 0; drag < 8; drag++)
        {
            scene.DragUp(1000f);
            AssertViewportCovered(scene, grid, 500, addButton);
            shown.UnionWith(scene.VisibleViews(grid).Select(v => v.Info!.Number));
        }

        // Guards the loop above: a list that never moved would pass the coverage checks as well.
        Assert.True(scene.Position > 4000f, $"the list did not scroll far: {scene.Position}");
        Assert.True(shown.Count > 40, $"only {shown.Count} records came into view");
        Assert.Equal(BaseDynamicLibrary<Cell, CellView>.PoolSize + 1, scene.Host.FindComponents<CellView>().Count);
    }

    [Fact]
    public void AtTheEndOfTheListAndBackTheViewsStayWithTheSwappersRows()
    {
        var (scene, grid) = Grid<TwoColumnGrid>(top: 0f, bottom: 0f);
        grid.Initialize(Cell.Many(500), null);
        scene.Host.RunFrames(20);
        var end = scene.Swapper.MaxGridPosition;

        // Row by row to the end, where the window stops at record 486 while the swapper's row runs to 244.
        for (var y = 0f; y < end; y += 300f)
        {
            // Steps of 300 are shorter than the pitch of 330, so no row is jumped over.
            scene.ScrollTo(y);
        }

        scene.ScrollTo(end);
        Assert.Equal(244, scene.Swapper.CurrentIndex);
        // The window cannot start later than 500 - 14 = 486, although row 244 begins at record
        // 488. Here the two are one row apart, and the scrolls back must bring them together
        // again.
        Assert.Equal(486, grid.InfoViews!.StartIndex);
        AssertViewportCovered(scene, grid, 500, false, top: 0f);

        foreach (var back in new[] { 200f, 500f, 800f, 1100f, 1900f })
        {
            scene.ScrollTo(end - back);
            AssertViewportCovered(scene, grid, 500, false, top: 0f);
        }
    }

    [Fact]
    public void ARecordsViewIsReboundWherItStandsAndOtherRecordsChangeNothing()
    {
        var (scene, grid) = Grid<TwoColumnGrid>();
        grid.Initialize(Cell.Many(25), null);
        scene.Host.RunFrames(20);
        var view = grid.PoolImageViews!.Single(v => v.Info?.Number == 3);
        var place = ((RectTransform)view.Transform).AnchoredPosition;
        var activations = view.Activations;
        scene.Journal.Lines.Clear();

        // Only records 0 to 13 have a view, so record 20 is in the list but has nothing to rebind.
        grid.UpdateView(new Cell("c20", 20));
        grid.UpdateView(null);
        Assert.Empty(scene.Journal.Lines);

        grid.UpdateView(new Cell("c3", 3));
        Assert.Equal(["init 3"], scene.Journal.Lines);
        Assert.Equal(activations + 1, view.Activations);
        Assert.Equal(place, ((RectTransform)view.Transform).AnchoredPosition);
    }

    [Fact]
    public void BeforeTheFirstLayoutTheUpdatesDoNothing()
    {
        var (scene, grid) = Grid<TwoColumnGrid>();

        // Before Initialize there is neither pool nor window, so each of these calls has to return
        // quietly; the frame afterwards shows that none of them started a layout.
        grid.UpdateView(new Cell("c1", 1));
        grid.UpdateAll();
        grid.Deactivate();
        grid.MoveToTop();
        scene.Host.RunFrame();

        Assert.False(grid.Inited);
        Assert.Null(grid.InfoViews);
        Assert.Equal(0, scene.Swapper.Initializations);
    }

    [Fact]
    public void EveryScrollUpdateRaisesOnScrolledEvenWithoutAMove()
    {
        var (scene, grid) = Grid<TwoColumnGrid>();
        grid.Initialize(Cell.Many(100), null);
        scene.Host.RunFrames(20);
        var raised = 0;
        grid.OnScrolled += () => raised++;

        // Five units stay within row 0, yet listeners hear of it: the event follows scroll
        // updates, not row changes.
        scene.ScrollTo(5f);
        Assert.Equal(0, scene.Swapper.CurrentIndex);
        Assert.Equal(1, raised);

        scene.ScrollTo(3000f);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void ATapOnAViewHandsItsRecordToTheHandlerOfTheLatestInitialize()
    {
        var (scene, grid) = Grid<TwoColumnGrid>();
        var first = new List<int>();
        var second = new List<int>();
        grid.Initialize(Cell.Many(25), c => first.Add(c.Number));
        scene.Host.RunFrames(20);

        scene.Host.Click(grid.PoolImageViews!.Single(v => v.Info?.Number == 2));
        // The new handler replaces the old one rather than joining it, so the tap on record 5 must
        // add nothing to the first list.
        grid.Initialize(Cell.Many(25), c => second.Add(c.Number));
        scene.Host.RunFrames(20);
        scene.Host.Click(grid.PoolImageViews!.Single(v => v.Info?.Number == 5));

        Assert.Equal([2], first);
        Assert.Equal([5], second);
    }

    [Fact]
    public void RecordsMarkedNewShowTheirMarkAndEveryViewHasTheSwapper()
    {
        var (scene, grid) = Grid<TwoColumnGrid>();
        // Set before Initialize so that the first binding can use it. The key c40 matches none of
        // the ten records and is passed over.
        grid.SetNewItemsHashSet(["c1", "c4", "c40"]);

        grid.Initialize(Cell.Many(10), null);
        scene.Host.RunFrames(20);

        Assert.Equal([1, 4], grid.PoolImageViews!.Where(v => v.IsNew).Select(v => v.Info!.Number).Order());
        Assert.All(grid.PoolImageViews!, v => Assert.Same(scene.Swapper, v.Swapper));

        grid.SetNewItemsHashSet(null);
        grid.UpdateAll();
        scene.Host.RunFrames(20);
        Assert.DoesNotContain(grid.PoolImageViews!, v => v.IsNew);
    }

    [Fact]
    public void MoveToTopBringsTheContentAndEveryViewBackToTheStart()
    {
        var (scene, grid) = Grid<TwoColumnGrid>();
        grid.Initialize(Cell.Many(200), null);
        scene.Host.RunFrames(20);
        for (var y = 0f; y <= 12000f; y += 1000f)
        {
            scene.ScrollTo(y);
        }

        // 12000 units are about 36 rows, or 72 records; this makes sure the window has left the
        // start before MoveToTop is tried.
        Assert.True(grid.InfoViews!.StartIndex > 50);

        grid.MoveToTop();
        scene.Host.RunFrames(20);

        Assert.Equal(0f, scene.Position, 2);
        Assert.Equal(0, scene.Swapper.CurrentIndex);
        Assert.Equal(0, grid.InfoViews.StartIndex);
        Assert.Equal(Enumerable.Range(0, 14), grid.PoolImageViews!.Select(v => v.Info!.Number).Order());
        AssertViewportCovered(scene, grid, 200, false);
    }

    [Fact]
    public void WithDynamicScrollOffTheViewsStayWhileTheSwapperMoves()
    {
        var (scene, grid) = Grid<TwoColumnGrid>(configure: g => g._enableDynamicScroll = false);
        grid.Initialize(Cell.Many(200), null);
        scene.Host.RunFrames(20);
        var raised = 0;
        grid.OnScrolled += () => raised++;

        scene.ScrollTo(3000f);

        Assert.True(scene.Swapper.CurrentIndex > 0);
        Assert.Equal(0, grid.InfoViews!.StartIndex);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void ReorderRunsBeforeTheLayoutWhenAsked()
    {
        var (scene, grid) = Grid<ReversingGrid>();

        grid.Initialize(Cell.Many(6), null, reorder: true);
        scene.Host.RunFrames(20);

        // The list is reversed before the cells are given out, so record 5 takes cell 0, at (-165,
        // -40).
        Assert.Equal([5, 4, 3, 2, 1, 0], grid.Infos.Select(c => c.Number));
        var first = grid.PoolImageViews!.Single(v => v.Info?.Number == 5);
        Assert.Equal(new Vector2(-Pitch / 2f, -Top), ((RectTransform)first.Transform).AnchoredPosition);
    }

    public static TheoryData<bool, int, int> OneColumnPlacements => new()
    {
        // add button, record, row
        { false, 5, 5 },
        { false, 0, 0 },
        { true, 5, 6 },
    };

    [Theory]
    [MemberData(nameof(OneColumnPlacements))]
    public void OneColumnRowsAreTheTemplatesHeightPlusThirty(bool addButton, int record, int row)
    {
        var (scene, grid) = Grid<OneColumnGrid>(templateSize: new Vector2(600f, 200f));

        grid.Initialize(Cell.Many(12), null, addButtonAtFirst: addButton);
        scene.Host.RunFrames(20);

        Assert.Equal(new Vector2(600f, 230f), grid.CellSize);
        Assert.Equal(12 + (addButton ? 1 : 0), scene.Swapper.Count);
        Assert.Equal(30f, scene.Swapper.Spacing);
        Assert.Equal(200f, scene.Swapper.CellHeight);
        Assert.Equal(ScrollSwapperWalk.Extent(7, 200f, 30f), scene.Swapper.PoolHeight);
        Assert.Equal(7, grid.PoolImageViews!.Count);
        var view = Assert.Single(grid.PoolImageViews, v => v.Info?.Number == record);
        // Rows step by 200 + 30, and the add button holds row 0: with it, record 5 is in row 6, at
        // y = -(40 + 1380) = -1420.
        Assert.Equal(new Vector2(0f, -(Top + (230f * row))), ((RectTransform)view.Transform).AnchoredPosition);
        Assert.Equal(new Vector2(600f, 200f), ((RectTransform)view.Transform).Rect.Size);
        Assert.All(grid.PoolImageViews, v => Assert.Null(v.Swapper));
        Assert.All(grid.PoolImageViews, v => Assert.False(v.IsNew));
    }

    [Fact]
    public void OneColumnScrollingMovesOneViewPerRowAndRaisesNoOnScrolled()
    {
        var (scene, grid) = Grid<OneColumnGrid>(templateSize: new Vector2(600f, 200f), configure: g => g.PoolSize = 9);
        grid.Initialize(Cell.Many(60), null);
        scene.Host.RunFrames(20);
        var raised = 0;
        grid.OnScrolled += () => raised++;
        scene.Journal.Lines.Clear();

        scene.ScrollTo(230f * 3);

        Assert.Equal(9, grid.PoolImageViews!.Count);
        // With one record per row, the window's start and the swapper's row are the same number,
        // and each row passed costs exactly one binding.
        Assert.Equal(scene.Swapper.CurrentIndex, grid.InfoViews!.StartIndex);
        Assert.Equal(scene.Swapper.CurrentIndex, scene.Journal.Lines.Count);
        Assert.Equal(0, raised);
        var p = scene.Position;
        // A record counts as visible if its top, 40 + 230r, lies before the viewport's end and its
        // bottom, 200 further on, lies past the start. Both comparisons are strict, so a cell that
        // only touches an edge is left out.
        var expected = Enumerable.Range(0, 60).Where(r => Top + (230f * r) < p + GridScene.ViewportHeight && Top + (230f * r) + 200f > p);
        Assert.Equal(expected, scene.VisibleViews(grid).Select(v => v.Info!.Number).Order());
    }

    /// <summary>Every record whose cell overlaps the viewport is shown there by exactly one view, and no other view shows.</summary>
    private static void AssertViewportCovered(GridScene scene, TwoColumnGrid grid, int records, bool addButton, float top = Top)
    {
        // With the add button, record r is in cell r + 1, and integer division by two gives its
        // row: record 2 is in cell 3, row 1, with its top at 40 + 330 = 370.
        var leading = addButton ? 1 : 0;
        var p = scene.Position;
        var expected = Enumerable.Range(0, records).Where(r =>
        {
            var y = top + (Pitch * ((r + leading) / 2));
            return y < p + GridScene.ViewportHeight && y + Side > p;
        });
        var visible = scene.VisibleViews(grid);
        // Duplicates survive the sorting, so a record shown by two views fails as surely as a
        // missing one.
        Assert.Equal(expected, visible.Select(v => v.Info!.Number).Order());
        foreach (var view in visible)
        {
            var cell = view.Info!.Number + leading;
            AssertOnScreenAt(scene, view, cell % 2, cell / 2, top);
        }
    }

    /// <summary>
    /// Compares rectangles on the canvas instead of anchored positions, so the effect of anchors,
    /// pivots and parents is checked too. Canvas y grows upwards, hence the row offset is
    /// subtracted from the content's top edge.
    /// </summary>
    private static void AssertOnScreenAt(GridScene scene, CellView view, int column, int row, float top = Top)
    {
        var content = UiQuery.CanvasRect(scene.Content);
        var rect = UiQuery.CanvasRect((RectTransform)view.Transform);
        Assert.Equal(content.YMax - (top + (Pitch * row)), rect.YMax, 2);
        Assert.Equal(content.Center.X + (column == 0 ? -Pitch / 2f : Pitch / 2f), rect.Center.X, 2);
        Assert.Equal(Side, rect.Width, 2);
        Assert.Equal(Side, rect.Height, 2);
    }

    /// <summary>
    /// Stores the scene for Dispose, so call it once per test: a second call would replace the
    /// field and leave the first scene undisposed.
    /// </summary>
    private (GridScene Scene, TGrid Grid) Grid<TGrid>(float top = Top, float bottom = Bottom, Vector2? templateSize = null, Action<TGrid>? configure = null)
        where TGrid : BaseDynamicLibrary<Cell, CellView>
    {
        var made = GridScene.WithGrid(top, bottom, templateSize: templateSize, configure: configure);
        _scene = made.Scene;
        return made;
    }

    private sealed class ReversingGrid : BaseDynamicLibrary<Cell, CellView>
    {
        /// <summary>
        /// Reverses in place, and Infos is the very list the caller passed to Initialize, so the
        /// caller sees the new order as well.
        /// </summary>
        protected override void Reorder() => Infos.Reverse();
    }
}
