using System.Collections;
using System.Numerics;
using Client.Core;
using Client.UI;
using Client.Views;
using Dravolt.Analytics;
using Dravolt.Store;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine;
using Engine.Routines;
using Engine.Tweens;
using Engine.UI;
using UI;

namespace Client.Shop;

/// <summary>
/// The shop: two rows of three packs (crystals, then lives) and the remove-ads offer under the player's counters.
/// It slides in over the screen that opened it; once it rests, the packs slide in from the right and the offer pops
/// up with a shine, and only then does the content take taps. Leaving by the back button may first offer the bonus
/// gift. One instance is kept and initialised for every opening.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public partial class ShopWindow : BaseWindowAnimatedPos
{
    public const string CrystalsAction = "gems";
    public const string LivesAction = "lives";
    public const string NoAdsAction = "no_ads";

    /// <summary>The product ids of the six pack views, in view order.</summary>
    public static readonly IReadOnlyList<string> PackProducts =
    [
        "cristal_small_pack", "cristal_medium_pack", "cristal_big_pack",
        "lives_small_pack", "lives_medium_pack", "lives_big_pack",
    ];

    /// <summary>The space between two packs of a row.</summary>
    public const float PackSpacing = 24f;

    public const float PackSlideTime = 0.4f;
    public const float PackSlideStagger = 0.1f;
    public const float RemoveAdsStart = 0.2f;
    public const float RemoveAdsPopTime = 0.5f;
    public const float BlickTime = 0.3f;
    public const float BlickEndX = -85f;

    /// <summary>The lives counter shown in the shop, if any.</summary>
    public LivesPanel? _livesPanel;

    /// <summary>The crystals counter shown in the shop, if any.</summary>
    public CrystalPanel? _crystalPanel;

    /// <summary>Six packs: 0 to 2 the crystal row (small, medium, big), 3 to 5 the lives row.</summary>
    public ProductView[] _productViews = [];

    public RemoveAdsProductView? _removeAdsProductView;

    /// <summary>The shine stripe that sweeps over the remove-ads offer.</summary>
    public RectTransform? _removeAdsBlick;

    public HorizontalLayoutGroup? _livesRowLayout;
    public HorizontalLayoutGroup? _crystalsRowLayout;
    public VerticalLayoutGroup? _bigLayout;
    public ContentSizeFitter? _sizeFitterBigLayout;

    /// <summary>The scrolled content.</summary>
    public RectTransform? _contentScrollRect;

    /// <summary>Shown from initialisation until the packs have been parked off screen.</summary>
    public GameObject? _bgForFrameLag;

    /// <summary>The back button.</summary>
    public Button? _closeBtn;

    /// <summary>Seasonal decorations, shown while the remote switch "christmas_on" is on.</summary>
    public ChristmasLightsAnimation[] _christmasLightsAnimation = [];

    private readonly ShopPurchaseGate _gate = new();
    private Action? _onClose;
    private string? _placement;
    private bool _isReview;
    private bool _isLeaving;
    private Routine? _showRoutine;
    private Sequence? _entry;

    static ShopWindow() => HostState.Register(typeof(ShopWindow), ResetForTests);

    /// <summary>Raised each time the shop has been hidden.</summary>
    public static event Action? OnClosedWindow;

    /// <summary>The placement the opener gave, until the shop is hidden.</summary>
    public string? Placement => _placement;

    /// <summary>A purchase of one of the shop's views is under way; cleared when the shop is hidden.</summary>
    public bool IsBuying => _gate.IsBuying;

    /// <summary>Review mode of this opening (the remote "review_shop_enabled").</summary>
    public bool IsReview => _isReview;

    /// <summary>Prepares and fills the shop for one opening from <paramref name="placement"/>; <paramref name="closeAction"/> runs when it has been hidden.</summary>
    public void Initialize(string? placement, Action? closeAction)
    {
        _placement = placement;
        _isLeaving = false;
        AnalyticsManager.ShopScreenShow(placement ?? "");
        _isReview = RemoteInfo.GetInt(RemoteKey.review_shop_enabled) == 1;
        _livesPanel?.OnActivate();
        _crystalPanel?.OnActivate();
        InitializeViews();
        SetLayoutsEnabled(true);
        _bgForFrameLag?.SetActive(true);
        _onClose = closeAction;
        if (_contentScrollRect is not null)
        {
            _contentScrollRect.AnchoredPosition = new Vector2(_contentScrollRect.AnchoredPosition.X, 0f);
        }

        InitializeLights();
    }

    /// <summary>Lets the content take taps again (the shop tab's page calls it when the window is embedded).</summary>
    public void TurnOnContentCanvasGroup()
    {
        if (_contentCanvasGroup is not null)
        {
            _contentCanvasGroup.BlocksRaycasts = true;
        }
    }

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        _closeBtn?.OnClick.AddListener(OnBackButton);
        ShopPanels.Inject(_livesPanel, _crystalPanel);
    }

    /// <summary>The slide-in, with the packs parked and the remove-ads offer shrunk; the packs' entry starts a frame later.</summary>
    public override Sequence Show()
    {
        if (_removeAdsProductView is not null)
        {
            _removeAdsProductView.Transform.LocalScale = Vector3.Zero;
            if (_removeAdsBlick is not null)
            {
                // From its rest, even when the last entry was cut short.
                var at = _removeAdsBlick.AnchoredPosition;
                _removeAdsBlick.AnchoredPosition = new Vector2(BlickEndX - _removeAdsProductView.Rect.Rect.Width, at.Y);
            }
        }

        var show = base.Show();
        StopEntry();
        _showRoutine = RoutineHost.StartRoutineStatic(ShowRoutine());
        return show;
    }

    /// <summary>Stamps the shop-opened date. The content takes taps once the packs' entry has ended, not here.</summary>
    public override void OnShowed() => StampOpened();

    /// <summary>Reports the close and closes through the window manager.</summary>
    public override Sequence Close()
    {
        AnalyticsManager.ShopScreenAction(_placement ?? "", "close", 0);
        return base.Close();
    }

    public override void OnStartHide()
    {
        base.OnStartHide();
        StopEntry();
        foreach (var view in _productViews)
        {
            view.Dispose();
        }

        _removeAdsProductView?.Dispose();
        DisposeLights();
    }

    public override void OnHided()
    {
        base.OnHided();
        _gate.IsBuying = false;
        _livesPanel?.OnDeactivate();
        _crystalPanel?.OnDeactivate();
        var onClose = _onClose;
        _onClose = null;
        _placement = null;
        onClose?.Invoke();
        OnClosedWindow?.Invoke();
    }

    internal static void ResetForTests() => OnClosedWindow = null;

    protected override void OnDestroy() => StopEntry();

    private static Vector2 Parked(RectTransform rect, float x) => new(x, rect.AnchoredPosition.Y);

    /// <summary>The back button: the leaving-the-shop decision once per opening, then the close.</summary>
    private void OnBackButton()
    {
        if (_isLeaving || !IsShowing)
        {
            return;
        }

        _isLeaving = true;
        ShopLeaving.Leave(WindowsManager, () => Close());
    }

    private static void StampOpened() => GiftMenuButton.UpdateLastOpenedShopWindowTime();

    private void InitializeLights()
    {
        foreach (var lights in _christmasLightsAnimation)
        {
            lights.ShowBySwitch();
        }
    }

    private void DisposeLights()
    {
        foreach (var lights in _christmasLightsAnimation)
        {
            lights.Dispose();
        }
    }

    private void InitializeViews()
    {
        for (var i = 0; i < _productViews.Length && i < PackProducts.Count; i++)
        {
            var view = _productViews[i];
            var action = i < 3 ? CrystalsAction : LivesAction;
            var big = i % 3 == 2;
            view.Gate = _gate;
            view.Initialize(PackProducts[i], _placement, action, null, big && _isReview);
        }

        if (_removeAdsProductView is not null)
        {
            _removeAdsProductView.Gate = _gate;
            _removeAdsProductView.Initialize(RemoveAdsProductView.RemoveAdsProductId, _placement, NoAdsAction, null, _isReview);
        }
    }

    private IEnumerator ShowRoutine()
    {
        yield return null;
        SetLayoutsEnabled(false);
        // Just past the right edge of the content, in canvas units (anchored positions are, however the canvas is scaled).
        var parkX = (_contentScrollRect?.Rect.Width ?? UiSystem.ReferenceSize.X) + (_productViews.Length > 0 ? _productViews[0].Rect.Rect.Width : 0f);
        foreach (var view in _productViews)
        {
            view.Rect.AnchoredPosition = Parked(view.Rect, parkX);
        }

        _bgForFrameLag?.SetActive(false);
        var entry = Tween.Sequence();
        if (_productViews.Length > 0)
        {
            var w = _productViews[0].Rect.Rect.Width;
            for (var i = 0; i < _productViews.Length; i++)
            {
                var column = i % 3;
                var target = (w * 0.5f) + (w * column) + (PackSpacing * column);
                entry.Insert(column * PackSlideStagger, _productViews[i].Rect.TweenAnchoredPositionX(target, PackSlideTime).SetEase(OutCirc));
            }
        }

        if (_removeAdsProductView is not null && !StoreManager.IsNoAds)
        {
            var pop = Tween.Sequence()
                .Append(_removeAdsProductView.Transform.TweenLocalScale(1f, RemoveAdsPopTime).SetEase(Ease.OutBack));
            if (_removeAdsBlick is not null)
            {
                pop.Append(_removeAdsBlick.TweenAnchoredPositionX(BlickEndX, BlickTime).SetEase(Ease.Linear));
            }

            entry.Insert(RemoveAdsStart, pop);
        }

        entry.OnComplete(() =>
        {
            _entry = null;
            SetLayoutsEnabled(true);
            TurnOnContentCanvasGroup();
        });
        entry.SetTarget(this);
        _entry = entry;
        _showRoutine = null;
    }

    /// <summary>The packs' circular ease-out.</summary>
    private static float OutCirc(float u) => MathF.Sqrt(MathF.Max(0f, 1f - ((u - 1f) * (u - 1f))));

    private void StopEntry()
    {
        if (_showRoutine is not null)
        {
            RoutineHost.StopRoutineStatic(_showRoutine);
            _showRoutine = null;
        }

        _entry?.Kill();
        _entry = null;
    }

    private void SetLayoutsEnabled(bool enabled)
    {
        foreach (var behaviour in new UIBehaviour?[] { _livesRowLayout, _crystalsRowLayout, _bigLayout, _sizeFitterBigLayout })
        {
            if (behaviour is not null)
            {
                behaviour.Enabled = enabled;
            }
        }
    }
}
