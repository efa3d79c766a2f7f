/*
 * Checks a LevelProgressPanel, which addresses a row of ProgressToggle items by index. The Panel
 * helper builds five toggles, wires each one to a ColorSwitcher that paints its icon, and resets
 * the row with Dispose. SetActive changes a toggle at once, whereas SetActiveAnimation returns a
 * pulse that changes it partway through. The tests read on/off, right/wrong, colour and scale from
 * the panel's toggles after the call or at chosen times.
 */
using System.Numerics;
using Client.UI;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.UI;

namespace Game.Tests.Shell.Widgets;

/// <summary>The row of a level's question toggles: which toggle a call reaches, and the pulse's steps.</summary>
public sealed class LevelProgressPanelTests
{
    private static readonly Color32 Right = new(40, 200, 90, 255);
    private static readonly Color32 Wrong = new(230, 60, 70, 255);

    /// <summary>
    /// The row holds five toggles, so valid ids are 0 to 4: 5 is the first one past the end and -1
    /// the first one before it.
    /// </summary>
    public static TheoryData<int, bool> OutsideIds => new() { { 5, true }, { 5, false }, { 6, true }, { -1, true } };

    [Fact]
    public void SetActive_reaches_only_its_own_toggle_and_shows_right_or_wrong()
    {
        using var w = new WidgetsHost();
        var panel = Panel(w);

        panel.SetActive(1, active: true, state: true);
        panel.SetActive(3, active: true, state: false);

        Assert.Equal(5, panel.Count);
        Assert.Equal([false, true, false, true, false], panel._toggles.Select(t => t!.IsOn));
        // State is true for right and false for wrong. Untouched toggles read true because Dispose
        // in the Panel helper left them with the right look.
        Assert.Equal([true, true, true, false, true], panel._toggles.Select(t => t!.State));
        Assert.Equal(Color.FromBytes(40, 200, 90), panel._toggles[1]!.Icon!.Color);
        Assert.Equal(Color.FromBytes(230, 60, 70), panel._toggles[3]!.Icon!.Color);
    }

    [Theory]
    [MemberData(nameof(OutsideIds))]
    public void An_id_outside_the_row_changes_nothing_and_animates_nothing(int id, bool active)
    {
        using var w = new WidgetsHost();
        var panel = Panel(w);
        // Taken before both calls, so the one comparison at the end covers the immediate and the
        // animated route.
        var before = Snapshot(panel);

        panel.SetActive(id, active, state: false);
        var pulse = panel.SetActiveAnimation(id, active, state: false);
        w.Run(1);

        Assert.Equal(0f, pulse.Duration());
        // An empty sequence may count as complete or may already have been released, so either is
        // accepted.
        Assert.True(pulse.IsComplete || !pulse.IsActive);
        Assert.Equal(before, Snapshot(panel));
    }

    /// <summary>
    /// Three steps of 0.15 s: the scale goes from 1 to 1.3 at 0.15 s, to 0.9 at 0.30 s and back to
    /// 1 at 0.45 s. The toggle is still off at 0.25 s and switched at 0.35 s, so the change belongs
    /// to the smallest point and not to the start or the end.
    /// </summary>
    [Fact]
    public void The_pulse_grows_shrinks_and_only_then_switches_before_it_settles()
    {
        using var w = new WidgetsHost();
        w.Host.FixedStep = 0.05;
        var panel = Panel(w);
        var toggle = panel._toggles[2]!;

        var pulse = panel.SetActiveAnimation(2, active: true, state: false);
        Assert.Equal(0.45f, pulse.Duration(), 5);
        // Creating the pulse does not move the scale yet; that takes a running clock.
        Assert.Equal(1f, toggle.Transform.LocalScale.X);

        w.Run(0.15);
        Assert.Equal(1.3f, toggle.Transform.LocalScale.X, 3);
        w.Run(0.10);
        Assert.False(toggle.IsOn); // still shrinking
        Assert.True(toggle.State);
        w.Run(0.05);
        Assert.Equal(0.9f, toggle.Transform.LocalScale.X, 3);
        w.Run(0.05);
        Assert.True(toggle.IsOn);
        Assert.False(toggle.State);
        w.Run(0.10);
        Assert.Equal(1f, toggle.Transform.LocalScale.X, 3);
        Assert.True(pulse.IsComplete);
    }

