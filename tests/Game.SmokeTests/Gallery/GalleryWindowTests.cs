
namespace Game.SmokeTests.Gallery;

/// <summary>The gallery scene drawn by the built program in a real window.</summary>
[Collection(WindowTests.Collection)]
public sealed class GalleryWindowTests : IDisposable
{
    private readonly SceneShots _shots = new("quizbox-gallery-");

    public void Dispose() => _shots.Dispose();

    [SkippableFact]
    public async Task The_gallery_draws_a_finished_page_with_its_header_text()
    {
        WindowTests.RequireDisplay();
        var image = await _shots.ShotAsync("ui-gallery", 90, "gallery.png");
        var (width, height) = (image.Width, image.Height);
        // The 540×960 window; more pixels only when HighDPI scales the framebuffer, with the same shape.
        Assert.True((width, height) == (540, 960) || (width > 540 && width * 960 == height * 540), $"screenshot is {width}x{height}");

        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            colours.Add((image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2]);
        }

        // A gradient backdrop, shadows, anti-aliased shapes and text in many scripts.
        Assert.True(colours.Count > 2000, $"only {colours.Count} colours in the screenshot");

        // The header bar (its top 208 of 1920 canvas units) is light, with dark title text on it.
        var header = Pixels.Region(image, 0, 0, width, height * 200 / 1920);
        Assert.True(header.Light > header.Total / 2, $"the header is not light: {header}");
        Assert.True(header.Dark > header.Total / 200, $"no dark text in the header: {header}");

        // Below it the page shows cards on the warm backdrop, not one flat colour.
        var page = Pixels.Region(image, 0, height / 4, width, height);
        Assert.True(page.Dark > page.Total / 500 && page.Light > page.Total / 4, $"the page: {page}");
    }
}
