using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Rendering;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Game.Desktop.Bench;

/// <summary>What one yardstick frame handed the driver, counted as it drew.</summary>
public readonly record struct YardstickCounts(int DrawCalls, int TextureSwitches, int VerticesSent);

/// <summary>
/// The yardstick the engine's drawing is compared with: a bare Raylib-cs loop that draws a recorded frame's items in
/// the simplest way, not through our renderer. Every item has a GPU texture of its own (a copy of what it
/// samples of the recorded texture, uploaded once when the yardstick is made), goes to the driver in immediate mode (rlBegin, then rlColor,
/// rlTexCoord and rlVertex for each vertex of each triangle, rlEnd) and is drawn by a draw call of its own; each clip
/// sets the scissor. An item's texture holds only the texels it samples (an atlas page's region, not the page). It
/// blends premultiplied as the renderer does, so both draw the same picture.
/// </summary>
public sealed class Yardstick : IDisposable
{
    private readonly List<Item> _items = [];
    private readonly List<uint> _textures = [];
    private readonly Stack<Rect> _clips = new();
    private Font _font;
    private bool _disposed;

    /// <summary>Uploads a copy of every recorded mesh's texture; needs the open window.</summary>
    public Yardstick(DrawListRecorder list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var call in list.Calls)
        {
            var texture = 0u;
            var vertices = call.Vertices;
            if (call.Kind == DrawListRecorder.Kind.Mesh && call.Texture is { IsDestroyed: false } source)
            {
                var region = SampledRegion(source, vertices, call.Indices);
                texture = Upload(source, region);
                vertices = InRegion(source, region, vertices);
                _textures.Add(texture);
            }

            _items.Add(new Item(call, texture, vertices));
        }
    }

    /// <summary>
    /// Draws one frame in the window, from clearing it to just before present (the caller presents with
    /// <c>EndDrawing</c>), and returns what it sent.
    /// </summary>
    public YardstickCounts Draw(CanvasViewport viewport, Engine.Color clear)
    {
        ArgumentNullException.ThrowIfNull(viewport);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_font.Texture.Id == 0)
        {
            _font = Rl.GetFontDefault();
        }

        Rl.BeginDrawing();
        Rl.ClearBackground(ToRaylib(clear, premultiply: false));
        if (viewport.IsEmpty)
        {
            return default;
        }

        var white = Rlgl.GetTextureIdDefault();
        var canvas = new Rect(0, 0, viewport.CanvasSize.X, viewport.CanvasSize.Y);
        _clips.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableScissorTest();
        var scissor = Scissor(viewport, canvas);

        int drawCalls = 0, switches = 0, vertices = 0;
        var last = 0u;
        foreach (var (call, own, ownVertices) in _items)
        {
            switch (call.Kind)
            {
                case DrawListRecorder.Kind.PushClip:
                    _clips.Push((_clips.Count == 0 ? canvas : _clips.Peek()).Intersect(call.Rect));
                    scissor = Scissor(viewport, _clips.Peek());
                    continue;
                case DrawListRecorder.Kind.PopClip:
                    _ = _clips.TryPop(out _);
                    scissor = Scissor(viewport, _clips.Count == 0 ? canvas : _clips.Peek());
                    continue;
            }

            if (scissor.IsEmpty)
            {
                continue;
            }

            int sent;
            uint texture;
            switch (call.Kind)
            {
                case DrawListRecorder.Kind.Mesh:
                    if (call.Texture is not null && own == 0)
                    {
                        continue;
                    }

                    texture = own != 0 ? own : white;
                    sent = DrawMesh(viewport, texture, ownVertices, call.Indices);
                    break;
                case DrawListRecorder.Kind.FillRect:
                    texture = white;
                    sent = FillRect(viewport, call.Rect, call.Color);
                    break;
                default:
                    texture = _font.Texture.Id;
                    sent = DrawText(viewport, call.Text, call.Rect.Position, call.Rect.Width, call.Color);
                    break;
            }

            if (sent == 0)
            {
                continue;
            }

            // One draw call per item.
            Rlgl.DrawRenderBatchActive();
            drawCalls++;
            vertices += sent;
            switches += last != 0 && texture != last ? 1 : 0;
            last = texture;
        }

        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        return new YardstickCounts(drawCalls, switches, vertices);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var texture in _textures)
        {
            Rlgl.UnloadTexture(texture);
        }

        _textures.Clear();
        _items.Clear();
    }

    private static int DrawMesh(CanvasViewport viewport, uint texture, UiVertex[] vertices, int[] indices)
    {
        if (indices.Length == 0)
        {
            return 0;
        }

        var scale = viewport.Scale;
        var offset = viewport.Offset;
        var top = viewport.CanvasSize.Y;
        // A change of mode resets the texture of the coming draw, so the texture is set after rlBegin.
        Rlgl.CheckRenderBatchLimit(indices.Length);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        foreach (var index in indices)
        {
            var v = vertices[index];
            var (r, g, b, a) = v.Color.ToBytes();
            Rlgl.Color4ub(Multiply(r, a), Multiply(g, a), Multiply(b, a), a);
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex2f(offset.X + (v.Position.X * scale.X), offset.Y + ((top - v.Position.Y) * scale.Y));
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        return indices.Length;
    }

    private static int FillRect(CanvasViewport viewport, Rect rect, Engine.Color color)
    {
        if (rect.IsEmpty || color.A <= 0f)
        {
            return 0;
        }

        var r = viewport.CanvasToWindow(rect);
        var c = ToRaylib(color, premultiply: true);
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        ReadOnlySpan<Vector2> corners =
        [
            new(r.X, r.Y), new(r.X, r.Y + r.Height), new(r.X + r.Width, r.Y + r.Height),
            new(r.X, r.Y), new(r.X + r.Width, r.Y + r.Height), new(r.X + r.Width, r.Y),
        ];
        foreach (var corner in corners)
        {
            Rlgl.TexCoord2f(0.5f, 0.5f);
            Rlgl.Vertex2f(corner.X, corner.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        return corners.Length;
    }

    private int DrawText(CanvasViewport viewport, string text, Vector2 position, float size, Engine.Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f || color.A <= 0f)
        {
            return 0;
        }

        var windowSize = size * viewport.Scale.Y;
        Rl.DrawTextEx(_font, text, viewport.CanvasToWindow(position), windowSize, windowSize / 10f, ToRaylib(color, premultiply: true));
        var glyphs = 0;
        foreach (var c in text)
        {
            glyphs += c == ' ' ? 0 : 1;
        }

        return 6 * glyphs;
    }

    private static PixelRect Scissor(CanvasViewport viewport, Rect clip)
    {
        var pixels = viewport.CanvasToPixels(clip);
        Rlgl.DrawRenderBatchActive();
        if (!pixels.IsEmpty)
        {
            Rlgl.Scissor(pixels.X, pixels.YFromBottom((int)viewport.FramebufferSize.Y), pixels.Width, pixels.Height);
        }

        return pixels;
    }

    private static unsafe uint Upload(EngineTexture texture, (int X, int Y, int Width, int Height) region)
    {
        var source = texture.Pixels;
        var copy = new byte[region.Width * region.Height * 4];
        for (var row = 0; row < region.Height; row++)
        {
            var from = (((region.Y + row) * texture.Width) + region.X) * 4;
            var to = row * region.Width * 4;
            for (var i = 0; i < region.Width * 4; i += 4)
            {
                int a = source[from + i + 3];
                copy[to + i] = Multiply(source[from + i], a);
                copy[to + i + 1] = Multiply(source[from + i + 1], a);
                copy[to + i + 2] = Multiply(source[from + i + 2], a);
                copy[to + i + 3] = (byte)a;
            }
        }

        uint id;
        fixed (byte* pixels = copy)
        {
            id = Rlgl.LoadTexture(pixels, region.Width, region.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        var filter = texture.Filter == Engine.Rendering.TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        var wrap = texture.Wrap == Engine.Rendering.TextureWrap.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, filter);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, wrap);
        return id;
    }

    private static byte Multiply(int value, int alpha)
    {
        var t = (value * alpha) + 128;
        return (byte)((t + (t >> 8)) >> 8);
    }

    private static RlColor ToRaylib(Engine.Color color, bool premultiply)
    {
        var (r, g, b, a) = color.ToBytes();
        return premultiply ? new RlColor(Multiply(r, a), Multiply(g, a), Multiply(b, a), a) : new RlColor(r, g, b, a);
    }

    /// <summary>
    /// The texels an item samples, as (x, y, width, height) from the bottom-left texel, with a texel to spare on each
    /// side for filtering: a copy of only those is the item's own texture, as a sprite or a label would have alone. An
    /// item that repeats its texture, or samples outside it, keeps the whole.
    /// </summary>
    public static (int X, int Y, int Width, int Height) SampledRegion(EngineTexture texture, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var whole = (0, 0, texture.Width, texture.Height);
        if (texture.Wrap == Engine.Rendering.TextureWrap.Repeat || indices.Length == 0)
        {
            return whole;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var index in indices)
        {
            var uv = vertices[index].Uv;
            min = Vector2.Min(min, uv);
            max = Vector2.Max(max, uv);
        }

        if (min.X < 0f || min.Y < 0f || max.X > 1f || max.Y > 1f)
        {
            return whole;
        }

        var x0 = Math.Max(0, (int)MathF.Floor(min.X * texture.Width) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y * texture.Height) - 1);
        var x1 = Math.Min(texture.Width, (int)MathF.Ceiling(max.X * texture.Width) + 1);
        var y1 = Math.Min(texture.Height, (int)MathF.Ceiling(max.Y * texture.Height) + 1);
        return (x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
    }

    /// <summary>The vertices with their uv moved from the whole texture into the copied region.</summary>
    private static UiVertex[] InRegion(EngineTexture texture, (int X, int Y, int Width, int Height) region, UiVertex[] vertices)
    {
        if (region == (0, 0, texture.Width, texture.Height))
        {
            return vertices;
        }

        var moved = new UiVertex[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var uv = new Vector2(
                ((v.Uv.X * texture.Width) - region.X) / region.Width,
                ((v.Uv.Y * texture.Height) - region.Y) / region.Height);
            moved[i] = v with { Uv = uv };
        }

        return moved;
    }

    private readonly record struct Item(DrawListRecorder.Call Call, uint Texture, UiVertex[] Vertices);
}
