using Client.Core;
using Client.Shop;
using Dravolt.Analytics;
using Dravolt.Tabs;
using UI;

namespace Client.Views;

/// <summary>The Shop tab: the shop window embedded as its page, opened from "main_icon" each time the tab becomes current.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class ShopTab : AClickableTab<Tabs>
{
    public const string Placement = "main_icon";

    public AMonoPageAnimator? _pageAnimator;

    public TabButton? _tabButton;

    public ShopWindow? _shopWindow;

    public override IPageAnimator? PageAnimator => _pageAnimator;

    public override void SetActiveBadge(bool active)
    {
    }

    protected override void SetActiveView(bool active)
    {
    }

    protected override void SetActiveTab(bool active)
    {
        if (_tabButton is not null)
        {
            _tabButton.ActiveTab = active;
        }

        if (active)
        {
            _pageAnimator?.Prepare();
            AnalyticsManager.GameMode = GameMode.None;
            _shopWindow?.Initialize(Placement, null);
        }
    }
}
