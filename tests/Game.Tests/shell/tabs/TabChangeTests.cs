/*
 * Checks the animated change from one tab to another, mostly by comparing the exact order of
 * entries in TabsHost.Calls. A tap asks the old page for its hide and the new page for its show at
 * once, then plays the two moves one after the other, 0.25 s each, and raises OnChangeTab last.
 * Tests usually clear Calls after the host has started, since the start itself records fast shows
 * and hides. Progress is made only by running frames, through RunFrames, Advance or RunChange.
 */
using Dravolt.Tabs;
using Engine;
using Engine.Tweens;
using static Game.Tests.Shell.Tabs.MenuTab;

namespace Game.Tests.Shell.Tabs;

/// <summary>Animated tab changes from taps on the bar: slide sides, order, repeat taps, taps meanwhile and the end event.</summary>
public sealed class TabChangeTests
{
    [Theory]
    [InlineData(Home, Challenge, Side.Left, Side.Right)]
    [InlineData(Challenge, Shop, Side.Right, Side.Left)]
    [InlineData(Home, Shop, Side.Left, Side.Right)]
    [InlineData(Shop, Home, Side.Right, Side.Left)]
    public void A_tap_hides_the_old_page_then_shows_the_new_one_from_its_tabs_side(MenuTab from, MenuTab to, Side hide, Side show)
    {
        // StartTab has to be set in the callback, because the constructor runs the bar's first
        // frame, in which the first tab is selected.
        using var t = new TabsHost(h => h.Bar.StartTab = from);
        t.Calls.Clear();

        t.Tap(to);

        Assert.Equal(to, t.Bar.NowTab!.Tab);
        Assert.Equal([to], t.SelectedTabs);
        Assert.True(t.Bar.IsAnimationActive);
        t.RunChange();
        // Both moves are requested before either plays, so Show stands ahead of "hidden". Sides
        // follow bar order: from Home to Challenge, further right, the old page leaves to the left
        // and the new one comes from the right.
        Assert.Equal([$"{from}.Hide({hide})", $"{to}.Show({show})", $"{from} hidden", $"{to} enters", $"{to} shown", "OnChangeTab"], t.Calls);
        Assert.Equal([to], t.VisiblePages);
        Assert.Equal(0f, t.Page(to).X);
    }

    [Fact]
    public void The_new_page_moves_only_after_the_old_one_has_gone_and_the_event_ends_the_change()
    {
        using var t = new TabsHost();
        var (home, shop) = (t.Page(Home), t.Page(Shop));
        t.Calls.Clear();

        // Called directly because a tap through the host plays a frame of its own, which would
        // shift the positions below.
        t.Bar.OnClickTab(t[Shop]);
        t.Host.RunFrames(6); // 0.1 s of the 0.25 s hide
        // The hide runs linearly from 0 to -1000 in 0.25 s, so 0.1 s covers 400.
        Assert.Equal(-400f, home.X, 2);
        Assert.False(shop.Visible);

        t.Host.RunFrames(15); // 0.1 s into the show
        Assert.False(home.Visible);
        // 21 frames are 0.35 s, of which the hide took 0.25; the show has come 0.1 s from 1000
        // towards 0, leaving 600.
        Assert.Equal(600f, shop.X, 2);
        Assert.True(t.Bar.IsAnimationActive);
        Assert.DoesNotContain("OnChangeTab", t.Calls);

        // The two moves last 0.5 s and 0.35 are spent, leaving 0.15; the tolerance is a little
        // over one frame.
        Assert.Equal(0.15, t.RunChange(), 0.02);
        Assert.Single(t.Calls, "OnChangeTab");
    }

