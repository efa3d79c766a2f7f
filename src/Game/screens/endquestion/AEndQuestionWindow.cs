using Client.Core;
using Client.Managers;
using Client.Popups;
using Client.Shop;
using Client.UI;
using Dravolt;
using Dravolt.Analytics;
using Dravolt.Audio;
using Dravolt.Localizations;
using Dravolt.Tabs;
using Dravolt.Tools;
using Dravolt.Tools.Extensions;
using Dravolt.Windows;
using DravoltLifeOpsModule;
using Engine;
using Engine.DI;
using Engine.Tweens;
using Engine.UI;
using UI;

namespace Client.Views;

/// <summary>
/// What both end-of-question windows share: they say whether the answer was right, show the level's progress dots
/// and the brain mascot's reaction, and their continue opens the next question (a life needed, else the
/// out-of-lives popup), their menu button leaves the level for the menu and their settings button opens the
/// settings over them. Each window serves question after question: <see cref="Initialize"/> starts one use, the
/// hide ends it.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public abstract partial class AEndQuestionWindow : BaseWindowAnimatedMultiple
{
    /// <summary>Seconds after the show before the answer's sound plays.</summary>
    public const float AfterShowDelay = 0.2f;

    private static readonly LockitKey[] PositiveTitleKeys =
    [
        LockitKey.end_game_title_positive_1, LockitKey.end_game_title_positive_2, LockitKey.end_game_title_positive_3,
        LockitKey.end_game_title_positive_4, LockitKey.end_game_title_positive_5, LockitKey.end_game_title_positive_6,
        LockitKey.end_game_title_positive_7, LockitKey.end_game_title_positive_8, LockitKey.end_game_title_positive_9,
        LockitKey.end_game_title_positive_10,
    ];

    private static readonly LockitKey[] NegativeTitleKeys =
    [
        LockitKey.end_game_title_negative_1, LockitKey.end_game_title_negative_2, LockitKey.end_game_title_negative_3,
        LockitKey.end_game_title_negative_4, LockitKey.end_game_title_negative_5,
    ];

    public Button? _continueButton;

    public Button? _menuButton;

    public Button? _settingsButton;

    public Label? _titleText;

    public LivesPanel? _livesPanel;

    public CrystalPanel? _crystalPanel;

    /// <summary>One dot per question of the level.</summary>
    public LevelProgressPanel? _levelProgressPanel;

    /// <summary>The mascot for a right and fast answer.</summary>
    public Template? _fastEndAnimation;

    /// <summary>The mascots for a right answer, one picked at random.</summary>
    public Template?[] _positiveAnimations = [];

    /// <summary>The mascot for a wrong answer.</summary>
    public Template? _negativeAnimation;

    /// <summary>Where the mascot instance is placed.</summary>
    public RectTransform? _parent;

    public ChristmasLightsAnimation? _christmasLightsAnimation;

    protected AppData? _appData;
    protected ShopContainer? _shopContainer;
    protected GameManager? _gameManager;
    protected LivesController? _livesController;

    private Action? _onShowed;
    private bool _isCompletedLevel;
    private int _completedQuestionId;
    private bool _questionAnswerState;
    private CurrentLevelProgress? _currentProgress;
    private bool _isEvent;
    private bool _isNeedOnShowedAnimation;
    private Sequence? _afterShowSequence;
    private bool _isDiffAnswerOpened;
    private ABrainAnimation? _currentBrainAnimation;

    /// <summary>The answered question was the level's last.</summary>
    public bool IsCompletedLevel => _isCompletedLevel;

    /// <summary>The answer was right.</summary>
    public bool QuestionAnswerState => _questionAnswerState;

    /// <summary>The index (from 0) of the answered question.</summary>
    public int CompletedQuestionId => _completedQuestionId;

    /// <summary>The window plays its after-show animation itself once shown.</summary>
    public bool IsNeedOnShowedAnimation => _isNeedOnShowedAnimation;

    /// <summary>The level the window was initialised with.</summary>
    public CurrentLevelProgress? CurrentProgress => _currentProgress;

    /// <summary>The mascot made for this question; none once the window has hidden.</summary>
    public ABrainAnimation? CurrentBrainAnimation => _currentBrainAnimation;

    /// <summary>Takes the services of the scope that has them.</summary>
    [Inject]
    public void Construct(Scope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        _appData = scope.TryResolve<AppData>(out var appData) ? appData : null;
        _shopContainer = scope.TryResolve<ShopContainer>(out var shop) ? shop : null;
        _gameManager = scope.TryResolve<GameManager>(out var manager) ? manager : null;
        _livesController = scope.TryResolve<LivesController>(out var lives) ? lives : null;
    }

    /// <summary>
    /// Prepares the window for the question just answered: <paramref name="progress"/> already points at the next
    /// question and holds the answer. <paramref name="onShowed"/> runs each time the window has shown.
    /// </summary>
    public void Initialize(CurrentLevelProgress progress, bool isFastAnswer, Action? onShowed, bool isNeedOnShowedAnimation, bool isEvent)
    {
        ArgumentNullException.ThrowIfNull(progress);
        _isEvent = isEvent;
        _isNeedOnShowedAnimation = isNeedOnShowedAnimation;
        _currentProgress = progress;
        _onShowed = onShowed;
        _isDiffAnswerOpened = false;
        _completedQuestionId = progress.QuestionId - 1;
        _isCompletedLevel = progress.QuestionId >= progress.Questions.Length;
        _questionAnswerState = AnswerAt(progress, _completedQuestionId);
        if (_titleText is not null)
        {
            _titleText.Text = GetRandomTitle(_questionAnswerState);
        }

        SetProgressDots(progress);
        InitializeContent(progress, _questionAnswerState, isFastAnswer);
        Bind(_continueButton, OnClickContinue);
        Bind(_settingsButton, OnClickSettings);
        Bind(_menuButton, OnClickMenu);
        CreateBrainAnimation(ChooseBrainAnimation(_questionAnswerState, isFastAnswer));
        _christmasLightsAnimation?.ShowBySwitch();
        AnalyticsManager.EndQuestionScreenShow(progress.Category, progress.IsPremium ? 1 : 0, AnsweredKey, _completedQuestionId + 1,
            _questionAnswerState, _isCompletedLevel);
    }

    /// <summary>
    /// The mascot of an answer: the fast one for a right and fast answer, one of the positive ones at random for
    /// any other right answer, the negative one for a wrong answer.
    /// </summary>
    public Template? ChooseBrainAnimation(bool success, bool isFastAnswer)
    {
        if (!success)
        {
            return _negativeAnimation;
        }

        if (isFastAnswer)
        {
            return _fastEndAnimation;
        }

        return _positiveAnimations.Length == 0 ? null : _positiveAnimations[IEnumerableExtensions.IntRandom(0, _positiveAnimations.Length)];
    }

    /// <summary>A translated title: one of ten for a right answer, one of five for a wrong one, drawn at random.</summary>
    public static string GetRandomTitle(bool success)
    {
        var keys = success ? PositiveTitleKeys : NegativeTitleKeys;
        return keys[IEnumerableExtensions.IntRandom(0, keys.Length)].Translate();
    }

    /// <summary>The mascot starts at once; a moment later the answer's sound plays and the answered question's dot turns on.</summary>
    public void AnimateAfterShowedWindow()
    {
        _afterShowSequence?.Kill();
        var right = _questionAnswerState;
        var answered = _completedQuestionId;
        _afterShowSequence = Tween.Sequence()
            .AppendInterval(AfterShowDelay)
            .AppendCallback(() =>
            {
                AudioManager<AudioKeys.SoundClip>.Play(right ? AudioKeys.SoundClip.QuestionWin : AudioKeys.SoundClip.QuestionLoose, 1f, 1f);
                _levelProgressPanel?.SetActiveAnimation(answered, true, right);
            })
            .SetTarget(this);
        _currentBrainAnimation?.StartAnimation();
    }

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        ShopPanels.Inject(_livesPanel, _crystalPanel);
        if (InstantiateManager.Instance?.LifetimeScope is { } scope && scope.TryResolve<IGameplayPause>(out var pause) && pause is not null)
        {
            _livesPanel?.Construct(manager, pause);
            _crystalPanel?.Construct(manager, pause);
        }
    }

    public override void OnStartShow()
    {
        base.OnStartShow();
        _livesPanel?.OnActivate();
        _crystalPanel?.OnActivate();
    }

    public override void OnShowed()
    {
        base.OnShowed();
        if (_isNeedOnShowedAnimation)
        {
            AnimateAfterShowedWindow();
        }

        _onShowed?.Invoke();
    }

    public override void OnHided()
    {
        base.OnHided();
        _afterShowSequence?.Kill();
        _afterShowSequence = null;
        DisposeContent();
        _livesPanel?.OnDeactivate();
        _crystalPanel?.OnDeactivate();
        _levelProgressPanel?.Dispose();
        _continueButton?.OnClick.RemoveListener(OnClickContinue);
        _settingsButton?.OnClick.RemoveListener(OnClickSettings);
        _menuButton?.OnClick.RemoveListener(OnClickMenu);
        _isCompletedLevel = false;
        _questionAnswerState = false;
        _completedQuestionId = 0;
        _currentProgress = null;
        _onShowed = null;
        _christmasLightsAnimation?.Dispose();
        DestroyBrainAnimation();
    }

    /// <summary>Reports the tap, then opens the next question, or after the level's last one leaves for the menu.</summary>
    public void OnClickContinue()
    {
        ReportAction(GameConstants.Analytics.Params.ContinueKey);
        if (_isCompletedLevel)
        {
            ContinueAfterLastQuestion();
            return;
        }

        if (!_isDiffAnswerOpened && _currentProgress is { } progress
            && IsDifficultQuestionNext(AppData.PlayerLevel + 1, RemoteInfo.GetInt(RemoteKey.diff_answer_level_enabled),
                RemoteInfo.GetInt(RemoteKey.diff_answer_every_level_count), progress.QuestionId))
        {
            _isDiffAnswerOpened = true;
            WindowsManager?.OpenWindow<DifficultQuestionWindow>(w => w.Initialize(OpenNextQuestion));
            return;
        }

        OpenNextQuestion();
    }

    /// <summary>
    /// The difficult-question notice comes before the fifth question (index 4) of level <paramref name="level"/>
    /// from level <paramref name="from"/> on, every <paramref name="every"/> levels (0: on that level only); a
    /// <paramref name="from"/> of 0 switches it off.
    /// </summary>
    public static bool IsDifficultQuestionNext(int level, int from, int every, int nextQuestion)
    {
        if (level < from || from == 0 || nextQuestion != 4)
        {
            return false;
        }

        var past = level - from;
        return every == 0 ? past == 0 : past % every == 0;
    }

    /// <summary>Reports the tap, releases the gameplay and leaves for the menu (the event's home for an event level).</summary>
    public void OnClickMenu()
    {
        ReportAction(GameConstants.Analytics.Params.MainScreenKey);
        LeaveLevel(disposeGameplay: true);
    }

    /// <summary>Opens the settings over this window, without a close callback and without the language button.</summary>
    public void OnClickSettings() => WindowsManager?.OpenWindow<SettingsWindow>(w => w.Initialize(null, false));

    /// <summary>Shows the stored currencies on the counters.</summary>
    public void UpdateVisibleCurrency()
    {
        if (_appData is null)
        {
            return;
        }

        _appData.Stars.UpdateVisible();
        _appData.Cristals.UpdateVisible();
        _appData.Lives.UpdateVisible();
    }

    /// <summary>Fills what the twin shows of the answered question; its opinion starts neutral.</summary>
    protected abstract void InitializeContent(CurrentLevelProgress progress, bool success, bool isFastAnswer);

    /// <summary>Releases what the twin showed, as the window has hidden.</summary>
    protected virtual void DisposeContent()
    {
    }

    /// <summary>The name of the player's opinion of the question, as analytics gets it.</summary>
    protected virtual string CurrentEmotionName => nameof(Emotion.neutral);

    protected override void OnDestroy()
    {
        _afterShowSequence?.Kill();
        DestroyBrainAnimation();
    }

    private static bool AnswerAt(CurrentLevelProgress progress, int index) =>
        index >= 0 && index < progress.Answers.Length && progress.Answers[index];

    /// <summary>The dots of the questions before the answered one on, each right or wrong; the answered one and the rest off.</summary>
    private void SetProgressDots(CurrentLevelProgress progress)
    {
        if (_levelProgressPanel is not { } panel)
        {
            return;
        }

        for (var i = 0; i < panel.Count; i++)
        {
            if (panel._toggles[i] is { } toggle && toggle.IsAlive())
            {
                toggle.GameObject.SetActive(i < progress.Questions.Length);
            }

            panel.SetActive(i, i < _completedQuestionId, AnswerAt(progress, i));
        }
    }

    private void CreateBrainAnimation(Template? template)
    {
        DestroyBrainAnimation();
        if (template is null || _parent is null)
        {
            return;
        }

        var brain = EngineObject.Instantiate<ABrainAnimation>(template, _parent);
        if (brain.Transform is RectTransform rect)
        {
            rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        }

        _currentBrainAnimation = brain;
        brain.PrepareAnimation();
    }

    private void DestroyBrainAnimation()
    {
        var brain = _currentBrainAnimation;
        _currentBrainAnimation = null;
        if (brain.IsAlive())
        {
            brain.StopAnimation();
            EngineObject.Destroy(brain.GameObject);
        }
    }

    private string AnsweredKey => _currentProgress is { } p && _completedQuestionId >= 0 && _completedQuestionId < p.Questions.Length
        ? p.Questions[_completedQuestionId].Key
        : "";

    private void ReportAction(string action)
    {
        if (_currentProgress is not { } progress)
        {
            return;
        }

        AnalyticsManager.EndQuestionScreenAction(progress.Category, progress.IsPremium ? 1 : 0, AnsweredKey, _completedQuestionId + 1,
            _questionAnswerState, CurrentEmotionName, action, _isCompletedLevel);
    }

    /// <summary>One stored life opens the next question; without one the out-of-lives popup offers lives and continues here.</summary>
    private void OpenNextQuestion()
    {
        if (_shopContainer?.CanUseCurrencyCount(CurrencyType.Life, 1) != false)
        {
            _gameManager?.PrepareGameplay();
            WindowsManager?.OpenWindow<GameWindow>(w => w.Initialize(needGameStartAfterShow: true));
            WindowsManager?.Close(this);
            return;
        }

        var popup = WindowsManager?.OpenWindow<NotEnoughLivesWindow>();
        popup?.Initialize(GameConstants.AdsPlacement.EndQuestionScreenNoLives, null, OnClickContinue, false);
    }

    private void LeaveLevel(bool disposeGameplay)
    {
        var windows = WindowsManager;
        var isEvent = _isEvent;
        AnalyticsManager.GameMode = GameMode.None;
        if (disposeGameplay)
        {
            _gameManager?.DisposeGameplay();
        }

        PreInitializeAnimation(AnimationWindowType.alpha, Side.Left, Side.Right);
        if (isEvent)
        {
            windows?.Close(this);
            LifeOpsManager.ShowHome();
        }
        else if (windows is not null)
        {
            var menu = windows.GetWindow<MainMenuWindow>();
            menu.SilentChangeTab(Tabs.Home, needIgnoreEvent: false, force: true);
            menu.PreInitializeAnimation(AnimationWindowType.alpha, Side.Left, Side.Right);
            windows.Close(this);
            windows.ShowWindow(menu);
        }

        UpdateVisibleCurrency();
    }

    private static void Bind(Button? button, Action action)
    {
        if (button is null)
        {
            return;
        }

        button.OnClick.RemoveListener(action);
        button.OnClick.AddListener(action);
    }
}
