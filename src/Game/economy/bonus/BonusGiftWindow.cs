using System.Collections;
using System.Globalization;
using System.Numerics;
using Client.Core;
using Client.UI;
using Client.Views;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.Audio;
using Dravolt.Localizations;
using Dravolt.Store;
using Dravolt.Tools;
using Dravolt.Tools.Extensions;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Routines;
using Engine.Tweens;
using Engine.UI;
using UI;

namespace Client.Shop;

/// <summary>
/// The bonus gift offered as the player leaves the shop: lives or crystals (alternating from gift to gift) for a
/// rewarded ad. Page 1 offers it; after the ad, page 2 shows the gain and the time to the next gift, and its
/// collect button flies the icon into the counter. The close callback runs once the window has hidden.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public partial class BonusGiftWindow : BaseWindowAnimatedPosAlpha
{
    public const string RewardedPlacement = "bonus_gift_rewarded";

    /// <summary>The gift picture, drawn from the registered art named by the two pictures below.</summary>
    public VectorImage? _icon;
    public string? _livesSprite;
    public string? _gemsSprite;
    public Label? _descriptionTitle;
    public Label? _rewardBtnTitle;
    public Label? _page2GemsCounterText;
    public Label? _page2Description;
    public Button? _rewardBtn;
    public Button? _noBtn;
    public Button? _collectBtn;
    public Button? _closeBtn;
    public CrystalPanel? _crystalPanel;
    public LivesPanel? _livesPanel;
    public GameObject? _page1;
    public GameObject? _page2;
    public CanvasGroup? _cristalIconGroup;
    public RectTransform? _cristalIconRect;
    public RectTransform? _cristalIconWrapperRect;
    public RectTransform? _cristalsTopPanelRect;
    public CanvasGroup? _liveIconGroup;
    public RectTransform? _liveIconRect;
    public RectTransform? _liveIconWrapperRect;
    public RectTransform? _liveTopPanelRect;
    public GameObject? _liveIcon;
    public GameObject? _cristalIcon;

    private ShopContainer? _shopContainer;
    private bool _isBuying;
    private Action? _onClose;
    private bool _isWorkRoutine;
    private bool _isLives;
    private Routine? _descriptionRoutine;

    /// <summary>An ad of this window is under way.</summary>
    public bool IsBuying => _isBuying;

    /// <summary>The gift of this opening is lives (else crystals).</summary>
    public bool IsLives => _isLives;

    /// <summary>Page 2's description follows the countdown.</summary>
    public bool IsWorkRoutine => _isWorkRoutine;

    [Inject]
    public void Construct(ShopContainer shopContainer) => _shopContainer = shopContainer;

    /// <summary>Prepares page 1 for the gift that is due; <paramref name="onClose"/> runs after the window has hidden.</summary>
    public void Initialize(Action? onClose)
    {
        AnalyticsManager.BonusGiftShow();
        _page1?.SetActive(true);
        _page2?.SetActive(false);
        _onClose = onClose;
        _isLives = RewardsAfterShopLogic.LastTypeReward;
        _livesPanel?.GameObject.SetActive(_isLives);
        _crystalPanel?.GameObject.SetActive(!_isLives);
        _liveIcon?.SetActive(_isLives);
        _cristalIcon?.SetActive(!_isLives);
        if (_isLives)
        {
            _livesPanel?.OnActivate();
            PutHome(_cristalIconRect, _cristalIconWrapperRect, _cristalIconGroup);
        }
        else
        {
            _crystalPanel?.OnActivate();
            PutHome(_liveIconRect, _liveIconWrapperRect, _liveIconGroup);
        }

        if (_icon is not null)
        {
            _icon.SpriteName = (_isLives ? _livesSprite : _gemsSprite) ?? _icon.SpriteName;
        }

        SetText(_descriptionTitle, Format(LockitKey.bonus_gift_subtitle, Number(RewardsAfterShopLogic.CountRewardsForToday)));
        SetText(_rewardBtnTitle, Format(_isLives ? LockitKey.bonus_gift_lives_btn : LockitKey.bonus_gift_gems_btn, Number(Amount)));
        SetInteractable(_collectBtn, true);
    }

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        _rewardBtn?.OnClick.AddListener(OnRewardClick);
        _noBtn?.OnClick.AddListener(OnNoClick);
        _collectBtn?.OnClick.AddListener(OnCollectClick);
        _closeBtn?.OnClick.AddListener(OnCloseClick);
        ShopPanels.Inject(_livesPanel, _crystalPanel);
    }

    public override void OnHided()
    {
        base.OnHided();
        _isBuying = false;
        StopDescription();
        _livesPanel?.OnDeactivate();
        _crystalPanel?.OnDeactivate();
    }

    /// <summary>Watches the ad for the gift; a tap while one is under way does nothing.</summary>
    public void OnRewardClick()
    {
        if (_isBuying)
        {
            return;
        }

        SetContentInput(false);
        _isBuying = true;
        AnalyticsManager.BonusGiftAction("get");
        if (AdsManager.GetController<IAdsController>() is null)
        {
            // No ad layer in this build: answered as a video that cannot show.
            OnRewardResult(RewardResult.DisabledVideo);
            return;
        }

        AdsManager.ShowRewardedOrInter(RewardedPlacement, OnRewardResult);
    }

    /// <summary>Page 2's collect: the icon flies into the counter and the window closes.</summary>
    public void OnCollectClick()
    {
        SetContentInput(false);
        SetInteractable(_collectBtn, false);
        var collect = CollectAnimation();
        collect.OnComplete(() => base.Close(_onClose));
    }

    private int Amount => RemoteInfo.GetInt(_isLives ? RemoteKey.bonus_gift_lives_count : RemoteKey.bonus_gift_gems_count);

    private CurrencyType Currency => _isLives ? CurrencyType.Life : CurrencyType.Crystals;

    /// <summary>The translated text with its places filled; a translation is data, so stray braces show as they stand.</summary>
    private static string Format(LockitKey key, params ReadOnlySpan<string> values) => TextPlaceholders.Fill(key.ToString().Translate(false), values);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null)
        {
            button.Interactable = interactable;
        }
    }

    private static void PutHome(RectTransform? icon, RectTransform? wrapper, CanvasGroup? group)
    {
        if (icon is null)
        {
            return;
        }

        if (wrapper is not null && icon.Parent != wrapper)
        {
            icon.SetParent(wrapper, worldPositionStays: false);
        }

        icon.AnchoredPosition = Vector2.Zero;
        icon.LocalPosition = Vector3.Zero;
        icon.LocalScale = Vector3.One;
        if (group is not null)
        {
            group.Alpha = 1f;
        }
    }

    private void OnRewardResult(RewardResult result)
    {
        switch (result)
        {
            case RewardResult.Finished:
                GrantReward();
                break;
            case RewardResult.Canceled:
                _isBuying = false;
                SetContentInput(true);
                break;
            default:
                WindowsManager?.OpenWindow<OopsWindow>().Initialize(
                    () =>
                    {
                        _isBuying = false;
                        OnRewardClick();
                    },
                    () =>
                    {
                        _isBuying = false;
                        SetContentInput(true);
                    },
                    ShopPurchase.NoInternetReason, LockitKey.oops_title, LockitKey.oops_description, LockitKey.oops_btn);
                break;
        }
    }

    private void GrantReward()
    {
        var amount = Amount;
        var resource = _isLives ? "lives" : "gems";
        _shopContainer?.AddCurrencyCount(Currency, amount, false);
        AnalyticsManager.HintGet(new BuyProductSink("", ""), new BuyProductSource(resource, RewardedPlacement, "unit", amount));
        RewardsAfterShopLogic.SetWatchReward();
        ShowPage2(amount);
    }

    private void ShowPage2(int amount)
    {
        SetText(_page2GemsCounterText, string.Format(CultureInfo.InvariantCulture, "+{0}", amount));
        _isWorkRoutine = true;
        UpdateDescription();
        StopDescription(keepWorking: true);
        if (_isWorkRoutine)
        {
            _descriptionRoutine = RoutineHost.StartRoutineStatic(DescriptionRoutine());
        }

        _page1?.SetActive(false);
        _page2?.SetActive(true);
        SetInteractable(_collectBtn, true);
        SetContentInput(true);
    }

    private IEnumerator DescriptionRoutine()
    {
        while (_isWorkRoutine)
        {
            yield return new WaitForSeconds(1f);
            if (!_isWorkRoutine)
            {
                break;
            }

            UpdateDescription();
        }

        _descriptionRoutine = null;
    }

    /// <summary>The gifts left today and the time to the next one; stops the updates once it has come.</summary>
    private void UpdateDescription()
    {
        var left = RewardsAfterShopLogic.CountRewardsForToday;
        var remaining = RewardsAfterShopLogic.NextRewardTime() - Time.Now;
        var key = left > 0 ? LockitKey.bonus_gift_reward_subtitle : LockitKey.bonus_gift_reward_subtitle_2;
        SetText(_page2Description, Format(key, Number(left), RewardsAfterShopLogic.FormatRemaining(remaining)));
        if (remaining.TotalSeconds < 1)
        {
            _isWorkRoutine = false;
        }
    }

    private void StopDescription(bool keepWorking = false)
    {
        if (!keepWorking)
        {
            _isWorkRoutine = false;
        }

        if (_descriptionRoutine is not null)
        {
            RoutineHost.StopRoutineStatic(_descriptionRoutine);
            _descriptionRoutine = null;
        }
    }

    private void OnNoClick()
    {
        AnalyticsManager.BonusGiftAction("no ");
        base.Close(_onClose);
    }

    private void OnCloseClick()
    {
        AnalyticsManager.BonusGiftAction("close");
        base.Close(_onClose);
        _shopContainer?.UpdateVisible(CurrencyType.Crystals);
        _shopContainer?.UpdateVisible(CurrencyType.Life);
    }

    private void SetContentInput(bool on)
    {
        if (_contentCanvasGroup is not null)
        {
            _contentCanvasGroup.BlocksRaycasts = on;
        }
    }

    /// <summary>The icon of the gift flies from page 2 into its top counter, which then shows the gain.</summary>
    private Sequence CollectAnimation()
    {
        var icon = _isLives ? _liveIconRect : _cristalIconRect;
        var panel = _isLives ? _liveTopPanelRect : _cristalsTopPanelRect;
        var group = _isLives ? _liveIconGroup : _cristalIconGroup;
        var currency = Currency;
        var sequence = Tween.Sequence().SetTarget(this);
        sequence.AppendInterval(0.2f);
        if (icon is not null && panel is not null)
        {
            sequence.AppendCallback(() => icon.SetParent(panel, worldPositionStays: true));
            sequence.AppendInterval(0.2f);
            var fly = Tween.Sequence();
            Vector3 start = default;
            fly.Append(Tween.To(() => 0f, t => icon.LocalPosition = CollectPath.At(start, t), 1f, 0.5f).SetEase(Ease.Linear)
                .OnStart(() => start = icon.LocalPosition));
            fly.Insert(0.1f, icon.TweenLocalScale(0.3f, 0.4f));
            if (group is not null)
            {
                fly.Insert(0.3f, group.TweenFade(0f, 0.1f));
            }

            sequence.Append(fly);
        }

        sequence.AppendCallback(() =>
        {
            AudioManager<AudioKeys.SoundClip>.Play(AudioKeys.SoundClip.Collect, 1f, 1f);
            _shopContainer?.UpdateVisible(currency);
        });
        return sequence;
    }
}

/// <summary>The collect flight: a Catmull-Rom curve from where the icon is, through (-200, -600, 0) to the counter (0, 0, 0).</summary>
internal static class CollectPath
{
    public static readonly Vector3 Via = new(-200f, -600f, 0f);

    /// <summary>The point at <paramref name="t"/> (0..1) along the curve from <paramref name="start"/>.</summary>
    public static Vector3 At(Vector3 start, float t)
    {
        Vector3[] points = [start, start, Via, Vector3.Zero, Vector3.Zero];
        var segments = points.Length - 3;
        var scaled = Math.Clamp(t, 0f, 1f) * segments;
        var i = Math.Min((int)scaled, segments - 1);
        var u = scaled - i;
        return CatmullRom(points[i], points[i + 1], points[i + 2], points[i + 3], u);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * ((2f * p1) + ((p2 - p0) * u) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * u2) + (((3f * p1) - p0 - (3f * p2) + p3) * u3));
    }
}
