/*
 * Exercises the main menu's tab bar through MenuHost, whose Tap clicks a tab's button and runs a
 * second, long enough for the fade to end. Some tests change tabs silently instead, or click
 * without Tap to look inside the fade. The shop tests first set the ad readiness and the static
 * RewardsAfterShopLogic values, which decide whether leaving the shop is held up by a popup. While
 * such a popup is open the tab stays as it was, and closing it lets the change go on.
 */
using Client.Core;
using Client.Shop;
using Client.Views;
using Dravolt.Analytics;

namespace Game.Tests.Screens.Menu;

/// <summary>The menu's tab bar: taps fade the pages, and leaving the shop may first show the bonus-gift popups.</summary>
public sealed class MainMenuTabsTests
{
    [Fact]
    public void The_menu_opens_on_home_and_each_tap_fades_the_old_page_out_and_the_new_one_in()
    {
        using var h = new MenuHost();
        Assert.Equal(Tabs.Home, h.Menu.CurrentTab);
        Assert.True(MenuHost.IsShown(h.Home));
        Assert.False(MenuHost.IsShown(h.Shop));
        Assert.True(h.Home._tabButton!.ActiveTab);

        h.Tap(Tabs.Challenge);

        Assert.Equal(Tabs.Challenge, h.Menu.CurrentTab);
        Assert.True(MenuHost.IsShown(h.Challenge));
        Assert.False(MenuHost.IsShown(h.Home));
        Assert.True(h.Challenge._tabButton!.ActiveTab);
        Assert.False(h.Home._tabButton.ActiveTab);
        // The host's board holds 20 players, so a position in 1 to 20 shows that the embedded
        // board was filled.
        Assert.InRange(h.Challenge._leaderboardMainWindow!._leaderboardView!.PlayerPosition, 1, 20);

        h.Tap(Tabs.Shop);

        Assert.Equal(Tabs.Shop, h.Menu.CurrentTab);
        Assert.True(MenuHost.IsShown(h.Shop));
        Assert.Equal(ShopTab.Placement, h.Shop._shopWindow!.Placement);
        // Opening the shop stores the local date of the host's clock, so the expected date is
        // taken from that clock and not from the machine's.
        Assert.Equal(h.Host.WallClock.Now.ToLocalTime().Date, GiftMenuButton.LastOpenedShopWindowTime);
    }

    public static TheoryData<Tabs, bool> PagesNotShownFirst => new()
    {
        { Tabs.Shop, false },
        { Tabs.Shop, true },
        { Tabs.Challenge, false },
        { Tabs.Challenge, true },
    };

    [Theory]
    [MemberData(nameof(PagesNotShownFirst))]
    public void A_page_not_shown_first_stays_inactive_until_its_tab_becomes_current(Tabs tab, bool silent)
    {
        using var h = new MenuHost();
        Engine.Component page = tab == Tabs.Shop ? h.Shop : h.Challenge;
        // Being inactive is stricter than being transparent: IsShown would be false for either.
        Assert.False(page.GameObject.ActiveSelf);
        Assert.True(h.Home.GameObject.ActiveInHierarchy);

        if (silent)
        {
            h.Menu.SilentChangeTab(tab, needIgnoreEvent: false, force: false);
            // A silent change has no fade to wait for, so a tenth of a second is enough where Tap
            // runs a whole one.
            h.Run(0.1);
        }
        else
        {
            h.Tap(tab);
        }

        Assert.True(MenuHost.IsShown(page));
        h.Tap(Tabs.Home);
        Assert.True(MenuHost.IsShown(h.Home));
        Assert.False(MenuHost.IsShown(page));
    }

    [Fact]
    public void A_page_change_fades_out_then_in_over_two_fifths_of_a_second()
    {
        using var h = new MenuHost();
        var home = h.Home.GetComponent<Engine.UI.CanvasGroup>()!;
        var board = h.Challenge.GetComponent<Engine.UI.CanvasGroup>()!;
        // Clicks the button directly because Tap would run a second and skip past the fade.
        h.Host.Click(h.Challenge._tabButton!.GameObject);
        h.Run(0.1);

        // The old page fades for 0.2 seconds and then the new one for 0.2. The samples at 0.1, 0.3
        // and 0.5 seconds fall in the first half, in the second half and after the end, so the
        // pages don't overlap.
        Assert.InRange(home.Alpha, 0.01f, 0.99f);
        Assert.Equal(0f, board.Alpha);
        Assert.True(h.Bar.IsAnimationActive);

        h.Run(0.2);
        Assert.Equal(0f, home.Alpha);
        Assert.InRange(board.Alpha, 0.01f, 0.99f);

        h.Run(0.2);
        Assert.Equal(1f, board.Alpha);
        Assert.False(h.Bar.IsAnimationActive);
    }

    [Fact]
    public void A_silent_change_swaps_the_pages_at_once_and_leaves_the_game_mode()
    {
        using var h = new MenuHost();
        // Set to a mode other than None beforehand, so the last assertion can tell that the change
        // reset it.
        AnalyticsManager.GameMode = GameMode.Classic;

        h.Menu.SilentChangeTab(Tabs.Challenge, needIgnoreEvent: false, force: true);

        // No time is run after the call, so the swap must be complete when SilentChangeTab
        // returns.
        Assert.True(MenuHost.IsShown(h.Challenge));
        Assert.False(MenuHost.IsShown(h.Home));
        Assert.Equal(GameMode.None, AnalyticsManager.GameMode);
    }

