/*
 * Exercises one animator against a real skeleton state: initialising, playing and ending
 * animations, changing skins and placing bones. Initialisation needs a graphic; a mascot gets it
 * on waking, while an animator without one only warns until a graphic is set and Initialize is
 * called. Tests usually keep the graphic's AnimationState or Skeleton and read it after each call,
 * because the animator works on those objects. Checks made straight after a call, with no frame
 * between, show effects that must be immediate.
 */
using System.Numerics;
using Dravolt.SkeletonAnimation;
using Engine;
using Engine.Logging;
using Platform.Skeleton;

namespace Game.Tests.Shell.SkeletonHelpers;

public sealed class SkeletonAnimatorTests
{
    [Fact]
    public void InitializeCachesTheGraphicOnceAndWearsTheFirstSkinOfThePreparedList()
    {
        using var host = new AnimatorHost();
        var animator = host.Mascot();
        var graphic = animator.SkeletonObject!;

        Assert.True(animator.IsInitialized);
        Assert.Equal([MascotSkeleton.Idle, MascotSkeleton.Wave, MascotSkeleton.Jump, MascotSkeleton.Blink], animator.HasAnimationsReferenceAssets);
        Assert.Equal([MascotSkeleton.SunnySkin, MascotSkeleton.MintySkin], animator.HasAnimationsSkins);
        Assert.Equal(MascotSkeleton.SunnySkin, graphic.Skeleton!.Skin?.Name);
        Assert.False(graphic.PremultipliedVertexColors);

        // The skin is changed first so that a repeated Initialize would be noticed: running its
        // work again would put the first skin back.
        animator.SetSkin(MascotSkeleton.MintySkin);
        animator.Initialize();
        Assert.Equal(MascotSkeleton.MintySkin, graphic.Skeleton.Skin?.Name);

        // Initialising does not depend on the prepared lists; with no skin listed, the skeleton
        // simply keeps none.
        var plain = host.Mascot("Plain", prepare: false);
        Assert.True(plain.IsInitialized);
        Assert.Null(plain.SkeletonObject!.Skeleton!.Skin);
        Assert.Empty(plain.HasAnimationsSkins);
    }

