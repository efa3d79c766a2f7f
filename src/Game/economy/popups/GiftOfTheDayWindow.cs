/*
 * Runs a popup where the player picks a gift and can double its crystals with a rewarded ad.
 * Initialize must run for each opening: it draws one amount, the same whichever gift is picked,
 * and resets the view. PickGift credits it and plays SelectionAnimation, which unlocks the buttons
 * at its end. DoubleIt leads to Reward, which credits the amount again, while OnNoThanks leaves it
 * as it is; both end in Collect, which flies the icon to the counter and hides the popup through
 * base.Close. OnHided undoes the bindings and flags, and GiftStage builds the nodes that move.
 */
using System.Globalization;
using System.Numerics;
using Client.Core;
using Client.Scripts.UI;
using Client.Shop;
using Client.UI;
using Dravolt.Analytics;
using Dravolt.Localizations;
using Dravolt.Store;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Tweens;
using Engine.UI;

namespace Client.Popups;

/// <summary>One closed gift of the special gift: its button, its opening, its group and rect, and where the selection frame sits on it.</summary>
public sealed record GiftWrapper(Button? Button, GiftOpeningAnimator? Animator, CanvasGroup? Group, RectTransform? Rect, RectTransform? SelectorPlace);

/// <summary>
/// The special gift of the start chain: the player picks one of the closed gifts and gets a random number of
/// crystals between the remote "special_gift_reward_min" and "special_gift_reward_max"; a rewarded ad grants them
/// once more. The gain is stored at once and shown when the collect animation ends.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class SpecialGiftWindow : BaseWindowAnimatedPosAlpha
{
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
    public RectTransform? _selectorRect;
    public CanvasGroup? _selectorGroup;
    /// <summary>
    /// UnbindGifts matches these by index with _giftActions, so the array must not be reordered
    /// while a popup is open.
    /// </summary>
    public GiftWrapper[] _gifts = [];
    public CanvasGroup? _cristalIconGroup;
    public RectTransform? _cristalIconRect;
    public RectTransform? _cristalIconWrapperRect;
    public RectTransform? _cristalsTopPanelRect;
    /// <summary>
    /// An empty marker: the picked gift moves here to open, and the confetti and the reward start
    /// from here.
    /// </summary>
    public RectTransform? _selectedGiftPlace;
    public RectTransform? _rewardEndPlace;
    public RectTransform? _confettiEndPlace;
    public CanvasGroup? _confettiGroup;
    public CanvasGroup? _rewardGroup;
    public Label? _rewardText;
    public CanvasGroup? _buttonsGroup;
    public Button? _rewardButton;
    public Button? _noThanksButton;
    public Button? _backButton;
    /// <summary>
    /// Decorations shown only while the remote Halloween switch is off; the template puts the stars
    /// here.
    /// </summary>
    public GameObject[] _defaultObjects = [];

    /// <summary>
    /// The exact delegates added to the gift buttons, kept because RemoveListener needs the same
    /// instance to find them.
    /// </summary>
    private readonly List<Action> _giftActions = [];
    private bool _isBuying;
    private int _crystalsCount;

    /// <summary>An ad is under way: the buttons do nothing.</summary>
    public bool IsBuying => _isBuying;

    /// <summary>The drawn amount.</summary>
    public int CrystalsCount => _crystalsCount;

    /// <summary>Prepares one opening: draws the amount and closes every gift.</summary>
    public void Initialize()
    {
        PopupFlow.SetInput(_contentCanvasGroup, true);
        _crystalPanel?.OnActivate();
        var halloween = RemoteInfo.GetInt(RemoteKey.halloween_enabled) > 0;
        foreach (var decoration in _defaultObjects)
        {
            decoration.SetActive(!halloween);
        }

        var min = RemoteInfo.GetInt(RemoteKey.special_gift_reward_min);
        var max = RemoteInfo.GetInt(RemoteKey.special_gift_reward_max);
        // The remote bounds are sorted first, so they may arrive in either order: 30 and 10 give
        // Range(10, 31). The added 1 keeps the span from being empty when both are equal, as 20
        // and 20 give Range(20, 21).
        _crystalsCount = RandomSource.Range(Math.Min(min, max), Math.Max(min, max) + 1);
        SetRewardText(_crystalsCount);
        AppData.LastGiftPopUp = GiftPopUpType.SpecialGift;
        PopupFlow.Bind(_rewardButton, DoubleIt);
        // Drops listeners left from an earlier Initialize, so a gift never carries two and the
        // list starts at index 0 again.
        UnbindGifts();
        for (var i = 0; i < _gifts.Length; i++)
        {
            // The lambda needs its own copy. All lambdas would share i, which is 3 after the loop
            // with three gifts, and PickGift(3) would return without doing anything.
            var index = i;
            Action pick = () => PickGift(index);
            _giftActions.Add(pick);
            _gifts[i].Button?.OnClick.AddListener(pick);
        }

        ResetView();
        AnalyticsManager.SpecialGiftPopupShow();
    }

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        // These two belong to the window and aren't removed in OnHided, unlike the gift and reward
        // listeners, which Initialize adds for each opening.
        _noThanksButton?.OnClick.AddListener(OnNoThanks);
        _backButton?.OnClick.AddListener(OnBackButton);
    }

    /// <summary>Picks gift <paramref name="index"/>: the amount is stored, and the gift opens.</summary>
    public void PickGift(int index)
    {
        if (index < 0 || index >= _gifts.Length)
        {
            return;
        }

        PopupFlow.SetInput(_contentCanvasGroup, false);
        PopupFlow.SetInput(_rewardGroup, false);
        // Removed before anything is credited, so no second tap on a gift can pay out again during
        // the animation.
        UnbindGifts();
        // Credited before the animation starts, so the gift is kept even if the popup goes away
        // midway. The visible counter waits for the collect animation.
        _shopContainer?.AddCurrencyCount(CurrencyType.Crystals, _crystalsCount, updateVisible: false);
        AnalyticsManager.HintGet(new BuyProductSink("", ""), new BuyProductSource(GameConstants.Analytics.Params.GemsKey,
            GameConstants.Analytics.Params.SpecialGiftPlacementKey, GameConstants.Analytics.Params.UnitKey, _crystalsCount));
        AnalyticsManager.SpecialGiftAction("gift");
        SelectionAnimation(index);
    }

    /// <summary>Doubles the gift for a rewarded ad.</summary>
    public void DoubleIt()
    {
        if (_isBuying)
        {
            return;
        }

        // Input stays off while the ad is under way. The second callback turns it back on; after a
        // reward it stays off, because the popup collects and closes by itself.
        PopupFlow.SetInput(_contentCanvasGroup, false);
        AnalyticsManager.SpecialGiftAction("get");
        _isBuying = true;
        PopupFlow.ShowReward(
            WindowsManager,
            GameConstants.AdsPlacement.SpecialGift,
            Reward,
            () =>
            {
                _isBuying = false;
                PopupFlow.SetInput(_contentCanvasGroup, true);
            },
            () =>
            {
                // Without this the retry would stop at the check at the top of DoubleIt.
                _isBuying = false;
                DoubleIt();
            });
    }

    /// <summary>The "no thanks" path: collects what the gift gave and closes.</summary>
    public override Sequence Close()
    {
        // Blocks the buttons for the length of the flight, so a second tap can't start another
        // collect.
        PopupFlow.SetInput(_contentCanvasGroup, false);
        // The icon flies to the counter, so the counter has to be visible even if the selection
        // animation didn't fade it in.
        SetPanelAlpha(1f);
        return Collect();
    }

    /// <summary>
    /// Fades the counter together with the card. It is inserted at 0 and not appended, so it runs
    /// beside the base animation and doesn't make hiding longer.
    /// </summary>
    public override Sequence Hide()
    {
        var hide = base.Hide();
        if (_crystalPanelGroup is not null)
        {
            hide.Insert(0f, _crystalPanelGroup.TweenFade(0f, AnimationTime));
        }

        return hide;
    }

    public override void OnHided()
    {
        base.OnHided();
        PopupFlow.Unbind(_rewardButton, DoubleIt);
        UnbindGifts();
        SetPanelAlpha(0f);
        if (_crystalPanelGroup is not null)
        {
            _crystalPanelGroup.BlocksRaycasts = false;
        }

        // SelectionAnimation hides this button once a gift is picked, so it is brought back for
        // the next opening.
        _backButton?.GameObject.SetActive(true);
        _isBuying = false;
    }

    /// <summary>
    /// Credits the drawn amount once more, since PickGift has already stored it once. With 20
    /// drawn, the player gets 20 and 20 and the label shows +40.
    /// </summary>
    private void Reward()
    {
        _shopContainer?.AddCurrencyCount(CurrencyType.Crystals, _crystalsCount, updateVisible: false);
        SetRewardText(_crystalsCount * 2);
        AnalyticsManager.HintGet(new BuyProductSink("", ""), new BuyProductSource(GameConstants.Analytics.Params.GemsKey,
            GameConstants.Analytics.Params.SpecialGiftRewardPlacementKey, GameConstants.Analytics.Params.UnitKey, _crystalsCount));
        Collect();
    }

    /// <summary>
    /// Ends with base.Close and not Close: this class's Close calls Collect, so the flight would
    /// start over and the popup would never hide.
    /// </summary>
    private Sequence Collect() =>
        CrystalCollectAnimation.Play(_cristalIconGroup, _cristalIconRect, _cristalIconWrapperRect, _cristalsTopPanelRect, _shopContainer)
            .AppendCallback(() => base.Close());

    private void OnNoThanks()
    {
        if (_isBuying)
        {
            return;
        }

        AnalyticsManager.SpecialGiftAction("no");
        Close();
    }

    /// <summary>
    /// Leaves without the collect flight, hence base.Close. The button is hidden from the pick on,
    /// so this path is for a player who has not chosen a gift and has nothing to collect.
    /// </summary>
    private void OnBackButton()
    {
        if (_isBuying)
        {
            return;
        }

        AnalyticsManager.SpecialGiftAction(GameConstants.Analytics.Params.CloseKey);
        base.Close();
    }

    /// <summary>
    /// Builds one timeline: the frame moves to the gift, the other gifts vanish, the gift moves to
    /// the middle and opens, confetti and reward rise, the gift vanishes, and the counter and
    /// buttons fade in. Each step is skipped if its parts are missing. Append starts a new step and
    /// Join runs beside the latest one, so the order of the blocks is the order on screen.
    /// </summary>
    private void SelectionAnimation(int index)
    {
        var gift = _gifts[index];
        _backButton?.GameObject.SetActive(false);
        if (_confettiGroup is not null && _selectedGiftPlace is not null)
        {
            _confettiGroup.Transform.Position = _selectedGiftPlace.Position;
            _confettiGroup.Transform.LocalScale = Vector3.Zero;
            _confettiGroup.Alpha = 1f;
        }

        if (_rewardGroup is not null && _selectedGiftPlace is not null)
        {
            _rewardGroup.Transform.Position = _selectedGiftPlace.Position;
            PopupFlow.SetInput(_rewardGroup, true);
        }

        foreach (var other in _gifts)
        {
            // The picked gift's animator is disposed here and played further down, so its Dispose
            // must leave it usable.
            other.Animator?.Dispose();
            if (other.Rect is not null)
            {
                other.Rect.LocalScale = Vector3.One;
            }

            if (other.Group is not null)
            {
                other.Group.Alpha = 1f;
            }
        }

        var sequence = Tween.Sequence().SetTarget(this);
        if (_selectorRect is not null && gift.SelectorPlace is not null)
        {
            sequence.Append(_selectorRect.TweenLocalScale(gift.SelectorPlace.LocalScale, 0.3f))
                .Join(_selectorRect.TweenPosition(gift.SelectorPlace.Position, 0.3f));
        }

        if (gift.Rect is not null)
        {
            sequence.Append(gift.Rect.TweenLocalScale(1.1f, 0.1f)).Append(gift.Rect.TweenLocalScale(1f, 0.1f));
            // Compared by reference because GiftWrapper is a record: two wrappers with equal
            // members would count as the same gift under ==.
            foreach (var other in _gifts.Where(g => !ReferenceEquals(g, gift)))
            {
                if (other.Rect is not null)
                {
                    sequence.Join(other.Rect.TweenLocalScale(0f, 0.3f));
                }

                if (other.Group is not null)
                {
                    sequence.Join(other.Group.TweenFade(0f, 0.3f));
                }
            }
        }

        if (_selectorGroup is not null)
        {
            sequence.Append(_selectorGroup.TweenFade(0f, 0.2f));
        }

        if (gift.Rect is not null && _selectedGiftPlace is not null)
        {
            // Joined to the frame's fade, so the gift travels while the frame disappears.
            sequence.Join(gift.Rect.TweenPosition(_selectedGiftPlace.Position, 0.3f));
        }

        if (gift.Animator is not null)
        {
            sequence.Append(gift.Animator.Play());
        }

        if (_confettiGroup is not null && _confettiEndPlace is not null)
        {
            var confetti = _confettiGroup;
            // The burst is a sequence of its own, started when the confetti arrives. Its 0.5 s
            // therefore run beside the main timeline and don't delay the reward or the buttons.
            sequence.Append(confetti.Transform.TweenPosition(_confettiEndPlace.Position, 0.2f).OnComplete(() =>
                    Tween.Sequence().SetTarget(confetti).Append(confetti.Transform.TweenLocalScale(1.5f, 0.5f)).Join(confetti.TweenFade(0f, 0.5f))))
                .Join(confetti.Transform.TweenLocalScale(1f, 0.2f));
        }

        if (_rewardGroup is not null && _rewardEndPlace is not null)
        {
            // Rises and grows from the zero scale set by ResetView, then bounces to 1.2 and back
            // to 1.
            sequence.Join(_rewardGroup.Transform.TweenPosition(_rewardEndPlace.Position, 0.3f))
                .Join(_rewardGroup.Transform.TweenLocalScale(1f, 0.3f))
                .Append(_rewardGroup.Transform.TweenLocalScale(1.2f, 0.1f))
                .Append(_rewardGroup.Transform.TweenLocalScale(1f, 0.1f));
        }

        if (gift.Rect is not null)
        {
            sequence.Append(gift.Rect.TweenLocalScale(0f, 0.3f));
            if (gift.Group is not null)
            {
                sequence.Join(gift.Group.TweenFade(0f, 0.3f));
            }
        }

        if (_crystalPanelGroup is not null)
        {
            sequence.Join(_crystalPanelGroup.TweenFade(1f, 0.3f));
        }

        if (_buttonsGroup is not null)
        {
            sequence.Append(_buttonsGroup.TweenFade(1f, 0.3f));
        }

        // Input has been off since PickGift, and only here, with the buttons fully visible, is it
        // given back. Steps added after this one would run while the player can already tap.
        sequence.AppendCallback(() =>
        {
            PopupFlow.SetInput(_buttonsGroup, true);
            PopupFlow.SetInput(_contentCanvasGroup, true);
        });
    }

    // Every gift closed and in its place, the frame on none, the reward and the buttons hidden.
    private void ResetView()
    {
        foreach (var gift in _gifts)
        {
            gift.Animator?.Dispose();
            if (gift.Rect is not null)
            {
                gift.Rect.LocalScale = Vector3.One;
                if (gift.SelectorPlace is not null)
                {
                    // The last pick moved its gift to the middle, so each gift returns to its own
                    // place. Copying the anchored position works because gifts and places have the
                    // same parent in the template.
                    gift.Rect.AnchoredPosition = ((RectTransform)gift.SelectorPlace).AnchoredPosition;
                }
            }

            if (gift.Group is not null)
            {
                gift.Group.Alpha = 1f;
            }
        }

        if (_selectorGroup is not null)
        {
            _selectorGroup.Alpha = 1f;
        }

        // The frame starts visible on the middle gift: with three gifts 3 / 2 is 1, the second
        // one. An empty array is skipped, as it has no middle.
        if (_selectorRect is not null && _gifts.Length > 0 && _gifts[_gifts.Length / 2].SelectorPlace is { } middle)
        {
            _selectorRect.AnchoredPosition = middle.AnchoredPosition;
            _selectorRect.LocalScale = middle.LocalScale;
        }

        if (_rewardGroup is not null)
        {
            _rewardGroup.Alpha = 1f;
            // The reward is hidden by its zero scale and not by alpha, because SelectionAnimation
            // only scales and moves it and never fades it in.
            _rewardGroup.Transform.LocalScale = Vector3.Zero;
        }

        if (_confettiGroup is not null)
        {
            _confettiGroup.Alpha = 0f;
        }

        if (_buttonsGroup is not null)
        {
            _buttonsGroup.Alpha = 0f;
            // An alpha of 0 only makes the buttons invisible, so their input is switched off too
            // until the selection animation ends.
            PopupFlow.SetInput(_buttonsGroup, false);
        }

        SetPanelAlpha(0f);
    }

    /// <summary>
    /// Removes each gift's listener by its index and empties the list, so calling it again does
    /// nothing. PickGift, Initialize and OnHided all rely on that.
    /// </summary>
    private void UnbindGifts()
    {
        for (var i = 0; i < _giftActions.Count && i < _gifts.Length; i++)
        {
            _gifts[i].Button?.OnClick.RemoveListener(_giftActions[i]);
        }

        _giftActions.Clear();
    }

    private void SetRewardText(int amount)
    {
        if (_rewardText is not null)
        {
            _rewardText.Text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetPanelAlpha(float alpha)
    {
        if (_crystalPanelGroup is not null)
        {
            _crystalPanelGroup.Alpha = alpha;
        }
    }

    /// <summary>
    /// The popup's template: the crystal counter above the card; three gifts in a row under a selection frame, the
    /// reward that rises from the opened gift with confetti, and the double-it and "no thanks" buttons.
    /// </summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<SpecialGiftWindow>(root =>
        {
            var window = PopupTemplates.Build<SpecialGiftWindow>(root, LockitKey.special_gift_title, (window, parts) =>
            {
                PopupTemplates.Description(parts, LockitKey.special_gift_description);
                parts.Node("Stage", stage => stage.Height(480).Children(s => GiftStage(window, s)));
                var buttonsNode = parts.Column("Buttons", Theme.Space.Medium, b => b.FitHeight().CanvasGroup(alpha: 0));
                // The group is taken from the column itself, so both buttons fade and unlock
                // together.
                window._buttonsGroup = buttonsNode.Get<CanvasGroup>();
                buttonsNode.Children(buttons =>
                {
                    (window._rewardButton, var doubleTitle) = PopupTemplates.Button(buttons, "Double", ButtonStyle.Primary, LockitKey.special_gift_btn_2.Translate());
                    PopupTemplates.Localized(doubleTitle, LockitKey.special_gift_btn_2);
                    (window._noThanksButton, var collectTitle) = PopupTemplates.Button(buttons, "NoThanks", ButtonStyle.Secondary, LockitKey.special_gift_btn_1.Translate());
                    PopupTemplates.Localized(collectTitle, LockitKey.special_gift_btn_1);
                });
                // Build's own close button is turned off, because this one must be hidden after a
                // pick and must skip the collect flight.
                window._backButton = PopupTemplates.CloseButton(parts, "Back");
            }, closeButton: false);
            (window._crystalPanelGroup, window._crystalPanel, window._cristalsTopPanelRect) = PopupTemplates.CrystalTop(root, nameof(SpecialGiftWindow));
        }).Template;

    /// <summary>
    /// Builds the stage and fills the window's fields with its nodes. Places, gifts and wrappers
    /// are made in the same left-to-right order, since they are paired by index.
    /// </summary>
    private static void GiftStage(SpecialGiftWindow window, UiChildren s)
    {
        const float spacing = 250f;
        // Done before the crystal icon further down asks for the gem's vector art.
        global::UI.CurrencyArt.EnsureRegistered(UiSystem.Current.VectorSprites);
        Color[] confettiColours = [Theme.Color.Primary, Theme.Color.Warning, Theme.Color.Accent, Theme.Color.Success, Theme.Color.Danger];
        var gifts = new List<GiftWrapper>();
        var places = new List<RectTransform>();
        for (var i = 0; i < 3; i++)
        {
            // Centres at x = -250, 0 and 250. The places never move, so they stay a fixed
            // reference for the frame and for putting the gifts back.
            places.Add(s.Node($"Place {i + 1}").Size(220).Position((i - 1) * spacing, -60).Get<RectTransform>());
        }

        var selector = s.Node("Selector").Size(220).Position(0, -60).Rounded(Theme.Radius.Large).Fill(Theme.Color.Primary.WithAlpha(0.18f))
            .Raycast(false).CanvasGroup(blocksRaycasts: false);
        (window._selectorGroup, window._selectorRect) = (selector.Get<CanvasGroup>(), selector.Get<RectTransform>());
        for (var i = 0; i < 3; i++)
        {
            var gift = s.Node($"Gift {i + 1}").Size(200).Position((i - 1) * spacing, -60).CanvasGroup();
            var opening = gift.GameObject.AddComponent<GiftOpeningAnimator>();
            gift.Children(box =>
            {
                box.Node("Body", body => body.Size(150, 120).Position(0, -30).Rounded(Theme.Radius.Small)
                    .Gradient(Theme.Color.Danger, Color.Lerp(Theme.Color.Danger, Theme.Color.TextPrimary, 0.3f))
                    .Children(r => r.Node("Ribbon").Size(26, 120).Fill(Theme.Color.Warning).Raycast(false)));
                opening._shadowEnd = box.Circle("Glow").Size(160).Position(0, 20).Fill(Theme.Color.Warning.WithAlpha(0.5f)).Raycast(false)
                    .CanvasGroup(alpha: 0).Get<CanvasGroup>();
                // A zero-size parent, so the lid and its shadow are placed relative to one point
                // near the top of the box. The body reaches up to -30 + 60 = 30 and the lid spans
                // 20 to 60, so they overlap by 10.
                box.Node("Lid Anchor", anchor => anchor.Size(0).Position(0, 40).Children(a =>
                {
                    opening._shadowStart = a.Node("Lid Shadow").Size(150, 14).Position(0, -10).Fill(Theme.Color.Shadow.WithAlpha(0.35f))
                        .Raycast(false).CanvasGroup().Get<CanvasGroup>();
                    opening._boxCover = a.Node("Lid").Size(172, 40).Rounded(Theme.Radius.Small)
                        .Gradient(Color.Lerp(Theme.Color.Danger, Color.White, 0.15f), Theme.Color.Danger).Shadow(Theme.Elevation.Low).Raycast(false)
                        .Children(l => l.Node("Ribbon").Size(26, 40).Fill(Theme.Color.Warning).Raycast(false)).Get<RectTransform>();
                }));
            });
            (opening._pos1, opening._shadowPos, opening._pos2, opening._pos3) = (new(0, 24, 0), new(0, -8, 0), new(34, 56, 0), new(62, 26, 0));
            opening._rotate1 = new Vector3(0, 0, -24);
            var rect = gift.Get<RectTransform>();
            var button = gift.GameObject.AddComponent<Button>();
            // The lookup goes by name: renaming the Body node above without changing this makes
            // Find return nothing, and building the template fails.
            button.TargetGraphic = rect.Find("Body")!.GameObject.GetComponent<Graphic>();
            gifts.Add(new GiftWrapper(button, opening, gift.Get<CanvasGroup>(), rect, places[i]));
        }

        var stars = s.Node("Stars").Anchor(Anchors.Stretch).Children(st =>
        {
            for (var i = 0; i < 6; i++)
            {
                // Spreads the stars evenly from x = -330 to 330, at heights 200 and 160 in turn
                // and in sizes 18, 24 and 30.
                st.Circle($"Star {i + 1}").Size(18 + (i % 3 * 6)).Position(-330 + (i * 132), 200 - (i % 2 * 40))
                    .Fill(Theme.Color.Warning.WithAlpha(0.6f)).Raycast(false);
            }
        });
        // This and the next two nodes draw nothing; SelectionAnimation reads their positions as
        // start and end points.
        window._selectedGiftPlace = s.Node("Selected Place").Size(10).Position(0, -40).Get<RectTransform>();
        window._rewardEndPlace = s.Node("Reward End").Size(10).Position(0, 150).Get<RectTransform>();
        window._confettiEndPlace = s.Node("Confetti End").Size(10).Position(0, 60).Get<RectTransform>();
        window._confettiGroup = s.Node("Confetti").Size(400).CanvasGroup(alpha: 0, blocksRaycasts: false).Children(bits =>
        {
            for (var i = 0; i < 14; i++)
            {
                // Spaces the 14 bits evenly round a circle, about 26 degrees apart, with radii of
                // 120, 160 and 200 in turn so that they don't form a plain ring.
                var angle = i * MathF.Tau / 14;
                var radius = 120 + (i % 3 * 40);
                bits.Node($"Bit {i + 1}").Size(16, 28).Position(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius).Rotate(i * 37)
                    .Fill(confettiColours[i % confettiColours.Length]).Raycast(false);
            }
        }).Get<CanvasGroup>();
        var reward = s.Node("Reward").Size(340, 140).CanvasGroup()
            .HorizontalLayout(Theme.Space.Small, TextAnchor.MiddleCenter, expandWidth: false, expandHeight: false);
        window._rewardGroup = reward.Get<CanvasGroup>();
        reward.Children(row =>
        {
            // The layout row holds this wrapper and not the icon, so the amount beside it doesn't
            // shift when the icon moves to the top panel.
            var home = row.Node("Home").Size(112);
            window._cristalIconWrapperRect = home.Get<RectTransform>();
            home.Children(h =>
            {
                var icon = h.Node("Icon").Size(112).Vector(global::UI.CurrencyArt.Gem).Raycast(false).CanvasGroup();
                (window._cristalIconGroup, window._cristalIconRect) = (icon.Get<CanvasGroup>(), icon.Get<RectTransform>());
            });
            window._rewardText = row.Label("Amount", "", Theme.Text.Display).Wrap(false).Width(200).Get<Label>();
        });
        window._gifts = [.. gifts];
        // Initialize hides the stars through this list during Halloween.
        window._defaultObjects = [stars.GameObject];
    }
}
