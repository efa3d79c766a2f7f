namespace Platform.Skeleton;

/// <summary>A configuration asset that names one animation of a skeleton's data.</summary>
public sealed class AnimationReferenceAsset
{
    public AnimationReferenceAsset(SkeletonData skeletonData, string animationName)
    {
        ArgumentNullException.ThrowIfNull(skeletonData);
        ArgumentException.ThrowIfNullOrEmpty(animationName);
        SkeletonData = skeletonData;
        Name = animationName;
    }

    public SkeletonData SkeletonData { get; }

    /// <summary>The name of the animation the asset refers to.</summary>
    public string Name { get; }

    /// <summary>The animation itself.</summary>
    /// <exception cref="InvalidOperationException">The data has no animation of that name.</exception>
    public Animation Animation =>
        SkeletonData.FindAnimation(Name) ?? throw new InvalidOperationException($"The skeleton \"{SkeletonData.Name}\" has no animation \"{Name}\".");

    public override string ToString() => Name;
}
