/*
 * Translates between the game's store types and those of the platform's purchase service, so that
 * the rest of the store code needs only its own types. Catalogue entries go out through
 * ToDefinition, which uses ToStoreId and ToStoreKind. Listed products and completed purchases come
 * back through the two ToDravoltProduct overloads, the second building on the first. Enum values
 * are matched by name and not by number, and each switch has a fallback, so a value it does not
 * list is still converted without an exception.
 */
using Platform.Store;

namespace Dravolt.Store;

/// <summary>Converts the catalogue's records into the purchase service's and back.</summary>
public static class DravoltProductIdExtensions
{
    /// <summary>The id the purchase service sells a product under: its Google Play id (the desktop stores use it too).</summary>
    public static string ToStoreId(this IReadOnlyDictionary<DravoltIdsType, string> storeIds, string fallback)
    {
        ArgumentNullException.ThrowIfNull(storeIds);
        // A missing id and an empty one are treated alike, so the service is given the fallback
        // and not an empty id.
        return storeIds.TryGetValue(DravoltIdsType.GooglePlay, out var id) && !string.IsNullOrEmpty(id) ? id : fallback;
    }

    /// <summary>
    /// DravoltBuilderProduct accepts the type as any int, so a number outside the enum can arrive
    /// here; 7, for example, becomes Consumable.
    /// </summary>
    public static StoreProductKind ToStoreKind(this DravoltProductType type) => type switch
    {
        DravoltProductType.NonConsumable => StoreProductKind.NonConsumable,
        DravoltProductType.Subscription => StoreProductKind.Subscription,
        _ => StoreProductKind.Consumable,
    };

    public static DravoltProductType ToProductType(this StoreProductKind kind) => kind switch
    {
        StoreProductKind.NonConsumable => DravoltProductType.NonConsumable,
        StoreProductKind.Subscription => DravoltProductType.Subscription,
        _ => DravoltProductType.Consumable,
    };

    /// <summary>The catalogue entry as the purchase service takes it.</summary>
    public static StoreProductDefinition ToDefinition(this DravoltBuilderProduct entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // The cast from float to decimal rounds to about seven significant digits, so 0.99f
        // becomes exactly 0.99 and not the longer binary value behind it.
        return new StoreProductDefinition(
            entry.Id, entry.StoreIds.ToStoreId(entry.Id), entry.ProductType.ToStoreKind(), (decimal)entry.DefaultPrice, entry.Name, entry.Description);
    }

    /// <summary>A product the purchase service lists, as the store reports it.</summary>
    public static DravoltProduct ToDravoltProduct(this StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var definition = product.Definition;
        // Price, text and currency come from the service's product and not from the catalogue's
        // default price. A listed product is marked enabled.
        return new DravoltProduct(
            new DravoltProductDefinition(definition.Id, definition.StoreId, definition.Kind.ToProductType(), true),
            new DravoltProductMetadata(product.PriceText, definition.Title, definition.Description, product.CurrencyCode, product.Price));
    }

    /// <summary>A completed purchase, with its purchase record filled.</summary>
    public static DravoltProduct ToDravoltProduct(this StorePurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        // The conversion makes a new object on each call, so writing the purchase record below
        // cannot mark another holder's copy of the product as bought.
        var product = purchase.Product.ToDravoltProduct();
        product.TransactionId = purchase.TransactionId;
        product.PurchaseToken = purchase.Token;
        product.PurchaseDate = purchase.Date;
        return product;
    }

    /// <summary>
    /// A failure added to the service's enum arrives as Unknown until it gets an arm here.
    /// </summary>
    public static DravoltPurchaseFailureReason ToFailureReason(this StorePurchaseFailure failure) => failure switch
    {
        StorePurchaseFailure.Unavailable => DravoltPurchaseFailureReason.PurchasingUnavailable,
        StorePurchaseFailure.Pending => DravoltPurchaseFailureReason.ExistingPurchasePending,
        StorePurchaseFailure.ProductUnavailable => DravoltPurchaseFailureReason.ProductUnavailable,
        StorePurchaseFailure.SignatureInvalid => DravoltPurchaseFailureReason.SignatureInvalid,
        StorePurchaseFailure.Cancelled => DravoltPurchaseFailureReason.UserCancelled,
        StorePurchaseFailure.Declined => DravoltPurchaseFailureReason.PaymentDeclined,
        StorePurchaseFailure.Duplicate => DravoltPurchaseFailureReason.DuplicateTransaction,
        _ => DravoltPurchaseFailureReason.Unknown,
    };

    /// <summary>
    /// The game's enum has no unknown member, so an unlisted failure is reported as
    /// PurchasingUnavailable.
    /// </summary>
    public static DravoltInitializationFailureReason ToFailureReason(this StoreStartFailure failure) => failure switch
    {
        StoreStartFailure.NoProducts => DravoltInitializationFailureReason.NoProductsAvailable,
        StoreStartFailure.AppNotKnown => DravoltInitializationFailureReason.AppNotKnown,
        _ => DravoltInitializationFailureReason.PurchasingUnavailable,
    };
}
