/*
 * Checks the game's store controller from the purchase request to the granted lives, crystals and
 * no-ads mark, with the scripted store in place of the real one. The first class covers what a
 * transaction grants and how repeats and restores are treated; the second covers starting,
 * retrying, the remembered purchase context and prices. Tests feed completions and failures by
 * hand and read the outcome from the caller's answers, the balances and `store.Events`, whose
 * order matters. Controller state kept in the saved settings is what lets a new controller stand
 * for a restart.
 */
using Client.Core;
using Client.Store;
using Dravolt.Store;
using Dravolt.Tools;
using Engine.Storage;
using Platform.Store;

namespace Game.Tests.Economy.Store;

/// <summary>The game's catalogue granted through the store controller, once per transaction.</summary>
public sealed class StoreGrantingTests
{
    /// <summary>Product, then lives, crystals, no-ads and an unlimited period after buying it at 5 lives and 50 crystals.</summary>
    public static TheoryData<string, int, int, bool, bool> Contents => new()
    {
        { "lives_small_pack", 8, 50, false, false },
        { "lives_medium_pack", 15, 50, false, false },
        { "lives_big_pack", 25, 50, false, false },
        { "lives_big_pack_offer", 25, 50, false, false },
        { "cristal_small_pack", 5, 150, false, false },
        { "cristal_medium_pack", 5, 400, false, false },
        { "cristal_big_pack", 5, 650, false, false },
        { "cristal_big_pack_offer", 5, 650, false, false },
        { "starter_kit", 11, 250, false, false },
        { "champion_kit", 15, 450, false, false },
        { "special_offer", 15, 150, true, false },
        { "remove_ads", 5, 50, true, false },
        { "remove_ads_offer", 5, 50, true, false },
        { "unlim_today", 5, 50, false, true },
    };

    /// <summary>
    /// Rows give final totals, not amounts granted. `starter_kit` ends at 11 and 250 from a start
    /// of 5 and 50, so it grants 6 lives and 200 crystals. The repeat uses the same transaction id
    /// on purpose, since the id is what marks it as already granted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Contents))]
    public void Each_product_grants_its_contents_once_and_a_repeated_transaction_grants_nothing(
        string productId, int lives, int crystals, bool noAds, bool unlimited)
    {
        using var store = new StoreHost().Start();

        Assert.Equal([true], store.Buy(productId, "t-1"));
        var granted = (store.Currency.Lives.Count, store.Currency.Shop.GetCurrencyCount(CurrencyType.Crystals), StoreManager.IsNoAds, store.Currency.Lives.IsUnlimited);
        Assert.Equal((lives, crystals, noAds, unlimited), granted);
        // In these tests the label is "purchase_process" when a caller's purchase was waiting at
        // the store, and "recovery_process" when none was, as in a restore or a request refused
        // beforehand.
        Assert.Contains($"success purchase_process {productId}", store.Events);

        // The store reports the same transaction again: nothing more, and the caller hears a failure.
        var answers = new List<bool>();
        StoreManager.BuyProduct(productId, "shop", null, null, answers.Add);
        store.Service.Complete(productId, "t-1");

        Assert.Equal([false], answers);
        Assert.Equal(granted, (store.Currency.Lives.Count, store.Currency.Shop.GetCurrencyCount(CurrencyType.Crystals), StoreManager.IsNoAds, store.Currency.Lives.IsUnlimited));
        Assert.Equal($"failed purchase_process {productId} DuplicateTransaction", store.Events[^1]);
    }

    /// <summary>
    /// No caller is waiting for either completion, yet the unseen transaction is still granted. The
    /// total is 50 + 100 before the restart and 100 for "t-2", with nothing for the repeated "t-1".
    /// </summary>
    [Fact]
    public void A_granted_transaction_is_remembered_across_a_restart()
    {
        using var store = new StoreHost().Start();
        store.Buy("cristal_small_pack", "t-1");

        // A fresh controller over the same settings, as after a restart.
        StoreManager.Initialize(new IapController(StoreManager.Platform));
        store.Service.Complete("cristal_small_pack", "t-1");
        store.Service.Complete("cristal_small_pack", "t-2");

        Assert.Equal(250, store.Currency.Shop.GetCurrencyCount(CurrencyType.Crystals));
    }

