/*
 * Drives clickable tabs with simulated presses, moves, releases and drags, and checks which of
 * them the bar takes as a tap. Each test builds a fresh TabsHost, which starts with Home selected
 * and Shop and Challenge to its right, and sends pointer steps to its headless host. Results are
 * read from the bar's current tab, the pressed and selected flags of the recording tabs, and the
 * ordered Calls list. Steps share one pointer, so a press stays held until the matching release.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Game.Tests.Shell.Tabs.MenuTab;

namespace Game.Tests.Shell.Tabs;

/// <summary>The clickable tab's handling of the pointer, through the real event system.</summary>
public sealed class ClickableTabTests
{
    /// <summary>
    /// The tabs lie in a 120-high panel at the bottom of the canvas, so this point is over none of
    /// them.
    /// </summary>
    private static readonly Vector2 Away = new(540, 1200);

    [Theory]
    [InlineData("press:on release:on", true)]
    [InlineData("press:on move:off release:off", false)]       // moved off and released outside
    [InlineData("press:on move:off move:on release:on", true)] // came back before the release
    [InlineData("press:off move:on release:on", false)]        // the press began elsewhere
    public void A_press_taps_the_tab_only_when_released_over_it(string path, bool changes)
    {
        using var t = new TabsHost();
        foreach (var step in path.Split(' '))
        {
            // A step such as "press:on" splits into the verb "press" and the place "on", the
            // centre of Shop; any other place word means Away.
            var (verb, where) = (step.Split(':')[0], step.Split(':')[1] == "on" ? t.Centre(Shop) : Away);
            switch (verb)
            {
                case "press":
                    t.Host.PressAt(where);
                    break;
                case "move":
                    t.Host.MovePointer(where);
                    break;
                default:
                    t.Host.ReleaseAt(where);
                    break;
            }
        }

        // The current tab and the selected look switch at the tap itself, so both can be read
        // while the slide is still running.
        Assert.Equal(changes ? Shop : Home, t.Bar.NowTab!.Tab);
        Assert.Equal(changes, t.Bar.IsAnimationActive);
        Assert.False(t[Shop].Pressed);
        Assert.Equal([changes ? Shop : Home], t.SelectedTabs);
    }

    [Fact]
    public void The_pressed_look_follows_the_pointer_during_a_press_and_never_shows_on_the_current_tab()
    {
        using var t = new TabsHost();
        var looks = new List<bool>();

        t.Host.PressAt(t.Centre(Shop));
        looks.Add(t[Shop].Pressed);
        t.Host.MovePointer(Away);
        looks.Add(t[Shop].Pressed);
        t.Host.MovePointer(t.Centre(Shop));
        looks.Add(t[Shop].Pressed);
        t.Host.MovePointer(t.Centre(Challenge)); // onto another tab: it was not pressed, so it stays plain
        looks.Add(t[Shop].Pressed);
        looks.Add(t[Challenge].Pressed);
        t.Host.ReleaseAt(t.Centre(Challenge));

        Assert.Equal([true, false, true, false, false], looks);
        Assert.Equal(Home, t.Bar.NowTab!.Tab);

        // Home is current, so even a press held right over it must leave the pressed look off.
        t.Host.PressAt(t.Centre(Home));
        Assert.False(t[Home].Pressed);
        t.Host.ReleaseAt(t.Centre(Home));
    }

    [Theory]
    [InlineData(Home)] // the current tab: its repeat action
    [InlineData(Shop)] // another tab: one change
    public void A_release_that_also_ends_a_drag_over_the_tab_counts_as_one_tap(MenuTab tab)
    {
        using var t = new TabsHost();
        var trigger = t[tab]._eventTrigger!;
        var ends = new List<string>();
        trigger.Add(EventTriggerType.Drag, _ => { }); // makes the tab's area a drag handler
        trigger.Add(EventTriggerType.PointerUp, _ => ends.Add("up"));
        trigger.Add(EventTriggerType.EndDrag, _ => ends.Add("drag end"));
        // Drops the fast show and hides recorded at start, so that Calls holds only what the drag
        // causes.
        t.Calls.Clear();

        // The tab is 300 wide, so 80 to the right of its centre is still over it and the release
        // counts as a tap.
        t.Host.Drag(t.Centre(tab), t.Centre(tab) + new Vector2(80, 0));
        // For Home no change is running and this returns at once; for Shop it plays the change
        // through to its end event.
        t.RunChange();

        Assert.Equal(["up", "drag end"], ends);
        var expected = tab == Home ? ["Home repeat"] : new[] { "Home.Hide(Left)", "Shop.Show(Right)", "Home hidden", "Shop enters", "Shop shown", "OnChangeTab" };
        Assert.Equal(expected, t.Calls);
    }

    [Fact]
    public void A_locked_tab_ignores_the_pointer_and_reports_taps_on_its_off_button_until_unlocked()
    {
        Button off = null!;
        // The callback runs before the bar's first frame, so the off button is already in place
        // when the bar starts, and Ref has filled the variable by the time the constructor
        // returns.
        using var t = new TabsHost(h =>
        {
            Ui.Build(h.Bar).Node("Shop Off", n => n.Anchor(Anchors.TopLeft).Size(200, 100).Position(400, 200).Fill(Color.Black).Add<Button>().Ref(out off));
            h[Shop]._offButton = off;
        });

        t[Shop].SetLocked(true);
        t.Tap(Shop);
        Assert.False(t[Shop].Pressed);
        t.Host.Click(off);

        Assert.Equal(Home, t.Bar.NowTab!.Tab);
        Assert.Equal([t[Shop]], t.Bar.DisabledTaps);

        // Setting the tabs up again lifts the lock: the off button then reports nothing more and
        // the tab takes taps.
        t.Bar.InitializeTabs();
        t.Host.Click(off);
        t.Tap(Shop);

        // The one report is from the click made while locked; the click after unlocking added
        // none.
        Assert.Single(t.Bar.DisabledTaps);
        Assert.Equal(Shop, t.Bar.NowTab!.Tab);
    }

    [Fact]
    public void A_press_cut_off_by_new_handlers_ends_without_a_tap_or_its_pressed_look()
    {
        using var t = new TabsHost();
        t.Host.PressAt(t.Centre(Shop));
        Assert.True(t[Shop].Pressed);

        t.Bar.InitializeTabs();
        Assert.False(t[Shop].Pressed);
        // Moving 200 up leaves the 120-high tab and the next move enters it again, with the
        // pointer still held. Neither the return nor the release may revive the dropped press.
        t.Host.MovePointer(t.Centre(Shop) + new Vector2(0, 200));
        t.Host.MovePointer(t.Centre(Shop));
        t.Host.ReleaseAt(t.Centre(Shop));

        Assert.False(t[Shop].Pressed);
        Assert.Equal(Home, t.Bar.NowTab!.Tab);
    }
}
