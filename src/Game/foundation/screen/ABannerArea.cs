using Dravolt.Tools;
using Engine;
using Engine.Logging;

namespace Dravolt.Screen;

/// <summary>
/// Makes room for the advertising banner at the bottom of one rectangle. It applies the height the ad layer reports
/// at start, whenever the ad layer's banner switches, and when its canvas listener reports a change; the switch's
/// new state is not looked at, the reported height decides. The origin values are those at creation.
/// </summary>
public abstract class ABannerArea : AScreenAreaAdapter
{
    private bool _isSubscribed;

    /// <summary>Applies the banner's height now.</summary>
    public void UpdateBannerArea()
    {
        _ = AdsHook.IsBannerEnabled;
        Apply();
    }

    /// <summary>The ad layer's banner switched; the height it reports now is applied.</summary>
    public void AdsManagerOnBannerEnableChange(bool banner) => Apply();

    /// <summary>The banner's height in units of the root canvas, as the installed ad controller computes it (0 without one).</summary>
    protected virtual float BannerHeight() =>
        AdsHook.GetBannerHeight(RootRect.IsAlive() ? RootRect.Rect.Height : 0f);

    /// <param name="bottom">The banner's height in canvas units.</param>
    protected abstract void ApplyBannerArea(float bottom);

    protected override void Start()
    {
        FindParents();
        if (RootRect is null)
        {
            Log.Warning($"[{nameof(ABannerArea)}] {Name}: no canvas above, so the banner height is taken for a canvas 0 high");
        }


        AdsHook.OnBannerEnableChange += AdsManagerOnBannerEnableChange;
        _isSubscribed = true;
        Apply();
    }

    protected override void Register(CanvasListener listener) => listener.Add(this);

    protected override void OnDestroy()
    {
        CanvasListener?.Remove(this);
        if (_isSubscribed)
        {
            AdsHook.OnBannerEnableChange -= AdsManagerOnBannerEnableChange;
            _isSubscribed = false;
        }
    }

    private void Apply()
    {
        ApplyBannerArea(BannerHeight());
        RaiseUpdated();
    }
}
