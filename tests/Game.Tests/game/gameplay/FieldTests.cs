/*
 * Plays questions on the real field and checks what the player sees from the first tap to the
 * continue button. Taps go through the headless host, and time moves only when a test calls Run,
 * so the waits are sums of the animation lengths. Ending a question raises OnEndStep; the end
 * animation starts only when a handler calls EndGameWithAnimation, which the tests that need it do
 * themselves. Timer has to be set before Begin, which prepares and starts the countdown from it.
 */
using Client.Core;
using Client.Gameplay;
using Client.Popups;
using Engine.Testing;
using State = Client.Gameplay.AnswerButton.AnswerSelectState;

namespace Game.Tests.GameCore.Gameplay;

/// <summary>The gameplay on the game window's real question field: taps through the router, the countdown's look and the end of a question.</summary>
public sealed class FieldTests : IDisposable
{
    private readonly FieldHost _game = new();
    /// <summary>
    /// Takes the value of OnEndStep: true for a right answer, false for a wrong one or a timeout.
    /// </summary>
    private readonly List<bool> _ends = [];

    public FieldTests() => _game.Gameplay.OnEndStep += _ends.Add;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_tapped_answer_ends_the_question_once_and_switches_every_answer_and_booster_off()
    {
        _game.Begin();
        var wrong = _game.WrongButton();
        _game.Host.Click(wrong._button!);
        // The second tap is on the right answer, so a second end would show up as an extra true in
        // _ends.
        _game.Host.Click(_game.Button("right")._button!);

        Assert.Equal([false], _ends);
        Assert.Equal(wrong.Id, _game.Gameplay.UserAnswerId);
        // Still Selected, not Wrong: no handler here starts the end animation, after which the
        // answers are marked.
        Assert.Equal(State.Selected, wrong.State);
        Assert.All(_game.Field.GetButtons(), b => Assert.False(b.IsInteractable));
        Assert.All(_game.Field._boosterViews, b => Assert.Equal(BoosterView.BoosterState.Inactive, b.State));
    }

    [Fact]
    public void The_countdown_reads_minutes_and_seconds_and_keeps_its_warning_colour_from_30_percent_left()
    {
        _game.Progress.Timer = 30;
        _game.Begin();
        var timer = _game.Field.QuestionTimer!;
        Assert.Contains("00:30", _game.Host.VisibleTexts());
        Assert.False(timer.IsWarningTime);

        // Thirty percent of 30 seconds is 9. After 20.5 seconds the display reads 00:10, still
        // above that; one second later it reads 00:09 and the warning colour is due.
        _game.Run(20.5);
        Assert.Equal("00:10", timer._timerText!.Text);
        Assert.False(timer.IsWarningTime);

        _game.Run(1);
        Assert.Equal("00:09", timer._timerText.Text);
        Assert.True(timer.IsWarningTime);
        var warning = GameConstants.GameColors.TimerWarning;
        Assert.Equal(new Engine.Color(warning.R / 255f, warning.G / 255f, warning.B / 255f, 1f), timer._timerText.Color);

        // The next question starts in the regular colour.
        _game.Progress.Timer = 0;
        // With Timer at zero, Prepare starts from the full question time, hence 00:30 and not
        // 00:00.
        _game.Gameplay.Prepare();
        Assert.Equal("00:30", timer._timerText.Text);
        Assert.False(timer.IsWarningTime);
    }

    /// <summary>How the question ends: a right answer within or after the fast window, a wrong one, or the time running out.</summary>
    public enum Ending
    {
        FastRight,
        SlowRight,
        Wrong,
        TimeOut,
    }

