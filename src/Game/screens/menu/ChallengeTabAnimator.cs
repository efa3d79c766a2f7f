/*
 * Fades the Challenge page's canvas group and calls the embedded board window's hooks around the
 * change. Both shows run OnStartShow and TurnOnContentCanvasGroup before the page is seen; the
 * animated hide runs OnStartHide before the fade and OnHided after it. Without a canvas group the
 * animated calls return an empty sequence and skip the hooks.
 */
using Dravolt.Tabs;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>The Challenge page's fades around the embedded board window's show and hide hooks.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class ChallengeTabAnimator : AMonoPageAnimator
{
    public CanvasGroup? _canvasGroup;

    public LeaderboardMainWindow? _leaderboardMainWindow;

    public override void HideFast() => MenuPages.SetPage(_canvasGroup, false, 0f);

    public override void ShowFast()
    {
        _leaderboardMainWindow?.OnStartShow();
        _leaderboardMainWindow?.TurnOnContentCanvasGroup();
        MenuPages.SetPage(_canvasGroup, true, 1f);
    }

    public override Tween Hide()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        if (_canvasGroup is not { } group)
        {
            return sequence;
        }

        // Taps stop before the fade starts, whereas Show lets them through again only once its
        // fade has ended.
        group.BlocksRaycasts = false;
        _leaderboardMainWindow?.OnStartHide();
        var board = _leaderboardMainWindow;
        return sequence.Append(group.TweenFade(0f, MenuPages.FadeTime)).AppendCallback(() => board?.OnHided());
    }

    public override Tween Show()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        if (_canvasGroup is not { } group)
        {
            return sequence;
        }

        _leaderboardMainWindow?.OnStartShow();
        _leaderboardMainWindow?.TurnOnContentCanvasGroup();
        return sequence.Append(group.TweenFade(1f, MenuPages.FadeTime)).AppendCallback(() => group.BlocksRaycasts = true);
    }

    public override void Prepare() => GameObject.SetActive(true);
}
