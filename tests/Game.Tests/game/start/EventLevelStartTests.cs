/*
 * Follows a tap on Play in an event's home window until either the game window or a popup is on
 * top. The constructor opens the home window over the scripted live operations; a test then fills
 * the Server, Stored and Meta scripts, keyed by level number, calls the manager and lets the host
 * run before looking at the windows. Two journals tell the path taken: the live operations' own
 * lists the level requests, and the game host's lists what was saved or removed.
 */
using Client.Core;
using Client.Popups;
using Client.Views;
using Dravolt.Analytics;
using Dravolt.Tools;
using DravoltLifeOpsModule;
using DravoltLifeOpsModule.Windows;

namespace Game.Tests.GameCore.Start;

/// <summary>
/// Play in an event's home window, over a scripted live-operations side with one active event: the life check, the
/// stored level while its versions match the server's, the fresh level otherwise, the connection popup that retries
/// as often as tapped, and the game window behind the fade with the "level_start" interstitial.
/// </summary>
public sealed class EventLevelStartTests : IDisposable
{
    private readonly ScriptedLiveOps _liveOps = new();
    private readonly GameManagerHost _game;
    private readonly EventPfhHomeWindow _home;

    public EventLevelStartTests()
    {
        // The scripted side is registered while the game host is being built, so the manager asks
        // it for event levels.
        _game = new GameManagerHost(b => b.RegisterInstance<IEventLevelSource>(_liveOps));
        // The event window templates are registered before the home window is opened.
        LifeOpsTemplates.Register(_game.Currency.Host.Host.Assets);
        _home = _game.Currency.Windows.OpenWindow<EventPfhHomeWindow>(home => home.Initialize());
        _game.Run(1);
        // The input starts switched off, so the tests that later find the raycaster enabled prove
        // that it was given back.
        _home.ActiveInput(false); // as after the tap on Play
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Entries read as the kind of call, then the event, then the level: "server s/ev1/2" asks the
    /// server for level 2.
    /// </summary>
    private List<string> Journal => _liveOps.Journal;

    [Fact]
    public void Play_without_a_life_opens_the_out_of_lives_popup_whose_close_gives_the_home_window_its_input_back()
    {
        _game.Currency.Shop.UseCurrencyCount(CurrencyType.Life, _game.Lives);
        // The server has a level ready, so the missing life is the one thing that can stop the
        // start.
        _liveOps.Server[0] = ScriptedLiveOps.Questions("a:1", "b:1");

        _game.Manager.OnClickEventBtn(_home);
        _game.Run(1);

        // The life check comes before any request for a level.
        Assert.Empty(Journal);
        var popup = Assert.IsType<NotEnoughLivesWindow>(_game.Top);
        popup.Close();
        _game.Run(2);
        Assert.True(_home._canvasRaycaster!.Enabled);
        Assert.Null(_game.Manager.Gameplay);
    }

    [Fact]
    public void With_unlimited_lives_and_none_stored_play_starts_the_event_level()
    {
        // The stored lives are spent first, so the start below can rest only on the unlimited
        // ones.
        _game.Currency.Shop.UseCurrencyCount(CurrencyType.Life, _game.Lives);
        _game.Currency.Lives.ActivateUnlimited(30, false);
        _liveOps.CurrentLevel = 2;
        _liveOps.Server[2] = ScriptedLiveOps.Questions("a:1", "b:1");

        _game.Manager.OnClickEventBtn(_home);
        _game.Run(2);

        Assert.Equal(GameMode.Event, AnalyticsManager.GameMode);
        // Nothing is stored for this level, so the server is asked at once, without a look at the
        // versions.
        Assert.Equal(["server s/ev1/2"], Journal);
        Assert.True(_game.Gameplay.IsLifeOpsEvent);
    }

    [Fact]
    public void A_new_event_level_is_built_saved_and_started_behind_the_fade_after_the_interstitial()
    {
        _liveOps.CurrentLevel = 3;
        _liveOps.Server[3] = ScriptedLiveOps.Questions("a:1", "b:1", "c:1");

        _game.Manager.OnClickEventBtn(_home);
        _game.Run(2);

        var progress = Assert.IsType<CurrentLevelProgress>(_game.Manager.LevelProgressEvent);
        Assert.Equal(("event", false, 0, 0), (progress.Category, progress.IsPremium, progress.QuestionId, progress.Points));
        Assert.Equal(["a", "b", "c"], progress.Questions.Select(q => q.Key));
        // Answers and IsStarted are sized by the number of questions, here three.
        Assert.Equal(3, progress.Answers.Length);
        Assert.Equal(3, progress.IsStarted.Length);
        // Level 3 is not a rewarded one.
        Assert.Null(progress.Reward);
        Assert.Contains("save event 0", _game.Journal);
        Assert.Equal(["level_start"], _game.Ads.Placements);
        Assert.IsType<GameWindow>(_game.Top);
        Assert.False(_game.IsOpen<EventPfhHomeWindow>());
        Assert.False(_game.IsOpen<LevelLoaderWindow>());
        Assert.True(_game.Gameplay.IsLifeOpsEvent);
        Assert.Single(_game.Events("game_start"));
    }

    /// <summary>
    /// The level number counts from zero, so the fifth level is 4 and the tenth is 9; 3 and 10 lie
    /// just beside them.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void Every_fifth_event_level_carries_rewards(int level, bool rewarded)
    {
        _liveOps.CurrentLevel = level;
        _liveOps.Server[level] = ScriptedLiveOps.Questions("a:1");

        _game.Manager.OnClickEventBtn(_home);
        _game.Run(2);

        // A null and an empty reward both count as no reward.
        Assert.Equal(rewarded, _game.Manager.LevelProgressEvent!.Reward is { Length: > 0 });
    }

    /// <summary>The stored questions, the server's versions (none: no answer) and the calls made, and whether the stored level was dropped.</summary>
    public static TheoryData<string[], string[]?, string[], bool> StoredLevels => new()
    {
        { ["a:1", "b:2"], ["a:1", "b:2"], ["meta s/ev1/0", "stored s/ev1/0"], false },
        { ["a:1", "b:2", "c:5"], ["a:1", "b:2"], ["meta s/ev1/0", "stored s/ev1/0"], false },
        { ["a:1", "b:2"], ["a:1", "b:3"], ["meta s/ev1/0", "stored s/ev1/0", "server s/ev1/0"], true },
        { ["a:1", "b:2"], ["a:1", "d:1"], ["meta s/ev1/0", "stored s/ev1/0", "server s/ev1/0"], true },
        { ["a:1", "a:1"], ["a:1"], ["meta s/ev1/0", "stored s/ev1/0", "server s/ev1/0"], true },
        { ["a:1", "b:2"], null, ["meta s/ev1/0", "server s/ev1/0"], false },
        { [], ["a:1"], ["meta s/ev1/0", "stored s/ev1/0", "server s/ev1/0"], false },
    };

    /// <summary>
    /// Entries are written as key and version. The stored level is kept when each question the
    /// server lists is stored with the same version; a stored extra such as c:5 does no harm. A
    /// changed version (b:3 against b:2), an unknown key (d:1) or a key stored twice drops it. An
    /// empty stored level is loaded afresh, but there is nothing to drop.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredLevels))]
    public void A_stored_level_is_played_while_the_server_versions_match_it_else_it_is_dropped_and_loaded_fresh(string[] stored, string[]? meta,
        string[] calls, bool dropped)
    {
        _liveOps.Stored[0] = ScriptedLiveOps.Questions(stored);
        // With no versions scripted the server gives no answer: the stored level is then not even
        // read, and it is not removed either.
        if (meta is not null)
        {
            _liveOps.Meta[0] = ScriptedLiveOps.Versions(meta);
        }

        // These keys appear in no stored row, so the questions played show which source they came
        // from.
        _liveOps.Server[0] = ScriptedLiveOps.Questions("x:9", "y:9");
        var stale = new CurrentLevelProgress(ScriptedLiveOps.Questions("old:1"), "event", false, null);
        // A progress made from other questions is put in place only in the rows that expect a
        // drop, so that its removal can be seen. The other rows start without one and have it
        // built.
        _game.Manager.SetLevelProgressEventForTests(dropped ? stale : null);

        _game.Manager.OnClickEventBtn(_home);
        _game.Run(2);

        // The order counts as well: versions first, then the stored level, and the server last.
        Assert.Equal(calls, Journal);
        Assert.Equal(dropped, _game.Journal.Contains("remove event progress"));
        Assert.Equal(dropped, _game.Journal.Contains("remove event level 0"));
        var played = _game.Manager.LevelProgressEvent!.Questions.Select(q => q.Key).ToArray();
        Assert.Equal(calls.Contains("server s/ev1/0") ? ["x", "y"] : ScriptedLiveOps.Questions(stored).Select(q => q.Key).ToArray(), played);
    }

    [Fact]
    public void A_level_in_progress_continues_with_its_own_questions_and_reports_a_continue()
    {
        _liveOps.Stored[0] = ScriptedLiveOps.Questions("a:1", "b:1", "c:1");
        _liveOps.Meta[0] = ScriptedLiveOps.Versions("a:1", "b:1", "c:1");
        // Question 1 counts from zero, so the continue report below must name "b".
        var saved = new CurrentLevelProgress(ScriptedLiveOps.Questions("a:1", "b:1", "c:1"), "event", false, null) { QuestionId = 1, Timer = 17 };
        _game.Manager.SetLevelProgressEventForTests(saved);

        _game.Manager.OnClickEventBtn(_home);
        _game.Run(2);

        // The very same object is played on, not a copy built from the stored questions.
        Assert.Same(saved, _game.Manager.LevelProgressEvent);
        Assert.Empty(_game.Events("game_start"));
        var report = Assert.Single(_game.Events("game_continue"));
        Assert.Equal("b", report["question_id"]);
        Assert.True(_game.Gameplay.IsLifeOpsEvent);
    }

    [Fact]
    public void Without_server_questions_the_connection_popup_retries_as_often_as_tapped_and_its_close_gives_the_input_back()
    {
        // No server level is scripted, so the request comes back without questions and the popup
        // opens over the loader, which stays open.
        _game.Manager.OnClickEventBtn(_home);
        _game.Run(1);
        var oops = Assert.IsType<OopsWindow>(_game.Top);
        Assert.True(_game.IsOpen<LevelLoaderWindow>());

        oops.OnClickContinue();
        _game.Run(1);
        // The second failure shows a popup again, so it is taken afresh from the top before it is
        // closed.
        oops = Assert.IsType<OopsWindow>(_game.Top);
        Assert.Equal(["server s/ev1/0", "server s/ev1/0"], Journal);
        // Each try sends a request of its own; the first one is not used again.
        Assert.Equal(2, _liveOps.Requests.Distinct().Count());

        // Closing, unlike continuing, gives up: the loader goes and the home window stays open
        // with its input back.
        oops.Close();
        _game.Run(1);
        Assert.False(_game.IsOpen<LevelLoaderWindow>());
        Assert.True(_home._canvasRaycaster!.Enabled);
        Assert.True(_game.IsOpen<EventPfhHomeWindow>());
        Assert.Null(_game.Manager.Gameplay);
    }

    [Fact]
    public void A_retry_once_the_server_answers_starts_the_level()
    {
        _game.Manager.OnClickEventBtn(_home);
        _game.Run(1);
        var oops = Assert.IsType<OopsWindow>(_game.Top);

        // The level appears between the failure and the retry, so only a retry that really asks
        // again can start it.
        _liveOps.Server[0] = ScriptedLiveOps.Questions("a:1");
        oops.OnClickContinue();
        _game.Run(2);

        Assert.IsType<GameWindow>(_game.Top);
        Assert.True(_game.Gameplay.IsLifeOpsEvent);
    }

    [Fact]
    public void After_its_start_the_game_manager_hears_the_home_window_close_and_play()
    {
        _liveOps.Server[0] = ScriptedLiveOps.Questions("a:1");
        AppData.TutorialCompleted = true;
        // The calls below go to LifeOpsManager, not to the game manager, so the start routine must
        // have run for the manager to hear them. The other tests call the manager directly and can
        // do without it.
        RoutineHost.StartRoutineStatic(_game.Manager.StartInitializeRoutine());
        _game.PumpUntil(() => _game.IsOpen<MainMenuWindow>(), "the menu");
        // The start routine has brought up the menu, so the home window is shown again above it.
        _game.Currency.Windows.ShowFastWindow(_home);
        // Set by hand, so that the return to None after the close can be seen.
        AnalyticsManager.GameMode = GameMode.Event;

        LifeOpsManager.CloseHomePfh(_home);
        _game.Run(2);
        Assert.IsType<MainMenuWindow>(_game.Top);
        Assert.False(_game.IsOpen<EventPfhHomeWindow>());
        Assert.Equal(GameMode.None, AnalyticsManager.GameMode);

        // The close took the home window away, so it is shown once more before Play.
        _game.Currency.Windows.ShowFastWindow(_home);
        LifeOpsManager.StartGameInHomePfh(_home);
        _game.Run(2);
        Assert.IsType<GameWindow>(_game.Top);
        Assert.True(_game.Gameplay.IsLifeOpsEvent);
    }
}
