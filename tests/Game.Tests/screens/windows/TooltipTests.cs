/*
 * Follows a tooltip through its fade-in, its wait, its own fade-out, a tap and repeated shows.
 * Make wires a Tooltip to a bubble by hand, and the tests step a ScreensHost, which has to exist
 * first, through the timings. They read the bubble's alpha and active state, and the tap detection
 * flag on the shared WhiteScreen.
 */
using System.Numerics;
using Dravolt.Windows;
using Engine.UI;

namespace Game.Tests.Screens.Windows;

/// <summary>The self-hiding bubble that closes on any tap through the overlay's tap event.</summary>
public sealed class TooltipTests
{
    /// <summary>
    /// A point for taps near a corner of the screen, as the tap need not hit the bubble.
    /// </summary>
    private static readonly Vector2 Corner = new(100, 100);

    private static Tooltip Make()
    {
        var canvas = Ui.CreateCanvas("Tooltips", 50);
        var tooltip = canvas.GameObject.AddComponent<Tooltip>();
        var bubble = Ui.Create<Image>("Bubble", canvas.Transform, new Vector2(400, 120));
        tooltip._canvasGroup = bubble.GameObject.AddComponent<CanvasGroup>();
        tooltip._text = Ui.Create<Label>("Text", bubble.Transform);
        // Only the bubble starts inactive. The Tooltip component sits on the canvas, which stays
        // active while the bubble is off.
        bubble.GameObject.SetActive(false);
        return tooltip;
    }

    [Fact]
    public void A_tooltip_left_alone_fades_out_after_3_3_s_and_the_next_tap_turns_detection_off()
    {
        using var s = new ScreensHost();
        var tooltip = Make();
        var bubble = tooltip._canvasGroup!;

        tooltip.Show("Tap a category");
        Assert.True(bubble.GameObject.ActiveSelf);
        Assert.Equal("Tap a category", tooltip.Text);
        // 0.15 s of fade-in plus 3 s of waiting: the last moment at full alpha.
        s.Run(0.15 + 3);
        Assert.Equal(1f, bubble.Alpha, 3);
        Assert.True(bubble.GameObject.ActiveSelf);
        // This reaches 3.35 s, just past the end of the fade-out at 3.3 s.
        s.Run(0.2);
        Assert.False(bubble.GameObject.ActiveSelf);

        // Hiding by itself leaves detection on; it takes the next tap to turn it off, and that tap
        // must not bring the bubble back.
        Assert.True(WhiteScreen.Instance.IsClickDetected);
        s.Host.ClickAt(Corner);
        Assert.False(WhiteScreen.Instance.IsClickDetected);
        s.Run(0.2);
        Assert.False(bubble.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_hides_the_bubble_at_once()
    {
        using var s = new ScreensHost();
        var tooltip = Make();
        var bubble = tooltip._canvasGroup!;
        tooltip.Show("Hello");
        s.Run(1);

        s.Host.ClickAt(Corner);
        s.Run(0.05);
        // "At once" means the fade starts with the tap: after 0.05 s it is under way, and by 0.15
        // s the bubble is off.
        Assert.InRange(bubble.Alpha, 0.01f, 0.99f);
        s.Run(0.1);

        Assert.False(bubble.GameObject.ActiveSelf);
        Assert.False(WhiteScreen.Instance.IsClickDetected);
    }

    [Fact]
    public void A_second_show_restarts_the_bubble_with_its_text()
    {
        using var s = new ScreensHost();
        var tooltip = Make();
        var bubble = tooltip._canvasGroup!;
        tooltip.Show("First");
        // Stops just before the first show would begin to fade out, at 3.15 s.
        s.Run(3);

        tooltip.Show("Second");
        Assert.Equal("Second", tooltip.Text);
        // The restart goes back to transparent and fades in again instead of continuing from full
        // alpha.
        Assert.Equal(0f, bubble.Alpha);
        s.Run(3);
        Assert.True(bubble.GameObject.ActiveSelf, "the first show's fade-out no longer runs");
        Assert.Equal(1f, bubble.Alpha, 3);
        // 3.5 s after the second show, beyond its own 3.3 s.
        s.Run(0.5);
        Assert.False(bubble.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_show_right_after_a_hide_is_not_switched_off_by_the_hide()
    {
        using var s = new ScreensHost();
        var tooltip = Make();
        tooltip.Show("First");
        s.Run(1);
        tooltip.Hide();

        // No time passes between the hide and this show, so the hide's fade is still pending and
        // must be dropped. The 0.5 s that follow would let it finish and switch the bubble off.
        tooltip.Show("Second");
        s.Run(0.5);

        Assert.True(tooltip._canvasGroup!.GameObject.ActiveSelf);
    }
}
