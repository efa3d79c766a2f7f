/*
 * Checks the timing of the flight animations: when an icon appears, fades, moves, scales and
 * hides. A test builds a sequence, adds sampling callbacks through Sample, and only then runs
 * frames until the sequence ends. The snapshots are read from a dictionary keyed by time and
 * compared as Shot values, rounded where the tween arithmetic could leave small errors. Samples
 * taken in mid-flight are checked for a straight path and steady progress instead of exact
 * positions.
 */
using System.Numerics;
using Client.Views;
using Engine.Tweens;
using Engine.UI;

namespace Game.Tests.Screens.FlyTo;

/// <summary>
/// The flight sequences, sampled at exact times by callbacks inserted into them before they start, then played by
/// the host's frames.
/// </summary>
public sealed class FlightAnimationTests
{
    private static readonly Vector2 From = new(100, 200);
    private static readonly Vector2 To = new(700, 1500);

    [Fact]
    public void MoveShowsTheIconTransparentAtTheStartFadesItInHalfASecondAndHidesItOnArrival()
    {
        using var fly = new FlyToHost();
        var mover = MakeMover(fly);

        var sequence = mover.Move(From.X, From.Y, To.X, To.Y, 1f);
        // This must come before the first frame, or the callback at time 0 would be added to a
        // sequence already under way.
        var at = Sample(sequence, mover.CanvasGroup, mover.RectTransform, 0f, 0.25f, 0.45f, 0.5f, 0.75f, 1f);
        fly.Host.RunUntil(() => !sequence.IsActive);

        Assert.Equal(new Shot(true, 0f, From, 1f), at[0f]);
        Assert.InRange(at[0.25f].Alpha, 0.1f, 0.99f);
        // Just before half a second the fade is nearly but not quite done, which pins its end to
        // 0.5 and not earlier.
        Assert.InRange(at[0.45f].Alpha, 0.9f, 0.999f);
        Assert.Equal(1f, at[0.5f].Alpha, 3);
        Assert.Equal(1f, at[0.75f].Alpha, 3);
        AssertOnTheWayToTarget(at[0.25f].Position, at[0.5f].Position, at[0.75f].Position);
        Assert.True(at[0.75f].Active);
        // The callback at 1 was inserted after the sequence was built, so it already sees the icon
        // hidden.
        Assert.Equal(new Shot(false, 1f, To, 1f), at[1f].Rounded());
    }

    [Fact]
    public void WhenTheMoveIsShorterThanTheFadeTheIconHidesOnceTheFadeIsDone()
    {
        using var fly = new FlyToHost();
        var mover = MakeMover(fly);

        // The move lasts 0.25 but the fade 0.5. The icon therefore waits at the target, still
        // visible and partly transparent, and hides at 0.5.
        var sequence = mover.Move(From, To, 0.25f);
        var at = Sample(sequence, mover.CanvasGroup, mover.RectTransform, 0.25f, 0.5f);
        fly.Host.RunUntil(() => !sequence.IsActive);

        Assert.True(at[0.25f].Active);
        Assert.Equal(To, at[0.25f].Rounded().Position);
        Assert.True(at[0.25f].Alpha < 1f);
        Assert.Equal(new Shot(false, 1f, To, 1f), at[0.5f].Rounded());
        Assert.False(mover.GameObject.ActiveSelf);
    }

    [Fact]
    public void MoveScaleFadesInFirstThenSwellsToThreeOnTheWayAndLandsWithABump()
    {
        using var fly = new FlyToHost();
        var mover = MakeMover(fly);

        var sequence = mover.MoveScale(From, To, 1f);
        // The fade takes 0 to 0.1 and the one-second move follows until 1.1. Its midpoint is 0.1 +
        // 0.5 = 0.6, where the scale peaks at 3. The landing bump ends at 1.2 with scale 1.5, and
        // the icon is hidden at that size.
        var at = Sample(sequence, mover.CanvasGroup, mover.RectTransform, 0f, 0.1f, 0.6f, 1.1f, 1.2f);
        fly.Host.RunUntil(() => !sequence.IsActive);

        Assert.Equal(new Shot(true, 0f, From, 1f), at[0f]);
        Assert.Equal(new Shot(true, 1f, From, 1f), at[0.1f].Rounded());
        Assert.Equal(3f, at[0.6f].Scale, 3);
        AssertOnTheWayToTarget(at[0.6f].Position);
        Assert.Equal(new Shot(true, 1f, To, 1f), at[1.1f].Rounded());
        Assert.Equal(new Shot(false, 1f, To, 1.5f), at[1.2f].Rounded());
    }

    [Fact]
    public void StartItemFlyMovementPopsFliesUprightRunsTheCallbackOnArrivalThenFadesOut()
    {
        using var fly = new FlyToHost();
        var item = fly.Fly(fly.Crystal)[0];
        var rect = item.GetRectTransform;
        // Copied before the sequence plays, because rect moves with the flight.
        var start = new Vector2(rect.Position.X, rect.Position.Y);
        // The depth of 25 is there to show that it is ignored: the item arrives with Z at 0.
        var end = new Vector3(400, 900, 25);
        var calls = new List<(Shot Shot, float Turn)>();

        var sequence = item.StartItemFlyMovement(end, 0.6f, () => calls.Add((Shot.Of(true, item.CanvasGroup, rect), rect.EulerAngles.Z)));
        // The pop ends at 0.15 with the item still at its start, and the 0.6 of flight brings it
        // to 0.75. The last 0.15 is the fade, which gives 0.9 in all. The sample at 0.45 is the
        // middle of the flight.
        var at = Sample(sequence, item.CanvasGroup, rect, 0f, 0.15f, 0.45f, 0.9f);
        fly.Host.RunUntil(() => !sequence.IsActive);

        // A freshly spawned item has alpha 0, so the sequence has to make it opaque at once.
        Assert.Equal(1f, at[0f].Alpha);
        Assert.Equal(new Shot(true, 1f, start, 1.2f), at[0.15f].Rounded());
        AssertOnTheWay(start, new Vector2(end.X, end.Y), at[0.45f].Position);
        var (shot, turn) = Assert.Single(calls);
        // Full alpha inside the callback shows that it runs before the fade-out begins.
        Assert.Equal(new Shot(true, 1f, new Vector2(end.X, end.Y), 1f), shot.Rounded());
        Assert.Equal(0f, rect.Position.Z, 3);
        Assert.Equal(0f, turn, 2);
        Assert.Equal(0f, at[0.9f].Alpha, 3);
        Assert.Equal(0.9f, sequence.Duration(), 3);
    }

