using Game.Tests.Ads;

namespace Game.Tests.Foundation.ScreenMetrics;

/// <summary>An ad controller that reports a banner height the test sets and raises the banner switch on demand.</summary>
internal sealed class ScriptedAdsController : NullAdsController
{
    public ScriptedAdsController()
    {
        IsInited = true;
        IsAdsRequested = true;
        IsBannerEnabled = true;
    }

    /// <summary>The height answered for any canvas.</summary>
    public float BannerHeight { get; set; }

    /// <summary>The canvas heights asked about.</summary>
    public List<float> Asked { get; } = [];

    public int HandlerCount => BannerEnableHandlerCount;

    public override float GetBannerHeight(float canvasHeight)
    {
        Asked.Add(canvasHeight);
        return BannerHeight;
    }
}
