/*
 * Follows the bonus gift offered on leaving the shop, from the rules that allow it to the
 * continuation that runs afterwards. BonusGiftHost sets the clock and leaves the shop; if a gift
 * is due its window opens, OnRewardClick asks for a rewarded ad, and Watch plays that ad to its
 * reward. The window then turns to its second page, and closing it runs the continuation, which
 * the host records in Continued. RewardsAfterShopLogic holds the state that links one gift to the
 * next: the day's remaining count, the last watched time and the kind given. Grants are stored at
 * once but shown later, so several tests compare both values.
 */
using System.Globalization;
using Client.Core;
using Client.Shop;
using Client.Views;
using Dravolt.Localizations;
using Dravolt.Tools.Extensions;

namespace Game.Tests.Economy.Bonus;

public sealed class BonusGiftTests
{
    /// <summary>
    /// The day's allowance from the remote value, and steps "day HH:mm:ss answer": "+" the gift is offered (and then
    /// granted), "-" it is refused.
    /// </summary>
    public static TheoryData<string, int, string[]> Allowances => new()
    {
        { "an hour apart", 5, ["1 10:00:00 +", "1 10:59:59 -", "1 11:00:00 +"] },
        { "five a day, refilled the next", 5, ["1 08:00:00 +", "1 09:00:00 +", "1 10:00:00 +", "1 11:00:00 +", "1 12:00:00 +", "1 13:00:00 -", "1 23:59:59 -", "2 00:00:00 +"] },
        { "an hour apart across midnight", 5, ["1 23:50:00 +", "2 00:49:59 -", "2 00:50:00 +"] },
        { "none a day: only the first ever", 0, ["1 10:00:00 +", "1 12:00:00 -", "2 12:00:00 -", "3 12:00:00 -"] },
        { "one a day", 1, ["1 10:00:00 +", "1 12:00:00 -", "2 09:00:00 +", "2 10:30:00 -"] },
    };

    /// <summary>
    /// Plays the steps in order on one host, since an answer depends on the gifts granted before
    /// it. The hour is inclusive: after 10:00:00, 10:59:59 is refused and 11:00:00 accepted. A new
    /// day refills the count but does not shorten the hour, so a gift at 23:50 holds the next back
    /// until 00:50. With an allowance of zero the very first gift is still offered.
    /// </summary>
    [Theory]
    [MemberData(nameof(Allowances))]
    public void A_gift_is_offered_within_the_days_allowance_at_least_an_hour_after_the_last(string name, int perDay, string[] steps)
    {
        using var gifts = new BonusGiftHost(("count_shop_rewards", perDay.ToString(CultureInfo.InvariantCulture)));
        foreach (var step in steps)
        {
            var parts = step.Split(' ');
            gifts.At(int.Parse(parts[0], CultureInfo.InvariantCulture), parts[1]);
            var offered = RewardsAfterShopLogic.IsCanShowReward();
            // The message names the row and step, because one failing answer would otherwise be
            // hard to find in the loop.
            Assert.True(offered == (parts[2] == "+"), $"{name}: {step}");
            if (offered)
            {
                // Only an offered step counts as watched, so a refused one neither uses the
                // allowance nor restarts the hour.
                RewardsAfterShopLogic.SetWatchReward();
            }
        }
    }

    [Fact]
    public void Gifts_alternate_lives_and_crystals_and_each_uses_one_of_the_days_allowance()
    {
        using var gifts = new BonusGiftHost();
        var currency = gifts.Shop.Store.Currency;
        var seen = new List<(bool Lives, int LivesCount, int Crystals, int Left)>();
        for (var i = 0; i < 3; i++)
        {
            // 10:00, 11:00 and 12:00 are just far enough apart for the hourly rule.
            gifts.At(1, $"{10 + i}:00:00");
            var window = gifts.Open();
            window.OnRewardClick();
            gifts.Watch();
            seen.Add((window.IsLives, currency.Shop.GetCurrencyCount(CurrencyType.Life), currency.Shop.GetCurrencyCount(CurrencyType.Crystals), RewardsAfterShopLogic.CountRewardsForToday));
            window._closeBtn!.OnClick.Invoke();
            // The window needs time to hide; the next Open recognises a gift by a change of the
            // top window.
            gifts.Shop.Run(1);
        }

        // Kind, lives, crystals and gifts left after each ad: lives grow by 7 on the first and
        // third, crystals by 20 on the second, and the day's 5 falls to 2.
        Assert.Equal([(true, 5 + 7, 50, 4), (false, 5 + 7, 50 + 20, 3), (true, 5 + 14, 50 + 20, 2)], seen);
        Assert.Equal(["continued", "continued", "continued"], gifts.Continued);
        string[] sources = ["\"lives\",\"product_id\":\"bonus_gift_rewarded\",\"currency\":\"unit\",\"amount\":7", "\"gems\",\"product_id\":\"bonus_gift_rewarded\",\"currency\":\"unit\",\"amount\":20"];
        // The searched prefix is 24 characters long, so the slice starts at the resource name, and
        // ^1 drops the closing brace.
        Assert.Equal([sources[0], sources[1], sources[0]], gifts.Shop.Events.Where(e => e.StartsWith("ss_hint_get", StringComparison.Ordinal))
            .Select(e => e[(e.IndexOf("source={\"resourse_type\":", StringComparison.Ordinal) + 24)..^1]));
    }

