using System.Numerics;
using Engine.Input;
using Engine.Logging;

namespace Engine.UI;

/// <summary>
/// Routes the player's pointer and back key to the UI of one host: an <see cref="FrameStage.Input"/> system that
/// reads the backend's <see cref="InputFrame"/> right after the poll, hit-tests each pointer event with
/// <see cref="UiRaycast"/> (front to back: sorting orders, masks, canvas groups and raycast targets decide) and
/// calls the handler interfaces of the hit object or its nearest ancestor that handles them.
/// </summary>
/// <remarks>
/// <para>Events are handled in the order they happened, so a press and a release within one frame make a click.
/// A press goes to the nearest pointer-down handler; its release goes to the same element wherever the pointer is,
/// and makes a click when the nearest click handler under the release is the one under the press. Enter and exit
/// follow the pointer, during a press too. A press under a drag handler starts a drag once the pointer has moved
/// <see cref="DragThreshold"/> from where it went down: the drag handler gets begin, drag and end, the click is
/// cancelled and the pressed element (when it is not the drag handler) gets its release at once. Escape raises
/// <see cref="BackPressed"/> once per press (key repeats do not count).</para>
/// <para>Every host installs it when it is made (<see cref="EngineServices.Install"/>); it lives in the host's
/// <see cref="GameHost.Services"/>.</para>
/// </remarks>
public sealed class EventSystem
{
    /// <summary>The drag threshold in canvas units at the 1080-unit-wide reference canvas.</summary>
    public const float DefaultDragThreshold = 10f;

    private readonly GameHost _host;
    private readonly List<RaycastResult> _hits = [];
    private readonly List<GameObject> _chain = [];
    private bool _enabled = true;
    private bool _hasPosition;
    private int _downFrame = -1;
    private bool _escapeHeld;
    private GameObject? _selected;
    private bool _selecting;
    private GameObject? _lastClicked;
    private float _dragThreshold = DefaultDragThreshold;

    private EventSystem(GameHost host)
    {
        _host = host;
        Pointer = new PointerEventData(this);
    }

    /// <summary>Raised once per Escape press: the back action (close the top popup, go back a screen).</summary>
    public event Action? BackPressed;

    /// <summary>Raised on every press before any handler sees it (the data names the hit object as <see cref="PointerEventData.RawPointerPress"/>).</summary>
    public event Action<PointerEventData>? PointerPressed;

    /// <summary>The event system of the current host.</summary>
    public static EventSystem Current => For(GameHost.RequireCurrent());

    /// <summary>The one pointer's state.</summary>
    public PointerEventData Pointer { get; }

