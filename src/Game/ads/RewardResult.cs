namespace Dravolt.Ads;

/// <summary>The outcome given to every rewarded-show callback.</summary>
public enum RewardResult : byte
{
    /// <summary>Watched to the reward, or the fallback interstitial was shown and closed.</summary>
    Finished = 0,

    /// <summary>Ads are not initialised, rewarded ads are off, or consent refused.</summary>
    DisabledVideo = 1,

    /// <summary>A rewarded video was shown and closed without the reward.</summary>
    Canceled = 2,

    /// <summary>Online, but nothing was loaded.</summary>
    NotReady = 3,

    NoInternet = 4,

    /// <summary>Online, but the rewarded-or-interstitial condition allowed nothing that could start.</summary>
    NoRewardNoInter = 5,
}
