using StbImageSharp;

namespace Game.SmokeTests.Screenshots;

/// <summary>
/// The start screen, and the gallery and the UI kit at three sizes, drawn by the game's window look as their reference
/// shots do, and white text on coloured buttons blends into them without a dark fringe. The references are frames of SceneCapture
/// (<c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet SceneCapture.dll ui-gallery 540x960 90 ui-gallery-540x960.png</c>
/// from the tests' output folder); made again only when the look changes on purpose.
/// </summary>
[Collection(WindowTests.Collection)]
public sealed class ScreenshotWindowTests(SceneCaptures captures) : IClassFixture<SceneCaptures>
{
    /// <summary>Mean channel levels (of 255) a shot may differ from its reference by, away from edges.</summary>
    private const double MeanLimit = 2;

    /// <summary>Mean channel levels a single tile may differ by: a shape's inside that changed shows here.</summary>
    private const double TileLimit = 12;

    /// <summary>Luma levels a blend of text and panel may fall under the darker of the two.</summary>
    private const double FringeSlack = 4;

    public static TheoryData<string, int, int> Shots => new()
    {
        { "start", 540, 960 },
        { "ui-gallery", 540, 960 },
        { "ui-gallery", 1600, 900 },
        { "ui-gallery", 480, 800 },
        { "ui-kit", 540, 960 },
        { "ui-kit", 1600, 900 },
        { "ui-kit", 480, 800 },
    };

    /// <summary>White labels on coloured buttons: the gallery's header button and the UI kit's main button.</summary>
    public static TheoryData<string, int, int, string> WhiteTextOnPanels => new()
    {
        { "ui-gallery", 540, 960, "Celebrate" },
        { "ui-gallery", 1600, 900, "Celebrate" },
        { "ui-gallery", 480, 800, "Celebrate" },
        { "ui-kit", 540, 960, "Continue" },
        { "ui-kit", 1600, 900, "Continue" },
        { "ui-kit", 480, 800, "Continue" },
    };

    /// <summary>Where a failing comparison leaves its shot and its picture of the differences.</summary>
    private static string OutputFolder => Path.Combine(AppContext.BaseDirectory, "screenshot-diffs");

    [SkippableTheory]
    [MemberData(nameof(Shots))]
    public async Task A_scene_looks_like_its_reference_away_from_edges(string scene, int width, int height)
    {
        WindowTests.RequireDisplay();
        var reference = ImageResult.FromMemory(
            await File.ReadAllBytesAsync(SceneCaptures.ReferencePath(scene, width, height)), ColorComponents.RedGreenBlue);
        var shot = await captures.GetAsync(scene, width, height);
        var name = SceneCaptures.ShotName(scene, width, height);
        Assert.True((shot.Image.Width, shot.Image.Height) == (reference.Width, reference.Height),
            $"{name}: the shot is {shot.Image.Width}x{shot.Image.Height}, the reference {reference.Width}x{reference.Height}");

        var difference = ShotComparison.Compare(reference, shot.Image);
        var worstChannel = difference.MeanPerChannel.Max();
        if (worstChannel < MeanLimit && difference.WorstTileMean < TileLimit)
        {
            return;
        }

        var diffPath = Path.Combine(OutputFolder, Path.ChangeExtension(name, ".diff.png"));
        ShotComparison.WritePng(diffPath, reference.Width, reference.Height, difference.Diff);
        File.Copy(shot.Path, Path.Combine(OutputFolder, name), overwrite: true);
        Assert.Fail(
            $"{name} differs from its reference over {difference.Compared} pixels away from edges: mean per channel " +
            $"{string.Join(" / ", difference.MeanPerChannel.Select(m => m.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))} " +
            $"(limit {MeanLimit}), most in the tile at {difference.WorstTile} ({difference.WorstTileMean:F1}, limit {TileLimit}); " +
            $"the shot and the differences are in {OutputFolder}");
    }

    [SkippableTheory]
    [MemberData(nameof(WhiteTextOnPanels))]
    public async Task White_text_on_a_button_has_no_pixel_darker_than_text_and_button(string scene, int width, int height, string text)
    {
        WindowTests.RequireDisplay();
        var shot = await captures.GetAsync(scene, width, height);
        var name = SceneCaptures.ShotName(scene, width, height);
        var label = shot.Labels.FirstOrDefault(l => l.Text == text)
            ?? throw new Xunit.Sdk.XunitException($"{name}: no label \"{text}\" among {shot.Labels.Count}");
        Assert.True(label.Colour == "#FFFFFFFF", $"{name}: \"{text}\" is {label.Colour}, not white");
        var box = label.Box;
        Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= shot.Image.Width && box.Bottom <= shot.Image.Height && box.Width > 0,
            $"{name}: \"{text}\" at {box} is not inside the {shot.Image.Width}x{shot.Image.Height} shot");

        var white = 0;
        for (var y = box.Y; y < box.Bottom; y++)
        {
            for (var x = box.X; x < box.Right; x++)
            {
                white += ShotComparison.Luma(shot.Image, x, y) > 250 ? 1 : 0;
            }
        }

        Assert.True(white > 20, $"{name}: \"{text}\" at {box} shows {white} white pixels: no text there");
        var fringe = ShotComparison.DarkFringe(shot.Image, box, 255, FringeSlack);
        Assert.True(fringe.Count == 0,
            $"{name}: {fringe.Count} pixels of \"{text}\" at {box} are darker than both text and button, the darkest by " +
            $"{fringe.Depth:F1} luma levels at ({fringe.X},{fringe.Y})");
    }
}
