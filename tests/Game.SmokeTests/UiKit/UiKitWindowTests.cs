using Game.Desktop.UiKit;
using StbImageSharp;

namespace Game.SmokeTests.UiKit;

/// <summary>The ui-kit scene drawn by the built program: the counters over the page, the tab bar under it, the count going up.</summary>
[Collection(WindowTests.Collection)]
public sealed class UiKitWindowTests : IDisposable
{
    private readonly SceneShots _shots = new("quizbox-ui-kit-");

    public void Dispose() => _shots.Dispose();

    [SkippableFact]
    public async Task The_counters_and_the_tab_bar_frame_the_page_and_the_crystals_count_changes()
    {
        WindowTests.RequireDisplay();
        var before = await ShotAsync("before.png", UiKitShow.FirstRewardFrame - 5);
        var after = await ShotAsync("after.png", 110);
        Assert.Equal((before.Width, before.Height), (after.Width, after.Height));
        var (width, height) = (after.Width, after.Height);
        Assert.True((width, height) == (540, 960) || (width > 540 && width * 960 == height * 540), $"screenshot is {width}x{height}");
        int X(float canvas) => (int)(canvas * width / 1080);
        int Y(float canvas) => (int)(canvas * height / 1920);

        // The top bar is light, with the dark digits of both counts, the red heart and the teal gem.
        var top = Pixels.Region(after, 0, 0, width, Y(UiKitScene.TopBarHeight - 40));
        Assert.True(top.Light > top.Total / 2, $"the top bar is not light: {top}");
        Assert.True(top.Dark > top.Total / 400, $"no counts in the top bar: {top}");
        Assert.True(Count(after, 0, 0, width / 2, Y(UiKitScene.TopBarHeight), (r, g, b) => r > 170 && g < 110 && b < 120) > 400, "no heart on the left");
        Assert.True(Count(after, width / 2, 0, width, Y(UiKitScene.TopBarHeight), (r, g, b) => g > 140 && b > 130 && r < 120) > 300, "no gem on the right");

        // The tab bar at the bottom is light, with dark captions and the orange highlight of the first tab.
        var bar = Pixels.Region(after, 0, height - Y(TabsDemo.BarHeight - 20), width, height);
        Assert.True(bar.Light > bar.Total / 2, $"the tab bar is not light: {bar}");
        var ink = Count(after, 0, height - Y(TabsDemo.BarHeight - 20), width, height, (r, g, b) => (0.299 * r) + (0.587 * g) + (0.114 * b) < 150);
        Assert.True(ink > bar.Total / 50, $"no icons or captions in the tab bar: {ink} of {bar.Total}");
        Assert.True(Count(after, 0, height - Y(TabsDemo.BarHeight), width / 4, height, (r, g, b) => r > 200 && g is > 80 and < 160 && b < 110) > 800,
            "no highlight behind the home tab");

        // Between them the page: warm backdrop and light cards with text.
        var page = Pixels.Region(after, 0, Y(UiKitScene.TopBarHeight + 40), width, height - Y(TabsDemo.BarHeight + 40));
        Assert.True(page.Light > page.Total / 5 && page.Dark > page.Total / 500, $"the page: {page}");

        // The crystals' count (the right counter's digits) has changed since before the first reward.
        Assert.True(Changed(before, after, X(680), Y(60), X(820), Y(140)) > 100, "the crystals' count did not change");
    }

    private Task<ImageResult> ShotAsync(string name, int frames) => _shots.ShotAsync(UiKitScene.Name, frames, name);

    private static int Count(ImageResult image, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = ((y * image.Width) + x) * 3;
                count += match(image.Data[i], image.Data[i + 1], image.Data[i + 2]) ? 1 : 0;
            }
        }

        return count;
    }

    private static int Changed(ImageResult a, ImageResult b, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = ((y * a.Width) + x) * 3;
                var difference = Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]);
                count += difference > 90 ? 1 : 0;
            }
        }

        return count;
    }
}
