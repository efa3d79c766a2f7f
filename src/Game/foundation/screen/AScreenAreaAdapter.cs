using System.Numerics;
using Engine.Logging;
using Engine.UI;

namespace Dravolt.Screen;

/// <summary>
/// What the safe-area and banner-area adapters share: the root canvas's rectangle, the canvas listener they are
/// registered with, and the own rectangle's size delta and anchored position at creation, which every application
/// starts from.
/// </summary>
public abstract class AScreenAreaAdapter : UIBehaviour
{
    /// <summary>After every application.</summary>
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

    protected override void Awake()
    {
        OwnRect = RectTransform;
        OriginSize = OwnRect.SizeDelta;
        OriginAnchoredPosition = OwnRect.AnchoredPosition;
    }

    /// <summary>Finds the root rectangle and the listener the scene did not set, and registers with a found listener.</summary>
    protected void FindParents()
    {
        RootRect ??= AdapterParents.FindRootRect(this);
        if (CanvasListener is not null)
        {
            return;
        }

        CanvasListener = GetComponentInParent<CanvasListener>();
        if (CanvasListener is null)
        {
            Log.Warning($"[{GetType().Name}] {Name}: no CanvasListener above, so a change of the canvas will not reach it");
        }
        else
        {
            Register(CanvasListener);
        }
    }

    protected abstract void Register(CanvasListener listener);

    protected void RaiseUpdated() => OnUpdated.Invoke();
}
