/*
 * Runs the whole ui-kit scene from the composition root, with the counters and the tab bar working
 * side by side. The counters follow their own timed show, so the tests wait by the show's
 * constants instead of calling the demo. The tabs are tapped by object path and awaited through
 * the bar's animation flag. The constructor runs a single frame before finding both demos, and
 * Dispose checks that the settings store is the one from before the start.
 */
using Client.Core;
using Client.Shop;
using Dravolt.Windows;
using Engine;
using Engine.Storage;
using Engine.Testing;
using Engine.UI;
using Game.Desktop;
using Game.Desktop.UiKit;

namespace Game.SmokeTests.UiKit;

/// <summary>The ui-kit scene in a headless host: the counters play by themselves, the tabs switch by taps, all of it fits the canvas.</summary>
public sealed class UiKitSceneTests : IDisposable
{
    /// <summary>
    /// Ends with a slash for callers to add to. The tab's enum name becomes part of the path, as in
    /// "Tab Bar/Play", so renaming a DemoTab value or its object breaks the lookup.
    /// </summary>
    private const string Tabs = UiKitScene.CanvasName + "/Ui Kit/Tabs/Tabs Demo/";

    private readonly HeadlessHost _host = new();
    private readonly ISettingsStore _store;

    public UiKitSceneTests()
    {
        // Taken before the scene starts, for the comparison in Dispose.
        _store = Prefs.Store;
        CompositionRoot.Start(_host.Host, UiKitScene.Name);
        _host.RunFrame();
        Currency = _host.FindComponent<CurrencyDemo>()!;
        Bar = _host.FindComponent<TabsDemoBar>()!;
    }

    private CurrencyDemo Currency { get; }

    private TabsDemoBar Bar { get; }

    private string Lives => Currency.Lives._text!.Text;

    private string Crystals => Currency.Crystals._text!.Text;

    public void Dispose()
    {
        // The canvas goes first and a frame runs, so that the scene's objects are gone when the
        // store is compared.
        EngineObject.Destroy(_host.Get(UiKitScene.CanvasName));
        _host.RunFrame();
        Assert.Same(_store, Prefs.Store);
        _host.Dispose();
    }

    [Fact]
    public void The_counters_count_a_crystals_reward_up_by_themselves_then_spend_a_life_and_get_it_back()
    {
        // With the constructor's frame this makes FirstRewardFrame - 1 frames, the last moment at
        // which nothing may have moved.
        _host.RunFrames(UiKitShow.FirstRewardFrame - 2);
        Assert.Equal(("5", "50"), (Lives, Crystals));
        Assert.Empty(FlyingIcons());

        _host.RunFrames(20);
        Assert.Equal(CurrencyItemPanelIcons, FlyingIcons().Count);
        // The icons are in the air but the number has not moved: counting starts only after they
        // arrive.
        Assert.Equal("50", Crystals);

        var counts = new List<int>();
        _host.RunUntil(() =>
        {
            // The condition also records the number each time it is checked, which gives the
            // course of the count from 50 to 170.
            counts.Add(int.Parse(Crystals, System.Globalization.CultureInfo.InvariantCulture));
            return Crystals == "170";
        }, what: "the crystals to reach 170");
        // Equal to its own sorted copy, so the count never went down; the next check wants more
        // than 20 different values on the way.
        Assert.Equal(counts.Order(), counts);
        Assert.True(counts.Distinct().Count() > 20, $"the count jumped: {string.Join(", ", counts.Distinct())}");
        Assert.Equal(170, Currency.Shop.GetCurrencyCount(CurrencyType.Crystals, isVisible: true));

        _host.Advance(UiKitShow.LifeSpendDelay + 0.1);
        Assert.Equal("4", Lives);
        Assert.True(Currency.Lives._restoreTimerWrapper!.ActiveSelf);
        // A moment after the spend, the countdown already shows less than two minutes.
        Assert.Contains("01:59", _host.VisibleTexts());

        _host.Advance(UiKitShow.LifeRestoreDelay + 1.2);
        Assert.Equal("5", Lives);
        Assert.False(Currency.Lives._restoreTimerWrapper.ActiveSelf);

        // This wait has no margin of its own; the extra 0.1 and 1.2 seconds waited above carry
        // over. The 120 crystals of the reward are spent again, from 170 to 50.
        _host.Advance(UiKitShow.CrystalsSpendDelay);
        Assert.Equal("50", Crystals);
    }

