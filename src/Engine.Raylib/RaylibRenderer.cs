using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws canvas units through the <see cref="CanvasViewport"/>: everything is clipped to the canvas, and the rest
/// of the window is filled with the letterbox colour. Made and owned by <see cref="RaylibBackend"/>.
/// <para>
/// Meshes go through rlgl's batch as triangles with premultiplied-alpha blending: textures are uploaded
/// premultiplied (<see cref="GpuTextureCache"/>) and vertex colours, which callers give in straight alpha, are
/// premultiplied as they are sent, so textured and untextured draws blend alike and filtered edges keep their
/// colour. Textures are uploaded on first draw and kept in step with their version; clips are scissor rectangles in
/// framebuffer pixels. Face culling is off while a frame is drawn, so a mirrored mesh shows.
/// </para>
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    // Vertices checked against the batch's room at a time: a multiple of 3, well under the batch's 32768.
    private const int ChunkVertices = 3 * 1024;

    private readonly Color _letterbox;
    private readonly GpuTextureCache _textures = new();
    private readonly ClipStack _clips;
    private Font _font;
    private bool _inFrame;
    private uint _whiteTexture;
    private PixelRect _scissor;
    private bool _warnedOpenClips;
    private RenderStats _counting;
    private uint _lastTexture;

    internal RaylibRenderer(Vector2 canvasSize, Color letterbox)
    {
        _letterbox = letterbox;
        _clips = new ClipStack(canvasSize);
        Viewport = CanvasViewport.Fit(canvasSize, Vector2.Zero, Vector2.Zero);
    }

    public Vector2 CanvasSize => Viewport.CanvasSize;

    /// <summary>Framebuffer pixels per canvas unit: what text and vector art are rasterised at to stay sharp.</summary>
    public float PixelsPerUnit => Viewport.PixelScale.Y;

    /// <summary>The mapping of the current frame; updated when the window changes size.</summary>
    public CanvasViewport Viewport { get; private set; }

    /// <summary>True between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.</summary>
    public bool InFrame => _inFrame;

    /// <summary>How many textures have a copy on the GPU now.</summary>
    public int GpuTextureCount => _textures.Count;

    /// <summary>The clip in force, in canvas units (the canvas when nothing is pushed).</summary>
    public Rect CurrentClip => _clips.Current;

    /// <summary>What the last finished frame handed the driver.</summary>
    public RenderStats Stats { get; private set; }

    /// <summary>True after <see cref="EndFrame"/> until the frame is presented: the back buffer holds the finished frame.</summary>
    internal bool FrameFinished { get; private set; }

    public void BeginFrame(Color clear)
    {
        if (_inFrame)
        {
            throw new InvalidOperationException("BeginFrame called twice without EndFrame.");
        }

        UpdateViewport();
        if (_font.Texture.Id == 0)
        {
            _font = Rl.GetFontDefault();
        }

        if (_whiteTexture == 0)
        {
            _whiteTexture = Rlgl.GetTextureIdDefault();
        }

        _textures.Collect();
        Rl.BeginDrawing();
        _inFrame = true;
        FrameFinished = false;
        Rl.ClearBackground(ToRaylib(_letterbox));
        _clips.Reset(CanvasSize);
        _scissor = default;
        _counting = default;
        _lastTexture = 0;

        if (Viewport.IsEmpty)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableScissorTest();
        ApplyClip(force: true);
        FillRect(new Rect(0, 0, CanvasSize.X, CanvasSize.Y), clear);
    }

    public void FillRect(Rect rect, Color color)
    {
        if (!_inFrame || _scissor.IsEmpty || rect.IsEmpty || color.A <= 0f)
        {
            return;
        }

        var r = Viewport.CanvasToWindow(rect);
        Rl.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), ToPremultiplied(color));
    }

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        if (!_inFrame || _scissor.IsEmpty || string.IsNullOrEmpty(text) || size <= 0f || color.A <= 0f)
        {
            return;
        }

        var topLeft = Viewport.CanvasToWindow(position);
        var windowSize = size * Viewport.Scale.Y;
        Rl.DrawTextEx(_font, text, topLeft, windowSize, Spacing(windowSize), ToPremultiplied(color));
    }

    public void PushClip(Rect rect)
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("PushClip called outside BeginFrame and EndFrame.");
        }

        _clips.Push(rect);
        ApplyClip(force: false);
    }

    public void PopClip()
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("PopClip called outside BeginFrame and EndFrame.");
        }

        _clips.Pop();
        ApplyClip(force: false);
    }

    /// <summary>
    /// Draws indexed triangles. Positions are canvas units, uv (0, 0) is the texture's bottom left, colours are
    /// straight alpha (premultiplied here) and multiply the texture. A destroyed texture draws nothing.
    /// </summary>
    /// <exception cref="ArgumentException">The index count is not a multiple of 3, or an index is out of range.</exception>
    public void DrawMesh(EngineTexture? texture, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"{indices.Length} indices do not make whole triangles.", nameof(indices));
        }

        foreach (var index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), index, $"An index is outside the {vertices.Length} vertices.");
            }
        }

        if (!_inFrame || _scissor.IsEmpty || indices.Length == 0)
        {
            return;
        }

        var textureId = texture is null ? _whiteTexture : _textures.Prepare(texture);
        if (textureId == 0)
        {
            return;
        }

        _counting.Meshes++;
        _counting.VerticesSent += indices.Length;
        if (textureId != _lastTexture)
        {
            // rlgl starts a new draw call for every texture change.
            if (_lastTexture != 0)
            {
                _counting.TextureSwitches++;
            }

            _counting.DrawCalls++;
            _lastTexture = textureId;
        }

        var scale = Viewport.Scale;
        var offset = Viewport.Offset;
        var top = Viewport.CanvasSize.Y;
        // rlgl starts a new draw with its default texture when the mode changes, and a new draw made by a texture
        // change starts in quad mode: set the texture, the mode, then the texture again on the now empty draw.
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        for (var start = 0; start < indices.Length; start += ChunkVertices)
        {
            var end = Math.Min(indices.Length, start + ChunkVertices);

            // Draws the batch first when the chunk would not fit; the mode and texture carry over.
            Rlgl.CheckRenderBatchLimit(end - start);
            for (var i = start; i < end; i++)
            {
                ref readonly var v = ref vertices[indices[i]];
                var (r, g, b, a) = v.Color.ToBytes();
                Rlgl.Color4ub(GpuTextureCache.Multiply(r, a), GpuTextureCache.Multiply(g, a), GpuTextureCache.Multiply(b, a), a);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(offset.X + (v.Position.X * scale.X), offset.Y + ((top - v.Position.Y) * scale.Y));
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The size of one line of text in canvas units, as <see cref="DrawText"/> draws it.</summary>
    public Vector2 MeasureText(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f)
        {
            return Vector2.Zero;
        }

        var font = _font.Texture.Id == 0 ? Rl.GetFontDefault() : _font;
        return Rl.MeasureTextEx(font, text, size, Spacing(size));
    }

    public void EndFrame()
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("EndFrame called without BeginFrame.");
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        if (_clips.Depth != 0 && !_warnedOpenClips)
        {
            _warnedOpenClips = true;
            Log.Warning($"[RaylibRenderer] A frame ended with {_clips.Depth} clip(s) still pushed; every PushClip needs a PopClip");
        }

        _clips.Reset(CanvasSize);
        Stats = _counting;
        _inFrame = false;
        FrameFinished = true;
    }

    /// <summary>Reads the window's size and refits the canvas when it changed.</summary>
    internal void UpdateViewport()
    {
        var (window, framebuffer) = ReadWindowMetrics();
        if (window != Viewport.WindowSize || framebuffer != Viewport.FramebufferSize)
        {
            Viewport = CanvasViewport.Fit(CanvasSize, window, framebuffer);
        }
    }

    internal void MarkPresented() => FrameFinished = false;

    /// <summary>Frees the GPU copies of all textures; called before the window closes.</summary>
    internal void ReleaseGpuResources() => _textures.Dispose();

    /// <summary>Sets the scissor to the current clip in framebuffer pixels, drawing the batch first when it changes.</summary>
    private void ApplyClip(bool force)
    {
        if (Viewport.IsEmpty)
        {
            return;
        }

        var pixels = Viewport.CanvasToPixels(_clips.Current);
        if (!force && pixels == _scissor)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (_lastTexture != 0)
        {
            // The next mesh starts a new draw call even with the same texture.
            _counting.ClipFlushes++;
            _lastTexture = 0;
        }

        _scissor = pixels;
        if (!pixels.IsEmpty)
        {
            Rlgl.Scissor(pixels.X, pixels.YFromBottom((int)Viewport.FramebufferSize.Y), pixels.Width, pixels.Height);
        }
    }

    /// <summary>
    /// The window in window units (what drawing and the mouse use) and in framebuffer pixels. Raylib 5.5 reports
    /// the render size in points on macOS, where the framebuffer is the window times the DPI scale.
    /// </summary>
    private static (Vector2 Window, Vector2 Framebuffer) ReadWindowMetrics()
    {
        var window = new Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        var framebuffer = new Vector2(Rl.GetRenderWidth(), Rl.GetRenderHeight());
        if (OperatingSystem.IsMacOS() && framebuffer == window)
        {
            framebuffer = window * Rl.GetWindowScaleDPI();
        }

        return (window, framebuffer);
    }

    // Raylib's own text functions space glyphs by a tenth of the size of its 10-pixel default font.
    private static float Spacing(float size) => size / 10f;

    internal static RlColor ToRaylib(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>The colour with its channels multiplied by its alpha, as the premultiplied blending draws it.</summary>
    internal static RlColor ToPremultiplied(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(GpuTextureCache.Multiply(r, a), GpuTextureCache.Multiply(g, a), GpuTextureCache.Multiply(b, a), a);
    }
}
