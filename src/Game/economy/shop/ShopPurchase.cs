using Client.UI;
using Client.Views;
using Dravolt.Store;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine;
using Engine.UI;
using UI;

namespace Client.Shop;

/// <summary>
/// The shop's one purchase at a time: the store keeps a single result callback, so while one view buys, the
/// others' taps do nothing.
/// </summary>
public sealed class ShopPurchaseGate
{
    /// <summary>A purchase of one of the shop's views is under way.</summary>
    public bool IsBuying { get; set; }
}

/// <summary>A view's purchase: the mark, the connection and store check, the overlay and the call to the store.</summary>
internal sealed class ShopPurchase
{
    public const string Placement = "shop";
    public const string NoInternetReason = "no_internet";

    public bool IsBuying { get; private set; }

    public ShopPurchaseGate? Gate { get; set; }

    public bool IsBlocked => IsBuying || Gate is { IsBuying: true };

    /// <summary>The display price; empty while no store controller is installed.</summary>
    public static string PriceOf(string? productId) =>
        productId is null || StoreManager.GetController<ABaseIapController>() is null ? "" : StoreManager.GetPriceString(productId);

    /// <summary>
    /// Buys <paramref name="productId"/> when the network and the store are there; otherwise opens the
    /// connection-failure popup, whose try-again runs <paramref name="retry"/>.
    /// </summary>
    public void Buy(WindowsManager? windows, string productId, BuyProductSink sink, BuyProductSource source, Action retry, Action<bool> onBought)
    {
        if (!NetworkConnectionChecker.IsConnected || !StoreManager.IsInitialized)
        {
            windows?.OpenWindow<OopsWindow>().Initialize(retry, null, NoInternetReason, LockitKey.oops_title, LockitKey.oops_description, LockitKey.oops_btn);
            return;
        }

        SetBuying(true);
        windows?.OpenWindow<LoadingWindow>();
        StoreManager.BuyProduct(productId, Placement, sink, [source], onBought);
    }

    /// <summary>The purchase has answered: the overlay closes and taps are taken again.</summary>
    public void End(WindowsManager? windows)
    {
        windows?.Close<LoadingWindow>();
        SetBuying(false);
    }

    /// <summary>Clears the mark without an answer (the view is being unbound).</summary>
    public void Forget() => SetBuying(false);

    private void SetBuying(bool buying)
    {
        if (Gate is not null && (buying || IsBuying))
        {
            Gate.IsBuying = buying;
        }

        IsBuying = buying;
    }
}

/// <summary>The offer countdown of the shop's views, on the main timer's every-second event and one end call.</summary>
internal static class ShopOffer
{
    public static void ShowRemaining(Label? label, DateTime endTime)
    {
        if (label is not null)
        {
            label.Text = RewardsAfterShopLogic.FormatRemaining(endTime - Time.Now);
        }
    }

    /// <summary>Starts following an offer that ends at <paramref name="endTime"/>; the key of its end call, none without an offer.</summary>
    public static string? Subscribe(DateTime endTime, string? key, Action everySecond, Action onEnd)
    {
        if (endTime == DateTime.MinValue || key is null)
        {
            return null;
        }

        MainTimer.EverySecondTime -= everySecond;
        MainTimer.EverySecondTime += everySecond;
        MainTimer.Subscribe(key, onEnd, endTime);
        return key;
    }

    public static void Unsubscribe(string? key, Action everySecond)
    {
        MainTimer.EverySecondTime -= everySecond;
        if (key is not null)
        {
            MainTimer.Unsubscribe(key);
        }
    }
}

/// <summary>
/// The counters inside the economy's windows, which the window manager does not inject by itself. They only show the
/// counts there (they take no taps), so they get only what the counts need.
/// </summary>
internal static class ShopPanels
{
    public static void Inject(LivesPanel? lives, CrystalPanel? crystals)
    {
        if (InstantiateManager.Instance?.LifetimeScope is not { } scope)
        {
            return;
        }

        if (lives is not null && scope.TryResolve<ILivesCounter>(out var counter) && counter is not null)
        {
            lives.Construct(counter);
        }

        if (crystals is not null && scope.TryResolve<ICurrencyShop>(out var shop) && shop is not null)
        {
            crystals.Construct(shop);
        }
    }
}
