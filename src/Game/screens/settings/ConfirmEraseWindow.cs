using System.Collections;
using Dravolt.Analytics;
using Dravolt.Windows;
using Engine;
using Engine.Routines;
using Engine.UI;
using Platform;
using Platform.Device;

namespace Client.Views;

/// <summary>
/// The last step of erasing the player's data. Delete reports the erase, waits five seconds with the window open,
/// asks every analytics sink to forget the player, erases the settings store's keys and the game's files in its data
/// folder (through the platform's eraser, which closes the store and the log files first) and quits. Cancel
/// returns to the settings window.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class ConfirmEraseWindow : BaseWindowAnimatedPosAlpha
{
    /// <summary>How long the window stays before the analytics sinks are asked to forget the player.</summary>
    public const float ForgetDelay = 5f;

    public Button? _cancelButton;
    public Button? _deleteButton;

    private bool _erasing;

    /// <summary>The reset sequence is running.</summary>
    public bool IsErasing => _erasing;

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        _deleteButton?.OnClick.AddListener(OnClickDelete);
        _cancelButton?.OnClick.AddListener(OnClickCancel);
    }

    public void OnClickCancel()
    {
        if (_erasing)
        {
            return;
        }

        IsShadowWaitNewWindow = true;
        Close(() => WindowsManager?.OpenWindow<SettingsWindow>().Initialize(null, true));
    }

    public void OnClickDelete()
    {
        if (_erasing)
        {
            return;
        }

        _erasing = true;
        if (_contentCanvasGroup is not null)
        {
            _contentCanvasGroup.BlocksRaycasts = false;
        }

        AnalyticsManager.SendResetProgress();
        StartRoutine(ResetSequence());
    }

    /// <summary>The game's folders in the data folder, by plain name: the first folder of the saves path.</summary>
    public static IReadOnlyList<string> GameFolders(string persistentPath, string savesPath)
    {
        if (string.IsNullOrEmpty(persistentPath) || string.IsNullOrEmpty(savesPath))
        {
            return [];
        }

        var relative = Path.GetRelativePath(persistentPath, savesPath);
        var first = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar)[0];
        return first is "" or "." or ".." || Path.IsPathRooted(relative) ? [] : [first];
    }

    private IEnumerator ResetSequence()
    {
        yield return null;
        yield return new WaitForSeconds(ForgetDelay);
        AnalyticsManager.FogetMe();
        yield return null;
        var saves = Client.Core.AppData.Instance?.SavesPath ?? "";
        var folders = GameFolders(Application.PersistentDataPath, saves);
        PlatformServices.Get<IPersonalDataEraser>().Erase(folders);
        yield return null;
        Application.Quit();
    }

    /// <summary>The window's template: the warning, the delete button and the cancel button.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<ConfirmEraseWindow>(root =>
        {
            var window = SettingsLook.Card<ConfirmEraseWindow>(root, LockitKey.erase_wnd_title_2, (w, parts) =>
            {
                SettingsLook.Description(parts, LockitKey.erase_wnd_description_2);
                w._deleteButton = SettingsLook.WideButton(parts, "Delete", LockitKey.erase_wnd_btn_3, ButtonStyle.Danger);
                w._cancelButton = SettingsLook.WideButton(parts, "Cancel", LockitKey.erase_wnd_btn_4, ButtonStyle.Secondary);
            }, out var close, frameworkClose: false);
            close.OnClick.AddListener(window.OnClickCancel);
        }).Template;
}
