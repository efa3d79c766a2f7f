/*
 * Pins down how the static analytics manager queues, routes, completes and cuts events before
 * handing them to its sinks. Most tests follow one path: HubOf resets the manager and registers
 * recording sinks, Initialize starts them, and the assertions read what each sink recorded in its
 * Events and Calls. Reports made before the hub is ready are held back, so tests of the queue log
 * first and initialize afterwards. Sinks that should answer late, fail or alter their map are set
 * up before the step that triggers it. The manager's state is static, which is why every test has
 * its own host and disposes it.
 */
using Client.Core;
using Dravolt.Analytics;
using Dravolt.Analytics.Tools;
using Dravolt.Tools;

namespace Game.Tests.Marketing.Analytics;

/// <summary>The hub's queue, routing, default parameters and cutting of long texts over recording sinks.</summary>
public sealed class AnalyticsHubTests : IDisposable
{
    private static readonly AnalyticPlatforms Main = AnalyticPlatforms.Firebase;

    private readonly AnalyticsHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Expected names are in bit order, not in the order of registration. A bit without a
    /// registered sink is skipped: Engine alone reaches nobody, and 15 reaches the same three sinks
    /// that 7 does.
    /// </summary>
    public static TheoryData<AnalyticPlatforms, string[]> Masks => new()
    {
        { AnalyticPlatforms.Firebase, ["Firebase"] },
        { AnalyticPlatforms.Firebase | AnalyticPlatforms.Adjust, ["Firebase", "Adjust"] },
        { AnalyticPlatforms.Adjust | AnalyticPlatforms.Facebook, ["Adjust", "Facebook"] },
        { AnalyticPlatforms.Engine, [] },
        { (AnalyticPlatforms)15, ["Firebase", "Adjust", "Facebook"] },
    };

    /// <summary>
    /// Lengths around the limit of 95: a text of 95 keeps its name, 96 splits into 95 + 1, 190
    /// fills exactly two pieces, and 250 gives 95 + 95 + 60.
    /// </summary>
    public static TheoryData<int, string[]> LongTexts => new()
    {
        { 95, ["text"] },
        { 96, ["text_0", "text_1"] },
        { 190, ["text_0", "text_1"] },
        { 250, ["text_0", "text_1", "text_2"] },
    };

    [Fact]
    public void Reports_wait_until_every_sink_has_answered_and_then_go_out_once_in_the_order_reported()
    {
        // Logged before any sink or default mask exists; it must survive PreInitialize inside
        // HubOf and still go out first.
        AnalyticsManager.LogEvent("before_pre_initialize");
        var sinks = _host.HubOf(AnalyticPlatforms.Firebase, AnalyticPlatforms.Adjust);
        var (main, attribution) = (sinks[0], sinks[1]);
        // Holding back one sink keeps the whole hub waiting, although the main sink answers inside
        // Initialize.
        attribution.AnswerAtOnce = false;
        var inited = new List<string>();
        // Records how many events the main sink had when the callback ran, which proves that the
        // queue is emptied before OnInited is raised.
        AnalyticsManager.OnInited += () => inited.Add($"inited after {main.Events.Count} events");

        // One map instance is used for both "same" reports, and they are delivered once. The
        // "twin" reports have equal content in two separate maps and are both delivered, so equal
        // content alone does not make a duplicate.
        var shared = AnalyticsManager.Map();
        shared["x"] = 1;
        AnalyticsManager.LogEvent("same", shared, Main | AnalyticPlatforms.Adjust, true);
        AnalyticsManager.LogEvent("same", shared, Main | AnalyticPlatforms.Adjust, true);
        AnalyticsManager.LogEvent("twin", new Dictionary<string, object?> { ["x"] = 1 }, true);
        AnalyticsManager.LogEvent("twin", new Dictionary<string, object?> { ["x"] = 1 }, true);
        // Queued properties are all replayed in order, even for the same name, while of several
        // queued user ids only the last is sent.
        AnalyticsManager.SetUserProperty("p", "1");
        AnalyticsManager.SetUserProperty("p", "2");
        AnalyticsManager.SetUserId("first");
        AnalyticsManager.SetUserId("second");
        // Set after the reports but before sending, so a level_user of 4 in the first event shows
        // that defaults are read at delivery and not when the event is queued.
        AppData.PlayerLevel = 4;

        AnalyticsManager.Initialize();
        Assert.Empty(main.Events);
        Assert.False(AnalyticsManager.IsInitialized);

        attribution.Answer();
        Assert.True(AnalyticsManager.IsInitialized);
        Assert.Equal(["before_pre_initialize", "same", "twin", "twin"], main.Names);
        Assert.Equal(["same"], attribution.Names);
        Assert.Equal(["inited after 4 events"], inited);

        // The defaults describe the moment of sending.
        Assert.Contains(new KeyValuePair<string, object?>("level_user", 4), main.Events[0].Parameters);
        Assert.Equal(["initialize", "property p=1", "property p=2", "user second"], main.Calls);

        // Once ready, an event goes straight through. The total of five also shows that the four
        // queued ones were not sent again.
        AnalyticsManager.LogEvent("after");
        Assert.Equal("after", main.Names[^1]);
        Assert.Equal(5, main.Events.Count);
    }

