using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Rendering;

namespace RenderCheck;

/// <summary>Which state of the scene's textures a frame shows.</summary>
public enum RenderStage
{
    /// <summary>As made.</summary>
    First,

    /// <summary>The quadrant texture's top row got new pixels (only that row uploads); the checker grew to 4×4 white.</summary>
    Changed,
}

/// <summary>
/// A fixed scene of meshes on a 200×150 canvas shown in a 400×400 window (2 px a unit, bars above and below):
/// plain and textured quads, blending, clips, a mesh larger than one raylib batch and more draws than a batch
/// holds. The check program draws it; the smoke test reads the screenshots at <see cref="Probes"/>.
/// </summary>
public sealed class RenderScene
{
    public static readonly Vector2 Canvas = new(200, 150);

    public static readonly Color Letterbox = Color.FromBytes(40, 0, 40);
    public static readonly Color Background = Color.FromBytes(20, 30, 60);

    public static readonly Rect RedQuad = new(10, 80, 40, 60);
    public static readonly Rect Overlay = new(10, 80, 40, 15);
    public static readonly Rect QuadrantQuad = new(60, 80, 50, 60);
    public static readonly Rect CheckerQuad = new(120, 80, 70, 60);
    public static readonly Color CheckerTint = new(1f, 0.5f, 0.25f);

    /// <summary>A strip of 1-pixel quads that switch texture every draw, more draws than one batch holds.</summary>
    public static readonly Rect Strip = new(0, 72, 150, 6);
    public const int StripQuads = 300;

    /// <summary>A grid of 0.5-unit cells: 19200 triangles in one mesh, more vertices than one batch holds.</summary>
    public static readonly Rect Grid = new(105, 0, 60, 40);
    public const float GridCell = 0.5f;
    public static readonly Color GridColor = Color.FromBytes(0, 200, 0);

    public static readonly Rect OuterClip = new(10, 10, 90, 60);
    public static readonly Rect InnerClip = new(60, 0, 100, 40);
    public static readonly Rect ClippedQuad = new(0, 0, 200, 70);
    public static readonly Rect OuterClipBand = new(0, 45, 200, 20);
    public static readonly Rect CornerFill = new(170, 5, 25, 15);
    public static readonly Rect OverTheTop = new(0, 145, 200, 55);
    public static readonly Rect UnderTheBottom = new(0, -50, 5, 53);

    private static readonly Color Orange = Color.FromBytes(255, 128, 0);
    private static readonly Color Cyan = Color.FromBytes(0, 255, 255);
    private static readonly Color Yellow = Color.FromBytes(255, 255, 0);

    private readonly UiVertex[] _red;
    private readonly int[] _redIndices;
    private readonly UiVertex[] _overlay;
    private readonly UiVertex[] _quadrantQuad;
    private readonly UiVertex[] _checkerQuad;
    private readonly UiVertex[][] _strip;
    private readonly UiVertex[] _grid;
    private readonly int[] _gridIndices;
    private readonly UiVertex[] _clipped;
    private readonly UiVertex[] _band;
    private readonly UiVertex[] _overTheTop;
    private readonly UiVertex[] _underTheBottom;

    public RenderScene()
    {
        // Bottom row first (rows bottom-up): green, blue; top row: yellow, magenta.
        Quadrants = TextureFactory.FromRaw(2, 2, TextureFormat.RGB24, [0, 255, 0, 0, 0, 255, 255, 255, 0, 255, 0, 255], "quadrants");
        Quadrants.Filter = TextureFilter.Point;
        Checker = TextureFactory.FromRaw(2, 2, TextureFormat.RGB24, [255, 255, 255, 0, 0, 0, 0, 0, 0, 255, 255, 255], "checker");

        // Vertices bottom left, bottom right, top right, top left; one triangle each way round, so that a culled
        // winding would leave half the quad missing.
        _red = Quad(RedQuad, Color.Red);
        _redIndices = [0, 1, 2, 0, 3, 2];
        _overlay = Quad(Overlay, Color.White.WithAlpha(0.5f));
        _quadrantQuad = Quad(QuadrantQuad, Color.White);
        _checkerQuad = Quad(CheckerQuad, CheckerTint);

        _strip = new UiVertex[StripQuads][];
        var width = Strip.Width / StripQuads;
        for (var i = 0; i < StripQuads; i++)
        {
            // The textured ones sample the bottom-left texel.
            _strip[i] = Quad(new Rect(Strip.X + (i * width), Strip.Y, width, Strip.Height), Color.White, new Rect(0.25f, 0.25f, 0, 0));
        }

        (_grid, _gridIndices) = MakeGrid();
        _clipped = Quad(ClippedQuad, Orange);
        _band = Quad(OuterClipBand, Cyan);
        _overTheTop = Quad(OverTheTop, Yellow);
        _underTheBottom = Quad(UnderTheBottom, Yellow);
    }

    public static WindowOptions Window => new()
    {
        Title = "render check",
        Width = 400,
        Height = 400,
        CanvasSize = Canvas,
        Resizable = false,
        VSync = false,
        Msaa4x = false,
        HighDpi = false,
        TargetFps = 0,
        LetterboxColor = Letterbox,
    };

    /// <summary>2×2, point-filtered, a colour per texel.</summary>
    public Texture2D Quadrants { get; }

    /// <summary>2×2 black and white, bilinear, drawn tinted.</summary>
    public Texture2D Checker { get; }

    /// <summary>Indices of two triangles over vertices bottom left, bottom right, top right, top left.</summary>
    public static int[] QuadIndices { get; } = [0, 1, 2, 0, 2, 3];

