namespace Dravolt.Ads;

// The banner: one visibility rule over the game's switch, the window stack, the ads switch and full-screen ads,
// and the height the layout reserves for it.
public partial class AdsDefaultController
{
    public virtual void SetBannerActive(bool active)
    {
        _isBannerActive = active;
        UpdateBanner();
    }

    public virtual void SetWindowsHidden(bool hidden)
    {
        if (hidden == _isWindowsHidden)
        {
            return;
        }

        _isWindowsHidden = hidden;
        UpdateBanner();
    }

    public void SetBannerHiddenCauseFullScreenAds(bool value)
    {
        _isBannerHiddenCauseFullScreenAds = value;
        UpdateBanner();
    }

    public void SetBannerBackground(float r, float g, float b, float a) => _platform.SetBannerBackground(r, g, b, a);

    /// <summary>Shows or hides the banner on the platform when its wanted visibility changed.</summary>
    public virtual void UpdateBanner()
    {
        if (!IsInited || !IsAdsRequested)
        {
            return;
        }

        var visible = _isBannerActive && _isWindowsHidden && _isBannerEnabled && !_isBannerHiddenCauseFullScreenAds;
        if (visible == _isBannerVisible)
        {
            return;
        }

        _isBannerVisible = visible;
        if (visible)
        {
            _platform.ShowBanner();
        }
        else
        {
            _platform.HideBanner();
        }
    }

    /// <summary>The platform's banner pixels scaled to the canvas: pixels × canvas height ÷ screen height.</summary>
    public virtual float GetBannerHeight(float canvasHeight)
    {
        if (!_isBannerEnabled)
        {
            return 0f;
        }

        var screenHeight = Screen.Screen.ScreenHeight;
        return screenHeight <= 0f ? 0f : _platform.GetBannerHeight() * canvasHeight / screenHeight;
    }
}