    public static TheoryData<Ending, string?, bool> Endings => new()
    {
        // ending, banner title shown, whether a wrong answer is marked
        { Ending.FastRight, "Fast answer!", false },
        { Ending.SlowRight, null, false },
        { Ending.Wrong, "Wrong!", true },
        { Ending.TimeOut, "Wrong!", false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_end_of_a_question_counts_the_percentages_marks_the_answers_shows_the_banner_and_fills_the_continue(
        Ending ending, string? banner, bool wrongMarked)
    {
        var done = 0;
        // Starts the end animation from inside the event, so it runs from the moment the question
        // ends; done counts its completions.
        _game.Gameplay.OnEndStep += _ => _game.Gameplay.EndGameWithAnimation(() => done++, true);
        _game.Progress.Timer = 8;
        _game.Begin();
        switch (ending)
        {
            case Ending.FastRight:
                _game.Host.Click(_game.Button("right")._button!);
                break;
            case Ending.SlowRight:
                _game.Run(5.5);
                _game.Host.Click(_game.Button("right")._button!);
                break;
            case Ending.Wrong:
                _game.Host.Click(_game.WrongButton()._button!);
                break;
            case Ending.TimeOut:
                // Just past the eight seconds: the time has run out, but so little of the count
                // has passed that the counters still read 0%.
                _game.Run(8.05);
                break;
        }

        Assert.Single(_ends);
        var buttons = _game.Field.GetButtons();
        Assert.All(buttons, b => Assert.Equal("0%", b._counterText!.Text));

        // Counting takes 0.2 + 1.5 seconds; the pulses end 0.3 seconds later.
        _game.Run(2.1);
        var percents = buttons.Select(b => int.Parse(b._counterText!.Text.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(100, percents.Sum());
        var right = _game.Button("right");
        // The right answer must lead strictly; a tie with a wrong one fails.
        Assert.All(buttons.Where(b => b != right), b => Assert.True(b.EndPercent < right.EndPercent));
        Assert.Equal(State.Right, right.State);
        Assert.Equal(wrongMarked ? 1 : 0, buttons.Count(b => b.State == State.Wrong));

        if (banner is not null)
        {
            // The banner needs its own time to appear and to leave before the continue button
            // comes. Without a banner both waits are skipped, as the continue button then follows
            // sooner.
            _game.Run(0.6);
            Assert.Contains(banner, _game.Host.VisibleTexts());
            _game.Run(3);
        }

        // The boosters give way to the continue button, which fades in over a second and then fills for five.
        _game.Run(1.2);
        Assert.True(_game.Field._continueButton!.GameObject.ActiveInHierarchy);
        Assert.True(_game.Field._continueButtonCanvasGroup!.Interactable);
        Assert.Equal(0f, _game.Field._boostersCanvasGroup!.Alpha);
        Assert.Equal(0, done);

        // Slightly more than the five-second fill, after which the end completes without a tap.
        _game.Run(5.2);
        Assert.Equal(1, done);
        Assert.Equal(1f, _game.Field._animationBg!.FillAmount);
    }

    [Fact]
    public void A_continue_tap_completes_the_end_of_the_question_at_once_and_only_once()
    {
        var done = 0;
        _game.Gameplay.OnEndStep += _ => _game.Gameplay.EndGameWithAnimation(() => done++, true);
        _game.Begin();
        _game.Host.Click(_game.WrongButton()._button!);
        _game.Run(0.5);

        // The full-screen area takes taps before the continue button has faded in.
        Assert.False(_game.Field._continueScreenButton!.GameObject.ActiveInHierarchy);
        _game.Run(5);
        _game.Host.Click(_game.Field._continueScreenButton!);
        Assert.Equal(1, done);
        Assert.False(_game.Gameplay.IsEndGameAnimationPlaying);

        _game.Host.Click(_game.Field._continueScreenButton);
        // Longer than what is left of the animation and the fill, so a completion by itself after
        // the tap would raise done to 2.
        _game.Run(12);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_lives_counter_holds_a_spent_life_back_until_the_broken_heart()
    {
        _game.Gameplay.OnEndStep += right =>
        {
            // The panel has to be held before the life is spent; in the other order the counter
            // could drop to 4 at once.
            _game.Gameplay.UpdateLivesPanelState(false);
            _game.Currency.Shop.UseCurrencyCount(CurrencyType.Life);
            _game.Gameplay.EndGameWithAnimation(null, true);
        };
        _game.Begin();
        var lives = _game.Field._livesPanel!;
        Assert.Equal("5", lives._text!.Text);

        _game.Host.Click(_game.WrongButton()._button!);
        _game.Run(1);
        Assert.Equal("5", lives._text.Text);

        _game.Run(1.5);
        Assert.Equal("4", lives._text.Text);
    }

    [Fact]
    public void A_booster_tap_without_the_crystals_holds_the_countdown_behind_the_out_of_crystals_popup()
    {
        // Spends the whole balance, so no booster can be paid for.
        _game.Currency.Shop.UseCurrencyCount(CurrencyType.Crystals, _game.Currency.Shop.GetCurrencyCount(CurrencyType.Crystals));
        _game.Progress.Timer = 20;
        _game.Begin();
        var vote = _game.Booster(CurrencyType.PeopleVoice);
        _game.Host.Click(vote._button!);
        _game.Run(3);

        Assert.True(_game.Currency.Windows.IsOpened<NotEnoughCrystalsWindow>());
        // Three seconds have run and none was counted. The booster also stays active with no vote
        // drawn, so the failed purchase used nothing up.
        Assert.Equal(20, _game.Progress.Timer);
        Assert.Equal(BoosterView.BoosterState.Active, vote.State);
        Assert.Null(_game.Progress.RightAnswerChance);

        var popup = _game.Currency.Windows.Windows.OfType<NotEnoughCrystalsWindow>().Single();
        _game.Host.Click(popup._closeButton!);
        _game.Run(2.2);
        // Closing the popup lets the countdown go on from 20: 2.2 seconds later about 17.8 are
        // left, and the range also admits whole-second steps.
        Assert.InRange(_game.Progress.Timer, 17, 18);
    }
}
