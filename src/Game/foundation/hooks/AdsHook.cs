using Engine;

namespace Dravolt.Tools;

/// <summary>What the framework asks of the ad layer: whether ads run, whether one covers the game, the banner.</summary>
public interface IAdsState
{
    bool IsInited { get; }

    /// <summary>A full-screen ad covers the game; asked only while <see cref="IsInited"/>.</summary>
    bool IsHideApplicationByAds { get; }

    bool IsBannerEnabled { get; }

    /// <summary>The banner's height in units of a canvas <paramref name="canvasHeight"/> high.</summary>
    float GetBannerHeight(float canvasHeight);

    /// <summary>The game's banner switch; called only while <see cref="IsInited"/>.</summary>
    void SetBannerActive(bool active);
}

/// <summary>
/// The framework's way to the ad layer, which installs itself here and raises the banner's switch through
/// <see cref="RaiseBannerEnableChange"/>. Until it does there are no ads: nothing is initialised, the banner is off
/// and 0 high. Reset with the host.
/// </summary>
public static class AdsHook
{
    static AdsHook() => HostState.Register(typeof(AdsHook), Reset);

    /// <summary>The banner was switched on or off (with its new state).</summary>
    public static event Action<bool>? OnBannerEnableChange;

    /// <summary>The installed ad layer, or null.</summary>
    public static IAdsState? Ads { get; private set; }

    public static bool IsInited => Ads?.IsInited ?? false;

    /// <inheritdoc cref="IAdsState.IsHideApplicationByAds"/>
    public static bool IsHideApplicationByAds => Ads?.IsHideApplicationByAds ?? false;

    public static bool IsBannerEnabled => Ads?.IsBannerEnabled ?? false;

    /// <inheritdoc cref="IAdsState.GetBannerHeight"/>
    public static float GetBannerHeight(float canvasHeight) => Ads?.GetBannerHeight(canvasHeight) ?? 0f;

    /// <inheritdoc cref="IAdsState.SetBannerActive"/>
    public static void SetBannerActive(bool active) => Ads?.SetBannerActive(active);

    /// <summary>Installs the ad layer; a later call replaces it.</summary>
    public static void Install(IAdsState ads)
    {
        ArgumentNullException.ThrowIfNull(ads);
        Ads = ads;
    }

    /// <summary>Tells the framework's listeners that the banner switched.</summary>
    public static void RaiseBannerEnableChange(bool enabled) => OnBannerEnableChange?.Invoke(enabled);

    private static void Reset()
    {
        Ads = null;
        OnBannerEnableChange = null;
    }
}
