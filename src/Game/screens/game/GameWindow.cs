using Client.Core;
using Client.Gameplay;
using Client.Managers;
using Client.Shop;
using Dravolt.Analytics;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.UI;
using UI;

namespace Client.Views;

/// <summary>
/// The screen a trivia level is played on: the question field, a back button, a settings button and the seasonal
/// lights. Both buttons stay off from the end of a question until the next <see cref="Initialize"/>.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public partial class GameWindow : BaseWindowAnimatedMultiple
{
    [Inject]
    public GameManager? _gameManager;

    public Button? _backButton;
    public Button? _settingsButton;
    public Field? _field;
    public ChristmasLightsAnimation? _christmasLightsAnimation;
    public GameObject? _devPanel;
    public Button? _completeQuestionBtn;
    public Button? _failQuestionBtn;

    private bool _needStartGameOnShowedWindow;
    private bool _hooked;

    /// <summary>Raised when the show transition has ended and the prepared gameplay is to start.</summary>
    public event Action? OnStartGameOnShowed;

    /// <summary>Raised by the back button.</summary>
    public event Action? OnBackClicked;

    /// <summary>Raised by the settings button.</summary>
    public event Action? OnSettingsClicked;

    /// <summary>The question field the gameplay is built on.</summary>
    public Field Field => _field ?? throw new InvalidOperationException($"[{nameof(GameWindow)}] the template has no field");

    /// <summary>Whether the gameplay starts when the show transition ends.</summary>
    public bool NeedStartGameOnShowedWindow => _needStartGameOnShowedWindow;

    /// <summary>Prepares one opening: the buttons on, the lights by their remote switch.</summary>
    public void Initialize(bool needGameStartAfterShow)
    {
        _needStartGameOnShowedWindow = needGameStartAfterShow;
        SetButtonsInteractable(true);
        _christmasLightsAnimation?.ShowBySwitch();
    }

    /// <summary>A question ended: the buttons stay off until the next opening.</summary>
    public void OnStepEnd(bool result) => SetButtonsInteractable(false);

    /// <summary>The counters of the field take the lives and the currencies, and the card the categories, from the window manager's scope.</summary>
    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        var field = _field;
        if (field is null)
        {
            return;
        }

        ShopPanels.Inject(field._livesPanel, field._crystalPanel);
        if (InstantiateManager.Instance?.LifetimeScope is not { } scope)
        {
            return;
        }

        if (scope.TryResolve<IGameplayPause>(out var pause) && pause is not null)
        {
            field._livesPanel?.Construct(manager, pause);
            field._crystalPanel?.Construct(manager, pause);
        }

        if (field._questionView is { } card && scope.TryResolve<CategoriesManager>(out var categories))
        {
            card._categoriesManager = categories;
        }
    }

    public override void OnShowed()
    {
        base.OnShowed();
        if (_needStartGameOnShowedWindow)
        {
            OnStartGameOnShowed?.Invoke();
        }
    }

    public override void OnHided()
    {
        base.OnHided();
        _christmasLightsAnimation?.Dispose();
    }

    public void OnClickBackButton() => OnBackClicked?.Invoke();

    /// <summary>
    /// Pauses the countdown and opens the settings (without the language button), whose close resumes it; reports
    /// the screen with the current question and the time left when a level is in progress.
    /// </summary>
    public void OnClickSettingsWindow()
    {
        OnSettingsClicked?.Invoke();
        var manager = _gameManager;
        manager?.SetPauseGameplay(true);
        WindowsManager?.OpenWindow<SettingsWindow>(w => w.Initialize(() => manager?.SetPauseGameplay(false), false));
        var progress = AnalyticsManager.GameMode == GameMode.Event ? manager?.LevelProgressEvent : manager?.LevelProgress;
        if (progress is null)
        {
            return;
        }

        var question = progress.QuestionId;
        var key = question >= 0 && question < progress.Questions.Length ? progress.Questions[question].Key : "";
        AnalyticsManager.SettingsScreenShow(progress.Category, progress.IsPremium ? 1 : 0, key, question + 1, progress.Timer);
    }

    protected override void Start()
    {
        base.Start();
        if (_hooked)
        {
            return;
        }

        _hooked = true;
        _backButton?.OnClick.AddListener(OnClickBackButton);
        _settingsButton?.OnClick.AddListener(OnClickSettingsWindow);
    }

    private void SetButtonsInteractable(bool interactable)
    {
        if (_backButton is not null)
        {
            _backButton.Interactable = interactable;
        }

        if (_settingsButton is not null)
        {
            _settingsButton.Interactable = interactable;
        }
    }
}
