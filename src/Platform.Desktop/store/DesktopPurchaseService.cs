using System.Globalization;
using Engine.Logging;

namespace Platform.Store;

/// <summary>
/// The store of a desktop build without a real one: it starts at once, lists the catalogue at its default
/// prices and refuses every purchase and restore with a clear message. Notices are raised on the calling
/// (main) thread.
/// </summary>
public class DesktopPurchaseService : IPurchaseService
{
    public const string RefusalMessage = "Purchases are not available in this build of the game.";

    private readonly List<StoreProduct> _products = [];

    public event Action? Started;

    public event Action<StoreStartFailure, string>? StartFailed;

    public event Action<StorePurchase>? PurchaseCompleted;

    public event Action<string, StorePurchaseFailure, string>? PurchaseFailed;

    public event Action<bool>? RestoreEnded;

    public event Action? ProductsFetched;

    public bool IsStarted { get; private set; }

    public IReadOnlyList<StoreProduct> Products => _products;

    public void Start(IReadOnlyList<StoreProductDefinition> products)
    {
        ArgumentNullException.ThrowIfNull(products);
        if (!CanStart(out var failure, out var message))
        {
            StartFailed?.Invoke(failure, message);
            return;
        }

        Merge(products);
        IsStarted = true;
        Started?.Invoke();
        ProductsFetched?.Invoke();
    }

    public virtual void Purchase(string productId)
    {
        Log.Warning($"[Store] {productId}: {RefusalMessage}");
        RaisePurchaseFailed(productId, StorePurchaseFailure.Unavailable, RefusalMessage);
    }

    public virtual void Restore()
    {
        Log.Warning($"[Store] restore: {RefusalMessage}");
        RaiseRestoreEnded(false);
    }

    public void AddProducts(IReadOnlyList<StoreProductDefinition> products)
    {
        ArgumentNullException.ThrowIfNull(products);
        Merge(products);
        if (IsStarted)
        {
            ProductsFetched?.Invoke();
        }
    }

    public StoreProduct? FindProduct(string productId) =>
        _products.FirstOrDefault(p => string.Equals(p.Definition.Id, productId, StringComparison.Ordinal));

    /// <summary>The product as this store lists it; by default at its default price in US dollars.</summary>
    protected virtual StoreProduct List(StoreProductDefinition definition) =>
        new(definition, "$" + definition.DefaultPrice.ToString(CultureInfo.InvariantCulture), definition.DefaultPrice, "USD");

    /// <summary>Whether this start succeeds; by default always.</summary>
    protected virtual bool CanStart(out StoreStartFailure failure, out string message)
    {
        failure = StoreStartFailure.Unavailable;
        message = "";
        return true;
    }

    protected void RaisePurchaseCompleted(StorePurchase purchase) => PurchaseCompleted?.Invoke(purchase);

    protected void RaisePurchaseFailed(string productId, StorePurchaseFailure failure, string message) =>
        PurchaseFailed?.Invoke(productId, failure, message);

    protected void RaiseRestoreEnded(bool success) => RestoreEnded?.Invoke(success);

    private void Merge(IReadOnlyList<StoreProductDefinition> products)
    {
        foreach (var definition in products)
        {
            _products.RemoveAll(p => string.Equals(p.Definition.Id, definition.Id, StringComparison.Ordinal));
            _products.Add(List(definition));
        }
    }
}
