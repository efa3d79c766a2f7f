using System.Collections;
using System.Globalization;
using Client.Core;
using Client.Managers;
using Client.Shop;
using Client.Views;
using Dravolt;
using Dravolt.Analytics;
using Dravolt.Audio;
using Dravolt.Crashlytics;
using Dravolt.Haptics;
using Dravolt.RemoteConfig;
using Dravolt.Tools;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.Routines;
using Engine.Tweens;

namespace Client.Gameplay;

/// <summary>
/// Plays one level of questions on the field: shuffles the answers, runs the countdown and the fast-answer window,
/// applies boosters and reports each answer through its events; the game manager scores.
/// </summary>
public class TriviaGameplay : AGameplay, IBoosterGameplay, IPausebleGameplay
{
    private const float FastAnswerSeconds = 5f;
    private const int AllPercent = 100;

    private GameManager? _gameManager;
    private BoostersManager? _boostersManager;
    private AppData? _appData;
    private Field? _field;
    private int _rightAnswerId;
    private int _userAnswerId = -1;
    private bool _isFastAnswer;
    private Sequence? _endGameAnimation;
    private List<string> _allAnswers = [];
    private readonly List<CurrencyType> _usedBoosters;
    private int _questionTime;
    private bool _isPausedTimer;
    private bool _isStoppedTimer;
    private WaitForSeconds? _timerWaiter;
    private Routine? _timerRoutine;

    public TriviaGameplay(GameManager gameManager, Field field, BoostersManager boostersManager, AppData? appData)
    {
        ArgumentNullException.ThrowIfNull(gameManager);
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(boostersManager);
        _isFastAnswer = true;
        _gameManager = gameManager;
        _field = field;
        _boostersManager = boostersManager;
        _appData = appData;
        _field.OnSelectAnswer += OnSelectedAnswer;
        _boostersManager.OnClickedBooster += OnClickBooster;
        _usedBoosters = [];
        _timerWaiter = new WaitForSeconds(1);
        _questionTime = RemoteInfo.GetInt(RemoteKey.question_time);
    }

    public event Action<CurrencyType>? OnBoosterStartUsed;

    public event Action<CurrencyType>? OnBoosterCompleted;

    public bool IsFastAnswer => _isFastAnswer;

    public int QuestionTime => _questionTime;

    public bool IsLifeOpsEvent { get; set; }

    /// <summary>The answers of the current question in shown order.</summary>
    public IReadOnlyList<string> Answers => _allAnswers;

    /// <summary>The shown index of the right answer.</summary>
    public int RightAnswerId => _rightAnswerId;

    /// <summary>The shown index of the answer the player tapped; -1 while none.</summary>
    public int UserAnswerId => _userAnswerId;

    /// <summary>Whether an end-of-question sequence is running.</summary>
    public bool IsEndGameAnimationPlaying => _endGameAnimation is { IsActive: true };

    private CurrentLevelProgress Progress =>
        (IsLifeOpsEvent ? _gameManager?.LevelProgressEvent : _gameManager?.LevelProgress)
        ?? throw new InvalidOperationException("No level in progress.");

    private QuestionInfo Question => Progress.Questions[Progress.QuestionId];

    public override void Prepare()
    {
        base.Prepare();
        var field = _field!;
        field.Dispose();
        var progress = Progress;
        var question = Question;
        PrepareAnswers(question);
        field.Initialize(question, progress.Category, _allAnswers, progress.HideWords, progress.RightAnswerChance, _appData,
            CompleteEndGameAnimation, IsLifeOpsEvent);

        _usedBoosters.Clear();
        if (progress.HideWords is not null)
        {
            _usedBoosters.Add(CurrencyType.HalfAnswers);
            field.DisableAnswers([.. IndicesOf(progress.HideWords)]);
        }

        if (progress.RightAnswerChance is { } chance)
        {
            _usedBoosters.Add(CurrencyType.PeopleVoice);
            field.SetAnswerPercents([.. _allAnswers.Select(a => chance.GetValueOrDefault(a))]);
            field.ShowAnswerPercents();
        }

        field.ResetTimer();
        if (progress.Timer <= 0)
        {
            progress.Timer = _questionTime;
        }

        field.SetTimerWarning((int)(_questionTime * 0.3f));
        field.ShowTimer(progress.Timer);
        OpenFastAnswer();

        var started = progress.IsStarted;
        if (progress.QuestionId < started.Length && !started[progress.QuestionId])
        {
            AnalyticsManager.StartQuestion(progress.Category, progress.IsPremium ? 1 : 0, question.Key, progress.QuestionId + 1);
            started[progress.QuestionId] = true;
        }

        _userAnswerId = -1;
    }