    /// <summary>
    /// The refusal is decided by the controller: the caller hears false and no "buy" reaches the
    /// store. Ids that the store lists but that have no contents are treated the same as an id it
    /// has never heard of.
    /// </summary>
    [Theory]
    [InlineData("coins_small_pack")]
    [InlineData("coins_medium_pack")]
    [InlineData("coins_big_pack")]
    [InlineData("coins_big_pack_offer")]
    [InlineData("starter_pack")]
    [InlineData("champion_pack")]
    [InlineData("not_in_the_catalogue")]
    public void A_product_without_contents_is_not_sold_and_never_answers_success(string productId)
    {
        using var store = new StoreHost().Start();

        Assert.Equal([false], store.Buy(productId, "t-1"));
        Assert.DoesNotContain("buy " + productId, store.Service.Calls);
        Assert.Equal($"failed recovery_process {productId} ProductUnavailable", store.Events[^1]);

        // Should the store complete one all the same, nothing is granted and it is not a success.
        if (store.Service.FindProduct(productId) is not null)
        {
            store.Service.Complete(productId, "t-2");
            Assert.Equal($"failed recovery_process {productId} ProductUnavailable", store.Events[^1]);
        }

        Assert.DoesNotContain(store.Events, e => e.StartsWith("success", StringComparison.Ordinal));
    }

    /// <summary>
    /// A restore replays old transactions. The no-ads part may be applied again, while currencies
    /// stay tied to the first grant, so balances remain at 5 + 10 + 3 = 18 lives and 50 + 100 = 150
    /// crystals.
    /// </summary>
    [Fact]
    public void A_restore_grants_no_ads_again_but_neither_the_offers_currencies_nor_a_consumable()
    {
        using var store = new StoreHost().Start();
        store.Buy("special_offer", "t-offer");
        store.Buy("lives_small_pack", "t-lives");
        Assert.Equal(18, store.Currency.Lives.Count);
        // The saved mark is cleared to imitate a player who lost it; otherwise it would be true
        // whether or not the restore did its work.
        PrefsExtensions.SetBool(ABaseIapController.NoAdsPrefsKey, false);
        store.Events.Clear();

        StoreManager.RestorePurchases();
        // The scripted `Restore` only records the call, so the test delivers the replayed
        // transactions and the end of the restore itself.
        store.Service.Complete("special_offer", "t-offer");
        store.Service.Complete("lives_small_pack", "t-lives");
        store.Service.EndRestore(true);

        Assert.Contains("restore", store.Service.Calls);
        Assert.Equal(
            ["no ads True", "success recovery_process special_offer", "failed recovery_process lives_small_pack DuplicateTransaction", "restore ended True"],
            store.Events);
        Assert.True(StoreManager.IsNoAds);
        Assert.Equal((18, 150), (store.Currency.Lives.Count, store.Currency.Shop.GetCurrencyCount(CurrencyType.Crystals)));
    }

    /// <summary>
    /// The second product adds no event because no-ads is already owned by then. The restore raises
    /// it again even though the mark has not changed, which makes two events in all.
    /// </summary>
    [Fact]
    public void No_ads_changes_once_for_purchases_and_again_for_every_restore()
    {
        using var store = new StoreHost().Start();

        store.Buy("remove_ads", "t-1");
        store.Buy("remove_ads_offer", "t-2");
        StoreManager.RestorePurchases();
        store.Service.Complete("remove_ads", "t-1");

        Assert.Equal(["no ads True", "no ads True"], store.Events.Where(e => e.StartsWith("no ads", StringComparison.Ordinal)));
    }

    /// <summary>Local time of the purchase, then the minutes of the unlimited period it starts.</summary>
    public static TheoryData<int, int, int, double> Midnights => new()
    {
        { 22, 30, 0, 90 },
        { 23, 59, 30, 0 },
        { 0, 0, 0, 1440 },
    };

