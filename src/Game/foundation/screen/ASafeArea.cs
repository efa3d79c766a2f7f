using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.UI;

namespace Dravolt.Screen;

/// <summary>
/// Keeps one rectangle clear of the screen's top or bottom inset. The rectangle's size delta and anchored position
/// when the adapter was created are its origin, so applying the same insets again changes nothing.
/// </summary>
public abstract class ASafeArea : UIBehaviour
{

    /// <summary>After every application of the insets.</summary>
    public event Action OnUpdated = delegate { };

    /// <summary>The root canvas's rectangle; found at start when the scene does not set it.</summary>
    public RectTransform? RootRect { get; set; }

    /// <summary>The listener this adapter is registered with; found (and registered with) at start when the scene does not set it.</summary>
    public CanvasListener? CanvasListener { get; set; }

    /// <summary>The rectangle of the object carrying the adapter.</summary>
    protected RectTransform OwnRect { get; private set; } = null!;

    /// <summary>The own rectangle's size delta when the adapter was created.</summary>
    protected Vector2 OriginSize { get; private set; }

    /// <summary>The own rectangle's anchored position when the adapter was created.</summary>
    protected Vector2 OriginAnchoredPosition { get; private set; }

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
        OnUpdated.Invoke();
    }

    /// <param name="bottom">The bottom inset in canvas units.</param>
    /// <param name="top">The top inset in canvas units.</param>
    protected abstract void ApplySafeArea(float bottom, float top);

    protected override void Awake()
    {
        OwnRect = RectTransform;
        OriginSize = OwnRect.SizeDelta;
        OriginAnchoredPosition = OwnRect.AnchoredPosition;
    }

    protected override void Start()
    {
        RootRect ??= AdapterParents.FindRootRect(this);
        if (CanvasListener is null)
        {
            CanvasListener = GetComponentInParent<CanvasListener>();
            if (CanvasListener is null)
            {
                Log.Warning($"[{nameof(ASafeArea)}] {Name}: no {nameof(CanvasListener)} above, so a change of the canvas will not reach it");
            }
            else
            {
                CanvasListener.Add(this);
            }
        }

        UpdateSafeArea();
    }

    protected override void OnDestroy() => CanvasListener?.Remove(this);
}
