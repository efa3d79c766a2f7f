using System.Numerics;

namespace Engine.Raylib;

/// <summary>How <see cref="RaylibBackend"/> opens its window.</summary>
public sealed record WindowOptions
{
    public required string Title { get; init; }

    /// <summary>The window's size in window units when it opens.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The smallest size the player can shrink the window to.</summary>
    public int MinWidth { get; init; } = 270;

    public int MinHeight { get; init; } = 480;

    /// <summary>The canvas the game lays out on, in canvas units.</summary>
    public Vector2 CanvasSize { get; init; } = new(1080, 1920);

    public bool Resizable { get; init; } = true;

    public bool VSync { get; init; } = true;

    /// <summary>
    /// 4× multisampling. Off by default: the UI's solid edges carry their own coverage in their meshes (see
    /// <c>ShapeMesh</c>), which looks the same or better without it and spares the multisampled framebuffer.
    /// </summary>
    public bool Msaa4x { get; init; }

    public bool HighDpi { get; init; } = true;

    public int TargetFps { get; init; } = 60;

    /// <summary>The colour of the bars beside or above the canvas when the window's shape differs from it.</summary>
    public Color LetterboxColor { get; init; } = Color.Hex("#121016");
}
