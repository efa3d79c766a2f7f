using Game.Desktop.Leaderboard;
using Game.SmokeTests.Screenshots;
using StbImageSharp;

namespace Game.SmokeTests.Leaderboard;

/// <summary>The leaderboard scene drawn by the built program: the player's row marked, the league colours shown,
/// the player's name as text and nothing of the league map cut off; then each window of its tour in its state.</summary>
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

    /// <summary>Each state of the tour, as its own scene, and the frame by which its window has opened and settled.</summary>
    private static readonly (string State, int Frames)[] Tour =
    [
        ("win", 110),
        ("map", 70),
        ("main", 110),
        ("promotion", 150),
        ("result", 100),
    ];

    public static TheoryData<string, int> TourStates
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (var (state, frames) in Tour)
            {
                data.Add(state, frames);
            }

            return data;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TourStates))]
    public async Task Each_window_of_the_tour_shows_its_state(string state, int frames)
    {
        WindowTests.RequireDisplay();
        var shot = await _shots.ShotAsync(LeaderboardScene.NameOf(state), frames, $"{state}.png");
        int X(float canvas) => (int)(canvas * shot.Width / 1080);
        int Y(float canvas) => (int)(canvas * shot.Height / 1920);

        // The boards highlight the player's row and the map the player's league, in orange across the middle;
        // the gauge of a promotion fills to its right end, and short of one the end stays on the pale track.
        var (end, start) = ((X(540 + 250), Y(960 - 40)), (X(540 - 250), Y(960 - 40)));
        switch (state)
        {
            case "win" or "main" or "map":
                var rows = Rows(shot, Y(500), Y(1500), X(120), X(900));
                Assert.True(rows > Y(60), $"{state}: no row of the player's league or place is highlighted: {rows} orange rows");
                break;
            case "promotion":
                Assert.True(Warm(shot, start) && Warm(shot, end), $"the promotion's gauge is not full: {Pixel(shot, start)} .. {Pixel(shot, end)}");
                break;
            default:
                Assert.True(Warm(shot, start) && !Warm(shot, end), $"the result's gauge is not filled part way: {Pixel(shot, start)} .. {Pixel(shot, end)}");
                break;
        }
    }

    /// <summary>A portrait window larger than the game's and a wide one.</summary>
    public static TheoryData<int, int> Sizes => new() { { 720, 1280 }, { 1280, 720 } };

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public async Task Every_window_of_the_tour_fits_the_window_with_its_texts_apart(int width, int height)
    {
        WindowTests.RequireDisplay();
        var frames = await Task.WhenAll(Tour.Select(t => captures.GetAsync(LeaderboardScene.NameOf(t.State), width, height, t.Frames)));
        var states = Tour.Select(t => t.State).Zip(frames).ToDictionary(p => p.First, p => p.Second);
        // The texts each state shows whole, and pairs of them that must stay apart (the first above the second).
        (string State, string[] Texts, (string Upper, string Lower)[] Apart)[] expected =
        [
            ("win", ["Leaderboard", "Platinum league", LeaderboardScene.PlayerName, "Home", "Next"],
                [("Leaderboard", "Platinum league"), (LeaderboardScene.PlayerName, "Home")]),
            ("map", ["Back", "Leagues", "Diamond league", "Wood league", "Finish the week in the top places to move up a league."],
                [("Back", "Leagues"), ("Leagues", "Diamond league"), ("Wood league", "Finish the week in the top places to move up a league.")]),
            ("main", ["Platinum league", LeaderboardScene.PlayerName], [("Platinum league", LeaderboardScene.PlayerName)]),
            ("promotion", ["Week results", "Emerald league", "Continue"], [("Week results", "Emerald league"), ("Emerald league", "Continue")]),
            ("result", ["Week results", "Platinum league", "Continue"], [("Week results", "Platinum league"), ("Platinum league", "Continue")]),
        ];

        foreach (var (state, texts, apart) in expected)
        {
            var capture = states[state];
            var (w, h) = (capture.Image.Width, capture.Image.Height);
            CapturedLabel Shown(string text) =>
                capture.Labels.LastOrDefault(l => l.Text == text && l.Colour.EndsWith("FF", StringComparison.Ordinal) && l.Box.Right > 0 && l.Box.X < w)
                    ?? throw new Xunit.Sdk.XunitException($"{state} at {width}x{height}: \"{text}\" is not shown");
            foreach (var text in texts)
            {
                var box = Shown(text).Box;
                Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= w && box.Bottom <= h, $"{state} at {width}x{height}: \"{text}\" is cut off at {box}");
            }

            foreach (var (upper, lower) in apart)
            {
                var (a, b) = (Shown(upper).Box, Shown(lower).Box);
                Assert.True(a.Bottom <= b.Y, $"{state} at {width}x{height}: \"{upper}\" {a} runs into \"{lower}\" {b}");
            }
        }

        var missing = Assert.Single(states["result"].Labels, l => l.Text.Contains("700", StringComparison.Ordinal));
        Assert.True(missing.Box.Bottom <= states["result"].Labels.Last(l => l.Text == "Continue").Box.Y, $"the missing stars run into Continue: {missing.Box}");
    }

    private static (int R, int G, int B) Pixel(ImageResult image, (int X, int Y) at)
    {
        var i = ((at.Y * image.Width) + at.X) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>The gauge's warm fill, not its pale track.</summary>
    private static bool Warm(ImageResult image, (int X, int Y) at)
    {
        var (r, g, b) = Pixel(image, at);
        return r > 200 && b < 120 && g < 200;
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
