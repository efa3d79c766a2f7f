using System.Globalization;
using Client.Core;
using Dravolt.Localizations;
using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The end-of-question window without a fact: a short message in a bubble tinted for a right or a wrong answer and
/// the number of the level.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public partial class EndQuestionWithoutFactWindow : AEndQuestionWindow
{
    public Label? _subTitle;

    public Label? _levelTitle;

    public Graphic? _bgMessage;

    /// <summary>The tail of the message bubble, tinted with it.</summary>
    public Graphic? _tailMessage;

    public Color _goodColor = new(0.18f, 0.69f, 0.38f, 1f);

    public Color _badColor = new(0.89f, 0.26f, 0.29f, 1f);

    private Emotion _currentEmotion;

    protected override string CurrentEmotionName => _currentEmotion.ToString();

    protected override void InitializeContent(CurrentLevelProgress progress, bool success, bool isFastAnswer)
    {
        _currentEmotion = Emotion.neutral;
        var completed = progress.QuestionId >= progress.Questions.Length;
        var color = success ? _goodColor : _badColor;
        if (_bgMessage is not null)
        {
            _bgMessage.Color = color;
        }

        if (_tailMessage is not null)
        {
            _tailMessage.Color = color;
        }

        if (_subTitle is not null)
        {
            _subTitle.Text = (completed ? LockitKey.end_question_special_subtitle2 : LockitKey.end_question_special_subtitle1).Translate();
        }

        // The game manager has already counted a completed level.
        if (_levelTitle is not null)
        {
            var level = completed ? AppData.PlayerLevel : AppData.PlayerLevel + 1;
            _levelTitle.Text = string.Format(CultureInfo.InvariantCulture, LockitKey.end_question_special_level_title.Translate(), level);
        }
    }
}
