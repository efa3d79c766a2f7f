/*
 * Plays a hosted level up to the end-of-question window, then checks its texts, its reported
 * events and where its buttons lead. The Answered helper starts a level, gives one answer and
 * insists on the exact window type. Tests that press a button then run the host so the window
 * change has happened before they assert. The level number and the analytics game mode are static
 * state, so a test that depends on one sets it before the level starts. The difficult-question
 * rule is checked alone from a table and once through a whole level.
 */
using Client.Core;
using Client.Popups;
using Client.Views;
using Dravolt.Analytics;
using Game.Tests.GameCore;

namespace Game.Tests.Screens.EndQuestion;

/// <summary>The end-of-question windows after an answer: what they show, continue with and without a life, and the menu.</summary>
public sealed class EndQuestionWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so progress, windows and
    /// recorded events start afresh with this host.
    /// </summary>
    private readonly GameManagerHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// IsType demands exactly T, not a subclass, so this also proves that the game picked the right
    /// kind of window for the question.
    /// </summary>
    private T Answered<T>(CurrentLevelProgress progress, bool right)
        where T : AEndQuestionWindow
    {
        _game.Start(progress, isEvent: false);
        _game.Answer(right);
        return Assert.IsType<T>(_game.ToEndOfQuestion());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_window_shows_the_answered_question_and_reports_its_show(bool right)
    {
        var window = Answered<EndQuestionWindow>(GameManagerHost.Level(3), right);

        Assert.Equal((0, right, false), (window.CompletedQuestionId, window.QuestionAnswerState, window.IsCompletedLevel));
        Assert.Equal("A fact long enough to be shown about question 0.", window._factText!.Text);
        Assert.NotEmpty(window._titleText!.Text);
        var shown = Assert.Single(_game.Events("fact_show"));
        // The id counts from 0 but the reported question number counts from 1, so the first
        // question is "q0" and 1.
        Assert.Equal(("q0", 1, right ? 1 : 0), (shown["question_id"], shown["question"], shown["isCorrect"]));
    }

    [Theory]
    [InlineData(2, "Bonus", "Level 5")]
    [InlineData(1, "New category", "Level 5")]
    public void The_window_without_a_fact_names_the_level_being_played_or_just_completed(int count, string subtitle, string level)
    {
        // The label is one above the stored level: 4 reads as "Level 5". In the one-question case
        // the answer completes the level, and the label must still say 5, not 6.
        AppData.PlayerLevel = 4;
        var progress = GameManagerHost.Level(count);
        // An empty fact is what makes the game choose the window without a fact.
        progress.Questions[0].Fact = "";

        var window = Answered<EndQuestionWithoutFactWindow>(progress, right: true);

        Assert.Equal((subtitle, level), (window._subTitle!.Text, window._levelTitle!.Text));
    }

    [Fact]
    public void Continue_with_a_life_prepares_the_next_question_and_closes_the_window()
    {
        var progress = GameManagerHost.Level(3);
        var window = Answered<EndQuestionWindow>(progress, right: true);

        _game.Click(window._continueButton);
        _game.Run(1);

        Assert.False(_game.IsOpen<EndQuestionWindow>());
        Assert.Same(_game.GameWindow, _game.Top);
        Assert.True(progress.IsStarted[1]);
        _game.Run(2);
        Assert.Equal(28, progress.Timer);
        Assert.Equal(["continue"], _game.Events("fact_action").Select(e => e["action"]));
    }

    [Fact]
    public void Continue_without_a_life_offers_lives_and_keeps_the_window()
    {
        var progress = GameManagerHost.Level(3);
        var window = Answered<EndQuestionWindow>(progress, right: false);
        // Taking away the current count leaves zero lives. It is read after the wrong answer, so
        // the result does not depend on what that answer cost.
        _game.Currency.Shop.AddCurrencyCount(Client.Core.CurrencyType.Life, -_game.Lives);

        _game.Click(window._continueButton);
        _game.Run(1);

        Assert.True(_game.IsOpen<NotEnoughLivesWindow>());
        Assert.True(_game.IsOpen<EndQuestionWindow>());
        Assert.False(progress.IsStarted[1]);
    }

    [Fact]
    public void The_menu_button_releases_the_gameplay_and_shows_the_home_tab()
    {
        var progress = GameManagerHost.Level(3);
        // Set to Classic so that the None found at the end must come from the menu button.
        AnalyticsManager.GameMode = GameMode.Classic;
        var window = Answered<EndQuestionWindow>(progress, right: true);

        _game.Click(window._menuButton);
        _game.Run(1);

        Assert.Null(_game.Manager.Gameplay);
        // Only the gameplay is let go; the manager keeps the same progress object.
        Assert.Same(progress, _game.Manager.LevelProgress);
        Assert.False(_game.IsOpen<EndQuestionWindow>());
        Assert.True(_game.IsOpen<MainMenuWindow>());
        Assert.Equal(GameMode.None, AnalyticsManager.GameMode);
        Assert.Equal(["main_screen"], _game.Events("fact_action").Select(e => e["action"]));
    }

    /// <summary>
    /// The next question is an index from 0, so 4 is the fifth. With from 2 and every 2, level 4
    /// gets the notice because 4 - 2 divides by 2, and level 3 does not. With every 0 only the
    /// starting level itself counts, and from 0 turns the notice off.
    /// </summary>
    public static TheoryData<int, int, int, int, bool> DifficultQuestions => new()
    {
        // level played, from level, every, next question, notice
        { 2, 2, 2, 4, true },
        { 3, 2, 2, 4, false },
        { 4, 2, 2, 4, true },
        { 1, 2, 2, 4, false },
        { 2, 2, 2, 3, false },
        { 2, 0, 2, 4, false },
        { 0, 0, 0, 4, false },
        { 3, 3, 0, 4, true },
        { 5, 3, 0, 4, false },
    };

    [Theory]
    [MemberData(nameof(DifficultQuestions))]
    public void The_difficult_question_notice_comes_before_the_fifth_question_of_every_other_level(int level, int from, int every,
        int next, bool notice) =>
        Assert.Equal(notice, AEndQuestionWindow.IsDifficultQuestionNext(level, from, every, next));

    [Fact]
    public void On_level_two_the_notice_comes_after_the_fourth_answer_once_and_then_the_question()
    {
        AppData.PlayerLevel = 1;
        var progress = GameManagerHost.Level(5);
        _game.Start(progress, isEvent: false);
        // Only three answers go through the helper, because continuing after the fourth leads to
        // the notice instead of a question.
        for (var i = 0; i < 3; i++)
        {
            _game.AnswerAndContinue(right: true);
        }

        _game.Answer(right: true);
        _game.Click(_game.ToEndOfQuestion()._continueButton);
        _game.Run(1);

        var notice = Assert.IsType<DifficultQuestionWindow>(_game.Top);
        Assert.Single(_game.Events("difficult_lvl_popup_show"));
        // The fifth question must stay unstarted while the notice is open; only the notice's own
        // button starts it.
        Assert.False(progress.IsStarted[4]);
        _game.Click(notice._continueBtn);
        _game.Run(1);
        Assert.Same(_game.GameWindow, _game.Top);
        Assert.True(progress.IsStarted[4]);
    }
}