    [Fact]
    public void WithoutAGraphicTheAnimatorWaitsAndItsOperationsOnlyWarn()
    {
        using var host = new AnimatorHost();
        var animator = new GameObject("Late", host.Canvas.Transform).AddComponent<SkeletonAnimator>();
        Assert.False(animator.IsInitialized);

        animator.SetAnimation(0, MascotSkeleton.Wave, false);
        animator.SetBoneWorldPos("head", Vector3.Zero);
        animator.EndAnimations();
        animator.DisposeAnimator();
        animator.SetFreezeAnimationState(true);
        Assert.True(host.Host.Log.Contains("SetAnimation cant be", LogLevel.Warning));

        var graphic = host.Mascot("Graphic").SkeletonObject!;
        animator.SkeletonObject = graphic;
        // Setting the graphic is followed by an explicit Initialize, since the animator already
        // woke without one. The same SetAnimation call that only warned before now plays.
        animator.Initialize();
        animator.SetAnimation(0, MascotSkeleton.Wave, false);
        Assert.Equal(MascotSkeleton.Wave, graphic.AnimationState!.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void PrepareWithoutAGraphicLogsTheErrorAndKeepsTheLists()
    {
        using var host = new AnimatorHost();
        var animator = host.Mascot();
        // Copies the list, so that the comparison still holds the old contents if the animator
        // were to clear its own.
        var animations = animator.HasAnimationsReferenceAssets.ToList();
        animator.SkeletonObject = null;

        host.Host.ExpectLog("PrepareSkeletonObjectInfo cant be, SkeletonObject is null");
        animator.PrepareSkeletonObjectInfo();

        Assert.Equal(animations, animator.HasAnimationsReferenceAssets);
        Assert.Equal([MascotSkeleton.SunnySkin, MascotSkeleton.MintySkin], animator.HasAnimationsSkins);
        Assert.Contains(host.Host.Log.Errors, e => e.Message.StartsWith("[Mascot (SkeletonAnimator)]", StringComparison.Ordinal));
    }

    [Fact]
    public void SetAndAddPlayOnTheGraphicAndLoopingChangesOnlyAnExistingEntry()
    {
        using var host = new AnimatorHost();
        var animator = host.Mascot();
        var state = animator.SkeletonObject!.AnimationState!;

        // Track 0 is empty here, so there is no entry to change and none is created.
        animator.SetLoopAnimationState(0, true);
        Assert.Null(state.GetCurrent(0));

        animator.SetAnimation(0, MascotSkeleton.Wave, false);
        animator.AddAnimation(0, MascotSkeleton.Idle, true, 0.5f);
        animator.SetLoopAnimationState(0, true);
        Assert.True(state.GetCurrent(0)!.Loop);
        Assert.Equal(0.5f, state.GetCurrent(0)!.Next!.Delay);

        animator.SetFreezeAnimationState(true);
        // Four frames are 0.5 seconds. Frozen, they leave the track time at 0; after the release
        // the same four frames reach the 0.5 delay and Idle takes over, although Wave was set to
        // loop.
        host.Host.RunFrames(4);
        Assert.Equal(0, state.GetCurrent(0)!.TrackTime);
        animator.SetFreezeAnimationState(false);
        host.Host.RunFrames(4);
        Assert.Equal(MascotSkeleton.Idle, state.GetCurrent(0)!.Animation.Name);
        Assert.Throws<ArgumentException>(() => animator.SetAnimation(0, "dance", false));
    }

    [Fact]
    public void EndAnimationsEndsEveryTrackAndLeavesTheSetupPose()
    {
        using var host = new AnimatorHost();
        var animator = host.Mascot();
        var graphic = animator.SkeletonObject!;
        var state = graphic.AnimationState!;
        var ended = new List<string>();
        state.End += e => ended.Add($"{e.TrackIndex}:{e.Animation.Name}");
        animator.SetAnimation(0, MascotSkeleton.Jump, false);
        animator.SetAnimation(2, MascotSkeleton.Blink, true);
        host.Host.RunFrames(3);
        Assert.NotEqual(0, graphic.Skeleton!.FindBone("hip")!.Y);

        animator.EndAnimations();

        Assert.Empty(state.Tracks);
        // The real animations end first, in track order. The empty animations that replaced them
        // end afterwards, track 2 before track 0, so a listener hears two End events for each
        // track.
        Assert.Equal(["0:jump", "2:blink", "2:<empty>", "0:<empty>"], ended);
        Assert.All(graphic.Skeleton.Bones, b => Assert.Equal((b.Data.X, b.Data.Y, b.Data.Rotation, b.Data.ScaleY), (b.X, b.Y, b.Rotation, b.ScaleY)));
        Assert.Equal("smile", graphic.Skeleton.FindSlot("mouth")!.AttachmentName);
    }

    [Fact]
    public void ASkinChangeResetsTheSlotsAndPosesThemFromTheStateAgain()
    {
        using var host = new AnimatorHost();
        var animator = host.Mascot();
        var skeleton = animator.SkeletonObject!.Skeleton!;
        animator.SetAnimation(0, MascotSkeleton.Wave, false);
        host.Host.RunFrames(4);
        // The colour is written by hand and not by an animation, so only a reset of the slots can
        // turn it white again.
        skeleton.FindSlot("body")!.Color = Color.Red;
        Assert.Equal("open", skeleton.FindSlot("mouth")!.AttachmentName);

        animator.SetSkin(MascotSkeleton.MintySkin);

        Assert.Equal(Color.White, skeleton.FindSlot("body")!.Color);
        // The reset alone would bring back the setup mouth, "smile". It is "open" because the
        // state is applied again within SetSkin, with no frame run in between.
        Assert.Equal("open", skeleton.FindSlot("mouth")!.AttachmentName);
        Assert.Equal("mascot/minty/body", ((VectorAttachment)skeleton.FindSlot("body")!.Attachment!).SpriteName);
    }

    [Fact]
    public void SetBoneWorldPosPutsTheBoneOnTheWorldPointAndAnUnknownBoneChangesNothing()
    {
        using var host = new AnimatorHost();
        var animator = host.Mascot();
        var graphic = animator.SkeletonObject!;
        // The graphic is moved and doubled in size so that a world point differs from a local one,
        // and skipping the conversion would miss the target.
        graphic.RectTransform.AnchoredPosition = new Vector2(120, -40);
        graphic.RectTransform.LocalScale = new Vector3(2, 2, 1);
        host.Host.RunFrame();
        var skeleton = graphic.Skeleton!;
        var before = skeleton.Bones.Select(b => (b.X, b.Y, b.Rotation)).ToList();

        animator.SetBoneWorldPos("tail", new Vector3(10, 20, 30));
        Assert.Equal(before, skeleton.Bones.Select(b => (b.X, b.Y, b.Rotation)));

        // The eye hangs below the head, which hangs below the body: the point is reached through both.
        var world = graphic.Transform.TransformPoint(new Vector3(50, 260, 0));
        animator.SetBoneWorldPos("eyeL", world);
        // SetBoneWorldPos changes the bone's position under its parent, so world values are
        // computed anew before reading. The local point (50, 260) comes out as (0.5, 2.6), as 100
        // graphic units make one skeleton unit.
        skeleton.UpdateWorldTransform();
        var eye = skeleton.FindBone("eyeL")!;
        Assert.Equal(0.5f, eye.WorldX, 3);
        Assert.Equal(2.6f, eye.WorldY, 3);
    }

    [Fact]
    public void DestroyingTheAnimatorEndsItsAnimations()
    {
        using var host = new AnimatorHost();
        var animator = host.Mascot();
        // The state is taken before the destruction, because it belongs to the graphic, which
        // stays; only the animator component is destroyed.
        var state = animator.SkeletonObject!.AnimationState!;
        animator.SetAnimation(0, MascotSkeleton.Idle, true);
        host.Host.RunFrame();

        EngineObject.Destroy(animator);
        host.Host.RunFrame();

        Assert.Empty(state.Tracks);
    }
}
