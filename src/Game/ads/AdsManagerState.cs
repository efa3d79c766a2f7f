using Dravolt.Tools;

namespace Dravolt.Ads;

/// <summary>The framework's view of <see cref="AdsManager"/>: what <see cref="AdsHook"/> asks, answered by the facade.</summary>
internal sealed class AdsManagerState : IAdsState
{
    public static readonly AdsManagerState Shared = new();

    public bool IsInited => AdsManager.IsInited;

    public bool IsHideApplicationByAds => AdsManager.IsHideApplicationByAds;

    public bool IsBannerEnabled => AdsManager.IsBannerEnabled;

    public float GetBannerHeight(float canvasHeight) => AdsManager.GetBannerHeight(canvasHeight);

    public void SetBannerActive(bool active) => AdsManager.SetBannerActive(active);
}
