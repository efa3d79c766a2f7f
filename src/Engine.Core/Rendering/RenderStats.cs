namespace Engine.Rendering;

/// <summary>What one frame handed the graphics driver, counted by the renderer between BeginFrame and EndFrame.</summary>
public record struct RenderStats
{
    /// <summary>Meshes given to <see cref="IRenderer.DrawMesh"/>.</summary>
    public int Meshes { get; set; }

    /// <summary>Draw calls issued to the driver.</summary>
    public int DrawCalls { get; set; }

    /// <summary>Times the bound texture changed between draw calls.</summary>
    public int TextureSwitches { get; set; }

    /// <summary>Vertices sent to the driver this frame (retained ones that were not sent again do not count).</summary>
    public int VerticesSent { get; set; }

    /// <summary>Draw calls issued early because the clip changed.</summary>
    public int ClipFlushes { get; set; }

    /// <summary>The glyphs a backend's built-in text draws a quad for: all but spaces, tabs and line breaks.</summary>
    public static int DrawnGlyphs(string text)
    {
        var count = 0;
        foreach (var c in text)
        {
            if (c is not (' ' or '\t' or '\n'))
            {
                count++;
            }
        }

        return count;
    }
}
