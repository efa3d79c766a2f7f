using Dravolt.Tools;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.Assets;
using Engine.DI;
using Engine.Logging;
using Engine.Tweens;
using Engine.UI;

namespace Dravolt.Windows;

/// <summary>
/// The one window stack of the application. It finds or creates windows by type (filling their dependencies from
/// the current scope), keeps them for reuse unless they are destroyed after closing, shows and hides them with
/// their own animations, orders the open ones by canvas sorting order and dims everything beneath the topmost one
/// with one shared shadow. On every show and hide it tells the scope's <see cref="IWindowBannerRule"/> whether the
/// topmost window allows the banner.
/// </summary>
/// <remarks>
/// A show and a hide are each one list of steps, played by a sequence or applied at once (<see cref="WindowSteps"/>).
/// Animated operations build a sequence and return it; it starts by itself on the next frame unless the caller nests
/// it in a sequence of its own. Public fields with a leading underscore are template settings; the scope that builds
/// the manager gives it the instantiation helper, the asset registry (the host's when the scope has none) and the
/// banner rule (none when the scope has none).
/// </remarks>
public sealed class WindowsManager : Component
{
    /// <summary>The top sorting order while no window is open.</summary>
    public const int MIN_ORDER = 10;

    /// <summary>Duration of every shadow fade, in and out.</summary>
    public const float SHADOW_FADE_IN_TIME = 0.2f;

    /// <summary>Seconds between the hide of a window that is not kept and the end of its object.</summary>
    public const float DestroyAfterCloseDelay = 0.5f;

    /// <summary>Where windows without a configuration entry are registered, followed by the window's class name.</summary>
    public const string ResourcesFolder = "Windows/";

    /// <summary>The full-screen dimming graphic; it carries a canvas of its own.</summary>
    public Graphic? _shadow;

    public GraphicRaycaster? _shadowRaycaster;

    /// <summary>The canvas windows are created under.</summary>
    public Canvas? _mainCanvas;

    public GraphicRaycaster? _mainRaycaster;

    /// <summary>Replaces <see cref="SHADOW_ALPHA"/> when it differs from 1 by more than 0.001.</summary>
    public float _shadowAlphaValue = 1f;

    /// <summary>The window templates; may be empty, then windows come from the asset registry.</summary>
    public WindowsConfig? _windowsConfig;

    private readonly List<BaseWindow> _windows = [];
    private readonly Dictionary<string, BaseWindow> _cacheWindows = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BaseWindow> _preparedWindows = new(StringComparer.Ordinal);

    /// <summary>The animated shows still to end, by window, so a fast close can stop its window's show.</summary>
    private readonly Dictionary<BaseWindow, Sequence> _playingShows = [];

    private Canvas? _shadowCanvas;
    private Sequence? _showTween;
    private Sequence? _hideTween;
    private InstantiateManager? _instantiateManager;
    private AssetRegistry? _assets;
    private IWindowBannerRule _bannerRule = new NoWindowBannerRule();

    /// <summary>Raised when an animated show completes, with the window's <see cref="BaseWindow.UseActivity"/>.</summary>
    public event Action<bool> OnOpenWindow = _ => { };

    /// <summary>Raised when an animated close begins, with the window's <see cref="BaseWindow.UseActivity"/>.</summary>
    public event Action<bool> OnCloseWindow = _ => { };

    /// <summary>Raised when an animated hide sequence completes.</summary>
    public event Action OnHidedWindow = () => { };

    /// <summary>Raised by <see cref="ShowOrHideShadowWhileOpenWindow"/> with the new shadow state.</summary>
    public event Action<bool> OnChangeShadowFade = _ => { };

    /// <summary>The shadow's alpha while it dims.</summary>
    public float SHADOW_ALPHA { get; private set; } = 0.7f;

    /// <summary>The last entry of the stack that has not been destroyed.</summary>
    public BaseWindow? TopWindow
    {
        get
        {
            for (var i = _windows.Count - 1; i >= 0; i--)
            {
                if (_windows[i].IsAlive())
                {
                    return _windows[i];
                }
            }

            return null;
        }
    }

    /// <summary>The open windows, bottom first.</summary>
    public IReadOnlyList<BaseWindow> Windows => _windows;

    /// <summary>True while an animated show or hide of the stack plays.</summary>
    public bool IsAnimating => _showTween is { IsActive: true } || _hideTween is { IsActive: true };

