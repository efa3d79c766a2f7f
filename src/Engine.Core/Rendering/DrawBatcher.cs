using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Sits between the UI walk and a renderer and hands it fewer, larger meshes. Meshes with the same texture are merged
/// into one draw (vertices concatenated, indices re-based); a mesh may also join a batch a few draws back when it
/// overlaps none of the draws in between, so the picture stays what the draw order gives. An untextured mesh joins a
/// batch whose texture has a <see cref="Texture2D.WhiteTexelUv"/> (its uv moved there), and an untextured batch takes
/// on such a texture when a mesh of it joins. Clips are not passed on: each mesh is cut to the clip in force in its
/// vertices (an axis-aligned quad by its rect, other triangles by Sutherland–Hodgman, with texture coordinates and
/// colours interpolated) on the renderer's pixel grid, so a masked list draws in the same batch as its surroundings
/// and covers the pixels a scissor would. Only <see cref="DrawText"/>, which the backend draws by itself, is clipped
/// by the renderer.
/// </summary>
/// <remarks>
/// <see cref="Begin"/> sets the renderer that receives the draws and <see cref="Flush"/> draws what is pending; used
/// as a renderer of its own, <see cref="BeginFrame"/> and <see cref="EndFrame"/> do both. A renderer that implements
/// <see cref="IBatchRenderer"/> gets each batch with its slot (its place in the frame's order) and a version that
/// stays the same while the slot's vertices and indices do, so it can draw an unchanged batch from what it kept.
/// Buffers grow once and are reused, so a steady frame allocates nothing.
/// </remarks>
public sealed partial class DrawBatcher : IRenderer
{
    /// <summary>How many batches back a mesh may join one with its texture.</summary>
    public const int Lookback = 8;

