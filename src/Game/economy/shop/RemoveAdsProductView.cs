/*
 * Sells the remove-ads product on one shop card, at its regular price or as a timed offer beside
 * that price. Initialize hides the card when no-ads is owned; otherwise Bind stores the products,
 * UpdateView draws them and Subscribe follows the countdown, so EndTime has to be set beforehand.
 * A tap goes through OnClick to the shared ShopPurchase, whose answer returns to OnBought. A
 * regular product stored beside the sold one is what marks an offer; ResetOffer ends it, on the
 * timer's end call or after a successful purchase.
 */
using Dravolt.Analytics;
using Dravolt.Localizations;
using Dravolt.Store;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Rendering;
using Engine.UI;

namespace Client.Shop;

/// <summary>The remove-ads offer of the shop: bought as a pack is, hidden once the player owns no-ads.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class RemoveAdsProductView : Component, IAutoInjectable
{
    /// <summary>
    /// Names the purchase to analytics only; the product sent to the store is _productId, which may
    /// be an offer's.
    /// </summary>
    public const string RemoveAdsProductId = "remove_ads";

    /// <summary>The title's letter spacing in Hindi and in every other language.</summary>
    public const float HindiLetterSpacing = 12f;
    public const float DefaultLetterSpacing = -3.2f;

    /// <summary>
    /// Template parts may be null: UpdateView and Bind skip the ones that are missing, and Rect
    /// looks its component up on first use.
    /// </summary>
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
    /// <summary>
    /// Non-null exactly while an offer is shown; it holds the product to return to.
    /// </summary>
    private string? _productIdOriginal;
    private string? _placement;
    private string? _action;
    private DateTime _endTime = DateTime.MinValue;
    /// <summary>
    /// The key given to the main timer. It is remembered because ResetOffer changes _productId
    /// before it unsubscribes.
    /// </summary>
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
        // Review mode passes false, so an offer there shows both prices but no countdown.
        _timerObject?.SetActive(offer && showTimer);
        _saleObjectWrapper?.SetActive(offer);
        _defaultObjectWrapper?.SetActive(!offer);
        if (_bg is not null)
        {
            // An unset sprite leaves the current picture in place.
            _bg.Sprite = offer ? _bgOfferSprite ?? _bg.Sprite : _bgDefaultSprite ?? _bg.Sprite;
        }

        if (offer && _originalPrice is not null)
        {
            _originalPrice.Text = ShopPurchase.PriceOf(_productIdOriginal);
        }
    }

    /// <summary>
    /// Without an end time or a product the call gives null, and the key already held is kept so
    /// that Unsubscribe can still drop it.
    /// </summary>
    public void Subscribe() => _subscribeKey = ShopOffer.Subscribe(_endTime, _productId, UpdateOfferTime, ResetOffer) ?? _subscribeKey;

    /// <summary>
    /// Clearing the regular product before UpdateView is what hides the offer's parts: the timer
    /// needs both an offer and the flag, so passing true does not show it.
    /// </summary>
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

    /// <summary>
    /// Also serves as the try-again action of the connection popup, so a retry passes every check
    /// here and in Buy once more.
    /// </summary>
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

    /// <summary>
    /// Forget releases the shared gate if this view held it, so the shop's other views take taps
    /// again without waiting for the store's answer.
    /// </summary>
    public void Dispose()
    {
        _productId = null;
        _action = null;
        _placement = null;
        _button?.OnClick.RemoveListener(OnClick);
        _purchase.Forget();
        Unsubscribe();
    }

    /// <summary>
    /// The timer's event holds a delegate to this view and would go on calling it after
    /// destruction. Running this after Dispose is harmless, as the key is null by then.
    /// </summary>
    protected override void OnDestroy() => Unsubscribe();

    private void Bind(string productId, string? placement, string action, string? productIdOriginal)
    {
        _productId = productId;
        _productIdOriginal = productIdOriginal;
        _placement = placement;
        _action = action;
        if (_button is not null)
        {
            // Removed before it is added, so binding again leaves a single listener.
            _button.OnClick.RemoveListener(OnClick);
            _button.OnClick.AddListener(OnClick);
        }
    }
}
