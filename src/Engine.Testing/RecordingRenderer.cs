using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine.Testing;

/// <summary>One recorded draw call.</summary>
public abstract record DrawCommand;

public sealed record FillRectCommand(Rect Rect, Color Color) : DrawCommand;

public sealed record DrawTextCommand(string Text, Vector2 Position, float Size, Color Color) : DrawCommand;

/// <summary>A mesh with copies of its vertices and indices, and the clip in force when it was drawn.</summary>
public sealed record DrawMeshCommand(Texture2D? Texture, UiVertex[] Vertices, int[] Indices, Rect? Clip) : DrawCommand
{
    /// <summary>The bounds of the vertices in canvas units.</summary>
    public Rect Bounds
    {
        get
        {
            if (Vertices.Length == 0)
            {
                return default;
            }

            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var v in Vertices)
            {
                min = Vector2.Min(min, v.Position);
                max = Vector2.Max(max, v.Position);
            }

            return Rect.FromMinMax(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>
    /// The bounds of each connected piece of the mesh (triangles that share vertices), in the order of their first
    /// vertex: a merged draw shows the meshes it was made of this way.
    /// </summary>
    public Rect[] Pieces
    {
        get
        {
            var parent = new int[Vertices.Length];
            for (var i = 0; i < parent.Length; i++)
            {
                parent[i] = i;
            }

            int Root(int i)
            {
                while (parent[i] != i)
                {
                    i = parent[i] = parent[parent[i]];
                }

                return i;
            }

            for (var t = 0; t + 2 < Indices.Length; t += 3)
            {
                var a = Root(Indices[t]);
                parent[Root(Indices[t + 1])] = a;
                parent[Root(Indices[t + 2])] = a;
            }

            var used = new bool[Vertices.Length];
            foreach (var index in Indices)
            {
                used[index] = true;
            }

            var order = new List<int>();
            var pieces = new Dictionary<int, (Vector2 Min, Vector2 Max)>();
            for (var i = 0; i < Vertices.Length; i++)
            {
                if (!used[i])
                {
                    continue;
                }

                var root = Root(i);
                var p = Vertices[i].Position;
                if (pieces.TryGetValue(root, out var box))
                {
                    pieces[root] = (Vector2.Min(box.Min, p), Vector2.Max(box.Max, p));
                }
                else
                {
                    order.Add(root);
                    pieces[root] = (p, p);
                }
            }

            return [.. order.Select(r => Rect.FromMinMax(pieces[r].Min.X, pieces[r].Min.Y, pieces[r].Max.X, pieces[r].Max.Y))];
        }
    }
}

public sealed record PushClipCommand(Rect Rect, Rect Effective) : DrawCommand;

public sealed record PopClipCommand : DrawCommand;

/// <summary>
/// A renderer that records draw calls instead of drawing. <see cref="Commands"/> holds the calls of the frame being
/// drawn or, between frames, of the last frame drawn. Drawing outside BeginFrame and EndFrame is an error.
/// </summary>
public partial class RecordingRenderer : IBatchRenderer
{
    // Stand-ins for the backend's font texture and the white texture of untextured draws.
    private static readonly object FontTexture = new();
    private static readonly object WhiteTexture = new();

    private readonly List<DrawCommand> _commands = [];
    private readonly Stack<Rect> _clips = new();
    private readonly List<long> _slotVersions = [];
    private RenderStats _counting;

    // What the draw being gathered uses (texture and whether it gathers quads; none open when the texture is null),
    // and the texture of the last draw call.
    private (object? Texture, bool Quads) _openDraw;
    private object? _lastDrawn;

    public RecordingRenderer(Vector2? canvasSize = null)
    {
        CanvasSize = canvasSize ?? new Vector2(1080, 1920);
    }

    public Vector2 CanvasSize { get; set; }

    public float PixelsPerUnit { get; set; } = 0.5f;

    /// <summary>The clip in force now, or null when nothing clips.</summary>
    public Rect? CurrentClip => _clips.Count == 0 ? null : _clips.Peek();

    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>When set, draw calls are only counted (no commands are kept), so a frame allocates nothing here.</summary>
    public bool CountOnly { get; set; }

    /// <summary>Meshes drawn in the frame being drawn or, between frames, in the last frame (also when only counting; a batch counts the meshes it holds).</summary>
    public int MeshCount { get; private set; }

    /// <summary>
    /// What the last finished frame would have handed the driver, counted as the Raylib renderer counts: meshes in a
    /// row with one texture and no clip change between them share a draw call, each batch is one draw call, and a
    /// batch whose slot kept its version sends no vertices.
    /// </summary>
    public RenderStats Stats { get; private set; }

    /// <summary>The clear colour of the last frame begun.</summary>
    public Color ClearColor { get; private set; }

    /// <summary>Frames begun so far.</summary>
    public int FrameCount { get; private set; }

    public bool IsInFrame { get; private set; }

    /// <summary>The texts drawn in the last frame, in draw order.</summary>
    public IEnumerable<string> Texts => _commands.OfType<DrawTextCommand>().Select(c => c.Text);

    public void BeginFrame(Color clear)
    {
        if (IsInFrame)
        {
            throw new InvalidOperationException("BeginFrame was called twice without EndFrame.");
        }

        _commands.Clear();
        _clips.Clear();
        MeshCount = 0;
        _counting = default;
        _openDraw = default;
        _lastDrawn = null;
        ClearColor = clear;
        FrameCount++;
        IsInFrame = true;
    }

    public void FillRect(Rect rect, Color color)
    {
        CountImmediate(WhiteTexture, quads: true, 4);
        if (CountOnly)
        {
            RequireFrame();
            return;
        }

        Record(new FillRectCommand(rect, color));
    }

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        CountImmediate(FontTexture, quads: true, 4 * RenderStats.DrawnGlyphs(text));
        if (CountOnly)
        {
            RequireFrame();
            return;
        }

        Record(new DrawTextCommand(text, position, size, color));
    }

    public void PushClip(Rect rect)
    {
        var effective = CurrentClip is { } outer ? outer.Intersect(rect) : rect;
        if (!CountOnly)
        {
            Record(new PushClipCommand(rect, effective));
        }

        if (effective != CurrentClip)
        {
            ClipChanged();
        }

        _clips.Push(effective);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            throw new InvalidOperationException("PopClip was called without a matching PushClip.");
        }

        if (!CountOnly)
        {
            Record(new PopClipCommand());
        }

        var before = _clips.Pop();
        if (CurrentClip != before)
        {
            ClipChanged();
        }
    }

