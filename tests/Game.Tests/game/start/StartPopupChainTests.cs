/*
 * Plays the start pop-ups on a clock the tests move by hand, either as the whole chain or one link
 * at a time. A test usually sets remote values, calls NextStart to advance the clock and open a
 * new session, then runs the chain or a link and reads the names of the open windows. A link
 * receives a callback that must run once: straight away when it has nothing to show, otherwise
 * when its window closes. Remote values, preferences and AppData are reached through static
 * members, so setup order matters.
 */
using Client.Core;
using Dravolt.Leaderboard;
using Engine.Storage;
using Game.Tests.Economy.Popups;
using Game.Tests.Foundation;
using Platform;
using Platform.Backend;

namespace Game.Tests.GameCore.Start;

/// <summary>
/// The start pop-up chain over days of the manual clock: the streak only with its switch, the unlimited-lives day
/// once per date text, the league result after a new week below the top league, and the gift pop-ups from the
/// second day on, the special gift first and then alternating.
/// </summary>
public sealed class StartPopupChainTests : IDisposable
{
    private static readonly TimeSpan Day = TimeSpan.FromDays(1);
    private static readonly TimeSpan Hour = TimeSpan.FromHours(1);

    /// <summary>
    /// Not readonly, because Restart swaps in a host with other remote values; Dispose then
    /// releases whichever host is current.
    /// </summary>
    private StartPopupsHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void With_the_default_remote_values_the_gift_pop_ups_alternate_from_the_second_day_the_special_gift_first()
    {
        var shown = new List<string>();
        foreach (var after in new[] { TimeSpan.Zero, Hour, Day, Hour, Day, Day, Hour, Day })
        {
            _game.NextStart(after);
            _game.RunChain();
            // NextStart closes earlier windows, so an entry names only what this start opened. A
            // second start on the same day gives "" and does not use up a turn: after the empty
            // entry on day 2, day 3 still brings FreeGemsWindow.
            shown.Add(string.Join("+", _game.Open));
        }

        // Day 1 (the very first session and a second one), day 2 twice, days 3, 4 (twice) and 5.
        Assert.Equal(["", "", "SpecialGiftWindow", "", "FreeGemsWindow", "SpecialGiftWindow", "", "FreeGemsWindow"], shown);
    }

    /// <summary>
    /// The expected text joins two days with a space, so with both gifts off two empty names leave
    /// a single space.
    /// </summary>
    public static TheoryData<int, int, string> GiftSwitches => new()
    {
        { 1, 0, "SpecialGiftWindow SpecialGiftWindow" },
        { 0, 1, "FreeGemsWindow FreeGemsWindow" },
        { 0, 0, " " },
    };

    [Theory]
    [MemberData(nameof(GiftSwitches))]
    public void With_one_gift_switched_off_the_other_shows_every_day(int special, int free, string days)
    {
        Restart((RemoteKey.special_gift_enable, special), (RemoteKey.free_gems_enable, free));
        // This start uses up the first day, on which no gift is due, so both days in the loop can
        // show one.
        _game.NextStart(TimeSpan.Zero);
        var shown = new List<string>();
        for (var day = 0; day < 2; day++)
        {
            _game.NextStart(Day);
            _game.RunChain();
            shown.Add(string.Join("+", _game.Open));
        }

        Assert.Equal(days, string.Join(" ", shown));
    }

