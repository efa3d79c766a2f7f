/*
 * Turns the notices of a purchase service into granted contents, stored flags, cached prices and
 * events. The constructor subscribes to the service, Initialize starts it, and a failed start
 * books its own retry. BuyProduct and RestorePurchases record what is under way and pass the
 * request on; the result comes back through the success or failure handler, which uses
 * CurrentPurchaseProcess and the stored callback to tell whom it concerns. Refused requests and
 * refused completions end in that same failure handler. Fetched prices are kept in memory and in
 * prefs, so they can be shown before the service has started.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Dravolt.Analytics;
using Dravolt.Tools;
using Engine;
using Engine.Logging;
using Engine.Storage;

namespace Dravolt.Store;

/// <summary>
/// A store controller over one purchase service: it owns the catalogue, caches display prices, remembers the
/// context of the last purchase, grants the no-ads and subscription contents and hands every other content to
/// the subclass, and relays the outcome as events. Each transaction is granted once; a restore grants only what
/// a non-consumable carries. Main thread only.
/// </summary>
public abstract partial class ABaseIapController
{
#pragma warning disable CA1707, SA1310 // the constants' names as the store knows them
    /// <summary>
    /// The product id fills the placeholder, so lives_small_pack is stored under
    /// last_price_lives_small_pack. Changing the format orphans the prices already stored on
    /// devices.
    /// </summary>
    public const string LAST_PRICE_PREFS_KEY = "last_price_{0}";
    public const string LAST_PRICE_NUM_PREFS_KEY = "last_price_num_{0}";
    public const string RE_INITIALIZE_MODULE = "reinitialize_maintimer_key";
#pragma warning restore CA1707, SA1310

    /// <summary>
    /// GrantFlag sets this flag and IsNoAds reads it back from prefs, so the grant outlasts a
    /// restart without asking the service.
    /// </summary>
    public const string NoAdsPrefsKey = "purchase_no_ads";
    public const string SubscriptionPrefsKey = "purchase_subscription";

    /// <summary>Seconds until a purchase service that failed to start is started again.</summary>
    public const int RetryDelaySeconds = 60;

#pragma warning disable SA1401, IDE1006 // the controller's state as subclasses know it
    protected readonly IIapPlatform _iapPlatform;
    protected readonly List<DravoltBuilderProduct> _dravoltBuilderProduct;
    protected readonly HashSet<string> _noAdsProducts;
    protected readonly string? _subscriptionId;
    protected readonly Dictionary<string, string> _costs = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, float> _costNums = new(StringComparer.Ordinal);
    /// <summary>
    /// Raised by BuyProduct and RestorePurchases just before they call the service; the success and
    /// failure handlers lower it before they tell anyone.
    /// </summary>
    protected bool _currentBuyingProcess;
    /// <summary>
    /// Belongs to the latest BuyProduct call, which replaces it even with null; RestorePurchases
    /// drops it.
    /// </summary>
    protected Action<bool>? _localBoughtCallback;
    /// <summary>
    /// Placement, sources and sink describe the latest BuyProduct call, refused ones included.
    /// Neither a completion nor a restore clears them, so they can still be read while the outcome
    /// is handled.
    /// </summary>
    protected string _lastPlacement = "none";
    protected BuyProductSource[]? _lastSources;
    protected BuyProductSink? _lastSink;
#pragma warning restore SA1401, IDE1006

    protected ABaseIapController(IIapPlatform iapPlatform, IEnumerable<DravoltBuilderProduct> products)
    {
        ArgumentNullException.ThrowIfNull(iapPlatform);
        ArgumentNullException.ThrowIfNull(products);
        _iapPlatform = iapPlatform;
        _dravoltBuilderProduct = [.. products];
        // Worked out once from the catalogue; ids are compared ordinally, so their case matters.
        _noAdsProducts = new HashSet<string>(
            _dravoltBuilderProduct.Where(p => p.ProductFuncType == DravoltProductFuncType.NoAds).Select(p => p.Id), StringComparer.Ordinal);
        // The first subscription in catalogue order is the one that sets the subscription flag;
        // with none in the catalogue this stays null.
        _subscriptionId = _dravoltBuilderProduct.FirstOrDefault(p => p.ProductType == DravoltProductType.Subscription)?.Id;
        _iapPlatform.OnInitialized += OnInitializedHandler;
        _iapPlatform.OnInitializeFailed += OnInitializeFailedHandler;
        _iapPlatform.OnPurchaseSuccess += OnPurchaseSuccessHandler;
        _iapPlatform.OnPurchaseFailed += OnPurchaseFailedHandler;
        _iapPlatform.OnRestoreEnded += OnRestoreEndedHandler;
        _iapPlatform.OnProductsFetched += OnProductFetchedHandler;
    }

    public event Action? OnInitializeSuccess;

    public event Action<DravoltInitializationFailureReason>? OnInitializationFailed;

    public event Action<PurchaseResultType, DravoltProduct, DravoltPurchaseFailureReason>? OnPurchaseProductFailed;

    public event Action<PurchaseResultType, DravoltProduct>? OnPurchaseProductSuccess;

    public event Action<bool>? OnRestoreEnded;

    /// <summary>
    /// Raised after the whole batch has been cached and saved, so a listener that asks for a price
    /// gets the new one.
    /// </summary>
    public event Action? OnProductFetched;

    /// <summary>
    /// GrantFlag raises it with true when the flag is first set, and again on each restore of a
    /// no-ads product.
    /// </summary>
    public event Action<bool>? OnNoAdsChanged;

    public event Action<bool>? OnSubscriptionChanged;

    /// <summary>What a completion notice belongs to; a restore until the first purchase is started.</summary>
    public PurchaseResultType CurrentPurchaseProcess { get; protected set; } = PurchaseResultType.recovery_process;

    /// <summary>A purchase or a restore is under way.</summary>
    public bool IsBuyingProcess => _currentBuyingProcess;

    /// <summary>The purchase service has started.</summary>
    public bool IsInitialized => _iapPlatform.IsInitialized;

    /// <summary>The catalogue, in its order.</summary>
    public IReadOnlyList<DravoltBuilderProduct> Products => _dravoltBuilderProduct;

    public virtual bool IsNoAds() => PrefsExtensions.GetBool(NoAdsPrefsKey);

    public virtual bool IsSubscribed() => PrefsExtensions.GetBool(SubscriptionPrefsKey);

    /// <summary>Starts the purchase service (the target of the retry after a failed start).</summary>
    public void Initialize() => InternalInit();

    public virtual void InternalInit() => _iapPlatform.Initialize(_dravoltBuilderProduct);

    /// <summary>
    /// The context is stored before the checks, so a refusal reaches this call's callback rather
    /// than the previous one's. Both refusals run the failure handler before this method returns.
    /// </summary>
    public virtual void BuyProduct(string productId, string? placement, BuyProductSink? sink, BuyProductSource[]? sources, Action<bool>? callback = null)
    {
        _localBoughtCallback = callback;
        _lastPlacement = string.IsNullOrEmpty(placement) ? "none" : placement;
        _lastSources = sources;
        _lastSink = sink;
        if (!_iapPlatform.IsInitialized)
        {
            OnPurchaseFailedHandler(GetProductInfo(productId) ?? Unknown(productId), DravoltPurchaseFailureReason.PurchasingUnavailable);
            return;
        }

        // The empty test has to come first: without a subscription in the catalogue, the base
        // IsOffered would compare a null id with a null subscription id and call it offered.
        if (string.IsNullOrEmpty(productId) || !IsOffered(productId))
        {
            // Nothing would be granted for it: it is not sold.
            Log.Warning($"[Store] {productId} has no contents and is not offered");
            OnPurchaseFailedHandler(GetProductInfo(productId) ?? Unknown(productId), DravoltPurchaseFailureReason.ProductUnavailable);
            return;
        }

        // Set before the service is called, so an answer raised from within that call already
        // finds the right process.
        _currentBuyingProcess = true;
        CurrentPurchaseProcess = PurchaseResultType.purchase_process;
        _iapPlatform.BuyProduct(productId);
    }

    /// <summary>
    /// Before the service has started this does nothing and raises no event. Otherwise each
    /// restored product comes through the success handler on its own.
    /// </summary>
    public virtual void RestorePurchases()
    {
        if (!_iapPlatform.IsInitialized)
        {
            return;
        }

        // Without this, restored products would report success to whoever made the last purchase.
        _localBoughtCallback = null;
        _currentBuyingProcess = true;
        CurrentPurchaseProcess = PurchaseResultType.recovery_process;
        _iapPlatform.RestorePurchases();
    }

    public virtual void AddAdditionalProducts(IReadOnlyList<DravoltBuilderProduct> products)
    {
        ArgumentNullException.ThrowIfNull(products);
        _iapPlatform.AddProducts(products);
    }

    /// <summary>The service's product for the id, else one made from the catalogue entry, else none.</summary>
    public virtual DravoltProduct? GetProductInfo(string productId)
    {
        if (string.IsNullOrEmpty(productId))
        {
            return null;
        }

        DravoltProduct? product = null;
        try
        {
            // A service that throws is treated like one that returns null: the catalogue entry
            // below stands in, and the caller sees null only for an id missing from both.
            product = _iapPlatform.GetProduct(productId);
        }
#pragma warning disable CA1031 // a failing service counts as one that does not know the product
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Warning($"[Store] the purchase service could not give {productId}: {e.Message}");
        }

        return product ?? (Entry(productId) is { } entry ? new DravoltProduct(entry) : null);
    }

    /// <summary>
    /// Tries this session's fetched price, then the one stored by an earlier fetch, then the
    /// service, then the catalogue default. A stored price therefore wins over the service until
    /// the next fetch replaces it. An unknown id gives an empty string.
    /// </summary>
    public virtual string GetPriceString(string productId)
    {
        if (string.IsNullOrEmpty(productId))
        {
            return "";
        }

        if (_costs.TryGetValue(productId, out var cost))
        {
            return cost;
        }

        var key = string.Format(CultureInfo.InvariantCulture, LAST_PRICE_PREFS_KEY, productId);
        if (Prefs.HasKey(key))
        {
            return Prefs.GetString(key);
        }

        if (_iapPlatform.IsInitialized)
        {
            return GetProductInfo(productId)?.ProductMetadata.priceString ?? "";
        }

        // Reached only while the service is not started. The invariant culture keeps the decimal
        // point, so a default of 4.99 shows as $4.99 in every locale.
        return Entry(productId) is { } entry ? "$" + entry.DefaultPrice.ToString(CultureInfo.InvariantCulture) : "";
    }

    /// <summary>
    /// Follows the order of GetPriceString, so text and number come from the same source; null
    /// means that no price is known, which differs from a price of zero.
    /// </summary>
    public virtual float? GetPriceNum(string productId)
    {
        if (string.IsNullOrEmpty(productId))
        {
            return null;
        }

        if (_costNums.TryGetValue(productId, out var cost))
        {
            return cost;
        }

        var key = string.Format(CultureInfo.InvariantCulture, LAST_PRICE_NUM_PREFS_KEY, productId);
        if (Prefs.HasKey(key))
        {
            return Prefs.GetFloat(key);
        }

        if (!_iapPlatform.IsInitialized)
        {
            return GetDefaultPriceNum(productId);
        }

        return GetProductInfo(productId) is { } product ? (float)product.ProductMetadata.localizedPrice : null;
    }

    public virtual float? GetDefaultPriceNum(string productId) => Entry(productId)?.DefaultPrice;

    public string GetLastPlacement() => _lastPlacement;

    public BuyProductSink? GetLastSink() => _lastSink;

    public BuyProductSource[]? GetLastSources() => _lastSources;

    /// <summary>
    /// Tells whether the product is the catalogue's subscription, not whether the player owns it;
    /// IsSubscribed answers that.
    /// </summary>
    public virtual bool HasSubscription(DravoltProduct product) =>
        product is not null && string.Equals(product.ProductDefinition.id, _subscriptionId, StringComparison.Ordinal);

    /// <summary>Whether buying the product grants something; a product that grants nothing is not sold.</summary>
    public virtual bool IsOffered(string productId) =>
        _noAdsProducts.Contains(productId) || string.Equals(productId, _subscriptionId, StringComparison.Ordinal);

    protected virtual void OnPurchaseSuccessHandler(DravoltProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        _currentBuyingProcess = false;
        var id = product.ProductDefinition.id;
        // Kept in a local because a listener or the subclass may start another purchase during the
        // grant, which would change CurrentPurchaseProcess before the switch and the final event
        // use it.
        var process = CurrentPurchaseProcess;
        var entry = Entry(id);
        // The catalogue's type wins over the service's, which counts only for an id the catalogue
        // lacks.
        var consumable = (entry?.ProductType ?? product.ProductDefinition.type) == DravoltProductType.Consumable;
        // True only for a non-consumable in a recovery; it may be granted again under a known
        // transaction. A consumable arriving then is handled like a purchase: granted if its
        // transaction is new, refused if it was seen.
        var restoring = process == PurchaseResultType.recovery_process && !consumable;
        if (string.IsNullOrEmpty(product.TransactionId))
        {
            Log.Warning($"[Store] a completed {id} has no transaction id: nothing is granted");
            OnPurchaseFailedHandler(product, DravoltPurchaseFailureReason.SignatureInvalid);
            return;
        }

        if (!restoring && GrantedTransactions.Contains(product.TransactionId))
        {
            Log.Warning($"[Store] the transaction of {id} was granted before: nothing is granted again");
            OnPurchaseFailedHandler(product, DravoltPurchaseFailureReason.DuplicateTransaction);
            return;
        }

        // The base IsOffered knows only no-ads and subscription ids, so a subclass that sells
        // other packs must widen it or their completions are refused here.
        if (entry is null || !IsOffered(id))
        {
            Log.Warning($"[Store] a completed {id} has no contents: nothing is granted");
            OnPurchaseFailedHandler(product, DravoltPurchaseFailureReason.ProductUnavailable);
            return;
        }

        // Recorded before anything is handed out, so a repeated notice that arrives during the
        // grant is refused as a duplicate.
        if (!restoring)
        {
            GrantedTransactions.Add(product.TransactionId);
        }

        if (_noAdsProducts.Contains(id))
        {
            GrantFlag(NoAdsPrefsKey, process, OnNoAdsChanged);
        }

        if (string.Equals(id, _subscriptionId, StringComparison.Ordinal))
        {
            GrantFlag(SubscriptionPrefsKey, process, OnSubscriptionChanged);
        }

        // Runs for no-ads and subscription products too, after their flags are set.
        OnSuccessPurchaseCustomProduct(product);
        switch (process)
        {
            case PurchaseResultType.recovery_process:
                AnalyticsManager.SendRestore();
                break;
            case PurchaseResultType.purchase_process:
                AnalyticsManager.SendPurchase(product);
                break;
            default:
                break;
        }

        // Comes after the grants, so listeners and then the buyer's callback see the new state.
        OnPurchaseProductSuccess?.Invoke(process, product);
        _localBoughtCallback?.Invoke(true);
    }

    /// <summary>Grants the game's contents of a completed product (the no-ads content is granted already).</summary>
    protected abstract void OnSuccessPurchaseCustomProduct(DravoltProduct product);

    /// <summary>
    /// Serves the service's own failures as well as the refusals made by BuyProduct and the success
    /// handler. The flag drops first, so a listener may start a new purchase.
    /// </summary>
    protected virtual void OnPurchaseFailedHandler(DravoltProduct product, DravoltPurchaseFailureReason reason)
    {
        _currentBuyingProcess = false;
        OnPurchaseProductFailed?.Invoke(CurrentPurchaseProcess, product, reason);
        _localBoughtCallback?.Invoke(false);
    }

    protected virtual void OnProductFetchedHandler()
    {
        if (!_iapPlatform.IsInitialized)
        {
            return;
        }

        foreach (var product in _iapPlatform.GetProducts())
        {
            try
            {
                var id = product.ProductDefinition.id;
                var text = product.ProductMetadata.priceString;
                // A price without a currency gets a dollar sign: 4.99 becomes $4.99, while a text
                // with a symbol, a comma or a space is left as it is.
                if (BareNumber().IsMatch(text))
                {
                    text = "$" + text;
                }

                // Read before the first write, so a product that throws here keeps its earlier
                // text and number together.
                var number = (float)product.ProductMetadata.localizedPrice;
                _costs[id] = text;
                _costNums[id] = number;
                Prefs.SetString(string.Format(CultureInfo.InvariantCulture, LAST_PRICE_PREFS_KEY, id), text);
                Prefs.SetFloat(string.Format(CultureInfo.InvariantCulture, LAST_PRICE_NUM_PREFS_KEY, id), number);
            }
#pragma warning disable CA1031 // one unreadable product is skipped, the others are kept
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Warning($"[Store] a fetched product could not be read: {e.Message}");
            }
        }

        Prefs.Save();
        OnProductFetched?.Invoke();
    }

    /// <summary>
    /// Gives the failure event a product to carry when neither the service nor the catalogue knows
    /// the id; a null id becomes an empty one.
    /// </summary>
    private static DravoltProduct Unknown(string? productId) =>
        new(new DravoltProductDefinition(productId ?? "", productId ?? "", DravoltProductType.Consumable, false), new DravoltProductMetadata("", null, null, "", 0m));

    [GeneratedRegex(@"^\d+(\.\d+)?$", RegexOptions.CultureInvariant)]
    private static partial Regex BareNumber();

    /// <summary>
    /// A repeated purchase stays silent because the flag was already set, while a restore always
    /// notifies. The flag is written before the event, so listeners read the new value.
    /// </summary>
    private static void GrantFlag(string key, PurchaseResultType process, Action<bool>? changed)
    {
        var had = PrefsExtensions.GetBool(key);
        PrefsExtensions.SetBool(key, true);
        if (!had || process == PurchaseResultType.recovery_process)
        {
            changed?.Invoke(true);
        }

        Prefs.Save();
    }

    private DravoltBuilderProduct? Entry(string productId) =>
        _dravoltBuilderProduct.FirstOrDefault(p => string.Equals(p.Id, productId, StringComparison.Ordinal));

    private void OnInitializedHandler() => OnInitializeSuccess?.Invoke();

    private void OnInitializeFailedHandler(DravoltInitializationFailureReason reason)
    {
        OnInitializationFailed?.Invoke(reason);
        // Calls Initialize again 60 seconds from now; if that start fails too, the notice leads
        // back here and the next attempt is booked.
        MainTimer.Subscribe(RE_INITIALIZE_MODULE, Initialize, Time.Now.AddSeconds(RetryDelaySeconds));
    }

    private void OnRestoreEndedHandler(bool success)
    {
        if (!success)
        {
            _currentBuyingProcess = false;
        }

        OnRestoreEnded?.Invoke(success);
    }
}
