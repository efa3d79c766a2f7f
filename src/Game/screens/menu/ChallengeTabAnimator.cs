using Dravolt.Windows;

namespace Client.Views;

/// <summary>The Challenge page's fades around the embedded board window's show and hide hooks.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class ChallengeTabAnimator : EmbeddedPageAnimator
{
    public LeaderboardMainWindow? _leaderboardMainWindow;

    protected override BaseWindow? Embedded => _leaderboardMainWindow;

    protected override void StartShow()
    {
        _leaderboardMainWindow?.OnStartShow();
        _leaderboardMainWindow?.TurnOnContentCanvasGroup();
    }
}