    public void DrawMesh(Texture2D? texture, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices)
    {
        MeshCount++;
        _counting.Meshes++;
        if (indices.Length > 0)
        {
            CountImmediate((object?)texture ?? WhiteTexture, quads: false, indices.Length);
        }

        if (CountOnly)
        {
            RequireFrame();
            return;
        }

        Record(new DrawMeshCommand(texture, vertices.ToArray(), indices.ToArray(), CurrentClip));
    }

    /// <summary>Records the batch as a mesh; counts its vertices as sent only when its slot does not hold its version.</summary>
    public void DrawBatch(in MeshBatch batch)
    {
        MeshCount += batch.MeshCount;
        _counting.Meshes += batch.MeshCount;
        CountDrawCall((object?)batch.Texture ?? WhiteTexture);
        _openDraw = default;
        while (_slotVersions.Count <= batch.Slot)
        {
            _slotVersions.Add(0);
        }

        if (_slotVersions[batch.Slot] != batch.Version)
        {
            _slotVersions[batch.Slot] = batch.Version;
            _counting.VerticesSent += batch.Vertices.Length;
        }

        if (CountOnly)
        {
            RequireFrame();
            return;
        }

        Record(new DrawMeshCommand(batch.Texture, batch.Vertices.ToArray(), batch.Indices.ToArray(), CurrentClip));
    }

    /// <summary>The meshes drawn in the last frame, in draw order.</summary>
    public IEnumerable<DrawMeshCommand> Meshes => _commands.OfType<DrawMeshCommand>();

    public void EndFrame()
    {
        if (!IsInFrame)
        {
            throw new InvalidOperationException("EndFrame was called without BeginFrame.");
        }

        if (_clips.Count != 0)
        {
            throw new InvalidOperationException($"The frame ended with {_clips.Count} clip(s) still pushed.");
        }

        Stats = _counting;
        IsInFrame = false;
    }

    /// <summary>A draw gathered with others in a row of the same texture, as the backend's immediate batch gathers them.</summary>
    private void CountImmediate(object texture, bool quads, int vertices)
    {
        _counting.VerticesSent += vertices;
        if (!ReferenceEquals(_openDraw.Texture, texture) || _openDraw.Quads != quads)
        {
            CountDrawCall(texture);
            _openDraw = (texture, quads);
        }
    }

    private void CountDrawCall(object texture)
    {
        _counting.DrawCalls++;
        if (_lastDrawn is not null && !ReferenceEquals(_lastDrawn, texture))
        {
            _counting.TextureSwitches++;
        }

        _lastDrawn = texture;
    }

    /// <summary>A clip change ends the draw being gathered.</summary>
    private void ClipChanged()
    {
        if (_openDraw.Texture is not null)
        {
            _counting.ClipFlushes++;
            _openDraw = default;
        }
    }

    private void RequireFrame([CallerMemberName] string call = "")
    {
        if (!IsInFrame)
        {
            throw new InvalidOperationException($"{call} was called outside BeginFrame and EndFrame.");
        }
    }

    protected void Record(DrawCommand command)
    {
        if (!IsInFrame)
        {
            throw new InvalidOperationException($"{command.GetType().Name} was drawn outside BeginFrame and EndFrame.");
        }

        _commands.Add(command);
    }
}
