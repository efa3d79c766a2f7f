/*
 * Meets the platform contract with no state at all: commands have empty bodies and queries return
 * constants, so calls may come in any order and repeat freely.
 */
namespace Dravolt.Ads;

/// <summary>A platform without ad networks: it never becomes ready, loads nothing and has no banner.</summary>
public sealed class SilentAdsPlatform : IAdsPlatform
{
    public const string PlatformName = "Silent";

    /// <summary>
    /// Both accessors discard the handler, so subscribing succeeds but the handler is never called,
    /// even after Initialize.
    /// </summary>
    public event Action OnInited
    {
        add { }
        remove { }
    }

    public bool Inited => false;

    public string Name => PlatformName;

    public void Initialize()
    {
    }

    public void RecacheAds()
    {
    }

    public void SetConsentState(bool isGranted)
    {
    }

    public void SetRewardedVideoExpirationTime(int time)
    {
    }

    public void SetInterstitialExpirationTime(int time)
    {
    }

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    public void SetBannerBackground(float r, float g, float b, float a)
    {
    }

    public float GetBannerHeight() => 0f;

    /// <summary>
    /// The controller is not kept, so its switches change nothing here.
    /// </summary>
    public void SetController(IAdsController adsController)
    {
    }
}
