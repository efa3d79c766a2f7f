using Dravolt.Tools;
using Dravolt.Wrappers.Android;
using Engine;

/// <summary>
/// The platform's own alert dialog with a title, a message and one or two buttons. Each call hands the building of
/// the dialog to the Android user-interface thread and returns at once. Neither dialog is cancelable: the back key
/// and a tap outside leave it open, only a button closes it.
/// </summary>
public static class NativePopup
{
    public const int BUTTON_POSITIVE = DialogInterface.BUTTON_POSITIVE;
    public const int BUTTON_NEGATIVE = DialogInterface.BUTTON_NEGATIVE;
    public const int BUTTON_NEUTRAL = DialogInterface.BUTTON_NEUTRAL;

    private static Func<object, IAlertDialogBuilder>? _builderFactory;

    static NativePopup() => HostState.Register(typeof(NativePopup), ResetForTests);

    /// <summary>Makes a dialog builder for a context (the activity): the desktop's window dialog unless replaced.</summary>
    internal static Func<object, IAlertDialogBuilder> BuilderFactory
    {
        get => _builderFactory ??= context => new NativeDialogBuilder(context);
        set => _builderFactory = value;
    }

    /// <summary>
    /// A two-button dialog. The positive button queues <paramref name="positiveCallback"/> and the negative button
    /// <paramref name="negativeCallback"/> on <see cref="MainThreadDispatcher"/>, so either runs on the main thread.
    /// </summary>
    public static void ShowPopup(
        string title,
        string message,
        string positiveBtnText,
        string negativeBtnText,
        Action positiveCallback,
        Action negativeCallback)
    {
        ArgumentNullException.ThrowIfNull(positiveCallback);
        ArgumentNullException.ThrowIfNull(negativeCallback);

        // The callbacks come back through the dispatcher: make sure its object exists while on the main thread.
        _ = MainThreadDispatcher.Instance;
        AndroidNativeHelper.RunOnAndroidUiThread(() =>
        {
            var callback = new PopupCallback(which => OnTwoButtonClick(which, positiveCallback, negativeCallback));
            BuilderFactory(AndroidNativeHelper.Activity)
                .SetMessage(message)
                .SetTitle(title)
                .SetCancelable(false)
                .SetPositiveButton(positiveBtnText, callback)
                .SetNegativeButton(negativeBtnText, callback)
                .Create()
                .Show();
        });
    }

    /// <summary>
    /// A one-button dialog. Its button calls <paramref name="positiveCallback"/> at once on the user-interface
    /// thread: a caller whose work belongs on the main thread hands it over there itself.
    /// </summary>
    public static void ShowDialogInfoPopup(string title, string message, string btnTitle, Action positiveCallback)
    {
        ArgumentNullException.ThrowIfNull(positiveCallback);
        AndroidNativeHelper.RunOnAndroidUiThread(() =>
        {
            var callback = new PopupCallback(_ => positiveCallback());
            BuilderFactory(AndroidNativeHelper.Activity)
                .SetMessage(message)
                .SetTitle(title)
                .SetCancelable(false)
                .SetPositiveButton(btnTitle, callback)
                .Create()
                .Show();
        });
    }

    internal static void ResetForTests() => _builderFactory = null;

    /// <summary>The positive and negative identifiers queue their callbacks; any other runs nothing.</summary>
    internal static void OnTwoButtonClick(int which, Action positiveCallback, Action negativeCallback)
    {
        switch (which)
        {
            case BUTTON_POSITIVE:
                MainThreadDispatcher.Enqueue(positiveCallback);
                break;
            case BUTTON_NEGATIVE:
                MainThreadDispatcher.Enqueue(negativeCallback);
                break;
        }
    }

    /// <summary>The click listener of a dialog's buttons: hands the pressed button's identifier to its action.</summary>
    public sealed class PopupCallback : IDialogClickListener
    {
        private readonly Action<int>? _action;

        public PopupCallback(Action<int>? action)
        {
            _action = action;
        }

        public void onClick(IAlertDialog dialog, int which) => _action?.Invoke(which);
    }
}
