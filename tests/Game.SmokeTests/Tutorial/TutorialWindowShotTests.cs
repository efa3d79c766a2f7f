using Game.Desktop.Tutorial;
using StbImageSharp;

namespace Game.SmokeTests.Tutorial;

/// <summary>
/// The tutorial scene drawn by the built program, one shot per page: the mascot, the category buttons in their
/// colours, the answers with two taken away, the stars card and the league gauge, each above the next button.
/// </summary>
[Collection(WindowTests.Collection)]
public sealed class TutorialWindowShotTests : IDisposable
{
    private readonly SceneShots _shots = new("quizbox-tutorial-");

    public void Dispose() => _shots.Dispose();

    /// <summary>A frame inside each page: the start page, then after each step of the demo.</summary>
    public static TheoryData<string, int> Pages => new()
    {
        { "start", 100 },
        { "categories", TutorialScene.StepFrames[0] + 300 },
        { "half", TutorialScene.StepFrames[1] + 140 },
        { "vote", TutorialScene.StepFrames[2] + 170 },
        { "stars", TutorialScene.StepFrames[3] + 100 },
        { "map", TutorialScene.StepFrames[4] + 480 },
    };

    [SkippableTheory]
    [MemberData(nameof(Pages))]
    public async Task Every_page_shows_its_demonstration_above_the_next_button(string page, int frames)
    {
        WindowTests.RequireDisplay();
        var shot = await _shots.ShotAsync(TutorialScene.Name, frames, $"tutorial-{page}.png");

        // The next (or start) button: a saturated orange bar near the bottom.
        Assert.True(Saturation(shot, 300, 1600, 780, 1700) > 100, $"no button at the bottom of the {page} page");
        switch (page)
        {
            case "start":
                // The pink mascot above the title.
                Assert.True(Saturation(shot, 400, 620, 680, 760) > 40, "no mascot");
                break;
            case "categories":
                // The frames run in real time, so a button may be resting grey or revealed in its colour, never missing.
                foreach (var top in new[] { 600, 780, 960, 1140 })
                {
                    Assert.True(Saturation(shot, 520, top, 800, top + 60) > 60 || Light(shot, 520, top, 800, top + 60) > 0.5,
                        $"no category button at {top}");
                }

                break;
            case "half":
                // The second and fourth answers stay; the first and third are taken away part of each loop.
                Assert.True(Light(shot, 220, 800, 900, 840) > 0.5, "the second answer is not shown");
                Assert.True(Light(shot, 220, 1150, 900, 1190) > 0.5, "the fourth answer is not shown");
                break;
            case "vote":
                Assert.True(Light(shot, 220, 620, 900, 660) > 0.5, "the first answer is not back");
                break;
            case "stars":
                Assert.True(Light(shot, 120, 600, 300, 700) > 0.5, "no card on the stars page");
                Assert.True(Colourful(shot, 440, 880, 640, 1060) > 0.3, "no star on the card");
                break;
            case "map":
                Assert.True(Light(shot, 120, 600, 300, 700) > 0.5, "no card on the map page");
                Assert.True(Colourful(shot, 200, 800, 880, 1150) > 0.1, "no league gauge on the card");
                break;
        }
    }

    /// <summary>The share of light pixels (luma above 220) in a region given on the 1080x1920 canvas.</summary>
    private static double Light(ImageResult image, int x0, int y0, int x1, int y1)
    {
        var region = Pixels.Region(image, X(image, x0), Y(image, y0), X(image, x1), Y(image, y1));
        return (double)region.Light / region.Total;
    }

    /// <summary>The share of strongly coloured pixels (channels spread by more than 80) in a region given on the canvas.</summary>
    private static double Colourful(ImageResult image, int x0, int y0, int x1, int y1)
    {
        var (coloured, n) = (0, 0);
        for (var y = Y(image, y0); y < Y(image, y1); y++)
        {
            for (var x = X(image, x0); x < X(image, x1); x++)
            {
                var i = ((y * image.Width) + x) * 3;
                var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
                coloured += Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 80 ? 1 : 0;
                n++;
            }
        }

        return (double)coloured / n;
    }

    /// <summary>The spread of the channels of the mean colour in a region given on the canvas (0 for grey).</summary>
    private static double Saturation(ImageResult image, int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = Y(image, y0); y < Y(image, y1); y++)
        {
            for (var x = X(image, x0); x < X(image, x1); x++)
            {
                var i = ((y * image.Width) + x) * 3;
                (r, g, b) = (r + image.Data[i], g + image.Data[i + 1], b + image.Data[i + 2]);
                n++;
            }
        }

        (r, g, b) = (r / n, g / n, b / n);
        return Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b));
    }

    private static int X(ImageResult image, int canvas) => canvas * image.Width / 1080;

    private static int Y(ImageResult image, int canvas) => canvas * image.Height / 1920;
}