    /// <summary>Where to look (canvas units) and the colour expected there, for each stage.</summary>
    public static IEnumerable<(string What, Vector2 At, (int R, int G, int B) Color)> Probes(RenderStage stage)
    {
        var changed = stage == RenderStage.Changed;
        yield return ("red quad, counter-clockwise triangle", new(45, 100), (255, 0, 0));
        yield return ("red quad, clockwise triangle", new(15, 135), (255, 0, 0));
        yield return ("half-white over red", new(30, 87), (255, 128, 128));
        yield return ("quadrant bottom left", new(72, 95), (0, 255, 0));
        yield return ("quadrant bottom left, by the middle", new(84, 95), (0, 255, 0));
        yield return ("quadrant bottom right", new(97, 95), (0, 0, 255));
        yield return ("quadrant top left", new(72, 125), changed ? (0, 0, 0) : (255, 255, 0));
        yield return ("quadrant top right", new(97, 125), changed ? (255, 128, 0) : (255, 0, 255));
        yield return ("checker bottom left, tinted white", new(137, 95), (255, 128, 64));
        yield return ("checker bottom right", new(173, 95), changed ? (255, 128, 64) : (0, 0, 0));
        yield return ("checker middle, bilinear", new(155, 110), changed ? (255, 128, 64) : (128, 64, 32));
        yield return ("inside both clips", new(80, 25), (255, 128, 0));
        yield return ("inside the outer clip only", new(30, 25), Bytes(Background));
        yield return ("inside the inner clip only", new(102, 25), Bytes(Background));
        yield return ("in the outer clip above the inner", new(80, 42), Bytes(Background));
        yield return ("band inside the outer clip", new(20, 55), (0, 255, 255));
        yield return ("band outside the outer clip", new(150, 55), Bytes(Background));
        yield return ("fill after the clips", new(182, 12), (255, 255, 255));
        yield return ("quad over the top edge", new(100, 148), (255, 255, 0));
        yield return ("quad under the bottom edge", new(2, 1), (255, 255, 0));
        yield return ("background", new(115, 60), Bytes(Background));
    }

    /// <summary>
    /// The colour of strip quad <paramref name="index"/>: white untextured, then the quadrants' bottom left, which
    /// no <paramref name="stage"/> changes.
    /// </summary>
    public static (int R, int G, int B) StripColor(int index, RenderStage stage) =>
        index % 2 == 0 ? (255, 255, 255) : (0, 255, 0);

    public static (int R, int G, int B) Bytes(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return (r, g, b);
    }

    public void Draw(IRenderer renderer)
    {
        renderer.DrawMesh(null, _red, _redIndices);
        renderer.DrawMesh(null, _overlay, QuadIndices);
        renderer.DrawMesh(Quadrants, _quadrantQuad, QuadIndices);
        renderer.DrawMesh(Checker, _checkerQuad, QuadIndices);

        for (var i = 0; i < StripQuads; i++)
        {
            renderer.DrawMesh(i % 2 == 0 ? null : Quadrants, _strip[i], QuadIndices);
        }

        renderer.DrawMesh(null, _grid, _gridIndices);

        renderer.PushClip(OuterClip);
        renderer.PushClip(InnerClip);
        renderer.DrawMesh(null, _clipped, QuadIndices);
        renderer.PopClip();
        renderer.DrawMesh(null, _band, QuadIndices);
        renderer.PopClip();

        renderer.FillRect(CornerFill, Color.White);
        renderer.DrawMesh(null, _overTheTop, QuadIndices);
        renderer.DrawMesh(null, _underTheBottom, QuadIndices);
    }

    /// <summary>New pixels for the quadrants' top row, written in place; the checker grows to 4×4 white.</summary>
    public void ChangeTextures()
    {
        // Top row: black, orange. The bottom row keeps its pixels, so a row uploaded at the wrong offset shows.
        Quadrants.WritePixels(0, 1, 2, 1, [0, 0, 0, 255, 255, 128, 0, 255]);
        var white = new byte[4 * 4 * 4];
        white.AsSpan().Fill(255);
        Checker.SetPixels(4, 4, white);
    }

    private static UiVertex[] Quad(Rect r, Color color, Rect? uv = null)
    {
        var u = uv ?? new Rect(0, 0, 1, 1);
        return
        [
            new(new Vector2(r.XMin, r.YMin), new Vector2(u.XMin, u.YMin), color),
            new(new Vector2(r.XMax, r.YMin), new Vector2(u.XMax, u.YMin), color),
            new(new Vector2(r.XMax, r.YMax), new Vector2(u.XMax, u.YMax), color),
            new(new Vector2(r.XMin, r.YMax), new Vector2(u.XMin, u.YMax), color),
        ];
    }

    private static (UiVertex[] Vertices, int[] Indices) MakeGrid()
    {
        var columns = (int)(Grid.Width / GridCell);
        var rows = (int)(Grid.Height / GridCell);
        var vertices = new UiVertex[(columns + 1) * (rows + 1)];
        for (var y = 0; y <= rows; y++)
        {
            for (var x = 0; x <= columns; x++)
            {
                var p = new Vector2(Grid.X + (x * GridCell), Grid.Y + (y * GridCell));
                vertices[(y * (columns + 1)) + x] = new UiVertex(p, Vector2.Zero, GridColor);
            }
        }

        var indices = new int[columns * rows * 6];
        var n = 0;
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < columns; x++)
            {
                var bl = (y * (columns + 1)) + x;
                var br = bl + 1;
                var tl = bl + columns + 1;
                var tr = tl + 1;
                indices[n++] = bl;
                indices[n++] = br;
                indices[n++] = tr;
                indices[n++] = bl;
                indices[n++] = tr;
                indices[n++] = tl;
            }
        }

        return (vertices, indices);
    }
}