    /// <summary>
    /// The period is counted in whole minutes up to the next midnight: 22:30 leaves 90, the last
    /// half minute of a day counts as 0, and a purchase at exactly midnight gets the full 1440.
    /// </summary>
    [Theory]
    [MemberData(nameof(Midnights))]
    public void A_day_of_unlimited_lives_lasts_to_the_next_midnight(int hour, int minute, int second, double minutes)
    {
        using var store = new StoreHost().Start();
        // One life is spent first, leaving 4, so that the final count of 5 shows the purchase
        // filled the lives up again.
        store.Currency.Lives.TryUse();
        var clock = store.Currency.Host.WallClock;
        var at = new DateTime(2024, 3, 5, hour, minute, second);
        clock.Set(at);
        // After the first `Set` the clock reads `at` plus the time already run. Setting it back by
        // that difference makes it read exactly `at`: with 2 seconds run, it is set to 2 seconds
        // earlier.
        clock.Set(at - (clock.Now - at)); // the clock has run since the host started

        store.Buy("unlim_today", "t-1");

        // The timer can be below zero once the period is over, so it is clamped before being
        // compared with the 0 row.
        Assert.Equal(minutes, Math.Max(0, store.Currency.Lives.UnlimitedTimer.TotalMinutes), 1);
        Assert.Equal(5, store.Currency.Lives.Count);
    }

    /// <summary>
    /// Spending a life starts a restore cycle at 4, and the kit's 6 lives bring the count to 10.
    /// The host then runs past two minutes to give that cycle a chance to add a life, which it must
    /// not do.
    /// </summary>
    [Fact]
    public void The_kits_grant_lives_through_the_facade_so_a_running_cycle_finds_nothing_to_restore()
    {
        using var store = new StoreHost().Start();
        store.Currency.Lives.TryUse();

        store.Buy("starter_kit", "t-1");
        Assert.Equal(10, store.Currency.Lives.Count);
        store.Currency.Run(121);

        Assert.Equal(10, store.Currency.Lives.Count);
        Assert.Equal(0, Prefs.GetInt("lrts"));
    }
}

/// <summary>The store controller's start, retry, purchase context and prices.</summary>
public sealed class StoreControllerTests
{
    /// <summary>
    /// With two failures scripted, starts fall at 0, about 60 and about 120 seconds. The runs of
    /// 59, 2 and 60 seconds stop just before the first retry, just after it, and just after the
    /// second.
    /// </summary>
    [Fact]
    public void A_store_that_fails_to_start_is_started_again_every_minute_and_buying_meanwhile_fails_at_once()
    {
        using var store = new StoreHost(startFailures: 2).Start();
        Assert.Equal(["start failed PurchasingUnavailable"], store.Events);
        Assert.False(StoreManager.IsInitialized);

        var answers = new List<bool>();
        StoreManager.BuyProduct("lives_small_pack", "", null, null, answers.Add);
        Assert.Equal([false], answers);
        Assert.Equal("failed recovery_process lives_small_pack PurchasingUnavailable", store.Events[^1]);
        // An empty placement is reported back as "none".
        Assert.Equal("none", StoreManager.GetLastPlacement());

        store.Currency.Run(59);
        Assert.Equal(["start"], store.Service.Calls);
        store.Currency.Run(2);
        Assert.Equal(["start", "start"], store.Service.Calls);
        store.Currency.Run(60);

        Assert.Equal(["start", "start", "start"], store.Service.Calls);
        Assert.True(StoreManager.IsInitialized);
        // The scripted store announces the start before the fetched products, and the controller
        // passes the two on in that order.
        Assert.Equal(["started", "fetched"], store.Events[^2..]);
        // Two more minutes without another call show that the retry timer stops once a start
        // succeeds.
        store.Currency.Run(120);
        Assert.Equal(3, store.Service.Calls.Count);
    }

    /// <summary>
    /// The placement, sink and sources stay readable after the purchase has ended, even when it
    /// failed, so code that reports the outcome later can still use them. The busy mark, by
    /// contrast, is cleared by the answer.
    /// </summary>
    [Fact]
    public void A_purchase_remembers_its_context_and_a_failure_reaches_the_caller_and_the_events()
    {
        using var store = new StoreHost().Start();
        var sink = new BuyProductSink("lives", "lives_small_pack");
        BuyProductSource[] sources = [new("usd", "lives_small_pack", "USD", 1)];
        var answers = new List<bool>();

        StoreManager.BuyProduct("lives_small_pack", "lose_window", sink, sources, answers.Add);
        Assert.True(StoreManager.IsBuyingProcess);
        store.Service.Fail("lives_small_pack", StorePurchaseFailure.Cancelled);

        Assert.Equal([false], answers);
        Assert.False(StoreManager.IsBuyingProcess);
        Assert.Equal("failed purchase_process lives_small_pack UserCancelled", store.Events[^1]);
        Assert.Equal(("lose_window", sink, sources), (StoreManager.GetLastPlacement(), StoreManager.GetLastSink(), StoreManager.GetLastSources()));
        Assert.Same(store.Controller, StoreManager.GetController<IapController>());
    }

