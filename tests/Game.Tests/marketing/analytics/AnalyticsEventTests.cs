/*
 * Checks what the typed reporting methods of the analytics manager send, one table row per report.
 * The constructor builds a fresh host for each row, puts a single recording sink under the hub and
 * starts it, so a report reaches the sink before the row's action returns. The test then runs that
 * action and compares the recorded events with the row: names, own parameters in order, then the
 * keys of the defaults. Player level and session live in static state, so the host has to exist
 * before they are set, and it is disposed after each row.
 */
using Client.Core;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.Journey;
using Dravolt.Store;
using Dravolt.Tools;
using DravoltLifeOpsModule;

namespace Game.Tests.Marketing.Analytics;

/// <summary>The typed events' names and own parameters, over a representative set of the catalogue.</summary>
public sealed class AnalyticsEventTests : IDisposable
{
    /// <summary>
    /// Placeholder for the session id in the table. The test swaps it for the current
    /// SessionManager.SessionID when it compares, so a row never has to hold an id that is only
    /// known at run time.
    /// </summary>
    private const string Session = "<session>";

    /// <summary>
    /// Keys in the order the hub appends them. They are compared as a sequence, so a changed order
    /// fails as surely as a missing key.
    /// </summary>
    private static readonly string[] Defaults =
        ["session_id", "is_paying_user", "count_stars", "count_gems", "count_lives", "level_user", "mode", "language_local", "language_level_classic"];

    private readonly AnalyticsHost _host = new();
    private readonly RecordingSink _sink;

    public AnalyticsEventTests()
    {
        // The sink must be added before Initialize. It answers at once by default, so the hub is
        // ready here and no row is left waiting in the queue.
        _sink = _host.HubOf(AnalyticPlatforms.Firebase)[0];
        AnalyticsManager.Initialize();
        AppData.PlayerLevel = 5;
    }

