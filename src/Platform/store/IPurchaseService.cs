namespace Platform.Store;

/// <summary>The kind of a product as the store sells it.</summary>
public enum StoreProductKind
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>Why the store could not start.</summary>
public enum StoreStartFailure
{
    Unavailable = 0,
    NoProducts = 1,
    AppNotKnown = 2,
}

/// <summary>Why a purchase did not complete.</summary>
public enum StorePurchaseFailure
{
    Unavailable = 0,
    Pending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    Cancelled = 4,
    Declined = 5,
    Duplicate = 6,
    Unknown = 7,
}

/// <summary>A product the game asks the store to sell: the game's id, the store's id, its kind and default price.</summary>
public sealed record StoreProductDefinition(
    string Id,
    string StoreId,
    StoreProductKind Kind,
    decimal DefaultPrice,
    string? Title = null,
    string? Description = null);

/// <summary>A product as the store lists it: its display price text and its price in <see cref="CurrencyCode"/>.</summary>
public sealed record StoreProduct(StoreProductDefinition Definition, string PriceText, decimal Price, string CurrencyCode);

/// <summary>One completed purchase: the product, the store's transaction id and receipt token, and when it was made.</summary>
public sealed record StorePurchase(StoreProduct Product, string TransactionId, string Token, DateTime Date);

/// <summary>
/// The store that sells the game's products for real money. Every notice is raised on the main thread; a
/// purchase or a restore reports each completed product with <see cref="PurchaseCompleted"/>, a restore ends
/// with <see cref="RestoreEnded"/>.
/// </summary>
public interface IPurchaseService
{
    event Action? Started;

    /// <summary>The store did not start, with why and a message for the log.</summary>
    event Action<StoreStartFailure, string>? StartFailed;

    event Action<StorePurchase>? PurchaseCompleted;

    /// <summary>A purchase failed: the product id, why, and a message for the log.</summary>
    event Action<string, StorePurchaseFailure, string>? PurchaseFailed;

    event Action<bool>? RestoreEnded;

    /// <summary>Products and prices are known (after a start and after products were added).</summary>
    event Action? ProductsFetched;

    bool IsStarted { get; }

    /// <summary>The products the store knows, in the order they were given.</summary>
    IReadOnlyList<StoreProduct> Products { get; }

    void Start(IReadOnlyList<StoreProductDefinition> products);

    void Purchase(string productId);

    /// <summary>Reports again every non-consumable bought earlier, then ends the restore.</summary>
    void Restore();

    void AddProducts(IReadOnlyList<StoreProductDefinition> products);

    /// <summary>The product of the game's id, or none.</summary>
    StoreProduct? FindProduct(string productId);
}
