using StbImageSharp;

namespace Game.SmokeTests.Gallery;

/// <summary>White text on a coloured button of the gallery, drawn by the built program: its edges blend without a dark fringe.</summary>
[Collection(WindowTests.Collection)]
public sealed class TextEdgeWindowTests : IDisposable
{
    // The inside of the header's "Celebrate" button (white text on orange), as fractions of the 540×960 window.
    private const double Left = 396 / 540.0, Right = 508 / 540.0, Top = 32 / 960.0, Bottom = 72 / 960.0;

    // Luma levels a blend of text and panel may fall under the darker of the two before it counts as a fringe.
    private const double Slack = 4;

    private readonly SceneShots _shots = new("quizbox-text-edge-");

    public void Dispose() => _shots.Dispose();

    [SkippableFact]
    public async Task White_text_on_a_coloured_button_has_no_pixel_darker_than_text_and_button()
    {
        WindowTests.RequireDisplay();
        var image = await _shots.ShotAsync("ui-gallery", 90, "gallery.png");
        var (x0, x1) = ((int)(image.Width * Left), (int)(image.Width * Right));
        var (y0, y1) = ((int)(image.Height * Top), (int)(image.Height * Bottom));

        var text = 0;
        var fringe = 0;
        var deepest = 0.0;
        for (var y = y0; y < y1; y++)
        {
            // The button's colour on this row: the text covers less of it than the button, so take the commonest colour.
            var panel = Commonest(image, y, x0, x1);
            var floor = Math.Min(Pixels.LumaAt(image, panel, y), 255) - Slack;
            for (var x = x0; x < x1; x++)
            {
                var luma = Pixels.LumaAt(image, x, y);
                text += luma > 250 ? 1 : 0;
                if (luma < floor)
                {
                    fringe++;
                    deepest = Math.Max(deepest, floor + Slack - luma);
                }
            }
        }

        Assert.True(text > 50, $"no white text found on the button ({text} white pixels)");
        Assert.True(fringe == 0, $"{fringe} pixels by the text are darker than both text and button, the darkest by {deepest:F1} luma levels");
    }

    /// <summary>The x of a pixel of the row's commonest colour between <paramref name="x0"/> and <paramref name="x1"/>.</summary>
    private static int Commonest(ImageResult image, int y, int x0, int x1)
    {
        var counts = new Dictionary<int, (int Count, int X)>();
        for (var x = x0; x < x1; x++)
        {
            var i = ((y * image.Width) + x) * 3;
            var key = (image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2];
            counts[key] = counts.TryGetValue(key, out var seen) ? (seen.Count + 1, seen.X) : (1, x);
        }

        return counts.Values.MaxBy(c => c.Count).X;
    }
}
