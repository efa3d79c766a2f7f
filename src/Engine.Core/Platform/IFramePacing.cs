namespace Engine.Platform;

/// <summary>A backend whose frames wait for the display's refresh or a frame cap, and can be let run without.</summary>
public interface IFramePacing
{
    /// <summary>
    /// While true, each frame follows the last one at once, without waiting for the display or the frame cap; set
    /// back to false, the pacing the frames had returns.
    /// </summary>
    bool FramesUnpaced { get; set; }
}
