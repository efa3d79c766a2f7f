/*
 * Drives four promotional windows through a PopupsHost that each test builds for itself, with
 * store, ad and clock behaviour steered by hand. A test sets the remote values, opens a window
 * through host.Open with its Initialize call, clicks, answers the pending purchase or ad with
 * Complete, Fail or Answer, and calls Run so that closings and animations play out before the
 * final asserts. Stored and shown crystals are read separately, because a reward reaches the
 * balance before the counter displays it. Remote values, AppData, StoreManager and RandomSource
 * are reached through static members, so the host is created before they are touched.
 */
using Client.Core;
using Client.Popups;
using Client.Views;
using Dravolt.Ads;
using Dravolt.Store;
using Engine;
using Engine.UI;
using Platform.Store;

namespace Game.Tests.Economy.Popups;

/// <summary>The special offer, the special gift, the free crystals and the unlimited-lives day.</summary>
public sealed class OfferPopupTests
{
    /// <summary>
    /// These two names select the window that OpenGift opens and label the theory rows; they are
    /// not product or placement ids.
    /// </summary>
    private const string Gift = "special gift";
    private const string FreeGems = "free gems";

    /// <summary>
    /// Each row changes one condition around a due case. The level has to match an entry of the
    /// list exactly: 10 is in "5,10,15" but 7 is not, and " 10" with its leading space does not
    /// match 10. At "end_tutor" only the after-tutorial flag decides between the two rows, so an
    /// empty list and level 0 are still due. "winscreen" is not due even with a matching level and
    /// both flags on.
    /// </summary>
    public static TheoryData<int, string, int, bool, string, int, bool> OfferTimes => new()
    {
        // enabled, levels, player level, no-ads, placement, after the tutorial, due
        { 1, "5,10,15", 10, false, "end_level", 0, true },
        { 1, "5,10,15", 7, false, "end_level", 0, false },
        { 1, " 10", 10, false, "end_level", 0, false },
        { 1, "", 10, false, "end_level", 1, false },
        { 0, "5,10,15", 10, false, "end_level", 1, false },
        { 1, "10", 10, true, "end_level", 1, false },
        { 1, "", 0, false, "end_tutor", 1, true },
        { 1, "", 0, false, "end_tutor", 0, false },
        { 1, "10", 10, false, "winscreen", 1, false },
    };

    [Theory]
    [MemberData(nameof(OfferTimes))]
    public void The_special_offer_is_due_as_the_remote_values_say(int enabled, string levels, int level, bool noAds, string placement, int afterTutor, bool due)
    {
        using var host = new PopupsHost();
        PopupsHost.Remote((RemoteKey.special_offer_enable, enabled), (RemoteKey.special_offer_levels, levels),
            (RemoteKey.special_offer_enable_after_tutor, afterTutor));
        AppData.PlayerLevel = level;
        // The no-ads state is reached by completing a real purchase flow, request first and then
        // the store's answer, so the row also depends on the purchase being recorded where
        // IsTimeToShow looks for it.
        if (noAds)
        {
            StoreManager.BuyProduct("remove_ads", "shop", null, null);
            host.Store.Complete("remove_ads", "t0");
        }

        Assert.Equal(due, SpecialOfferWindow.IsTimeToShow(placement));
    }

