using System.Globalization;
using System.Numerics;
using Engine.Raylib;
using RenderCheck;
using StbImageSharp;

namespace Game.SmokeTests.Rendering;

/// <summary>Runs the render check program once under the display and keeps what it wrote and printed.</summary>
public sealed class RenderCheckRun : IAsyncLifetime
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("quizbox-render-").FullName;

    internal DesktopProcess.Result? Result { get; private set; }

    public Dictionary<string, long> Values { get; } = [];

    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "render-check", "RenderCheck.dll");

    public async Task InitializeAsync()
    {
        if (!DisplayCheck.HasDisplay())
        {
            return;
        }

        Result = await DesktopProcess.RunDllAsync(DllPath, [Folder]);
        foreach (var line in Result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split('=', 2);
            if (parts.Length == 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                Values[parts[0]] = value;
            }
        }
    }

    public Task DisposeAsync()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }

        return Task.CompletedTask;
    }
}

/// <summary>The raylib renderer drawing meshes, textures and clips into a real window, read back from screenshots.</summary>
[Collection(WindowTests.Collection)]
public sealed class RendererWindowTests(RenderCheckRun run) : IClassFixture<RenderCheckRun>
{
    private const string NoDisplay = WindowTests.NoDisplay;
    private const int Tolerance = 10;

    [SkippableTheory]
    [InlineData(RenderStage.First, "first.png")]
    [InlineData(RenderStage.Changed, "changed.png")]
    public void Meshes_textures_and_clips_show_where_they_were_drawn(RenderStage stage, string file)
    {
        var shot = Load(file);
        var failures = new List<string>();

        foreach (var (what, at, expected) in RenderScene.Probes(stage))
        {
            Check(failures, shot, what, shot.PixelOf(at), expected);
        }

        // Nothing is drawn over the bars, although two quads reach past the canvas's edges.
        var letterbox = RenderScene.Bytes(RenderScene.Letterbox);
        var canvas = shot.Viewport.PixelRect;
        Check(failures, shot, "bar above", (shot.Width / 2, canvas.Y / 2), letterbox);
        Check(failures, shot, "bar below", (shot.Width / 2, (canvas.Bottom + shot.Height) / 2), letterbox);
        Check(failures, shot, "bar below the low quad", (1, canvas.Bottom + 2), letterbox);

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [SkippableTheory]
    [InlineData(RenderStage.First, "first.png")]
    [InlineData(RenderStage.Changed, "changed.png")]
    public void More_draws_than_a_batch_holds_all_show_with_their_own_texture(RenderStage stage, string file)
    {
        var shot = Load(file);
        var failures = new List<string>();
        var width = RenderScene.Strip.Width / RenderScene.StripQuads;

        for (var i = 0; i < RenderScene.StripQuads; i++)
        {
            var at = new Vector2(RenderScene.Strip.X + ((i + 0.5f) * width), RenderScene.Strip.Center.Y);
            Check(failures, shot, $"strip quad {i}", shot.PixelOf(at), RenderScene.StripColor(i, stage), tolerance: 0);
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    [SkippableFact]
    public void The_scene_drawn_through_the_batcher_gives_the_same_pixels_in_fewer_draws()
    {
        var direct = Load("first.png");
        var batched = Load("batched.png");
        var wrong = 0;
        var first = "";

        for (var y = 0; y < direct.Height; y++)
        {
            for (var x = 0; x < direct.Width; x++)
            {
                if (batched.Pixel(x, y) != direct.Pixel(x, y) && wrong++ == 0)
                {
                    first = $"({x}, {y}) is {batched.Pixel(x, y)}, not {direct.Pixel(x, y)}";
                }
            }
        }

        Assert.True(wrong == 0, $"{wrong} pixels differ, first {first}");

        // The strip's 300 quads alternate two textures without overlapping: they merge into one draw per texture.
        Assert.InRange(run.Values["batched-draws"], 1, 12);

        // The second batched frame drew every batch from the buffers the first one filled.
        Assert.Equal(0, run.Values["batched-vertices-sent"]);
        Assert.Equal(run.Values["batched-draws"], run.Values["batched-gpu-batches"]);
    }

    [SkippableFact]
    public void A_mesh_with_more_vertices_than_a_batch_covers_its_whole_area()
    {
        var shot = Load("first.png");
        var grid = shot.Viewport.CanvasToPixels(RenderScene.Grid);
        var expected = RenderScene.Bytes(RenderScene.GridColor);
        var wrong = 0;
        var first = "";

        for (var y = grid.Y + 1; y < grid.Bottom - 1; y++)
        {
            for (var x = grid.X + 1; x < grid.Right - 1; x++)
            {
                if (shot.Pixel(x, y) != expected && wrong++ == 0)
                {
                    first = $"({x}, {y}) is {shot.Pixel(x, y)}";
                }
            }
        }

        Assert.True(wrong == 0, $"{wrong} pixels of the grid are not {expected}, first {first}");
    }

    [SkippableFact]
    public void Gpu_copies_follow_the_textures_and_steady_frames_allocate_nothing()
    {
        RequireRun();

        Assert.Equal(2, run.Values["textures-first"]);
        // New pixels at the same size and a new size both keep one copy per texture.
        Assert.Equal(2, run.Values["textures-changed"]);
        // A destroyed texture's copy is freed at the next frame, and so is that of a texture nobody holds.
        Assert.Equal(1, run.Values["textures-destroyed"]);
        Assert.Equal(2, run.Values["textures-temporary"]);
        Assert.Equal(1, run.Values["textures-collected"]);
        Assert.Equal(0, run.Values["allocated"]);
    }

    private void RequireRun()
    {
        WindowTests.RequireDisplay();
        var result = run.Result!;
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}; stdout: {result.Stdout}; stderr: {result.Stderr}");
    }

    private Screenshot Load(string file)
    {
        RequireRun();
        var path = Path.Combine(run.Folder, file);
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        return new Screenshot(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue));
    }

    private static void Check(List<string> failures, Screenshot shot, string what, (int X, int Y) pixel, (int R, int G, int B) expected, int tolerance = Tolerance)
    {
        var actual = shot.Pixel(pixel.X, pixel.Y);
        if (Math.Abs(actual.R - expected.R) > tolerance || Math.Abs(actual.G - expected.G) > tolerance ||
            Math.Abs(actual.B - expected.B) > tolerance)
        {
            failures.Add($"{what} at pixel {pixel}: expected {expected}, got {actual}");
        }
    }

    /// <summary>A screenshot with the scene's viewport fitted to its size, so canvas points map to its pixels.</summary>
    private sealed class Screenshot(ImageResult image)
    {
        public int Width => image.Width;

        public int Height => image.Height;

        public CanvasViewport Viewport { get; } = CanvasViewport.Fit(
            RenderScene.Canvas,
            new Vector2(RenderScene.Window.Width, RenderScene.Window.Height),
            new Vector2(image.Width, image.Height));

        public (int X, int Y) PixelOf(Vector2 canvasPoint)
        {
            var p = Viewport.CanvasToWindow(canvasPoint) * Viewport.FramebufferScale;
            return ((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
        }

        public (int R, int G, int B) Pixel(int x, int y)
        {
            var i = ((y * image.Width) + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
    }
}
