/*
 * Plays single questions on the fixture's recording gameplay, moving time by hand with
 * Host.Advance. Prepare shuffles the answers and Start begins the 30 second countdown; a tap, a
 * timeout or CompleteQuestion then raises OnEndStep, while End raises OnEnd and leaves the steps
 * alone. The tests read the outcome from the collected steps, the saved seconds and the timer in
 * the level progress.
 */
using Client.Core;
using Client.Gameplay;
using Dravolt.FirebaseManagers;
using Game.Tests.Foundation;
namespace Game.Tests.GameCore.Gameplay;

/// <summary>One question played: shuffle, countdown, fast answer, boosters and ending.</summary>
public sealed class TriviaGameplayTests : IDisposable
{
    private readonly GameplayFixture _game = new();
    private readonly List<bool> _steps = [];

    public TriviaGameplayTests() => _game.Gameplay.OnEndStep += _steps.Add;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_answers_are_shuffled_and_the_right_one_is_tracked()
    {
        var orders = new HashSet<string>();
        for (var i = 0; i < 20; i++)
        {
            _game.Gameplay.Prepare();
            var answers = _game.Gameplay.Answers;
            Assert.Equal(["right", "wrong 0", "wrong 1", "wrong 2"], answers.Order());
            Assert.Equal("right", answers[_game.Gameplay.RightAnswerId]);
            orders.Add(string.Join("|", answers));
        }

        // Four answers have 24 orders, so twenty shuffles are expected to give at least two
        // different ones.
        Assert.True(orders.Count > 1);
    }

    [Fact]
    public void More_than_three_wrong_answers_play_the_first_three()
    {
        var suite = new ScriptedBackendSuite();
        // The scripted suite has to be in use before Prepare runs, as the report about the surplus
        // answer is raised there.
        BackendSuite.Use(suite);
        _game.Level(4);

        _game.Gameplay.Prepare();

        Assert.DoesNotContain("wrong 3", _game.Gameplay.Answers);
        // Three wrong answers and the right one; the fourth wrong answer is left out, yet the
        // report gives the real count.
        Assert.Equal(4, _game.Gameplay.Answers.Count);
        var report = Assert.Single(suite.Exceptions);
        Assert.Equal("[Trivia Gameplay] Count of wrong answers != 3. Real count is 4", report.Message);
    }

    [Fact]
    public void The_countdown_counts_down_saves_every_third_second_and_times_out()
    {
        _game.Begin();

        _game.Host.Advance(29.5);
        // 29 whole ticks have passed, 30 - 29 = 1, and the question is still open.
        Assert.Equal(1, _game.Progress.Timer);
        Assert.Empty(_steps);

        _game.Host.Advance(1);
        // A save falls on each multiple of three below 30, the last at 0 together with the
        // timeout.
        Assert.Equal([27, 24, 21, 18, 15, 12, 9, 6, 3, 0], _game.Gameplay.SavedTimers);
        Assert.Equal([false], _steps);
        Assert.False(_game.Field.InputActive);
        Assert.Equal(1, _game.Progress.QuestionId);
        Assert.Equal(10, _game.Field.PulseFrom);
    }

    [Fact]
    public void A_paused_countdown_holds_its_second_and_continues_from_it()
    {
        _game.Begin();
        _game.Host.Advance(3.5);
        _game.Gameplay.SetPause(true);
        _game.Host.Advance(10);
        Assert.Equal(27, _game.Progress.Timer);

        _game.Gameplay.SetPause(false);
        _game.Host.Advance(1);
        // One second after the pause brings exactly one tick, from 27 to 26; the ten paused
        // seconds count for nothing.
        Assert.Equal(26, _game.Progress.Timer);
    }

