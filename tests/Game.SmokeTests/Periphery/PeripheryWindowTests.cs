using Game.Desktop.Periphery;
using StbImageSharp;

namespace Game.SmokeTests.Periphery;

/// <summary>The periphery scene drawn by the built program: the tiles move under a still page.</summary>
[Collection(WindowTests.Collection)]
public sealed class PeripheryWindowTests : IDisposable
{
    private readonly SceneShots _shots = new("quizbox-periphery-");

    public void Dispose() => _shots.Dispose();

    [SkippableFact]
    public async Task The_grid_scrolls_by_itself_while_the_rest_of_the_page_stays()
    {
        WindowTests.RequireDisplay();
        var early = await ShotAsync("early.png", 40);
        var late = await ShotAsync("late.png", 400);
        Assert.Equal((early.Width, early.Height), (late.Width, late.Height));
        var (width, height) = (late.Width, late.Height);

        // Canvas 1080 × 1920: the grid's viewport spans x 52..652 and y 400..1868; the header the top 208.
        int X(int canvas) => canvas * width / 1080;
        int Y(int canvas) => canvas * height / 1920;
        var grid = (X(60), Y(420), X(640), Y(1850));
        var header = (0, 0, width, Y(190));

        var gridChange = Difference(early, late, grid);
        var headerChange = Difference(early, late, header);
        Assert.True(gridChange > 12, $"the grid did not move: mean difference {gridChange:0.##}");
        Assert.True(headerChange < 1, $"the header changed: mean difference {headerChange:0.##}");
        Assert.True(Colourful(late, grid) > 0.3, $"few coloured tiles in the grid: {Colourful(late, grid):0.##}");
    }

    private Task<ImageResult> ShotAsync(string name, int frames) => _shots.ShotAsync(PeripheryScene.Name, frames, name);

    /// <summary>The mean absolute difference of the two images' channels over the region.</summary>
    private static double Difference(ImageResult a, ImageResult b, (int X0, int Y0, int X1, int Y1) region)
    {
        double sum = 0;
        var count = 0;
        for (var y = region.Y0; y < region.Y1; y++)
        {
            for (var x = region.X0; x < region.X1; x++)
            {
                var i = ((y * a.Width) + x) * 3;
                for (var c = 0; c < 3; c++)
                {
                    sum += Math.Abs(a.Data[i + c] - b.Data[i + c]);
                    count++;
                }
            }
        }

        return sum / count;
    }

    /// <summary>The share of the region's pixels that are strongly coloured (the tiles, not the cream card).</summary>
    private static double Colourful(ImageResult image, (int X0, int Y0, int X1, int Y1) region)
    {
        var coloured = 0;
        var count = 0;
        for (var y = region.Y0; y < region.Y1; y++)
        {
            for (var x = region.X0; x < region.X1; x++)
            {
                var i = ((y * image.Width) + x) * 3;
                var max = Math.Max(image.Data[i], Math.Max(image.Data[i + 1], image.Data[i + 2]));
                var min = Math.Min(image.Data[i], Math.Min(image.Data[i + 1], image.Data[i + 2]));
                coloured += max - min > 60 ? 1 : 0;
                count++;
            }
        }

        return coloured / (double)count;
    }
}
