/*
 * Checks the module's pooled grid on a scene with a real scroll view and swapper. A test
 * configures the grid before Initialize, then runs enough frames for the pooled views to be
 * switched on, since this is spread over frames. Scrolling makes the swapper report rows, and the
 * grid re-binds the views that left the window to the records that enter it. The scene's journal
 * gets an "init" line per binding, which shows which records were bound and in which frame.
 */
using System.Numerics;
using Engine.Testing;
using Engine.UI;

namespace Game.Tests.Shell.Grids.Module;

/// <summary>The module's pooled grid: its arithmetic, injected views, rows moved over frames, the fling watch.</summary>
public sealed class ModuleDynamicLibraryTests : IDisposable
{
    /// <summary>
    /// The top offset of a grid whose test sets none; the expected cell positions rest on it, so it
    /// has to match what the scene gives the grid.
    /// </summary>
    private const float Top = 40f;

    private ModuleGridScene? _scene;

    public void Dispose() => _scene?.Dispose();

    public static TheoryData<int, float, float, float, int, float, float, float> Placements => new()
    {
        // per row, spacing, margins, aspect, record, cell width, x, y below the top offset
        { 2, 33f, 30f, 1f, 3, 313.5f, 376.5f, 346.5f },
        { 2, 33f, 30f, 1f, 0, 313.5f, 30f, 0f },
        { 3, 33f, 30f, 1f, 4, 198f, 261f, 231f },
        { 3, 33f, 30f, 1.5f, 4, 198f, 261f, 330f },
        { 1, 20f, 0f, 0.5f, 2, 720f, 0f, 760f },
    };

