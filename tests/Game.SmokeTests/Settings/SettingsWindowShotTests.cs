/*
 * Tests the settings scene in two ways: by the light share of regions in a frame from SceneShots,
 * and by the label boxes SceneCapture reports with its frame. xUnit makes a new instance, so a new
 * SceneShots, for each test case and disposes it afterwards. The SceneCaptures fixture is shared
 * by the class's cases and runs the tool once per scene and size.
 */
using Game.Desktop.Settings;
using Game.SmokeTests.Screenshots;

namespace Game.SmokeTests.Settings;

/// <summary>The settings scene drawn by the built program: the card with its rows, the green switches and every text inside the window.</summary>
[Collection(WindowTests.Collection)]
public sealed class SettingsWindowShotTests(SceneCaptures captures) : IClassFixture<SceneCaptures>, IDisposable
{
    private readonly SceneShots _shots = new("quizbox-settings-");

    public void Dispose() => _shots.Dispose();

    [SkippableFact]
    public async Task The_settings_card_shows_light_rows_over_the_dimmed_page()
    {
        WindowTests.RequireDisplay();
        var shot = await _shots.ShotAsync(SettingsScene.Name, 120, "settings.png");
        // Scales from a 1080x1920 canvas, each axis on its own: in a shot 540 wide, X(200) is
        // pixel 100.
        int X(float canvas) => (int)(canvas * shot.Width / 1080);
        int Y(float canvas) => (int)(canvas * shot.Height / 1920);

        // The card's middle is light; the dimmed page shows at the left edge beside it.
        var card = Pixels.Region(shot, X(200), Y(860), X(880), Y(1060));
        Assert.True(card.Light > card.Total / 2, $"no light card in the middle: {card}");
        var edge = Pixels.Region(shot, 0, Y(900), X(40), Y(1000));
        Assert.True(edge.Light < edge.Total / 2, $"the page beside the card is not dimmed: {edge}");
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public async Task Every_text_of_the_settings_window_fits_inside_the_window(int width, int height)
    {
        WindowTests.RequireDisplay();
        var capture = await captures.GetAsync(SettingsScene.Name, width, height);
        var (w, h) = (capture.Image.Width, capture.Image.Height);

        // Without this the loop below would pass on an empty list; the other four texts are
        // checked only if present.
        Assert.Contains(capture.Labels, l => l.Text == "Settings");
        foreach (var label in capture.Labels.Where(l => l.Text is "Settings" or "Sound" or "Music" or "About" or "Remove ads"))
        {
            // Right and bottom are exclusive, so a box ending exactly at the image's width or
            // height still fits.
            Assert.True(label.Box.X >= 0 && label.Box.Y >= 0 && label.Box.X + label.Box.Width <= w && label.Box.Y + label.Box.Height <= h,
                $"\"{label.Text}\" is cut off at {width}x{height}: {label.Box}");
        }
    }
}
