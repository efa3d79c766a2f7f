/*
 * Checks the bar outside the animated tap: its start, silent changes, the current page's own hide
 * and show, and the frame-by-frame preparation of pages. Each test arranges the scene in the
 * TabsHost callback, which runs before the bar's first frame, then calls the bar and compares the
 * recorded page calls in order. Fast calls act at once, while the others return tweens that need
 * frames to play. Several tests advance the time once more to show that nothing arrives late.
 */
using Engine.UI;
using static Game.Tests.Shell.Tabs.MenuTab;

namespace Game.Tests.Shell.Tabs;

/// <summary>The bar's start, silent changes, the current page's own show and hide, and the preparation of pages.</summary>
public sealed class TabSystemTests
{
    [Theory]
    [InlineData(null, Home)]
    [InlineData(Challenge, Challenge)]
    public void At_start_the_first_tab_is_selected_without_animation_and_every_tab_takes_taps(MenuTab? first, MenuTab selected)
    {
        // With null the test bar falls back to the base class's first tab, which is expected to be
        // Home.
        using var t = new TabsHost(h => h.Bar.StartTab = first);

        // One call for each tab in bar order; starting on Challenge gives Home.HideFast,
        // Shop.HideFast, Challenge.ShowFast.
        var expected = Enum.GetValues<MenuTab>().Select(tab => tab == selected ? $"{tab}.ShowFast" : $"{tab}.HideFast");
        Assert.Equal(expected, t.Calls);
        Assert.Equal(selected, t.Bar.NowTab!.Tab);
        Assert.Equal([selected], t.SelectedTabs);
        Assert.Equal([selected], t.VisiblePages);
        Assert.False(t.Bar.IsAnimationActive);
        Assert.All(t.Bar._tabs, tab => Assert.Same(t.Bar, ((RecordingTab)tab).TabSystem));
        Assert.All(t.Bar._tabs, tab => Assert.True(((RecordingTab)tab)._eventTrigger!.Has(EventTriggerType.PointerDown)));

        // A second later the list must be the same, so the start leaves no animation or event
        // behind.
        t.Host.Advance(1);
        Assert.Equal(expected, t.Calls);
    }

