/*
 * Plays levels through the game manager and checks what each answer leaves behind. GameManagerHost
 * supplies the whole setup: Play or Start begins a level, Run lets seconds pass, Answer answers
 * the current question, and ToEndOfQuestion carries on to the window that follows. The tests then
 * compare the returned progress object, the manager's own state, the currency counts, the reported
 * events and the journal of store calls. Order matters throughout: lives and balances are read
 * before the level starts, store state is set before it starts, and the journal is cleared just
 * before the step whose calls are checked.
 */
using Client.Core;
using Client.Views;
using Dravolt.FirebaseManagers;
using Dravolt.Windows;
using Game.Tests.Foundation;

namespace Game.Tests.GameCore;

/// <summary>A level played through the game manager: scoring, lives, the level's end, the time-over popup and quitting.</summary>
public sealed class GameManagerLevelTests : IDisposable
{
    /// <summary>
    /// Not readonly, because tests that need other remote values dispose this host and put a new
    /// one here; Dispose then closes whichever host is current.
    /// </summary>
    private GameManagerHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The points are sums of 5 for a right answer, 5 more for a fast one and 2 more for a category
    /// not played before: 5 + 5 + 2 = 12, 5 + 2 = 7, 5 + 5 = 10. A wrong answer gives 1 whatever
    /// the time and the category, as the last two rows show.
    /// </summary>
    public static TheoryData<bool, double, bool, int> Scores => new()
    {
        // right, seconds before the answer, category played before, points
        { true, 1, false, 12 },
        { true, 6, false, 7 },
        { true, 1, true, 10 },
        { true, 6, true, 5 },
        { false, 1, false, 1 },
        { false, 6, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void An_answer_scores_right_fast_and_new_category_or_wrong(bool right, double after, bool played, int points)
    {
        if (played)
        {
            // A state above zero for the level's category makes it count as played, which takes
            // the 2 points of the new category bonus away. It has to be there before the level
            // starts.
            _game.Store.States["cat"] = 1;
        }

        var progress = _game.Play();
        _game.Run(after);
        _game.Answer(right);

        Assert.Equal(points, progress.Points);
        // Unanswered questions read false just like wrong ones, so only the first entry tells a
        // right answer from a wrong one here.
        Assert.Equal([right, false, false], progress.Answers);
    }

    [Fact]
    public void The_points_come_from_the_remote_values()
    {
        _game.Dispose();
        // The four values differ from the ones behind the other tests' points, so a constant left
        // in the scoring would show. The first answer gives 20 + 3 + 0 and the second, a wrong
        // one, gives 2: 25 in total.
        _game = new GameManagerHost((RemoteKey.stars_for_correct_answer, 20), (RemoteKey.fast_aswer_bonus, 3),
            (RemoteKey.new_category_bonus, 0), (RemoteKey.stars_for_incorrect_answer, 2));

        var progress = _game.Play();
        _game.AnswerAndContinue(right: true);
        _game.Answer(right: false);

        Assert.Equal(20 + 3 + 2, progress.Points);
    }

    [Fact]
    public void A_wrong_answer_spends_a_life_also_on_the_last_question_and_a_right_one_none()
    {
        var lives = _game.Lives;
        // Two questions make the wrong answer below fall on the last one, where the end of the
        // level must not swallow the loss of the life.
        _game.Play(count: 2);

        _game.AnswerAndContinue(right: true);
        Assert.Equal(lives, _game.Lives);
        _game.Answer(right: false);

        Assert.Equal(lives - 1, _game.Lives);
    }

    [Fact]
    public void With_unlimited_lives_a_wrong_answer_spends_none()
    {
        var lives = _game.Lives;
        // Unlimited lives are switched on after the count was read and before the level starts, so
        // the count compared below is the ordinary one.
        _game.Currency.Lives.ActivateUnlimited(30, false);
        _game.Play();

        _game.Answer(right: false);

        Assert.Equal(lives, _game.Lives);
    }

    [Fact]
    public void Every_answer_but_the_last_saves_a_copy_of_the_level_in_progress()
    {
        var progress = _game.Play();
        // Time has to pass before the answer: the timer would read 28 after 2.5 seconds, so the 30
        // expected in the saved copy proves that it was set back for the next question.
        _game.Run(2.5);
        _game.Answer(right: true);

        var saved = Assert.Single(_game.Store.Saved);
        Assert.NotSame(progress, saved);
        Assert.Equal((1, progress.Points, 30), (saved.QuestionId, saved.Points, saved.Timer));
        // The copy is shallow: it has its own question number, points and timer but shares the
        // answers array, so a later answer written into the level also shows in a copy still held
        // in memory.
        Assert.Same(progress.Answers, saved.Answers);
        Assert.Same(progress, _game.Manager.LevelProgress);
    }

    /// <summary>
    /// Pins the order of the level's end. The bookkeeping is finished within the last answer, while
    /// the window and the release of the gameplay come later, so code that runs in between already
    /// sees the level as gone.
    /// </summary>
    [Fact]
    public void The_last_answer_ends_the_level_in_order_before_the_end_of_question_window()
    {
        AppData.PlayerLevel = 4;
        var reward = new[] { new Reward(CurrencyType.Crystals, 7), new Reward(CurrencyType.Life, 1) };
        // The category opens from level 5 and the player is at 4, so finishing this level is what
        // opens it; the win event below must name it as the new category.
        _game.Store.Categories.Add(new CategoryInfo { Key = "history", OpenedFrom = 5 });
        var progress = _game.Play(count: 2, reward: reward);
        _game.AnswerAndContinue(right: true);
        // Drops the calls made by the level's start and first answer, so the list below holds the
        // last answer's calls alone.
        _game.Journal.Clear();

        _game.Answer(right: false);
        Assert.False(_game.IsOpen<EndQuestionWindow>());

        // The life is spent first, then the played level is removed and the category's count
        // raised, then the stars and the rewards are paid. The saved progress is removed while the
        // player is still at level 4, and the next expected index is stored at level 5, so the
        // player's level rises between those two calls.
        Assert.Equal(
        [
            "use Life",
            "remove level cat 0",
            "category cat 1",
            "add Star",
            "add Crystals",
            "add Life",
            "remove progress at level 4",
            "expected cat +2 at level 5",
        ], _game.Journal);
        // Stars are paid once, at the end, as the sum of the level's points; the answers
        // themselves add none to the balance.
        Assert.Equal(progress.Points, _game.Currency.Shop.GetCurrencyCount(CurrencyType.Star));
        Assert.Equal(5, AppData.PlayerLevel);
        Assert.Null(_game.Manager.LevelProgress);
        Assert.Equal(progress.Points, _game.Manager.LastLevelPoint);
        Assert.Same(reward, _game.Manager.LastLevelRewards);
        var win = Assert.Single(_game.Events("game_win"));
        Assert.Equal(("history", "q0,q1", 1, 1), (win["new_category"], win["question_list"], win["correct_answers"], win["present"]));
        // One event is reported for each of the two rewards, with amounts 7 and 1 in reward order.
        // The source is itself a JSON text inside the event, so it is parsed again before its
        // members can be read.
        Assert.Equal(["level_completed 7", "level_completed 1"], _game.Events("ss_hint_get").Select(e => e["source"]!.ToString()!)
            .Select(s => System.Text.Json.JsonDocument.Parse(s).RootElement)
            .Select(s => $"{s.GetProperty("product_id").GetString()} {s.GetProperty("amount")}"));

        var window = Assert.IsType<EndQuestionWindow>(_game.ToEndOfQuestion());
        Assert.True(window.IsCompletedLevel);
        Assert.Same(progress, window.CurrentProgress);
        // The gameplay is let go by the time the window is there, and the window works from the
        // progress object it was given.
        Assert.Null(_game.Manager.Gameplay);
    }

    /// <summary>
    /// Both ways to lose a question are played in one level: first a wrong tap, which must lead
    /// straight to the end-of-question window, then an expired countdown. Each costs a life, hence
    /// the two lives at the end.
    /// </summary>
    [Fact]
    public void The_time_over_popup_opens_only_when_the_countdown_ran_out()
    {
        var lives = _game.Lives;
        _game.Play();
        _game.Answer(right: false);
        _game.ToEndOfQuestion();
        Assert.False(_game.IsOpen<TimeOverWindow>());
        _game.Click(_game.Currency.Windows.GetWindow<EndQuestionWindow>()._continueButton);
        _game.Run(1);

        // Half a second more than the 30 second countdown, so that it surely runs out without an
        // answer.
        _game.Run(30.5);

        var popup = Assert.IsType<TimeOverWindow>(_game.Top);
        // The popup holds the end-of-question window back; that window comes only after the popup
        // is closed.
        Assert.False(_game.IsOpen<EndQuestionWindow>());
        Assert.Equal(lives - 2, _game.Lives);
        _game.Run(1);
        _game.Click(popup._closeButton);
        Assert.IsType<EndQuestionWindow>(_game.ToEndOfQuestion());
        Assert.False(_game.IsOpen<TimeOverWindow>());
    }

    [Fact]
    public void Quitting_keeps_the_level_in_progress_and_returns_to_the_menu_with_an_interstitial()
    {
        var progress = _game.Play();
        _game.AnswerAndContinue(right: true);
        _game.Run(3);

        _game.Click(_game.GameWindow._backButton);
        _game.Run(1);

        Assert.Same(progress, _game.Manager.LevelProgress);
        Assert.Equal(progress.Points, _game.Manager.LastLevelPoint);
        Assert.Null(_game.Manager.Gameplay);
        Assert.True(_game.IsOpen<MainMenuWindow>());
        Assert.Equal(Tabs.Home, _game.Currency.Windows.GetWindow<MainMenuWindow>().CurrentTab);
        Assert.Equal("main", _game.Ads.Placements[^1]);
        var shown = Assert.Single(_game.Events("main_screen"));
        // The event counts questions from one, so q1 at index 1 is reported as question 2. Three
        // seconds of the 30 have gone, which leaves 27.
        Assert.Equal(("q1", 2, 27), (shown["question_id"], shown["question"], shown["time_left"]));

        // The gameplay stored the level as it was left, so a later start can continue it.
        CurrentLevelProgress? stored = null;
        // The load answers through a callback and may hand over null, so a separate flag tells an
        // answer of null from no answer yet.
        var loaded = false;
        _game.Currency.AppData.LoadCurrentProgress(p => (stored, loaded) = (p, true));
        _game.PumpUntil(() => loaded, "the stored level in progress");
        Assert.NotNull(stored);
        Assert.Equal((1, 27, progress.Points), (stored!.QuestionId, stored.Timer, stored.Points));
    }

    /// <summary>
    /// Each switch acts in its own case only. With last_fact_screen_inter at 0 the last question
    /// shows no advert but an earlier one does; with no_lives_inter at 0 the advert is dropped at
    /// zero lives and kept at five.
    /// </summary>
    public static TheoryData<int, int, int, bool, string[]> Interstitials => new()
    {
        // last_fact_screen_inter, no_lives_inter, lives, last question, placements tried
        { 1, 1, 5, false, ["end_question"] },
        { 1, 1, 5, true, ["end_question"] },
        { 0, 1, 5, true, [] },
        { 0, 1, 5, false, ["end_question"] },
        { 1, 0, 0, false, [] },
        { 1, 0, 5, false, ["end_question"] },
    };

    [Theory]
    [MemberData(nameof(Interstitials))]
    public void The_end_of_question_window_tries_an_interstitial_where_the_switches_allow(int lastFact, int noLives, int lives,
        bool last, string[] placements)
    {
        _game.Dispose();
        _game = new GameManagerHost((RemoteKey.last_fact_screen_inter, lastFact), (RemoteKey.no_lives_inter, noLives));
        // Adds the difference, which may be negative, to bring the lives to the row's number: from
        // 5 lives to 0 it adds -5.
        _game.Currency.Shop.AddCurrencyCount(CurrencyType.Life, lives - _game.Lives);
        _game.Play(count: last ? 1 : 2);

        // The interstitial is asked for once the fade covers the screen, and the window swapped in at once.
        _game.Answer(right: true);
        // Stops at whichever comes first, the window or the white screen, because the two kinds of
        // row part here: without an advert the window opens directly, with one the screen is
        // covered first.
        _game.Currency.Host.RunUntil(() => _game.IsOpen<EndQuestionWindow>() || WhiteScreen.Instance.IsShown, 2000);
        Assert.Empty(_game.Ads.Placements);
        // At this moment the window may be open only in rows that try no placement; in the others
        // it is still waiting behind the white screen.
        Assert.Equal(placements.Length == 0, _game.IsOpen<EndQuestionWindow>());
        _game.Run(1);

        Assert.Equal(placements, _game.Ads.Placements);
        Assert.True(_game.IsOpen<EndQuestionWindow>());
        Assert.False(WhiteScreen.Instance.IsShown);
    }

    [Fact]
    public void A_short_fact_opens_the_window_without_the_fact()
    {
        var progress = GameManagerHost.Level(2);
        // The fact is shortened before the level starts, on the question that is shown first. Its
        // length decides which of the two window types opens.
        progress.Questions[0].Fact = "Short.";
        _game.Start(progress, isEvent: false);

        _game.Answer(right: true);

        Assert.IsType<EndQuestionWithoutFactWindow>(_game.ToEndOfQuestion());
        Assert.False(_game.IsOpen<EndQuestionWindow>());
    }

    [Fact]
    public void A_booster_is_charged_once_by_the_gameplay_and_reported_by_the_manager()
    {
        var crystals = _game.Currency.Shop.GetCurrencyCount(CurrencyType.Crystals);
        _game.Play();

        Client.Gameplay.BoostersManager.Instance.ClickBooster(CurrencyType.HalfAnswers);

        // The cost must leave the balance exactly once. The manager hears of the booster too, and
        // if it charged as well the balance would fall by twice the cost.
        Assert.Equal(crystals - AppData.GetBoosterCost(CurrencyType.HalfAnswers), _game.Currency.Shop.GetCurrencyCount(CurrencyType.Crystals));
        var spend = Assert.Single(_game.Events("game_hint_spend"));
        Assert.Equal(("half", "q0"), (spend["type_hint"], spend["question_id"]));
        Assert.Single(_game.Events("ss_hint_spend"));
    }

    [Fact]
    public void Preparing_twice_reports_and_disposes_the_first_gameplay()
    {
        var suite = new ScriptedBackendSuite();
        // The scripted suite collects reported exceptions, which lets the test read the report
        // that the second preparation makes instead of throwing.
        BackendSuite.Use(suite);
        _game.Play();
        // Kept before the second call, since the host's Gameplay gives the current one and the
        // first could not be reached afterwards.
        var first = _game.Gameplay;

        _game.Manager.PrepareGame(GameManagerHost.Level(2));

        Assert.NotSame(first, _game.Gameplay);
        var report = Assert.Single(suite.Exceptions);
        Assert.Equal("Again double gameplay... is - Client.Gameplay.TriviaGameplay", report.Message);
        Assert.Equal(0, first.QuestionTime);
    }

    [Fact]
    public void The_level_title_names_the_level_and_the_question_and_is_empty_without_a_gameplay()
    {
        Assert.Equal("", _game.Manager.GetLevelTitle());
        // The player's level counts from zero and the title from one, so 2 reads as "Level 3".
        AppData.PlayerLevel = 2;
        _game.Play();

        Assert.Equal("Level 3", _game.Manager.GetLevelTitle());
    }

    /// <summary>
    /// The category stands at state 2 with expected index 10, so the next level is 3. A last index
    /// of 20 leaves 10 in place, while 7 lowers it to 7 + 1 = 8; the preload's last number is the
    /// expected index plus 3, giving 13 or 11. An empty or unreadable answer ends the work after
    /// the question to the server.
    /// </summary>
    public static TheoryData<bool, string?, string[]> Preloads => new()
    {
        // expected index fetched before, server's last index, store calls
        { true, null, ["preload cat 3 13"] },
        { false, "20", ["last index cat", "expected cat = 10", "repeats cat 2 10", "preload cat 3 13"] },
        { false, "7", ["last index cat", "expected cat = 8", "repeats cat 2 8", "preload cat 3 11"] },
        { false, "", ["last index cat"] },
        { false, "many", ["last index cat"] },
    };

    [Theory]
    [MemberData(nameof(Preloads))]
    public void A_classic_question_start_fetches_the_next_level_ahead(bool fetched, string? lastIndex, string[] calls)
    {
        _game.Store.States["cat"] = 2;
        _game.Store.Expected["cat"] = 10;
        _game.Store.ExpectedUpdated["cat"] = fetched;
        _game.Store.LastIndex = lastIndex;

        _game.Play();

        Assert.Equal(calls, _game.Journal);
    }

    [Fact]
    public void A_last_index_that_arrives_after_the_level_was_left_fetches_nothing()
    {
        _game.Play();
        // No last index was scripted, so the store holds the callback unanswered and the test can
        // choose when the answer arrives.
        var answer = Assert.IsType<Action<string>>(_game.Store.PendingLastIndex);
        _game.Manager.UpdateProgress(null);

        // With the level still in progress this answer would store an index and preload; the
        // callback has to notice that the level is gone and do nothing.
        answer("20");

        Assert.Equal(["last index cat"], _game.Journal);
    }

    [Fact]
    public void An_event_level_fetches_nothing_ahead_and_its_right_answers_count_the_new_category_bonus()
    {
        var progress = GameManagerHost.Level(2, category: "event");
        _game.Start(progress, isEvent: true);

        _game.Answer(right: true);

        Assert.Equal(12, progress.Points);
        Assert.Same(progress, _game.Manager.LevelProgressEvent);
        Assert.Null(_game.Manager.LevelProgress);
        // Only the save after the answer is journalled. A classic level's start would have put a
        // last index call in front of it.
        Assert.Equal(["save event 1"], _game.Journal);
    }

    [Fact]
    public void A_language_change_reads_the_classic_level_again_and_drops_the_event_level()
    {
        var again = GameManagerHost.Level(3);
        _game.Store.LanguageProgress = again;
        // A different object from the one the store will return, so the check below can tell a
        // fresh read from a level simply kept.
        _game.Manager.UpdateProgress(GameManagerHost.Level(3));
        _game.Manager.SetLevelProgressEventForTests(GameManagerHost.Level(2, "event"));

        _game.Manager.OnChangeLanguage();

        Assert.Same(again, _game.Manager.LevelProgress);
        Assert.False(_game.Manager.HasProgressInfoEvent());
    }

    [Fact]
    public void A_scripted_level_plays_through_its_windows_to_the_end_of_level_window()
    {
        AppData.PlayerLevel = 1;
        var lives = _game.Lives;
        var progress = _game.Play(count: 3);
        Assert.Equal("Level 2", _game.Manager.GetLevelTitle());

        // Right inside the fast window in a category never completed: 5 + 5 + 2.
        _game.Run(2);
        _game.AnswerAndContinue(right: true);
        Assert.Equal(12, progress.Points);

        // A wrong tap with time left: 1 point, a life, no time-over popup.
        _game.Run(7);
        _game.Answer(right: false);
        var second = _game.ToEndOfQuestion();
        Assert.False(_game.IsOpen<TimeOverWindow>());
        _game.Click(second._continueButton);
        _game.Run(1);

        // The countdown runs out: 1 point, a life, the time-over popup before the last window.
        _game.Run(30.5);
        var popup = Assert.IsType<TimeOverWindow>(_game.Top);
        Assert.Equal(2, AppData.PlayerLevel); // the level has ended already
        _game.Run(1);
        _game.Click(popup._closeButton);
        var last = _game.ToEndOfQuestion();

        Assert.True(last.IsCompletedLevel);
        Assert.Equal([true, false, false], progress.Answers);
        // The three questions add up to 12 + 1 + 1 = 14, paid when the level ended.
        Assert.Equal(14, _game.Currency.Shop.GetCurrencyCount(CurrencyType.Star));
        Assert.Equal(lives - 2, _game.Lives);
        Assert.Equal(2, AppData.PlayerLevel);
        Assert.Null(_game.Manager.LevelProgress);
        Assert.Null(_game.Manager.Gameplay);

        _game.Click(last._continueButton);
        _game.Run(1);
        var endLevel = Assert.IsType<EndLevelWindow>(_game.Top);
        // The manager has dropped its level by now, so the progress must travel from window to
        // window for the last one to show it.
        Assert.Same(progress, endLevel.LevelProgress);
    }

    /// <summary>
    /// An event level and a classic one can be in progress together. Ending the event level must
    /// pay its stars and clear its own records without touching the classic level, the player's
    /// level or the classic calls for category and expected index.
    /// </summary>
    [Fact]
    public void The_last_answer_of_an_event_level_ends_it_for_the_live_operations_and_keeps_the_classic_level()
    {
        var classic = GameManagerHost.Level(3);
        _game.Manager.UpdateProgress(classic);
        var level = AppData.PlayerLevel;
        var progress = GameManagerHost.Level(1, category: "event");
        _game.Start(progress, isEvent: true);
        _game.Journal.Clear();

        _game.Answer(right: true);

        Assert.Equal(["remove event level -1", "add Star", "remove event progress"], _game.Journal);
        Assert.Null(_game.Manager.LevelProgressEvent);
        Assert.Same(classic, _game.Manager.LevelProgress);
        Assert.Equal(level, AppData.PlayerLevel);
        var win = Assert.Single(_game.Events("game_win"));
        Assert.Equal(("event", 1, 12), (win["category_id"], win["correct_answers"], win["starts_earned"]));
    }

    /// <summary>
    /// After 2.5 seconds the timer reads 28. The 10 paused seconds must not count, so one more
    /// second after resuming gives 27; had they counted, it would be far lower.
    /// </summary>
    [Fact]
    public void Pausing_the_gameplay_holds_the_countdown_until_it_is_resumed()
    {
        var progress = _game.Play();
        _game.Run(2.5);

        _game.Manager.SetPauseGameplay(true);
        _game.Run(10);
        Assert.Equal(28, progress.Timer);

        _game.Manager.SetPauseGameplay(false);
        _game.Run(1);
        Assert.Equal(27, progress.Timer);
    }
}