    [Fact]
    public void Without_sinks_the_hub_never_becomes_ready()
    {
        // No bits means no sinks, so no answer can ever arrive and the hub stays in its queuing
        // state.
        _host.HubOf();
        AnalyticsManager.Initialize();
        AnalyticsManager.LogEvent("kept");

        Assert.False(AnalyticsManager.IsInitialized);
    }

    [Theory]
    [MemberData(nameof(Masks))]
    public void An_event_reaches_the_registered_sinks_of_its_mask_in_bit_order(AnalyticPlatforms mask, string[] expected)
    {
        // Registered in reverse, so that the journal can only match if the hub sorts by bit.
        var sinks = _host.HubOf(AnalyticPlatforms.Facebook, AnalyticPlatforms.Adjust, AnalyticPlatforms.Firebase);
        AnalyticsManager.Initialize();

        AnalyticsManager.LogEvent("routed", mask, true);

        // The journal is one list shared by all sinks of the hub, so reading it from the first
        // sink shows the order across all of them.
        Assert.Equal(expected, sinks[0].Journal);
    }

    [Fact]
    public void The_game_defaults_follow_an_event_own_parameters_unless_it_refuses_them()
    {
        var sink = _host.HubOf(AnalyticPlatforms.Firebase)[0];
        AnalyticsManager.Initialize();
        AppData.PlayerLevel = 7;
        AnalyticsManager.GameMode = GameMode.Classic;
        AnalyticsManager.IsPayingUser = true;

        // The own level_user of 3 competes with the default 7. It must win, keep its place among
        // the own parameters and not be repeated in the tail.
        AnalyticsManager.LogEvent("with_defaults", new Dictionary<string, object?> { ["own"] = "x", ["level_user"] = 3 });
        AnalyticsManager.LogEvent("without_defaults", new Dictionary<string, object?> { ["own"] = "x" }, true);

        Assert.Equal(
            [
                new("own", "x"),
                new("level_user", 3),
                new("session_id", SessionManager.SessionID),
                new("is_paying_user", 1),
                new("count_stars", 0),
                new("count_gems", 0),
                new("count_lives", 0),
                new("mode", "classic"),
                new("language_local", "en"),
                new("language_level_classic", ""),
            ],
            sink.Events[0].Parameters);
        Assert.Equal([new KeyValuePair<string, object?>("own", "x")], sink.Events[1].Parameters);
    }

