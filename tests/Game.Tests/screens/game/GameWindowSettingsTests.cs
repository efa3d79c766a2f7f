/*
 * Checks two parts of the game screen on a hosted game: the settings button and the colours of the
 * question card. The settings tests open the window, let time pass and close it again, with and
 * without a level in progress. The card tests set a background colour and measure the brightness
 * of the texts on it.
 */
using Client.Views;
using Game.Tests.GameCore;

namespace Game.Tests.Screens.Game;

/// <summary>The game window's settings button: the countdown pauses while the settings are open and the screen is reported.</summary>
public sealed class GameWindowSettingsTests : IDisposable
{
    private readonly GameManagerHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Settings_pause_the_countdown_until_they_close_and_report_the_question_and_the_time_left()
    {
        var progress = _game.Play(count: 3);
        _game.Run(2);
        // Taken after the countdown has run a while; it serves as the frozen value, as the
        // reported time left and as the upper bound once the settings close.
        var left = progress.Timer;

        _game.Click(_game.GameWindow._settingsButton);
        _game.Run(4);

        var settings = Assert.IsType<SettingsWindow>(_game.Top);
        Assert.False(settings.IsLanguageButtonOn);
        Assert.Equal(left, progress.Timer);
        var shown = Assert.Single(_game.Events("settings_screen"));
        Assert.Equal(("cat", "q0", 1, left), (shown["category_id"], shown["question_id"], shown["question"], shown["time_left"]));

        _game.Click(settings._exitButton);
        _game.Run(3);

        Assert.Same(_game.GameWindow, _game.Top);
        Assert.True(progress.Timer < left, $"the countdown did not go on: {progress.Timer}");
    }

    [Fact]
    public void Settings_without_a_level_in_progress_open_and_close_without_a_report()
    {
        var window = _game.GameWindow;
        // Shows the window without starting a level, so there is no question to report.
        _game.Currency.Windows.ShowFastWindow(window);

        window.OnClickSettingsWindow();
        _game.Run(1);
        _game.Click(Assert.IsType<SettingsWindow>(_game.Top)._exitButton);
        _game.Run(2);

        Assert.Same(window, _game.Top);
        Assert.Empty(_game.Events("settings_screen"));
    }
}

/// <summary>The question card in the category's colour keeps its texts readable.</summary>
public sealed class QuestionCardColourTests : IDisposable
{
    private readonly GameManagerHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The expected value follows the brightness of the card. On a scale from 0 to 1, #FFD54F comes
    /// to about 0.82 and takes dark texts, while #3A4FB8 comes to about 0.33 and takes light ones.
    /// </summary>
    public static TheoryData<string, bool> Cards => new()
    {
        // card colour, light texts
        { "#3A4FB8", true },
        { "#2B2B2B", true },
        { "#FFD54F", false },
        { "#F5F5F5", false },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_dark_card_takes_light_texts_and_a_light_card_dark_ones(string colour, bool light)
    {
        var card = _game.Field._questionView!;

        card.SetCardColor(Engine.Color.Hex(colour));

        foreach (var text in new[] { card._questionTitle!, card._defaultQuestionTextForChineese!, card._levelTitle! })
        {
            // The usual luma weights add up to 1, so black gives 0 and white 1. Texts between 0.35
            // and 0.75 fail on either kind of card.
            var luma = (0.299f * text.Color.R) + (0.587f * text.Color.G) + (0.114f * text.Color.B);
            Assert.True(light ? luma > 0.75f : luma < 0.35f, $"{text.GameObject.Name} on {colour}: luma {luma}");
        }
    }
}
