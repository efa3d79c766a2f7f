/*
 * Pins down how an animation state runs its tracks: replacing, queueing, looping, mixing and
 * clearing entries, and the order in which it raises events. Each test builds its own
 * SkeletonFixture, whose Run method calls Update and then Apply in steps of 0.125 s, and whose Log
 * collects the events as text. Tests that need one long step call Update themselves. Times are
 * sums of binary fractions, so track times are compared exactly, while blended bone values mostly
 * get a tolerance.
 */
namespace Game.Tests.Platform.SkeletonRuntime;

/// <summary>The track rules of the animation state, on exact binary time steps.</summary>
public sealed class AnimationStateTests
{
    [Fact]
    public void SetReplacesTheCurrentEntryAndDropsTheQueueWithoutStartingIt()
    {
        var f = new SkeletonFixture();
        var turn = f.State.SetAnimation(0, "turn", false);
        f.State.AddAnimation(0, "slide", false, 0);
        f.Run(0.25f);

        var grow = f.State.SetAnimation(0, "grow", false);
        f.Run(2f);

        // Two seconds are enough for the queued slide to have started if it had survived; its
        // absence from the log shows that it was dropped. The replaced turn keeps the 0.25 s it
        // had reached.
        Assert.Same(grow, f.State.GetCurrent(0));
        Assert.Null(grow.Next);
        Assert.Equal(["start:turn", "end:turn", "start:grow", "complete:grow"], f.Log);
        Assert.Equal(0.25f, turn.TrackTime);
    }

    public static TheoryData<bool, float, float, float> QueueDelays => new()
    {
        // loop, played before the add, delay, track time of the first entry at which the second starts
        { false, 0, 0, 1 },          // 0: at the end of the pass
        { false, 0, 0.25f, 0.25f },  // a delay counts from the start of the entry before
        { false, 0, -0.25f, 0.75f }, // 0 or less: the end of the pass plus the delay
        { false, 0, 1.5f, 1.5f },    // past the end: the last pose is held meanwhile
        { true, 1.5f, 0, 2 },        // looped: the end of the loop that is running
        { true, 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(QueueDelays))]
    public void AQueuedEntryStartsWhenThePreviousEntrysTrackTimeReachesItsDelay(bool loop, float before, float delay, float startsAt)
    {
        var f = new SkeletonFixture();
        var turn = f.State.SetAnimation(0, "turn", loop);
        f.Run(before);
        var slide = f.State.AddAnimation(0, "slide", false, delay);

        // Moves one step at a time, so a start that comes too late fails inside the loop, and one
        // that comes too early fails at the equality after it.
        while (!ReferenceEquals(f.State.GetCurrent(0), slide))
        {
            Assert.True(turn.TrackTime < startsAt, $"still on the first entry at {turn.TrackTime}");
            f.Run(0.125f);
        }

        Assert.Equal(startsAt, turn.TrackTime);
        Assert.Equal(0, slide.TrackTime);
        Assert.Contains("end:turn", f.Log);
    }

    [Fact]
    public void AQueuedEntryPlaysTheRestOfTheStepInWhichItStarts()
    {
        var f = new SkeletonFixture();
        f.State.SetAnimation(0, "turn", false);
        var slide = f.State.AddAnimation(0, "slide", false, 0);
        slide.TimeScale = 2;

        // One step of 1.25 s crosses the end of turn at 1 s. The remaining 0.25 s goes to slide,
        // doubled by its time scale to 0.5, and slide moves one unit per second, so the arm is 0.5
        // from its setup position. The rotation is 0 because turn has given it back.
        f.State.Update(1.25f);
        f.State.Apply(f.Skeleton);

        Assert.Same(slide, f.State.GetCurrent(0));
        Assert.Equal(0.5f, slide.TrackTime);
        Assert.Equal(0.5f, f.ArmBone.X - f.Arm.X, 4);
        Assert.Equal(0, f.ArmBone.Rotation);
        Assert.Equal(["start:turn", "event:ping", "complete:turn", "end:turn", "start:slide"], f.Log);
    }

    [Fact]
    public void AnEntryAddedToAnEmptyTrackIsCurrentAtOnceButWaitsOutItsDelayUnapplied()
    {
        var f = new SkeletonFixture();
        var turn = f.State.AddAnimation(0, "turn", false, 0.5f);

        // The delay of 0.5 s isn't over at 0.375, so the entry is current but poses nothing. After
        // 0.75 s in all, 0.25 s has been played: a quarter of 90 degrees is 22.5.
        f.Run(0.375f);
        Assert.Same(turn, f.State.GetCurrent(0));
        Assert.Equal(0, turn.TrackTime);
        Assert.Equal(0, f.ArmBone.Rotation);

        f.Run(0.375f);
        Assert.Equal(0.25f, turn.TrackTime);
        Assert.Equal(22.5f, f.ArmBone.Rotation, 3);
        Assert.Equal(["start:turn"], f.Log);
    }