    [Theory]
    [MemberData(nameof(LongTexts))]
    public void A_long_text_arrives_in_pieces_of_95_characters_in_its_place(int length, string[] names)
    {
        var sink = _host.HubOf(AnalyticPlatforms.Firebase)[0];
        AnalyticsManager.Initialize();
        // The differing last character makes a lost or misplaced final piece show up when the
        // pieces are joined again.
        var text = new string('a', length - 1) + "z";

        AnalyticsManager.LogEvent("long", new Dictionary<string, object?> { ["before"] = 1, ["text"] = text, ["after"] = 2 }, true);

        var parameters = sink.Events[0].Parameters;
        Assert.Equal(["before", .. names, "after"], parameters.Select(p => p.Key));
        var pieces = parameters.Skip(1).Take(names.Length).Select(p => (string)p.Value!).ToList();
        Assert.Equal(text, string.Concat(pieces));
        Assert.All(pieces, p => Assert.InRange(p.Length, 1, AnalyticsManager.PARAMETER_MAX_LENGTH));
    }

    [Fact]
    public void Cutting_keeps_going_when_a_piece_name_is_already_taken()
    {
        // The first piece wants the name text_0, which already exists. It replaces the value
        // "taken", so 150 characters end as 100 in text_0 and 50 in text_1, with the number left
        // alone.
        var parameters = new Dictionary<string, object?> { ["text_0"] = "taken", ["text"] = new string('b', 150), ["n"] = 5 };

        AnalyticsTools.ValidateParametersLength(parameters, 100);

        Assert.Equal(["text_0", "text_1", "n"], parameters.Keys);
        Assert.Equal((100, 50), (((string)parameters["text_0"]!).Length, ((string)parameters["text_1"]!).Length));
    }

    [Fact]
    public void A_sink_that_fails_to_start_is_logged_and_passed_over_while_the_others_start()
    {
        var sinks = _host.HubOf(AnalyticPlatforms.Firebase, AnalyticPlatforms.Adjust, AnalyticPlatforms.Facebook);
        sinks[1].FailStart = new InvalidOperationException("No Adjust appToken set this platform");
        // The expected log has to be announced before Initialize provokes it. The text is the
        // sink's type name followed by the exception's message.
        _host.Foundation.Host.ExpectLog("RecordingSink failed to start: No Adjust appToken set this platform");
        AnalyticsManager.LogEvent("queued", AnalyticPlatforms.Firebase | AnalyticPlatforms.Adjust | AnalyticPlatforms.Facebook, true);

        AnalyticsManager.Initialize();

        Assert.True(AnalyticsManager.IsInitialized);
        Assert.Equal(["initialize"], sinks[2].Calls);
        Assert.Equal(["queued"], sinks[0].Names);
        // A sink that failed to start gets no events, not even queued ones addressed to it, and
        // does not hold up readiness.
        Assert.Empty(sinks[1].Events);
        Assert.Equal(["queued"], sinks[2].Names);
    }

    [Fact]
    public void A_sink_that_answers_twice_does_not_make_the_hub_ready_before_the_others()
    {
        var sinks = _host.HubOf(AnalyticPlatforms.Firebase, AnalyticPlatforms.Adjust);
        sinks[0].AnswerAtOnce = false;
        sinks[1].AnswerAtOnce = false;
        AnalyticsManager.Initialize();

        // Two answers from one sink equal the number of sinks, so a hub that merely counted
        // answers would be ready too early.
        sinks[0].Answer();
        sinks[0].Answer();
        Assert.False(AnalyticsManager.IsInitialized);

        sinks[1].Answer();
        Assert.True(AnalyticsManager.IsInitialized);
    }

    [Fact]
    public void A_queued_event_reaches_each_sink_at_most_once_even_when_a_sink_throws()
    {
        var sinks = _host.HubOf(AnalyticPlatforms.Firebase, AnalyticPlatforms.Adjust);
        // The recording sink stores an event before it throws, so "queued" is listed for it
        // despite the failure. The second sink must still get the event.
        sinks[0].FailEvents = new IOException("service gone");
        _host.Foundation.Host.ExpectLog("service gone");
        AnalyticsManager.LogEvent("queued", AnalyticPlatforms.Firebase | AnalyticPlatforms.Adjust, true);

        AnalyticsManager.Initialize();
        // With the sink working again, a queue that had kept the failed event would deliver it a
        // second time along with "next".
        sinks[0].FailEvents = null;
        AnalyticsManager.LogEvent("next", AnalyticPlatforms.Firebase | AnalyticPlatforms.Adjust, true);

        Assert.Equal(["queued", "next"], sinks[0].Names);
        Assert.Equal(["queued", "next"], sinks[1].Names);
    }

