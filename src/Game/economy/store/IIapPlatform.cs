namespace Dravolt.Store;

/// <summary>
/// The purchase service as the store controller sees it: it starts with a catalogue, buys and restores by the
/// game's product ids and answers with notices on the main thread.
/// </summary>
public interface IIapPlatform
{
    event Action? OnInitialized;

    event Action<DravoltInitializationFailureReason>? OnInitializeFailed;

    /// <summary>A purchase or a restored product completed, with its purchase record filled.</summary>
    event Action<DravoltProduct>? OnPurchaseSuccess;

    event Action<DravoltProduct, DravoltPurchaseFailureReason>? OnPurchaseFailed;

    event Action<bool>? OnRestoreEnded;

    event Action? OnProductsFetched;

    bool IsInitialized { get; }

    void Initialize(IReadOnlyList<DravoltBuilderProduct> products);

    void BuyProduct(string productId);

    void RestorePurchases();

    void AddProducts(IReadOnlyList<DravoltBuilderProduct> products);

    /// <summary>The product the service knows for the id, or none.</summary>
    DravoltProduct? GetProduct(string productId);

    /// <summary>Every product the service knows, in its order.</summary>
    IReadOnlyList<DravoltProduct> GetProducts();
}
