using Dravolt.Windows;

namespace Dravolt.Ads;

/// <summary>
/// The window stack's banner flag for the ad layer: it reaches the installed controller only when that is the
/// default one.
/// </summary>
public sealed class AdsWindowBannerRule : IWindowBannerRule
{
    public void SetBannerAllowed(bool allowed)
    {
        if (AdsManager.GetController<AdsDefaultController>() is not null)
        {
            AdsManager.SetWindowsHidden(allowed);
        }
    }
}
