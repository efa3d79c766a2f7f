using Engine.UI;

namespace Dravolt.Screen;

/// <summary>
/// Sits on the root canvas and lays out again every adapter registered with it when the canvas changes size or the
/// screen's metrics change: the banner areas first, then the safe areas, each in registration order, then
/// <see cref="OnDimensionsChanged"/>.
/// </summary>
public sealed class CanvasListener : UIBehaviour
{
    private readonly List<ABannerArea> _bannerAreas = [];
    private readonly List<ASafeArea> _safeAreas = [];

    /// <summary>After the registered adapters were laid out again.</summary>
    public event Action OnDimensionsChanged = delegate { };

    public void Add(ABannerArea bannerArea) => _bannerAreas.Add(bannerArea);

    public void Add(ASafeArea safeArea) => _safeAreas.Add(safeArea);

    public void Remove(ABannerArea bannerArea) => _bannerAreas.Remove(bannerArea);

    public void Remove(ASafeArea safeArea) => _safeAreas.Remove(safeArea);

    protected override void Awake() => Screen.OnMetricsChanged += DimensionsChanged;

    protected override void OnDestroy() => Screen.OnMetricsChanged -= DimensionsChanged;

    protected override void OnRectTransformDimensionsChange() => DimensionsChanged();

    private void DimensionsChanged()
    {
        // An adapter may destroy another from its update; the one destroyed is skipped.
        foreach (var bannerArea in _bannerAreas.ToArray())
        {
            if (!bannerArea.IsDestroyed)
            {
                bannerArea.UpdateBannerArea();
            }
        }

        foreach (var safeArea in _safeAreas.ToArray())
        {
            if (!safeArea.IsDestroyed)
            {
                safeArea.UpdateSafeArea();
            }
        }

        OnDimensionsChanged.Invoke();
    }
}
