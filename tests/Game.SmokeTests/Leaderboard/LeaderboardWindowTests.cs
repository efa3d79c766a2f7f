using Game.Desktop.Leaderboard;
using Game.SmokeTests.Screenshots;
using StbImageSharp;

namespace Game.SmokeTests.Leaderboard;

/// <summary>The leaderboard scene drawn by the built program: the player's row marked, the league colours shown,
/// the player's name as text and nothing of the league map cut off.</summary>
[Collection(WindowTests.Collection)]
public sealed class LeaderboardWindowTests(SceneCaptures captures) : IClassFixture<SceneCaptures>, IDisposable
{
    private readonly SceneShots _shots = new("quizbox-leaderboard-");

    public void Dispose() => _shots.Dispose();

    [SkippableFact]
    public async Task The_board_scrolls_to_the_players_row_and_shows_it_in_the_highlight()
    {
        WindowTests.RequireDisplay();
        var shot = await _shots.ShotAsync(LeaderboardScene.Name, 120, "board.png");

        // The highlight's orange across the middle of the list (canvas y 560..1000 of 1920, x 120..900 of 1080).
        var rows = Rows(shot, 560 * shot.Height / 1920, 1000 * shot.Height / 1920, 120 * shot.Width / 1080, 900 * shot.Width / 1080);
        Assert.True(rows > 20 * shot.Height / 960, $"the player's row is not highlighted in the middle of the list: {rows} orange rows");
        foreach (var (r, g, b) in new[] { (76, 175, 80), (255, 184, 0), (233, 30, 99), (63, 81, 181) })
        {
            Assert.True(Has(shot, r, g, b), $"no pixel of the league colour ({r}, {g}, {b})");
        }
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public async Task The_players_name_shows_as_text_and_the_map_fits_the_window(int width, int height)
    {
        WindowTests.RequireDisplay();
        var capture = await captures.GetAsync(LeaderboardScene.Name, width, height);
        var (w, h) = (capture.Image.Width, capture.Image.Height);

        var player = Assert.Single(capture.Labels, l => l.Text == LeaderboardScene.PlayerName);
        Assert.True(player.Box.Y >= 0 && player.Box.Y + player.Box.Height <= h, $"the player's row is outside the window: {player.Box}");
        string[] map = ["Diamond league", "Wood league", "0 - 999", "8,000 and more", "Finish the week in the top places to move up a league."];
        foreach (var text in map)
        {
            var label = Assert.Single(capture.Labels, l => l.Text == text);
            Assert.True(label.Box.X >= 0 && label.Box.Y >= 0 && label.Box.X + label.Box.Width <= w && label.Box.Y + label.Box.Height <= h,
                $"\"{text}\" is cut off at {width}x{height}: {label.Box}");
        }
    }

    /// <summary>How many pixel rows of the region are mostly the highlight's orange.</summary>
    private static int Rows(ImageResult image, int y0, int y1, int x0, int x1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            var orange = 0;
            for (var x = x0; x < x1; x++)
            {
                var i = ((y * image.Width) + x) * 3;
                orange += image.Data[i] > 180 && image.Data[i + 1] is > 50 and < 130 && image.Data[i + 2] < 90 ? 1 : 0;
            }

            count += orange > (x1 - x0) * 3 / 4 ? 1 : 0;
        }

        return count;
    }

    private static bool Has(ImageResult image, int r, int g, int b)
    {
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            if (Math.Abs(image.Data[i] - r) < 8 && Math.Abs(image.Data[i + 1] - g) < 8 && Math.Abs(image.Data[i + 2] - b) < 8)
            {
                return true;
            }
        }

        return false;
    }
}
