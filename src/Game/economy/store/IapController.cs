/*
 * Declares what the game sells and hands out what was bought. The static catalogue goes to the
 * base controller along with the purchase service, and OnSuccessPurchaseCustomProduct maps a
 * completed product's id to lives, crystals or unlimited lives. Those grants go through the
 * LivesController and ShopContainer singletons, so both must be initialized before a purchase is
 * reported. A product with contents appears in three places that have to agree: the catalogue, the
 * switch and HasContents.
 */
using Client.Core;
using Client.Shop;
using Dravolt;
using Dravolt.Store;

namespace Client.Store;

/// <summary>The game's store controller: the catalogue of its 20 products and what each grants.</summary>
public sealed class IapController : ABaseIapController
{
    /// <summary>The app's package id that prefixes every store id.</summary>
    public const string PackageId = "com.dravolt.trivia";

#pragma warning disable IDE1006, SA1311 // the catalogue's name as the store knows it
    /// <summary>
    /// The first argument is the game's id, used by the switch and HasContents; the second is the
    /// ending of the store id. They can differ: cristal_small_pack is sold under the ending
    /// diamonds_small_pack. Swapping them, or renaming one to match the other, breaks the grant or
    /// the store lookup.
    /// </summary>
    private static readonly IReadOnlyList<DravoltBuilderProduct> _products =
    [
        Entry("lives_small_pack", "lives_small_pack", DravoltProductType.Consumable, 0.99f),
        Entry("lives_medium_pack", "lives_medium_pack", DravoltProductType.Consumable, 2.99f),
        Entry("lives_big_pack", "lives_big_pack", DravoltProductType.Consumable, 4.99f),
        Entry("cristal_small_pack", "diamonds_small_pack", DravoltProductType.Consumable, 0.99f),
        Entry("cristal_medium_pack", "diamonds_medium_pack", DravoltProductType.Consumable, 2.99f),
        Entry("cristal_big_pack", "diamonds_big_pack", DravoltProductType.Consumable, 4.99f),
        Entry("coins_small_pack", "coins_small_pack", DravoltProductType.Consumable, 0.99f),
        Entry("coins_medium_pack", "coins_medium_pack", DravoltProductType.Consumable, 2.99f),
        Entry("coins_big_pack", "coins_big_pack", DravoltProductType.Consumable, 4.99f),
        Entry("remove_ads", "no_ads", DravoltProductType.NonConsumable, 4.99f, DravoltProductFuncType.NoAds),
        Entry("special_offer", "special_offer", DravoltProductType.NonConsumable, 4.99f, DravoltProductFuncType.NoAds),
        Entry("starter_pack", "starter_pack", DravoltProductType.Consumable, 2.99f),
        Entry("champion_pack", "champion_pack", DravoltProductType.Consumable, 4.99f),
        Entry("starter_kit", "starter_kit", DravoltProductType.Consumable, 2.99f),
        Entry("champion_kit", "champion_kit", DravoltProductType.Consumable, 4.99f),
        Entry("cristal_big_pack_offer", "diamonds_offer", DravoltProductType.Consumable, 3.99f),
        Entry("coins_big_pack_offer", "coins_offer", DravoltProductType.Consumable, 3.99f),
        Entry("lives_big_pack_offer", "lives_offer", DravoltProductType.Consumable, 3.99f),
        Entry("remove_ads_offer", "remove_ads_offer", DravoltProductType.NonConsumable, 3.99f, DravoltProductFuncType.NoAds),
        Entry("unlim_today", "unlim_day_lives", DravoltProductType.Consumable, 0.99f),
    ];
#pragma warning restore IDE1006, SA1311

    public IapController(IIapPlatform iapPlatform)
        : base(iapPlatform, _products)
    {
    }

    /// <summary>The game's catalogue, in its order.</summary>
    public static IReadOnlyList<DravoltBuilderProduct> Catalogue => _products;

    /// <inheritdoc/>
    public override bool IsOffered(string productId) => HasContents(productId) || base.IsOffered(productId);

