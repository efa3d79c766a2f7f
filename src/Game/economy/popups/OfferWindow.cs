/*
 * Decides when a one-product offer is due, shows its contents and price, and runs the purchase. A
 * caller can ask IsTimeToShow first, and calls Initialize to fill the labels and store the hide
 * callback. Showing the window binds Buy and subscribes to the store's failure event, and starting
 * to hide undoes both. A purchase reports back through OnBought, while the failure event
 * separately decides whether the popup should close. The _isBuying flag ties these paths together
 * by blocking both buttons until the result arrives.
 */
using System.Globalization;
using Client.Core;
using Client.Views;
using Dravolt.Analytics;
using Dravolt.Localizations;
using Dravolt.Store;
using Dravolt.Windows;
using Engine;
using Engine.UI;
using UI;

namespace Client.Popups;

/// <summary>
/// A one-product offer of lives and crystals for money ("special_offer"), due after some levels or after the
/// tutorial as the remote configuration says. The store grants the contents; the popup closes on a purchase and on
/// a failure that leaves nothing to retry.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class SpecialOfferWindow : BaseWindowAnimatedPosAlpha
{
    public const string Product = "special_offer";

    public Label? _livesCounterText;
    public Label? _crystalsCounterText;
    public Label? _priceText;
    public Button? _buyButton;
    public Button? _backButton;

    /// <summary>
    /// Set just before the store call; cleared by the result, by either answer to the connection
    /// popup and again once hidden, since the window is kept for reuse.
    /// </summary>
    private bool _isBuying;
    private int _livesCount;
    private int _crystalsCount;
    private Action? _onHidden;
    private string _placement = "";

    /// <summary>A purchase is under way: the buttons do nothing.</summary>
    public bool IsBuying => _isBuying;

    /// <summary>The offered lives and crystals.</summary>
    public (int Lives, int Crystals) Offered => (_livesCount, _crystalsCount);

    /// <summary>Whether the offer is due at <paramref name="placement"/> ("end_level" or "end_tutor").</summary>
    public static bool IsTimeToShow(string placement)
    {
        // Zero or a negative remote value switches the offer off for both placements, as does
        // IsNoAds.
        if (RemoteInfo.GetInt(RemoteKey.special_offer_enable) <= 0 || StoreManager.IsNoAds)
        {
            return false;
        }

        switch (placement)
        {
            case GameConstants.SpecialOfferPlacement.LevelEnd:
                var levels = RemoteInfo.GetString(RemoteKey.special_offer_levels);
                if (string.IsNullOrEmpty(levels))
                {
                    return false;
                }

                var level = AppData.PlayerLevel.ToString(CultureInfo.InvariantCulture);
                // Whole entries are compared, not substrings: "5,10" matches level 10 but not
                // level 1. Spaces are not trimmed, so "5, 10" does not match level 10.
                return levels.Split(',').Contains(level, StringComparer.Ordinal);
            case GameConstants.SpecialOfferPlacement.TutorialEnd:
                return RemoteInfo.GetInt(RemoteKey.special_offer_enable_after_tutor) > 0;
            default:
                return false;
        }
    }

    /// <summary>Prepares one opening reported under <paramref name="placement"/>; <paramref name="onHidden"/> runs once it has hidden.</summary>
    public void Initialize(string placement, Action? onHidden)
    {
        _onHidden = onHidden;
        // These counts are for display and Offered; Buy passes the store neither of them.
        _livesCount = RemoteInfo.GetInt(RemoteKey.special_offer_lives_count);
        _crystalsCount = RemoteInfo.GetInt(RemoteKey.special_offer_crystals_count);
        SetText(_livesCounterText, _livesCount.ToString(CultureInfo.InvariantCulture));
        SetText(_crystalsCounterText, _crystalsCount.ToString(CultureInfo.InvariantCulture));
        SetText(_priceText, StoreManager.IsInitialized ? StoreManager.GetPriceString(Product) : "");
        _placement = placement ?? "";
        AnalyticsManager.SpecialOfferPopupShow();
    }

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        // Wired with the window and not unbound on hiding, unlike the buy button, which is bound
        // for each showing.
        _backButton?.OnClick.AddListener(OnBackButton);
    }

    public override void OnShowed()
    {
        base.OnShowed();
        PopupFlow.Bind(_buyButton, Buy);
        // Removing first keeps a single subscription if the window is shown again; removing an
        // absent handler does nothing.
        StoreManager.OnPurchaseProductFailed -= OnPurchaseFailed;
        StoreManager.OnPurchaseProductFailed += OnPurchaseFailed;
    }

    public override void OnStartHide()
    {
        base.OnStartHide();
        PopupFlow.Unbind(_buyButton, Buy);
        StoreManager.OnPurchaseProductFailed -= OnPurchaseFailed;
    }

    public override void OnHided()
    {
        // The field is cleared before the call, so a callback that initialises the window again
        // keeps its new callback.
        var onHidden = _onHidden;
        _onHidden = null;
        onHidden?.Invoke();
        base.OnHided();
        _isBuying = false;
    }

    public void Buy()
    {
        if (_isBuying)
        {
            return;
        }

        AnalyticsManager.SpecialOfferAction(GameConstants.Analytics.Params.BuyKey, _placement);
        if (!PopupFlow.CanBuy)
        {
            // The flag is still false here. Trying again runs Buy from the top, so the connection
            // is checked and the buy action reported once more.
            PopupFlow.OpenNoInternet(WindowsManager, () =>
            {
                _isBuying = false;
                Buy();
            }, () => _isBuying = false);
            return;
        }

        // Set before calling the store, so a result delivered during the call is not overwritten
        // afterwards.
        _isBuying = true;
        WindowsManager?.OpenWindow<LoadingWindow>();
        // The product id also serves as the purchase placement.
        StoreManager.BuyProduct(Product, Product,
            new BuyProductSink(GameConstants.Analytics.Params.SpecialKey, Product),
            [new BuyProductSource(GameConstants.Analytics.Params.SpecialKey, Product, GameConstants.Analytics.Params.UnitKey, 3)],
            OnBought);
    }

    protected override void OnDestroy()
    {
        // The event is static and would keep a destroyed window referenced if it never started
        // hiding.
        StoreManager.OnPurchaseProductFailed -= OnPurchaseFailed;
        base.OnDestroy();
    }

    /// <summary>
    /// On failure the popup stays open for another try, unless OnPurchaseFailed closes it.
    /// </summary>
    private void OnBought(bool success)
    {
        WindowsManager?.Close<LoadingWindow>();
        if (success)
        {
            base.Close();
        }

        _isBuying = false;
    }

    private void OnPurchaseFailed(PurchaseResultType process, DravoltProduct product, DravoltPurchaseFailureReason reason)
    {
        // Other reasons leave the offer open, so the player can press buy again.
        if (reason is DravoltPurchaseFailureReason.PurchasingUnavailable or DravoltPurchaseFailureReason.ProductUnavailable
            or DravoltPurchaseFailureReason.UserCancelled)
        {
            base.Close();
        }
    }

    private void OnBackButton()
    {
        if (_isBuying)
        {
            return;
        }

        // Reported here and not on closing in general, so a close after a purchase or failure does
        // not count as the player's refusal.
        AnalyticsManager.SpecialOfferAction(GameConstants.Analytics.Params.CloseKey, _placement);
        Close();
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>The popup's template: the title, the lives and the crystals offered, the buy button showing the price, a back button.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<SpecialOfferWindow>(root => PopupTemplates.Build<SpecialOfferWindow>(root, LockitKey.special_offer_title, (window, parts) =>
        {
            window._livesCounterText = PopupTemplates.Amount(parts, "Lives", CurrencyArt.Heart).Text;
            window._crystalsCounterText = PopupTemplates.Amount(parts, "Crystals", CurrencyArt.Gem).Text;
            PopupTemplates.Localized(parts.Label("NoAds", LockitKey.special_offer_no_ads.Translate(), Theme.Text.Strong).Align(TextAlignment.Center),
                LockitKey.special_offer_no_ads);
            (window._buyButton, window._priceText) = PopupTemplates.Button(parts, "Buy", ButtonStyle.Primary);
            // Replaces the shared corner button, turned off below, so that closing goes through
            // OnBackButton and its purchase check.
            window._backButton = PopupTemplates.CloseButton(parts, "Back");
        }, closeButton: false)).Template;
}
