using Engine.Raylib;
using Game.Desktop.WindowsDemo;
using StbImageSharp;

namespace Game.SmokeTests.WindowsDemo;

/// <summary>The windows scene drawn by the built program: the page, then the page dimmed under a window.</summary>
public sealed class WindowsDemoWindowTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("quizbox-windows-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_temp, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [SkippableFact]
    public async Task The_page_dims_under_the_window_that_opens_over_it()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display: run the tests under a desktop session or xvfb-run");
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
        var card = Region(after, width / 4, height * 45 / 100, width * 3 / 4, height * 55 / 100);
        Assert.True(card.Light > card.Total / 3, $"no light window card in the middle: {card}");
        Assert.True(card.Dark > card.Total / 200, $"no text on the window card: {card}");
    }

    private async Task<ImageResult> ShotAsync(string name, int frames)
    {
        var shot = Path.Combine(_temp, name);
        var result = await DesktopProcess.RunAsync(
            ["--scene", WindowsDemoScene.Name, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--screenshot", shot, "--data-dir", Path.Combine(_temp, "data")]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}; stderr: {result.Stderr}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}; stderr: {result.Stderr}");
        return ImageResult.FromMemory(await File.ReadAllBytesAsync(shot), ColorComponents.RedGreenBlue);
    }

    private static double Luma(ImageResult image, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                sum += LumaAt(image, x, y);
                count++;
            }
        }

        return sum / count;
    }

    private static (int Total, int Dark, int Light) Region(ImageResult image, int x0, int y0, int x1, int y1)
    {
        int total = 0, dark = 0, light = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var luma = LumaAt(image, x, y);
                total++;
                dark += luma < 90 ? 1 : 0;
                light += luma > 220 ? 1 : 0;
            }
        }

        return (total, dark, light);
    }

    private static double LumaAt(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 3;
        return (0.299 * image.Data[i]) + (0.587 * image.Data[i + 1]) + (0.114 * image.Data[i + 2]);
    }
}
