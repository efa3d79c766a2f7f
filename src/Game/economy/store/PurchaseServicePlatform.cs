/*
 * Adapts the platform's purchase service to the interface the store controller works with. Calls
 * go down with catalogue entries converted to the service's definitions, and the service's events
 * come back up with its types converted to the game's. The only state is the service itself, so
 * products and the started flag are read from it on each request. Failures are also logged here,
 * because their message texts are not passed on to subscribers.
 */
using Engine.Logging;
using Platform.Store;

namespace Dravolt.Store;

/// <summary>The store controller's purchase service over the platform's <see cref="IPurchaseService"/>.</summary>
public sealed class PurchaseServicePlatform : IIapPlatform
{
    private readonly IPurchaseService _service;

    public PurchaseServicePlatform(IPurchaseService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        _service = service;
        // The lambdas read this class's events when a notice arrives, so a handler added after
        // construction is still called. They are not detached, so the service keeps this object
        // alive as long as it lives itself.
        _service.Started += () => OnInitialized?.Invoke();
        _service.StartFailed += OnStartFailed;
        _service.PurchaseCompleted += purchase => OnPurchaseSuccess?.Invoke(purchase.ToDravoltProduct());
        _service.PurchaseFailed += OnServicePurchaseFailed;
        _service.RestoreEnded += success => OnRestoreEnded?.Invoke(success);
        _service.ProductsFetched += () => OnProductsFetched?.Invoke();
    }

    public event Action? OnInitialized;

    public event Action<DravoltInitializationFailureReason>? OnInitializeFailed;

    public event Action<DravoltProduct>? OnPurchaseSuccess;

    public event Action<DravoltProduct, DravoltPurchaseFailureReason>? OnPurchaseFailed;

    public event Action<bool>? OnRestoreEnded;

    public event Action? OnProductsFetched;

    public bool IsInitialized => _service.IsStarted;

    public void Initialize(IReadOnlyList<DravoltBuilderProduct> products)
    {
        ArgumentNullException.ThrowIfNull(products);
        // The whole catalogue is converted before Start is called, so a null entry throws before
        // the service sees anything.
        _service.Start([.. products.Select(p => p.ToDefinition())]);
    }

    public void BuyProduct(string productId) => _service.Purchase(productId);

    public void RestorePurchases() => _service.Restore();

    public void AddProducts(IReadOnlyList<DravoltBuilderProduct> products)
    {
        ArgumentNullException.ThrowIfNull(products);
        _service.AddProducts([.. products.Select(p => p.ToDefinition())]);
    }

    public DravoltProduct? GetProduct(string productId) => _service.FindProduct(productId)?.ToDravoltProduct();

    /// <summary>
    /// Builds new products on each call, so a caller that needs the list repeatedly should hold on
    /// to it.
    /// </summary>
    public IReadOnlyList<DravoltProduct> GetProducts() => [.. _service.Products.Select(p => p.ToDravoltProduct())];

    private void OnStartFailed(StoreStartFailure failure, string message)
    {
        Log.Warning($"[Store] the purchase service did not start ({failure}): {message}");
        OnInitializeFailed?.Invoke(failure.ToFailureReason());
    }

    private void OnServicePurchaseFailed(string productId, StorePurchaseFailure failure, string message)
    {
        Log.Debug($"[Store] the purchase of {productId} failed ({failure}): {message}");
        // Subscribers get a product even when the service does not know the id. The placeholder
        // uses the id as its store id too, is not enabled and has an empty price text and a price
        // of 0, so it must not be read as a real offer.
        var product = _service.FindProduct(productId)?.ToDravoltProduct()
            ?? new DravoltProduct(new DravoltProductDefinition(productId, productId, DravoltProductType.Consumable, false), new DravoltProductMetadata("", null, null, "", 0m));
        OnPurchaseFailed?.Invoke(product, failure.ToFailureReason());
    }
}
