/*
 * Drives the shop window from the outside, by tapping its views, and checks what reaches the
 * scripted store, the analytics sink and the player's balances. A test builds its own `ShopHost`,
 * opens the shop, and then plays the store itself: a purchase stays pending until the test calls
 * `Complete` or `Fail`. Time moves only when the test runs the host, so overlays, slides and
 * popups need a `Run` before their end state can be checked. Prices, remote values and the clock
 * must be set before the step that reads them.
 */
using Client.Core;
using Client.Shop;
using Client.Views;
using Dravolt.Localizations;
using Dravolt.Store;
using Dravolt.Tools;
using Platform.Store;

namespace Game.Tests.Economy.Shop;

/// <summary>
/// Tests pick packs by their index in `_productViews`: 0 to 2 are the small, medium and big crystal
/// packs, and 3 to 5 the lives packs in the same order. Reordering the views changes which product
/// a test buys.
/// </summary>
public sealed class ShopWindowTests
{
    /// <summary>The store's answer to a pack's purchase, and the crystals and the purchase mark the player ends with.</summary>
    public static TheoryData<string, int, bool> Purchases => new()
    {
        { "bought", 50 + 350, false },
        { "failed", 50, false },
        { "no answer yet", 50, true },
    };

    /// <summary>
    /// The third row matches neither branch below, so the purchase is left pending and the overlay
    /// and the pack's mark must still be there after a second. The bought row ends at 50 + 350 =
    /// 400 crystals.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_tap_on_a_pack_buys_it_behind_the_loading_overlay_until_the_store_answers(string answer, int crystals, bool stillBuying)
    {
        using var shop = new ShopHost();
        var window = shop.Open();
        var pack = window._productViews[1];

        shop.Host.Click(pack._button!);
        Assert.True(shop.IsLoading, answer);
        Assert.True(window.IsBuying, answer);
        if (answer == "bought")
        {
            shop.Store.Service.Complete("cristal_medium_pack", "t-1");
        }
        else if (answer == "failed")
        {
            shop.Store.Service.Fail("cristal_medium_pack", StorePurchaseFailure.Cancelled);
        }

        shop.Run(1);

        Assert.Equal((crystals, stillBuying, stillBuying), (shop.Store.Currency.Shop.GetCurrencyCount(CurrencyType.Crystals), shop.IsLoading, pack.IsBuying));
        // The list is compared whole, so a second "buy" from the same tap would fail the test as
        // surely as a missing one.
        Assert.Equal(["start", "buy cristal_medium_pack"], shop.Store.Service.Calls);
        Assert.Contains("shop_action placement=test action=gems amount=350", shop.Events);
        Assert.Null(shop.Oops);
    }

