/*
 * Shows a message popup whose texts and close callback are replaced by Initialize at each opening.
 * CreateTemplate builds the card and fills the fields, InitializeWindow ties the button to Close,
 * and the Close override runs the stored callback after the base class has closed the window. The
 * template keeps the window after closing, so texts and button listener outlive one opening.
 */
using Dravolt.Windows;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>A plain information popup: a title, a text and one button; closing runs the callback once.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class InfoWindow : BaseWindowAnimatedPosAlpha
{
    public Label? _title;
    public Label? _description;
    public Label? _btnTitle;
    public Button? _button;

    private Action? _onClose;

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        _button?.OnClick.AddListener(() => Close());
    }

    /// <summary>
    /// Call it after each opening: the kept window otherwise shows the last texts. A callback still
    /// waiting from before is replaced without being run.
    /// </summary>
    public void Initialize(string title, string description, string btnTitle, Action? closeCallback)
    {
        Set(_title, title);
        Set(_description, description);
        Set(_btnTitle, btnTitle);
        _onClose = closeCallback;
    }

    /// <summary>Closes; then the callback runs and is forgotten.</summary>
    public override Sequence Close() => base.Close(() =>
    {
        // The field is cleared before the call, because the callback may open this popup again and
        // Initialize it with a new callback, which clearing afterwards would wipe out.
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
    });

    private static void Set(Label? label, string text)
    {
        // A template without this label is accepted, and a null text becomes an empty one.
        if (label is not null)
        {
            label.Text = text ?? "";
        }
    }

    /// <summary>The popup's template: the title, the text and the button.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<InfoWindow>(root =>
        {
            var window = SettingsLook.Window<InfoWindow>(root);
            var space = Theme.Space;
            CanvasGroup content = null!;
            root.Children(c => c.Panel("Card", card => card
                .Width(SettingsLook.CardWidth).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High)
                .Padding(space.XLarge).VerticalLayout(space.Large).FitHeight().CanvasGroup().Ref(out content)
                .Children(parts =>
                {
                    window._title = parts.Label("Title", "", Theme.Text.Title).Align(TextAlignment.Center).Get<Label>();
                    window._description = parts.Label("Description", "", Theme.Text.Body.WithColor(Theme.Color.TextSecondary))
                        .Align(TextAlignment.Center).Get<Label>();
                    var button = parts.Button("Button", "", ButtonStyle.Primary).Get<StyledButton>();
                    (window._button, window._btnTitle) = (button, button.Label);
                })));
            window._contentCanvasGroup = content;
        }).Template;
}
