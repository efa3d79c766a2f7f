namespace Dravolt.Wrappers.Android;

/// <summary>The identifiers of a dialog's buttons, as the platform numbers them.</summary>
public static class DialogInterface
{
    public const int BUTTON_POSITIVE = -1;
    public const int BUTTON_NEGATIVE = -2;
    public const int BUTTON_NEUTRAL = -3;
}

/// <summary>Told which button of a dialog was pressed; called on the user-interface thread.</summary>
public interface IDialogClickListener
{
    void onClick(IAlertDialog dialog, int which);
}

/// <summary>A built dialog.</summary>
public interface IAlertDialog
{
    void Show();
}

/// <summary>Builds an alert dialog: title, message, whether the back key or a tap outside dismisses it, and its buttons.</summary>
public interface IAlertDialogBuilder
{
    IAlertDialogBuilder SetMessage(string message);

    IAlertDialogBuilder SetTitle(string title);

    IAlertDialogBuilder SetCancelable(bool cancelable);

    IAlertDialogBuilder SetPositiveButton(string text, IDialogClickListener listener);

    IAlertDialogBuilder SetNegativeButton(string text, IDialogClickListener listener);

    IAlertDialog Create();
}
