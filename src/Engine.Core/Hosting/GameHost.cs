using Engine.Assets;
using Engine.Logging;
using Engine.Platform;
using Engine.Rendering;
using Engine.Routines;
using Engine.Storage;
using Engine.Threading;
using Engine.Tweens;

namespace Engine;

/// <summary>
/// Runs the game: owns the scenes, the frame loop, time, the main-thread queue and the plug-in systems. One host is
/// current at a time (<see cref="Current"/>); the static facades (<see cref="Time"/>, <see cref="SceneManager"/>,
/// <see cref="Application"/>, <see cref="Tasks"/>) route to it.
/// </summary>
/// <remarks>
/// One frame (<see cref="RunFrame"/>), in order: time step; input (backend poll, focus and pause changes, quit
/// request, <see cref="FrameStage.Input"/> systems); main-thread queue and synchronisation-context drain, frame waits
/// of <see cref="Tasks"/>; pending scene loads; Start of components not yet started; Update, invokes and
/// <see cref="FrameStage.Update"/> systems; LateUpdate and <see cref="FrameStage.LateUpdate"/> systems; routines;
/// <see cref="FrameStage.Animation"/> systems; deferred destroys; <see cref="FrameStage.Layout"/> systems; draw
/// (<see cref="FrameStage.Draw"/> systems between BeginFrame and EndFrame); end-of-frame routines and
/// <see cref="FrameStage.EndOfFrame"/> systems; deferred destroys; present; quit when asked. The constructor installs
/// the engine's services (<see cref="EngineServices.Install"/>); their systems run first in their stages.
/// </remarks>
public sealed class GameHost : IDisposable
{
    private const int PlugInRank = int.MaxValue;

    private static GameHost? _current;

    private readonly IFrameSystem[][] _systems;
    private readonly int[][] _ranks;
    private readonly int _mainThreadId;
    private readonly SynchronizationContext? _previousContext;
    private readonly ISettingsStore _previousSettings;
    private readonly TweenManager _previousTweens;
    private readonly AssetRegistry? _previousAssets;
    private readonly IRandomSource _previousRandom;
    private bool _inFrame;
    private bool _disposed;

    public GameHost(GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        ArgumentNullException.ThrowIfNull(options.Clock);
        ArgumentNullException.ThrowIfNull(options.WallClock);
        if (Interlocked.CompareExchange(ref _current, this, null) is not null)
        {
            throw new InvalidOperationException("Another GameHost is current; dispose it before creating a new one.");
        }

        try
        {
            Options = options;
            Backend = options.Backend;
            Services = options.Services;
            ClearColor = options.ClearColor;
            Time = new FrameTime(options.Clock, options.WallClock);
            _systems = new IFrameSystem[Enum.GetValues<FrameStage>().Length][];
            _ranks = new int[_systems.Length][];
            for (var i = 0; i < _systems.Length; i++)
            {
                _systems[i] = [];
                _ranks[i] = [];
            }

            _mainThreadId = Environment.CurrentManagedThreadId;
            MainThreadContext = new MainThreadContext(MainThreadQueue, _mainThreadId);
            _previousContext = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(MainThreadContext);

            Lifecycle = new LifecycleScheduler(this);
            Routines = new RoutineScheduler(Time);
            Waits = new FrameWaits(Time);
            Scenes = new SceneService(this, options.InitialSceneName);

            // The engine's static facades route to this host's services while it is current.
            _previousSettings = Prefs.Store;
            _previousTweens = TweenManager.Default;
            _previousAssets = Resources.Current;
            _previousRandom = RandomSource.Current;
            Settings = options.Settings ?? new MemorySettingsStore();
            Prefs.Store = Settings;
            Tweens = new TweenManager();
            TweenManager.Default = Tweens;
            Assets = new AssetRegistry(MainThreadQueue, options.ResourcesRoot);
            Resources.Current = Assets;
            if (options.Random is not null)
            {
                RandomSource.Current = options.Random;
            }

            IsFocused = Backend?.IsFocused ?? true;
            IsPaused = Backend?.IsMinimized ?? false;

            // Whatever static state an earlier host left behind is gone before this one runs a frame.
            HostState.ResetAll();

            // The engine's own services, in their fixed order, before any component can need one.
            EngineServices.Install(this);
        }
        catch
        {
            Interlocked.CompareExchange(ref _current, null, this);
            throw;
        }
    }

    /// <summary>Raised on a pause change (true: paused), after the components' OnApplicationPause.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised on a focus change (true: has focus), after the components' OnApplicationFocus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised once when the game quits, after the components' OnApplicationQuit; stores save here.</summary>
    public event Action? Quitting;

    /// <summary>The host that the static facades use, or null when none is running.</summary>
    public static GameHost? Current => Volatile.Read(ref _current);

