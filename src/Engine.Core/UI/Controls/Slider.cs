using System.Numerics;

namespace Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> that the player sets by pressing or dragging
/// along the slider. It drives the anchors of <see cref="FillRect"/> (from the start to the value; a filled image
/// gets its fill amount instead) and of <see cref="HandleRect"/> (at the value) along <see cref="Direction"/>;
/// presses are read in the handle's parent rect (else the fill's). Dragging starts at once, without a threshold.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [Cloned]
    private float _value;
    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private readonly HandleDrag _drag = new();

    public UiEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => _min;
        set
        {
            var before = Value;
            _min = value;
            RangeChanged(before);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            var before = Value;
            _max = value;
            RangeChanged(before);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            var before = Value;
            _wholeNumbers = value;
            RangeChanged(before);
        }
    }

    /// <summary>The value, kept between the bounds (and whole when asked); setting it raises <see cref="OnValueChanged"/> when it changes.</summary>
    [NotCloned]
    public float Value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    [NotCloned]
    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-6f ? 0f : Math.Clamp((Value - _min) / (_max - _min), 0f, 1f);
        set => Value = float.Lerp(_min, _max, Math.Clamp(value, 0f, 1f));
    }

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>The rect presses are read in: the handle's parent, else the fill's.</summary>
    private RectTransform? TrackArea => _handleRect?.Parent as RectTransform ?? _fillRect?.Parent as RectTransform;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }

        // Grabbing the handle keeps it where it was grabbed; a press elsewhere moves it under the pointer.
        if (TrackArea is { } area)
        {
            _drag.Press(area, _handleRect, Axis, eventData.Position);
        }

        SetFromPointer(eventData.Position);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (IsActiveAndEnabled && IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected internal override void OnRectTransformDimensionsChange() => UpdateVisuals();

    private float Clamp(float value)
    {
        var (lo, hi) = _min <= _max ? (_min, _max) : (_max, _min);
        value = Math.Clamp(value, lo, hi);
        return _wholeNumbers ? MathF.Round(value) : value;
    }

    /// <summary>After a bound changed: the value follows it (raw values stay while the slider is not live, as during a clone).</summary>
    private void RangeChanged(float before)
    {
        UpdateVisuals();
        if (IsActiveAndEnabled && Value != before)
        {
            _value = Value;
            OnValueChanged.Invoke(_value);
        }
    }

    private void Set(float value, bool notify)
    {
        var clamped = Clamp(value);
        var old = Value;
        _value = clamped;
        if (clamped == old)
        {
            return;
        }

        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(clamped);
        }
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        if (TrackArea is { } area && _drag.ValueAt(area, Axis, 0f, Reversed, canvasPoint) is { } t)
        {
            NormalizedValue = t;
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (_fillRect is { IsDestroyed: false } fill)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (fill.GameObject.GetComponent<Image>() is { Type: ImageType.Filled } image)
            {
                image.FillAmount = n;
            }
            else if (Reversed)
            {
                min = Along(min, axis, 1f - n);
            }
            else
            {
                max = Along(max, axis, n);
            }

            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }

        if (_handleRect is { IsDestroyed: false } handle)
        {
            var at = Reversed ? 1f - n : n;
            handle.AnchorMin = Along(Vector2.Zero, axis, at);
            handle.AnchorMax = Along(Vector2.One, axis, at);
        }
    }

    private static Vector2 Along(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
