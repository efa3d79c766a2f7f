/*
 * Answers questions through GameManagerHost and checks how the end-of-question windows react:
 * which mascot appears, how the progress dots fill, what the like and dislike buttons report, and
 * whether the seasonal lights run. A test starts a level, answers, waits for the window and then
 * reads its state, sometimes before and after its show. Continuing hides the window, and that is
 * when the opinion is reported and the dots, buttons and mascot are put back, so checks on those
 * follow the continue click.
 */
using Client.Core;
using Client.UI;
using Client.Views;
using Game.Tests.GameCore;

namespace Game.Tests.Screens.EndQuestion;

/// <summary>
/// What the end-of-question windows show of an answer: the mascot's reaction, the level's progress dots, the like and
/// dislike buttons with the opinion they report, and what the hide puts back.
/// </summary>
public sealed class EndQuestionReactionTests : IDisposable
{
    /// <summary>
    /// The mascots a right but slow answer may draw. The marching one for fast answers and the
    /// losing one are left out on purpose of the comparison below, which must find exactly these
    /// five.
    /// </summary>
    private static readonly Type[] Positive =
    [
        typeof(FlyBrainAnimation), typeof(ShtangaBrainAnimation), typeof(StarBrainAnimation), typeof(WeighBrainAnimation),
        typeof(HighFiveBrainAnimation),
    ];

    private readonly GameManagerHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Speed matters only for right answers: a wrong one expects the losing mascot whether it was
    /// fast or slow.
    /// </summary>
    public static TheoryData<bool, bool, bool> Reactions => new()
    {
        // right, answered within the fast-answer window, fact shown
        { true, true, true },
        { true, false, true },
        { false, true, true },
        { false, false, true },
        { true, true, false },
        { true, false, false },
        { false, true, false },
    };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void The_mascot_marches_for_a_fast_right_answer_cheers_for_a_right_one_and_keels_over_for_a_wrong_one(bool right, bool fast,
        bool withFact)
    {
        var progress = GameManagerHost.Level(3);
        if (!withFact)
        {
            // A question with an empty fact ends in the window without a fact. It has to be
            // emptied before the level starts.
            progress.Questions[0].Fact = "";
        }

        _game.Start(progress, isEvent: false);
        if (!fast)
        {
            // Six seconds of waiting puts the answer outside the fast-answer window.
            _game.Run(6);
        }

        _game.Answer(right);
        var window = _game.ToEndOfQuestion();
        _game.Run(0.5);

        var brain = Assert.IsAssignableFrom<ABrainAnimation>(window.CurrentBrainAnimation);
        if (!right)
        {
            Assert.IsType<LoseBrainAnimation>(brain);
        }
        else if (fast)
        {
            Assert.IsType<GoGoGoBrainAnimation>(brain);
        }
        else
        {
            // The mascot is drawn at random, so membership in the list is the strongest check
            // possible here.
            Assert.Contains(brain.GetType(), Positive);
        }

        Assert.True(brain.IsPlaying);
        // The mascot must hang under the window's own holder, not elsewhere in the scene.
        Assert.Same(window._parent, brain.Transform.Parent);
    }

    [Fact]
    public void Every_positive_mascot_can_be_drawn_and_none_of_the_others()
    {
        var window = Answered(right: true);

        // With even odds among five, the chance that 200 draws miss a given one is 0.8 to the
        // power of 200, about 4 in 10^20, so the random draw does not make the test flicker.
        // Comparing both sorted name lists in full also catches a mascot that should not be drawn.
        var drawn = Enumerable.Range(0, 200).Select(_ => window.ChooseBrainAnimation(success: true, isFastAnswer: false)!.Name).ToHashSet();

        Assert.Equal(Positive.Select(t => t.Name).Order(), drawn.Order());
    }

    [Fact]
    public void The_dots_show_the_answers_before_and_the_answered_one_turns_on_after_the_show()
    {
        var progress = GameManagerHost.Level(5);
        // Only the third question loses its fact, so the dots are checked in the window without
        // one after two answers that kept theirs.
        progress.Questions[2].Fact = "";
        _game.Start(progress, isEvent: false);
        _game.AnswerAndContinue(right: true);
        _game.AnswerAndContinue(right: false);
        _game.Answer(right: true);
        // Stops as soon as the window is on top, before its show has turned on the third dot;
        // waiting longer would miss the state checked next.
        _game.Currency.Host.RunUntil(() => _game.Top is AEndQuestionWindow, 2000, "the end-of-question window");
        var window = Assert.IsType<EndQuestionWithoutFactWindow>(_game.Top);
        var dots = window._levelProgressPanel!;

        // (on, right): the answered dot keeps its answer while still off.
        Assert.Equal([(true, true), (true, false), (false, true), (false, false), (false, false)], Dots(dots));

        // Two seconds cover the show, after which the third dot goes from (off, right) to (on,
        // right) and the others stay.
        _game.Run(2);
        Assert.Equal([(true, true), (true, false), (true, true), (false, false), (false, false)], Dots(dots));

        _game.Click(window._continueButton);
        _game.Run(1);
        // Hiding turns all dots off, so the next window cannot start with lit dots left from this
        // one.
        Assert.All(Dots(dots), d => Assert.False(d.On));
        Assert.Null(window.CurrentBrainAnimation);
    }

    [Fact]
    public void A_level_of_fewer_questions_hides_the_dots_it_has_no_question_for()
    {
        var window = Answered(right: true);

        // The panel has five dots and the level three questions, so the last two are switched off.
        Assert.Equal([true, true, true, false, false], window._levelProgressPanel!._toggles.Select(t => t!.GameObject.ActiveSelf));
    }

