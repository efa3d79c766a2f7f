using Client.Views;
using Dravolt.Ads;
using Dravolt.Store;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine.UI;

namespace Client.Popups;

/// <summary>What the economy popups share: the purchase check and the connection-failure popup with a try-again.</summary>
public static class PopupFlow
{
    /// <summary>The reason the connection-failure popup reports.</summary>
    public const string NoInternetReason = "no_internet";

    /// <summary>Whether a purchase may start: a connection and an initialised store facade.</summary>
    public static bool CanBuy => NetworkConnectionChecker.IsConnected && StoreManager.IsInitialized;

    /// <summary>Opens the connection-failure popup; its try-again runs <paramref name="onTryAgain"/>, its close <paramref name="onClose"/>.</summary>
    public static OopsWindow? OpenNoInternet(WindowsManager? manager, Action onTryAgain, Action onClose)
    {
        if (manager is null)
        {
            onClose();
            return null;
        }

        var oops = manager.OpenWindow<OopsWindow>();
        oops.Initialize(onTryAgain, onClose, NoInternetReason, LockitKey.oops_title, LockitKey.oops_description, LockitKey.oops_btn);
        return oops;
    }

    /// <summary>
    /// Shows a rewarded video for <paramref name="placement"/>: <c>Finished</c> runs <paramref name="onFinished"/>,
    /// <c>Canceled</c> runs <paramref name="onReEnable"/>, and any other result opens the connection-failure popup,
    /// whose try-again runs <paramref name="onRetry"/> and whose close runs <paramref name="onReEnable"/>.
    /// </summary>
    public static void ShowReward(WindowsManager? manager, string placement, Action onFinished, Action onReEnable, Action onRetry) =>
        AdsManager.ShowRewardedOrInter(placement, result =>
        {
            switch (result)
            {
                case RewardResult.Finished:
                    onFinished();
                    break;
                case RewardResult.Canceled:
                    onReEnable();
                    break;
                default:
                    OpenNoInternet(manager, onRetry, onReEnable);
                    break;
            }
        });

    /// <summary>Lets <paramref name="group"/> take input or not.</summary>
    public static void SetInput(CanvasGroup? group, bool on)
    {
        if (group is not null)
        {
            group.BlocksRaycasts = on;
            group.Interactable = on;
        }
    }

    /// <summary>Binds <paramref name="button"/> to <paramref name="action"/> alone.</summary>
    public static void Bind(Button? button, Action action)
    {
        if (button is not null)
        {
            button.OnClick.RemoveListener(action);
            button.OnClick.AddListener(action);
        }
    }

    public static void Unbind(Button? button, Action action) => button?.OnClick.RemoveListener(action);
}