    [Fact]
    public void ALoopCompletesOncePerPassAndRaisesItsEventsEachPassEvenInOneLongStep()
    {
        var f = new SkeletonFixture();
        f.State.SetAnimation(0, "turn", true);

        // The ping is keyed at 0.5 in a pass of 1 s, so 2.75 s crosses it at 0.5, 1.5 and 2.5,
        // with completions at 1 and 2 in between. Events must come in time order even within one
        // step.
        f.State.Update(2.75f);
        Assert.Equal(["start:turn", "event:ping", "complete:turn", "event:ping", "complete:turn", "event:ping"], f.Log);

        f.Log.Clear();
        // From 2.75 to 4 s: a completion at 3, a ping at 3.5 and a completion exactly at 4.
        f.Run(1.25f);
        Assert.Equal(["complete:turn", "event:ping", "complete:turn"], f.Log);
    }

    [Fact]
    public void ASinglePassCompletesOnceAndHoldsItsLastPose()
    {
        var f = new SkeletonFixture();
        var turn = f.State.SetAnimation(0, "turn", false);

        f.Run(3f);

        Assert.Equal(["start:turn", "event:ping", "complete:turn"], f.Log);
        Assert.Same(turn, f.State.GetCurrent(0));
        Assert.True(turn.IsComplete);
        // The animation time stops at the length of 1 s although the track ran for 3 s, which is
        // what holds the pose at 90 degrees.
        Assert.Equal(1, turn.AnimationTime);
        Assert.Equal(90, f.ArmBone.Rotation, 3);
    }

    [Fact]
    public void AnAnimationWithoutLengthCompletesOnceEvenWhenLooped()
    {
        var f = new SkeletonFixture();
        // With a length of zero each moment is the end of a pass; looping must not turn that into
        // a completion at every step.
        f.State.SetAnimation(0, "nothing", true);
        f.Run(1f);
        Assert.Equal(["start:nothing", "complete:nothing"], f.Log);
    }

    [Fact]
    public void TimeScalesOfTheStateAndTheEntryMultiplyAndAStateScaleOfZeroHoldsDelaysToo()
    {
        var f = new SkeletonFixture();
        f.State.TimeScale = 0.5f;
        var turn = f.State.SetAnimation(0, "turn", true);
        turn.TimeScale = 3;
        var queued = f.State.AddAnimation(1, "slide", false, 1);

        f.Run(0.5f);
        // Half a second at 0.5 times 3 gives 0.75 of track time. The entry on track 1 is still
        // waiting, and its delay runs at the state's scale alone: 1 less 0.25 is 0.75.
        Assert.Equal(0.75f, turn.TrackTime);
        Assert.Equal(0.75f, queued.Delay);

        f.State.TimeScale = 0;
        f.Run(5f);
        Assert.Equal(0.75f, turn.TrackTime);
        Assert.Equal(0.75f, queued.Delay);
        Assert.Equal(67.5f, f.ArmBone.Rotation, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.State.TimeScale = -1);
    }

    [Fact]
    public void ClearedAndReplacedAnimationsGiveTheirPropertiesBackToTheSetupPoseButNotWhatCodeMoved()
    {
        var f = new SkeletonFixture();
        f.State.SetAnimation(0, "turn", false);
        f.State.SetAnimation(1, "tint", false);
        f.Run(0.5f);
        var hand = f.Skeleton.Bones[f.Hand.Index];
        // Moved by code, and no animation played here has a key for it, so it must outlast the
        // replacing and clearing below.
        hand.X = 5;
        Assert.Equal(45, f.ArmBone.Rotation, 3);
        Assert.NotEqual(f.ArmSlot.Color, f.Skeleton.Slots[f.ArmSlot.Index].Color);

        f.State.SetAnimation(0, "slide", false);
        f.State.ClearTrack(1);
        f.Run(0.5f);

        Assert.Equal(0, f.ArmBone.Rotation);
        Assert.Equal(f.ArmSlot.Color, f.Skeleton.Slots[f.ArmSlot.Index].Color);
        // The arm's setup x of 1 plus 0.5 s of slide at one unit per second.
        Assert.Equal(1.5f, f.ArmBone.X, 4);
        Assert.Equal(5, hand.X);
        Assert.Equal(["start:turn", "start:tint", "event:ping", "end:turn", "start:slide", "end:tint"], f.Log);
    }

