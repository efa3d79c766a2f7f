using System.Numerics;
using Dravolt.Tabs;
using Engine;
using Engine.UI;

namespace Dravolt.Windows;

/// <summary>The slide offsets of the sliding windows.</summary>
internal static class WindowSlide
{
    /// <summary>
    /// Where a window rests off the <paramref name="side"/> of its parent, as an anchored position: a parent width
    /// (or height) times <paramref name="multiplier"/> away from its resting place (0, 0). Reads the parent's rect
    /// afresh into <paramref name="parentSize"/>.
    /// </summary>
    public static Vector2 GetPos(RectTransform window, Side side, float multiplier, out Rect parentSize)
    {
        parentSize = window.Parent is RectTransform parent ? parent.Rect : default;
        return side switch
        {
            Side.Left => new Vector2(-parentSize.Width * multiplier, 0f),
            Side.Right => new Vector2(parentSize.Width * multiplier, 0f),
            Side.Top => new Vector2(0f, parentSize.Height * multiplier),
            Side.Bottom => new Vector2(0f, -parentSize.Height * multiplier),
            _ => Vector2.Zero,
        };
    }

    /// <summary>The window's own rect, for windows whose moving rect was not set.</summary>
    public static RectTransform OwnRect(Component window) =>
        window.Transform as RectTransform ?? throw new InvalidOperationException($"[{window.GetType().Name}] the window has no rect transform");
}
