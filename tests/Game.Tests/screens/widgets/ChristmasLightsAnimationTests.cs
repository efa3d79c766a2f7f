/*
 * Drives a garland of image lights through its blink, a restart, its disposal and a remote on/off
 * switch, reading alpha straight from the lights. Garland builds the component by hand and fills
 * its light list, which has to happen before StartAnimation. The blink tests then step a
 * HeadlessHost through exact times, while the switch test runs under a RemoteConfigHost whose
 * scripted service holds the value that ShowBySwitch acts on.
 */
using Client.Views;
using Engine;
using Engine.Testing;
using Engine.UI;
using Game.Tests.Data.RemoteConfig;
using Game.Tests.GameCore;

namespace Game.Tests.Screens.Widgets;

/// <summary>The seasonal garland: every light blinks together until the garland is disposed.</summary>
public sealed class ChristmasLightsAnimationTests
{
    [Fact]
    public void The_lights_fade_out_and_in_together_endlessly_and_Dispose_stops_them_lit()
    {
        using var host = new HeadlessHost();
        var garland = Garland(3);

        garland.StartAnimation();
        // Linear: 0.4 s out, 0.4 s in, and again.
        foreach (var (seconds, alpha) in new[] { (0.2, 0.5f), (0.2, 0f), (0.2, 0.5f), (0.2, 1f), (0.1, 0.75f) })
        {
            host.Advance(seconds);
            Assert.All(garland._lights, light => Assert.Equal(alpha, light.Color.A, 3));
        }

        // Dispose comes 0.9 s in, mid-fade at alpha 0.75, so it has to put the lights back to 1 as
        // well as stop them.
        garland.Dispose();
        Assert.False(garland.IsPlaying);
        host.Advance(0.3);
        Assert.All(garland._lights, light => Assert.Equal(1f, light.Color.A));
    }

    [Fact]
    public void A_second_start_restarts_the_blink_from_full_alpha()
    {
        using var host = new HeadlessHost();
        var garland = Garland(2);
        garland.StartAnimation();
        host.Advance(0.3);

        garland.StartAnimation();
        Assert.All(garland._lights, light => Assert.Equal(1f, light.Color.A));
        host.Advance(0.2);

        Assert.True(garland.IsPlaying);
        // Half of a fresh 0.4 s fade-out gives 0.5. Had the first blink run on, 0.5 s in total
        // would be 0.1 s into the fade-in, at 0.25.
        Assert.All(garland._lights, light => Assert.Equal(0.5f, light.Color.A, 3));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("0", false)]
    [InlineData("1", true)]
    public void The_remote_switch_shows_and_starts_the_garland_or_hides_and_stops_it(string? remote, bool on)
    {
        using var runs = new RemoteConfigHost();
        var service = new ScriptedRemoteConfigService();
        runs.StartWithServiceValues(service);
        // With null the key is left unset, which must act like "0".
        if (remote is not null)
        {
            service.Set("christmas_on", remote);
        }

        var garland = Garland(2);
        // Starting first means the off cases have to stop a garland that is already playing.
        garland.StartAnimation();

        Assert.Equal(on, garland.ShowBySwitch());
        Assert.Equal(on, garland.GameObject.ActiveSelf);
        Assert.Equal(on, garland.IsPlaying);
    }

    private static ChristmasLightsAnimation Garland(int lights)
    {
        var garland = new GameObject("Garland").AddComponent<ChristmasLightsAnimation>();
        garland._lights = [.. Enumerable.Range(0, lights).Select(i => Ui.Create<Image>($"Light {i}", garland.Transform))];
        return garland;
    }
}