    /// <summary>The streak switch, the session, whether the streak's day step is new, whether the window showed before, and what opens.</summary>
    public static TheoryData<int, int, bool, bool, string> Streaks => new()
    {
        { 0, 2, true, false, "" },
        { 1, 2, true, false, "IncreaseDayStreakWindow" },
        { 1, 2, true, true, "IncreaseDayStreakWindow" },
        { 1, 1, true, false, "IncreaseDayStreakWindow" },
        { 1, 1, false, false, "" },
        { 1, 3, false, true, "" },
        { 1, 3, false, false, "IncreaseDayStreakWindow" },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void The_streak_link_opens_only_with_its_switch_and_on_a_new_streak_day_or_until_it_has_shown_once(int strikeOn, int session,
        bool newStreakDay, bool shownBefore, string opened)
    {
        Restart((RemoteKey.strike_on, strikeOn));
        // Reading the session number in NextStart counts one up from the stored value, so storing
        // session - 1 gives the wanted session. It must be stored before that call.
        Prefs.SetInt(Dravolt.Tools.SessionManager.SESSION_ID_KEY, session - 1);

        // The scope took the streak's step for the first day: a later day is a new streak day, a later hour not.
        _game.NextStart(newStreakDay ? Day : Hour);
        // Checks the setup itself, so that a wrong session or streak day is not mistaken for a
        // fault in the link.
        Assert.Equal((session, newStreakDay), (Dravolt.Tools.SessionManager.SessionNumber, _game.Streak.IsNewStreakSession));

        // With no new streak day this flag decides: in session 3 the window opens if it has never
        // shown and stays away if it has. In session 1 it stays away even with the flag false.
        AppData.FirstShowDayStreak = shownBefore;
        var ends = 0;
        _game.Manager.OpenStreakWindow(() => ends++);
        _game.Run(1);

        Assert.Equal(opened, string.Join("+", _game.Open));
        // With nothing to open the callback has already run; with a window up it has to wait for
        // the close below.
        Assert.Equal(opened.Length == 0 ? 1 : 0, ends);
        Assert.Equal(shownBefore || opened.Length > 0, AppData.FirstShowDayStreak);
        if (opened.Length > 0)
        {
            _game.CloseTop();
            Assert.Equal(1, ends);
        }
    }

    [Fact]
    public void A_single_missed_day_opens_the_lost_streak_window_whose_close_ends_the_link()
    {
        Restart((RemoteKey.strike_on, 1));
        _game.NextStart(TimeSpan.Zero);
        // Two days after the last streak step leaves one whole day missed, which breaks the streak
        // instead of raising it.
        _game.NextStart(Day * 2);
        var ends = 0;
        _game.Manager.OpenStreakWindow(() => ends++);
        _game.Run(1);
        Assert.Equal(["LoseDayStreakWindow"], _game.Open);

        _game.CloseTop();
        Assert.Equal(1, ends);
    }

    [Fact]
    public void The_unlimited_lives_day_opens_once_per_date_text_and_only_on_its_date()
    {
        var today = _game.Now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        var shown = new List<string>();
        void Start(string dateText, TimeSpan after)
        {
            PopupsHost.Remote((RemoteKey.date_unlim_started, dateText));
            _game.NextStart(after);
            var ends = 0;
            _game.Manager.TryShowUnlimLivesWindow(() => ends++);
            _game.Run(1);
            // An entry is the window's name and the callback count: ":1" means nothing opened and
            // the link ended, while a name with ":0" means the window still holds the link.
            shown.Add($"{string.Join("+", _game.Open)}:{ends}");
        }

        Start("", TimeSpan.Zero);
        Start("not a date", TimeSpan.Zero);
        Start(today, Hour);
        Start(today, Hour);
        // The first ten characters are the date without the time. That is a new text for the same
        // day, so the window opens again although the full text was already used; a day later the
        // same text no longer matches.
        Start(today[..10], Hour);
        Start(today[..10], Day);
        Assert.Equal([":1", ":1", "UnlimittedLivesWindow:0", ":1", "UnlimittedLivesWindow:0", ":1"], shown);
        // The date text itself is the preferences key that marks the day as shown.
        Assert.Equal(1, Prefs.GetInt(today));
    }

    /// <summary>The league of the week before, the stars earned since, whether the window opens and with a promotion.</summary>
    public static TheoryData<int, int, bool, bool> Leagues => new()
    {
        { 0, 2500, true, true },
        { 3, 0, true, false },
        { 7, 9000, true, true },
        { 8, 9000, false, false },
    };

    [Theory]
    [MemberData(nameof(Leagues))]
    public void After_a_new_week_the_league_result_shows_below_the_top_league(int previousLeague, int stars, bool opens, bool promoted)
    {
        _game.Currency.Shop.AddCurrencyCount(CurrencyType.Star, stars, false);
        var old = _game.Board.GenerateLeaderboard();
        old.UserInfos[0]!.Score = 1234;
        // A board dated eight days back belongs to an earlier week, so initializing with it makes
        // a league result due.
        _game.Board.ReInitialize(new LeaderboardInfo(_game.Now.Date.AddDays(-8), old.UserInfos, previousLeague));
        Assert.True(_game.Board.IsNeedShowLeaderboardResultWindow);

        var ends = 0;
        _game.Manager.TryShowLeaderboardResultWindow(() => ends++);
        _game.Run(1);

        // The flag is cleared as soon as the link runs, even for the top league where no window
        // opens.
        Assert.False(_game.Board.IsNeedShowLeaderboardResultWindow);
        if (!opens)
        {
            Assert.Empty(_game.Open);
            Assert.Equal(1, ends);
            return;
        }

        var window = Assert.IsType<Client.Views.LeaderboardResultWindow>(_game.Windows.TopWindow);
        var need = LeaderboardManager.DefaultLeagueThresholds[previousLeague];
        // Without a promotion the bar shows last week's score of 1234 as a share of the league's
        // threshold, kept between 0 and 1.
        Assert.Equal(promoted ? 1f : Math.Clamp(1234f / need, 0f, 1f), window.FillTarget);
        Assert.Equal(0, ends);
        _game.CloseTop();
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_new_week_without_the_previous_board_is_reported_and_the_chain_goes_on()
    {
        // Only the flag is raised and no older board is supplied, which gives the link a result to
        // show but no previous week to show it from.
        _game.Board.IsNeedShowLeaderboardResultWindow = true;
        var ends = 0;
        _game.Manager.TryShowLeaderboardResultWindow(() => ends++);

        // No frame runs between the call and this check, so the link has to end within the call
        // itself.
        Assert.Equal(1, ends);
        Assert.Empty(_game.Open);
        var report = Assert.Single(((ScriptedBackendSuite)PlatformServices.Get<IBackendSuite>()).Exceptions);
        Assert.Equal("Previous Info is null ? - True,Now Info is null ? - False,leagues is null ? - False,leagues count ? - 9,", report.Message);
    }

    [Fact]
    public void Each_link_waits_for_its_window_to_close_before_the_next_opens()
    {
        Restart((RemoteKey.strike_on, 1));
        _game.NextStart(TimeSpan.Zero);
        // The date is tomorrow's because the clock moves a day in the next start, and only then
        // does it match.
        PopupsHost.Remote((RemoteKey.strike_on, 1),
            (RemoteKey.date_unlim_started, (_game.Now + Day).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)));
        _game.NextStart(Day);
        var old = _game.Board.GenerateLeaderboard();
        _game.Board.ReInitialize(new LeaderboardInfo(_game.Now.Date.AddDays(-8), old.UserInfos, 0));

        var seen = new List<string>();
        _game.RunChain();
        for (var i = 0; i < 4 && _game.Windows.TopWindow is { } top; i++)
        {
            // Two windows open together would appear joined by "+", so four single names prove
            // that the links do not overlap.
            seen.Add(string.Join("+", _game.Open));
            _game.CloseTop();
        }

        Assert.Equal(["IncreaseDayStreakWindow", "UnlimittedLivesWindow", "LeaderboardResultWindow", "SpecialGiftWindow"], seen);
    }

    [Fact]
    public void The_chain_waits_for_the_splash_and_the_leaderboard()
    {
        _game.NextStart(TimeSpan.Zero);
        _game.NextStart(Day);
        AppData.IsHidedSplashScreen = false;
        _game.RunChain();
        Assert.Empty(_game.Open);

        AppData.IsHidedSplashScreen = true;
        // The chain is not started again here; the routine already waiting goes on once the splash
        // is hidden.
        _game.Run(1);
        Assert.Equal(["SpecialGiftWindow"], _game.Open);
    }

    /// <summary>
    /// The old host goes before the new one is built, so its teardown cannot undo what the new one
    /// sets up. Call this before any other setup on the host.
    /// </summary>
    private void Restart(params (RemoteKey Key, object Value)[] remote)
    {
        _game.Dispose();
        _game = new StartPopupsHost(remote);
    }
}