    /// <summary>The most vertices one batch holds (its indices fit 16 bits).</summary>
    public const int MaxBatchVertices = ushort.MaxValue + 1;

    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];
    private static long s_lastVersion;

    private readonly Batch[] _batches = new Batch[Lookback];
    private SlotStore _previous = new();
    private SlotStore _current = new();
    private Rect[] _clips = new Rect[16];
    private int _clipDepth;
    private int _batchCount;
    private int _slotCount;
    private IRenderer? _target;

    public DrawBatcher()
    {
        for (var i = 0; i < _batches.Length; i++)
        {
            _batches[i] = new Batch();
        }
    }

    /// <summary>A batcher that draws to <paramref name="target"/> (what <see cref="BeginFrame"/> begins).</summary>
    public DrawBatcher(IRenderer target)
        : this()
    {
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
    }

    /// <summary>Meshes handed to the renderer since <see cref="Begin"/>.</summary>
    public int DrawCount { get; private set; }

    /// <summary>Meshes received since <see cref="Begin"/>, drawn or clipped away.</summary>
    public int MeshCount { get; private set; }

    /// <summary>Batches since <see cref="Begin"/> whose vertices or indices differ from their slot's in the frame before.</summary>
    public int ChangedCount { get; private set; }

    public Vector2 CanvasSize => Target.CanvasSize;

    public float PixelsPerUnit => Target.PixelsPerUnit;

    private IRenderer Target => _target ?? throw new InvalidOperationException("DrawBatcher.Begin was not called.");

    private bool HasClip => _clipDepth > 0;

    private Rect Clip => _clips[_clipDepth - 1];

    /// <summary>Starts batching for <paramref name="target"/>, inside a frame it has begun.</summary>
    public void Begin(IRenderer target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
        _clipDepth = 0;
        _batchCount = 0;
        _slotCount = 0;
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        DrawCount = 0;
        MeshCount = 0;
        ChangedCount = 0;
    }

    /// <summary>Draws every pending batch to the renderer, in order.</summary>
    public void Flush()
    {
        for (var i = 0; i < _batchCount; i++)
        {
            Submit(_batches[i]);
        }

        _batchCount = 0;
    }

    public void BeginFrame(Color clear)
    {
        Target.BeginFrame(clear);
        Begin(Target);
    }

    public void EndFrame()
    {
        Flush();
        Target.EndFrame();
    }

    public void PushClip(Rect rect)
    {
        if (_clipDepth == _clips.Length)
        {
            Array.Resize(ref _clips, _clips.Length * 2);
        }

        if (rect.Width < 0 || rect.Height < 0 || float.IsNaN(rect.Width) || float.IsNaN(rect.Height))
        {
            rect = new Rect(rect.X, rect.Y, 0, 0);
        }

        rect = SnapToPixels(rect, Target.PixelsPerUnit);
        _clips[_clipDepth] = HasClip ? Clip.Intersect(rect) : rect;
        _clipDepth++;
    }

    /// <summary>
    /// The rect with its edges moved to the nearest pixel boundary, where a renderer's scissor would put them, so that a
    /// mesh cut to it covers the same pixels (also under multisampling).
    /// </summary>
    public static Rect SnapToPixels(Rect rect, float pixelsPerUnit)
    {
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit) || rect.IsEmpty)
        {
            return rect;
        }

        return Rect.FromMinMax(
            MathF.Round(rect.XMin * pixelsPerUnit) / pixelsPerUnit,
            MathF.Round(rect.YMin * pixelsPerUnit) / pixelsPerUnit,
            MathF.Round(rect.XMax * pixelsPerUnit) / pixelsPerUnit,
            MathF.Round(rect.YMax * pixelsPerUnit) / pixelsPerUnit);
    }

    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip was called without a matching PushClip.");
        }

        _clipDepth--;
    }

    /// <summary>Drawn as an untextured quad, clipped and batched like any mesh.</summary>
    public void FillRect(Rect rect, Color color)
    {
        if (rect.IsEmpty)
        {
            return;
        }

        Span<UiVertex> quad =
        [
            new(new Vector2(rect.XMin, rect.YMin), Vector2.Zero, color),
            new(new Vector2(rect.XMax, rect.YMin), new Vector2(1, 0), color),
            new(new Vector2(rect.XMax, rect.YMax), Vector2.One, color),
            new(new Vector2(rect.XMin, rect.YMax), new Vector2(0, 1), color),
        ];
        DrawMesh(null, quad, QuadIndices);
    }

    /// <summary>Draws what is pending first, then the text, under the renderer's own clip when one is in force.</summary>
    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        var target = Target;
        Flush();
        if (!HasClip)
        {
            target.DrawText(text, position, size, color);
            return;
        }

        if (Clip.IsEmpty)
        {
            return;
        }

        target.PushClip(Clip);
        target.DrawText(text, position, size, color);
        target.PopClip();
    }

    /// <exception cref="ArgumentException">The index count is not a multiple of 3, or an index is out of range.</exception>
    public void DrawMesh(Texture2D? texture, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices)
    {
        _ = Target;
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

        MeshCount++;
        if (indices.Length == 0 || texture is { IsDestroyed: true })
        {
            return;
        }

        var bounds = BoundsOf(vertices);
        if (HasClip)
        {
            var clip = Clip;
            if (clip.IsEmpty || bounds.XMin >= clip.XMax || bounds.XMax <= clip.XMin || bounds.YMin >= clip.YMax || bounds.YMax <= clip.YMin)
            {
                return;
            }

            if (bounds.XMin < clip.XMin || bounds.XMax > clip.XMax || bounds.YMin < clip.YMin || bounds.YMax > clip.YMax)
            {
                _itemVertexCount = 0;
                _itemIndexCount = 0;
                if (!TryClipQuad(vertices, indices, clip))
                {
                    ClipTriangles(vertices, indices, clip);
                }

                if (_itemIndexCount == 0)
                {
                    return;
                }

                vertices = _itemVertices.AsSpan(0, _itemVertexCount);
                indices = _itemIndices.AsSpan(0, _itemIndexCount);
                bounds = BoundsOf(vertices);
            }
        }

        if (vertices.Length > MaxBatchVertices)
        {
            // Too large for a batch of its own: drawn as it is, in its place.
            Flush();
            Target.DrawMesh(texture, vertices, indices);
            DrawCount++;
            return;
        }

        Add(texture, vertices, indices, bounds);
    }

    /// <summary>Puts the mesh into the latest batch it can share that no draw since overlaps, or a new one.</summary>
    private void Add(Texture2D? texture, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, Rect bounds)
    {
        Batch? batch = null;
        for (var k = _batchCount - 1; k >= 0; k--)
        {
            var candidate = _batches[k];
            if (candidate.VertexCount + vertices.Length <= MaxBatchVertices && CanShare(candidate.Texture, texture))
            {
                batch = candidate;
                break;
            }

            if (candidate.Bounds.Overlaps(bounds))
            {
                break;
            }
        }

        if (batch is null)
        {
            if (_batchCount == _batches.Length)
            {
                // The oldest batch is out of reach from now on: draw it and reuse its buffers.
                var oldest = _batches[0];
                Submit(oldest);
                Array.Copy(_batches, 1, _batches, 0, _batches.Length - 1);
                _batches[^1] = oldest;
                _batchCount--;
            }

            batch = _batches[_batchCount++];
            batch.Start(texture);
        }
        else if (batch.Texture is null && texture is not null)
        {
            // The untextured meshes so far draw from the texture's white texel from now on.
            batch.TakeTexture(texture);
        }

        if (texture is null && batch.Texture?.WhiteTexelUv is { } white)
        {
            batch.Append(vertices, indices, bounds, white);
        }
        else
        {
            batch.Append(vertices, indices, bounds);
        }
    }

    /// <summary>Whether a mesh with <paramref name="texture"/> can draw in a batch of <paramref name="batch"/>.</summary>
    private static bool CanShare(Texture2D? batch, Texture2D? texture) =>
        ReferenceEquals(batch, texture) ||
        (texture is null && batch!.WhiteTexelUv is not null) ||
        (batch is null && texture!.WhiteTexelUv is not null);

    private void Submit(Batch batch)
    {
        if (batch.IndexCount == 0)
        {
            return;
        }

        var vertices = batch.Vertices.AsSpan(0, batch.VertexCount);
        var indices = batch.Indices.AsSpan(0, batch.IndexCount);
        if (Target is IBatchRenderer retaining)
        {
            var version = Retain(batch);
            retaining.DrawBatch(new MeshBatch(_slotCount - 1, version, batch.MeshCount, batch.Texture, vertices, indices));
        }
        else
        {
            Target.DrawMesh(batch.Texture, vertices, indices);
        }

        DrawCount++;
        batch.Start(null);
    }

    /// <summary>
    /// Gives the batch the next slot and returns the version of its contents: the slot's version of the frame before
    /// when the vertices and indices are the same, a new one when not. Each frame's contents are copied one after
    /// another into one store, kept for the next frame to compare with; two stores take turns.
    /// </summary>
    private long Retain(Batch batch)
    {
        var vertices = batch.Vertices.AsSpan(0, batch.VertexCount);
        var indices = batch.Indices.AsSpan(0, batch.IndexCount);
        var slot = _slotCount++;
        long version = 0;
        if (slot < _previous.SlotCount)
        {
            var kept = _previous.Slots[slot];
            if (kept.VertexCount == vertices.Length && kept.IndexCount == indices.Length &&
                MemoryMarshal.AsBytes(vertices).SequenceEqual(MemoryMarshal.AsBytes(_previous.Vertices.AsSpan(kept.FirstVertex, kept.VertexCount))) &&
                indices.SequenceEqual(_previous.Indices.AsSpan(kept.FirstIndex, kept.IndexCount)))
            {
                version = kept.Version;
            }
        }

        if (version == 0)
        {
            version = Interlocked.Increment(ref s_lastVersion);
            ChangedCount++;
        }

        _current.Add(vertices, indices, version);
        return version;
    }

    private static Rect BoundsOf(ReadOnlySpan<UiVertex> vertices)
    {
        if (vertices.IsEmpty)
        {
            return default;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly var v in vertices)
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }

        return Rect.FromMinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Where a slot's contents lie in a store, and their version.</summary>
    private readonly record struct SlotRange(int FirstVertex, int VertexCount, int FirstIndex, int IndexCount, long Version);

    /// <summary>The contents of one frame's slots, one after another; grows once to the most a frame has held.</summary>
    private sealed class SlotStore
    {
        public UiVertex[] Vertices = new UiVertex[1024];
        public int[] Indices = new int[1536];
        public SlotRange[] Slots = new SlotRange[32];
        public int VertexCount;
        public int IndexCount;
        public int SlotCount;

        public void Clear() => VertexCount = IndexCount = SlotCount = 0;

        public void Add(ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, long version)
        {
            if (Vertices.Length < VertexCount + vertices.Length)
            {
                Array.Resize(ref Vertices, Math.Max(VertexCount + vertices.Length, Vertices.Length * 2));
            }

            if (Indices.Length < IndexCount + indices.Length)
            {
                Array.Resize(ref Indices, Math.Max(IndexCount + indices.Length, Indices.Length * 2));
            }

            if (Slots.Length == SlotCount)
            {
                Array.Resize(ref Slots, Slots.Length * 2);
            }

            vertices.CopyTo(Vertices.AsSpan(VertexCount));
            indices.CopyTo(Indices.AsSpan(IndexCount));
            Slots[SlotCount++] = new SlotRange(VertexCount, vertices.Length, IndexCount, indices.Length, version);
            VertexCount += vertices.Length;
            IndexCount += indices.Length;
        }
    }

    /// <summary>The meshes merged into one draw: one texture, their vertices and re-based indices, their bounds.</summary>
    private sealed class Batch
    {
        public Texture2D? Texture { get; private set; }

        public UiVertex[] Vertices { get; private set; } = new UiVertex[256];

        public int[] Indices { get; private set; } = new int[384];

        public int VertexCount { get; private set; }

        public int IndexCount { get; private set; }

        public int MeshCount { get; private set; }

        public Rect Bounds { get; private set; }

        public void Start(Texture2D? texture)
        {
            Texture = texture;
            VertexCount = 0;
            IndexCount = 0;
            MeshCount = 0;
            Bounds = default;
        }

        /// <summary>Draws the untextured vertices so far from the white texel of <paramref name="texture"/>.</summary>
        public void TakeTexture(Texture2D texture)
        {
            var white = texture.WhiteTexelUv!.Value;
            for (var i = 0; i < VertexCount; i++)
            {
                Vertices[i] = Vertices[i] with { Uv = white };
            }

            Texture = texture;
        }

        public void Append(ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, Rect bounds, Vector2? uv = null)
        {
            if (Vertices.Length < VertexCount + vertices.Length)
            {
                var grown = Vertices;
                Array.Resize(ref grown, Math.Max(VertexCount + vertices.Length, Vertices.Length * 2));
                Vertices = grown;
            }

            if (Indices.Length < IndexCount + indices.Length)
            {
                var grown = Indices;
                Array.Resize(ref grown, Math.Max(IndexCount + indices.Length, Indices.Length * 2));
                Indices = grown;
            }

            var target = Vertices.AsSpan(VertexCount, vertices.Length);
            vertices.CopyTo(target);
            if (uv is { } white)
            {
                for (var i = 0; i < target.Length; i++)
                {
                    target[i] = target[i] with { Uv = white };
                }
            }

            for (var i = 0; i < indices.Length; i++)
            {
                Indices[IndexCount + i] = indices[i] + VertexCount;
            }

            Bounds = VertexCount == 0
                ? bounds
                : Rect.FromMinMax(
                    MathF.Min(Bounds.XMin, bounds.XMin),
                    MathF.Min(Bounds.YMin, bounds.YMin),
                    MathF.Max(Bounds.XMax, bounds.XMax),
                    MathF.Max(Bounds.YMax, bounds.YMax));
            VertexCount += vertices.Length;
            IndexCount += indices.Length;
            MeshCount++;
        }
    }
}

/// <summary>
/// A renderer that keeps the geometry of batches between frames. Each batch comes with its slot, its place among
/// the frame's batches, and the version of its contents: a slot drawn again with the version it kept has the very
/// same vertices and indices, so the renderer may draw from what it kept without taking them again.
/// </summary>
public interface IBatchRenderer : IRenderer
{
    void DrawBatch(in MeshBatch batch);
}

/// <summary>
/// One merged draw: <see cref="Slot"/> is its place among the frame's batches, <see cref="Version"/> names
/// its vertices and indices (equal versions, equal contents), <see cref="MeshCount"/> how many meshes it holds.
/// Vertices are in canvas units with straight-alpha colours, as <see cref="IRenderer.DrawMesh"/> takes them; there
/// are at most <see cref="DrawBatcher.MaxBatchVertices"/>.
/// </summary>
public readonly ref struct MeshBatch(int slot, long version, int meshCount, Texture2D? texture, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices)
{
    public int Slot { get; } = slot;

    public long Version { get; } = version;

    public int MeshCount { get; } = meshCount;

    public Texture2D? Texture { get; } = texture;

    public ReadOnlySpan<UiVertex> Vertices { get; } = vertices;

    public ReadOnlySpan<int> Indices { get; } = indices;
}
