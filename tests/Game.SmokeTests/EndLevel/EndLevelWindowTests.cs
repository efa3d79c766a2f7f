using Game.Desktop.EndLevel;
using StbImageSharp;

namespace Game.SmokeTests.EndLevel;

/// <summary>The end-of-level scene drawn by the built program: the double offer, the rewards doubled, and a level without rewards.</summary>
[Collection(WindowTests.Collection)]
public sealed class EndLevelWindowTests : IDisposable
{
    private readonly SceneShots _shots = new("quizbox-endlevel-");

    public void Dispose() => _shots.Dispose();

    [SkippableFact]
    public async Task Each_state_shows_the_title_card_and_its_own_parts()
    {
        WindowTests.RequireDisplay();
        var shots = await Task.WhenAll(
            _shots.ShotAsync(EndLevelScene.Name, EndLevelScene.OfferFrame + 40, "offer.png"),
            _shots.ShotAsync(EndLevelScene.Name, EndLevelScene.DoubleFrame + 40, "doubled.png"),
            _shots.ShotAsync(EndLevelScene.Name, EndLevelScene.PlainShownFrame + 40, "plain.png"));
        var (offer, doubled, plain) = (shots[0], shots[1], shots[2]);

        foreach (var (name, shot) in new[] { ("offer", offer), ("doubled", doubled), ("plain", plain) })
        {
            // The message card under the brain, and the bar's panel.
            Assert.True(Light(shot, 150, 780, 930, 900) > 0.6, $"{name}: no title card");
            Assert.True(Light(shot, 150, 1260, 930, 1300) > 0.6, $"{name}: no progress panel");
        }

        // Without rewards the stars' pill stands where the gift and the rewards stand otherwise.
        Assert.True(Light(plain, 420, 1080, 780, 1160) > 0.6, $"plain: no stars pill ({Light(plain, 420, 1080, 780, 1160):0.##})");
        Assert.True(Light(offer, 420, 1080, 780, 1160) < 0.3, "offer: the stars pill still shows");
        Assert.True(Light(offer, 830, 1020, 1000, 1210) > 0.3, "offer: no reward labels");

        // The offer's "No, thanks" under its button; after the doubling and without rewards, tap to continue.
        Assert.True(Light(offer, 300, 1745, 780, 1815) > 0.02, "offer: no decline under the button");
        foreach (var (name, shot) in new[] { ("doubled", doubled), ("plain", plain) })
        {
            Assert.True(Light(shot, 300, 1600, 780, 1680) > 0.02, $"{name}: no tap to continue");
            Assert.True(Light(shot, 300, 1745, 780, 1815) < 0.005, $"{name}: the decline still shows");
        }
    }

    /// <summary>The share of light pixels in a region given on the 1080 × 1920 canvas.</summary>
    private static double Light(ImageResult image, int x0, int y0, int x1, int y1)
    {
        var (sx, sy) = (image.Width / 1080.0, image.Height / 1920.0);
        var region = Pixels.Region(image, (int)(x0 * sx), (int)(y0 * sy), (int)(x1 * sx), (int)(y1 * sy));
        return region.Light / (double)region.Total;
    }
}
