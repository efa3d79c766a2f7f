using Platform.Store;

namespace Game.Tests.Economy.Store;

/// <summary>
/// A store driven by the test: a start succeeds or fails as set, purchases wait until the test completes or
/// fails them, and prices are what the test lists.
/// </summary>
internal sealed class ScriptedPurchaseService : IPurchaseService
{
    private readonly List<StoreProduct> _products = [];

    public event Action? Started;

    public event Action<StoreStartFailure, string>? StartFailed;

    public event Action<StorePurchase>? PurchaseCompleted;

    public event Action<string, StorePurchaseFailure, string>? PurchaseFailed;

    public event Action<bool>? RestoreEnded;

    public event Action? ProductsFetched;

    public bool IsStarted { get; private set; }

    /// <summary>How many starts fail before one succeeds.</summary>
    public int StartFailures { get; set; }

    /// <summary>Price texts by product id; a product not listed shows a bare default price.</summary>
    public Dictionary<string, (string Text, decimal Price)> Prices { get; } = new(StringComparer.Ordinal);

    public List<string> Calls { get; } = [];

    public IReadOnlyList<StoreProduct> Products => _products;

    public void Start(IReadOnlyList<StoreProductDefinition> products)
    {
        Calls.Add("start");
        if (StartFailures > 0)
        {
            StartFailures--;
            StartFailed?.Invoke(StoreStartFailure.Unavailable, "scripted");
            return;
        }

        _products.Clear();
        _products.AddRange(products.Select(List));
        IsStarted = true;
        Started?.Invoke();
        ProductsFetched?.Invoke();
    }

    public void Purchase(string productId) => Calls.Add("buy " + productId);

    public void Restore() => Calls.Add("restore");

    public void AddProducts(IReadOnlyList<StoreProductDefinition> products) => _products.AddRange(products.Select(List));

    public StoreProduct? FindProduct(string productId) => _products.FirstOrDefault(p => p.Definition.Id == productId);

    /// <summary>Completes a purchase of <paramref name="productId"/> under <paramref name="transactionId"/>.</summary>
    public void Complete(string productId, string transactionId) =>
        PurchaseCompleted?.Invoke(new StorePurchase(FindProduct(productId)!, transactionId, "token", new DateTime(2024, 1, 1)));

    public void Fail(string productId, StorePurchaseFailure failure) => PurchaseFailed?.Invoke(productId, failure, "scripted");

    public void EndRestore(bool success) => RestoreEnded?.Invoke(success);

    private StoreProduct List(StoreProductDefinition definition) =>
        Prices.TryGetValue(definition.Id, out var price)
            ? new StoreProduct(definition, price.Text, price.Price, "USD")
            : new StoreProduct(definition, definition.DefaultPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), definition.DefaultPrice, "USD");
}
