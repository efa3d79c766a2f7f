/*
 * Plays containers of animator entries on a headless host and checks the resulting track entries,
 * time scale and main sequence. A container starts its entries in list order and keeps one
 * MainSequence, which releases start offsets as time advances; until then the animator's time
 * scale is 0. The tests compare the ways to finish, since stop, reset and dispose leave different
 * things behind. They also cover entries that cannot play and containers that are cloned.
 */
using Dravolt.SkeletonAnimation;
using Engine;
using Engine.Logging;
using Platform.Skeleton;

namespace Game.Tests.Shell.SkeletonHelpers;

public sealed class SkeletonAnimatorContainerTests
{
    /// <summary>
    /// The list has one track, so -1 and 1 are the nearest numbers on either side of the only valid
    /// one.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void PlayTrackOutsideTheListDoesNothingAndLeavesTheRunningSequenceAlive(int number)
    {
        using var host = new AnimatorHost();
        var animator = host.Mascot();
        var container = host.Container(AnimatorHost.Entry(animator, host.Track(0, host.Animation(MascotSkeleton.Wave, startOffset: 1))));
        container.PlayTrack(0);
        var running = container.MainSequence!;
        host.Host.RunFrame();

        container.PlayTrack(number);

        Assert.Same(running, container.MainSequence);
        Assert.True(running.IsActive);
        // One frame has used 0.125 of the 1 second offset, so a time scale of 0 shows that the
        // first hold is still in force.
        Assert.Equal(0, animator.SkeletonObject!.AnimationState!.TimeScale);
    }

    /// <summary>
    /// A start delay of 0 does not mean at once: it queues the next animation after the full length
    /// of the first, here 2 seconds. Any other value in the cases is taken as the delay itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]     // 0: the first animation's duration
    [InlineData(0.75f, 0.75f)]
    public void AnOffsetHoldsTheFirstAnimationAtItsStartAndTheNextIsQueuedBehindIt(float startDelay, float queuedDelay)
    {
        using var host = new AnimatorHost();
        var animator = host.Mascot();
        var state = animator.SkeletonObject!.AnimationState!;
        var container = host.Container(AnimatorHost.Entry(animator, host.Track(
            0, host.Animation(MascotSkeleton.Idle, startOffset: 2), host.Animation(MascotSkeleton.Wave, startDelay: startDelay))));

        container.DefaultStartContainerAnimation();
        var idle = state.GetCurrent(0)!;
        Assert.Equal((MascotSkeleton.Idle, 0f), (idle.Animation.Name, state.TimeScale));
        Assert.Equal((MascotSkeleton.Wave, queuedDelay), (idle.Next!.Animation.Name, idle.Next.Delay));

        // The 2 second offset ends here. Track time is still 0, because the hold stopped the
        // animator's clock and did not merely postpone the entry.
        host.Host.Advance(2);
        Assert.Equal((0f, 1f), (idle.TrackTime, state.TimeScale));

        host.Host.Advance(0.5);
        Assert.Equal(0.5f, idle.TrackTime);

        // Stops one frame short of the change. With a delay of 2 this advances 1.375 to a track
        // time of 1.875, and with 0.75 it advances 0.125 to 0.625; the next frame then reaches the
        // delay exactly.
        host.Host.Advance(queuedDelay - 0.5 - AnimatorHost.Step);
        Assert.Same(idle, state.GetCurrent(0));
        host.Host.RunFrame();
        Assert.Equal((MascotSkeleton.Wave, 0f), (state.GetCurrent(0)!.Animation.Name, state.GetCurrent(0)!.TrackTime));
    }

    /// <summary>
    /// The hold is the time scale of the animator's state, which its tracks share. Offsets of 3 and
    /// 1 therefore both end at 1 second, and after 1.5 seconds each track has played 0.5.
    /// </summary>
    [Fact]
    public void OneAnimatorsHoldsEndTogetherAtTheShortestOffset()
    {
        using var host = new AnimatorHost();
        var animator = host.Mascot();
        var state = animator.SkeletonObject!.AnimationState!;
        var container = host.Container(AnimatorHost.Entry(
            animator,
            host.Track(0, host.Animation(MascotSkeleton.Idle, loop: true, startOffset: 3)),
            host.Track(1, host.Animation(MascotSkeleton.Blink, loop: true, startOffset: 1))));

        container.DefaultStartContainerAnimation();
        host.Host.Advance(1.5);

        Assert.Equal((0.5f, 0.5f), (state.GetCurrent(0)!.TrackTime, state.GetCurrent(1)!.TrackTime));
    }

