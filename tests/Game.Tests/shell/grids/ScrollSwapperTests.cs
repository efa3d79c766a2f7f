/*
 * Checks the vertical and horizontal scroll swappers on a live scroll view, with no grid attached.
 * A test builds its scene, which hooks the swapper's OnScrolled to a shared list of shifts, then
 * initializes the swapper, moves the content and runs frames. It compares the reported shifts with
 * the index the swapper ends on. The hook has to be in place before Initialize, because the
 * settling frames can report too; tests that don't care about settling start from a helper that
 * clears those reports.
 */
using System.Numerics;
using Engine.Testing;

namespace Game.Tests.Shell.Grids;

/// <summary>The shell's swappers on the engine's scroll view: layout, settling, updates from real scrolling, the start.</summary>
public sealed class ScrollSwapperTests : IDisposable
{
    /// <summary>
    /// Holds the reported shifts in order; from a cleared list at index 0 their sum has to equal
    /// CurrentIndex.
    /// </summary>
    private readonly List<int> _shifts = [];
    private GridScene? _scene;

    public void Dispose() => _scene?.Dispose();

    public static TheoryData<float, float, float, float, int, int> Layouts => new()
    {
        // content scale, top offset, bottom offset, content height, index after settling, net shift reported
        { 1f, 0f, 0f, 5000f, 0, -5 },
        { 1f, 20f, 30f, 5050f, 1, -4 },
        { 2f, 0f, 0f, 5000f, 2, -3 },
    };

