using System.Globalization;
using System.Numerics;
using Client.Core;
using Client.Gameplay;
using Client.Managers;
using Client.UI;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.Legal;
using Dravolt.Localizations;
using Dravolt.Tools.Extensions;
using Dravolt.Windows;
using Dravolt.Wrappers.StatusBar;
using Engine;
using Engine.DI;
using Engine.Routines;
using Engine.Tweens;
using Engine.UI;
using Tools.Extensions;

namespace Client.Views;

/// <summary>
/// The first-run introduction and the how-to-play page: a start page and five scripted demonstrations (the category
/// choice with its reroll, the two boosters, the stars per answer, the leaderboard map), stepped through with the
/// next button. The start button on the last page and the skip button leave it, running their callbacks once; while
/// the advertising consent is still needed nobody leaves and every attempt offers the consent form again. No level
/// is played and nothing is granted.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public partial class TutorialWindow : BaseWindowAnimatedMultiple
{
    public const string MainPageTitleTemplateKey = "tutor_step_{0}_title";
    public const string MainPageDescriptionTemplateKey = "tutor_step_{0}_description";
    public const string StartButtonMainKey = "tutor_start_btn";
    public const string StartButtonSettingsKey = "tutor_start_1_btn";
    public const string BoostersAnswersKey = "tutor_answer";
    public const float StarsAdditionalPanelStartPosY = 151f;
    public const string StarsAdditionalTemplate = "+{0}";

    /// <summary>The last page: the leaderboard map.</summary>
    public const int LastStep = 5;

    public const float PageFadeSeconds = 0.3f;
    public const float TextFadeSeconds = 0.15f;
    public const float CategoriesLoopSeconds = 4f;

    public const float FireworkPopScale = 0.75f;
    public const float FireworkGrowScale = 1.5f;
    public const float FireworkGrowSeconds = 5f;
    public const float FireworkFadeSeconds = 2f;

    /// <summary>The scale of a button the hand presses, while it looks pressed.</summary>
    public const float PressedScale = 0.94f;

    private const string StarsMessageTemplateKey = "tutor_step_4_message_{0}";

    /// <summary>The regular categories of the demonstration, two sets of three.</summary>
    public static readonly IReadOnlyList<string> CategoriesKeysRegular = ["geographic", "food", "sport", "pop", "Animals", "history"];

    /// <summary>The premium category of each set.</summary>
    public static readonly IReadOnlyList<string> CategoriesKeysPremium = ["Cartoons", "Brands"];

    private static readonly int[] VotePercents = [3, 86, 8, 3];

    [Inject]
    public CategoriesManager? _categoriesManager;

    public Button? _skipBtn;
    public Button? _nextBtn;
    public Button? _startBtn;
    public Label? _startButtonText;

    public CanvasGroup? _startPageGroup;
    public CanvasGroup? _mainPageGroup;
    public CanvasGroup? _categoriesPageGroup;
    public CanvasGroup? _boostersPageGroup;
    public CanvasGroup? _starsPageGroup;
    public CanvasGroup? _leaderboardMapPageGroup;

    public Label? _mainTitleText;
    public Label? _mainDescriptionText;
    public LevelProgressPanel? _progressPanel;

    public CanvasGroup? _handGroup;
    public RectTransform? _handRectTransform;

    public AnimatedMaskButton[] _categoryButtons = [];
    public Button? _reRollButton;

    /// <summary>The prices on the premium button and the reroll, as the category choice shows them.</summary>
    public Label? _premiumPriceText;
    public Label? _reRollPriceText;

    public AnswerButton[] _answerButtons = [];
    public TutorialBoosterView[] _boosterViews = [];

    public Label? _starsTitleText;
    public Label? _starsCounterText;
    public Label? _starsAdditionalText;
    public RectTransform? _starsAdditionalRectTransform;
    public CanvasGroup? _starsAdditionalCanvasGroup;

    public RectTransform? _leaderboardMapArrowRectTransform;
    public CanvasGroup? _leaderboardMapFirework;

    public int[] _starsCounter = [999, 1004, 1011, 1021];
    public int[] _starsAdditional = [5, 7, 10, 1];
    public Vector3 _leaderboardMapArrowRotate = new(0, 0, 85);

    private int _currentStep;
    private string _placement = "";
    private Action? _onSkip;
    private Action? _onContinue;
    private int _categoriesState;
    private string[]? _starsMessages;
    private bool _hooked;
    private bool _leaving;

    private Sequence? _currentAnimation;
    private Sequence? _categoriesShowAnimation;
    private Sequence? _categoriesFillAnimation;
    private Sequence? _boosterAnimation;
    private Sequence? _starsAnimation;
    private Sequence? _leaderboardMapAnimation;
    private Sequence? _pageAnimation;

    private Vector3 _categoriesHandStartPos;
    private Vector3 _categoriesHandEndPos;
    private Vector3 _boosterHalfHandStartPos;
    private Vector3 _boosterHalfHandEndPos;
    private Vector3 _boosterVoiceHandStartPos;
    private Vector3 _boosterVoiceHandEndPos;

    // The consent step routine has no caller; the handle stays empty.
    private Routine? _consentCoroutine = null;

    /// <summary>Where the tutorial was opened from ("main" or "settings").</summary>
    public string Placement => _placement;

    /// <summary>The page shown: 0 the start page, up to <see cref="LastStep"/>.</summary>
    public int CurrentStep => _currentStep;

    /// <summary>Which set of demonstration categories the next refill takes (0 or 1).</summary>
    public int CategoriesState => _categoriesState;

    /// <summary>Whether the consent step routine runs (nothing in the game starts it).</summary>
    public bool IsConsentRoutineRunning => _consentCoroutine is { IsDone: false };

    /// <summary>
    /// Keeps the placement and the two callbacks and hooks the buttons; the first run ("main") shows "tutor_start_btn"
    /// on the start button and reports the tutorial's start, the settings' opening shows "tutor_start_1_btn".
    /// </summary>
    public void Initialize(string placement, Action? onSkip, Action? onContinue)
    {
        _placement = placement;
        _onSkip = onSkip;
        _onContinue = onContinue;
        Hook(true);
        var isMain = placement == GameConstants.TutorialPlacement.Main;
        if (_startButtonText is not null)
        {
            _startButtonText.Text = (isMain ? StartButtonMainKey : StartButtonSettingsKey).Translate();
        }

        if (isMain)
        {
            AnalyticsManager.TutorialStart();
        }
    }

    /// <summary>Every opening starts on the start page: the main page, the hand and the start button hidden.</summary>
    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        SetGroup(_startPageGroup, 1f);
        HideGroup(_mainPageGroup);
        _handGroup?.GameObject.SetActive(false);
        _nextBtn?.GameObject.SetActive(true);
        _startBtn?.GameObject.SetActive(false);
        SetPrice(_reRollPriceText, RemoteKey.re_roll_price);
    }

    private static void SetPrice(Label? label, RemoteKey key)
    {
        if (label is not null)
        {
            label.Text = RemoteInfo.GetInt(key).ToCurrencyString();
        }
    }

    public override void OnShowed()
    {
        base.OnShowed();
        if (DravoltLegal.IsConsentNeed)
        {
            DravoltLegal.ShowConsent();
        }
    }

    public override void OnHided()
    {
        KillAnimations();
        base.OnHided();
        var isMain = _placement == GameConstants.TutorialPlacement.Main;
        if (isMain)
        {
            AnalyticsManager.TutorialEnd();
        }

        Hook(false);
        _onSkip = null;
        _onContinue = null;
        if (isMain)
        {
            AdsManager.SetBannerActive(true);
        }

        StatusBarWrapper.SetActive(true, StatusBarTheme.Black);
    }

    /// <summary>The next page: the dot of the page left pulses on, every running sequence stops and the next page comes in.</summary>
    public void OnClickNextButton()
    {
        if (_currentStep >= LastStep)
        {
            return;
        }

        _progressPanel?.SetActiveAnimation(_currentStep, true, true);
        KillAnimations();
        _currentStep++;
        switch (_currentStep)
        {
            case 1:
                ShowCategoriesPage();
                break;
            case 2:
                ShowHalfBoosterPage();
                break;
            case 3:
                ShowVoteBoosterPage();
                break;
            case 4:
                ShowStarsPage();
                break;
            default:
                ShowLeaderboardMapPage();
                break;
        }
    }

    /// <summary>Leaves through the start button, unless the consent is still needed.</summary>
    public void OnClickStartButton() => Leave(ref _onContinue);

    /// <summary>Leaves through the skip button, unless the consent is still needed.</summary>
    public void OnClickSkipButton() => Leave(ref _onSkip);

    /// <inheritdoc cref="OnClickSkipButton"/>
    public void OnClickSkip() => OnClickSkipButton();

    /// <summary>Stops every tutorial sequence, each completed, so the end steps of an unfinished page change still run.</summary>
    public void KillAnimations()
    {
        Kill(ref _categoriesShowAnimation);
        Kill(ref _pageAnimation);
        Kill(ref _currentAnimation);
        Kill(ref _categoriesFillAnimation);
        Kill(ref _boosterAnimation);
        Kill(ref _starsAnimation);
        Kill(ref _leaderboardMapAnimation);
    }

    /// <summary>
    /// A consent step routine: while the consent is needed it opens the consent form, waits for its answer and a
    /// second, then, still without consent, the connection popup until it is closed or retried; <paramref name="onEnd"/>
    /// runs once the consent is settled. Nothing in the game starts it.
    /// </summary>
    public System.Collections.IEnumerator ConsentCoroutine(Action? onEnd)
    {
        while (DravoltLegal.IsConsentNeed)
        {
            var answered = false;
            DravoltLegal.ShowConsent(_ => answered = true);
            while (!answered)
            {
                yield return null;
            }

            yield return new WaitForSeconds(1f);
            if (!DravoltLegal.IsConsentNeed)
            {
                break;
            }

            var closed = false;
            WindowsManager?.OpenWindow<OopsWindow>().Initialize(
                () => closed = true, () => closed = true, null, LockitKey.oops_title, LockitKey.oops_description, LockitKey.oops_btn);
            while (!closed)
            {
                yield return null;
            }
        }

        onEnd?.Invoke();
    }

    private void Leave(ref Action? callback)
    {
        // A tap while the window hides would close it and report its end once more.
        if (_leaving)
        {
            return;
        }

        if (DravoltLegal.IsConsentNeed)
        {
            WindowsManager?.OpenWindow<OopsWindow>().Initialize(
                () => DravoltLegal.ShowConsent(), () => DravoltLegal.ShowConsent(), null, LockitKey.oops_title, LockitKey.oops_description, LockitKey.oops_btn);
            return;
        }

        _leaving = true;
        var action = callback;
        _onSkip = null;
        _onContinue = null;
        KillAnimations();
        WindowsManager?.Close(this);
        action?.Invoke();
    }

    private void Hook(bool on)
    {
        if (on == _hooked)
        {
            return;
        }

        _hooked = on;
        if (on)
        {
            _skipBtn?.OnClick.AddListener(OnClickSkipButton);
            _nextBtn?.OnClick.AddListener(OnClickNextButton);
            _startBtn?.OnClick.AddListener(OnClickStartButton);
        }
        else
        {
            _skipBtn?.OnClick.RemoveListener(OnClickSkipButton);
            _nextBtn?.OnClick.RemoveListener(OnClickNextButton);
            _startBtn?.OnClick.RemoveListener(OnClickStartButton);
        }
    }

    private static void Kill(ref Sequence? sequence)
    {
        var running = sequence;
        sequence = null;
        if (running is { IsActive: true })
        {
            running.Kill(complete: true);
        }
    }

    // ---- Pages ----------------------------------------------------------------------------------------------------

    private void ShowCategoriesPage()
    {
        foreach (var button in _categoryButtons)
        {
            button.Dispose();
            button.SetDefaultState();
        }

        SetPrice(_premiumPriceText, RemoteKey.premium_category_price);
        SetGroup(_mainPageGroup, 1f);
        SetGroup(_categoriesPageGroup, 1f);
        SetText(1);
        if (_reRollButton is not null)
        {
            (_categoriesHandStartPos, _categoriesHandEndPos) = HandPositions(_reRollButton.Transform);
        }

        SetGroup(_mainPageGroup, 0f);
        var sequence = Tween.Sequence().SetTarget(this);
        if (_startPageGroup is not null)
        {
            sequence.Append(_startPageGroup.TweenFade(0f, PageFadeSeconds));
        }

        if (_mainPageGroup is not null)
        {
            sequence.Join(_mainPageGroup.TweenFade(1f, PageFadeSeconds));
        }

        sequence.AppendInterval(0f);
        sequence.OnComplete(() =>
        {
            HideGroup(_startPageGroup);
            StartDemo(CategoriesDemo());
        });
        _categoriesShowAnimation = sequence;
    }

    private void ShowHalfBoosterPage()
    {
        FillAnswers();
        if (_boosterViews.Length > 0)
        {
            (_boosterHalfHandStartPos, _boosterHalfHandEndPos) = HandPositions(_boosterViews[0].Transform);
        }

        if (_boosterViews.Length > 1)
        {
            (_boosterVoiceHandStartPos, _boosterVoiceHandEndPos) = HandPositions(_boosterViews[1].Transform);
        }

        _pageAnimation = CrossFade(_categoriesPageGroup, _boostersPageGroup, 2, () => StartDemo(HalfBoosterDemo()));
    }

    private void ShowVoteBoosterPage()
    {
        FillAnswers();
        for (var i = 0; i < _answerButtons.Length; i++)
        {
            _answerButtons[i].PrepareAnswersPercent(VotePercents[i % VotePercents.Length]);
        }

        var sequence = TextChange(3);
        sequence.OnComplete(() => StartDemo(VoteBoosterDemo()));
        _pageAnimation = sequence;
    }

    private void ShowStarsPage()
    {
        _starsMessages ??= [.. Enumerable.Range(1, 4).Select(i => string.Format(CultureInfo.InvariantCulture, StarsMessageTemplateKey, i).Translate())];
        _pageAnimation = CrossFade(_boostersPageGroup, _starsPageGroup, 4, null);
        StartDemo(StarsDemo());
    }

    private void ShowLeaderboardMapPage()
    {
        Kill(ref _currentAnimation);
        _nextBtn?.GameObject.SetActive(false);
        _startBtn?.GameObject.SetActive(true);
        _pageAnimation = CrossFade(_starsPageGroup, _leaderboardMapPageGroup, LastStep, () => StartDemo(LeaderboardMapDemo()));
    }

    /// <summary>The previous page fades out while the next fades in with the texts of <paramref name="step"/>; then the previous page hides.</summary>
    private Sequence CrossFade(CanvasGroup? from, CanvasGroup? to, int step, Action? onEnd)
    {
        SetGroup(to, 0f);
        var sequence = TextChange(step);
        if (from is not null)
        {
            sequence.Insert(0f, from.TweenFade(0f, PageFadeSeconds));
        }

        if (to is not null)
        {
            sequence.Insert(0f, to.TweenFade(1f, PageFadeSeconds));
        }

        sequence.OnComplete(() =>
        {
            HideGroup(from);
            onEnd?.Invoke();
        });
        return sequence;
    }

    /// <summary>Title and description fade out, take the texts of <paramref name="step"/> and fade back in.</summary>
    private Sequence TextChange(int step)
    {
        var sequence = Tween.Sequence().SetTarget(this);
        if (_mainTitleText is not null)
        {
            sequence.Insert(0f, _mainTitleText.TweenFade(0f, TextFadeSeconds));
        }

        if (_mainDescriptionText is not null)
        {
            sequence.Insert(0f, _mainDescriptionText.TweenFade(0f, TextFadeSeconds));
        }

        sequence.InsertCallback(TextFadeSeconds, () => SetText(step));
        if (_mainTitleText is not null)
        {
            sequence.Insert(TextFadeSeconds, _mainTitleText.TweenFade(1f, TextFadeSeconds));
        }

        if (_mainDescriptionText is not null)
        {
            sequence.Insert(TextFadeSeconds, _mainDescriptionText.TweenFade(1f, TextFadeSeconds));
        }

        sequence.AppendInterval(0f);
        return sequence;
    }

    private void SetText(int step)
    {
        if (_mainTitleText is not null)
        {
            _mainTitleText.Text = string.Format(CultureInfo.InvariantCulture, MainPageTitleTemplateKey, step).Translate();
        }

        if (_mainDescriptionText is not null)
        {
            _mainDescriptionText.Text = string.Format(CultureInfo.InvariantCulture, MainPageDescriptionTemplateKey, step).Translate();
        }
    }

    private void StartDemo(Sequence demo)
    {
        Kill(ref _currentAnimation);
        _currentAnimation = demo.SetLoops(-1);
    }

    // ---- Demonstrations -------------------------------------------------------------------------------------------

    private Sequence CategoriesDemo()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        sequence.Append(HandPress(_categoriesHandStartPos, _categoriesHandEndPos, _reRollButton?.Transform));
        sequence.AppendCallback(FillCategories);
        sequence.AppendInterval(CategoriesLoopSeconds);
        return sequence;
    }

    /// <summary>
    /// Clears the buttons and gives them the next set of keys: the regular ones from index state x (n - 1), the
    /// premium one of the set last; a key the categories manager does not hold leaves its button empty. The buttons
    /// then reveal one after another.
    /// </summary>
    private void FillCategories()
    {
        Kill(ref _categoriesFillAnimation);
        var count = _categoryButtons.Length;
        var fill = Tween.Sequence().SetTarget(this);
        for (var i = 0; i < count; i++)
        {
            var button = _categoryButtons[i];
            button.Dispose();
            button.SetDefaultState();
            var isPremium = i == count - 1;
            var key = isPremium
                ? CategoriesKeysPremium[_categoriesState % CategoriesKeysPremium.Count]
                : CategoriesKeysRegular[((_categoriesState * (count - 1)) + i) % CategoriesKeysRegular.Count];
            if (_categoriesManager?.GetCategoryInfo(key) is not { } info)
            {
                continue;
            }

            button.Initialize(info, null, isPremium);
            button.PrepareAnimation(info.Color, info.Name, info.Key);
            fill.Append(button.MaskAnimation(0f, false));
        }

        _categoriesState = 1 - _categoriesState;
        _categoriesFillAnimation = fill;
    }

    private Sequence HalfBoosterDemo()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        sequence.AppendCallback(() =>
        {
            SetBooster(0, TutorialBoosterView.BoosterState.Active);
            SetAnswerActive(0, true);
            SetAnswerActive(2, true);
        });
        sequence.Append(HandPress(_boosterHalfHandStartPos, _boosterHalfHandEndPos, Booster(0)));
        sequence.AppendCallback(() =>
        {
            SetBooster(0, TutorialBoosterView.BoosterState.Inactive);
            SetAnswerActive(0, false);
            SetAnswerActive(2, false);
        });
        sequence.AppendInterval(1f);
        return sequence;
    }

    private Sequence VoteBoosterDemo()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        sequence.AppendCallback(() =>
        {
            foreach (var answer in _answerButtons)
            {
                answer.SetActiveCounter(false);
                if (answer._counterGroup is not null)
                {
                    answer._counterGroup.Alpha = 0f;
                }
            }

            SetBooster(1, TutorialBoosterView.BoosterState.Active);
        });
        sequence.Append(HandPress(_boosterVoiceHandStartPos, _boosterVoiceHandEndPos, Booster(1)));
        sequence.AppendCallback(() => SetBooster(1, TutorialBoosterView.BoosterState.Inactive));
        sequence.AppendInterval(0f);
        foreach (var answer in _answerButtons)
        {
            sequence.Join(answer.StartAnswersPercentAnimation());
        }

        sequence.AppendInterval(1f);
        return sequence;
    }

    private Sequence StarsDemo()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        var count = Math.Min(_starsCounter.Length, _starsAdditional.Length);
        var counter = 0;
        for (var i = 0; i < count; i++)
        {
            var index = i;
            var start = _starsCounter[i];
            var bonus = _starsAdditional[i];
            var messages = _starsMessages ?? [];
            sequence.AppendCallback(() =>
            {
                counter = start;
                SetStarsCounter(counter);
                if (_starsAdditionalText is not null)
                {
                    _starsAdditionalText.Text = string.Format(CultureInfo.InvariantCulture, StarsAdditionalTemplate, bonus);
                }

                if (_starsAdditionalRectTransform is not null)
                {
                    _starsAdditionalRectTransform.AnchoredPosition = _starsAdditionalRectTransform.AnchoredPosition with { Y = StarsAdditionalPanelStartPosY };
                }

                if (_starsAdditionalCanvasGroup is not null)
                {
                    _starsAdditionalCanvasGroup.Alpha = 0f;
                }
            });
            // The title changes while the bonus label fades in, 0.15 s after the change began.
            if (_starsTitleText is { } title && index < messages.Length)
            {
                var message = messages[index];
                sequence.Append(title.TweenFade(0f, TextFadeSeconds));
                sequence.AppendCallback(() => title.Text = message);
                sequence.Append(title.TweenFade(1f, TextFadeSeconds));
            }
            else
            {
                sequence.AppendInterval(TextFadeSeconds);
                sequence.AppendInterval(TextFadeSeconds);
            }

            if (_starsAdditionalCanvasGroup is not null)
            {
                sequence.Join(_starsAdditionalCanvasGroup.TweenFade(1f, TextFadeSeconds));
            }

            sequence.AppendInterval(1f);
            if (_starsAdditionalRectTransform is not null)
            {
                sequence.Append(_starsAdditionalRectTransform.TweenAnchoredPositionY(0f, 0.5f));
            }
            else
            {
                sequence.AppendInterval(0.5f);
            }

            if (_starsAdditionalCanvasGroup is not null)
            {
                sequence.Join(_starsAdditionalCanvasGroup.TweenFade(0f, 0.3f));
            }

            var counting = Tween.Sequence();
            for (var step = 0; step < bonus; step++)
            {
                counting.AppendInterval(0.05f);
                counting.AppendCallback(() => SetStarsCounter(++counter));
            }

            sequence.Join(counting);
            sequence.AppendInterval(1f);
        }

        return sequence;
    }

    private void SetStarsCounter(int value)
    {
        if (_starsCounterText is not null)
        {
            _starsCounterText.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private Sequence LeaderboardMapDemo()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        var firework = _leaderboardMapFirework;
        var arrow = _leaderboardMapArrowRectTransform;
        sequence.AppendCallback(() =>
        {
            if (firework is not null)
            {
                firework.Transform.LocalScale = Vector3.Zero;
                firework.Alpha = 1f;
            }
        });
        sequence.AppendInterval(0.5f);
        if (arrow is not null)
        {
            sequence.Append(arrow.TweenLocalRotation(-_leaderboardMapArrowRotate, 2f).SetEase(Ease.OutBack, 0.75f));
        }
        else
        {
            sequence.AppendInterval(2f);
        }

        if (firework is not null)
        {
            sequence.Append(firework.Transform.TweenLocalScale(FireworkPopScale, 0.2f));
            sequence.Append(firework.TweenFade(0f, FireworkFadeSeconds));

            // The growth towards 1.5 over 5 s is stopped when the fade ends: its first 2 s, on the same curve.
            sequence.Join(firework.Transform.TweenLocalScale(FireworkPopScale + ((FireworkGrowScale - FireworkPopScale) * GrowthAt(1f)), FireworkFadeSeconds)
                .SetEase(u => GrowthAt(u) / GrowthAt(1f)));
        }

        if (arrow is not null)
        {
            sequence.Append(arrow.TweenLocalRotation(_leaderboardMapArrowRotate, 0.3f).SetEase(Ease.OutBack, 0.75f));
        }

        return sequence;
    }

    /// <summary>How far the firework's 5 s growth (eased out) has come after <paramref name="u"/> of the 2 s fade.</summary>
    private static float GrowthAt(float u)
    {
        var t = u * FireworkFadeSeconds / FireworkGrowSeconds;
        return 1f - ((1f - t) * (1f - t));
    }

    /// <summary>
    /// One press of the pointing hand: shown at <paramref name="start"/> at scale 1.1, it fades in and moves to
    /// <paramref name="end"/>, shrinks to 1 and fades out; <paramref name="target"/> looks pressed from 0.8 s for 0.3 s.
    /// </summary>
    private Sequence HandPress(Vector3 start, Vector3 end, Transform? target)
    {
        var sequence = Tween.Sequence();
        var hand = _handRectTransform;
        var group = _handGroup;
        if (hand is null || group is null)
        {
            return sequence.AppendInterval(0f);
        }

        sequence.AppendCallback(() =>
        {
            hand.LocalPosition = start;
            hand.LocalScale = new Vector3(1.1f);
            group.Alpha = 0f;
            group.GameObject.SetActive(true);
        });
        sequence.Append(group.TweenFade(1f, TextFadeSeconds));
        sequence.Join(hand.TweenLocalPosition(end, 0.5f));
        sequence.Append(hand.TweenLocalScale(1f, 0.3f));
        sequence.Append(group.TweenFade(0f, TextFadeSeconds));
        sequence.AppendCallback(() => group.GameObject.SetActive(false));
        if (target is not null)
        {
            sequence.InsertCallback(0.8f, () => target.LocalScale = new Vector3(PressedScale));
            sequence.InsertCallback(1.1f, () => target.LocalScale = Vector3.One);
        }

        return sequence;
    }

    /// <summary>The hand's way to <paramref name="target"/> in its parent's space: from (200, -400) off the target to (100, 0) off it.</summary>
    private (Vector3 Start, Vector3 End) HandPositions(Transform target)
    {
        if (_handRectTransform?.Parent is not { } parent)
        {
            return default;
        }

        var at = parent.InverseTransformPoint(target.Position);
        return (at + new Vector3(200, -400, 0), at + new Vector3(100, 0, 0));
    }

    private Transform? Booster(int index) => index < _boosterViews.Length ? _boosterViews[index].Transform : null;

    private void SetBooster(int index, TutorialBoosterView.BoosterState state)
    {
        if (index < _boosterViews.Length)
        {
            _boosterViews[index].SetState(state);
        }
    }

    private void SetAnswerActive(int index, bool active)
    {
        if (index < _answerButtons.Length)
        {
            _answerButtons[index].SetActiveInput(active);
        }
    }

    /// <summary>
    /// The four answers, cleared and filled with "tutor_answer" numbered 1 to 4 in its place "{0}" (after the text when it
    /// has none), all active and without a tap action.
    /// </summary>
    private void FillAnswers()
    {
        var format = BoostersAnswersKey.Translate();
        for (var i = 0; i < _answerButtons.Length; i++)
        {
            var answer = _answerButtons[i];
            answer.Dispose();
            var number = (i + 1).ToString(CultureInfo.InvariantCulture);
            var text = TextPlaceholders.Fill(format, [number], out var filled, out _);
            if (filled == 0)
            {
                text = format + " " + number;
            }
            answer.Initialize(i, text, null, _ => { });
            answer.SetActiveInput(true);
        }
    }

    private static void SetGroup(CanvasGroup? group, float alpha)
    {
        if (group is null)
        {
            return;
        }

        group.GameObject.SetActive(true);
        group.Alpha = alpha;
    }

    private static void HideGroup(CanvasGroup? group) => group?.GameObject.SetActive(false);
}
