/*
 * Supplies the skeleton tests with a stepped clock, mascots and the nested data that a container
 * plays. Animations go into a Track, tracks into an Entry that names its animator, and entries
 * into a Container. Mascots and animation references share the one SkeletonData made in the
 * constructor, so names resolve against the same skeleton. Time moves only when a test runs frames
 * or advances the host.
 */
using Dravolt.SkeletonAnimation;
using Engine;
using Engine.Testing;
using Engine.UI;
using Platform.Skeleton;

namespace Game.Tests.Shell.SkeletonHelpers;

/// <summary>
/// A headless host with 1/8-second frames and a canvas on which <see cref="Mascot"/> builds the test mascot as
/// a scene would: graphic and animator set up while the object is inactive, the lists prepared, then woken.
/// </summary>
internal sealed class AnimatorHost : IDisposable
{
    /// <summary>
    /// An eighth is exact in binary, so sums of frames can be compared without a tolerance: four
    /// frames are exactly 0.5 seconds.
    /// </summary>
    public const double Step = 0.125;

    public AnimatorHost()
    {
        Host = new HeadlessHost { FixedStep = Step };
        Canvas = Ui.CreateCanvas("Canvas");
        Data = MascotSkeleton.Create();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public SkeletonData Data { get; }

    public SkeletonAnimator Mascot(string name = "Mascot", bool prepare = true)
    {
        var holder = new GameObject(name, Canvas.Transform);
        holder.SetActive(false);
        var graphic = holder.AddComponent<SkeletonGraphic>();
        graphic.SkeletonData = Data;
        var animator = holder.AddComponent<SkeletonAnimator>();
        animator.SkeletonObject = graphic;
        // Without this step the animation and skin lists stay empty; the animator still
        // initialises on waking, but wears no skin.
        if (prepare)
        {
            animator.PrepareSkeletonObjectInfo();
        }

        holder.SetActive(true);
        return animator;
    }

    public SkeletonAnimatorContainer Container(params SkeletonAnimatorTracksInfo[] entries)
    {
        var container = new GameObject("Container", Canvas.Transform).AddComponent<SkeletonAnimatorContainer>();
        container.SkeletonAnimatorTracksInfos.AddRange(entries);
        return container;
    }

    public static SkeletonAnimatorTracksInfo Entry(SkeletonAnimator animator, params SkeletonAnimatorTrackInfo[] tracks) =>
        new() { SkeletonAnimator = animator, ListTracks = [.. tracks] };

    public SkeletonAnimatorTrackInfo Track(int index, params SkeletonAnimatorAnimationInfo[] animations) =>
        new() { TrackIndex = index, ListAnimations = [.. animations] };

    /// <summary>
    /// The start offset holds the whole animator before playing, while the start delay sets when a
    /// queued animation follows the one before it.
    /// </summary>
    public SkeletonAnimatorAnimationInfo Animation(string name, bool loop = false, float startDelay = 0, float startOffset = 0) => new()
    {
        SkeletonAnimation = new AnimationReferenceAsset(Data, name),
        SkeletonAnimationLoop = loop,
        SkeletonAnimationStartDelay = startDelay,
        SequenceStartOffset = startOffset,
    };

    public void Dispose() => Host.Dispose();
}
