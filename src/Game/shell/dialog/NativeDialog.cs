using Dravolt.Tools;
using Dravolt.Windows;

namespace Dravolt.Wrappers.Android;

/// <summary>
/// The desktop's alert dialog builder: the dialog it makes shows as a <see cref="NativeDialogWindow"/> on the
/// window manager of the current scope, with the same title, message and buttons.
/// </summary>
public sealed class NativeDialogBuilder : IAlertDialogBuilder
{
    private string _title = "";
    private string _message = "";
    private bool _cancelable = true;
    private (string Text, IDialogClickListener Listener)? _positive;
    private (string Text, IDialogClickListener Listener)? _negative;

    /// <param name="context">The activity the dialog belongs to.</param>
    public NativeDialogBuilder(object context)
    {
        Context = context ?? throw new ArgumentNullException(nameof(context));
    }

    public object Context { get; }

    public IAlertDialogBuilder SetMessage(string message)
    {
        _message = message ?? "";
        return this;
    }

    public IAlertDialogBuilder SetTitle(string title)
    {
        _title = title ?? "";
        return this;
    }

    public IAlertDialogBuilder SetCancelable(bool cancelable)
    {
        _cancelable = cancelable;
        return this;
    }

    public IAlertDialogBuilder SetPositiveButton(string text, IDialogClickListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _positive = (text ?? "", listener);
        return this;
    }

    public IAlertDialogBuilder SetNegativeButton(string text, IDialogClickListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _negative = (text ?? "", listener);
        return this;
    }

    public IAlertDialog Create() => new NativeDialog(_title, _message, _cancelable, _positive, _negative);
}

/// <summary>A dialog made by <see cref="NativeDialogBuilder"/>; each <see cref="Show"/> opens a window of its own.</summary>
public sealed class NativeDialog : IAlertDialog
{
    private readonly (string Text, IDialogClickListener Listener)? _positive;
    private readonly (string Text, IDialogClickListener Listener)? _negative;

    internal NativeDialog(
        string title,
        string message,
        bool cancelable,
        (string Text, IDialogClickListener Listener)? positive,
        (string Text, IDialogClickListener Listener)? negative)
    {
        Title = title;
        Message = message;
        Cancelable = cancelable;
        _positive = positive;
        _negative = negative;
    }

    public string Title { get; }

    public string Message { get; }

    /// <summary>Whether a tap outside dismisses the dialog (without telling any listener).</summary>
    public bool Cancelable { get; }

    /// <summary>The positive button's text, or null when it has none.</summary>
    public string? PositiveText => _positive?.Text;

    /// <summary>The negative button's text, or null when it has none.</summary>
    public string? NegativeText => _negative?.Text;

    /// <exception cref="InvalidOperationException">The current scope has no window manager.</exception>
    public void Show()
    {
        var scope = InstantiateManager.Instance?.LifetimeScope;
        if (scope is null || !scope.TryResolve<WindowsManager>(out var manager) || manager is null)
        {
            throw new InvalidOperationException("[NativeDialog] no window manager in the current scope to show the dialog on");
        }

        manager.OpenWindow<NativeDialogWindow>(window => window.Bind(this));
    }

    /// <summary>Tells the listener of the pressed button; a button the dialog does not have tells nobody.</summary>
    internal void Press(int which)
    {
        var button = which switch
        {
            DialogInterface.BUTTON_POSITIVE => _positive,
            DialogInterface.BUTTON_NEGATIVE => _negative,
            _ => null,
        };
        button?.Listener.onClick(this, which);
    }
}
