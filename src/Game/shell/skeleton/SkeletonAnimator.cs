using System.Numerics;
using Engine;
using Engine.Logging;
using Platform.Skeleton;

namespace Dravolt.SkeletonAnimation;

/// <summary>
/// Small operations on one skeleton graphic: skin, set and queued animations, freeze, looping, moving a bone, and
/// stopping back to the setup pose. <see cref="Initialize"/> caches the graphic's state and skeleton when the
/// object wakes; a graphic given later needs an explicit <see cref="Initialize"/>. The animation operations do
/// nothing (with a warning) until then.
/// </summary>
public class SkeletonAnimator : Component
{
    private SkeletonGraphic? _skeletonObject;
    private AnimationState? _skeletonAnimationState;
    private Platform.Skeleton.Skeleton? _skeleton;
    [Cloned]
    private List<string>? _hasAnimationsReferenceAssets;
    [Cloned]
    private List<string>? _hasAnimationsSkins;

    /// <summary>The graphic this animator drives; set when the object is built.</summary>
    public SkeletonGraphic? SkeletonObject
    {
        get => _skeletonObject;
        set => _skeletonObject = value;
    }

    /// <summary>The names of the data's animations, as <see cref="PrepareSkeletonObjectInfo"/> found them.</summary>
    public IReadOnlyList<string> HasAnimationsReferenceAssets => (IReadOnlyList<string>?)_hasAnimationsReferenceAssets ?? [];

    /// <summary>The names of the data's skins, as <see cref="PrepareSkeletonObjectInfo"/> found them.</summary>
    public IReadOnlyList<string> HasAnimationsSkins => (IReadOnlyList<string>?)_hasAnimationsSkins ?? [];

    /// <summary>Whether the graphic's state and skeleton are cached.</summary>
    public bool IsInitialized => _skeletonAnimationState is not null;

    /// <summary>The cached animation state, null before <see cref="Initialize"/>.</summary>
    internal AnimationState? CachedAnimationState => _skeletonAnimationState;

    /// <summary>The cached skeleton, null before <see cref="Initialize"/>.</summary>
    internal Platform.Skeleton.Skeleton? CachedSkeleton => _skeleton;

    /// <summary>
    /// Once: caches the graphic's state and skeleton, updates the state by 0 seconds and, when the skin list is
    /// not empty, wears its first skin. Without a graphic that has a skeleton it does nothing and can be called
    /// again later.
    /// </summary>
    public void Initialize()
    {
        if (_skeletonAnimationState is not null || _skeletonObject is not { IsValid: true } graphic)
        {
            return;
        }

        _skeletonAnimationState = graphic.AnimationState;
        _skeleton = graphic.Skeleton;
        _skeletonAnimationState!.Update(0);
        if (_hasAnimationsSkins is { Count: > 0 } skins)
        {
            SetSkin(skins[0]);
        }
    }

    /// <summary>
    /// Fills the animation and skin name lists from the graphic's data and switches its premultiplied vertex
    /// colours off (the UI draws straight alpha).
    /// </summary>
    public void PrepareSkeletonObjectInfo()
    {
        if (_skeletonObject is null)
        {
            Log.Error($"[{this}] PrepareSkeletonObjectInfo cant be, SkeletonObject is null");
            return;
        }

        var data = _skeletonObject.SkeletonData;
        _hasAnimationsReferenceAssets = null;
        foreach (var animation in data?.Animations ?? [])
        {
            (_hasAnimationsReferenceAssets ??= new List<string>(data!.Animations.Count)).Add(animation.Name);
        }

        _skeletonObject.PremultipliedVertexColors = false;

        var skinList = data?.Skins ?? [];
        _hasAnimationsSkins = null;
        foreach (var skin in skinList)
        {
            (_hasAnimationsSkins ??= new List<string>(skinList.Count)).Add(skin.Name);
        }
    }

    /// <summary>Plays the animation on the track now.</summary>
    /// <exception cref="ArgumentException">The skeleton has no animation of that name.</exception>
    public void SetAnimation(int trackIndex, string animationName, bool loop)
    {
        if (Require(nameof(SetAnimation)) is { } state)
        {
            state.SetAnimation(trackIndex, animationName, loop);
        }
    }

    /// <summary>Queues the animation on the track with that delay.</summary>
    /// <exception cref="ArgumentException">The skeleton has no animation of that name.</exception>
    public void AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        if (Require(nameof(AddAnimation)) is { } state)
        {
            state.AddAnimation(trackIndex, animationName, loop, delay);
        }
    }

    /// <summary>Sets the graphic's freeze switch: a frozen graphic does not advance.</summary>
    public void SetFreezeAnimationState(bool isFreeze)
    {
        if (_skeletonObject is not null)
        {
            _skeletonObject.Freeze = isFreeze;
        }
    }

    /// <summary>Sets the looping of the track's current entry; a track without one is left alone.</summary>
    public void SetLoopAnimationState(int trackIndex, bool isLoop)
    {
        if (Require(nameof(SetLoopAnimationState))?.GetCurrent(trackIndex) is { } entry)
        {
            entry.Loop = isLoop;
        }
    }

    /// <summary>Stops every track (each through an empty animation at its start) and returns to the setup pose.</summary>
    public void EndAnimations()
    {
        if (_skeletonAnimationState is not { } state)
        {
            return;
        }

        var tracks = state.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            if (tracks[i] is not null)
            {
                state.SetEmptyAnimation(i, 0).TrackTime = 0;
            }
        }

        state.ClearTracks();
        _skeleton?.SetToSetupPose();
    }

    /// <summary>Returns the skeleton to its setup pose.</summary>
    public void DisposeAnimator() => (_skeleton ?? _skeletonObject?.Skeleton)?.SetToSetupPose();

    /// <summary>Wears the skin, resets the slots to the setup pose and poses the skeleton from the state again.</summary>
    /// <exception cref="ArgumentException">The skeleton has no skin of that name.</exception>
    public void SetSkin(string skinName)
    {
        if (Require(nameof(SetSkin)) is not { } state || _skeleton is null)
        {
            return;
        }

        _skeleton.SetSkin(skinName);
        _skeleton.SetSlotsToSetupPose();
        state.Apply(_skeleton);
    }

    /// <summary>
    /// Moves the named bone so that it lands on <paramref name="position"/>, a world point (z unused); an unknown
    /// bone changes nothing. Animations that key the bone move it again at their next apply.
    /// </summary>
    public void SetBoneWorldPos(string bone, Vector3 position)
    {
        if (Require(nameof(SetBoneWorldPos)) is null || _skeleton?.FindBone(bone) is not { } target || _skeletonObject is null)
        {
            return;
        }

        var local = _skeletonObject.Transform.InverseTransformPoint(position);
        target.SetPositionSkeletonSpace(new Vector2(local.X, local.Y) / SkeletonGraphic.PixelsPerUnit);
    }

    public void SetBoneWorldPos(string bone, float x, float y, float z) => SetBoneWorldPos(bone, new Vector3(x, y, z));

    protected override void Awake() => Initialize();

    protected override void OnDestroy()
    {
        if (_skeletonAnimationState is not null)
        {
            EndAnimations();
            _skeleton?.SetToSetupPose();
        }
    }

    private AnimationState? Require(string operation)
    {
        if (_skeletonAnimationState is null)
        {
            Log.Warning($"[{this}] {operation} cant be, the animator is not initialized");
        }

        return _skeletonAnimationState;
    }
}
