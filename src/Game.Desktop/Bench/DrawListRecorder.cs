using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Desktop.Bench;

/// <summary>
/// Records one frame's draw calls (meshes with copies of their vertices and indices, clips, rects, texts) so that
/// they can be replayed on another renderer without the engine: the floor the frame benchmark compares against.
/// </summary>
public sealed class DrawListRecorder(Vector2 canvasSize, float pixelsPerUnit) : IRenderer
{
    private readonly List<Call> _calls = [];
    private bool _inFrame;

    internal enum Kind
    {
        Mesh,
        PushClip,
        PopClip,
        FillRect,
        Text,
    }

    public Vector2 CanvasSize { get; } = canvasSize;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    public int MeshCount { get; private set; }

    /// <summary>The recorded calls in the order they were made.</summary>
    internal IReadOnlyList<Call> Calls => _calls;

    public int ClipCount { get; private set; }

    /// <summary>Rectangles filled with <see cref="FillRect"/>.</summary>
    public int RectCount { get; private set; }

    /// <summary>Lines drawn with <see cref="DrawText"/>.</summary>
    public int TextCount { get; private set; }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>Meshes whose texture differs from the mesh before (each starts a new draw call in the renderer's batch).</summary>
    public int TextureSwitches
    {
        get
        {
            var switches = 0;
            object? last = null;
            foreach (var call in _calls)
            {
                if (call.Kind == Kind.Mesh)
                {
                    var texture = (object?)call.Texture ?? this;
                    switches += ReferenceEquals(texture, last) ? 0 : 1;
                    last = texture;
                }
            }

            return switches;
        }
    }

    /// <summary>
    /// How many times the recorded rects and triangles would cover the canvas, each counted whole within the canvas
    /// (clips and transparent texels not taken off): the fill the rasteriser does beyond clearing.
    /// </summary>
    public double CanvasCoverage
    {
        get
        {
            var canvas = new Rect(0, 0, CanvasSize.X, CanvasSize.Y);
            var area = 0.0;
            foreach (var call in _calls)
            {
                if (call.Kind == Kind.FillRect)
                {
                    var r = canvas.Intersect(call.Rect);
                    area += r.IsEmpty ? 0 : r.Width * r.Height;
                }
                else if (call.Kind == Kind.Mesh)
                {
                    for (var i = 0; i + 2 < call.Indices.Length; i += 3)
                    {
                        var a = call.Vertices[call.Indices[i]].Position;
                        var b = call.Vertices[call.Indices[i + 1]].Position;
                        var c = call.Vertices[call.Indices[i + 2]].Position;
                        area += Math.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2;
                    }
                }
            }

            return canvas.IsEmpty ? 0 : area / (canvas.Width * canvas.Height);
        }
    }

    /// <summary>How many distinct textures the meshes use (untextured counts as one).</summary>
    public int TextureCount => _calls.Where(c => c.Kind == Kind.Mesh).Select(c => (object?)c.Texture ?? this).Distinct().Count();

    public void BeginFrame(Color clear)
    {
        _calls.Clear();
        MeshCount = ClipCount = RectCount = TextCount = VertexCount = IndexCount = 0;
        _inFrame = true;
    }

    public void PushClip(Rect rect)
    {
        ClipCount++;
        Add(new Call(Kind.PushClip) { Rect = rect });
    }

    public void PopClip() => Add(new Call(Kind.PopClip));

    public void FillRect(Rect rect, Color color)
    {
        RectCount++;
        Add(new Call(Kind.FillRect) { Rect = rect, Color = color });
    }

    public void DrawMesh(Texture2D? texture, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices)
    {
        MeshCount++;
        VertexCount += vertices.Length;
        IndexCount += indices.Length;
        Add(new Call(Kind.Mesh) { Texture = texture, Vertices = vertices.ToArray(), Indices = indices.ToArray() });
    }

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        TextCount++;
        Add(new Call(Kind.Text) { Text = text, Rect = new Rect(position.X, position.Y, size, size), Color = color });
    }

    public void EndFrame() => _inFrame = false;

    /// <summary>
    /// Draws the recorded calls, in order, on a renderer that is inside its frame; <paramref name="untextured"/>
    /// drops the meshes' textures, so that meshes between two clip changes go in one draw call.
    /// </summary>
    public void Replay(IRenderer renderer, bool untextured = false)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        foreach (var call in _calls)
        {
            switch (call.Kind)
            {
                case Kind.Mesh:
                    renderer.DrawMesh(untextured ? null : call.Texture, call.Vertices, call.Indices);
                    break;
                case Kind.PushClip:
                    renderer.PushClip(call.Rect);
                    break;
                case Kind.PopClip:
                    renderer.PopClip();
                    break;
                case Kind.FillRect:
                    renderer.FillRect(call.Rect, call.Color);
                    break;
                case Kind.Text:
                    renderer.DrawText(call.Text, call.Rect.Position, call.Rect.Width, call.Color);
                    break;
            }
        }
    }

    private void Add(Call call)
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("Draw calls are recorded between BeginFrame and EndFrame.");
        }

        _calls.Add(call);
    }

    internal sealed class Call(Kind kind)
    {
        public Kind Kind { get; } = kind;

        public Texture2D? Texture { get; init; }

        public UiVertex[] Vertices { get; init; } = [];

        public int[] Indices { get; init; } = [];

        public Rect Rect { get; init; }

        public Color Color { get; init; }

        public string Text { get; init; } = "";
    }
}
