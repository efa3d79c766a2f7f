using Engine;

namespace Dravolt.Screen;

/// <summary>
/// Keeps one rectangle clear of the screen's top or bottom inset. The rectangle's size delta and anchored position
/// when the adapter was created are its origin, so applying the same insets again changes nothing.
/// </summary>
public abstract class ASafeArea : AScreenAreaAdapter
{
    /// <summary>Applies the screen's insets, in units of the root canvas; nothing without a root rectangle.</summary>
    public void UpdateSafeArea()
    {
        if (!RootRect.IsAlive())
        {
            return;
        }

        var rootHeight = RootRect.Rect.Height;
        var screenHeight = Screen.ScreenHeight;
        if (rootHeight <= 0f || screenHeight <= 0f)
        {
            return;
        }

        var scale = screenHeight / rootHeight;
        var bottom = Screen.BottomOffset / scale;
        var top = Screen.TopOffset / scale;
        ApplySafeArea(bottom, top);
        RaiseUpdated();
    }

    /// <param name="bottom">The bottom inset in canvas units.</param>
    /// <param name="top">The top inset in canvas units.</param>
    protected abstract void ApplySafeArea(float bottom, float top);

    protected override void Start()
    {
        FindParents();

        UpdateSafeArea();
    }

    protected override void Register(CanvasListener listener) => listener.Add(this);

    protected override void OnDestroy() => CanvasListener?.Remove(this);
}