    /// <summary>The canvas of the shadow graphic.</summary>
    public Canvas? ShadowCanvas => _shadowCanvas;

    private int TopOrder => TopWindow?.SortingOrder ?? MIN_ORDER;

    /// <summary>Finds the kept window of type <typeparamref name="T"/> or creates one; does not show it.</summary>
    /// <exception cref="InvalidOperationException">No template builds a <typeparamref name="T"/>.</exception>
    public T GetWindow<T>()
        where T : BaseWindow
    {
        var name = typeof(T).Name;
        if (_cacheWindows.TryGetValue(name, out var cached) && cached.IsAlive() && cached is T kept)
        {
            kept.ResetDefaultValuesOnWindow();
            return kept;
        }

        if (_preparedWindows.Remove(name, out var prepared) && prepared.IsAlive() && prepared is T built)
        {
            return built;
        }

        var template = FindTemplate<T>(name);
        var parent = _mainCanvas?.Transform ?? Transform;
        var instantiate = _instantiateManager
            ?? throw new InvalidOperationException("[WindowsManager] the manager was not built by a scope with an InstantiateManager");
        var window = instantiate.Create<T>(template.Template, parent);
        window.InitializeWindow(this);
        if (!window.IsDestroyAfterClose)
        {
            _cacheWindows[name] = window;
        }

        window.HideFast();
        if (window.IsDestroyAfterClose)
        {
            window.OnHidedCallback += () => Destroy(window.GameObject, DestroyAfterCloseDelay);
        }

        return window;
    }

    /// <summary>
    /// Builds <typeparamref name="T"/> ahead of its first use, hidden, so that getting it later costs nothing more: a
    /// kept window is in the cache from now on, and one destroyed after closing is what the next
    /// <see cref="GetWindow{T}"/> hands out. Nothing is built when one is kept or prepared already.
    /// </summary>
    public void PrepareWindow<T>()
        where T : BaseWindow
    {
        var name = typeof(T).Name;
        if ((_cacheWindows.TryGetValue(name, out var cached) && cached.IsAlive())
            || (_preparedWindows.TryGetValue(name, out var prepared) && prepared.IsAlive()))
        {
            return;
        }

        var window = GetWindow<T>();
        if (window.IsDestroyAfterClose)
        {
            _preparedWindows[name] = window;
        }
    }

    /// <summary>
    /// <see cref="GetWindow{T}"/>, then <paramref name="callbackBeforeShow"/> with the window (to initialise it), then
    /// <see cref="ShowWindow"/>.
    /// </summary>
    public T OpenWindow<T>(Action<T>? callbackBeforeShow = null)
        where T : BaseWindow
    {
        var window = GetWindow<T>();
        callbackBeforeShow?.Invoke(window);
        ShowWindow(window);
        return window;
    }

    /// <summary>Shows the window with its animation and puts it on top of the stack; nothing when it already is on top.</summary>
    public Sequence ShowWindow(BaseWindow? window) => PutOnTop(window, animated: true)?.Sequence ?? Tween.Sequence();

    /// <summary>Shows the window at once and puts it on top of the stack; nothing when it already is on top.</summary>
    public void ShowFastWindow(BaseWindow? window) => PutOnTop(window, animated: false);

    /// <summary>Takes the window off the stack and hides it with its animation.</summary>
    public Sequence Close(BaseWindow? window) => TakeOff(window, animated: true)?.Sequence ?? Tween.Sequence();

    /// <summary>Closes the lowest open window that is a <typeparamref name="T"/>; an empty sequence when there is none.</summary>
    public Sequence Close<T>()
        where T : BaseWindow
    {
        foreach (var window in _windows)
        {
            if (window is T)
            {
                return Close(window);
            }
        }

        return Tween.Sequence();
    }

    /// <summary>Takes the window off the stack and hides it at once.</summary>
    public void CloseFast(BaseWindow? window) => TakeOff(window, animated: false);

    /// <summary>
    /// Closes every open window, topmost first, one after another. With
    /// <paramref name="competeActiveShowCloseAnimation"/> the last hide and then the last show are completed first.
    /// </summary>
    public Sequence CloseAll(bool competeActiveShowCloseAnimation = true)
    {
        if (competeActiveShowCloseAnimation)
        {
            CompleteNow(_hideTween);
            CompleteNow(_showTween);
        }

        var sequence = Tween.Sequence();
        foreach (var window in OpenTopFirst())
        {
            sequence.Append(Close(window));
        }

        return sequence;
    }