    [Theory]
    [InlineData(DemoTab.Play, "Widgets at play", "Level progress")]
    [InlineData(DemoTab.Ranks, "This week", "Promotion zone")]
    [InlineData(DemoTab.Shop, "Shop", "No more ads")]
    public void A_tap_on_a_tab_brings_its_page_in_under_the_counters(DemoTab tab, string title, string text)
    {
        _host.RunFrames(10);
        Assert.Contains("Good evening!", _host.VisibleTexts());

        _host.Click(Tabs + "Tab Bar/" + tab);
        _host.RunUntil(() => !Bar.IsAnimationActive, what: "the pages to change");
        _host.RunFrames(5);

        Assert.Equal(tab, Bar.NowTab!.Tab);
        var texts = _host.VisibleTexts();
        Assert.Contains(title, texts);
        Assert.Contains(text, texts);
        // The home greeting must be gone, which shows that the old page left and was not just
        // covered.
        Assert.DoesNotContain("Good evening!", texts);
        Assert.True(Currency.Crystals.GameObject.ActiveInHierarchy);
    }

    public static TheoryData<DemoTab> AllTabs => [DemoTab.Home, DemoTab.Play, DemoTab.Ranks, DemoTab.Shop];

    [Theory]
    [MemberData(nameof(AllTabs))]
    public void Every_page_fits_the_canvas_below_the_counters_with_every_text_whole(DemoTab tab)
    {
        _host.RunFrames(10);
        _host.Click(Tabs + "Tab Bar/" + tab);
        // For the home case the tap changes no page, so there is no slide to wait for.
        _host.RunUntil(() => !Bar.IsAnimationActive, what: "the pages to change");
        // After the first reward, while the lives' countdown shows under their counter.
        _host.Advance(4 + UiKitShow.LifeSpendDelay);
        // The countdown's box is measured below, so it has to be on show first.
        Assert.True(Currency.Lives._restoreTimerWrapper!.ActiveInHierarchy);

        var canvas = new Rect(0, 0, UiSystem.ReferenceSize.X, UiSystem.ReferenceSize.Y);
        var topBar = UiQuery.CanvasRect(_host.Get(UiKitScene.CanvasName + "/Ui Kit/Top Bar"));
        var tabBar = UiQuery.CanvasRect(_host.Get(Tabs + "Tab Bar"));
        var header = UiQuery.CanvasRect(_host.Get(Tabs + "Pages/" + tab + " Page/Body/Header"));
        Assert.False(header.Overlaps(topBar) || header.Overlaps(tabBar), $"the {tab} header {header} meets a bar ({topBar}, {tabBar})");
        foreach (var part in new[] { Currency.Lives.GameObject, Currency.Crystals.GameObject, Currency.Lives._restoreTimerWrapper })
        {
            var rect = UiQuery.CanvasRect(part);
            Assert.True(Inside(rect, topBar), $"{part.Name} {rect} is not inside the top bar {topBar}");
        }

        // Keeps labels that can be seen: not faded out, and either without a clip or at least
        // partly inside it. Text scrolled wholly out of view is left out, while a label cut by the
        // clip's edge is still checked.
        var labels = _host.VisibleGraphics().Where(g => g.Graphic is Label && g.Alpha > 0.01f && (g.Clip is not { } clip || clip.Overlaps(g.CanvasRect))).ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(labels);
        Assert.All(labels, g =>
        {
            var label = (Label)g.Graphic;
            Assert.True(Inside(g.CanvasRect, canvas), $"\"{label.Text}\" at {g.CanvasRect} is off the canvas");
            // A separate matter from the check above: a label can lie on the canvas and still hold
            // more text than its box takes.
            Assert.True(label.TextInfo.Fits, $"\"{label.Text}\" does not fit its box {g.CanvasRect}");
        });
    }

    [Fact]
    public void A_tap_on_a_counter_opens_the_shop_through_the_scenes_window_manager()
    {
        _host.RunFrames(10);
        _host.Click(Currency.Crystals._button!);
        _host.Advance(1);

        var manager = _host.FindComponent<WindowsManager>()!;
        Assert.IsType<ShopWindow>(manager.TopWindow);
    }

    /// <summary>
    /// Taken from the panel's own constant, so the expected number of icons follows it.
    /// </summary>
    private const int CurrencyItemPanelIcons = UI.CurrencyItemPanel.FlyInIcons;

    /// <summary>
    /// Only active children count, so icons that are switched off do not.
    /// </summary>
    private List<GameObject> FlyingIcons() =>
        [.. _host.Get(UiKitScene.CanvasName + "/Reward Icons").Transform.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf)];

    /// <summary>
    /// Allows half a unit on each side for rounding: against an outer edge at 0, an inner edge at
    /// -0.4 passes and one at -0.6 does not.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin - 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