    [Fact]
    public void An_answer_stops_the_countdown_and_reports_whether_it_was_right()
    {
        _game.Begin();
        var wrong = _game.Gameplay.RightAnswerId == 0 ? 1 : 0;
        _game.Field.Tap(wrong);
        // This runs beyond the full 30 seconds, so a countdown still alive would add a second
        // false step.
        _game.Host.Advance(40);

        Assert.Equal([false], _steps);
        Assert.Equal(30, _game.Progress.Timer);
        Assert.Equal(1, _game.Progress.QuestionId);
    }

    public static TheoryData<double, bool, bool> FastAnswers => new()
    {
        { 4.9, false, true },
        { 5.1, false, false },
        { 4.9, true, true },
        { 5.1, true, false },
    };

    [Theory]
    [MemberData(nameof(FastAnswers))]
    public void The_fast_answer_window_is_five_seconds_of_wall_time_from_the_start(double after, bool paused, bool fast)
    {
        _game.Gameplay.Prepare();
        // Waiting between Prepare and Start shows where the window begins: a tap at 4.9 seconds is
        // 7.9 seconds after Prepare and still counts as fast.
        _game.Host.Advance(3);
        _game.Gameplay.Start();
        // A pause holds the countdown but not this window, so paused and running rows expect the
        // same result, and a paused question still takes the tap.
        _game.Gameplay.SetPause(paused);

        _game.Host.Advance(after);
        _game.Field.Tap(_game.Gameplay.RightAnswerId);

        Assert.Equal(fast, _game.Gameplay.IsFastAnswer);
        Assert.Equal([true], _steps);
    }

    public static TheoryData<AGameplay.EndVariant, bool, bool> Endings => new()
    {
        // variant, accepted, saved
        { AGameplay.EndVariant.Successful, true, false },
        { AGameplay.EndVariant.Failed, true, false },
        { AGameplay.EndVariant.Quit, true, true },
        { AGameplay.EndVariant.Disconnect, false, false },
        { AGameplay.EndVariant.PreSuccessfulEnd, false, false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Ending_stops_the_countdown_and_only_a_quit_saves(AGameplay.EndVariant variant, bool accepted, bool saved)
    {
        var ends = new List<AGameplay.EndVariant>();
        _game.Gameplay.OnEnd += ends.Add;
        _game.Begin();
        // Half a second is less than one tick, so the timer is still at 30 when the question ends
        // and a quit saves 30.
        _game.Host.Advance(0.5);

        if (accepted)
        {
            _game.Gameplay.End(variant);
            Assert.Equal([variant], ends);
        }
        else
        {
            var error = Assert.Throws<ArgumentOutOfRangeException>(() => _game.Gameplay.End(variant));
            Assert.Equal("endVariant", error.ParamName);
            Assert.Empty(ends);
        }

        Assert.Equal(saved ? [30] : [], _game.Gameplay.SavedTimers);
        _game.Host.Advance(40);
        // The refused variants are checked here too: End throws for them, but the countdown must
        // have stopped all the same.
        Assert.Equal(30, _game.Progress.Timer);
        Assert.Empty(_steps);
    }

    [Fact]
    public void A_disposed_gameplay_takes_no_more_taps_nor_booster_clicks()
    {
        var used = new List<CurrencyType>();
        _game.Gameplay.OnBoosterStartUsed += used.Add;
        _game.Begin();
        var field = _game.Field;
        // Both the field and the shared BoostersManager outlive the gameplay, so it has to let go
        // of their events. The fixture disposes it again after the test, so Dispose must bear a
        // second call.
        _game.Gameplay.Dispose();

        field.Tap(0);
        _game.Boosters.ClickBooster(CurrencyType.PeopleVoice);
        _game.Host.Advance(40);

        Assert.Empty(_steps);
        Assert.Empty(used);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Completing_a_question_answers_right_or_with_a_wrong_answer(bool success)
    {
        _game.Begin();

        // No tap is made here: the gameplay ends the step itself, and the flag decides whether it
        // is reported as right.
        _game.Gameplay.CompleteQuestion(success);

        Assert.Equal([success], _steps);
    }
}
