/*
 * Drives the window that marks today in the week row and, when the week is full, adds a reward
 * step before closing. Construct has to supply the services first; then Initialize resets the view
 * with today's day still dark, and Show lights it. A tap reaches OnCloseButtonClicked, which
 * either plays the turn to the reward or hands the tap to the base class. Close plays the leaving
 * steps and ends in OnClosed, where the caller's callback runs. The flags _changedWinState and
 * _closing carry the progress between these steps, and Initialize clears both so that the window
 * can be filled again. CreateTemplate builds the node tree and sets the underscore fields that the
 * other methods read.
 */
using System.Globalization;
using System.Numerics;
using Client.Core;
using Client.Shop;
using Client.UI;
using Client.Views;
using Dravolt.Analytics;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Tweens;
using Engine.UI;
using UI;

namespace Client.Streak;

/// <summary>
/// The streak day: the week with today's day lighting up. On a completed week the first tap turns the window to
/// the reward, and closing flies the reward crystal to the crystals counter.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class IncreaseDayStreakWindow : BaseWindowAnimatedPos, IDisposable
{
    /// <summary>
    /// Lengths of the animation steps. On a completed week with all parts present, Close spends
    /// FlyTime 0.5 + PauseTime 0.3 + FadeTime 0.3 = 1.1 before the base close starts.
    /// </summary>
    public const float PauseTime = 0.3f;
    public const float FadeTime = 0.3f;
    public const float FlyTime = 0.5f;

    public CrystalPanel? _crystalPanel;

    /// <summary>
    /// Holds the crystals counter. UpdateView hides it at alpha 0, and the turn to the reward fades
    /// it in, so it is on screen before the crystal flies to it.
    /// </summary>
    public CanvasGroup? _crystalGroup;

    public Label? _streakTitle;

    public Image? _brainImage;

    /// <summary>
    /// Index 0 is day 1 of the week, so day n sits at n - 1. CreateTemplate swaps this empty array
    /// for the one that StreakViews.DayRow was given.
    /// </summary>
    public ProgressToggle?[] _toggles = new ProgressToggle?[DayStreakManager.WeekLength];

    public Label?[] _togglesTitles = new Label?[DayStreakManager.WeekLength];

    public CanvasGroup? _togglesGroup;

    public CanvasGroup? _subDescription;

    public CanvasGroup? _tapToContinueTitle;

    public Label? _rewardCounter;

    public CanvasGroup? _rewardGroup;

    public RectTransform? _crystalTransform;

    public Image? _crystalImage;

    /// <summary>
    /// Mascot pictures by state. Their nodes stay inactive and just lend their sprites to
    /// _brainImage. The template registers none, increase and finish_start; UpdateView asks for one
    /// of the last two.
    /// </summary>
    public ChangeResourcesViewElements<IncreseStreakWindowState, Image> _brainImages = new();

    private DayStreakManager? _dayStreakManager;
    private AppData? _appData;
    private ShopContainer? _shopContainer;
    /// <summary>
    /// Picks the mascot picture. Taps and the reward flight do not look at it; they go by
    /// IsWeekComplete.
    /// </summary>
    private IncreseStreakWindowState _windowState;
    private Action? _onCloseCallback;
    /// <summary>
    /// The running turn to the reward, kept so that Close can kill it. Left alive, its last
    /// callback would make the button usable again while the window is closing.
    /// </summary>
    private Sequence? _changeWinState;
    /// <summary>
    /// Set when the turn to the reward starts, not when it ends, so IsRewardShown is already true
    /// while the fades run.
    /// </summary>
    private bool _changedWinState;
    /// <summary>
    /// Lets the first Close win. Without it a second call would fly the reward again and start
    /// another base close.
    /// </summary>
    private bool _closing;

    /// <summary>The scene's fly-to registry, whose pool flies the reward.</summary>
    public AdditionalViewController? AdditionalViewController => AdditionalViewController.Instance;

    public IncreseStreakWindowState WindowState => _windowState;

    /// <summary>Whether the reward state has been shown.</summary>
    public bool IsRewardShown => _changedWinState;

    [Inject]
    public void Construct(DayStreakManager dayStreakManager, AppData appData, ShopContainer shopContainer)
    {
        _dayStreakManager = dayStreakManager;
        _appData = appData;
        _shopContainer = shopContainer;
    }

    /// <summary>Fills the window for today; <paramref name="onClose"/> runs once it has closed.</summary>
    public void Initialize(Action? onClose)
    {
        // A second Initialize before the window has closed replaces the earlier callback without
        // running it.
        _onCloseCallback = onClose;
        _windowState = IncreseStreakWindowState.increase;
        _changedWinState = false;
        _closing = false;
        // Paired with OnDeactivate in OnClosed.
        _crystalPanel?.OnActivate();
        UpdateView();
        SetInteractable(true);
        AnalyticsManager.IncreaseStreakDayShow(AppDataOf.DayStreakCounter);
    }

    /// <summary>Makes the tap that closes (or turns to the reward) usable or not.</summary>
    public void SetInteractable(bool interactable)
    {
        if (_closeButton is not null)
        {
            _closeButton.Interactable = interactable;
        }
    }

    /// <summary>The slide-in, then today's day pops and lights up and the tap hint fades in.</summary>
    public override Sequence Show()
    {
        // Hidden before the slide-in, so the hint first appears after today's day has lit up.
        SetAlpha(_tapToContinueTitle, 0f);
        var sequence = base.Show().AppendInterval(PauseTime);
        if (TodayToggle is { } today)
        {
            var rect = today.Transform;
            // Today's day grows to 1.3, shrinks to 0.9, lights up at that smallest point and
            // settles at 1, which takes 0.2 + 0.2 + 0.15 = 0.55. UpdateView left it dark and at
            // scale 1, so the pop starts from a known look.
            sequence.Append(rect.TweenLocalScale(1.3f, 0.2f))
                .Append(rect.TweenLocalScale(0.9f, 0.2f))
                .AppendCallback(() => today.SetActive(true, true))
                .Append(rect.TweenLocalScale(1f, 0.15f));
        }

        if (_tapToContinueTitle is not null)
        {
            sequence.Append(_tapToContinueTitle.TweenFade(1f, FadeTime));
        }

        return sequence;
    }

    /// <summary>On a completed week the reward flies to the counter first; then the window closes and the callback runs.</summary>
    public override Sequence Close()
    {
        if (_closing)
        {
            // The caller gets an empty sequence rather than null, so it can still append to the
            // result.
            return Tween.Sequence();
        }

        _closing = true;
        SetInteractable(false);
        _changeWinState?.Kill();
        var sequence = Tween.Sequence();
        // Depends on the streak number alone, not on whether the reward was shown. RewardFly
        // changes the view at once while it builds its sequence; only the movement waits for
        // playback.
        if (IsWeekComplete)
        {
            sequence.Append(RewardFly()).AppendInterval(PauseTime);
        }

        if (_tapToContinueTitle is not null)
        {
            sequence.Append(_tapToContinueTitle.TweenFade(0f, FadeTime));
        }

        // The base close is started from the callback, so the window leaves after the steps above.
        // The returned sequence therefore ends when the base close begins; OnClosed marks the real
        // end.
        return sequence.AppendCallback(() => base.Close(OnClosed)).SetTarget(this);
    }

    /// <summary>Every day back to the look of a day not yet played.</summary>
    public void Dispose()
    {
        foreach (var toggle in _toggles)
        {
            toggle?.Dispose();
        }
    }

    /// <summary>A tap: on a completed week the first one turns the window to the reward, any other closes it.</summary>
    protected override void OnCloseButtonClicked()
    {
        // An ordinary day has no reward to show, so its first tap closes. On a completed week the
        // flag sends the second tap here.
        if (!IsWeekComplete || _changedWinState)
        {
            base.OnCloseButtonClicked();
            return;
        }

        _changeWinState?.Kill();
        _changedWinState = true;
        // Locked until the last callback of the sequence below, so a quick second tap cannot close
        // the window in the middle of the fades.
        SetInteractable(false);
        var sequence = Tween.Sequence();
        if (_tapToContinueTitle is not null)
        {
            sequence.Append(_tapToContinueTitle.TweenFade(0f, FadeTime));
        }

        // An empty step for the joined fades to start with. Without it they would join the hint's
        // fade-out instead of following it.
        sequence.AppendCallback(() => { });
        // These four fades run together: the counter and the reward come in while the week and its
        // line go out. With the hint fading out before and in after, the turn takes 3 x 0.3 = 0.9.
        Join(sequence, _crystalGroup, 1f);
        Join(sequence, _togglesGroup, 0f);
        Join(sequence, _subDescription, 0f);
        Join(sequence, _rewardGroup, 1f);
        if (_tapToContinueTitle is not null)
        {
            sequence.Append(_tapToContinueTitle.TweenFade(1f, FadeTime));
        }

        _changeWinState = sequence.AppendCallback(() => SetInteractable(true)).SetTarget(this);
    }

    protected override void OnDestroy() => Dispose();

    /// <summary>
    /// Throws a message that names the cause when Construct has not run, instead of a bare null
    /// reference further on.
    /// </summary>
    private DayStreakManager Manager =>
        _dayStreakManager ?? throw new InvalidOperationException($"[{nameof(IncreaseDayStreakWindow)}] open it through the window manager, which injects the streak");

    private AppData AppDataOf =>
        _appData ?? throw new InvalidOperationException($"[{nameof(IncreaseDayStreakWindow)}] open it through the window manager, which injects the application data");

    /// <summary>
    /// The streak number counts days within the week from 1, so it equals the week length on the
    /// last day.
    /// </summary>
    private bool IsWeekComplete => Manager.GetStreakNumber() == DayStreakManager.WeekLength;

    private ProgressToggle? TodayToggle
    {
        get
        {
            // Streak number 3 gives index 2. A number of 0, or one beyond the row, gives null, and
            // Show then leaves out the pop.
            var index = Manager.GetStreakNumber() - 1;
            return index >= 0 && index < _toggles.Length ? _toggles[index] : null;
        }
    }

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group is not null)
        {
            group.Alpha = alpha;
        }
    }

    /// <summary>
    /// Adds a fade that runs alongside the step added before it. A missing group adds nothing, so
    /// the order of the calls still holds.
    /// </summary>
    private static void Join(Sequence sequence, CanvasGroup? group, float alpha)
    {
        if (group is not null)
        {
            sequence.Join(group.TweenFade(alpha, FadeTime));
        }
    }

    private void UpdateView()
    {
        var manager = Manager;
        var n = manager.GetStreakNumber();
        // All three finish states share one picture, whether the week was completed with or
        // without a repair.
        _windowState = manager.CurrentDayStreakState is DayStreakState.finish_streak or DayStreakState.finish_streak_one or DayStreakState.finish_streak_more
            ? IncreseStreakWindowState.finish_start
            : IncreseStreakWindowState.increase;
        if (_streakTitle is not null)
        {
            _streakTitle.Text = AppDataOf.DayStreakCounter.ToString(CultureInfo.InvariantCulture);
        }

        for (var i = 0; i < _toggles.Length; i++)
        {
            // Lights the days before today and leaves today dark for Show. With streak number 3,
            // indexes 0 and 1 are lit and index 2 waits; with 1, the whole row is dark.
            _toggles[i]?.SetActive(i < n - 1, true);
            if (_toggles[i] is { } toggle)
            {
                // A pop that was cut short can leave a day at another scale, so each one is set
                // back to full size.
                toggle.Transform.LocalScale = Vector3.One;
            }
        }

        StreakViews.SetDayTitles(_togglesTitles, AppDataOf.StartDayStreakDate);
        if (_brainImage is not null)
        {
            _brainImage.Sprite = _brainImages.ReturnResource(_windowState, IncreseStreakWindowState.none)?.Sprite;
        }

        // From here on the first view is set up: counter and reward hidden, week and its line
        // visible. The fades in OnCloseButtonClicked start from these values.
        SetAlpha(_crystalGroup, 0f);
        if (_rewardCounter is not null)
        {
            _rewardCounter.Text = manager.StreakWeekReward.ToString(CultureInfo.InvariantCulture);
        }

        SetAlpha(_rewardGroup, 0f);
        SetAlpha(_togglesGroup, 1f);
        SetAlpha(_subDescription, 1f);
        if (_crystalImage is not null)
        {
            // Undoes the alpha of 0 that RewardFly gives the crystal, so it is visible when the
            // window is filled again.
            _crystalImage.Color = _crystalImage.Color with { A = 1f };
        }
    }

    /// <summary>The reward crystal flies to the crystals counter, which then shows the reward.</summary>
    private Sequence RewardFly()
    {
        var pool = AdditionalViewController?.MovableAdditionalItemController;
        // One pair goes in, so one item is expected. A missing pool, missing crystal parts, or a
        // null or empty result all end as a null item and take the branch below.
        var item = pool is not null && _crystalTransform is not null && _crystalImage is not null
            ? pool.InitializeMovableItems([(_crystalTransform, _crystalImage)], false)?.FirstOrDefault()
            : null;
        if (pool is null || item is null || _crystalPanel is null)
        {
            // Nothing can fly: the counter still has to show the reward.
            ShowGrantedCrystals();
            return Tween.Sequence();
        }

        var target = _crystalPanel.MoveTo.Position;
        // The flight ends by fading the item to 0 before it goes back to the pool, so a reused
        // item has to be made visible again.
        item.CanvasGroup.Alpha = 1f;
        // An item exists only if _crystalImage was not null, which is why the "!" holds. Hiding
        // the still crystal makes the flying one look like the same crystal leaving its place.
        _crystalImage!.Color = _crystalImage.Color with { A = 0f };
        var sequence = Tween.Sequence()
            .Append(item.MoveItem(target.X, target.Y, target.Z, FlyTime, Ease.InQuad))
            .Join(item.ScaleMovementItem(0.6f, FlyTime, Ease.InQuad));
        if (_rewardCounter is not null)
        {
            sequence.Join(_rewardCounter.TweenFade(0f, FadeTime));
        }

        // The fade is placed at 0.5 - 0.1 = 0.4 and lasts 0.1, so the item vanishes just as it
        // arrives and the flight gets no longer. The callback then refreshes the counter and
        // returns the item.
        return sequence
            .Insert(FlyTime - 0.1f, item.CanvasFadeItem(0f, 0.1f))
            .AppendCallback(() =>
            {
                ShowGrantedCrystals();
                pool.DespawnMovableItem(item);
            });
    }

    /// <summary>
    /// Refreshes the display and grants nothing: the reward was already given when the streak state
    /// was worked out.
    /// </summary>
    private void ShowGrantedCrystals() => _shopContainer?.UpdateVisible(CurrencyType.Crystals);

    private void OnClosed()
    {
        _crystalPanel?.OnDeactivate();
        // The field is cleared before the call, so the callback runs once, and a new callback set
        // by an Initialize inside it is not wiped out afterwards.
        var onClose = _onCloseCallback;
        _onCloseCallback = null;
        onClose?.Invoke();
    }

    /// <summary>
    /// The window's template: the crystals counter in the top corner, and a card with the streak count, the mascot,
    /// the week (or, on a completed week, the reward) and the tap hint; a tap anywhere goes on. It slides down from
    /// the top and leaves through the bottom.
    /// </summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<IncreaseDayStreakWindow>(root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<IncreaseDayStreakWindow>();
            window._windowTransform = root.Rect;
            window._contentCanvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            // Both sets of art are registered before the StreakArt.Sprite calls below look up the
            // mascots and the gem.
            StreakArt.EnsureRegistered(UiSystem.Current.VectorSprites);
            CurrencyArt.EnsureRegistered(UiSystem.Current.VectorSprites);
            var sprites = UiSystem.Current.VectorSprites;
            var space = Theme.Space;
            var toggles = new ProgressToggle[DayStreakManager.WeekLength];
            var titles = new Label[DayStreakManager.WeekLength];
            root.Children(c =>
            {
                // The whole screen is the tap that goes on.
                window._closeButton = c.Node("Tap", t => t.Anchor(Anchors.Stretch).Fill(Color.White.WithAlpha(0f))).Add<Button>().Get<Button>();
                window._closeButton.Transition = TransitionMode.None;
                // The card lies over the full-screen tap button, so it and the groups inside it
                // let raycasts through; otherwise a tap on the card would not reach the button.
                c.Panel("Card", card => card
                    .Width(940).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High)
                    .Padding(space.XLarge).VerticalLayout(space.Large, TextAnchor.UpperCenter).FitHeight().Raycast(false)
                    .Children(parts =>
                    {
                        parts.Label("Title", "Daily streak", Theme.Text.Title).Align(TextAlignment.Center).Wrap(false)
                            .Localized(LockitKey.increase_streak_wnd_title);
                        parts.Node("Mascot", m => m.Size(StreakArt.MascotSize.X, StreakArt.MascotSize.Y).MinHeight(StreakArt.MascotSize.Y).Children(mascot =>
                        {
                            window._brainImage = mascot.Image("Picture").Anchor(Anchors.Stretch).Raycast(false).Get<Image>();
                            window._brainImage.PreserveAspect = true;
                            foreach (var (state, art) in new[]
                            {
                                (IncreseStreakWindowState.none, StreakArt.MascotCalm),
                                (IncreseStreakWindowState.increase, StreakArt.MascotHappy),
                                (IncreseStreakWindowState.finish_start, StreakArt.MascotParty),
                            })
                            {
                                var picture = mascot.Image($"Mood {state}", StreakArt.Sprite(sprites, art)).Active(false).Get<Image>();
                                window._brainImages.Components.Add(new ChangeResourcesViewElement<IncreseStreakWindowState, Image> { State = state, StateComponent = picture });
                            }
                        }));
                        parts.Row("Streak", space.Small, row => row.HorizontalLayout(space.Small, TextAnchor.MiddleCenter).FitHeight().Children(r =>
                        {
                            r.Node("Flame", f => f.Size(96).Vector(StreakArt.Flame).Raycast(false));
                            window._streakTitle = r.Label("Counter", "", Theme.Text.Display.WithColor(Theme.Color.Primary)).Wrap(false).Get<Label>();
                        }));
                        parts.Node("Stage", stage => stage.Height(260).Children(s =>
                        {
                            // The week and the reward are both stretched over the same stage, so
                            // one can fade into the other without moving the layout.
                            s.Column("Week", space.Medium, week => week.Anchor(Anchors.Stretch).VerticalLayout(space.Medium, TextAnchor.MiddleCenter)
                                .CanvasGroup(blocksRaycasts: false).Ref(out CanvasGroup togglesGroup).Children(w =>
                                {
                                    StreakViews.DayRow(w, toggles, titles);
                                    w.Label("SubDescription", "", Theme.Text.Body.WithColor(Theme.Color.TextSecondary)).Align(TextAlignment.Center)
                                        .Localized(LockitKey.increase_streak_wnd_sub_desc).CanvasGroup(blocksRaycasts: false).Ref(out CanvasGroup sub);
                                    window._subDescription = sub;
                                })
                                .Get<CanvasGroup>());
                            s.Row("Reward", space.Medium, reward => reward.Anchor(Anchors.Stretch).HorizontalLayout(space.Medium, TextAnchor.MiddleCenter)
                                .CanvasGroup(0f, blocksRaycasts: false).Ref(out CanvasGroup rewardGroup).Children(r =>
                                {
                                    r.Node("Crystal", crystal => crystal.Size(180).Image(StreakArt.Sprite(sprites, CurrencyArt.Gem)).Raycast(false))
                                        .Ref(out RectTransform crystalRect);
                                    window._crystalTransform = crystalRect;
                                    window._crystalImage = crystalRect.GameObject.GetComponent<Image>();
                                    window._rewardCounter = r.Label("Count", "", Theme.Text.Display.WithColor(Theme.Color.Accent)).Wrap(false).Get<Label>();
                                }));
                            // Found by the node names given above, so renaming "Reward" or "Week"
                            // has to be done here as well.
                            window._rewardGroup = s.Parent.Find("Reward")!.GameObject.GetComponent<CanvasGroup>();
                            window._togglesGroup = s.Parent.Find("Week")!.GameObject.GetComponent<CanvasGroup>();
                        }));
                        parts.Label("TapToContinue", "Tap to continue", Theme.Text.Strong.WithColor(Theme.Color.TextSecondary)).Align(TextAlignment.Center)
                            .Wrap(false).Localized(LockitKey.tap_continue_key).CanvasGroup(blocksRaycasts: false).Ref(out CanvasGroup tap);
                        window._tapToContinueTitle = tap;
                    }));
                c.Node("Counters", top =>
                {
                    // Half the panel's size plus the XLarge gap, both negative, moves the panel
                    // inward from the top-right corner so that all of it stays on screen.
                    top.Anchor(Anchors.TopRight).Size(CurrencyPanels.Width, CurrencyPanels.Height)
                        .Position(-(CurrencyPanels.Width / 2) - space.XLarge, -(CurrencyPanels.Height / 2) - space.XLarge)
                        .CanvasGroup(0f, interactable: false, blocksRaycasts: false).Ref(out CanvasGroup crystalGroup)
                        .Children(counters => window._crystalPanel = counters.Template(CurrencyPanels.CrystalPanel("streak_window")).Get<CrystalPanel>());
                    window._crystalGroup = crystalGroup;
                });
            });
            // The same arrays that DayRow received, so the fields hold the toggles and titles it
            // put in them.
            window._toggles = toggles;
            window._togglesTitles = titles;
        }).Template;
}
