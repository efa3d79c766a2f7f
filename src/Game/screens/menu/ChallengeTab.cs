using Client.Core;
using Dravolt.Analytics;
using Dravolt.Tabs;
using Dravolt.Tools;
using UI;

namespace Client.Views;

/// <summary>The Challenge tab: the weekly board embedded as its page, injected from the current scope the first time.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class ChallengeTab : AClickableTab<Tabs>
{
    public const string Placement = "tap_bar";

    public AMonoPageAnimator? _pageAnimator;

    public TabButton? _tabButton;

    public LeaderboardMainWindow? _leaderboardMainWindow;

    private bool _isInjected;

    public override IPageAnimator? PageAnimator => _pageAnimator;

    public override void SetActiveBadge(bool active)
    {
    }

    protected override void SetActiveView(bool active)
    {
    }

    protected override void SetActiveTab(bool active)
    {
        if (active)
        {
            _pageAnimator?.Prepare();
        }

        if (!_isInjected && _leaderboardMainWindow is not null && InstantiateManager.Instance?.LifetimeScope is not null)
        {
            InstantiateManager.Inject(_leaderboardMainWindow);
            _isInjected = true;
        }

        if (_tabButton is not null)
        {
            _tabButton.ActiveTab = active;
        }

        _leaderboardMainWindow?.Initialize();
        if (active)
        {
            AnalyticsManager.GameMode = GameMode.None;
            AnalyticsManager.LeaderboardShow(Placement);
        }
    }
}
