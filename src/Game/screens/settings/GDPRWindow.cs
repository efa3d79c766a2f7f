using Client.Core;
using Dravolt.Legal;
using Dravolt.Localizations;
using Dravolt.Tools;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Engine.Vector;
using Platform;
using Platform.Web;

namespace Client.Views;

/// <summary>
/// The consent panel the consent component can show at the start: a text with the "privacy" and "terms" links and an
/// accept button. It fades in; its buttons work once the fade has ended; accept fades it out and then raises
/// <see cref="OnGdprWindowAccept"/> to the handlers it had when tapped.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class GDPRWindow : Component, IGdprPlatformView
{
    /// <summary>How long the panel fades in and out.</summary>
    public const float FadeTime = 0.5f;

    public Button? _accept;
    public TextLinkRelay? _rules;
    public CanvasGroup? _canvasGroup;
    public VerticalLayoutGroup? _verticalLayoutGroup;
    public RectTransform? _verticalLayoutGroupRect;

    private Action? _onAccept;

    public event Action? OnGdprWindowAccept
    {
        add => _onAccept += value;
        remove => _onAccept -= value;
    }

    public void Show() => Show(0f);

    /// <summary>Lays the panel out with <paramref name="bottomPadding"/> (whole units) plus 48 below and fades it in.</summary>
    public void Show(float bottomPadding)
    {
        if (_verticalLayoutGroup is not null)
        {
            var p = _verticalLayoutGroup.Padding;
            _verticalLayoutGroup.Padding = p with { Bottom = (int)bottomPadding + 48 };
        }

        if (_verticalLayoutGroupRect is not null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(_verticalLayoutGroupRect);
        }

        if (_rules?.GetComponent<Label>() is { } label)
        {
            label.Text = LinkMarkup.KeepKnownLinks(LockitKey.gdpr_wnd_description.Translate());
        }

        if (_canvasGroup is null)
        {
            Bind();
            return;
        }

        _canvasGroup.TweenFade(1f, FadeTime).SetTarget(this).OnComplete(Bind);
    }

    public void OnLink(string id)
    {
        var url = id switch
        {
            "terms" => GameConstants.TermsUrl,
            "privacy" => GameConstants.PrivacyUrl,
            _ => "",
        };
        if (url.Length > 0)
        {
            PlatformServices.Get<IUrlOpener>().Open(url);
        }
    }

    public void OnClickAccept()
    {
        var handlers = _onAccept;
        _accept?.OnClick.RemoveAllListeners();
        if (_rules is not null)
        {
            _rules.OnLink -= OnLink;
        }

        if (_canvasGroup is null)
        {
            handlers?.Invoke();
            return;
        }

        _canvasGroup.TweenFade(0f, FadeTime).SetTarget(this).OnComplete(() => handlers?.Invoke());
    }

    private void Bind()
    {
        _accept?.OnClick.RemoveAllListeners();
        _accept?.OnClick.AddListener(OnClickAccept);
        if (_rules is not null)
        {
            _rules.OnLink -= OnLink;
            _rules.OnLink += OnLink;
        }
    }

    /// <summary>The panel's template: a card at the bottom of the screen with the title, the text and the accept button, transparent until shown.</summary>
    public static Template CreateTemplate() =>
        Ui.Template(nameof(GDPRWindow), root =>
        {
            root.Anchor(Anchors.Stretch);
            var panel = root.GameObject.AddComponent<GDPRWindow>();
            var space = Theme.Space;
            root.Children(c => c.Panel("Card", card => card
                .Anchor(Anchors.StretchBottom).Rounded(new CornerRadii(Theme.Radius.Large, Theme.Radius.Large, 0, 0)).Shadow(Theme.Elevation.High)
                .Padding(space.XLarge).VerticalLayout(space.Large).FitHeight()
                .Children(parts =>
                {
                    SettingsLook.Localized(parts.Label("Title", LockitKey.gdpr_wnd_title.Translate(), Theme.Text.Title).Align(TextAlignment.Center), LockitKey.gdpr_wnd_title);
                    var rules = parts.Label("Rules", "", Theme.Text.Body.WithColor(Theme.Color.TextSecondary)).Align(TextAlignment.Center).Raycast(true).Get<Label>();
                    rules.RichText = true;
                    panel._rules = rules.GameObject.AddComponent<TextLinkRelay>();
                    panel._rules._useOverlayCanvas = true;
                    panel._accept = SettingsLook.WideButton(parts, "Accept", LockitKey.gdpr_wnd_btn, ButtonStyle.Primary);
                    panel._verticalLayoutGroup = card.GameObject.GetComponent<VerticalLayoutGroup>();
                    panel._verticalLayoutGroupRect = card.Rect;
                })));
            panel._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            panel._canvasGroup.Alpha = 0f;
        });
}
