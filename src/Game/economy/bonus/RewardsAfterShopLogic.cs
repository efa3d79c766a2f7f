using Client.Core;
using Dravolt.Tools;
using Engine;
using Engine.Storage;

namespace Client.Shop;

/// <summary>
/// The bonus gift's daily allowance, kept in the settings store: a remote number of gifts per calendar day, at
/// least an hour apart, alternating lives and crystals. Every setter writes and saves at once.
/// </summary>
public static class RewardsAfterShopLogic
{
    public const string DateKey = "last_watch_date_key";
    public const string CountKey = "count_today_key";
    public const string TypeKey = "last_type_key";

    /// <summary>The shortest time between two gifts.</summary>
    public static readonly TimeSpan RewardInterval = TimeSpan.FromHours(1);

    /// <summary>When the last gift was granted; the earliest date when never.</summary>
    public static DateTime LastWatchedTime
    {
        get => PrefsExtensions.GetDate(DateKey, DateTime.MinValue);
        set => SetAndSave(() => PrefsExtensions.SetDate(DateKey, value));
    }

    /// <summary>Gifts left today; the remote allowance while nothing is stored (reading writes nothing).</summary>
    public static int CountRewardsForToday
    {
        get => Prefs.HasKey(CountKey) ? Prefs.GetInt(CountKey) : DailyAllowance;
        set => SetAndSave(() => Prefs.SetInt(CountKey, value));
    }

    /// <summary>True: the next gift is lives; false: crystals.</summary>
    public static bool LastTypeReward
    {
        get => PrefsExtensions.GetBool(TypeKey, true);
        set => SetAndSave(() => PrefsExtensions.SetBool(TypeKey, value));
    }

    private static int DailyAllowance => RemoteInfo.GetInt(RemoteKey.count_shop_rewards);

    /// <summary>Whether a gift may be offered now; a new calendar day refills the allowance first.</summary>
    public static bool IsCanShowReward()
    {
        var now = Time.Now;
        var last = LastWatchedTime;
        if (last.Date != now.Date)
        {
            CountRewardsForToday = DailyAllowance;
        }

        if (last == DateTime.MinValue)
        {
            return true;
        }

        if (CountRewardsForToday <= 0)
        {
            return false;
        }

        return Math.Floor((now - last).TotalSeconds) >= RewardInterval.TotalSeconds;
    }

    /// <summary>Records a granted gift: now is the last one, one less is left today, and the type flips.</summary>
    public static void SetWatchReward()
    {
        LastWatchedTime = Time.Now;
        CountRewardsForToday--;
        LastTypeReward = !LastTypeReward;
    }

    /// <summary>When the next gift may come: an hour after the last while gifts remain today, else the midnight that ends its day.</summary>
    public static DateTime NextRewardTime()
    {
        var last = LastWatchedTime;
        return CountRewardsForToday > 0 ? last + RewardInterval : last.Date.AddDays(1);
    }

    /// <summary>The time left as the countdowns show it: hours and minutes from an hour up, else minutes and seconds.</summary>
    public static string FormatRemaining(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero)
        {
            remaining = TimeSpan.Zero;
        }

        return remaining.TotalHours >= 1
            ? AppData.FormatHours((int)remaining.TotalHours, remaining.Minutes)
            : AppData.FormatMinutes(remaining.Minutes, remaining.Seconds);
    }

    private static void SetAndSave(Action set)
    {
        set();
        Prefs.Save();
    }
}