    public GameHostOptions Options { get; }

    public FrameTime Time { get; }

    public IPlatformBackend? Backend { get; }

    public ServiceBag Services { get; }

    public SceneService Scenes { get; }

    /// <summary>The settings store behind <see cref="Prefs"/>.</summary>
    public ISettingsStore Settings { get; }

    /// <summary>The tween manager that the animation stage advances; <see cref="TweenManager.Default"/> while current.</summary>
    public TweenManager Tweens { get; }

    /// <summary>The named assets behind <see cref="Resources"/>.</summary>
    public AssetRegistry Assets { get; }

    /// <summary>Actions that any thread may add; the host drains them once per frame on the main thread.</summary>
    public MainThreadQueue MainThreadQueue { get; } = new();

    /// <summary>The context installed on the main thread; awaits started there resume there in a later frame.</summary>
    public MainThreadContext MainThreadContext { get; }

    public Color ClearColor { get; set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; }

    /// <summary>True once <see cref="Quit"/> was called; the loop ends after the current frame.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>True once the quit notifications ran; <see cref="Run"/> has ended or is about to.</summary>
    public bool HasQuit { get; private set; }

    internal LifecycleScheduler Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal FrameWaits Waits { get; }

    /// <summary>The current host, or an exception that says how to get one.</summary>
    public static GameHost RequireCurrent() =>
        Current ?? throw new InvalidOperationException(
            "No GameHost is running: create a GameHost (or a HeadlessHost in tests) before using the engine.");

    /// <summary>Adds a system to its stage, after the systems already there (the engine's own run first, see <see cref="EngineSystem"/>).</summary>
    public void AddSystem(IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        Insert(system, PlugInRank);
    }

    /// <summary>Adds a delegate as a system of the given stage; the returned system can be removed.</summary>
    public IFrameSystem AddSystem(FrameStage stage, Action<FrameContext> run)
    {
        var system = new DelegateFrameSystem(stage, run);
        AddSystem(system);
        return system;
    }

    public bool RemoveSystem(IFrameSystem system)
    {
        EnsureMainThread();
        var stage = (int)system.Stage;
        var systems = _systems[stage];
        var ranks = _ranks[stage];
        var kept = new List<IFrameSystem>(systems.Length);
        var keptRanks = new List<int>(systems.Length);
        for (var i = 0; i < systems.Length; i++)
        {
            if (!ReferenceEquals(systems[i], system))
            {
                kept.Add(systems[i]);
                keptRanks.Add(ranks[i]);
            }
        }

        _systems[stage] = [.. kept];
        _ranks[stage] = [.. keptRanks];
        return kept.Count != systems.Length;
    }

    /// <summary>Which engine system <paramref name="system"/> is on this host, or null for a plug-in system.</summary>
    public EngineSystem? EngineSystemOf(IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var stage = (int)system.Stage;
        var index = Array.FindIndex(_systems[stage], s => ReferenceEquals(s, system));
        return index >= 0 && _ranks[stage][index] != PlugInRank ? (EngineSystem)_ranks[stage][index] : null;
    }

    /// <summary>The systems of one stage, in the order they run.</summary>
    public IReadOnlyList<IFrameSystem> GetSystems(FrameStage stage) => _systems[(int)stage];

    /// <summary>Asks the loop to end after the current frame.</summary>
    public void Quit() => IsQuitRequested = true;

    /// <summary>Runs frames until the game quits; the backend paces them (vsync).</summary>
    public void Run()
    {
        while (!HasQuit)
        {
            RunFrame();
        }
    }

    /// <summary>Runs one frame.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        EnsureMainThread();
        if (_inFrame)
        {
            throw new InvalidOperationException("RunFrame was called from inside a frame.");
        }

