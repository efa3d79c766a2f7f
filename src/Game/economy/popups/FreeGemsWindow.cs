/*
 * Offers a remotely set number of crystals for watching a rewarded ad, then lets the player
 * collect them. Initialize must run for each opening: it reads the amount, binds the first button
 * to Get and shows page 1. Get asks PopupFlow for the ad; Reward then credits the crystals and
 * switches to page 2, where Collect plays the flight animation and closes. OnHided runs the close
 * callback and undoes the bindings, pages and flags, so the next opening starts from the same
 * state. Meanwhile _isBuying and the content group's input hold back taps.
 */
using System.Globalization;
using Client.Core;
using Client.Shop;
using Client.UI;
using Dravolt.Analytics;
using Dravolt.Localizations;
using Dravolt.Store;
using Dravolt.Tools.Extensions;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.UI;
using UI;

namespace Client.Popups;

/// <summary>
/// The free crystals of the start chain: page 1 offers the remote "free_gems_count" crystals for a rewarded ad,
/// page 2 collects them into the crystal counter. The close callback runs once the popup has hidden.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class FreeGemsWindow : BaseWindowAnimatedPosAlpha
{
    public const string Page1DescriptionTemplateKey = "free_gems_description";

    public ShopContainer? _shopContainer;

    public CanvasGroup? _crystalPanelGroup;
    public CrystalPanel? _crystalPanel;

    /// <summary>The currencies, handed to the window's own counter too (a counter inside a window is not injected by itself).</summary>
    [Inject]
    public void Construct(ShopContainer shopContainer)
    {
        _shopContainer = shopContainer;
        _crystalPanel?.Construct(shopContainer);
    }
    public Button? _backButton;
    public GameObject? _page1;
    public Label? _page1GemsCounterText;
    public Label? _page1DescriptionText;
    public Button? _page1Button;
    public GameObject? _page2;
    public Label? _page2GemsCounterText;
    public Button? _page2Button;
    public CanvasGroup? _cristalIconGroup;
    public RectTransform? _cristalIconRect;
    /// <summary>
    /// The icon's parent at rest. A flight leaves the icon under the top panel, so the animation
    /// first puts it back under this rect.
    /// </summary>
    public RectTransform? _cristalIconWrapperRect;
    public RectTransform? _cristalsTopPanelRect;

    private Action? _onClose;
    /// <summary>
    /// Set by Get and left set after a reward; the ad's other two callbacks and OnHided clear it.
    /// </summary>
    private bool _isBuying;
    private int _crystalsCount;

    /// <summary>An ad is under way: the buttons do nothing.</summary>
    public bool IsBuying => _isBuying;

    public int CrystalsCount => _crystalsCount;

    /// <summary>Prepares one opening; <paramref name="onClose"/> runs once the popup has hidden.</summary>
    public void Initialize(Action? onClose)
    {
        PopupFlow.SetInput(_contentCanvasGroup, true);
        _onClose = onClose;
        _crystalPanel?.OnActivate();
        // Read once per opening and kept, so the amount offered, credited and reported stays the
        // same even if the remote value changes meanwhile.
        _crystalsCount = RemoteInfo.GetInt(RemoteKey.free_gems_count);
        var amount = _crystalsCount.ToString(CultureInfo.InvariantCulture);
        SetText(_page1GemsCounterText, amount);
        // The translated text is a format string: {0} takes the count, a text without it shows
        // unchanged, and a higher index such as {1} throws a FormatException.
        SetText(_page1DescriptionText, string.Format(CultureInfo.InvariantCulture, Page1DescriptionTemplateKey.Translate(), _crystalsCount));
        PopupFlow.Bind(_page1Button, Get);
        _page1?.SetActive(true);
        _page2?.SetActive(false);
        AppData.LastGiftPopUp = GiftPopUpType.FreeGems;
        AnalyticsManager.FreeGemsPopupShow();
    }

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        // Added here and not removed in OnHided, so it must not move to Initialize, where each
        // opening would add one more listener.
        _backButton?.OnClick.AddListener(OnBackButton);
    }

    /// <summary>
    /// Starts the rewarded ad with three outcomes: Reward pays out, the second callback hands page
    /// 1 back to the player, and the third starts the request again.
    /// </summary>
    public void Get()
    {
        if (_isBuying)
        {
            return;
        }

        PopupFlow.SetInput(_contentCanvasGroup, false);
        AnalyticsManager.FreeGemsAction("get");
        _isBuying = true;
        PopupFlow.ShowReward(
            WindowsManager,
            GameConstants.AdsPlacement.FreeGems,
            Reward,
            () =>
            {
                _isBuying = false;
                PopupFlow.SetInput(_contentCanvasGroup, true);
            },
            () =>
            {
                // Get returns at once while the flag is set, so it has to be cleared before the
                // retry.
                _isBuying = false;
                Get();
            });
    }

    /// <summary>
    /// Only shows the gain: Reward has already stored it, so the amount doesn't depend on the
    /// flight finishing.
    /// </summary>
    public void Collect()
    {
        PopupFlow.SetInput(_contentCanvasGroup, false);
        AnalyticsManager.FreeGemsAction("collect");
        if (_page2Button is not null)
        {
            _page2Button.Interactable = false;
        }

        SetPanelAlpha(1f);
        // The close is appended after the animation's own last step, so the counter has caught up
        // before the popup starts to hide. With all three rects set that is after 0.2 + 0.2 + 0.5
        // = 0.9 s; if one is missing there is no flight to wait for.
        CrystalCollectAnimation.Play(_cristalIconGroup, _cristalIconRect, _cristalIconWrapperRect, _cristalsTopPanelRect, _shopContainer)
            .AppendCallback(() => Close());
    }

    public override void OnHided()
    {
        // The field is emptied before the call, so one Initialize leads to at most one run of the
        // callback.
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
        PopupFlow.Unbind(_page1Button, Get);
        PopupFlow.Unbind(_page2Button, Collect);
        base.OnHided();
        _page1?.SetActive(false);
        _page2?.SetActive(false);
        SetPanelAlpha(0f);
        if (_crystalPanelGroup is not null)
        {
            _crystalPanelGroup.BlocksRaycasts = false;
        }

        _isBuying = false;
    }

    /// <summary>
    /// Pays out and turns to page 2. _isBuying stays set, so the back button does nothing there and
    /// Collect is the way out.
    /// </summary>
    private void Reward()
    {
        // Stored but not yet shown: the counter keeps its old number until the collect animation
        // calls UpdateVisible.
        _shopContainer?.AddCurrencyCount(CurrencyType.Crystals, _crystalsCount, updateVisible: false);
        AnalyticsManager.HintGet(new BuyProductSink("", ""), new BuyProductSource(GameConstants.Analytics.Params.GemsKey,
            GameConstants.Analytics.Params.FreeGemsRewardPlacementKey, GameConstants.Analytics.Params.UnitKey, _crystalsCount));
        SetText(_page2GemsCounterText, "+" + _crystalsCount.ToString(CultureInfo.InvariantCulture));
        PopupFlow.Unbind(_page1Button, Get);
        PopupFlow.Bind(_page2Button, Collect);
        _page1?.SetActive(false);
        _page2?.SetActive(true);
        SetPanelAlpha(1f);
        if (_crystalPanelGroup is not null)
        {
            _crystalPanelGroup.BlocksRaycasts = true;
        }

        if (_page2Button is not null)
        {
            _page2Button.Interactable = true;
        }

        PopupFlow.SetInput(_contentCanvasGroup, true);
    }

    private void OnBackButton()
    {
        if (_isBuying)
        {
            return;
        }

        AnalyticsManager.FreeGemsAction(GameConstants.Analytics.Params.CloseKey);
        Close();
    }

    /// <summary>
    /// The counter is built on the root and not inside a page, so switching pages doesn't hide it
    /// and its alpha is set separately.
    /// </summary>
    private void SetPanelAlpha(float alpha)
    {
        if (_crystalPanelGroup is not null)
        {
            _crystalPanelGroup.Alpha = alpha;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// The popup's template: the crystal counter above the card; page 1 with the amount, its text and the get
    /// button; page 2 with the amount won, the crystal icon and the collect button.
    /// </summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<FreeGemsWindow>(root =>
        {
            var window = PopupTemplates.Build<FreeGemsWindow>(root, LockitKey.free_gems_title, (window, parts) =>
            {
                parts.Column("Page1", Theme.Space.Large, page => page.FitHeight().Ref(out window._page1).Children(p =>
                {
                    window._page1GemsCounterText = PopupTemplates.Amount(p, "Amount", CurrencyArt.Gem).Text;
                    window._page1DescriptionText = p.Label("Description", "", Theme.Text.Body.WithColor(Theme.Color.TextSecondary))
                        .Align(TextAlignment.Center).Get<Label>();
                    (window._page1Button, var title) = PopupTemplates.Button(p, "Get", ButtonStyle.Primary, LockitKey.free_gems_btn.Translate());
                    PopupTemplates.Localized(title, LockitKey.free_gems_btn);
                }));
                parts.Column("Page2", Theme.Space.Large, page => page.FitHeight().Active(false).Ref(out window._page2).Children(p =>
                {
                    PopupTemplates.Description(p, LockitKey.free_gems_title_2);
                    var won = PopupTemplates.Amount(p, "Won", CurrencyArt.Gem);
                    (window._page2GemsCounterText, window._cristalIconWrapperRect, window._cristalIconRect, window._cristalIconGroup) = won;
                    (window._page2Button, var title) = PopupTemplates.Button(p, "Collect", ButtonStyle.Primary, LockitKey.free_gems_btn_2.Translate());
                    PopupTemplates.Localized(title, LockitKey.free_gems_btn_2);
                }));
                // Build is told to add no close button, because this one has to go through
                // OnBackButton with its ad check and analytics.
                window._backButton = PopupTemplates.CloseButton(parts, "Back");
            }, closeButton: false);
            (window._crystalPanelGroup, window._crystalPanel, window._cristalsTopPanelRect) = PopupTemplates.CrystalTop(root, nameof(FreeGemsWindow));
        }).Template;
}
