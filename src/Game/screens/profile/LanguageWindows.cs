using System.Globalization;
using Client.Core;
using Dravolt.Analytics;
using Dravolt.Localizations;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// Confirms a new game language. Online, accept switches the language (localisation translates every text anew and
/// the content layer reloads on its language-changed event), covers the reload with the loading overlay for four
/// seconds and returns to the settings window; offline it opens the connection popup and changes nothing.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class LanguageWindows : BaseWindowAnimatedPos
{
    /// <summary>How long the loader covers the reload.</summary>
    public const float ReloadCover = 4f;

    public Button? _acceptButton;
    public Label? _description;
    public SystemLanguageDravolt _newLang = SystemLanguageDravolt.Unknown;

    private Action? _onCloseSettingsWindow;

    public SystemLanguageDravolt NewLanguage => _newLang;

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        _acceptButton?.OnClick.AddListener(OnClickAccept);
    }

    public void Initialize(SystemLanguageDravolt newLanguage, Action? onCloseStg)
    {
        _newLang = newLanguage;
        _onCloseSettingsWindow = onCloseStg;
        if (_description is not null)
        {
            _description.Text = string.Format(CultureInfo.InvariantCulture, LockitKey.language_wnd_description.Translate(), SettingsWindow.LanguageName(newLanguage));
        }
    }

    public void OnClickAccept()
    {
        if (!NetworkConnectionChecker.IsConnected)
        {
            WindowsManager?.OpenWindow<OopsWindow>().Initialize(
                OnClickAccept, () => Close(), GameConstants.Analytics.Params.NoInternerKey, LockitKey.oops_title, LockitKey.oops_description, LockitKey.oops_btn);
            return;
        }

        var old = AppData.CurrentLanguage;
        AppData.CurrentLanguage = _newLang;
        AnalyticsManager.ChangeLanguage(old.ToAnalyticString(), _newLang.ToAnalyticString());
        var onClose = _onCloseSettingsWindow;
        base.Close(() =>
        {
            var windows = WindowsManager;
            if (windows is null)
            {
                return;
            }

            windows.OpenWindow<LoadingWindow>();
            var cover = Tween.Sequence().AppendInterval(ReloadCover);
            cover.OnComplete(() =>
            {
                windows.Close<LoadingWindow>();
                windows.OpenWindow<SettingsWindow>().Initialize(onClose, true);
            });
        });
    }

    /// <summary>Closes, then opens the language list again with the same close action.</summary>
    public override Sequence Close()
    {
        var onClose = _onCloseSettingsWindow;
        return base.Close(() => WindowsManager?.OpenWindow<LanguagesWindow>().Initialize(onClose));
    }

    public override void OnHided()
    {
        base.OnHided();
        _newLang = SystemLanguageDravolt.Unknown;
    }

    /// <summary>The window's template: the question with the language's name and the yes and no buttons.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<LanguageWindows>(root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<LanguageWindows>();
            window.IsDestroyAfterClose = false;
            window._windowTransform = root.Rect;
            Button no = null!;
            window._contentCanvasGroup = LanguageLook.Card(root, LockitKey.language_wnd_title, parts =>
            {
                window._description = parts.Label("Description", "", Theme.Text.Body.WithColor(Theme.Color.TextSecondary)).Align(TextAlignment.Center).Get<Label>();
                window._acceptButton = SettingsLook.WideButton(parts, "Accept", LockitKey.language_wnd_btn_1, ButtonStyle.Primary);
                no = SettingsLook.WideButton(parts, "Cancel", LockitKey.language_wnd_btn_2, ButtonStyle.Secondary);
            }, out var close);
            window._closeButton = close;
            no.OnClick.AddListener(() => window.Close());
        }).Template;
}

/// <summary>The card of the two language windows, which slide without fading.</summary>
internal static class LanguageLook
{
    public static CanvasGroup Card(UiNode root, LockitKey title, Action<UiChildren> body, out Button close)
    {
        var space = Theme.Space;
        CanvasGroup content = null!;
        Button closeButton = null!;
        root.Children(c => c.Panel("Card", card => card
            .Width(SettingsLook.CardWidth).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High)
            .Padding(space.XLarge).VerticalLayout(space.Medium).FitHeight()
            .CanvasGroup().Ref(out content)
            .Children(parts =>
            {
                parts.Node("Heading", h => h.Padding(96, 0, 96, space.Small).VerticalLayout().FitHeight().Children(t =>
                    SettingsLook.Localized(t.Label("Title", title.Translate(), Theme.Text.Title).Align(TextAlignment.Center), title)));
                body(parts);
                closeButton = SettingsLook.CloseButton(parts);
            })));
        close = closeButton;
        return content;
    }
}
