using Engine;
using Engine.UI;

namespace Platform.Overlay;

/// <summary>
/// A banner that the platform's stand-ins show in place of a system notification: a title and a message on a card
/// at the top of an overlay canvas, above the platform's dialogs. A tap on the card closes it and runs its tap
/// callback; code closes it with <see cref="Dismiss"/>, without the callback. It does not block input beneath.
/// Main thread only; the overlay goes with its host.
/// </summary>
public sealed class PlatformToast
{
    /// <summary>Just above <see cref="PlatformDialog.SortingOrder"/>, so a toast stays tappable over a dialog.</summary>
    public const int SortingOrder = PlatformDialog.SortingOrder + 1;

    public const string CanvasName = "PlatformToasts";

    private static readonly List<PlatformToast> OpenToasts = [];
    private static Canvas? _canvas;
    private static GameObject? _column;

    private readonly Action? _tapped;
    private GameObject? _root;

    static PlatformToast() => HostState.Register(typeof(PlatformToast), ResetForTests);

    private PlatformToast(string title, string message, Action? tapped)
    {
        Title = title;
        Message = message;
        _tapped = tapped;
    }

    /// <summary>The toasts on show, oldest first.</summary>
    public static IReadOnlyList<PlatformToast> Open => OpenToasts;

    public string Title { get; }

    public string Message { get; }

    public bool IsOpen => _root.IsAlive();

    /// <summary>The toast's card, named "Toast".</summary>
    public GameObject? Root => _root;

    /// <summary>Shows a toast below those on show; <paramref name="tapped"/> runs once when the player taps it.</summary>
    public static PlatformToast Show(string title, string message, Action? tapped)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(message);
        var toast = new PlatformToast(title, message, tapped);
        toast.Build(EnsureColumn());
        OpenToasts.Add(toast);
        return toast;
    }

    /// <summary>Taps the toast, as a click on it does.</summary>
    public void Tap()
    {
        if (Close())
        {
            _tapped?.Invoke();
        }
    }

    /// <summary>Closes the toast without its tap callback.</summary>
    public void Dismiss() => Close();

    private static GameObject EnsureColumn()
    {
        if (_canvas.IsAlive() && _column.IsAlive())
        {
            return _column;
        }

        var canvas = Ui.CreateCanvas(CanvasName, SortingOrder);
        canvas.OverrideSorting = true;
        canvas.RectTransform.Stretch();
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        Ui.Build(canvas).Node("Toasts", column => _column = column
            .Anchor(Anchors.StretchTop).FitHeight()
            .Padding(Theme.Space.Large).VerticalLayout(Theme.Space.Medium)
            .GameObject);
        _canvas = canvas;
        return _column!;
    }

    private static void ResetForTests()
    {
        OpenToasts.Clear();
        _canvas = null;
        _column = null;
    }

    private void Build(GameObject column)
    {
        Ui.Build(column.Transform).Panel("Toast", card => _root = card
            .Rounded(Theme.Radius.Large).Fill(Theme.Color.Surface).Shadow()
            .Padding(Theme.Space.Large).VerticalLayout(Theme.Space.Small).FitHeight()
            .Add<Button>(button => button.OnClick.AddListener(Tap))
            .Children(parts =>
            {
                parts.Label("Title", Title, Theme.Text.Title);
                parts.Label("Message", Message, Theme.Text.Body);
            })
            .GameObject);
    }

    private bool Close()
    {
        if (!IsOpen)
        {
            return false;
        }

        EngineObject.Destroy(_root);
        _root = null;
        OpenToasts.Remove(this);
        return true;
    }
}
