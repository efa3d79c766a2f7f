using Engine;
using Engine.UI;

namespace Platform.Overlay;

/// <summary>
/// A modal dialog that the platform's stand-ins show in place of a system sheet: a title, a message and a row of
/// buttons, on an overlay canvas above every window and below the developers' panel. It blocks input beneath
/// and answers its result callback once, with the index of the pressed button (or -1 when closed in code).
/// Main thread only; the overlay goes with its host.
/// </summary>
public sealed class PlatformDialog
{
    /// <summary>Above the game's windows (which sort from 10 up) and below the developers' panel (30000).</summary>
    public const int SortingOrder = 20000;

    public const string CanvasName = "PlatformOverlay";

    private static readonly List<PlatformDialog> OpenDialogs = [];
    private static Canvas? _canvas;

    private readonly Action<int>? _result;
    private GameObject? _root;

    static PlatformDialog() => HostState.Register(typeof(PlatformDialog), ResetForTests);

    private PlatformDialog(string title, string message, IReadOnlyList<string> buttons, Action<int>? result)
    {
        Title = title;
        Message = message;
        Buttons = buttons;
        _result = result;
    }

    /// <summary>The dialogs open now, the last one on top.</summary>
    public static IReadOnlyList<PlatformDialog> Open => OpenDialogs;

    public string Title { get; }

    public string Message { get; }

    public IReadOnlyList<string> Buttons { get; }

    public bool IsOpen => _root.IsAlive();

    /// <summary>The dialog's object, named "Dialog"; its buttons are named by their texts.</summary>
    public GameObject? Root => _root;

    /// <summary>Shows a dialog on top of those open; <paramref name="result"/> hears the pressed button's index.</summary>
    public static PlatformDialog Show(string title, string message, IReadOnlyList<string> buttons, Action<int>? result)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(buttons);
        if (buttons.Count == 0)
        {
            throw new ArgumentException("A dialog needs at least one button", nameof(buttons));
        }

        var dialog = new PlatformDialog(title, message, [.. buttons], result);
        dialog.Build(EnsureCanvas());
        OpenDialogs.Add(dialog);
        return dialog;
    }

    /// <summary>Presses the button of <paramref name="index"/>, as a click on it does.</summary>
    public void Press(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Buttons.Count);
        Answer(index);
    }

    /// <summary>Closes the dialog without a button; the callback hears -1.</summary>
    public void Close() => Answer(-1);

    private static Canvas EnsureCanvas()
    {
        if (_canvas.IsAlive())
        {
            return _canvas;
        }

        var canvas = Ui.CreateCanvas(CanvasName, SortingOrder);
        canvas.OverrideSorting = true;
        canvas.RectTransform.Stretch();
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        _canvas = canvas;
        return canvas;
    }

    private static void ResetForTests()
    {
        OpenDialogs.Clear();
        _canvas = null;
    }

    private void Build(Canvas canvas)
    {
        Ui.Build(canvas).Node("Dialog", dialog => _root = dialog
            .Anchor(Anchors.Stretch).Fill(Theme.Color.Scrim)
            .Children(c => c.Panel("Card", card => card
                .Anchor(Anchors.Center).Width(860).FitHeight().Rounded(Theme.Radius.Large).Fill(Theme.Color.Surface).Shadow()
                .Padding(Theme.Space.Large).VerticalLayout(Theme.Space.Medium)
                .Children(parts =>
                {
                    parts.Label("Title", Title, Theme.Text.Title);
                    parts.Label("Message", Message, Theme.Text.Body);
                    parts.Row("Buttons", Theme.Space.Medium, row => row.Height(112).Children(r =>
                    {
                        for (var i = 0; i < Buttons.Count; i++)
                        {
                            var index = i;
                            r.Button(Buttons[i], Buttons[i], i == 0 ? ButtonStyle.Primary : ButtonStyle.Secondary, () => Answer(index))
                                .FlexibleWidth();
                        }
                    }));
                })))
            .GameObject);
    }

    private void Answer(int index)
    {
        if (!IsOpen)
        {
            return;
        }

        EngineObject.Destroy(_root);
        _root = null;
        OpenDialogs.Remove(this);
        _result?.Invoke(index);
    }
}
