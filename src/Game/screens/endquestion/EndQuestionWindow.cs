using Client.Core;
using Dravolt.Windows;
using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>The end-of-question window that shows the answered question's fact.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class EndQuestionWindow : AEndQuestionWindow
{
    public Label? _factText;

    /// <summary>The panel behind the fact, tinted for a right or a wrong answer.</summary>
    public Graphic? _factBg;

    public Color _rightColor = new(0.89f, 0.97f, 0.91f, 1f);

    public Color _wrongColor = new(0.99f, 0.9f, 0.9f, 1f);

    protected override void InitializeContent(CurrentLevelProgress progress, bool success, bool isFastAnswer)
    {
        var answered = progress.QuestionId - 1;
        if (_factText is not null)
        {
            _factText.Text = answered >= 0 && answered < progress.Questions.Length ? progress.Questions[answered].Fact : "";
        }

        if (_factBg is not null)
        {
            _factBg.Color = success ? _rightColor : _wrongColor;
        }
    }

    /// <summary>The window's template: the title, the fact on a tinted panel, continue and menu; the manager keeps the one instance.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<EndQuestionWindow>(root =>
        {
            EndQuestionViews.Build<EndQuestionWindow>(root, (parts, window) =>
                window._factBg = parts.Panel("Fact", fact => fact
                    .Rounded(Theme.Radius.Medium).Padding(Theme.Space.Large).VerticalLayout(Theme.Space.Small).FitHeight()
                    .Children(f => window._factText = f.Label("FactText", "", Theme.Text.Body).Align(TextAlignment.Center).Get<Label>()))
                    .Get<Graphic>());
        }).Template;
}
