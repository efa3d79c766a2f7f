using Dravolt.Windows;
using Engine;
using Engine.UI;

namespace Dravolt.Wrappers.Android;

/// <summary>
/// The desktop's native dialog: a modal card with a title, a message and one or two buttons, themed with
/// <see cref="Theme.Current"/>, fading in and out. A button closes the window and tells the dialog's listener;
/// a tap outside the card dismisses it only when the dialog is cancelable. It has no close button and ignores the
/// back key. Each dialog gets a window of its own, destroyed after it closes.
/// </summary>
public sealed class NativeDialogWindow : BaseWindowAnimatedAlpha
{
    public Label? _title;
    public Label? _message;
    public Button? _positiveButton;
    public Label? _positiveLabel;
    public Button? _negativeButton;
    public Label? _negativeLabel;

    /// <summary>Covers the screen around the card; a tap on it cancels a cancelable dialog.</summary>
    public Button? _outside;

    private NativeDialog? _dialog;
    private bool _isAnswered;

    /// <summary>The dialog shown, once bound.</summary>
    public NativeDialog? Dialog => _dialog;

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        BackButtonEnabled = false;
        _positiveButton?.OnClick.AddListener(() => Answer(DialogInterface.BUTTON_POSITIVE));
        _negativeButton?.OnClick.AddListener(() => Answer(DialogInterface.BUTTON_NEGATIVE));
        _outside?.OnClick.AddListener(OnOutsideClicked);
    }

    /// <summary>Shows the dialog's texts and only the buttons it has.</summary>
    public void Bind(NativeDialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        _dialog = dialog;
        _isAnswered = false;
        SetText(_title, dialog.Title);
        _title?.GameObject.SetActive(dialog.Title.Length > 0);
        SetText(_message, dialog.Message);
        SetButton(_positiveButton, _positiveLabel, dialog.PositiveText);
        SetButton(_negativeButton, _negativeLabel, dialog.NegativeText);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static void SetButton(Button? button, Label? label, string? text)
    {
        if (button is null)
        {
            return;
        }

        button.GameObject.SetActive(text is not null);
        SetText(label, text ?? "");
    }

    private void Answer(int which)
    {
        if (_isAnswered || _dialog is not { } dialog)
        {
            return;
        }

        _isAnswered = true;
        Close();
        dialog.Press(which);
    }

    private void OnOutsideClicked()
    {
        if (_isAnswered || _dialog is not { Cancelable: true })
        {
            return;
        }

        _isAnswered = true;
        Close();
    }

    /// <summary>The window's template: a clear full-screen catcher under a centred card.</summary>
    public static Template Template() =>
        Ui.Template(nameof(NativeDialogWindow), root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<NativeDialogWindow>();
            window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            var space = Theme.Current.Spacing;
            var text = Theme.Current.Typography;
            CanvasGroup card = null!;
            root.Children(c =>
            {
                window._outside = c.Node("Outside", outside => outside.Anchor(Anchors.Stretch).Fill(Color.Clear).Add<Button>()).Get<Button>();
                c.Panel("Card", panel => panel
                    .Width(860).Rounded(Theme.Current.Radii.Large).Shadow(Theme.Current.Shadows.High)
                    .Padding(space.XLarge).VerticalLayout(space.Large).FitHeight()
                    .CanvasGroup().Ref(out card)
                    .Children(parts =>
                    {
                        window._title = parts.Label("Title", "", text.Heading).Get<Label>();
                        window._message = parts.Label("Message", "", text.Body.WithColor(Theme.Current.Palette.TextSecondary)).Get<Label>();
                        parts.Row("Buttons", space.Medium, row => row
                            .HorizontalLayout(space.Medium, TextAnchor.MiddleRight, expandWidth: false, expandHeight: false)
                            .Height(ButtonStyle.Primary.Height).Children(buttons =>
                            {
                                var negative = buttons.Button("Negative", "", ButtonStyle.Ghost).Get<StyledButton>();
                                (window._negativeButton, window._negativeLabel) = (negative, negative.Label);
                                var positive = buttons.Button("Positive", "", ButtonStyle.Primary).Get<StyledButton>();
                                (window._positiveButton, window._positiveLabel) = (positive, positive.Label);
                            }));
                    }));
            });
            window._contentCanvasGroup = card;
        });
}