    [Fact]
    public void AMixFadesTheOldEntryOutOverTheMixDurationThenEndsIt()
    {
        var f = new SkeletonFixture();
        f.StateData.SetMix("turn", "grow", 0.5f);
        f.State.SetAnimation(0, "turn", false);
        f.Run(1f);
        var grow = f.State.SetAnimation(0, "grow", false);
        f.Run(0.25f);

        // Halfway through the mix. The held 90 degrees of turn count half, giving 45. After 0.25 s
        // grow alone would scale by 1.5, and half of that change gives 1.25.
        Assert.Equal(45, f.ArmBone.Rotation, 3);
        Assert.Equal(1.25f, f.Skeleton.Bones[f.Hand.Index].ScaleX, 4);
        Assert.NotNull(grow.MixingFrom);

        f.Run(0.25f);
        Assert.Null(grow.MixingFrom);
        Assert.Equal(0, f.ArmBone.Rotation);
        // With a mix the old entry is interrupted first and ends only when the fade is over;
        // without one it ends at once.
        Assert.Equal(["start:turn", "event:ping", "complete:turn", "interrupt:turn", "start:grow", "end:turn"], f.Log);
    }

    [Fact]
    public void AnEntryReplacedBeforeItEverPlayedIsNotMixedOut()
    {
        var f = new SkeletonFixture();
        // A default mix is set, yet no step runs between the two calls, so there is no pose to
        // fade from.
        f.StateData.DefaultMix = 0.5f;
        f.State.SetAnimation(0, "turn", false);
        var grow = f.State.SetAnimation(0, "grow", false);

        Assert.Null(grow.MixingFrom);
        Assert.Equal(["start:turn", "end:turn", "start:grow"], f.Log);
    }

    [Fact]
    public void AnAttachmentKeyAppliesOnlyWithAtLeastHalfTheWeight()
    {
        var f = new SkeletonFixture();
        // The glove is held only by the red skin, so that skin must be active before the swap.
        f.Skeleton.SetSkin("red");
        f.Skeleton.SetSlotsToSetupPose();
        f.StateData.SetMix("swap", "grow", 1);
        f.State.SetAnimation(0, "swap", false);
        f.Run(0.75f);
        var slot = f.Skeleton.Slots[f.ArmSlot.Index];
        Assert.Equal("glove", slot.AttachmentName);

        f.State.SetAnimation(0, "grow", false);
        // Over a mix of 1 s the swap still has a weight of 0.5 here, which keeps the glove. At
        // 0.625 s the weight is 0.375 and the slot goes back to its setup attachment.
        f.Run(0.5f);
        Assert.Equal("glove", slot.AttachmentName);
        f.Run(0.125f);
        Assert.Equal("sleeve", slot.AttachmentName);
    }

    [Fact]
    public void HandlersMaySetAnimationsAndRunAfterTheOperationThatRaisedThem()
    {
        var f = new SkeletonFixture();
        var turn = f.State.SetAnimation(0, "turn", false);
        // Attached to this one entry, so completions of slide don't call it again. It changes the
        // track from inside an update, and the log shows turn's completion ahead of the end and
        // start this causes.
        turn.Complete += _ => f.State.SetAnimation(0, "slide", true);
        turn.End += e => Assert.Same(e, turn);
        turn.Event += (_, e) => Assert.Equal((7, 0.5f), (e.Int, e.Time));

        f.Run(1.5f);

        Assert.Equal("slide", f.State.GetCurrent(0)!.Animation.Name);
        Assert.Equal(["start:turn", "event:ping", "complete:turn", "end:turn", "start:slide"], f.Log);
        Assert.Equal(0.5f, f.State.GetCurrent(0)!.TrackTime);
    }

    [Fact]
    public void EmptyAnimationsMixTracksOutToTheSetupPose()
    {
        var f = new SkeletonFixture();
        f.State.SetAnimation(0, "turn", false);
        f.Run(1f);
        f.State.SetEmptyAnimation(0, 0.5f);
        f.Run(0.25f);
        // The empty animation has no keys, so turn fades from 90 towards the setup pose: 45 at
        // half of the 0.5 s mix, then 0.
        Assert.Equal(45, f.ArmBone.Rotation, 3);
        f.Run(0.25f);
        Assert.Equal(0, f.ArmBone.Rotation);
        Assert.Equal("end:turn", f.Log[^1]);
    }

    [Fact]
    public void UnknownNamesAndBadNumbersAreRefused()
    {
        var f = new SkeletonFixture();
        Assert.Throws<ArgumentException>(() => f.State.SetAnimation(0, "fly", false));
        Assert.Throws<ArgumentException>(() => f.State.AddAnimation(0, "fly", false, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.State.SetAnimation(-1, "turn", false));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.State.Update(-1));
        Assert.Throws<ArgumentException>(() => f.StateData.SetMix("turn", "fly", 1));
        // Refused calls must not leave an entry behind or raise an event on the way.
        Assert.Empty(f.Log);
    }
}
