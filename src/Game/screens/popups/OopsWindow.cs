using Client.Popups;
using Dravolt.Analytics;
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The popup that tells the player something needed the network or content that is not there. Its try-again button
/// closes it and then runs the continue callback; its close button closes it, runs the close callback and forgets
/// both callbacks.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class OopsWindow : BaseWindowAnimatedPosAlpha
{
    public Button? _tryAgainButton;

    public Label? _title;

    public Label? _description;

    public Label? _btnTitle;

    private Action? _onContinue;
    private Action? _onClose;

    public event Action? onContinue
    {
        add => _onContinue += value;
        remove => _onContinue -= value;
    }

    public event Action? onClose
    {
        add => _onClose += value;
        remove => _onClose -= value;
    }

    /// <summary>Reports the show with <paramref name="reason"/>, sets the three texts and keeps both callbacks.</summary>
    public void Initialize(Action? onContinue, Action? onClose, string? reason, LockitKey titleKey, LockitKey descriptionKey, LockitKey buttonKey)
    {
        // These two are reported as an interrupted battle, any other as a missing connection.
        if (reason is "no_connection_game" or "no_connection_results")
        {
            AnalyticsManager.InterruptBattleShow(reason, titleKey.ToString());
        }
        else
        {
            AnalyticsManager.NoConnectionShow(reason ?? "");
        }

        SetText(_title, titleKey);
        SetText(_description, descriptionKey);
        SetText(_btnTitle, buttonKey);
        _onContinue = onContinue;
        _onClose = onClose;
        if (_tryAgainButton is not null)
        {
            _tryAgainButton.OnClick.RemoveListener(OnClickContinue);
            _tryAgainButton.OnClick.AddListener(OnClickContinue);
        }
    }

    /// <summary>Closes the window; once it has closed, the continue callback runs.</summary>
    public void OnClickContinue() => base.Close(() => _onContinue?.Invoke());

    /// <summary>Closes the window; once it has closed, both callbacks are forgotten and the close callback runs.</summary>
    public override Sequence Close() => base.Close(() =>
    {
        // Forgotten first, so a close callback may open the popup again with new ones.
        var onClose = _onClose;
        Dispose();
        onClose?.Invoke();
    });

    public override void OnStartHide()
    {
        base.OnStartHide();
        _tryAgainButton?.OnClick.RemoveAllListeners();
    }

    /// <summary>Forgets both callbacks.</summary>
    public void Dispose()
    {
        _onContinue = null;
        _onClose = null;
    }

    protected override void OnDestroy() => Dispose();

    private static void SetText(Label? label, LockitKey key)
    {
        if (label is not null)
        {
            label.Text = key.Translate();
        }
    }

    /// <summary>
    /// The popup's template: a card with the title, the description and the try-again button, and a round close
    /// button in its corner; it slides down from the top and leaves through the bottom while fading. The manager keeps the one
    /// instance.
    /// </summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<OopsWindow>(root =>
        {
            PopupTemplates.Card<OopsWindow>(root, (window, parts) =>
            {
                window._title = parts.Label("Title", "", Theme.Text.Title).Align(TextAlignment.Center).Get<Label>();
                window._description = parts.Label("Description", "", Theme.Text.Body.WithColor(Theme.Color.TextSecondary))
                    .Align(TextAlignment.Center).Get<Label>();
                var retry = parts.Button("TryAgain", "", ButtonStyle.Primary).Get<StyledButton>();
                (window._tryAgainButton, window._btnTitle) = (retry, retry.Label);
                window._closeButton = parts.Node("Close", close => close
                    .Anchor(Anchors.TopRight).Size(80).Position(-32, -32).IgnoreLayout().Pill().Fill(Theme.Color.SurfaceAlt)
                    .Add<Button>().Children(cross =>
                    {
                        var ink = Theme.Color.TextSecondary;
                        cross.Line("Stroke 1", 7, new(0.32f, 0.32f), new(0.68f, 0.68f)).Anchor(Anchors.Stretch).Fill(ink);
                        cross.Line("Stroke 2", 7, new(0.32f, 0.68f), new(0.68f, 0.32f)).Anchor(Anchors.Stretch).Fill(ink);
                    })).Get<Button>();
            });
        }).Template;
}
