namespace Dravolt.Ads;

#pragma warning disable SA1300, IDE1006 // The member names are the texts analytics reports.

/// <summary>How an ad show attempt ended, as analytics reports it (by member name).</summary>
public enum AdState : byte
{
    unknown = 0,
    success = 1,
    no_internet = 2,
    not_loaded = 3,
    need_cmp = 4,
}
#pragma warning restore SA1300, IDE1006
