#if DEVELOPMENT_BUILD
using Game.Desktop.Ads;
using StbImageSharp;

namespace Game.SmokeTests.Ads;

/// <summary>The ads scene drawn by the built program: the page with the banner, then the rewarded card covering it.</summary>
[Collection(WindowTests.Collection)]
[Trait("Build", "Development")]
public sealed class AdsWindowTests : IDisposable
{
    private readonly SceneShots _shots = new("quizbox-ads-");

    public void Dispose() => _shots.Dispose();

    [SkippableFact]
    public async Task The_rewarded_card_covers_the_page_and_its_banner()
    {
        WindowTests.RequireDisplay();
        var page = await ShotAsync("page.png", AdsScene.AutoOpenFrame - 5);
        var card = await ShotAsync("rewarded.png", AdsScene.AutoOpenFrame + 40);
        Assert.Equal((page.Width, page.Height), (card.Width, card.Height));
        var (width, height) = (card.Width, card.Height);

        // The page's header is light; under the ad, the band above the card is the ad's dark backdrop.
        var header = (width / 4, height * 20 / 1920, width * 3 / 4, height * 60 / 1920);
        Assert.True(Region(page, header).Light > Region(page, header).Total / 2, $"no light header on the page: {Region(page, header)}");
        Assert.True(Region(card, header).Dark > Region(card, header).Total * 9 / 10, $"the ad does not cover the header: {Region(card, header)}");

        // The banner strip along the bottom of the page darkens to its lower edge, under its text.
        var banner = (width / 4, height - 50, width * 3 / 4, height - 10);
        Assert.True(Region(page, banner).Dark > Region(page, banner).Total / 2, $"no banner at the bottom: {Region(page, banner)}");

        // The card fills the middle, light, with dark text on it.
        var middle = Region(card, width / 8, height * 40 / 100, width * 7 / 8, height * 60 / 100);
        Assert.True(middle.Light > middle.Total / 2, $"no light card in the middle: {middle}");
        Assert.True(middle.Dark > middle.Total / 200, $"no text on the card: {middle}");
    }

    private Task<ImageResult> ShotAsync(string name, int frames) => _shots.ShotAsync(AdsScene.Name, frames, name);

    private static (int Total, int Dark, int Light) Region(ImageResult image, (int X0, int Y0, int X1, int Y1) r) =>
        Pixels.Region(image, r.X0, r.Y0, r.X1, r.Y1);

    private static (int Total, int Dark, int Light) Region(ImageResult image, int x0, int y0, int x1, int y1) =>
        Pixels.Region(image, x0, y0, x1, y1);
}
#endif
