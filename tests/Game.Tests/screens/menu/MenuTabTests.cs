/*
 * Tests the Home page inside a menu opened by MenuHost: a test puts the game manager, lives,
 * network or remote switches in the state it needs, clicks a button and checks the window on top.
 * The play button gets the most attention, as its titles and its target depend on the saved
 * progress and the lives. ScriptedAds answers interstitials at once, so the test can check which
 * were asked for without an ad holding up the flow.
 */
using Client.Core;
using Client.Popups;
using Client.Shop;
using Client.Views;
using Dravolt.Analytics;
using Game.Tests.GameCore;

namespace Game.Tests.Screens.Menu;

/// <summary>The Home page: its play button's titles and what it opens, and its other buttons.</summary>
public sealed class MenuTabTests
{
    /// <summary>
    /// Makes a five-question level standing at questionId, with the earlier questions started and
    /// the current one as told. Level(2, true) gives true, true, true, false, false, which the
    /// subtitle counts as 3/5; with false it counts 2/5.
    /// </summary>
    private static CurrentLevelProgress Level(int questionId, bool started)
    {
        var progress = GameManagerHost.Level(5, "r0");
        progress.QuestionId = questionId;
        progress.IsStarted = [.. Enumerable.Range(0, 5).Select(i => i < questionId || (i == questionId && started))];
        return progress;
    }

    /// <summary>Level in progress at a question (none: a new level), that question started, the title and subtitle.</summary>
    public static TheoryData<int?, bool, string, string> Titles => new()
    {
        { null, false, "New game", "Level 1 · 0/5" },
        { 2, false, "Continue", "Level 1 · 2/5" },
        { 2, true, "Continue", "Level 1 · 3/5" },
        { 0, false, "Continue", "Level 1 · 0/5" },
    };

    /// <summary>
    /// Saved progress alone makes the title "Continue", even at 0/5 with nothing started; a null
    /// question clears the progress and gives "New game".
    /// </summary>
    [Theory]
    [MemberData(nameof(Titles))]
    public void The_play_button_names_a_new_level_or_the_saved_ones_place(int? question, bool started, string title, string subtitle)
    {
        using var h = new MenuHost();
        h.Board.Choice.Currency.GameManager.UpdateProgress(question is { } q ? Level(q, started) : null);

        // The host has already opened the menu, so the titles are refreshed by hand after the
        // progress changes.
        h.Home.UpdatePlayButtonTitles();

        Assert.Equal(title, h.Home._playButtonTitle!.Text);
        Assert.Equal(subtitle, h.Home._playButtonSubTitle!.Text);
    }

    /// <summary>
    /// A format with places takes level, question and count in that order; one without them gets "
    /// · 2/5" style numbers appended, so an incomplete translation still shows the progress.
    /// </summary>
    [Theory]
    [InlineData("Level {0}: {1} of {2}", "Level 7: 2 of 5")]
    [InlineData("Level", "Level 7 · 2/5")]
    public void The_subtitle_fills_the_translations_places_or_adds_the_numbers(string format, string expected) =>
        Assert.Equal(expected, MenuTab.FormatSubTitle(format, 7, 2, 5));

    [Fact]
    public void Play_without_a_level_in_progress_opens_the_category_choice_over_the_raised_page()
    {
        using var h = new MenuHost();

        h.Click(h.Home._playButton);
        h.Run(1);

        Assert.True(h.IsOpen<ChooseCategoryWindow>());
        // The page stays raised while the choice is open and must come back to 0 when it closes.
        Assert.Equal(MenuTab.StartNewGameRise, h.Home.Transform.LocalPosition.Y, 1f);
        h.Windows.GetWindow<ChooseCategoryWindow>().Close();
        h.Run(1);
        Assert.Equal(0f, h.Home.Transform.LocalPosition.Y, 1f);
    }

    [Fact]
    public void Play_with_a_level_in_progress_continues_it_behind_the_fade_after_a_level_start_interstitial()
    {
        using var h = new MenuHost();
        var game = h.Board.Choice.Currency.GameManager;
        // The store is replaced before the progress is set and the level continued, so both happen
        // with the test's store in place.
        game.SetLevelStoreForTests(new RecordingLevelStore());
        game.UpdateProgress(Level(1, started: false));

        h.Click(h.Home._playButton);
        h.Run(2);

        // ScriptedAds reports that no ad was shown, and the game still opens: the flow waits for
        // the answer, not for a shown ad.
        Assert.Equal(["level_start"], h.Ads.Interstitials);
        Assert.IsType<GameWindow>(h.Top);
        Assert.Equal(GameMode.Classic, AnalyticsManager.GameMode);
    }