    /// <summary>
    /// The same product is asked for twice, and only the second request is granted: the player's 5
    /// lives become 15, not 25.
    /// </summary>
    [Fact]
    public void A_failed_purchase_leaves_the_pack_ready_for_another_tap()
    {
        using var shop = new ShopHost();
        var pack = shop.Open()._productViews[4];

        shop.Host.Click(pack._button!);
        shop.Store.Service.Fail("lives_medium_pack", StorePurchaseFailure.Unavailable);
        shop.Run(1);
        shop.Host.Click(pack._button!);
        shop.Store.Service.Complete("lives_medium_pack", "t-2");
        shop.Run(1);

        Assert.Equal(["start", "buy lives_medium_pack", "buy lives_medium_pack"], shop.Store.Service.Calls);
        Assert.Equal(5 + 10, shop.Store.Currency.Lives.Count);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the other. Both must lead to the same popup and the
    /// same "no_internet" report, without a request reaching the store.
    /// </summary>
    [Theory]
    [InlineData("offline")]
    [InlineData("store not started")]
    public void Without_network_or_store_the_tap_offers_a_try_again_that_repeats_it(string name)
    {
        var offline = name == "offline";
        // The offline row starts the store, so the network is its only obstacle; the other row
        // stays online with a store that never started.
        using var shop = new ShopHost(startStore: offline);
        shop.Online = !offline;
        var window = shop.Open();
        var pack = window._productViews[0];

        shop.Host.Click(pack._button!);
        shop.Run(1);
        var oops = Assert.IsType<OopsWindow>(shop.Oops);
        Assert.False(window.IsBuying, name);
        Assert.False(shop.IsLoading, name);
        Assert.Contains("no_connection_show type=no_internet", shop.Events);
        Assert.Equal(LockitKey.oops_title.Translate(), oops._title!.Text);
        // The refusal has to come before the store is called, because a recorded "buy" would mean
        // a purchase was left waiting behind the popup.
        Assert.DoesNotContain(shop.Store.Service.Calls, c => c.StartsWith("buy", StringComparison.Ordinal));

        if (offline)
        {
            shop.Online = true;
        }
        else
        {
            shop.Store.Start();
        }

        // Only the popup's button is pressed here, not the pack, so the "buy" that follows proves
        // the popup kept the first tap's product.
        shop.Host.Click(oops._tryAgainButton!);
        shop.Run(1);

        Assert.Contains("buy cristal_small_pack", shop.Store.Service.Calls);
        Assert.True(pack.IsBuying, name);
        Assert.True(shop.IsLoading, name);
    }

    /// <summary>
    /// The views' handlers are called directly, so the refusals must come from the shop's own state
    /// and not from the overlay catching a pointer. The same pack, another pack and the remove-ads
    /// offer are each tried.
    /// </summary>
    [Fact]
    public void While_one_purchase_runs_no_pack_of_the_shop_starts_another()
    {
        using var shop = new ShopHost();
        var window = shop.Open();
        var answers = new List<bool>();

        window._productViews[0].OnClick();
        window._productViews[0].OnClick();
        window._productViews[3].OnClick();
        window._removeAdsProductView!.OnClick();
        Assert.Equal(["start", "buy cristal_small_pack"], shop.Store.Service.Calls);

        // The first purchase's answer frees every pack.
        shop.Store.Service.Complete("cristal_small_pack", "t-1");
        // No time is run between the answer and this tap, so the packs must be freed within the
        // store's callback itself.
        window._productViews[3].OnClick();
        Assert.Equal(["start", "buy cristal_small_pack", "buy lives_small_pack"], shop.Store.Service.Calls);
        // Only the first purchase was answered: 50 + 100 = 150, while the lives pack is still
        // pending.
        Assert.Equal(150, shop.Store.Currency.Shop.GetCurrencyCount(CurrencyType.Crystals));
    }

    [Fact]
    public void The_packs_show_their_counts_and_the_stores_prices_and_describe_their_purchase()
    {
        using var shop = new ShopHost(startStore: false);
        // The scripted store reads its price list when it is started, which is why the host is
        // created unstarted and the price set first.
        shop.Store.Service.Prices["lives_big_pack"] = ("4,99 €", 4.99m);
        shop.Store.Start();
        var window = shop.Open();

        Assert.Equal(["100", "350", "600", "3", "10", "20"], window._productViews.Select(v => v._counter!.Text));
        Assert.Equal("4,99 €", window._productViews[5]._price!.Text);
        Assert.All(window._productViews, v => Assert.NotEqual("", v._price!.Text));
        Assert.All(window._productViews, v => Assert.False(v._saleObject!.ActiveSelf || v._timerObject!.ActiveSelf || v._originalPriceObject!.ActiveSelf));

        // These lookups go by product id alone, with no view bound. An offer maps to the same
        // amount as its plain pack's counter, 20 lives here, and an id without a single-resource
        // description gives empty records rather than null.
        Assert.Equal(new BuyProductSource("lives", "lives_big_pack_offer", "unit", 20), ProductView.GetSourceByProductId("lives_big_pack_offer"));
        Assert.Equal(new BuyProductSource("gems", "coins_medium_pack", "unit", 350), ProductView.GetSourceByProductId("coins_medium_pack"));
        Assert.Equal(new BuyProductSink("gems", "cristal_big_pack"), ProductView.GetSinkByProductId("cristal_big_pack"));
        Assert.Equal((new BuyProductSink("", ""), new BuyProductSource("", "", "", 0)),
            (ProductView.GetSinkByProductId("special_offer"), ProductView.GetSourceByProductId("special_offer")));
    }

    [Fact]
    public void Once_shown_the_packs_slide_into_their_columns_and_only_then_the_content_takes_taps()
    {
        using var shop = new ShopHost();
        // The shop is opened without `ShopHost.Open`, which runs two seconds and would skip past
        // the entry animation.
        shop.Store.Currency.Shop.OpenShop(shop.Windows, "test", () => { });
        var window = (ShopWindow)shop.Windows.TopWindow!;
        shop.Run(0.25);
        var removeAds = window._removeAdsProductView!;
        Assert.False(window._contentCanvasGroup!.BlocksRaycasts);
        Assert.True(removeAds.Transform.LocalScale.X < 1f);

        shop.Run(1.5);

        Assert.True(window._contentCanvasGroup.BlocksRaycasts);
        Assert.Equal(1f, removeAds.Transform.LocalScale.X, 3);
        Assert.Equal(ShopWindow.BlickEndX, window._removeAdsBlick!.AnchoredPosition.X, 1);
        var w = window._productViews[0].Rect.Rect.Width;
        // Columns are one pack width plus a gap of 24 apart, measured at the packs' centres. With
        // a width of 200 they stand at 100, 324 and 548; the second row must repeat the first
        // row's positions.
        Assert.Equal([w * 0.5f, (w * 1.5f) + 24, (w * 2.5f) + 48], window._productViews.Take(3).Select(v => MathF.Round(v.Rect.AnchoredPosition.X, 1)));
        Assert.Equal(window._productViews.Take(3).Select(v => v.Rect.AnchoredPosition.X), window._productViews.Skip(3).Select(v => v.Rect.AnchoredPosition.X));
        Assert.Contains("shop_show placement=test", shop.Events);
    }

    /// <summary>
    /// The window is closed 0.6 seconds into the entry, then run for two more, longer than the
    /// entry needs. A leftover animation step that turned taps back on would show up here.
    /// </summary>
    [Fact]
    public void A_shop_left_while_its_packs_come_in_never_takes_taps_again_once_hidden()
    {
        using var shop = new ShopHost();
        shop.Store.Currency.Shop.OpenShop(shop.Windows, "test", () => { });
        var window = (ShopWindow)shop.Windows.TopWindow!;
        shop.Run(0.6);

        window._closeBtn!.OnClick.Invoke();
        shop.Run(2);

        Assert.False(shop.Windows.IsOpened<ShopWindow>());
        Assert.False(window._contentCanvasGroup!.BlocksRaycasts);
    }

    [Fact]
    public void The_remove_ads_offer_hides_once_bought_and_stays_hidden_while_no_ads_is_owned()
    {
        using var shop = new ShopHost();
        var window = shop.Open();
        var removeAds = window._removeAdsProductView!;
        Assert.True(removeAds.GameObject.ActiveSelf);

        shop.Host.Click(removeAds._button!);
        Assert.Contains("shop_action placement=test action=no_ads amount=1", shop.Events);
        shop.Store.Service.Complete(RemoveAdsProductView.RemoveAdsProductId, "t-1");
        // Checked before any time is run: the offer disappears and the overlay closes while the
        // completion is being handled.
        Assert.False(removeAds.GameObject.ActiveSelf);
        Assert.False(shop.IsLoading);

        shop.Run(1);
        shop.Host.Click(window._closeBtn!);
        shop.Run(1);
        window = shop.Open();
        Assert.False(removeAds.GameObject.ActiveSelf);
        // On the second opening the owned offer is left without a product and, even after the
        // entry has finished, at scale 0, where an offer still on sale grows to 1.
        Assert.Null(removeAds.ProductId);
        shop.Run(1);
        Assert.Equal(0f, removeAds.Transform.LocalScale.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Review_mode_binds_the_big_packs_and_the_offer_without_the_offer_countdown(bool review)
    {
        using var shop = new ShopHost();
        if (review)
        {
            // The remote values must be fetched and active before the window opens. The helper
            // runs the host until they are.
            ShopHost.UseRemoteValues(shop.Host, ("review_shop_enabled", "1"));
        }

        // The window is fetched ahead of opening so that each view already has an end time, two
        // hours away, when the shop binds it. Without one there would be no countdown to compare.
        var window = shop.Windows.GetWindow<ShopWindow>();
        foreach (var view in window._productViews)
        {
            view.EndTime = Engine.Time.Now.AddHours(2);
        }

        shop.Open();

        Assert.Equal(review, window.IsReview);
        // Only slots 2 and 5, the big packs, depend on the switch: they have a timer subscription
        // with it off and none with it on. The other four keep theirs either way.
        Assert.Equal([true, true, !review, true, true, !review], window._productViews.Select(v => MainTimer.ExistSubscription(v.ProductId!)));
        Assert.All(window._productViews, v => Assert.NotEqual("", v._price!.Text));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_opening_shows_the_seasonal_lights_by_the_remote_switch_and_stamps_the_day_once_shown(bool christmas)
    {
        using var shop = new ShopHost();
        ShopHost.UseRemoteValues(shop.Host, ("christmas_on", christmas ? "1" : "0"));
        shop.Host.WallClock.Set(new DateTime(2025, 12, 24, 18, 30, 0, DateTimeKind.Utc));
        var window = shop.Open();

        Assert.All(window._christmasLightsAnimation, l => Assert.Equal((christmas, christmas), (l.GameObject.ActiveSelf, l.IsPlaying)));
        // `Assert.All` passes on an empty collection, so this line is what proves there were
        // lights to look at.
        Assert.NotEmpty(window._christmasLightsAnimation);
        // Only the date is kept: an opening at 18:30 is stamped as midnight of that day.
        Assert.Equal(new DateTime(2025, 12, 24), GiftMenuButton.LastOpenedShopWindowTime);

        shop.Host.Click(window._closeBtn!);
        shop.Run(1);
        Assert.All(window._christmasLightsAnimation, l => Assert.False(l.IsPlaying));
    }

    [Fact]
    public void Closing_runs_the_openers_callback_and_raises_the_closed_event_once_and_unbinds_the_packs()
    {
        using var shop = new ShopHost();
        var closes = new List<string>();
        ShopWindow.OnClosedWindow += () => closes.Add("event");
        var window = shop.Open("lives_panel", () => closes.Add("callback"));
        window._productViews[2].OnClick();

        // Under the purchase's overlay, as the system's back key would.
        window._closeBtn!.OnClick.Invoke();
        // The second press comes before any time has run, so the window is still closing; the
        // callback, the event and the analytics report must each happen once.
        window._closeBtn.OnClick.Invoke();
        shop.Run(1);

        Assert.Equal(["callback", "event"], closes);
        Assert.False(window.IsBuying);
        Assert.All(window._productViews, v => Assert.Null(v.ProductId));
        Assert.Null(window.Placement);
        // The report still carries the placement although the window has dropped it by now, so
        // closing has to report before it clears its state.
        Assert.Single(shop.Events, e => e == "shop_action placement=lives_panel action=close amount=0");

        // A result that comes after the shop has gone only closes the overlay.
        shop.Store.Service.Complete("cristal_big_pack", "t-1");
        shop.Run(1);
        Assert.False(shop.IsLoading);
    }
}
