using System.Numerics;

namespace Engine.UI;

public enum ScrollbarDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A handle that slides along its parent rect: <see cref="Size"/> is the handle's share of the track (the visible
/// part of a scroll view) and <see cref="Value"/> (0..1) where it sits. It drives the handle's anchors; dragging the
/// handle or pressing the track moves it and raises <see cref="OnValueChanged"/>. A <see cref="ScrollRect"/> keeps
/// its scrollbars in step with its content.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    [Cloned]
    private float _value;
    private float _size = 0.2f;
    private int _steps;
    private ScrollbarDirection _direction;
    private RectTransform? _handleRect;
    private readonly HandleDrag _drag = new();

    public UiEvent<float> OnValueChanged { get; } = new();

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public ScrollbarDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>The handle's share of the track, 0..1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            var size = Math.Clamp(value, 0f, 1f);
            if (size != _size)
            {
                _size = size;
                UpdateVisuals();
            }
        }
    }

    /// <summary>Stops the value may take (2 or more), or 0 for any value.</summary>
    public int NumberOfSteps
    {
        get => _steps;
        set
        {
            _steps = Math.Max(0, value);
            Set(_value, notify: IsActiveAndEnabled);
        }
    }

    /// <summary>Where the handle sits, 0..1 (0: start of <see cref="Direction"/>).</summary>
    [NotCloned]
    public float Value
    {
        get => Step(_value);
        set => Set(value, notify: true);
    }

    private int Axis => _direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }

        // The handle keeps the point where it was grabbed; a press on the track brings the handle under the pointer.
        if (_handleRect?.Parent is RectTransform track && _drag.Press(track, _handleRect, Axis, eventData.Position))
        {
            return;
        }

        SetFromPointer(eventData.Position);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (IsActiveAndEnabled && IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected internal override void OnRectTransformDimensionsChange() => UpdateVisuals();

    private float Step(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        return _steps > 1 ? MathF.Round(value * (_steps - 1)) / (_steps - 1) : value;
    }

    private void Set(float value, bool notify)
    {
        var stepped = Step(value);
        var old = Value;
        _value = stepped;
        if (stepped == old)
        {
            return;
        }

        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(stepped);
        }
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        if (_handleRect?.Parent is RectTransform track && _drag.ValueAt(track, Axis, _size, Reversed, canvasPoint) is { } t)
        {
            Value = t;
        }
    }

    private void UpdateVisuals()
    {
        if (_handleRect is not { IsDestroyed: false } handle)
        {
            return;
        }

        var start = Value * (1f - _size);
        var axis = Axis;
        var (lo, hi) = Reversed ? (1f - start - _size, 1f - start) : (start, start + _size);
        handle.AnchorMin = axis == 0 ? new Vector2(lo, 0f) : new Vector2(0f, lo);
        handle.AnchorMax = axis == 0 ? new Vector2(hi, 1f) : new Vector2(1f, hi);
    }
}
