using Game.Desktop.Question;
using StbImageSharp;

namespace Game.SmokeTests.Question;

/// <summary>
/// The question scene drawn by the built program: the countdown in its warning colour over four answers, the whole
/// field still drawn while the answer percentages count up, and the wrong and right answers marked at the end.
/// </summary>
[Collection(WindowTests.Collection)]
public sealed class QuestionWindowTests : IDisposable
{
    private readonly SceneShots _shots = new("quizbox-question-");

    public void Dispose() => _shots.Dispose();

    [SkippableFact]
    public async Task The_question_shows_its_warning_countdown_keeps_drawing_while_counting_and_marks_the_answers()
    {
        WindowTests.RequireDisplay();

        var shots = await Task.WhenAll(
            _shots.ShotAsync(QuestionScene.Name, QuestionScene.BoosterFrame + 30, "question.png"),
            _shots.ShotAsync(QuestionScene.Name, QuestionScene.AnswerFrame + 30, "counting.png"),
            _shots.ShotAsync(QuestionScene.Name, QuestionScene.AnswerFrame + 210, "end.png"));
        var (question, counting, end) = (shots[0], shots[1], shots[2]);

        // The countdown pill at the top, its text in the warning red.
        var timer = Count(question, 0.37, 0.055, 0.63, 0.165, IsWarning);
        Assert.True(timer > 40, $"the countdown is not in its warning colour: {timer} red pixels");

        foreach (var (name, shot) in new[] { ("question", question), ("counting", counting), ("end", end) })
        {
            // The question card is a light panel; dark texts (answers, percentages) are drawn on the answer rows.
            var card = Pixels.Region(shot, shot.Width / 5, shot.Height * 25 / 100, shot.Width * 4 / 5, shot.Height * 30 / 100);
            Assert.True(card.Light > card.Total / 2, $"{name}: no question card: {card}");
            var answers = Pixels.Region(shot, shot.Width / 10, shot.Height * 50 / 100, shot.Width * 9 / 10, shot.Height * 84 / 100);
            Assert.True(answers.Dark > answers.Total / 400, $"{name}: no answer texts: {answers}");
        }

        var right = Count(end, 0.08, 0.5, 0.92, 0.84, IsSuccess);
        var wrong = Count(end, 0.08, 0.5, 0.92, 0.84, IsDanger);
        Assert.True(right > 2000, $"the right answer is not marked: {right} green pixels");
        Assert.True(wrong > 2000, $"the wrong answer is not marked: {wrong} red pixels");
    }

    private static bool IsWarning(byte r, byte g, byte b) => r > 190 && g < 130 && b < 130;

    private static bool IsSuccess(byte r, byte g, byte b) => g > 140 && r < 100 && b < 140;

    private static bool IsDanger(byte r, byte g, byte b) => r > 190 && g < 100 && b < 100;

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