    /// <summary>Closes every open window at once, topmost first.</summary>
    public void CloseAllFast()
    {
        foreach (var window in OpenTopFirst())
        {
            CloseFast(window);
        }
    }

    public bool IsOpened<T>()
        where T : BaseWindow => _windows.Exists(w => w is T);

    public bool IsOpenedAny() => _windows.Count > 0;

    public void SetWindowsConfig(WindowsConfig? windowsConfig) => _windowsConfig = windowsConfig;

    /// <summary>Hands the live events' window templates to the configuration; nothing while none is set.</summary>
    public void SetWindowsFromEvent(WindowTemplate[] windows) => _windowsConfig?.AddWindowsFromLifeOpsModule(windows);

    /// <summary>Switches the shadow under an open window at once (when the window uses it) and raises <see cref="OnChangeShadowFade"/>.</summary>
    public void ShowOrHideShadowWhileOpenWindow(BaseWindow? window, bool isShadowShow)
    {
        if (window is null)
        {
            return;
        }

        if (window.IsNeedShadow)
        {
            SetShadowAlpha(isShadowShow ? SHADOW_ALPHA : 0f);
        }

        OnChangeShadowFade(isShadowShow);
    }

    /// <summary>Fades the shadow to <paramref name="endValue"/> over <see cref="SHADOW_FADE_IN_TIME"/>.</summary>
    public Sequence ShowOrHideShadow(float endValue) => Tween.Sequence().Append(FadeShadow(endValue));

    /// <summary>Takes the manager's services from the scope that builds it; the optional ones fall back to their defaults.</summary>
    [Inject]
    public void Construct(Scope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        _instantiateManager = scope.Resolve<InstantiateManager>();
        _assets = scope.TryResolve<AssetRegistry>(out var assets) ? assets : GameHost.Current?.Assets;
        if (scope.TryResolve<IWindowBannerRule>(out var bannerRule) && bannerRule is not null)
        {
            _bannerRule = bannerRule;
        }
    }

    protected override void Awake()
    {
        SetEnabled(_mainCanvas, false);
        SetEnabled(_mainRaycaster, false);
        _shadowCanvas = _shadow?.GetComponent<Canvas>();
        if (_shadowCanvas is not null)
        {
            _shadowCanvas.OverrideSorting = true;
        }

        SetEnabled(_shadowCanvas, false);
        SetEnabled(_shadowRaycaster, false);
        if (MathF.Abs(_shadowAlphaValue - 1f) > 0.001f)
        {
            SHADOW_ALPHA = _shadowAlphaValue;
        }

        SetShadowAlpha(0f);
    }

    private static void SetEnabled(Component? component, bool enabled)
    {
        if (component is not null)
        {
            component.Enabled = enabled;
        }
    }

    private static void CompleteNow(Sequence? sequence)
    {
        // A sequence nested in a caller's own is driven by it and cannot be completed on its own.
        if (sequence is { IsActive: true, IsNested: false })
        {
            sequence.Complete();
        }
    }

    private WindowTemplate FindTemplate<T>(string name)
        where T : BaseWindow
    {
        WindowTemplate? found;
        if (_windowsConfig is not null)
        {
            found = _windowsConfig.GetWindow<T>(name);
        }
        else
        {
            var assets = _assets ?? throw new InvalidOperationException("[WindowsManager] the manager has no asset registry to find windows in");
            var path = ResourcesFolder + name;
            found = assets.Load<WindowTemplate>(path) is { } registered
                ? registered.Is<T>() ? registered : null
                : assets.Load<Template>(path) is { } template ? WindowTemplate.Of<T>(template) : null;
        }

        if (found is null)
        {
            var where = _windowsConfig is not null ? "in the windows configuration" : $"at \"{ResourcesFolder}{name}\"";
            var message = $"[WindowsManager] no template of the window {name} {where}";
            Log.Error(message);
            throw new InvalidOperationException(message);
        }

        return found;
    }

    /// <summary>The live windows of the stack, topmost first (destroyed ones are dropped by the first close).</summary>
    private List<BaseWindow> OpenTopFirst()
    {
        var windows = _windows.FindAll(w => w.IsAlive());
        windows.Reverse();
        return windows;
    }