    /// <summary>
    /// A second tap on the same button releases it and enables the other, but does not take the
    /// opinion back: two likes leave both buttons normal and still report "interesting". In the
    /// last row the second dislike releases the button, which is what makes the like possible.
    /// </summary>
    public static TheoryData<string[], string, LikeDislikeButton.State, LikeDislikeButton.State> Opinions => new()
    {
        // taps, opinion reported, like's state, dislike's state
        { [], "neutral", LikeDislikeButton.State.Normal, LikeDislikeButton.State.Normal },
        { ["like"], "interesting", LikeDislikeButton.State.Pressed, LikeDislikeButton.State.Disabled },
        { ["dislike"], "boring", LikeDislikeButton.State.Disabled, LikeDislikeButton.State.Pressed },
        { ["like", "like"], "interesting", LikeDislikeButton.State.Normal, LikeDislikeButton.State.Normal },
        { ["dislike", "dislike", "like"], "interesting", LikeDislikeButton.State.Pressed, LikeDislikeButton.State.Disabled },
    };

    [Theory]
    [MemberData(nameof(Opinions))]
    public void Like_and_dislike_press_one_button_disable_the_other_and_report_the_last_opinion(string[] taps, string emotion,
        LikeDislikeButton.State like, LikeDislikeButton.State dislike)
    {
        // The buttons belong to the window with a fact, so the type is checked before they are
        // used.
        var window = Assert.IsType<EndQuestionWindow>(Answered(right: true));
        _game.Run(1);

        foreach (var tap in taps)
        {
            _game.Click((tap == "like" ? window._likeButton : window._dislikeButton)!._button);
        }

        Assert.Equal((like, dislike), (window._likeButton!.CurrentState, window._dislikeButton!.CurrentState));
        // Disabled is the one state that refuses clicks; a pressed button stays clickable, or it
        // could not be released.
        Assert.Equal((like != LikeDislikeButton.State.Disabled, dislike != LikeDislikeButton.State.Disabled),
            (window._likeButton.Interactable, window._dislikeButton.Interactable));

        _game.Click(window._continueButton);
        _game.Run(1);

        // Exactly one event is expected however many taps were made, as the opinion is sent on
        // leaving and not on each tap.
        Assert.Equal(emotion, Assert.Single(_game.Events("fact_action"))["emotion"]);
        Assert.Equal((LikeDislikeButton.State.Normal, LikeDislikeButton.State.Normal), (window._likeButton.CurrentState, window._dislikeButton.CurrentState));
        Assert.True(window._likeButton.Interactable && window._dislikeButton.Interactable);
    }

    /// <summary>
    /// The first question is liked and the second left without a tap. The second report must be
    /// "neutral", which shows that the opinion does not carry over even though the first one was
    /// set.
    /// </summary>
    [Fact]
    public void The_next_question_starts_with_a_neutral_opinion()
    {
        _game.Start(GameManagerHost.Level(3), isEvent: false);
        _game.Answer(right: true);
        var window = Assert.IsType<EndQuestionWindow>(_game.ToEndOfQuestion());
        _game.Click(window._likeButton!._button);
        _game.Click(window._continueButton);
        _game.Run(1);

        _game.AnswerAndContinue(right: false);

        Assert.Equal(["interesting", "neutral"], _game.Events("fact_action").Select(e => e["emotion"]));
    }

    [Fact]
    public void The_settings_button_opens_the_settings_over_the_window_without_the_language_button()
    {
        var window = Answered(right: false);

        _game.Click(window._settingsButton);
        _game.Run(1);

        var settings = Assert.IsType<SettingsWindow>(_game.Top);
        // The settings lie on top and the window below stays open, so the player can return to it.
        Assert.True(_game.IsOpen<EndQuestionWindow>());
        Assert.False(settings._languageBtn!.ActiveSelf);
    }

    /// <summary>
    /// Starts a normal level of three questions, answers the first and returns the window that ends
    /// it. It starts a new level by itself, so a test calls it once in place of Start and Answer.
    /// </summary>
    private AEndQuestionWindow Answered(bool right)
    {
        _game.Start(GameManagerHost.Level(3), isEvent: false);
        _game.Answer(right);
        return _game.ToEndOfQuestion();
    }

    /// <summary>
    /// Reads the dots from first to last as (lit, answered right). An unlit dot with a false answer
    /// looks the same as one not yet reached, so a wrong answer can be told only once its dot is
    /// lit.
    /// </summary>
    private static (bool On, bool State)[] Dots(LevelProgressPanel panel) => [.. panel._toggles.Select(t => (t!.IsOn, t.State))];
}

/// <summary>The seasonal lights of the end-of-question windows follow the remote switch and stop as the window hides.</summary>
public sealed class EndQuestionLightsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_lights_blink_only_while_the_switch_is_on_and_stop_once_the_window_hides(int christmas)
    {
        // The switch is passed as the game is built, so each case needs its own host instead of a
        // shared field.
        using var game = new GameManagerHost((RemoteKey.christmas_on, christmas));
        game.Start(GameManagerHost.Level(3), isEvent: false);
        game.Answer(right: true);
        var window = game.ToEndOfQuestion();
        var lights = window._christmasLightsAnimation!;

        // The object's visibility and its animation are checked together: both true for 1, both
        // false for 0.
        Assert.Equal((christmas == 1, christmas == 1), (lights.GameObject.ActiveSelf, lights.IsPlaying));

        game.Click(window._continueButton);
        game.Run(1);
        // With the switch at 1 this proves that hiding stops the blinking; with 0 it only confirms
        // that nothing started it.
        Assert.False(lights.IsPlaying);
    }
}