    [Fact]
    public void The_pulse_steps_follow_the_template_settings()
    {
        using var w = new WidgetsHost();
        w.Host.FixedStep = 0.05;
        var panel = Panel(w);
        (panel._stepDuration, panel._maxScale, panel._minScale) = (0.25f, 1.5f, 0.5f);
        var t = panel._toggles[0]!.Transform;

        // The settings were changed after the panel was built, so the pulse has to read them when
        // it is created. With 0.25 s a step it ends at 0.75 s.
        var pulse = panel.SetActiveAnimation(0, active: true, state: true);
        w.Run(0.25);
        Assert.Equal(1.5f, t.LocalScale.X, 3);
        w.Run(0.25);
        Assert.Equal(0.5f, t.LocalScale.X, 3);
        w.Run(0.25);

        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.True(pulse.IsComplete);
        Assert.True(panel._toggles[0]!.IsOn);
    }

    [Fact]
    public void Dispose_turns_every_toggle_off_with_the_right_look()
    {
        using var w = new WidgetsHost();
        var panel = Panel(w);
        for (var i = 0; i < panel.Count; i++)
        {
            // Even indexes become right and odd ones wrong, so toggles 1 and 3 carry the wrong
            // colour and Dispose has to reset the look as well as the on state.
            panel.SetActive(i, active: true, state: i % 2 == 0);
        }

        panel.Dispose();

        Assert.All(panel._toggles, t => Assert.False(t!.IsOn));
        Assert.All(panel._toggles, t => Assert.True(t!.State));
        Assert.All(panel._toggles, t => Assert.Equal(Color.FromBytes(40, 200, 90), t!.Icon!.Color));
    }

    /// <summary>A row of five toggles whose switchers colour the toggle's icon for a right or a wrong answer.</summary>
    internal static LevelProgressPanel Panel(WidgetsHost w)
    {
        var panel = w.Add<LevelProgressPanel>("Progress");
        var toggles = new ProgressToggle[5];
        Ui.Build(panel).Node("Row", row => row.HorizontalLayout(8).Children(c =>
        {
            for (var i = 0; i < toggles.Length; i++)
            {
                var node = c.Node($"Q{i + 1}", q => q.Size(48).Image(null).Fill(Color.White).Children(parts => parts.Node("Check").Size(24).Fill(Color.Black)));
                var toggle = node.GameObject.AddComponent<Toggle>();
                toggle.Graphic = node.Rect.Find("Check")!.GameObject.GetComponent<Graphic>();
                // Without a transition the check mark follows the toggle at once and adds no fade
                // of its own to the timings.
                toggle.ToggleTransition = ToggleTransition.None;
                var switcher = node.GameObject.AddComponent<ColorSwitcher>();
                var item = node.GameObject.AddComponent<ProgressToggle>();
                // The switcher is given this same image as its graphic, which is why the tests can
                // read right or wrong from the icon's colour.
                item.Icon = node.Get<Image>();
                (switcher._graphic, switcher._activatedState, switcher._deactivatedState) = (item.Icon, Right, Wrong);
                (item._toggle, item._switcher) = (toggle, switcher);
                toggles[i] = item;
            }
        }));
        panel._toggles = toggles;
        // Runs last, when the toggles are bound, and starts the row off, with the right look.
        panel.Dispose();
        return panel;
    }

    /// <summary>
    /// Scale is included so that a pulse started on a wrong toggle would show up, even if it had
    /// switched nothing.
    /// </summary>
    private static string Snapshot(LevelProgressPanel panel) =>
        string.Join(" ", panel._toggles.Select(t => $"{t!.IsOn}/{t.State}/{t.Transform.LocalScale.X}"));
}
