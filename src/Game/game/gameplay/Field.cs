using Client.Core;
using Client.UI;
using Client.Views;
using Engine;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using UI;

namespace Client.Gameplay;

/// <summary>
/// The question field of the game window: the question card, up to four answers with their percentage counters,
/// the booster buttons, the countdown, the lives and crystal counters, the question banner and the continue
/// buttons. It holds no game rules: it reports an answer tap by index and builds the tweens of the end of a
/// question for the gameplay.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class Field : Component
{
    public const float BoostersFadeSeconds = 0.5f;
    public const float ContinueFadeSeconds = 0.5f;

    public LivesPanel? _livesPanel;
    public CrystalPanel? _crystalPanel;
    public QuestionView? _questionView;
    public BoosterView[] _boosterViews = [];
    public CanvasGroup? _boostersCanvasGroup;
    public AnswerButton[] _answerButtons = [];
    public QuestionTimerView? _questionTimer;
    public Button? _continueButton;

    /// <summary>The continue button's background, filled while the continue waits.</summary>
    public Image? _animationBg;

    public CanvasGroup? _continueButtonCanvasGroup;

    /// <summary>The full-screen continue area.</summary>
    public Button? _continueScreenButton;

    public QuestionAnimation? _questionAnimation;
    public BoostersAnimator? _boostersAnimator;
    public CanvasGroup? _devPanelCanvasGroup;

    private List<string> _allAnswers = [];
    private AppData? _appData;
    private bool _loading;
    private Action? _onContinueBtnClick;
    private bool _isEvent;

    /// <summary>A question has been set up.</summary>
    public event Action? OnPrepared;

    /// <summary>The player tapped the answer at this shown index.</summary>
    public event Action<int>? OnSelectAnswer;

    public QuestionTimerView? QuestionTimer => _questionTimer;

    public BoostersAnimator? BoostersAnimator => _boostersAnimator;

    /// <summary>The answers of the current question in shown order.</summary>
    public IReadOnlyList<string> Answers => _allAnswers;

    /// <summary>A question picture is awaited.</summary>
    public bool IsLoadingPicture => _loading;

    /// <summary>Whether the current question is an event question.</summary>
    public bool IsEvent => _isEvent;

    /// <summary>Shows a question with its answers in shown order; <paramref name="onContinue"/> runs on a continue tap.</summary>
    public virtual void Initialize(QuestionInfo question, string category, IReadOnlyList<string> answers, string[]? hideWords,
        Dictionary<string, int>? rightAnswerChance, AppData? appData, Action onContinue, bool isLifeOpsEvent)
    {
        ArgumentNullException.ThrowIfNull(question);
        ArgumentNullException.ThrowIfNull(answers);
        _isEvent = isLifeOpsEvent;
        _questionAnimation?.PrepareAnimation();
        var hasImage = !string.IsNullOrEmpty(question.Image);
        _questionView?.Initialize(new QuestionViewInitData(category ?? "", question.Question, hasImage, isLifeOpsEvent, question.ColorHEX ?? ""));

        _appData = appData;
        _livesPanel?.OnActivate();
        _crystalPanel?.OnActivate();
        _onContinueBtnClick = onContinue;

        foreach (var booster in _boosterViews)
        {
            booster.GameObject.SetActive(true);
        }

        SetGroup(_boostersCanvasGroup, 1f, true);
        HookContinue(true);
        _continueButton?.GameObject.SetActive(false);
        _continueScreenButton?.GameObject.SetActive(false);
        SetGroup(_continueButtonCanvasGroup, 0f, false);
        if (_animationBg is not null)
        {
            _animationBg.FillAmount = 0f;
        }

        SetActiveInput(true);
        foreach (var booster in _boosterViews)
        {
            var off = booster.CurrencyType switch
            {
                CurrencyType.HalfAnswers => hideWords is not null,
                CurrencyType.PeopleVoice => rightAnswerChance is not null,
                _ => false,
            };
            booster.SetActiveInput(!off);
        }

        _loading = hasImage;
        if (hasImage && appData is { SavesPath.Length: > 0 })
        {
            if (isLifeOpsEvent)
            {
                appData.LoadQuestionPreviewEvent(question.Key, question.Image, SetTexture);
            }
            else
            {
                appData.LoadQuestionPreview(category ?? "", question.Key, question.Image, SetTexture);
            }
        }

        _allAnswers = [.. answers];
        for (var i = 0; i < _answerButtons.Length; i++)
        {
            var button = _answerButtons[i];
            var shown = i < _allAnswers.Count;
            button.GameObject.SetActive(shown);
            if (shown)
            {
                var index = i;
                button.Initialize(index, _allAnswers[index], hideWords, _ => OnClick(index));
            }
        }

        if (rightAnswerChance is not null)
        {
            SetAnswersPercent(rightAnswerChance, true);
        }

        OnPrepared?.Invoke();
    }

    /// <summary>Clears the shown question; a picture that arrives later is dropped.</summary>
    public virtual void Dispose()
    {
        _boostersAnimator?.StopAll();
        _questionView?.Dispose();
        HookContinue(false);
        _loading = false;
        foreach (var button in _answerButtons)
        {
            button.Dispose();
        }

        _livesPanel?.OnDeactivate();
        _crystalPanel?.OnDeactivate();
        _appData = null;
        _allAnswers = [];
        _onContinueBtnClick = null;
    }

    /// <summary>Switches the answers, boosters and currency panels on or off.</summary>
    public virtual void SetInputActive(bool active) => SetActiveInput(active);

    /// <inheritdoc cref="SetInputActive"/>
    public void SetActiveInput(bool state)
    {
        foreach (var button in _answerButtons)
        {
            if (button.GameObject.ActiveInHierarchy && button.Enabled)
            {
                button.SetActiveInput(state);
            }
        }

        foreach (var booster in _boosterViews)
        {
            booster.SetActiveInput(state);
        }

        _livesPanel?.SetActiveInput(state);
        _crystalPanel?.SetActiveInput(state);
    }

    /// <summary>Switches one answer on or off.</summary>
    public void SetActiveInput(AnswerButton button, bool state)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.SetActiveInput(state);
    }

    public void SetButtonState(int index, AnswerButton.AnswerSelectState state)
    {
        if (index >= 0 && index < _answerButtons.Length)
        {
            _answerButtons[index].SetState(state);
        }
    }

    /// <summary>Gives each answer named in <paramref name="percents"/> its target; <paramref name="fast"/> shows it at once.</summary>
    public void SetAnswersPercent(IReadOnlyDictionary<string, int> percents, bool fast)
    {
        ArgumentNullException.ThrowIfNull(percents);
        foreach (var (answer, percent) in percents)
        {
            var button = Array.Find(_answerButtons, b => string.Equals(b.GetAnswer, answer, StringComparison.Ordinal));
            Prepare(button, percent, fast);
        }
    }

    /// <summary>Gives answer button i the target <paramref name="percents"/>[i]; <paramref name="fast"/> shows them at once.</summary>
    public void SetAnswersPercent(IReadOnlyList<int> percents, bool fast)
    {
        ArgumentNullException.ThrowIfNull(percents);
        for (var i = 0; i < percents.Count && i < _answerButtons.Length; i++)
        {
            Prepare(_answerButtons[i], percents[i], fast);
        }
    }

    /// <summary>The counting of every shown answer's counter, all together.</summary>
    public Sequence PercentsAnimation()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        for (var i = 0; i < _allAnswers.Count && i < _answerButtons.Length; i++)
        {
            sequence.Join(_answerButtons[i].StartAnswersPercentAnimation());
        }

        return sequence;
    }

    /// <summary>The pulse of answer <paramref name="index"/>, which turns it to <paramref name="state"/> at its top.</summary>
    public Sequence PulseAnswersBtnAnimation(int index, AnswerButton.AnswerSelectState state)
    {
        if (index < 0 || index >= _answerButtons.Length)
        {
            return Tween.Sequence().SetTarget(this);
        }

        return _answerButtons[index].PulseAnimation(() => SetButtonState(index, state));
    }

    /// <summary>The banner of <paramref name="type"/>; a broken heart first lets the lives counter show the life just spent.</summary>
    public Sequence QuestionAnimation(QuestionAnimation.QuestionAnimationType type)
    {
        var sequence = Tween.Sequence().SetTarget(this);
        sequence.AppendCallback(() =>
        {
            if (type == Views.QuestionAnimation.QuestionAnimationType.brokeHeart && _livesPanel is not null)
            {
                _livesPanel.SetUpdatingEnabledState(true);
                _livesPanel.UpdateView(CurrencyType.Life);
            }
        });
        if (_questionAnimation is not null)
        {
            sequence.Append(_questionAnimation.GetAnimation(type));
        }

        return sequence;
    }

    /// <summary>
    /// The boosters give way to the continue button, which fades in and fills over <paramref name="fillSeconds"/>;
    /// the full-screen continue area takes taps from the start.
    /// </summary>
    public Sequence ContinueButtonAnimation(float fillSeconds)
    {
        var sequence = Tween.Sequence().SetTarget(this);
        sequence.AppendCallback(() =>
        {
            SetInteractable(_boostersCanvasGroup, false);
            SetInteractable(_continueButtonCanvasGroup, false);
            _continueButton?.GameObject.SetActive(true);
            _continueScreenButton?.GameObject.SetActive(true);
        });
        sequence.Append(_boostersCanvasGroup is not null
            ? _boostersCanvasGroup.TweenFade(0f, BoostersFadeSeconds)
            : Tween.Sequence().AppendInterval(BoostersFadeSeconds));
        sequence.Append(_continueButtonCanvasGroup is not null
            ? _continueButtonCanvasGroup.TweenFade(1f, ContinueFadeSeconds)
            : Tween.Sequence().AppendInterval(ContinueFadeSeconds));
        sequence.AppendCallback(() => SetInteractable(_continueButtonCanvasGroup, true));
        if (_animationBg is not null)
        {
            var fill = _animationBg;
            sequence.AppendCallback(() => fill.FillAmount = 0f);
            sequence.Append(fill.TweenFillAmount(1f, Math.Max(0f, fillSeconds)).SetEase(Ease.Linear));
        }
        else
        {
            sequence.AppendInterval(Math.Max(0f, fillSeconds));
        }

        return sequence;
    }

    /// <summary>The answer buttons that are shown, in order.</summary>
    public IReadOnlyList<AnswerButton> GetButtons() => [.. _answerButtons.Where(b => b.GameObject.ActiveSelf)];

    /// <summary>Redraws the lives counter once, even while its updates are off.</summary>
    public void UpdateLivesPanelView()
    {
        if (_livesPanel is null)
        {
            return;
        }

        _livesPanel.SetUpdatingEnabledState(true);
        _livesPanel.UpdateView(CurrencyType.Life);
        _livesPanel.SetUpdatingEnabledState(false);
    }

    /// <summary>Lets the lives counter redraw itself or not.</summary>
    public void SetLivesPanelUpdatingEnabled(bool state) => _livesPanel?.SetUpdatingEnabledState(state);

    public void OnClickContinue() => _onContinueBtnClick?.Invoke();

    public void OnClick(int index) => OnSelectAnswer?.Invoke(index);

    /// <summary>Shows the question picture while one is awaited; otherwise drops it.</summary>
    public void SetTexture(Texture2D? texture)
    {
        if (!_loading)
        {
            return;
        }

        _loading = false;
        _questionView?.SetImageActive(texture);
    }

    /// <summary>Clears the countdown text and its warning.</summary>
    public virtual void ResetTimer() => _questionTimer?.Dispose();

    /// <summary>From this many seconds left the countdown shows its warning.</summary>
    public virtual void SetTimerWarning(int seconds) => _questionTimer?.SetWarningTime(seconds, null);

    public virtual void ShowTimer(int seconds) => _questionTimer?.UpdateView(seconds);

    /// <summary>Switches off the answers at these shown indices.</summary>
    public virtual void DisableAnswers(IReadOnlyList<int> indices)
    {
        ArgumentNullException.ThrowIfNull(indices);
        var buttons = GetButtons();
        foreach (var i in indices)
        {
            if (i >= 0 && i < buttons.Count)
            {
                SetActiveInput(buttons[i], false);
            }
        }
    }

    /// <summary>Hands the counters one percentage per shown answer, not yet shown.</summary>
    public virtual void SetAnswerPercents(IReadOnlyList<int> percents) => SetAnswersPercent(percents, false);

    /// <summary>Counts the counters up; <paramref name="onComplete"/> runs when they have.</summary>
    public virtual void PlayAnswerPercents(Action? onComplete) => PercentsAnimation().OnComplete(onComplete);

    /// <summary>Shows every shown answer's counter at its target at once.</summary>
    public virtual void ShowAnswerPercents()
    {
        foreach (var button in GetButtons())
        {
            button.ShowPercent();
        }
    }

    /// <summary>Starts the booster pulse (once per question).</summary>
    public virtual void PlayBoostersPulse() => _boostersAnimator?.Play();

    /// <summary>Stops one booster's pulse; none: all of them.</summary>
    public virtual void StopBoostersPulse(CurrencyType? type)
    {
        if (type is { } one)
        {
            _boostersAnimator?.StopBoosterAnimation(one);
        }
        else
        {
            _boostersAnimator?.StopAll();
        }
    }

    protected override void OnDestroy()
    {
        HookContinue(false);
        base.OnDestroy();
    }

    private static void Prepare(AnswerButton? button, int percent, bool fast)
    {
        if (button is null)
        {
            return;
        }

        button.PrepareAnswersPercent(percent);
        if (fast)
        {
            button.ShowPercent();
        }
    }

    private void HookContinue(bool on)
    {
        foreach (var button in new[] { _continueButton, _continueScreenButton })
        {
            if (button is null)
            {
                continue;
            }

            button.OnClick.RemoveListener(OnClickContinue);
            if (on)
            {
                button.OnClick.AddListener(OnClickContinue);
            }
        }

    }

    private static void SetGroup(CanvasGroup? group, float alpha, bool interactable)
    {
        if (group is null)
        {
            return;
        }

        group.Alpha = alpha;
        SetInteractable(group, interactable);
    }

    private static void SetInteractable(CanvasGroup? group, bool interactable)
    {
        if (group is null)
        {
            return;
        }

        group.Interactable = interactable;
        group.BlocksRaycasts = interactable;
    }
}
