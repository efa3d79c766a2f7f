#if DEVELOPMENT_BUILD
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Logging;
using Platform.Overlay;

namespace Platform.Store;

/// <summary>How the development store behaves.</summary>
[DevelopmentOnly]
public sealed class DevelopmentStoreOptions
{
    public const string RecordFileName = "dev_purchases.json";

    /// <summary>How many starts fail before one succeeds (to see the retry).</summary>
    public int StartFailures { get; set; }

    /// <summary>Prices by the game's product id; a product not listed keeps its default price.</summary>
    public Dictionary<string, decimal> Prices { get; } = new(StringComparer.Ordinal);

    /// <summary>The display text of a price, {0} being the price with a dot; a bare number by default.</summary>
    public string PriceFormat { get; set; } = "{0}";

    public string CurrencyCode { get; set; } = "USD";

    /// <summary>The file that records the non-consumables bought.</summary>
    public string RecordPath { get; set; } = RecordFileName;

    /// <summary>The options of a store whose record lies in <paramref name="dataFolder"/>.</summary>
    public static DevelopmentStoreOptions InFolder(string dataFolder) =>
        new() { RecordPath = Path.Combine(dataFolder, RecordFileName) };
}

/// <summary>
/// A store to try purchases with in development builds: it starts at once or after a set number of failed
/// starts, lists configurable prices, completes a purchase after a confirm dialog (buy, cancel, or fail with a
/// reason) with a fresh transaction id, and restores the non-consumables of its own record, a file in the data
/// folder written atomically.
/// </summary>
[DevelopmentOnly]
public sealed class DevelopmentPurchaseService : DesktopPurchaseService
{
    public const string BuyButton = "Buy";
    public const string CancelButton = "Cancel";
    public const string FailButton = "Fail";
    public const string DeclinedMessage = "The test store declined the payment.";

    private readonly DevelopmentStoreOptions _options;
    private int _failuresLeft;
    private PlatformDialog? _pending;

    public DevelopmentPurchaseService(DevelopmentStoreOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        _failuresLeft = options.StartFailures;
    }

    public override void Purchase(string productId)
    {
        if (!IsStarted)
        {
            RaisePurchaseFailed(productId, StorePurchaseFailure.Unavailable, "The test store has not started.");
            return;
        }

        if (FindProduct(productId) is not { } product)
        {
            RaisePurchaseFailed(productId, StorePurchaseFailure.ProductUnavailable, $"The test store does not sell {productId}.");
            return;
        }

        if (_pending is { IsOpen: true })
        {
            RaisePurchaseFailed(productId, StorePurchaseFailure.Pending, "Another test purchase is waiting for its answer.");
            return;
        }

        var name = product.Definition.Title ?? product.Definition.Id;
        _pending = PlatformDialog.Show(
            "Test purchase",
            $"Buy {name} for {product.PriceText}? No money is charged.",
            [BuyButton, CancelButton, FailButton],
            button => Answer(product, button));
    }

    public override void Restore()
    {
        if (!IsStarted)
        {
            RaiseRestoreEnded(false);
            return;
        }

        if (!TryReadRecord(out var record))
        {
            RaiseRestoreEnded(false);
            return;
        }

        foreach (var entry in record)
        {
            if (FindProduct(entry.ProductId) is { Definition.Kind: not StoreProductKind.Consumable } product)
            {
                RaisePurchaseCompleted(new StorePurchase(product, entry.TransactionId, "test:" + entry.TransactionId, entry.Date));
            }
        }

        RaiseRestoreEnded(true);
    }

    protected override StoreProduct List(StoreProductDefinition definition)
    {
        var price = _options.Prices.TryGetValue(definition.Id, out var set) ? set : definition.DefaultPrice;
        return new StoreProduct(
            definition, string.Format(CultureInfo.InvariantCulture, _options.PriceFormat, price), price, _options.CurrencyCode);
    }

    protected override bool CanStart(out StoreStartFailure failure, out string message)
    {
        failure = StoreStartFailure.Unavailable;
        message = "";
        if (_failuresLeft <= 0)
        {
            return true;
        }

        _failuresLeft--;
        message = $"The test store fails to start ({_failuresLeft} more failures set).";
        return false;
    }

    private void Answer(StoreProduct product, int button)
    {
        _pending = null;
        switch (button)
        {
            case 0:
                var purchase = new StorePurchase(product, Guid.NewGuid().ToString("N"), "", Time.Now);
                purchase = purchase with { Token = "test:" + purchase.TransactionId };
                if (product.Definition.Kind != StoreProductKind.Consumable && !Record(purchase))
                {
                    RaisePurchaseFailed(product.Definition.Id, StorePurchaseFailure.Unknown, "The test store could not record the purchase.");
                    return;
                }

                RaisePurchaseCompleted(purchase);
                break;
            case 2:
                RaisePurchaseFailed(product.Definition.Id, StorePurchaseFailure.Declined, DeclinedMessage);
                break;
            default:
                RaisePurchaseFailed(product.Definition.Id, StorePurchaseFailure.Cancelled, "The purchase was cancelled.");
                break;
        }
    }

    private bool TryReadRecord(out List<RecordEntry> record)
    {
        record = [];
        if (!File.Exists(_options.RecordPath))
        {
            return true;
        }

        try
        {
            record = JsonSerializer.Deserialize<List<RecordEntry>>(File.ReadAllText(_options.RecordPath))?
                .Where(e => !string.IsNullOrEmpty(e.ProductId) && !string.IsNullOrEmpty(e.TransactionId)).ToList() ?? [];
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"[Store] the test store's record {_options.RecordPath} could not be read: {e.Message}");
            return false;
        }
    }

    private bool Record(StorePurchase purchase)
    {
        if (!TryReadRecord(out var record))
        {
            return false;
        }

        record.Add(new RecordEntry(purchase.Product.Definition.Id, purchase.TransactionId, purchase.Date));
        var temporary = _options.RecordPath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_options.RecordPath))!);
            File.WriteAllText(temporary, JsonSerializer.Serialize(record));
            File.Move(temporary, _options.RecordPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Store] the test store's record {_options.RecordPath} could not be written: {e.Message}");
            return false;
        }
    }

    private sealed record RecordEntry(string ProductId, string TransactionId, DateTime Date);
}
#endif