    /// <summary>Off: no pointer or back events are delivered; switching off mid-press releases the press (no click).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!value)
            {
                CancelPointer();
            }
        }
    }

    /// <summary>How far (canvas units) a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold
    {
        get => _dragThreshold;
        set => _dragThreshold = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The drag threshold is 0 or more.");
    }

    /// <summary>The longest gap (unscaled seconds) between clicks that still counts them as a double click.</summary>
    public float MultiClickInterval { get; set; } = 0.3f;

    /// <summary>True when a press arrived in this frame's input.</summary>
    public bool PointerWentDownThisFrame => _downFrame == _host.Time.FrameCount;

    /// <summary>The object hit by the last press (null when it hit no UI); see <see cref="PointerWentDownThisFrame"/>.</summary>
    public GameObject? PointerDownObject { get; private set; }

    /// <summary>Where the last press happened.</summary>
    public Vector2 PointerDownPosition { get; private set; }

    /// <summary>Whether the pointer is held down.</summary>
    public bool IsPointerHeld => Pointer.IsPressed;

    /// <summary>Where the pointer is, or null when it is not over the canvas.</summary>
    public Vector2? PointerPosition => _host.Backend is { } backend ? backend.Input.PointerPosition : _hasPosition ? Pointer.Position : null;

    /// <summary>Whether a UI raycast target is under the pointer now.</summary>
    public bool IsPointerOverUi => ObjectUnderPointer is not null;

    /// <summary>The front raycast target under the pointer now, or null.</summary>
    public GameObject? ObjectUnderPointer => PointerPosition is { } p ? Raycast(p)?.GameObject : null;

    /// <summary>The selected object (the last selectable pressed); a press on anything else clears it.</summary>
    public GameObject? CurrentSelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>Installs the engine's services on a host (see <see cref="EngineServices.Install"/>) and returns its event system.</summary>
    public static EventSystem Install(GameHost host)
    {
        EngineServices.Install(host);
        return For(host);
    }

    /// <summary>The host's event system, which the host installed when it was made.</summary>
    /// <exception cref="InvalidOperationException">The host has none (<see cref="EngineServices.Install"/> did not run).</exception>
    public static EventSystem For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.TryGet<EventSystem>(out var system)
            ? system
            : throw new InvalidOperationException(EngineServices.Missing(nameof(EventSystem)));
    }

    /// <summary>Makes the host's event system and puts its input system in its place.</summary>
    internal static EventSystem Create(GameHost host)
    {
        var system = new EventSystem(host);
        host.Services.Add(system);
        host.AddEngineSystem(EngineSystem.UiInput, new DelegateFrameSystem(FrameStage.Input, system.RunInputStage));
        return system;
    }

    /// <summary>Selects an object: the old one gets <see cref="IDeselectHandler.OnDeselect"/>, the new one <see cref="ISelectHandler.OnSelect"/>.</summary>
    public void SetSelectedGameObject(GameObject? selected)
    {
        if (_selecting || ReferenceEquals(selected, CurrentSelectedGameObject))
        {
            return;
        }

        _selecting = true;
        try
        {
            var old = CurrentSelectedGameObject;
            _selected = selected;
            UiEvents.Execute(old, Pointer, UiEventCalls.Deselect);
            UiEvents.Execute(selected, Pointer, UiEventCalls.Select);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Ends the current press as if the pointer had been released nowhere: release, end of drag, no click.</summary>
    public void CancelPointer()
    {
        var data = Pointer;
        if (data.IsPressed)
        {
            data.EligibleForClick = false;
            FinishPress(data);
        }

        UpdateHover(null);
    }

    /// <summary>Handles one frame's input; the input stage calls it with the backend's frame.</summary>
    internal void Process(InputFrame input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var escapes = CountBackPresses(input);
        if (!_enabled)
        {
            return;
        }

        var events = input.PointerEvents;
        var count = events.Count;
        for (var i = 0; i < count && i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    Press(e.Position);
                    break;
                case PointerEventKind.Up:
                    Release(e.Position);
                    break;
                default:
                    MoveTo(e.Position);
                    break;
            }
        }

        if (input.PointerPosition is { } now)
        {
            // Also without events: what lies under a still pointer may have changed.
            if (count == 0 || now != Pointer.Position || !_hasPosition)
            {
                MoveTo(now);
            }
        }
        else if (!Pointer.IsPressed)
        {
            UpdateHover(null);
        }

        if (input.Scroll != Vector2.Zero && _hasPosition)
        {
            Scroll(input.Scroll);
        }

        for (var i = 0; i < escapes; i++)
        {
            RaiseBack();
        }
    }

    private void RunInputStage(FrameContext frame)
    {
        if (frame.Host.Backend?.Input is { } input)
        {
            Process(input);
        }
    }

    private int CountBackPresses(InputFrame input)
    {
        var presses = 0;
        var keys = input.KeysPressed;
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] == Key.Escape)
            {
                presses++;
            }
        }

        // A key held since the last frame and still held reports repeats, not new presses.
        var held = input.IsKeyHeld(Key.Escape);
        if (_escapeHeld && held && presses > 0)
        {
            presses--;
        }

        _escapeHeld = held;
        return presses;
    }

    private void RaiseBack()
    {
        if (BackPressed is not { } handlers)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[EventSystem] A back handler failed: {e.Message}");
            }
        }
    }

    private RaycastResult? Raycast(Vector2 point)
    {
        UiSystem.For(_host).RaycastAll(point, _hits);
        return _hits.Count > 0 ? _hits[0] : null;
    }

    /// <summary>Moves the pointer: new hit, enter and exit, and drag when pressed.</summary>
    private void MoveTo(Vector2 position)
    {
        var data = Pointer;
        data.Delta = _hasPosition ? position - data.Position : Vector2.Zero;
        data.Position = position;
        _hasPosition = true;
        data.PointerCurrentRaycast = Raycast(position);
        UpdateHover(data.PointerCurrentRaycast?.GameObject);
        if (data.IsPressed)
        {
            Drag(data);
        }
    }

    private void Press(Vector2 position)
    {
        var data = Pointer;
        if (data.IsPressed)
        {
            // A press without the release before it: release there first.
            Release(position);
        }

        MoveTo(position);
        data.Delta = Vector2.Zero;
        data.PressPosition = position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        data.EligibleForClick = true;
        data.IsDragging = false;
        data.UseDragThreshold = true;
        data.IsPressed = true;
        var hit = data.PointerCurrentRaycast?.GameObject;
        data.RawPointerPress = hit;
        _downFrame = _host.Time.FrameCount;
        PointerDownObject = hit;
        PointerDownPosition = position;
        RaisePressed(data);

        if (!ReferenceEquals(UiEvents.GetEventHandler<ISelectHandler>(hit), CurrentSelectedGameObject))
        {
            SetSelectedGameObject(null);
        }

        data.PointerPress = UiEvents.ExecuteHierarchy(hit, data, UiEventCalls.Down) ??
            UiEvents.GetEventHandler<IPointerClickHandler>(hit) ??
            UiEvents.GetEventHandler<IPointerUpHandler>(hit);
        data.PointerDrag = UiEvents.GetEventHandler<IDragHandler>(hit);
        if (data.PointerDrag is not null)
        {
            UiEvents.Execute(data.PointerDrag, data, UiEventCalls.InitializeDrag);
        }
    }

    private void Release(Vector2 position)
    {
        var data = Pointer;
        if (!data.IsPressed)
        {
            return;
        }

        MoveTo(position);
        FinishPress(data);
    }

    /// <summary>Release, click and end of drag, then forgets the press.</summary>
    private void FinishPress(PointerEventData data)
    {
        var raw = data.RawPointerPress;
        UiEvents.ExecuteHierarchy(data.PointerPress, data, UiEventCalls.Up);
        if (data.EligibleForClick && raw is not null)
        {
            var clickTarget = UiEvents.GetEventHandler<IPointerClickHandler>(raw);
            var under = UiEvents.GetEventHandler<IPointerClickHandler>(data.PointerCurrentRaycast?.GameObject);
            if (clickTarget is not null && ReferenceEquals(clickTarget, under))
            {
                var now = _host.Time.UnscaledTime;
                data.ClickCount = ReferenceEquals(clickTarget, _lastClicked) && now - data.ClickTime <= MultiClickInterval ? data.ClickCount + 1 : 1;
                data.ClickTime = now;
                _lastClicked = clickTarget;
                UiEvents.Execute(clickTarget, data, UiEventCalls.Click);
            }
        }

        data.EligibleForClick = false;
        data.IsPressed = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        var drag = data.PointerDrag;
        var dragging = data.IsDragging;
        data.PointerDrag = null;
        data.IsDragging = false;
        if (dragging && drag is not null)
        {
            UiEvents.Execute(drag, data, UiEventCalls.EndDrag);
        }
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.IsPointerMoving)
        {
            return;
        }

        if (!data.IsDragging &&
            (!data.UseDragThreshold || Vector2.Distance(data.PressPosition, data.Position) >= _dragThreshold))
        {
            data.IsDragging = true;
            data.EligibleForClick = false;
            UiEvents.Execute(data.PointerDrag, data, UiEventCalls.BeginDrag);
        }

        if (!data.IsDragging || data.PointerDrag is null)
        {
            return;
        }

        if (data.PointerPress is { } pressed && !ReferenceEquals(pressed, data.PointerDrag))
        {
            // The drag takes the pointer over: the pressed element is released now.
            data.PointerPress = null;
            data.RawPointerPress = null;
            UiEvents.ExecuteHierarchy(pressed, data, UiEventCalls.Up);
        }

        UiEvents.Execute(data.PointerDrag, data, UiEventCalls.Drag);
    }

    private void Scroll(Vector2 delta)
    {
        var data = Pointer;
        data.ScrollDelta = delta;
        try
        {
            UiEvents.ExecuteHierarchy(data.PointerCurrentRaycast?.GameObject, data, UiEventCalls.Scroll);
        }
        finally
        {
            data.ScrollDelta = Vector2.Zero;
        }
    }

    /// <summary>Exits the objects the pointer left and enters the ones it came onto, each from the deepest up.</summary>
    private void UpdateHover(GameObject? target)
    {
        var data = Pointer;
        var hovered = data.HoveredList;
        if (ReferenceEquals(target, data.PointerEnter) && (target is null || hovered.Count > 0))
        {
            return;
        }

        _chain.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            _chain.Add(t.GameObject);
        }

        // Handlers may move the pointer again (a popup that cancels it), so they run over copies.
        var exits = Except(hovered, _chain);
        var enters = Except(_chain, hovered);
        data.PointerEnter = target;
        hovered.Clear();
        hovered.AddRange(_chain);
        foreach (var go in exits)
        {
            if (!go.IsDestroyed)
            {
                UiEvents.Execute(go, data, UiEventCalls.Exit);
            }
        }

        foreach (var go in enters)
        {
            UiEvents.Execute(go, data, UiEventCalls.Enter);
        }
    }

    // Kept out of UpdateHover: a lambda capturing its locals would allocate on every call, also on the early return.
    private static GameObject[] Except(List<GameObject> items, List<GameObject> without)
    {
        var count = 0;
        foreach (var go in items)
        {
            if (!without.Contains(go))
            {
                count++;
            }
        }

        if (count == 0)
        {
            return [];
        }

        var result = new GameObject[count];
        var i = 0;
        foreach (var go in items)
        {
            if (!without.Contains(go))
            {
                result[i++] = go;
            }
        }

        return result;
    }

    private void RaisePressed(PointerEventData data)
    {
        if (PointerPressed is not { } handlers)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<PointerEventData>)handler)(data);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[EventSystem] A press handler failed: {e.Message}");
            }
        }
    }
}
