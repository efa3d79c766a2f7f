using Client.Views;
using Game.Desktop.Categories;
using StbImageSharp;

namespace Game.SmokeTests.Categories;

/// <summary>The category choice drawn by the built program: every button shows its category's colour once revealed, and again after the reroll.</summary>
[Collection(WindowTests.Collection)]
public sealed class CategoriesWindowTests : IDisposable
{
    private const float ButtonsTop = 420f;
    private const float ButtonStep = 280f;

    private readonly SceneShots _shots = new("quizbox-categories-");

    public void Dispose() => _shots.Dispose();

    [SkippableTheory]
    [InlineData(60, 1)]
    [InlineData(300, 4)]
    [InlineData(CategoriesScene.RerollFrame + 240, 4)]
    public async Task The_buttons_take_their_category_colours_one_after_another(int frames, int coloured)
    {
        WindowTests.RequireDisplay();
        var shot = await _shots.ShotAsync(CategoriesScene.Name, frames, $"categories-{frames}.png");

        var saturated = Enumerable.Range(0, ChooseCategoryWindow.RegularButtons + 1).Count(i => Saturation(shot, i) > 60);
        Assert.Equal(coloured, saturated);
    }

    /// <summary>The spread of the channels of the mean colour in the right half of button <paramref name="index"/> (0 for grey).</summary>
    private static double Saturation(ImageResult image, int index)
    {
        var top = ButtonsTop + (index * ButtonStep);
        var (x0, x1) = (600 * image.Width / 1080, 850 * image.Width / 1080);
        var (y0, y1) = ((int)((top + 100) * image.Height / 1920), (int)((top + 180) * image.Height / 1920));
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = ((y * image.Width) + x) * 3;
                (r, g, b) = (r + image.Data[i], g + image.Data[i + 1], b + image.Data[i + 2]);
                n++;
            }
        }

        (r, g, b) = (r / n, g / n, b / n);
        return Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b));
    }
}
