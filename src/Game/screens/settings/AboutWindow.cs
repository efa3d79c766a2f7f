using Client.Core;
using Dravolt.Legal;
using Dravolt.Windows;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Platform;
using Platform.Web;

namespace Client.Views;

/// <summary>
/// The about window: the privacy-policy and terms pages, the advertising-consent form (only in a consent region) and
/// the erasure of the player's data. Its close button returns to the settings window.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class AboutWindow : BaseWindowAnimatedPosAlpha
{
    public SettingsButton? _removeDataButton;
    public SettingsButton? _privacyButton;
    public SettingsButton? _termsButton;
    public SettingsButton? _consentButton;

    private bool _bound;

    public override void OnStartShow()
    {
        Bind();
        _consentButton?.GameObject.SetActive(DravoltLegal.IsConsentRegion);
        _privacyButton?.GameObject.SetActive(GameConstants.PrivacyUrl.Length > 0);
        _termsButton?.GameObject.SetActive(GameConstants.TermsUrl.Length > 0);
        base.OnStartShow();
    }

    public void OnClickPrivacy() => PlatformServices.Get<IUrlOpener>().Open(GameConstants.PrivacyUrl);

    public void OnClickTerms() => PlatformServices.Get<IUrlOpener>().Open(GameConstants.TermsUrl);

    public void OnClickConsent() => DravoltLegal.ShowConsentFromSettings();

    public void OnClickRemoveData()
    {
        IsShadowWaitNewWindow = true;
        Close(() => WindowsManager?.OpenWindow<EraseDataWindow>());
    }

    /// <summary>Closes, then opens the settings window with no close action and the language row shown.</summary>
    public override Sequence Close() => base.Close(() => WindowsManager?.OpenWindow<SettingsWindow>().Initialize(null, true));

    private void Bind()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        _removeDataButton?.AddListener(OnClickRemoveData);
        _privacyButton?.AddListener(OnClickPrivacy);
        _termsButton?.AddListener(OnClickTerms);
        _consentButton?.AddListener(OnClickConsent);
    }

    /// <summary>The window's template: the privacy, terms, consent and erase rows under the title.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<AboutWindow>(root => SettingsLook.Card<AboutWindow>(root, LockitKey.settings_wnd_about_btn, (window, parts) =>
            parts.Column("Rows", Theme.Space.Small, c => c.FitHeight().Children(rows =>
            {
                window._privacyButton = SettingsLook.Row<SettingsButton>(rows, "Privacy", LockitKey.settings_wnd_privacy_btn, "");
                window._termsButton = SettingsLook.Row<SettingsButton>(rows, "Terms", LockitKey.settings_wnd_terms_btn, "");
                window._consentButton = SettingsLook.Row<SettingsButton>(rows, "Consent", LockitKey.settings_wnd_consent_btn, "");
                window._removeDataButton = SettingsLook.Row<SettingsButton>(rows, "RemoveData", LockitKey.settings_wnd_remove_data_btn, "");
            })), out _)).Template;
}
