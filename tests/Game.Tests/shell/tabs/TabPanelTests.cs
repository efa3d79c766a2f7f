/*
 * Checks the bar's panel as it slides between its shown place, y 40, and its hidden place, y -153,
 * both eased and at once. The first test samples the two eased slides halfway and at their end;
 * the second plays scripts of steps and looks only at the final height. Slides move only when the
 * host advances time, and each lasts 0.2 s.
 */
namespace Game.Tests.Shell.Tabs;

/// <summary>The tab panel sliding out of sight below the screen and back.</summary>
public sealed class TabPanelTests
{
    [Fact]
    public void HidePanel_eases_a_120_high_panel_in_to_minus_153_and_ShowPanel_eases_it_out_to_where_it_was()
    {
        using var t = new TabsHost();
        var panel = t.Bar._tabsPanel!;
        // The hidden place expected below belongs to a panel of this height, so the height is
        // pinned first.
        Assert.Equal(120f, panel.Rect.Height);

        t.Bar.HidePanel();
        t.Host.Advance(0.1);
        // The way is 40 + 153 = 193 and 0.5 cubed is 1/8, so the panel has dropped 24.125, to
        // 15.875.
        Assert.Equal(TabsHost.PanelY - (193f / 8), panel.AnchoredPosition.Y, 3); // InCubic: an eighth of the way at half time
        t.Host.Advance(0.1);
        Assert.Equal(-153f, panel.AnchoredPosition.Y, 3);
        // The bar still holds the shown height while the panel is down; ShowPanel needs it to find
        // the way back.
        Assert.Equal(TabsHost.PanelY, t.Bar.DefaultPanelY);

        t.Bar.ShowPanel();
        t.Host.Advance(0.1);
        // Three quarters of 193 is 144.75, which puts the panel at -8.25.
        Assert.Equal(-153f + (193f * 0.75f), panel.AnchoredPosition.Y, 3); // the default OutQuad: three quarters
        t.Host.Advance(0.1);
        Assert.Equal(TabsHost.PanelY, panel.AnchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData("hide wait", -153f)]
    [InlineData("hide-fast", -153f)]
    [InlineData("hide wait show wait", TabsHost.PanelY)]
    [InlineData("hide-fast show-fast", TabsHost.PanelY)]
    [InlineData("hide-fast show wait", TabsHost.PanelY)]
    [InlineData("hide wait show-fast wait", TabsHost.PanelY)]
    [InlineData("hide wait hide wait show wait", TabsHost.PanelY)]     // a second hide keeps the shown place
    [InlineData("hide-fast hide-fast show-fast", TabsHost.PanelY)]
    [InlineData("hide half show wait", TabsHost.PanelY)]               // shown while still hiding
    [InlineData("hide wait show half hide wait show wait", TabsHost.PanelY)] // hidden while still showing
    [InlineData("hide half show-fast wait", TabsHost.PanelY)]          // the fast show stops the running hide
    [InlineData("show wait", TabsHost.PanelY)]                         // never hidden: stays
    [InlineData("show-fast", TabsHost.PanelY)]
    public void Any_mix_of_panel_hides_and_shows_ends_where_the_last_one_says(string steps, float y)
    {
        using var t = new TabsHost();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "hide":
                    t.Bar.HidePanel();
                    break;
                case "show":
                    t.Bar.ShowPanel();
                    break;
                case "hide-fast":
                    t.Bar.HidePanelFast();
                    break;
                case "show-fast":
                    t.Bar.ShowPanelFast();
                    break;
                case "half":
                    // Half of a 0.2 s slide, so the next step meets a panel still moving.
                    t.Host.Advance(0.1);
                    break;
                case "wait":
                    // Longer than any slide, so a leftover tween would also have pulled the panel
                    // away by now.
                    t.Host.Advance(0.5);
                    break;
                default:
                    // A misspelt step fails the test instead of being skipped.
                    throw new ArgumentOutOfRangeException(nameof(steps), step, null);
            }
        }

        Assert.Equal(y, t.Bar._tabsPanel!.AnchoredPosition.Y, 3);
    }
}