    /// <summary>The price text the store lists, then what the game shows.</summary>
    public static TheoryData<string, string> PriceTexts => new()
    {
        { "4.99", "$4.99" },
        { "12", "$12" },
        { "4,99 €", "4,99 €" },
        { "€4.99", "€4.99" },
        { "4.", "4." },
    };

    /// <summary>
    /// Only a complete plain number gets the dollar sign. A decimal comma, a currency sign or a
    /// trailing point, as in "4.", leaves the text untouched.
    /// </summary>
    [Theory]
    [MemberData(nameof(PriceTexts))]
    public void A_bare_number_from_the_store_is_shown_in_dollars_and_any_other_text_as_it_stands(string listed, string shown)
    {
        using var store = new StoreHost();
        store.Service.Prices["lives_small_pack"] = (listed, 4.99m);
        store.Start();

        Assert.Equal(shown, StoreManager.GetPriceString("lives_small_pack"));
        // The text is saved as shown, dollar sign included, so a later run can display it without
        // formatting it again.
        Assert.Equal(shown, Prefs.GetString("last_price_lives_small_pack"));
        // The number comes from the store's numeric price and not from the text, so it is 4.99
        // even in the row that lists "12".
        Assert.Equal(4.99f, StoreManager.GetPriceNum("lives_small_pack"));
    }

    /// <summary>
    /// The price source changes in three steps: the catalogue while nothing was fetched, the store
    /// after a fetch, and the saved last price in a new run. An empty or unknown id gives an empty
    /// text, and an empty id gives no number.
    /// </summary>
    [Fact]
    public void Before_any_fetch_prices_come_from_the_catalogue_and_after_a_restart_from_the_last_fetch()
    {
        using var store = new StoreHost(startFailures: 1).Start();
        Assert.Equal(
            ("$0.99", "$3.99", "", "", 0.99f, (float?)null),
            (StoreManager.GetPriceString("lives_small_pack"), StoreManager.GetPriceString("remove_ads_offer"), StoreManager.GetPriceString(""),
                StoreManager.GetPriceString("unknown"), StoreManager.GetPriceNum("lives_small_pack"), StoreManager.GetPriceNum("")));

        store.Service.Prices["lives_small_pack"] = ("1,19 €", 1.19m);
        // Running past the one-minute retry makes the second start succeed, and that start lists
        // the price set just above.
        store.Currency.Run(61);
        Assert.Equal("1,19 €", StoreManager.GetPriceString("lives_small_pack"));

        // A new run's controller, its store not started yet.
        store.Service.StartFailures = 1;
        StoreManager.Initialize(new IapController(StoreManager.Platform));

        // The catalogue would give $0.99 here, so 1.19 in both the text and the number shows that
        // both were saved.
        Assert.Equal(("1,19 €", 1.19f), (StoreManager.GetPriceString("lives_small_pack"), StoreManager.GetPriceNum("lives_small_pack")));
    }

    /// <summary>
    /// Ids are made distinct before counting, so a product added under an existing id does not
    /// raise the total. The no-ads list is compared in catalogue order, so moving those entries
    /// fails the test too.
    /// </summary>
    [Fact]
    public void The_catalogue_sells_each_product_under_the_package_id_and_its_store_suffix()
    {
        Assert.Equal(20, IapController.Catalogue.Select(p => p.Id).Distinct().Count());
        Assert.All(IapController.Catalogue, p => Assert.Equal(p.StoreIds[DravoltIdsType.GooglePlay], p.StoreIds[DravoltIdsType.AppStore]));
        Assert.Equal(
            ["remove_ads", "special_offer", "remove_ads_offer"],
            IapController.Catalogue.Where(p => p.ProductFuncType == DravoltProductFuncType.NoAds).Select(p => p.Id));
        // The store suffix is its own value and cannot be worked out from the product id, as this
        // offer shows.
        Assert.Equal("com.dravolt.trivia.diamonds_offer", IapController.Catalogue.Single(p => p.Id == "cristal_big_pack_offer").StoreIds[DravoltIdsType.GooglePlay]);
    }
}