    private void RemoveFromStack(BaseWindow? window)
    {
        if (window is not null)
        {
            _windows.Remove(window);
        }

        _windows.RemoveAll(w => !w.IsAlive());
    }

    /// <summary>The show of <see cref="ShowWindow"/> and <see cref="ShowFastWindow"/>; null when the window is none or already on top.</summary>
    private WindowSteps? PutOnTop(BaseWindow? window, bool animated)
    {
        if (window is null || (_windows.Count > 0 && ReferenceEquals(window, TopWindow)))
        {
            return null;
        }

        var steps = Show(window, animated);
        _windows.Remove(window);
        _windows.Add(window);
        return steps;
    }

    /// <summary>The close of <see cref="Close(BaseWindow?)"/> and <see cref="CloseFast"/>; null when the window is none.</summary>
    private WindowSteps? TakeOff(BaseWindow? window, bool animated)
    {
        RemoveFromStack(window);
        if (window is null)
        {
            return null;
        }

        if (animated)
        {
            OnCloseWindow(window.UseActivity);
        }
        else if (_playingShows.Remove(window, out var show) && show is { IsActive: true, IsNested: false })
        {
            // A show left to play would put the closed window back on screen, over a layer switched off.
            show.Kill();
        }

        return Hide(window, animated);
    }

    /// <summary>
    /// Banner flag and sorting orders now; then the layer on for the first window, the window's start, the shadow in,
    /// the window's own show and its showed hooks. Only an animated show raises <see cref="OnOpenWindow"/>.
    /// </summary>
    private WindowSteps Show(BaseWindow window, bool animated)
    {
        var wasEmpty = _windows.Count == 0;
        _bannerRule.SetBannerAllowed(window.IsShowBanner);
        var steps = WindowSteps.Start(animated).Then(DisableInterations);
        if (wasEmpty)
        {
            steps.Then(OnFirstOpened);
        }

        steps.Then(window.OnStartShow);
        SortOnTop(window);
        if (window.IsNeedShadow && !window.IsShadowWaitNewWindow)
        {
            steps.Play(() => FadeShadow(SHADOW_ALPHA), () => SetShadowAlpha(SHADOW_ALPHA));
        }

        steps.Play(window.Show, window.ShowFast)
            .Then(() =>
            {
                if (animated)
                {
                    OnOpenWindow(window.UseActivity);
                }

                window.OnShowed();
            })
            .Then(window.CallShowedCallback)
            .Then(EnableInterations);
        if (steps.Sequence is { } sequence)
        {
            _showTween = sequence;
            _playingShows[window] = sequence;
            sequence.OnKill(() =>
            {
                if (_playingShows.TryGetValue(window, out var playing) && ReferenceEquals(playing, sequence))
                {
                    _playingShows.Remove(window);
                }
            });
        }

        return steps;
    }

    /// <summary>
    /// The window's start, its own hide and its hidden hooks; then (reading the stack as it is by then: before the
    /// sequence plays, or after the hooks at once) the banner flag of the new top, the shadow out when nothing below
    /// uses it, the shadow below the new top and the layer off after the last window. A window that waits for the
    /// next leaves the shadow as it is. Only an animated hide raises <see cref="OnHidedWindow"/>.
    /// </summary>
    /// <remarks>
    /// A window opened while the sequence plays keeps the layer and the shadow: both are switched off only when no
    /// live window is open by then. A sequence killed before its end (its window destroyed, or a caller's sequence
    /// killed) finishes at once: the window, when it lives, is hidden with its hooks, and the shadow and the layer
    /// are put as the end would put them.
    /// </remarks>
    private WindowSteps Hide(BaseWindow window, bool animated)
    {
        var waits = window.IsShadowWaitNewWindow;
        var started = false;
        var hidden = false;
        var steps = WindowSteps.Start(animated)
            .Then(DisableInterations)
            .Then(() =>
            {
                started = true;
                window.OnStartHide();
            })
            .Play(window.Hide, window.HideFast)
            .Then(() =>
            {
                hidden = true;
                window.OnHided();
            })
            .Then(window.CallHidedCallback);

        var stackEmpty = _windows.Count == 0;
        var newTop = TopWindow;
        _bannerRule.SetBannerAllowed(newTop?.IsShowBanner ?? true);
        var fadesOut = !waits && window.IsNeedShadow && (stackEmpty || newTop is { IsNeedShadow: false });
        if (fadesOut)
        {
            steps.Play(FadeUnusedShadowOut, () => SetShadowAlpha(0f));
        }

        if (!waits)
        {
            steps.Then(MoveShadowBelowTop);
            if (stackEmpty)
            {
                steps.Then(AfterLastHidden);
            }
        }

        steps.Then(EnableInterations);
        if (steps.Sequence is { } sequence)
        {
            sequence.OnComplete(() => OnHidedWindow());
            sequence.OnKill(() =>
            {
                if (!sequence.IsComplete)
                {
                    FinishKilledHide(window, started, hidden, fadesOut, waits, stackEmpty);
                }
            });
            _hideTween = sequence;
        }

        return steps;
    }