    /// <summary>
    /// Each call grants the contents again and nothing is remembered here, so the caller must make
    /// one call per completed purchase.
    /// </summary>
    protected override void OnSuccessPurchaseCustomProduct(DravoltProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        // Matches the game's id and not the store's, so "diamonds_small_pack" would find no case.
        switch (product.ProductDefinition.id)
        {
            case "lives_small_pack":
                AddLives(3);
                break;
            case "lives_medium_pack":
                AddLives(10);
                break;
            case "lives_big_pack":
            // The offer gives the same 20 lives as the full pack; only the price differs, 3.99
            // against 4.99 by default. The crystal offer is paired with its pack in the same way.
            case "lives_big_pack_offer":
                AddLives(20);
                break;
            case "cristal_small_pack":
                AddCurrency(CurrencyType.Crystals, 100);
                break;
            case "cristal_medium_pack":
                AddCurrency(CurrencyType.Crystals, 350);
                break;
            case "cristal_big_pack":
            case "cristal_big_pack_offer":
                AddCurrency(CurrencyType.Crystals, 600);
                break;
            case "starter_kit":
                AddCurrency(CurrencyType.Crystals, 200);
                // Kits add their lives as a shop currency through ShopContainer, whereas the lives
                // packs call LivesController.Add.
                AddCurrency(CurrencyType.Life, 6);
                break;
            case "champion_kit":
                AddCurrency(CurrencyType.Crystals, 400);
                AddCurrency(CurrencyType.Life, 10);
                break;
            case "special_offer":
                // This product is a NonConsumable and can come back through a restore. Lives and
                // crystals are added only while the player is buying; without the check a restore
                // would hand them out again.
                if (CurrentPurchaseProcess == PurchaseResultType.purchase_process)
                {
                    // The amounts are read from the remote values at the moment of the grant, so
                    // they are not fixed in the catalogue.
                    AddLives(RemoteInfo.GetInt(RemoteKey.special_offer_lives_count));
                    AddCurrency(CurrencyType.Crystals, RemoteInfo.GetInt(RemoteKey.special_offer_crystals_count));
                }

                break;
            case "unlim_today":
                // The clock is read once, so the date and the time of day below belong to the same
                // instant even if midnight passes between the steps.
                var now = Engine.Time.Now;
                // Counts the whole minutes left until midnight and drops the seconds: at 21:30:30
                // there are 149.5 minutes left and 149 are passed. Rounding down keeps the period
                // from reaching into the next day.
                var minutes = (int)(now.Date.AddDays(1) - now).TotalMinutes;
                Lives.ActivateUnlimited(minutes, disableInterstitial: false);
                break;
            // remove_ads and remove_ads_offer end here, as they have no lives or currency to add;
            // their entries carry NoAds instead.
            default:
                break;
        }
    }

    // The products whose purchase grants currencies or unlimited lives (the no-ads ones grant that besides).
    private static bool HasContents(string productId) => productId is
        "lives_small_pack" or "lives_medium_pack" or "lives_big_pack" or "lives_big_pack_offer"
        or "cristal_small_pack" or "cristal_medium_pack" or "cristal_big_pack" or "cristal_big_pack_offer"
        or "starter_kit" or "champion_kit" or "special_offer" or "unlim_today";

    /// <summary>
    /// Google Play and the App Store share one store id, the package id, a dot and the suffix. No
    /// Huawei id is set, so a lookup for that store finds nothing. The price is in US dollars.
    /// </summary>
    private static DravoltBuilderProduct Entry(string id, string suffix, DravoltProductType type, float price, DravoltProductFuncType function = DravoltProductFuncType.None)
    {
        var storeId = PackageId + "." + suffix;
        return new DravoltBuilderProduct(
            id,
            type,
            new Dictionary<DravoltIdsType, string> { [DravoltIdsType.GooglePlay] = storeId, [DravoltIdsType.AppStore] = storeId },
            price,
            productFuncType: function);
    }

    /// <summary>
    /// Looked up at each grant and not stored, so the controller can be constructed before
    /// LivesController is ready. A grant that comes too early throws instead of silently losing the
    /// lives.
    /// </summary>
    private static LivesController Lives =>
        LivesController.Instance ?? throw new InvalidOperationException("Lives are granted before LivesController.Initialize ran");

    /// <summary>
    /// Follows the same rule as Lives. special_offer needs both, and adds its lives before it asks
    /// for the shop.
    /// </summary>
    private static ShopContainer Shop =>
        ShopContainer.Instance ?? throw new InvalidOperationException("Currencies are granted before ShopContainer.Initialize ran");

    private static void AddLives(int count) => Lives.Add(count, updateVisible: true);

    /// <summary>
    /// Passing true updates the shown count along with the stored one; the streak reward passes
    /// false because its shown count follows later.
    /// </summary>
    private static void AddCurrency(CurrencyType type, int count) => Shop.AddCurrencyCount(type, count, updateVisible: true);
}
