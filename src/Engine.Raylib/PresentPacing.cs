namespace Engine.Raylib;

/// <summary>
/// When <see cref="RaylibBackend.Present"/> swaps a frame that was marked as equal to the last presented one: only
/// when the window changed since (resized, refocused, restored: it may have been drawn over) or the last swap is
/// <see cref="MaxSkipSeconds"/> old. Every other frame is presented.
/// </summary>
public static class PresentPacing
{
    /// <summary>The longest time the screen goes without a present while frames stay unchanged.</summary>
    public const double MaxSkipSeconds = 0.5;

    public static bool MustPresent(bool unchanged, bool windowChanged, double secondsSincePresent) =>
        !unchanged || windowChanged || secondsSincePresent >= MaxSkipSeconds;
}
