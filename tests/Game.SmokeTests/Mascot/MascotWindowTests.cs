using Game.Desktop.Mascot;

namespace Game.SmokeTests.Mascot;

/// <summary>The mascot and wheel scenes drawn by the built program: a pink brain in every card, a wheel of alternating sectors.</summary>
[Collection(WindowTests.Collection)]
public sealed class MascotWindowTests : IDisposable
{
    private readonly SceneShots _shots = new("quizbox-mascot-");

    public void Dispose() => _shots.Dispose();

    [SkippableFact]
    public async Task Every_card_shows_a_pink_brain()
    {
        WindowTests.RequireDisplay();
        var shot = await _shots.ShotAsync(MascotScene.Name, 90, "mascot.png");
        int X(float canvas) => (int)(canvas * shot.Width / 1080);
        int Y(float canvas) => (int)(canvas * shot.Height / 1920);

        for (var i = 0; i < MascotScene.Cards.Count; i++)
        {
            var left = 540 + ((i % 2 == 0 ? -1 : 1) * ((MascotScene.CardWidth + MascotScene.Gap) / 2f)) - (MascotScene.CardWidth / 2f);
            var top = MascotScene.HeaderHeight + MascotScene.Gap + ((i / 2) * (MascotScene.CardHeight + MascotScene.Gap));
            var pink = Count(shot, X(left), Y(top + 60), X(left + MascotScene.CardWidth), Y(top + MascotScene.CardHeight),
                (r, g, b) => r > 230 && g is > 130 and < 215 && b is > 160 and < 235 && b > g);
            var total = (X(left + MascotScene.CardWidth) - X(left)) * (Y(top + MascotScene.CardHeight) - Y(top + 60));
            Assert.True(pink > total / 20, $"card {i + 1} ({MascotScene.Cards[i].Title}) has {pink} pink pixels of {total}");
        }
    }

    [SkippableFact]
    public async Task The_wheel_shows_dark_and_light_sectors_under_its_pointer()
    {
        WindowTests.RequireDisplay();
        var shot = await _shots.ShotAsync(WheelScene.Name, 30, "wheel.png");
        int X(float canvas) => (int)(canvas * shot.Width / 1080);
        int Y(float canvas) => (int)(canvas * shot.Height / 1920);

        // Sector middles between the hub and the amounts, round the wheel's centre.
        var (cx, cy, radius) = (540f, WheelScene.HeaderHeight + 460 + 20, 0.4f * 340);
        var (dark, light) = (0, 0);
        var seen = new List<string>();
        for (var j = 0; j < 8; j++)
        {
            var a = (90 + (j * 45)) * MathF.PI / 180f;
            var i = ((Y(cy - (radius * MathF.Sin(a))) * shot.Width) + X(cx + (radius * MathF.Cos(a)))) * 3;
            var (r, g, b) = (shot.Data[i], shot.Data[i + 1], shot.Data[i + 2]);
            seen.Add($"({r},{g},{b})");
            dark += r > 180 && g < 130 && b < 110 ? 1 : 0;
            light += r > 235 && g > 200 && b > 160 ? 1 : 0;
        }

        Assert.True(dark >= 3 && light >= 3, $"dark {dark}, light {light}: {string.Join(' ', seen)} in {shot.Width}x{shot.Height}");

        // The red pointer over the top of the wheel.
        var pointer = Count(shot, X(510), Y(cy - 360), X(570), Y(cy - 300), (r, g, b) => r > 190 && g < 100 && b < 100);
        Assert.True(pointer > 0, "no pointer over the wheel");
    }

    private static int Count(StbImageSharp.ImageResult image, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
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
}
