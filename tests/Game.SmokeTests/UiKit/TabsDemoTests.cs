/*
 * Builds the tab bar demo without the rest of its scene and taps it through the host. Ten frames
 * after the build let it settle on the home tab, where each test begins. The helpers at the end
 * lead from a tab to its button, and from the button to its page, so the tests can compare the
 * bar's state with the pages that are active.
 */
using Engine.Testing;
using Engine.UI;
using Game.Desktop.UiKit;

namespace Game.SmokeTests.UiKit;

/// <summary>The tab bar demo built on a canvas of a headless host and driven by taps.</summary>
public sealed class TabsDemoTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public TabsDemoTests()
    {
        var canvas = Ui.CreateCanvas("Demo Canvas");
        Bar = TabsDemo.Build((RectTransform)canvas.Transform);
        _host.RunFrames(10);
    }

    private TabsDemoBar Bar { get; }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void It_opens_on_home_and_prepares_every_page()
    {
        Assert.Equal(DemoTab.Home, Bar.NowTab!.Tab);
        Assert.Equal([DemoTab.Home], ActivePages());
        // Pages are prepared even while inactive, so this holds for all of them although only home
        // is shown.
        Assert.All(Pages(), page => Assert.True(page.IsPrepared));
        Assert.Contains("Good evening!", _host.VisibleTexts());
    }

    [Theory]
    [InlineData(DemoTab.Play, "Pick a category")]
    [InlineData(DemoTab.Ranks, "This week")]
    [InlineData(DemoTab.Shop, "Shop")]
    public void A_tap_on_a_tab_slides_its_page_in(DemoTab tab, string title)
    {
        _host.Click(Tab(tab));
        _host.RunUntil(() => !Bar.IsAnimationActive, 120);
        // The page, title and highlights are read only once the slide is over and a few more
        // frames have run.
        _host.RunFrames(5);

        Assert.Equal([tab], ActivePages());
        Assert.Contains(title, _host.VisibleTexts());
        Assert.Equal(1f, Tab(tab)._highlight!.Color.A, 3);
        // Home cannot be added as a case, because its highlight would have to be 1 and 0 at once.
        Assert.Equal(0f, Tab(DemoTab.Home)._highlight!.Color.A, 3);
    }

    [Fact]
    public void A_second_tap_on_the_current_tab_bounces_its_header()
    {
        var header = Page(DemoTab.Home)._header!;

        _host.Click(Tab(DemoTab.Home));
        _host.RunFrames(5);
        // Read five frames into the bounce, while the header is still enlarged; 40 frames later it
        // must be back at 1.
        var mid = header.LocalScale.X;
        _host.RunFrames(40);

        Assert.True(mid > 1.01f, $"the header was at scale {mid}");
        Assert.Equal(1f, header.LocalScale.X, 3);
        Assert.False(Bar.IsAnimationActive);
    }

    [Fact]
    public void The_home_pages_button_sends_the_bar_out_of_sight_for_a_moment()
    {
        var panel = Bar._tabsPanel!;
        var shown = panel.AnchoredPosition.Y;

        _host.Click("Demo Canvas/Tabs Demo/Pages/Home Page/Body/Bar/Hide");
        _host.Advance(0.5);
        // Hidden means lower than the bar's own height, by 33 units more.
        Assert.Equal(-(TabsDemo.BarHeight + 33f), panel.AnchoredPosition.Y, 2);

        _host.Advance(TabsDemo.PanelAwaySeconds);
        Assert.Equal(shown, panel.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// Single throws unless exactly one button carries the tab.
    /// </summary>
    private DemoTabButton Tab(DemoTab tab) => (DemoTabButton)Bar._tabs.Single(t => t.Tab == tab);

    private DemoPage Page(DemoTab tab) => Tab(tab)._page!;

    private IEnumerable<DemoPage> Pages() => Enum.GetValues<DemoTab>().Select(Page);

    /// <summary>
    /// Returns a list, not one tab, so a page left active after a switch makes the comparison fail.
    /// </summary>
    private DemoTab[] ActivePages() => [.. Enum.GetValues<DemoTab>().Where(t => Page(t).GameObject.ActiveSelf)];
}
