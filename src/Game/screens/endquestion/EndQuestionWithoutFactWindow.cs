using System.Globalization;
using Client.Core;
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The end-of-question window without a fact: a short message in a bubble tinted for a right or a wrong answer and
/// the number of the level.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class EndQuestionWithoutFactWindow : AEndQuestionWindow
{
    public Label? _subTitle;

    public Label? _levelTitle;

    public Graphic? _bgMessage;

    public Color _goodColor = new(0.18f, 0.69f, 0.38f, 1f);

    public Color _badColor = new(0.89f, 0.26f, 0.29f, 1f);

    protected override void InitializeContent(CurrentLevelProgress progress, bool success, bool isFastAnswer)
    {
        var completed = progress.QuestionId >= progress.Questions.Length;
        if (_bgMessage is not null)
        {
            _bgMessage.Color = success ? _goodColor : _badColor;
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

    /// <summary>The window's template: the title, the message bubble and the level line, continue and menu.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<EndQuestionWithoutFactWindow>(root =>
            EndQuestionViews.Build<EndQuestionWithoutFactWindow>(root, (parts, window) =>
            {
                window._bgMessage = parts.Node("Message", message => message
                    .Fill(window._goodColor).Rounded(Theme.Radius.Medium).Padding(Theme.Space.Large).VerticalLayout(Theme.Space.Small).FitHeight()
                    .Children(m => window._subTitle = m.Label("SubTitle", "", Theme.Text.Heading.WithColor(Theme.Color.TextOnPrimary))
                        .Align(TextAlignment.Center).Get<Label>()))
                    .Get<Graphic>();
                window._levelTitle = parts.Label("LevelTitle", "", Theme.Text.Body.WithColor(Theme.Color.TextSecondary))
                    .Align(TextAlignment.Center).Get<Label>();
            })).Template;
}
