using Game.Desktop.EndQuestion;
using StbImageSharp;

namespace Game.SmokeTests.EndQuestion;

/// <summary>
/// The end-of-question scene drawn by the built program: the fact panel tinted green after a right answer and red
/// after a wrong one, its long fact scrolled with the bar shown, the bubble of the window without a fact in the
/// answer's colour, the mascot, and the difficult-question notice over the dimmed window.
/// </summary>
[Collection(WindowTests.Collection)]
public sealed class EndQuestionWindowTests : IDisposable
{
    private readonly SceneShots _shots = new("quizbox-endquestion-");

    public void Dispose() => _shots.Dispose();

    [SkippableFact]
    public async Task Each_state_shows_its_answer_colour_the_mascot_and_the_notice_dims_the_window()
    {
        WindowTests.RequireDisplay();

        var states = EndQuestionScene.States;
        var shots = await Task.WhenAll(states.Select((s, i) => _shots.ShotAsync(EndQuestionScene.Name, EndQuestionScene.ShotFrame(i), $"{s.Name}.png")));
        var (rightFast, wrong, rightBubble, lastBubble, difficult) = (shots[0], shots[1], shots[2], shots[3], shots[4]);

        // The fact panel's heading band, under the mascot.
        Assert.True(Count(rightFast, 0.1, 0.49, 0.9, 0.55, IsGreenish) > Count(rightFast, 0.1, 0.49, 0.9, 0.55, IsReddish),
            "the fact panel is not green after a right answer");
        Assert.True(Count(wrong, 0.1, 0.49, 0.9, 0.55, IsReddish) > Count(wrong, 0.1, 0.49, 0.9, 0.55, IsGreenish),
            "the fact panel is not red after a wrong answer");

        // The long fact's scroll bar, in green at the panel's right edge.
        var bar = Count(rightFast, 0.87, 0.56, 0.92, 0.75, IsSuccess);
        Assert.True(bar > 40, $"the long fact's scroll bar is not shown: {bar} green pixels");

        // The fact's text fills the panel.
        var text = Pixels.Region(rightFast, rightFast.Width / 8, rightFast.Height * 56 / 100, rightFast.Width * 7 / 8, rightFast.Height * 75 / 100);
        Assert.True(text.Dark > text.Total / 50, $"no fact text: {text}");

        var good = Count(rightBubble, 0.2, 0.55, 0.8, 0.65, IsSuccess);
        var bad = Count(lastBubble, 0.2, 0.55, 0.8, 0.65, IsDanger);
        Assert.True(good > 20000, $"the bubble is not green after a right answer: {good}");
        Assert.True(bad > 20000, $"the bubble is not red after a wrong answer: {bad}");

        foreach (var (state, shot) in states.Zip(shots).Where(s => !s.First.Difficult))
        {
            var brain = Count(shot, 0.25, 0.28, 0.75, 0.48, IsBrainPink);
            Assert.True(brain > 1500, $"{state.Name}: no mascot: {brain} pink pixels");
        }

        // The notice's light card in the middle (beside its badge), the window around it dimmed.
        var card = Pixels.Region(difficult, difficult.Width * 13 / 100, difficult.Height * 37 / 100, difficult.Width * 35 / 100, difficult.Height * 39 / 100);
        Assert.True(card.Light > card.Total / 2, $"no notice card: {card}");
        Assert.True(Luma(difficult, 0.05, 0.3) < Luma(rightFast, 0.05, 0.3) - 30, "the window under the notice is not dimmed");
    }

    private static bool IsGreenish(byte r, byte g, byte b) => g > r + 12 && g > b;

    private static bool IsReddish(byte r, byte g, byte b) => r > g + 12 && r > b;

    private static bool IsSuccess(byte r, byte g, byte b) => g > 140 && r < 110 && b < 150;

    private static bool IsDanger(byte r, byte g, byte b) => r > 190 && g < 100 && b < 110;

    private static bool IsBrainPink(byte r, byte g, byte b) => r > 220 && g is > 130 and < 215 && b is > 170 and < 235 && b > g;

    /// <summary>The mean luma of a band of rows (fractions of the height) across the whole width.</summary>
    private static double Luma(ImageResult image, double y0, double y1)
    {
        double sum = 0;
        var count = 0;
        for (var y = (int)(y0 * image.Height); y < (int)(y1 * image.Height); y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                sum += Pixels.LumaAt(image, x, y);
                count++;
            }
        }

        return sum / count;
    }

    /// <summary>Pixels of the region (fractions of the image) that <paramref name="test"/> accepts.</summary>
    private static int Count(ImageResult image, double x0, double y0, double x1, double y1, Func<byte, byte, byte, bool> test)
    {
        var count = 0;
        for (var y = (int)(y0 * image.Height); y < (int)(y1 * image.Height); y++)
        {
            for (var x = (int)(x0 * image.Width); x < (int)(x1 * image.Width); x++)
            {
                var i = ((y * image.Width) + x) * 3;
                count += test(image.Data[i], image.Data[i + 1], image.Data[i + 2]) ? 1 : 0;
            }
        }

        return count;
    }
}
