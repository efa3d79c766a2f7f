using Client.Core;
using Dravolt.Ads;
using Dravolt.Tabs;
using Dravolt.Windows;

namespace Client.Views;

/// <summary>The way on after the level's last question.</summary>
public abstract partial class AEndQuestionWindow
{
    /// <summary>
    /// After the level's last question: the rate-us prompt when it is due, else an "end_level" interstitial behind
    /// the fade when such interstitials are on (and the player has a life, unless they show without), then the
    /// end-of-level window; otherwise the end-of-level window with its own transition.
    /// </summary>
    private void ContinueAfterLastQuestion()
    {
        if (_contentCanvasGroup is not null)
        {
            _contentCanvasGroup.BlocksRaycasts = false;
        }

        var progress = _currentProgress;
        var isEvent = _isEvent;
        if (RemoteInfo.IsTimeForRateDialog())
        {
            if (_gameManager is { } manager)
            {
                manager.ShowRateUsAfterEndLevel(() => OpenEndLevelWindow(progress, isEvent));
            }
            else
            {
                OpenEndLevelWindow(progress, isEvent);
            }

            return;
        }

        // Asking lets the ad layer load one when the rules allow; the answer decides nothing here.
        AdsManager.IsInterstitialReady(GameConstants.AdsPlacement.LevelEnd);
        var withInterstitial = RemoteInfo.GetInt(RemoteKey.winscreen_inter) > 0
            && (RemoteInfo.GetInt(RemoteKey.no_lives_inter) > 0 || (_livesController?.Count ?? 0) >= 1);
        if (withInterstitial && WindowsManager is { } windows && progress is not null)
        {
            WhiteScreen.Instance.Show(() =>
            {
                PreInitializeAnimation(AnimationWindowType.alpha, Side.Left, Side.Right);
                windows.CloseFast(this);
                var endLevel = windows.GetWindow<EndLevelWindow>();
                endLevel.Initialize(progress, _gameManager?.LastLevelPoint ?? 0, _gameManager?.LastLevelRewards, false, isEvent);
                windows.ShowFastWindow(endLevel);
                AdsManager.ShowInterstitial(GameConstants.AdsPlacement.LevelEnd, _ => WhiteScreen.Instance.Hide(endLevel.AnimateAfterShow));
            });
            return;
        }

        OpenEndLevelWindow(progress, isEvent);
    }

    /// <summary>This window fades out and the end-of-level window opens with its own transition and show sequence.</summary>
    private void OpenEndLevelWindow(CurrentLevelProgress? progress, bool isEvent)
    {
        if (WindowsManager is not { } windows || progress is null)
        {
            return;
        }

        // The end-of-level window goes on the stack before this one leaves it, so the window layer stays on.
        PreInitializeAnimation(AnimationWindowType.alpha, Side.Left, Side.Right);
        windows.OpenWindow<EndLevelWindow>(w => w.Initialize(progress, _gameManager?.LastLevelPoint ?? 0, _gameManager?.LastLevelRewards, true, isEvent));
        windows.Close(this);
    }
}
