namespace Dravolt.Windows;

/// <summary>The transition of a <see cref="BaseWindowAnimatedMultiple"/>.</summary>
public enum AnimationWindowType
{
    /// <summary>A fade of the whole window.</summary>
    alpha = 0,

    /// <summary>A slide in from one side of the parent and out to another.</summary>
    pos = 1,

    /// <summary>No transition: the window appears and vanishes at once.</summary>
    none = 255,
}
