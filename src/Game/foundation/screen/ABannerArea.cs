using System.Numerics;
using Dravolt.Ads;
using Engine;
using Engine.Logging;
using Engine.UI;

namespace Dravolt.Screen;

/// <summary>
/// Makes room for the advertising banner at the bottom of one rectangle. It applies the height the ad layer reports
/// at start, whenever the ad layer's banner switches, and when its canvas listener reports a change; the switch's
/// new state is not looked at, the reported height decides. The origin values are those at creation.
/// </summary>
public abstract class ABannerArea : UIBehaviour
{
    private bool _isSubscribed;

    /// <summary>After every application of the banner height.</summary>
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

    /// <summary>Applies the banner's height now.</summary>
    public void UpdateBannerArea()
    {
        _ = AdsManager.IsBannerEnabled;
        Apply();
    }

    /// <summary>The ad layer's banner switched; the height it reports now is applied.</summary>
    public void AdsManagerOnBannerEnableChange(bool banner) => Apply();

    /// <summary>The banner's height in units of the root canvas, as the installed ad controller computes it (0 without one).</summary>
    protected virtual float BannerHeight() =>
        AdsManager.GetBannerHeight(RootRect.IsAlive() ? RootRect.Rect.Height : 0f);

    /// <param name="bottom">The banner's height in canvas units.</param>
    protected abstract void ApplyBannerArea(float bottom);

    protected override void Awake()
    {
        OwnRect = RectTransform;
        OriginSize = OwnRect.SizeDelta;
        OriginAnchoredPosition = OwnRect.AnchoredPosition;
    }

    protected override void Start()
    {
        RootRect ??= AdapterParents.FindRootRect(this);
        if (RootRect is null)
        {
            Log.Warning($"[{nameof(ABannerArea)}] {Name}: no canvas above, so the banner height is taken for a canvas 0 high");
        }

        if (CanvasListener is null)
        {
            CanvasListener = GetComponentInParent<CanvasListener>();
            if (CanvasListener is null)
            {
                Log.Warning($"[{nameof(ABannerArea)}] {Name}: no {nameof(CanvasListener)} above, so a change of the canvas will not reach it");
            }
            else
            {
                CanvasListener.Add(this);
            }
        }

        AdsManager.OnBannerEnableChange += AdsManagerOnBannerEnableChange;
        _isSubscribed = true;
        Apply();
    }

    protected override void OnDestroy()
    {
        CanvasListener?.Remove(this);
        if (_isSubscribed)
        {
            AdsManager.OnBannerEnableChange -= AdsManagerOnBannerEnableChange;
            _isSubscribed = false;
        }
    }

    private void Apply()
    {
        ApplyBannerArea(BannerHeight());
        OnUpdated.Invoke();
    }
}