    /// <summary>
    /// Starts at row 5 of 50 with rows of 100. The content is placed at 5 * 100 * scale, so 500 or
    /// 1000, and the top offset adds to the height but not to this position. The viewport is
    /// measured in content units: 500 becomes 250 at scale 2. The sum of the shifts is compared, so
    /// settling may take any number of reports.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void InitializeSizesAndPlacesTheContentThenTheSettlingUpdateFitsTheWindowToTheViewport(
        float scale, float top, float bottom, float height, int settledIndex, int netShift)
    {
        var scene = Scene();
        scene.Content.LocalScale = new Vector3(scale, scale, 1f);

        scene.Swapper.Initialize(50, 0f, 10, 5, top, bottom, 100f);

        Assert.Equal(height, scene.Content.Rect.Height, 3);
        Assert.Equal(500f * scale, scene.Content.AnchoredPosition.Y, 3);
        Assert.Equal(500f / scale, scene.Swapper.ViewportHeight, 3);
        Assert.Equal(1000f, scene.Swapper.PoolHeight, 3);
        Assert.Equal(5, scene.Swapper.CurrentIndex);

        scene.Host.RunFrames(3);

        Assert.Equal(settledIndex, scene.Swapper.CurrentIndex);
        Assert.Equal(netShift, _shifts.Sum());
        Assert.Equal(settledIndex - 5, _shifts.Sum());
    }

    /// <summary>
    /// The pool spans 1000 and the viewport 500. At 1000 the viewport ends at 1500, which a window
    /// starting at row 5 just reaches; at 1050 it ends at 1550 and needs row 6; going back to 0
    /// gives -6 in one report.
    /// </summary>
    [Fact]
    public void EachMoveOfTheContentReportsTheRowsTheWindowMoved()
    {
        var scene = Settled(rows: 50);

        scene.ScrollTo(1000f);
        Assert.Equal([5], _shifts);
        Assert.Equal(5, scene.Swapper.CurrentIndex);

        scene.ScrollTo(1050f);
        scene.ScrollTo(0f);

        Assert.Equal([5, 1, -6], _shifts);
        Assert.Equal(0, scene.Swapper.CurrentIndex);
    }

    /// <summary>
    /// Where a drag comes to rest isn't fixed in advance, so the expected row is walked afresh from
    /// index 0 at the position reached. The check for more than 100 keeps a drag that did nothing
    /// from passing.
    /// </summary>
    [Theory]
    [InlineData(200f)]
    [InlineData(450f)]
    public void DraggingTheListReportsShiftsThatAddUpToTheWindowsNewRow(float distance)
    {
        var scene = Settled(rows: 50);

        scene.DragUp(distance);

        var position = scene.Position;
        Assert.True(position > 100f, $"the drag did not scroll: {position}");
        Assert.Equal(scene.Swapper.CurrentIndex, _shifts.Sum());
        var index = 0;
        Assert.Equal(ScrollSwapperWalk.Vertical(ref index, 50, position, 500f, 1000f, 0f, 0f, 100f, 0f, "", ""), scene.Swapper.CurrentIndex);
    }

    /// <summary>
    /// Twenty notches come to 1200 units. The viewport then ends at 1700, which the pool of 1000
    /// reaches from row 7.
    /// </summary>
    [Fact]
    public void TheWheelScrollsTheListAndTheWindowFollows()
    {
        var scene = Settled(rows: 50);
        var centre = UiQuery.CanvasRect(scene.Viewport).Center;

        for (var notch = 0; notch < 20; notch++)
        {
            scene.Host.Scroll(centre, new Vector2(0f, -1f));
        }

        scene.Host.RunFrames(30);

        Assert.Equal(1200f, scene.Position, 1);
        Assert.Equal(7, scene.Swapper.CurrentIndex);
        Assert.Equal(7, _shifts.Sum());
    }

    [Fact]
    public void AnEmptyListNeverReports()
    {
        // Uses the plain scene, not the settled one, so that a report during the settling frames
        // would also fail the test.
        var scene = Scene();
        scene.Swapper.Initialize(0, 0f, 10, 0, 0f, 0f, 100f);
        scene.Host.RunFrames(3);

        scene.DragUp(400f);
        scene.ScrollTo(200f);

        Assert.Empty(_shifts);
        Assert.Equal(0f, scene.Content.Rect.Height);
    }

    /// <summary>
    /// At 3000 the window is at row 25. MoveToStart sets the index to 0 before a frame runs, so the
    /// next update reports 0 and not -25; a listener can't learn of the jump from the shifts.
    /// </summary>
    [Fact]
    public void MoveToStartFromDeepInTheListResetsTheIndexFirstAndTheNextUpdateMeasuresFromThere()
    {
        var scene = Settled(rows: 50);
        scene.ScrollTo(3000f);
        Assert.Equal(25, scene.Swapper.CurrentIndex);
        _shifts.Clear();

        scene.Swapper.MoveToStart();

        Assert.Equal(0, scene.Swapper.CurrentIndex);
        Assert.Equal(0f, scene.Position, 3);
        Assert.Equal(1f, scene.Swapper.GetScrollOffset().Y, 3);
        scene.Host.RunFrame();
        Assert.Equal([0], _shifts);
    }

    /// <summary>
    /// With 800 the viewport ends at 1800, so the window moves to row 8 where a height of 500 would
    /// give 5. The content stays 5000 high, as Initialize isn't called again.
    /// </summary>
    [Fact]
    public void AViewportThatChangesSizeChangesTheWalkWithoutANewLayout()
    {
        var scene = Settled(rows: 50);

        scene.ScrollRect.SizeDelta = new Vector2(GridScene.Width, 800f);
        scene.Host.RunFrame();
        Assert.Equal(800f, scene.Swapper.ViewportHeight, 3);
        _shifts.Clear();
        scene.ScrollTo(1000f);

        Assert.Equal(5000f, scene.Content.Rect.Height, 3);
        var index = 0;
        Assert.Equal(ScrollSwapperWalk.Vertical(ref index, 50, 1000f, 800f, 1000f, 0f, 0f, 100f, 0f, "", ""), _shifts.Sum());
        Assert.Equal(8, scene.Swapper.CurrentIndex);
    }

    [Fact]
    public void ADisabledSwapperStopsTheListAndHearsNoMoves()
    {
        var scene = Settled(rows: 50);
        scene.Scroll.Velocity = new Vector2(0f, 800f);

        scene.Swapper.Enabled = false;
        scene.ScrollTo(1000f);

        Assert.Equal(Vector2.Zero, scene.Scroll.Velocity);
        Assert.Empty(_shifts);
        // The index stayed at 0 while the swapper was off, so the first move after that reports
        // the whole distance, 6 rows, and not just the last 100 units.
        scene.Swapper.Enabled = true;
        scene.ScrollTo(1100f);
        Assert.Equal([6], _shifts);
    }

    /// <summary>
    /// Content x falls as the list scrolls on: -250 puts cell 2 under the left edge, and -4500 is
    /// the end, 5000 of content less the 500 viewport. This scene isn't made by the shared helper,
    /// so the test stores it for disposal and hooks OnScrolled itself.
    /// </summary>
    [Fact]
    public void TheHorizontalSwapperWalksAlongNegativeXAndStartsAtTheLeft()
    {
        var (scene, swapper) = GridScene.Horizontal();
        _scene = scene;
        swapper.OnScrolled += _shifts.Add;
        swapper.Initialize(50, 0f, 10, 0, 0f, 0f, 100f);
        scene.Host.RunFrames(3);
        Assert.Equal(5000f, scene.Content.Rect.Width, 3);
        _shifts.Clear();

        scene.Content.AnchoredPosition = new Vector2(-250f, 0f);
        scene.Host.RunFrame();
        Assert.Equal([2], _shifts);
        Assert.Equal(-250f, swapper.GridPosition, 3);
        Assert.False(swapper.IsEndScrollLenght());

        scene.Content.AnchoredPosition = new Vector2(-4500f, 0f);
        scene.Host.RunFrame();
        Assert.True(swapper.IsEndScrollLenght());

        swapper.MoveToStart();
        Assert.Equal(0, swapper.CurrentIndex);
        Assert.Equal(0f, scene.Content.AnchoredPosition.X, 3);
    }

    private GridScene Scene()
    {
        _scene = GridScene.WithSwapper();
        _scene.Swapper.OnScrolled += _shifts.Add;
        return _scene;
    }

    /// <summary>
    /// Drops the reports of the settling frames, so the shifts a test sees come from its own moves.
    /// </summary>
    private GridScene Settled(int rows)
    {
        var scene = Scene();
        scene.Swapper.Initialize(rows, 0f, 10, 0, 0f, 0f, 100f);
        scene.Host.RunFrames(3);
        _shifts.Clear();
        return scene;
    }
}
