/*
 * Exercises a skeleton at runtime: which attachments its skins give the slots, what the setup pose
 * restores, how bone transforms chain, and how keyframes are evaluated and applied. Tests share no
 * state; those needing a rig build a new SkeletonFixture, while the curve and timeline tests make
 * small SkeletonData of their own. Bone world values are read only after UpdateWorldTransform,
 * because changing a local field does not by itself refresh them.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Platform.Skeleton;

namespace Game.Tests.Platform.SkeletonRuntime;

/// <summary>Skins, setup pose, bone transforms and keyframe curves of the skeleton.</summary>
public sealed class SkeletonTests
{
    [Fact]
    public void ASkinSwitchLooksTheShownNamesUpAgainAndFallsBackToTheDefaultSkin()
    {
        var f = new SkeletonFixture();
        var arm = f.Skeleton.Slots[f.ArmSlot.Index];
        var hat = f.Skeleton.Slots[f.HatSlot.Index];
        // The default skin has nothing under the arm's setup name, so the slot starts empty, while
        // the hat finds its default sprite.
        Assert.Null(arm.Attachment);
        Assert.Equal("default-hat", Sprite(hat));

        f.Skeleton.SetSkin("blue");
        Assert.Equal(("blue-sleeve", "blue-hat"), (Sprite(arm), Sprite(hat)));

        // Red has no hat of its own, so the lookup falls back to the default skin instead of
        // keeping the blue hat.
        f.Skeleton.SetSkin("red");
        Assert.Equal(("red-sleeve", "default-hat"), (Sprite(arm), Sprite(hat)));

        f.Skeleton.SetAttachment("arm", "glove");
        // Blue offers no glove, so the slot keeps the red one. Resetting the slots then looks up
        // the setup name again, in the skin now active.
        f.Skeleton.SetSkin("blue");
        Assert.Equal("red-glove", Sprite(arm));
        f.Skeleton.SetSlotsToSetupPose();
        Assert.Equal("blue-sleeve", Sprite(arm));

        Assert.Equal(["default", "red", "blue"], f.Data.Skins.Select(s => s.Name));
        Assert.Throws<ArgumentException>(() => f.Skeleton.SetSkin("green"));
        Assert.Throws<ArgumentException>(() => f.Skeleton.SetAttachment("arm", "boot"));
    }

    [Fact]
    public void SetupPoseRestoresBonesAndSlots()
    {
        var f = new SkeletonFixture();
        f.Skeleton.SetSkin("red");
        f.ArmBone.Rotation = 30;
        f.ArmBone.ScaleY = 2;
        f.Skeleton.Slots[f.ArmSlot.Index].Color = Color.Red;
        f.Skeleton.SetAttachment("arm", null);

        // The reset leaves the chosen skin alone: the emptied arm slot gets red's sleeve back, not
        // the default skin's empty slot.
        f.Skeleton.SetToSetupPose();

        Assert.Equal((0f, 1f, 1f), (f.ArmBone.Rotation, f.ArmBone.X, f.ArmBone.ScaleY));
        Assert.Equal(Color.White, f.Skeleton.Slots[f.ArmSlot.Index].Color);
        Assert.Equal("red-sleeve", Sprite(f.Skeleton.Slots[f.ArmSlot.Index]));
    }

    [Fact]
    public void WorldTransformsChainParentsAndConvertBack()
    {
        var f = new SkeletonFixture();
        f.Skeleton.X = 10;
        f.Skeleton.ScaleX = -1;
        f.ArmBone.Rotation = 90;
        var hand = f.Skeleton.Bones[f.Hand.Index];
        hand.ScaleX = 2;
        f.Skeleton.UpdateWorldTransform();

        // The arm sits at local x 1, and the mirrored skeleton puts it at 10 - 1 = 9. Its own
        // rotation turns only its children, so exact equality holds here.
        Assert.Equal(new Vector2(9, 0), new Vector2(f.ArmBone.WorldX, f.ArmBone.WorldY));
        AssertNear(new Vector2(9, 1), new Vector2(hand.WorldX, hand.WorldY));
        // With the mirror and the 90 degree turn, the hand's local x axis points along world (0,
        // 1), doubled by its scale, and its y axis along (1, 0). Point (1, 1) therefore lands at
        // (9 + 1, 1 + 2).
        AssertNear(new Vector2(10, 3), hand.LocalToWorld(new Vector2(1, 1)));
        AssertNear(new Vector2(1, 1), hand.WorldToLocal(new Vector2(10, 3)));

        hand.SetPositionSkeletonSpace(new Vector2(6, 4));
        f.Skeleton.UpdateWorldTransform();
        AssertNear(new Vector2(6, 4), new Vector2(hand.WorldX, hand.WorldY));
        // This call writes the local position, so no update is needed before reading it: the
        // mirror turns x 8 into 10 - 8 = 2.
        f.Skeleton.RootBone!.SetPositionSkeletonSpace(new Vector2(8, 2));
        Assert.Equal((2f, 2f), (f.Skeleton.RootBone.X, f.Skeleton.RootBone.Y));
    }

    [Fact]
    public void KeysHoldStepAndEaseTheirSegments()
    {
        var bone = new SkeletonData("curves").AddBone("root", null, rotation: 10);
        // The last key is added out of order to show that keys are sorted by time. A key's curve
        // shapes the segment that starts at it, and without one the segment is linear.
        var timeline = new RotateTimeline(bone)
            .Key(1, 0, Curve.Stepped).Key(2, 100, Curve.Eased(Ease.InQuad)).Key(3, 200).Key(0.5f, -50);

        Assert.Equal([0.5f, 1, 2, 3], timeline.Keys.Select(k => k.Time));
        Assert.Equal(-50, timeline.Evaluate(0));
        Assert.Equal(-25, timeline.Evaluate(0.75f));
        Assert.Equal(0, timeline.Evaluate(1.99f));
        // Halfway through the eased segment InQuad gives 0.25, so the value is 100 + 0.25 * 100.
        // Times outside the keys hold the first or last value.
        Assert.Equal(125, timeline.Evaluate(2.5f), 3);
        Assert.Equal(200, timeline.Evaluate(9));
        Assert.Equal(3, new Animation("a", [timeline]).Duration);
        Assert.Throws<ArgumentOutOfRangeException>(() => timeline.Key(-1, 0));
    }

    [Fact]
    public void TimelinesArePosedRelativeToTheSetupAndAnimationsCheckTheirBones()
    {
        var f = new SkeletonFixture();
        var data = new SkeletonData("rotated");
        var root = data.AddBone("root", null, rotation: 30, scaleX: 2);
        data.AddAnimation("a", [new RotateTimeline(root).Key(0, 10), new ScaleTimeline(root).Key(0, 1.5f, 3)]);
        var skeleton = new Skeleton(data);

        data.FindAnimation("a")!.Apply(skeleton, 0);

        // Rotation keys add to the setup (30 + 10), while scale keys multiply it (2 * 1.5 and 1 *
        // 3).
        Assert.Equal((40f, 3f, 3f), (skeleton.RootBone!.Rotation, skeleton.RootBone.ScaleX, skeleton.RootBone.ScaleY));
        // The arm belongs to the fixture's data, not this one. The next two calls fail on a
        // repeated animation name and on a second bone without a parent.
        Assert.Throws<ArgumentException>(() => data.AddAnimation("b", [new RotateTimeline(f.Arm).Key(0, 1)]));
        Assert.Throws<ArgumentException>(() => data.AddAnimation("a", []));
        Assert.Throws<ArgumentException>(() => data.AddBone("orphan", null));
    }

    private static string? Sprite(Slot slot) => (slot.Attachment as VectorAttachment)?.SpriteName;

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
