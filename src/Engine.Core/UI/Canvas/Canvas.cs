using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A surface the UI draws on. A root canvas (no enabled canvas above it) covers the renderer's canvas: its rect is
/// the screen size divided by the scale factor (from a <see cref="CanvasScaler"/> on it, else 1), centred, scaled
/// back up, so its children lay out in reference units. A nested canvas draws with its parent unless it
/// <see cref="OverrideSorting"/>, in which case it draws (and is hit) by its own <see cref="SortingOrder"/>.
/// Switching the component off hides what it holds, nested canvases included, without making them roots.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private bool _overrideSorting;
    private int _sortingOrder;

    /// <summary>For a nested canvas: draw by its own sorting order instead of in place inside its parent canvas.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting != value)
            {
                _overrideSorting = value;
                RectTransform.MarkSubtreeBoundsDirty();
            }
        }
    }

    /// <summary>Canvases that draw on their own go in ascending order; equal orders in hierarchy order.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>True when no canvas is above this one (a switched-off one counts: it hides this one).</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>The topmost canvas above this one, or this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var parent = FindParentCanvas(); parent is not null; parent = parent.FindParentCanvas())
            {
                root = parent;
            }

            return root;
        }
    }

    /// <summary>Canvas units per reference unit of the root canvas (1 when the screen matches the reference size).</summary>
    public float ScaleFactor => IsRootCanvas ? ComputeScaleFactor() : RootCanvas.ScaleFactor;

    /// <summary>The area the root canvas covers, in the renderer's canvas units.</summary>
    public Rect PixelRect
    {
        get
        {
            var size = UiSystem.For(Host).ScreenSize;
            return new Rect(0, 0, size.X, size.Y);
        }
    }

    /// <summary>Lays out queued changes now, so rects can be read mid-frame.</summary>
    public static void ForceUpdateCanvases() => UiSystem.Current.UpdateLayout();

    /// <summary>Sets a root canvas's rect and scale from the screen size and its scaler.</summary>
    internal void ApplyScreen()
    {
        if (!IsActiveAndEnabled || !IsRootCanvas)
        {
            return;
        }

        var screen = UiSystem.For(Host).ScreenSize;
        var scale = ComputeScaleFactor();
        var rect = RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = screen / scale;
        rect.LocalScale = new Vector3(scale, scale, 1f);
        rect.LocalPosition = new Vector3(screen / 2f, 0f);
    }

    protected override void OnEnable()
    {
        RectTransform.MarkSubtreeBoundsDirty();
        UiSystem.For(Host).AddCanvas(this);
        ApplyScreen();
    }

    protected override void OnDisable()
    {
        RectTransform.MarkSubtreeBoundsDirty();
        UiSystem.For(Host).RemoveCanvas(this);
    }

    // A switched-off canvas hid its subtree; once it is gone the subtree draws in place again.
    protected override void OnDestroy() => RectTransform.MarkSubtreeBoundsDirty();

    private float ComputeScaleFactor()
    {
        var scaler = GetComponent<CanvasScaler>();
        return scaler is { IsActiveAndEnabled: true } ? scaler.ComputeScaleFactor(UiSystem.For(Host).ScreenSize) : 1f;
    }

    private Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { IsDestroyed: false } canvas)
            {
                return canvas;
            }
        }

        return null;
    }
}
