using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Dravolt.Windows;

/// <summary>
/// The base of every screen and popup. A window has its own canvas (so the manager can order it above the others)
/// and a raycaster for it, and optionally a close button and a content group that takes input only while the window
/// rests shown. The manager calls the hooks in a fixed order: animated show = <see cref="OnStartShow"/>, shadow
/// fade, <see cref="Show"/>, <see cref="OnShowed"/>, <see cref="OnShowedCallback"/>; animated hide =
/// <see cref="OnStartHide"/>, <see cref="Hide"/>, <see cref="OnHided"/>, <see cref="OnHidedCallback"/>.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
[RequireComponent(typeof(Canvas), typeof(GraphicRaycaster))]
public abstract class BaseWindow : Component
{
    /// <summary>Optional: a tap on it closes the window.</summary>
    public Button? _closeButton;

    /// <summary>Taken from the window's own object when not set.</summary>
    public Canvas? _canvas;

    /// <summary>Taken from the window's own object when not set.</summary>
    public GraphicRaycaster? _canvasRaycaster;

    /// <summary>Optional: blocks raycasts only while the window rests shown.</summary>
    public CanvasGroup? _contentCanvasGroup;

    /// <summary>Kept for the hardware back button; nothing reads it yet.</summary>
    public bool BackButtonEnabled = true;

    /// <summary>The window dims what lies beneath it with the manager's shadow.</summary>
    public bool IsNeedShadow = true;

    /// <summary>Set just before the window closes itself to open another: its hide leaves the shadow for the next one.</summary>
    public bool IsShadowWaitNewWindow;

    /// <summary>While this window is topmost, the ad banner may show.</summary>
    public bool IsShowBanner = true;

    /// <summary>The manager keeps no instance: the object is destroyed half a second after it was hidden.</summary>
    public bool IsDestroyAfterClose = true;

    /// <summary>Passed with the manager's open and close events.</summary>
    public bool UseActivity;

    private WindowsManager? _windowsManager;
    private bool _isShadowShow;

    /// <summary>Raised when the window has been shown.</summary>
    public event Action OnShowedCallback = () => { };

    /// <summary>Raised when the window has been hidden.</summary>
    public event Action OnHidedCallback = () => { };

    /// <summary>Whether the window's canvas is on.</summary>
    public bool IsShowing => _canvas is { Enabled: true };

    /// <summary>The canvas's sorting order; setting it makes the canvas sort on its own.</summary>
    public int SortingOrder
    {
        get => _canvas?.SortingOrder ?? 0;
        set
        {
            if (_canvas is null)
            {
                return;
            }

            _canvas.OverrideSorting = true;
            _canvas.SortingOrder = value;
        }
    }

    /// <summary>The manager given to <see cref="InitializeWindow"/>.</summary>
    protected WindowsManager? WindowsManager => _windowsManager;

    /// <summary>Called each time the manager hands out the kept instance again.</summary>
    public virtual void ResetDefaultValuesOnWindow()
    {
        IsShadowWaitNewWindow = false;
        _isShadowShow = IsNeedShadow;
    }

    /// <summary>Called once, right after the window was created.</summary>
    public virtual void InitializeWindow(WindowsManager manager)
    {
        _canvas ??= GetComponent<Canvas>();
        _canvasRaycaster ??= GetComponent<GraphicRaycaster>();
        _windowsManager = manager;
        _isShadowShow = IsNeedShadow;
        _closeButton?.OnClick.AddListener(OnCloseButtonClicked);
    }

    public virtual Sequence Close() => CloseNative();

    /// <summary>Closes the window; <paramref name="closeCallback"/> runs when the whole hide has completed.</summary>
    public virtual Sequence Close(Action? closeCallback)
    {
        var sequence = Tween.Sequence().Append(CloseNative());
        sequence.OnComplete(() => closeCallback?.Invoke());
        return sequence;
    }

    public virtual void HideFast()
    {
        SetCanvasEnabled(false);
        SetContentBlocksRaycasts(false);
    }

    public virtual void ShowFast()
    {
        SetCanvasEnabled(true);
        SetContentBlocksRaycasts(true);
    }

    /// <summary>The window's own hide animation (none here).</summary>
    public virtual Sequence Hide() => Tween.Sequence();

    /// <summary>The window's own show animation (none here).</summary>
    public virtual Sequence Show() => Tween.Sequence();

    public virtual void OnHided() => SetCanvasEnabled(false);

    public virtual void OnShowed() => SetContentBlocksRaycasts(true);

    public virtual void OnStartHide() => SetContentBlocksRaycasts(false);

    public virtual void OnStartShow() => SetCanvasEnabled(true);

    public void CallShowedCallback() => OnShowedCallback();

    public void CallHidedCallback() => OnHidedCallback();

    /// <summary>Turns the shadow under this open window on or off: to the given state, or to the opposite of the last one.</summary>
    public void ShowOrHideShadow(bool? overrideShadowShow = null)
    {
        _isShadowShow = overrideShadowShow ?? !_isShadowShow;
        _windowsManager?.ShowOrHideShadowWhileOpenWindow(this, _isShadowShow);
    }

    protected virtual void OnCloseButtonClicked() => Close();

    protected virtual Sequence CloseNative() => _windowsManager?.Close(this) ?? Tween.Sequence();

    /// <summary>Switches the canvas and its raycaster.</summary>
    protected void SetCanvasEnabled(bool enabled)
    {
        if (_canvas is not null)
        {
            _canvas.Enabled = enabled;
        }

        if (_canvasRaycaster is not null)
        {
            _canvasRaycaster.Enabled = enabled;
        }
    }

    private void SetContentBlocksRaycasts(bool blocks)
    {
        if (_contentCanvasGroup is not null)
        {
            _contentCanvasGroup.BlocksRaycasts = blocks;
        }
    }
}
