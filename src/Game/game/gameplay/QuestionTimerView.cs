using System.Globalization;
using Client.Core;
using Engine;
using Engine.UI;

namespace Client.Gameplay;

/// <summary>The countdown of a question as minutes and seconds; from its warning threshold on it keeps the warning colour.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class QuestionTimerView : Component
{
    public const string TIMER_TEMPLATE_MINUTES = "{0:D2}:{1:D2}";

    public Label? _timerText;

    /// <summary>Tinted with the text, when the template has one.</summary>
    public Graphic? _icon;

    private int _warningTime;
    private bool _isWarningTime;
    private Func<bool>? _customConditionForWarningTime;

    public bool IsWarningTime => _isWarningTime;

    public int WarningTime => _warningTime;

    /// <summary>Sets the threshold and the optional condition of the warning, then shows <paramref name="startTime"/>.</summary>
    public void Prepare(int startTime, int warningTime, Func<bool>? customConditionForWarningTime)
    {
        SetWarningTime(warningTime, customConditionForWarningTime);
        UpdateView(startTime);
    }

    /// <summary>From <paramref name="warningTime"/> seconds left on (while <paramref name="condition"/> allows) the warning shows.</summary>
    public void SetWarningTime(int warningTime, Func<bool>? condition)
    {
        _warningTime = warningTime;
        _customConditionForWarningTime = condition;
    }

    public void UpdateView(int seconds)
    {
        var time = TimeSpan.FromSeconds(Math.Max(0, seconds));
        if (_timerText is not null)
        {
            _timerText.Text = string.Format(CultureInfo.InvariantCulture, TIMER_TEMPLATE_MINUTES, time.Minutes, time.Seconds);
        }

        if ((_customConditionForWarningTime is null || _customConditionForWarningTime()) && !_isWarningTime && seconds <= _warningTime)
        {
            SetColor(GameConstants.GameColors.TimerWarning);
            _isWarningTime = true;
        }
    }

    /// <summary>Clears the text, the warning and its threshold.</summary>
    public void Dispose()
    {
        _isWarningTime = false;
        _warningTime = 0;
        _customConditionForWarningTime = null;
        if (_timerText is not null)
        {
            _timerText.Text = "";
        }

        SetColor(GameConstants.GameColors.TimerRegular);
    }

    private void SetColor(Dravolt.Tools.Extensions.Color32 color)
    {
        var c = new Color(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        if (_timerText is not null)
        {
            _timerText.Color = c;
        }

        if (_icon is not null)
        {
            _icon.Color = c;
        }
    }
}
