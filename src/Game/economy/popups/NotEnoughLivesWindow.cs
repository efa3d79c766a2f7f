using Client.Core;
using Dravolt;
using Dravolt.Analytics;
using Dravolt.Localizations;
using Dravolt.Store;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Tweens;
using Engine.UI;
using UI;

namespace Client.Popups;

/// <summary>
/// Offered when the player wants to play without a life: a lives product for money and lives for a rewarded ad.
/// The remote "new_popup_no_lives" picks the variant: the small pack and one life, or the unlimited day and lives
/// to the cap. The close callback runs only when the player closed the popup, the buy-success callback after it
/// has hidden following a purchase or a watched ad.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class NotEnoughLivesWindow : BaseWindowAnimatedPosAlpha
{
    public const string SmallPackProduct = "lives_small_pack";
    public const string UnlimitedDayProduct = "unlim_today";
    public const string PurchasePlacement = "not_enough_lives_popup";

    public LivesController? _livesController;

    public Label? _priceText;
    public Label? _upperBtnTitle;
    public Label? _bottomBtnTitle;
    public Button? _buyButton;
    public Button? _rewardButton;
    public LivesPanel? _livesPanel;

    /// <summary>The lives, handed to the window's own counter too (a counter inside a window is not injected by itself).</summary>
    [Inject]
    public void Construct(LivesController livesController)
    {
        _livesController = livesController;
        _livesPanel?.Construct(livesController);
    }

    private Action? _onClosed;
    private Action? _onBuySuccess;
    private string _placement = "";
    private bool _isBuying;
    private bool _isNewPopup;

    /// <summary>A purchase or an ad is under way: every button does nothing.</summary>
    public bool IsBuying => _isBuying;

    /// <summary>The product the variant sells for money.</summary>
    public string Product => _isNewPopup ? UnlimitedDayProduct : SmallPackProduct;

    /// <summary>Prepares one opening from <paramref name="placement"/>, which is also the ad placement.</summary>
    public void Initialize(string placement, Action? onClosed, Action? onBuySuccess, bool showLivesPanel)
    {
        _isNewPopup = RemoteInfo.GetInt(RemoteKey.new_popup_no_lives) > 0;
        SetText(_upperBtnTitle, (_isNewPopup ? LockitKey.not_enough_lives_btn_3 : LockitKey.not_enough_lives_btn_1).Translate());
        SetText(_bottomBtnTitle, (_isNewPopup ? LockitKey.not_enough_lives_btn_4 : LockitKey.not_enough_lives_btn_2).Translate());
        PopupFlow.SetInput(_contentCanvasGroup, true);
        _placement = placement ?? "";
        _onClosed = onClosed;
        _onBuySuccess = onBuySuccess;
        SetText(_priceText, StoreManager.IsInitialized ? StoreManager.GetPriceString(Product) : "");
        PopupFlow.Bind(_buyButton, OnClickBuyByMoney);
        PopupFlow.Bind(_rewardButton, OnRewardBtnClick);
        AnalyticsManager.OutOfLivesPopupShow();
        _isBuying = false;
        if (_livesPanel is not null)
        {
            _livesPanel.Transform.Parent!.GameObject.SetActive(showLivesPanel);
            if (showLivesPanel)
            {
                _livesPanel.OnActivate();
            }
        }
    }

    /// <summary>The descriptors of what the variant's product buys, as analytics reports them.</summary>
    public static (BuyProductSink Sink, BuyProductSource Source) Descriptors(string product) => product == UnlimitedDayProduct
        ? (new BuyProductSink(GameConstants.Analytics.Params.LivesKey, UnlimitedDayProduct),
            new BuyProductSource(GameConstants.Analytics.Params.LivesKey, UnlimitedDayProduct, GameConstants.Analytics.Params.UnitKey, 1))
        : (new BuyProductSink(GameConstants.Analytics.Params.LivesKey, SmallPackProduct),
            new BuyProductSource(GameConstants.Analytics.Params.LivesKey, SmallPackProduct, GameConstants.Analytics.Params.UnitKey, 3));

    public void OnClickBuyByMoney()
    {
        if (_isBuying)
        {
            return;
        }

        AnalyticsManager.OutOfLivesPopupAction(GameConstants.Analytics.Params.BuyKey);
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
        WindowsManager?.OpenWindow<Client.Views.LoadingWindow>();
        var product = Product;
        var (sink, source) = Descriptors(product);
        StoreManager.BuyProduct(product, PurchasePlacement, sink, [source], OnBought);
    }

    public void OnBought(bool success)
    {
        WindowsManager?.Close<Client.Views.LoadingWindow>();
        if (success)
        {
            CloseAndReportSuccess();
            return;
        }

        _isBuying = false;
        PopupFlow.SetInput(_contentCanvasGroup, true);
    }

    public void OnRewardBtnClick()
    {
        if (_isBuying)
        {
            return;
        }

        PopupFlow.SetInput(_contentCanvasGroup, false);
        AnalyticsManager.OutOfLivesPopupAction(GameConstants.Analytics.Params.AdsKey);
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
        var lives = _livesController ?? throw new InvalidOperationException($"[{nameof(NotEnoughLivesWindow)}] no lives controller was injected");
        int amount;
        if (_isNewPopup)
        {
            amount = Math.Max(0, lives.DefaultCount - lives.Count);
            lives.FastRestoreAllCurrency();
        }
        else
        {
            amount = 1;
            lives.Add(1, updateVisible: true);
        }

        AnalyticsManager.HintGet(
            new BuyProductSink("", ""),
            new BuyProductSource(GameConstants.Analytics.Params.LivesKey, GameConstants.Analytics.Params.LivesRewardPlacementKey, GameConstants.Analytics.Params.UnitKey, amount));
        CloseAndReportSuccess();
    }

    /// <summary>Closes by the close button: refused while a purchase or an ad is under way.</summary>
    public override Sequence Close()
    {
        if (_isBuying)
        {
            return Tween.Sequence();
        }

        PopupFlow.SetInput(_contentCanvasGroup, false);
        AnalyticsManager.OutOfLivesPopupAction(GameConstants.Analytics.Params.CloseKey);
        return base.Close(() => _onClosed?.Invoke());
    }

    public override void OnHided()
    {
        base.OnHided();
        _isBuying = false;
        _livesPanel?.OnDeactivate();
    }

    public override void OnStartHide()
    {
        base.OnStartHide();
        PopupFlow.Unbind(_buyButton, OnClickBuyByMoney);
        PopupFlow.Unbind(_rewardButton, OnRewardBtnClick);
    }

    private void CloseAndReportSuccess()
    {
        var sequence = Tween.Sequence().Append(WindowsManager?.Close(this) ?? Tween.Sequence());
        sequence.OnComplete(() => _onBuySuccess?.Invoke());
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>The popup's template: the title, the text, a heart, the ad button and the buy button with its price.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<NotEnoughLivesWindow>(root => PopupTemplates.Build<NotEnoughLivesWindow>(root, LockitKey.not_enough_lives_title, (window, parts) =>
        {
            PopupTemplates.Description(parts, LockitKey.not_enough_lives_description);
            window._livesPanel = PopupTemplates.Counter<LivesPanel>(parts, CurrencyPanels.LivesPanel(nameof(NotEnoughLivesWindow)));
            parts.Node("Heart").Size(220).Vector(CurrencyArt.Heart).Raycast(false);
            (window._rewardButton, window._upperBtnTitle) = PopupTemplates.Button(parts, "Reward", ButtonStyle.Primary);
            (window._buyButton, window._bottomBtnTitle) = PopupTemplates.Button(parts, "Buy", ButtonStyle.Secondary);
            window._priceText = parts.Label("Price", "", Theme.Text.Caption).Align(TextAlignment.Center).Get<Label>();
        })).Template;
}
