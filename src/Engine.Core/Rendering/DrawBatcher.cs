using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Sits between the UI walk and a renderer and hands it fewer, larger meshes. Meshes with the same texture are merged
/// into one draw (vertices concatenated, indices re-based); a mesh may also join a batch a few draws back when it
/// overlaps none of the draws in between, so the picture stays what the draw order gives. Clips are not passed on:
/// each mesh is cut to the clip in force in its vertices (an axis-aligned quad by its rect, other triangles by
/// Sutherland–Hodgman, with texture coordinates and colours interpolated) on the renderer's pixel grid, so a masked
/// list draws in the same batch as its surroundings and covers the pixels a scissor would. Only <see cref="DrawText"/>, which the backend draws by itself, is clipped by the renderer.
/// </summary>
/// <remarks>
/// <see cref="Begin"/> sets the renderer that receives the draws and <see cref="Flush"/> draws what is pending; used
/// as a renderer of its own, <see cref="BeginFrame"/> and <see cref="EndFrame"/> do both. Buffers grow once and are
/// reused, so a steady frame allocates nothing.
/// </remarks>
public sealed class DrawBatcher : IRenderer
{
    /// <summary>How many batches back a mesh may join one with its texture.</summary>
    public const int Lookback = 8;

    private const float AffineTolerance = 1e-5f;

    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];

    private readonly Batch[] _batches = new Batch[Lookback];
    private Rect[] _clips = new Rect[16];
    private int _clipDepth;
    private int _batchCount;
    private IRenderer? _target;

    // The mesh being added, already clipped.
    private UiVertex[] _itemVertices = new UiVertex[256];
    private int[] _itemIndices = new int[384];
    private int _itemVertexCount;
    private int _itemIndexCount;
    private int[] _remap = new int[256];
    private UiVertex[] _polygon = new UiVertex[16];
    private UiVertex[] _polygonScratch = new UiVertex[16];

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
        DrawCount = 0;
        MeshCount = 0;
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
        if (indices.Length == 0 || !ClipItem(vertices, indices, out var bounds))
        {
            return;
        }

        Add(texture, bounds);
    }

    /// <summary>Puts the clipped mesh into the latest batch with its texture that no draw since overlaps, or a new one.</summary>
    private void Add(Texture2D? texture, Rect bounds)
    {
        Batch? batch = null;
        for (var k = _batchCount - 1; k >= 0; k--)
        {
            var candidate = _batches[k];
            if (ReferenceEquals(candidate.Texture, texture))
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

        batch.Append(_itemVertices.AsSpan(0, _itemVertexCount), _itemIndices.AsSpan(0, _itemIndexCount), bounds);
    }

    private void Submit(Batch batch)
    {
        if (batch.IndexCount == 0)
        {
            return;
        }

        Target.DrawMesh(batch.Texture, batch.Vertices.AsSpan(0, batch.VertexCount), batch.Indices.AsSpan(0, batch.IndexCount));
        DrawCount++;
        batch.Start(null);
    }

    /// <summary>Writes the mesh cut to the clip into the item buffers; false when nothing of it is left.</summary>
    private bool ClipItem(ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, out Rect bounds)
    {
        _itemVertexCount = 0;
        _itemIndexCount = 0;
        var meshBounds = BoundsOf(vertices);
        if (HasClip)
        {
            var clip = Clip;
            if (clip.IsEmpty || meshBounds.XMin >= clip.XMax || meshBounds.XMax <= clip.XMin ||
                meshBounds.YMin >= clip.YMax || meshBounds.YMax <= clip.YMin)
            {
                bounds = default;
                return false;
            }

            var inside = meshBounds.XMin >= clip.XMin && meshBounds.XMax <= clip.XMax &&
                         meshBounds.YMin >= clip.YMin && meshBounds.YMax <= clip.YMax;
            if (!inside)
            {
                if (!TryClipQuad(vertices, indices, clip))
                {
                    ClipTriangles(vertices, indices, clip);
                }

                bounds = BoundsOf(_itemVertices.AsSpan(0, _itemVertexCount));
                return _itemIndexCount > 0;
            }
        }

        EnsureItem(vertices.Length, indices.Length);
        vertices.CopyTo(_itemVertices);
        indices.CopyTo(_itemIndices);
        _itemVertexCount = vertices.Length;
        _itemIndexCount = indices.Length;
        bounds = meshBounds;
        return true;
    }

    /// <summary>
    /// An axis-aligned rectangle of four vertices in two triangles that share a diagonal, with texture coordinates and
    /// colours affine over it (as a quad drawn from corners is), is cut to a smaller rectangle of four vertices.
    /// </summary>
    private bool TryClipQuad(ReadOnlySpan<UiVertex> v, ReadOnlySpan<int> indices, Rect clip)
    {
        if (v.Length != 4 || indices.Length != 6)
        {
            return false;
        }

        float x0 = v[0].Position.X, y0 = v[0].Position.Y, x1 = x0, y1 = y0;
        for (var i = 1; i < 4; i++)
        {
            var p = v[i].Position;
            if (p.X != x0)
            {
                x1 = p.X;
            }

            if (p.Y != y0)
            {
                y1 = p.Y;
            }
        }

        // Corners by (x is x1, y is y1): 0 = (x0, y0), 1 = (x1, y0), 2 = (x1, y1), 3 = (x0, y1).
        Span<int> corner = [-1, -1, -1, -1];
        for (var i = 0; i < 4; i++)
        {
            var p = v[i].Position;
            var onX1 = p.X == x1 && x1 != x0;
            var onY1 = p.Y == y1 && y1 != y0;
            if ((!onX1 && p.X != x0) || (!onY1 && p.Y != y0))
            {
                return false;
            }

            var c = onY1 ? (onX1 ? 2 : 3) : (onX1 ? 1 : 0);
            if (corner[c] >= 0)
            {
                return false;
            }

            corner[c] = i;
        }

        // The vertex each triangle leaves out must be the opposite corner of the other's, or they would overlap.
        var missing0 = MissingCorner(indices[..3], corner);
        var missing1 = MissingCorner(indices[3..], corner);
        if (missing0 < 0 || missing1 < 0 || (missing0 + 2) % 4 != missing1)
        {
            return false;
        }

        var a = v[corner[0]];
        var b = v[corner[1]];
        var c2 = v[corner[2]];
        var d = v[corner[3]];
        if (!IsAffine(a.Uv, b.Uv, c2.Uv, d.Uv) || !IsAffine(a.Color, b.Color, c2.Color, d.Color))
        {
            return false;
        }

        var cx0 = MathF.Max(MathF.Min(x0, x1), clip.XMin);
        var cx1 = MathF.Min(MathF.Max(x0, x1), clip.XMax);
        var cy0 = MathF.Max(MathF.Min(y0, y1), clip.YMin);
        var cy1 = MathF.Min(MathF.Max(y0, y1), clip.YMax);
        if (cx1 <= cx0 || cy1 <= cy0)
        {
            return true;
        }

        EnsureItem(4, 6);
        _itemVertices[0] = QuadPoint(a, b, d, x0, x1, y0, y1, cx0, cy0);
        _itemVertices[1] = QuadPoint(a, b, d, x0, x1, y0, y1, cx1, cy0);
        _itemVertices[2] = QuadPoint(a, b, d, x0, x1, y0, y1, cx1, cy1);
        _itemVertices[3] = QuadPoint(a, b, d, x0, x1, y0, y1, cx0, cy1);
        QuadIndices.CopyTo(_itemIndices, 0);
        _itemVertexCount = 4;
        _itemIndexCount = 6;
        return true;
    }

    private static int MissingCorner(ReadOnlySpan<int> triangle, ReadOnlySpan<int> corner)
    {
        var seen = 0;
        for (var i = 0; i < 3; i++)
        {
            seen |= 1 << corner.IndexOf(triangle[i]);
        }

        return seen switch
        {
            0b1110 => 0,
            0b1101 => 1,
            0b1011 => 2,
            0b0111 => 3,
            _ => -1,
        };
    }

    private static bool IsAffine(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var e = a + c - b - d;
        return MathF.Abs(e.X) <= AffineTolerance && MathF.Abs(e.Y) <= AffineTolerance;
    }

    private static bool IsAffine(Color a, Color b, Color c, Color d) =>
        MathF.Abs(a.R + c.R - b.R - d.R) <= AffineTolerance && MathF.Abs(a.G + c.G - b.G - d.G) <= AffineTolerance &&
        MathF.Abs(a.B + c.B - b.B - d.B) <= AffineTolerance && MathF.Abs(a.A + c.A - b.A - d.A) <= AffineTolerance;

    /// <summary>The vertex at (x, y) of the affine quad with corners a = (x0, y0), b = (x1, y0), d = (x0, y1).</summary>
    private static UiVertex QuadPoint(in UiVertex a, in UiVertex b, in UiVertex d, float x0, float x1, float y0, float y1, float x, float y)
    {
        var s = (x - x0) / (x1 - x0);
        var t = (y - y0) / (y1 - y0);
        var uv = a.Uv + ((b.Uv - a.Uv) * s) + ((d.Uv - a.Uv) * t);
        var color = new Color(
            a.Color.R + ((b.Color.R - a.Color.R) * s) + ((d.Color.R - a.Color.R) * t),
            a.Color.G + ((b.Color.G - a.Color.G) * s) + ((d.Color.G - a.Color.G) * t),
            a.Color.B + ((b.Color.B - a.Color.B) * s) + ((d.Color.B - a.Color.B) * t),
            a.Color.A + ((b.Color.A - a.Color.A) * s) + ((d.Color.A - a.Color.A) * t));
        return new UiVertex(new Vector2(x, y), uv, color);
    }

    /// <summary>Keeps the triangles inside the clip as they are and cuts the ones across its edges (Sutherland–Hodgman).</summary>
    private void ClipTriangles(ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, Rect clip)
    {
        if (_remap.Length < vertices.Length)
        {
            _remap = new int[Math.Max(vertices.Length, _remap.Length * 2)];
        }

        var remap = _remap.AsSpan(0, vertices.Length);
        remap.Fill(-1);
        for (var t = 0; t < indices.Length; t += 3)
        {
            var ia = indices[t];
            var ib = indices[t + 1];
            var ic = indices[t + 2];
            var outA = Outcode(vertices[ia].Position, clip);
            var outB = Outcode(vertices[ib].Position, clip);
            var outC = Outcode(vertices[ic].Position, clip);
            if ((outA & outB & outC) != 0)
            {
                continue;
            }

            if ((outA | outB | outC) == 0)
            {
                EnsureItem(_itemVertexCount + 3, _itemIndexCount + 3);
                _itemIndices[_itemIndexCount++] = Keep(vertices, remap, ia);
                _itemIndices[_itemIndexCount++] = Keep(vertices, remap, ib);
                _itemIndices[_itemIndexCount++] = Keep(vertices, remap, ic);
                continue;
            }

            _polygon[0] = vertices[ia];
            _polygon[1] = vertices[ib];
            _polygon[2] = vertices[ic];
            var count = 3;
            count = ClipEdge(count, clip.XMin, axis: 0, keepAbove: true);
            count = ClipEdge(count, clip.XMax, axis: 0, keepAbove: false);
            count = ClipEdge(count, clip.YMin, axis: 1, keepAbove: true);
            count = ClipEdge(count, clip.YMax, axis: 1, keepAbove: false);
            if (count < 3)
            {
                continue;
            }

            EnsureItem(_itemVertexCount + count, _itemIndexCount + (3 * (count - 2)));
            var first = _itemVertexCount;
            _polygon.AsSpan(0, count).CopyTo(_itemVertices.AsSpan(first));
            _itemVertexCount += count;
            for (var i = 1; i < count - 1; i++)
            {
                _itemIndices[_itemIndexCount++] = first;
                _itemIndices[_itemIndexCount++] = first + i;
                _itemIndices[_itemIndexCount++] = first + i + 1;
            }
        }
    }

    private int Keep(ReadOnlySpan<UiVertex> vertices, Span<int> remap, int index)
    {
        if (remap[index] < 0)
        {
            remap[index] = _itemVertexCount;
            _itemVertices[_itemVertexCount++] = vertices[index];
        }

        return remap[index];
    }

    private static int Outcode(Vector2 p, Rect clip) =>
        (p.X < clip.XMin ? 1 : 0) | (p.X > clip.XMax ? 2 : 0) | (p.Y < clip.YMin ? 4 : 0) | (p.Y > clip.YMax ? 8 : 0);

    /// <summary>Cuts the polygon by one edge line of the clip; returns its new vertex count.</summary>
    private int ClipEdge(int count, float edge, int axis, bool keepAbove)
    {
        if (count == 0)
        {
            return 0;
        }

        var input = _polygon;
        var output = _polygonScratch;
        var written = 0;
        for (var i = 0; i < count; i++)
        {
            var current = input[i];
            var next = input[(i + 1) % count];
            var currentIn = IsIn(current.Position, edge, axis, keepAbove);
            var nextIn = IsIn(next.Position, edge, axis, keepAbove);
            if (currentIn)
            {
                output[written++] = current;
            }

            if (currentIn != nextIn)
            {
                output[written++] = Cross(current, next, edge, axis);
            }
        }

        _polygon = output;
        _polygonScratch = input;
        return written;
    }

    private static bool IsIn(Vector2 p, float edge, int axis, bool keepAbove)
    {
        var value = axis == 0 ? p.X : p.Y;
        return keepAbove ? value >= edge : value <= edge;
    }

    /// <summary>
    /// Where an edge meets the clip line, position, texture coordinate and colour interpolated. The end points are
    /// taken in a fixed order, so triangles that share the edge get the very same point and no seam opens.
    /// </summary>
    private static UiVertex Cross(in UiVertex p, in UiVertex q, float edge, int axis)
    {
        var swap = p.Position.X > q.Position.X || (p.Position.X == q.Position.X && p.Position.Y > q.Position.Y);
        ref readonly var a = ref swap ? ref q : ref p;
        ref readonly var b = ref swap ? ref p : ref q;
        var from = axis == 0 ? a.Position.X : a.Position.Y;
        var to = axis == 0 ? b.Position.X : b.Position.Y;
        var t = (edge - from) / (to - from);
        // On the line exactly, and the other coordinate kept between the end points despite rounding.
        var position = Vector2.Clamp(Vector2.Lerp(a.Position, b.Position, t), Vector2.Min(a.Position, b.Position), Vector2.Max(a.Position, b.Position));
        position = axis == 0 ? position with { X = edge } : position with { Y = edge };
        return new UiVertex(position, Vector2.Lerp(a.Uv, b.Uv, t), Color.LerpUnclamped(a.Color, b.Color, t));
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

    private void EnsureItem(int vertices, int indices)
    {
        if (_itemVertices.Length < vertices)
        {
            Array.Resize(ref _itemVertices, Math.Max(vertices, _itemVertices.Length * 2));
        }

        if (_itemIndices.Length < indices)
        {
            Array.Resize(ref _itemIndices, Math.Max(indices, _itemIndices.Length * 2));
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

        public Rect Bounds { get; private set; }

        public void Start(Texture2D? texture)
        {
            Texture = texture;
            VertexCount = 0;
            IndexCount = 0;
            Bounds = default;
        }

        public void Append(ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, Rect bounds)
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

            vertices.CopyTo(Vertices.AsSpan(VertexCount));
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
        }
    }
}