    [Theory]
    [InlineData(Home)]
    [InlineData(Shop)]
    public void Tapping_the_current_tab_runs_its_pages_repeat_action_and_nothing_else(MenuTab current)
    {
        using var t = new TabsHost(h => h.Bar.StartTab = current);
        t.Calls.Clear();

        t.Tap(current);
        Assert.False(t.Bar.IsAnimationActive);
        // One second outlasts a full change of 0.5 s, so a change started by mistake would have
        // left its calls in the list.
        t.Host.Advance(1);

        Assert.Equal([$"{current} repeat"], t.Calls);
        Assert.Equal([current], t.SelectedTabs);
        Assert.Equal([current], t.VisiblePages);
        Assert.False(t[current].Pressed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tapping_the_current_tab_without_a_repeat_action_or_a_page_does_nothing(bool withPage)
    {
        using var t = new TabsHost(h =>
        {
            // Two ways to have nothing to repeat: a page whose action is null, or no page at all.
            if (withPage)
            {
                h.Page(Home).InitializeOnRepeatAction(null);
            }
            else
            {
                h[Home].Page = null;
            }
        });
        t.Calls.Clear();

        t.Tap(Home);
        t.Host.Advance(1);

        Assert.Empty(t.Calls);
        // VisiblePages is not read here, as it looks at the page of every tab and would fail on
        // the missing one.
        Assert.Equal(Home, t.Bar.NowTab!.Tab);
    }

    [Theory]
    [InlineData(Challenge)] // another tab
    [InlineData(Home)]      // the tab being left
    [InlineData(Shop)]      // the tab being opened: no repeat action either
    public void Taps_during_a_change_are_ignored(MenuTab second)
    {
        using var t = new TabsHost();
        t.Tap(Shop);
        t.Host.RunFrames(6);
        // Hide and Show were recorded at the first tap, so after this only the later moments of
        // the running change are left to appear.
        t.Calls.Clear();

        t.Tap(second);

        Assert.Equal(Shop, t.Bar.NowTab!.Tab);
        Assert.Equal([Shop], t.SelectedTabs);
        Assert.DoesNotContain(Enum.GetValues<MenuTab>(), tab => t[tab].Pressed);
        t.RunChange();
        Assert.Equal(["Home hidden", "Shop enters", "Shop shown", "OnChangeTab"], t.Calls);
        Assert.Equal([Shop], t.VisiblePages);

        // Once the change has ended the bar takes taps again, so the ignored one left no lasting
        // block.
        t.Tap(Challenge);
        t.RunChange();
        Assert.Equal([Challenge], t.VisiblePages);
    }

    [Fact]
    public void Taps_with_no_tab_or_with_a_tab_of_another_bar_are_ignored()
    {
        using var t = new TabsHost();
        var stray = new GameObject("Stray").AddComponent<RecordingTab>();
        // The stray tab has the same value as the bar's own Shop, so it is refused for not being
        // in the bar, not for an unknown value.
        stray.Tab = Shop;
        t.Calls.Clear();

        t.Bar.OnClickTab(stray);
        t.Bar.OnClickTab(null);
        t.Host.Advance(1);

        Assert.Empty(t.Calls);
        Assert.False(stray.Selected);
        Assert.Equal(Home, t.Bar.NowTab!.Tab);
    }

    [Fact]
    public void A_change_to_the_current_tab_without_repeat_replays_its_page_and_keeps_the_tab_selected()
    {
        using var t = new TabsHost();
        t.Calls.Clear();

        // With the repeat turned off, a click on the current tab runs a whole change, in which one
        // page is both the old and the new one.
        t.Bar.OnClickTab(t[Home], withRepeat: false);
        t.RunChange();

        // The sides are those of a move to the left, since the new tab does not lie to the right
        // of the old one. The page goes out to 1000 and comes back in from -1000.
        Assert.Equal(["Home.Hide(Right)", "Home.Show(Left)", "Home hidden", "Home enters", "Home shown", "OnChangeTab"], t.Calls);
        Assert.Equal([Home], t.SelectedTabs);
        Assert.Equal([Home], t.VisiblePages);
    }

    [Theory]
    [InlineData(Home, "Shop.Show(Right)|Shop enters|Shop shown|OnChangeTab")]
    [InlineData(Shop, "Home.Hide(Left)|Home hidden|OnChangeTab")]
    public void A_tab_without_a_page_switches_without_that_pages_move(MenuTab pageless, string calls)
    {
        using var t = new TabsHost(h => h[pageless].Page = null);
        t.Calls.Clear();

        t.Tap(Shop);
        // Only one of the two moves exists, so the change lasts 0.25 s instead of 0.5, and about
        // 0.23 s of it is left after the tap.
        var seconds = t.RunChange();

        Assert.Equal(calls.Split('|'), t.Calls);
        Assert.Equal([Shop], t.SelectedTabs);
        Assert.InRange(seconds, 0.2, 0.25); // one move; the tap's frame played the first sixtieth
    }

    [Fact]
    public void A_change_killed_before_its_end_leaves_the_bar_taking_taps()
    {
        using var t = new TabsHost();
        t.Tap(Shop);
        t.Host.RunFrames(3);

        // Stops the change in the middle of the hide. Taps are ignored while IsAnimationActive is
        // true, so it has to turn false here or the bar would stay blocked.
        TweenManager.Default.KillAll();

        Assert.False(t.Bar.IsAnimationActive);
        t.Tap(Challenge);
        t.RunChange();
        Assert.Equal(Challenge, t.Bar.NowTab!.Tab);
        Assert.True(t.Page(Challenge).Visible);
    }

    [Fact]
    public void Without_an_old_tab_the_first_change_shows_its_page_from_the_left()
    {
        // Configured without a tab for the first value: the bar starts with none selected.
        using var t = new TabsHost(h => h.Bar._tabs.RemoveAt(0));
        // The message is logged during the frame the constructor runs, so it is claimed only
        // afterwards.
        t.Host.ExpectLog("[TabSystem] there is no tab Home");
        Assert.Null(t.Bar.NowTab);
        Assert.Equal(["Shop.HideFast", "Challenge.HideFast"], t.Calls);
        t.Calls.Clear();

        t.Tap(Challenge);
        t.RunChange();

        // There is nothing to hide, so the change is the show alone, from the left even though
        // Challenge is the last tab. SelectedTabs and VisiblePages cannot be used here, because
        // they look up every tab and Home is gone.
        Assert.Equal(["Challenge.Show(Left)", "Challenge enters", "Challenge shown", "OnChangeTab"], t.Calls);
    }
}
