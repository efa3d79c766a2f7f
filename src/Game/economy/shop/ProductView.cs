using System.Globalization;
using Client.Core;
using Client.UI;
using Client.Views;
using Dravolt.Analytics;
using Dravolt.Localizations;
using Dravolt.Store;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Rendering;
using Engine.UI;
using UI;

namespace Client.Shop;

/// <summary>
/// One pack of the shop: its count and price, and a buy button that checks the connection and the store, opens
/// the loading overlay and buys through <see cref="StoreManager"/>, which grants the contents. While an offer
/// runs (a regular product and an end time), the regular price, the sale marks and a countdown show too.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class ProductView : Component, IAutoInjectable
{
    /// <summary>The shadow's alpha under the price, with or without an offer.</summary>
    public const float ShadowAlpha = 0.24f;

    public RectTransform? _rect;
    public Label? _counter;
    public Label? _price;
    public Button? _button;
    public Label? _originalPrice;
    public Label? _timerTitle;
    public GameObject? _saleObject;
    public GameObject? _timerObject;
    public GameObject? _originalPriceObject;
    public Graphic? _priceBg;
    public Graphic? _shadow;
    public Gradient? _bgGradient;
    public Color _priceBgColor = Color.White;
    public Color _salePriceBgColor = Color.White;

    private readonly ShopPurchase _purchase = new();
    private WindowsManager? _windowsManager;
    private string? _productId;
    private string? _productIdOriginal;
    private string? _placement;
    private string? _action;
    private int _count;
    private DateTime _endTime = DateTime.MinValue;
    private string? _subscribeKey;

    /// <summary>The view's rect.</summary>
    public RectTransform Rect => _rect ??= GetComponent<RectTransform>()!;

    /// <summary>The product the view sells, until it is disposed.</summary>
    public string? ProductId => _productId;

    /// <summary>The pack's count from the catalogue.</summary>
    public int Count => _count;

    /// <summary>A purchase of this view is under way.</summary>
    public bool IsBuying => _purchase.IsBuying;

    /// <summary>Shared by the shop's views: while one of them buys, the others' taps do nothing.</summary>
    public ShopPurchaseGate? Gate
    {
        get => _purchase.Gate;
        set => _purchase.Gate = value;
    }

    /// <summary>When the running offer ends; the earliest date when there is none.</summary>
    public DateTime EndTime
    {
        get => _endTime;
        set => _endTime = value;
    }

    [Inject]
    public void Construct(WindowsManager windowsManager) => _windowsManager = windowsManager;

    /// <summary>What buying <paramref name="productId"/> gets, as analytics describes it; empty for a product outside the packs.</summary>
    public static BuyProductSink GetSinkByProductId(string? productId) =>
        Descriptor(productId) is { } d ? new BuyProductSink(d.Resource, productId!) : new BuyProductSink("", "");

    /// <summary>What the purchase yields, as analytics describes it; empty for a product outside the packs.</summary>
    public static BuyProductSource GetSourceByProductId(string? productId) =>
        Descriptor(productId) is { } d
            ? new BuyProductSource(d.Resource, productId!, "unit", d.Amount)
            : new BuyProductSource("", "", "", 0);

    private static (string Resource, int Amount)? Descriptor(string? productId) => productId switch
    {
        "cristal_small_pack" or "coins_small_pack" => ("gems", 100),
        "cristal_medium_pack" or "coins_medium_pack" => ("gems", 350),
        "cristal_big_pack" or "cristal_big_pack_offer" or "coins_big_pack" or "coins_big_pack_offer" => ("gems", 600),
        "lives_small_pack" => ("lives", 3),
        "lives_medium_pack" => ("lives", 10),
        "lives_big_pack" or "lives_big_pack_offer" => ("lives", 20),
        _ => null,
    };

    /// <summary>Binds the view to <paramref name="productId"/>; in review mode without the offer countdown.</summary>
    public void Initialize(string productId, string? placement, string action, string? productIdOriginal, bool isReview)
    {
        if (isReview)
        {
            InitializeForReview(productId, placement, action, productIdOriginal);
            return;
        }

        Bind(productId, placement, action, productIdOriginal);
        UpdateOfferTime();
        UpdateView(true);
        Subscribe();
    }

    public void InitializeForReview(string productId, string? placement, string action, string? productIdOriginal)
    {
        Bind(productId, placement, action, productIdOriginal);
        UpdateView(false);
    }

    /// <summary>Shows the countdown to the offer's end.</summary>
    public void UpdateOfferTime() => ShopOffer.ShowRemaining(_timerTitle, _endTime);

    /// <summary>Shows price and count, and the offer's parts while there is a regular product.</summary>
    public void UpdateView(bool showTimer)
    {
        SetText(_price, ShopPurchase.PriceOf(_productId));
        _count = _productId is null ? 0 : GameConstants.Products.GetCount(_productId);
        SetText(_counter, _count.ToString(CultureInfo.InvariantCulture));
        var offer = _productIdOriginal is not null;
        _originalPriceObject?.SetActive(offer);
        _saleObject?.SetActive(offer);
        _timerObject?.SetActive(offer && showTimer);
        if (_bgGradient is not null)
        {
            _bgGradient.Enabled = offer;
        }

        var color = offer ? _salePriceBgColor : _priceBgColor;
        if (_priceBg is not null)
        {
            _priceBg.Color = color;
        }

        if (_shadow is not null)
        {
            _shadow.Color = color.WithAlpha(ShadowAlpha);
        }

        if (offer)
        {
            SetText(_originalPrice, ShopPurchase.PriceOf(_productIdOriginal));
        }
    }

    /// <summary>Follows the countdown every second and ends the offer at its end time; nothing without an offer.</summary>
    public void Subscribe() => _subscribeKey = ShopOffer.Subscribe(_endTime, _productId, UpdateOfferTime, ResetOffer) ?? _subscribeKey;

    /// <summary>The offer has ended: the regular product is sold again.</summary>
    public void ResetOffer()
    {
        if (_productIdOriginal is not null)
        {
            _productId = _productIdOriginal;
        }

        _productIdOriginal = null;
        UpdateView(true);
        Unsubscribe();
    }

    public void Unsubscribe()
    {
        ShopOffer.Unsubscribe(_subscribeKey, UpdateOfferTime);
        _subscribeKey = null;
    }

    public void OnClick()
    {
        if (_productId is null || _purchase.IsBlocked)
        {
            return;
        }

        AnalyticsManager.ShopScreenAction(_placement ?? "", _action ?? "", _count);
        _purchase.Buy(_windowsManager, _productId, GetSinkByProductId(_productId), GetSourceByProductId(_productId), OnClick, OnBought);
    }

    /// <summary>The store's answer: the overlay closes and the view takes taps again; a bought offer ends.</summary>
    public void OnBought(bool success)
    {
        _purchase.End(_windowsManager);
        if (success && _productIdOriginal is not null)
        {
            ResetOffer();
        }
    }

    /// <summary>Unbinds the view; a purchase result that still arrives only closes the overlay.</summary>
    public void Dispose()
    {
        _productId = null;
        _action = null;
        _placement = null;
        _button?.OnClick.RemoveListener(OnClick);
        _purchase.Forget();
        Unsubscribe();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Bind(string productId, string? placement, string action, string? productIdOriginal)
    {
        _productId = productId;
        _productIdOriginal = productIdOriginal;
        _placement = placement;
        _action = action;
        if (_button is not null)
        {
            _button.OnClick.RemoveListener(OnClick);
            _button.OnClick.AddListener(OnClick);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}

/// <summary>The remove-ads offer of the shop: bought as a pack is, hidden once the player owns no-ads.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class RemoveAdsProductView : Component, IAutoInjectable
{
    public const string RemoveAdsProductId = "remove_ads";

    /// <summary>The title's letter spacing in Hindi and in every other language.</summary>
    public const float HindiLetterSpacing = 12f;
    public const float DefaultLetterSpacing = -3.2f;

    public RectTransform? _rect;
    public Label? _textRemoveAds;
    public Label? _price;
    public Button? _button;
    public Label? _originalPrice;
    public Label? _timerTitle;
    public GameObject? _saleObjectWrapper;
    public GameObject? _defaultObjectWrapper;
    public GameObject? _timerObject;
    public GameObject? _originalPriceObject;
    public Image? _bg;
    public Sprite? _bgDefaultSprite;
    public Sprite? _bgOfferSprite;

    private readonly ShopPurchase _purchase = new();
    private WindowsManager? _windowsManager;
    private string? _productId;
    private string? _productIdOriginal;
    private string? _placement;
    private string? _action;
    private DateTime _endTime = DateTime.MinValue;
    private string? _subscribeKey;

    public RectTransform Rect => _rect ??= GetComponent<RectTransform>()!;

    public string? ProductId => _productId;

    public bool IsBuying => _purchase.IsBuying;

    /// <inheritdoc cref="ProductView.Gate"/>
    public ShopPurchaseGate? Gate
    {
        get => _purchase.Gate;
        set => _purchase.Gate = value;
    }

    /// <inheritdoc cref="ProductView.EndTime"/>
    public DateTime EndTime
    {
        get => _endTime;
        set => _endTime = value;
    }

    /// <summary>
    /// The letter spacing the title takes for the current language. Labels draw without letter spacing, so it is
    /// kept here for a text renderer that has it.
    /// </summary>
    public float TitleLetterSpacing { get; private set; } = DefaultLetterSpacing;

    [Inject]
    public void Construct(WindowsManager windowsManager) => _windowsManager = windowsManager;

    /// <summary>Binds the view as a pack binds; with no-ads owned it only hides itself.</summary>
    public void Initialize(string productId, string? placement, string action, string? productIdOriginal, bool isReview)
    {
        if (StoreManager.IsNoAds)
        {
            GameObject.SetActive(false);
            return;
        }

        GameObject.SetActive(true);
        if (isReview)
        {
            InitializeForReview(productId, placement, action, productIdOriginal);
        }
        else
        {
            Bind(productId, placement, action, productIdOriginal);
            UpdateOfferTime();
            UpdateView(true);
            Subscribe();
        }

        if (_textRemoveAds is not null)
        {
            TitleLetterSpacing = LocalizationManager.CurrentLanguage == "hi" ? HindiLetterSpacing : DefaultLetterSpacing;
        }
    }

    public void InitializeForReview(string productId, string? placement, string action, string? productIdOriginal)
    {
        Bind(productId, placement, action, productIdOriginal);
        UpdateView(false);
    }

    public void UpdateOfferTime() => ShopOffer.ShowRemaining(_timerTitle, _endTime);

    public void UpdateView(bool showTimer)
    {
        if (_price is not null)
        {
            _price.Text = ShopPurchase.PriceOf(_productId);
        }

        var offer = _productIdOriginal is not null;
        _originalPriceObject?.SetActive(offer);
        _timerObject?.SetActive(offer && showTimer);
        _saleObjectWrapper?.SetActive(offer);
        _defaultObjectWrapper?.SetActive(!offer);
        if (_bg is not null)
        {
            _bg.Sprite = offer ? _bgOfferSprite ?? _bg.Sprite : _bgDefaultSprite ?? _bg.Sprite;
        }

        if (offer && _originalPrice is not null)
        {
            _originalPrice.Text = ShopPurchase.PriceOf(_productIdOriginal);
        }
    }

    public void Subscribe() => _subscribeKey = ShopOffer.Subscribe(_endTime, _productId, UpdateOfferTime, ResetOffer) ?? _subscribeKey;

    public void ResetOffer()
    {
        if (_productIdOriginal is not null)
        {
            _productId = _productIdOriginal;
        }

        _productIdOriginal = null;
        UpdateView(true);
        Unsubscribe();
    }

    public void Unsubscribe()
    {
        ShopOffer.Unsubscribe(_subscribeKey, UpdateOfferTime);
        _subscribeKey = null;
    }

    public void OnClick()
    {
        if (_productId is null || _purchase.IsBlocked)
        {
            return;
        }

        AnalyticsManager.ShopScreenAction(_placement ?? "", _action ?? "", 1);
        _purchase.Buy(_windowsManager, _productId, new BuyProductSink("no_ads", RemoveAdsProductId),
            new BuyProductSource("no_ads", RemoveAdsProductId, "unit", 1), OnClick, OnBought);
    }

    /// <summary>The store's answer: the overlay closes; once no-ads is owned the offer hides.</summary>
    public void OnBought(bool success)
    {
        _purchase.End(_windowsManager);
        if (success && _productIdOriginal is not null)
        {
            ResetOffer();
        }

        GameObject.SetActive(!StoreManager.IsNoAds);
    }

    public void Dispose()
    {
        _productId = null;
        _action = null;
        _placement = null;
        _button?.OnClick.RemoveListener(OnClick);
        _purchase.Forget();
        Unsubscribe();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Bind(string productId, string? placement, string action, string? productIdOriginal)
    {
        _productId = productId;
        _productIdOriginal = productIdOriginal;
        _placement = placement;
        _action = action;
        if (_button is not null)
        {
            _button.OnClick.RemoveListener(OnClick);
            _button.OnClick.AddListener(OnClick);
        }
    }
}

/// <summary>A reward line of the chests' result: count, picture and currency; shown or hidden by a flag.</summary>
public class RewardedChestsRewardItemView : Component
{
    public Label? Counter;
    public Image? Image;
    public CurrencyType CurrencyType;
    public RectTransform? Rect;

    public void SetActive(bool active) => GameObject.SetActive(active);
}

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
