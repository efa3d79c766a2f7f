using Client.Core;
using Dravolt.Localizations;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine;
using Engine.UI;
using Platform;
using Platform.Web;

namespace Client.Views;

/// <summary>
/// Asks the player to accept the privacy policy before the support mail opens. The text's "privacy" link opens the
/// policy page; accept stores the acceptance, closes the window and then runs the success action (kept for the
/// next opening).
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class PrivacyPoliceWindow : BaseWindowAnimatedPosAlpha
{
    public TextLinkRelay? _rules;
    public Button? _accept;
    public Action? _successAction;

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        _accept?.OnClick.AddListener(OnClickAccept);
        if (_rules is not null)
        {
            _rules.OnLink += OnLink;
        }
    }

    public void Initialize(Action? successAction) => _successAction = successAction;

    public override void OnStartShow()
    {
        if (_rules?.GetComponent<Label>() is { } label)
        {
            label.Text = RulesText();
        }

        base.OnStartShow();
    }

    /// <summary>The policy text and a "privacy" link to the page; links of the translated text other than the game's are dropped.</summary>
    public static string RulesText()
    {
        var text = LinkMarkup.KeepKnownLinks(LockitKey.privacy_police_wnd_description.Translate());
        return GameConstants.PrivacyUrl.Length == 0
            ? text
            : text + "\n<link=\"privacy\"><u>" + Engine.Text.RichText.Escape(LockitKey.privacy_police_wnd_btn_2.Translate()) + "</u></link>";
    }

    public void OnLink(string id)
    {
        if (id == "privacy")
        {
            PlatformServices.Get<IUrlOpener>().Open(GameConstants.PrivacyUrl);
        }
    }

    public void OnClickAccept()
    {
        AppData.PrivacyPoliceAccepted = true;
        Close(() => _successAction?.Invoke());
    }

    protected override void OnDestroy()
    {
        if (_rules is not null)
        {
            _rules.OnLink -= OnLink;
        }
    }

    /// <summary>The window's template: the policy text with its link and the accept button.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<PrivacyPoliceWindow>(root => SettingsLook.Card<PrivacyPoliceWindow>(root, LockitKey.privacy_police_wnd_title, (window, parts) =>
        {
            var rules = parts.Label("Rules", "", Theme.Text.Body.WithColor(Theme.Color.TextSecondary)).Align(TextAlignment.Center).Raycast(true).Get<Label>();
            rules.RichText = true;
            window._rules = rules.GameObject.AddComponent<TextLinkRelay>();
            window._rules._useOverlayCanvas = true;
            window._accept = SettingsLook.WideButton(parts, "Accept", LockitKey.privacy_police_wnd_btn_1, ButtonStyle.Primary);
        }, out _)).Template;
}