    /// <summary>The ad's result, and what it leaves: the page shown, the lives granted and whether the connection popup opened.</summary>
    public static TheoryData<string, int, int, bool> Results => new()
    {
        { "finished", 2, 7, false },
        { "canceled", 1, 0, false },
        { "not loaded", 1, 0, true },
        { "offline", 1, 0, true },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void The_ad_grants_the_gift_only_when_watched_and_offers_a_try_again_when_it_could_not_show(string result, int page, int granted, bool oops)
    {
        using var gifts = new BonusGiftHost();
        var window = gifts.Open();
        var lives = gifts.Shop.Store.Currency.Shop.GetCurrencyCount(CurrencyType.Life);
        // The failure is set up after the window has opened, because without a loaded ad the gift
        // would not have been offered at all.
        switch (result)
        {
            case "not loaded":
                gifts.Ads.Platform.RewardedLoaded = false;
                break;
            case "offline":
                gifts.Ads.Online = false;
                break;
        }

        window.OnRewardClick();
        Assert.True(window.IsBuying, result);
        Assert.False(window._contentCanvasGroup!.BlocksRaycasts, result);
        // A second click while the first request is pending is ignored: the action is reported
        // once.
        window.OnRewardClick();
        Assert.Single(gifts.Shop.Events, e => e == "bonus_gift_popup_action action=get");
        // The other two results need no step here, as no video starts.
        switch (result)
        {
            case "finished":
                gifts.Watch();
                break;
            case "canceled":
                gifts.Ads.Platform.RaiseRewardedShown();
                gifts.Ads.Platform.CloseRewarded();
                break;
        }

        gifts.Shop.Run(1);

        Assert.Equal((page == 1, page == 2), (window._page1!.ActiveSelf, window._page2!.ActiveSelf));
        Assert.Equal(lives + granted, gifts.Shop.Store.Currency.Shop.GetCurrencyCount(CurrencyType.Life));
        Assert.Equal(oops, gifts.Shop.Oops is not null);
        // The allowance and the kind change only with a grant. A canceled or failed ad leaves 5
        // gifts and the flag still true.
        Assert.Equal(granted > 0 ? 4 : 5, RewardsAfterShopLogic.CountRewardsForToday);
        Assert.Equal(granted == 0, RewardsAfterShopLogic.LastTypeReward);
        // The window stays busy after a grant and while the connection popup is up; only a
        // canceled ad frees it. Input returns in both cases without the popup, so the second page
        // can be used even though IsBuying is still true.
        Assert.Equal(oops || granted > 0, window.IsBuying);
        Assert.Equal(!oops, window._contentCanvasGroup.BlocksRaycasts);
        if (granted > 0)
        {
            // Held back for the collect animation.
            Assert.Equal(lives, gifts.Shop.Store.Currency.Shop.GetCurrencyCount(CurrencyType.Life, isVisible: true));
            Assert.Equal("+7", window._page2GemsCounterText!.Text);
        }
    }

    [Theory]
    [InlineData("try again")]
    [InlineData("close")]
    public void The_connection_popups_try_again_asks_for_the_ad_again_and_its_close_gives_the_window_back(string button)
    {
        using var gifts = new BonusGiftHost();
        var window = gifts.Open();
        gifts.Ads.Online = false;
        window.OnRewardClick();
        gifts.Shop.Run(1);
        var oops = Assert.IsType<OopsWindow>(gifts.Shop.Oops);
        Assert.Contains("no_connection_show type=no_internet", gifts.Shop.Events);
        // The connection is back before either button is used, so what follows depends on the
        // button alone.
        gifts.Ads.Online = true;

        if (button == "try again")
        {
            gifts.Shop.Host.Click(oops._tryAgainButton!);
            gifts.Shop.Run(1);
            // One show is recorded: the offline request never reached the ad platform, and the
            // retry did so without a new click on the window.
            Assert.Equal([BonusGiftWindow.RewardedPlacement], gifts.Ads.Platform.RewardedShows);
            gifts.Watch();
            gifts.Shop.Run(1);
            Assert.True(window._page2!.ActiveSelf);
        }
        else
        {
            oops.Close();
            gifts.Shop.Run(1);
            // Closing the popup drops the request, even though an ad could now be shown, and
            // returns the first page ready for another click.
            Assert.Empty(gifts.Ads.Platform.RewardedShows);
            Assert.False(window.IsBuying);
            Assert.True(window._contentCanvasGroup!.BlocksRaycasts);
            Assert.True(window._page1!.ActiveSelf);
        }
    }

    /// <summary>A button of the window, the action it reports, and whether the shown lives have caught up once it has closed.</summary>
    public static TheoryData<string, string, bool> Leavings => new()
    {
        { "no", "no ", false },
        { "close", "close", true },
        { "collect", "", true },
    };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void Every_way_out_runs_the_continuation_once_after_the_window_has_hidden(string button, string action, bool shownCaughtUp)
    {
        using var gifts = new BonusGiftHost();
        var window = gifts.Open();
        var shown = gifts.Shop.Store.Currency.Shop.GetCurrencyCount(CurrencyType.Life, isVisible: true);
        // The no button belongs to the first page; close and collect are tried on the second,
        // which appears after a watched ad.
        if (button != "no")
        {
            window.OnRewardClick();
            gifts.Watch();
            gifts.Shop.Run(0.1);
        }

        // The last arm stands for collect, the remaining row of the data.
        var target = button switch { "no" => window._noBtn!, "close" => window._closeBtn!, _ => window._collectBtn! };
        gifts.Shop.Host.Click(target);
        // The click merely starts the way out. The continuation must wait until the window has
        // hidden, or the next screen would open over it.
        Assert.Empty(gifts.Continued);
        // Two seconds leave room for the collect flight, about one second long, and for hiding.
        gifts.Shop.Run(2);

        Assert.Equal(["continued"], gifts.Continued);
        Assert.False(gifts.Shop.Windows.IsOpened<BonusGiftWindow>());
        // After no there is nothing to catch up. After close or collect the shown lives rise by
        // the granted 7, even when the flight was skipped by closing.
        Assert.Equal(shownCaughtUp ? shown + 7 : shown, gifts.Shop.Store.Currency.Shop.GetCurrencyCount(CurrencyType.Life, isVisible: true));
        if (action.Length > 0)
        {
            // The action is compared exactly, including the trailing space in the value for no.
            // Collect reports no action, so its empty row skips the check.
            Assert.Contains($"bonus_gift_popup_action action={action}", gifts.Shop.Events);
        }

        // The countdown started by the second page must not outlive the window.
        Assert.False(window.IsWorkRoutine);
    }

    [Fact]
    public void The_collect_flies_the_icon_into_the_lives_counter_before_the_count_catches_up()
    {
        using var gifts = new BonusGiftHost();
        var window = gifts.Open();
        window.OnRewardClick();
        gifts.Watch();
        gifts.Shop.Run(0.1);
        var icon = window._liveIconRect!;

        window.OnCollectClick();
        // The button is disabled at once, while the flight is still under way.
        Assert.False(window._collectBtn!.Interactable);
        gifts.Shop.Run(0.5);
        // Halfway, the icon already hangs under the top panel but the shown count is still the old
        // 5, so the number does not change before the icon lands.
        Assert.Same(window._liveTopPanelRect, icon.Parent);
        Assert.Equal(5, gifts.Shop.Store.Currency.Shop.GetCurrencyCount(CurrencyType.Life, isVisible: true));
        gifts.Shop.Run(0.5);

        // After a full second the icon has shrunk to 0.3 and sits at its new parent's origin, and
        // the count shows 5 + 7 = 12.
        Assert.Equal(0.3f, icon.LocalScale.X, 2);
        Assert.True(icon.LocalPosition.Length() < 1f, $"the icon ended at {icon.LocalPosition}");
        Assert.Equal(12, gifts.Shop.Store.Currency.Shop.GetCurrencyCount(CurrencyType.Life, isVisible: true));
    }

    [Fact]
    public void Page_two_counts_down_to_the_next_gift_and_to_midnight_once_the_day_is_used_up()
    {
        // An allowance of two lets one window show both texts in turn: one gift left after the
        // first ad, none after the second.
        using var gifts = new BonusGiftHost(("count_shop_rewards", "2"));
        var window = gifts.Open();
        window.OnRewardClick();
        gifts.Watch();
        gifts.Shop.Run(0.1);
        // Still within the first second after the ad, so the text shows the full hour.
        Assert.Equal(Text(LockitKey.bonus_gift_reward_subtitle, 1, "01h 00m"), window._page2Description!.Text);
        gifts.Shop.Run(30.5);
        // 30.6 seconds have passed since the ad, leaving 3569.4, which reads as 59 minutes and 29
        // whole seconds.
        Assert.Equal(Text(LockitKey.bonus_gift_reward_subtitle, 1, "59m 29s"), window._page2Description.Text);
        window._closeBtn!.OnClick.Invoke();
        gifts.Shop.Run(1);

        gifts.At(1, "22:30:00");
        window = gifts.Open();
        Assert.False(window.IsLives);
        window.OnRewardClick();
        gifts.Watch();
        gifts.Shop.Run(0.1);
        // With nothing left today the target is midnight, not the hour that would end at 23:30.
        // Opening at 22:30 took a second, so just under an hour and a half remains and the minutes
        // are cut to 29.
        Assert.Equal(Text(LockitKey.bonus_gift_reward_subtitle_2, 0, "01h 29m"), window._page2Description!.Text);
        Assert.True(window.IsWorkRoutine);
    }

    [Fact]
    public void Leaving_the_shop_offers_a_gift_only_with_a_rewarded_ad_ready_and_the_gift_switched_on()
    {
        using (var gifts = new BonusGiftHost())
        {
            Assert.Null(gifts.Leave(adReady: false));
            Assert.Equal(["continued"], gifts.Continued);
        }

        using (var gifts = new BonusGiftHost(("bonus_gift_enabled", "0")))
        {
            // A used-up allowance with the last gift more than an hour ago would normally bring up
            // the notice that no gifts are left. With the gift switched off, that notice stays
            // away too and the shop is simply left.
            RewardsAfterShopLogic.CountRewardsForToday = 0;
            RewardsAfterShopLogic.LastWatchedTime = BonusGiftHost.Day.AddHours(8);
            Assert.Null(gifts.Leave());
            Assert.Equal(["continued"], gifts.Continued);
        }

        using (var gifts = new BonusGiftHost())
        {
            var window = gifts.Open();
            Assert.Equal(Format(LockitKey.bonus_gift_lives_btn, 7), window._rewardBtnTitle!.Text);
            Assert.Equal(Format(LockitKey.bonus_gift_subtitle, 5), window._descriptionTitle!.Text);
            Assert.Contains("bonus_gift_popup_show", gifts.Shop.Events);
            // While the window is open the continuation is held back.
            Assert.Empty(gifts.Continued);
        }
    }

    [Fact]
    public void Once_the_days_gifts_are_used_up_the_first_leaving_of_the_day_says_so_and_later_ones_say_nothing()
    {
        using var gifts = new BonusGiftHost(("count_shop_rewards", "1"));
        var window = gifts.Open();
        window.OnRewardClick();
        gifts.Watch();
        window._closeBtn!.OnClick.Invoke();
        gifts.Shop.Run(1);

        gifts.At(1, "12:00:00");
        var notice = Assert.IsType<NoRewardsTodayWindow>(gifts.Leave());
        // The date is kept without its time: shown at noon, stored as midnight. That is what
        // limits the notice to one a day.
        Assert.Equal(BonusGiftHost.Day, AppData.LastWatchNoRewardsWnd);
        gifts.Shop.Host.Click(notice._okBtn!);
        gifts.Shop.Run(1);
        Assert.Contains("bonus_gift_popup_action action=no_gift_close", gifts.Shop.Events);
        gifts.At(1, "18:00:00");
        Assert.Null(gifts.Leave());
        // One entry from closing the gift, one from the notice's button and one from the silent
        // leaving, so the player goes on in all three cases.
        Assert.Equal(["continued", "continued", "continued"], gifts.Continued);

        // The next day refills the allowance, so the gift itself is offered again rather than the
        // notice.
        gifts.At(2, "09:00:00");
        Assert.IsType<BonusGiftWindow>(gifts.Leave());
    }

    /// <summary>
    /// Builds the expected text from the translated key, so the tests do not depend on the wording
    /// of a translation.
    /// </summary>
    private static string Format(LockitKey key, int value) => TextPlaceholders.Fill(key.ToString().Translate(), value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The placeholders are filled by position: gifts left first, then the remaining time.
    /// </summary>
    private static string Text(LockitKey key, int left, string remaining) =>
        TextPlaceholders.Fill(key.ToString().Translate(), left.ToString(CultureInfo.InvariantCulture), remaining);
}
