using Game.Tests.Ads;

namespace Game.Tests.Shell.Windows;

/// <summary>A controller of another kind than the default one; it counts the banner flags it is given.</summary>
internal sealed class RecordingAdsController : NullAdsController
{
    public RecordingAdsController()
    {
        IsInited = true;
        IsAdsRequested = true;
        IsBannerEnabled = true;
    }

    public int WindowsHiddenCalls { get; private set; }

    public override void SetWindowsHidden(bool hidden) => WindowsHiddenCalls++;
}