    /// <summary>The end of a hide sequence killed before it: what its remaining steps would have done, at once.</summary>
    private void FinishKilledHide(BaseWindow window, bool started, bool hidden, bool fadesOut, bool waits, bool stackEmpty)
    {
        // Killed because the manager's own objects are going away: nothing is left to put right.
        if (IsDestroyed || _shadow is { IsDestroyed: true } || _mainCanvas is { IsDestroyed: true })
        {
            return;
        }

        if (!hidden && window.IsAlive())
        {
            if (!started)
            {
                window.OnStartHide();
            }

            window.HideFast();
            window.OnHided();
            window.CallHidedCallback();
        }

        if (fadesOut && !IsShadowUsed())
        {
            SetShadowAlpha(0f);
        }

        if (!waits)
        {
            MoveShadowBelowTop();
            if (stackEmpty)
            {
                OnLastClosed();
            }
        }

        EnableInterations();
    }

    /// <summary>Whether the top window dims what lies beneath it.</summary>
    private bool IsShadowUsed() => TopWindow is { IsNeedShadow: true };

    /// <summary>The shadow's fade-out after a hide; it leaves the shadow alone while a window opened since uses it.</summary>
    private Tweener<float> FadeUnusedShadowOut()
    {
        var shadow = _shadow ?? throw new InvalidOperationException("[WindowsManager] the manager has no shadow graphic");
        return Tween.To(
            () => shadow.Color.A,
            a =>
            {
                if (!IsShadowUsed())
                {
                    shadow.SetAlpha(a);
                }
            },
            0f,
            SHADOW_FADE_IN_TIME).SetTarget(shadow);
    }

    private Tweener<float> FadeShadow(float alpha) =>
        (_shadow ?? throw new InvalidOperationException("[WindowsManager] the manager has no shadow graphic")).TweenFade(alpha, SHADOW_FADE_IN_TIME);

    private void SetShadowAlpha(float alpha) => _shadow?.SetAlpha(alpha);

    /// <summary>Puts the shadow and then the window above the current top.</summary>
    private void SortOnTop(BaseWindow window)
    {
        var top = TopOrder;
        if (_shadowCanvas is not null)
        {
            _shadowCanvas.SortingOrder = top + 1;
        }

        window.SortingOrder = top + 2;
    }

    private void MoveShadowBelowTop()
    {
        if (_shadowCanvas is not null)
        {
            _shadowCanvas.SortingOrder = TopOrder - 1;
        }
    }

    private void OnFirstOpened() => SetOpened(true);

    /// <summary>The layer off, unless a window was opened since the hide that calls it began.</summary>
    private void OnLastClosed()
    {
        if (TopWindow is null)
        {
            SetOpened(false);
        }
    }

    /// <summary>The layer goes off after the last window's hide, unless a window was shown while it hid: that one keeps the layer and its shadow.</summary>
    private void AfterLastHidden()
    {
        if (_windows.Count == 0)
        {
            OnLastClosed();
        }
        else if (TopWindow is { IsNeedShadow: true, IsShadowWaitNewWindow: false })
        {
            SetShadowAlpha(SHADOW_ALPHA);
        }
    }

    private void SetOpened(bool opened)
    {
        SetEnabled(_mainCanvas, opened);
        SetEnabled(_shadowCanvas, opened);
        SetEnabled(_mainRaycaster, opened);
        SetEnabled(_shadowRaycaster, opened);
    }

    private void DisableInterations()
    {
    }

    private void EnableInterations()
    {
    }
}