        _inFrame = true;
        try
        {
            Time.BeginFrame();

            if (Backend is not null)
            {
                Backend.PollEvents();
                ApplyApplicationState(Backend.IsFocused, Backend.IsMinimized);
                if (Backend.QuitRequested)
                {
                    Quit();
                }
            }

            RunStage(FrameStage.Input, null);

            MainThreadQueue.Drain();
            Waits.Pump();
            Scenes.ProcessPending();

            Lifecycle.RunStarts();
            Lifecycle.RunUpdates();
            Lifecycle.RunInvokes();
            RunStage(FrameStage.Update, null);
            Lifecycle.RunLateUpdates();
            RunStage(FrameStage.LateUpdate, null);

            Routines.RunFrame();
            Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
            RunStage(FrameStage.Animation, null);
            Lifecycle.FlushDestroys();
            RunStage(FrameStage.Layout, null);

            if (Backend is not null)
            {
                var renderer = Backend.Renderer;
                renderer.BeginFrame(ClearColor);
                try
                {
                    RunStage(FrameStage.Draw, renderer);
                }
                finally
                {
                    renderer.EndFrame();
                }
            }

            Routines.RunEndOfFrame();
            RunStage(FrameStage.EndOfFrame, null);
            Lifecycle.FlushDestroys();

            Backend?.Present();

            if (IsQuitRequested && !HasQuit)
            {
                RaiseQuit();
            }
        }
        finally
        {
            _inFrame = false;
        }
    }

    /// <summary>Destroys every object, restores the thread's previous context, disposes the backend and stops being current.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        if (_inFrame)
        {
            throw new InvalidOperationException("A GameHost cannot be disposed from inside its own frame.");
        }

        try
        {
            Scenes.DestroyEverything();
        }
        finally
        {
            _disposed = true;
            HostState.ResetAll();
            if (IsMainThread && ReferenceEquals(SynchronizationContext.Current, MainThreadContext))
            {
                SynchronizationContext.SetSynchronizationContext(_previousContext);
            }

            Prefs.Store = _previousSettings;
            TweenManager.Default = _previousTweens;
            Resources.Current = _previousAssets;
            RandomSource.Current = _previousRandom;
            Interlocked.CompareExchange(ref _current, null, this);
            Backend?.Dispose();
        }
    }

    /// <summary>Puts one of the engine's systems in its place of <see cref="EngineServices.Order"/>, ahead of plug-in systems.</summary>
    internal void AddEngineSystem(EngineSystem slot, IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (system.Stage != EngineServices.StageOf(slot))
        {
            throw new ArgumentException($"{slot} runs in the {EngineServices.StageOf(slot)} stage, not in {system.Stage}.", nameof(system));
        }

        if (Array.IndexOf(_ranks[(int)system.Stage], (int)slot) >= 0)
        {
            throw new InvalidOperationException($"The engine system {slot} is already installed.");
        }

        Insert(system, (int)slot);
    }

    internal void EnsureMainThread()
    {
        if (!IsMainThread)
        {
            throw new InvalidOperationException(
                "Scene objects, routines and frame waits are main-thread only; hand work over with GameHost.MainThreadQueue.");
        }
    }

    /// <summary>Runs a callback, logging an exception with the source's name instead of letting it end the frame.</summary>
    internal static void Guard(Action action, string source)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[{source}] {e.Message}");
        }
    }

    /// <summary>Raises an event handler by handler, so that one failing handler does not keep the others from running.</summary>
    internal static void RaiseEach<T>(Action<T>? handlers, T value, string source)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            Guard(() => ((Action<T>)handler)(value), source);
        }
    }

    internal static void RaiseEach(Action? handlers, string source)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            Guard((Action)handler, source);
        }
    }

    private void ApplyApplicationState(bool focused, bool minimized)
    {
        // Losing focus comes before a pause and a resume before regaining focus, as on a phone.
        if (minimized && !IsPaused)
        {
            SetFocus(focused);
            SetPause(true);
        }
        else
        {
            SetPause(minimized);
            SetFocus(focused);
        }
    }

    private void SetPause(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }

        IsPaused = paused;
        Lifecycle.Broadcast(ComponentHook.OnApplicationPause, paused);
        RaiseEach(PauseChanged, paused, "Application");
    }

    private void SetFocus(bool focused)
    {
        if (focused == IsFocused)
        {
            return;
        }

        IsFocused = focused;
        Lifecycle.Broadcast(ComponentHook.OnApplicationFocus, focused);
        RaiseEach(FocusChanged, focused, "Application");
    }

    private void RaiseQuit()
    {
        HasQuit = true;
        Lifecycle.Broadcast(ComponentHook.OnApplicationQuit, false);
        RaiseEach(Quitting, "Application");
        Guard(Settings.Save, "Prefs");
    }

    // Engine systems rank by their place in EngineSystem, plug-in systems after them in the order they were added.
    private void Insert(IFrameSystem system, int rank)
    {
        EnsureMainThread();
        var stage = (int)system.Stage;
        var systems = _systems[stage];
        var ranks = _ranks[stage];
        var index = Array.FindIndex(ranks, r => r > rank);
        if (index < 0)
        {
            index = ranks.Length;
        }

        _systems[stage] = [.. systems[..index], system, .. systems[index..]];
        _ranks[stage] = [.. ranks[..index], rank, .. ranks[index..]];
    }

    private void RunStage(FrameStage stage, IRenderer? renderer)
    {
        var systems = _systems[(int)stage];
        if (systems.Length == 0)
        {
            return;
        }

        var context = new FrameContext(this, stage, renderer);
        foreach (var system in systems)
        {
            try
            {
                system.Run(context);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[{system.GetType().Name}] {stage} system failed: {e.Message}");
            }
        }
    }
}