    [Fact]
    public void The_special_offer_shows_the_remote_amounts_and_its_purchase_grants_them_and_closes()
    {
        using var host = new PopupsHost();
        // The amounts are set before the window opens, because Initialize fills the texts from
        // them; 7 and 70 differ from each other, so swapped counters would be noticed.
        PopupsHost.Remote((RemoteKey.special_offer_lives_count, 7), (RemoteKey.special_offer_crystals_count, 70));
        host.Store.Prices["special_offer"] = ("$4.99", 4.99m);
        var hidden = 0;
        var offer = host.Open<SpecialOfferWindow>(w => w.Initialize("winscreen", () => hidden++));
        Assert.Equal(("7", "70", "$4.99"), (offer._livesCounterText!.Text, offer._crystalsCounterText!.Text, offer._priceText!.Text));
        var (lives, crystals) = (host.Lives, host.Crystals);

        host.Click(offer._buyButton);
        Assert.True(host.IsOpen<LoadingWindow>());
        // The purchase is still unanswered here. Buy and the back button's handler are invoked
        // directly, without host.Click, to show that the window itself refuses a second purchase
        // and a close: the store sees one "buy" and the action list further down holds no "close".
        offer.Buy();
        offer._backButton!.OnClick.Invoke();
        Assert.Equal(["buy special_offer"], host.Store.Calls.Where(c => c.StartsWith("buy", StringComparison.Ordinal)));
        Assert.Equal(new BuyProductSink("special", "special_offer"), StoreManager.GetLastSink());
        Assert.Equal([new BuyProductSource("special", "special_offer", "unit", 3)], StoreManager.GetLastSources()!);
        host.Store.Complete("special_offer", "t1");
        host.Run(1);

        // Comparing differences keeps the check independent of the starting balances: 7 lives and
        // 70 crystals are what this one purchase added.
        Assert.Equal((7, 70), (host.Lives - lives, host.Crystals - crystals));
        Assert.Empty(host.Windows.Windows);
        Assert.Equal(1, hidden);
        Assert.False(offer.IsBuying);
        Assert.Equal(["buy"], host.Actions("special_offer_popup_action"));
        Assert.Equal(1, host.Count("special_offer_popup_show"));
    }

    /// <summary>
    /// The flag tells whether the offer closes after the failure. Unavailable, ProductUnavailable
    /// and Cancelled close it; Declined and Unknown leave it open for another attempt.
    /// </summary>
    public static TheoryData<StorePurchaseFailure, bool> OfferFailures => new()
    {
        { StorePurchaseFailure.Unavailable, true },
        { StorePurchaseFailure.ProductUnavailable, true },
        { StorePurchaseFailure.Cancelled, true },
        { StorePurchaseFailure.Declined, false },
        { StorePurchaseFailure.Unknown, false },
    };

    [Theory]
    [MemberData(nameof(OfferFailures))]
    public void A_failed_offer_purchase_closes_the_offer_only_when_nothing_is_left_to_retry(StorePurchaseFailure failure, bool closes)
    {
        using var host = new PopupsHost();
        var offer = host.Open<SpecialOfferWindow>(w => w.Initialize("winscreen", null));
        host.Click(offer._buyButton);

        host.Store.Fail("special_offer", failure);
        host.Run(1);

        // The whole window list is compared, so the loading window must be gone as well. IsBuying
        // has to drop in both cases, or an offer that stayed open could not start another
        // purchase.
        Assert.Equal(closes ? [] : [offer], host.Windows.Windows);
        Assert.False(offer.IsBuying);
    }

    /// <summary>
    /// Pressing buy while offline reports the "buy" action but sends nothing to the store. Try
    /// again runs the purchase path once more, which gives two "buy" actions and a single store
    /// request; closing the connection popup leaves one action, no request and IsBuying false.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_offer_offline_opens_the_connection_popup_whose_try_again_buys(bool tryAgain)
    {
        using var host = new PopupsHost();
        var offer = host.Open<SpecialOfferWindow>(w => w.Initialize("tutor_completed", null));
        host.Online = false;
        host.Click(offer._buyButton);
        host.Run(1);
        Assert.Equal(["no_internet"], host.NoConnectionReasons());

        // The connection has to be back before the click, otherwise try again would meet the same
        // offline check and no request would reach the store.
        host.Online = true;
        host.Click(tryAgain ? host.Oops!._tryAgainButton : host.Oops!._closeButton);
        host.Run(1);

        Assert.Equal(tryAgain ? ["buy special_offer"] : [], host.Store.Calls.Where(c => c.StartsWith("buy", StringComparison.Ordinal)));
        Assert.Equal(tryAgain, offer.IsBuying);
        Assert.Equal(tryAgain ? ["buy", "buy"] : ["buy"], host.Actions("special_offer_popup_action"));
    }