    [Fact]
    public void A_silent_change_switches_at_once_and_raises_nothing()
    {
        using var t = new TabsHost();
        t.Calls.Clear();

        t.Bar.SilentChangeTab(Challenge);

        Assert.Equal(["Home.HideFast", "Challenge.ShowFast"], t.Calls);
        Assert.Equal(Challenge, t.Bar.NowTab!.Tab);
        Assert.Equal([Challenge], t.SelectedTabs);
        Assert.Equal([Challenge], t.VisiblePages);
        Assert.False(t.Bar.IsAnimationActive);
        // Time for a whole animated change: neither a page move nor OnChangeTab may follow the
        // silent one.
        t.Host.Advance(1);
        Assert.Equal(["Home.HideFast", "Challenge.ShowFast"], t.Calls);
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "Home.HideFast|Home.ShowFast")]
    public void A_silent_change_to_the_current_tab_needs_force_and_then_reruns_its_fast_hide_and_show(bool force, string calls)
    {
        using var t = new TabsHost();
        t.Calls.Clear();

        t.Bar.SilentChangeTab(Home, force);

        // Removing empty entries turns "" into an empty list; a plain split would give one empty
        // string and never match.
        Assert.Equal(calls.Split('|', StringSplitOptions.RemoveEmptyEntries), t.Calls);
        Assert.Equal([Home], t.SelectedTabs);
        Assert.Equal([Home], t.VisiblePages);
    }

    [Fact]
    public void A_silent_change_during_a_change_finishes_that_change_first()
    {
        using var t = new TabsHost();
        t.Tap(Shop);
        t.Host.RunFrames(6); // Home is on its way out
        t.Calls.Clear();

        t.Bar.SilentChangeTab(Challenge);

        // No frame runs in between: the running change is brought to its end with all its
        // callbacks, OnChangeTab included, and only then does the silent change begin. It hides
        // Shop, not Home, because Shop became current at the tap.
        Assert.Equal(["Home hidden", "Shop enters", "Shop shown", "OnChangeTab", "Shop.HideFast", "Challenge.ShowFast"], t.Calls);
        Assert.False(t.Bar.IsAnimationActive);
        t.Host.Advance(1);
        Assert.Equal([Challenge], t.VisiblePages);
        Assert.Equal([Challenge], t.SelectedTabs);
        // The cut-short hide was taken to its end value, not left where it stood; HideFast would
        // not have moved the page.
        Assert.Equal(-1000f, t.Page(Home).X);
    }

    [Fact]
    public void A_silent_change_to_a_tab_the_bar_lacks_is_logged_and_changes_nothing()
    {
        using var t = new TabsHost();
        // The enum has no name for 7, so the message shows the number.
        t.Host.ExpectLog("[TabSystem] there is no tab 7");
        t.Calls.Clear();

        t.Bar.SilentChangeTab((MenuTab)7);

        Assert.Empty(t.Calls);
        Assert.Equal(Home, t.Bar.NowTab!.Tab);
    }

    [Theory]
    [InlineData(false, "Home.Hide()|Home hidden", "Home.Show()|Home enters|Home shown")]
    [InlineData(true, "Home.HideFast", "Home.ShowFast")]
    public void The_current_pages_own_hide_and_show_and_the_show_unlocks_the_tabs_again(bool fast, string hideCalls, string showCalls)
    {
        using var t = new TabsHost();
        // Locked only so that the tap at the end can prove that showing the page unlocks the tabs.
        t[Shop].SetLocked(true);
        t.Calls.Clear();

        if (fast)
        {
            t.Bar.HideNowFast();
        }
        else
        {
            t.Bar.HideNow();
        }

        // The page's own move takes 0.25 s, so it is over by now; the fast variant has already
        // finished.
        t.Host.Advance(0.5);
        Assert.Equal(hideCalls.Split('|'), t.Calls);
        Assert.Empty(t.VisiblePages);
        t.Calls.Clear();

        if (fast)
        {
            t.Bar.ShowNowFast();
        }
        else
        {
            t.Bar.ShowNow();
        }

        t.Host.Advance(0.5);
        Assert.Equal(showCalls.Split('|'), t.Calls);
        Assert.Equal([Home], t.VisiblePages);
        // This tap would be ignored if Shop were still locked.
        t.Tap(Shop);
        Assert.Equal(Shop, t.Bar.NowTab!.Tab);
    }

    [Fact]
    public void A_bar_without_tabs_starts_with_none_and_its_page_operations_are_empty()
    {
        using var t = new TabsHost(h => h.Bar._tabs.Clear());

        Assert.Null(t.Bar.NowTab);
        Assert.Empty(t.Calls);
        // With no current page the result is still a tween, of zero length, so a caller can use it
        // without a null check.
        Assert.Equal(0f, t.Bar.HideNow().Duration());
        Assert.Equal(0f, t.Bar.ShowNow().Duration());
        t.Bar.HideNowFast();
        t.Bar.ShowNowFast();
        t.Bar.PrepareTabs();
        t.Host.Advance(0.5);
        Assert.Empty(t.Calls);
    }

    [Fact]
    public void PrepareTabs_prepares_one_page_a_frame_in_bar_order_from_the_second_frame_after_the_call()
    {
        using var t = new TabsHost();
        t.Calls.Clear();

        t.Bar.PrepareTabs();
        var prepared = new List<string>();
        // Five frames cover the idle first one, one for each of the three pages, and a last one to
        // show that no page is prepared twice.
        for (var frame = 1; frame <= 5; frame++)
        {
            t.Host.RunFrame();
            // Writes the counts as one digit per tab, so "110" means Home and Shop are prepared
            // once and Challenge not yet.
            prepared.Add(string.Concat(Enum.GetValues<MenuTab>().Select(tab => t.Page(tab).PrepareCount)));
        }

        Assert.Equal(["000", "100", "110", "111", "111"], prepared);
        Assert.Equal(["Home.Prepare", "Shop.Prepare", "Challenge.Prepare"], t.Calls);
    }
}
