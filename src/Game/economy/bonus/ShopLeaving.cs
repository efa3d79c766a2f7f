using Client.Core;
using Dravolt.Ads;
using Dravolt.Windows;
using Engine;

namespace Client.Shop;

/// <summary>
/// What happens as the player leaves the shop (its back button, or the tab bar leaving the shop tab): the bonus gift
/// while one is allowed and a rewarded ad is ready, the no-gifts-left notice once a day when today's gifts are used
/// up, and otherwise the continuation at once. The windows run the continuation once they have hidden.
/// </summary>
public static class ShopLeaving
{
    /// <summary>Runs the decision; <paramref name="continuation"/> closes the shop or switches the tab.</summary>
    public static void Leave(WindowsManager? windows, Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (windows is null || !IsRewardedReady())
        {
            continuation();
            return;
        }

        var canShow = RewardsAfterShopLogic.IsCanShowReward();
        var enabled = RemoteInfo.GetInt(RemoteKey.bonus_gift_enabled) == 1;
        if (canShow && enabled)
        {
            windows.OpenWindow<BonusGiftWindow>().Initialize(continuation);
            return;
        }

        var today = Time.Now.Date;
        if (enabled && AppData.LastWatchNoRewardsWnd.Date != today && RewardsAfterShopLogic.CountRewardsForToday <= 0)
        {
            windows.OpenWindow<NoRewardsTodayWindow>().Initialize(continuation);
            AppData.LastWatchNoRewardsWnd = today;
            return;
        }

        continuation();
    }

    /// <summary>A rewarded ad is ready; false while no ad controller is installed.</summary>
    private static bool IsRewardedReady() => AdsManager.GetController<IAdsController>() is not null && AdsManager.IsRewardedReady();
}