    [Fact]
    public void TheBuildersEachMakeANewSequenceWithOneTweenOfTheItem()
    {
        using var fly = new FlyToHost();
        var item = fly.Fly(fly.Coin)[0];
        var rect = item.GetRectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);

        var fade = item.CanvasFadeItem(0.5f, 0.25f);
        var scale = item.ScaleMovementItem(2f, 0.25f, Ease.Linear);
        var move = item.MoveItem(10, 20, 0, 0.25f, Ease.Linear);
        var turn = item.RotateMovementItem(new Vector3(0, 0, 350), 0.25f, Ease.Linear);
        var size = item.DeltaSizeMovement(new Vector2(40, 30), 0.25f, Ease.Linear);
        var halfTurn = 0f;
        // Half of the 0.25 turn; the end angle alone could not tell which way round the item went.
        turn.InsertCallback(0.125f, () => halfTurn = rect.EulerAngles.Z);
        Assert.Equal(5, new Sequence[] { fade, scale, move, turn, size }.Distinct().Count());

        // All five sequences have the same length, so waiting for the one made last covers the
        // others.
        fly.Host.RunUntil(() => !size.IsActive);

        Assert.Equal(355f, halfTurn, 1);   // the short way round from 0 to 350
        Assert.Equal(0.5f, item.CanvasGroup.Alpha, 3);
        Assert.Equal(new Vector3(2f), rect.LocalScale);
        Assert.Equal(10f, rect.Position.X, 2);
        Assert.Equal(20f, rect.Position.Y, 2);
        Assert.Equal(350f, rect.EulerAngles.Z, 2);
        Assert.Equal(new Vector2(40, 30), rect.SizeDelta);
    }

    /// <summary>
    /// The mover starts inactive and at scale 2 on purpose. The tests expect an active icon at
    /// scale 1 at time 0, so the flight itself must show it and reset its scale.
    /// </summary>
    private static AItemMover MakeMover(FlyToHost fly)
    {
        var rect = Ui.CreateRect("Coin", fly.Canvas.Transform);
        rect.GameObject.AddComponent<CanvasGroup>();
        var mover = rect.GameObject.AddComponent<AItemMover>();
        rect.LocalScale = new Vector3(2f);
        rect.GameObject.SetActive(false);
        return mover;
    }

    /// <summary>Snapshots the item at each time (after everything the sequence does at that time).</summary>
    private static Dictionary<float, Shot> Sample(Sequence sequence, CanvasGroup group, RectTransform rect, params float[] times)
    {
        // Returned empty and filled while the sequence plays, so read it only after the run.
        // Lookups need the same float literal that was passed in.
        var shots = new Dictionary<float, Shot>();
        foreach (var time in times)
        {
            sequence.InsertCallback(time, () => shots[time] = Shot.Of(rect.GameObject.ActiveSelf, group, rect));
        }

        return shots;
    }

    private static void AssertOnTheWayToTarget(params Vector2[] positions) => AssertOnTheWay(From, To, positions);

    /// <summary>
    /// Each position must lie at least 1 unit beyond the one before and 1 short of the end. From
    /// (100, 200) to (700, 1500) is about 1431.8, so the first may lie between 1 and 1430.8 from
    /// the start. Pass positions in time order, or the lower bound fails.
    /// </summary>
    private static void AssertOnTheWay(Vector2 from, Vector2 to, params Vector2[] positions)
    {
        var total = Vector2.Distance(from, to);
        var last = 0f;
        foreach (var position in positions)
        {
            var gone = Vector2.Distance(from, position);
            Assert.InRange(gone, last + 1f, total - 1f);
            // The two distances add up to the total only for a point on the segment; a detour
            // makes the sum larger.
            Assert.Equal(total, gone + Vector2.Distance(position, to), 1);   // on the straight line
            last = gone;
        }
    }

    /// <summary>
    /// A record struct compares by value, so one Equal checks visibility, alpha, place and scale
    /// together. Depth is dropped and only the X scale is kept.
    /// </summary>
    private readonly record struct Shot(bool Active, float Alpha, Vector2 Position, float Scale)
    {
        public static Shot Of(bool active, CanvasGroup group, RectTransform rect) =>
            new(active, group.Alpha, new Vector2(rect.Position.X, rect.Position.Y), rect.LocalScale.X);

        /// <summary>The values to two decimals, so that float arithmetic does not fail an equality.</summary>
        public Shot Rounded() => new(
            Active,
            MathF.Round(Alpha, 2),
            new Vector2(MathF.Round(Position.X, 2), MathF.Round(Position.Y, 2)),
            MathF.Round(Scale, 2));
    }
}
