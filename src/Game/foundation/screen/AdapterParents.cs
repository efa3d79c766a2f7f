using Engine;
using Engine.UI;

namespace Dravolt.Screen;

internal static class AdapterParents
{
    /// <summary>The rectangle of the nearest object above (or at) the adapter with the canvas's scaler, else of its root canvas.</summary>
    public static RectTransform? FindRootRect(Component adapter)
    {
        if (adapter.GetComponentInParent<CanvasScaler>() is { } scaler)
        {
            return scaler.RectTransform;
        }

        return adapter.GetComponentInParent<Canvas>()?.RootCanvas.RectTransform;
    }
}
