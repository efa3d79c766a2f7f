using Platform.Skeleton;

namespace Dravolt.SkeletonAnimation;

/// <summary>One animation of a choreographed track.</summary>
public sealed class SkeletonAnimatorAnimationInfo
{
    /// <summary>The animation to play, started by its name; its length is the animation's duration.</summary>
    public AnimationReferenceAsset? SkeletonAnimation { get; set; }

    public bool SkeletonAnimationLoop { get; set; }

    /// <summary>For every animation but a track's first: the queue delay in seconds; 0 stands for the previous animation's duration.</summary>
    public float SkeletonAnimationStartDelay { get; set; }

    /// <summary>For a track's first animation: how many seconds its start is held back.</summary>
    public float SequenceStartOffset { get; set; }

    internal SkeletonAnimatorAnimationInfo Copy() => (SkeletonAnimatorAnimationInfo)MemberwiseClone();
}

/// <summary>The animations of one runtime track, in playing order.</summary>
public sealed class SkeletonAnimatorTrackInfo
{
    public int TrackIndex { get; set; }

    public List<SkeletonAnimatorAnimationInfo> ListAnimations { get; set; } = [];

    internal SkeletonAnimatorTrackInfo Copy() => new() { TrackIndex = TrackIndex, ListAnimations = [.. ListAnimations.Select(a => a.Copy())] };
}

/// <summary>The tracks one animator plays in a choreography.</summary>
public sealed class SkeletonAnimatorTracksInfo
{
    public SkeletonAnimator? SkeletonAnimator { get; set; }

    public List<SkeletonAnimatorTrackInfo> ListTracks { get; set; } = [];

    internal SkeletonAnimatorTracksInfo Copy(SkeletonAnimator? animator) => new() { SkeletonAnimator = animator, ListTracks = [.. ListTracks.Select(t => t.Copy())] };
}