    [Fact]
    public void Play_with_a_level_in_progress_and_no_lives_opens_the_out_of_lives_popup()
    {
        using var h = new MenuHost();
        h.Board.Choice.UseAllLives();
        h.Board.Choice.Currency.GameManager.UpdateProgress(Level(1, started: false));

        h.Click(h.Home._playButton);
        h.Run(1);

        Assert.IsType<NotEnoughLivesWindow>(h.Top);
        // Lives are checked before the interstitial is asked for, so a player who can't play isn't
        // shown an ad.
        Assert.Empty(h.Ads.Interstitials);
    }

    [Fact]
    public void Remove_ads_while_offline_opens_the_connection_popup_whose_retry_tries_again()
    {
        using var h = new MenuHost();
        h.Board.Choice.Network.Reachable = false;
        h.Run(1);

        h.Click(h.Home._noAdsButton);
        h.Run(1);
        var oops = Assert.IsType<OopsWindow>(h.Top);

        // The retry closes the popup and tries the purchase again, which, still offline, opens it again.
        h.Click(oops._tryAgainButton);
        h.Run(1);

        Assert.IsType<OopsWindow>(h.Top);
    }

    [Fact]
    public void The_settings_button_opens_the_settings_and_the_leaderboard_button_swaps_the_menu_for_the_board()
    {
        using var h = new MenuHost();
        h.Click(h.Home._settingsButton);
        h.Run(1);
        Assert.IsType<SettingsWindow>(h.Top);
        // The settings cover the menu, so they are closed and given time to go before the next
        // button is clicked.
        h.Top!.Close();
        h.Run(1);

        h.Click(h.Home._leaderboardButton);
        h.Run(1);

        Assert.IsType<LeaderboardMainWindow>(h.Top);
        // Unlike the settings, the leaderboard replaces the menu instead of lying over it.
        Assert.False(h.IsOpen<MainMenuWindow>());
    }

    [Fact]
    public void The_shop_button_opens_the_shop_window_from_present()
    {
        using var h = new MenuHost();

        h.Click(h.Home._shopButton);
        h.Run(1);

        Assert.Equal("present", Assert.IsType<ShopWindow>(h.Top).Placement);
    }

    [Fact]
    public void The_first_animated_return_home_plays_the_logo_intro_and_later_ones_do_not()
    {
        using var h = new MenuHost();
        var animator = Assert.IsType<HomePageAnimator>(h.Home._pageAnimator);
        // Opening the menu doesn't count as the animated return, so the intro is still to come at
        // this point.
        Assert.False(animator.IsLogoShowed);
        // Prepare shrinks the brain icon to zero. The return to Home must therefore play the intro
        // for the icon to be back at full scale.
        animator.Prepare();
        Assert.Equal(0f, animator._brainIconRectTransform!.LocalScale.X);

        h.Tap(Tabs.Challenge);
        h.Tap(Tabs.Home);
        Assert.Equal(1f, animator._brainIconRectTransform.LocalScale.X);
        Assert.Equal(1f, animator._messageRectTransform!.LocalScale.X);
        Assert.True(animator.IsLogoShowed);

        // Once shown, the intro is an empty sequence of zero length, so playing it again changes
        // nothing and adds no delay.
        Assert.Equal(0f, animator.LogoIntro().Duration(includeLoops: false));
    }

    /// <summary>
    /// The two bubbles exclude each other: 0 shows the plain message and 1 the daily one.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    public void The_speech_bubble_follows_the_streak_switch(int streak, bool message, bool daily)
    {
        using var h = new MenuHost((RemoteKey.strike_on, streak));

        h.Home.UpdateView();

        Assert.Equal(message, h.Home._messageRectTransform!.GameObject.ActiveSelf);
        Assert.Equal(daily, h.Home._messageDailyRectTransform!.GameObject.ActiveSelf);
    }
}