    [Fact]
    public void A_silent_change_asked_before_the_bar_has_started_is_kept_through_its_start()
    {
        using var h = new MenuHost(open: false);
        var menu = h.Menu;
        // The menu exists but hasn't started yet. When the bar starts it must not put its default
        // Home tab over this choice.
        menu.SilentChangeTab(Tabs.Challenge, needIgnoreEvent: false, force: true);
        h.Windows.ShowFastWindow(menu);
        h.Run(1);

        Assert.Equal(Tabs.Challenge, menu.CurrentTab);
        Assert.True(MenuHost.IsShown(menu.GameTabSystem!._tabs.OfType<ChallengeTab>().Single()));
    }

    /// <summary>Rewarded ready, gift allowed now, gifts left today, the popup that leaving the shop shows (none: the tab changes at once).</summary>
    public static TheoryData<bool, bool, int, string?> Leaving => new()
    {
        { true, true, 3, nameof(BonusGiftWindow) },
        { true, false, 0, nameof(NoRewardsTodayWindow) },
        { true, false, 2, null },
        { false, true, 3, null },
    };

    /// <summary>
    /// The ad decides first: without a ready video there is no popup, even with a gift allowed.
    /// With one, an allowed gift shows the gift window; otherwise the notice appears when none are
    /// left today, and with 2 left but the wait still running nothing is shown.
    /// </summary>
    [Theory]
    [MemberData(nameof(Leaving))]
    public void Leaving_the_shop_shows_its_popup_and_changes_the_tab_only_when_it_closes(bool ready, bool allowed, int left, string? popup)
    {
        using var h = new MenuHost((RemoteKey.bonus_gift_enabled, 1));
        h.Tap(Tabs.Shop);
        h.Ads.RewardedReady = ready;
        // The last gift a minute ago (none allowed until the hour has passed), or never.
        RewardsAfterShopLogic.LastWatchedTime = allowed ? DateTime.MinValue : h.Host.WallClock.Now.ToLocalTime().AddMinutes(-1);
        // Set after the shop has opened and before it is left, because leaving is when these
        // values are read.
        RewardsAfterShopLogic.CountRewardsForToday = left;

        h.Tap(Tabs.Challenge);

        if (popup is null)
        {
            Assert.Equal(Tabs.Challenge, h.Menu.CurrentTab);
            Assert.Same(h.Menu, h.Top);
            return;
        }

        Assert.Equal(popup, h.Top!.GetType().Name);
        // The requested tab is held back while the popup is open and applied once it closes.
        Assert.Equal(Tabs.Shop, h.Menu.CurrentTab);
        Close(h);

        Assert.Same(h.Menu, h.Top);
        Assert.Equal(Tabs.Challenge, h.Menu.CurrentTab);
        Assert.True(MenuHost.IsShown(h.Challenge));
    }

    [Fact]
    public void Tapping_the_shop_again_shows_the_popup_then_keeps_the_shop()
    {
        using var h = new MenuHost((RemoteKey.bonus_gift_enabled, 1));
        h.Tap(Tabs.Shop);
        h.Ads.RewardedReady = true;
        RewardsAfterShopLogic.LastWatchedTime = DateTime.MinValue;

        // A tap on the current tab also counts as leaving the shop, with the shop itself as the
        // tab to go to afterwards.
        h.Tap(Tabs.Shop);
        Assert.IsType<BonusGiftWindow>(h.Top);
        Close(h);

        Assert.Same(h.Menu, h.Top);
        Assert.Equal(Tabs.Shop, h.Menu.CurrentTab);
        Assert.True(MenuHost.IsShown(h.Shop));
    }

    [Fact]
    public void The_no_rewards_today_popup_shows_once_a_day()
    {
        using var h = new MenuHost((RemoteKey.bonus_gift_enabled, 1));
        h.Ads.RewardedReady = true;
        RewardsAfterShopLogic.LastWatchedTime = h.Host.WallClock.Now.ToLocalTime().AddMinutes(-1);
        RewardsAfterShopLogic.CountRewardsForToday = 0;
        h.Tap(Tabs.Shop);

        h.Tap(Tabs.Home);
        Assert.IsType<NoRewardsTodayWindow>(h.Top);
        Close(h);
        // The conditions are the same on this second visit, so the missing popup comes from the
        // first showing being remembered.
        h.Tap(Tabs.Shop);
        h.Tap(Tabs.Home);

        Assert.Same(h.Menu, h.Top);
        Assert.Equal(Tabs.Home, h.Menu.CurrentTab);
    }

    /// <summary>Closes the popup on top as the player does: the bonus gift by its cross, the notice by its close.</summary>
    private static void Close(MenuHost h)
    {
        // Needs a popup on top, since a null Top would throw in the other branch. The second run
        // at the end lets the closing and the held-back tab change finish before the caller checks
        // them.
        if (h.Top is BonusGiftWindow gift)
        {
            h.Click(gift._closeBtn);
        }
        else
        {
            h.Top!.Close();
        }

        h.Run(1);
    }
}
