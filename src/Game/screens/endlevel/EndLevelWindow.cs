/*
 * Runs the screen that follows a finished level as one long timed sequence built from smaller
 * ones. Initialize stores the inputs, picks the next category, decides whether there is a reward
 * part and puts the views into their starting state; ShowAnimation reads that state, so it has to
 * come later. Without rewards the show ends in EndAnimation, which opens the tap zone; with
 * rewards it goes on to the gift, the reward icons and possibly the double offer. From there a tap
 * goes through ContinueButton, or a watched video through DoubleRewards, and both play
 * ContinueRewardAnimation. Leave closes the use and OnHided clears its state for the next one.
 */
using System.Globalization;
using System.Numerics;
using Client.Core;
using Client.Managers;
using Client.Popups;
using Client.Scripts.UI;
using Client.Shop;
using Client.UI;
using Dravolt;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.Audio;
using Dravolt.Localizations;
using Dravolt.Store;
using Dravolt.Tabs;
using Dravolt.Tools.Extensions;
using Dravolt.Windows;
using DravoltLifeOpsModule;
using Engine;
using Engine.DI;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using UI;

namespace Client.Views;

/// <summary>
/// Celebrates a finished level: the stars count up by the level's points, the bar moves towards the next category
/// (or an event's next gift) and, when the level came with rewards, a gift opens on them beside the next category's
/// preview, with an offer to double them for a rewarded video. A tap flies the rewards into the counters and leads
/// on to the special offer when due and to the week's board, or to the event's home window. The window serves
/// level after level: <see cref="Initialize"/> starts one use, the hide ends it.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public partial class EndLevelWindow : BaseWindowAnimatedAlpha
{
    public const string DescriptionTemplateKey = "end_level_description";
    public const string Title1Key = "end_level_title_1";
    public const string RewardTitle1Key = "end_level_category_title";
    public const string Subtitle1Key = "end_level_subtitle_1";
    public const string Subtitle2Key = "end_level_subtitle_2";
    /// <summary>
    /// Filled by Plus with an invariant-culture number, so 5 becomes "+5".
    /// </summary>
    public const string PlusTemplate = "+{0}";
    /// <summary>
    /// Local Y where the points label waits; StarsCounterAnimation drops it from here to 0, and
    /// PrepareShowAnimation lifts it back for the next use.
    /// </summary>
    public const float StarsAdditionalPanelStartPosY = 151f;

    /// <summary>The special offer's placement when it opens from here.</summary>
    public const string SpecialOfferPlacement = "winscreen";

    /// <summary>Where the brain rises to, and where it starts below.</summary>
    public const float BrainShownY = -579.5f, BrainHiddenY = -900f;

    /// <summary>The eyelids' rest height above the eyes; they close at 0.</summary>
    public const float EyesOpenY = 132f;

    /// <summary>
    /// SetUpperTitles swaps these two: 78 goes with the level's own title, 54 with the reward form
    /// that has the category name beneath it.
    /// </summary>
    public const float TitleFontSize = 78f, RewardTitleFontSize = 54f;

    /// <summary>The double offer's pulse: the pause before each beat.</summary>
    public const float BouncePause = 5f;

    /// <summary>Seconds between two steps of a reward label's count-up.</summary>
    public const float RewardCountStep = 0.03f;

    /// <summary>
    /// The right arm is the left one turned 180 degrees about Y, so the same turn about each arm's
    /// own Z axis moves the two as mirror images.
    /// </summary>
    private static readonly Vector3 LeftArmRest = new(0, 0, 45), RightArmRest = new(0, 180, 45);
    /// <summary>
    /// These are turns to add, not target angles. From the rest angle of 45, ArmDown leads to 0,
    /// ArmUp back to 45 and a second ArmDown to 0 again.
    /// </summary>
    private static readonly Vector3 ArmDown = new(0, 0, -45), ArmUp = new(0, 0, 45);

    // Counters.
    public LivesPanel? _livesPanel;
    public StarsPanel? _starsPanel;
    public CrystalPanel? _crystalPanel;
    /// <summary>
    /// Starts at alpha 0 and is faded in by the reward part of the show, while the gift opens, so
    /// that the counters are visible before icons fly into them.
    /// </summary>
    public CanvasGroup? _currencyPanelsCanvasGroup;
    /// <summary>
    /// The crystal icon becomes a child of this panel for its flight, which makes local position
    /// zero the landing point. The lives panel below serves the life icon in the same way.
    /// </summary>
    public RectTransform? _cristalsTopPanelRectTransform;
    public RectTransform? _livesTopPanelRectTransform;

    // Titles.
    public Label? _messageTitle;
    /// <summary>
    /// Shown in turn with _categoryTitleObject: SetUpperTitles activates one and deactivates the
    /// other.
    /// </summary>
    public Label? _messageSubtitle;
    public RectTransform? _messageRectTransform;
    public Label? _categoryText;

    /// <summary>The category title: the next category's name under the reward title.</summary>
    public GameObject? _categoryTitleObject;
    public Label? _descriptionText;
    public CanvasGroup? _descriptionCanvasGroup;

    // Stars.
    public CanvasGroup? _scorePanelCanvasGroup;
    public CanvasGroup? _starPanelCanvasGroup;
    public RectTransform? _starRectTransform;
    /// <summary>
    /// Starts at full size and is squeezed to zero width on X during the show. The crystal and life
    /// overlays further down work the same way, and grow back before their icon flies.
    /// </summary>
    public RectTransform? _starPanelOverlayRectTransform;
    public Label? _starsCounterText;
    public Label? _starsAdditionalText;
    public RectTransform? _starsAdditionalRectTransform;
    public CanvasGroup? _starsAdditionalCanvasGroup;

    // Progress.
    public GiftProgressView? _giftProgress;
    public CanvasGroup? _progressPanelCanvasGroup;
    public CanvasGroup? _giftBoxCanvasGroup;
    /// <summary>
    /// Played once per reward show. The opener itself is moved from the score place to the reward
    /// place by copying anchored positions, which matches up because the places are its siblings.
    /// </summary>
    public GiftOpeningAnimator? _giftOpeningAnimator;

    /// <summary>The gift's place beside the bar; a sibling of the gift opener.</summary>
    public RectTransform? _giftScorePanelRectTransform;

    /// <summary>The gift's place when it opens on the rewards; a sibling of the gift opener.</summary>
    public RectTransform? _giftRewardPanelRectTransform;

    // Rewards.
    public CanvasGroup? _rewardsPanelCanvasGroup;
    /// <summary>
    /// Kept inactive from SetRewards until SetTexture delivers a preview, so no empty picture shows
    /// while it loads.
    /// </summary>
    public RawImage? _categoryImage;

    /// <summary>The tile behind the preview, tinted with the next category's colour.</summary>
    public Graphic? _categoryTile;
    public GameObject? _rewardCrystal;
    public Label? _rewardCrystalText;
    public GameObject? _rewardLife;
    public Label? _rewardLifeText;
    /// <summary>
    /// Active when there is more than one reward.
    /// </summary>
    public GameObject? _space;
    /// <summary>
    /// Final place of the crystal icon in the rewards panel. Within one use the icon's parent goes
    /// from the gift's reward place to this wrapper and then to the counter at the top.
    /// </summary>
    public RectTransform? _cristalIconWrapperRectTransform;
    public RectTransform? _cristalIconRectTransform;
    public CanvasGroup? _cristalIconCanvasGroup;
    public RectTransform? _cristalOverlayRectTransform;
    public CanvasGroup? _cristalTextCanvasGroup;
    public RectTransform? _lifeIconWrapperRectTransform;
    public RectTransform? _lifeIconRectTransform;
    public CanvasGroup? _lifeIconCanvasGroup;
    public RectTransform? _lifeOverlayRectTransform;
    public CanvasGroup? _lifeTextCanvasGroup;

    // Mascot.
    public RectTransform? _brainIconRectTransform;
    public RectTransform? _brainIconRectTransformChristmas;
    public RectTransform? _leftArm;
    public RectTransform? _rightArm;
    /// <summary>
    /// An empty array is allowed: EyesAnimation then returns a pause of the same length as a blink.
    /// </summary>
    public RectTransform[] _eyes = [];
    public RectTransform? _mouth;
    public RectTransform? _fireworkRectTransform;

    // Buttons.
    public Button? _tapZone;
    public CanvasGroup? _tapToContinueCanvasGroup;
    public Button? _rewardBtn;
    public RectTransform? _rewardBtnRectTransform;
    public CanvasGroup? _bottomBtnsCanvasGroup;
    public CanvasGroup? _noRewardBtncanvasGroup;
    public CanvasGroup? _defaultBottomPanelCanvasGroup;
    public CanvasGroup? _buttonsCanvasGroup;

    /// <summary>The settings button of the buttons group.</summary>
    public Button? _settingsButton;

    // Decoration.
    public Image? _bgDecoration;
    public GameObject? _christmasDecoration;
    public GameObject? _defaultDecoration;

    /// <summary>
    /// The three services are null when the scope does not offer them; the code that uses them
    /// checks for that and leaves out the step.
    /// </summary>
    private CategoriesManager? _categoriesManager;
    private AppData? _appData;
    private ShopContainer? _shopContainer;

    private CurrentLevelProgress? _levelProgress;
    /// <summary>
    /// Added on top of _startPoints by the counter animation: 120 stars and 15 points count up to
    /// 135.
    /// </summary>
    private int _levelPoints;
    private int _startPoints;
    private int _playerLevel = -1;
    private Reward[]? _rewards;
    private bool _hasReward;
    private int _rewardType;
    private CategoryInfo? _nextCategory;
    private readonly List<CategoryInfo> _allCategoriesList = [];
    /// <summary>
    /// True from the moment SetRewards asks for a preview until the window hides. SetTexture
    /// ignores textures that arrive while it is false.
    /// </summary>
    private bool _loading;
    private bool _isRewardVideoLoaded;
    private bool _isAnimateShowedWindow;
    private bool _isEvent;
    /// <summary>
    /// Set at the very end of the flight. It tells ContinueButton that the icons have already
    /// landed, as they have after a doubling, so the next tap leaves at once.
    /// </summary>
    private bool _isNeedAndShowedRewardAnimation;
    /// <summary>
    /// Set by Leave and cleared by Initialize; a further tap in between is ignored.
    /// </summary>
    private bool _isLeaving;
    /// <summary>
    /// Holds the show separately from _continueRewardAnimation, because Leave completes the show
    /// while the reward sequence may be the one calling Leave.
    /// </summary>
    private Sequence? _continueShowing;
    private Sequence? _continueRewardAnimation;
    private Sequence? _rewardBtnBounceAnimation;
    private Sequence? _eyesCycleAnimation;
    /// <summary>
    /// Started from a callback instead of being part of the show, so its 30 seconds do not add to
    /// the show's length.
    /// </summary>
    private Tween? _fireworkGrow;

    /// <summary>The level the window was initialised with, or none.</summary>
    public CurrentLevelProgress? LevelProgress => _levelProgress;

    /// <summary>The reward part (gift, rewards, preview, offer) is shown.</summary>
    public bool HasReward => _hasReward;

    /// <summary>0: crystals and lives, 1: crystals only, 2: lives only.</summary>
    public int RewardType => _rewardType;

    /// <summary>The category the bar leads to, or none.</summary>
    public CategoryInfo? NextCategory => _nextCategory;

    /// <summary>The stars shown when the window was initialised: the count before the level.</summary>
    public int StartPoints => _startPoints;

    /// <summary>The player level at initialisation; -1 once hidden.</summary>
    public int PlayerLevel => _playerLevel;

    /// <summary>A rewarded video was ready at initialisation, so the double offer is made.</summary>
    public bool IsRewardVideoLoaded => _isRewardVideoLoaded;

    /// <summary>The reward icons have flown into the counters.</summary>
    public bool IsRewardFlown => _isNeedAndShowedRewardAnimation;

    /// <summary>The show sequence, while it runs.</summary>
    public Sequence? ShowSequence => _continueShowing is { IsActive: true } ? _continueShowing : null;

    /// <summary>The doubling's or the continue's sequence (labels, flight, end), while it runs.</summary>
    public Sequence? RewardSequence => _continueRewardAnimation is { IsActive: true } ? _continueRewardAnimation : null;

    /// <summary>The double offer's pulse runs.</summary>
    public bool IsRewardButtonPulsing => _rewardBtnBounceAnimation is { IsActive: true };

    /// <summary>Takes the services of the scope that has them.</summary>
    [Inject]
    public void Construct(Scope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        _categoriesManager = scope.TryResolve<CategoriesManager>(out var categories) ? categories : null;
        _appData = scope.TryResolve<AppData>(out var appData) ? appData : null;
        _shopContainer = scope.TryResolve<ShopContainer>(out var shop) ? shop : null;
        // The stars and crystal panels read from the same shop container this window does, so the
        // totals come from one source.
        if (_shopContainer is not null)
        {
            _crystalPanel?.Construct(_shopContainer);
            _starsPanel?.Construct(_shopContainer);
        }

        // The lives controller is handed to the panel and not kept here.
        if (scope.TryResolve<LivesController>(out var lives) && lives is not null)
        {
            _livesPanel?.Construct(lives);
        }
    }

    /// <summary>
    /// Fills the window for the finished <paramref name="levelProgress"/> before it is shown: its
    /// <paramref name="levelPoint"/> points (already added to the stored stars) and <paramref name="rewards"/>
    /// (already granted). <paramref name="isAnimateShowedWindow"/> starts the show sequence once the window has
    /// shown; otherwise the caller starts it (<see cref="AnimateAfterShow"/>).
    /// </summary>
    public void Initialize(CurrentLevelProgress levelProgress, int levelPoint, Reward[]? rewards, bool isAnimateShowedWindow, bool isEvent)
    {
        ArgumentNullException.ThrowIfNull(levelProgress);
        _isEvent = isEvent;
        _isAnimateShowedWindow = isAnimateShowedWindow;
        // Read once for the whole use, so the offer in the show and the flags sent to analytics
        // agree even if an ad becomes ready or is lost later.
        _isRewardVideoLoaded = AdsManager.IsRewardedReady();
        _levelProgress = levelProgress;
        _levelPoints = levelPoint;
        _rewards = rewards;
        _isLeaving = false;
        // Asks for the visible count, since the level's points are already in the stored one. The
        // counter starts from this number and counts up by _levelPoints. Without a shop container
        // it starts from 0.
        _startPoints = _shopContainer?.GetCurrencyCount(CurrencyType.Star, isVisible: true) ?? 0;
        SetUpperTitles(false);
        SetText(_descriptionText, TextPlaceholders.Fill(LockitKey.end_level_description.Translate(),
            GetRandomStatisticPercent().ToString(CultureInfo.InvariantCulture)));
        SetText(_starsCounterText, _startPoints.ToString(CultureInfo.InvariantCulture));
        _isNeedAndShowedRewardAnimation = false;
        _playerLevel = AppData.PlayerLevel;
        // The list is reused between uses, so it is emptied before the categories are added again.
        _allCategoriesList.Clear();
        if (_categoriesManager is not null)
        {
            _allCategoriesList.AddRange(_categoriesManager.AllCategories.Values);
        }

        // Takes the first match in the order the manager lists the categories, not the lowest
        // OpenedFrom. At player level 10 the test is "greater than 9": a category opened from 9 is
        // passed over and one opened from 10 is taken. No match leaves null, which also turns the
        // reward part off.
        _nextCategory = _allCategoriesList.FirstOrDefault(c => c.OpenedFrom > _playerLevel - 1);
        // Has to run after _nextCategory is chosen, because it needs one, and before the analytics
        // call below, which reports _hasReward.
        SetRewards();
        if (_giftProgress is not null)
        {
            if (isEvent)
            {
                // The bar starts one level back and PlayFillAnimation later fills it to the
                // current level. At event level 4 it is set up at 3 and then moves to 4; a classic
                // level does the same with the player level.
                _giftProgress.Initialize(LifeOpsManager.CurrentLevel - 1, null, [], true);
            }
            else
            {
                _giftProgress.Initialize(_playerLevel - 1, _nextCategory, _allCategoriesList, false);
            }
        }

        var christmas = IsChristmas;
        _christmasDecoration?.SetActive(christmas);
        _defaultDecoration?.SetActive(!christmas);
        if (_bgDecoration is not null)
        {
            // Follows whether the player is in an event at all, not the isEvent argument, so a
            // classic level finished during an event gets the event's background too.
            _bgDecoration.GameObject.SetActive(LifeOpsManager.IsPlayerInEvent);
            if (LifeOpsManager.IsPlayerInEvent)
            {
                _bgDecoration.Sprite = LifeOpsManager.DecorationBackground;
            }
        }

        // Uses _startPoints and _levelPoints for the star labels, so both must be set by now.
        PrepareShowAnimation();
        Bind(_tapZone, ContinueButton);
        Bind(_rewardBtn, ShowRewardBtnListener);
        Bind(_settingsButton, OnClickSettings);
        AnalyticsManager.EndLevelScreenShow(levelProgress.Category, levelProgress.IsPremium ? 1 : 0, QuestionList, _hasReward, IsDoubleOffered);
        // PrepareShowAnimation hides this group by alpha alone. An invisible group can still catch
        // touches, so they are turned off here until the offer has faded in.
        SetGroup(_bottomBtnsCanvasGroup, interactable: false, blocksRaycasts: false);
    }

    /// <summary>A uniformly random whole number from 40 to 92.</summary>
    public static int GetRandomStatisticPercent() => IEnumerableExtensions.IntRandom(40, 93);

    /// <summary>Receives the next category's preview; one that arrives after the window has hidden is dropped.</summary>
    public void SetTexture(Texture2D? texture)
    {
        if (!_loading || _categoryImage is null)
        {
            return;
        }

        _categoryImage.Texture = texture;
        // A null texture leaves the picture hidden.
        _categoryImage.GameObject.SetActive(texture is not null);
    }

    /// <summary>Starts the show sequence now (the window was shown at once behind the fade) and keeps it.</summary>
    public void AnimateAfterShow() => _continueShowing = ShowAnimation();

    /// <summary>Builds and starts the show sequence and returns it; the caller keeps it.</summary>
    public Sequence ShowAnimation()
    {
        // Stops an earlier show, so that two sequences do not drive the same views.
        _continueShowing?.Kill();
        var christmas = IsChristmas;
        var sequence = Tween.Sequence().SetTarget(this);
        sequence.AppendInterval(0.15f);

        // The window's fade, then a second one that only takes its time once the window is visible.
        if (_canvasGroup is { } group)
        {
            sequence.Append(group.TweenFade(1f, FadeTime).SetEase(Ease.OutQuad));
            sequence.Append(group.TweenFade(1f, FadeTime).SetEase(Ease.OutQuad));
        }

        sequence.AppendCallback(() => AudioManager<AudioKeys.SoundClip>.Play(AudioKeys.SoundClip.LevelWin));
        // Activated while the sequence is being built, ahead of its turn. PrepareShowAnimation has
        // scaled it to zero, so nothing is seen until the tween below grows it.
        _fireworkRectTransform?.GameObject.SetActive(true);

        if ((christmas ? _brainIconRectTransformChristmas : _brainIconRectTransform) is { } brain)
        {
            sequence.Append(brain.TweenAnchoredPositionY(BrainShownY, 0.3f)).Join(brain.TweenLocalScale(1f, 0.3f));
        }

        // Duration() is the current end of the sequence. Taking it before the next Append gives a
        // start time at which later Inserts run alongside that step. With the brain and the
        // window's group present this mark is 0.15 + 2 × FadeTime + 0.3 seconds. The other "Start"
        // variables in this method work the same way.
        var messageStart = sequence.Duration();
        if (_messageRectTransform is { } message)
        {
            sequence.Append(message.TweenLocalScale(1f, 0.3f));
        }
        else
        {
            // Stands in for the message's 0.3 seconds, so the steps after it keep their timing.
            sequence.AppendInterval(0.3f);
        }

        if (!christmas)
        {
            // Brings the arms from their rest angle of 45 to 0 while the message grows.
            JoinArms(sequence, ArmDown, 0.3f, messageStart);
        }

        if (_fireworkRectTransform is { } firework)
        {
            sequence.Insert(messageStart, firework.TweenLocalScale(1f, 0.2f));
            // Runs just as the 0.2 second grow to full size ends, so the slow growth to double
            // size continues from scale 1. The firework is set as the tween's target, which lets
            // OnHided kill it by target as well.
            sequence.InsertCallback(messageStart + 0.2f, () =>
            {
                _fireworkGrow?.Kill();
                _fireworkGrow = firework.TweenLocalScale(2f, 30f).SetTarget(firework);
            });
        }

        sequence.AppendInterval(0.3f);
        sequence.AppendCallback(() => SetAlpha(_starPanelCanvasGroup, 1f));
        if (_starRectTransform is { } star)
        {
            sequence.Append(star.TweenLocalScale(1f, 0.3f).SetEase(Ease.OutBack));
        }

        var overlayStart = sequence.Duration();
        if (_starPanelOverlayRectTransform is { } overlay)
        {
            sequence.Append(overlay.TweenLocalScale(new Vector3(0f, 1f, 1f), 0.3f));
        }

        // The counter starts with the overlay's shrink but lasts longer: 0.15 + 0.15 + 1 + 0.5 =
        // 1.8 seconds with its label set, against 0.3. It therefore extends the sequence, and the
        // progress panel below waits for the stars to finish.
        sequence.Insert(overlayStart, StarsCounterAnimation());

        var progressStart = sequence.Duration();
        if (_progressPanelCanvasGroup is { } progressPanel)
        {
            sequence.Append(progressPanel.TweenFade(1f, 0.3f));
        }

        // The gift box fades in only beside a progress view that is active.
        if (_giftBoxCanvasGroup is { } giftBox && _giftProgress is { } progressView && progressView.GameObject.ActiveSelf)
        {
            sequence.Insert(progressStart, giftBox.TweenFade(1f, 0.3f));
        }

        if (christmas)
        {
            InsertFade(sequence, progressStart, _descriptionCanvasGroup, 1f, 0.5f);
        }
        else
        {
            var eyesStart = sequence.Duration();
            // A blink takes 0.6 seconds, so the description's 0.5 second fade beside it adds no
            // time.
            sequence.Append(EyesAnimation());
            InsertFade(sequence, eyesStart, _descriptionCanvasGroup, 1f, 0.5f);
        }

        if (_giftProgress is { } progressBar)
        {
            // Fills to the level itself, one above the value Initialize gave the bar.
            sequence.Append(progressBar.PlayFillAnimation(_isEvent ? LifeOpsManager.CurrentLevel : _playerLevel));
        }

        if (!_hasReward)
        {
            // With no rewards this is the whole show, and EndAnimation opens the tap zone. With
            // rewards the branches at the end of this method do that, and EndAnimation plays only
            // after a doubling.
            return sequence.Append(EndAnimation());
        }

        var giftMoveStart = sequence.Duration();
        if (_scorePanelCanvasGroup is { } score)
        {
            sequence.Append(score.TweenFade(0f, 0.3f));
        }

        if (_giftOpeningAnimator is { } opener && _giftRewardPanelRectTransform is { } rewardPlace && opener.Transform is RectTransform giftRect)
        {
            // The target position is read now, while the sequence is built, not when the move
            // begins. The gift grows to 1.2 on its way, as the score panel fades out.
            sequence.Insert(giftMoveStart, giftRect.TweenAnchoredPosition(rewardPlace.AnchoredPosition, 0.3f));
            sequence.Insert(giftMoveStart, giftRect.TweenLocalScale(1.2f, 0.3f));
        }

        var openStart = sequence.Duration();
        if (_giftOpeningAnimator is { } gift)
        {
            sequence.Append(gift.Play());
        }

        if (!christmas)
        {
            sequence.Insert(openStart, EyesAnimation());
        }

        // The counters fade in for 0.6 seconds from the start of the opening, so the reveal begins
        // no earlier than 0.6 seconds after it, however short the gift's own animation is.
        InsertFade(sequence, openStart, _currencyPanelsCanvasGroup, 1f, 0.6f);
        var revealStart = sequence.Duration();
        sequence.Append(RewardsReveal());
        if (!christmas)
        {
            // Runs beside the reveal and lasts 2 seconds, while the reveal of two rewards takes
            // 0.8 + 0.8 = 1.6. The offer below starts after the longer of them.
            sequence.Insert(revealStart, ArmsCongratulation());
        }

        // Both branches open the tap zone only at their end, so a tap cannot start the flight
        // while the icons are still coming out of the gift. With the offer on screen, a tap on the
        // zone declines it and takes the single rewards.
        if (_isRewardVideoLoaded)
        {
            var offerStart = sequence.Duration();
            InsertFade(sequence, offerStart, _bottomBtnsCanvasGroup, 1f, 0.4f);
            InsertFade(sequence, offerStart, _defaultBottomPanelCanvasGroup, 0f, 0.4f);
            InsertFade(sequence, offerStart, _noRewardBtncanvasGroup, 1f, 0.4f);
            sequence.AppendCallback(StartBounceAnimation);
            sequence.AppendCallback(() =>
            {
                SetGroup(_bottomBtnsCanvasGroup, interactable: true, blocksRaycasts: true);
                SetInteractable(_tapZone, true);
                SetGroup(_tapToContinueCanvasGroup, interactable: true);
            });
        }
        else
        {
            InsertFade(sequence, sequence.Duration(), _tapToContinueCanvasGroup, 1f, 0.4f);
            sequence.AppendCallback(() =>
            {
                SetInteractable(_tapZone, true);
                SetGroup(_tapToContinueCanvasGroup, interactable: true);
            });
        }

        return sequence;
    }

    /// <summary>The tap zone: stops the pulse; flies the rewards first when they have not flown yet, then leaves.</summary>
    public void ContinueButton()
    {
        StopBounceAnimation();
        // Leave has already run for this use; running it again would report the tap twice and open
        // the next window twice.
        if (_isLeaving)
        {
            return;
        }

        // Leaves at once when there is nothing to fly: no reward part, or icons that landed after
        // a doubling. In the remaining case the flight plays first and Leave is its last step.
        if (_isNeedAndShowedRewardAnimation || !_hasReward)
        {
            Leave();
            return;
        }

        // A second tap that gets in before the first callback has closed the tap zone replaces the
        // sequence instead of adding another, so Leave is reached once.
        _continueRewardAnimation?.Kill();
        _continueRewardAnimation = Tween.Sequence().SetTarget(this)
            .AppendCallback(() =>
            {
                SetInteractable(_tapZone, false);
                SetInteractable(_rewardBtn, false);
                SetGroup(_currencyPanelsCanvasGroup, interactable: false);
            })
            .Append(ContinueRewardAnimation())
            .AppendCallback(Leave);
    }

    /// <summary>The double offer: a rewarded video (or an interstitial in its stead) doubles the rewards.</summary>
    public void ShowRewardBtnListener()
    {
        StopBounceAnimation();
        // Blocks touches on the whole content while the ad is up. OnRewardResult gives them back,
        // at once or when the error window calls back.
        SetContentBlocksRaycasts(false);
        AdsManager.ShowRewardedOrInter(GameConstants.AdsPlacement.EndLevelWindow, OnRewardResult);
    }

    /// <summary>Opens the settings over the window, without its language button.</summary>
    public void OnClickSettings() => WindowsManager?.OpenWindow<SettingsWindow>().Initialize(null, true);

    public override void OnStartShow()
    {
        base.OnStartShow();
        _livesPanel?.OnActivate();
        _crystalPanel?.OnActivate();
    }

    /// <summary>
    /// Starts the show by itself when Initialize was told to; otherwise it waits for
    /// AnimateAfterShow, and starting here as well would restart the sequence.
    /// </summary>
    public override void OnShowed()
    {
        base.OnShowed();
        if (_isAnimateShowedWindow)
        {
            _continueShowing = ShowAnimation();
        }
    }

    /// <summary>
    /// Ends one use: drops what belongs to the level, stops the endless animations and unbinds the
    /// buttons. Anything that reads the level's data, such as the report in Leave, has to come
    /// before this.
    /// </summary>
    public override void OnHided()
    {
        base.OnHided();
        // Lets go of the preview, so the hidden window does not keep a reference to the texture.
        if (_categoryImage is not null)
        {
            _categoryImage.Texture = null;
        }

        // From here on a preview still being loaded is ignored by SetTexture.
        _loading = false;
        _hasReward = false;
        _livesPanel?.OnDeactivate();
        _starsPanel?.OnDeactivate();
        _crystalPanel?.OnDeactivate();
        _fireworkGrow?.Kill();
        _fireworkGrow = null;
        if (_fireworkRectTransform is not null)
        {
            // Also stops tweens that have the firework as their target but are not held in
            // _fireworkGrow.
            TweenManager.Default.Kill(_fireworkRectTransform);
        }

        _space?.SetActive(false);
        _rewardCrystal?.SetActive(false);
        _rewardLife?.SetActive(false);
        _rewardCrystalText?.GameObject.SetActive(false);
        _rewardLifeText?.GameObject.SetActive(false);
        _tapZone?.OnClick.RemoveListener(ContinueButton);
        _rewardBtn?.OnClick.RemoveListener(ShowRewardBtnListener);
        _settingsButton?.OnClick.RemoveListener(OnClickSettings);
        _playerLevel = -1;
        _nextCategory = null;
        _allCategoriesList.Clear();
        _levelProgress = null;
        _eyesCycleAnimation?.Kill();
        _eyesCycleAnimation = null;
        StopBounceAnimation();
    }

    /// <summary>
    /// Stops the sequences that are still held, because their steps and callbacks would go on
    /// touching views that are being destroyed.
    /// </summary>
    protected override void OnDestroy()
    {
        _continueShowing?.Kill();
        _continueRewardAnimation?.Kill();
        _rewardBtnBounceAnimation?.Kill();
        _eyesCycleAnimation?.Kill();
        _fireworkGrow?.Kill();
    }

    /// <summary>
    /// Looked up again at each use; any value above zero counts as on. At Christmas the other brain
    /// is shown and the arm and eye animations are left out.
    /// </summary>
    private static bool IsChristmas => RemoteInfo.GetInt(RemoteKey.christmas_on) > 0;

    private bool IsDoubleOffered => _hasReward && _isRewardVideoLoaded;

    private string QuestionList => AnalyticsManager.GetQuestionsKeys(_levelProgress?.Questions);

    /// <summary>The titles: the reward form on a classic level names the next category; otherwise the level's title.</summary>
    private void SetUpperTitles(bool reward)
    {
        // Three outcomes: a reward on a classic level with a next category names that category; a
        // reward in an event keeps the level's title with the second subtitle; no reward gives the
        // level's title with the first subtitle.
        if (reward && !_isEvent && _nextCategory is { } next)
        {
            SetTitle(LockitKey.end_level_category_title.Translate(), RewardTitleFontSize);
            SetText(_categoryText, next.Name);
            _categoryTitleObject?.SetActive(true);
            _messageSubtitle?.GameObject.SetActive(false);
            return;
        }

        SetTitle(LockitKey.end_level_title_1.Translate(), TitleFontSize);
        SetText(_messageSubtitle, (reward ? LockitKey.end_level_subtitle_2 : LockitKey.end_level_subtitle_1).Translate());
        _categoryTitleObject?.SetActive(false);
        _messageSubtitle?.GameObject.SetActive(true);
    }

    private void SetTitle(string text, float size)
    {
        if (_messageTitle is not null)
        {
            _messageTitle.Text = text;
            _messageTitle.FontSize = size;
        }
    }

    /// <summary>The reward part, only with rewards and a next category: the preview asked for, each reward shown.</summary>
    private void SetRewards()
    {
        // Everything is reset before the early return below, so a level without rewards shows
        // nothing left from the previous use.
        _hasReward = false;
        _loading = false;
        _rewardType = 0;
        _space?.SetActive(false);
        _rewardCrystal?.SetActive(false);
        _rewardLife?.SetActive(false);
        // Both are needed: rewards with no next category leave the reward part off, though the
        // player already has them.
        if (_rewards is not { Length: > 0 } rewards || _nextCategory is not { } next)
        {
            return;
        }

        // Set, and the picture hidden, before the preview is asked for. If the load calls back at
        // once, SetTexture then accepts the texture and its activation is not undone.
        _loading = true;
        _hasReward = true;
        _categoryImage?.GameObject.SetActive(false);
        if (_categoryTile is not null)
        {
            _categoryTile.Color = next.Color;
        }

        _appData?.LoadCategoryPreview(next.Key, SetTexture);
        foreach (var reward in rewards)
        {
            SetReward(reward);
        }

        _space?.SetActive(rewards.Length > 1);
        // Decided by the number of rewards first: two give 0, a single crystal reward gives 1 and
        // any other single reward gives 2. The reveal and the flight use it to choose which icons
        // to animate.
        _rewardType = rewards.Length > 1 ? 0 : rewards[0].CurrencyType == CurrencyType.Crystals ? 1 : 2;
    }

    /// <summary>
    /// Fills the view that belongs to the currency; a currency other than crystals or lives shows
    /// nothing.
    /// </summary>
    private void SetReward(Reward reward)
    {
        var count = Plus(reward.Count);
        switch (reward.CurrencyType)
        {
            case CurrencyType.Crystals:
                _rewardCrystal?.SetActive(true);
                SetText(_rewardCrystalText, count);
                _rewardCrystalText?.GameObject.SetActive(true);
                break;
            case CurrencyType.Life:
                _rewardLife?.SetActive(true);
                SetText(_rewardLifeText, count);
                _rewardLifeText?.GameObject.SetActive(true);
                break;
        }
    }

    /// <summary>The starting state of the show sequence.</summary>
    private void PrepareShowAnimation()
    {
        // Entries may be null, here and in the lists below; the Set helpers skip them, so a
        // template can leave views out.
        foreach (var rect in new[] { _fireworkRectTransform, _brainIconRectTransform, _brainIconRectTransformChristmas, _messageRectTransform, _starRectTransform, _cristalIconRectTransform, _lifeIconRectTransform })
        {
            SetScale(rect, Vector3.Zero);
        }

        // Both brains are lowered, though only one is active, so the choice below needs no placing
        // of its own.
        foreach (var brain in new[] { _brainIconRectTransform, _brainIconRectTransformChristmas })
        {
            if (brain is not null)
            {
                brain.AnchoredPosition = new Vector2(0, BrainHiddenY);
            }
        }

        var christmas = IsChristmas;
        _brainIconRectTransform?.GameObject.SetActive(!christmas);
        _brainIconRectTransformChristmas?.GameObject.SetActive(christmas);
        foreach (var rect in new[] { _starPanelOverlayRectTransform, _cristalOverlayRectTransform, _lifeOverlayRectTransform, _mouth })
        {
            SetScale(rect, Vector3.One);
        }

        // The arms are animated by added turns, so they need an exact starting angle. A finished
        // show leaves them at 0, and without this reset the next ArmDown would take them to -45.
        if (_leftArm is not null)
        {
            _leftArm.LocalEulerAngles = LeftArmRest;
        }

        if (_rightArm is not null)
        {
            _rightArm.LocalEulerAngles = RightArmRest;
        }

        foreach (var eye in _eyes)
        {
            eye.AnchoredPosition = new Vector2(0, EyesOpenY);
        }

        foreach (var group in new[]
        {
            _buttonsCanvasGroup, _currencyPanelsCanvasGroup, _starPanelCanvasGroup, _starsAdditionalCanvasGroup, _progressPanelCanvasGroup,
            _descriptionCanvasGroup, _giftBoxCanvasGroup, _rewardsPanelCanvasGroup, _cristalTextCanvasGroup, _lifeTextCanvasGroup,
            _tapToContinueCanvasGroup, _bottomBtnsCanvasGroup, _noRewardBtncanvasGroup,
        })
        {
            SetAlpha(group, 0f);
        }

        // These begin visible, because the show or the flight fades them out later and the
        // previous use may have left them at 0.
        foreach (var group in new[] { _scorePanelCanvasGroup, _cristalIconCanvasGroup, _lifeIconCanvasGroup, _defaultBottomPanelCanvasGroup })
        {
            SetAlpha(group, 1f);
        }

        SetGroup(_buttonsCanvasGroup, interactable: false);
        SetGroup(_currencyPanelsCanvasGroup, interactable: false);
        SetGroup(_tapToContinueCanvasGroup, interactable: false);
        SetInteractable(_tapZone, false);
        // ContinueButton turns this button off for its flight, so it is turned on again here.
        SetInteractable(_rewardBtn, true);
        SetText(_starsCounterText, _startPoints.ToString(CultureInfo.InvariantCulture));
        SetText(_starsAdditionalText, Plus(_levelPoints));
        if (_starsAdditionalRectTransform is not null)
        {
            var position = _starsAdditionalRectTransform.LocalPosition;
            // Only Y is put back; X and Z keep the template's values.
            _starsAdditionalRectTransform.LocalPosition = position with { Y = StarsAdditionalPanelStartPosY };
        }

        if (_giftOpeningAnimator is { } opener)
        {
            // The same opener is played again in the show after this call, so it has to stay
            // usable once disposed. Its place and scale are copied afterwards, undoing the move to
            // the reward place.
            opener.Dispose();
            if (opener.Transform is RectTransform gift && _giftScorePanelRectTransform is { } scorePlace)
            {
                gift.AnchoredPosition = scorePlace.AnchoredPosition;
                gift.LocalScale = scorePlace.LocalScale;
            }
        }

        // The last flight left the icons under the counters. Back at the centre of the gift's
        // reward place and scaled to zero, they can spring out of the gift in RewardsReveal.
        foreach (var icon in new[] { _cristalIconRectTransform, _lifeIconRectTransform })
        {
            if (icon is not null && _giftRewardPanelRectTransform is not null)
            {
                icon.SetParent(_giftRewardPanelRectTransform, worldPositionStays: false);
                icon.LocalPosition = Vector3.Zero;
            }
        }
    }

    /// <summary>The points label shows, then drops into the counter while it counts up by the level's points.</summary>
    private Sequence StarsCounterAnimation()
    {
        // With its label and position set, the label fades in from 0.15 to 0.3 seconds, holds
        // until 1.3, then drops for 0.5 while it fades out in 0.3. The sound and the count-up
        // start with the drop.
        var sequence = Tween.Sequence().AppendInterval(0.15f);
        if (_starsAdditionalCanvasGroup is { } label)
        {
            sequence.Append(label.TweenFade(1f, 0.15f));
        }

        sequence.AppendInterval(1f);
        sequence.AppendCallback(() => AudioManager<AudioKeys.SoundClip>.Play(AudioKeys.SoundClip.Collect));
        var dropStart = sequence.Duration();
        if (_starsAdditionalRectTransform is { } rect)
        {
            sequence.Insert(dropStart, rect.TweenLocalPositionY(0f, 0.5f));
        }

        InsertFade(sequence, dropStart, _starsAdditionalCanvasGroup, 0f, 0.3f);
        if (_starsPanel is not null)
        {
            sequence.Insert(dropStart, _starsPanel.IncreaseCounterAnimation(_startPoints, _levelPoints));
        }

        return sequence;
    }

    /// <summary>The eyelids close and open once.</summary>
    private Sequence EyesAnimation()
    {
        var sequence = Tween.Sequence();
        foreach (var eye in _eyes)
        {
            // Inserted at fixed times instead of appended, so that all the eyes blink together:
            // closed at 0.3 seconds, open again at 0.6.
            sequence.Insert(0f, eye.TweenAnchoredPositionY(0f, 0.3f));
            sequence.Insert(0.3f, eye.TweenAnchoredPositionY(EyesOpenY, 0.3f));
        }

        if (_eyes.Length == 0)
        {
            // Keeps the length at 0.6 seconds, so callers need not care whether there are eyes.
            sequence.AppendInterval(0.6f);
        }

        return sequence;
    }

    /// <summary>Both arms turn about their own axis by <paramref name="by"/> from <paramref name="at"/>.</summary>
    private void JoinArms(Sequence sequence, Vector3 by, float duration, float at)
    {
        foreach (var arm in new[] { _leftArm, _rightArm })
        {
            if (arm is not null)
            {
                // LocalAxisAdd adds the turn to the angle the arm has, so the result depends on
                // the steps before it. Inserting at a set time makes both arms move together.
                sequence.Insert(at, arm.TweenLocalRotation(by, duration, RotateMode.LocalAxisAdd).SetEase(Ease.Linear));
            }
        }
    }

    /// <summary>The rewards panel shows; each reward's icon springs out of the gift to its place, then its label shows.</summary>
    private Sequence RewardsReveal()
    {
        // Re-parenting waits for the callback because the icons must stay with the gift until it
        // has opened. Keeping the world position avoids a jump, and leaves the icon off-centre in
        // its wrapper so that the move to zero is seen.
        var sequence = Tween.Sequence().AppendCallback(() =>
        {
            SetAlpha(_rewardsPanelCanvasGroup, 1f);
            _cristalIconRectTransform?.SetParent(_cristalIconWrapperRectTransform, worldPositionStays: true);
            _lifeIconRectTransform?.SetParent(_lifeIconWrapperRectTransform, worldPositionStays: true);
        });
        // With both rewards the crystals come first and the lives start when the crystals' overlay
        // has gone.
        if (_rewardType is 0 or 1)
        {
            AppendReveal(sequence, _cristalIconRectTransform, _cristalTextCanvasGroup, _cristalOverlayRectTransform);
        }

        if (_rewardType is 0 or 2)
        {
            AppendReveal(sequence, _lifeIconRectTransform, _lifeTextCanvasGroup, _lifeOverlayRectTransform);
        }

        return sequence;
    }

    /// <summary>
    /// Takes 0.8 seconds with its views set: the icon grows for 0.3 and travels for 0.5 from the
    /// same start, then the overlay shrinks for 0.3. The label turns visible just before that,
    /// still under the overlay.
    /// </summary>
    private static void AppendReveal(Sequence sequence, RectTransform? icon, CanvasGroup? text, RectTransform? overlay)
    {
        if (icon is not null)
        {
            var start = sequence.Duration();
            sequence.Insert(start, icon.TweenLocalScale(1f, 0.3f));
            sequence.Insert(start, icon.TweenLocalPosition(Vector3.Zero, 0.5f));
        }

        sequence.AppendCallback(() => SetAlpha(text, 1f));
        if (overlay is not null)
        {
            sequence.Append(overlay.TweenLocalScale(new Vector3(0f, 1f, 1f), 0.3f));
        }
    }

    /// <summary>The arms go up while the message shrinks, the titles switch to their reward form, the message comes back with a grin.</summary>
    private Sequence ArmsCongratulation()
    {
        // Timeline with its views set: the message shrinks until 0.5, grows back until 1.0 while
        // the mouth widens, everything holds until 1.5, and the mouth is back to normal at 2.0.
        var sequence = Tween.Sequence();
        JoinArms(sequence, ArmUp, 0.3f, 0f);
        if (_messageRectTransform is { } message)
        {
            sequence.Insert(0f, message.TweenLocalScale(0f, 0.5f).SetEase(Ease.Linear));
        }
        else
        {
            sequence.AppendInterval(0.5f);
        }

        // The message is at scale zero at this point, so the change of text and font size is not
        // seen.
        sequence.AppendCallback(() => SetUpperTitles(true));
        var back = sequence.Duration();
        JoinArms(sequence, ArmDown, 0.3f, back);
        if (_mouth is { } mouth)
        {
            sequence.Insert(back, mouth.TweenLocalScale(new Vector3(0.6f, 1.25f, 1f), 0.5f));
        }

        if (_messageRectTransform is { } shown)
        {
            sequence.Insert(back, shown.TweenLocalScale(1f, 0.5f).SetEase(Ease.Linear));
        }

        sequence.AppendInterval(0.5f);
        if (_mouth is { } grin)
        {
            sequence.Append(grin.TweenLocalScale(1f, 0.5f));
        }

        return sequence;
    }

    /// <summary>The end of the show: tap-to-continue and the buttons come in, the eyes start blinking.</summary>
    private Sequence EndAnimation()
    {
        // Plays at the end of a show without rewards and again after a doubling. In the first case
        // the offer's group is already at alpha 0 and its fade changes nothing; in the second it
        // takes the offer away.
        var sequence = Tween.Sequence().AppendCallback(() => SetGroup(_currencyPanelsCanvasGroup, interactable: true));
        var start = sequence.Duration();
        InsertFade(sequence, start, _tapToContinueCanvasGroup, 1f, 0.5f);
        InsertFade(sequence, start, _bottomBtnsCanvasGroup, 0f, 0.5f);
        InsertFade(sequence, start, _defaultBottomPanelCanvasGroup, 1f, 0.5f);
        sequence.AppendCallback(() =>
        {
            SetGroup(_bottomBtnsCanvasGroup, interactable: false, blocksRaycasts: false);
            // Taps are accepted from 0.5 seconds, before the buttons have come in.
            SetInteractable(_tapZone, true);
            SetGroup(_tapToContinueCanvasGroup, interactable: true);
        });
        // The extra 0.2 seconds put this fade from 0.7 to 1.2 seconds; the buttons accept input
        // only once it has finished.
        InsertFade(sequence, sequence.Duration() + 0.2f, _buttonsCanvasGroup, 1f, 0.5f);
        sequence.AppendCallback(() =>
        {
            if (!IsChristmas)
            {
                StartEyesCycle();
            }

            SetGroup(_buttonsCanvasGroup, interactable: true);
        });
        return sequence;
    }

    private void StartEyesCycle()
    {
        _eyesCycleAnimation?.Kill();
        // One round is a 0.6 second blink and a 2.5 second pause. It loops without end, so it is a
        // sequence of its own that EndAnimation merely starts; as a step it would keep
        // EndAnimation from finishing.
        _eyesCycleAnimation = Tween.Sequence().Append(EyesAnimation()).AppendInterval(2.5f).SetLoops(-1).SetTarget(this);
    }

    /// <summary>The double offer's pulse, replacing any earlier one: a pause, a beat, again without end.</summary>
    private void StartBounceAnimation()
    {
        _rewardBtnBounceAnimation?.Kill();
        if (_rewardBtnRectTransform is not { } rect)
        {
            return;
        }

        // One round takes 5 + 0.2 + 0.2 = 5.4 seconds, so the first beat comes 5 seconds after the
        // offer appears.
        _rewardBtnBounceAnimation = Tween.Sequence()
            .AppendInterval(BouncePause)
            .Append(rect.TweenLocalScale(1.1f, 0.2f))
            .Append(rect.TweenLocalScale(1f, 0.2f))
            .SetLoops(-1)
            .SetTarget(this);
    }

    private void StopBounceAnimation()
    {
        _rewardBtnBounceAnimation?.Kill();
        _rewardBtnBounceAnimation = null;
        // A kill in the middle of a beat can leave the button anywhere up to 1.1, so its scale is
        // put back. This also makes the method harmless to call when no pulse runs.
        SetScale(_rewardBtnRectTransform, Vector3.One);
    }

    /// <summary>
    /// A cancelled ad leaves the offer on screen for another try. Any result other than cancelled
    /// or finished opens the error window, whose first callback asks for the ad again and whose
    /// second gives the touches back.
    /// </summary>
    private void OnRewardResult(RewardResult result)
    {
        switch (result)
        {
            case RewardResult.Canceled:
                SetContentBlocksRaycasts(true);
                break;
            case RewardResult.Finished:
                DoubleRewards();
                break;
            default:
                WindowsManager?.OpenWindow<OopsWindow>().Initialize(ShowRewardBtnListener, () => SetContentBlocksRaycasts(true),
                    GameConstants.Analytics.Params.NoInternerKey, LockitKey.oops_title, LockitKey.oops_description, LockitKey.oops_btn);
                break;
        }
    }

    /// <summary>Every reward granted once more, then the labels count up, the icons fly and the show ends.</summary>
    private void DoubleRewards()
    {
        // Closed before the content accepts touches again, so a tap cannot start ContinueButton's
        // flight and leave while this one plays. EndAnimation opens the tap zone at the end.
        SetInteractable(_tapZone, false);
        SetGroup(_bottomBtnsCanvasGroup, interactable: false, blocksRaycasts: false);
        SetContentBlocksRaycasts(true);
        foreach (var reward in _rewards ?? [])
        {
            // The first grant was made before the window opened, so adding the same count once
            // more makes it double: a reward of 5 comes to 10 in total.
            _shopContainer?.AddCurrencyCount(reward.CurrencyType, reward.Count, false);
            // Anything other than crystals is reported as lives.
            var resource = reward.CurrencyType == CurrencyType.Crystals
                ? GameConstants.Analytics.Params.GemsKey
                : GameConstants.Analytics.Params.LivesKey;
            AnalyticsManager.HintGet(new BuyProductSink("", "") { Currency = "" },
                new BuyProductSource(resource, GameConstants.Analytics.Params.EndLevelPlacementKey, GameConstants.Analytics.Params.UnitKey, reward.Count));
        }

        _continueRewardAnimation?.Kill();
        // The order matters: the labels reach the doubled number before AppendFlight hides them,
        // and the flight sets the flag that lets the next tap leave at once.
        _continueRewardAnimation = Tween.Sequence().SetTarget(this)
            .Append(RewardLabelsCountUp())
            .Append(ContinueRewardAnimation())
            .Append(EndAnimation());
    }

    /// <summary>Each reward label counts from its count up to twice it, one step every <see cref="RewardCountStep"/> seconds.</summary>
    private Sequence RewardLabelsCountUp()
    {
        var sequence = Tween.Sequence();
        foreach (var type in new[] { CurrencyType.Crystals, CurrencyType.Life })
        {
            // Rewards of the same currency are added together, so the label ends at twice their
            // sum.
            var count = (_rewards ?? []).Where(r => r.CurrencyType == type).Sum(r => r.Count);
            var label = type == CurrencyType.Crystals ? _rewardCrystalText : _rewardLifeText;
            if (count <= 0 || label is null || (_rewards ?? []).All(r => r.CurrencyType != type))
            {
                continue;
            }

            // A count of 3 shows +4, +5 and +6, one step every 0.03 seconds; the time grows with
            // the count, so 50 takes 1.5 seconds.
            for (var i = 1; i <= count; i++)
            {
                // Declared inside the loop so that each callback captures its own text; using i in
                // the callback would show the loop's final value at every step.
                var shown = Plus(count + i);
                sequence.AppendCallback(() => label.Text = shown);
                sequence.AppendInterval(RewardCountStep);
            }
        }

        return sequence;
    }

    /// <summary>The reward icons fly into the counters at the top; each landing brings its counter up to the stored value.</summary>
    private Sequence ContinueRewardAnimation()
    {
        // Re-parents when the flight starts, not when it is built, because in a doubling the
        // labels still count up beside the icons until then. Their world position is kept, so they
        // set off from where they are seen.
        var sequence = Tween.Sequence().AppendCallback(() =>
        {
            _cristalIconRectTransform?.SetParent(_cristalsTopPanelRectTransform, worldPositionStays: true);
            _lifeIconRectTransform?.SetParent(_livesTopPanelRectTransform, worldPositionStays: true);
        });
        if (_rewardType is 0 or 1)
        {
            AppendFlight(sequence, _cristalIconRectTransform, _cristalIconCanvasGroup, _cristalOverlayRectTransform, _rewardCrystalText, CurrencyType.Crystals);
        }

        if (_rewardType is 0 or 2)
        {
            AppendFlight(sequence, _lifeIconRectTransform, _lifeIconCanvasGroup, _lifeOverlayRectTransform, _rewardLifeText, CurrencyType.Life);
        }

        // Set after the last landing and a short pause, so the flag stays false if the sequence is
        // killed halfway.
        return sequence.AppendInterval(0.3f).AppendCallback(() => _isNeedAndShowedRewardAnimation = true);
    }

    private void AppendFlight(Sequence sequence, RectTransform? icon, CanvasGroup? iconGroup, RectTransform? overlay, Label? label, CurrencyType type)
    {
        sequence.AppendInterval(0.2f);
        if (overlay is not null)
        {
            // The overlay grows back over the label before the next callback hides it, so the
            // label does not simply vanish.
            sequence.Append(overlay.TweenLocalScale(Vector3.One, 0.3f));
        }

        sequence.AppendCallback(() => label?.GameObject.SetActive(false));
        if (icon is not null)
        {
            // Filled in OnStart, because the icon's position relative to the counter is known only
            // after the callback in ContinueRewardAnimation has re-parented it. Both lambdas share
            // this variable.
            Vector3[] path = [];
            var start = sequence.Duration();
            sequence.Append(Tween.To(() => 0f, t => icon.LocalPosition = CrystalCollectAnimation.CatmullRom(path, t), 1f, 0.5f)
                .SetEase(Ease.Linear).SetTarget(icon)
                .OnStart(() => path = [icon.LocalPosition, CrystalCollectAnimation.Waypoint, Vector3.Zero]));
            // The icon shrinks from 0.1 to 0.5 seconds of the flight and fades from 0.3 to 0.4, so
            // it is gone shortly before it reaches the counter.
            sequence.Insert(start + 0.1f, icon.TweenLocalScale(0.3f, 0.4f));
            InsertFade(sequence, start + 0.3f, iconGroup, 0f, 0.1f);
        }

        sequence.AppendCallback(() =>
        {
            AudioManager<AudioKeys.SoundClip>.Play(AudioKeys.SoundClip.Collect);
            // The stored amount was raised when the reward was granted; this makes the counter
            // show it as the icon lands. After a doubling it takes in both grants in one step.
            _shopContainer?.UpdateVisible(type);
        });
    }

    /// <summary>Completes the show, reports the tap and goes on: the event's home, or the special offer when due and the board.</summary>
    private void Leave()
    {
        // Set before the show is completed. One of the show's callbacks turns the tap zone on
        // again, and if completing runs it, this flag still stops a second Leave.
        _isLeaving = true;
        SetInteractable(_tapZone, false);
        // The field is cleared first, so nothing else finds the show while it is being completed.
        var showing = _continueShowing;
        _continueShowing = null;
        if (showing is { IsActive: true })
        {
            showing.Complete();
        }

        // Reported before any window closes, since OnHided clears the level and _hasReward, which
        // this call reads.
        if (_levelProgress is { } progress)
        {
            AnalyticsManager.EndLevelScreenAction(progress.Category, progress.IsPremium ? 1 : 0, QuestionList,
                GameConstants.Analytics.Params.ContinueKey, _hasReward, IsDoubleOffered);
        }

        var windows = WindowsManager;
        if (_isEvent)
        {
            // The event's home goes on the stack first, so the window layer stays on.
            LifeOpsManager.ShowHome();
            windows?.Close(this);
            return;
        }

        if (windows is not null && SpecialOfferWindow.IsTimeToShow(GameConstants.SpecialOfferPlacement.LevelEnd))
        {
            // This window stays open under the offer; the board is opened, and this window closed,
            // when the offer calls back.
            windows.OpenWindow<SpecialOfferWindow>().Initialize(SpecialOfferPlacement, () => OpenLeaderboard(windows));
            return;
        }

        OpenLeaderboard(windows);
    }

    private void OpenLeaderboard(WindowsManager? windows)
    {
        if (windows is null)
        {
            return;
        }

        // The board goes on the stack before this window leaves it, so the window layer stays on.
        var board = windows.GetWindow<LeaderboardWinWindow>();
        // The board is fetched and set up before ShowWindow, so its animation type and contents
        // are in place when it appears.
        board.PreInitializeAnimation(AnimationWindowType.alpha, Side.Right, Side.Right);
        board.Initialize();
        windows.ShowWindow(board);
        windows.Close(this);
    }

    private void SetContentBlocksRaycasts(bool blocks)
    {
        if (_contentCanvasGroup is not null)
        {
            _contentCanvasGroup.BlocksRaycasts = blocks;
        }
    }

    /// <summary>
    /// The sign is fixed text in the template, so counts are expected to be zero or more: 0 gives
    /// "+0", and -5 would give "+-5".
    /// </summary>
    private static string Plus(int count) => string.Format(CultureInfo.InvariantCulture, PlusTemplate, count);

    /// <summary>
    /// A missing group adds no time to the sequence, so marks taken from Duration() afterwards can
    /// fall earlier.
    /// </summary>
    private static void InsertFade(Sequence sequence, float at, CanvasGroup? group, float alpha, float duration)
    {
        if (group is not null)
        {
            sequence.Insert(at, group.TweenFade(alpha, duration));
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static void SetScale(RectTransform? rect, Vector3 scale)
    {
        if (rect is not null)
        {
            rect.LocalScale = scale;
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
    /// Leaving out blocksRaycasts keeps the group's current value, so callers that only switch
    /// interaction do not disturb a touch block set elsewhere.
    /// </summary>
    private static void SetGroup(CanvasGroup? group, bool interactable, bool? blocksRaycasts = null)
    {
        if (group is null)
        {
            return;
        }

        group.Interactable = interactable;
        if (blocksRaycasts is { } blocks)
        {
            group.BlocksRaycasts = blocks;
        }
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null)
        {
            button.Interactable = interactable;
        }
    }

    private static void Bind(Button? button, Action action)
    {
        if (button is null)
        {
            return;
        }

        // Removing first keeps one listener per button when Initialize runs twice without a hide
        // in between; otherwise one tap would call the action twice.
        button.OnClick.RemoveListener(action);
        button.OnClick.AddListener(action);
    }
}
