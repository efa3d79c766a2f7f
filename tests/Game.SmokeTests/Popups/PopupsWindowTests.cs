using Game.Desktop.Popups;
using StbImageSharp;

namespace Game.SmokeTests.Popups;

/// <summary>The popups scene drawn by the built program: the page, then each popup of the tour over the dimmed page.</summary>
[Collection(WindowTests.Collection)]
public sealed class PopupsWindowTests : IDisposable
{
    private readonly SceneShots _shots = new("quizbox-popups-");

    public void Dispose() => _shots.Dispose();

    [SkippableFact]
    public async Task Each_popup_of_the_tour_shows_its_card_over_the_dimmed_page()
    {
        WindowTests.RequireDisplay();

        // The runs are independent programs, so they are shot side by side.
        var steps = Enumerable.Range(0, PopupsScene.Windows.Count).ToArray();
        var shots = await Task.WhenAll(
            [_shots.ShotAsync(PopupsScene.Name, PopupsScene.AutoOpenFrame - 5, "page.png"),
                .. steps.Select(step => _shots.ShotAsync(PopupsScene.Name, PopupsScene.TourFrame(step) + 45, $"popup-{step}.png"))]);
        var page = shots[0];
        foreach (var step in steps)
        {
            var shot = shots[step + 1];
            var name = PopupsScene.Windows[step].Name;
            Assert.Equal((page.Width, page.Height), (shot.Width, shot.Height));
            var (width, height) = (shot.Width, shot.Height);

            // The header and the backdrop under the page's card lie outside every popup.
            foreach (var (part, y0, y1) in new[] { ("header", 0, height * 60 / 960), ("backdrop", height * 900 / 960, height) })
            {
                var lit = Luma(page, y0, y1);
                var dimmed = Luma(shot, y0, y1);
                Assert.True(dimmed < lit * 0.6, $"{name}: the {part} is not dimmed: {dimmed:0.#} after, {lit:0.#} before");
            }

            // The popup's card in the middle: light, with its title's dark text above.
            var card = Pixels.Region(shot, width / 4, height * 45 / 100, width * 3 / 4, height * 55 / 100);
            Assert.True(card.Light > card.Total / 4, $"{name}: no light card in the middle: {card}");
            var title = Pixels.Region(shot, width / 4, height * 15 / 100, width * 3 / 4, height * 40 / 100);
            Assert.True(title.Dark > title.Total / 100, $"{name}: no title on the card: {title}");
        }
    }

    private static double Luma(ImageResult image, int y0, int y1)
    {
        double sum = 0;
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                sum += Pixels.LumaAt(image, x, y);
                count++;
            }
        }

        return sum / count;
    }
}
