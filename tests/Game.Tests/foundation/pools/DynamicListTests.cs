/*
 * Checks DynamicList, which shows a long list through a few views by moving a view from one end to
 * the other and binding it to a new index. Initialize places the window, FromStartToEnd and
 * FromEndToStart shift it by one, and with the routine switched on a refresh is spread over frames
 * that the host must run. FakeView records its last index and writes each bind and hide to _calls,
 * so the tests check both the final window and the exact binds that led to it.
 */
using Dravolt.Tools;

namespace Game.Tests.Foundation.Pools;

public sealed class DynamicListTests : IDisposable
{
    private readonly FoundationHost _host = new();
    private readonly List<string> _calls = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The last possible first index is full size minus views, so 12 - 5 = 7 is still allowed, and
    /// a full list no longer than the views forces 0. A new size above zero takes effect before the
    /// start is limited: with 20 a start of 3 stands, where a size of 4 would give 0. A new size of
    /// -1 or 0 keeps the old one, and a negative start becomes 0.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> Placements => new()
    {
        // views, full size, start index, new full size, first index, full size afterwards
        { 5, 12, 7, -1, 7, 12 },
        { 5, 4, 3, -1, 0, 4 },
        { 5, 5, 3, -1, 0, 5 },
        { 5, 4, 3, 20, 3, 20 },
        { 5, 12, 4, 0, 4, 12 },
        { 5, 12, -2, -1, 0, 12 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void InitializePlacesTheWindowAndTellsEachViewItsIndex(int views, int fullSize, int start, int newSize, int expectedStart, int expectedSize)
    {
        var list = MakeList(views, fullSize);

        list.Initialize(start, newSize);

        Assert.Equal(expectedStart, list.StartIndex);
        Assert.Equal(expectedSize, list.SizeOfFullList);
        AssertWindow(list);
    }

    /// <summary>
    /// With 5 views over 12 entries, a window at 6 shows 6 to 10; a step forward moves the first
    /// view to the end, where it shows 11, and the window starts at 7. There 7 + 5 = 12 is the
    /// edge, so a further step does nothing. A step back from 3 brings the last view to the front
    /// showing 2.
    /// </summary>
    public static TheoryData<bool, int, bool, int, int> Steps => new()
    {
        // forward, first index before, moved, first index after, index the moved view shows (-1: none moved)
        { true, 7, false, 7, -1 },
        { true, 6, true, 7, 11 },
        { true, 0, true, 1, 5 },
        { false, 0, false, 0, -1 },
        { false, 3, true, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void OneStepMovesOneViewEndToEndOrNoneAtTheEdge(bool forward, int start, bool moved, int expectedStart, int movedShows)
    {
        var list = MakeList(5, 12);
        list.Initialize(start);
        // A copy is needed because a step reorders the list's own items.
        var before = list.Items.ToArray();
        _calls.Clear();

        var result = forward ? list.FromStartToEnd() : list.FromEndToStart();

        Assert.Equal(moved, result);
        Assert.Equal(expectedStart, list.StartIndex);
        AssertWindow(list);
        if (!moved)
        {
            Assert.Equal(before, list.Items);
            Assert.Empty(_calls);
            return;
        }

        var movedView = forward ? before[0] : before[^1];
        Assert.Same(movedView, forward ? list.Items[^1] : list.Items[0]);
        // A single call proves that the four views that stayed in the window were not bound again.
        Assert.Equal([$"{movedView.Name} shows {movedShows}"], _calls);
    }

    [Fact]
    public void AWindowSlidesOverTheWholeListAndBackReorderingTheCallersList()
    {
        var views = MakeViews(5);
        var list = new DynamicList<FakeView>(views, 12, useRoutine: false);
        list.Initialize(0);
        _calls.Clear();

        var forward = 0;
        // The step returning false at the edge is what ends both loops. From 0 to the last start
        // of 7 takes 12 - 5 = 7 steps, which newly show 5 to 11 going forward and 6 down to 0
        // coming back.
        while (list.FromStartToEnd())
        {
            forward++;
            AssertWindow(list);
        }

        var shownGoingForward = _calls.ToArray();
        _calls.Clear();
        var back = 0;
        while (list.FromEndToStart())
        {
            back++;
            AssertWindow(list);
        }

        Assert.Equal(7, forward);
        Assert.Equal(7, back);
        Assert.Equal(Enumerable.Range(5, 7), shownGoingForward.Select(ShownIndex));
        Assert.Equal(Enumerable.Range(0, 7).Reverse(), _calls.Select(ShownIndex));
        // The list works on the caller's own instance, so the caller sees its views reordered.
        // Equal numbers of steps both ways bring them back to their first order.
        Assert.Same(views, list.Items);
        Assert.Equal(["v0", "v1", "v2", "v3", "v4"], views.Select(v => v.Name));
    }

    /// <summary>
    /// The first bind gives v0 the start index before the scroll. Going forward from 0, v0 moves to
    /// the end and is bound again to 5, and the routine goes on with v1 to v4, five binds in all.
    /// Going back from 3, v4 comes to the front with 2 and v0 keeps 3, so just v1 to v3 are left,
    /// four binds in all.
    /// </summary>
    public static TheoryData<bool, int, string[]> ScrollsDuringARefresh => new()
    {
        // forward, first index, the binds after the first one
        { true, 0, ["v0 shows 5", "v1 shows 1", "v2 shows 2", "v3 shows 3", "v4 shows 4"] },
        { false, 3, ["v4 shows 2", "v1 shows 4", "v2 shows 5", "v3 shows 6"] },
    };

    [Theory]
    [MemberData(nameof(ScrollsDuringARefresh))]
    public void ARefreshOnTheRoutineBindsOneViewPerFrameAndSurvivesAScroll(bool forward, int start, string[] laterBinds)
    {
        var list = MakeList(5, 12, useRoutine: true);

        list.Initialize(start);
        // The first view is bound inside Initialize itself, before any frame runs.
        Assert.Equal([$"v0 shows {start}"], _calls);
        _calls.Clear();

        _ = forward ? list.FromStartToEnd() : list.FromEndToStart();
        Assert.Single(_calls);
        // Counting starts at 1 because the scroll has already made the first of the later binds.
        for (var frame = 1; frame < laterBinds.Length; frame++)
        {
            _host.Host.RunFrame();
            Assert.Equal(frame + 1, _calls.Count);
        }

        // Extra frames let the routine finish and would reveal any surplus bind.
        _host.Host.RunFrames(2);

        Assert.False(list.IsRefreshing);
        Assert.Equal(laterBinds, _calls);
        AssertWindow(list);
    }

    [Fact]
    public void ANewRefreshReplacesTheRunningOneAndDeactivateStopsIt()
    {
        var list = MakeList(3, 12, useRoutine: true);
        list.Initialize(0);
        _host.Host.RunFrame();

        // The first refresh has bound v0 and v1 by now. The new one starts over with v0 at once
        // and needs two frames for v1 and v2; had the old one gone on, v2 would appear twice.
        list.UpdateViews();
        _host.Host.RunFrames(2);
        var refreshed = _calls.ToArray();
        _calls.Clear();
        list.UpdateViews();
        // Only v0 is bound when the refresh is stopped, yet all three views are hidden, and the
        // frames that follow must add no binds.
        list.Deactivate();
        _host.Host.RunFrames(3);

        Assert.Equal(["v0 shows 0", "v1 shows 1", "v0 shows 0", "v1 shows 1", "v2 shows 2"], refreshed);
        Assert.Equal(["v0 shows 0", "v0 hides", "v1 hides", "v2 hides"], _calls);
        Assert.False(list.IsRefreshing);
    }

    /// <summary>
    /// Takes the number after the last space, so "v4 shows 11" gives 11.
    /// </summary>
    private static int ShownIndex(string call) => int.Parse(call[(call.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Holds when the views, in list order, show consecutive indices from StartIndex on. A view
    /// that was never bound has a null Shown and fails.
    /// </summary>
    private static void AssertWindow(DynamicList<FakeView> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            Assert.Equal(list.StartIndex + i, list.Items[i].Shown);
        }
    }

    private List<FakeView> MakeViews(int count) => [.. Enumerable.Range(0, count).Select(i => new FakeView($"v{i}", _calls))];

    private DynamicList<FakeView> MakeList(int views, int fullSize, bool useRoutine = false) => new(MakeViews(views), fullSize, useRoutine);

    private sealed class FakeView(string name, List<string> calls) : IDynamicItem
    {
        public string Name { get; } = name;

        public int? Shown { get; private set; }

        public void OnSetView(int index)
        {
            Shown = index;
            calls.Add($"{Name} shows {index}");
        }

        public void Deactivate()
        {
            Shown = null;
            calls.Add($"{Name} hides");
        }
    }
}
