using Engine;
using Engine.UI;

/// <summary>Sits on a scroll view's viewport and tells when the viewport's size changed.</summary>
public class DimensionEvents : Component
{
    private RectTransform? _rect;

    /// <summary>Raised with <see cref="GetRect"/> after the rectangle's size changed.</summary>
    public event Action<RectTransform> OnDimensionsChange = _ => { };

    /// <summary>This object's rectangle, looked up on the first read and kept.</summary>
    public RectTransform GetRect => _rect ??= Transform as RectTransform
        ?? throw new InvalidOperationException($"[DimensionEvents] {Name} has no RectTransform");

    protected override void OnEnable() => GetRect.DimensionsChanged += RaiseDimensionsChange;

    protected override void OnDisable()
    {
        if (_rect is not null)
        {
            _rect.DimensionsChanged -= RaiseDimensionsChange;
        }
    }

    private void RaiseDimensionsChange(RectTransform _) => OnDimensionsChange(GetRect);
}
