using Client.Core;
using Client.Managers;
using Client.Popups;
using Client.Shop;
using Dravolt;
using Dravolt.Analytics;
using Dravolt.Audio;
using Dravolt.Localizations;
using Dravolt.Tabs;
using Dravolt.Tools.Extensions;
using Dravolt.Windows;
using DravoltLifeOpsModule;
using Engine.DI;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// What both end-of-question windows share: they say whether the answer was right, and their continue opens the
/// next question (a life needed, else the out-of-lives popup) and their menu button leaves the level for the menu.
/// Each window serves question after question: <see cref="Initialize"/> starts one use, the hide ends it.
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

    public Label? _titleText;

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
        _questionAnswerState = _completedQuestionId >= 0 && _completedQuestionId < progress.Answers.Length && progress.Answers[_completedQuestionId];
        if (_titleText is not null)
        {
            _titleText.Text = GetRandomTitle(_questionAnswerState);
        }

        InitializeContent(progress, _questionAnswerState, isFastAnswer);
        Bind(_continueButton, OnClickContinue);
        Bind(_menuButton, OnClickMenu);
        AnalyticsManager.EndQuestionScreenShow(progress.Category, progress.IsPremium ? 1 : 0, AnsweredKey, _completedQuestionId + 1,
            _questionAnswerState, _isCompletedLevel);
    }

    /// <summary>A translated title: one of ten for a right answer, one of five for a wrong one, drawn at random.</summary>
    public static string GetRandomTitle(bool success)
    {
        var keys = success ? PositiveTitleKeys : NegativeTitleKeys;
        return keys[IEnumerableExtensions.IntRandom(0, keys.Length)].Translate();
    }

    /// <summary>The answer's sound a moment after the show.</summary>
    public void AnimateAfterShowedWindow()
    {
        _afterShowSequence?.Kill();
        var right = _questionAnswerState;
        _afterShowSequence = Tween.Sequence()
            .AppendInterval(AfterShowDelay)
            .AppendCallback(() => AudioManager<AudioKeys.SoundClip>.Play(right ? AudioKeys.SoundClip.QuestionWin : AudioKeys.SoundClip.QuestionLoose))
            .SetTarget(this);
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
        _continueButton?.OnClick.RemoveListener(OnClickContinue);
        _menuButton?.OnClick.RemoveListener(OnClickMenu);
        _isCompletedLevel = false;
        _questionAnswerState = false;
        _completedQuestionId = 0;
        _currentProgress = null;
        _onShowed = null;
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

    /// <summary>Fills what the twin shows of the answered question.</summary>
    protected abstract void InitializeContent(CurrentLevelProgress progress, bool success, bool isFastAnswer);

    protected override void OnDestroy() => _afterShowSequence?.Kill();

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
            _questionAnswerState, "neutral", action, _isCompletedLevel);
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
