using System.Numerics;
using System.Runtime.InteropServices;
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
/// <para>
/// Batches (<see cref="DrawBatch"/>) skip rlgl's batch: each slot keeps a vertex array with its own vertex and index
/// buffers, in canvas units with premultiplied colours, drawn with rlgl's default shader and a canvas-to-clip
/// matrix made at <see cref="BeginFrame"/>, so a window resize does not touch them. A slot is sent again only when
/// its version changes. <see cref="Stats"/> counts what rlgl and these draws hand the driver.
/// </para>
/// </summary>
public sealed class RaylibRenderer : IBatchRenderer
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    // Vertices checked against the batch's room at a time: a multiple of 3, well under the batch's 32768.
    private const int ChunkVertices = 3 * 1024;

    private readonly Color _letterbox;
    private readonly GpuTextureCache _textures = new();
    private readonly ClipStack _clips;
    private Font _font;
    private Raylib_cs.Texture2D _fontTexture;
    private bool _inFrame;
    private uint _whiteTexture;
    private PixelRect _scissor;
    private bool _warnedOpenClips;
    private RenderStats _counting;
    private uint _lastTexture;

    // Batches kept on the GPU by slot, and what rlgl's own batch is gathering now (texture 0: nothing).
    private readonly List<GpuBatch> _gpuBatches = [];
    private GpuVertex[] _staging = new GpuVertex[256];
    private ushort[] _stagingIndices = new ushort[384];
    private Matrix4x4 _canvasMvp;
    private (uint Texture, bool Quads) _openDraw;
    private bool _keptDrawing;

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
            _font = PremultipliedDefaultFont();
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
        _openDraw = default;

        if (Viewport.IsEmpty)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableScissorTest();
        _canvasMvp = CanvasMvp();
        ApplyClip(force: true);
        if (clear.A >= 1f)
        {
            // Cleared inside the scissor, which holds the canvas now: no vertices.
            Rl.ClearBackground(ToRaylib(clear));
        }
        else
        {
            FillRect(new Rect(0, 0, CanvasSize.X, CanvasSize.Y), clear);
        }
    }

    public void FillRect(Rect rect, Color color)
    {
        if (!_inFrame || _scissor.IsEmpty || rect.IsEmpty || color.A <= 0f)
        {
            return;
        }

        EndKeptDrawing();
        CountImmediate(_whiteTexture, quads: true, 4);
        var r = Viewport.CanvasToWindow(rect);
        Rl.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), ToPremultiplied(color));
    }

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        if (!_inFrame || _scissor.IsEmpty || string.IsNullOrEmpty(text) || size <= 0f || color.A <= 0f)
        {
            return;
        }

        EndKeptDrawing();
        CountImmediate(_font.Texture.Id, quads: true, 4 * RenderStats.DrawnGlyphs(text));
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
        EndKeptDrawing();
        CountImmediate(textureId, quads: false, indices.Length);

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

            // Draws the batch first when the chunk would not fit; the mode and texture carry over to a new draw call.
            if (Rlgl.CheckRenderBatchLimit(end - start))
            {
                CountDrawCall(textureId);
            }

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

        EndKeptDrawing();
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

    /// <summary>Frees the GPU copies of all textures and the kept batches; called before the window closes.</summary>
    internal void ReleaseGpuResources()
    {
        if (_fontTexture.Id != 0)
        {
            Rl.UnloadTexture(_fontTexture);
            _fontTexture = default;
            _font = default;
        }

        _textures.Dispose();
        foreach (var batch in _gpuBatches)
        {
            batch.Release();
        }

        _gpuBatches.Clear();
    }

    /// <summary>How many batch slots hold vertex buffers on the GPU now.</summary>
    public int GpuBatchCount => _gpuBatches.Count(b => b.Vao != 0);

    /// <summary>
    /// Draws a batch from the vertex buffer of its slot: sent (into the slot's buffers, grown when needed) only when
    /// the slot does not hold the batch's version, drawn with one call of rlgl's default shader either way.
    /// </summary>
    public unsafe void DrawBatch(in MeshBatch batch)
    {
        var vertices = batch.Vertices;
        var indices = batch.Indices;
        if (vertices.Length > DrawBatcher.MaxBatchVertices)
        {
            DrawMesh(batch.Texture, vertices, indices);
            return;
        }

        if (!_inFrame || _scissor.IsEmpty || indices.Length == 0)
        {
            return;
        }

        // Bringing a texture up to date flushes rlgl's batch, which unbinds the shader and vertex array of a run
        // of kept batches: the run ends first, so the batches after it still draw.
        if (_keptDrawing && batch.Texture is { } texture && !_textures.IsCurrent(texture))
        {
            EndKeptDrawing();
        }

        var textureId = batch.Texture is null ? _whiteTexture : _textures.Prepare(batch.Texture);
        if (textureId == 0)
        {
            return;
        }

        _counting.Meshes += batch.MeshCount;
        while (_gpuBatches.Count <= batch.Slot)
        {
            _gpuBatches.Add(new GpuBatch());
        }

        var gpu = _gpuBatches[batch.Slot];
        if (gpu.Version != batch.Version || gpu.Vao == 0)
        {
            Upload(gpu, vertices, indices);
            gpu.Version = batch.Version;
            _counting.VerticesSent += vertices.Length;
        }

        if (!_keptDrawing)
        {
            // What rlgl gathered so far goes first, so the order holds; then the shader and its uniforms are set
            // once for the run of kept batches that follows (rlgl's own draws set theirs again).
            if (_openDraw.Texture != 0)
            {
                Rlgl.DrawRenderBatchActive();
                _openDraw = default;
            }

            var locs = Rlgl.GetShaderLocsDefault();
            Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], _canvasMvp);
            var white = Vector4.One;
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
            var unit = 0;
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
            _keptDrawing = true;
        }

        CountDrawCall(textureId);
        Rlgl.EnableTexture(textureId);
        Rlgl.EnableVertexArray(gpu.Vao);
        Rlgl.DrawVertexArrayElements(0, gpu.IndexCount, null);
    }

    /// <summary>Ends a run of kept batches before rlgl draws again: unbinds what they bound.</summary>
    private void EndKeptDrawing()
    {
        if (!_keptDrawing)
        {
            return;
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _keptDrawing = false;
    }

    /// <summary>Converts the batch for the GPU (window-independent canvas positions, premultiplied colours) and sends it.</summary>
    private unsafe void Upload(GpuBatch gpu, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices)
    {
        var vertexRoom = Math.Max(vertices.Length, Math.Max(64, gpu.VertexCapacity));
        var indexRoom = Math.Max(indices.Length, Math.Max(96, gpu.IndexCapacity));
        if (gpu.VertexCapacity < vertices.Length)
        {
            vertexRoom = Math.Max(vertices.Length, gpu.VertexCapacity * 2);
        }

        if (gpu.IndexCapacity < indices.Length)
        {
            indexRoom = Math.Max(indices.Length, gpu.IndexCapacity * 2);
        }

        if (_staging.Length < vertexRoom)
        {
            _staging = new GpuVertex[Math.Max(vertexRoom, _staging.Length * 2)];
        }

        if (_stagingIndices.Length < indexRoom)
        {
            _stagingIndices = new ushort[Math.Max(indexRoom, _stagingIndices.Length * 2)];
        }

        for (var i = 0; i < vertices.Length; i++)
        {
            ref readonly var v = ref vertices[i];
            var (r, g, b, a) = v.Color.ToBytes();
            _staging[i] = new GpuVertex(v.Position, v.Uv, GpuTextureCache.Multiply(r, a), GpuTextureCache.Multiply(g, a), GpuTextureCache.Multiply(b, a), a);
        }

        for (var i = 0; i < indices.Length; i++)
        {
            _stagingIndices[i] = (ushort)indices[i];
        }

        var stride = sizeof(GpuVertex);
        fixed (GpuVertex* vertexData = _staging)
        fixed (ushort* indexData = _stagingIndices)
        {
            if (gpu.Vao == 0)
            {
                gpu.Vao = Rlgl.LoadVertexArray();
            }

            Rlgl.EnableVertexArray(gpu.Vao);
            if (gpu.VertexCapacity < vertices.Length)
            {
                if (gpu.Vbo != 0)
                {
                    Rlgl.UnloadVertexBuffer(gpu.Vbo);
                }

                gpu.Vbo = Rlgl.LoadVertexBuffer(vertexData, vertexRoom * stride, true);
                gpu.VertexCapacity = vertexRoom;
                var locs = Rlgl.GetShaderLocsDefault();
                var position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
                var uv = (uint)locs[(int)ShaderLocationIndex.VertexTexcoord01];
                var color = (uint)locs[(int)ShaderLocationIndex.VertexColor];
                Rlgl.SetVertexAttribute(position, 2, GlFloat, false, stride, 0);
                Rlgl.EnableVertexAttribute(position);
                Rlgl.SetVertexAttribute(uv, 2, GlFloat, false, stride, 8);
                Rlgl.EnableVertexAttribute(uv);
                Rlgl.SetVertexAttribute(color, 4, GlUnsignedByte, true, stride, 16);
                Rlgl.EnableVertexAttribute(color);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(gpu.Vbo, vertexData, vertices.Length * stride, 0);
            }

            if (gpu.IndexCapacity < indices.Length)
            {
                if (gpu.Ebo != 0)
                {
                    Rlgl.UnloadVertexBuffer(gpu.Ebo);
                }

                gpu.Ebo = Rlgl.LoadVertexBufferElement(indexData, indexRoom * sizeof(ushort), true);
                gpu.IndexCapacity = indexRoom;
            }
            else
            {
                Rlgl.UpdateVertexBufferElements(gpu.Ebo, indexData, indices.Length * sizeof(ushort), 0);
            }

            Rlgl.DisableVertexArray();
        }

        gpu.IndexCount = indices.Length;
    }

    /// <summary>
    /// Canvas units (y up) to clip space: the viewport's mapping into the window, then rlgl's modelview and
    /// projection of the frame.
    /// </summary>
    private Matrix4x4 CanvasMvp()
    {
        var scale = Viewport.Scale;
        var offset = Viewport.Offset;
        var toWindow = Raymath.MatrixMultiply(
            Raymath.MatrixScale(scale.X, -scale.Y, 1f),
            Raymath.MatrixTranslate(offset.X, offset.Y + (Viewport.CanvasSize.Y * scale.Y), 0f));
        return Raymath.MatrixMultiply(Raymath.MatrixMultiply(toWindow, Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
    }

    /// <summary>Vertices for rlgl's immediate batch: a new draw call when its texture or mode differs from the one gathering.</summary>
    private void CountImmediate(uint textureId, bool quads, int vertices)
    {
        _counting.VerticesSent += vertices;
        if (_openDraw.Texture != textureId || _openDraw.Quads != quads)
        {
            CountDrawCall(textureId);
            _openDraw = (textureId, quads);
        }
    }

    private void CountDrawCall(uint textureId)
    {
        _counting.DrawCalls++;
        if (_lastTexture != 0 && _lastTexture != textureId)
        {
            _counting.TextureSwitches++;
        }

        _lastTexture = textureId;
    }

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

        if (_openDraw.Texture != 0)
        {
            // The draw being gathered goes now; the next mesh starts a new draw call even with the same texture.
            Rlgl.DrawRenderBatchActive();
            _counting.ClipFlushes++;
            _openDraw = default;
        }

        _scissor = pixels;
        if (!pixels.IsEmpty)
        {
            Rlgl.Scissor(pixels.X, pixels.YFromBottom((int)Viewport.FramebufferSize.Y), pixels.Width, pixels.Height);
        }
    }

    /// <summary>
    /// Raylib's built-in font with its texture copied premultiplied: its empty texels are white with alpha 0, which the
    /// premultiplied blending would add as white boxes around every glyph.
    /// </summary>
    private Font PremultipliedDefaultFont()
    {
        var font = Rl.GetFontDefault();
        var image = Rl.LoadImageFromTexture(font.Texture);
        Rl.ImageAlphaPremultiply(ref image);
        _fontTexture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        if (_fontTexture.Id != 0)
        {
            font.Texture = _fontTexture;
        }

        return font;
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

    /// <summary>One vertex as the kept buffers hold it: canvas position, uv, premultiplied colour bytes.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private readonly struct GpuVertex(Vector2 position, Vector2 uv, byte r, byte g, byte b, byte a)
    {
        public readonly Vector2 Position = position;
        public readonly Vector2 Uv = uv;
        public readonly byte R = r;
        public readonly byte G = g;
        public readonly byte B = b;
        public readonly byte A = a;
    }

    /// <summary>A slot's vertex array with its vertex and index buffers, and the version of what they hold.</summary>
    private sealed class GpuBatch
    {
        public uint Vao;
        public uint Vbo;
        public uint Ebo;
        public int VertexCapacity;
        public int IndexCapacity;
        public int IndexCount;
        public long Version;

        public void Release()
        {
            if (Vao != 0)
            {
                Rlgl.UnloadVertexArray(Vao);
            }

            if (Vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(Vbo);
            }

            if (Ebo != 0)
            {
                Rlgl.UnloadVertexBuffer(Ebo);
            }

            Vao = Vbo = Ebo = 0;
            VertexCapacity = IndexCapacity = IndexCount = 0;
            Version = 0;
        }
    }
}
