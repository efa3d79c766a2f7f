using Dravolt.Windows;
using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>The first step of erasing the player's data: what it means; delete goes on to the confirmation, cancel back to about.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class EraseDataWindow : BaseWindowAnimatedPosAlpha
{
    public Button? _cancelButton;
    public Button? _deleteButton;

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        _deleteButton?.OnClick.AddListener(OnClickDelete);
        _cancelButton?.OnClick.AddListener(OnClickCancel);
    }

    public void OnClickDelete()
    {
        IsShadowWaitNewWindow = true;
        Close(() => WindowsManager?.OpenWindow<ConfirmEraseWindow>());
    }

    public void OnClickCancel()
    {
        IsShadowWaitNewWindow = true;
        Close(() => WindowsManager?.OpenWindow<AboutWindow>());
    }

    /// <summary>The window's template: the explanation, the delete button and the cancel button.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<EraseDataWindow>(root =>
        {
            var window = SettingsLook.Card<EraseDataWindow>(root, LockitKey.erase_wnd_title_1, (w, parts) =>
            {
                SettingsLook.Description(parts, LockitKey.erase_wnd_description_1);
                w._deleteButton = SettingsLook.WideButton(parts, "Delete", LockitKey.erase_wnd_btn_1, ButtonStyle.Danger);
                w._cancelButton = SettingsLook.WideButton(parts, "Cancel", LockitKey.erase_wnd_btn_2, ButtonStyle.Secondary);
            }, out var close, frameworkClose: false);
            close.OnClick.AddListener(window.OnClickCancel);
        }).Template;
}