    [Fact]
    public void The_offers_back_button_reports_close_with_the_placement_and_the_hidden_callback_runs_once()
    {
        using var host = new PopupsHost();
        var hidden = 0;
        var offer = host.Open<SpecialOfferWindow>(w => w.Initialize("winscreen", () => hidden++));

        host.Click(offer._backButton);
        host.Run(1);
        // The second opening passes null on purpose. If the callback from the first opening were
        // kept, this close would raise the counter to 2 instead of leaving it at 1.
        offer = host.Open<SpecialOfferWindow>(w => w.Initialize("winscreen", null));
        host.Click(offer._backButton);
        host.Run(1);

        Assert.Equal(1, hidden);
        var close = host.Sink.Events.Where(e => e.Name == "special_offer_popup_action").ToList();
        Assert.All(close, e => Assert.Contains(e.Parameters, p => p is { Key: "placement", Value: "winscreen" }));
        Assert.Equal(["close", "close"], host.Actions("special_offer_popup_action"));
    }

    /// <summary>
    /// With the range 5 to 6, an exclusive upper bound would yield only 5. The fixed seed makes the
    /// hundred draws repeatable, and the set of distinct amounts must be exactly 5 and 6, which
    /// also rules out values outside the range.
    /// </summary>
    [Fact]
    public void The_gift_amount_is_drawn_with_both_ends_included()
    {
        using var host = new PopupsHost();
        PopupsHost.Remote((RemoteKey.special_gift_reward_min, 5), (RemoteKey.special_gift_reward_max, 6));
        RandomSource.Current = new SeededRandom(11);
        var gift = host.Open<SpecialGiftWindow>(w => w.Initialize());
        var drawn = new HashSet<int>();
        for (var i = 0; i < 100; i++)
        {
            // Initialize is called again on the window that is already open, since that is where
            // the amount is drawn; opening it a hundred times is not needed.
            gift.Initialize();
            drawn.Add(gift.CrystalsCount);
        }

        Assert.Equal([5, 6], drawn.Order());
        Assert.Equal(GiftPopUpType.SpecialGift, AppData.LastGiftPopUp);
    }