    /// <summary>
    /// The actions run inside the test, after the constructor has set the level to 5. That is why
    /// "level won" expects onboarding_game_5_end yet an own level_user of 4, and why the fact of
    /// the last question reports 4 while an earlier one reports 5. In "premium spend" the two -1
    /// arguments come out as the text "null", whereas 3 and 12 in the next row stay numbers.
    /// </summary>
    public static TheoryData<string, Action, Expected[]> Rows => new()
    {
        { "tutorial", AnalyticsManager.TutorialStart, [new("onboarding_tutorial_start")] },
        {
            "first level",
            () =>
            {
                // Overrides the constructor's 5: at level 0 the start of a game is preceded by
                // onboarding_game_1_start, and the row expects both events in that order.
                AppData.PlayerLevel = 0;
                AnalyticsManager.StartGame("history", 1, "q1,q2");
            },
            [new("onboarding_game_1_start"), new("game_start", ("category_id", "history"), ("type_premium", 1), ("question_list", "q1,q2"))]
        },
        {
            "premium spend",
            () => AnalyticsManager.HintSpend("art", 1, "art", -1, -1, new BuyProductSink("premium", "art"), new BuyProductSource("crystals", "art", "crystals", 50)),
            [new(
                "ss_hint_spend",
                ("category_id", "art"),
                ("type_premium", 1),
                ("question_id", "art"),
                ("question", "null"),
                ("time_left", "null"),
                ("sink", "{\"resourse_type\":\"premium\",\"product_id\":\"art\",\"currency\":\"USD\",\"amount\":0}"),
                ("source", "{\"resourse_type\":\"crystals\",\"product_id\":\"art\",\"currency\":\"crystals\",\"amount\":50}"))]
        },
        {
            "life spent in a level",
            () => AnalyticsManager.HintSpend("art", 0, "q7", 3, 12, new BuyProductSink("lives", "mistake"), new BuyProductSource("lives", "mistake", "unit", 1)),
            [new("ss_hint_spend", ("category_id", "art"), ("type_premium", 0), ("question_id", "q7"), ("question", 3), ("time_left", 12),
                ("sink", "{\"resourse_type\":\"lives\",\"product_id\":\"mistake\",\"currency\":\"USD\",\"amount\":0}"),
                ("source", "{\"resourse_type\":\"lives\",\"product_id\":\"mistake\",\"currency\":\"unit\",\"amount\":1}"))]
        },
        {
            "level won",
            () => AnalyticsManager.EndGame("art", 0, "q1", 4, true, "", 40),
            [
                new("game_win", ("category_id", "art"), ("type_premium", 0), ("question_list", "q1"), ("correct_answers", 4), ("present", 1), ("new_category", "0"), ("starts_earned", 40), ("level_user", 4)),
                new Expected("onboarding_game_5_end", ("session_id", Session)) { Whole = true },
            ]
        },
        {
            "fact of the last question",
            () => AnalyticsManager.EndQuestionScreenShow("art", 0, "q5", 5, true, true),
            [new("fact_show", ("category_id", "art"), ("type_premium", 0), ("question_id", "q5"), ("question", 5), ("isCorrect", 1), ("level_user", 4))]
        },
        {
            "fact of an earlier question",
            () => AnalyticsManager.EndQuestionScreenShow("art", 0, "q4", 4, false, false),
            [new("fact_show", ("category_id", "art"), ("type_premium", 0), ("question_id", "q4"), ("question", 4), ("isCorrect", 0), ("level_user", 5))]
        },
        {
            "consent action",
            () => AnalyticsManager.ConsentAction(true, 7),
            [new Expected("consent_action", ("session_id", Session), ("ads_permissions", true), ("all_permissions", 7)) { Whole = true }]
        },
        {
            "interstitial attempt",
            () => AnalyticsManager.SendInterstitialPotential("booster", AdState.need_cmp),
            [new Expected("ads_interstitial_potential", ("session_id", Session), ("placement", "booster"), ("type", "need_cmp"), ("mode", "null")) { Whole = true }]
        },
        { "journey without a journey", AnalyticsManager.JourneyShow, [new("journey_show", ("themeName", "null"), ("theme_id", "0"))] },
        {
            "journey failed",
            () =>
            {
                // The info gets no theme, so themeName is expected empty, unlike the "null" of the
                // row without a journey. The 18:30 set below is expected back as midnight, because
                // only the day is reported.
                var info = new JourneyEventInfo();
                info.SetEndDate(new DateTime(2026, 12, 31, 18, 30, 0));
                AnalyticsManager.JourneyFail(new JourneyEventProgress { Info = info, CompletedCount = 3 });
            },
            [new("journey_fail", ("themeName", ""), ("theme_id", "0"), ("count_lvl_end", 3), ("journey_endings", "12/31/2026 00:00:00"))]
        },
        { "bonus gift declined", () => AnalyticsManager.BonusGiftAction("no "), [new("bonus_gift_popup_action", ("action", "no "))] },
        { "no connection", () => AnalyticsManager.NoConnectionShow("no_internet"), [new("no_connection_show", ("type", "no_internet"))] },
        { "shop action", () => AnalyticsManager.ShopScreenAction("menu", "buy", 350), [new("shop_action", ("placement", "menu"), ("action", "buy"), ("amount", 350))] },
        {
            "live event popup",
            () => AnalyticsManager.LifeOpsStartPopupAction(new Progress("pfh_1"), "play"),
            [new("event_popup_action", ("event_id", "pfh_1"), ("action", "play"))]
        },
        { "A/B test", () => AnalyticsManager.SendABTest("onboarding", "b"), [new("ab_test", ("test_name", "onboarding"), ("group_name", "b"))] },
    };

    public void Dispose() => _host.Dispose();

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_typed_event_logs_its_name_and_own_parameters_in_order_then_the_defaults(string row, Action report, Expected[] expected)
    {
        report();

        // Zip stops at the shorter list, so without this count check a missing or surplus event
        // would pass unnoticed. The message lists the names that did arrive.
        Assert.True(expected.Length == _sink.Events.Count, $"{row}: {string.Join(", ", _sink.Names)}");
        foreach (var (want, (name, parameters)) in expected.Zip(_sink.Events))
        {
            Assert.Equal(want.Name, name);
            var own = want.Parameters.Select(p => new KeyValuePair<string, object?>(p.Name, p.Value as string == Session ? SessionManager.SessionID : p.Value)).ToList();
            Assert.Equal(own, parameters.Take(own.Count));
            var rest = parameters.Skip(own.Count).Select(p => p.Key);
            // Only the keys of the defaults are checked, not their values. A default that the
            // event sets itself must not appear again: "level won" has its own level_user, so
            // eight of the nine keys remain. A whole event must end after its own parameters.
            Assert.Equal(want.Whole ? [] : Defaults.Where(d => own.TrueForAll(p => p.Key != d)), rest);
        }
    }

    public sealed record Expected(string Name, params (string Name, object? Value)[] Parameters)
    {
        /// <summary>The event carries no default parameters.</summary>
        public bool Whole { get; init; }

        /// <summary>
        /// Keeps a row's display text to the event name; the text generated for a record would also
        /// print the parameter array.
        /// </summary>
        public override string ToString() => Name;
    }

    private sealed class Progress(string id) : IEventProgress
    {
        public string IDEvent { get; set; } = id;
    }
}
