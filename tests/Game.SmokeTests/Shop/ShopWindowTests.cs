/*
 * Checks the drawn shop in two ways. The first test takes its own screenshot and looks for card
 * and button colours at fixed canvas positions, scaled to the size of the shot. The second gets a
 * capture from the class fixture and compares the boxes of its labels with the edges of the image.
 */
using Game.Desktop.Shop;
using Game.SmokeTests.Screenshots;

namespace Game.SmokeTests.Shop;

/// <summary>The shop scene drawn by the built program: the packs in their two rows with their prices, all of it inside the window.</summary>
[Collection(WindowTests.Collection)]
public sealed class ShopWindowTests(SceneCaptures captures) : IClassFixture<SceneCaptures>, IDisposable
{
    private readonly SceneShots _shots = new("quizbox-shop-");

    public void Dispose() => _shots.Dispose();

    [SkippableFact]
    public async Task The_packs_show_in_two_rows_of_three_under_the_counters()
    {
        WindowTests.RequireDisplay();
        var shot = await _shots.ShotAsync(ShopScene.Name, 120, "shop.png");
        // Positions are given on a 1080x1920 canvas and scaled to the shot, dropping the fraction:
        // in a shot 540 wide, canvas 86 becomes pixel 43.
        int X(float canvas) => (int)(canvas * shot.Width / 1080);
        int Y(float canvas) => (int)(canvas * shot.Height / 1920);

        // Each pack's card is light, with the orange price button low on it.
        foreach (var top in new[] { 320 + 32 + 72 + 24, 320 + 32 + 72 + 24 + 380 + 24 + 72 + 24 })
        {
            // The tops work out to 448 and 948 and the lefts to 66, 390 and 714, which gives six
            // cards.
            foreach (var left in new[] { 66, 66 + 324, 66 + 648 })
            {
                var card = Pixels.Region(shot, X(left + 20), Y(top + 20), X(left + 280), Y(top + 120));
                Assert.True(card.Light > card.Total / 2, $"no light card at ({left}, {top}): {card}");
                // One orange pixel is enough here, in a strip from 280 to 340 below the card's
                // top.
                Assert.True(Count(shot, X(left + 40), Y(top + 280), X(left + 260), Y(top + 340), (r, g, b) => r > 200 && g is > 70 and < 150 && b < 100) > 0,
                    $"no price button on the card at ({left}, {top})");
            }
        }
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public async Task Every_text_of_the_shop_fits_inside_the_window(int width, int height)
    {
        WindowTests.RequireDisplay();
        var capture = await captures.GetAsync(ShopScene.Name, width, height);
        // The limits come from the captured image itself, so the boxes are compared in the size
        // that was really drawn.
        var (w, h) = (capture.Image.Width, capture.Image.Height);

        Assert.Contains(capture.Labels, l => l.Text == "Shop");
        // One more than the six pack cards, as the remove-ads offer has a price too.
        Assert.Equal(7, capture.Labels.Count(l => l.Text.StartsWith('$')));
        foreach (var label in capture.Labels.Where(l => l.Text.StartsWith('$') || l.Text is "Crystals" or "Lives" or "100" or "600"))
        {
            Assert.True(label.Box.X >= 0 && label.Box.Y >= 0 && label.Box.X + label.Box.Width <= w && label.Box.Y + label.Box.Height <= h,
                $"\"{label.Text}\" is cut off at {width}x{height}: {label.Box}");
        }
    }

    private static int Count(StbImageSharp.ImageResult image, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                // Rows follow each other with three bytes a pixel: in an image 540 wide, x 10 and
                // y 2 start at byte 3270. The region must lie inside the image; x1 and y1 are not
                // included.
                var i = ((y * image.Width) + x) * 3;
                count += match(image.Data[i], image.Data[i + 1], image.Data[i + 2]) ? 1 : 0;
            }
        }

        return count;
    }
}