    [Fact]
    public void Each_sink_gets_a_copy_of_its_own_so_what_one_removes_the_next_still_sees()
    {
        var sinks = _host.HubOf(AnalyticPlatforms.Firebase, AnalyticPlatforms.Adjust, AnalyticPlatforms.Facebook);
        // The second sink removes the key only after recording its own copy, so all three records
        // are complete unless the sink that follows is handed the same map.
        sinks[1].Strips = "value";
        AnalyticsManager.Initialize();

        AnalyticsManager.LogEvent("revenue_threshold", new Dictionary<string, object?> { ["value"] = 1.5f }, (AnalyticPlatforms)7, true);

        Assert.All(sinks, s => Assert.Equal([new KeyValuePair<string, object?>("value", 1.5f)], s.Events[0].Parameters));
    }

    [Fact]
    public void User_properties_ids_and_forgetting_reach_every_sink_whatever_the_mask()
    {
        var sinks = _host.HubOf(AnalyticPlatforms.Firebase, AnalyticPlatforms.Facebook);
        // Forgetting is passed on at once, even before the sinks are started, hence "forget" ahead
        // of "initialize".
        AnalyticsManager.FogetMe();
        AnalyticsManager.Initialize();
        AnalyticsManager.SetUserProperty("p", "v");
        AnalyticsManager.SetUserId("u");

        Assert.All(sinks, s => Assert.Equal(["forget", "initialize", "property p=v", "user u"], s.Calls));
    }

    [Fact]
    public void The_user_id_is_made_once_and_kept()
    {
        _host.HubOf(AnalyticPlatforms.Firebase);

        // The hub is not initialized here: the id is available earlier, and it is stored in the
        // preferences so that later calls return the same one.
        var first = AnalyticsManager.GetUserId();

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first);
        Assert.Equal(first, AnalyticsManager.GetUserId());
        Assert.Equal(first, PrefsData.AnalyticsUserId);
    }

    [Fact]
    public void Log_once_logs_only_while_its_key_is_missing()
    {
        var sink = _host.HubOf(AnalyticPlatforms.Firebase)[0];
        AnalyticsManager.Initialize();

        // With one argument the event name is also the key; with two, the first is the key and the
        // second the event name, so "other" is what gets logged.
        AnalyticsManager.LogOnce("first_open");
        AnalyticsManager.LogOnce("first_open");
        AnalyticsManager.LogOnce("key", "other");
        AnalyticsManager.LogOnce("key", "other");

        Assert.Equal(["first_open", "other"], sink.Names);
    }

    [Theory]
    [InlineData(GameMode.Classic, "classic")]
    [InlineData(GameMode.Event, "event")]
    [InlineData(GameMode.None, "null")]
    public void The_game_mode_is_reported_as_a_word(GameMode mode, string text)
    {
        AnalyticsManager.GameMode = mode;
        Assert.Equal(text, AnalyticsManager.GetGameMode());
    }

    [Fact]
    public void The_debug_helpers_cut_and_print_as_documented()
    {
        Assert.Equal(["abc", "de"], AnalyticsManager.TrimString("abcde", 3));
        Assert.Empty(AnalyticsManager.TrimString("", 3));
        Assert.Equal("{ a: 1, b: null}", AnalyticsManager.DictionaryToJsonString(new Dictionary<string, object?> { ["a"] = 1, ["b"] = null }));
        // The type arguments are written out because null gives the compiler nothing to infer them
        // from. A missing map prints like an empty one.
        Assert.Equal("{ }", AnalyticsManager.DictionaryToJsonString<string, int>(null));
        Assert.Equal("k1,k2", AnalyticsManager.GetQuestionsKeys([new QuestionInfo { Key = "k1" }, new QuestionInfo { Key = "k2" }]));
        Assert.Equal("", AnalyticsManager.GetQuestionsKeys(null));
    }
}
