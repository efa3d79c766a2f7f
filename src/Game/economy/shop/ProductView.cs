using System.Globalization;
using Client.Core;
using Dravolt.Analytics;
using Dravolt.Store;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.UI;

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