    public override void Start()
    {
        base.Start();
        _isPausedTimer = false;
        _isStoppedTimer = false;
        StopTimerRoutine();
        _timerRoutine = RoutineHost.StartRoutineStatic(TimerRoutine());
        OpenFastAnswer();
    }

    public override void EndStep(bool success)
    {
        var progress = Progress;
        progress.QuestionId++;
        progress.HideWords = null;
        progress.RightAnswerChance = null;
        MainTimer.Unsubscribe(GameConstants.TimerKey.FastAnswer);
        StopTimerRoutine();
        _isStoppedTimer = true;
        _field?.StopBoostersPulse(null);
        base.EndStep(success);
    }

    public override void End(EndVariant endVariant)
    {
        StopTimerRoutine();
        _isStoppedTimer = true;
        switch (endVariant)
        {
            case EndVariant.Quit:
                SaveLevelProgress();
                _endGameAnimation?.Kill();
                _endGameAnimation = null;
                break;
            case EndVariant.Successful:
            case EndVariant.Failed:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(endVariant), endVariant, "A trivia level ends successful, failed or quit.");
        }

        base.End(endVariant);
    }

    public override void Dispose()
    {
        _endGameAnimation?.Kill();
        _endGameAnimation = null;
        if (_field is not null)
        {
            _field.OnSelectAnswer -= OnSelectedAnswer;
        }

        if (_boostersManager is not null)
        {
            _boostersManager.OnClickedBooster -= OnClickBooster;
        }

        StopTimerRoutine();
        _isStoppedTimer = true;

        // A field destroyed first (its window closed, the host shutting down) has nothing left to clear.
        var field = _field.IsAlive() ? _field : null;
        field?.ResetTimer();
        _timerWaiter = null;
        _usedBoosters.Clear();
        _questionTime = 0;
        _gameManager = null;
        _boostersManager = null;
        _appData = null;
        _allAnswers = [];
        field?.Dispose();
        _field = null;
        base.Dispose();
    }

    /// <summary>
    /// The end of the question on the field: the answer percentages count up (unless the vote booster showed them),
    /// the answers pulse to right and wrong with their sound, then the banner when <paramref name="isNeedQuestionAnimation"/>,
    /// then the continue button fills; <paramref name="onComplete"/> runs at its end, or at once on a continue tap.
    /// </summary>
    public void EndGameWithAnimation(Action? onComplete, bool isNeedQuestionAnimation)
    {
        _endGameAnimation?.Kill();
        _endGameAnimation = null;
        var field = _field;
        if (field is null)
        {
            return;
        }

        var sequence = Tween.Sequence();
        if (!_usedBoosters.Contains(CurrencyType.PeopleVoice) && _allAnswers.Count > 0)
        {
            field.SetAnswersPercent(PrepareAnswersPercent(40, 95, _allAnswers.Count, _rightAnswerId), false);
            sequence.Append(field.PercentsAnimation());
        }

        var right = _userAnswerId == _rightAnswerId;
        if (right)
        {
            sequence.Append(field.PulseAnswersBtnAnimation(_rightAnswerId, AnswerButton.AnswerSelectState.Right));
            sequence.AppendCallback(() => AudioManager<AudioKeys.SoundClip>.Play(AudioKeys.SoundClip.Correct));
        }
        else
        {
            if (_userAnswerId >= 0)
            {
                sequence.Append(field.PulseAnswersBtnAnimation(_userAnswerId, AnswerButton.AnswerSelectState.Wrong));
            }

            sequence.Join(field.PulseAnswersBtnAnimation(_rightAnswerId, AnswerButton.AnswerSelectState.Right));
            sequence.AppendCallback(() =>
            {
                AudioManager<AudioKeys.SoundClip>.Play(AudioKeys.SoundClip.Wrong);
                VibrationManager.VibrateIfSupportAndEnabled(VibrationManager.VibrationType.FAILURE);
            });
        }

        if (isNeedQuestionAnimation)
        {
            var type = right
                ? (_isFastAnswer ? QuestionAnimation.QuestionAnimationType.star : QuestionAnimation.QuestionAnimationType.none)
                : (LivesController.Instance is { IsUnlimited: true } ? QuestionAnimation.QuestionAnimationType.none : QuestionAnimation.QuestionAnimationType.brokeHeart);
            sequence.Append(field.QuestionAnimation(type));
        }

        sequence.Append(field.ContinueButtonAnimation(ContinueInterval()));
        sequence.AppendCallback(() => onComplete?.Invoke());
        _endGameAnimation = sequence;
    }

    /// <summary>Switches the field's lives counter updates on or off.</summary>
    public void UpdateLivesPanelState(bool active) => _field?.SetLivesPanelUpdatingEnabled(active);

    /// <summary>Redraws the field's lives counter once.</summary>
    public void UpdateLivesPanelView() => _field?.UpdateLivesPanelView();

    public bool CanUse(CurrencyType type)
    {
        if (_usedBoosters.Contains(type))
        {
            return false;
        }

        return type switch
        {
            CurrencyType.PeopleVoice => CanUseBoosterPeopleVoice(),
            CurrencyType.HalfAnswers => CanUseBoosterHalfAnswers(),
            _ => false,
        };
    }

    /// <summary>Charges the booster's current price and applies it only when the charge went through.</summary>
    public void UseBooster(CurrencyType type)
    {
        if (!ChargeBooster(type))
        {
            return;
        }

        switch (type)
        {
            case CurrencyType.PeopleVoice:
                UsePeopleVoice();
                break;
            case CurrencyType.HalfAnswers:
                UseHalfAnswers();
                break;
        }

        _field?.StopBoostersPulse(type);
        _usedBoosters.Add(type);
        SaveLevelProgress();
        OnBoosterStartUsed?.Invoke(type);
    }

    public bool CanUseBoosterHalfAnswers() => _allAnswers.Count > 3;

    public bool CanUseBoosterPeopleVoice() => true;

    public void SetPause(bool active) => PauseTimer(active);

    public void PauseTimer(bool active) => _isPausedTimer = active;

    public void StopTimer()
    {
        _isStoppedTimer = true;
        StopTimerRoutine();
    }

    /// <summary>Answers the current question right, or with a random wrong answer.</summary>
    public void CompleteQuestion(bool success)
    {
        if (success)
        {
            OnSelectedAnswer(_rightAnswerId);
            return;
        }

        int answer;
        do
        {
            answer = IEnumerableExtensions.IntRandom(0, _allAnswers.Count);
        }
        while (answer == _rightAnswerId && _allAnswers.Count > 1);

        OnSelectedAnswer(answer);
    }

    /// <summary>
    /// One percentage per answer, summing to 100, the one at <paramref name="rightAnswerId"/> strictly the largest
    /// and drawn from [<paramref name="min"/>, <paramref name="max"/>) where that range allows it.
    /// </summary>
    public static int[] PrepareAnswersPercent(int min, int max, int count, int rightAnswerId)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        ArgumentOutOfRangeException.ThrowIfNegative(rightAnswerId);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(rightAnswerId, count);
        if (count == 1)
        {
            return [AllPercent];
        }

        // The largest share must be able to top the others: f + (count - 1) * (f - 1) >= 100.
        var lowest = (AllPercent + count - 1 + count - 1) / count;
        var from = Math.Clamp(min, lowest, AllPercent);
        var to = Math.Clamp(max, from + 1, AllPercent + 1);
        var first = IEnumerableExtensions.IntRandom(from, to);
        var others = new List<int>(count - 1);
        while (true)
        {
            others.Clear();
            var sum = first;
            for (var i = 1; i < count - 1; i++)
            {
                var left = AllPercent - sum;
                int v;
                do
                {
                    v = IEnumerableExtensions.IntRandom(1, left);
                }
                while (v >= first);

                others.Add(v);
                sum += v;
            }

            var rest = AllPercent - sum;
            if (rest >= 0 && rest < first)
            {
                others.Add(rest);
                break;
            }
        }

        var shuffled = others.GetShuffled();
        var result = new int[count];
        result[rightAnswerId] = first;
        var next = 0;
        for (var i = 0; i < count; i++)
        {
            if (i != rightAnswerId)
            {
                result[i] = shuffled[next++];
            }
        }

        return result;
    }

    /// <summary>Keeps the level in progress: the application data's event or classic save, by the level's kind.</summary>
    protected virtual void SaveLevelProgress()
    {
        var progress = IsLifeOpsEvent ? _gameManager?.LevelProgressEvent : _gameManager?.LevelProgress;
        if (_appData is null || progress is null)
        {
            return;
        }

        if (IsLifeOpsEvent)
        {
            _appData.SaveCurrentProgressEvent(progress);
        }
        else
        {
            _appData.SaveCurrentProgress(progress, null);
        }
    }

    /// <summary>Takes the booster's price in crystals; false when it could not be paid.</summary>
    protected virtual bool ChargeBooster(CurrencyType type) =>
        ShopContainer.Instance?.UseCurrencyCount(CurrencyType.Crystals, AppData.GetBoosterCost(type)) == true;

    private void PrepareAnswers(QuestionInfo question)
    {
        _allAnswers.Clear();
        var wrong = question.Wrong;
        if (wrong.Length != 3)
        {
            CrashlyticsManager.LogException(new InvalidOperationException(
                string.Format(CultureInfo.InvariantCulture, "[Trivia Gameplay] Count of wrong answers != 3. Real count is {0}", wrong.Length)));
        }

        var answers = new List<string>(wrong.Take(3)) { question.Right };
        _allAnswers = answers.GetShuffled<List<string>>();
        _rightAnswerId = _allAnswers.FindIndex(a => string.Equals(a, question.Right, StringComparison.Ordinal));
    }

    private IEnumerable<int> IndicesOf(IEnumerable<string> texts) =>
        texts.Select(t => _allAnswers.FindIndex(a => string.Equals(a, t, StringComparison.Ordinal))).Where(i => i >= 0);

    private void OpenFastAnswer()
    {
        _isFastAnswer = true;
        MainTimer.Subscribe(GameConstants.TimerKey.FastAnswer, () => _isFastAnswer = false, Time.Now.AddSeconds(FastAnswerSeconds));
    }

    private IEnumerator TimerRoutine()
    {
        while (Progress.Timer > 0)
        {
            yield return _timerWaiter;
            if (_isStoppedTimer)
            {
                yield break;
            }

            if (!_isPausedTimer)
            {
                OnUpdateTimer(Progress.Timer - 1);
            }
        }

        if (!_isStoppedTimer)
        {
            OnEndTime();
        }
    }

    private void OnUpdateTimer(int seconds)
    {
        _field?.ShowTimer(seconds);
        Progress.Timer = seconds;
        if (seconds % 3 == 0)
        {
            SaveLevelProgress();
        }

        if (seconds <= 10 && _usedBoosters.Count == 0)
        {
            _field?.PlayBoostersPulse();
        }
    }

    private void OnEndTime()
    {
        _isStoppedTimer = true;
        ReportAnswer(false, "", false);
        _field?.SetInputActive(false);
        EndStep(false);
    }

    private void OnSelectedAnswer(int answer)
    {
        _field?.SetInputActive(false);
        _userAnswerId = answer;
        _field?.SetButtonState(answer, AnswerButton.AnswerSelectState.Selected);
        var right = answer == _rightAnswerId;
        ReportAnswer(true, answer >= 0 && answer < _allAnswers.Count ? _allAnswers[answer] : "", right);
        EndStep(right);
    }

    private void ReportAnswer(bool answered, string answer, bool right)
    {
        var progress = Progress;
        AnalyticsManager.EndQuestion(progress.Category, progress.IsPremium ? 1 : 0, Question.Key, progress.QuestionId + 1,
            progress.Timer, answered, answer, right);
    }

    private void OnClickBooster(CurrencyType type)
    {
        if (CanUse(type))
        {
            UseBooster(type);
        }
    }

    private void UseHalfAnswers()
    {
        var count = _allAnswers.Count;
        var hide = count / 2;
        var taken = new List<int>(hide);
        while (taken.Count < hide)
        {
            var i = IEnumerableExtensions.IntRandom(0, count);
            if (i != _rightAnswerId && !taken.Contains(i))
            {
                taken.Add(i);
            }
        }

        Progress.HideWords = [.. taken.Select(i => _allAnswers[i])];
        _field?.DisableAnswers(taken);
        OnBoosterCompleted?.Invoke(CurrencyType.HalfAnswers);
    }

    private void UsePeopleVoice()
    {
        var percents = PrepareAnswersPercent(80, 94, _allAnswers.Count, _rightAnswerId);
        var chance = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < _allAnswers.Count; i++)
        {
            chance[_allAnswers[i]] = percents[i];
        }

        Progress.RightAnswerChance = chance;
        _field?.SetAnswerPercents(percents);
        _field?.PlayAnswerPercents(() => OnBoosterCompleted?.Invoke(CurrencyType.PeopleVoice));
    }

    /// <summary>The continue tap: the running end-of-question sequence finishes at once, callbacks included.</summary>
    private void CompleteEndGameAnimation()
    {
        if (_endGameAnimation is { IsActive: true } sequence)
        {
            sequence.Complete();
        }
    }

    private static float ContinueInterval() =>
        RemoteConfigManager<RemoteKey>.HasTable
            ? RemoteConfigManager<RemoteKey>.GetFloat(RemoteKey.continue_interval)
            : Convert.ToSingle(RemoteInfo.defaults[RemoteKey.continue_interval].DefaultValue, CultureInfo.InvariantCulture);

    private void StopTimerRoutine()
    {
        if (_timerRoutine is not null)
        {
            RoutineHost.StopRoutineStatic(_timerRoutine);
            _timerRoutine = null;
        }
    }
}
