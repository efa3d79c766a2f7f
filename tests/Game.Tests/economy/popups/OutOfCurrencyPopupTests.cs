/*
 * Runs the same scenarios over three popup cases built from two windows: the lives window in its
 * old and new variant, and the crystals window. Open empties the lives, sets the variant flag
 * where it matters and wraps the window in an Opened record, so a test can press buttons, call
 * handlers and read the busy state without knowing which window it has. Tests then answer the
 * pending ad or purchase through the host and call Run before checking balances, callbacks and
 * reported actions. The callback log holds "closed" or "success", in the order in which the window
 * called back.
 */
using Client.Core;
using Client.Popups;
using Client.Views;
using Dravolt.Ads;
using Dravolt.Store;
using Dravolt.Windows;
using Engine.UI;
using Platform.Store;

namespace Game.Tests.Economy.Popups;

/// <summary>The out-of-lives popup in both variants and the out-of-crystals popup.</summary>
public sealed class OutOfCurrencyPopupTests
{
    public const string Lives = "lives";
    /// <summary>
    /// Same window class as the plain lives case; Open tells them apart only by the remote flag it
    /// sets before opening.
    /// </summary>
    public const string LivesNew = "lives new";
    public const string Crystals = "crystals";

    private static readonly string[] Popups = [Lives, LivesNew, Crystals];