    /// <summary>
    /// Minimum and maximum are both 8, so the draw is fixed. Picking stores 8 at once while the
    /// shown count stays put; a finished ad stores a second 8, for 16 in all. The shown count
    /// catches up only after the window has been left through either button.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_picked_gift_is_stored_at_once_and_shown_after_the_collect_a_watched_ad_doubles_it(bool doubled)
    {
        using var host = new PopupsHost();
        PopupsHost.Remote((RemoteKey.special_gift_reward_min, 8), (RemoteKey.special_gift_reward_max, 8));
        var gift = host.Open<SpecialGiftWindow>(w => w.Initialize());
        var (stored, shown) = (host.Crystals, host.ShownCrystals);

        host.Click(gift._gifts[0].Button);
        Assert.Equal((8, 0), (host.Crystals - stored, host.ShownCrystals - shown));
        // Once a gift is picked the back button is hidden, so the player leaves through the reward
        // or the no-thanks button. The last assert of this test checks that it is active again
        // after the window closes, ready for the next opening.
        Assert.False(gift._backButton!.GameObject.ActiveSelf);
        // The pick animation has to finish before the content accepts clicks again; the next step
        // presses a button that depends on it.
        host.Run(5);
        Assert.True(gift._contentCanvasGroup!.BlocksRaycasts);

        if (doubled)
        {
            host.Click(gift._rewardButton);
            Assert.Equal(["special_gift"], host.Ads.Placements);
            host.Ads.Answer(RewardResult.Finished);
            Assert.Equal("+16", gift._rewardText!.Text);
        }
        else
        {
            host.Click(gift._noThanksButton);
        }

        Assert.Equal(0, host.ShownCrystals - shown);
        host.Run(3);
        var gain = doubled ? 16 : 8;
        Assert.Equal((gain, gain), (host.Crystals - stored, host.ShownCrystals - shown));
        Assert.Empty(host.Windows.Windows);
        // The doubling is reported as a separate gain of 8 under its own name, not as one gain of
        // 16, so the reported amounts add up to the balance change without counting the first 8
        // twice.
        Assert.Equal(doubled ? ["gems special_gift 8", "gems special_gift_rewarded 8"] : ["gems special_gift 8"], host.Gains());
        Assert.Equal(doubled ? ["gift", "get"] : ["gift", "no"], host.Actions("special_gift_popup_action"));
        Assert.True(gift._backButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_gift_before_picking_grants_nothing()
    {
        using var host = new PopupsHost();
        var gift = host.Open<SpecialGiftWindow>(w => w.Initialize());
        var crystals = host.Crystals;

        host.Click(gift._backButton);
        host.Run(1);

        Assert.Equal(crystals, host.Crystals);
        Assert.Empty(host.Windows.Windows);
        Assert.Equal(["close"], host.Actions("special_gift_popup_action"));
        Assert.Empty(host.Gains());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_gifts_decorations_hide_in_the_halloween_season(int halloween, bool shown)
    {
        using var host = new PopupsHost();
        PopupsHost.Remote((RemoteKey.halloween_enabled, halloween));
        var gift = host.Open<SpecialGiftWindow>(w => w.Initialize());

        Assert.All(gift._defaultObjects, o => Assert.Equal(shown, o.ActiveSelf));
    }

    /// <summary>
    /// The reward moves in two steps. The finished ad stores 30 crystals and switches from the
    /// first page to the second while the shown count stays at its old value; the collect button
    /// then brings the shown count up by 30, closes the window and runs the callback once.
    /// </summary>
    [Fact]
    public void Free_crystals_are_stored_on_the_watched_ad_and_shown_after_the_collect()
    {
        using var host = new PopupsHost();
        PopupsHost.Remote((RemoteKey.free_gems_count, 30));
        var closed = 0;
        var free = host.Open<FreeGemsWindow>(w => w.Initialize(() => closed++));
        Assert.Equal(("30", "Watch an ad and get 30 crystals."), (free._page1GemsCounterText!.Text, free._page1DescriptionText!.Text));
        Assert.Equal(GiftPopUpType.FreeGems, AppData.LastGiftPopUp);
        var (stored, shown) = (host.Crystals, host.ShownCrystals);

        host.Click(free._page1Button);
        Assert.Equal(["free_gems"], host.Ads.Placements);
        host.Ads.Answer(RewardResult.Finished);
        host.Run(0.5);
        Assert.Equal((30, 0), (host.Crystals - stored, host.ShownCrystals - shown));
        Assert.Equal((false, true, "+30"), (free._page1!.ActiveSelf, free._page2!.ActiveSelf, free._page2GemsCounterText!.Text));

        host.Click(free._page2Button);
        host.Run(3);

        Assert.Equal(30, host.ShownCrystals - shown);
        // The window's own crystal panel must end on the same number as the shown count, formatted
        // with the invariant culture so that the machine's locale does not alter the expected
        // text.
        Assert.Equal(host.ShownCrystals.ToString(System.Globalization.CultureInfo.InvariantCulture), free._crystalPanel!._text!.Text);
        Assert.Empty(host.Windows.Windows);
        Assert.Equal(1, closed);
        Assert.Equal(["get", "collect"], host.Actions("free_gems_popup_action"));
        Assert.Equal(["gems free_gems_rewarded 30"], host.Gains());
    }

    [Fact]
    public void The_free_crystals_back_button_reports_close_and_runs_the_callback()
    {
        using var host = new PopupsHost();
        var closed = 0;
        var free = host.Open<FreeGemsWindow>(w => w.Initialize(() => closed++));
        var crystals = host.Crystals;

        host.Click(free._backButton);
        host.Run(1);

        Assert.Equal((1, crystals), (closed, host.Crystals));
        Assert.Equal(["close"], host.Actions("free_gems_popup_action"));
    }

    /// <summary>
    /// A cancelled ad opens no connection popup, so it has one row per window with try again false.
    /// The other three results have a row for each answer to that popup, which makes 1 + 3 × 2 = 7
    /// rows per window and 14 in total.
    /// </summary>
    public static TheoryData<string, RewardResult, bool> GiftAdResults()
    {
        var data = new TheoryData<string, RewardResult, bool>();
        foreach (var popup in new[] { Gift, FreeGems })
        {
            data.Add(popup, RewardResult.Canceled, false);
            foreach (var result in new[] { RewardResult.NotReady, RewardResult.NoInternet, RewardResult.DisabledVideo })
            {
                data.Add(popup, result, true);
                data.Add(popup, result, false);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(GiftAdResults))]
    public void A_gift_ad_that_did_not_finish_grants_nothing_more_and_blocks_the_buttons_until_it_is_answered(string popup, RewardResult result, bool tryAgain)
    {
        using var host = new PopupsHost();
        var (button, isBuying, content, ask) = OpenGift(host, popup);
        // Read after OpenGift, because picking a special gift has already stored its amount; from
        // here on the balance must not move.
        var crystals = host.Crystals;
        host.Click(button);
        Assert.True(isBuying());
        // Calls the window's ad method directly while the first request is unanswered; the single
        // placement shows that the repeated request is dropped.
        ask();
        Assert.Single(host.Ads.Placements);

        host.Ads.Answer(result);
        host.Run(1);
        if (result == RewardResult.Canceled)
        {
            Assert.Null(host.Oops);
        }
        else
        {
            Assert.Equal(["no_internet"], host.NoConnectionReasons());
            // The window stays busy while the connection popup is open, so its buttons remain
            // blocked until the player answers there.
            Assert.True(isBuying());
            host.Click(tryAgain ? host.Oops!._tryAgainButton : host.Oops!._closeButton);
            host.Run(1);
        }

        // Try again sends a second ad request and keeps the window busy and blocked. A cancel, or
        // closing the connection popup, leaves one request and hands the buttons back.
        Assert.Equal(tryAgain ? 2 : 1, host.Ads.Placements.Count);
        Assert.Equal(tryAgain, isBuying());
        Assert.Equal(!tryAgain, content.BlocksRaycasts);
        Assert.Equal(crystals, host.Crystals);
        Assert.NotEmpty(host.Windows.Windows);
    }

    /// <summary>
    /// The period is the time left until the remote hour, cut to whole minutes. From 10:30:30 to
    /// 24:00 there are 13 h 29 min 30 s, or 809.5 minutes, and 809 is expected; from 22:00:59 to
    /// 23:00 there are 59 min 1 s, which gives 59. Hour 24 means the end of the day, so midnight
    /// gives the full 1440.
    /// </summary>
    public static TheoryData<int, int, int, int, int> UnlimitedDays => new()
    {
        // hour, minute, second, remote hours, minutes of the period
        { 10, 30, 30, 24, 809 },
        { 0, 0, 0, 24, 1440 },
        { 22, 0, 59, 23, 59 },
    };

    [Theory]
    [MemberData(nameof(UnlimitedDays))]
    public void The_unlimited_day_runs_to_the_remote_hour(int hour, int minute, int second, int hours, int minutes)
    {
        using var host = new PopupsHost();
        PopupsHost.Remote((RemoteKey.unlim_time_add, hours));
        // The clock is set before the window opens, because opening starts the period and fixes
        // its length. The lives are then emptied so that the later check against DefaultCount
        // proves a refill.
        SetNow(host, hour, minute, second);
        host.Currency.Shop.AddCurrencyCount(CurrencyType.Life, -host.Lives);
        var closed = 0;
        var window = host.Open<UnlimittedLivesWindow>(w => w.Initialize(() => closed++));

        Assert.True(host.Currency.Lives.IsUnlimited);
        Assert.True(window._livesPanel!._infinityObject!.ActiveSelf, "the window's lives counter does not show the unlimited sign");
        // Rounding to the nearest minute lets the check accept a timer that has already run
        // slightly below the full period.
        Assert.Equal(minutes, (int)Math.Round(host.Currency.Lives.UnlimitedTimer.TotalMinutes + (1 / 60.0)));
        Assert.Equal(host.Currency.Lives.DefaultCount, host.Lives);
        Assert.Equal(["unlimited_lives_popup_show", "infinite_lives_start"],
            host.Sink.Events.Select(e => e.Name).Where(n => n is "unlimited_lives_popup_show" or "infinite_lives_start"));
        // The expected value is an int, and Equals on boxed values also compares the type, so the
        // event has to carry the minutes as an int rather than as text or a long.
        Assert.Contains(host.Sink.Events, e => e.Name == "infinite_lives_start" && e.Parameters.Any(p => p is { Key: "time_minutes" } && Equals(p.Value, minutes)));

        host.Click(window._startButton);
        host.Run(1);
        Assert.Equal(1, closed);
        Assert.Empty(host.Windows.Windows);
    }

    /// <summary>
    /// At 21:00 the hour 20 has passed and the hour 21 leaves zero minutes; both must count as
    /// nothing to start. The lives are still filled and the show event is still sent.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(21)]
    public void Past_the_remote_hour_the_window_fills_the_lives_and_leaves_a_running_period_as_it_is(int hours)
    {
        using var host = new PopupsHost();
        PopupsHost.Remote((RemoteKey.unlim_time_add, hours));
        SetNow(host, 21, 0, 0);
        host.Currency.Lives.ActivateUnlimited(120, disableInterstitial: false);
        // The end is kept as a point in time, not as a remaining length, so that the clock moving
        // on does not disturb the comparison; a restarted, shortened or extended period would
        // shift it.
        var end = Time.Now + host.Currency.Lives.UnlimitedTimer;
        host.Currency.Shop.AddCurrencyCount(CurrencyType.Life, -host.Lives);

        host.Open<UnlimittedLivesWindow>(w => w.Initialize(null));

        Assert.Equal(end, Time.Now + host.Currency.Lives.UnlimitedTimer);
        Assert.Equal(host.Currency.Lives.DefaultCount, host.Lives);
        Assert.Equal(0, host.Count("infinite_lives_start"));
        Assert.Equal(1, host.Count("unlimited_lives_popup_show"));
    }

    // Sets the local wall clock to today at the given time.
    private static void SetNow(PopupsHost host, int hour, int minute, int second)
    {
        var now = Time.Now;
        // The target lies on the next calendar day, so the step is forward whatever the current
        // time is: from 15:00, a target of 10:30:30 advances the clock by 19 h 30 min 30 s.
        host.Currency.Host.WallClock.Advance(now.Date.AddDays(1).AddHours(hour).AddMinutes(minute).AddSeconds(second) - now);
    }

    // The gift picked and its animation over, so the ad button is the one to press.
    private static (Button? Button, Func<bool> IsBuying, CanvasGroup Content, Action Ask) OpenGift(PopupsHost host, string popup)
    {
        if (popup == FreeGems)
        {
            var free = host.Open<FreeGemsWindow>(w => w.Initialize(null));
            // IsBuying is returned as a function because the tests read it several times as it
            // changes; a plain bool would freeze the value from the moment of opening.
            return (free._page1Button, () => free.IsBuying, free._contentCanvasGroup!, free.Get);
        }

        var gift = host.Open<SpecialGiftWindow>(w => w.Initialize());
        host.Click(gift._gifts[1].Button);
        host.Run(5);
        return (gift._rewardButton, () => gift.IsBuying, gift._contentCanvasGroup!, gift.DoubleIt);
    }
}
