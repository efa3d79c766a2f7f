using Client.Popups;
using Dravolt.Analytics;
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>The notice before a difficult question; its continue closes it and then goes on to the question once.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class DifficultQuestionWindow : BaseWindowAnimatedPosAlpha
{
    public Button? _continueBtn;

    private Action? _onContinue;
    private bool _hooked;

    /// <summary>Keeps the callback and reports the show.</summary>
    public void Initialize(Action? onContinue)
    {
        _onContinue = onContinue;
        AnalyticsManager.DifficultWindowShow();
    }

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        if (!_hooked && _continueBtn is not null)
        {
            _hooked = true;
            _continueBtn.OnClick.AddListener(OnClickContinue);
        }
    }

    /// <summary>Closes the notice; once it has closed the callback runs once.</summary>
    public void OnClickContinue() => base.Close(() =>
    {
        var onContinue = _onContinue;
        _onContinue = null;
        onContinue?.Invoke();
    });

    protected override void OnDestroy() => _onContinue = null;

    /// <summary>The notice's template: a card with a warning badge, the title and the continue button; it slides down and fades.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<DifficultQuestionWindow>(root =>
        {
            FieldArt.EnsureRegistered(UiSystem.Current.VectorSprites);
            PopupTemplates.Card<DifficultQuestionWindow>(root, (window, parts) =>
            {
                parts.Node("Badge", b => b.Height(180).Children(i => i.Node("Icon").Anchor(Anchors.Center).Size(180).Vector(FieldArt.Alert).Raycast(false)));
                parts.Label("Title", "", Theme.Text.Title.WithColor(Theme.Color.PrimaryDark)).Align(TextAlignment.Center)
                    .Add<LocalizationText>(t => t.rule = EndQuestionViews.RuleOf(LockitKey.difficult_answer_window_title));
                var button = parts.Button("Continue", "", ButtonStyle.Primary).Get<StyledButton>();
                button.Label?.GameObject.AddComponent<LocalizationText>().rule = EndQuestionViews.RuleOf(LockitKey.difficult_answer_window_continue);
                window._continueBtn = button;
            });
        }).Template;
}