    [Fact]
    public void ResetHandlesAnAnimatorNamedTwiceOnceWhereStopEndsItPerEntry()
    {
        using var host = new AnimatorHost();
        var animator = host.Mascot();
        var state = animator.SkeletonObject!.AnimationState!;
        var entry = AnimatorHost.Entry(animator, host.Track(0, host.Animation(MascotSkeleton.Wave)));
        // The same entry is listed twice, so the two calls differ in whether they visit the
        // animator once or twice.
        var container = host.Container(entry, entry);

        // When the first stop empties track 0, something starts on track 3: a second stop would end it.
        state.End += e =>
        {
            if (e.TrackIndex == 0 && e.Animation == AnimationState.EmptyAnimation)
            {
                state.SetAnimation(3, MascotSkeleton.Idle, true);
            }
        };

        animator.SetAnimation(0, MascotSkeleton.Wave, false);
        host.Host.RunFrame();
        container.DefaultResetContainerAnimation();
        // Reset visits the animator once, so the animation that the handler started on track 3
        // survives. The bones are still in the setup pose below because no frame has applied that
        // animation yet.
        Assert.Equal(MascotSkeleton.Idle, state.GetCurrent(3)?.Animation.Name);
        Assert.All(animator.SkeletonObject.Skeleton!.Bones, b => Assert.Equal(b.Data.Rotation, b.Rotation));

        animator.SetAnimation(0, MascotSkeleton.Wave, false);
        host.Host.RunFrame();
        // Stop runs for both entries. The first run sets off the handler again, and the second
        // ends what it started on track 3, leaving no tracks.
        container.DefaultStopContainerAnimation();
        Assert.Empty(state.Tracks);
    }

    [Fact]
    public void StartingAnAnimatorThatIsNotListedKillsTheRunningSequenceAndStartsNothing()
    {
        using var host = new AnimatorHost();
        var listed = host.Mascot("Listed");
        var other = host.Mascot("Other");
        var container = host.Container(AnimatorHost.Entry(listed, host.Track(0, host.Animation(MascotSkeleton.Wave, startOffset: 1))));
        container.StartOneAnimatorAnimation(listed);
        var running = container.MainSequence!;

        // The running sequence is given up even though the requested animator has no entry, so a
        // failed start still interrupts the listed one.
        container.StartOneAnimatorAnimation(other);

        Assert.False(running.IsActive);
        Assert.NotSame(running, container.MainSequence);
        Assert.Null(other.SkeletonObject!.AnimationState!.GetCurrent(0));
    }

    [Fact]
    public void EveryEntryStartsInListOrderAndDisposeReturnsTheSkeletonsToTheSetupPose()
    {
        using var host = new AnimatorHost();
        var first = host.Mascot("First");
        var second = host.Mascot("Second");
        var container = host.Container(
            AnimatorHost.Entry(first, host.Track(0, host.Animation(MascotSkeleton.Jump))),
            AnimatorHost.Entry(second, host.Track(1, host.Animation(MascotSkeleton.Wave))));

        container.DefaultStartContainerAnimation();
        host.Host.RunFrames(3);
        Assert.Equal(MascotSkeleton.Jump, first.SkeletonObject!.AnimationState!.GetCurrent(0)!.Animation.Name);
        Assert.Equal(MascotSkeleton.Wave, second.SkeletonObject!.AnimationState!.GetCurrent(1)!.Animation.Name);

        // Dispose resets the pose but keeps the track entries: the hip is back at 0 and the arm at
        // its setup rotation of -55, while Jump is still current on track 0. Stop, in contrast,
        // empties the tracks.
        container.DefaultDisposeContainerAnimation();
        Assert.Equal(0, first.SkeletonObject.Skeleton!.FindBone("hip")!.Y);
        Assert.Equal(-55, second.SkeletonObject.Skeleton!.FindBone("armR")!.Rotation);
        Assert.NotNull(first.SkeletonObject.AnimationState.GetCurrent(0));
    }

    [Fact]
    public void AnEntryWithoutAnInitialisedAnimatorIsSkippedWithAWarning()
    {
        using var host = new AnimatorHost();
        // This animator has no graphic, so it never initialises. Its entry comes first to show
        // that skipping it does not keep the later one from starting.
        var waiting = new GameObject("Waiting", host.Canvas.Transform).AddComponent<SkeletonAnimator>();
        var ready = host.Mascot();
        var container = host.Container(
            AnimatorHost.Entry(waiting, host.Track(0, host.Animation(MascotSkeleton.Wave))),
            AnimatorHost.Entry(ready, host.Track(0, host.Animation(MascotSkeleton.Wave))));

        container.DefaultStartContainerAnimation();

        Assert.True(host.Host.Log.Contains("has no initialized animator", LogLevel.Warning));
        Assert.NotNull(ready.SkeletonObject!.AnimationState!.GetCurrent(0));
    }

    [Fact]
    public void AClonedContainerDrivesTheClonedAnimators()
    {
        using var host = new AnimatorHost();
        var animator = host.Mascot();
        // The container sits on the animator's own object, so a single clone copies both. The
        // copied entry must then point to the copied animator, or playing the clone would move the
        // original mascot.
        var container = animator.GameObject.AddComponent<SkeletonAnimatorContainer>();
        container.SkeletonAnimatorTracksInfos.Add(AnimatorHost.Entry(animator, host.Track(0, host.Animation(MascotSkeleton.Jump))));

        var copy = EngineObject.Instantiate(container, host.Canvas.Transform);
        var copiedAnimator = copy.GetComponent<SkeletonAnimator>()!;
        copy.DefaultStartContainerAnimation();

        Assert.Same(copiedAnimator, copy.SkeletonAnimatorTracksInfos[0].SkeletonAnimator);
        Assert.Same(animator, container.SkeletonAnimatorTracksInfos[0].SkeletonAnimator);
        Assert.NotNull(copiedAnimator.SkeletonObject!.AnimationState!.GetCurrent(0));
        Assert.Null(animator.SkeletonObject!.AnimationState!.GetCurrent(0));
        Assert.Equal(animator.HasAnimationsSkins, copiedAnimator.HasAnimationsSkins);
    }
}
