/*
 * Offers a choice after a missed day: watch an ad to keep the streak, or skip and let it restart.
 * Construct supplies the services, InitializeWindow wires the repair button, Initialize fills the
 * view and Show starts the flashing. A skip runs through OnCloseButtonClicked and Close; a repair
 * runs from OnRestoreButtonClicked through the ad result to Repair, which calls the base close
 * directly. Both paths report the outcome through UpdateStreakCounterTo before closing, and only
 * the callback of the chosen path runs.
 */
using System.Globalization;
using Client.Core;
using Client.UI;
using Client.Views;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.Localizations;
using Dravolt.Tabs;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Tweens;
using Engine.UI;

namespace Client.Streak;

/// <summary>
/// The missed day: the week so far with the missed day flashing, a repair for a rewarded ad and a skip that
/// restarts the streak. Both buttons stay unusable while the ad is under way.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class LoseDayStreakWindow : BaseWindowAnimatedMultiple, IDisposable
{
    public const string RepairPlacement = GameConstants.AdsPlacement.GetRestoreDayStreak;

    public Label? _streakTitle;

    /// <summary>The line that names the lost streak.</summary>
    public Label? _description;

    /// <summary>
    /// Index 0 is day 1 of the week. CreateTemplate replaces this empty array with the one that
    /// DayRow was given.
    /// </summary>
    public ProgressToggle?[] _toggles = new ProgressToggle?[DayStreakManager.WeekLength];

    public Label?[] _togglesTitles = new Label?[DayStreakManager.WeekLength];

    public Button? _restoreButton;

    /// <summary>
    /// The dim end of the flashing, and also the colour that ShowMissedDay leaves on the icon.
    /// </summary>
    public ColorType _disableColor = new();

    public ColorType _enableColor = new();

    private DayStreakManager? _dayStreakManager;
    private AppData? _appData;
    private Action? _onCloseCallback;
    private Action? _onRestoreStreakCallback;
    /// <summary>
    /// Loops without end, so it has to be killed through StopFlashing before the icon gets its
    /// final colour.
    /// </summary>
    private Sequence? _lightingElementSequence;
    /// <summary>
    /// Index into _toggles, not a day number: day 4 missed is stored as 3.
    /// </summary>
    private int _missedDay;

    /// <summary>Whether the repair and skip buttons take taps.</summary>
    public bool IsInputActive => _restoreButton is not { Interactable: false };

    [Inject]
    public void Construct(DayStreakManager dayStreakManager, AppData appData)
    {
        _dayStreakManager = dayStreakManager;
        _appData = appData;
    }

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        // Dispose removes this listener again. Only the repair button is wired here; taps on the
        // skip arrive through the OnCloseButtonClicked override.
        _restoreButton?.OnClick.AddListener(OnRestoreButtonClicked);
    }

    /// <summary>Fills the window for the missed day; a repair ends in <paramref name="onRestoreStreak"/>, a skip in <paramref name="onClose"/>.</summary>
    public void Initialize(Action? onRestoreStreak, Action? onClose)
    {
        _onRestoreStreakCallback = onRestoreStreak;
        _onCloseCallback = onClose;
        var manager = Manager;
        var counter = AppDataOf.DayStreakCounter;
        var n = manager.GetStreakNumber();
        // The streak number counts the days done, so as an index it points at the day after them:
        // with 3 days done, indexes 0 to 2 are lit and index 3 is the missed day. On a full week
        // the limit keeps the index on the last day, inside the row.
        _missedDay = Math.Min(n, DayStreakManager.WeekLength - 1);
        if (_streakTitle is not null)
        {
            _streakTitle.Text = counter.ToString(CultureInfo.InvariantCulture);
        }

        if (_description is not null)
        {
            // The translated text is a format string, with the streak count as argument 0.
            _description.Text = string.Format(CultureInfo.InvariantCulture, LockitKey.lose_streak_wnd_desc.Translate(), counter);
        }

        for (var i = 0; i < _toggles.Length; i++)
        {
            _toggles[i]?.SetActive(i < n, true);
        }

        StreakViews.SetDayTitles(_togglesTitles, AppDataOf.StartDayStreakDate);
        SetActiveInput(true);
        AnalyticsManager.LoseStreakDayShow();
    }

    /// <summary>Makes the repair and skip buttons usable or not.</summary>
    public void SetActiveInput(bool active)
    {
        if (_restoreButton is not null)
        {
            _restoreButton.Interactable = active;
        }

        if (_closeButton is not null)
        {
            _closeButton.Interactable = active;
        }
    }

    /// <summary>The base show; the missed day starts flashing once it has run.</summary>
    public override Sequence Show() => base.Show().AppendCallback(StartFlashing);

    /// <summary>The missed day stops flashing and shows as missed; the window closes and the skip callback runs.</summary>
    public override Sequence Close()
    {
        // The flashing has to stop before the missed day gets its final look, or the running tween
        // would paint over the colour.
        StopFlashing();
        ShowMissedDay();
        // Taken out and cleared first, so the callback is handed to the base close once even if
        // Close is called again.
        var onClose = _onCloseCallback;
        _onCloseCallback = null;
        return base.Close(onClose);
    }

    /// <summary>Frees the toggles, the repair button and the flashing.</summary>
    public void Dispose()
    {
        foreach (var toggle in _toggles)
        {
            toggle?.Dispose();
        }

        _restoreButton?.OnClick.RemoveListener(OnRestoreButtonClicked);
        StopFlashing();
    }

    /// <summary>Skip: the streak restarts, then the window closes.</summary>
    protected override void OnCloseButtonClicked()
    {
        // Locks both buttons at once, so the streak cannot be restarted and repaired by two quick
        // taps.
        SetActiveInput(false);
        // Comes before the analytics call, so the counter sent there is the one after the restart.
        Manager.UpdateStreakCounterTo(false);
        AnalyticsManager.LoseStreakDayAction(GameConstants.Analytics.Params.CloseKey, AppDataOf.DayStreakCounter);
        Close();
    }

    protected override void OnDestroy() => Dispose();

    private DayStreakManager Manager =>
        _dayStreakManager ?? throw new InvalidOperationException($"[{nameof(LoseDayStreakWindow)}] open it through the window manager, which injects the streak");

    private AppData AppDataOf =>
        _appData ?? throw new InvalidOperationException($"[{nameof(LoseDayStreakWindow)}] open it through the window manager, which injects the application data");

    /// <summary>
    /// Null when the row is shorter than the index or the entry is empty; the flashing and the
    /// final look are then skipped.
    /// </summary>
    private ProgressToggle? MissedToggle => _toggles.Length > _missedDay ? _toggles[_missedDay] : null;

    /// <summary>
    /// Also serves as the retry action of the OopsWindow, so each retry locks the buttons, logs the
    /// action and asks for an ad again.
    /// </summary>
    private void OnRestoreButtonClicked()
    {
        SetActiveInput(false);
        AnalyticsManager.LoseStreakDayAction(GameConstants.Analytics.Params.AdsKey, AppDataOf.DayStreakCounter);
        AdsManager.ShowRewardedOrInter(RepairPlacement, OnRewardResult);
    }

    private void OnRewardResult(RewardResult result)
    {
        // The result arrives after the ad, and by then the window may have been destroyed.
        if (!this.IsAlive())
        {
            return;
        }

        switch (result)
        {
            case RewardResult.Finished:
                // The buttons stay locked here, because the window is about to close.
                Repair();
                break;
            case RewardResult.Canceled:
                // The player gave up on the ad, so both choices are open again and the day goes on
                // flashing.
                SetActiveInput(true);
                break;
            default:
                // Any other result means there was no ad to reward. The OopsWindow offers a retry,
                // and its second callback unlocks the buttons here.
                var oops = WindowsManager?.OpenWindow<OopsWindow>();
                oops?.Initialize(OnRestoreButtonClicked, () => SetActiveInput(true), GameConstants.Analytics.Params.NoInternerKey,
                    LockitKey.oops_title, LockitKey.oops_description, LockitKey.oops_btn);
                // Without that window nothing else would unlock the buttons, and the player could
                // neither repair nor skip.
                if (oops is null)
                {
                    SetActiveInput(true);
                }

                break;
        }
    }

    private void Repair()
    {
        StopFlashing();
        ShowMissedDay();
        Manager.UpdateStreakCounterTo(true);
        var onRestore = _onRestoreStreakCallback;
        _onRestoreStreakCallback = null;
        // The skip callback is dropped and base.Close is called instead of the override, so a
        // repair ends in the restore callback alone.
        _onCloseCallback = null;
        base.Close(onRestore);
    }

    private void StartFlashing()
    {
        // Ends an earlier loop first, so a second Show does not leave two tweens working on the
        // same icon.
        StopFlashing();
        if (MissedToggle is not { } toggle)
        {
            return;
        }

        // The toggle is switched on so that its icon can be seen flashing; ShowMissedDay switches
        // it off again.
        toggle.SetActive(true, true);
        if (toggle.Icon is not { } icon)
        {
            return;
        }

        var (on, off) = (_enableColor.Color, _disableColor.Color);
        // One round is two blinks and a rest: 4 x 0.15 + 0.1 + 0.5 = 1.2. The colours were read
        // once above, so a later change to the settings does not reach a running loop.
        _lightingElementSequence = Tween.Sequence()
            .Append(icon.TweenColor(on, 0.15f))
            .Append(icon.TweenColor(off, 0.15f))
            .AppendInterval(0.1f)
            .Append(icon.TweenColor(on, 0.15f))
            .Append(icon.TweenColor(off, 0.15f))
            .AppendInterval(0.5f)
            .SetLoops(-1)
            .SetTarget(this);
    }

    private void StopFlashing()
    {
        _lightingElementSequence?.Kill();
        _lightingElementSequence = null;
    }

    private void ShowMissedDay()
    {
        if (MissedToggle is not { } toggle)
        {
            return;
        }

        toggle.SetActive(false, false);
        if (toggle.Icon is { } icon)
        {
            // Killing the tween leaves the icon at whatever colour it had reached, so the dim
            // colour is set outright.
            icon.Color = _disableColor.Color;
        }
    }

    /// <summary>
    /// The window's template: a card with the lost streak, the week with the missed day, the repair button and the
    /// skip; it slides down from the top and leaves through the bottom.
    /// </summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<LoseDayStreakWindow>(root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<LoseDayStreakWindow>();
            window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            window._windowTransform = root.Rect;
            window.PreInitializeAnimation(AnimationWindowType.pos, Side.Top, Side.Bottom);
            window._multiplierPos = 1f;
            window._enableColor = new ColorType { Color = Color.White };
            window._disableColor = new ColorType { Color = new Color(0.62f, 0.56f, 0.6f, 1f) };
            StreakArt.EnsureRegistered(UiSystem.Current.VectorSprites);
            var space = Theme.Space;
            var toggles = new ProgressToggle[DayStreakManager.WeekLength];
            var titles = new Label[DayStreakManager.WeekLength];
            // Filled by Ref inside the Children callback and read after root.Children returns, so
            // the callback has to have run by then.
            CanvasGroup content = null!;
            root.Children(c => c.Panel("Card", card => card
                .Width(940).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High)
                .Padding(space.XLarge).VerticalLayout(space.Large, TextAnchor.UpperCenter).FitHeight()
                .CanvasGroup().Ref(out content)
                .Children(parts =>
                {
                    parts.Label("Title", "Streak lost", Theme.Text.Title).Align(TextAlignment.Center).Wrap(false).Localized(LockitKey.lose_streak_wnd_title);
                    parts.Node("Mascot", m => m.Size(StreakArt.MascotSize.X * 0.8f, StreakArt.MascotSize.Y * 0.8f).MinHeight(StreakArt.MascotSize.Y * 0.8f).Vector(StreakArt.MascotSad).Raycast(false));
                    parts.Row("Streak", space.Small, row => row.HorizontalLayout(space.Small, TextAnchor.MiddleCenter).FitHeight().Children(r =>
                    {
                        // A greyed flame, to go with the secondary text colour of the lost count
                        // beside it.
                        r.Node("Flame", f => f.Size(88).Vector(StreakArt.Flame).Raycast(false).Get<VectorImage>().Color = new Color(0.7f, 0.64f, 0.68f, 1f));
                        window._streakTitle = r.Label("Counter", "", Theme.Text.Display.WithColor(Theme.Color.TextSecondary)).Wrap(false).Get<Label>();
                    }));
                    window._description = parts.Label("Description", "", Theme.Text.Body).Align(TextAlignment.Center).Get<Label>();
                    StreakViews.DayRow(parts, toggles, titles);
                    parts.Label("SubDescription", "", Theme.Text.Body.WithColor(Theme.Color.TextSecondary)).Align(TextAlignment.Center)
                        .Localized(LockitKey.lose_streak_wnd_sub_desc);
                    window._restoreButton = parts.Button("Restore", "Restore", ButtonStyle.Primary).MinWidth(560).Get<StyledButton>()
                        .Localized(LockitKey.lose_streak_wnd_btn_restore);
                    window._closeButton = parts.Button("Skip", "Skip", ButtonStyle.Ghost).MinWidth(560).Get<StyledButton>()
                        .Localized(LockitKey.lose_streak_wnd_btn_skip);
                })));
            // The group sits on the card here, while _canvasGroup sits on the root, so the content
            // can be faded apart from the whole window.
            window._contentCanvasGroup = content;
            window._toggles = toggles;
            window._togglesTitles = titles;
        }).Template;
}