    public static TheoryData<string, string, string, string> Variants => new()
    {
        { Lives, "Watch an ad", "Buy", "$0.99" },
        { LivesNew, "Wait", "Shop", "$1.49" },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_out_of_lives_variant_picks_the_titles_and_the_product(string popup, string upper, string bottom, string price)
    {
        using var host = new PopupsHost();
        var lives = (NotEnoughLivesWindow)Open(host, popup, []).Window;

        Assert.Equal((upper, bottom, price), (lives._upperBtnTitle!.Text, lives._bottomBtnTitle!.Text, lives._priceText!.Text));
        Assert.Equal(["out_of_lives_popup_show"], host.Sink.Events.Select(e => e.Name).Where(n => n.StartsWith("out_of", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Lives start at zero, so the new variant's 5 is a refill to the cap while the old variant's
    /// ad adds a single life. The lives window calls only "success" after a grant, whereas the
    /// crystals window calls "closed". Ad rewards appear among the reported gains; for purchases
    /// that list stays empty.
    /// </summary>
    public static TheoryData<string, bool, int, int, string[], string[], string[]> Grants => new()
    {
        // popup, by ad, lives gained, crystals gained, opener's callbacks, actions, gains reported
        { Lives, true, 1, 0, ["success"], ["ads"], ["lives live_rewarded 1"] },
        { LivesNew, true, 5, 0, ["success"], ["ads"], ["lives live_rewarded 5"] },
        { Crystals, true, 0, 10, ["closed"], ["ads"], ["gems diamonds_rewarded 10"] },
        { Lives, false, 3, 0, ["success"], ["buy"], [] },
        { LivesNew, false, 5, 0, ["success"], ["buy"], [] },
        { Crystals, false, 0, 100, ["closed"], ["buy", "close"], [] },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void A_watched_ad_or_a_purchase_grants_and_the_popup_closes(string popup, bool byAd, int lives, int crystals, string[] callbacks, string[] actions, string[] gains)
    {
        using var host = new PopupsHost();
        var log = new List<string>();
        var opened = Open(host, popup, log);
        var (livesBefore, crystalsBefore) = (host.Lives, host.Crystals);

        if (byAd)
        {
            host.Click(opened.RewardButton);
            host.Ads.Answer(RewardResult.Finished);
        }
        else
        {
            host.Click(opened.BuyButton);
            host.Store.Complete(opened.Product, "t1");
        }

        host.Run(1);
        Assert.Equal((lives, crystals), (host.Lives - livesBefore, host.Crystals - crystalsBefore));
        Assert.Equal(callbacks, log);
        Assert.Equal(actions, host.Actions(opened.ActionEvent));
        Assert.Equal(gains, host.Gains());
        Assert.Empty(host.Windows.Windows);
        // Only the purchase in the new variant starts an unlimited period; its ad fills the same 5
        // lives without one.
        Assert.Equal(popup == LivesNew && !byAd, host.Currency.Lives.IsUnlimited);
    }

    public static TheoryData<string, bool> PopupsAndPaths => new()
    {
        { Lives, true }, { LivesNew, true }, { Crystals, true }, { Lives, false }, { LivesNew, false }, { Crystals, false },
    };

    /// <summary>
    /// One request is left pending, and everything that could start another or close the window is
    /// tried. Afterwards the request is cancelled or fails, and the popup must be usable again,
    /// with no callback run and no connection popup opened.
    /// </summary>
    [Theory]
    [MemberData(nameof(PopupsAndPaths))]
    public void While_an_ad_or_a_purchase_runs_no_button_works_and_a_cancel_or_failure_gives_the_popup_back(string popup, bool byAd)
    {
        using var host = new PopupsHost();
        var log = new List<string>();
        var opened = Open(host, popup, log);
        host.Click(byAd ? opened.RewardButton : opened.BuyButton);
        Assert.True(opened.IsBuying());
        Assert.False(opened.Content.BlocksRaycasts);
        // The loading window accompanies purchases from the lives window only; the crystals window
        // buys without it, and ads do not open it either.
        Assert.Equal(!byAd && popup != Crystals, host.IsOpen<LoadingWindow>());

        // The handlers and Close are called directly, which bypasses the blocked content, so the
        // counts below show that the window's own busy check refuses them: one request in total,
        // and the window still open.
        opened.Buy();
        opened.Ad();
        opened.Window.Close();
        host.Run(1);
        Assert.Equal(byAd ? 0 : 1, host.Store.Calls.Count(c => c.StartsWith("buy", StringComparison.Ordinal)));
        Assert.Equal(byAd ? 1 : 0, host.Ads.Placements.Count);
        Assert.Contains(opened.Window, host.Windows.Windows);

        if (byAd)
        {
            host.Ads.Answer(RewardResult.Canceled);
        }
        else
        {
            host.Store.Fail(opened.Product, StorePurchaseFailure.Unavailable);
        }

        host.Run(1);
        Assert.False(opened.IsBuying());
        Assert.True(opened.Content.BlocksRaycasts);
        // Comparing the entire list also requires the loading window to have closed after the
        // failed purchase.
        Assert.Equal([opened.Window], host.Windows.Windows);
        Assert.Empty(log);
        Assert.Null(host.Oops);
    }

    /// <summary>
    /// "offline" takes the purchase path and the three ad results take the ad path. With 3 popups,
    /// 4 failures and 2 answers this makes 24 rows. The results travel as names, which the test
    /// turns back into enum values with Enum.Parse.
    /// </summary>
    public static TheoryData<string, string, bool> Failures()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var popup in Popups)
        {
            foreach (var failure in new[] { "offline", nameof(RewardResult.NotReady), nameof(RewardResult.NoInternet), nameof(RewardResult.DisabledVideo) })
            {
                data.Add(popup, failure, true);
                data.Add(popup, failure, false);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_offers_the_connection_popup_whose_try_again_repeats_and_whose_close_gives_the_popup_back(string popup, string failure, bool tryAgain)
    {
        using var host = new PopupsHost();
        var opened = Open(host, popup, []);
        var offline = failure == "offline";
        // Only the offline rows cut the connection; in the others the ad is requested normally and
        // the failure comes from its answer.
        host.Online = !offline;
        host.Click(offline ? opened.BuyButton : opened.RewardButton);
        if (!offline)
        {
            host.Ads.Answer(Enum.Parse<RewardResult>(failure));
        }

        host.Run(1);
        var oops = host.Oops;
        Assert.NotNull(oops);
        Assert.Equal(["no_internet"], host.NoConnectionReasons());
        Assert.DoesNotContain(host.Store.Calls, c => c.StartsWith("buy", StringComparison.Ordinal));

        // Connection is restored before the answer so that a repeated purchase can reach the
        // store; for the ad rows this changes nothing.
        host.Online = true;
        host.Click(tryAgain ? oops._tryAgainButton : oops._closeButton);
        host.Run(1);
        Assert.Null(host.Oops);
        if (tryAgain)
        {
            // The same request again, with the flag set by it.
            Assert.Equal(offline ? ["buy " + opened.Product] : [], host.Store.Calls.Where(c => c.StartsWith("buy", StringComparison.Ordinal)));
            Assert.Equal(offline ? 0 : 2, host.Ads.Placements.Count);
            Assert.True(opened.IsBuying());
        }
        else
        {
            Assert.False(opened.IsBuying());
            Assert.True(opened.Content.BlocksRaycasts);
        }

        Assert.Contains(opened.Window, host.Windows.Windows);
    }

    [Theory]
    [InlineData(Lives)]
    [InlineData(Crystals)]
    public void The_close_button_reports_close_and_runs_the_close_callback_once(string popup)
    {
        using var host = new PopupsHost();
        var log = new List<string>();
        var opened = Open(host, popup, log);

        host.Click(opened.Window._closeButton);
        host.Run(1);

        Assert.Equal(["closed"], log);
        Assert.Equal(["close"], host.Actions(opened.ActionEvent));
        Assert.Empty(host.Windows.Windows);
        Assert.Empty(host.Ads.Placements);
    }

    /// <summary>
    /// The second ad is requested while the first is still unanswered, and both placements are
    /// recorded, so one popup being busy does not block the other.
    /// </summary>
    [Fact]
    public void The_ad_asks_with_the_openers_placement()
    {
        using var host = new PopupsHost();
        host.Click(Open(host, Lives, []).RewardButton);
        host.Click(Open(host, Crystals, []).RewardButton);

        Assert.Equal(["category_screen_no_lives", "category_screen_premium"], host.Ads.Placements);
    }

    /// <summary>
    /// The purchase is recorded under the popup's own placement, "not_enough_lives_popup", not
    /// under the "category_screen_no_lives" that the opener passed in and that ad requests use.
    /// </summary>
    [Fact]
    public void The_unlimited_day_is_bought_with_its_own_descriptors()
    {
        using var host = new PopupsHost();
        var opened = Open(host, LivesNew, []);

        host.Click(opened.BuyButton);

        Assert.Equal(["buy unlim_today"], host.Store.Calls.Where(c => c.StartsWith("buy", StringComparison.Ordinal)));
        Assert.Equal(new BuyProductSink("lives", "unlim_today"), StoreManager.GetLastSink());
        Assert.Equal([new BuyProductSource("lives", "unlim_today", "unit", 1)], StoreManager.GetLastSources()!);
        Assert.Equal("not_enough_lives_popup", StoreManager.GetLastPlacement());
    }

    /// <summary>
    /// The remote count changes from 10 to 25 between the request and the ad's end. A window that
    /// remembered the count when it opened or when the button was pressed would grant 10.
    /// </summary>
    [Fact]
    public void The_crystals_granted_are_the_remote_count_in_force_when_the_ad_ends()
    {
        using var host = new PopupsHost();
        PopupsHost.Remote((RemoteKey.not_enough_crystal_reward_count, 10));
        var opened = Open(host, Crystals, []);
        host.Click(opened.RewardButton);
        var before = host.Crystals;

        PopupsHost.Remote((RemoteKey.not_enough_crystal_reward_count, 25));
        host.Ads.Answer(RewardResult.Finished);

        Assert.Equal(25, host.Crystals - before);
        Assert.Equal(["gems diamonds_rewarded 25"], host.Gains());
    }

    /// <summary>One of the two popups as the tests drive it.</summary>
    private sealed record Opened(BaseWindow Window, Button? BuyButton, Button? RewardButton, CanvasGroup Content, string Product, string ActionEvent,
        Func<bool> IsBuying, Action Buy, Action Ad);

    // Lives start at none, so the new variant's ad restores the whole cap of 5.
    private static Opened Open(PopupsHost host, string popup, List<string> log)
    {
        host.Currency.Shop.AddCurrencyCount(CurrencyType.Life, -host.Lives);
        if (popup == Crystals)
        {
            var crystals = host.Open<NotEnoughCrystalsWindow>(w => w.Initialize("category_screen_premium", () => log.Add("closed")));
            return new Opened(crystals, crystals._buyButton, crystals._rewardButton, crystals._contentCanvasGroup!, NotEnoughCrystalsWindow.Product,
                "out_of_gems_popup_action", () => crystals.IsBuying, crystals.OnClickBuyByMoney, crystals.OnRewardBtnClick);
        }

        // The flag is written before the window opens, because the variant's titles and product
        // depend on it, and it is written as 0 too, so the old variant does not rely on a default.
        PopupsHost.Remote((RemoteKey.new_popup_no_lives, popup == LivesNew ? 1 : 0));
        var lives = host.Open<NotEnoughLivesWindow>(w => w.Initialize("category_screen_no_lives", () => log.Add("closed"), () => log.Add("success"), false));
        // Product is read from the opened window here, since it differs between the variants; the
        // crystals window has one product for the whole class.
        return new Opened(lives, lives._buyButton, lives._rewardButton, lives._contentCanvasGroup!, lives.Product,
            "out_of_lives_popup_action", () => lives.IsBuying, lives.OnClickBuyByMoney, lives.OnRewardBtnClick);
    }
}
