using Engine;
using Engine.Logging;
using Engine.Tweens;

namespace Dravolt.SkeletonAnimation;

/// <summary>
/// Plays a choreography over several animators: per animator a list of tracks, each an ordered list of
/// animations. A track's first animation is set after its start offset, measured by one shared main sequence (the
/// animator's whole state is held at time scale 0 meanwhile); the others are queued behind it. Every start makes
/// a new main sequence and kills the one before without completing it.
/// </summary>
public class SkeletonAnimatorContainer : Component
{
    private List<SkeletonAnimatorTracksInfo> _skeletonAnimatorTracksInfos = [];
    private Sequence? _mainSequence;

    /// <summary>The choreography, one entry per animator (an animator may have several); filled when the object is built.</summary>
    public List<SkeletonAnimatorTracksInfo> SkeletonAnimatorTracksInfos => _skeletonAnimatorTracksInfos;

    /// <summary>The main sequence of the current start, or null.</summary>
    internal Sequence? MainSequence => _mainSequence;

    /// <summary>Starts every entry, in list order.</summary>
    public void DefaultStartContainerAnimation()
    {
        NewMainSequence();
        foreach (var info in _skeletonAnimatorTracksInfos)
        {
            StartEntry(info);
        }
    }

    /// <summary>Starts the first entry of that animator; with none, nothing starts (the main sequence is still new).</summary>
    public void StartOneAnimatorAnimation(SkeletonAnimator usedSkeletonAnimator)
    {
        NewMainSequence();
        var info = _skeletonAnimatorTracksInfos.Find(i => ReferenceEquals(i.SkeletonAnimator, usedSkeletonAnimator));
        if (info is not null)
        {
            StartEntry(info);
        }
    }

    /// <summary>Starts the entry at that position of the list (an entry, not a runtime track); outside the list nothing happens.</summary>
    public void PlayTrack(int numberTrack)
    {
        if (numberTrack < 0 || numberTrack >= _skeletonAnimatorTracksInfos.Count)
        {
            return;
        }

        NewMainSequence();
        StartEntry(_skeletonAnimatorTracksInfos[numberTrack]);
    }

    /// <summary>Ends the animations of every entry's animator; the main sequence is left alone.</summary>
    public void DefaultStopContainerAnimation()
    {
        foreach (var info in _skeletonAnimatorTracksInfos)
        {
            info.SkeletonAnimator?.EndAnimations();
        }
    }

    /// <summary>Every entry's cached skeleton back to its setup pose.</summary>
    public void DefaultDisposeContainerAnimation()
    {
        foreach (var info in _skeletonAnimatorTracksInfos)
        {
            info.SkeletonAnimator?.CachedSkeleton?.SetToSetupPose();
        }
    }

    /// <summary>Each animator once, at its first entry: its animations ended, then the setup pose again.</summary>
    public void DefaultResetContainerAnimation()
    {
        var done = new HashSet<SkeletonAnimator>(ReferenceEqualityComparer.Instance);
        foreach (var info in _skeletonAnimatorTracksInfos)
        {
            if (info.SkeletonAnimator is { } animator && done.Add(animator))
            {
                animator.EndAnimations();
                animator.CachedSkeleton?.SetToSetupPose();
            }
        }
    }

    protected override void OnCloned(Component original, CloneMap map)
    {
        // The entries name animators of the copied tree: the clone's entries name their copies.
        var source = ((SkeletonAnimatorContainer)original)._skeletonAnimatorTracksInfos;
        _skeletonAnimatorTracksInfos = [.. source.Select(i => i.Copy(map.Resolve(i.SkeletonAnimator)))];
    }

    private void NewMainSequence()
    {
        _mainSequence?.Kill(complete: false);
        _mainSequence = Tween.Sequence().SetTarget(this);
    }

    private void StartEntry(SkeletonAnimatorTracksInfo info)
    {
        if (info.SkeletonAnimator is not { } animator || animator.CachedAnimationState is not { } state)
        {
            Log.Warning($"[{this}] an entry has no initialized animator and does not start");
            return;
        }

        foreach (var track in info.ListTracks)
        {
            var previousDuration = 0f;
            for (var i = 0; i < track.ListAnimations.Count; i++)
            {
                var animation = track.ListAnimations[i];
                if (animation.SkeletonAnimation is not { } reference)
                {
                    Log.Warning($"[{this}] animation {i} of track {track.TrackIndex} names no animation and is skipped");
                    continue;
                }

                if (i == 0)
                {
                    if (animation.SequenceStartOffset != 0)
                    {
                        state.TimeScale = 0;
                    }

                    var hold = Tween.Sequence()
                        .AppendInterval(MathF.Max(0, animation.SequenceStartOffset))
                        .AppendCallback(() => state.TimeScale = 1);
                    _mainSequence!.Insert(0, hold);
                    animator.SetAnimation(track.TrackIndex, reference.Name, animation.SkeletonAnimationLoop);
                }
                else
                {
                    var delay = animation.SkeletonAnimationStartDelay != 0 ? animation.SkeletonAnimationStartDelay : previousDuration;
                    animator.AddAnimation(track.TrackIndex, reference.Name, animation.SkeletonAnimationLoop, delay);
                }

                previousDuration = reference.Animation.Duration;
            }
        }
    }
}
