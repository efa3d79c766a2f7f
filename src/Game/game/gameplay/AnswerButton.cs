using System.Globalization;
using Dravolt.Localizations;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Client.Gameplay;

/// <summary>
/// One answer of the question field: its text, its look by state and its percentage counter. A tap calls the
/// click action with the answer's index.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class AnswerButton : Component
{
    /// <summary>Line spacing of the answer text, in hundredths of a line.</summary>
    public const int _defaultLineTextSettings = -40;

    /// <inheritdoc cref="_defaultLineTextSettings"/>
    public const int _turkishLineTextSettings = -20;

    public const string PercentTemplate = "{0}%";

    public const float PulseScale = 1.05f;
    public const float PulseHalfSeconds = 0.15f;
    public const float CounterFadeSeconds = 0.2f;
    public const float CountingSeconds = 1.5f;

    private const string ChineseLanguage = "zh";
    private const string TurkishLanguage = "tr";

    public RectTransform? _rectTransform;

    /// <summary>The idle animation, switched off during a pulse.</summary>
    public AnimationPlayer? _animator;

    public Button? _button;
    public Graphic? _bg;
    public Label? _text;
    public Label? _counterText;
    public GameObject? _counterObject;
    public Graphic? _counterBg;

    /// <summary>The counter's group, faded in as it starts counting.</summary>
    public CanvasGroup? _counterGroup;

    public Label? _chineseText;

    public Color _answerNoneBgColor = Color.White;
    public Color _answerWrongBgColor = Color.White;
    public Color _answerRightBgColor = Color.White;
    public Color _answerSelectedBgColor = Color.White;
    public Color _answerUnusedBgColor = Color.White;
    public Color _answerTitleNoneColor = Color.Black;
    public Color _answerTitleUnusedColor = Color.Black;
    public Color _answerCounterActiveColor = Color.White;
    public Color _answerCounterDeactiveColor = Color.White;

    private int _id = -1;
    private Action<int>? _onClick;
    private int _currentPercent;
    private int _endPercent;
    private AnswerSelectState _state;
    private bool _hooked;

    public enum AnswerSelectState
    {
        None = 0,
        Right = 1,
        Wrong = 2,
        Selected = 3,
        Unused = 4,
    }

    /// <summary>The text shown: from the plain label in Chinese, from the rich label otherwise.</summary>
    public string GetAnswer => (IsChinese ? _chineseText?.Text : _text?.Text) ?? "";

    /// <summary>The answer index, -1 while the button is free.</summary>
    public int Id => _id;

    public AnswerSelectState State => _state;

    /// <summary>The percentage the counter counts to.</summary>
    public int EndPercent => _endPercent;

    public bool IsInteractable => _button is { Interactable: true };

    private static bool IsChinese => LocalizationManager.CurrentLanguage == ChineseLanguage;

    /// <summary>Shows answer <paramref name="text"/> as index <paramref name="id"/>; it starts unused when it is among <paramref name="hideWords"/>.</summary>
    public void Initialize(int id, string text, string[]? hideWords, Action<int> onClick)
    {
        _id = id;
        _onClick = onClick;
        var chinese = IsChinese;
        SetLabel(_text, chinese ? "" : text, !chinese);
        SetLabel(_chineseText, chinese ? text : "", chinese);
        if (_text is not null)
        {
            var spacing = LocalizationManager.CurrentLanguage == TurkishLanguage ? _turkishLineTextSettings : _defaultLineTextSettings;
            _text.LineSpacing = 1f + (spacing / 400f);
        }

        if (_button is not null && !_hooked)
        {
            _button.OnClick.AddListener(OnClick);
            _hooked = true;
        }

        SetActiveInput(hideWords is null || !hideWords.Contains(text, StringComparer.Ordinal));
    }

    /// <summary>Takes taps (state None) or not (state Unused).</summary>
    public void SetActiveInput(bool state)
    {
        if (_button is not null)
        {
            _button.Interactable = state;
        }

        SetState(state ? AnswerSelectState.None : AnswerSelectState.Unused);
    }

    /// <summary>Counts from 0 to <paramref name="percent"/> next time; shows 0 now.</summary>
    public void PrepareAnswersPercent(int percent)
    {
        _currentPercent = 0;
        _endPercent = percent;
        SetPercent(0);
    }

    public void SetPercent(int percent)
    {
        if (_counterText is not null)
        {
            _counterText.Text = string.Format(CultureInfo.InvariantCulture, PercentTemplate, percent);
        }
    }

    /// <summary>The counter appears, fades in and counts up to its target.</summary>
    public Sequence StartAnswersPercentAnimation()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        sequence.AppendCallback(() => SetActiveCounter(true));
        if (_counterGroup is not null)
        {
            sequence.Append(_counterGroup.TweenFade(1f, CounterFadeSeconds));
        }
        else
        {
            sequence.AppendInterval(CounterFadeSeconds);
        }

        sequence.Append(Tween.To(() => _currentPercent, v =>
        {
            _currentPercent = v;
            SetPercent(v);
        }, _endPercent, CountingSeconds).SetEase(Ease.Linear));
        return sequence;
    }

    /// <summary>The counter at its target at once.</summary>
    public void ShowPercent()
    {
        SetActiveCounter(true);
        if (_counterGroup is not null)
        {
            _counterGroup.Alpha = 1f;
        }

        _currentPercent = _endPercent;
        SetPercent(_endPercent);
    }

    public void SetState(AnswerSelectState state)
    {
        _state = state;
        var (bg, title, counter) = state switch
        {
            AnswerSelectState.Right => (_answerRightBgColor, Color.White, _answerCounterActiveColor),
            AnswerSelectState.Wrong => (_answerWrongBgColor, Color.White, _answerCounterActiveColor),
            AnswerSelectState.Selected => (_answerSelectedBgColor, Color.White, _answerCounterActiveColor),
            AnswerSelectState.Unused => (_answerUnusedBgColor, _answerTitleUnusedColor, _answerCounterDeactiveColor),
            _ => (_answerNoneBgColor, _answerTitleNoneColor, _answerCounterDeactiveColor),
        };
        if (_bg is not null)
        {
            _bg.Color = bg;
        }

        if (_text is not null)
        {
            _text.Color = title;
        }

        if (_chineseText is not null)
        {
            _chineseText.Color = title;
        }

        if (_counterBg is not null)
        {
            _counterBg.Color = counter;
        }
    }

    public void SetActiveCounter(bool active) => _counterObject?.SetActive(active);

    public void OnClick() => _onClick?.Invoke(_id);

    /// <summary>Grows a little, runs <paramref name="callback"/> at the top and shrinks back: 0.3 seconds.</summary>
    public Sequence PulseAnimation(Action? callback)
    {
        var sequence = Tween.Sequence().SetTarget(this);
        sequence.AppendCallback(() => SetIdle(false));
        var rect = (Transform?)_rectTransform ?? Transform;
        sequence.Append(rect.TweenLocalScale(PulseScale, PulseHalfSeconds));
        sequence.AppendCallback(() => callback?.Invoke());
        sequence.Append(rect.TweenLocalScale(1f, PulseHalfSeconds));
        sequence.OnComplete(() => SetIdle(true));
        return sequence;
    }

    /// <summary>Frees the button: no index, no texts, the counter hidden, the look Unused.</summary>
    public void Dispose()
    {
        if (_button is not null && _hooked)
        {
            _button.OnClick.RemoveListener(OnClick);
            _hooked = false;
        }

        _id = -1;
        SetLabel(_text, "", _text?.GameObject.ActiveSelf ?? false);
        SetLabel(_chineseText, "", _chineseText?.GameObject.ActiveSelf ?? false);
        if (_counterText is not null)
        {
            _counterText.Text = "";
        }

        if (_counterGroup is not null)
        {
            _counterGroup.Alpha = 0f;
        }

        _currentPercent = 0;
        _endPercent = 0;
        SetActiveCounter(false);
        ((Transform?)_rectTransform ?? Transform).LocalScale = System.Numerics.Vector3.One;
        SetState(AnswerSelectState.None);
        SetActiveInput(false);
        _onClick = null;
    }

    private void SetIdle(bool on)
    {
        if (_animator is not null)
        {
            _animator.Enabled = on;
        }
    }

    private static void SetLabel(Label? label, string text, bool shown)
    {
        if (label is null)
        {
            return;
        }

        label.Text = text;
        label.GameObject.SetActive(shown);
    }
}
