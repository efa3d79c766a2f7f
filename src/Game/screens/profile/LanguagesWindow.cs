using Client.Core;
using Client.UI;
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The list of the game's languages with the current one marked. A tap on another language opens the confirmation
/// window for it; the close button returns to the settings window. The settings window's close action travels along.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class LanguagesWindow : BaseWindowAnimatedPos
{
    public SettingsLanguageButton[] _languageButtons = [];

    private Action? _onCloseSettingsWindow;

    public void Initialize(Action? onCloseStg)
    {
        _onCloseSettingsWindow = onCloseStg;
        var current = AppData.CurrentLanguage;
        var languages = AppData.SupportLanguages;
        for (var i = 0; i < _languageButtons.Length; i++)
        {
            var button = _languageButtons[i];
            button.SetState(i == 0 ? SettingsButtonState.top : i == _languageButtons.Length - 1 ? SettingsButtonState.bottom : SettingsButtonState.middle);
            if (i >= languages.Count)
            {
                button.GameObject.SetActive(false);
                continue;
            }

            var language = languages[i];
            button.Initialize(SettingsWindow.LanguageName(language));
            button.Select(language == current);
            button.Button?.OnClick.RemoveAllListeners();
            if (language != current)
            {
                button.AddListener(() => SelectLanguage(language));
            }

            button.GameObject.SetActive(true);
        }
    }

    /// <summary>Closes the list, then asks to confirm <paramref name="language"/>.</summary>
    public void SelectLanguage(SystemLanguageDravolt language)
    {
        var onClose = _onCloseSettingsWindow;
        base.Close(() =>
        {
            var confirm = WindowsManager?.OpenWindow<LanguageWindows>();
            confirm?.Initialize(language, onClose);
        });
    }

    /// <summary>Closes, then opens the settings window with the close action and the language row shown.</summary>
    public override Sequence Close()
    {
        var onClose = _onCloseSettingsWindow;
        return base.Close(() => WindowsManager?.OpenWindow<SettingsWindow>().Initialize(onClose, true));
    }

    public override void OnHided()
    {
        base.OnHided();
        foreach (var button in _languageButtons)
        {
            button.Dispose();
            button.Button?.OnClick.RemoveAllListeners();
            button.GameObject.SetActive(false);
        }
    }

    /// <summary>The window's template: one row per language of the game under the title.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<LanguagesWindow>(root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<LanguagesWindow>();
            window.IsDestroyAfterClose = false;
            window._windowTransform = root.Rect;
            var buttons = new List<SettingsLanguageButton>();
            window._contentCanvasGroup = LanguageLook.Card(root, LockitKey.languages_wnd_title, parts =>
                parts.Column("Languages", 0, c => c.FitHeight().Children(rows =>
                {
                    for (var i = 0; i < AppData.SupportLanguages.Count; i++)
                    {
                        var row = SettingsLook.Row<SettingsLanguageButton>(rows, $"Language {i + 1}", null, "", r =>
                            r.Vector("Mark", AvatarArt.IconCheck).Size(56).Get<Engine.UI.VectorImage>().Color = Theme.Color.Accent);
                        row._selector = row.Transform.Find("Mark")?.GameObject;
                        row._selector?.SetActive(false);
                        buttons.Add(row);
                    }
                })), out var close);
            window._closeButton = close;
            window._languageButtons = [.. buttons];
        }).Template;
}
