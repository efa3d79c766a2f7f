using Game.Desktop.WindowsDemo;
using StbImageSharp;

namespace Game.SmokeTests.WindowsDemo;

/// <summary>The windows scene drawn by the built program: the page, then the page dimmed under a window.</summary>
[Collection(WindowTests.Collection)]
public sealed class WindowsDemoWindowTests : IDisposable
{
    private readonly SceneShots _shots = new("quizbox-windows-");

    public void Dispose() => _shots.Dispose();

    [SkippableFact]
    public async Task The_page_dims_under_the_window_that_opens_over_it()
    {
        WindowTests.RequireDisplay();
        var before = await ShotAsync("before.png", WindowsDemoScene.AutoOpenFrame - 5);
        var after = await ShotAsync("after.png", WindowsDemoScene.AutoOpenFrame + 80);
        Assert.Equal((before.Width, before.Height), (after.Width, after.Height));
        var (width, height) = (after.Width, after.Height);

        // The header (top 208 of 1920 canvas units) and the backdrop below the cards lie outside the window.
        foreach (var (name, y0, y1) in new[] { ("header", 0, height * 180 / 1920), ("backdrop", height * 1700 / 1920, height) })
        {
            var lit = Luma(before, 0, y0, width, y1);
            var dimmed = Luma(after, 0, y0, width, y1);
            Assert.True(dimmed < lit * 0.45, $"the {name} is not dimmed: {dimmed:0.#} after, {lit:0.#} before");
        }

        // The window's card sits in the middle, light over the dimmed page, with dark text on it.
        var card = Pixels.Region(after, width / 4, height * 45 / 100, width * 3 / 4, height * 55 / 100);
        Assert.True(card.Light > card.Total / 3, $"no light window card in the middle: {card}");
        Assert.True(card.Dark > card.Total / 200, $"no text on the window card: {card}");
    }

    private Task<ImageResult> ShotAsync(string name, int frames) => _shots.ShotAsync(WindowsDemoScene.Name, frames, name);

    private static double Luma(ImageResult image, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                sum += Pixels.LumaAt(image, x, y);
                count++;
            }
        }

        return sum / count;
    }
}
