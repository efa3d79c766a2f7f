using Engine;
using Platform;
using Platform.Store;

namespace Dravolt.Store;

/// <summary>
/// The store's facade: windows ask it for prices, buy through it and listen to its events; the ad layer asks it
/// whether the player owns no-ads. It forwards to the one installed store controller. Main thread only.
/// </summary>
public static class StoreManager
{
    private static ABaseIapController? _controller;
    private static IIapPlatform? _platform;

    static StoreManager() => HostState.Register(typeof(StoreManager), ResetForTests);

    public static event Action? OnInitializeSuccess;

    public static event Action<DravoltInitializationFailureReason>? OnInitializationFailed;

    public static event Action<PurchaseResultType, DravoltProduct>? OnPurchaseProductSuccess;

    public static event Action<PurchaseResultType, DravoltProduct, DravoltPurchaseFailureReason>? OnPurchaseProductFailed;

    public static event Action<bool>? OnRestoreEnded;

    /// <summary>The controller's products and prices have arrived.</summary>
    public static event Action? OnAdditionalProductFetched;

    public static event Action<bool>? OnNoAdsChanged;

    public static event Action<bool>? OnSubscriptionChanged;

    /// <summary>The purchase service of this run, over the platform's store; made on the first read.</summary>
    /// <exception cref="InvalidOperationException">No purchase service is installed on the current host.</exception>
    public static IIapPlatform Platform => _platform ??= new PurchaseServicePlatform(PlatformServices.Get<IPurchaseService>());

    /// <summary>A controller is installed and its purchase service has started.</summary>
    public static bool IsInitialized => _controller is { IsInitialized: true };

    public static bool IsNoAds => _controller?.IsNoAds() ?? false;

    public static bool IsSubscribed => _controller?.IsSubscribed() ?? false;

    public static bool IsBuyingProcess => Controller.IsBuyingProcess;

    private static ABaseIapController Controller =>
        _controller ?? throw new InvalidOperationException("No store controller is installed: call StoreManager.Initialize first");

    /// <summary>Installs the controller, relays its events and starts its purchase service.</summary>
    public static void Initialize(ABaseIapController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _controller = controller;
        controller.OnInitializeSuccess += () => OnInitializeSuccess?.Invoke();
        controller.OnInitializationFailed += reason => OnInitializationFailed?.Invoke(reason);
        controller.OnPurchaseProductSuccess += (process, product) => OnPurchaseProductSuccess?.Invoke(process, product);
        controller.OnPurchaseProductFailed += (process, product, reason) => OnPurchaseProductFailed?.Invoke(process, product, reason);
        controller.OnRestoreEnded += success => OnRestoreEnded?.Invoke(success);
        controller.OnProductFetched += () => OnAdditionalProductFetched?.Invoke();
        controller.OnNoAdsChanged += value => OnNoAdsChanged?.Invoke(value);
        controller.OnSubscriptionChanged += value => OnSubscriptionChanged?.Invoke(value);
        controller.InternalInit();
    }

    /// <summary>The installed controller when it is a <typeparamref name="T"/>, else none.</summary>
    public static T? GetController<T>()
        where T : ABaseIapController => _controller as T;

    public static void BuyProduct(string productId, string? placement, BuyProductSink? sink, BuyProductSource[]? sources, Action<bool>? callback = null) =>
        Controller.BuyProduct(productId, placement, sink, sources, callback);

    public static void RestorePurchases() => Controller.RestorePurchases();

    public static DravoltProduct? GetProductInfo(string productId) => Controller.GetProductInfo(productId);

    public static string GetPriceString(string productId) => Controller.GetPriceString(productId);

    public static float? GetPriceNum(string productId) => Controller.GetPriceNum(productId);

    public static float? GetDefaultPriceNum(string productId) => Controller.GetDefaultPriceNum(productId);

    public static void AddAdditionalProducts(IReadOnlyList<DravoltBuilderProduct> products) => Controller.AddAdditionalProducts(products);

    public static string GetLastPlacement() => Controller.GetLastPlacement();

    public static BuyProductSink? GetLastSink() => Controller.GetLastSink();

    public static BuyProductSource[]? GetLastSources() => Controller.GetLastSources();

    internal static void ResetForTests()
    {
        _controller = null;
        _platform = null;
        OnInitializeSuccess = null;
        OnInitializationFailed = null;
        OnPurchaseProductSuccess = null;
        OnPurchaseProductFailed = null;
        OnRestoreEnded = null;
        OnAdditionalProductFetched = null;
        OnNoAdsChanged = null;
        OnSubscriptionChanged = null;
    }
}
