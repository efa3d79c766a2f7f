using System.Numerics;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;

namespace Engine.Core.Tests.UI.Text;

/// <summary>A canvas on the reference size and helpers to place labels and read what they drew.</summary>
public abstract class LabelTest : UiTest
{
    protected LabelTest()
    {
        Canvas = NewCanvas();
    }

    protected Canvas Canvas { get; }

    /// <summary>A label with its lower left corner at (x, y) of the canvas.</summary>
    protected Label NewLabel(string text, float x, float y, float width, float height, float size = 40, string name = "Label")
    {
        var label = Ui.Create<Label>(name, Canvas.Transform);
        Place(label.RectTransform, x, y, width, height);
        label.FontSize = size;
        label.Text = text;
        return label;
    }

    /// <summary>The mesh the label drew in the last frame (labels share atlas pages: the one that samples its region).</summary>
    /// <remarks>Draws are batched, so a draw may hold other meshes of the page too: only the label's triangles are kept.</remarks>
    protected DrawMeshCommand MeshOf(Label label) =>
        Assert.Single(
            Renderer.Meshes.Where(m => ReferenceEquals(m.Texture, label.MainTexture))
                .Select(m => label.RasterRegion is { } region ? Sampling(m, region.UvRect) : m),
            m => m.Indices.Length > 0);

    /// <summary>The triangles of a draw whose corners all sample <paramref name="uv"/>, with their own vertices.</summary>
    private static DrawMeshCommand Sampling(DrawMeshCommand mesh, Rect uv)
    {
        var vertices = new List<UiVertex>();
        var indices = new List<int>();
        var map = new Dictionary<int, int>();
        for (var t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            var corners = mesh.Indices.AsSpan(t, 3);
            if (!Inside(uv, mesh.Vertices[corners[0]].Uv) || !Inside(uv, mesh.Vertices[corners[1]].Uv) || !Inside(uv, mesh.Vertices[corners[2]].Uv))
            {
                continue;
            }

            foreach (var index in corners)
            {
                if (!map.TryGetValue(index, out var mapped))
                {
                    mapped = map[index] = vertices.Count;
                    vertices.Add(mesh.Vertices[index]);
                }

                indices.Add(mapped);
            }
        }

        return mesh with { Vertices = [.. vertices], Indices = [.. indices] };
    }

    /// <summary>Pixels of the label's raster whose alpha is above <paramref name="minAlpha"/>.</summary>
    protected static int InkPixels(Label label, int minAlpha = 0)
    {
        var (pixels, stride, area) = RasterTexels(label);
        var count = 0;
        for (var y = area.Y; y < area.YMax; y++)
        {
            for (var x = area.X; x < area.XMax; x++)
            {
                count += pixels[(((y * stride) + x) * 4) + 3] > minAlpha ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>The texture the label's raster lies in, its width and the raster's texels in it.</summary>
    protected static (byte[] Pixels, int Stride, TexelRect Area) RasterTexels(Label label)
    {
        var texture = label.MainTexture!;
        var area = label.RasterRegion?.Rect ?? new TexelRect(0, 0, texture.Width, texture.Height);
        return (texture.Pixels.ToArray(), texture.Width, area);
    }

    /// <summary>
    /// The most opaque texel of the label's texture inside a rect of its text box (box coordinates, as the layout
    /// reports them).
    /// </summary>
    protected static (byte R, byte G, byte B, byte A) StrongestTexel(Label label, Rect boxRect)
    {
        var (pixels, stride, area) = RasterTexels(label);
        var local = label.RasterRect;
        var box = label.RectTransform.Rect.Position + new Vector2(label.Margin.Left, label.Margin.Bottom);
        var scale = label.RasterScale;
        int x0 = (int)((boxRect.X + box.X - local.X) * scale), x1 = (int)((boxRect.XMax + box.X - local.X) * scale);
        int y0 = (int)((boxRect.Y + box.Y - local.Y) * scale), y1 = (int)((boxRect.YMax + box.Y - local.Y) * scale);
        var best = (R: (byte)0, G: (byte)0, B: (byte)0, A: (byte)0);
        for (var y = Math.Max(0, y0); y < Math.Min(area.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(area.Width, x1); x++)
            {
                var i = ((((area.Y + y) * stride) + area.X + x) * 4);
                if (pixels[i + 3] > best.A)
                {
                    best = (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
                }
            }
        }

        return best;
    }

    private static bool Inside(Rect uv, Vector2 point) =>
        point.X >= uv.X - 1e-5f && point.X <= uv.XMax + 1e-5f && point.Y >= uv.Y - 1e-5f && point.Y <= uv.YMax + 1e-5f;
}
