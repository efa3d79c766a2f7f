/*
 * Checks the canvas component that draws a skeleton, using a mascot built in code. At every frame
 * the graphic advances its animation state and places one child part per slot from the bones, so
 * the tests set something up, run frames and then read the parts back. The Mascot helper builds a
 * ready graphic; Hand, Normalise and AssertNear turn positions and angles into values that can be
 * compared. The host is created and disposed per test, and the canvas belongs to it.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using Platform.Skeleton;

namespace Game.Tests.Platform.SkeletonRuntime;

/// <summary>The canvas graphic with the test mascot, on a headless host with 1/8-second frames.</summary>
public sealed class SkeletonGraphicTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so track times can be compared without a
    /// tolerance: three frames are 0.375.
    /// </summary>
    private const double Step = 0.125;

    private readonly HeadlessHost _host = new() { FixedStep = Step };
    /// <summary>
    /// Field initialisers run in textual order, so this has to stay below the host for one to be
    /// running when the canvas is made.
    /// </summary>
    private readonly Canvas _canvas = Ui.CreateCanvas("Canvas");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheMascotPlaysOnTheEnginesClockAndItsPartsFollowTheBones()
    {
        var graphic = Mascot();
        var wave = graphic.AnimationState!.SetAnimation(0, MascotSkeleton.Wave, false);
        var arm = graphic.FindPart("armR")!;
        // Measured before any frame has run, as the baseline for how far the wave lifts the hand.
        var restingHand = Hand(arm);

        _host.RunFrames(3);

        Assert.Equal(0.375f, wave.TrackTime);
        var bone = graphic.Skeleton!.FindBone("armR")!;
        var region = (RegionAttachment)graphic.Skeleton.FindSlot("armR")!.Attachment!;
        // The region's offset is carried through the bone into the skeleton's space, then scaled
        // from units to canvas pixels. Both sides are in the graphic's own space.
        AssertNear(bone.LocalToWorld(new Vector2(region.X, region.Y)) * SkeletonGraphic.PixelsPerUnit, arm.AnchoredPosition);
        Assert.Equal(Normalise(bone.WorldRotationX), Normalise(arm.LocalEulerAngles.Z), 2);
        Assert.Equal(new Vector2(region.Width, region.Height) * SkeletonGraphic.PixelsPerUnit, arm.SizeDelta);

        // The waving hand is well above where it hung.
        Assert.True(Hand(arm).Y - restingHand.Y > 60, $"the hand rose from {restingHand} to {Hand(arm)}");
        Assert.Equal("mascot/open", ((VectorImage)graphic.FindPartGraphic("mouth")!).SpriteName);
    }

    [Fact]
    public void AFrozenGraphicDoesNotAdvanceButShowsAPoseSetByCode()
    {
        var graphic = Mascot();
        var idle = graphic.AnimationState!.SetAnimation(0, MascotSkeleton.Idle, true);
        _host.RunFrames(2);
        graphic.Freeze = true;
        _host.RunFrames(4);
        // Two frames played before the freeze, and the four after it added nothing.
        Assert.Equal(0.25f, idle.TrackTime);

        var head = graphic.Skeleton!.FindBone("head")!;
        head.Rotation = 40;
        // While frozen the parts are still refreshed from the bones, so a rotation set by code
        // shows after one frame.
        _host.RunFrame();
        Assert.Equal(Normalise(head.WorldRotationX), Normalise(graphic.FindPart("head")!.LocalEulerAngles.Z), 2);
        Assert.True(head.WorldRotationX > 35);

        graphic.Freeze = false;
        // Playing again lets idle write the head's rotation, which replaces the 40 degrees set by
        // hand.
        _host.RunFrame();
        Assert.Equal(0.375f, idle.TrackTime);
        Assert.True(head.WorldRotationX < 5, $"the idle turned the head back, not to {head.WorldRotationX}");
    }

    [Fact]
    public void UnscaledTimePlaysWhileTheGameIsPaused()
    {
        var scaled = Mascot();
        var unscaled = Mascot();
        unscaled.UnscaledTime = true;
        var held = scaled.AnimationState!.SetAnimation(0, MascotSkeleton.Idle, true);
        var playing = unscaled.AnimationState!.SetAnimation(0, MascotSkeleton.Idle, true);

        // A scale of zero stops the scaled clock only: four frames leave one mascot at 0 and take
        // the other to 0.5 s.
        Time.TimeScale = 0;
        _host.RunFrames(4);

        Assert.Equal((0f, 0.5f), (held.TrackTime, playing.TrackTime));
    }

    [Fact]
    public void TheEyesBlinkOnTheirOwnTrackAndASkinChangesTheArt()
    {
        var graphic = Mascot(MascotSkeleton.SunnySkin);
        graphic.AnimationState!.SetAnimation(0, MascotSkeleton.Idle, true);
        graphic.AnimationState.SetAnimation(1, MascotSkeleton.Blink, true);
        var eye = graphic.FindPart("eyeL")!;

        // The breathing body scales the eyes a little as well.
        _host.Advance(2.5);
        // The blink is sampled at 2.5, 2.875 and 3.125 s: open, shut and open again. The limits
        // are loose because the breathing on track 0 also changes this scale.
        Assert.True(eye.LocalScale.Y > 0.95f, $"the eye is shut at {eye.LocalScale.Y}");
        _host.Advance(0.375);
        Assert.True(eye.LocalScale.Y < 0.2f, $"the eye is open at {eye.LocalScale.Y}");
        _host.Advance(0.25);
        Assert.True(eye.LocalScale.Y > 0.95f, $"the eye is shut at {eye.LocalScale.Y}");

        Assert.Equal("mascot/sunny/body", ((VectorImage)graphic.FindPartGraphic("body")!).SpriteName);
        graphic.Skeleton!.SetSkin(MascotSkeleton.MintySkin);
        // The new skin reaches the part graphics at the next frame, so one has to run before they
        // are read.
        _host.RunFrame();
        Assert.Equal("mascot/minty/body", ((VectorImage)graphic.FindPartGraphic("body")!).SpriteName);
        Assert.Equal("mascot/minty/accessory", ((VectorImage)graphic.FindPartGraphic("accessory")!).SpriteName);
    }

    [Fact]
    public void PremultipliedColoursScaleTheColourByItsAlpha()
    {
        var graphic = Mascot();
        graphic.Color = new Color(1, 0.5f, 1);
        graphic.Skeleton!.FindSlot("body")!.Color = new Color(1, 1, 0.5f, 0.5f);
        _host.RunFrame();
        // Graphic and slot colours multiply to (1, 0.5, 0.5, 0.5). Premultiplying scales red,
        // green and blue by the alpha of 0.5 and leaves the alpha alone, giving (0.5, 0.25, 0.25,
        // 0.5).
        Assert.Equal(new Color(0.5f, 0.25f, 0.25f, 0.5f), graphic.FindPartGraphic("body")!.Color);

        graphic.PremultipliedVertexColors = false;
        _host.RunFrame();
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.5f), graphic.FindPartGraphic("body")!.Color);
    }

    [Fact]
    public void PartsStackInDrawOrderAndHideWhenTheirSlotShowsNothing()
    {
        var graphic = Mascot();
        var parts = graphic.FindPart("shadow")!.Parent!;
        // Sibling order decides what is drawn on top, so the children must be in the skeleton's
        // draw order.
        Assert.Equal(graphic.Skeleton!.DrawOrder.Select(s => s.Data.Name), parts.Children.Select(c => c.Name));

        graphic.Skeleton.SetAttachment("accessory", null);
        _host.RunFrame();
        // The part itself remains and can still be found; only its graphic is gone or inactive.
        Assert.Null(graphic.FindPartGraphic("accessory"));
        Assert.False(graphic.FindPart("accessory")!.GetComponentInChildren<VectorImage>() is { IsActiveAndEnabled: true });
    }

    [Fact]
    public void AClonePlaysOnItsOwnWithOneSetOfParts()
    {
        var graphic = Mascot(MascotSkeleton.MintySkin);
        graphic.AnimationState!.SetAnimation(0, MascotSkeleton.Jump, false);
        _host.RunFrames(2);

        var clone = EngineObject.Instantiate(graphic, _canvas.Transform);
        _host.RunFrame();

        // The original's parts are children that cloning could copy as well, so a second container
        // would mean the clone had built its own beside them.
        Assert.Single(clone.Transform.Children, c => c.Name == "Skeleton Parts");
        Assert.NotSame(graphic.Skeleton, clone.Skeleton);
        Assert.Equal(MascotSkeleton.MintySkin, clone.Skeleton!.Skin?.Name);
        // The skin carries over but the running animation doesn't, and the original plays on to
        // its third frame.
        Assert.Null(clone.AnimationState!.GetCurrent(0));
        Assert.Equal(0.375f, graphic.AnimationState.GetCurrent(0)!.TrackTime);
    }

    [Fact]
    public void DataGivenLaterIsUsedAtOnceAndUnknownStartNamesAreLogged()
    {
        var graphic = Ui.Create<SkeletonGraphic>("Later", _canvas.Transform);
        Assert.False(graphic.IsValid);
        Assert.Null(graphic.FindPart("body"));

        // The expected log lines are announced before the assignment that causes them.
        _host.ExpectLog("has no skin \"plaid\"");
        _host.ExpectLog("has no animation \"dance\"");
        // Names go in before the data, because assigning the data builds the skeleton at once: the
        // assertions below run without a frame in between. Unknown names are logged and the
        // graphic is still valid.
        graphic.InitialSkinName = "plaid";
        graphic.StartingAnimation = "dance";
        graphic.SkeletonData = MascotSkeleton.Create();

        Assert.True(graphic.IsValid);
        Assert.NotNull(graphic.FindPart("body"));
        Assert.Null(graphic.AnimationState!.GetCurrent(0));

        graphic.SkeletonData = null;
        Assert.False(graphic.IsValid);
        // Validity drops at once, but the parts are looked for only after a frame has run.
        _host.RunFrame();
        Assert.Empty(graphic.Transform.Children);
    }

    /// <summary>
    /// Maps an angle to the range from 0 up to 360. The remainder keeps its sign in C#, so -90
    /// stays -90, becomes 270 by the addition, and the second remainder brings angles that were
    /// already positive back into range.
    /// </summary>
    private static float Normalise(float degrees) => ((degrees % 360f) + 360f) % 360f;

    /// <summary>Where the arm's far end is, in the graphic's space.</summary>
    private static Vector2 Hand(RectTransform arm)
    {
        var end = arm.TransformPoint(new Vector3(arm.Rect.XMax, 0, 0));
        // Two parents up from the arm: first the container of the parts, then the graphic itself.
        var local = arm.Parent!.Parent!.InverseTransformPoint(end);
        return new Vector2(local.X, local.Y);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private SkeletonGraphic Mascot(string? skin = MascotSkeleton.SunnySkin)
    {
        var holder = new GameObject("Mascot", _canvas.Transform);
        // Kept inactive until both data and skin are set, so the component first becomes active
        // with its final settings.
        holder.SetActive(false);
        var graphic = holder.AddComponent<SkeletonGraphic>();
        graphic.SkeletonData = MascotSkeleton.Create();
        graphic.InitialSkinName = skin;
        holder.SetActive(true);
        return graphic;
    }
}
