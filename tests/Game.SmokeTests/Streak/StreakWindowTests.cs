using Game.Desktop.Streak;
using Game.SmokeTests.Screenshots;

namespace Game.SmokeTests.Streak;

/// <summary>The streak scene drawn by the built program: the window of a completed week, whole and readable in the window.</summary>
[Collection(WindowTests.Collection)]
public sealed class StreakWindowTests(SceneCaptures captures) : IClassFixture<SceneCaptures>
{
    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public async Task The_completed_week_shows_its_count_and_seven_titled_days_inside_the_window(int width, int height)
    {
        WindowTests.RequireDisplay();
        var capture = await captures.GetAsync(StreakScene.Name, width, height);
        var (w, h) = (capture.Image.Width, capture.Image.Height);

        string[] texts = ["Daily streak", "7", "Play every day to keep your streak.", "Tap to continue"];
        var days = capture.Labels.Where(l => l.Text is "Sun" or "Mon" or "Tue" or "Wed" or "Thu" or "Fri" or "Sat").ToList();
        Assert.Equal(7, days.Select(d => d.Text).Distinct().Count());
        foreach (var label in days.Concat(texts.Select(t => Assert.Single(capture.Labels, l => l.Text == t))))
        {
            Assert.True(label.Box.X >= 0 && label.Box.Y >= 0 && label.Box.X + label.Box.Width <= w && label.Box.Y + label.Box.Height <= h,
                $"\"{label.Text}\" is cut off at {width}x{height}: {label.Box}");
        }

        // The lit day's flame above its title (an unlit day is the pale card colour there).
        var day = days.MinBy(d => d.Box.X)!;
        var (r, g, b) = Pixel(capture.Image, day.Box.X + (day.Box.Width / 2), day.Box.Y - (day.Box.Height * 3 / 2));
        Assert.True(r > 200 && b < 130, $"the first day is not lit: ({r}, {g}, {b})");
    }

    private static (int R, int G, int B) Pixel(StbImageSharp.ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