    /// <summary>
    /// The area is 720 wide. Two per row with margins of 30 and spacing of 33 leave (720 - 60 - 33)
    /// / 2 = 313.5 per cell. Record 3 sits in column 1 of row 1, so x = 30 + 313.5 + 33 = 376.5 and
    /// y = 313.5 + 33 = 346.5. The aspect is height over width: 1.5 turns 198 into 297.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void CellsTakeTheirWidthFromTheAreaAndTheirHeightFromTheAspect(
        int perRow, float spacing, float margins, float aspect, int record, float width, float x, float y)
    {
        var (scene, grid) = Grid<ItemGrid>(g =>
        {
            g._rowCount = perRow;
            g._cellSpacing = spacing;
            g._cellsOffset = margins;
            g._cellAspectRatio = aspect;
        });

        grid.Initialize(Item.Many(30), null);
        // Outlasts the pool of 40 views, so the view under test has been switched on.
        scene.Host.RunFrames(45);

        Assert.Equal(new Vector2(width, width * aspect), grid.CellSize);
        Assert.Equal(width * aspect, scene.Swapper.CellHeight);
        Assert.Equal(spacing, scene.Swapper.Spacing);
        var view = Assert.IsType<ItemView>(grid.GetView(record));
        Assert.Equal(new Vector2(x, -(Top + y)), ((RectTransform)view.Transform).AnchoredPosition);
        Assert.Equal(grid.CellSize, ((RectTransform)view.Transform).Rect.Size);
        Assert.True(view.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Five records at three per row round up to 2 rows, while the pool's 40 views round down to 13
    /// full rows. All 40 views exist at once, but just the 5 with a record are switched on. An
    /// index outside the records gives null.
    /// </summary>
    [Fact]
    public void RowsAndThePoolsRowsComeFromTheCellsPerRow()
    {
        var (scene, grid) = Grid<ItemGrid>(g => g._rowCount = 3);

        grid.Initialize(Item.Many(5), null);

        Assert.Equal(2, scene.Swapper.Count);
        Assert.Equal(ScrollSwapperWalk.Extent(40 / 3, grid.CellSize.Y, 33f), scene.Swapper.PoolHeight, 2);
        Assert.Equal(40, grid.PoolImageViews!.Count);
        scene.Host.RunFrames(45);
        Assert.Equal(5, grid.PoolImageViews.Count(v => v.GameObject.ActiveSelf));
        Assert.Null(grid.GetView(5));
        Assert.Null(grid.GetView(-1));
    }

    /// <summary>
    /// The swapper is at row 4 before the grid is laid out, so the first record shown is 4 * 3 =
    /// 12. No frame runs before the checks, as settling could move the window.
    /// </summary>
    [Fact]
    public void ANewLayoutKeepsTheRowTheListWasScrolledTo()
    {
        var (scene, grid) = Grid<ItemGrid>(g => g._rowCount = 3);
        scene.Swapper.Initialize(100, 33f, 13, 4, 0f, 0f, 198f);

        grid.Initialize(Item.Many(300), null);

        Assert.Equal(12, grid.InfoViews!.StartIndex);
        Assert.Equal(4, scene.Swapper.CurrentIndex);
    }

    [Fact]
    public void AnEmptyListIsNotLaidOutButStillRaisesOnInitedBeforeInited()
    {
        var (scene, grid) = Grid<ItemGrid>();
        // Nullable, so that an event that was never raised fails the check for false.
        bool? initedWhenRaised = null;
        grid.OnInited += () => initedWhenRaised = grid.Inited;

        grid.Initialize(null, null);

        Assert.False(initedWhenRaised);
        Assert.True(grid.Inited);
        Assert.Null(grid.PoolImageViews);
        Assert.Equal(0, scene.Swapper.Initializations);
        Assert.True(scene.Empty.ActiveSelf);
        Assert.False(scene.Wrapper.ActiveSelf);
    }

    [Fact]
    public void TheViewsAreInjectedCopiesOfTheTemplateThatKeepItsActiveState()
    {
        var (scene, grid) = Grid<ItemGrid>();

        grid.Initialize(Item.Many(3), null);

        Assert.All(grid.PoolImageViews!, v => Assert.Same(scene.Loader, v.Loader));
        // Leaves out the first view and checks the others before any frame has run; the three with
        // records are on only after the frames below.
        Assert.All(grid.PoolImageViews!.Skip(1), v => Assert.False(v.GameObject.ActiveSelf));
        scene.Host.RunFrames(45);
        Assert.Equal(3, grid.PoolImageViews!.Count(v => v.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The pool has 14 views in 7 rows of two, so records 0 to 13 are bound at first. Moving two
    /// rows re-binds the first row to 14 and 15 in the frame of the scroll, and the second to 16
    /// and 17 a frame later. The swapper's index is ahead of the grid's views in between, which
    /// IsMovingRows shows. OnScrolled is raised once for the whole move.
    /// </summary>
    [Fact]
    public void AScrollOfTwoRowsMovesTwoViewsAtOnceAndTwoInTheNextFrame()
    {
        var (scene, grid) = Settled<SmallItemGrid>(200, topOffset: 0f);
        var raised = 0;
        grid.OnScrolled += () => raised++;

        scene.ScrollTo(1400f);
        Assert.Equal(2, scene.Swapper.CurrentIndex);
        Assert.Equal(["init 14", "init 15"], scene.Journal.Lines);
        Assert.True(grid.IsMovingRows);
        scene.Host.RunFrame();
        Assert.Equal(["init 14", "init 15", "init 16", "init 17"], scene.Journal.Lines);
        scene.Host.RunFrames(3);

        Assert.Equal(4, scene.Journal.Lines.Count);
        Assert.False(grid.IsMovingRows);
        Assert.Equal(4, grid.InfoViews!.StartIndex);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// With one cell per row nothing is left for later frames: all 7 rows are re-bound within the
    /// frame of the scroll, one "init" each.
    /// </summary>
    [Fact]
    public void OneCellPerRowMovesEachRowsViewAtOnce()
    {
        var (scene, grid) = Settled<SmallItemGrid>(200, topOffset: 0f, configure: g =>
        {
            g._rowCount = 1;
            g._cellsOffset = 0f;
            g._cellAspectRatio = 0.25f;
        });

        scene.ScrollTo(3000f);

        Assert.Equal(7, scene.Swapper.CurrentIndex);
        Assert.Equal(7, grid.InfoViews!.StartIndex);
        Assert.Equal(scene.Swapper.CurrentIndex, scene.Journal.Lines.Count);
        Assert.False(grid.IsMovingRows);
    }

    /// <summary>
    /// With 101 records the last of the 51 rows holds a single cell. The steps of 300 are shorter
    /// than a row and its gap (346.5), so the way down goes about a row at a time; the way back
    /// uses growing jumps from the end.
    /// </summary>
    [Fact]
    public void AtTheEndOfAnOddListAndBackTheWindowStaysWithTheSwappersRows()
    {
        var (scene, grid) = Settled<SmallItemGrid>(101, topOffset: 0f);
        var end = scene.Swapper.MaxGridPosition;
        for (var y = 0f; y < end; y += 300f)
        {
            scene.ScrollTo(y);
        }

        scene.ScrollTo(end);
        scene.Host.RunFrames(3);
        AssertViewportCovered(scene, grid, 101);

        foreach (var back in new[] { 150f, 400f, 700f, 1500f })
        {
            scene.ScrollTo(end - back);
            scene.Host.RunFrames(3);
            AssertViewportCovered(scene, grid, 101);
        }
    }

    [Fact]
    public void MoveToTopBringsEveryViewBackToTheStart()
    {
        var (scene, grid) = Settled<SmallItemGrid>(200, topOffset: 0f);
        for (var y = 0f; y <= 9000f; y += 500f)
        {
            scene.ScrollTo(y);
        }

        // Makes sure the list really got far from the start, or the return to 0 would prove
        // nothing.
        Assert.True(grid.InfoViews!.StartIndex > 30);

        grid.MoveToTop();
        scene.Host.RunFrames(15);

        Assert.Equal(0f, scene.Position, 2);
        Assert.Equal(0, grid.InfoViews.StartIndex);
        AssertViewportCovered(scene, grid, 200);
    }

    /// <summary>
    /// A handler left over from the first Initialize would add a second line to the last click, so
    /// the exact list also proves that it was replaced.
    /// </summary>
    [Fact]
    public void ClicksReachTheHandlerOfTheLatestInitializeWithRecordAndIndex()
    {
        var (scene, grid) = Grid<ItemGrid>();
        var clicks = new List<string>();
        grid.Initialize(Item.Many(10), (item, index) => clicks.Add($"first {item.Key}@{index}"));
        scene.Host.RunFrames(45);
        scene.Host.Click(grid.GetView(1)!);

        grid.Initialize(Item.Many(10), (item, index) => clicks.Add($"second {item.Key}@{index}"));
        scene.Host.RunFrames(45);
        scene.Host.Click(grid.GetView(2)!);

        Assert.Equal(["first 1@1", "second 2@2"], clicks);
    }

    /// <summary>
    /// Item 99 isn't in the list and re-binds nothing. Item 4 is a new object, yet its view is
    /// found and bound again. Its load predicate is then null, so the speed of the list no longer
    /// holds back that view's load.
    /// </summary>
    [Fact]
    public void UpdateViewReinitialisesTheViewsOfThatRecordWithoutAPredicate()
    {
        var (scene, grid) = Grid<ItemGrid>();
        grid.Initialize(Item.Many(10), null);
        scene.Host.RunFrames(45);
        scene.Journal.Lines.Clear();

        grid.UpdateView(new Item(99));
        grid.UpdateView(new Item(4));

        Assert.Equal(["init 4"], scene.Journal.Lines);
        Assert.Null(grid.GetView(4)!.LoadPredicate);
    }

    /// <summary>
    /// The predicate is fetched once and reads the velocity at each call. It goes by speed and not
    /// direction: 1500 is too fast, while -1000 still passes.
    /// </summary>
    [Fact]
    public void TheLoadPredicateHoldsOnlyWhileTheListMovesSlowlyEnough()
    {
        var (scene, grid) = Grid<ItemGrid>();
        grid.Initialize(Item.Many(10), null);
        scene.Host.RunFrames(45);
        var predicate = grid.GetView(0)!.LoadPredicate!;

        Assert.True(predicate());
        scene.Scroll.Velocity = new Vector2(0f, 1500f);
        Assert.False(predicate());
        scene.Scroll.Velocity = new Vector2(0f, -1000f);
        Assert.True(predicate());
    }

    [Fact]
    public void AFlingThatSlowsDownReBindsEveryViewOnePerFrame()
    {
        var (scene, grid) = Grid<SmallItemGrid>();
        grid.Initialize(Item.Many(50), null);
        scene.Host.RunFrames(20);
        var completed = 0;
        grid.OnScrollCompleted += () => completed++;
        // Unrestricted movement and a deceleration rate of 1 keep the scroll view from bouncing or
        // slowing by itself, so the speed changes only where the test sets it.
        scene.Scroll.MovementType = MovementType.Unrestricted;
        scene.Scroll.DecelerationRate = 1f;
        scene.Journal.Lines.Clear();

        scene.Scroll.Velocity = new Vector2(0f, 1500f);
        scene.Host.RunFrame();
        scene.Scroll.Velocity = new Vector2(0f, 900f);
        scene.Host.RunFrame();
        // Two frames more than the 14 views need at one per frame.
        scene.Host.RunFrames(16);

        Assert.Equal(1, completed);
        var start = grid.InfoViews!.StartIndex;
        // Looks at the last 14 lines alone, because rows moved by the fling itself write to the
        // journal first.
        Assert.Equal(Enumerable.Range(start, 14).Select(i => $"init {i}"), scene.Journal.Lines.TakeLast(14));
    }

    /// <summary>
    /// Works out from the scroll position which records should show, and compares them with the
    /// views on screen; a missing, extra or doubled record fails. It holds for two cells per row,
    /// spacing 33, margin 30 and no top offset only. With cells of 313.5, record 5 is in row 5 / 2
    /// = 2, so its top is at 693.
    /// </summary>
    private static void AssertViewportCovered(ModuleGridScene scene, ItemGrid grid, int records)
    {
        var (w, h) = (grid.CellSize.X, grid.CellSize.Y);
        var p = scene.Position;
        var expected = Enumerable.Range(0, records).Where(r =>
        {
            var y = (h + 33f) * (r / 2);
            return y < p + ModuleGridScene.ViewportHeight && y + h > p;
        });
        var viewport = UiQuery.CanvasRect((RectTransform)scene.Scroll.Viewport!);
        var visible = grid.PoolImageViews!
            .Where(v => v.GameObject.ActiveInHierarchy && v.Info is not null && GridScene.Overlaps(UiQuery.CanvasRect((RectTransform)v.Transform), viewport))
            .ToList();
        // Sorted, because a pooled view can hold any record and the pool's order isn't part of the
        // check.
        Assert.Equal(expected, visible.Select(v => (int)v.Info!.Key).Order());
        foreach (var view in visible)
        {
            var r = (int)view.Info!.Key;
            Assert.Equal(new Vector2(30f + ((w + 33f) * (r % 2)), -((h + 33f) * (r / 2))), ((RectTransform)view.Transform).AnchoredPosition);
        }
    }



    private (ModuleGridScene Scene, TGrid Grid) Grid<TGrid>(Action<TGrid>? configure = null)
        where TGrid : ItemGrid
    {
        var made = ModuleGridScene.Build(configure);
        _scene = made.Scene;
        return made;
    }

    /// <summary>
    /// Sets the top offset before the test's own settings, which can therefore override it. The 20
    /// frames suffice for a pool of 14 views but not for one of 40. The journal is cleared last, so
    /// it holds just the bindings a test causes.
    /// </summary>
    private (ModuleGridScene Scene, TGrid Grid) Settled<TGrid>(int records, float topOffset, Action<TGrid>? configure = null)
        where TGrid : ItemGrid
    {
        var (scene, grid) = Grid<TGrid>(g =>
        {
            g._topOffset = topOffset;
            configure?.Invoke(g);
        });
        grid.Initialize(Item.Many(records), null);
        scene.Host.RunFrames(20);
        scene.Journal.Lines.Clear();
        return (scene, grid);
    }
}
