using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Dravolt.Windows;

/// <summary>
/// The one full-screen overlay that covers window swaps and interstitials: <see cref="Show"/> fades it in over
/// every window, <see cref="Hide"/> fades it out and switches it off. While on, it stops every tap. It also raises
/// <see cref="OnScreenClick"/> on any press while tap detection is on, shown or not. The first overlay made
/// becomes the instance and survives scene loads; a later copy does not replace it. Main thread only.
/// </summary>
/// <remarks>
/// Public fields with a leading underscore are template settings. Its fades are tweens of their own, never part of
/// a window's sequence, so closing windows cannot hold them up.
/// </remarks>
public sealed class WhiteScreen : Component
{
    /// <summary>Where the overlay's template is looked up in the asset registry.</summary>
    public const string TemplatePath = nameof(WhiteScreen);

    /// <summary>Above every window, below the ad views (19000) and the platform overlay (20000).</summary>
    public const int SortingOrder = 18000;

    public const float FadeTime = 0.3f;

    public Canvas? _canvas;

    public CanvasGroup? _canvasGroup;

    private static WhiteScreen? _instance;
    private static Action? _onScreenClick;

    private bool _isOnClickScreenDetected;
    private Tween? _fade;

    static WhiteScreen() => HostState.Register(typeof(WhiteScreen), ResetForTests);

    /// <summary>A press anywhere while tap detection is on.</summary>
    public static event Action OnScreenClick
    {
        add => _onScreenClick += value;
        remove => _onScreenClick -= value;
    }

    /// <summary>The overlay in use; made from the template at <see cref="TemplatePath"/> (or the built-in one) when none lives.</summary>
    public static WhiteScreen Instance => _instance.IsAlive() ? _instance : Create();

    /// <summary>Whether the overlay is on: between <see cref="Show"/> and the end of <see cref="Hide"/>.</summary>
    public bool IsShown => _canvas is { Enabled: true };

    public bool IsClickDetected => _isOnClickScreenDetected;

    /// <summary>Makes an overlay from the registered template, or from the built-in one when none is registered.</summary>
    public static WhiteScreen Create()
    {
        var registered = GameHost.RequireCurrent().Assets.Load<Template>(TemplatePath);
        return Instantiate(registered ?? CreateTemplate()).GetComponent<WhiteScreen>()
            ?? throw new InvalidOperationException($"[{nameof(WhiteScreen)}] the template \"{TemplatePath}\" has no {nameof(WhiteScreen)}");
    }

    /// <summary>
    /// Switches the overlay on, blocking taps, and fades it in from transparent; then <paramref name="onEnd"/>.
    /// A fade still running is completed first, so its callback is not lost.
    /// </summary>
    public void Show(Action? onEnd = null)
    {
        var group = Group;
        FinishFade();
        SetCanvas(true);
        group.Alpha = 0f;
        group.Interactable = true;
        group.BlocksRaycasts = true;
        _fade = group.TweenFade(1f, FadeTime).OnComplete(() =>
        {
            _fade = null;
            onEnd?.Invoke();
        });
    }

    /// <summary>Fades the overlay out, then switches it off and lets taps through; then <paramref name="onEnd"/>.</summary>
    public void Hide(Action? onEnd = null)
    {
        var group = Group;
        FinishFade();
        _fade = group.TweenFade(0f, FadeTime).OnComplete(() =>
        {
            _fade = null;
            SetCanvas(false);
            group.Alpha = 0f;
            group.Interactable = false;
            group.BlocksRaycasts = false;
            onEnd?.Invoke();
        });
    }

    /// <summary>Switches tap detection on or off.</summary>
    public void SetStateClickDetected(bool detected) => _isOnClickScreenDetected = detected;

    /// <summary>The overlay's built-in look: a white full-screen canvas above every window, off and transparent.</summary>
    public static Template CreateTemplate() =>
        new(TemplatePath, () =>
        {
            var canvas = Ui.CreateCanvas(nameof(WhiteScreen), SortingOrder);
            var overlay = canvas.GameObject.AddComponent<WhiteScreen>();
            overlay._canvas = canvas;
            overlay._canvasGroup = canvas.GameObject.AddComponent<CanvasGroup>();
            var fill = Ui.Create<Image>("Fill", canvas.Transform);
            fill.RectTransform.Stretch();
            fill.Color = Color.White;
            return canvas.GameObject;
        });

    internal static void ResetForTests()
    {
        _instance = null;
        _onScreenClick = null;
    }

    protected override void Awake()
    {
        if (!_instance.IsAlive())
        {
            _instance = this;
            DontDestroyOnLoad(GameObject);
        }

        SetCanvas(false);
        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = 0f;
            _canvasGroup.Interactable = false;
            _canvasGroup.BlocksRaycasts = false;
        }
    }

    protected override void Update()
    {
        if (_isOnClickScreenDetected && EventSystem.Current.PointerWentDownThisFrame)
        {
            _onScreenClick?.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private CanvasGroup Group =>
        _canvasGroup ?? throw new InvalidOperationException($"[{nameof(WhiteScreen)}] the overlay has no canvas group to fade");

    private void FinishFade()
    {
        var running = _fade;
        _fade = null;
        if (running is { IsActive: true })
        {
            running.Kill(complete: true);
        }
    }

    private void SetCanvas(bool enabled)
    {
        if (_canvas is not null)
        {
            _canvas.Enabled = enabled;
        }
    }
}
