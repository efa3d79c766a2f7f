/*
 * Puts an IapController over the scripted purchase service so that tests can drive purchases and
 * read the outcome. The constructor builds the currency services and looks the purchase service
 * up; Start subscribes to StoreManager and then initializes it with the controller. Buy carries
 * one purchase from the request to its completion, while Events gathers what StoreManager raised
 * as plain strings in order.
 */
using Client.Store;
using Dravolt.Store;
using Game.Tests.Shell.Currency;
using Platform;
using Platform.Store;

namespace Game.Tests.Economy.Store;

/// <summary>The currency services with the game's store controller installed over the scripted store.</summary>
internal sealed class StoreHost : IDisposable
{
    public StoreHost(int startFailures = 0, double step = 0.1)
    {
        Currency = new CurrencyHost(step);
        // The cast throws unless the registered purchase service is the scripted one.
        // StartFailures has to be set before Start, which is where the store begins to initialize.
        Service = (ScriptedPurchaseService)PlatformServices.Get<IPurchaseService>();
        Service.StartFailures = startFailures;
        Controller = new IapController(StoreManager.Platform);
    }

    public CurrencyHost Currency { get; }

    public ScriptedPurchaseService Service { get; }

    public IapController Controller { get; }

    public List<string> Events { get; } = [];

    /// <summary>Installs the controller (which starts the store), recording the facade's events.</summary>
    public StoreHost Start()
    {
        // The handlers go on before Initialize so that events raised during the start itself are
        // recorded too.
        StoreManager.OnInitializeSuccess += () => Events.Add("started");
        StoreManager.OnInitializationFailed += reason => Events.Add($"start failed {reason}");
        StoreManager.OnPurchaseProductSuccess += (process, product) => Events.Add($"success {process} {product}");
        StoreManager.OnPurchaseProductFailed += (process, product, reason) => Events.Add($"failed {process} {product} {reason}");
        StoreManager.OnRestoreEnded += success => Events.Add($"restore ended {success}");
        StoreManager.OnAdditionalProductFetched += () => Events.Add("fetched");
        StoreManager.OnNoAdsChanged += value => Events.Add($"no ads {value}");
        StoreManager.Initialize(Controller);
        return this;
    }

    /// <summary>Buys <paramref name="productId"/> and lets the store complete it under <paramref name="transactionId"/>; the result callback's answers.</summary>
    public List<bool> Buy(string productId, string transactionId)
    {
        var answers = new List<bool>();
        StoreManager.BuyProduct(productId, "shop", new BuyProductSink("pack", productId), [], answers.Add);
        // A request that never reached the service has left no "buy" call, so there is nothing to
        // complete and the list holds just what the callback has answered.
        if (Service.Calls.Contains("buy " + productId))
        {
            Service.Complete(productId, transactionId);
        }

        return answers;
    }

    public void Dispose() => Currency.Dispose();
}
