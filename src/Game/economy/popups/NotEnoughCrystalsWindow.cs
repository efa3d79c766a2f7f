using System.Globalization;
using Client.Core;
using Client.Shop;
using Dravolt.Analytics;
using Dravolt.Localizations;
using Dravolt.Store;
using Dravolt.Tools.Extensions;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Tweens;
using Engine.UI;
using UI;

namespace Client.Popups;

/// <summary>
/// Offered when the player wants to spend crystals they do not have: the small crystal pack for money and the
/// remote "not_enough_crystal_reward_count" crystals for a rewarded ad. The close callback runs once after the
/// popup has hidden, however it ended; the opener checks the crystals itself.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class NotEnoughCrystalsWindow : BaseWindowAnimatedPosAlpha
{
    public const string RewardButtonTitleTemplateKey = "not_enough_crystals_btn_2";
    public const string Product = "cristal_small_pack";
    public const string PurchasePlacement = "not_enough_cristals_popup";

    [Inject]
    public ShopContainer? _shopContainer;

    [Inject]
    public AppData? _appData;

    public Label? _priceText;
    public Button? _buyButton;
    public Label? _rewardTitleText;
    public Button? _rewardButton;

    private Action? _onClosed;
    private string _placement = "";
    private bool _isBuying;

    /// <summary>A purchase or an ad is under way: every button does nothing.</summary>
    public bool IsBuying => _isBuying;

    /// <summary>Prepares one opening from <paramref name="placement"/>, which is also the ad placement.</summary>
    public void Initialize(string placement, Action? onClosed)
    {
        PopupFlow.SetInput(_contentCanvasGroup, true);
        _placement = placement ?? "";
        _onClosed = onClosed;
        if (_priceText is not null)
        {
            _priceText.Text = StoreManager.IsInitialized ? StoreManager.GetPriceString(Product) : "";
        }

        if (_rewardTitleText is not null)
        {
            _rewardTitleText.Text = string.Format(CultureInfo.InvariantCulture, RewardButtonTitleTemplateKey.Translate(),
                RemoteInfo.GetInt(RemoteKey.not_enough_crystal_reward_count));
        }

        PopupFlow.Bind(_buyButton, OnClickBuyByMoney);
        PopupFlow.Bind(_rewardButton, OnRewardBtnClick);
        AnalyticsManager.OutOfGemsPopupShow();
        _isBuying = false;
    }

    public void OnClickBuyByMoney()
    {
        if (_isBuying)
        {
            return;
        }

        AnalyticsManager.OutOfGemsPopupAction(GameConstants.Analytics.Params.BuyKey);
        if (!PopupFlow.CanBuy)
        {
            PopupFlow.OpenNoInternet(WindowsManager, () =>
            {
                _isBuying = false;
                OnClickBuyByMoney();
            }, () => _isBuying = false);
            return;
        }

        _isBuying = true;
        PopupFlow.SetInput(_contentCanvasGroup, false);
        StoreManager.BuyProduct(Product, PurchasePlacement,
            new BuyProductSink(GameConstants.Analytics.Params.GemsKey, Product),
            [new BuyProductSource(GameConstants.Analytics.Params.GemsKey, Product, GameConstants.Analytics.Params.UnitKey, 100)],
            OnBought);
    }

    public void OnBought(bool success)
    {
        _isBuying = false;
        if (success)
        {
            Close();
            return;
        }

        PopupFlow.SetInput(_contentCanvasGroup, true);
    }

    public void OnRewardBtnClick()
    {
        if (_isBuying)
        {
            return;
        }

        PopupFlow.SetInput(_contentCanvasGroup, false);
        AnalyticsManager.OutOfGemsPopupAction(GameConstants.Analytics.Params.AdsKey);
        _isBuying = true;
        PopupFlow.ShowReward(
            WindowsManager,
            _placement,
            OnRewardCompleted,
            () =>
            {
                _isBuying = false;
                PopupFlow.SetInput(_contentCanvasGroup, true);
            },
            () =>
            {
                _isBuying = false;
                OnRewardBtnClick();
            });
    }

    public void OnRewardCompleted()
    {
        var shop = _shopContainer ?? throw new InvalidOperationException($"[{nameof(NotEnoughCrystalsWindow)}] no shop container was injected");
        var count = RemoteInfo.GetInt(RemoteKey.not_enough_crystal_reward_count);
        shop.AddCurrencyCount(CurrencyType.Crystals, count, updateVisible: true);
        AnalyticsManager.HintGet(
            new BuyProductSink("", ""),
            new BuyProductSource(GameConstants.Analytics.Params.GemsKey, GameConstants.Analytics.Params.GemsRewardPlacementKey, GameConstants.Analytics.Params.UnitKey, count));
        base.Close(RunClosed);
    }

    /// <summary>Closes by the close button or after a purchase: refused while a purchase or an ad is under way.</summary>
    public override Sequence Close()
    {
        if (_isBuying)
        {
            return Tween.Sequence();
        }

        PopupFlow.SetInput(_contentCanvasGroup, false);
        AnalyticsManager.OutOfGemsPopupAction(GameConstants.Analytics.Params.CloseKey);
        return base.Close(RunClosed);
    }

    public override void OnHided()
    {
        base.OnHided();
        _isBuying = false;
    }

    public override void OnStartHide()
    {
        base.OnStartHide();
        PopupFlow.Unbind(_buyButton, OnClickBuyByMoney);
        PopupFlow.Unbind(_rewardButton, OnRewardBtnClick);
    }

    // Forgotten first, so the callback may open the popup again with a new one.
    private void RunClosed()
    {
        var onClosed = _onClosed;
        _onClosed = null;
        onClosed?.Invoke();
    }

    /// <summary>The popup's template: the title, the text, a gem, the ad button and the buy button showing the price.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<NotEnoughCrystalsWindow>(root => PopupTemplates.Build<NotEnoughCrystalsWindow>(root, LockitKey.not_enough_crystals_title, (window, parts) =>
        {
            PopupTemplates.Description(parts, LockitKey.not_enough_crystals_description);
            parts.Node("Gem").Size(220).Vector(CurrencyArt.Gem).Raycast(false);
            (window._rewardButton, window._rewardTitleText) = PopupTemplates.Button(parts, "Reward", ButtonStyle.Primary);
            (window._buyButton, window._priceText) = PopupTemplates.Button(parts, "Buy", ButtonStyle.Secondary);
        })).Template;
}
